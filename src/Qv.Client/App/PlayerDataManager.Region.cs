using Qv.Engine.Storage;

namespace Qv.Client.App;

// The region decides regional content replacements. The server reports the player's country with the
// player model; the last one reported is kept on the device so that an offline start knows it too.
public sealed partial class PlayerDataManager
{
    public const string CountryCodeKey = "countryCode";

    /// <summary>
    /// Sets <see cref="PlayerRegion"/> from the country of the player model's last known location and
    /// remembers that code; without one, from the code remembered before; else <see cref="CountryCodes.None"/>.
    /// </summary>
    public void CheckGeoLocation()
    {
        _playerRegion = CountryCodes.None;
        SettingsStore? settings = World.GetSystem<SettingsStore>();
        string? reported = UserStateManager.TryGetPlayer(out var player) ? player.LastKnownLocation?.CountryIsoCode : null;
        if (!string.IsNullOrEmpty(reported))
        {
            _playerRegion = HelperMethods.StringToCountryCode(reported);
            if (settings != null)
            {
                settings.SetString(CountryCodeKey, reported);
                settings.Save();
            }
            return;
        }
        string stored = settings?.GetString(CountryCodeKey) ?? "";
        if (stored.Length > 0)
            _playerRegion = HelperMethods.StringToCountryCode(stored);
    }
}
