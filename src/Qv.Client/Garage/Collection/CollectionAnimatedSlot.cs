using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Garage.Collection;

/// <summary>One picture of an animated slot and how long it stays, in game seconds.</summary>
public sealed record TimedFrame(Sprite frame, float time);

/// <summary>A slot picture that runs through its frames while it shows, from the first again after the last.</summary>
public sealed class CollectionAnimatedSlot : Component
{
    public TimedFrame[] animationFrames = [];
    Routine? _animationRoutine;

    /// <summary>The frame shown now; -1 before the first.</summary>
    public int CurrentFrame { get; private set; } = -1;

    protected override void OnEnable()
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = animationFrames.Length > 0 ? StartRoutine(Animate()) : null;
    }

    protected override void OnDisable()
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = null;
    }

    IEnumerator Animate()
    {
        UIImage? image = GetComponent<UIImage>();
        while (true)
        {
            for (int i = 0; i < animationFrames.Length; i++)
            {
                CurrentFrame = i;
                if (image != null)
                    image.Sprite = animationFrames[i].frame;
                // A frame of no time still yields, so a bad table cannot spin a frame forever.
                if (animationFrames[i].time > 0f)
                    yield return Wait.Seconds(animationFrames[i].time);
                else
                    yield return null;
            }
        }
    }
}
