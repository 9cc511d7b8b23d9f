/*
 * Builds the track's mixer and prepares its clips in one pass: markers go into the mixer's label
 * table, start and end jumps become plain times, and each clip gets a display name. The mixer can
 * then resolve jumps from labels and times alone.
 */
using System.Globalization;
using Qv.Engine.Scenes;

namespace Qv.Engine.Time;

/// <summary>Markers and jumps that loop, hold or skip parts of a sequence.</summary>
public sealed class TimeMachineTrack : SequenceTrack
{
    public override Type ClipType => typeof(TimeMachineClip);

    public override Playable CreateTrackMixer(SequenceGraph graph, SceneObject go, int inputCount)
    {
        var mixer = new TimeMachineMixerBehaviour();
        Playable playable = graph.CreatePlayable(mixer, inputCount);
        // The cast throws if the track holds a clip of another type.
        foreach (TimeMachineClip clip in clips.Cast<TimeMachineClip>())
        {
            switch (clip.action)
            {
                case TimeMachineBehaviour.TimeMachineAction.Marker:
                    clip.displayName = "● " + clip.markerLabel;
                    // The first marker with a label is its target.
                    mixer.markerClips.TryAdd(clip.markerLabel, (float)clip.start);
                    break;
                case TimeMachineBehaviour.TimeMachineAction.JumpToTime:
                    clip.displayName = "↩ " + clip.timeToJumpTo.ToString(CultureInfo.InvariantCulture);
                    break;
                case TimeMachineBehaviour.TimeMachineAction.JumpToMarker:
                    clip.displayName = "↩︎  " + clip.markerToJumpTo;
                    break;
                case TimeMachineBehaviour.TimeMachineAction.JumpToClipStart:
                    // TimeMachineClip.CreatePlayable copies timeToJumpTo, so a clip's playable
                    // must be created after this to carry the new value. A clip starting at 4 gets
                    // 4, replacing any time set on it.
                    clip.timeToJumpTo = (float)clip.start;
                    clip.displayName = "↩ Start";
                    break;
                case TimeMachineBehaviour.TimeMachineAction.JumpToClipEnd:
                    clip.timeToJumpTo = (float)clip.End;
                    clip.displayName = "↩ End";
                    break;
            }
        }
        return playable;
    }
}
