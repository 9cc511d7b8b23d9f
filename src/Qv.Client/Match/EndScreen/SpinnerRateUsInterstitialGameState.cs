namespace Qv.Client.Match.EndScreen;

/// <summary>The spinner, rate-us and interstitial slot of older templates; it moves on at once.</summary>
public sealed class SpinnerRateUsInterstitialGameState : GameState
{
    public override string GameStateId => "spinner_ratu_us_insterstitial_game_state";

    public override void EnterGameState() => MoveToNextGameState();

    public override void ExitGameState()
    {
    }
}
