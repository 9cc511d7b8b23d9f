namespace Qv.Client.Match;

/// <summary>What <see cref="BaseScene.GameStateChanged"/> reports.</summary>
public enum GameStateEvent
{
    RoundEnded = 0,
    RoundStarted = 1,
    GameEnded = 2,
    GameStarted = 3,
}
