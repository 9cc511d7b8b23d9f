using Qv.Client.App;
using Qv.Client.Screens.Battle;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Social.VideoPlacement;

/// <summary>Smoke scene: the arena lobby a player lands on after the first battle, its video icon and bubble showing.</summary>
public static class VideoPlacementShowcase
{
    public const string Scene = "VideoIconDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, scene =>
        {
            Screens.Showcase.PartyModeInfoSeen.MarkIn(scene);
            Screens.MenuScene.Build(scene);
            scene.CreateObject("VideoIconDriver").AddComponent<VideoPlacementShowcaseDriver>();
        });
    }
}

/// <summary>Ends the tutorial as the first battle does and opens the arena lobby.</summary>
public sealed class VideoPlacementShowcaseDriver : Component
{
    bool _opened;

    protected override void Update()
    {
        if (_opened || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null } menus
            || UserStateManager.Instance is not { PlayerModel: { } player } users || !users.IsStateInitialized())
        {
            return;
        }
        _opened = true;
        if (player.Tutorial.IsTutorialRunning())
            users.ExecuteAction(new LogicEndTutorialAction());
        if (menus.CurrentMenu is not BattleModeMenu)
            menus.OpenMenu(LogicMenuType.BattleArena, null);
    }
}
