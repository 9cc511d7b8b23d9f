using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>One slot of the composer: holds a text key or an emoji tag, shows it, and tells the composer when tapped.</summary>
public sealed class ComposedMessageSlot : AbstractButton
{
    public Color _activeSlotColor = Color.White;
    public Color _inactiveSlotColor = Color.White;

    bool _isSlotActive;
    string _slotValue = "";
    UIRichText? _slotLabel;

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

    /// <summary>Tells the composer above it which slot was tapped.</summary>
    public override void OnButtonOnClick() => Object.GetComponentInParent<ComposedMessageUIController>()?.OnComposedChatSlotOnClick(Transform.SiblingIndex);
}
