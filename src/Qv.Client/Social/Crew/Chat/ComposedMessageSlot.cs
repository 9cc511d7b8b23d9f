using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>One slot of the composer: holds a text key or an emoji tag, shows it, and tells the composer when tapped.</summary>
public sealed class ComposedMessageSlot : Component
{
    public Color _activeSlotColor = Color.White;
    public Color _inactiveSlotColor = Color.White;

    bool _isSlotActive;
    string _slotValue = "";
    UIRichText? _slotLabel;
    Action? _onclick;
    Button? _button;

    protected override void Start()
    {
        _slotLabel ??= Object.GetComponentInChildren<UIRichText>();
        _slotValue = "";
        SetText(_slotLabel, "");
    }

    public bool IsSlotActive
    {
        get => _isSlotActive;
        set
        {
            _isSlotActive = value;
            if (GetComponent<UIImage>() is { } image)
                image.Color = value ? _activeSlotColor : _inactiveSlotColor;
        }
    }

    /// <summary>The slot's key or mark-up; a value with "&lt;" (an emoji) or an empty one shows as it is, a key as its text.</summary>
    public string SlotValue
    {
        get => _slotValue;
        set
        {
            _slotValue = value ?? "";
            _slotLabel ??= Object.GetComponentInChildren<UIRichText>();
            if (_slotLabel != null)
                _slotLabel.Text = _slotValue.Length == 0 || _slotValue.Contains('<') ? _slotValue : Text(_slotValue);
        }
    }

    public string ShownText => _slotLabel?.Text ?? "";

    protected override void OnEnable()
    {
        _onclick ??= OnClick;
        _button ??= GetComponent<Button>();
        if (_button != null)
            _button.Clicked += _onclick;
    }

    protected override void OnDisable()
    {
        if (_button != null && _onclick != null)
            _button.Clicked -= _onclick;
    }

    void OnClick() => Object.GetComponentInParent<ComposedMessageUIController>()?.OnComposedChatSlotOnClick(Transform.SiblingIndex);
}
