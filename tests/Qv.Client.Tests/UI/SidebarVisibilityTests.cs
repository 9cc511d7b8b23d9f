using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI;

/// <summary>Which sidebar panels each menu keeps: the player panel steps aside on three menus, the whole sidebar slides out on eight.</summary>
public sealed class SidebarVisibilityTests : IDisposable
{
    readonly Managers _managers = new();

    public SidebarVisibilityTests() => _managers.Add<UserStateManager>().PlayerModel = ShippedPlayer.Create(out _, loggedIn: true);

    public void Dispose() => _managers.Dispose();

    public static TheoryData<LogicMenuType, bool, bool> Menus() => new()
    {
        // menu, player panel shown, sidebar in
        { LogicMenuType.Arcade, true, true },
        { LogicMenuType.BattleArena, true, true },
        { LogicMenuType.ModeSelection, false, true },
        { LogicMenuType.TrophyRoad, false, true },
        { LogicMenuType.ProgressiveAds, false, true },
        { LogicMenuType.Settings, true, false },
        { LogicMenuType.Collection, true, false },
        { LogicMenuType.CarUpgrade, true, false },
        { LogicMenuType.Missions, true, false },
        { LogicMenuType.Statistics, true, false },
        { LogicMenuType.Leaderboards, true, false },
        { LogicMenuType.CommunityHub, true, false },
        { LogicMenuType.LegacyInventory, true, false },
        { LogicMenuType.Unknown, true, true },
    };

    [Theory]
    [MemberData(nameof(Menus))]
    public void Each_menu_keeps_the_panels_of_its_row(LogicMenuType menu, bool playerShown, bool sidebarIn)
    {
        SceneObject sidebar = _managers.Host.World.CreateObject("Sidebar");
        sidebar.AddComponent<Canvas>();
        sidebar.AddComponent<RectLayout>().Stretch();
        SidebarMenuHider hider = sidebar.AddComponent<SidebarMenuHider>();
        SidebarPlayer player = Qv.Client.UI.UIBuild.Node(sidebar, "Player", new(0.5f, 0f), new(360f, 58f)).AddComponent<SidebarPlayer>();
        _managers.Host.StepFrame();

        // Away to another row's menu first, so that the switch back is seen too.
        hider.OnMenuLoaded(LogicMenuType.Settings);
        player.OnMenuLoaded(LogicMenuType.TrophyRoad);
        _managers.Host.StepSeconds(0.3);
        hider.OnMenuLoaded(menu);
        player.OnMenuLoaded(menu);
        _managers.Host.StepSeconds(0.3);

        Assert.Equal((playerShown, sidebarIn), (player.Object.ActiveSelf, hider.Shown));
        Assert.Equal(sidebarIn ? 0f : -hider._slideDistance, sidebar.GetComponent<RectLayout>()!.AnchoredPosition.Y, 3);
        Assert.Equal(sidebarIn, sidebar.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // Away means out of sight, also for the panels anchored at the screen's top.
        Assert.Equal(sidebarIn ? 1f : 0f, sidebar.GetComponent<CanvasGroup>()!.Alpha);
    }
}
