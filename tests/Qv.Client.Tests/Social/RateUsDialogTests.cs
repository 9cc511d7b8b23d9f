/*
 * Covers the rate-us prompt from the moment it falls due until it is recorded as shown, and the
 * escaping of its feedback text. Both prompt tests end the tutorial, wait for the arcade menu,
 * clear away other dialogs and set the due flag on the game manager. One then lets the menu open
 * the prompt, the other asks for it through TryShowRateUs. Closing the dialog runs its close
 * action and marks the prompt as shown on the player, after which it is not offered again.
 */
using Qv.Client.App;
using Qv.Client.Social;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Social;

public sealed class RateUsDialogTests
{
    [Theory]
    [InlineData("good game", "good%20game")]
    [InlineData("1+1 = 2", "1%2B1%20%3D%202")]
    [InlineData("很好玩", "%E5%BE%88%E5%A5%BD%E7%8E%A9")]
    public void Feedback_text_is_escaped_with_spaces_as_percent_twenty_and_a_typed_plus_kept(string text, string escaped)
    {
        // A plus sign has to become %2B and a space %20, since a mail body does not read a plus as
        // a space. Other characters are escaped byte by byte in UTF-8, so each Chinese character
        // gives three groups.
        Assert.Equal(escaped, RateUsDialog.EscapeUrl(text));
        Assert.Equal("mailto:team@example.com?subject=Feedback&body=" + escaped, RateUsDialog.MailTo("team@example.com", text));
    }

    [Fact]
    public void A_due_prompt_opens_on_the_next_quiet_menu_after_its_delay_and_closing_it_records_that_it_was_shown()
    {
        using var game = new ClassicWorld();
        UserStateManager.Require().ExecuteAction(new Qv.Shared.Actions.LogicEndTutorialAction());
        game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(game.Host.StepUntil(() => AsyncMenuHandler.Instance?.CurrentMenuType == LogicMenuType.Arcade, 600));
        game.Host.StepFrames(5);
        // The flag is not set yet, so merely reaching the menu must not bring up the prompt.
        Assert.Null(game.World.FindComponent<RateUsDialog>());

        GameManager.Require().InitCompleted = true;
        // Closing one dialog can bring up the next in the queue, so this goes on until none is
        // current.
        while (QVDialogManager.Instance!.GetCurrentDialog() is { } other)
            other.Close();
        GameManager.Require().showRateUsPopup = true;
        // The menu is loaded anew because the prompt is opened on entering it; the 900 frames
        // leave room for its delay.
        game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(game.Host.StepUntil(() => QVDialogManager.Instance?.GetCurrentDialog() is RateUsDialog, 900), $"the prompt did not open: init {GameManager.Instance?.InitCompleted}, tutorial {game.Player.Tutorial.IsTutorialRunning()}, presenter {Presenters.RateUs != null}, dialogs {QVDialogManager.Instance?.ShownDialogCount}/{QVDialogManager.Instance?.GetQueueLenght()}, flag {GameManager.Instance?.showRateUsPopup}");
        var dialog = (RateUsDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        // Opening uses up the due flag and stamps the time the prompt was last seen.
        Assert.False(GameManager.Require().showRateUsPopup);
        Assert.NotEqual(default, PlayerDataManager.Instance!.PlayerData!.rateUsPopupLastSeen);
        // The full layout asks first; a "not really" leads to the feedback box.
        Assert.True(dialog.doYouEnjoyThisGamePanel!.ActiveSelf);
        dialog.OnClickFeedback();
        Assert.True(dialog.feedbackPanel!.ActiveSelf);
        Assert.False(dialog.rateUsPanel!.ActiveSelf);

        bool closed = false;
        // Assigned, not added, so it replaces the action bound so far. Closing must still record
        // the prompt as shown without that action.
        dialog.closeAction = () => closed = true;
        dialog.Close();
        Assert.True(closed);
        Assert.True(game.Player.Tutorial.RateUsPopupShown);
    }
}

public sealed class RateUsPromptTests
{
    [Fact]
    public void A_due_prompt_opens_once_from_the_ad_chooser_and_the_simplified_feedback_button_only_opens_the_feedback_box()
    {
        using var game = new ClassicWorld();
        UserStateManager.Require().ExecuteAction(new Qv.Shared.Actions.LogicEndTutorialAction());
        game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(game.Host.StepUntil(() => AsyncMenuHandler.Instance?.CurrentMenuType == LogicMenuType.Arcade, 600));
        while (QVDialogManager.Instance!.GetCurrentDialog() is { } open)
            open.Close();
        GameManager manager = GameManager.Require();
        // Nothing is due yet, so the call declines and opens nothing.
        Assert.False(manager.TryShowRateUs(null));
        manager.showRateUsPopup = true;
        bool closed = false;
        Assert.True(manager.TryShowRateUs(() => closed = true));
        // One prompt at a time.
        manager.showRateUsPopup = true;
        Assert.False(manager.TryShowRateUs(null));
        // Any other dialog that comes up in the meantime is closed, as it would keep the prompt
        // from becoming the current one.
        Assert.True(game.Host.StepUntil(() => { if (QVDialogManager.Instance!.GetCurrentDialog() is { } shown and not RateUsDialog) shown.Close(); return QVDialogManager.Instance.GetCurrentDialog() is RateUsDialog; }, 600));
        var dialog = (RateUsDialog)QVDialogManager.Instance!.GetCurrentDialog()!;

        // The simplified layout's feedback button leads to the feedback box alone, whatever else was bound to it.
        bool other = false;
        // Bound before Open, because opening in the simplified layout is what must take this
        // handler off the button.
        dialog.feedbackButton!.Clicked += () => other = true;
        dialog._useSimplifiedDialog = true;
        dialog.Open();
        Assert.True(dialog.rateUsPanel!.ActiveSelf);
        Assert.False(dialog.doYouEnjoyThisGamePanel!.ActiveSelf);
        dialog.feedbackButton!.Click();
        Assert.False(other);
        Assert.True(dialog.feedbackPanel!.ActiveSelf);
        // Read before closing, so that a failure below can tell whether an action was bound at
        // all.
        bool bound = dialog.closeAction != null;
        dialog.Close();
        Assert.True(closed, $"close action bound {bound}");
        Assert.True(game.Player.Tutorial.RateUsPopupShown);
        manager.showRateUsPopup = true;
        // Being due is not enough any more: the player's record that the prompt was shown makes
        // the call decline.
        Assert.False(manager.TryShowRateUs(null));
    }
}
