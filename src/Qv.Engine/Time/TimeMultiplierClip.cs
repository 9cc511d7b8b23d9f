using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>A span that plays the whole sequence at <see cref="timeMultiplier"/> times its speed; overlapping clips cross-fade.</summary>
public sealed class TimeMultiplierClip : SequenceClip
{
    public TimeMultiplierBehaviour template = new();
    public float timeMultiplier = 1f;

    public override ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(SequenceGraph graph, SceneObject owner)
    {
        TimeMultiplierBehaviour behaviour = template.Copy();
        behaviour.timeMultiplier = timeMultiplier;
        return graph.CreatePlayable(behaviour);
    }
}
