/*
 * Opens the leave-game popup through the dialog manager on an offline session, clicks its yes
 * button, and checks the callback count, the closing and the body text. The constructor ensures
 * the localization, input and dialog singletons in the active scene, because the test then reaches
 * for them directly. Waits step the game host instead of sleeping.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Social;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>The leave-the-game confirmation: its text by key and its continue step.</summary>
[Collection(nameof(AloneTests))]
public sealed class ExternalAppConfirmationTests : IDisposable
{
    readonly OfflineSession _game = new();

    public ExternalAppConfirmationTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<LocalizationManager>.Ensure(scene);
        SingletonBase<InputManager>.Ensure(scene);
        SingletonBase<QVDialogManager>.Ensure(scene);
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("", "this_video_will_open_in_another_app")]
    [InlineData("this_video_will_open_in_another_app", "this_video_will_open_in_another_app")]
    [InlineData("continue", "continue")]
    public void Continue_runs_the_step_once_then_closes_and_the_text_follows_the_key(string key, string shown)
    {
        ExternalAppConfirmationDialog? dialog = null;
        int continued = 0;
        // The setup step also captures the opened dialog, so the wait can ask for this very
        // instance to be the current one; a dialog of another type would leave null and time out.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.LeaveGameConfirmationPopup, false,
            d => (dialog = d as ExternalAppConfirmationDialog)?.Setup(() => continued++, key));
        Assert.True(_game.Host.StepUntil(() => dialog != null && QVDialogManager.Require().GetCurrentDialog() == dialog, 3000), "the dialog");
        // The empty key row expects the same text as the video key, so an empty key falls back to
        // it.
        Assert.Equal(LocalizationManager.Instance!.GetString(shown), dialog!.BodyText);
        dialog.YesButton!.Click();
        Assert.Equal(1, continued);
        Assert.True(_game.Host.StepUntil(() => dialog.IsDestroyed, 3000), "closed");
    }
}
