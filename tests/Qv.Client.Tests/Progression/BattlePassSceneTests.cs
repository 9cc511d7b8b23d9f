/*
 * Exercises the pass screen in a started client with an offline server, from the layout of the
 * road to claims, level purchases, season changes and the premium offer. The constructor starts a
 * fresh world for each test, and Open loads the scene and waits until it shows a season. Tests
 * then call the scene's own methods or read its slots, labels and rectangles. Actions take effect
 * on the client's player model first, so a test that compares it with the server's copy calls
 * Settle beforehand to let the server catch up.
 */
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Shop;
using Qv.Client.Services.Payments;

namespace Qv.Client.Tests.Progression;

/// <summary>The pass screen over a real offline session: header, claims, level purchases, the offer and the season's end.</summary>
public sealed class BattlePassSceneTests : IDisposable
{
    readonly StartupWorld _game = new();

    public BattlePassSceneTests()
    {
        _game.RunStartup();
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, BattlePassScene.Register);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// The name picks the way in: the default opens the plain road, while the purchase scene name
    /// brings up the same screen with its offer open. The extra frame after the wait lets the
    /// screen run once with its season set before a test reads it.
    /// </summary>
    BattlePassScene Open(string name = BattlePassScene.Name)
    {
        _game.Host.World.LoadScene(name);
        BattlePassScene? scene = null;
        _game.StepUntil(() => (scene = FindScene()) is { ShownSeason: not null }, "the pass screen");
        _game.Host.StepFrames(1);
        return scene!;
    }

    /// <summary>
    /// Looks the component up anew on each call, so a test that claims or buys can read the screen
    /// as it stands now instead of relying on a reference taken earlier.
    /// </summary>
    BattlePassScene? FindScene() => _game.Host.World.FindComponent<BattlePassScene>();

