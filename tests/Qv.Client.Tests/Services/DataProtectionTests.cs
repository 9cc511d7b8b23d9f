/*
 * Checks the stored data-collection switches, the country codes that count as European, and the
 * data request form from its first complaint to the server's answer. The constructor opens a
 * settings store on a temporary folder and makes it the static source that DataCollectionSettings
 * reads; Dispose restores the source and deletes the folder. The form under test records messages
 * instead of sending them and gets its advertising id from a background task, so the tests step
 * the host until a message or result appears. Answers are handed in through the form's static
 * response method after a request has been recorded.
 */
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Services;

/// <summary>The device's data-protection switches, the European country list and the data request form.</summary>
public sealed class DataProtectionTests : IDisposable
{
    // A game of its own: the switches it sets are read back by no other test.
    readonly HeadlessHost _host = FreshGame.Host(drawing: false);
    readonly string _folder = Directory.CreateTempSubdirectory("qv-consent-").FullName;
    readonly SettingsStore _settings;
    readonly Func<SettingsStore?> _previousSettings = DataCollectionSettings.Settings;
    readonly List<MetaMessage> _sent = [];

    public DataProtectionTests()
    {
        _settings = SettingsStore.Open(_folder);
        // The world and the static source share one store, so a value set by a test is the same
        // for the screens and for DataCollectionSettings.
        _host.World.AddSystem(_settings);
        DataCollectionSettings.Settings = () => _settings;
    }

    public void Dispose()
    {
        DataCollectionSettings.Settings = _previousSettings;
        _host.Dispose();
        TestFolders.Delete(_folder);
    }

    /// <summary>
    /// Codes are matched by case, so "DE" counts and "de" does not. The United Kingdom and Greece
    /// are each listed under two codes, GB and UK, GR and EL.
    /// </summary>
    [Theory]
    [InlineData("DE", true)]
    [InlineData("de", false)]
    [InlineData("", false)]
    [InlineData("GB", true)]
    [InlineData("UK", true)]
    [InlineData("GR", true)]
    [InlineData("EL", true)]
    [InlineData("XK", true)]
    [InlineData("CN", false)]
    public void Only_the_listed_upper_case_codes_are_european(string code, bool european)
    {
        _settings.SetString(PlayerDataManager.CountryCodeKey, code);
        Assert.Equal(european, DataCollectionSettings.IsUserEUCitizen());
        // Pinning the size makes an added or dropped code fail the test even when no case names
        // it.
        Assert.Equal(49, DataCollectionSettings.EuropeanCountries.Count);
    }

    [Fact]
    public void Data_removal_reads_false_without_its_key_and_keeps_what_was_set()
    {
        Assert.False(DataCollectionSettings.IsDataRemovalRequested);
        // The cached "no" is not read again from the store.
        _settings.SetInt(DataCollectionSettings.DataRemovalRequestedKey, 1);
        Assert.False(DataCollectionSettings.IsDataRemovalRequested);

        // Setting the property replaces the cached answer and writes the store, and a requested
        // removal also switches off data collection and targeted ads.
        DataCollectionSettings.IsDataRemovalRequested = true;
        Assert.True(DataCollectionSettings.IsDataRemovalRequested);
        Assert.False(DataCollectionSettings.IsAllowedToCollectData);
        Assert.False(DataCollectionSettings.IsAllowedToShowTargetedAds);
        Assert.Equal(1, SettingsStore.Open(_folder).GetInt(DataCollectionSettings.DataRemovalRequestedKey));
        // Dispose restores only the settings source, so the static switch is put back here.
        DataCollectionSettings.IsDataRemovalRequested = false;
    }

