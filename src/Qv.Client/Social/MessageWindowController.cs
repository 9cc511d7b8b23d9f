using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social;

/// <summary>A short message of the profile screens: the text, then its window's value clip played once through its profile.</summary>
public sealed class MessageWindowController : Component
{
    public AnimationProfileScriptable _animationProfile = new();
    public UIText? _msgLabel;

    public string Message => _msgLabel?.Text ?? "";

    public void ShowMessage(string msg, Action? onCompleteCallback)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (_msgLabel != null)
            _msgLabel.Text = msg;
        if (GetComponent<FloatQvAnimationClip>() is not { } clip)
        {
            onCompleteCallback?.Invoke();
            return;
        }
        clip.SetEasing(_animationProfile.Easing);
        clip.ResetAnimationClip();
        clip.PlayAnimation(1f, _animationProfile.AnimationDuration, onCompleteCallback, 0f);
    }
}
