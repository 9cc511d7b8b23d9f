/*
 * Checks the lobby's quest bubble, quest button and quest help against a ClassicWorld, which xUnit
 * builds anew for each case along with the test class. The constructor ends the tutorial, opens
 * the garage lobby and keeps four quest settings, which the tests overwrite in place and Dispose
 * writes back. The bubble tests create a popup on the lobby's canvas, fill it through TryActivate
 * or Setup, and step frames until it hides itself. TryActivate needs
 * NewDailyQuestsGeneratedThisSession to be raised first and lowers it when it shows the bubble.
 * The remaining tests go through the lobby's own components and the dialog manager.
 */
using Qv.Client.Progression;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Progression;

/// <summary>The lobby's quest button, its new-dailies bubble and the quest help with its way to the pro pass.</summary>
public sealed class QuestPopupTests : IDisposable
{
    readonly ClassicWorld _world = new();
    readonly LogicBattlePassQuestSettings _settings;
    /// <summary>
    /// The four settings as they stood before the test body ran; the tests write to the config
    /// object itself, so these values are the only way back.
    /// </summary>
    readonly (bool Enabled, int Normal, int Premium, int Seconds) _saved;

    public QuestPopupTests()
    {
        // The tutorial ends before the lobby opens, because TryActivate keeps the bubble hidden
        // while a step such as ChangeMode is current.
        Qv.Client.App.UserStateManager.Require().ExecuteAction(new Qv.Shared.Actions.LogicEndTutorialAction());
        GarageLobby.Open(_world);
        _settings = Player.GameConfig.BattlePassQuestSettings;
        _saved = (_settings.Enabled, _settings.NormalDailyQuestCount, _settings.PremiumDailyQuestCount, _settings.NewDailiesNotificationDurationSeconds);
    }

    /// <summary>
    /// xUnit calls this after a failed test too, so the settings are restored even when an
    /// assertion threw halfway.
    /// </summary>
    public void Dispose()
    {
        (_settings.Enabled, _settings.NormalDailyQuestCount, _settings.PremiumDailyQuestCount, _settings.NewDailiesNotificationDurationSeconds) = _saved;
        _world.Dispose();
    }

    PlayerModel Player => _world.Player;

    /// <summary>
    /// Fails the test when no season is active, so callers can use the result without a null check.
    /// </summary>
    LogicBattlePassSeason Season
    {
        get
        {
            Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
            return season;
        }
    }

    /// <summary>
    /// Turns the pass on directly in the model, with no purchase. The grant of 0 experience comes
    /// first because the lookup after it must find a state for this season to set the flag on.
    /// </summary>
    void GivePremium()
    {
        LogicBattlePassSeasonId id = Season.SeasonId!;
        Player.InApps.GiveBattlePassExperience(Player, id, 0, "test");
        Assert.True(Player.InApps.TryGetBattlePassState(id, out LogicBattlePassState? state));
        state.PremiumBought = true;
    }

    QuestsNewDailiesPopup Popup() => QuestsNewDailiesPopup.Create(GarageLobby.Canvas(_world));

    /// <summary>
    /// With 3 normal and 2 premium dailies configured, a player without the pass reads 3 and one
    /// with it reads 3 + 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(false, "3")]
    [InlineData(true, "5")]
    public void The_bubble_counts_the_normal_dailies_and_with_the_pass_the_premium_ones_then_fades_out(bool premium, string count)
    {
        (_settings.NormalDailyQuestCount, _settings.PremiumDailyQuestCount, _settings.NewDailiesNotificationDurationSeconds) = (3, 2, 1);
        if (premium)
            GivePremium();
        Player.Quests.NewDailyQuestsGeneratedThisSession = true;
        QuestsNewDailiesPopup popup = Popup();

        popup.TryActivate(Player);

        Assert.True(popup.IsShown);
        Assert.Contains(count, popup.CountText);
        // Shown once per batch.
        Assert.False(Player.Quests.NewDailyQuestsGeneratedThisSession);
        // The limit of 600 turns a bubble that never hides into a failed assertion rather than an
        // endless loop.
        Assert.True(_world.StepUntil(() => !popup.IsShown, 600), "the bubble stays");
        Assert.Equal(0f, popup.Alpha);
    }

