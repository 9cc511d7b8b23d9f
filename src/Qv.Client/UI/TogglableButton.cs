using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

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
        DoOnClick();
    }
}
