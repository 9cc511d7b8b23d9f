/*
 * Clicks and code both change the state through IsOn, which updates the checkmark before raising
 * ValueChanged; enabling only refreshes the checkmark.
 */
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Checkmark"/> shows while it is on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    bool _isOn;

    public Graphic? Checkmark { get; set; }

    /// <summary>
    /// Gates clicks only; code can still set IsOn.
    /// </summary>
    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // An unchanged value raises no event, so handlers can write it back without recursing.
            if (_isOn == value)
                return;
            _isOn = value;
            Show();
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? ValueChanged;

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer)
    {
        if (Interactable)
            IsOn = !IsOn;
    }

    protected override void OnEnable() => Show();

    void Show()
    {
        if (Checkmark is not null)
            Checkmark.Enabled = _isOn;
    }
}
