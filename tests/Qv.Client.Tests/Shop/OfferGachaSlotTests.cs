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
        holder.SetActive(false);
        var registry = holder.AddComponent<ResourceManagerMono>();
        Sprite screen = Sprite.Circle(3f, Color.White);
        registry.RegistryAssets = new RegistryAssets { gachaBoxScreenSprites = [new GachaBoxIcon { iconId = "rare_screen", sprite = screen }] };
        holder.SetActive(true);
        SceneObject canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        GenericIAPOfferGachaSlot slot = GenericIAPOfferGachaSlot.Create(canvas, new System.Numerics.Vector2(150f, 110f), System.Numerics.Vector2.Zero);

        slot.SetContent(new LogicGachaBoxInfo { Id = LogicGachaBoxId.FromString("b"), BoxType = type, Name = "box", BoxSprite = "crate", ScreenSprite = screenKey });

        Assert.Equal((container, !container), (slot._container!.Object.ActiveSelf, slot._box!.Object.ActiveSelf));
        UIImage shownScreen = container ? slot._containerScreen! : slot._screen!;
        SceneObject animated = container ? slot._containerAnimatedScreen! : slot._animatedScreen!;
        Assert.Equal((screenFound, !screenFound), (shownScreen.Object.ActiveSelf, animated.ActiveSelf));
        if (screenFound)
            Assert.Same(screen, shownScreen.Sprite);

        Assert.Equal("", slot.CountText);
        slot.IncrementCount();
        slot.IncrementCount();
        Assert.Equal("x 3", slot.CountText);
    }
}
