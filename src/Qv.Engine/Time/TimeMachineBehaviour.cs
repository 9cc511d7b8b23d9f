using Qv.Engine.Input;

namespace Qv.Engine.Time;

/// <summary>The data of one time-machine clip in the playback graph.</summary>
public class TimeMachineBehaviour : PlayableBehaviour
{
    public enum TimeMachineAction
    {
        Marker = 0,
        JumpToTime = 1,
        JumpToMarker = 2,
        JumpToClipStart = 3,
        JumpToClipEnd = 4,
    }

    public enum Condition
    {
        Always = 0,
        OnClick = 1,
        Never = 2,
    }

    public TimeMachineAction action;
    public Condition condition;
    public string markerToJumpTo = "";
    public string markerLabel = "";
    public float timeToJumpTo;

    internal InputSystem? Input;

    /// <summary>True for <see cref="Condition.Always"/>; for <see cref="Condition.OnClick"/> while the screen is pressed.</summary>
    public bool ConditionMet() => condition switch
    {
        Condition.Always => true,
        Condition.OnClick => Input?.IsPointerHeld == true,
        _ => false,
    };

    internal TimeMachineBehaviour Copy() => (TimeMachineBehaviour)MemberwiseClone();
}
