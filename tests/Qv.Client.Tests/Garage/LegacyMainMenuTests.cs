/*
 * Runs the older main screen inside a live client world and checks what it shows and where its
 * buttons lead. The constructor opens the garage lobby on a new ClassicWorld and Dispose takes the
 * world down, and xUnit makes a new instance for each case, so no row sees another's player. A
 * test first sets the player's balances, level or region, then calls Open, then reads the menu's
 * objects or clicks its buttons. The singletons such as PlayerDataManager.Instance belong to that
 * running world, so they are used after the lobby is open.
 */
using Qv.Client.App;
using Qv.Client.Garage.Collection;
using Qv.Client.Screens.MainMenu;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Composition.Showcase;

namespace Qv.Client.Tests.Garage;

/// <summary>The older main screen over the menu scene: its guide markers by the player's balances, and its ways into the menus.</summary>
public sealed class LegacyMainMenuTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public LegacyMainMenuTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Puts the screen on the active scene and runs 40 frames before handing it over, so checks
    /// read a settled menu. Whatever a marker or button depends on has to be set before this call.
    /// </summary>
    MainMenu Open()
    {
        MainMenu menu = MainMenuShowcase.Open(_world.World.ActiveScene);
        _world.Host.StepFrames(40);
        return menu;
    }

    /// <summary>
    /// The two rows sit on both sides of the limits: 249 bolts and 499 coins show neither guide,
    /// while 250 and 500 show both, so the limits themselves count as enough.
    /// </summary>
    [Theory]
    [InlineData(249, 499, false, false)]
    [InlineData(250, 500, true, true)]
    public void The_garage_and_prize_machine_guides_show_from_their_balances_once_a_helmet_was_smashed(int bolts, int coins, bool garage, bool prizeMachine)
    {
        PlayerDataManager.Instance!.PlayerData!.statistics!.helmetSmashed = 1;
        var player = _world.Player;
        // Taking the whole balance before giving the row's amount makes the result exact, whatever
        // the new player started with. With 249 bolts asked for, the player ends at 249 and not at
        // the starting amount plus 249.
        DeveloperSetup.Run(_world.Host, new LogicTakeBoltsDebugAction(player.Inventory.NumBolts, "test"), new LogicGiveBoltsDebugAction(bolts, "test"),
            new LogicTakeCoinsDebugAction(player.Inventory.NumCoins, "test"), new LogicGiveCoinsDebugAction(coins, "test"));
        MainMenu menu = Open();
        Assert.Equal(garage, menu.garageGuide!.ActiveSelf);
        Assert.Equal(prizeMachine, menu.prizeMachineGuide!.ActiveSelf);
        Assert.False(menu.cloudsaveGuide!.ActiveSelf);
        Assert.True(menu.playButton!.ActiveSelf);
        Assert.False(menu._zipStreakPlayButton!.ActiveSelf);

        // Once the book was opened with bolts enough to craft, the garage guide is done for the run.
        menu.garageButton!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: InventoryView }), "the garage opens the collection book");
        // The expected flag comes from the book's own limit: below GaragePopupBolts the popup is
        // still due, at or above it the visit must have cleared the flag.
        Assert.Equal(bolts < InventoryView.GaragePopupBolts, GameManager.Instance!.showGaragePopup);
    }

    [Fact]
    public void The_coin_counter_shows_the_balance_and_counts_up_coins_won_on_the_screen_after_they_fly()
    {
        MainMenu menu = Open();
        Screens.Coins.CoinCounterAnimation counter = menu.coinCounter!;
        UIText amount = counter.GetComponent<UIText>()!;
        // The balance is read here and later checks are made relative to it, so the test does not
        // depend on how many coins a new player owns.
        int before = _world.Player.Inventory.NumCoins;
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), amount.Text);

        DeveloperSetup.Run(_world.Host, new LogicGiveCoinsDebugAction(150, "test"));
        // The coins fly first: the number waits, then counts up to the balance and the "+N" rises.
        Assert.Equal(Screens.Coins.CoinCounterAnimation.CounterState.ParticlesStarted, counter.State);
        Assert.True(menu.Object.Transform.Find("CoinCounter/FlyingCoins")!.Object.GetComponent<Qv.Engine.Rendering.ParticleSystem>()!.IsPlaying);
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), amount.Text);
        // NotStarted doubles as the end signal: the counter goes back to it once the count-up is
        // over, and the 200 bounds the wait so that a stuck counter fails the test.
        Assert.True(_world.Host.StepUntil(() => counter.State == Screens.Coins.CoinCounterAnimation.CounterState.NotStarted, 200), "the count-up ends");
        Assert.Equal((before + 150).ToString(System.Globalization.CultureInfo.InvariantCulture), amount.Text);
        Assert.Equal("+150", menu.Object.Transform.Find("CoinCounter/PlusCoins")!.Object.GetComponent<UIText>()!.Text);
    }

    // The achievements live on a platform that the CN region's build does not offer.
    [Theory]
    [InlineData(CountryCodes.CN, false)]
    [InlineData(CountryCodes.FI, true)]
    public void The_achievements_button_shows_outside_the_CN_region_only(CountryCodes region, bool shown)
    {
        // The region is set before the screen opens, because the button's state is read without
        // any refresh afterwards.
        PlayerDataManager.Instance!.SetPlayerRegion(region);
        MainMenu menu = Open();
        Assert.Equal(shown, menu.Object.Transform.Find("Row/Small1")!.Object.ActiveSelf);
        Assert.True(menu.logo!.ActiveSelf);
    }

    [Fact]
    public void The_achievements_button_says_the_platform_is_not_signed_in()
    {
        MainMenu menu = Open();
        menu.OnClickAchievements();
        _world.Host.StepFrames(3);
        Assert.NotNull(MenuHandler.Instance!.CurrentPopup);
    }

    // The older main screen is one of the two ways to the settings and the statistics.
    [Fact]
    public void The_settings_and_statistics_buttons_open_their_menus()
    {
        MainMenu menu = Open();
        menu.settingsButton!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Settings }), "no settings");

        // The settings are the current menu by now, so the screen is opened once more on the scene
        // that is active then before its second button is tried.
        menu = Open();
        menu.statsButton!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Statistics }), "no statistics");
    }

    // The settings' classic-screen button carries the older main screen's legacy id: it opens that screen, not the mode select.
    [Fact]
    public void The_legacy_main_id_opens_the_older_main_screen_from_the_settings()
    {
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Settings, null);
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Settings }), "no settings");
        var buttons = new List<MenuButton>();
        _world.World.FindComponents(buttons);
        // Assert.Single does two jobs: it fails unless exactly one button in the world targets
        // Menus.Main, and it returns that button for the click.
        MenuButton classic = Assert.Single(buttons, b => b.targetMenu == Menus.Main);
        classic.GetComponent<Button>()!.Click();
        // Frames are stepped here instead of waiting for a menu change, since none takes place:
        // the older screen appears while the handler still reports the settings, as the check on
        // CurrentMenuType below confirms.
        _world.Host.StepFrames(40);
        MainMenu menu = Assert.IsType<MainMenu>(_world.World.FindComponent<MainMenu>());
        Assert.True(menu.Object.ActiveInHierarchy);
        Assert.True(menu.playButton!.ActiveInHierarchy);
        Assert.Equal(LogicMenuType.Settings, AsyncMenuHandler.Instance!.CurrentMenuType);

        // Its mode button then leads on to the mode select, and the screen steps aside.
        menu.Object.Transform.Find("Modes")!.Object.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.ModeSelection }), "no mode select");
        _world.Host.StepFrames(40);
        Assert.False(menu.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// Without a challenge the button stays hidden even at level 5. With one it shows at level 1
    /// but its popup does not open, and level 2 is the first that opens it.
    /// </summary>
    [Theory]
    [InlineData(false, 5, false, false)]
    [InlineData(true, 1, true, false)]
    [InlineData(true, 2, true, true)]
    public void The_daily_challenge_button_shows_for_a_held_challenge_and_opens_its_popup_from_level_two(bool held, int level, bool shown, bool opens)
    {
        if (held)
            PlayerDataManager.Instance!.PlayerData!.dailyChallenge = Qv.Client.Composition.Showcase.DailyChallengeShowcase.EarlierReleaseChallenge();
        _world.Player.Avatar.Level = level;
        MainMenu menu = Open();
        Assert.Equal(shown, menu.dailyChallengeButton!.ActiveInHierarchy);
        // The handler is called directly, not through the button, so the row with a hidden button
        // also proves that no popup comes up.
        menu.OnClickDailyChallenge();
        _world.Host.StepFrames(3);
        // The pattern gives false both for no popup and for an inactive one, which lets one
        // comparison cover the three rows.
        Assert.Equal(opens, MenuHandler.Instance!.CurrentPopup is { Object.ActiveInHierarchy: true });
    }

    // The social cog slides its drop-down out and back, each time with the cog's sound.
    [Fact]
    public void The_social_cog_slides_its_drop_down_out_and_back()
    {
        MainMenu menu = Open();
        MenuSlider slider = menu.Object.GetComponentInChildren<MenuSlider>()!;
        // The vertical scale tells how far the drop-down is out: 0 is folded away and 1 is fully
        // open. Visible flips at the click itself, while the scale needs frames to follow, hence
        // the 30 frames before each scale check.
        Assert.Equal(0f, slider.Transform.LocalScale.Y);
        menu.socialMediaDropDownButton!.GetComponent<Button>()!.Click();
        Assert.True(slider.Visible);
        _world.Host.StepFrames(30);
        Assert.Equal(1f, slider.Transform.LocalScale.Y, 3);
        Assert.True(slider.facebookButton!.ActiveInHierarchy);
        menu.socialMediaDropDownButton.GetComponent<Button>()!.Click();
        Assert.False(slider.Visible);
        _world.Host.StepFrames(30);
        Assert.Equal(0f, slider.Transform.LocalScale.Y, 3);
    }
}
