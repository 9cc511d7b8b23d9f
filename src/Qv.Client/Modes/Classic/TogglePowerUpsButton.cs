/*
 * Reads the stored choice on enabling, copies it to the match settings and shows the matching
 * button. A toggle saves the new choice before applying it the same way.
 */
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Client.App;

namespace Qv.Client.Modes.Classic;

/// <summary>The lobby's power-up switch: whether power-ups drop in classic matches; kept in the device settings.</summary>
public sealed class TogglePowerUpsButton : Component
{
    /// <summary>
    /// PowerUpEventElement writes 0 under this key when the configuration offers no power-ups.
    /// </summary>
    public const string PowerUpsKey = "ArcadePowerUpsEnabled";

    public SceneObject? _buttonEnabled;
    public SceneObject? _buttonDisabled;
    public int _enabled = 1;

    protected override void OnEnable()
    {
        // With no stored value or no store, power-ups count as on.
        _enabled = World.GetSystem<SettingsStore>()?.GetInt(PowerUpsKey, 1) ?? 1;
        SetPowerUps();
    }

    public bool PowerUpsOn => _enabled == 1;

    public void SetPowerUps()
    {
        if (MatchSettings.Instance is { } settings)
            settings.ClassicModePowerUpsEnabled = _enabled == 1;
        _buttonEnabled?.SetActive(_enabled == 1);
        _buttonDisabled?.SetActive(_enabled == 0);
    }

    public void TogglePowerUps()
    {
        // Flips 1 to 0 and 0 to 1, so it relies on no other value being stored.
        _enabled = 1 - _enabled;
        if (World.GetSystem<SettingsStore>() is { } store)
        {
            store.SetInt(PowerUpsKey, _enabled);
            store.Save();
        }
        SetPowerUps();
    }
}
