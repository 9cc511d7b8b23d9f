/*
 * Checks the car part pools' widgets against a real player model in two settings. The first class
 * places the model, the dialog manager and the online state in a Managers host by hand; its tests
 * write counts, premium state or connection status straight into the model, refresh a widget or
 * step frames, and read back its texts and flags. The second class works on ClassicWorld, where
 * actions are written to a journal that the server confirms, so it waits for answers instead of
 * refreshing at once. Widgets get one stepped frame after they are added, before a test reads
 * them. Static callbacks on the dialog classes are part of what is checked.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Tests.Modes;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.CarPartPools;

namespace Qv.Client.Tests.UI;

/// <summary>The pools' bars, premium growth, dialog and lobby button on the shipped pools, the common row set to 10 (15 with premium).</summary>
public sealed class CarPartPoolsTests : IDisposable
{
    readonly Managers _managers = new();
    /// <summary>
    /// The tests edit this object in place and expect the widgets to see the change, so it has to
    /// be the configuration the player model itself reads.
    /// </summary>
    readonly SharedGameConfig _config;
    readonly PlayerModel _player;
    /// <summary>
    /// Its StateStatus decides whether a bar refreshes and whether the button shows. The component
    /// is disabled, so the status is meant to change only where a test assigns it.
    /// </summary>
    readonly OnlineManager _online;

    /// <summary>
    /// Order matters here: the player model is in place before the other managers, and the common
    /// limits are written before CreatePools, so the pools come into being under 10 and 15.
    /// </summary>
    public CarPartPoolsTests()
    {
        _player = ShippedPlayer.Create(out _config, loggedIn: true);
        _managers.Add<UserStateManager>().PlayerModel = _player;
        // The pools' buttons open their dialogs through the dialog manager, as in the game.
        _managers.Add<QVDialogManager>();
        _online = _managers.Add<OnlineManager>();
        _online.Enabled = false;
        _online.StateStatus = OnlineStatus.Online;
        // The gap between the two limits is the premium extra: 15 - 10 gives the "+5" the tests
        // look for and a boundary at 5/15, one third of the bar.
        LogicCarPartPoolInfo common = _config.CarPartPools[LogicRarity.Common];
        common.PoolMax = 10;
        common.BattlePassPoolMax = 15;
        // Pools the player already has are kept and only filled in; new ones are made when the
        // inventory has none.
        LogicCarPartPools pools = _player.Inventory.CarPartPools ??= new LogicCarPartPools(_player);
        pools.CreatePools(_player);
        pools.Active = true;
    }

    public void Dispose() => _managers.Dispose();

    /// <summary>
    /// Relies on the constructor having created the pools. A rarity that a test has removed can no
    /// longer be asked for here.
    /// </summary>
    LogicCarPartPool Pool(LogicRarity rarity) => _player.Inventory.CarPartPools!.Pools![rarity];

    /// <summary>
    /// Changes only the model, so a widget shows it at its next refresh. The config must have an
    /// active battle pass season, otherwise the assertion stops the test; the state for that season
    /// is created if the player has none yet.
    /// </summary>
    void SetPremium(bool premium)
    {
        Assert.True(_player.InApps.TryGetActiveBattlePassSeason(_player, out LogicBattlePassSeason? season));
        _player.InApps.GetOrCreateBattlePassState(season.SeasonId!).PremiumBought = premium;
    }

    /// <summary>
    /// Returns a bar that has had its first frame but no Refresh, which is why its count text is
    /// still empty until a test refreshes it.
    /// </summary>
    CarPartPoolBar Bar()
    {
        CarPartPoolBar bar = _managers.Add<CarPartPoolBar>();
        _managers.Host.StepFrame();
        return bar;
    }

    /// <summary>
    /// The free fill is parts over the current maximum, capped at 1, and the boundary is 1 -
    /// maximum/15. Three parts without premium give 3/10 = 0.3 and 1 - 10/15 = 1/3; with premium
    /// they give 3/15 = 0.2 and 0. Twelve parts over a limit of ten keep the true count in the
    /// text, "12/10", while the fill stops at 1.
    /// </summary>
    [Theory]
    [InlineData(3, false, "3/10", 0.3f, 1f / 3f)]
    [InlineData(3, true, "3/15", 0.2f, 0f)]
    [InlineData(10, false, "10/10", 1f, 1f / 3f)]
    [InlineData(12, false, "12/10", 1f, 1f / 3f)]
    public void A_bar_shows_the_parts_against_the_current_maximum_and_the_premium_extra(int parts, bool premium, string text, float fill, float boundary)
    {
        SetPremium(premium);
        Pool(LogicRarity.Common).NumCurrency = parts;
        CarPartPoolBar bar = Bar();

        bar.Refresh(LogicRarity.Common);

        // The extra reads "+5" in all rows, bought or not; only the lock follows the premium
        // state.
        Assert.Equal((text, "+5", !premium), (bar.PartAmountText, bar.BattlePassPartAmountText, bar.Locked));
        Assert.Equal(fill, bar.FreeFill, 3);
        Assert.Equal(boundary, bar.Boundary, 3);
    }

    // WCAG's contrast ratio of two opaque colours.
    static float Contrast(Qv.Engine.Rendering.Color a, Qv.Engine.Rendering.Color b)
    {
        // Turns an sRGB channel back into linear light, because the luminance weights below apply
        // to linear values only.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Qv.Engine.Rendering.Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        // Putting the lighter colour on top makes the order of arguments irrelevant. Equal colours
        // give 1, and white on black gives 1.05 / 0.05 = 21.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    // The white count once lay alone on the common and legendary bars' light colours and could not be read there;
    // under it a dark shadow of the same count reads on every rarity's bar and on the dark track alike.
    [Fact]
    public void The_count_reads_on_every_rarity_s_bar_and_on_the_track()
    {
        Pool(LogicRarity.Common).NumCurrency = 7;
        CarPartPoolBar bar = Bar();
        bar.Refresh(LogicRarity.Common);
        UIText text = bar._partAmount!, shadow = bar._partAmountShadow!;
        Assert.Equal(text.Text, shadow.Text);
        // Siblings are drawn in index order, so the lower index puts the shadow beneath the count.
        // The other way round, the dark copy would cover the white one.
        Assert.True(shadow.Object.ActiveInHierarchy && shadow.Transform.SiblingIndex < text.Transform.SiblingIndex, "the shadow is drawn under the count");

        // The rarity colours come from the bar's own table, so a changed or added entry is checked
        // without touching the test. The track colour is written out here and has to be kept in
        // step by hand.
        var behind = bar._appearance.Select(a => (a.Rarity.ToString(), a.FreeBarColor)).Append(("track", Qv.Engine.Rendering.Color.Parse("#101828")));
        foreach ((string what, Qv.Engine.Rendering.Color colour) in behind)
        {
            // Count and shadow carry the same digits, so it is enough that one of the two stands
            // out from the colour behind them. 4.5 is WCAG's AA threshold for normal text.
            float best = MathF.Max(Contrast(text.Color, colour), Contrast(shadow.Color, colour));
            Assert.True(best >= 4.5f, $"the count reads at {best:0.0}:1 on the {what} colour {colour}");
        }
    }

    [Fact]
    public void A_bar_without_a_row_hides_and_offline_it_is_left_as_it_was()
    {
        CarPartPoolBar bar = Bar();
        // The bar has not been refreshed yet, so an empty text and an active object after this
        // Refresh prove that it returned without touching anything.
        _online.StateStatus = OnlineStatus.ConnectionLost;
        bar.Refresh(LogicRarity.Common);
        Assert.Equal(("", true), (bar.PartAmountText, bar.Object.ActiveSelf));

        _online.StateStatus = OnlineStatus.Online;
        // Online again, so that the missing row is the only reason left for the bar to hide.
        _player.Inventory.CarPartPools!.Pools!.Remove(LogicRarity.Epic);
        bar.Refresh(LogicRarity.Epic);
        Assert.False(bar.Object.ActiveSelf);
    }

    [Fact]
    public void A_deck_car_of_the_rarity_highlights_the_bar_and_a_maxed_one_turns_parts_into_coins()
    {
        // The car is taken from the deck and its rarity looked up, so the test does not depend on
        // which cars the shipped player starts with.
        LogicCarId deckCar = _player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)[0];
        LogicRarity rarity = _config.CarData[deckCar].Rarity;
        // Looks for a rarity that no car in the deck has. First throws if the deck covers them
        // all, so the shipped deck must leave one out.
        LogicRarity other = Enum.GetValues<LogicRarity>().First(r => r != rarity && !_player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)
            .Any(id => _config.CarData[id].Rarity == r));
        CarPartPoolBar bar = Bar();

        bar.RefreshHighlights(_player, other);
        Assert.Equal((false, false), (bar.Highlighted, bar.ShowsCoinIcon));
        bar.RefreshHighlights(_player, rarity);
        Assert.Equal((true, false), (bar.Highlighted, bar.ShowsCoinIcon));

        LogicCar car = _player.Inventory.UnlockedCars[deckCar];
        // Raises the level until the config has no next one, so the maximum is not written down
        // here. The coin icon was still off before this loop, so the car must start below its
        // maximum.
        while (car.TryGetNextLevelInfo(_config, out _))
            car.Level++;
        bar.RefreshHighlights(_player, rarity);
        Assert.Equal((true, true), (bar.Highlighted, bar.ShowsCoinIcon));
    }

    /// <summary>
    /// Needs the frame before Refresh: the animator and its bars are read by the tests right after
    /// this returns.
    /// </summary>
    CarPartPoolsDialog Dialog()
    {
        CarPartPoolsDialog dialog = _managers.Add<CarPartPoolsDialog>();
        _managers.Host.StepFrame();
        dialog.Refresh();
        return dialog;
    }

    /// <summary>
    /// The maximum grows by the whole part of progress times 5, and the count shown is held back by
    /// the extra that has not grown yet. At 0.5 the growth is 2.5, cut to 2, so the maximum is 12
    /// and the count 13 - 5 + 2 = 10. The boundary then lies at 1 - 12/15 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, "8/10", 10)]
    [InlineData(0.5f, "10/12", 12)]
    [InlineData(1f, "13/15", 15)]
    public void The_premium_growth_shows_the_truncated_share_of_the_extra_capacity(float progress, string text, int premiumMax)
    {
        SetPremium(true);
        Pool(LogicRarity.Common).NumCurrency = 13;
        CarPartPoolsDialog dialog = Dialog();
        CarPartPoolBar bar = dialog.Animator!.Bar(LogicRarity.Common)!;

        dialog.Animator.RefreshAnimationProgress(_player, progress);

        Assert.Equal(("+5", text), (bar.BattlePassPartAmountText, bar.PartAmountText));
        // The free part spans the grown maximum of the premium one.
        Assert.Equal(1f - premiumMax / 15f, bar.Boundary, 3);
    }

    [Fact]
    public void The_premium_animation_opens_the_locks_then_grows_and_holds_the_dialogs_refreshes_meanwhile()
    {
        SetPremium(true);
        Pool(LogicRarity.Common).NumCurrency = 13;
        CarPartPoolsDialog dialog = Dialog();
        CarPartPoolBar bar = dialog.Animator!.Bar(LogicRarity.Common)!;

        dialog.Animator.RunAnimation();
        // At 0.6 s the locks are still closed, although the model already says that premium is
        // bought.
        _managers.Host.StepSeconds(0.6);
        Assert.True(dialog.Animator.AnimationRunning);
        Assert.True(bar.Locked);
        Assert.True(bar.LockBadgeClosed);
        // A plain Refresh would take the bought state from the model and unlock the bar at once,
        // spoiling the animation; while it runs the bar must stay as the animator left it.
        dialog.Refresh();
        Assert.True(bar.Locked);

        // At 1.9 s in total the badge has opened but the growth has not reached its end, which
        // shows that the two steps follow one another.
        _managers.Host.StepSeconds(1.3);
        Assert.False(bar.LockBadgeClosed);
        Assert.NotEqual("13/15", bar.PartAmountText);

        // At 3.1 s in total the run is over and the bar shows what a normal refresh would show
        // with premium.
        _managers.Host.StepSeconds(1.2);
        Assert.False(dialog.Animator.AnimationRunning);
        Assert.Equal(("13/15", false), (bar.PartAmountText, bar.Locked));
    }

    [Fact]
    public void The_timer_hides_when_every_pool_is_full_and_counts_to_the_next_recharge_otherwise()
    {
        LogicCarPartPools pools = _player.Inventory.CarPartPools!;
        // Each pool has to be full: one short pool is enough to bring the timer and the refill
        // back, as the second half shows.
        foreach (LogicCarPartPool pool in pools.Pools!.Values)
            pool.RechargeFull(_player);
        CarPartPoolsDialog dialog = Dialog();
        Assert.Equal(("", false), (dialog.RechargeTimerText, dialog.RefillShown));

        Pool(LogicRarity.Rare).NumCurrency = 1;
        // Sets the last recharge to now, so the time left is exactly one RechargeDuration and the
        // expected text can be built from the config.
        pools.PoolsLastRechargedTime = _player.CurrentTime;
        dialog.Refresh();
        string timer = _managers.Texts.GetLocalizedTimerWithTwoValues(_player.CurrentTime, _player.CurrentTime + _config.CarPartPoolSettings.RechargeDuration);
        Assert.Equal(_managers.Texts.GetFormattedString("carpart_recharge_timer", timer, false), dialog.RechargeTimerText);
        Assert.True(dialog.RefillShown);
    }

    [Fact]
    public void The_deck_info_names_each_slots_rarity_in_its_colour()
    {
        List<LogicCarId> deck = _player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        CarPartPoolsDialog dialog = Dialog();

        string text = dialog.CollectingPartsText();

        // Looks for the whole coloured tag, so a right name in the wrong colour fails too.
        foreach (LogicCarId car in deck.Take(3))
        {
            LogicRarity rarity = _config.CarData[car].Rarity;
            string name = _managers.Texts.GetFormattedString("rarity_car", _managers.Texts.GetString(rarity.ToString()), false);
            Assert.Contains("<color=#" + UIBuild.Hex(HelperMethods.GetRarityColor(rarity)) + ">" + name + "</color>", text);
        }
    }

    [Fact]
    public void The_info_dialog_explains_and_hands_its_pass_offer_back_to_the_pools_dialog_which_lets_go_on_close()
    {
        CarPartPoolsDialog dialog = Dialog();
        // This is the step that makes the pools dialog listen. The info dialog is then added
        // directly, so the test need not wait for a template to load.
        dialog.OpenInfoDialog();
        CarPartPoolsInfoDialog info = _managers.Add<CarPartPoolsInfoDialog>();
        _managers.Host.StepFrame();
        info.Open();
        Assert.Equal(_managers.Texts.GetFormattedString("car_parts_howto_info_text", _managers.Texts.GetString("battle_arena_title"), false), info.InfoText);
        Assert.Null(Qv.Client.Progression.BattlePassPurchaseDialog.OnCloseCallback);

        // Asking for the pass from the info dialog moves the pools dialog on to the pass offer's events.
        info.PurchaseBattlePassDialog();
        // The callback belongs to the static side of the purchase dialog and was null a moment
        // ago, so only the listening pools dialog can have set it.
        Assert.NotNull(Qv.Client.Progression.BattlePassPurchaseDialog.OnCloseCallback);

        // A static callback outlives the dialog that set it, so Close has to clear it or a later
        // pass offer would call into a closed dialog.
        dialog.Close();
        Assert.Null(Qv.Client.Progression.BattlePassPurchaseDialog.OnCloseCallback);
    }

    [Fact]
    public void Closing_the_info_dialog_drops_the_pools_dialogs_subscriptions()
    {
        int closed = 0;
        // Counts how often the close is announced; the event is static, so any info dialog raises
        // it for this handler.
        CarPartPoolsInfoDialog.OnClosed += () => closed++;
        CarPartPoolsDialog dialog = Dialog();
        dialog.OpenInfoDialog();
        CarPartPoolsInfoDialog info = _managers.Add<CarPartPoolsInfoDialog>();
        _managers.Host.StepFrame();

        info.CloseClick();
        Assert.Equal(1, closed);
        // The pools dialog let go of the info dialog at its close: a later pass offer is not its business.
        CarPartPoolsInfoDialog again = _managers.Add<CarPartPoolsInfoDialog>();
        _managers.Host.StepFrame();
        // Makes the same request as in the previous test, where it set the callback. Here it must
        // stay null, because the first close ended the subscription.
        again.PurchaseBattlePassDialog();
        Assert.Null(Qv.Client.Progression.BattlePassPurchaseDialog.OnCloseCallback);
    }

    [Fact]
    public void The_button_starts_at_legendary_and_flips_down_the_rarities_after_each_fade()
    {
        CarPartPoolsButton button = _managers.Add<CarPartPoolsButton>();
        _managers.Host.StepFrame();
        Assert.Equal(LogicRarity.Legendary, button.CurrentRarity);
        LogicCarPartPoolInfo legendary = _config.CarPartPools[LogicRarity.Legendary];
        Assert.Equal($"{Pool(LogicRarity.Legendary).NumCurrency}/{legendary.PoolMax}", button.PartAmountText);

        var seen = new List<LogicRarity>();
        // The samples fall at 2.05, 5.10, 8.15, 11.20 and 14.25 s, shortly after each change with
        // about three seconds per rarity. Five of them go once round and show the step from common
        // back to legendary.
        for (int i = 0; i < 5; i++)
        {
            // A second shown, a second fading out, then the next rarity.
            _managers.Host.StepSeconds(2.05);
            seen.Add(button.CurrentRarity);
            _managers.Host.StepSeconds(1.0);
        }
        Assert.Equal([LogicRarity.Epic, LogicRarity.Rare, LogicRarity.Uncommon, LogicRarity.Common, LogicRarity.Legendary], seen);

        // Mythical has no place in the cycle of five, and GetNextRarity answers common for it.
        button._currentRarity = LogicRarity.Mythical;
        Assert.Equal(LogicRarity.Common, button.GetNextRarity());
        _player.Inventory.CarPartPools!.Pools!.Remove(LogicRarity.Rare);
        button.SetPartRarity(LogicRarity.Rare);
        Assert.Equal("--", button.PartAmountText);
    }

    [Fact]
    public void Offline_or_with_the_pools_switched_off_the_button_hides()
    {
        // Switched off before the button is added, so that it already hides during its first
        // frame.
        _config.CarPartPoolSettings.Enabled = false;
        CarPartPoolsButton button = _managers.Add<CarPartPoolsButton>();
        _managers.Host.StepFrame();
        Assert.False(button.Object.ActiveSelf);

        _config.CarPartPoolSettings.Enabled = true;
        _online.StateStatus = OnlineStatus.ConnectionLost;
        // Activating the object runs the button's check again, which hides it within the same
        // call; no frame is stepped in between.
        button.Object.SetActive(true);
        Assert.False(button.Object.ActiveSelf);
    }
}

/// <summary>The pools' actions through a session on the in-process server (refill 50 gems, 25 more per refill bought).</summary>
public sealed class CarPartPoolsSessionTests : IDisposable
{
    readonly ClassicWorld _world = new();

    /// <summary>
    /// Both managers are reached through static access by the widgets and the tests, so they must
    /// exist before a button or dialog is created.
    /// </summary>
    public CarPartPoolsSessionTests()
    {
        _world.World.CreateObject("Texts").AddComponent<LocalizationManager>();
        _world.World.CreateObject("Dialogs").AddComponent<QVDialogManager>();
    }

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    /// <summary>
    /// The stepped frame does more than lay the button out: on a player whose pools are off it also
    /// switches them on, and both tests below build on that.
    /// </summary>
    CarPartPoolsButton Button()
    {
        SceneObject canvas = _world.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        CarPartPoolsButton button = UIBuild.Node(canvas, "Pools", new(0.5f, 0.5f), new(200f, 70f)).AddComponent<CarPartPoolsButton>();
        _world.Host.StepFrame();
        return button;
    }

    /// <summary>
    /// Fails with the given text if the condition has not come true within the limit of 5000.
    /// </summary>
    void StepUntil(Func<bool> condition, string what) =>
        Assert.True(_world.Host.StepUntil(() =>
        {
            if (condition())
                return true;
            // The server and the template loads answer off the frame loop.
            Thread.Sleep(1);
            return false;
        }, 5000), what);

    /// <summary>
    /// Notes the last operation first and then waits for that index, so operations added meanwhile
    /// do not move the goal. Being confirmed is not enough: the context must not have fallen out of
    /// step with the server either.
    /// </summary>
    void Confirmed()
    {
        int last = UserStateManager.Require().PlayerContext!.Journal.LastOperationIndex;
        StepUntil(() => UserStateManager.Require().PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(UserStateManager.Require().PlayerContext!.IsDesynchronized);
    }

    [Fact]
    public void The_first_meeting_switches_the_pools_on_once_and_the_introduction_ends_at_the_next_dialog()
    {
        // Comparing with true lets a player without any pools count as inactive.
        Assert.False(Player.Inventory.CarPartPools?.IsActive(Player) == true);
        CarPartPoolsButton button = Button();

        Assert.True(Player.Inventory.CarPartPools!.IsActive(Player));
        Assert.True(CarPartPoolsButton.FirstActivationRunning);
        Assert.True(button.FirstActivationObjectsShown);
        Assert.True(button.Object.ActiveSelf);
        // The pools are active now, so a second attempt has to report that it did nothing.
        Assert.False(button.TryTriggerFirstActivation());
        Confirmed();

        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false, null);
        // The dialog opens only after its template has loaded, so the end of the introduction
        // cannot be checked right after OpenDialog.
        StepUntil(() => QVDialogManager.Require().ShownDialogCount > 0, "the notice");
        Assert.False(CarPartPoolsButton.FirstActivationRunning);
        Assert.False(button.FirstActivationObjectsShown);
    }

    [Fact]
    public void A_refill_takes_its_growing_price_in_gems_and_without_them_says_so_and_changes_nothing()
    {
        CarPartPoolsButton button = Button();
        LogicCarPartPools pools = Player.Inventory.CarPartPools!;
        CarPartPoolsDialog dialog = button.Object.Scene.CreateObject("Dialog").AddComponent<CarPartPoolsDialog>();
        _world.Host.StepFrame();
        // Granted on this side only: the test reads what the dialog's actions do to the model.
        Player.Inventory.GiveGems(Player, 160, "test", null);

        var prices = new List<int>();
        // The price is asked anew each round because each refill raises it: 50, then 75, then 100.
        // The 160 granted gems pay for the first two and leave 35, so the player must start with
        // fewer than 65 gems for the list to end there.
        while (pools.TryGetRefillCost(Player, out int price) && Player.Inventory.NumGems >= price)
        {
            int before = Player.Inventory.NumGems;
            dialog.TryPurchaseRefill();
            Assert.Equal(before - price, Player.Inventory.NumGems);
            prices.Add(price);
        }
        Assert.NotEmpty(prices);
        Assert.Equal(prices.Count, pools.NumPoolsRefilled);
        Assert.Equal([50, 75], prices);

        int gems = Player.Inventory.NumGems;
        // The loop ended on too few gems, so this attempt must open the notice and leave both the
        // gems and the refill count alone.
        dialog.TryPurchaseRefill();
        StepUntil(() => QVDialogManager.Require().GetCurrentDialog() is GenericWideInfoDialog, "the not-enough notice");
        var notice = (GenericWideInfoDialog)QVDialogManager.Require().GetCurrentDialog()!;
        Assert.Equal(LocalizationManager.Instance!.GetFormattedString("not_enough_x", "gems", true), notice._infoLabel!.Text);
        Assert.Equal((gems, prices.Count), (Player.Inventory.NumGems, pools.NumPoolsRefilled));
    }
}
