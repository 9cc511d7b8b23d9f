using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI;

/// <summary>An easing and a duration shared by animations.</summary>
public sealed record AnimationProfileScriptable
{
    public Curve Easing { get; init; } = Curve.EaseInOut(0f, 0f, 1f, 1f);

    public float AnimationDuration { get; init; } = 0.25f;
}

/// <summary>Opens a window panel by playing its float clip to 1 and closes it by playing it to 0 (a uniform scale by default).</summary>
public sealed class WindowController : Component
{
    public AnimationProfileScriptable _openWindowAnimationProfile = new() { Easing = Curve.FromPoints([(0f, 0f), (0.7f, 1.06f), (1f, 1f)]) };
    public AnimationProfileScriptable _closeWindowAnimationProfile = new() { Easing = Curve.Linear(0f, 0f, 1f, 1f), AnimationDuration = 0.15f };

    public float OpenDuration => _openWindowAnimationProfile.AnimationDuration;

    public void OpenWindow() => OpenWindow(null);

    public void OpenWindow(Action? onCompleteCallback)
    {
        FloatQvAnimationClip clip = Clip();
        clip.ResetAnimationClip();
        if (!Object.ActiveInHierarchy)
            Object.SetActive(true);
        clip.SetEasing(_openWindowAnimationProfile.Easing);
        clip.ResetAnimationClip();
        clip.PlayAnimation(1f, _openWindowAnimationProfile.AnimationDuration, onCompleteCallback, 0f);
    }

    public void CloseWindow() => CloseWindow(null);

    /// <summary>Plays the closing; the window stays active (callers deactivate it in their callback).</summary>
    public void CloseWindow(Action? onCompleteCallback)
    {
        FloatQvAnimationClip clip = Clip();
        clip.SetEasing(_closeWindowAnimationProfile.Easing);
        clip.ResetAnimationClip();
        clip.PlayAnimation(0f, _closeWindowAnimationProfile.AnimationDuration, onCompleteCallback, 0f);
    }

    FloatQvAnimationClip Clip() => GetComponent<FloatQvAnimationClip>() ?? Object.AddComponent<UniformScaleQvAnimationClip>();
}
