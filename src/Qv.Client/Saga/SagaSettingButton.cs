using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Saga;

/// <summary>
/// A match-rule button of a settings panel: each press shows the next of its option faces (wrapping
/// round) and its amount is the rule's setting. The chosen option is kept in the device settings.
/// </summary>
public sealed class SagaSettingButton : Component
{
    public SceneObject[] Contents = [];
    public float[] Amounts = [];
    public MatchRule Rule;

    /// <summary>Device settings key of the chosen option; empty keeps it for this button's life only.</summary>
    public string SettingsKey = "";

    int _index;
    bool _loaded;

    public int Index
    {
        get
        {
            Load();
            return _index;
        }
    }

    protected override void Start()
    {
        Load();
        ShowCurrent();
    }

    // A hidden panel's buttons are read before they ever start.
    void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        if (SettingsKey.Length > 0 && World.GetSystem<SettingsStore>() is { } store)
            _index = store.GetInt(SettingsKey, 0);
        if (_index < 0 || _index >= Math.Max(Contents.Length, Amounts.Length))
            _index = 0;
    }

    public void BrowseOptions()
    {
        Load();
        if (Contents.Length == 0)
            return;
        _index = (_index + 1) % Contents.Length;
        if (SettingsKey.Length > 0)
            World.GetSystem<SettingsStore>()?.SetInt(SettingsKey, _index);
        ShowCurrent();
    }

    /// <summary>The amount of the option shown; 0 for an option without one.</summary>
    public float GetSetting()
    {
        Load();
        return _index < Amounts.Length ? Amounts[_index] : 0f;
    }

    void ShowCurrent()
    {
        for (int i = 0; i < Contents.Length; i++)
            Contents[i]?.SetActive(i == _index);
    }
}
