using System.Numerics;
using Qv.Client.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Garage;

/// <summary>The entries of the older car selection's strips: pictures at their own size, the random one cycling.</summary>
public sealed class CarouselEntryTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public CarouselEntryTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    CarSelectionMenu Open()
    {
        CarSelectionMenu.Enter(CarSelectionEntry.KingOfTheHill);
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarSelectionMenu }, "the car selection opening");
        _world.Host.StepFrames(3);
        return (CarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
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
