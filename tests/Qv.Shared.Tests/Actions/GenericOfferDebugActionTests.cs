/*
 * Tests the debug actions that change a player's offer records, starter pack start and purchase
 * history. Most steps call Execute with commit false first, to see that the result is known while
 * the player stays unchanged, and then with commit true to see the change. The last test fixes the
 * binary form of an offer action.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class GenericOfferDebugActionTests
{
    private static readonly GenericOfferId Offer = GenericOfferId.FromString("weekend")!;

    [Fact]
    public void An_offer_start_is_set_once_and_then_refused()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        var start = new LogicSetGenericOfferStartTimeDebugAction(Offer);
        // The dry run reports Success, yet the lookup on the next line still finds no start time.
        Assert.Same(ActionResult.Success, start.Execute(player, commit: false));
        Assert.False(player.InApps.TryGetOfferStartTime(Offer, out _));

        Assert.Same(ActionResult.Success, start.Execute(player, commit: true));
        Assert.True(player.InApps.TryGetOfferStartTime(Offer, out MetaTime at));
        Assert.Equal(player.CurrentTime, at);
        // The refusal already shows in a dry run, because the check for an existing start comes
        // before any write.
        Assert.Same(ActionResult.Adhoc1, start.Execute(player, commit: false));
        // An action built without an offer id is refused with ConfigsNotFound even when committed.
        Assert.Same(ActionResult.ConfigsNotFound, new LogicSetGenericOfferStartTimeDebugAction().Execute(player, commit: true));
    }

    [Fact]
    public void Bought_count_seen_mark_and_starter_pack_start_change_only_on_commit()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        PlayerAction[] actions = [new LogicIncrementGenericOfferBoughtCountDebugAction(Offer), new LogicMarkGenericOfferSeenDebugAction(Offer), new LogicSetStarterPackStartTimeDebugAction()];
        foreach (PlayerAction action in actions)
            Assert.Same(ActionResult.Success, action.Execute(player, commit: false));
        // Epoch stands for a starter pack that has not started, so it is the value to expect after
        // the dry runs.
        Assert.Equal((0, false, MetaTime.Epoch), (player.InApps.GetGenericOfferBoughtCount(Offer), player.InApps.HasGenericOfferBeenSeen(Offer), player.InApps.StarterPackStartTime));

        foreach (PlayerAction action in actions)
            action.Execute(player, commit: true);
        // The bought count is raised a second time, 1 + 1 = 2, while the seen mark and the start
        // time are written once.
        actions[0].Execute(player, commit: true);
        Assert.Equal((2, true, player.CurrentTime), (player.InApps.GetGenericOfferBoughtCount(Offer), player.InApps.HasGenericOfferBeenSeen(Offer), player.InApps.StarterPackStartTime));
    }

    [Fact]
    public void The_development_purchase_is_added_only_to_an_empty_history()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        new DebugRemoteInterstitialsAction().Execute(player, commit: false);
        Assert.Empty(player.InApps.InAppPurchaseHistory!);

        new DebugRemoteInterstitialsAction().Execute(player, commit: true);
        // The second commit finds a purchase already there and adds nothing, which is why Single
        // holds.
        new DebugRemoteInterstitialsAction().Execute(player, commit: true);
        InAppPurchaseEvent purchase = Assert.Single(player.InApps.InAppPurchaseHistory!);
        Assert.Equal(("debug-transaction", "free"), (purchase.TransactionId, purchase.ProductId!.ToString()));
        Assert.Equal(1, player.InApps.LifetimePurchaseCount());
    }

    [Fact]
    public void The_offer_tools_carry_the_offer_id_under_tag_1()
    {
        // Serializing as PlayerAction, not as the concrete type, writes the type code that lets
        // the reader pick the class. 1562 doubled is 3124 = 24 * 128 + 52, stored low seven bits
        // first as B4 18.
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(new LogicSetGenericOfferStartTimeDebugAction(Offer) { Id = 1 });
        // B4 18: code 1562; 0C 02: a string under tag 1, 0E "weekend"; Id 1; end.
        Assert.Equal("0EB4180C020E7765656B656E6402C8010211", Convert.ToHexString(bytes));
        var read = Assert.IsType<LogicSetGenericOfferStartTimeDebugAction>(MetaSerialization.DeserializeObject<PlayerAction>(bytes));
        Assert.Equal(Offer, read.GenericOfferId);
    }
}