    void Settle()
    {
        // The last index is taken before any frame is stepped, so the wait has a fixed goal: with
        // 7 as the last operation it ends once the server has confirmed 7 or more. Operations
        // added while stepping do not push the goal away. The check after it makes sure that
        // client and server still agree on the outcome.
        int last = _game.Users.PlayerContext!.Journal.LastOperationIndex;
        _game.StepUntil(() => _game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(_game.Users.PlayerContext!.IsDesynchronized);
    }

    // The crew chat's tab on the screen's right edge once covered the road's last column.
    [Fact]
    public void The_road_stands_clear_of_the_crew_chat_tab()
    {
        BattlePassScene scene = Open();
        // The rectangles come from the layout, so a few frames pass before they are measured.
        _game.Host.StepFrames(3);
        Qv.Engine.Rendering.Rect road = scene.Transform.Find("Road")!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Qv.Engine.Scenes.SceneObject? tab = _game.Host.World.FindObject("ChatToggle");
        Assert.True(tab is { ActiveInHierarchy: true }, "the chat tab shows on the pass screen");
        Qv.Engine.Rendering.Rect r = tab!.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        // Two rectangles are clear of each other when one ends at or before the start of the other
        // on at least one axis. Touching edges pass: a road from 0 to 900 and a tab starting at
        // 900 do not overlap.
        Assert.True(road.X + road.Width <= r.X || r.X + r.Width <= road.X || road.Y + road.Height <= r.Y || r.Y + r.Height <= road.Y,
            $"the road {road} runs under the chat tab {r}");
    }

    // The level button on the road's line once nearly touched the claim button above it: a clear gap parts it from the
    // claim button and from the premium reward below.
    [Fact]
    public void The_buy_level_button_keeps_a_gap_to_the_claim_button_and_the_rewards()
    {
        BattlePassScene scene = Open();
        _game.Host.StepFrames(3);
        static Qv.Engine.Rendering.Rect RectOf(SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        var buttons = new List<Qv.Engine.UI.Button>();
        scene.Object.GetComponentsInChildren(buttons);
        Qv.Engine.Rendering.Rect buy = RectOf(buttons.First(b => b.Object.Name == "BuyLevel").Object);
        // The button's parent is its road column, so the slots collected from it below are the
        // rewards next to the button and not those of the whole road.
        SceneObject column = buttons.First(b => b.Object.Name == "BuyLevel").Transform.Parent!.Object;
        // Only an active claim button counts, since a hidden one takes up no room on the screen.
        SceneObject claim = buttons.First(b => b.Object.Name == "Claim" && b.Object.ActiveInHierarchy).Object;
        var near = new List<(string, Qv.Engine.Rendering.Rect)> { ("claim button", RectOf(claim)) };
        var slots = new List<BattlePassRewardSlot>();
        column.GetComponentsInChildren(slots);
        Assert.True(slots.Count >= 2, "the column shows a free and a premium reward");
        foreach (BattlePassRewardSlot slot in slots)
            near.Add((slot.Object.Name + " card", RectOf(slot.Transform.Find("Card")!.Object)));
        foreach ((string what, Qv.Engine.Rendering.Rect r) in near)
        {
            // On each axis the larger of the two differences is the distance between the
            // rectangles, negative where they overlap. The larger axis then decides, because being
            // apart on one axis is enough. For a button from 100 to 140 in height and a card
            // starting at 150 in the same column, the vertical gap is 10, the horizontal one is
            // negative, and 10 passes the limit of 8.
            float gap = Math.Max(Math.Max(r.Y - (buy.Y + buy.Height), buy.Y - (r.Y + r.Height)), Math.Max(r.X - (buy.X + buy.Width), buy.X - (r.X + r.Width)));
            Assert.True(gap >= 8f, $"the level button {buy} stands {gap} from the {what} {r}");
        }
    }

    // The lock once lay over the upper right of the reward's picture: on the yellow premium card a coin's rim
    // broken by it read as a letter C. Every locked card keeps its lock clear of its picture.
    [Fact]
    public void A_locked_cards_padlock_stands_clear_of_its_reward_picture()
    {
        BattlePassScene scene = Open();
        _game.Host.StepFrames(3);
        static Qv.Engine.Rendering.Rect RectOf(SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        int locked = 0;
        foreach (BattlePassRewardSlot slot in scene.Slots)
        {
            SceneObject card = slot.Transform.Find("Card")!.Object;
            SceneObject padlock = card.Transform.Find("Lock")!.Object;
            if (!padlock.ActiveInHierarchy)
                continue;
            // Counts the cards really measured, so the test cannot pass on a road where no lock is
            // showing.
            locked++;
            Qv.Engine.Rendering.Rect icon = RectOf(card.Transform.Find("Icon")!.Object), lockRect = RectOf(padlock);
            Assert.False(icon.Overlaps(lockRect), $"the lock {lockRect} covers the picture {icon} of {slot.Object.Name}");
            // For upright rectangles it is enough that two opposite corners lie inside the card,
            // as the rest of the lock lies between them.
            Assert.True(RectOf(card).Contains(lockRect.Min) && RectOf(card).Contains(lockRect.Max), $"the lock {lockRect} leaves its card");
        }
        Assert.True(locked > 0, "a new player's road has locked cards");
        Assert.Contains(scene.Slots, s => s.IsPremium && s.Transform.Find("Card/Lock")!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_new_player_sees_the_current_season_at_level_1_with_0_of_the_first_step_and_claims_the_free_first_reward()
    {
        BattlePassScene scene = Open();
        LogicBattlePassSeason season = scene.ShownSeason!;
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? current));
        Assert.Same(current, season);
        List<LogicBattlePassReward> rows = Player.GameConfig.GetBattlePassRewards(season.SeasonId);
        Assert.Equal(0, rows[0].ExperienceRequirement);
        // The first row needs no experience, so a new player already stands on it and the line
        // counts towards the second row. If that row required 100, the text would be 0/100.
        Assert.Equal(("1", $"0/{rows[1].ExperienceRequirement}"), (scene.LevelText, scene.ExperienceText));
        Assert.Equal(rows.Count, scene.Columns.Count);

        // Only the free reward of the first row can be claimed: premium needs the pass, the others experience.
        BattlePassRewardSlot[] claimable = [.. scene.Slots.Where(s => s.ClaimShown)];
        // Fails on no claimable slot as well as on two or more, which pins the claim to this one
        // reward.
        BattlePassRewardSlot first = Assert.Single(claimable);
        Assert.False(first.IsPremium);
        Assert.Equal(rows[0].FreeRewardIds![0], first.RewardId);
        int coins = Player.Inventory.NumCoins;
        // The reward's id, checked above, names the claim, while the separate reward key leads to
        // the config entry with the coin amount.
        int expected = Player.GameConfig.RewardData[rows[0].FreeRewards![0]].Coins;

        Assert.True(first.OnClaimButtonPressed());
        // The server's coins are compared below, so its confirmation has to arrive first.
        Settle();

        Assert.Equal(coins + expected, Player.Inventory.NumCoins);
        Assert.Equal(Player.Inventory.NumCoins, _game.Online.OfflineServer!.PlayerModel!.Inventory.NumCoins);
        // The slot is found again by its reward id, so the checks do not depend on the old slot
        // object outliving the claim.
        BattlePassRewardSlot again = FindScene()!.Slots.First(s => s.RewardId == first.RewardId);
        Assert.True(again.IsClaimed);
        Assert.False(again.ClaimShown);
        // A second claim of the same reward is refused by its dry run and changes nothing.
        Assert.False(again.OnClaimButtonPressed());
        Assert.Equal(coins + expected, Player.Inventory.NumCoins);
    }

    // The scene has no currency bar: its own gem balance follows gains and level purchases.
    [Fact]
    public void The_gem_balance_pops_and_counts_to_each_gain_and_purchase()
    {
        BattlePassScene scene = Open();
        Qv.Client.Screens.Currency.CurrencyLabel gems = scene.GemsLabel!;
        Qv.Engine.UI.UIText label = gems._label!;
        string Shown(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Shown(Player.Inventory.NumGems), label.Text);

        DeveloperSetup.Run(_game.Host, new Qv.Shared.Actions.LogicGiveGemsDebugAction(100, "test"));
        Assert.True(label.Transform.LocalScale.X > 1f, "the label pops on a gain");
        // Both conditions are needed: the text has to reach the new balance and the scale has to
        // be back at exactly 1, so the wait ends only when the counting and the pop are both over.
        _game.StepUntil(() => label.Text == Shown(Player.Inventory.NumGems) && label.Transform.LocalScale.X == 1f, "the count to the gain");

        Assert.True(scene.BuyLevel());
        _game.StepUntil(() => label.Text == Shown(Player.Inventory.NumGems) && label.Transform.LocalScale.X == 1f, "the count down after the purchase");
        Assert.Equal(Player.Inventory.NumGems, gems.ShownValue);
    }

    [Fact]
    public void Levels_are_bought_with_gems_until_the_gems_run_out_and_a_refused_purchase_changes_nothing()
    {
        BattlePassScene scene = Open();
        LogicBattlePassSeason season = scene.ShownSeason!;
        int cost = Player.GameConfig.InAppProductData[InAppProductId.FromString("sku_battle_pass_level")!].Cost;
        // Whole division gives the number of full levels the gems pay for: 250 gems at a cost of
        // 100 would make 2, with 50 left over.
        int affordable = Player.Inventory.NumGems / cost;
        int bought = 0;
        // The loop also stops at the last level, which keeps it from asking for a level that does
        // not exist. The count compared afterwards matches only if the gems run out no later than
        // the road does.
        while (Player.Inventory.NumGems >= cost && !Player.InApps.IsMaxBattlePassLevel(Player, season.SeasonId))
        {
            int gems = Player.Inventory.NumGems;
            int level = BattlePassScene.DisplayLevel(Player, season);
            Assert.True(FindScene()!.BuyLevel());
            Assert.Equal(gems - cost, Player.Inventory.NumGems);
            Assert.Equal(level + 1, BattlePassScene.DisplayLevel(Player, season));
            bought++;
        }
        // With no level bought there is no purchase to wait for.
        if (bought > 0)
            Settle();
        Assert.Equal(affordable, bought);
        int left = Player.Inventory.NumGems;
        int experience = Player.InApps.GetBattlePassExperience(season.SeasonId);

        // The gems left are now below the price, so this purchase has to be refused, and the
        // checks after it compare gems, experience and the level shown with the values from
        // before.
        Assert.False(FindScene()!.BuyLevel());

        Assert.Equal((left, experience), (Player.Inventory.NumGems, Player.InApps.GetBattlePassExperience(season.SeasonId)));
        Assert.Equal(BattlePassScene.DisplayLevel(Player, season).ToString(System.Globalization.CultureInfo.InvariantCulture), FindScene()!.LevelText);
        Assert.Equal(Player.InApps.GetBattlePassExperience(season.SeasonId), _game.Online.OfflineServer!.PlayerModel!.InApps.GetBattlePassExperience(season.SeasonId));
    }

    [Fact]
    public void The_season_switch_shows_the_previous_season_raises_the_event_and_switches_back()
    {
        BattlePassScene scene = Open();
        // The test needs a season before the current one in the config, and stops here if there is
        // none.
        Assert.True(Player.InApps.TryGetPreviousBattlePassSeason(Player, out LogicBattlePassSeason? previous));
        LogicBattlePassSeason current = scene.ShownSeason!;
        var raised = new List<LogicBattlePassSeason>();
        // The delegate is kept in a variable so that the same one is removed at the end. The event
        // belongs to the type and not to the scene, so a handler left on it would outlive this
        // test's world.
        BattlePassScene.OnSeasonChange handler = raised.Add;
        BattlePassScene.OnSeasonChanged += handler;
        try
        {
            scene.SwitchSeason();
            _game.Host.StepFrames(1);
            Assert.Equal((previous, false), (scene.ShownSeason, scene.ViewingCurrentSeason));
            Assert.Equal(Player.GameConfig.GetBattlePassRewards(previous.SeasonId).Count, scene.Columns.Count);
            // No level can be bought in a season that is over.
            var buttons = new List<Qv.Engine.UI.Button>();
            scene.Object.GetComponentsInChildren(buttons);
            Assert.DoesNotContain(buttons, b => b.Object.Name == "BuyLevel");
            // Calling the purchase directly shows that the scene itself refuses it, beyond merely
            // leaving out the button.
            Assert.False(scene.BuyLevel());

            scene.SwitchSeason();
            Assert.Equal((current, true), (scene.ShownSeason, scene.ViewingCurrentSeason));
            // The handler was added after the screen had opened, so the list holds one entry for
            // each of the two switches, in their order.
            Assert.Equal([previous, current], raised);
        }
        finally
        {
            BattlePassScene.OnSeasonChanged -= handler;
        }
    }

    [Fact]
    public void The_shown_current_season_ending_leaves_for_the_menu_within_one_tick()
    {
        BattlePassScene scene = Open();
        LogicBattlePassSeason shown = scene.ShownSeason!;
        // The same season, seen as already over at the model's time.
        var ended = new LogicBattlePassSeason { SeasonId = shown.SeasonId, StartTime = shown.StartTime, EndTime = Player.CurrentTime, SeasonNumber = shown.SeasonNumber };
        scene.Object.GetComponent<BattlePassSeasonManager>()!.Show(ended, current: true);

        // The frame limit is part of the test: leaving later than 90 frames counts as a failure.
        _game.StepUntil(() => _game.Host.World.ActiveScene.Name == "Menu", "leaving for the menu", maxFrames: 90);
    }

    [Fact]
    public void The_offer_opens_over_the_road_with_the_season_prices_and_closes_on_cancel()
    {
        BattlePassScene scene = Open(BattlePassScene.PurchaseSceneName);
        BattlePassPurchaseDialog dialog = scene.PurchaseDialog!;
        Assert.True(dialog.IsOpen);
        Assert.Same(scene.ShownSeason, dialog.Season);
        Assert.Equal("¥30.00", dialog.PremiumCostText);
        int closed = 0;
        // The callback is held by the dialog's type, so it is cleared at the end to keep it from
        // being called by a dialog of another test.
        BattlePassPurchaseDialog.OnCloseCallback = () => closed++;

        // The back key goes to whatever is on top: the offer while it is open, and the pass screen
        // again once the offer has closed.
        Assert.Equal(BattlePassPurchaseDialog.BackKeyId, Qv.Client.UI.InputManager.Instance!.TopEscapeActionId);
        dialog.Close();
        _game.Host.StepFrames(1);
        Assert.Equal(BattlePassScene.BackKeyId, Qv.Client.UI.InputManager.Instance!.TopEscapeActionId);

        Assert.Equal(1, closed);
        Assert.True(dialog.Object.IsDestroyed);
        BattlePassPurchaseDialog.OnCloseCallback = null;
    }

    [Fact]
    public void The_offer_may_open_only_in_a_current_season_without_premium_and_with_sellable_products()
    {
        Open();
        var store = IAPManager.Current;
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        bool bundleSellable = BattlePassPurchaseDialog.IsProductValid(Player, season.BundleProduct, store);
        Assert.True(BattlePassPurchaseDialog.IsProductValid(Player, season.PremiumProduct, store));
        // The premium product has just been found sellable, so the bundle is what remains to
        // decide. If the bundle can be sold the offer may open, and if not it must stay shut, so
        // the test holds for either state of the store.
        Assert.Equal(bundleSellable, BattlePassPurchaseDialog.CanOpen(Player, store));
        // A store that does not know the products cannot sell them.
        Assert.False(BattlePassPurchaseDialog.IsProductValid(Player, season.PremiumProduct, null));
        Assert.False(BattlePassPurchaseDialog.CanOpen(Player, null));
        // A gem-priced product needs no store.
        Assert.True(BattlePassPurchaseDialog.IsProductValid(Player, Qv.Shared.Serialization.MetaRef<InAppProductInfo>.FromKey(InAppProductId.FromString("sku_battle_pass_level")!), null));
    }
}
