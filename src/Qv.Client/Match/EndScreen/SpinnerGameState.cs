namespace Qv.Client.Match.EndScreen;

/// <summary>
/// The reward wheel as a screen of the sequence: skipped unseen when the wheel cannot be offered,
/// otherwise open until the player closes it, which moves on.
/// </summary>
public sealed class SpinnerGameState : GameState
{
    /// <summary>The wheel this screen opens; none skips the screen.</summary>
    public IRewardWheel? _spinner;

    public override string GameStateId => "spinner_game_state";

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        if (Wheel is { } wheel)
            wheel.Object.SetActive(false);
    }

    public override void EnterGameState()
    {
        if (Wheel is not { CanActivate: true } wheel)
        {
            MoveToNextGameState();
            return;
        }
        wheel.SetupOnCloseAction(OnCloseSpinnerAction);
        wheel.Setup(_gameStateManager);
    }

    public override void ExitGameState()
    {
        // Leaving by back or a jump closes the wheel without moving on a second time.
        if (Wheel is not { } wheel || !wheel.Object.ActiveSelf)
            return;
        wheel.SetupOnCloseAction(null);
        wheel.Close();
    }

    /// <summary>The wheel's close control: on to the next screen.</summary>
    public void OnCloseSpinnerAction() => MoveToNextGameState();

    IRewardWheel? Wheel => _spinner is { IsDestroyed: false } wheel ? wheel : null;
}
