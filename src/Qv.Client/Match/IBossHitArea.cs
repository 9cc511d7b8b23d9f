using System.Numerics;

namespace Qv.Client.Match;

/// <summary>A boss's part that takes hits (the timed survival nemesis): the match's development hit reaches it through this.</summary>
public interface IBossHitArea
{
    /// <summary>One hit at a world point, as a player's car would land it.</summary>
    void TakeHit(Vector2 point);
}
