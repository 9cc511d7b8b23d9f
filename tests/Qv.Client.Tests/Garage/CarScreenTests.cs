/*
 * Drives the car upgrade screen in a headless client and checks what it shows, which player
 * actions its controls run and where it leads when it closes. xUnit builds a new instance for each
 * test, so the constructor gives every test its own world with the lobby open, and Dispose tears
 * that world down. A test first prepares the player with Own or direct actions, then calls Open,
 * which reaches the screen through a deck button as a player would. After that it calls the
 * screen's handlers, steps frames until the result appears, and compares the screen with the
 * player model. Game state goes in before Open, so the screen is built from it.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Garage;

public sealed class CarScreenTests : IDisposable
{
    static readonly LogicCarId Car19 = LogicCarId.FromContentNumber(19); // Common: level 2 costs 50 coins and 10 parts
    /// <summary>
    /// Left unowned on purpose. The test of a car not owned works out its top level with the Epic
    /// rarity, so another car put here must share that rarity or the expected health will be wrong.
    /// </summary>
    static readonly LogicCarId Car7 = LogicCarId.FromContentNumber(7);

    readonly ClassicWorld _world = new();
    readonly SceneObject _canvas;

    public CarScreenTests()
    {
        // The lobby has to be open first, because the canvas that carries the deck buttons is
        // looked up in it.
        GarageLobby.Open(_world);
        _canvas = GarageLobby.Canvas(_world, "DeckCanvas");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Null as long as no menu handler exists, so the waits match it with a property pattern, which
    /// is simply false on null.
    /// </summary>
    static AsyncMenuHandler? Menus => AsyncMenuHandler.Instance;

    PlayerModel Player => _world.Player;

    static UserStateManager Users => UserStateManager.Require();

    /// <summary>
    /// Looked up again at each use, so an assertion made after an action reads the inventory as it
    /// is then.
    /// </summary>
    LogicCar Car(LogicCarId id) => Player.Inventory.GetCar(Player.GameConfig, id);

    /// <summary>
    /// Unlocks the car, then adds parts and coins; zero skips that step. Coins come on top of
    /// whatever the player already holds, so tests note the balance after this call and compare
    /// differences.
    /// </summary>
    void Own(LogicCarId id, int parts = 0, int coins = 0)
    {
        // Must come first: the parts action names no car and hands its parts to owned cars, so
        // this car has to be owned by then.
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(id));
        if (parts > 0)
            DeveloperSetup.Run(_world.Host, new PlayerGiveCarPartsToOwnedCarsDebugAction(parts));
        if (coins > 0)
            DeveloperSetup.Run(_world.Host, new LogicGiveCoinsDebugAction(coins, "test"));
    }

    // The player's road: a deck slot's upgrade control opens the car screen.
    CarUpgradeMenu Open(LogicCarId car, int slot = 0)
    {
        // Builds a button of its own on the lobby's canvas, so a test can offer any car for any
        // slot, whatever the deck holds.
        DeckButton button = DeckButton.Build(_canvas, "Slot", new Vector2(0.5f, 0.5f), Vector2.Zero, slot);
        button.Setup(null, car, slot, LogicGameMode.BattleArena);
        button.OnPressUpgrade();
        // Waits for the transition to end as well as for the menu to change. A handler called in
        // the middle of a transition would meet a half-opened screen.
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: CarUpgradeMenu }), "no car screen");
        _world.Host.StepFrame();
        return (CarUpgradeMenu)Menus!.CurrentMenu!;
    }

    /// <summary>
    /// Gives null when the world holds no such component. A dialog may be found while switched off,
    /// so waits for one to appear also check ActiveSelf.
    /// </summary>
    T? Dialog<T>() where T : Component => _world.World.FindComponent<T>();

    [Fact]
    public void The_next_level_is_written_through_the_panels_text_proxy()
    {
        Own(Car19, parts: 10, coins: 100);
        CarUpgradeMenu screen = Open(Car19);
        // Both fields must lead to one text component; otherwise a write through the proxy would
        // not reach the label on the panel.
        Assert.Same(screen._carNextLevel, screen._nextLevelText!.TextComponent);
        // A freshly unlocked car is at level 1, so the next level is 2. Only the ending is
        // compared, which leaves the word before it free to change with the language.
        Assert.EndsWith(" 2", screen._carNextLevel!.Text, StringComparison.Ordinal);
        Assert.Equal(screen._carNextLevel.Text, screen._nextLevelText.Text);
    }

    // The trait icons once stood over the trophy bar's level badge at the stage's foot.
    [Fact]
    public void The_trait_icons_stand_clear_of_the_trophy_bar_and_the_traits_button()
    {
        // The shipped car with the most traits: the second icon is the one that reached the badge.
        Qv.Client.Content.CarContentInfoScriptable most = Qv.Client.Content.ResourceManagerMono.Instance!.CarContentInfo.Values
            .OrderByDescending(c => c.GetTraits().Count).First();
        // With a single trait there would be no second icon, and the overlap check would pass
        // without testing the case it is for.
        Assert.True(most.GetTraits().Count >= 2, "a car with two traits ships");
        LogicCarId car = LogicCarId.FromContentNumber(most.ID);
        Own(car);
        CarUpgradeMenu screen = Open(car);
        _world.Host.StepFrames(2);
        static Rect RectOf(SceneObject o) => o.GetComponent<RectLayout>()!.Rect;
        Transform stage = screen.Object.Transform.Find("Stage")!;
        var icons = new List<SceneObject>();
        Transform holder = screen._traitIconHolder!.Transform;
        // Inactive children are left out, since a hidden icon covers nothing.
        for (int i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).Object.ActiveSelf)
                icons.Add(holder.GetChild(i).Object);
        }
        // Keeps the loops below from passing merely because no icon was found.
        Assert.NotEmpty(icons);
        foreach (string other in new[] { "TrophyBar/RankBadge", "TrophyBar/Gauge", "TraitsButton" })
        {
            Rect taken = RectOf(stage.Find(other)!.Object);
            foreach (SceneObject icon in icons)
                Assert.False(RectOf(icon).Overlaps(taken), $"the trait icon {RectOf(icon)} covers {other} {taken}");
        }
    }

    // The car's video icon stands on the right panel; built before the panel, the panel's tint covered the icon and
    // the left part of its bubble. The traits window still covers both when open.
    [Fact]
    public void The_video_icon_draws_over_the_panel_it_stands_on_and_under_the_traits_window()
    {
        Own(Car19);
        CarUpgradeMenu screen = Open(Car19);
        _world.Host.StepFrames(2);
        Transform icon = screen._videoPlayerIcon!.Transform;
        Transform panel = screen.Object.Transform.Find("Panel")!;
        Assert.True(icon.Object.ActiveSelf, "car 19 has a video");
        // Sibling indices can only be compared under one parent, so this has to hold before the
        // drawing order below means anything.
        Assert.Same(panel.Parent, icon.Parent);
        Rect shown = icon.Object.GetComponent<RectLayout>()!.Rect;
        Assert.True(panel.Object.GetComponent<RectLayout>()!.Rect.Contains(shown.Center), $"the icon {shown} stands on the panel");
        Assert.True(icon.SiblingIndex > panel.SiblingIndex, "the icon is drawn after the panel");
        Assert.True(icon.SiblingIndex < screen._traitsWindow!.Transform.SiblingIndex, "the traits window is drawn after the icon");
    }

    [Fact]
    public void With_confirmation_off_the_first_tap_upgrades_once_and_the_animation_ends_in_a_fresh_screen()
    {
        Own(Car19, parts: 10, coins: 500);
        // Zero turns the question off. It is the value the dialog's own skip switch stores under
        // this key.
        _world.Store.SetInt(CarUpgradeMenu.ConfirmUpgradeKey, 0);
        CarUpgradeMenu screen = Open(Car19);
        int coins = Player.Inventory.NumCoins;
        Assert.True(screen._upgradeButtonAvailable!.Object.ActiveSelf);

        screen.OnClickUpgrade();
        // Checked without stepping a frame: the upgrade is applied inside the click, and the
        // animation only follows it.
        Assert.Equal(2, Car(Car19).Level);
        Assert.True(screen.UpgradeOnGoing);
        Assert.Null(Dialog<ConfirmUpgradeDialog>());
        screen.OnClickUpgrade(); // ignored while the animation runs
        // One upgrade takes 50 coins and all 10 parts, leaving level 2, coins - 50 and 0 parts. A
        // second upgrade let through by the extra tap would show up in these numbers.
        Assert.Equal((2, coins - 50, 0), (Car(Car19).Level, Player.Inventory.NumCoins, Car(Car19).NumParts));
        Assert.True(_world.StepUntil(() => !screen.UpgradeOnGoing, 60 * 8), "the upgrade never ended");
        // Accepts the label in either language: "Level 2" becomes "等级 2" by the replacement, and a
        // label already in Chinese passes through unchanged.
        Assert.Equal("等级 2", screen._carCurrentLevel!.Text.Replace("Level", "等级", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes nothing to the store, so the screen falls back on its default, which is to ask.
    /// </summary>
    [Fact]
    public void With_the_default_setting_a_tap_asks_first_and_declining_changes_nothing_and_accepting_upgrades_once()
    {
        Own(Car19, parts: 10, coins: 500);
        CarUpgradeMenu screen = Open(Car19);
        int coins = Player.Inventory.NumCoins;

        screen.OnClickUpgrade();
        Assert.True(_world.StepUntil(() => Dialog<ConfirmUpgradeDialog>() is { Object.ActiveSelf: true }, 120), "no confirmation");
        Dialog<ConfirmUpgradeDialog>()!.OnClickNo();
        // Leaves time for a late effect of declining to show, and for the dialog to go away. The
        // next wait accepts any active confirmation, so one still open would satisfy it at once.
        _world.Host.StepFrames(30);
        Assert.Equal((1, coins), (Car(Car19).Level, Player.Inventory.NumCoins));

        screen.OnClickUpgrade();
        Assert.True(_world.StepUntil(() => Dialog<ConfirmUpgradeDialog>() is { Object.ActiveSelf: true }, 120), "no confirmation");
        Dialog<ConfirmUpgradeDialog>()!.OnClickYes();
        _world.Host.StepFrames(5);
        Assert.Equal((2, coins - 50), (Car(Car19).Level, Player.Inventory.NumCoins));
    }

    [Fact]
    public void The_skip_switch_of_the_question_turns_it_off_for_later_upgrades()
    {
        Own(Car19, parts: 10, coins: 500);
        CarUpgradeMenu screen = Open(Car19);
        screen.OnClickUpgrade();
        Assert.True(_world.StepUntil(() => Dialog<ConfirmUpgradeDialog>() is { Object.ActiveSelf: true }, 120), "no confirmation");
        ConfirmUpgradeDialog dialog = Dialog<ConfirmUpgradeDialog>()!;
        dialog.OnClickSkipToggle();
        // The fallback is 1, so reading 0 proves that the switch really stored a value. The later
        // check for 1 would pass for a removed key too.
        Assert.Equal(0, _world.Store.GetInt(CarUpgradeMenu.ConfirmUpgradeKey, 1));
        Assert.True(dialog._skipCheckMark!.Enabled);
        dialog.OnClickSkipToggle();
        Assert.Equal(1, _world.Store.GetInt(CarUpgradeMenu.ConfirmUpgradeKey, 1));
    }

    [Fact]
    public void A_refused_upgrade_shows_why_and_changes_nothing()
    {
        // Coins are plentiful and parts are 3 of the 10 needed, so parts are the only possible
        // reason for the refusal.
        Own(Car19, parts: 3, coins: 500);
        CarUpgradeMenu screen = Open(Car19);
        // Short of parts, the screen shows its normal button here, where an affordable upgrade
        // shows the available one.
        Assert.True(screen._upgradeButtonNormal!.Object.ActiveSelf);
        Assert.Equal("3/10", screen._upgradeCostParts!.Text);

        screen.OnClickUpgrade();
        Assert.True(_world.StepUntil(() => Dialog<GenericWideInfoDialog>() is { Object.ActiveSelf: true }, 120), "no notice");
        // The notice is compared through its localization key, so the test holds in whichever
        // language is loaded.
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString("not_enough_carparts"), Dialog<GenericWideInfoDialog>()!._infoLabel!.Text);
        Assert.Equal(1, Car(Car19).Level);
    }

    [Fact]
    public void A_car_at_its_top_level_shows_max_and_no_upgrade_controls()
    {
        Own(Car19);
        // Runs after the unlock and before the screen opens, so the screen is built for a car
        // already at its top level.
        DeveloperSetup.Run(_world.Host, new PlayerSetCarToMaxLevelDebug(Car19));
        CarUpgradeMenu screen = Open(Car19);
        string max = Qv.Client.Localization.LocalizationManager.Instance!.GetString("max");
        Assert.Equal((max, max), (screen._newHealth!.Text, screen._newDamage!.Text));
        Assert.All(screen._upgradeArrows, a => Assert.False(a.ActiveSelf));
        // The spacers are on exactly when the arrows are off.
        Assert.All(screen._upgradeSpacers, s => Assert.True(s.ActiveSelf));
        Assert.False(screen._upgradeButtons!.ActiveSelf);
        Assert.Equal("", screen._carNextLevel!.Text);
    }

    [Fact]
    public void A_car_not_owned_shows_its_top_level_full_bars_how_to_get_it_and_the_shop_opens()
    {
        // A car on offer shows the rent button instead; this one must not be it.
        Users.ExecuteAction(new PlayerRentACarRefreshAction());
        // Draws a new offer while car 7 is the one on offer, at most 50 times. With no offer the
        // comparison is false and the loop ends at once; the assertion after it catches the case
        // where every draw gave car 7.
        for (int i = 0; i < 50 && Car7.Equals(Player.RentACar.AvailableCar); i++)
            DeveloperSetup.Run(_world.Host, new PlayerRentACarRandomizeAvailableCarDebugAction());
        Assert.NotEqual(Car7, Player.RentACar.AvailableCar);
        CarUpgradeMenu screen = Open(Car7);
        Assert.False(screen.CarIsUnlocked);
        Assert.All(screen._lockedCarUIObjects, o => Assert.True(o.ActiveSelf));
        Assert.False(screen._trophyBar!.Object.ActiveSelf);
        Assert.False(screen._upgradeButtons!.ActiveSelf);
        Assert.False(screen.selectButton!.Object.ActiveSelf);
        Assert.Equal((1f, 1f), (screen._healthProgress!.CurrentFill, screen._damageProgress!.CurrentFill));
        Assert.NotEqual("", screen._unownedText!.Text);
        // The health is cut to a whole number and written in the invariant culture, as the screen
        // writes it; rounding instead could differ by one.
        string top = ((int)screen.CarInfo!.FullHealthForLevel(Player.GameConfig.GetMaxLevelForCar(LogicRarity.Epic))).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(top, screen._currentHealth!.Text);

        screen.OnClickLockedButton();
        Assert.True(_world.StepUntil(() => _world.World.ActiveScene.Name == Qv.Client.Shop.KioskShopScene.Name, 600), "the shop did not open");
    }

    [Fact]
    public void Putting_a_car_in_a_slot_changes_the_deck_and_a_car_already_in_another_slot_is_refused()
    {
        Own(Car19);
        Own(LogicCarId.FromContentNumber(1));
        Own(LogicCarId.FromContentNumber(5));
        LogicCarId car1 = LogicCarId.FromContentNumber(1), car5 = LogicCarId.FromContentNumber(5);
        Users.ExecuteAction(new PlayerChangeBattleDeck(LogicGameMode.BattleArena, [car1, car5, Car19]));
        Assert.Equal([car1, car5, Car19], Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));

        // Car 19 already stands in slot 2: offered for slot 0 it is refused.
        CarUpgradeMenu screen = Open(Car19, slot: 0);
        Assert.False(screen.selectButton!.Object.ActiveSelf);
        using (var log = new Qv.Client.Tests.Content.LogCapture())
        {
            // The button is hidden, so the handler is called directly to reach the refusal behind
            // it. The log capture must already be open, because the refusal is recognised by its
            // message, and rewording that message breaks this test.
            screen.OnClickSelect();
            Assert.Contains(log.Infos, l => l.Contains("already in battle deck in a different position", StringComparison.Ordinal));
        }
        Assert.Equal([car1, car5, Car19], Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));

        // Behind the screen the deck action refuses one car in two slots as well.
        screen.OnClickBackButtonClick();
        // The car screen is left before the deck action runs, so the refusal that follows comes
        // from the action alone.
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: not CarUpgradeMenu }));
        // Car 1 stands in slots 0 and 2 here. The whole change is dropped, so slot 2 keeps car 19.
        Users.ExecuteAction(new PlayerChangeBattleDeck(LogicGameMode.BattleArena, [car1, car5, car1]));
        Assert.Equal([car1, car5, Car19], Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));
    }

    [Fact]
    public void The_trait_row_opens_a_window_that_lists_every_trait_in_table_order()
    {
        Own(Car19);
        CarUpgradeMenu screen = Open(Car19);
        // Goes through the button's click rather than opening the window directly, which also
        // proves that the button is wired to it.
        screen.Object.Transform.Find("Stage/TraitsButton")!.Object.GetComponent<Button>()!.Click();
        _world.Host.StepFrames(2);
        Assert.True(screen._traitsWindow!.IsOpen);
        List<Qv.Client.Content.CarTraitSprite> table = Qv.Client.Content.ResourceManagerMono.Instance!.GetAllAvailableTraits();
        TraitsDynamicList list = screen._traitsWindow._list!;
        // Compares the sequences in order, so a missing, extra or misplaced trait fails.
        Assert.Equal(table.Select(t => t.carTrait), list.Items.Select(i => ((Qv.Client.Content.CarTraitSprite)i.Source).carTrait));
        Assert.NotNull(list.EntryOf(((Qv.Client.Content.CarTraitSprite)list.Items[0].Source)));
        var rows = new List<TraitInfoEntry>();
        screen._traitsWindow.Object.GetComponentsInChildren(rows);
        Assert.NotEmpty(rows);
        // Single throws unless exactly one row shows the first trait, so a duplicated row fails
        // here as well.
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString(table[0].traitNameID), rows.Single(r => r.Shown == table[0])._traitTitleLabel!.Text);
        screen._traitsWindow.CloseWindow();
        Assert.False(screen._traitsWindow.IsOpen);
    }

    // Opening the screen previews the next level: the gain counts up from +0, then the plain numbers return.
    [Fact]
    public void The_preview_counts_the_next_levels_gain_up_and_then_shows_the_screen_again()
    {
        Own(Car19, parts: 10, coins: 500);
        var record = Qv.Client.Content.ResourceManagerMono.Instance!.GetCarContentInfo(LegacyId.GetFor(Car19))!;
        // Both healths are cut to whole numbers before subtracting, to match the numbers shown.
        // With 100.6 and 110.4 this gives 110 - 100 = 10, while cutting the difference 9.8 would
        // give 9.
        int healthGain = (int)record.FullHealthForLevel(2) - (int)record.FullHealthForLevel(1);
        string nextHealth = ((int)record.FullHealthForLevel(2)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        CarUpgradeMenu screen = Open(Car19);
        var shown = new List<int>();
        // The condition doubles as a recorder: on each check it notes the number after the plus
        // sign, and it ends the wait at the first text without one.
        Assert.True(_world.StepUntil(() =>
        {
            string text = screen._newHealth!.Text;
            if (!text.StartsWith('+'))
                return true;
            shown.Add(int.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture));
            return false;
        }, 60 * 4), "the preview never ended");

        Assert.True(shown.Count > 2, "the preview ran too briefly to count up");
        // Equal to its own sorted copy means the count never went down; repeated values are
        // allowed.
        Assert.Equal(shown.Order(), shown);
        // The last reading must have reached the gain and may pass it by a tenth plus one: for a
        // gain of 100, anything from 100 to 111.
        Assert.InRange(shown[^1], healthGain, healthGain + healthGain / 10 + 1);
        Assert.Equal(nextHealth, screen._newHealth!.Text);
        Assert.True(screen._healthProgress!.NextFill > screen._healthProgress.CurrentFill);
    }

    [Fact]
    public void An_upgrade_during_the_preview_ends_it_and_the_upgrade_writes_the_numbers()
    {
        Own(Car19, parts: 10, coins: 500);
        _world.Store.SetInt(CarUpgradeMenu.ConfirmUpgradeKey, 0);
        CarUpgradeMenu screen = Open(Car19);
        // Makes sure the preview is still running, since otherwise the upgrade below would
        // interrupt nothing.
        Assert.StartsWith("+", screen._newHealth!.Text, StringComparison.Ordinal);

        screen.OnClickUpgrade();
        Assert.True(_world.StepUntil(() => !screen.UpgradeOnGoing, 60 * 8), "the upgrade never ended");

        Assert.Equal(2, Car(Car19).Level);
        Assert.DoesNotContain("+", screen._newHealth.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_car_on_offer_shows_only_the_rent_button_and_renting_puts_it_in_the_slot_as_a_rented_car()
    {
        Own(LogicCarId.FromContentNumber(1));
        Own(LogicCarId.FromContentNumber(5));
        Own(Car19);
        LogicCarId car1 = LogicCarId.FromContentNumber(1), car5 = LogicCarId.FromContentNumber(5);
        // Fills all three slots, so the rented car has to push car 19 out of slot 2 and the other
        // two must stay.
        Users.ExecuteAction(new PlayerChangeBattleDeck(LogicGameMode.BattleArena, [car1, car5, Car19]));
        Users.ExecuteAction(new PlayerRentACarRefreshAction());
        Assert.True(Player.GameConfig.GeneralSettings.RentACarEnabled, "shipped content rents cars");
        // IsType fails on null, so this also proves that the refresh produced an offer.
        LogicCarId offered = Assert.IsType<LogicCarId>(Player.RentACar.AvailableCar);

        CarUpgradeMenu screen = Open(offered, slot: 2);
        Assert.True(screen._rentACarButton!.Object.ActiveSelf);
        Assert.False(screen._upgradeButtons!.ActiveSelf);
        Assert.All(screen._lockedCarUIObjects, o => Assert.False(o.ActiveSelf));

        // The back key closes the test-drive view first, then the screen.
        screen.OnClickRent();
        Assert.NotNull(screen.RentScreen);
        // True means the screen used the back key itself; the checks below show that only the
        // inner view closed.
        Assert.True(screen.OnClickBackButtonClick());
        Assert.Null(screen.RentScreen);
        Assert.IsType<CarUpgradeMenu>(Menus!.CurrentMenu);

        screen.OnClickRent();
        screen.RentScreen!.OnRentClick();
        Assert.Equal(offered, Player.RentACar.RentedCar);
        // The sleep gives work that runs in real time a millisecond per check; stepping frames
        // alone could use up all 3000 before the dialog came.
        Assert.True(_world.StepUntil(() => { Thread.Sleep(1); return QVDialogManager.Instance?.GetCurrentDialog() is GenericInfoDialog; }, 3000), "no confirmation");
        QVDialogManager.Instance!.GetCurrentDialog()!.Close();

        Assert.Equal([car1, car5, offered], Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));
        Assert.Null(screen.RentScreen);
    }

    [Fact]
    public void A_rented_car_counts_as_owned_and_shows_neither_rent_nor_upgrade_controls()
    {
        // Rents the car without ever unlocking it, so the screen can count it as owned only
        // because of the rental.
        Users.ExecuteAction(new PlayerRentACarRefreshAction());
        LogicCarId offered = Assert.IsType<LogicCarId>(Player.RentACar.AvailableCar);
        Users.ExecuteAction(new PlayerRentACarAction(offered));

        CarUpgradeMenu screen = Open(offered);
        Assert.True(screen.CarIsUnlocked);
        Assert.False(screen._rentACarButton!.Object.ActiveSelf);
        Assert.False(screen._upgradeButtons!.ActiveSelf);
        Assert.True(screen._rentACarBackground!.ActiveSelf);
    }

    // The car screen's car is a person's car of the menus' background match, filmed on its own: no
    // side arrow, quiet, scripts off; replaced, cleared or taken by a reset of that match, it leaves
    // the match's cars and a new one still comes.
    [Fact]
    public void The_podium_car_runs_in_the_background_match_and_leaves_it_with_the_screen()
    {
        Own(Car19);
        CarUpgradeMenu screen = Open(Car19);
        PodiumCarsCameraBehaviour rig = screen._podiumCameras!;
        // The menus' background match has to be the current scene, because the podium car is
        // looked for in its list of cars.
        var match = Assert.IsType<Qv.Client.Match.Background.BackgroundScene>(Qv.Client.Match.BaseScene.instance);
        Qv.Client.Car.CarBehavior car = rig.CarOn(0)!.GetComponent<Qv.Client.Car.CarBehavior>()!;
        Assert.Contains(car, match.cars);
        Assert.True(car is { IsPodiumCar: true, SilentEngine: true, Enabled: false, AIControlled: false, Player: 1 });
        var markers = new List<Qv.Client.Car.SideMarker>();
        _world.World.FindComponents(markers);
        // The match behind the menus marks none of its cars, the podium car least of all.
        Assert.Empty(markers);

        // Placing a car on an occupied podium replaces the one there: the old car must leave the
        // match's list and the new one must join it.
        rig.SetCarToPodium(19, 1, 0, true, 1);
        Qv.Client.Car.CarBehavior replacement = rig.CarOn(0)!.GetComponent<Qv.Client.Car.CarBehavior>()!;
        Assert.DoesNotContain(car, match.cars);
        Assert.Contains(replacement, match.cars);

        // The reset takes the podium car out from under the rig. The rig must cope with that and
        // still place a car afterwards.
        match.Reset();
        _world.Host.StepFrame();
        Assert.DoesNotContain(replacement, match.cars);
        rig.SetCarToPodium(19, 1, 0, true, 1);
        Assert.Contains(rig.CarOn(0)!.GetComponent<Qv.Client.Car.CarBehavior>()!, match.cars);

        rig.ClearCars();
        Assert.DoesNotContain(match.cars, c => c.IsPodiumCar);
    }

    // Taps one frame apart are quick; a pause longer than a third of a second starts the run again.
    [Fact]
    public void Quick_taps_curse_then_sicken_then_explode_the_driver_for_good()
    {
        Own(Car19);
        CarUpgradeMenu screen = Open(Car19);
        PodiumCarsCameraBehaviour rig = screen._podiumCameras!;
        Assert.NotNull(rig.CarOn(0));
        Qv.Engine.Physics.RigidBody body = rig.CarOn(0)!.GetComponent<Qv.Client.Car.CarBehavior>()!.Body!;
        ParticleSystem curse = rig._curseEffect!, vomit = rig._vomitEffect!;

        // One push and one frame, so taps made in a row fall well inside the limit for quick ones.
        void Tap()
        {
            rig.AddForceToPodiumCar(0, 1f);
            _world.Host.StepFrame();
        }

        Tap();
        Assert.True(body.Velocity.Y > 0f, "a tap lifts the car");
        // A pause without taps, long enough to end the run that the first tap began.
        for (int frame = 0; frame < 30; frame++)
            _world.Host.StepFrame();
        Tap();
        // The first tap of a run counts as zero; only the quick ones after it raise the number.
        Assert.Equal(0, rig.RapidTaps);
        // Follows the thresholds tap by tap. Tap 4 shows nothing, tap 5 starts the curse, tap 41
        // adds the sickness, and tap 81 stops both and explodes the driver. The upper bounds are
        // exclusive because the effects are already off on the exploding tap.
        for (int taps = 1; taps <= 81; taps++)
        {
            Tap();
            Assert.Equal(taps, rig.RapidTaps);
            Assert.Equal(taps is >= 5 and < 81, curse.IsPlaying);
            Assert.Equal(taps is >= 41 and < 81, vomit.IsPlaying);
            Assert.Equal(taps == 81, rig.CarExploded);
        }

        // Exploded: taps do nothing more, even on a car placed after the podiums were cleared.
        rig.ClearCars();
        Assert.Null(rig.CarOn(0));
        rig.SetCarToPodium(19, 1, 0, true, 1);
        Assert.True(rig.CarExploded);
        Tap();
        Assert.Equal(81, rig.RapidTaps);
        Assert.False(rig._curseEffect!.IsPlaying);
    }

    // Opened straight from a deck slot of the lobby, putting the car in the slot goes back to the lobby.
    [Fact]
    public void Putting_a_car_in_a_slot_from_a_screen_over_the_lobby_returns_to_the_lobby()
    {
        Own(Car19);
        // The menu and the stack depth are noted before Open, as they are what the screen must
        // return to.
        var lobby = Menus!.CurrentMenu;
        int below = Menus.StackSize();
        CarUpgradeMenu screen = Open(Car19, slot: 0);
        Assert.True(screen.selectButton!.Object.ActiveSelf);

        screen.OnClickSelect();

        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: not CarUpgradeMenu }), "the car screen stayed open");
        Assert.Equal(lobby!.GetType(), Menus.CurrentMenu!.GetType());
        // An equal depth shows that the car screen was taken off the stack, not covered by a
        // second lobby, which the type check alone would let through.
        Assert.Equal(below, Menus.StackSize());
        Assert.Equal(Car19, Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)[0]);
    }

    [Fact]
    public void The_stat_arrows_light_one_after_another_then_all_go_dark_in_real_time()
    {
        Own(Car19);
        CarUpgradeMenu screen = Open(Car19);
        CarUpgradeArrowAnimation lights = screen.Object.GetComponentInChildren<CarUpgradeArrowAnimation>()!;
        Assert.Equal(3, lights.Arrows.Count);
        var seen = new List<int>();
        Qv.Engine.Time.Clock clock = _world.World.Clock;
        float scale = clock.TimeScale;
        clock.TimeScale = 0f; // paused game: the arrows keep going
        try
        {
            for (int frame = 0; frame < 120 && seen.Count < 6; frame++)
            {
                // Holds the index of the lit arrow, -1 when none is lit and -2 when several are.
                // Once -2 it stays so, since a further lit arrow finds it no longer at -1.
                int lit = -1;
                for (int i = 0; i < lights.Arrows.Count; i++)
                    if (ReferenceEquals(lights.Arrows[i].Sprite, lights._highlightArrow))
                        lit = lit == -1 ? i : -2;
                // Notes only changes, so the test does not depend on how many frames a light stays
                // on.
                if (seen.Count == 0 || seen[^1] != lit)
                    seen.Add(lit);
                _world.Host.StepFrame();
            }
        }
        finally
        {
            // Restored even when a check throws, so the world is not left paused for its teardown.
            clock.TimeScale = scale;
        }
        // One full round, arrows 0, 1 and 2 and then dark, followed by the start of the next,
        // which proves that the lights repeat. A -2 anywhere would mean two were lit together.
        Assert.Equal([0, 1, 2, -1, 0, 1], seen.Take(6));
    }
}
