/*
 * Tests the purchase helper for in-game currencies and the contract shared by player actions: a
 * dry run changes nothing, a commit returns the same result, and equal models stay equal under
 * equal actions. Two private helpers support the currency tests, PlayerWithBalance to set up an
 * amount and Balance to read it back. The other tests compare whole models through ModelEquality,
 * usually against an untouched twin from the same configuration.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;

namespace Qv.Shared.Tests.Actions;

public sealed class PlayerActionTests
{
    /// <summary>
    /// Shared by the players within one test, so models that are compared differ only by what was
    /// run on them.
    /// </summary>
    private readonly SharedGameConfig _config = TestConfigs.Create();

    /// <summary>
    /// Pairs each spendable currency with its own refusal, given by name and compared with the
    /// result's Name. A new currency needs a row here and a branch in both helpers at the end of
    /// the class.
    /// </summary>
    public static TheoryData<InAppCurrencyType, string> PaidCurrencies() => new()
    {
        { InAppCurrencyType.Gems, nameof(ActionResult.NotEnoughGems) },
        { InAppCurrencyType.Coins, nameof(ActionResult.NotEnoughCoins) },
        { InAppCurrencyType.Bolts, nameof(ActionResult.NotEnoughBolts) },
        { InAppCurrencyType.RiftBolts, nameof(ActionResult.NotEnoughRiftBolts) },
        { InAppCurrencyType.Tickets, nameof(ActionResult.NotEnoughBasicTickets) },
        { InAppCurrencyType.RiftTickets, nameof(ActionResult.NotEnoughRiftTickets) },
        { InAppCurrencyType.Wrenches, nameof(ActionResult.NotEnoughWrenches) },
        { InAppCurrencyType.Tokens, nameof(ActionResult.NotEnoughTokens) },
    };

    [Theory]
    [MemberData(nameof(PaidCurrencies))]
    public void Buying_with_an_in_game_currency_needs_the_whole_cost_and_takes_it_on_commit(InAppCurrencyType currency, string notEnough)
    {
        PlayerModel player = PlayerWithBalance(currency, 20);
        // One more than the balance: 21 against 20 must be refused even with commit set, and
        // nothing may be taken in part.
        var product = new InAppProductInfo { InAppCurrencyType = currency, Cost = 21 };
        Assert.Equal(notEnough, PlayerActionHelpers.BuyInAppProduct(player, product, commit: true, "shop_x").Name);
        Assert.Equal(20, Balance(player, currency));

        // Exactly the balance, the smallest amount that suffices. The dry run accepts it and still
        // leaves 20, and the commit then brings the balance to 0.
        product.Cost = 20;
        Assert.Same(ActionResult.Success, PlayerActionHelpers.BuyInAppProduct(player, product, commit: false, "shop_x"));
        Assert.Equal(20, Balance(player, currency));

        // Attached after the refusal and the dry run, so the sink event found below belongs to the
        // committed purchase. It must begin with the source "shop_x" and end with the 20 taken.
        List<string> calls = RecordingListener.AttachTo(player);
        Assert.Same(ActionResult.Success, PlayerActionHelpers.BuyInAppProduct(player, product, commit: true, "shop_x"));
        Assert.Equal(0, Balance(player, currency));
        Assert.Contains(calls, c => c.StartsWith("OnEconomySinkEvent(shop_x, ", StringComparison.Ordinal) && c.EndsWith(",20)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(InAppCurrencyType.Free)]
    [InlineData(InAppCurrencyType.Ad)]
    public void Free_and_ad_products_cost_nothing(InAppCurrencyType currency)
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        PlayerModel untouched = TestConfigs.NewPlayer(_config);
        // The cost of 500 is deliberately set and has to be ignored: the state must equal that of
        // a player who bought nothing.
        var product = new InAppProductInfo { InAppCurrencyType = currency, Cost = 500 };
        Assert.Same(ActionResult.Success, PlayerActionHelpers.BuyInAppProduct(player, product, commit: true, "s"));
        ModelEquality.AssertSameState(untouched, player);
    }

    [Theory]
    [InlineData(InAppCurrencyType.RealWorldCurrency)]
    [InlineData((InAppCurrencyType)11)]
    [InlineData((InAppCurrencyType)(-1))]
    public void Real_money_and_unknown_currencies_are_refused(InAppCurrencyType currency)
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        // A cost of 0 rules out a missing balance as the reason, so the refusal can come only from
        // the currency.
        var product = new InAppProductInfo { InAppCurrencyType = currency, Cost = 0 };
        Assert.Same(ActionResult.ShopInvalidCurrencyType, PlayerActionHelpers.BuyInAppProduct(player, product, commit: true, "s"));
    }

    /// <summary>
    /// The sum is clamped at both ends: 88 + 5 = 93 becomes 90, 3 - 5 = -2 becomes 0, and 40 + 5 =
    /// 45 is kept. A clamped change still counts as Success.
    /// </summary>
    [Theory]
    [InlineData(88, 5, 90)]
    [InlineData(3, -5, 0)]
    [InlineData(40, 5, 45)]
    public void Skill_changes_stay_within_0_and_90(int skill, int change, int expected)
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        player.Avatar.PlayerSkill = skill;
        Assert.Same(ActionResult.Success, new ModifyPlayerSkillAction(change).Execute(player, commit: true));
        Assert.Equal(expected, player.Avatar.PlayerSkill);
    }

    /// <summary>
    /// Factories rather than instances, so the dry run and the commit each get a new action and
    /// cannot pass state to each other. An action listed here must change a fresh model on commit,
    /// or the test below fails.
    /// </summary>
    public static TheoryData<string, Func<PlayerAction>> Actions() => new()
    {
        { "skill", () => new ModifyPlayerSkillAction(5) },
        { "desync", () => new PlayerForceDesync() },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_dry_run_changes_nothing_and_a_commit_on_a_copy_gives_the_same_result(string name, Func<PlayerAction> create)
    {
        // Three equal players: one for the dry run, one for the commit, and one left alone as the
        // measure for both.
        PlayerModel dry = TestConfigs.NewPlayer(_config);
        PlayerModel reference = TestConfigs.NewPlayer(_config);
        PlayerModel committed = TestConfigs.NewPlayer(_config);
        List<string> calls = RecordingListener.AttachTo(dry);

        MetaActionResult dryResult = create().Execute(dry, commit: false);

        ModelEquality.AssertSameState(reference, dry);
        // A dry run must be silent as well as harmless: a listener call would tell the client
        // about something that did not happen.
        Assert.Empty(calls);
        Assert.Same(dryResult, create().Execute(committed, commit: true));
        // Guards the test itself. For an action that does nothing on commit, the dry-run check
        // would pass without proving anything.
        Assert.True(ModelEquality.FindDifference(reference, committed, name) != null, name + " changed nothing on commit");
    }

    [Fact]
    public void Two_fresh_models_running_the_same_actions_end_identical()
    {
        // The same seed gives both models the same random sequence, which PlayerForceDesync moves
        // on when committed. With different seeds the final comparison would fail.
        PlayerModel a = TestConfigs.NewPlayer(_config, seed: 1234);
        PlayerModel b = TestConfigs.NewPlayer(_config, seed: 1234);
        var product = new InAppProductInfo { InAppCurrencyType = InAppCurrencyType.RiftTickets, Cost = 2 };
        foreach (PlayerModel player in new[] { a, b })
        {
            new ModifyPlayerSkillAction(5).Execute(player, true);
            new PlayerForceDesync().Execute(player, true);
            PlayerActionHelpers.BuyInAppProduct(player, product, true, "shop");
            // Ticks are placed between actions so that time-driven changes mix with random ones,
            // and the last action starts from the state they leave.
            for (int i = 0; i < 25; i++)
                player.Tick();
            new PlayerForceDesync().Execute(player, true);
        }
        ModelEquality.AssertSameState(a, b);
        // Two purchases refused alike would also leave equal models. The count of 3 left after
        // paying 2 shows that the purchase really went through.
        Assert.Equal(3, a.Inventory.NumRiftTickets);
    }

    [Fact]
    public void The_untyped_entry_forwards_to_the_players_execute()
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        // PlayerForceDesync changes the random state on commit, which makes it a handy sign that
        // the untyped call reached the typed Execute.
        ulong before = player.Random.State;
        Assert.Same(ActionResult.Success, new PlayerForceDesync().InvokeExecute(player, commit: true));
        Assert.NotEqual(before, player.Random.State);
    }

    /// <summary>
    /// Gives a player the amount in one currency. Only the two ticket kinds are emptied first, by
    /// taking the current count, or 0 when another currency is asked for. The rest are added on top
    /// of what a new player holds, so the exact 20 the tests expect relies on that being 0.
    /// </summary>
    private PlayerModel PlayerWithBalance(InAppCurrencyType currency, int amount)
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        PlayerInventoryModel inventory = player.Inventory;
        // Also guards the switch below, which has no default: Balance throws for a currency
        // without a counter before anything is given.
        int current = Balance(player, currency);
        inventory.TakeRiftTicketsRaw(player, currency == InAppCurrencyType.RiftTickets ? current : 0, "reset");
        inventory.TakeBasicTickets(player, currency == InAppCurrencyType.Tickets ? current : 0, "reset");
        switch (currency)
        {
            case InAppCurrencyType.Gems: inventory.GiveGems(player, amount, "s", null); break;
            case InAppCurrencyType.Coins: inventory.GiveCoins(player, amount, "s", null); break;
            case InAppCurrencyType.Bolts: inventory.GiveBolts(player, amount, "s", null); break;
            case InAppCurrencyType.RiftBolts: inventory.GiveRiftBolts(player, amount, "s", null); break;
            case InAppCurrencyType.Tickets: inventory.GiveBasicTickets(player, amount, "s", null); break;
            case InAppCurrencyType.RiftTickets: inventory.GiveRiftTickets(player, amount, "s", null); break;
            case InAppCurrencyType.Wrenches: inventory.GiveWrenches(player, amount, "s", null); break;
            case InAppCurrencyType.Tokens: inventory.GiveTokens(player, amount, "s", null); break;
        }
        return player;
    }

    /// <summary>
    /// Maps a currency to its inventory counter. Free, Ad, real money and unknown values have none
    /// and throw, so a wrong test row fails loudly instead of reading as 0.
    /// </summary>
    private static int Balance(PlayerModel player, InAppCurrencyType currency)
    {
        PlayerInventoryModel inventory = player.Inventory;
        return currency switch
        {
            InAppCurrencyType.Gems => inventory.NumGems,
            InAppCurrencyType.Coins => inventory.NumCoins,
            InAppCurrencyType.Bolts => inventory.NumBolts,
            InAppCurrencyType.RiftBolts => inventory.NumRiftBolts,
            InAppCurrencyType.Tickets => inventory.NumBasicTickets,
            InAppCurrencyType.RiftTickets => inventory.NumRiftTickets,
            InAppCurrencyType.Wrenches => inventory.NumWrenches,
            InAppCurrencyType.Tokens => inventory.NumTokens,
            _ => throw new ArgumentOutOfRangeException(nameof(currency)),
        };
    }
}
