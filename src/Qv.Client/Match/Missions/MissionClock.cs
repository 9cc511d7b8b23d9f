namespace Qv.Client.Match.Missions;

/// <summary>
/// A mission's clock: whether the mission is won or lost by time, and the game time at which it runs out.
/// The match advances the game time; this tells it when the whole seconds left change and when time is up.
/// </summary>
public sealed class MissionClock
{
    readonly Action<int> _tick;

    /// <param name="tick">Told the whole seconds left each time they change.</param>
    public MissionClock(Action<int> tick) => _tick = tick;

    /// <summary>The mission ends when its clock runs out.</summary>
    public bool Enabled;

    /// <summary>The game time at which the clock runs out.</summary>
    public float EndTime;

    /// <summary>Sets the clock for a round of a mission won (or lost) at <paramref name="winTime"/> seconds.</summary>
    public void Start(bool winByTime, float winTime)
    {
        Enabled = winByTime;
        EndTime = winTime;
        if (winByTime)
            _tick((int)winTime);
    }

    /// <summary>Moves the end of the clock by <paramref name="seconds"/> (a time pickup).</summary>
    public void AddTime(float seconds) => EndTime += seconds;

    /// <summary>The game time went from <paramref name="before"/> to <paramref name="now"/>; true when the clock has run out.</summary>
    public bool Advance(float before, float now)
    {
        if (!Enabled)
            return false;
        int was = (int)MathF.Floor(EndTime - before);
        int left = (int)MathF.Floor(EndTime - now);
        if (left != was)
            _tick(left);
        return left <= 0;
    }
}
