/*
 * Opens the leaderboards and then the arcade menu in the real menu scene and watches the sidebar
 * panel's laid-out rectangle leave the screen and return. The constructor registers the scene
 * under a name of the test's own. The test then runs the start-up, ends the tutorial, loads the
 * scene and steps until the first menu has settled.
 */
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Screens;

namespace Qv.Client.Tests.UI;

/// <summary>The menu scene's sidebar leaves the screen on a menu that needs the room, where it is laid out, not only in its numbers.</summary>
public sealed class SidebarSlideTests : IDisposable
{
    readonly StartupWorld _game = new();

    const string RealMenu = "RealMenu";

    public SidebarSlideTests() => _game.Host.World.SceneRegistry.Register(RealMenu, MenuScene.Build);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_player_panel_slides_below_the_screen_on_the_leaderboards_and_back_on_the_lobby()
    {
        _game.RunStartup();
        _game.Users.ExecuteAction(new LogicEndTutorialAction());
        _game.Host.World.LoadScene(RealMenu);
        _game.StepUntil(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: not LogicMenuType.Unknown }, "the first menu");
        RectLayout panel = _game.Host.World.FindComponent<SidebarPlayer>()!.GetComponent<RectLayout>()!;
        _game.StepUntil(() => panel.Rect.Y > 0f, "the panel on screen");

        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.Leaderboards, null);
        // YMax is the panel's top edge, so below 0 the whole panel is out of view; Y > 0 puts its
        // lower edge above the screen's bottom.
        _game.StepUntil(() => panel.Rect.YMax < 0f, "the panel below the screen");

        // The slide can end before the transition does, so the next menu is asked for once that
        // has finished.
        _game.StepUntil(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false }, "the leaderboards open");
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.Arcade, null);
        _game.StepUntil(() => panel.Rect.Y > 0f, "the panel back on screen");
    }
}
