/*
 * Labels each multiplier clip with its factor and creates the one mixer that works out the speed
 * from the clips' weights during playback.
 */
using System.Globalization;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>Changes the playback speed of the whole sequence while its clips run.</summary>
public sealed class TimeMultiplierTrack : SequenceTrack
{
    public override Type ClipType => typeof(TimeMultiplierClip);

    public override Playable CreateTrackMixer(SequenceGraph graph, SceneObject go, int inputCount)
    {
        // The invariant culture writes 1.5 as "x1.5" under any system locale.
        foreach (TimeMultiplierClip clip in clips.Cast<TimeMultiplierClip>())
            clip.displayName = "x" + clip.timeMultiplier.ToString(CultureInfo.InvariantCulture);
        return graph.CreatePlayable(new TimeMultiplierMixerBehaviour(), inputCount);
    }
}
