using System.Numerics;
using Qv.Client.Content;

namespace Qv.Client.Arena;

/// <summary>One hazard that an arena brings in when a round's sudden-death countdown runs out.</summary>
public interface ISuddenDeath
{
    /// <summary>Starts (or resumes) the hazard.</summary>
    void Invoke();

    /// <summary>Takes the hazard back, slowly or fast.</summary>
    void Retract(bool fastRetract);

    /// <summary>Freezes the hazard where it is.</summary>
    void Stop();

    /// <summary>Puts the hazard back to idle and removes what it created.</summary>
    void Reset();

    /// <summary>The given positions that the hazard leaves free for spawning, in order.</summary>
    List<Vector2> GetFreeSpawnPositions(List<Vector2> positions);

    SuddenDeathType GetSuddenDeathType();

    /// <summary>Factor on how fast the hazard comes in; 1 as authored.</summary>
    float SpeedMultiplier { get; set; }
}
