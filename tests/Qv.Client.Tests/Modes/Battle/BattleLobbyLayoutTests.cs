using Qv.Client.Garage;
using Qv.Client.Social.VideoPlacement;
using Qv.Client.Tests.Garage;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Client.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Modes.Battle;

/// <summary>The battle lobby's top band: the video icon and its bubble between the corner buttons and the trophy count.</summary>
public sealed class BattleLobbyLayoutTests : IDisposable
{
    readonly ClassicWorld _game = new(seed: 7);

    public BattleLobbyLayoutTests() => GarageLobby.Open(_game);

    public void Dispose() => _game.Dispose();

    static bool Apart(Rect a, Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    // The bubble under the week's video once covered the left end of the trophy count.
    [Fact]
    public void The_video_icon_and_its_bubble_stand_clear_of_the_trophy_count()
    {
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(_game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }), "no lobby");
        var icons = new List<GlobalVideoPlayerIcon>();
        _game.World.FindComponents(icons, includeInactive: true);
        GlobalVideoPlayerIcon icon = Assert.Single(icons, i => i.Object.Transform.Parent?.Object.GetComponent<Qv.Client.Screens.Battle.BattleModeMenu>() != null);
        icon.Object.SetActive(true);
        icon._speechBubble!.Object.SetActive(true);
        _game.Host.StepFrames(2);

        // Its neighbours: the trophy count under the title, and the sidebar's corner buttons beside it.
        var others = new List<(string Name, Rect Rect)>
        {
            ("the trophy count", icon.Object.Transform.Parent!.Object.Transform.Find("Trophies")!.Object.GetComponent<RectLayout>()!.Rect),
        };
        var elements = new List<Qv.Client.Screens.Sidebar.SidebarElement>();
        _game.World.FindComponents(elements);
        foreach (Qv.Client.Screens.Sidebar.SidebarElement element in elements)
        {
            if (element.Object.ActiveInHierarchy && element.Object.GetComponent<RectLayout>() is { } layout)
                others.Add(("the sidebar's " + element.Object.Name, layout.Rect));
        }
        foreach ((string what, Rect rect) in new[]
        {
            ("the icon", icon._content!.GetComponent<RectLayout>()!.Rect),
            ("its bubble", icon._speechBubble.Object.GetComponent<RectLayout>()!.Rect),
        })
        {
            foreach ((string name, Rect other) in others)
            {
                Assert.True(rect.Width > 0f && other.Width > 0f, $"{what} {rect} or {name} {other} was never laid out");
                Assert.True(Apart(rect, other), $"{what} {rect} lies over {name} {other}");
            }
        }
    }
}
