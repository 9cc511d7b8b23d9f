/*
 * Plays whole-game scenarios against the currency counters: each test opens a world, changes the
 * player's inventory, steps time and compares the shown text and layout with the balance. The bar
 * tests mostly start from the lobby with counters already in step with the inventory, so that only
 * later changes are played as gains or drops. Gains are queued and counted one at a time, which is
 * why the timings of the steps matter. The label tests cover a simpler component that follows one
 * currency by itself.
 */
using Qv.Client.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Client.Screens.Currency;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.Screens;

namespace Qv.Client.Tests.UI.Currency;

public sealed class CurrencyBarTests
{
    /// <summary>
    /// Loads the menu and waits for the arcade page, failing if it is not reached within the step
    /// limit. The final refresh, without animation, brings the counters to the current balances, so
    /// a test's own change is the first one to be played.
    /// </summary>
    static CurrencyBarHandler OpenMenu(ClassicWorld game)
    {
        game.World.LoadScene(MenuScene.Name);
        Assert.True(game.Host.StepUntil(() => AsyncMenuHandler.Instance?.CurrentMenuType == LogicMenuType.Arcade, 600));
        game.Host.StepFrames(2);
        CurrencyBarHandler bar = CurrencyBarHandler.Require();
        bar.RefreshAllCurrencies(false);
        return bar;
    }

    /// <summary>
    /// Asserts that the bar knows a counter for the currency, so that a missing one fails here and
    /// not as a null later on.
    /// </summary>
    static MenuCurrencyCounter Counter(CurrencyBarHandler bar, CurrencyType type)
    {
        Assert.True(bar.TryGetMenuCurrencyCounter(type, out MenuCurrencyCounter counter));
        return counter;
    }

    /// <summary>
    /// Reads what the player sees. During a count this lags behind the inventory, and the tests
    /// rely on that difference.
    /// </summary>
    static string Shown(MenuCurrencyCounter counter) => counter._currencyCountText!.Text;

    // The shop is its own scene: the coin counter opens it on the coins' page, and back returns to the lobby.
    [Fact]
    public void The_lobby_coin_counter_opens_the_shop_on_its_coins_page_and_back_returns_to_the_lobby()
    {
        using var game = new ClassicWorld();
        CurrencyBarHandler bar = OpenMenu(game);
        MenuCurrencyCounter coins = Counter(bar, CurrencyType.Coins);
        Assert.NotNull(coins.GetComponent<Qv.Client.Screens.Coins.CoinCounter>());

        // The menu can be current while its transition still runs, so the click waits for the end
        // of it.
        Assert.True(game.Host.StepUntil(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false }, 600));
        coins.GetComponent<Button>()!.Click();

