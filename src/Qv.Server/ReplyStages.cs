using System.Diagnostics;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// Where one watched player's frames spend their time in a server: read off the socket, handled in
/// the session's turn, saved, the commit that carries the save begun and ended, acknowledged, and
/// the acknowledgement written to the socket (Stopwatch timestamps, in the order noted). The load
/// benchmark sets one on a server to see where a reply waits; a server without one notes nothing.
/// </summary>
public sealed class ReplyStages(EntityId watched)
{
    public enum Stage
    {
        Read,
        Turn,
        Saved,
        CommitStarted,
        CommitEnded,
        Acknowledged,
        Written,
    }

    // The socket's reader and writer note from their own threads: the time is taken under the
    // lock so that the order noted is the order in time.
    private readonly Lock _gate = new();
    private readonly List<(Stage Stage, long At)> _noted = [];

    public EntityId Watched { get; } = watched;

    /// <summary>What was noted so far, oldest first.</summary>
    public IReadOnlyList<(Stage Stage, long At)> Noted
    {
        get
        {
            lock (_gate)
                return _noted.ToArray();
        }
    }

    public void Note(EntityId player, Stage stage)
    {
        if (player == Watched)
            Note(stage);
    }

    public void Note(Stage stage)
    {
        lock (_gate)
            _noted.Add((stage, Stopwatch.GetTimestamp()));
    }
}
