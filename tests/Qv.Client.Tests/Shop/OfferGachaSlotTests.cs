/*
 * Tests which picture a gacha slot shows for a box and what it does when the configured screen
 * picture is missing. The first test builds a small registry by hand with one known screen sprite,
 * so it can tell found from missing and also check the count text. The second runs in a CarWorld,
 * whose registry has cars to show, and steps it to watch the animated screen change. In both, a
 * slot is created on a canvas and then filled through SetContent.
 */
using Qv.Client.Content;
using Qv.Client.Shop;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Shop;

/// <summary>The offer's gacha slot: count text, box or container picture, and the animated screen when no screen picture exists.</summary>
public sealed class OfferGachaSlotTests
{
    [Theory]
    [InlineData(LogicGachaBoxType.NormalBox, "rare_screen", false, true)]
    [InlineData(LogicGachaBoxType.CarBox, "rare_screen", true, true)]
    [InlineData(LogicGachaBoxType.NormalBox, "missing", false, false)]
    public void The_box_type_picks_the_picture_and_a_missing_screen_shows_the_animated_one(LogicGachaBoxType type, string screenKey, bool container, bool screenFound)
    {
        using HeadlessHost host = FreshGame.Host();
        SceneObject holder = host.World.CreateObject("Registry");
        // The holder is inactive while the registry gets its assets and is switched on afterwards,
        // so activation finds both in place.
        holder.SetActive(false);
        var registry = holder.AddComponent<ResourceManagerMono>();
        Sprite screen = Sprite.Circle(3f, Color.White);
        registry.RegistryAssets = new RegistryAssets { gachaBoxScreenSprites = [new GachaBoxIcon { iconId = "rare_screen", sprite = screen }] };
        // No content records: the animated screen has no cars to spin through.
        registry.ContentInfoReferencesAsset = new ContentInfoReferences();
        holder.SetActive(true);
        SceneObject canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        GenericIAPOfferGachaSlot slot = GenericIAPOfferGachaSlot.Create(canvas, new System.Numerics.Vector2(150f, 110f), System.Numerics.Vector2.Zero);

        slot.SetContent(new LogicGachaBoxInfo { Id = LogicGachaBoxId.FromString("b"), BoxType = type, Name = "box", BoxSprite = "crate", ScreenSprite = screenKey });

        // A CarBox uses the container and a NormalBox the plain box; the other one must be hidden.
        Assert.Equal((container, !container), (slot._container!.Object.ActiveSelf, slot._box!.Object.ActiveSelf));
        UIImage shownScreen = container ? slot._containerScreen! : slot._screen!;
        SceneObject animated = container ? slot._containerAnimatedScreen! : slot._animatedScreen!;
        // The picture and the animated screen exclude each other: "rare_screen" is registered and
        // shows the picture, "missing" is not and shows the animation.
        Assert.Equal((screenFound, !screenFound), (shownScreen.Object.ActiveSelf, animated.ActiveSelf));
        if (screenFound)
            Assert.Same(screen, shownScreen.Sprite);

        // SetContent already stands for one box, which shows no number, so two increments lead to
        // "x 3".
        Assert.Equal("", slot.CountText);
        slot.IncrementCount();
        slot.IncrementCount();
        Assert.Equal("x 3", slot.CountText);
    }

    [Theory]
    [InlineData(LogicGachaBoxType.NormalBox)]
    [InlineData(LogicGachaBoxType.CarBox)]
    public void A_box_without_a_screen_picture_spins_through_the_cars_it_may_give(LogicGachaBoxType type)
    {
        using var world = new Qv.Client.Tests.Car.CarWorld();
        SceneObject canvas = world.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        GenericIAPOfferGachaSlot slot = GenericIAPOfferGachaSlot.Create(canvas, new System.Numerics.Vector2(150f, 110f), System.Numerics.Vector2.Zero);
        slot.SetContent(new LogicGachaBoxInfo { Id = LogicGachaBoxId.FromString("b"), BoxType = type, Name = "box", BoxSprite = "crate", ScreenSprite = "missing" });
        SceneObject screen = type == LogicGachaBoxType.CarBox ? slot._containerAnimatedScreen! : slot._animatedScreen!;
        UIImage prizes = screen.Transform.Find("Prizes")!.Object.GetComponent<UIImage>()!;
        // The expected set is the thumbnails of cars unlocked by the slot machine; a car from
        // another source on the screen fails the test.
        var winnable = world.Registry.GetCarContentInfos([UnlockedBy.SlotMachine]).Select(car => car.Thumb).ToHashSet();
        // Guards the last check: with too few different thumbnails, three distinct ones could not
        // appear.
        Assert.True(winnable.Count > 3);

        var shown = new HashSet<Sprite?>();
        // Steps the world 300 times and skips steps without a sprite, so a blank screen fails only
        // through the final count.
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            world.Step();
            if (prizes.Sprite is { } sprite)
            {
                Assert.Contains(sprite, winnable);
                shown.Add(sprite);
            }
        }
        // Three different sprites show that the screen moves on and does not rest on one car.
        Assert.True(shown.Count >= 3, $"the screen showed {shown.Count} cars");
    }
}
