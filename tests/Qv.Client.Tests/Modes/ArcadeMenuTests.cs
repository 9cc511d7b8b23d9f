/*
 * Drives the arcade lobby in a simulated game: picking cars, helmets and arena, switching sides
 * between person and computer, and starting a classic match. OpenLobby brings a ClassicWorld to
 * the open lobby; tests then call the lobby's handlers directly and step frames to let routines
 * and scene loads finish. Picks live in static fields of ArcadeMenu, while switches and saved
 * picks live in the world's store, so tests set either one depending on whether they mean this run
 * or the device. The results are read from the match settings, the store or the widgets.
 */
using Qv.Client.Content;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Services;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens;

namespace Qv.Client.Tests.Modes;

public sealed class ArcadeMenuTests : IDisposable
{
    /// <summary>
    /// The picks are static and outlive a world, so they are cleared before and after each test; a
    /// car left by one test would otherwise be driven in the next.
    /// </summary>
    public ArcadeMenuTests() => ClearSelections();

    public void Dispose() => ClearSelections();

    static void ClearSelections()
    {
        ArcadeMenu.Player1CarId = ArcadeMenu.Player2CarId = null;
        ArcadeMenu.Player1HelmetId = ArcadeMenu.Player2HelmetId = null;
        ArcadeMenu.ArenaId = null;
    }

