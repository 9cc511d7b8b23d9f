using Qv.Client.App;
using Qv.Client.Modes.Classic;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Client.Screens;
using Qv.Client.Progression;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scene: the lobby with the level-up popup that a level gained in a match brings.</summary>
public static class LevelPopupsShowcase
{
    public const string Scene = "LevelUpDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, Build);
    }

    static void Build(Scene scene)
    {
        // The lobby's first-visit explanation would stand behind the popup: seen on the device and by the player.
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        MenuHandler.EnsureIn(scene);
        scene.CreateObject("LevelUpShowcaseDriver").AddComponent<LevelUpShowcaseDriver>();
    }
}

/// <summary>Shows the level-up popup once the lobby is up.</summary>
public sealed class LevelUpShowcaseDriver : Component
{
    bool _shown;

    protected override void Update()
    {
        if (_shown || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null })
            return;
        _shown = true;
        SidebarPlayer.ShowLevelUpPopup(Math.Max(2, PlayerDataManager.PlayerLevel));
        MenuHandler.Instance?.CurrentPopup?.GetComponent<LevelUpPopup>()?.SetUnlockedContentName("kot_mode");
    }
}
