using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// The heads hit to death this frame, by side, and the kill streaks they make. The scene records
/// each hit as it happens; its mode reads the frame's hits once, then the scene clears them.
/// </summary>
public sealed class HeadHits
{
    /// <summary>A head of side 1 (odd player numbers) was hit this frame.</summary>
    public bool Side1Hit;

    /// <summary>A head of side 2 (even player numbers) was hit this frame.</summary>
    public bool Side2Hit;

    /// <summary>The computer-driven heads hit this frame, in the order they were hit.</summary>
    public readonly List<SceneObject> AiHeads = new();

    /// <summary>The last head of each side hit; kept across frames for the modes that remove its car.</summary>
    public SceneObject? Side1Head;
    public SceneObject? Side2Head;

    public int KillStreak;
    public float PreviousKill;

    /// <summary>Game seconds within which a hit adds to the streak rather than starting a new one.</summary>
    public float StreakTimeLimit = 3f;
    public int MassKill;
    public float PreviousMassKill;
    public float MassKillTimeLimit = 1f;

    /// <summary>Records the head of <paramref name="player"/>'s car hit at game time <paramref name="now"/>.</summary>
    public void Record(int player, bool ai, SceneObject head, float now)
    {
        // Odd players are one side, even players the other.
        int side = player % 2;
        if (side == 1)
            Side1Hit = true;
        else if (side == 0)
            Side2Hit = true;
        if (ai)
            AiHeads.Add(head);
        if (side == 1)
            Side1Head = head;
        else
            Side2Head = head;
        if (KillStreak == 0 || now < PreviousKill + StreakTimeLimit)
            KillStreak++;
        else
            KillStreak = 1;
        PreviousKill = now;
        if (MassKill == 0 || now < PreviousMassKill + MassKillTimeLimit)
            MassKill++;
        else
            MassKill = 1;
        PreviousMassKill = now;
    }

    /// <summary>Forgets this frame's hits once the mode has scored them; the last heads stay.</summary>
    public void ClearFrame()
    {
        Side1Hit = false;
        Side2Hit = false;
        AiHeads.Clear();
    }

    /// <summary>A new round starts its streaks from nothing.</summary>
    public void ResetStreaks()
    {
        KillStreak = 0;
        MassKill = 0;
    }
}
