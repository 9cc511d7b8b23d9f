using Qv.Client.App;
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

    static Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<RectLayout>()!.Rect;

    // In the arcade lobby the sidebar's trophy-road reward previews once covered the middle column's bottom-right corner.
    [Fact]
    public void The_arcade_lobby_s_middle_column_stands_clear_of_the_sidebar_s_reward_previews()
    {
        Qv.Client.Screens.Classic.ArcadeMenu lobby = Assert.IsType<Qv.Client.Screens.Classic.ArcadeMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
        Qv.Client.Screens.Sidebar.SidebarPlayer player = _game.World.FindComponent<Qv.Client.Screens.Sidebar.SidebarPlayer>()!;
        var previews = new List<Qv.Engine.Scenes.SceneObject>();
        foreach (string name in new[] { "TrophyRoadReward", "TrophyRoadClaimableReward" })
        {
            Qv.Engine.Scenes.SceneObject preview = player.Object.Transform.Find(name)!.Object;
            preview.SetActive(true);
            previews.Add(preview);
        }
        _game.Host.StepFrames(2);
        Rect middle = RectOf(lobby.Object.Transform.Find("Middle")!.Object);
        Assert.True(middle.Width > 0f, "the middle column was never laid out");
        foreach (Qv.Engine.Scenes.SceneObject preview in previews)
            Assert.True(Apart(middle, RectOf(preview)), $"the {preview.Name} preview {RectOf(preview)} lies over the middle column {middle}");
    }

    // A long name once ran out of the bottom row's name box over the avatar beside it; a short one keeps its size.
    [Theory]
    [InlineData("Max", false)]
    [InlineData("TurboDrifterChampion2000", true)]
    [InlineData("飞驰的车神飞驰的车神飞驰的车神", true)]
    public void The_player_s_name_stays_inside_its_box_clear_of_the_avatar(string name, bool shrinks)
    {
        Assert.NotNull(UserStateManager.Require().ExecuteAction(new Qv.Shared.Actions.UpdatePlayerName(name)));
        // As the profile window tells the labels after a rename.
        new Qv.Client.Social.PlayerNameUpdatedCommand().Execute();
        _game.Host.StepFrames(2);
        Qv.Engine.Scenes.SceneObject button = _game.World.FindObject("ProfileButton")!;
        UIText label = button.Transform.Find("Name")!.Object.GetComponent<UIText>()!;
        Rect box = RectOf(label.Object);
        Rect avatar = RectOf(button.Transform.Find("Avatar")!.Object);
        Assert.Equal(name, label.Text);

        float shown = label.PreferredSize.X * label.LayoutScale;
        Assert.True(shown <= box.Width + 0.5f, $"the name runs {shown} wide in a {box.Width} box");
        // The text is centred in its box.
        Rect text = new(box.X + (box.Width - shown) / 2f, box.Y, shown, box.Height);
        Assert.True(Apart(text, avatar), $"the name {text} lies over the avatar {avatar}");
        Assert.Equal(shrinks, label.FontSize < 22f);
    }

    // In the arcade lobby the sidebar's collection-event button lay over player 2's helmet field; it has a
    // place of its own there, clear of the cards, the title, the currency bar and the sidebar's other parts.
    [Fact]
    public void The_arcade_lobby_s_collection_event_button_stands_clear_of_the_cards_and_the_top_bar()
    {
        Qv.Client.Screens.Classic.ArcadeMenu lobby = Assert.IsType<Qv.Client.Screens.Classic.ArcadeMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
        var buttons = new List<Qv.Client.Progression.SideBarEvent>();
        _game.World.FindComponents(buttons, includeInactive: true);
        Qv.Client.Progression.SideBarEvent button = Assert.Single(buttons);
        // Shown only while a collection event runs: shown here as it is then.
        button.Object.SetActive(true);
        Qv.Engine.Scenes.SceneObject currency = _game.World.FindObject("CurrencyBar")!;
        Assert.True(currency.ActiveInHierarchy, "the lobby shows its currency bar");
        _game.Host.StepFrames(2);

        Rect mark = RectOf(button.Object);
        Assert.True(mark.X >= 0f && mark.XMax <= 1280f && mark.Y >= 0f && mark.YMax <= 720f, $"the event button {mark} runs off the screen");
        var parts = new List<(string Name, Rect Rect)>();
        foreach (string name in new[] { "BlueCard", "RedCard", "Title", "Middle" })
            parts.Add((name, RectOf(lobby.Object.Transform.Find(name)!.Object)));
        var shown = new List<RectLayout>();
        currency.GetComponentsInChildren(shown);
        parts.AddRange(shown.Where(r => r.Object != currency && r.Object.Transform.Parent?.Object == currency && r.Object.ActiveInHierarchy)
            .Select(r => ("the currency bar's " + r.Object.Name, r.Rect)));
        Qv.Engine.Scenes.Transform bar = button.Object.Transform.Parent!;
        for (int i = 0; i < bar.ChildCount; i++)
        {
            Qv.Engine.Scenes.SceneObject part = bar.GetChild(i).Object;
            if (part != button.Object && part.ActiveInHierarchy && part.GetComponent<RectLayout>() is { Rect.Width: > 0f } layout)
                parts.Add(("the sidebar's " + part.Name, layout.Rect));
        }
        Assert.True(parts.Count > 8, "the lobby and its bars are laid out");
        foreach ((string name, Rect rect) in parts)
            Assert.True(Apart(mark, rect), $"the event button {mark} lies over {name} {rect}");
    }

    // The sidebar's event button once covered the bottom of the event's panel in the right-hand column.
    [Fact]
    public void The_right_hand_column_stands_clear_of_the_sidebar_s_event_button_and_daily_box()
    {
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(_game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }), "no lobby");
        var menu = (Qv.Client.Screens.Battle.BattleModeMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        // The event button shows only while a collection event runs: shown here as it is then.
        var buttons = new List<Qv.Client.Progression.SideBarEvent>();
        _game.World.FindComponents(buttons, includeInactive: true);
        Qv.Client.Progression.SideBarEvent button = Assert.Single(buttons);
        button.Object.SetActive(true);
        _game.Host.StepFrames(2);

        var column = new List<(string Name, Rect Rect)>
        {
            ("the event panel", RectOf(menu.Object.Transform.Find("BattleEvent")!.Object)),
            ("the boss hunt's entry", RectOf(menu.Object.Transform.Find("EnterRaidBossButton")!.Object)),
        };
        var sidebar = new List<(string Name, Rect Rect)> { ("the event button", RectOf(button.Object)) };
        Qv.Engine.Scenes.Transform bar = button.Object.Transform.Parent!;
        foreach (string name in new[] { "DailyGatcha", "DailyGatchaTooltip" })
            sidebar.Add((name, RectOf(bar.Find(name)!.Object)));
        foreach ((string name, Rect rect) in column.Concat(sidebar))
            Assert.True(rect.Width > 0f, $"{name} was never laid out");
        for (int i = 0; i < column.Count; i++)
        {
            for (int j = i + 1; j < column.Count; j++)
                Assert.True(Apart(column[i].Rect, column[j].Rect), $"{column[i].Name} {column[i].Rect} lies over {column[j].Name} {column[j].Rect}");
            foreach ((string name, Rect rect) in sidebar)
                Assert.True(Apart(column[i].Rect, rect), $"{column[i].Name} {column[i].Rect} lies over {name} {rect}");
        }
        Assert.True(Apart(sidebar[0].Rect, sidebar[2].Rect), $"the event button {sidebar[0].Rect} lies over the daily box's badge {sidebar[2].Rect}");
        // Inside the daily box's card, its claim button once covered the box.
        Qv.Engine.Scenes.Transform card = bar.Find("DailyGatcha")!;
        Rect box = RectOf(card.Find("Box")!.Object), claim = RectOf(card.Find("Claim")!.Object);
        Assert.True(Apart(box, claim), $"the daily box's claim button {claim} lies over its box {box}");
        Rect cardRect = RectOf(card.Object);
        foreach (Rect part in new[] { box, claim })
            Assert.True(part.X >= cardRect.X && part.XMax <= cardRect.XMax, $"{part} runs out of the daily box's card {cardRect}");
    }

    // The start button's "new" badge once sat over the end of its caption.
    [Fact]
    public void The_start_buttons_new_badge_stands_clear_of_its_caption()
    {
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(_game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }), "no lobby");
        Qv.Engine.Scenes.Transform button = AsyncMenuHandler.Instance.CurrentMenu!.Object.Transform.Find("Battle")!;
        Qv.Engine.Scenes.SceneObject badge = button.Find("NewBadge")!.Object;
        // As a player who has not seen the lobby yet finds it.
        badge.GetComponent<Qv.Client.Tutorial.GuideItem>()!.Enabled = false;
        badge.SetActive(true);
        _game.Host.StepFrames(2);
        Assert.True(badge.ActiveInHierarchy, "the badge shows");
        UIText caption = button.Find("Label")!.Object.GetComponent<UIText>()!;
        Rect box = RectOf(caption.Object);
        // The caption's own glyphs, centred in its box.
        System.Numerics.Vector2 size = caption.PreferredSize;
        var text = new Rect(box.Center.X - size.X / 2f, box.Center.Y - size.Y / 2f, size.X, size.Y);
        Rect mark = RectOf(badge), face = RectOf(button.Object);
        Assert.True(size.X > 0f, "the caption was never measured");
        Assert.True(mark.X >= text.XMax + 4f || mark.Y >= text.YMax + 4f || mark.YMax + 4f <= text.Y, $"the badge {mark} lies over the caption {text}");
        Assert.True(mark.X >= face.X && mark.XMax <= face.XMax && mark.Y >= face.Y && mark.YMax <= face.YMax, $"the badge {mark} leaves the button {face}");
    }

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
