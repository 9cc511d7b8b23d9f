using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Characters;

/// <summary>
/// The speech bubble of the story characters: grows and shrinks, writes each line with its label's
/// typing effect (taps are ignored meanwhile), shows the continue mark while more lines wait, and
/// turns each accepted tap on its button into <see cref="OnBubbleOnClick"/>.
/// </summary>
public sealed class SpeechBubbleController : Component
{
    public delegate void DoOnBubbleOnclick();

    public SceneObject? _bubbleGO;
    public UIRichText? _textLabel;
    public SceneObject? _continueMark;
    public LabelGlyphAnimator? _animator;
    public Curve _bubbleEasing = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public float _animationDuration = 0.25f;

    Action? _onclick;
    Button? _button;

    /// <summary>Raised on each accepted tap; never empty, so raising it never fails.</summary>
    public event DoOnBubbleOnclick OnBubbleOnClick = static () => { };

    protected override void OnCreate()
    {
        _onclick = () => OnBubbleOnClick();
        _button = Object.GetComponent<Button>();
        if (_textLabel is not null)
            _textLabel.Text = "";
        _continueMark?.SetActive(false);
        HideBubble(false);
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    public bool IsBubbleVisible() => _bubbleGO is { ActiveInHierarchy: true };

    public void ShowBubble(bool animate, Action? onCompleteCallback = null)
    {
        if (_bubbleGO is null)
        {
            onCompleteCallback?.Invoke();
            return;
        }
        _bubbleGO.Transform.LocalScale = animate ? Vector2.Zero : Vector2.One;
        _bubbleGO.SetActive(true);
        if (animate)
            StartRoutine(ScaleRoutine(Vector2.One, onCompleteCallback));
        else
            onCompleteCallback?.Invoke();
    }

    public void HideBubble(bool animate, Action? onCompleteCallback = null)
    {
        if (animate && _bubbleGO is not null)
        {
            StartRoutine(ScaleRoutine(Vector2.Zero, () =>
            {
                onCompleteCallback?.Invoke();
                SwitchOff();
            }));
            return;
        }
        if (_bubbleGO is not null)
            _bubbleGO.Transform.LocalScale = Vector2.Zero;
        SwitchOff();
        onCompleteCallback?.Invoke();
    }

    /// <summary>Shrinks the bubble, clears its text and switches it off, then runs the callback.</summary>
    public IEnumerator GetHideBubbleRoutine(Action? onCompleteCallback) => ScaleRoutine(Vector2.Zero, () =>
    {
        if (_textLabel is not null)
            _textLabel.Text = "";
        SwitchOff();
        onCompleteCallback?.Invoke();
    });

    /// <summary>Switches the bubble on at scale 0 now; the routine grows it.</summary>
    public IEnumerator GetShowBubbleRoutine(Action? onCompleteCallback)
    {
        if (_bubbleGO is not null)
        {
            _bubbleGO.Transform.LocalScale = Vector2.Zero;
            _bubbleGO.SetActive(true);
        }
        return ScaleRoutine(Vector2.One, onCompleteCallback);
    }

    /// <summary>Writes a line: as it stands at once, or typed in (growing the bubble first when hidden).</summary>
    public void SetBubbleText(string text, bool animate)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_textLabel is null || !animate)
        {
            if (HoldsTaps)
                HoldTaps(false);
            if (_textLabel is not null)
                _textLabel.Text = text;
            return;
        }
        _textLabel.Text = "";
        // Growing in counts as writing: the line takes taps once it is all there.
        Listen(false);
        if (IsBubbleVisible())
            StartRoutine(Writer(text));
        else
            ShowBubble(true, () => StartRoutine(Writer(text)));
    }

    SceneObject? _tapGuard;

    /// <summary>
    /// While held, the bubble's place takes taps and does nothing with them, shown or not: a character
    /// handing over to another has no bubble for a moment, and a tap meant for it must not reach the
    /// button that stands beneath. The next line, once written, lets go.
    /// </summary>
    public void HoldTaps(bool hold)
    {
        if (hold && _tapGuard is null)
        {
            _tapGuard = Object.World.CreateObject("TapGuard", Transform);
            _tapGuard.AddComponent<RectLayout>().Stretch();
            _tapGuard.AddComponent<UIImage>().Color = Qv.Engine.Rendering.Color.Clear;
            _tapGuard.Transform.SetAsFirstSibling();
        }
        _tapGuard?.SetActive(hold);
        Listen(!hold);
    }

    public bool HoldsTaps => _tapGuard is { ActiveSelf: true };

    public void SetBubbleSize(Vector2 sizeDelta)
    {
        if (Object.GetComponent<RectLayout>() is { } rect)
            rect.SizeDelta = sizeDelta;
    }

    /// <summary>Shows <paramref name="text"/> with every character from <paramref name="index"/> on transparent.</summary>
    public void SetTextVisibility(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_textLabel is null || index < 0 || index >= text.Length)
            return;
        _textLabel.Text = text.Insert(index, "<color=#ffffff00>") + "</color>";
    }

    IEnumerator Writer(string text)
    {
        _continueMark?.SetActive(false);
        Listen(false);
        _textLabel!.Text = DialogueMarkup.ForDisplay(text);
        if (_animator is not null)
            yield return _animator.AnimateAppear(false);
        if (!text.Contains(DialogueMarkup.End, StringComparison.Ordinal))
            _continueMark?.SetActive(true);
        _tapGuard?.SetActive(false);
        Listen(true);
    }

    IEnumerator ScaleRoutine(Vector2 to, Action? onComplete)
    {
        if (_bubbleGO is null)
        {
            onComplete?.Invoke();
            yield break;
        }
        Transform bubble = _bubbleGO.Transform;
        bool done = false;
        Tween.Vector(this, bubble.LocalScale, to, _animationDuration, s => bubble.LocalScale = s, _bubbleEasing,
            onComplete: () => done = true);
        while (!done)
            yield return null;
        onComplete?.Invoke();
    }

    void SwitchOff()
    {
        _bubbleGO?.SetActive(false);
        _continueMark?.SetActive(false);
    }

    // Removed before it is added, so the listener is never there twice.
    void Listen(bool on)
    {
        _button ??= Object.GetComponent<Button>();
        if (_button is null || _onclick is null)
            return;
        _button.Clicked -= _onclick;
        if (on)
            _button.Clicked += _onclick;
    }
}
