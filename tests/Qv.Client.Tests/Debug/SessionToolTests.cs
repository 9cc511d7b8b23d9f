/*
 * Uses the developer panels that change a player's offers, cars and wrenches as a user would, then
 * compares both models of an offline session. A panel method runs its action on the client's
 * player at once; session.Settle has to follow before session.ServerModel is read, as the server's
 * copy trails behind. The panels are built on bare page objects in the session's world, with no
 * menu around them.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Debug;
using Qv.Client.Tests.App;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Debug;

/// <summary>The tools that change the player, in a developer's session: every change reaches the offline server's copy.</summary>
[Collection(nameof(AloneTests))]
public sealed class SessionToolTests
{
    [Fact]
    public void Forcing_an_offer_starts_and_ends_it_on_both_sides_and_the_list_puts_it_first()
    {
        using var session = new OfflineSession(developer: true);
        PlayerModel player = session.Users.PlayerModel!;
        SharedGameConfig config = SharedGameConfig.Current!;
        // An offer that is already active could not show the start, and one without an id could
        // not be forced, as both panel calls take the id.
        ShopOfferInfo offer = DebugOfferText.Listed(config, player).First(o => !DebugOfferText.IsActive(o, player) && o.OfferId != null);
        SceneObject page = session.Host.World.CreateObject("Page");
        DebugOfferDynamicList panel = DebugOfferDynamicList.Build(page);

        Assert.True(panel.ForceStartOffer(offer.OfferId!));
        session.Settle();
        Assert.True(DebugOfferText.IsActive(offer, player));
        Assert.True(DebugOfferText.IsActive(offer, session.ServerModel));
        // Listed orders offers by the player's state, so the same call now has the started offer
        // at its head.
        Assert.Equal(offer.OfferId, DebugOfferText.Listed(config, player)[0].OfferId);
        Assert.StartsWith("Total purchases: 0/", DebugOfferText.Counts(offer, player, details: true), StringComparison.Ordinal);
        Assert.Contains("ACTIVE", DebugOfferText.Status(offer, player), StringComparison.Ordinal);
        // Starting it again is refused by the action's own rule and changes nothing.
        Assert.False(panel.ForceStartOffer(offer.OfferId!));

        Assert.True(panel.ForceEndOffer(offer.OfferId!));
        session.Settle();
        Assert.False(DebugOfferText.IsActive(offer, player));
        Assert.False(DebugOfferText.IsActive(offer, session.ServerModel));
        Assert.DoesNotContain(DebugOfferText.Listed(config, player), o => o.EnabledState == OfferEnabledState.ForceDisabled);
    }

    [Fact]
    public void A_content_row_gives_and_takes_its_car_and_the_wrench_buttons_add_and_spend()
    {
        using var session = new OfflineSession(developer: true);
        // Records gets its cars from the resource manager's instance, so one has to exist in the
        // scene before the call.
        session.Host.World.ActiveScene.CreateObject("Registry").AddComponent<ResourceManagerMono>();
        PlayerModel player = session.Users.PlayerModel!;
        List<ContentInfoScriptable> cars = DebugToolsScrollView.Records(ResourceManagerMono.Instance, SharedGameConfig.Current, DebugToolsContentItemType.CAR);
        Assert.NotEmpty(cars);
        Assert.Equal(cars.OrderBy(c => c.ID).Select(c => c.ID), cars.Select(c => c.ID));
        // Cars rewarded by the tutorial or a boss are kept off the list. The config's key is the
        // record's ID behind 'car', so 151 is looked up as car151.
        Assert.DoesNotContain(cars, c => SharedGameConfig.Current!.CarData.TryGetValue(Qv.Shared.Config.LogicCarId.FromString("car" + c.ID)!, out LogicCarInfo? row)
            && row.RewardSource is LogicRewardSource.Tutorial or LogicRewardSource.Boss);
        ContentInfoScriptable locked = cars.First(c => !player.Inventory.IsCarUnlocked(Qv.Shared.Config.LogicCarId.FromString("car" + c.ID)!));
        SceneObject page = session.Host.World.CreateObject("Page");
        DebugToolsContentButton row = DebugToolsContentButton.Create(page, "Row", new System.Numerics.Vector2(300f, 50f), default);
        row.InitContentButton(locked, ItemType.Car);
        Assert.False(row.IsOwned());

        // One button both gives and takes: the first click unlocks the locked car, the second
        // removes it again.
        row.OnClick();
        session.Settle();
        Assert.True(row.IsOwned());
        Assert.True(session.ServerModel.Inventory.IsCarUnlocked(Qv.Shared.Config.LogicCarId.FromString("car" + locked.ID)!));
        row.OnClick();
        session.Settle();
        Assert.False(session.ServerModel.Inventory.IsCarUnlocked(Qv.Shared.Config.LogicCarId.FromString("car" + locked.ID)!));

        DebugLeagues leagues = DebugLeagues.Build(page, default);
        // The starting amount is read first, as the player need not begin with zero. Two adds and
        // one loss leave a net gain of 100.
        int wrenches = player.Inventory.NumWrenches;
        leagues.OnClickAddUpgradePoints();
        leagues.OnClickAddUpgradePoints();
        leagues.OnClickLoseUpgradePoints();
        session.Settle();
        Assert.Equal(wrenches + 100, player.Inventory.NumWrenches);
        Assert.Equal(wrenches + 100, session.ServerModel.Inventory.NumWrenches);
        Assert.Equal("upgradepoints: " + (wrenches + 100), leagues._upgradepointIndicator!.Text);
        Assert.Equal("Unimplemented", leagues._trophies!.Text);
    }
}
