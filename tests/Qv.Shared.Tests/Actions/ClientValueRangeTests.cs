/*
 * Feeds actions values at and beyond the edges of their ranges and checks that a refusal leaves
 * the model untouched. Cases pairs a factory for an action with the text of its expected result,
 * and the theory compares a snapshot of the affected fields from before and after the run. A
 * second theory checks that a new player's rift tickets respect the configured pool size.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using static Qv.Shared.Tests.Actions.ActionRunner;

namespace Qv.Shared.Tests.Actions;

/// <summary>Values a client names that lie outside what the rules keep: a result code, dry run and commit alike, and nothing changed.</summary>
public sealed class ClientValueRangeTests
{
    // What the action is, its result, and what of the model it would change (read before and after).
    public static TheoryData<string, Func<PlayerActionBase>, string> Cases => new()
    {
        { "a product id in Chinese", () => new PlayerStartInAppPurchase("礼包_1", null), "InvalidInAppProductId" },
        { "a product id with one accented letter", () => new PlayerStartInAppPurchase("gems_smallé", null), "InvalidInAppProductId" },
        { "a tutorial phase below 0", () => new LogicSetTutorialAction(LogicTutorialStep.UseGacha, -1), "InvalidLevel" },
        { "a tutorial phase past the last", () => new LogicSetTutorialAction(LogicTutorialStep.UseGacha, LogicSetTutorialAction.MaxTutorialPhase + 1), "InvalidLevel" },
        { "a tutorial phase of int.MaxValue", () => new LogicSetTutorialAction(LogicTutorialStep.ChangeMode, int.MaxValue), "InvalidLevel" },
        { "a tutorial step that does not exist", () => new LogicSetTutorialAction((LogicTutorialStep)77, 0), "InvalidLevel" },
        { "no step with a phase", () => new LogicSetTutorialAction(LogicTutorialStep.None, 3), "InvalidLevel" },
        { "a rift phase below 0", () => new LogicSetZaveVodezePhaseAction(-1), "InvalidLevel" },
        { "a rift phase past the last", () => new LogicSetZaveVodezePhaseAction(LogicSetZaveVodezePhaseAction.MaxPhase + 1), "InvalidLevel" },
        { "the last tutorial phase", () => new LogicSetTutorialAction(LogicTutorialStep.ChangeMode, LogicSetTutorialAction.MaxTutorialPhase), "Success" },
        { "the mode step at the rift's mode", () => new LogicSetTutorialAction(LogicTutorialStep.ChangeMode, (int)LogicGameMode.SagaMap), "Success" },
        { "the last rift phase", () => new LogicSetZaveVodezePhaseAction(LogicSetZaveVodezePhaseAction.MaxPhase), "Success" },
    };

    /// <summary>
    /// The edge is tried from both sides: a phase of MaxPhase gives Success, MaxPhase + 1 gives
    /// InvalidLevel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_outside_its_range_is_a_result_code_and_changes_nothing(string name, Func<PlayerActionBase> action, string result)
    {
        PlayerModel player = EventTestConfigs.NewPlayer();
        // A tuple compares by value, so one assertion covers all four fields. A missing
        // transaction list counts as 0, the same as an empty one.
        var before = (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase, player.Events.ZaveVodezeCurrentPhase,
            player.InApps.PendingInAppOfferTransactions?.Count ?? 0);

        MetaActionResult outcome = Run(player, action());

        Assert.True(result == outcome.ToString(), $"{name}: {outcome}");
        var after = (player.Tutorial.CurrentTutorialStep, player.Tutorial.CurrentTutorialPhase, player.Events.ZaveVodezeCurrentPhase,
            player.InApps.PendingInAppOfferTransactions?.Count ?? 0);
        // A success must change at least one of the four fields, which shows that the snapshot
        // does look at what the actions write.
        if (result != "Success")
            Assert.Equal(before, after);
        else
            Assert.NotEqual(before, after);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_new_players_rift_tickets_start_within_the_pools_top_so_the_first_ticket_won_adds_one(int poolMax)
    {
        SharedGameConfig config = TestConfigs.Create();
        // Must be set before the player is created, because the starting tickets are worked out at
        // creation.
        config.CurrencyPoolInfo.RiftTicketPoolMax = poolMax;
        PlayerModel player = TestConfigs.NewPlayer(config);
        int start = player.Inventory.NumRiftTickets;
        // A new player gets 5 tickets or the pool's top if that is lower: a top of 3 gives 3, a
        // top of 5 gives 5.
        Assert.Equal(Math.Min(5, poolMax), start);
        Assert.Equal(start, player.Inventory.RiftTicketPool!.NumCurrency);

        // With a top of 3 the count goes 3, 2, 3. A start of 5 would leave 4 after the take, still
        // over the top, and the ticket won would have no room.
        player.Inventory.TakeRiftTicketsRaw(player, 1, "rift_start");
        player.Inventory.GiveRiftTickets(player, 1, "test", null);
        Assert.Equal(start, player.Inventory.NumRiftTickets);
    }
}
