/*
 * Follows a country text on its way to the player's region: first the exact matching of the code,
 * then CheckGeoLocation, which takes the country from the player's last known location or, when
 * there is no model, from the settings store. The offline case runs two Managers in turn over one
 * folder, so the second reads what the first stored.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Engine.Storage;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

public sealed class PlayerRegionTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-region-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            TestFolders.Delete(_folder);
    }

    /// <summary>
    /// Only the exact name matches: lower case fails, and so do digits, which a plain enum parse
    /// would accept as a number. "None" is logged as not found too, although the enum has that
    /// member.
    /// </summary>
    [Theory]
    [InlineData("CN", CountryCodes.CN)]
    [InlineData("TW", CountryCodes.TW)]
    [InlineData("cn", CountryCodes.None)]
    [InlineData("12", CountryCodes.None)]
    [InlineData("None", CountryCodes.None)]
    [InlineData("", CountryCodes.None)]
    [InlineData(null, CountryCodes.None)]
    public void Country_codes_match_exactly(string? text, CountryCodes expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, HelperMethods.StringToCountryCode(text));
        if (expected == CountryCodes.None)
            Assert.Equal(new[] { "couldn't find country code for string " + text }, log.Errors);
        else
            Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_reported_country_sets_the_region_and_is_remembered_for_an_offline_start()
    {
        using (var managers = new Managers())
        {
            SettingsStore settings = SettingsStore.Open(_folder);
            managers.Host.World.AddSystem(settings);
            var player = new PlayerModel { LastKnownLocation = new PlayerLocation { CountryIsoCode = "CN" } };
            managers.Add<UserStateManager>().PlayerModel = player;

            managers.PlayerData.CheckGeoLocation();
            Assert.Equal(CountryCodes.CN, managers.PlayerData.PlayerRegion);
        }

        using (var managers = new Managers())
        {
            // No model yet (offline, before the session): the stored code from the last run.
            managers.Host.World.AddSystem(SettingsStore.Open(_folder));
            // TW is planted first, so CN can only have come from the store.
            managers.PlayerData.PlayerRegion = CountryCodes.TW;
            managers.PlayerData.CheckGeoLocation();
            Assert.Equal(CountryCodes.CN, managers.PlayerData.PlayerRegion);
        }
    }

    [Fact]
    public void Without_a_reported_or_stored_country_the_region_is_none()
    {
        using var managers = new Managers();
        managers.Host.World.AddSystem(SettingsStore.Open(_folder));
        managers.Add<UserStateManager>().PlayerModel = new PlayerModel();
        // CN is planted and has to be cleared: an unknown country must not leave the earlier
        // region standing.
        managers.PlayerData.PlayerRegion = CountryCodes.CN;
        managers.PlayerData.CheckGeoLocation();
        Assert.Equal(CountryCodes.None, managers.PlayerData.PlayerRegion);
    }
}
