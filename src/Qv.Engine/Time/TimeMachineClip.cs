using Qv.Engine.Input;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>A marker, or a jump of the play head to a time, a marker, or the clip's own start or end.</summary>
public sealed class TimeMachineClip : SequenceClip
{
    public TimeMachineBehaviour template = new();
    public TimeMachineBehaviour.TimeMachineAction action;
    public TimeMachineBehaviour.Condition condition;
    public string markerToJumpTo = "";
    public string markerLabel = "";
    public float timeToJumpTo;

    public override Playable CreatePlayable(SequenceGraph graph, SceneObject owner)
    {
        TimeMachineBehaviour behaviour = template.Copy();
        behaviour.action = action;
        behaviour.condition = condition;
        behaviour.markerToJumpTo = markerToJumpTo;
        behaviour.markerLabel = markerLabel;
        behaviour.timeToJumpTo = timeToJumpTo;
        behaviour.Input = owner.World.GetSystem<InputSystem>();
        return graph.CreatePlayable(behaviour);
    }
}
