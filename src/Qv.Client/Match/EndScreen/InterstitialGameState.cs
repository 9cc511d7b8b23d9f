namespace Qv.Client.Match.EndScreen;

/// <summary>The place in the sequence where an interstitial advertisement would show; it moves on at once.</summary>
public sealed class InterstitialGameState : GameState
{
    public override string GameStateId => "interstitial_game_state";

    public override void EnterGameState() => MoveToNextGameState();

    public override void ExitGameState()
    {
    }
}
