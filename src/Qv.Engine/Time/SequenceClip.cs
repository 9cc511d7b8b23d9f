using System.Text.Json.Serialization;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>
/// A span of a track: where it starts, how long it lasts, and how its weight fades in and out. A
/// blending clip also cross-fades with the clips of its track that it overlaps.
/// </summary>
public abstract class SequenceClip
{
    public double start;
    public double duration = 1.0;
    public double easeIn;
    public double easeOut;
    public string displayName = "";

    // Set when the graph is built from the overlaps of blending clips.
    [JsonIgnore]
    internal double BlendIn;
    [JsonIgnore]
    internal double BlendOut;

    public double End => start + duration;

    [JsonIgnore]
    public virtual ClipCaps clipCaps => ClipCaps.None;

    /// <summary>The clip's node, its behaviour filled from the clip.</summary>
    public virtual Playable CreatePlayable(SequenceGraph graph, SceneObject owner) => graph.CreatePlayable(new PlayableBehaviour());

    /// <summary>The weight at sequence time <paramref name="time"/>: 0 outside the clip, ramps over the fades.</summary>
    public float WeightAt(double time)
    {
        if (time < start || time >= End)
            return 0f;
        double fadeIn = Math.Max(easeIn, BlendIn);
        double fadeOut = Math.Max(easeOut, BlendOut);
        double w = 1.0;
        if (fadeIn > 0.0)
            w = Math.Min(w, (time - start) / fadeIn);
        if (fadeOut > 0.0)
            w = Math.Min(w, (End - time) / fadeOut);
        return (float)Math.Clamp(w, 0.0, 1.0);
    }
}
