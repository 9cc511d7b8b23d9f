using Qv.Client.Modes.Classic;
using Qv.Engine.Scenes;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Composition.Showcase;

/// <summary>"ArcadeRules": the menu with the arcade lobby's match-rule panel open over the background match.</summary>
public static class ArcadeRulesShowcase
{
    public const string Name = "ArcadeRules";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene =>
        {
            // The first-visit explanation would cover the lobby.
            PartyModeInfoSeen.MarkIn(scene);
            MenuScene.Build(scene);
            scene.CreateObject("OpenRules").AddComponent<ShowcaseOpenRules>();
        });
    }
}

/// <summary>Opens the rule panel once, as soon as the lobby has built it.</summary>
public sealed class ShowcaseOpenRules : Component
{
    protected override void Update()
    {
        if (World.FindComponent<ArcadeMenu>() is not { SettingPanel: { } panel } lobby)
            return;
        if (!panel.ActiveSelf)
            lobby.ToggleSettings();
        Enabled = false;
    }
}
