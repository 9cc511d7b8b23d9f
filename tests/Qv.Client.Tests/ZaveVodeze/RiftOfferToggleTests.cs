/*
 * Opens the rift lobby in a test game and checks that its remote offer slot follows the player's
 * active popup offers. The slot starts empty; the test then adds one running offer to the player
 * data, raises the purchase event so that the toggle reads the list again, and steps the game to
 * watch the button widen, count down and queue its popup when pressed. The order matters, since an
 * offer added without the event would not yet have been asked for.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Save;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Values;

namespace Qv.Client.Tests.ZaveVodeze;

/// <summary>The rift lobby's offer slot: the button of the remote car offer that runs there turns in with its countdown.</summary>
public sealed class RiftOfferToggleTests : IDisposable
{
    readonly RiftWorld _rift = new(MetaDuration.FromDays(3));

    public void Dispose() => _rift.Dispose();

    static SceneObject Slot(TimeAttackMenu lobby) => lobby.Object.Transform.Find("RemoteOffer")!.Object;

    [Fact]
    public void Without_a_record_the_slot_is_empty_and_a_running_cow_offer_turns_its_button_in_with_the_time_left()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        SceneObject slot = Slot(lobby);
        Assert.True(slot.ActiveInHierarchy);
        Assert.All(slot.GetComponent<OfferButtonToggle>()!._offerButtons, s => Assert.False(s.button!.ActiveSelf));

        DateTime now = GameManager.Instance!.GetServerOrDeviceTime();
        var offer = new RemotePopupOffer
        {
            Name = nameof(Popups.ZaveVodezeCowOfferPopup), Location = nameof(Menus.VavaviZaVevivozev), isTimedOffer = true, hasBeenShown = true,
            offerEnds = now + new TimeSpan(1, 2, 3, 4), TitleKey = "special_offer", LocalizationKey = "special_offer",
        };
        PlayerDataManager.Instance!.PlayerData!.ActivePopupOffers!.Add(offer);
        // A purchase elsewhere makes the toggles read the offers again.
        OfferButtonToggle.RaiseOfferPurchased();
        _rift.Game.Host.StepFrames(2);
        SceneObject cow = slot.Transform.Find(nameof(Popups.ZaveVodezeCowOfferPopup))!.Object;
        Assert.True(cow.ActiveSelf);
        Assert.True(cow.Transform.LocalScale.X < 1f, "the button widens in");
        _rift.Game.Host.StepSeconds(0.5);
        Assert.Equal(Vector2.One, cow.Transform.LocalScale);
        // The offer ends 1 day, 2:03:04 from now and the timer leaves the day out. Its last digit
        // is left open because the stepped frames have already used up part of a second.
        Assert.StartsWith("02:03:0", cow.Transform.Find("Timer")!.Object.GetComponent<UIText>()!.Text);
        Assert.Single(slot.GetComponent<OfferButtonToggle>()!._offerButtons, s => s.button!.ActiveSelf);

        // A popup may wait in the queue or already be the current one, so both are counted before
        // and after the press.
        int queued = MenuHandler.Instance!.GetPopupQueueLength() + (MenuHandler.Instance.CurrentPopup != null ? 1 : 0);
        cow.GetComponent<Button>()!.Click();
        _rift.Game.Host.StepFrames(2);
        Assert.True(MenuHandler.Instance.GetPopupQueueLength() + (MenuHandler.Instance.CurrentPopup != null ? 1 : 0) > queued, "the press queues the offer's popup");
    }
}