    /// <summary>
    /// The ending may have four letters ("info") but not six ("museum"), and a host without a dot
    /// is refused. An address in brackets passes with or without the closing one.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last-name_1@mail.example.info", true)]
    [InlineData("player@[192.168.0.1]", true)]
    [InlineData("player@[192.168.0.1", true)]
    [InlineData("player@localhost", false)]
    [InlineData("player@example.museum", false)]
    [InlineData("player example@example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("", false)]
    public void The_email_pattern(string text, bool valid) => Assert.Equal(valid, DataProtectionForm.IsEmail(text));

    /// <summary>
    /// Send and the advertising id are replaced right after opening, before any request can go out.
    /// The id comes from a pool thread, so a request is not recorded by the time SendRequest
    /// returns and has to be waited for.
    /// </summary>
    GDPRDataRequest Form()
    {
        // Every scene of the game has its back keys.
        SingletonBase<InputManager>.Ensure(_host.World.ActiveScene);
        GDPRDataRequest form = GDPRDataRequest.Open(_host.World);
        form.Send = message =>
        {
            _sent.Add(message);
            return true;
        };
        form.RequestAdvertisingId = () => Task.Run(() => "ad-id");
        _host.StepFrame();
        return form;
    }

    void StepUntil(Func<bool> condition, string what) => WallClock.StepUntil(_host, condition, what);

    [Fact]
    public void The_form_names_the_first_thing_missing_and_sends_nothing()
    {
        GDPRDataRequest form = Form();
        // The form checks the address, then the request type, then the terms. Each step below
        // supplies only what was just missing, so the next message must be the following one in
        // that order.
        form.SendRequest();
        Assert.Equal("invalid_email", form.errorMessage!.Text);
        form.emailText!.Text = "player@example.com";
        form.SendRequest();
        Assert.Equal("select_request_type", form.errorMessage.Text);
        form.OnClickDataRetrieve();
        form.SendRequest();
        Assert.Equal("accept_the_terms_first", form.errorMessage.Text);
        Assert.Equal(1f, form.errorMessage.Color.A, 2);
        Assert.Empty(_sent);
    }

    [Fact]
    public void An_accepted_erasure_closes_the_form_and_the_next_one_offers_to_call_it_off()
    {
        using var log = new LogCapture();
        GDPRDataRequest form = Form();
        Assert.Equal("erase_all_data", form.erasureText!.Text);
        form.emailText!.Text = "player@example.com";
        form.OnClickDataErasure();
        form.OnClickIUnderstood();
        form.SendRequest();
        StepUntil(() => _sent.Count == 1, "the form is sent");
        var request = Assert.IsType<DataProtectionRequest>(_sent[0]);
        Assert.Equal(("erasure", "player@example.com", "ad-id"), (request.RequestType, request.Email, request.AdvertisingId));
        Assert.Equal(DeviceIdentity.UniqueIdentifier, request.DeviceUniqueId);
        Assert.Contains("advertisingId ad-id True ", log.Infos);

        // The answer comes in through a static method with no form passed, so the code behind it
        // has to find the open form.
        GDPRDataRequest.OnDataProtectionResponse(new DataProtectionResponse { Accepted = true });
        StepUntil(() => form.Object.IsDestroyed, "the form closes");
        Assert.True(DataCollectionSettings.IsDataRemovalRequested);

        // The accepted answer set the removal switch, and a form opened after that offers the
        // cancellation: the same erasure button now picks CancelErasure.
        GDPRDataRequest next = Form();
        Assert.Equal("cancel_erasure", next.erasureText!.Text);
        next.OnClickDataErasure();
        Assert.Equal(DataProtectionForm.CancelErasure, next.requestType);
        DataCollectionSettings.IsDataRemovalRequested = false;
    }

    [Fact]
    public void A_refused_or_unsent_request_shows_the_connection_error_and_stays_open()
    {
        GDPRDataRequest form = Form();
        form.emailText!.Text = "player@example.com";
        form.OnClickDataRetrieve();
        form.OnClickIUnderstood();
        form.SendRequest();
        StepUntil(() => _sent.Count == 1, "the form is sent");
        GDPRDataRequest.OnDataProtectionResponse(new DataProtectionResponse { Accepted = false, Error = "store" });
        StepUntil(() => !form.IsSending, "the answer is taken");
        Assert.Equal("connection_error", form.errorMessage!.Text);
        Assert.False(form.Object.IsDestroyed);

        // A send that returns false gets no server answer, so the form must end the sending by
        // itself and show the same error as for a refusal. The address, type and terms are still
        // filled in from the first attempt, which a refusal must not clear.
        form.Send = _ => false;
        form.SendRequest();
        StepUntil(() => !form.IsSending && form.errorMessage.Color.A > 0.5f, "the send fails");
        Assert.Equal("connection_error", form.errorMessage.Text);
        Assert.False(DataCollectionSettings.IsDataRemovalRequested);
    }
}
