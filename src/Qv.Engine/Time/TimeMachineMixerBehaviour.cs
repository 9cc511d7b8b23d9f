/*
 * Scans the track's inputs each frame in index order and lets the first active jump clip that
 * fires move the play head, then stops scanning. TimeMachineTrack fills markerClips when it builds
 * the mixer, and OnPlayableCreate takes the player from the graph. One latch, conditionTriggered,
 * is shared by all the inputs, so a press handled by one clip also affects the others.
 */
namespace Qv.Engine.Time;

/// <summary>
/// Moves the sequence player's play head when an active jump clip's condition holds: every frame for
/// <see cref="TimeMachineBehaviour.Condition.Always"/> (a loop or a hold), once per press for
/// <see cref="TimeMachineBehaviour.Condition.OnClick"/>.
/// </summary>
public sealed class TimeMachineMixerBehaviour : PlayableBehaviour
{
    public Dictionary<string, float> markerClips = new(StringComparer.Ordinal);
    public SequencePlayer? director;
    /// <summary>
    /// Set by a press that jumped; cleared when an active OnClick clip sees the pointer up, or by
    /// an active Never clip.
    /// </summary>
    public bool conditionTriggered;

    public override void OnPlayableCreate(Playable playable) => director = playable.Graph.Resolver;

    public override void ProcessFrame(Playable playable, object? playerData)
    {
        for (int i = 0; i < playable.InputCount; i++)
        {
            if (playable.GetInputWeight(i) <= 0f
                || playable.GetInput(i).GetBehaviour<TimeMachineBehaviour>() is not { } clip
                || clip.action == TimeMachineBehaviour.TimeMachineAction.Marker)
                continue;
            bool jump = false;
            switch (clip.condition)
            {
                case TimeMachineBehaviour.Condition.OnClick:
                    if (clip.ConditionMet())
                    {
                        // A held press stays true frame after frame, so only its first frame
                        // jumps; the latch blocks the rest until release.
                        if (!conditionTriggered)
                        {
                            conditionTriggered = true;
                            jump = true;
                        }
                    }
                    else if (conditionTriggered)
                    {
                        ResetTrigger();
                    }
                    break;
                case TimeMachineBehaviour.Condition.Always:
                    // While a press is still latched, an Always clip does not jump.
                    jump = !conditionTriggered;
                    break;
                case TimeMachineBehaviour.Condition.Never:
                    if (conditionTriggered)
                        ResetTrigger();
                    break;
            }
            if (jump && Jump(clip))
                return;
        }
    }

    void ResetTrigger()
    {
        conditionTriggered = false;
        Log.Info("TimeMachine - Condition triggered reset!");
    }

    bool Jump(TimeMachineBehaviour clip)
    {
        Log.Info("TimeMachine - ConditionMet!");
        switch (clip.action)
        {
            // An unknown label leaves the play head alone, yet still returns true, so later inputs
            // are not looked at this frame.
            case TimeMachineBehaviour.TimeMachineAction.JumpToMarker:
                // A marker of another track, or none, is no target.
                if (!markerClips.TryGetValue(clip.markerToJumpTo, out float marker))
                    return true;
                JumpToTime(marker);
                return true;
            // Start and end jumps land here too, since the track has already turned them into
            // timeToJumpTo.
            default:
                JumpToTime(clip.timeToJumpTo);
                return true;
        }
    }

    public void JumpToTime(float time)
    {
        if (director != null)
            director.time = time;
    }
}