    /// <summary>
    /// Loads the menu scene and steps until the lobby is the current menu and its transition is
    /// over; a click during the transition would test another state. It can be called again in the
    /// same world to build a new lobby, as the restart and return tests do.
    /// </summary>
    static ArcadeMenu OpenLobby(ClassicWorld world)
    {
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { CurrentMenu: ArcadeMenu, IsTransitionInProgress: false }),
            "the lobby did not open");
        return (ArcadeMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    // The podium cars are show cars: no match is theirs, and their engines stay quiet behind the menu.
    [Fact]
    public void The_podium_cars_play_in_no_match_and_their_engines_stay_quiet()
    {
        using var world = new ClassicWorld();
        ArcadeMenu lobby = OpenLobby(world);
        ArcadeMenu.Player1CarId = LogicCarId.FromContentNumber(19);
        ArcadeMenu.Player2CarId = LogicCarId.FromContentNumber(5);
        // The static picks were written behind the lobby's back, so it has to be told to rebuild
        // its podium before the cars are looked up.
        lobby.RefreshPickers();
        world.Host.StepFrames(1);

        foreach (string name in (string[])["Preview1", "Preview2"])
        {
            CarBehavior car = world.World.FindObject(name)?.GetComponent<CarBehavior>()
                ?? throw new InvalidOperationException("no podium car " + name);
            Assert.Null(car.Match);
            Assert.True(car.SilentEngine);
        }
    }

    // Player 1 the computer and player 2 a person: a two-player game by the analytics' name.
    [Fact]
    public void Play_writes_the_match_settings_of_the_lobby_and_loads_the_match()
    {
        using var world = new ClassicWorld();
        ArcadeMenu lobby = OpenLobby(world);
        ArcadeMenu.Player1CarId = LogicCarId.FromContentNumber(19);
        ArcadeMenu.Player2CarId = LogicCarId.FromContentNumber(5);
        ArcadeMenu.Player2HelmetId = LogicHelmetId.FromContentNumber(2);
        ArcadeMenu.ArenaId = LogicArenaId.FromContentNumber(1);
        // Written after the lobby has opened, so Play must take the sides from the store at the
        // click: 1 makes player 1 the computer, 0 makes player 2 a person.
        world.Store.SetInt(AIButton.Player1Key, 1);
        world.Store.SetInt(AIButton.Player2Key, 0);
        MatchSettings settings = world.Settings;
        // Both flags are set to the opposite of what is expected, so the checks below prove that
        // Play clears them.
        settings.useMultipleCars = true;
        settings.demoMode = true;
        var events = new List<(string Id, IReadOnlyList<KeyValuePair<string, string>> Pairs)>();
        void Record(string id, IReadOnlyList<KeyValuePair<string, string>> pairs) => events.Add((id, pairs));
        GameManager.Instance!.lastGameMode = Qv.Client.App.MatchType.Koth;
        // The event is static, so the handler is removed in the finally block even if Play throws;
        // otherwise it would go on recording for later tests.
        AnalyticsController.EventRecorded += Record;
        try
        {
            lobby.OnClickPlay();
        }
        finally
        {
            AnalyticsController.EventRecorded -= Record;
        }

        // Content number 19 goes in as a LogicCarId and comes out as a one-element list of the
        // legacy number.
        Assert.Equal([19], settings.GetP1Cars());
        Assert.Equal([5], settings.GetP2Cars());
        Assert.True(settings.p1AIOn);
        Assert.False(settings.p2AIOn);
        // Player 1 wears the player's own helmet.
        Assert.Equal(LegacyId.GetFor(world.Player.GameModes.SelectedHelmet), settings.p1Helmet);
        Assert.Equal(2, settings.p2Helmet);
        Assert.Equal(1, settings.level);
        Assert.Equal(GameManager.Instance!.selectedGameMode, settings.gameMode);
        Assert.False(settings.useMultipleCars);
        Assert.False(settings.demoMode);
        var started = Assert.Single(events, e => e.Id == "GameStarted");
        // The name follows player 2 alone: with a person there it is 2P, even though the computer
        // drives player 1.
        Assert.Equal("2P Classic", started.Pairs.Single(p => p.Key == "game_mode").Value);
        Assert.Equal("Menu", started.Pairs.Single(p => p.Key == "game_start_cause").Value);
        Assert.Equal(nameof(Qv.Client.App.MatchType.Koth), started.Pairs.Single(p => p.Key == "last_game_mode").Value);
        // The order of the first four pairs is fixed as well, not just their values.
        Assert.Equal(["game_id", "game_mode", "game_start_cause", "last_game_mode"], started.Pairs.Take(4).Select(p => p.Key));
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is ClassicScene { cars.Count: 2 }), "the match did not load");
    }

    // Back online after offline play the manager's default mode is the battle arena's.
    [Fact]
    public void The_lobby_starts_a_classic_match_whatever_mode_another_lobby_left_selected()
    {
        using var world = new ClassicWorld();
        ArcadeMenu lobby = OpenLobby(world);
        // Set after the lobby has opened, so the mode has to be decided at the click on Play and
        // not when the lobby appears.
        GameManager.Instance!.selectedGameMode = GameMode.Battle;
        lobby.OnClickPlay();
        Assert.Equal(GameMode.Classic, world.Settings.gameMode);
        Assert.True(world.StepUntil(() => BaseScene.instance is ClassicScene { cars.Count: 2 }, 300), "the match did not load");
    }

    [Fact]
    public void A_locked_car_keeps_the_lobby_open_and_a_random_car_skips_the_lock_check()
    {
        using var world = new ClassicWorld();
        ArcadeMenu lobby = OpenLobby(world);
        // Takes the first car in the registry that this player has not unlocked, so the test does
        // not depend on a certain car staying locked.
        int locked = Qv.Client.Content.ResourceManagerMono.Instance!.CarContentInfoArray.OfType<Qv.Client.Content.CarContentInfoScriptable>().Select(c => c.ID)
            .First(id => !world.Player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(id)));
        ArcadeMenu.Player1CarId = LogicCarId.FromContentNumber(locked);
        lobby.OnClickPlay();
        // A few frames pass before the check, so that a match load wrongly started by the click
        // has time to show itself.
        world.Host.StepFrames(5);
        Assert.Same(lobby, AsyncMenuHandler.Instance?.CurrentMenu);
        Assert.False(BaseScene.instance is ClassicScene, "a match was loaded");

        ArcadeMenu.Player1CarId = null;
        lobby.OnClickPlay();
        // No pick means a random car, which the settings carry as 0. It never meets the lock check
        // that stopped the click above.
        Assert.Equal(0, world.Settings.P1Car);
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is ClassicScene { cars.Count: 2 }), "the match did not load");
    }

    [Fact]
    public void The_switches_keep_their_choice_on_the_device_and_the_first_use_hides_the_highlight()
    {
        using var world = new ClassicWorld();
        ArcadeMenu lobby = OpenLobby(world);
        // Red is player 2: its switch is stored under Player2Key.
        AIButton red = lobby._redPlayerAIButton!;
        Assert.False(red.IsAIEnabled());
        Assert.True(red._firstTimeHighlights[0].ActiveSelf);

        lobby.FlipRedPlayerCard();
        Assert.True(red.IsAIEnabled());
        Assert.Equal(1, world.Store.GetInt(AIButton.Player2Key));
        Assert.False(red._firstTimeHighlights[0].ActiveSelf);
        Assert.Equal(UIBuild.Text("computer_player"), red._playerTypeLabel!.Text);

        TogglePowerUpsButton powerUps = lobby._powerUpsButton!;
        Assert.True(world.Settings.ClassicModePowerUpsEnabled);
        powerUps.TogglePowerUps();
        Assert.False(world.Settings.ClassicModePowerUpsEnabled);
        // The default passed is 1, so a 0 can come only from a stored value; a missing key would
        // fail here.
        Assert.Equal(0, world.Store.GetInt(TogglePowerUpsButton.PowerUpsKey, 1));
    }

    [Fact]
    public void A_card_turns_over_when_its_switch_changes_hands_and_its_first_use_dot_blinks_until_then()
    {
        using var world = new ClassicWorld();
        ArcadeMenu lobby = OpenLobby(world);
        SceneObject dot = lobby._redPlayerAIButton!._firstTimeHighlights[0];
        Qv.Engine.UI.UIImage dotImage = dot.GetComponent<Qv.Engine.UI.UIImage>()!;
        Assert.NotNull(dot.GetComponent<Qv.Client.UI.Effects.ImageBlink>());
        // Changes of visibility are counted, not frames shown. Over 180 frames a change every 30
        // frames would give about six, inside the allowed 4 to 7; a dot that is steady or flickers
        // each frame falls outside.
        int toggles = 0;
        bool shown = dotImage.Enabled;
        for (int frame = 0; frame < 180; frame++)
        {
            world.Host.StepFrame();
            if (dotImage.Enabled != shown)
            {
                toggles++;
                shown = dotImage.Enabled;
            }
        }
        Assert.InRange(toggles, 4, 7);

        Transform card = lobby._redCardFlip!.Transform;
        System.Numerics.Vector2 rest = card.LocalScale;
        lobby.FlipRedPlayerCard();
        // The smallest width over 30 frames is kept, because the card is back at full width by the
        // end and a single reading could miss the turn. It must drop below a tenth of the resting
        // width, while the height may not change at all.
        float narrowest = rest.X;
        for (int frame = 0; frame < 30; frame++)
        {
            world.Host.StepFrame();
            narrowest = MathF.Min(narrowest, card.LocalScale.X);
            Assert.Equal(rest.Y, card.LocalScale.Y);
        }
        Assert.True(narrowest < 0.1f * rest.X, $"the card narrowed only to {narrowest}");
        // Exact equality is meant: the turn has to end on the resting scale itself, or small
        // errors would add up over many turns.
        Assert.Equal(rest, card.LocalScale);
        // The blue card stayed as it was.
        Assert.Equal(rest, lobby._blueCardFlip!.Transform.LocalScale);
        Assert.False(dot.ActiveSelf);
    }

    // A restart clears the run's picks; the device brings them back, except what the player does not own.
    [Fact]
    public void The_picks_of_both_sides_and_the_arena_are_kept_across_a_restart()
    {
        using var world = new ClassicWorld();
        ArcadeMenu lobby = OpenLobby(world);
        ResourceManagerMono registry = ResourceManagerMono.Instance!;
        var ownedCars = registry.CarContentInfoArray.OfType<CarContentInfoScriptable>().Where(c => c.IsOwned).OrderBy(c => c.ID).ToList();
        lobby.ApplyPick(ItemType.Car, 1, ownedCars[0]);
        // First and last of the owned cars by number, so the two sides get different cars as long
        // as more than one is owned and a mix-up of the stored keys would show.
        lobby.ApplyPick(ItemType.Car, 2, ownedCars[^1]);
        lobby.ApplyPick(ItemType.Helmet, 2, registry.HelmetContentInfo.Values.First(h => h.IsOwned));
        lobby.ApplyPick(ItemType.Level, 1, registry.ArenaContentInfo.Values.First(a => a.IsOwned));
        // Copied into a tuple because the static fields are emptied next.
        var picks = (ArcadeMenu.Player1CarId, ArcadeMenu.Player2CarId, ArcadeMenu.Player2HelmetId, ArcadeMenu.ArenaId);
        Assert.NotNull(picks.Player1CarId);
        Assert.NotNull(picks.ArenaId);

        ClearSelections();
        // Replaces player 1's stored car with one the player does not own. The lobby must drop
        // that pick and still restore the other three.
        world.Store.SetString(ArcadeMenu.Player1CarKey, "car999");
        OpenLobby(world);
        Assert.Null(ArcadeMenu.Player1CarId);
        Assert.Equal(picks.Player2CarId, ArcadeMenu.Player2CarId);
        Assert.Equal(picks.Player2HelmetId, ArcadeMenu.Player2HelmetId);
        Assert.Equal(picks.ArenaId, ArcadeMenu.ArenaId);
    }

    // The icon follows the stored choice when it starts, whatever the value above 1; a second toggle replaces the first.
    [Fact]
    public void The_player_icon_shows_the_computer_for_any_value_from_one_and_a_second_toggle_replaces_the_first()
    {
        using var world = new ClassicWorld();
        // Stored before the lobby opens, since the icon reads the choice when it starts. Any value
        // from 1 up means the computer, so 3 must show the computer's icon.
        world.Store.SetInt(AIButton.Player2Key, 3);
        ArcadeMenu lobby = OpenLobby(world);
        world.Host.StepFrames(2);
        PlayerIcon red = lobby._redPlayerIcon!;
        Assert.Same(red._cpuIcon, red._image!.Sprite);
        Assert.Same(lobby._bluePlayerIcon!._playerIcon, lobby._bluePlayerIcon._image!.Sprite);

        int done = 0;
        Qv.Engine.Time.Routine first = red.StartRoutine(red.GetToggleRoutine(() => done++));
        // Stopping the routine before it ends must also keep its callback from running, which is
        // why done is still 0 after the 30 frames below.
        red.StopRoutine(first);
        world.Store.SetInt(AIButton.Player2Key, 0);
        // Toggled twice without a frame between. The sprite matches the stored 0 at once, while
        // the animation runs on; the scale must end at exactly one, which two animations working
        // on the same transform could spoil.
        red.ToggleIcon();
        red.ToggleIcon();
        Assert.Same(red._playerIcon, red._image.Sprite);
        Assert.True(red.IsAnimating);
        world.Host.StepFrames(30);
        Assert.False(red.IsAnimating);
        Assert.Equal(0, done);
        Assert.Equal(System.Numerics.Vector2.One, red.Transform.LocalScale);

        // The card's switch toggles the icon with it.
        lobby.FlipRedPlayerCard();
        Assert.Same(red._cpuIcon, red._image.Sprite);
    }

    // A configuration without classic power-ups hides the lobby's switch and turns power-ups off for good.
    [Fact]
    public void Without_classic_power_ups_in_the_configuration_the_switch_hides_and_power_ups_stay_off()
    {
        using var world = new ClassicWorld();
        // Power-ups start switched on in the store, so that the guard has a choice to overrule.
        world.Store.SetInt(TogglePowerUpsButton.PowerUpsKey, 1);
        ArcadeMenu lobby = OpenLobby(world);
        SceneObject toggle = lobby._powerUpsButton!.Object;
        Assert.True(toggle.ActiveSelf);
        Assert.True(world.Settings.ClassicModePowerUpsEnabled);

        // The configuration is static and shared, so the old one is put back in the finally block
        // before anything is asserted; a failure here then does not leave other tests with an
        // empty configuration.
        SharedGameConfig? previous = SharedGameConfig.Current;
        try
        {
            SharedGameConfig.Current = new SharedGameConfig();
            lobby._powerUpGuard!.Apply();
        }
        finally
        {
            SharedGameConfig.Current = previous;
        }
        Assert.False(toggle.ActiveSelf);
        Assert.False(world.Settings.ClassicModePowerUpsEnabled);
        // The stored value is now 0 too, so power-ups stay off even though the normal
        // configuration is back.
        Assert.Equal(0, world.Store.GetInt(TogglePowerUpsButton.PowerUpsKey, 1));
    }

    // Back from the game-over panel leaves the match for the menu scene, which reopens the lobby.
    [Fact]
    public void The_match_returns_to_the_lobby()
    {
        using var world = new ClassicWorld();
        ArcadeMenu lobby = OpenLobby(world);
        lobby.OnClickPlay();
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is ClassicScene { cars.Count: 2 } && world.World.FindComponent<GameUI>() != null));
        // The tutorial panel is closed first and a frame stepped, so that Back is pressed in a
        // running match.
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrame();

        world.Ui.OnClickBack();
        OpenLobby(world);
        Assert.Equal(LogicMenuType.Arcade, AsyncMenuHandler.Instance!.CurrentMenuType);
        // The clock belongs to the world and outlives the scene; a time scale left over from the
        // match would slow or stop the menu.
        Assert.Equal(1f, world.World.Clock.TimeScale);
    }
    // The mode button names the mode Play starts, which the red card's switch decides: not what
    // another screen (the road trip, the mode select, a restart) left in the match settings.
    [Theory]
    [InlineData(0, "sagaMap")]
    [InlineData(0, "")]
    [InlineData(1, "classic-2p")]
    [InlineData(1, "sagaMap")]
    public void The_mode_button_names_the_mode_play_starts_and_follows_the_red_switch(int redComputer, string leftByAnotherScreen)
    {
        using var world = new ClassicWorld();
        world.Store.SetInt(AIButton.Player2Key, redComputer);
        OpenLobby(world);
        // Written between two openings of the lobby: the second lobby meets a mode name that it
        // did not write and must ignore it.
        world.Settings.gameModeName = leftByAnotherScreen;
        ArcadeMenu lobby = OpenLobby(world);
        world.Host.StepFrames(2);
        Qv.Client.Garage.ModeSelectionButton button = lobby.Object.GetComponentInChildren<Qv.Client.Garage.ModeSelectionButton>()!;
        // Reads the settings when called, so it gives the mode that Play really started and not
        // the one the button shows.
        LogicGameMode Started() => world.Settings.p2AIOn ? LogicGameMode.Classic1P : LogicGameMode.Classic2P;
        LogicGameMode expected = redComputer == 1 ? LogicGameMode.Classic1P : LogicGameMode.Classic2P;
        Assert.Equal(expected, button._gameMode);
        Assert.Equal(UIBuild.Text(Qv.Client.Garage.ModeSelectionButton.GameModeNameKey(expected)), button._modeName!.Text);

        lobby.FlipRedPlayerCard();
        // With redComputer 1 the button begins at Classic1P, and one flip of the red card makes it
        // Classic2P; with 0 it goes the other way.
        LogicGameMode flipped = expected == LogicGameMode.Classic1P ? LogicGameMode.Classic2P : LogicGameMode.Classic1P;
        Assert.Equal(UIBuild.Text(Qv.Client.Garage.ModeSelectionButton.GameModeNameKey(flipped)), button._modeName!.Text);
        lobby.OnClickPlay();
        // Ties label and match together: the mode named after the flip is the one the settings
        // hold after Play.
        Assert.Equal(flipped, Started());
    }
}