    /// <summary>
    /// The resting height is -30. The first showing starts more than one unit below it and arrives
    /// within half a second; the second must already be there after a single frame.
    /// </summary>
    [Fact]
    public void The_bubble_rises_into_its_place_the_first_time_and_shows_there_at_once_after()
    {
        _settings.NewDailiesNotificationDurationSeconds = 1;
        QuestsNewDailiesPopup popup = Popup();
        var rect = popup.Object.GetComponent<Qv.Engine.UI.RectLayout>()!;
        Player.Quests.NewDailyQuestsGeneratedThisSession = true;
        popup.TryActivate(Player);
        _world.Host.StepFrame();
        float low = rect.AnchoredPosition.Y;
        Assert.True(low < -31f, $"the bubble starts at {low}");
        _world.Host.StepSeconds(0.5);
        Assert.Equal(-30f, rect.AnchoredPosition.Y, 3);

        Assert.True(_world.StepUntil(() => !popup.IsShown, 600), "the bubble stays");
        // The first TryActivate lowered the flag, so it has to be raised again or the second call
        // would show nothing.
        Player.Quests.NewDailyQuestsGeneratedThisSession = true;
        popup.TryActivate(Player);
        _world.Host.StepFrame();
        Assert.Equal(-30f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_count_stays_opaque_for_the_configured_wait_then_fades_out_and_is_whole_again_next_batch()
    {
        (_settings.NormalDailyQuestCount, _settings.NewDailiesNotificationDurationSeconds) = (3, 1);
        QuestsNewDailiesPopup popup = Popup();
        // Setup fills and shows the bubble directly, so this test does not need the new-batch
        // flag.
        popup.Setup(Player);
        // Sixty frames a second: the wait is one second, the fade the next 0.4.
        _world.Host.StepFrames(54);
        Assert.Equal(1f, popup.CountAlpha);
        // The first 54 frames are 0.9 seconds, still inside the wait. With these 18 the total is
        // 72 frames or 1.2 seconds, halfway through a fade that runs from 1.0 to 1.4.
        _world.Host.StepFrames(18);
        Assert.InRange(popup.CountAlpha, 0.05f, 0.95f);
        Assert.True(_world.StepUntil(() => !popup.IsShown, 120), "the bubble stays");
        Assert.True(popup.CountAlpha < 0.1f, $"the count is still at {popup.CountAlpha}");

        popup.Setup(Player);
        // Half a second is well inside the new wait, so anything below full opacity here would be
        // left over from the last fade.
        _world.Host.StepFrames(30);
        Assert.Equal(1f, popup.CountAlpha);
    }

    [Fact]
    public void The_bubble_s_panel_and_count_fade_out_together_after_the_wait_and_show_again_at_full_opacity_with_the_next_batch()
    {
        (_settings.NormalDailyQuestCount, _settings.PremiumDailyQuestCount, _settings.NewDailiesNotificationDurationSeconds) = (3, 0, 1);
        QuestsNewDailiesPopup popup = Popup();
        var images = new List<Qv.Client.UI.Effects.ImageAlphafade>();
        var texts = new List<Qv.Client.UI.Characters.LabelAlphaFade>();
        // Inactive children are included because the bubble has not been shown yet at this point.
        popup.Object.GetComponentsInChildren(images, includeInactive: true);
        popup.Object.GetComponentsInChildren(texts, includeInactive: true);
        var image = Assert.Single(images);
        var text = Assert.Single(texts);
        var panel = image.GetComponent<Qv.Engine.UI.UIImage>()!;
        var count = text.GetComponent<Qv.Engine.UI.UIText>()!;

        // The second round repeats the same checks on the same popup, which fails if the first
        // fade leaves the panel or the count partly transparent.
        for (int batch = 0; batch < 2; batch++)
        {
            Player.Quests.NewDailyQuestsGeneratedThisSession = true;
            popup.TryActivate(Player);
            Assert.True(popup.IsShown);
            // While it waits, nothing pulses: both stay at full opacity.
            _world.Host.StepSeconds(0.6);
            Assert.Equal(1f, panel.Color.A);
            Assert.Equal(1f, count.Color.A);
            // Waiting for the panel to drop below 0.9 finds the fade without counting frames; the
            // count is then allowed up to 0.95, so the two need not match exactly.
            Assert.True(_world.StepUntil(() => panel.Color.A < 0.9f, 600), "the panel starts to fade");
            Assert.InRange(panel.Color.A, 0.05f, 0.9f);
            Assert.InRange(count.Color.A, 0.05f, 0.95f);
            // The bubble's point fades with its panel.
            Assert.Equal(panel.Color, popup.Object.Transform.Find("Tail")!.Object.GetComponent<Qv.Engine.UI.UIImage>()!.Color);
            Assert.True(_world.StepUntil(() => !popup.IsShown, 600), "the bubble goes");
            Assert.True(image.FadeFinished);
            Assert.Equal(0f, popup.Alpha);
        }
    }

    /// <summary>
    /// Two separate conditions hold the bubble back: first the tutorial is over but no batch is
    /// new, then a batch is new but a tutorial step is current.
    /// </summary>
    [Fact]
    public void The_bubble_waits_while_the_tutorial_runs_or_no_batch_is_new()
    {
        QuestsNewDailiesPopup popup = Popup();
        Player.Quests.NewDailyQuestsGeneratedThisSession = false;
        popup.TryActivate(Player);
        Assert.False(popup.IsShown);

        Player.Quests.NewDailyQuestsGeneratedThisSession = true;
        LogicTutorialStep step = Player.Tutorial.CurrentTutorialStep;
        Player.Tutorial.CurrentTutorialStep = LogicTutorialStep.ChangeMode;
        try
        {
            popup.TryActivate(Player);
        }
        finally
        {
            Player.Tutorial.CurrentTutorialStep = step;
        }
        Assert.False(popup.IsShown);
        // A refused attempt must leave the flag raised, otherwise the batch would never be
        // announced once the tutorial ends.
        Assert.True(Player.Quests.NewDailyQuestsGeneratedThisSession);
    }

    /// <summary>
    /// Searches inactive objects as well, since one test expects the button to be hidden; Single
    /// fails on a missing button and on a duplicate.
    /// </summary>
    QuestLobbyButton LobbyButton()
    {
        var buttons = new List<QuestLobbyButton>();
        _world.World.FindComponents(buttons, includeInactive: true);
        return Assert.Single(buttons);
    }

    [Fact]
    public void The_lobby_button_shows_only_while_quests_are_on_and_leads_to_the_quest_scene()
    {
        _world.Host.StepFrame();
        QuestLobbyButton button = LobbyButton();
        Assert.True(button.Object.ActiveSelf);

        button.EnterQuestScene();
        Assert.True(_world.StepUntilLoaded(() => _world.World.FindComponent<QuestScene>() != null), "the quest scene");

        _settings.Enabled = false;
        // The lobby is opened again after the switch and the button is looked up afresh, so the
        // check is on a button set up with quests off.
        GarageLobby.Open(_world);
        _world.Host.StepFrame();
        Assert.False(LobbyButton().Object.ActiveSelf);
    }

    [Fact]
    public void The_quest_scenes_info_button_opens_the_quest_help()
    {
        _world.Host.StepFrame();
        LobbyButton().EnterQuestScene();
        Assert.True(_world.StepUntilLoaded(() => _world.World.FindComponent<QuestScene>() != null), "the quest scene");
        QuestInfoButton info = _world.World.FindComponent<QuestInfoButton>()!;
        Assert.Equal("Info", info.Object.Name);
        // Clicking the Button component, rather than opening the dialog directly, also proves that
        // the button is wired to the help.
        info.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() is QuestsInfoDialog, 600), "the quest help");
    }

