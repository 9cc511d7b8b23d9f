using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Content;
using Qv.Engine;

namespace Qv.Client.Match.SuddenDeath;

using Arena = Qv.Client.Arena.Arena;

/// <summary>
/// The round's countdown to sudden death: where it starts (the match's rule, the arena's own time or the
/// game-wide time), how it runs down frame by frame, and its short restart after a head hit.
/// </summary>
public sealed class SuddenDeathCountdown
{
    /// <summary>The countdown after a head hit in an arena with rising water.</summary>
    public const float AfterRetract = 4f;

    // Without an arena nothing starts; callers only read the answer.
    static readonly List<SuddenDeathType> s_noneStarted = new();

    readonly Action<int> _tick;

    /// <param name="tick">Told the whole seconds left each time they change.</param>
    public SuddenDeathCountdown(Action<int> tick) => _tick = tick;

    /// <summary>Seconds until sudden death; below 0 once it began.</summary>
    public float Timer;

    /// <summary>The countdown has run out this round.</summary>
    public bool Activated;

    /// <summary>The mission fixed the countdown this round, so the defaults must not overwrite it.</summary>
    public bool MissionChangedTime;

    /// <summary>Runs the countdown down by <paramref name="dt"/>; the kinds of <paramref name="level"/> that started now.</summary>
    public List<SuddenDeathType> Advance(float dt, Arena? level)
    {
        int before = (int)MathF.Floor(Timer);
        Timer -= dt;
        int now = (int)MathF.Floor(Timer);
        if (now != before)
            _tick(now);
        List<SuddenDeathType> started = level?.TryActivateSuddenDeath(Timer) ?? s_noneStarted;
        if (Timer <= 0f)
            Activated = true;
        return started;
    }

    /// <summary>
    /// The countdown's start: the match's rule when it sets one (<paramref name="ruleTime"/> above 0), else the
    /// arena's own time when it sets one, else <paramref name="gameWideTime"/>. A mission's own time is kept.
    /// </summary>
    public void SetDefault(float ruleTime, Arena? level, float gameWideTime)
    {
        if (MissionChangedTime)
            return;
        if (ruleTime > 0f)
            Timer = ruleTime;
        else if (level != null && level.overrideSuddenDeathTime)
        {
            Timer = level.suddenDeathTime;
            Log.Info("Sudden death: LEVEL");
        }
        else
        {
            Timer = gameWideTime;
            Log.Info("Sudden death: GAMEMANAGER");
        }
    }

    /// <summary>The round's sudden death back to its start: the arena's water at rest and the full countdown again.</summary>
    public void Reset(float ruleTime, Arena? level, float gameWideTime)
    {
        level?.ResetSuddenDeath();
        Activated = false;
        MissionChangedTime = false;
        SetDefault(ruleTime, level, gameWideTime);
    }

    /// <summary>After a head hit: rising water goes back fast and the countdown restarts short; the saga sudden deaths retract.</summary>
    public void Retract(Arena? level, IReadOnlyList<SagaSuddenDeath> sagaSuddenDeaths)
    {
        if (level != null && Array.IndexOf(level.suddenDeathTypes, SuddenDeathType.Water) >= 0)
        {
            level.RetractSuddenDeath(true);
            Timer = AfterRetract;
        }
        for (int i = 0; i < sagaSuddenDeaths.Count; i++)
            sagaSuddenDeaths[i].Retract();
    }
}
