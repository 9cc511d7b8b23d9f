/*
 * Opens a car gift through the menu handler and follows the popup through its wrapped, revealed
 * and closed states. The GiftPopup component sits on the same object as the general Popup, so the
 * test reads the gift button and particles from one and the picture, texts and collect button from
 * the other.
 */
using Qv.Client.Save;
using Qv.Client.Shop;
using Qv.Client.Tests.UI;
using Qv.Client.UI;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Shop;

/// <summary>A gift waiting in the save opens wrapped in the shipped gift popup and shows its content on a tap.</summary>
public sealed class GiftPopupTests : IDisposable
{
    readonly LegacyScreenWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_gift_hides_its_content_until_tapped_then_reveals_it_with_the_collect_button()
    {
        _world.Menus.Handler.ShowGiftPopup(new GiftItem(Mission.RewardType.Car, 3, "gift_popup_title", "gift_popup_tap"));
        _world.Menus.Host.StepFrames(2);
        Popup popup = _world.OnScreen;
        GiftPopup gift = popup.GetComponent<GiftPopup>()!;
        Assert.NotNull(gift);

        Assert.True(gift.giftButton!.ActiveSelf);
        Assert.False(gift.particles!.ActiveSelf);
        Assert.False(popup.imageObj!.ActiveSelf);
        Assert.False(popup.extraText1!.ActiveSelf);
        Assert.False(popup.button1Obj!.ActiveSelf);
        Assert.True(popup.descriptionObj!.ActiveSelf);
        // The label is hidden but already filled in; its text is kept to prove that the tap only
        // uncovers it and does not change it.
        string carName = LegacyScreenWorld.TextOf(popup.extraText1);

        gift.giftButton.GetComponent<Button>()!.Click();

        Assert.True(gift.Revealed);
        Assert.False(gift.giftButton.ActiveSelf);
        Assert.False(popup.descriptionObj.ActiveSelf);
        Assert.True(gift.particles.ActiveSelf && popup.imageObj.ActiveSelf && popup.extraText1.ActiveSelf && popup.button1Obj.ActiveSelf);
        Assert.Equal(UIBuild.Text("you_got"), LegacyScreenWorld.TextOf(popup.titleObj));
        Assert.Equal(carName, LegacyScreenWorld.TextOf(popup.extraText1));

        // Collecting closes the popup, and the frames stepped afterwards let the handler drop it
        // as its current one.
        popup.button1Obj.GetComponent<Button>()!.Click();
        _world.Menus.Host.StepFrames(2);
        Assert.Null(_world.Handler.CurrentPopup);
    }
}
