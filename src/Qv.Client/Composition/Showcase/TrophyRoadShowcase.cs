using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens;
using Qv.Client.Progression;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scene: the sidebar's trophies button pressed as a player would, in an offline session.</summary>
public static class TrophyRoadShowcase
{
    public const string Scene = "TrophyRoadDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, Build);
    }

    static void Build(Scene scene)
    {
        // The lobby's first-visit explanation would cover the sidebar.
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject("TrophyRoadShowcaseDriver").AddComponent<TrophyRoadShowcaseDriver>();
    }
}

/// <summary>Presses the trophies button of the sidebar's player panel once the lobby is up.</summary>
public sealed class TrophyRoadShowcaseDriver : Component
{
    bool _pressed;

    protected override void Update()
    {
        if (_pressed || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null }
            || World.FindComponent<SidebarPlayer>() is not { } panel)
            return;
        _pressed = true;
        panel.Object.Transform.Find("Trophies")?.Object.GetComponent<Button>()?.Click();
    }
}
