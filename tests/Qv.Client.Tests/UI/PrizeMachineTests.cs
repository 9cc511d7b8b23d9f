/*
 * Tests the sidebar's prize machine, which shows a coin balance as affordable boxes and a bar
 * towards the next one, and animates changes. The constructor gives the user state manager a
 * player first, since the machine added later reads its coins from there. Tests change the balance
 * through SetCoins and step the host, and the machine notices the difference by itself.
 * CachedCurrency and NextCurrencyShowerPosition are static and outlive a test, so tests that need
 * a known start set them explicitly.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Client.Screens.Sidebar;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.UI;

/// <summary>The sidebar's prize machine on the shipped normal box (150 coins), stepped on the headless clock.</summary>
public sealed class PrizeMachineTests : IDisposable
{
    readonly Managers _managers = new();
    readonly SharedGameConfig _config;
    readonly PlayerModel _player;

    public PrizeMachineTests()
    {
        _player = ShippedPlayer.Create(out _config);
        _managers.Add<UserStateManager>().PlayerModel = _player;
    }

    public void Dispose() => _managers.Dispose();

    int Cost => _config.InAppProductData[InAppProductId.Parse(SidebarPrizeMachine.ProductId)].Cost;

    /// <summary>
    /// Changes the balance through the inventory's own give and take calls, with only the
    /// difference. An equal balance makes no call at all.
    /// </summary>
    void SetCoins(int coins)
    {
        int now = _player.Inventory.NumCoins;
        if (coins > now)
            _player.Inventory.GiveCoins(_player, coins - now, "test", null);
        else if (coins < now)
            _player.Inventory.TakeCoins(_player, now - coins, "test");
    }

    /// <summary>
    /// Adds the machine to the running world. Tests that need a starting balance or another price
    /// set it before this call.
    /// </summary>
    SidebarPrizeMachine Machine() => _managers.Add<SidebarPrizeMachine>();

    /// <summary>
    /// For 375 coins at 150 a box: two boxes, 75 left over, and 75 / 150 = 0.5 of the bar. One coin
    /// short, at 149, still means no box, no badge and an almost full bar.
    /// </summary>
    [Theory]
    [InlineData(375, "2", "75/150", 0.5f, true, true)]
    [InlineData(149, "0", "149/150", 149f / 150f, false, false)]
    [InlineData(0, "0", "0/150", 0f, false, false)]
    public void The_stock_shows_as_boxes_affordable_and_a_bar_towards_the_next(int coins, string boxes, string amount, float fill, bool badge, bool hasBoxLook)
    {
        Assert.Equal(150, Cost);
        SidebarPrizeMachine machine = Machine();
        machine.Refresh(coins);
        Assert.Equal((boxes, amount, badge, hasBoxLook), (machine.BoxCountText, machine.CurrencyText, machine.BoxCountShown, machine.HasBoxLook));
        Assert.Equal(fill, machine.Fill, 3);
        Assert.Equal(coins, SidebarPrizeMachine.CachedCurrency);
    }

    /// <summary>
    /// A gain takes its amount / 100 in seconds, held between 1 and 4: 250 gives 2.5, 50 is raised
    /// to 1 and 1000 is cut to 4. A loss takes its amount / 200, held between 0.5 and 2: 300 gives
    /// 1.5. Zero falls under the rule for losses.
    /// </summary>
    [Theory]
    [InlineData(50, 1f)]
    [InlineData(250, 2.5f)]
    [InlineData(1000, 4f)]
    [InlineData(-300, 1.5f)]
    [InlineData(-50, 0.5f)]
    [InlineData(-1000, 2f)]
    [InlineData(0, 0.5f)]
    public void A_gain_plays_one_second_per_hundred_and_a_loss_one_per_two_hundred(int delta, float seconds) =>
        Assert.Equal(seconds, SidebarPrizeMachine.AnimationSeconds(delta), 4);

    [Fact]
    public void A_gain_counts_up_in_real_time_and_pops_once_for_each_box_it_makes_affordable()
    {
        SetCoins(100);
        SidebarPrizeMachine machine = Machine();
        _managers.Host.StepFrame();
        // The cached value is what the machine believes it last showed. Setting it to 100 and
        // refreshing from it fixes the start of the count, so the next balance is read as a gain
        // of 320.
        SidebarPrizeMachine.CachedCurrency = 100;
        machine.Refresh(useCachedValues: true);
        SetCoins(420);

        // With the game clock stopped, the animation can only advance on real time.
        _managers.Host.World.Clock.TimeScale = 0f;
        _managers.Host.StepFrame();
        Assert.True(machine.IsAnimating);
        // 0.25 s and 1 s of waiting, then 3.2 s for a gain of 320, whatever the game's time scale.
        _managers.Host.StepSeconds(3.0);
        Assert.True(machine.IsAnimating);
        Assert.NotEqual("2", machine.BoxCountText);
        // This brings the total to 4.6 s, just past the 4.45 s of waiting and counting. 420 coins
        // are two boxes and 120 over, and the count passed 150 and 300 on its way, hence two pops.
        _managers.Host.StepSeconds(1.6);
        Assert.False(machine.IsAnimating);
        Assert.Equal((2, "2", "120/150", 420), (machine.BoxGainedCount, machine.BoxCountText, machine.CurrencyText, SidebarPrizeMachine.CachedCurrency));
    }

    [Fact]
    public void An_unchanged_stock_plays_nothing_and_a_loss_plays_without_waiting()
    {
        SetCoins(400);
        SidebarPrizeMachine machine = Machine();
        _managers.Host.StepFrames(2);
        Assert.False(machine.IsAnimating);

        SetCoins(100);
        _managers.Host.StepFrame();
        Assert.True(machine.IsAnimating);
        // A loss of 300 takes 1.5 s, so 1.6 s is enough only if it starts without the waiting time
        // that a gain has. A loss gives no pops.
        _managers.Host.StepSeconds(1.6);
        Assert.False(machine.IsAnimating);
        Assert.Equal(("0", 0), (machine.BoxCountText, machine.BoxGainedCount));
    }

    [Fact]
    public void A_box_without_a_price_hides_the_machine_instead_of_dividing_by_zero()
    {
        // The price is cleared before the machine exists, so it never sees a valid one. Refresh
        // and PlayProgress are then both called, because both must cope with a price of 0.
        _config.InAppProductData[InAppProductId.Parse(SidebarPrizeMachine.ProductId)].Cost = 0;
        SidebarPrizeMachine machine = Machine();
        _managers.Host.StepFrames(2);
        machine.Refresh(300);
        machine.PlayProgress();
        _managers.Host.StepFrame();
        Assert.False(machine.IsShown);
        Assert.False(machine.IsAnimating);
    }

    [Theory]
    [InlineData(LogicMenuType.Arcade, true)]
    [InlineData(LogicMenuType.BattleArena, true)]
    [InlineData(LogicMenuType.ModeSelection, false)]
    [InlineData(LogicMenuType.TrophyRoad, false)]
    [InlineData(LogicMenuType.ProgressiveAds, false)]
    [InlineData(LogicMenuType.Shop, false)]
    [InlineData(LogicMenuType.Quests, false)]
    public void The_machine_hides_in_the_menus_with_their_own_currency_screens(LogicMenuType menu, bool shown)
    {
        SidebarPrizeMachine machine = Machine();
        _managers.Host.StepFrame();
        // The menu change is reported directly, so no menu scene has to be loaded.
        machine.OnMenuLoaded(menu);
        Assert.Equal(shown, machine.IsShown);
    }

    // The coin shower once started wherever the menu's gains come from, even when the coins came from a sidebar button.
    [Fact]
    public void A_gain_flies_in_from_where_the_granting_element_said_and_only_the_next_one()
    {
        SetCoins(100);
        SidebarPrizeMachine machine = Machine();
        _managers.Host.StepFrame();
        SidebarPrizeMachine.CachedCurrency = 100;
        machine.Refresh(useCachedValues: true);

        var from = new System.Numerics.Vector2(-420f, 260f);
        // The position is meant for one shower only. The machine takes it when the shower starts
        // and sets it back to null.
        SidebarPrizeMachine.NextCurrencyShowerPosition = from;
        SetCoins(190);
        // Half a second is past the first wait of 0.25 s, so the shower has started. The gain of
        // 90 is split into three bursts of 30.
        _managers.Host.StepSeconds(0.5);
        Assert.Equal(from, machine.LastShowerStart);
        Assert.Null(SidebarPrizeMachine.NextCurrencyShowerPosition);
        Assert.Equal([30, 30, 30], machine.LastShowerBursts.Select(burst => burst.Count));
        // The first gain must finish before the next is given, otherwise the two could not be told
        // apart. Its 90 coins count for the minimum of 1 s, so 4.5 s in total is ample.
        _managers.Host.StepSeconds(4.0);
        Assert.False(machine.IsAnimating);

        // The next gain, with no position set, starts at the menu's own source (none here: the origin).
        SetCoins(250);
        _managers.Host.StepSeconds(0.5);
        Assert.Equal(System.Numerics.Vector2.Zero, machine.LastShowerStart);
        // From 190 to 250 is a gain of 60, which makes three bursts of 20.
        Assert.Equal([20, 20, 20], machine.LastShowerBursts.Select(burst => burst.Count));
    }
}
