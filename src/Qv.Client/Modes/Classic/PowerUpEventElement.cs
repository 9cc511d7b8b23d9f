using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Config;

namespace Qv.Client.Modes.Classic;

/// <summary>
/// Guards the lobby's power-up switch: the switch shows only while the configuration offers power-ups in
/// classic matches; when it does not, power-ups are switched off and the stored choice is set to off.
/// </summary>
public sealed class PowerUpEventElement : Component
{
    public SceneObject? _element;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (_element == null)
            return;
        SharedGameConfig? config = SharedGameConfig.Current ?? (UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : null);
        // Before any configuration is known there is nothing to judge by: the switch stays as it is.
        if (config == null)
            return;
        bool offered = config.GeneralSettings.ClassicModePowerUps;
        _element.SetActive(offered);
        if (offered)
            return;
        if (MatchSettings.Instance is { } settings)
            settings.ClassicModePowerUpsEnabled = false;
        if (World.GetSystem<SettingsStore>() is { } store)
        {
            store.SetInt(TogglePowerUpsButton.PowerUpsKey, 0);
            store.Save();
        }
    }
}
