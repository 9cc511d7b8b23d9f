using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Keeps the radio buttons below it: one toggled at a time, or any number with multiple selection.</summary>
public sealed class RadioButtonController : Component
{
    public bool allowMultiSelection;

    readonly Dictionary<int, RadioButton> _buttons = [];
    RadioButton? _toggled;

    /// <summary>Registers a button under its id; the first button of an id wins.</summary>
    public void AddRadioButton(RadioButton radioButton)
    {
        ArgumentNullException.ThrowIfNull(radioButton);
        _buttons.TryAdd(radioButton.ID, radioButton);
    }

    public void ToggleRadioButton(int buttonID)
    {
        if (!_buttons.TryGetValue(buttonID, out RadioButton? button))
            return;
        if (allowMultiSelection)
        {
            button.IsToggled = !button.IsToggled;
            return;
        }
        if (_toggled is { } previous && !ReferenceEquals(previous, button))
            previous.IsToggled = false;
        if (!button.IsToggled)
            button.IsToggled = true;
        _toggled = button;
    }
}

/// <summary>One button of a radio group; a click asks the group to toggle it.</summary>
public class RadioButton : Component
{
    /// <summary>Set in the editor; no component reads it.</summary>
    public bool restrictedContent;

    bool _isToggled;
    int _id;
    Button? _button;
    Action? _onClick;

    public int ID => _id;

    public bool IsToggled
    {
        get => _isToggled;
        set
        {
            _isToggled = value;
            OnRadioButtonValueChanged();
        }
    }

    public virtual void InitRadioButton(int id)
    {
        _id = id;
        if (_button is null && GetComponent<Button>() is { } button)
        {
            _button = button;
            _onClick ??= OnRadioButtonClick;
            button.Clicked += _onClick;
        }
        Object.GetComponentInParent<RadioButtonController>()?.AddRadioButton(this);
    }

    public virtual void OnRadioButtonClick() => Object.GetComponentInParent<RadioButtonController>()?.ToggleRadioButton(ID);

    public virtual void OnRadioButtonValueChanged()
    {
    }

    protected override void OnDestroy()
    {
        if (_button is not null && _onClick is not null)
            _button.Clicked -= _onClick;
    }
}

/// <summary>A radio button showing one icon when toggled and another when not.</summary>
public sealed class IconRadioButton : RadioButton
{
    public Sprite? toggledIcon;
    public Sprite? untoggledIcon;
    UIImage? _image;

    public override void InitRadioButton(int id)
    {
        _image = GetComponent<UIImage>();
        base.InitRadioButton(id);
    }

    public override void OnRadioButtonValueChanged()
    {
        if ((_image ??= GetComponent<UIImage>()) is { } image)
            image.Sprite = IsToggled ? toggledIcon : untoggledIcon;
    }
}

/// <summary>A radio button that dims its image while not toggled.</summary>
public sealed class SimpleIconRadioButton : RadioButton
{
    public float dim = 0.6f;
    UIImage? _image;
    Color _originalColor = Color.White;

    public override void InitRadioButton(int id)
    {
        _image = GetComponent<UIImage>();
        if (_image is not null)
            _originalColor = _image.Color;
        base.InitRadioButton(id);
    }

    public override void OnRadioButtonValueChanged()
    {
        if (_image is not null)
            _image.Color = IsToggled ? _originalColor : _originalColor * new Color(dim, dim, dim, dim);
    }
}
