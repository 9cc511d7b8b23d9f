using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Raises <see cref="Clicked"/> when pressed and released on it while interactable, and shows its
/// state (normal, highlighted under the pointer, pressed, disabled) on its target image. The
/// keyboard focus of <see cref="UISystem"/> can land on it and press it too.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true;
    bool _hovered;
    bool _pressed;
    bool _keyPressed;

    /// <summary>The image the looks apply to; the image on the button's own object when null.</summary>
    public UIImage? TargetImage { get; set; }

    // A look set after the button is enabled shows at once, not only at the next change of state.
    public ButtonLook Normal { get => _normalLook; set { _normalLook = value; ApplyLook(); } }
    public ButtonLook Highlighted { get => _highlightedLook; set { _highlightedLook = value; ApplyLook(); } }
    public ButtonLook Pressed { get => _pressedLook; set { _pressedLook = value; ApplyLook(); } }
    public ButtonLook Disabled { get => _disabledLook; set { _disabledLook = value; ApplyLook(); } }

    ButtonLook _normalLook = new(Color.White);
    ButtonLook _highlightedLook = new(Color.Parse("#F0F0F0"));
    ButtonLook _pressedLook = new(Color.Parse("#C8C8C8"));
    ButtonLook _disabledLook = new(Color.Parse("#C8C8C880"));

    /// <summary>Whether the keyboard focus may land here; off for buttons that have keys of their own.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The focus starts here when it enters this button's screen.</summary>
    public bool FirstSelected { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                _pressed = _keyPressed = false;
            ApplyLook();
        }
    }

    public event Action? Clicked;

    /// <summary>Drops every listener of <see cref="Clicked"/>, for a screen that rebinds what the button does.</summary>
    public void RemoveAllListeners() => Clicked = null;

    public ButtonState State =>
        !_interactable ? ButtonState.Disabled
        : _pressed || _keyPressed ? ButtonState.Pressed
        : _hovered ? ButtonState.Highlighted
        : ButtonState.Normal;

    /// <summary>Clicks the button as the pointer would (when interactable).</summary>
    public void Click()
    {
        if (_interactable && IsActiveAndEnabled)
            Clicked?.Invoke();
    }

    // The focused button is held down by the confirm key; it clicks when the key comes up.
    internal void SetKeyPressed(bool pressed)
    {
        _keyPressed = pressed && _interactable;
        ApplyLook();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer)
    {
        if (!_interactable)
            return;
        _pressed = true;
        ApplyLook();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData pointer)
    {
        _pressed = false;
        ApplyLook();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => Click();

    void IPointerEnterHandler.OnPointerEnter(PointerEventData pointer)
    {
        _hovered = true;
        ApplyLook();
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData pointer)
    {
        _hovered = false;
        ApplyLook();
    }

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        _keyPressed = false;
    }

    void ApplyLook()
    {
        // Before the button is enabled there is nothing to show; OnEnable applies the look.
        UIImage? image = IsActiveAndEnabled ? TargetImage ?? GetComponent<UIImage>() : null;
        if (image is null)
            return;
        ButtonLook look = State switch
        {
            ButtonState.Disabled => Disabled,
            ButtonState.Pressed => Pressed,
            ButtonState.Highlighted => Highlighted,
            _ => Normal,
        };
        image.Color = look.Color;
        if (look.Sprite is not null || Normal.Sprite is not null)
            image.Sprite = look.Sprite ?? Normal.Sprite;
    }
}
