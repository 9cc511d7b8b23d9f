using Qv.Client.Audio;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Screens.MainMenu;

/// <summary>The drop-down of social buttons under the main screen's cog: the cog slides it out and back.</summary>
public sealed class MenuSlider : Component
{
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";
    public const string CogSound = "CogWheel";

    public SceneObject? facebookButton;
    public SceneObject? everyplayButton;
    public SceneObject? MoreGamesButton;
    public Animator? _myAnimator;
    bool _visible;

    public bool Visible => _visible;

    protected override void Start() => _myAnimator ??= GetComponent<Animator>();

    /// <summary>Bound to the cog: slides the buttons out when hidden, back when shown, with the cog's sound.</summary>
    public void Toggle()
    {
        _myAnimator ??= GetComponent<Animator>();
        _myAnimator?.SetTrigger(_visible ? HideTrigger : ShowTrigger);
        _visible = !_visible;
        AudioManager.Instance?.FXPlayOneShot(CogSound, playInMenu: true);
    }
}