        // The shop component can exist before a page is chosen, so finding it is not enough: the
        // wait also asks for a page index of 0 or more, which the lookup below needs.
        Assert.True(game.Host.StepUntil(() => game.World.FindComponent<Qv.Client.Shop.KioskShopMenu>() is { SelectedPage: >= 0 }, 600),
            $"the shop did not open: {game.World.ActiveScene.Name} {AsyncMenuHandler.Instance?.CurrentMenuType}; {Qv.Client.Tests.UI.UiState.Describe()}");
        Qv.Client.Shop.KioskShopMenu shop = game.World.FindComponent<Qv.Client.Shop.KioskShopMenu>()!;
        // The page is compared by its shop id, not its index, so that reordering the pages does
        // not break the test.
        Assert.Equal(Qv.Client.Shop.KioskShopPages.ResourcesShopId, shop.Pages[shop.SelectedPage].ShopId.ToString());
        game.Host.StepFrames(5);
        InputManager.Require().OnEscapeAction();
        Assert.True(game.Host.StepUntil(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Arcade }, 600),
            $"back did not reach the lobby: {AsyncMenuHandler.Instance?.CurrentMenuType}");
    }

    [Fact]
    public void Two_gains_count_up_one_after_the_other_in_counter_order()
    {
        using var game = new ClassicWorld();
        CurrencyBarHandler bar = OpenMenu(game);
        MenuCurrencyCounter gems = Counter(bar, CurrencyType.Gems), coins = Counter(bar, CurrencyType.Coins);
        Assert.True(gems.Object.ActiveSelf && coins.Object.ActiveSelf);
        // Tickets are not among the lobby's currencies, so their counter stays hidden although the
        // bar has one.
        Assert.False(Counter(bar, CurrencyType.Tickets).Object.ActiveSelf);
        int gemsBefore = game.Player.Inventory.NumGems, coinsBefore = game.Player.Inventory.NumCoins;

        game.Player.Inventory.GiveGems(game.Player, 40, "test", null);
        game.Player.Inventory.GiveCoins(game.Player, 600, "test", null);
        // Announced once after both grants, so the bar finds the two changes together and has to
        // put them in order.
        GameManager.Require().NotifyPlayerDataChange();
        game.Host.StepSeconds(1.0);
        int gemsMid = int.Parse(Shown(gems));
        // One second in, the gems are part of the way, from 1 to 39 of the 40, while the coins
        // still read their old balance: the second count has not begun.
        Assert.InRange(gemsMid, gemsBefore + 1, gemsBefore + 39);
        Assert.Equal((coinsBefore).ToString(), Shown(coins));
        Assert.StartsWith("+", gems._currencyAddedText!.Text);

        // Now 2.5 s in all: the gems are done and the coins are on their way. After 3 s more both
        // have ended, and the bar must report neither a running gain nor a change left to play.
        game.Host.StepSeconds(1.5);
        Assert.Equal((gemsBefore + 40).ToString(), Shown(gems));
        Assert.InRange(int.Parse(Shown(coins)), coinsBefore + 1, coinsBefore + 599);

        game.Host.StepSeconds(3.0);
        Assert.Equal((coinsBefore + 600).ToString(), Shown(coins));
        Assert.False(bar.IsRunningGain);
        Assert.False(bar.DeltaChanged);
        Assert.True(gems.Object.ActiveSelf && coins.Object.ActiveSelf);
    }

    [Fact]
    public void In_the_shop_a_spend_and_a_gain_move_the_counters_without_anyone_announcing_them()
    {
        using var game = new ClassicWorld();
        OpenMenu(game);
        game.World.LoadScene(Qv.Client.Shop.KioskShopScene.Name);
        // Waits for the shop scene and also for a bar that has its coin counter, since the scene's
        // name alone does not say that its objects are ready.
        Assert.True(game.Host.StepUntil(() => game.World.ActiveScene.Name == Qv.Client.Shop.KioskShopScene.Name
            && CurrencyBarHandler.Instance is { } b && b.TryGetMenuCurrencyCounter(CurrencyType.Coins, out _), 600), "the shop");
        game.Host.StepFrames(2);
        // Fetched again after the scene load; the bar that OpenMenu returned belonged to the menu.
        CurrencyBarHandler bar = CurrencyBarHandler.Require();
        bar.RefreshAllCurrencies(false);
        MenuCurrencyCounter coins = Counter(bar, CurrencyType.Coins), gems = Counter(bar, CurrencyType.Gems);
        // The model's own notices only, as a purchase or an advert's grant raises them.
        game.Player.Inventory.GiveGems(game.Player, 25, "test", null);
        int coinsNow = game.Player.Inventory.NumCoins;
        game.Player.Inventory.GiveCoins(game.Player, 70, "test", null);

        // Long enough for both queued counts to end. NotifyPlayerDataChange is not called here, so
        // the counters can only have moved on the inventory's own notices.
        game.Host.StepSeconds(5.0);

        Assert.Equal(game.Player.Inventory.NumGems.ToString(), Shown(gems));
        Assert.Equal((coinsNow + 70).ToString(), Shown(coins));
        Assert.False(bar.DeltaChanged);
    }

    /// <summary>
    /// Two rectangles are apart if they are separated along at least one axis. Up to half a unit of
    /// overlap is let through for rounding: a right edge at 100 passes against a left edge at 99.6,
    /// but not against 99.4.
    /// </summary>
    static bool Apart(Qv.Engine.Rendering.Rect a, Qv.Engine.Rendering.Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    // Counters the lobby does not list, shown while they count a gain (the first prize's tickets), once stood in
    // fixed slots at the far left over the lobby's mode button; an offer's counters stood there as well.
    [Fact]
    public void Counters_stand_side_by_side_from_the_corner_and_a_gain_of_an_unlisted_one_clear_of_the_lobby()
    {
        using var game = new ClassicWorld();
        CurrencyBarHandler bar = OpenMenu(game);
        Qv.Client.Garage.ModeSelectionButton? button = game.World.FindComponent<Qv.Client.Garage.ModeSelectionButton>();
        Assert.NotNull(button);
        Qv.Engine.Rendering.Rect mode = button.Object.GetComponent<RectLayout>()!.Rect;
        Qv.Engine.Rendering.Rect screen = bar.Object.GetComponent<RectLayout>()!.Rect;
        // The second row once covered the top of the red player's header.
        RectLayout redHeader = game.World.FindComponent<Qv.Client.Screens.Classic.ArcadeMenu>()!.Transform.Find("RedCard/Header")!.Object.GetComponent<RectLayout>()!;
        // Neither is listed for the lobby, so these counters appear only while their gain is being
        // counted.
        MenuCurrencyCounter missions = Counter(bar, CurrencyType.MissionTickets), events = Counter(bar, CurrencyType.EventTickets);

        game.Player.Inventory.GiveMissionKeys(game.Player, 3, "test", null);
        // A new player's rift tickets fill their pool: two spent make room for the two won.
        game.Player.Inventory.TakeRiftTicketsRaw(game.Player, 2, "test");
        game.Player.Inventory.GiveRiftTickets(game.Player, 2, "test", null);
        GameManager.Require().NotifyPlayerDataChange();
        bool missionsSeen = false, eventsSeen = false;
        // Checked frame by frame for 480 frames, because an overlap may last only for the short
        // time a gain is on show.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            game.Host.StepFrames(1);
            // A snapshot of the active counters and their rectangles in this frame, used by the
            // pairwise checks below.
            var shown = bar._currencyObjects.Where(c => c.Object.ActiveSelf).Select(c => (c.Currency, Rect: c.GetComponent<RectLayout>()!.Rect)).ToList();
            // Collected with |= because the counters hide again after their gain, so their state
            // at the end would not tell that they had been shown.
            missionsSeen |= missions.Object.ActiveSelf;
            eventsSeen |= events.Object.ActiveSelf;
            foreach (var a in shown)
            {
                Assert.True(Apart(a.Rect, mode), $"frame {frame}: the {a.Currency} counter {a.Rect} overlaps the mode button {mode}");
                // The height is checked too: a header that had not been laid out would have no
                // area and could pass without proving anything.
                Assert.True(redHeader.Rect.Height > 0f && Apart(a.Rect, redHeader.Rect), $"frame {frame}: the {a.Currency} counter {a.Rect} overlaps the red player's header {redHeader.Rect}");
                Assert.True(a.Rect.X >= screen.X && a.Rect.X + a.Rect.Width <= screen.X + screen.Width, $"the {a.Currency} counter {a.Rect} leaves the screen");
                // The list is compared with itself, so a counter meets itself once; the equal
                // currency lets that pair through.
                foreach (var b in shown)
                    Assert.True(a.Currency == b.Currency || Apart(a.Rect, b.Rect), $"frame {frame}: the {a.Currency} counter {a.Rect} overlaps the {b.Currency} one {b.Rect}");
            }
            // A gain's "+N" once hung under its counter, over the red player's header.
            foreach (MenuCurrencyCounter c in bar._currencyObjects.Where(c => c.Object.ActiveSelf && c._currencyAddedText is { Text.Length: > 0, Color.A: > 0 }))
            {
                Qv.Engine.Rendering.Rect added = c._currencyAddedText!.Object.GetComponent<RectLayout>()!.Rect;
                Assert.True(Apart(added, redHeader.Rect), $"frame {frame}: the {c.Currency} gain text {added} overlaps the red player's header {redHeader.Rect}");
                foreach (var b in shown)
                    Assert.True(b.Currency == c.Currency || Apart(added, b.Rect), $"frame {frame}: the {c.Currency} gain text {added} overlaps the {b.Currency} counter {b.Rect}");
                AssertReadable(c, $"frame {frame}");
            }
        }
        // Guards the loop above: had the counters never appeared, its checks would have passed
        // without testing them.
        Assert.True(missionsSeen && eventsSeen, "both gains showed their counters");
        Assert.False(missions.Object.ActiveSelf || events.Object.ActiveSelf, "the unlisted counters hid again");
        Assert.Equal(game.Player.Inventory.NumMissionKeys.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(missions));

        // An offer's counters stand from the corner, whichever they are.
        bar.ShowSpecificCurrencies([CurrencyType.Gems, CurrencyType.EventTickets], true);
        // Slots follow the order of the list passed in: gems come first and take slot 0, event
        // tickets take slot 1, though the lobby does not list them.
        Assert.Equal(CurrencyBar.SlotPosition(0, 0), Counter(bar, CurrencyType.Gems).GetComponent<RectLayout>()!.AnchoredPosition);
        Assert.Equal(CurrencyBar.SlotPosition(1, 0), events.GetComponent<RectLayout>()!.AnchoredPosition);
        // Goes back to the lobby's own list, which hides the event tickets again.
        bar.ShowCurrenciesForThisMenu();
        Assert.False(events.Object.ActiveSelf);
    }

    // The gain text shares its counter with the balance: both inside the counter, the gain's glyphs left of
    // the balance's, neither shrunk past reading.
    static void AssertReadable(MenuCurrencyCounter c, string when)
    {
        Qv.Engine.Rendering.Rect box = c.GetComponent<RectLayout>()!.Rect;
        UIText count = c._currencyCountText!, added = c._currencyAddedText!;
        Qv.Engine.Rendering.Rect countRect = count.Object.GetComponent<RectLayout>()!.Rect, addedRect = added.Object.GetComponent<RectLayout>()!.Rect;
        Assert.True(addedRect.X >= box.X && addedRect.XMax <= box.XMax && addedRect.Y >= box.Y && addedRect.YMax <= box.YMax,
            $"{when}: the {c.Currency} gain text {addedRect} leaves its counter {box}");
        // The gain is measured from the left edge of its rectangle and the balance back from its
        // right edge, using the width of the glyphs. With a gain starting at 10 and 30 wide, and a
        // balance ending at 120 and 60 wide, the texts reach 40 and start at 60, which leaves more
        // than the 4 units asked for.
        float addedEnd = addedRect.X + added.PreferredSize.X, countStart = countRect.XMax - count.PreferredSize.X;
        Assert.True(addedEnd + 4f <= countStart, $"{when}: the {c.Currency} gain \"{added.Text}\" ends at {addedEnd}, on the balance \"{count.Text}\" from {countStart}");
        // A balance too wide for its rectangle would spill out to the left, so the start of its
        // glyphs is checked and not just the rectangle.
        Assert.True(countStart >= box.X && countRect.XMax <= box.XMax, $"{when}: the {c.Currency} balance \"{count.Text}\" runs out of its counter {box}");
        // Text that shrinks to fit could pass the overlap check by becoming tiny; 12 is the
        // smallest size accepted.
        Assert.True(added.FontSize >= 12f && count.FontSize >= 12f, $"{when}: the {c.Currency} texts shrank to {added.FontSize} and {count.FontSize}");
    }

    /// <summary>
    /// The rows go from a short balance to a long one. The last ends at 987,654 + 25,000 =
    /// 1,012,654, so it also grows from six digits to seven while it counts.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(12_345, 600)]
    [InlineData(987_654, 25_000)]
    public void A_gain_text_reads_beside_its_balance_however_long_both_are(int balance, int gain)
    {
        using var game = new ClassicWorld();
        CurrencyBarHandler bar = OpenMenu(game);
        MenuCurrencyCounter coins = Counter(bar, CurrencyType.Coins);
        // Moves the new player's coins to exactly the wanted balance, up or down. With 100 coins
        // and a wanted 0 the change is -100, so 100 are taken; a change of zero does nothing.
        int change = balance - game.Player.Inventory.NumCoins;
        if (change > 0)
            game.Player.Inventory.GiveCoins(game.Player, change, "test", null);
        else if (change < 0)
            game.Player.Inventory.TakeCoins(game.Player, -change, "test");
        // Takes over the adjusted balance without animation; otherwise the adjustment would be
        // played as a gain of its own.
        bar.RefreshAllCurrencies(false);
        game.Player.Inventory.GiveCoins(game.Player, gain, "test", null);
        GameManager.Require().NotifyPlayerDataChange();
        bool seen = false;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            game.Host.StepFrames(1);
            // Frames before the gain text appears or after it has faded have nothing to measure.
            // The flag set below makes sure that not all of them were skipped.
            if (coins._currencyAddedText is not { Text.Length: > 0, Color.A: > 0f })
                continue;
            seen = true;
            AssertReadable(coins, $"frame {frame}, balance {Shown(coins)}");
        }
        Assert.True(seen, "the gain text showed");
        Assert.Equal((balance + gain).ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(coins));
        // Once the gain is over the balance must stand at its full size of 24, even for seven
        // digits.
        Assert.Equal(24f, coins._currencyCountText!.FontSize);
    }

    [Fact]
    public void A_drop_counts_down_with_a_minus_text()
    {
        using var game = new ClassicWorld();
        CurrencyBarHandler bar = OpenMenu(game);
        MenuCurrencyCounter coins = Counter(bar, CurrencyType.Coins);
        // Gives the player enough to pay the 30 taken below. The refresh that follows keeps this
        // gain from being played, so the drop is the only change.
        game.Player.Inventory.GiveCoins(game.Player, 100, "test", null);
        bar.RefreshAllCurrencies(false);
        int before = game.Player.Inventory.NumCoins;
        game.Player.Inventory.TakeCoins(game.Player, 30, "test");
        GameManager.Require().NotifyPlayerDataChange();
        // Early enough for the minus text to be still in place; the 2 s after it let the count
        // finish.
        game.Host.StepSeconds(1.2);
        Assert.StartsWith("-", coins._currencyAddedText!.Text);
        game.Host.StepSeconds(2.0);
        Assert.Equal((before - 30).ToString(), Shown(coins));
    }

    [Fact]
    public void Offline_the_bar_shows_nothing_and_plays_no_gain()
    {
        using var game = new ClassicWorld();
        CurrencyBarHandler bar = OpenMenu(game);
        // Switched on after the menu is open, so the bar has to hide counters that were already
        // showing.
        OnlineManager.Require().InOfflineMode = true;
        bar.ShowCurrenciesForThisMenu();
        Assert.All(bar._currencyObjects, c => Assert.False(c.Object.ActiveSelf));
        MenuCurrencyCounter coins = Counter(bar, CurrencyType.Coins);
        // The text is remembered before the coins are given: offline the balance grows by 100, yet
        // the counter must keep this text even after an announcement and 3 s.
        string shown = Shown(coins);
        game.Player.Inventory.GiveCoins(game.Player, 100, "test", null);
        GameManager.Require().NotifyPlayerDataChange();
        game.Host.StepSeconds(3.0);
        Assert.Equal(shown, Shown(coins));
        Assert.All(bar._currencyObjects, c => Assert.False(c.Object.ActiveSelf));
    }

    [Fact]
    public void Keys_never_show_a_counter_and_read_minus_one()
    {
        using var game = new ClassicWorld();
        CurrencyBarHandler bar = OpenMenu(game);
        SceneObject o = game.World.CreateObject("Keys", bar.Transform);
        o.AddComponent<UIText>();
        MenuCurrencyCounter keys = o.AddComponent<MenuCurrencyCounter>();
        keys._currencyType = CurrencyType.Keys;
        // The counter is added to the bar and its currency to the arcade's list, so nothing but
        // the currency type itself can be keeping it hidden.
        bar._currencyObjects.Add(keys);
        bar.GetMenuCurrencies(LogicMenuType.Arcade).Add(CurrencyType.Keys);
        bar.ShowSelectedCurrencies(LogicMenuType.Arcade);
        Assert.False(o.ActiveSelf);
        Assert.Equal(-1, keys.GetCurrencyValue(false));
        // Gems show on every menu but a few, listed or not; the others only where listed.
        bar.defaultCurrencies = [CurrencyType.Coins];
        bar.ShowSelectedCurrencies(LogicMenuType.Crews);
        Assert.True(Counter(bar, CurrencyType.Gems).Object.ActiveSelf);
        Assert.False(Counter(bar, CurrencyType.Bolts).Object.ActiveSelf);
        // Leaderboards is one of the menus without gems, while coins, from the default list set
        // above, still show.
        bar.ShowSelectedCurrencies(LogicMenuType.Leaderboards);
        Assert.False(Counter(bar, CurrencyType.Gems).Object.ActiveSelf);
        Assert.True(Counter(bar, CurrencyType.Coins).Object.ActiveSelf);
    }

    [Fact]
    public void A_number_counter_reaches_its_end_with_prefix_and_postfix()
    {
        using var host = FreshGame.Host();
        SceneObject o = host.World.CreateObject("Counter");
        NumberCounter counter = o.AddComponent<NumberCounter>();
        counter._counterLabel = o.AddComponent<UIText>();
        // Set before the run, because RunCounter writes the first text at once: "+0" is there
        // before any frame has passed.
        counter.Prefix = "+";
        counter.RunCounter(0, 25, 1f, 0f);
        Assert.Equal("+0", counter._counterLabel.Text);
        host.StepSeconds(0.5);
        // Halfway through a 1 s count to 25 the value is near 12, and the range allows for frame
        // timing and easing. The slice cuts off the "+" ahead of parsing.
        Assert.InRange(int.Parse(counter._counterLabel.Text[1..]), 8, 17);
        // Brings the total to 1.1 s, past the end of the run, so the value must be exactly 25 and
        // the counter idle.
        host.StepSeconds(0.6);
        Assert.Equal("+25", counter._counterLabel.Text);
        Assert.False(counter.IsCounting);
    }

    [Fact]
    public void The_achievements_button_shows_on_the_lobby_left_of_its_counters_and_opens_the_achievements()
    {
        using var game = new ClassicWorld();
        CurrencyBarHandler bar = OpenMenu(game);
        SceneObject button = bar.Object.Transform.Find("Achievements")!.Object;
        Assert.True(button.ActiveSelf);
        // The arcade shows coins and gems: the button starts left of the coins.
        Assert.Equal(CurrencyBar.SlotLeftEdge(1) - CurrencyBar.CounterSpacing, button.GetComponent<RectLayout>()!.AnchoredPosition.X);

        button.GetComponent<Button>()!.Click();
        // The short sleep in each try gives work outside the host's stepped time some real time to
        // finish, hence also the much higher limit.
        Assert.True(game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return Qv.Client.Screens.Dialogs.AchievementsScreen.Current != null;
        }, 20000), "the achievements screen");
        // The open screen is reached through a static property, so it is closed here and not left
        // for a later test to find.
        Qv.Client.Screens.Dialogs.AchievementsScreen.Current!.Close();
    }

}

