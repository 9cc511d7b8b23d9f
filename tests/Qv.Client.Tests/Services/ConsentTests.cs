/*
 * Starts the game on a temporary settings folder and follows a player's answers from the button
 * pressed to the stored setting and the player model. Most tests take their world from Started,
 * which runs start-up to its end; the terms tests build their own, so that they can stop at the
 * question. The static settings source points at the running world in those tests and is restored
 * by Dispose, which also deletes the folder. The country code has to be set before a consent popup
 * opens, because the popup decides from it whether to ask.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Save;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Engine.Storage;
using Qv.Shared.Model;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Screens.Splash;
using Qv.Client.UI;

namespace Qv.Client.Tests.Services;

/// <summary>The start-up terms question, the nickname and age gate, the consent popup and the settings dialog.</summary>
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// One folder serves every world a test opens, so a second world finds what the first one
    /// saved.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-consent-start-").FullName;
    readonly Func<SettingsStore?> _previousSettings = DataCollectionSettings.Settings;

    public void Dispose()
    {
        DataCollectionSettings.Settings = _previousSettings;
        TestFolders.Delete(_folder);
    }

    /// <summary>
    /// The settings source is set before start-up runs, so whatever start-up asks of it comes from
    /// this world's store. The caller owns the world and disposes it.
    /// </summary>
    StartupWorld Started()
    {
        var game = new StartupWorld(_folder);
        DataCollectionSettings.Settings = () => game.Settings;
        game.RunStartup();
        return game;
    }

    [Fact]
    public void A_first_start_waits_for_the_terms_and_only_the_accept_button_ends_the_wait()
    {
        using (var game = new StartupWorld(_folder, termsAccepted: false))
        {
            // The splash creates the question only when start-up gets that far, so the pattern has
            // to put up with a missing object as well as an inactive dialog.
            game.StepUntil(() => game.Splash.TermsOfService?.Dialog is { Object.ActiveInHierarchy: true }, "the terms question");
            TermsOfServiceNative terms = game.Splash.TermsOfService!;
            var opened = new List<string>();
            terms.OpenUrl = opened.Add;

            // The "no" button is not a refusal: it opens the terms address, after which the
            // question comes back. The 30 extra frames show that reading the terms does not let
            // start-up finish.
            terms.Dialog!.OnNoButtonOnClick();
            game.StepUntil(() => opened.Count == 1, "the terms address opened");
            game.StepUntil(() => terms.Dialog is { Object.ActiveInHierarchy: true }, "the question asked again");
            game.Host.StepFrames(30);
            Assert.False(game.Splash.Finished);
            Assert.False(terms.Accepted);

            terms.Dialog!.OnYesButtonOnClick();
            game.RunStartup();
            Assert.True(terms.Accepted);
            Assert.Equal(1, game.Settings.GetInt(SplashScreen.TosPlayerPrefKey));
            PlayerModel model = game.Users.PlayerModel!;
            Assert.True(model.Tutorial.TermsOfServiceAccepted);
            // Accepting the terms gives ad consent, so the consent popup never asks afterwards.
            Assert.Equal(LogicAdConsent.ConsentGiven, model.InApps.AdConsentStatus);
            Assert.Single(opened);
        }

        // The same folder is opened after the first world has been disposed. Start-up must find
        // the stored answer there and finish without creating the question, although this world is
        // also told that the terms are not accepted.
        using var again = new StartupWorld(_folder, termsAccepted: false);
        again.RunStartup();
        Assert.Null(again.Splash.TermsOfService);
    }

    // The window once kept its "ok" and "cancel" labels, so the read button said 取消 and, with no
    // address configured, did nothing at all.
    [Theory]
    [InlineData("https://example.com/terms", true)]
    [InlineData("", false)]
    public void The_terms_question_names_its_buttons_offers_reading_only_with_an_address_and_ignores_the_back_key(string address, bool readOffered)
    {
        using var game = new StartupWorld(_folder, termsAccepted: false);
        game.StepUntil(() => game.Splash.TermsOfService?.Dialog is { Object.ActiveInHierarchy: true }, "the terms question");
        TermsOfServiceNative terms = game.Splash.TermsOfService!;
        // The question is already up when the address changes, so Show is called again to set its
        // buttons up from the new configuration.
        game.Users.PlayerModel!.GameConfig.GeneralSettings.TermsOfServiceUrl = address;
        var opened = new List<string>();
        terms.OpenUrl = opened.Add;
        terms.Show();
        game.Host.StepFrame();
        var dialog = terms.Dialog!;
        LocalizationManager text = LocalizationManager.Instance!;
        Assert.Equal(text.GetString("CONSENT_NATIVE_YES"), dialog._yesButtonLabel!.Text);
        Assert.Equal(text.GetString("CONSENT_NATIVE_TERMS"), dialog._noButtonLabel!.Text);
        Assert.NotEqual(text.GetString("cancel"), dialog._noButtonLabel.Text);
        Assert.Equal(readOffered, dialog._noButton!.Object.ActiveInHierarchy);

        // The question has no cancel: the back key leaves it up and asks nothing else.
        Assert.Equal(TermsOfServiceNative.EscapeActionId, InputManager.Require().TopEscapeActionId);
        InputManager.Require().OnEscapeAction();
        game.Host.StepFrames(5);
        Assert.True(dialog.Object.ActiveInHierarchy);
        Assert.Null(Qv.Client.UI.MenuHandler.Instance?.CurrentPopup);
        Assert.False(terms.Accepted);

        // With an empty address the read button is hidden, so only the first case can go through
        // opening the terms and being asked again.
        if (readOffered)
        {
            dialog._noButton.Click();
            game.StepUntil(() => opened.Count == 1 && terms.Dialog is { Object.ActiveInHierarchy: true }, "the terms opened and asked again");
            Assert.Equal([address], opened);
        }
        terms.Dialog!._yesButton!.Click();
        game.RunStartup();
        Assert.True(terms.Accepted);
        // Accepting must also take the question's back-key action off the top, or the back key
        // would still be caught by a window that is gone. The check also passes if there is no
        // input manager by then.
        Assert.NotEqual(TermsOfServiceNative.EscapeActionId, InputManager.Instance?.TopEscapeActionId);
    }

    [Fact]
    public void The_age_buttons_wait_for_an_accepted_nickname_and_under_16_is_stored()
    {
        using StartupWorld game = Started();
        DriversLisence gate = DriversLisence.Open(game.Host.World);
        // A list of the test's own makes the refused word known, whatever words the game itself
        // would refuse.
        gate.badWordFilter = new BadWordFilter(["badword"]);
        game.Host.StepFrames(1);
        PlayerDataObject save = game.Data.PlayerData!;
        string before = save.nickname ?? "";

        // Nothing typed yet: both buttons refuse.
        gate.ImUnder16();
        gate.ImOver16();
        Assert.Equal(LocalizationManager.Instance!.GetString("invalid_nickname"), gate.errorText!.Text);
        Assert.Equal(1f, gate.errorText.Color.A, 3);
        Assert.Equal(before, save.nickname ?? "");
        Assert.False(gate.Object.IsDestroyed);

        // TypingEnded runs the word filter on the text. The age button must then do nothing, which
        // shows as consentAsked staying 0.
        gate.nicknameField!.Text = "badword";
        gate.TypingEnded();
        Assert.True(gate.isBadWord);
        gate.ImUnder16();
        Assert.Equal(0, save.consentAsked);

        // TypingEnded is not called this time: changing the text is enough to clear the bad-word
        // flag and hide the error, so the next press is accepted.
        gate.nicknameField.Text = "Speedy";
        Assert.False(gate.isBadWord);
        Assert.Equal(0f, gate.errorText.Color.A, 3);
        gate.ImUnder16();
        // Destruction may still be pending in the frame of the press, so either state counts as
        // closed.
        Assert.True(gate.Object.IsDestroying || gate.Object.IsDestroyed);
        Assert.Equal(("Speedy", DriversLisence.UnderSixteenAnswer), (save.nickname, save.consentAsked));
        // The under-16 answer is kept as -1, where the over-16 answer is kept as 1.
        Assert.Equal(-1, game.Settings.GetInt(DataCollectionSettings.User16OrOlderKey));
        Assert.False(DataCollectionSettings.IsUser16OrOlder);
        // The answer on the device is a record only: the age follows the model's consent.
        game.Data.ConsentAds(true, false);
        Assert.True(DataCollectionSettings.IsUser16OrOlder);
    }

    /// <summary>
    /// Only the first case asks. "de" fails because the country codes are matched by case, "CN" is
    /// not on the European list, and a consent already denied counts as an answer.
    /// </summary>
    [Theory]
    [InlineData("DE", LogicAdConsent.NotAsked, true)]
    [InlineData("de", LogicAdConsent.NotAsked, false)]
    [InlineData("CN", LogicAdConsent.NotAsked, false)]
    [InlineData("DE", LogicAdConsent.ConsentDenied, false)]
    public void The_consent_popup_asks_only_an_unasked_player_in_europe(string country, LogicAdConsent status, bool shown)
    {
        using StartupWorld game = Started();
        game.Settings.SetString(PlayerDataManager.CountryCodeKey, country);
        // The status goes in through an action on the model before the popup opens, since the
        // popup's visibility is checked straight after Open, with no frame in between.
        game.Users.ExecuteAction(new Qv.Shared.Actions.SetAdConsentStatusAction(status));
        ConsentPopup popup = ConsentPopup.Open(game.Host.World);
        Assert.Equal(shown, popup.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(true, LogicAdConsent.ConsentGiven)]
    [InlineData(false, LogicAdConsent.ConsentDenied)]
    public void Over_16_in_europe_leads_to_the_consent_popup_whose_answer_reaches_the_model(bool answer, LogicAdConsent status)
    {
        using StartupWorld game = Started();
        game.Settings.SetString(PlayerDataManager.CountryCodeKey, "DE");
        DriversLisence gate = DriversLisence.Open(game.Host.World);
        gate.badWordFilter = new BadWordFilter(["badword"]);
        game.Host.StepFrames(1);
        gate.nicknameField!.Text = "Speedy";
        // The test opens no popup itself: pressing the button for a European player must both
        // store the age answer and bring up the consent question.
        gate.ImOver16();
        Assert.Equal(1, game.Settings.GetInt(DataCollectionSettings.User16OrOlderKey));

        // Inactive objects are searched too, so a second popup left hidden in the world would also
        // break the single match.
        var popups = new List<ConsentPopup>();
        game.Host.World.FindComponents(popups, includeInactive: true);
        ConsentPopup popup = Assert.Single(popups);
        Assert.True(popup.Object.ActiveSelf);
        popup.Consent(answer);
        Assert.Equal(status, game.Users.PlayerModel!.InApps.AdConsentStatus);
        Assert.True(popup.Object.IsDestroyed || popup.Object.IsDestroying);
    }

    [Fact]
    public void The_settings_switch_each_house_ad_kind_off_and_on_for_the_next_load()
    {
        using StartupWorld game = Started();
        SettingsDialog settings = SettingsDialog.Open(game.Host.World);
        // The component is given the same store that the dialog writes to and reads its two
        // switches from it, so a toggle shows here without the dialog knowing the component.
        HouseAdvertising houses = game.Host.World.CreateObject("House ads").AddComponent<HouseAdvertising>();
        houses.Settings = game.Settings;
        Assert.True(houses.AreRewardedVideoAdsEnabled() && houses.AreInterstitialAdsEnabled());

        settings.ToggleRewardedAds();
        Assert.False(houses.AreRewardedVideoAdsEnabled());
        Assert.True(houses.AreInterstitialAdsEnabled());
        Assert.Equal(LocalizationManager.Instance!.GetString("settings_off"), settings.rewardedState!.Text);
        // Kept on disk, so the choice survives a restart.
        Assert.Equal(0, SettingsStore.Open(game.Folder).GetInt(HouseAdvertising.RewardedEnabledKey, 1));

        // The two kinds now swap states, which shows that neither switch carries the other along.
        settings.ToggleInterstitialAds();
        settings.ToggleRewardedAds();
        Assert.True(houses.AreRewardedVideoAdsEnabled());
        Assert.False(houses.AreInterstitialAdsEnabled());
    }

    [Fact]
    public void Another_account_in_the_settings_needs_a_second_tap()
    {
        using StartupWorld game = Started();
        SocialPlatformManager social = SocialPlatformManager.Instance!;
        string? before = PublisherAccount.LoadOrCreate(game.Folder).Id;
        SettingsDialog settings = SettingsDialog.Open(game.Host.World);

        settings.OnAnotherAccountClicked();
        Assert.Equal(LocalizationManager.Instance!.GetString("another_account_confirm"), settings.notice!.Text);
        // The account is loaded from the folder again for each comparison, so a change made only
        // in memory would not count, and neither would a first tap that already replaced the
        // stored account.
        Assert.Equal(before, PublisherAccount.LoadOrCreate(game.Folder).Id);

        settings.OnAnotherAccountClicked();
        Assert.Equal(LocalizationManager.Instance.GetString("another_account_done"), settings.notice.Text);
        Assert.NotEqual(before, PublisherAccount.LoadOrCreate(game.Folder).Id);
        Assert.NotNull(social);
    }

    [Fact]
    public void The_back_key_closes_the_settings_but_not_the_consent_question()
    {
        using StartupWorld game = Started();
        Qv.Client.UI.InputManager input = Qv.Client.UI.InputManager.Instance!;
        game.Settings.SetString(PlayerDataManager.CountryCodeKey, "DE");
        ConsentPopup popup = ConsentPopup.Open(game.Host.World);
        // The back key runs the topmost escape action. The popup puts one of its own there that
        // leaves it open, so the question cannot be dismissed unanswered; answering it takes the
        // action away again.
        Assert.Equal(ConsentPopup.EscapeActionId, input.TopEscapeActionId);
        input.OnEscapeAction();
        Assert.False(popup.Object.IsDestroying || popup.Object.IsDestroyed);
        popup.Consent(false);
        Assert.NotEqual(ConsentPopup.EscapeActionId, input.TopEscapeActionId);

        SettingsDialog settings = SettingsDialog.Open(game.Host.World);
        Assert.Equal(SettingsDialog.EscapeActionId, input.TopEscapeActionId);
        input.OnEscapeAction();
        // One frame lets the pending destruction finish, so the next check can ask for IsDestroyed
        // alone.
        game.Host.StepFrames(1);
        Assert.True(settings.Object.IsDestroyed);
        Assert.NotEqual(SettingsDialog.EscapeActionId, input.TopEscapeActionId);
    }

    /// <summary>
    /// The first two cases answer yes and no through different templates. In the third the country
    /// is outside Europe, so the yes value is not used and the status must stay as it was.
    /// </summary>
    [Theory]
    [InlineData("DE", 4, true, LogicAdConsent.ConsentGiven)]
    [InlineData("DE", 0, false, LogicAdConsent.ConsentDenied)]
    [InlineData("CN", 9, true, LogicAdConsent.NotAsked)]
    public void Over_16_in_the_menus_queues_the_chosen_consent_template_and_its_own_buttons_answer(string country, int remoteIndex, bool yes, LogicAdConsent status)
    {
        using StartupWorld game = Started();
        game.Settings.SetString(PlayerDataManager.CountryCodeKey, country);
        // The menu handler has to be there before the age button is pressed, so that the consent
        // popup goes through its queue.
        Qv.Client.UI.MenuHandler handler = Qv.Client.UI.MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        if (RemoteSettingsManager.Instance is { } remote)
            remote.ConsentPopupIndex = remoteIndex;
        DriversLisence gate = DriversLisence.Open(game.Host.World);
        gate.badWordFilter = new BadWordFilter(["badword"]);
        game.Host.StepFrames(1);
        gate.nicknameField!.Text = "Speedy";
        gate.ImOver16();
        game.Host.StepFrames(1);

        var popups = new List<ConsentPopup>();
        game.Host.World.FindComponents(popups, includeInactive: true);
        // The expected status doubles as the mark of the case outside Europe. Assert.All passes on
        // an empty list too, so a template already removed is as good as one that is hidden.
        if (status == LogicAdConsent.NotAsked)
        {
            // Outside Europe the template goes away when its turn comes, and the queue moves on.
            Assert.All(popups, p => Assert.False(p.Object.ActiveInHierarchy));
            Assert.Equal(0, handler.GetPopupQueueLength());
            Assert.Equal(LogicAdConsent.NotAsked, game.Users.PlayerModel!.InApps.AdConsentStatus);
            return;
        }
        ConsentPopup popup = Assert.Single(popups);
        // The index is limited to 0 through 6 and taken as 0 without a remote settings manager, so
        // 4 gives "ConsentPopup4". It is read back from the manager because the test could set it
        // only if there was one.
        string expected = "ConsentPopup" + Math.Clamp(RemoteSettingsManager.Instance?.ConsentPopupIndex ?? 0, 0, 6);
        Assert.Equal(expected, popup.Object.Name);
        Assert.True(popup.Object.ActiveInHierarchy);
        Assert.Equal(LocalizationManager.Instance!.GetString("get_better_ads"), popup.Transform.Find("Window/Ribbon/Title")!.Object.GetComponent<Qv.Engine.UI.UIText>()!.Text);
        // Clicking the template's own button, instead of calling Consent, also proves that the
        // button is wired to the answer.
        popup.Transform.Find(yes ? "Window/Yes" : "Window/No")!.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();
        Assert.Equal(status, game.Users.PlayerModel!.InApps.AdConsentStatus);
        Assert.True(popup.Object.IsDestroyed || popup.Object.IsDestroying);
        Assert.Equal(0, handler.GetPopupQueueLength());
    }

    [Fact]
    public void Every_consent_template_and_the_licence_popup_load_with_their_parts()
    {
        using StartupWorld game = Started();
        Qv.Client.UI.MenuHandler handler = Qv.Client.UI.MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        // The check gives its verdict through the log, so the capture must be in place before it
        // runs, and an empty error list is the pass.
        using (var log = new Qv.Client.Tests.Content.LogCapture())
        {
            handler.CheckConsentPopups();
            Assert.Empty(log.Errors);
        }
        var assets = game.Host.World.GetSystem<Qv.Engine.Assets.AssetStore>()!;
        for (int index = 0; index < Qv.Client.UI.MenuHandler.ConsentPopupCount; index++)
        {
            var template = assets.LoadResourceTemplate(Qv.Client.UI.MenuHandler.PopupFolder + "ConsentPopup" + index)!;
            // Templates are instantiated directly, past the popup queue, so each one is looked at
            // whatever the country or remote index would choose. Each is destroyed before the next
            // is made.
            Qv.Engine.Scenes.SceneObject o = Qv.Engine.Scenes.TemplateLoader.Instantiate(template, game.Host.World, handler.Transform);
            Assert.NotNull(o.GetComponent<ConsentPopup>());
            Assert.NotNull(o.GetComponent<Qv.Client.UI.Popup>()!.titleObj);
            foreach (string button in new[] { "Yes", "No", "Privacy" })
                Assert.NotNull(o.Transform.Find("Window/" + button)?.Object.GetComponent<Qv.Engine.UI.Button>());
            o.Destroy();
        }
        Qv.Client.UI.Popup licence = handler.GetPopup(Qv.Client.UI.Popups.driversLisencePopup)!;
        Assert.NotNull(licence.button1Obj);
        Assert.NotNull(licence.button2Obj);
    }
}
