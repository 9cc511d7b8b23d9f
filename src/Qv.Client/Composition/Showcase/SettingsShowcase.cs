using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens.Settings;
using Qv.Client.Screens;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scenes: the profile's settings button pressed as a player would, then the device information.</summary>
public static class SettingsShowcase
{
    public const string DeviceInfoScene = "DeviceInfoDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(DeviceInfoScene, Build);
    }

    static void Build(Scene scene)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject("SettingsShowcaseDriver").AddComponent<SettingsShowcaseDriver>();
    }
}

/// <summary>Opens the profile once the lobby is up, presses its settings button, then the settings' device info button.</summary>
public sealed class SettingsShowcaseDriver : Component
{
    bool _profile;
    bool _info;

    protected override void Update()
    {
        if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false } handler || UserStateManager.Instance?.IsStateInitialized() != true)
            return;
        if (!_profile && handler.CurrentMenu is not null)
        {
            _profile = true;
            Social.PlayerProfileController profile = Social.PlayerProfileController.Open(Object.Scene);
            profile.Object.Transform.Find("Window/Settings")?.Object.GetComponent<Button>()?.Click();
        }
        if (_profile && !_info && handler.CurrentMenu is SettingsMenu menu)
        {
            _info = true;
            menu.Object.Transform.Find("Screen/Frame/DeviceInfo")?.Object.GetComponent<Button>()?.Click();
        }
    }
}
