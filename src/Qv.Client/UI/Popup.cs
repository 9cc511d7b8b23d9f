using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// A legacy popup filled by <see cref="Init"/>: title, description, three extra texts, an image and
/// two buttons with their callbacks, optionally shown for a limited time. Hiding it (a button, the
/// back key, its time limit) dismisses it, and its handler destroys it.
/// </summary>
public class Popup : PopupBase
{
    public delegate void BtnDelegate();

    public bool useScaleAnimation;
    public SceneObject? titleObj;
    public SceneObject? descriptionObj;
    public SceneObject? extraText1;
    public SceneObject? extraText2;
    public SceneObject? extraText3;
    public SceneObject? imageObj;
    public SceneObject? button1Obj;
    public SceneObject? button2Obj;
    public SceneObject? content;
    public Curve? scaleCurve;
    public float scaleSpeed = 1f;
    public bool scaleImage = true;

    float _timer;
    string _title = "";
    string _description = "";
    string _extraText1 = "";
    string _extraText2 = "";
    string _extraText3 = "";
    Sprite? _sprite;
    Vector2 _imageScale = Vector2.One;
    float _timeToShow;
    bool _timedPopup;
    BtnDelegate? _btn1Delegate;
    BtnDelegate? _btn2Delegate;
    Action? _btn1Listener;
    Action? _btn2Listener;
    bool _initialized;

    public bool IsInitialized => _initialized;

    /// <summary>Fills the popup; "" for unused texts, null for an unused image or button, -1 for no time limit.</summary>
    public void Init(string title, string description, string extraText1, string extraText2, string extraText3,
        Sprite? image, Vector2 imageScale, BtnDelegate? btn1Del, BtnDelegate? btn2Del, float timeToShow)
    {
        _title = title;
        _description = description;
        _extraText1 = extraText1;
        _extraText2 = extraText2;
        _extraText3 = extraText3;
        _sprite = image;
        _imageScale = imageScale == Vector2.Zero ? Vector2.One : imageScale;
        _btn1Delegate = btn1Del;
        _btn2Delegate = btn2Del;
        _timeToShow = timeToShow;
        _initialized = true;
    }

    /// <summary>A timed popup cannot be hidden; it ends with its time limit.</summary>
    public override void Hide()
    {
        if (!_timedPopup)
            Object.SetActive(false);
    }

    public void OnButton1Click() => _btn1Delegate?.Invoke();

    /// <summary>Gives a button the picture <paramref name="up"/> and, while pressed, <paramref name="down"/>; its other looks stay.</summary>
    public static void SetButtonImage(SceneObject buttonObj, Sprite? up, Sprite? down)
    {
        ArgumentNullException.ThrowIfNull(buttonObj);
        if (buttonObj.GetComponent<Button>() is not { } button)
            return;
        button.Pressed = button.Pressed with { Sprite = down };
        button.Normal = button.Normal with { Sprite = up };
    }

    public void OnButton2Click() => _btn2Delegate?.Invoke();

    /// <summary>Gives the second button a new action while the popup is up (a popup authored with its own texts).</summary>
    public void SetButton2(BtnDelegate action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Unlisten(button2Obj, _btn2Listener);
        _btn2Delegate = action;
        _btn2Listener = Listen(button2Obj, action);
        button2Obj?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (!_initialized)
            return;
        Transform.LocalPosition = Vector2.Zero;
        Transform.LocalScale = Vector2.One;
        SetText(titleObj, _title);
        SetText(descriptionObj, _description);
        SetText(extraText1, _extraText1);
        SetText(extraText2, _extraText2);
        SetText(extraText3, _extraText3);
        if (imageObj?.GetComponent<UIImage>() is { } image)
        {
            if (_sprite is not null)
                image.Sprite = _sprite;
            if (scaleImage && image.Sprite is { } sprite && image.GetComponent<RectLayout>() is { } rect)
                rect.SizeDelta = sprite.Size * _imageScale;
            // An empty picture frame is not shown.
            imageObj.SetActive(image.Sprite is not null);
        }
        // A button with nothing to do is not shown.
        button1Obj?.SetActive(_btn1Delegate is not null);
        button2Obj?.SetActive(_btn2Delegate is not null);
        _btn1Listener = Listen(button1Obj, _btn1Delegate);
        _btn2Listener = Listen(button2Obj, _btn2Delegate);
        if (_timeToShow > 0f)
        {
            _timedPopup = true;
            CallLater(TimeUp, _timeToShow);
        }
        _timer = 0f;
    }

    protected override void LateUpdate()
    {
        if (!_initialized)
            return;
        if (useScaleAnimation && content is not null && scaleCurve is not null)
        {
            _timer += Clock.DeltaTime * scaleSpeed;
            float v = scaleCurve.Evaluate(_timer);
            content.Transform.LocalScale = new Vector2(v, v);
        }
        // After the back-key stack's own turn this frame, so a popup closed by the key leaves the key spent.
        if (World.GetSystem<InputSystem>() is { BackKeyDown: true })
            Hide();
    }

    protected override void OnDisable()
    {
        // A second button set on an uninitialised popup is let go as well.
        Unlisten(button1Obj, _btn1Listener);
        Unlisten(button2Obj, _btn2Listener);
        _btn1Delegate = _btn2Delegate = null;
        _btn1Listener = _btn2Listener = null;
        if (!_initialized)
            return;
        ReportDismissed();
        _title = _description = _extraText1 = _extraText2 = _extraText3 = "";
        _sprite = null;
        _initialized = false;
        _timedPopup = false;
    }

    void TimeUp()
    {
        _timedPopup = false;
        Object.SetActive(false);
    }

    // A rich label shows the currency icon tags of prices; it gets the currency icons unless it has its own.
    static void SetText(SceneObject? target, string text)
    {
        if (target?.GetComponent<UIText>() is { } label)
            label.Text = text;
        else if (target?.GetComponent<UIRichText>() is { } rich)
        {
            rich.SpriteAtlas ??= ResourceManagerMono.Instance?.GetCurrencySpriteAtlas();
            rich.Text = text;
        }
    }

    static Action? Listen(SceneObject? buttonObj, BtnDelegate? callback)
    {
        if (callback is null || buttonObj?.GetComponent<Button>() is not { } button)
            return null;
        Action listener = () => callback();
        button.Clicked += listener;
        return listener;
    }

    static void Unlisten(SceneObject? buttonObj, Action? listener)
    {
        if (listener is not null && buttonObj?.GetComponent<Button>() is { } button)
            button.Clicked -= listener;
    }
}
