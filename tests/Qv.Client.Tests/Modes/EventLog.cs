using Qv.Client.Match;

namespace Qv.Client.Tests.Modes;

/// <summary>Records the match scene's score and state events as short texts, in order.</summary>
sealed class EventLog : IDisposable
{
    public readonly List<string> Entries = new();

    public EventLog()
    {
        BaseScene.PlayerScored += Scored;
        BaseScene.GameStateChanged += Changed;
    }

    void Scored(int player, int score, bool won) => Entries.Add($"P{player}:{score}{(won ? " won" : "")}");

    void Changed(GameStateEvent e) => Entries.Add(e.ToString());

    public void Dispose()
    {
        BaseScene.PlayerScored -= Scored;
        BaseScene.GameStateChanged -= Changed;
    }
}