public sealed class CurrencyLabelTests
{
    [Fact]
    public void A_label_pops_and_counts_to_the_new_balance_and_tokens_show_minus_one()
    {
        using var game = new ClassicWorld();
        SceneObject o = game.World.CreateObject("Coins");
        UIText text = o.AddComponent<UIText>();
        CurrencyLabel label = o.AddComponent<CurrencyLabel>();
        int before = game.Player.Inventory.NumCoins;
        // The label fills in the balance by itself when it is added, with no bar and no
        // announcement.
        Assert.Equal(before.ToString(), text.Text);

        // The model's listener raises the coin change; a second change while popping does not pop further.
        game.Player.Inventory.GiveCoins(game.Player, 60, "test", null);
        // Arrives while the label is still popping. The scale must be 1.5 and not 1.5 * 1.5, and
        // both gains join in one count to 100 more than before.
        game.Player.Inventory.GiveCoins(game.Player, 40, "test", null);
        game.Host.StepFrame();
        Assert.Equal(new System.Numerics.Vector2(1.5f), o.Transform.LocalScale);
        // One frame is too short to finish the count, so the shown value is at most 99 above the
        // start.
        Assert.InRange(label.ShownValue, before, before + 99);
        game.Host.StepSeconds(0.4);
        Assert.Equal((before + 100).ToString(), text.Text);
        Assert.Equal(System.Numerics.Vector2.One, o.Transform.LocalScale);

        // Opened only now, so that it holds what is logged from the tokens label on.
        using var log = new Qv.Client.Tests.Content.LogCapture();
        SceneObject t = game.World.CreateObject("Tokens");
        UIText tokens = t.AddComponent<UIText>();
        t.AddComponent<CurrencyLabel>()._inAppCurrencyType = InAppCurrencyType.Tokens;
        // The currency type is set after the label was added, so switching the object off and on
        // makes it read its value again, this time for tokens. It then shows -1 and logs an error.
        t.SetActive(false);
        t.SetActive(true);
        Assert.Equal("-1", tokens.Text);
        Assert.Contains("couldn't get currency amount for currency type Tokens", log.Errors);
    }
}
