/*
 * Components that change how buttons, images and bars look, through sprites, tints, scale or fill
 * amount. Most work alone on their own object and are driven by a caller, by clicks and presses,
 * or by being enabled. ImageMenuTinter instead listens to the static OnMenuLoaded event of
 * AsyncMenuHandler and must detach from it again. ImageCyclerBase owns the timing loop, while
 * ContentImageCycler and RandomThumbnail supply the item count, the picture and the tint, and
 * restart the loop when their items change. Where a routine animates a value that a newer one may
 * take over, its handle is kept so that the old one is stopped first.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using EngineButtonState = Qv.Engine.UI.ButtonState;
using Gradient = Qv.Engine.Time.Gradient;

namespace Qv.Client.UI;

/// <summary>Switches a button between sprite styles (its image's picture and the pictures of its other states).</summary>
public sealed class ButtonImageSwapper : Component
{
    public sealed class ButtonStyle
    {
        public Sprite? normalSprite;
        public Sprite? highlightedSprite;
        public Sprite? pressedSprite;
        public Sprite? disabledSprite;
    }

    public Button? _button;
    public List<ButtonStyle> _buttonStyles = [];

    /// <summary>
    /// An index outside the list is logged and changes nothing; without a button the call ends
    /// silently.
    /// </summary>
    public void Swap(int styleIndex)
    {
        if (styleIndex < 0 || styleIndex >= _buttonStyles.Count)
        {
            Log.Warning($"#ButtonImageSwapper - StyleIndex {styleIndex} is out of range!");
            return;
        }
        if (_button is null)
            return;
        ButtonStyle style = _buttonStyles[styleIndex];
        // The copy made by "with" replaces the sprite alone, so the look's other values survive
        // the swap.
        _button.Normal = _button.Normal with { Sprite = style.normalSprite };
        _button.Highlighted = _button.Highlighted with { Sprite = style.highlightedSprite };
        _button.Pressed = _button.Pressed with { Sprite = style.pressedSprite };
        _button.Disabled = _button.Disabled with { Sprite = style.disabledSprite };
        // The button's target image is preferred, then an image on the button's own object;
        // without either, only the state looks change.
        if ((_button.TargetImage ?? _button.GetComponent<UIImage>()) is { } image)
            image.Sprite = style.normalSprite;
    }
}

/// <summary>Switches a button between "available" and "not available" looks: its pictures and its texts' colour.</summary>
public sealed class ButtonState : Component
{
    public enum ButtonStateID
    {
        Available = 0,
        NotAvailable = 1,
    }

    public sealed class ButtonStateSet
    {
        public ButtonStateID buttonStateID;
        public Color textColor = Color.White;
        public Sprite? idleSprite;
        public Sprite? highlightedSprite;
        public Sprite? pressedSprite;
        public Sprite? disabledSprite;
    }

    public List<ButtonStateSet> _buttonStateSets = [];

    readonly List<UIText> _texts = [];

    public void ChangeButtonState(ButtonStateID buttonStateID)
    {
        // The first set with the asked state wins, so a second set for the same state has no
        // effect.
        ButtonStateSet? set = _buttonStateSets.Find(candidate => candidate.buttonStateID == buttonStateID);
        if (set is null)
        {
            Log.Error("ERROR! Button set not found for button state " + buttonStateID);
            return;
        }
        if (GetComponent<UIImage>() is { } image)
            image.Sprite = set.idleSprite;
        if (GetComponent<Button>() is { } button)
        {
            button.Normal = button.Normal with { Sprite = set.idleSprite };
            button.Highlighted = button.Highlighted with { Sprite = set.highlightedSprite };
            button.Pressed = button.Pressed with { Sprite = set.pressedSprite };
            button.Disabled = button.Disabled with { Sprite = set.disabledSprite };
        }
        // The texts are collected again on each call, so that children added or activated since
        // the last one are coloured too; the list itself is reused.
        _texts.Clear();
        CollectTexts(Object, _texts);
        foreach (UIText text in _texts)
            text.Color = set.textColor;
    }

    /// <summary>
    /// Walks the object and its children depth first. An inactive object ends its branch, so texts
    /// below it keep the colour they had.
    /// </summary>
    static void CollectTexts(SceneObject target, List<UIText> into)
    {
        if (!target.ActiveInHierarchy)
            return;
        if (target.GetComponent<UIText>() is { } text)
            into.Add(text);
        for (int i = 0; i < target.Transform.ChildCount; i++)
            CollectTexts(target.Transform.GetChild(i).Object, into);
    }
}

/// <summary>A sound button that also swaps further pictures and moves further objects with its press states.</summary>
public class MultiImageButton : SoundButton
{
    public sealed class SwappableImage
    {
        public UIImage? image;
        public Sprite? normalSprite;
        public Sprite? disabledSprite;
        public Sprite? highlightedSprite;
        public Sprite? pressedSprite;
    }

    public sealed class OffsettableObject
    {
        public RectLayout? obj;
        public Vector2 normalPos;
        public Vector2 pressedPos;
        public Vector2 highlightedPos;
    }

    public List<SwappableImage> otherImagesToSwap = [];
    public List<OffsettableObject> objectsToOffset = [];

    /// <summary>
    /// Further pictures and objects are changed first, then the base class carries out its own
    /// transition for the same state.
    /// </summary>
    public override void DoStateTransition(EngineButtonState state)
    {
        foreach (SwappableImage swappable in otherImagesToSwap)
        {
            if (swappable.image is null)
                continue;
            // Null means "keep the present picture". Highlighted falls back to the normal sprite,
            // but Pressed does not: without a pressed sprite the image stays as the previous state
            // left it.
            Sprite? shown = state switch
            {
                EngineButtonState.Normal => swappable.normalSprite,
                EngineButtonState.Highlighted => swappable.highlightedSprite ?? swappable.normalSprite,
                EngineButtonState.Pressed => swappable.pressedSprite,
                _ => null,
            };
            if (shown is null)
                continue;
            swappable.image.Sprite = shown;
            // Runs once for each swapped image, so a transition that changes three pictures calls
            // it three times.
            SpriteSwapped(state);
        }
        foreach (OffsettableObject offset in objectsToOffset)
        {
            if (offset.obj is null)
                continue;
            // States other than these three leave the object where the last transition put it.
            if (state == EngineButtonState.Normal)
                offset.obj.AnchoredPosition = offset.normalPos;
            else if (state == EngineButtonState.Highlighted)
                offset.obj.AnchoredPosition = offset.highlightedPos;
            else if (state == EngineButtonState.Pressed)
                offset.obj.AnchoredPosition = offset.pressedPos;
        }
        base.DoStateTransition(state);
    }

    /// <summary>Called after a picture was swapped for <paramref name="state"/>.</summary>
    protected virtual void SpriteSwapped(EngineButtonState state)
    {
    }
}

/// <summary>A button coloured by an on/off value of the device settings.</summary>
public sealed class TogglableButton : Component
{
    public string _settingsKey = "";
    public Color _activeColor = Color.White;
    public Color _inactiveColor = Color.Parse("#808080");

    UIImage? _image;
    Action? _onclick;

    public void DoOnClick()
    {
        // Only the value 1 counts as on. A missing game manager, missing settings or a missing key
        // gives 0, which shows the inactive colour.
        bool on = (GameManager.Instance?.Settings?.GetInt(_settingsKey, 0) ?? 0) == 1;
        if (_image is not null)
            _image.Color = on ? _activeColor : _inactiveColor;
    }

    protected override void OnEnable()
    {
        _image = GetComponent<UIImage>();
        _onclick ??= DoOnClick;
        if (GetComponent<Button>() is { } button)
        {
            // Once per click: the settings' new value is shown after whatever else the click changed.
            button.Clicked -= _onclick;
            button.Clicked += _onclick;
        }
        // Shows the stored value at once, without waiting for a first click.
        DoOnClick();
    }
}

/// <summary>Base of buttons that answer clicks: <see cref="OnClick"/> runs while the component is active.</summary>
public abstract class SimpleButton : Component
{
    public Button? _button;

    Action? _onclick;

    public abstract void OnClick();

    protected override void OnEnable()
    {
        // An assigned button is kept; otherwise one is searched for, inactive objects included, so
        // that a button hidden at this moment is still found.
        _button ??= Object.GetComponentInChildren<Button>(includeInactive: true);
        _onclick ??= OnClick;
        if (_button is null)
            return;
        // Removing before adding keeps a single subscription, so one click runs OnClick once.
        _button.Clicked -= _onclick;
        _button.Clicked += _onclick;
    }

    protected override void OnDisable()
    {
        // Both are checked because no button may have been found when the component was enabled.
        if (_button is not null && _onclick is not null)
            _button.Clicked -= _onclick;
    }
}

/// <summary>Grows its target a little while pressed.</summary>
public sealed class UIScaleOnLongPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public Transform? _target;
    public float _scaleAmount = 1.05f;
    public float _animationTime = 0.1f;

    Routine? _tween;

    public void OnPointerDown(PointerEventData pointer) => ScaleTo(_scaleAmount);

    public void OnPointerUp(PointerEventData pointer) => ScaleTo(1f);

    /// <summary>
    /// Starts from the scale the target has now, so a release in mid-growth shrinks from there, for
    /// example from 1.03 to 1, without a jump. The old tween is stopped first, or both would write
    /// the same scale. X is read and written to both axes, and the resting scale is taken to be 1.
    /// </summary>
    void ScaleTo(float scale)
    {
        Transform target = _target ?? Transform;
        StopRoutine(_tween);
        float from = target.LocalScale.X;
        _tween = Tween.Float(this, from, scale, _animationTime, value => target.LocalScale = new Vector2(value, value));
    }
}

/// <summary>Tints the first graphic of its object (or below) and puts its colour back.</summary>
public sealed class ColorElement : Component
{
    /// <summary>
    /// The full name is needed in these initialisers because the method Color hides the type's
    /// short name in expressions of this class.
    /// </summary>
    public Color _tint = Qv.Engine.Rendering.Color.White;
    public Color _origColor = Qv.Engine.Rendering.Color.White;

    public void Color() => Apply(_tint);

    /// <summary>
    /// Goes back to the configured _origColor; the colour the graphic had before the tint is not
    /// recorded.
    /// </summary>
    public void Reset() => Apply(_origColor);

    void Apply(Color color)
    {
        if (Object.GetComponentInChildren<Graphic>(includeInactive: true) is { } graphic)
            graphic.Color = color;
    }
}

/// <summary>
/// Dividing by a float keeps the fraction: a channel of 51 gives 0.2, where integer division would
/// give 0. Nothing is clamped here.
/// </summary>
public static class ColorExtensions
{
    /// <summary>A configuration colour of 0 to 255 channels.</summary>
    public static Color ToColor(this LogicColor color) => new(color.Red / 255f, color.Green / 255f, color.Blue / 255f, color.Alpha / 255f);
}

/// <summary>An image that takes a colour per menu whenever a menu has loaded, at once or over a fade.</summary>
public sealed class ImageMenuTinter : Component
{
    public enum TintType
    {
        Fade = 0,
        Instant = 1,
    }

    public sealed class MenuColor
    {
        /// <summary>
        /// A row left at Unknown serves as the default for menus without a row of their own.
        /// </summary>
        public LogicMenuType menuType = LogicMenuType.Unknown;
        public Color color = Color.White;
    }

    public UIImage? _image;
    public List<MenuColor> _menuColors = [];
    public float _fadeLength = 1f;
    public TintType _tintType = TintType.Fade;

    Routine? _fade;

    /// <summary>
    /// Takes the menu's own row first, then the Unknown row. With neither it returns false and
    /// gives white, which the callers here do not apply.
    /// </summary>
    public bool TryGetMenuColor(LogicMenuType menu, out Color color)
    {
        MenuColor? row = _menuColors.Find(candidate => candidate.menuType == menu)
            ?? _menuColors.Find(candidate => candidate.menuType == LogicMenuType.Unknown);
        color = row?.color ?? Qv.Engine.Rendering.Color.White;
        return row is not null;
    }

    public void OnMenuLoaded(LogicMenuType menu)
    {
        if (_tintType == TintType.Instant)
            SetToMenuColor(menu);
        else
            FadeToMenuColor(menu);
    }

    public void SetToMenuColor(LogicMenuType menu)
    {
        // A running fade would overwrite the colour on its next frame, so it is stopped first.
        StopRoutine(_fade);
        if (TryGetMenuColor(menu, out Color color) && _image is not null)
            _image.Color = color;
    }

    public void FadeToMenuColor(LogicMenuType menu)
    {
        // Without a matching row nothing starts, and a fade already running goes on to its end.
        if (TryGetMenuColor(menu, out Color color))
            FadeToColor(color);
    }

    public void FadeToColor(Color color)
    {
        // Fade reads the image's current colour as its start, so a fade that replaces another
        // carries on from the colour reached.
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(color));
    }

    protected override void OnEnable()
    {
        _image ??= GetComponent<UIImage>();
        if (_image is null)
        {
            // With no image there is nothing to tint, so the component switches itself off and
            // does not subscribe.
            Enabled = false;
            return;
        }
        // The event is static and outlives this component, hence the removal in OnDisable and
        // OnDestroy; removing a handler that is not attached does nothing.
        AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;
        AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;
    }

    protected override void OnDisable() => AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;

    protected override void OnDestroy() => AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;

    IEnumerator Fade(Color target)
    {
        if (_image is null)
            yield break;
        Color start = _image.Color;
        float elapsed = 0f;
        // Unscaled time keeps the fade running while the game's time scale is 0. A length of zero
        // or less skips the loop, and with it the division, and sets the target at once.
        while (elapsed < _fadeLength)
        {
            _image.Color = Qv.Engine.Rendering.Color.Lerp(start, target, elapsed / _fadeLength);
            yield return null;
            elapsed += Clock.UnscaledDeltaTime;
        }
        // The loop ends before it draws a progress of 1, so the exact target is written here.
        _image.Color = target;
    }
}

/// <summary>Cycles an image through a set of pictures, tinting it along a gradient during each one.</summary>
public abstract class ImageCyclerBase : Component
{
    public float _animationLength = 1f;
    public Gradient _tintGradient = new([(0f, Qv.Engine.Rendering.Color.White), (1f, Qv.Engine.Rendering.Color.White)]);
    /// <summary>
    /// Kept over a restart, so an ordered cycle resumes at the picture it had reached; with
    /// _randomize a new one is drawn.
    /// </summary>
    public int _currentIndex;
    public bool _randomize;

    Routine? _routine;

    public virtual void RestartAnimation()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Cycle());
    }

    public abstract void SetColor(Color color);

    public abstract void SetSprite(int index);

    public abstract int GetItemCount();

    protected override void OnEnable() => RestartAnimation();

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        // Disabling can come in mid-gradient; white takes the tint off again.
        SetColor(Qv.Engine.Rendering.Color.White);
    }

    IEnumerator Cycle()
    {
        // The count is read once per run, so a change to the items needs RestartAnimation to be
        // noticed.
        int count = GetItemCount();
        if (_randomize && count > 0)
            _currentIndex = Random.Shared.Next(0, count);
        if (count > 0)
            SetSprite(_currentIndex);
        // A single picture is shown without the tint loop, and an empty set shows nothing.
        if (count <= 1)
            yield break;
        while (true)
        {
            float elapsed = 0f;
            float progress = 0f;
            while (progress < 1f)
            {
                elapsed += Clock.DeltaTime;
                // Progress is capped at 1, and a length of zero or less gives 1 at once, which
                // changes the picture every frame.
                progress = _animationLength > 0f ? Math.Min(1f, elapsed / _animationLength) : 1f;
                SetColor(_tintGradient.Evaluate(progress));
                if (progress < 1f)
                    yield return null;
            }
            // The upper bound of Next is exclusive, so each index is valid, and the same picture
            // may come up twice running. In order, the index wraps: with 3 items, 2 is followed by
            // 0.
            _currentIndex = _randomize ? Random.Shared.Next(0, count) : (_currentIndex + 1) % count;
            SetSprite(_currentIndex);
            // Progress 1 leaves the inner loop without a wait, so this one is what hands control
            // back when each picture lasts a single frame.
            yield return null;
        }
    }
}

/// <summary>Cycles through content records' thumbnails, with podium pictures by their rarity's stars.</summary>
public sealed class ContentImageCycler : ImageCyclerBase
{
    public UIImage? _thumbnail;
    public UIImage? _podium;
    public UIImage? _podiumBase;
    public List<Sprite> _podiumSprites = [];
    public List<Sprite> _podiumBaseSprites = [];

    ContentInfoScriptable[] _contentInfos = [];

    public void SetContent(ContentInfoScriptable[] contentInfos)
    {
        // Null is taken as an empty set. While the component is inactive only the records are
        // stored; OnEnable starts the cycle later.
        _contentInfos = contentInfos ?? [];
        if (IsActiveAndEnabled)
            RestartAnimation();
    }

    public override int GetItemCount() => _contentInfos.Length;

    public override void SetColor(Color color)
    {
        foreach (UIImage? image in new[] { _thumbnail, _podium, _podiumBase })
        {
            if (image is not null)
                image.Color = color;
        }
    }

    public override void SetSprite(int index)
    {
        ContentInfoScriptable info = _contentInfos[index];
        // A record without a thumbnail leaves the previous picture in place. The layout takes the
        // sprite's size, since thumbnails may differ in size.
        if (_thumbnail is not null && info.Thumb is { } thumb)
        {
            _thumbnail.Sprite = thumb;
            _thumbnail.Layout.SizeDelta = thumb.Size;
        }
        if (ResourceManagerMono.Instance is not { } registry)
            return;
        // Stars count from 1 and the lists from 0, so 3 stars take entry 2. A number without an
        // entry leaves that podium picture unchanged, and the two lists are checked separately as
        // their lengths may differ.
        int stars = RarityHelper.RarityToStars(registry.GetLogicRarityFromContentInfo(info));
        if (_podium is not null && stars - 1 >= 0 && stars - 1 < _podiumSprites.Count)
            _podium.Sprite = _podiumSprites[stars - 1];
        if (_podiumBase is not null && stars - 1 >= 0 && stars - 1 < _podiumBaseSprites.Count)
            _podiumBase.Sprite = _podiumBaseSprites[stars - 1];
    }
}

/// <summary>Cycles through item pictures, with an optional shadow showing the same picture.</summary>
public sealed class RandomThumbnail : ImageCyclerBase
{
    public List<Sprite> _itemThumbs = [];
    public UIImage? _image;
    public UIImage? _imageShadow;

    public void SetItemThumbs(Sprite[] itemThumbs)
    {
        // The pictures are copied, so later changes to the caller's array do not reach the running
        // cycle.
        _itemThumbs = [.. itemThumbs];
        if (IsActiveAndEnabled)
            RestartAnimation();
    }

    public override int GetItemCount() => _itemThumbs.Count;

    public override void SetColor(Color color)
    {
        _image ??= GetComponent<UIImage>();
        if (_image is not null)
            _image.Color = color;
    }

    public override void SetSprite(int index)
    {
        // The image is looked up on first use in both setters, because either may be the first to
        // run.
        _image ??= GetComponent<UIImage>();
        if (_image is not null)
            _image.Sprite = _itemThumbs[index];
        if (_imageShadow is not null)
        {
            // The shadow is resized to the picture, while the main image keeps its own layout
            // size.
            _imageShadow.Sprite = _itemThumbs[index];
            _imageShadow.Layout.SizeDelta = _itemThumbs[index].Size;
        }
    }
}

/// <summary>A filled bar that can animate between two amounts with a glow at the fill's edge.</summary>
public sealed class SimpleProgressBar : Component
{
    public UIImage? _barFill;
    public float _fillTime = 1f;
    public RectLayout? _fillEffect;

    /// <summary>
    /// Reading this adds a layout to the object when it has none.
    /// </summary>
    public RectLayout Rect => GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    public float Fill => _barFill?.FillAmount ?? 0f;

    public void SetFill(float fill)
    {
        // The glow belongs to the animation, so setting an amount directly hides it.
        _fillEffect?.Object.SetActive(false);
        if (_barFill is not null)
            _barFill.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    /// <summary>
    /// Both ends are clamped first, so a request to go from 0.5 to 1.4 fills from 0.5 to 1.
    /// </summary>
    public void AnimateFill(float startFill, float endFill) =>
        StartRoutine(Animate(Math.Clamp(startFill, 0f, 1f), Math.Clamp(endFill, 0f, 1f)));

    /// <summary>Puts the glow on the fill's edge.</summary>
    public void CenterFillEffect()
    {
        if (_fillEffect is null)
            return;
        float width = Rect.Rect.Width;
        // The offset is measured from the bar's middle: at a width of 200 and a fill of 0.75 it is
        // 150 - 100 = 50, and at half fill it is 0.
        _fillEffect.AnchoredPosition = new Vector2(Fill * width - width / 2f, 0f);
    }

    IEnumerator Animate(float start, float end)
    {
        _fillEffect?.Object.SetActive(true);
        float elapsed = 0f;
        // The first pass draws the start amount, and halfway from 0.2 to 0.8 the bar shows 0.5.
        // This is scaled time, so a time scale of 0 holds the bar still. A _fillTime of zero or
        // less goes straight to the end amount.
        while (elapsed < _fillTime)
        {
            if (_barFill is not null)
                _barFill.FillAmount = start + (end - start) * elapsed / _fillTime;
            // Must follow the new fill amount, from which the glow's position is worked out.
            CenterFillEffect();
            yield return null;
            elapsed += Clock.DeltaTime;
        }
        if (_barFill is not null)
            _barFill.FillAmount = end;
        _fillEffect?.Object.SetActive(false);
    }
}
