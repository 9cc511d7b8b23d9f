using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Garage;

/// <summary>The older car selection's strips beside the menus' bottom bar, and their entries' pictures.</summary>
public sealed class CarSelectionLayoutTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public CarSelectionLayoutTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    CarSelectionMenu Open()
    {
        CarSelectionMenu.Enter(CarSelectionEntry.KingOfTheHill);
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarSelectionMenu }, "the car selection opening");
        _world.Host.StepFrames(3);
        return (CarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    static bool Apart(Rect a, Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    // The bottom bar's trophy reward bubble rises above the bar; it once stood over the middle arena card's name.
    [Fact]
    public void The_arena_strip_and_its_card_names_stand_clear_of_the_bottom_bars_reward_bubble()
    {
        CarSelectionMenu menu = Open();

        var players = new List<SidebarPlayer>();
        _world.World.FindComponents(players);
        SidebarPlayer bar = Assert.Single(players);
        Assert.True(bar.TrophyRoadRewardPreview!.Object.ActiveInHierarchy);
        Rect bubble = bar.TrophyRoadRewardPreview.Object.GetComponent<RectLayout>()!.Rect;

        // The strip holds the carousel; every name shown on its cards is checked as well.
        var shown = new List<(string What, Rect Rect)> { ("the arena strip", menu.arenaScroll!.Object.Transform.Parent!.Parent!.Object.GetComponent<RectLayout>()!.Rect) };
        var texts = new List<UIText>();
        menu.arenaScroll.Object.GetComponentsInChildren(texts);
        foreach (UIText text in texts)
        {
            if (text.Object.ActiveInHierarchy && !string.IsNullOrEmpty(text.Text) && text.Object.GetComponent<RectLayout>() is { } layout)
                shown.Add(("the card name " + text.Text, layout.Rect));
        }
        Assert.Contains(shown, s => s.What.StartsWith("the card name", StringComparison.Ordinal));
        foreach ((string what, Rect rect) in shown)
            Assert.True(Apart(rect, bubble), $"{what} {rect} lies under the reward bubble {bubble}");
    }

    // The crew chat's tab on the screen's right edge once covered the right half of the play reward's card;
    // the card, the play buttons and the strips stand clear of it and of each other.
    [Fact]
    public void The_right_column_stands_clear_of_the_crew_chat_tab_and_the_strips()
    {
        CarSelectionMenu menu = Open();
        static Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<RectLayout>()!.Rect;

        Qv.Engine.Scenes.SceneObject? tab = _world.World.FindObject("ChatToggle");
        Assert.True(tab is { ActiveInHierarchy: true }, "the chat tab shows beside the car selection");
        var column = new List<(string What, Rect Rect)>
        {
            ("the play reward", RectOf(menu.Transform.Find("WideRewardDisplay")!.Object)),
            ("the play button", RectOf(menu.Transform.Find("Play")!.Object)),
            ("the event play button", RectOf(menu.Transform.Find("PlayEvent")!.Object)),
        };
        var strips = new List<(string What, Rect Rect)>();
        foreach (string name in new[] { "Cars", "Helmets", "Arenas" })
            strips.Add(("the strip " + name, RectOf(menu.Transform.Find(name)!.Object)));
        foreach ((string what, Rect rect) in column)
        {
            Assert.True(Apart(rect, RectOf(tab!)), $"{what} {rect} lies under the chat tab {RectOf(tab!)}");
            foreach ((string strip, Rect r) in strips)
                Assert.True(Apart(rect, r), $"{what} {rect} runs into {strip} {r}");
        }
    }

    // The backdrop's squares drift on their own, a little each second, and wrap rather than run away.
    [Fact]
    public void The_backdrop_pattern_drifts_steadily_over_time()
    {
        CarSelectionMenu menu = Open();
        UIImage pattern = menu.Object.Transform.Find("Pattern")!.Object.GetComponent<UIImage>()!;
        Rect before = pattern.UvRect;
        Assert.Equal((CarSelectionMenu.PatternRepeats.X, CarSelectionMenu.PatternRepeats.Y), (before.Width, before.Height));

        _world.Host.StepSeconds(2);
        Rect after = pattern.UvRect;
        Assert.Equal(2f * CarSelectionMenu.PatternDrift.X, after.X - before.X, 1);
        Assert.Equal(2f * CarSelectionMenu.PatternDrift.Y, after.Y - before.Y, 1);
        Assert.True(after.X > before.X && after.Y > before.Y);
        Assert.Equal(before.Width, after.Width);

        // Long after, the offset stays within one repeat of the pattern.
        _world.Host.StepSeconds(20);
        Assert.InRange(pattern.UvRect.X, 0f, 1f);
        Assert.InRange(pattern.UvRect.Y, 0f, 1f);
    }

    static CarSelectionScrollViewItem Entry(ScrollViewBehavior strip, int objectId)
    {
        var items = new List<CarSelectionScrollViewItem>();
        strip.Object.GetComponentsInChildren(items, includeInactive: true);
        return items.First(i => i.objectId == objectId);
    }

    // The random helmet cycles the helmets' pictures, each shown at its own size (they differ in width),
    // while its card keeps the size of the strip's cards.
    [Fact]
    public void The_random_helmet_cycles_pictures_at_their_own_size_and_its_card_keeps_its_size()
    {
        CarSelectionMenu menu = Open();
        CarSelectionScrollViewItem random = Entry(menu.helmetScroll!, 0);
        ScrollListItem item = random.listItem!;
        Assert.True(item.rotate);
        Assert.True(item.rotatingSprites.Select(s => s.Size.X).Distinct().Count() > 1, "the cycled helmets differ in width");
        Vector2 card = random.GetComponent<RectLayout>()!.SizeDelta;

        var shown = new List<Sprite>();
        _world.Host.StepUntil(() =>
        {
            Sprite now = random.image!.Sprite!;
            Assert.Equal(now.Size, random.image.Layout.SizeDelta);
            if (shown.Count == 0 || !ReferenceEquals(shown[^1], now))
                shown.Add(now);
            return shown.Count >= 3;
        }, 300);
        Assert.True(shown.Count >= 3, $"pictures shown: {shown.Count}");
        Assert.Equal(card, random.GetComponent<RectLayout>()!.SizeDelta);
        Assert.Equal(new Vector2(1f, 1f), random.image!.Transform.LocalScale);
    }

    // A car's picture is wider than a card: it keeps its shape and shrinks to fit the card's picture box.
    [Fact]
    public void A_car_picture_keeps_its_shape_and_shrinks_to_fit_its_card()
    {
        CarSelectionMenu menu = Open();
        CarScrollView cars = menu.carScroll!;
        CarSelectionScrollViewItem entry = Entry(cars, cars.Records[0].ID);
        Sprite picture = entry.image!.Sprite!;
        Vector2 box = CarSelectionScrollViewItem.PictureBox(entry.GetComponent<RectLayout>()!.SizeDelta);
        Assert.Equal(picture.Size, entry.image.Layout.SizeDelta);
        Vector2 drawn = picture.Size * entry.image.Transform.LocalScale;
        Assert.True(drawn.X <= box.X + 0.01f && drawn.Y <= box.Y + 0.01f, $"drawn {drawn} in {box}");
        Assert.True(MathF.Abs(drawn.X - box.X) < 0.01f || MathF.Abs(drawn.Y - box.Y) < 0.01f, $"drawn {drawn} fills {box} on one side");
        Assert.Equal(entry.image.Transform.LocalScale.X, entry.image.Transform.LocalScale.Y);
    }

    // Only an entry that asks a layout group for its size takes the picture's size; its own rectangle stays.
    [Fact]
    public void A_list_item_resizes_its_layout_element_and_never_its_own_rectangle()
    {
        World world = _world.World;
        SceneObject entry = world.CreateObject("Entry");
        RectLayout rect = entry.AddComponent<RectLayout>();
        rect.SizeDelta = new Vector2(150f, 150f);
        LayoutElement element = entry.AddComponent<LayoutElement>();
        SceneObject picture = world.CreateObject("Picture", entry.Transform);
        UIImage image = picture.AddComponent<UIImage>();
        ScrollListItem item = entry.AddComponent<ScrollListItem>();
        item.imageObj = picture;
        var sprite = Sprite.Rectangle(72f, 40f, Color.White);

        item.Init("盔", sprite);

        Assert.Equal(new Vector2(72f, 40f), image.Layout.SizeDelta);
        Assert.Same(sprite, image.Sprite);
        Assert.Equal((72f, 40f), (element.PreferredWidth, element.PreferredHeight));
        Assert.Equal(new Vector2(150f, 150f), rect.SizeDelta);
        Assert.Equal("盔", entry.Name);
    }
}