    [Fact]
    public void The_help_leads_to_the_pro_pass_offer_and_a_bought_pass_is_acknowledged()
    {
        QVDialogManager manager = QVDialogManager.Instance!;
        QuestsInfoDialog.OpenInfo();
        Assert.True(_world.StepUntil(() => manager.GetCurrentDialog() is QuestsInfoDialog, 600), "the quest help");

        ((QuestsInfoDialog)manager.GetCurrentDialog()!).OpenPurchaseProPassDialog();

        BattlePassPurchaseDialog offer = _world.World.FindComponent<BattlePassPurchaseDialog>()!;
        Assert.NotNull(offer);
        Assert.Equal(Season.SeasonId, offer.Season!.SeasonId);
        InAppProductInfo premium = Player.GameConfig.InAppProductData[(InAppProductId)Season.PremiumProduct!.KeyObject];
        offer.Close();

        // Reports the premium product as bought without going through a store; the note that
        // follows must name the plain pro pass.
        QuestsInfoDialog.OnBuyBattlePassPremiumOffer(premium);
        Assert.True(_world.StepUntil(() => manager.GetCurrentDialog() is BattlePassProUnlockDialog, 600), "the unlocked note");
        var unlocked = (BattlePassProUnlockDialog)manager.GetCurrentDialog()!;
        Assert.Equal(Qv.Client.UI.UIBuild.Text("pro_pass"), unlocked.PassTypeText);
    }
}
