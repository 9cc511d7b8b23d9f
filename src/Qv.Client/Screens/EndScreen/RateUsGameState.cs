using Qv.Client.App;
using Qv.Client.Match.EndScreen;
using Qv.Client.Social;
using Qv.Client.UI;

namespace Qv.Client.Screens.EndScreen;

/// <summary>
/// The rate-us prompt as a screen of the end sequence: it opens the dialog at once and moves on when
/// the dialog closes. When no prompt is due (the win streak has not asked for one, or it was shown)
/// the screen passes unseen, so the sequence can always carry it.
/// </summary>
public sealed class RateUsGameState : GameState
{
    public override string GameStateId => "rate_us_game_state";

    public override void EnterGameState()
    {
        if (GameManager.Instance is not { showRateUsPopup: true } game || !UserStateManager.TryGetPlayer(out var player) || player.Tutorial.RateUsPopupShown)
        {
            MoveToNextGameState();
            return;
        }
        if (PlayerDataManager.Instance?.PlayerData is { } data)
            data.rateUsPopupLastSeen = player.CurrentTime.ToDateTime();
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.RateUs, false, dialog =>
        {
            if (dialog is RateUsDialog rateUs)
            {
                rateUs.Setup();
                rateUs.closeAction = OnCloseRateUsDialog;
            }
        });
    }

    public override void ExitGameState()
    {
    }

    public void OnCloseRateUsDialog() => MoveToNextGameState();
}
