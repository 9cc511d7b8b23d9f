/*
 * The first click arms the button: it swaps in the active sprites and text and starts a countdown.
 * Update runs the countdown down and then restores the inactive look, while a click that arrives
 * before that goes to GameUI as a back action.
 */
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>
/// A quit button that leaves the match only on a second press within <see cref="activeDuration"/>
/// seconds of real time, so a stray tap does not end it; it also works while the game is paused.
/// </summary>
public sealed class MultiplayerQuitButton : Component
{
    [Dependency(Optional = true)] LocalizationManager? _texts = null;

    public Sprite? quitInactiveUp;
    public Sprite? quitInactiveDown;
    public Sprite? quitActiveUp;
    public Sprite? quitActiveDown;
    public UIText? quitText;
    public UIImage? targetImage;
    public float activeDuration = 2f;

    bool _isActivated;
    float _timer;
    Button? _button;

    public bool IsActivated => _isActivated;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button != null)
            _button.Clicked += OnClick;
    }

    protected override void OnDestroy()
    {
        if (_button != null)
            _button.Clicked -= OnClick;
    }

    protected override void Start() => Show(quitInactiveUp, quitInactiveDown, "");

    public void OnClick()
    {
        if (_isActivated)
        {
            // The button stays armed after this call; only the countdown in Update disarms it.
            World.FindComponent<GameUI>()?.OnClickBack();
            return;
        }
        Show(quitActiveUp, quitActiveDown, _texts?.GetString("quit") ?? "quit");
        _timer = activeDuration;
        _isActivated = true;
    }

    protected override void Update()
    {
        if (!_isActivated)
            return;
        // Tested before subtracting, so disarming comes one update after the timer reaches zero:
        // with 2 seconds and frames of 0.5, four updates count down and the fifth disarms.
        if (_timer <= 0f)
        {
            Show(quitInactiveUp, quitInactiveDown, "");
            _isActivated = false;
        }
        else
        {
            _timer -= World.Clock.UnscaledDeltaTime;
        }
    }

    void Show(Sprite? up, Sprite? down, string text)
    {
        if (targetImage != null)
            targetImage.Sprite = up;
        // The with expression replaces the pressed sprite alone and keeps the other pressed
        // settings.
        if (_button != null)
            _button.Pressed = _button.Pressed with { Sprite = down };
        if (quitText != null)
            quitText.Text = text;
    }
}
