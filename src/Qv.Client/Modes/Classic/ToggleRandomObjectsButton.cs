using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Modes.Classic;

/// <summary>The lobby's arena-items switch: whether random items dress the arenas of classic matches; kept in the device settings.</summary>
public sealed class ToggleRandomObjectsButton : Component
{
    public SceneObject? _buttonEnabled;
    public SceneObject? _buttonDisabled;
    public int _enabled;

    protected override void OnEnable() => ReadSetting();

    public bool RandomObjectsOn => _enabled == 1;

    /// <summary>Shows the stored state; a missing key counts as off.</summary>
    public void ReadSetting()
    {
        _enabled = World.GetSystem<SettingsStore>()?.GetInt(GameManager.RandomObjectsEnabledKey, 0) == 1 ? 1 : 0;
        ShowState();
    }

    void ShowState()
    {
        _buttonEnabled?.SetActive(_enabled == 1);
        _buttonDisabled?.SetActive(_enabled == 0);
    }

    public void ToggleRandomObjects()
    {
        _enabled = 1 - _enabled;
        if (World.GetSystem<SettingsStore>() is { } store)
        {
            store.SetInt(GameManager.RandomObjectsEnabledKey, _enabled);
            store.Save();
        }
        ShowState();
    }
}
