using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI;

/// <summary>A set of animations that plays together and tells when all of them ended.</summary>
public abstract class IQvAnimationSequence : Component
{
    public abstract void PlayAnimationSequence();

    public abstract void CompleteAnimationSequence();

    public abstract IEnumerator GetPlayAnimationSequenceRoutine(float delay, Action? onCompleteCallback);
}

/// <summary>Float clips played in parallel, each to its own end value with its own duration, delay and easing.</summary>
public sealed class FloatQvAnimationSequence : IQvAnimationSequence
{
    [Serializable]
    public sealed class AnimationEntry
    {
        public float _endValue;
        public float _duration;
        public float _delay;
        public Curve? _easing;
        public FloatQvAnimationClip? _clip;

        public AnimationEntry()
        {
        }

        public AnimationEntry(float endValue, float duration, FloatQvAnimationClip clip, float delay, Curve? easing)
        {
            _endValue = endValue;
            _duration = duration;
            _clip = clip;
            _delay = delay;
            _easing = easing;
        }

        public float EndValue => _endValue;
        public float Duration => _duration;
        public float Delay => _delay;
        public Curve? Easing => _easing;
        public FloatQvAnimationClip Clip => _clip ?? throw new InvalidOperationException("#FloatQvAnimationSequence - An entry names no clip");
    }

    public string _animationSequenceName = "";
    public List<AnimationEntry> _animationClips = [];

    public string AnimationSequenceName => _animationSequenceName;

    public override void PlayAnimationSequence() => PlayAnimationSequence(null, 0f);

    /// <summary>Starts every entry this frame; the callback runs once per entry as each ends.</summary>
    public void PlayAnimationSequence(Action? onCompleteCallback, float sequenceDelay)
    {
        foreach (AnimationEntry entry in _animationClips)
        {
            if (entry.Easing is { } easing)
                entry.Clip.SetEasing(easing);
            entry.Clip.PlayAnimation(entry.EndValue, entry.Duration, onCompleteCallback, entry.Delay + sequenceDelay);
        }
    }

    public override void CompleteAnimationSequence()
    {
        foreach (AnimationEntry entry in _animationClips)
            entry.Clip.CompleteAnimation();
    }

    public override IEnumerator GetPlayAnimationSequenceRoutine(float delay, Action? onCompleteCallback)
    {
        foreach (AnimationEntry entry in _animationClips)
            entry.Clip.ResetAnimationClip();
        int ended = 0;
        PlayAnimationSequence(() => ended++, delay);
        while (ended < _animationClips.Count)
            yield return null;
        onCompleteCallback?.Invoke();
    }
}
