/*
 * Tests the small actions behind contextual offers: rolling a trigger's chance, clearing the last
 * claimed offer and counting forced showings. Player builds a config that knows one trigger and
 * one generic offer, so any other id counts as unknown. The tests run an action dry first and then
 * with commit, to show that the state moves on commit.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class ContextualOfferActionTests
{
    private static readonly LogicContextualTriggerId Trigger = LogicContextualTriggerId.FromString("after_battle")!;
    private static readonly GenericOfferId Offer = GenericOfferId.FromString("weekend_pack")!;

    /// <summary>
    /// The offer's end date lies far beyond any clock in use, so expiry plays no part in these
    /// tests.
    /// </summary>
    private static PlayerModel Player()
    {
        SharedGameConfig config = TestConfigs.Create();
        config.ContextualTriggers.Add(new LogicContextualTriggerInfo { TriggerId = Trigger, Chance = 50 });
        config.GenericOffers.Add(new LogicGenericOfferInfo { OfferId = Offer, EndDate = MetaTime.FromMillisecondsSinceEpoch(long.MaxValue / 2) });
        return TestConfigs.NewPlayer(config);
    }

    [Fact]
    public void A_roll_is_kept_on_commit_only_and_unknown_triggers_are_refused()
    {
        PlayerModel player = Player();
        Assert.Same(ActionResult.Success, new PlayerRollContextualChanceAction(Trigger).Execute(player, commit: false));
        // The dictionary exists from the start and is empty; a dry roll must not create an entry
        // for the trigger.
        Assert.Empty(player.ContextualTriggers.TriggerStates!);

        // Rolls vary, so the test asks for more than 10 distinct values in 50 commits, which a
        // constant or stuck roll would miss. Both 0 and 100 are allowed results.
        var rolls = new HashSet<int>();
        for (int i = 0; i < 50; i++)
        {
            Assert.Same(ActionResult.Success, new PlayerRollContextualChanceAction(Trigger).Execute(player, commit: true));
            rolls.Add(player.ContextualTriggers.TriggerStates![Trigger].LastRolledChance);
        }
        Assert.True(rolls.Count > 10 && rolls.All(r => r is >= 0 and <= 100));

        Assert.Same(ActionResult.ConfigsNotFound, new PlayerRollContextualChanceAction(LogicContextualTriggerId.FromString("made_up")!).Execute(player, commit: true));
        Assert.Same(ActionResult.ConfigsNotFound, new PlayerRollContextualChanceAction().Execute(player, commit: true));
        // Still the one entry of the configured trigger: neither the made-up id nor the missing
        // one left a state behind.
        Assert.Single(player.ContextualTriggers.TriggerStates!);
    }

    [Fact]
    public void Marking_the_last_claimed_offer_seen_clears_it()
    {
        PlayerModel player = Player();
        // Set directly on the model, since no purchase is made here; the dry run must keep it and
        // the commit must clear it.
        player.ContextualTriggers.PendingLastClaimedOfferId = ShopOfferId.FromString("starter");
        Assert.Same(ActionResult.Success, new PlayerContextualOfferMarkLastClaimedAsSeenAction().Execute(player, commit: false));
        Assert.NotNull(player.ContextualTriggers.PendingLastClaimedOfferId);
        Assert.Same(ActionResult.Success, new PlayerContextualOfferMarkLastClaimedAsSeenAction().Execute(player, commit: true));
        Assert.Null(player.ContextualTriggers.PendingLastClaimedOfferId);
    }

    [Fact]
    public void Force_showings_count_for_configured_generic_offers_only()
    {
        PlayerModel player = Player();
        new LogicIncrementGenericOfferForceShowCountAction(Offer).Execute(player, commit: false);
        Assert.Equal(0, player.InApps.GetGenericOfferForceShowCount(Offer));
        new LogicIncrementGenericOfferForceShowCountAction(Offer).Execute(player, commit: true);
        new LogicIncrementGenericOfferForceShowCountAction(Offer).Execute(player, commit: true);
        // Two commits give 2, so the action adds to a count and does not just set a mark; the dry
        // run before them added nothing.
        Assert.Equal(2, player.InApps.GetGenericOfferForceShowCount(Offer));

        GenericOfferId madeUp = GenericOfferId.FromString("made_up")!;
        Assert.Same(ActionResult.ConfigsNotFound, new LogicIncrementGenericOfferForceShowCountAction(madeUp).Execute(player, commit: true));
        // An offer without a recorded showing reads as 0, so this shows that the refused commit
        // stored no count for the unknown id.
        Assert.Equal(0, player.InApps.GetGenericOfferForceShowCount(madeUp));
    }
}
