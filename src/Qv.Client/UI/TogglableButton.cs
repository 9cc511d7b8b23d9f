using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// A button coloured by an on/off value of the device settings. Its button's press looks must target
/// another image (<see cref="Button.TargetImage"/>), or each change of state paints over this colour.
/// </summary>
public sealed class TogglableButton : Component
{
    public string _settingsKey = "";
    public Color _activeColor = Color.White;
    public Color _inactiveColor = Color.Parse("#808080");

    /// <summary>The store the key is read from; the game's device settings when null.</summary>
    public SettingsStore? Settings { get; set; }

    UIImage? _image;
    Action? _onclick;

    public void DoOnClick()
    {
        SettingsStore? store = Settings ?? GameManager.Instance?.Settings ?? World.GetSystem<SettingsStore>();
        bool on = (store?.GetInt(_settingsKey, 0) ?? 0) == 1;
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
