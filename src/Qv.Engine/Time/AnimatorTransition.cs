namespace Qv.Engine.Time;

/// <summary>
/// A way from one state to another: when <see cref="Trigger"/> is set, or when the clip has played
/// to its end (<see cref="ExitTime"/>), or both. <see cref="From"/> "*" leaves any state.
/// </summary>
public sealed class AnimatorTransition
{
    public string From { get; set; } = "*";
    public string To { get; set; } = "";
    public string Trigger { get; set; } = "";
    public bool ExitTime { get; set; }
}
