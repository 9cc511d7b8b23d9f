/*
 * Runs the car selection inside a headless game, pressing its buttons or setting its carousels,
 * stepping frames, and then reading the settings, the current menu and the running scene. The
 * constructor opens the garage lobby in a fresh world; from there a test calls Enter, or goes
 * through the buttons of the mode select. Picks are held in static properties of CarSelectionMenu
 * and reach the match settings as frames run, so an action is followed by steps or a wait before
 * such results are checked. EmptyScrollView, at the end, is a carousel without candidates, built
 * for the empty case.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Modes.Football;
using Qv.Client.Modes.Koth;
using Qv.Client.Tests.Garage;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Tests.App;

namespace Qv.Client.Tests.Modes.Koth;

/// <summary>The older car selection: its entries, its carousels and the matches it starts.</summary>
public sealed class CarSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the gems, tickets and
    /// settings one case changes in its world are not carried to the next.
    /// </summary>
    readonly ClassicWorld _world = new();

    /// <summary>
    /// The lobby has to stand first: the tests that go through the mode select expect its
    /// ArcadeMenu to be the current menu when they begin.
    /// </summary>
    public CarSelectionTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Waits for the transition to end as well as for the menu's type, since the menu could already
    /// be current while the change to it still runs. The caller gets the live menu, a few frames
    /// old.
    /// </summary>
    CarSelectionMenu Enter(CarSelectionEntry entry)
    {
        CarSelectionMenu.Enter(entry);
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarSelectionMenu }, "the car selection opening");
        _world.Host.StepFrames(2);
        return (CarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    /// <summary>
    /// Columns: the entry, the mode it must set, and whether the computer drives player two. King
    /// of the hill is the one row here that expects a computer driver.
    /// </summary>
    public static TheoryData<CarSelectionEntry, GameMode, bool> Entries => new()
    {
        { CarSelectionEntry.KingOfTheHill, GameMode.Koth, true },
        { CarSelectionEntry.Multiplayer, GameMode.Multiplayer, false },
        { CarSelectionEntry.Soccer2P, GameMode.EventSoccer, false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_entry_sets_its_mode_and_computer_drivers(CarSelectionEntry entry, GameMode mode, bool p2Ai)
    {
        Enter(entry);
        // The mode is kept both in the game manager and in the match settings, and the two must
        // agree. P2Car must be 0, the same value Player1CarId has after the random entry is
        // pressed.
        MatchSettings settings = _world.Settings;
        Assert.Equal(mode, GameManager.Require().selectedGameMode);
        Assert.Equal(mode, settings.gameMode);
        Assert.False(settings.p1AIOn);
        Assert.Equal(p2Ai, settings.p2AIOn);
        Assert.Equal(0, settings.P2Car);
    }

    // The sidebar stays over every menu: its event button once covered the top of the play button.
    [Fact]
    public void The_play_button_stands_clear_of_the_sidebar()
    {
        CarSelectionMenu menu = Enter(CarSelectionEntry.KingOfTheHill);
        // As it shows while a collection event runs.
        var events = new List<Qv.Client.Progression.SideBarEvent>();
        // The event's object may be inactive, so inactive ones are searched too; Assert.Single
        // also fails if there is more than one.
        _world.World.FindComponents(events, includeInactive: true);
        Assert.Single(events).Object.SetActive(true);
        _world.Host.StepFrames(2);
        // Read after the two frames above, so that the layout has run with the event button shown.
        Qv.Engine.Rendering.Rect play = menu.playButton!.GetComponent<RectLayout>()!.Rect;
        var sidebar = new List<(string Name, Qv.Engine.Rendering.Rect Rect)>();
        var elements = new List<Qv.Client.Screens.Sidebar.SidebarElement>();
        _world.World.FindComponents(elements);
        foreach (Qv.Client.Screens.Sidebar.SidebarElement element in elements)
        {
            // Hidden elements and those without a layout cannot cover the button, so they are left
            // out.
            if (element.Object.ActiveInHierarchy && element.Object.GetComponent<RectLayout>() is { } layout)
                sidebar.Add((element.Object.Name, layout.Rect));
        }
        // Without this the loop below could pass on a sidebar that never showed the event button,
        // the very element the test is about.
        Assert.Contains(sidebar, e => e.Name == "CollectionEvent");
        foreach ((string name, Qv.Engine.Rendering.Rect rect) in sidebar)
        {
            // Two rectangles are apart when one ends before the other begins on at least one axis,
            // with half a unit of overlap allowed. If play ends at x = 150, an element starting at
            // 149.6 passes (150 <= 150.1), while one starting at 149.4 fails (150 <= 149.9) unless
            // another side clears it.
            bool apart = play.X + play.Width <= rect.X + 0.5f || rect.X + rect.Width <= play.X + 0.5f
                || play.Y + play.Height <= rect.Y + 0.5f || rect.Y + rect.Height <= play.Y + 0.5f;
            Assert.True(apart, $"the play button {play} lies under the sidebar's {name} {rect}");
        }
    }

    [Fact]
    public void The_king_of_the_hill_button_of_the_mode_select_opens_it_and_play_starts_king_of_the_hill()
    {
        // Takes the player's way through the lobby's buttons instead of calling Enter, so the
        // links between the menus are tested too.
        var lobby = Assert.IsType<Qv.Client.Screens.Classic.ArcadeMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
        lobby.Object.GetComponentInChildren<ModeSelectionButton>()!.Object.GetComponent<Button>()!.Click();
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: ModeSelectionMenu }, "the mode select");
        _world.Host.StepFrames(3);
        var modes = (ModeSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        GameModeButton koth = modes._container!.gameModeButtons.Single(b => b.GameMode == LogicGameMode.KOTH);
        Assert.NotNull(modes.Object.GetComponentInChildren<Soccer2PButton>());
        // A mode just reached is claimed by its first tap, and opened by the next.
        if (koth.ButtonStatus == GameModeButtonStatusType.NEW)
        {
            koth.OnGameButtonClick();
            // The status and the animation are both awaited, so that the second tap comes as an
            // opening tap and not during the claim.
            _world.WaitUntilLoaded(() => koth.ButtonStatus == GameModeButtonStatusType.OPEN && !koth.IsClaimAnimationPlaying, "the new mode's claim");
            _world.Host.StepFrames(2);
        }
        koth.OnGameButtonClick();
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarSelectionMenu }, "the car selection");
        _world.Host.StepFrames(2);
        var menu = (CarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        // Only arenas allowed in king of the hill are offered.
        Assert.NotEmpty(menu.arenaScroll!.Records);
        // Assert.All passes on an empty list, which is why the records are first required not to
        // be empty.
        Assert.All(menu.arenaScroll.Records, a => Assert.True(a.AllowedInKoth));
        menu.OnClickPlay();
        _world.WaitUntilLoaded(() => BaseScene.instance is KothScene { cars.Count: >= 2 }, "the king-of-the-hill match");
    }

    [Fact]
    public void Two_player_football_starts_the_football_match_on_a_pitch_with_both_players_human()
    {
        CarSelectionMenu menu = Enter(CarSelectionEntry.Soccer2P);
        Assert.All(menu.arenaScroll!.Records, a => Assert.Equal(LevelTheme.Football, a.Theme));
        menu.OnClickPlay();
        _world.WaitUntilLoaded(() => BaseScene.instance is FootballScene { cars.Count: 2 }, "the football match");
        // The test picks no arena, yet the level must be the pitch's.
        Assert.Equal(CarSelectionMenu.PitchArenaId, _world.Settings.level);
        // Asked of the cars in the scene, so it shows that the human setting has reached the match
        // itself.
        Assert.All(((FootballScene)BaseScene.instance!).cars, c => Assert.False(c.AIControlled));
    }

    [Fact]
    public void Carousels_rest_on_random_and_owned_items_and_a_pick_is_kept_for_the_next_visit()
    {
        CarSelectionMenu menu = Enter(CarSelectionEntry.KingOfTheHill);
        CarScrollView cars = menu.carScroll!;
        // With the number of owned cars known, checking that many records from the front proves
        // that no locked car stands among them.
        int owned = cars.Records.Count(r => r.IsOwned);
        Assert.True(owned >= 1);
        Assert.True(cars.Records.Take(owned).All(r => r.IsOwned), "owned cars come first");
        // The scroll range ends at the last owned car, one step per owned car from the random
        // entry at 0, plus the spring's length. With 3 owned cars it is 3 distances and the
        // spring, so locked cars lie beyond the resting places.
        Assert.Equal(cars.distanceBetweenItems * owned + cars.SpringLength, cars.ScrollMaxPosition);
        // Item 0 is the random entry, so item n stands for Records[n - 1]: item 1 is Records[0].
        cars.CurrentItem = 1;
        // The carousel hands its pick to the static property and to the settings during a frame;
        // without the step both would be read too early.
        _world.Host.StepFrame();
        int picked = cars.Records[0].ID;
        Assert.Equal(picked, CarSelectionMenu.Player1CarId);
        Assert.Equal(picked, _world.Settings.P1Car);
        Assert.True(menu.CanPlay);
    }

    [Fact]
    public void A_carousel_with_nothing_to_show_shows_its_empty_note()
    {
        SceneObject host = GarageLobby.Canvas(_world, "EmptyCarousel");
        SceneObject note = _world.World.CreateObject("Note", host.Transform);
        UIText label = note.AddComponent<UIText>();
        SceneObject list = _world.World.CreateObject("List", host.Transform);
        // The object is inactive while the component is added, so that emptyText is set before the
        // view first becomes active.
        list.SetActive(false);
        var view = list.AddComponent<EmptyScrollView>();
        view.emptyText = label;
        list.SetActive(true);
        _world.Host.StepFrames(3);
        Assert.True(note.ActiveSelf);
        // One item is counted although there are no records: the places start at item 0, ahead of
        // the first record.
        Assert.Equal(1, view.itemCount);
        // Moving either way, or to an id that no record has, must neither throw nor add a record.
        // The frames after it let any scrolling play out.
        view.OnRightClick();
        view.OnLeftClick();
        view.GoTo(12345);
        _world.Host.StepFrames(10);
        Assert.Empty(view.Records);
    }

    [Fact]
    public void A_locked_car_for_sale_is_bought_from_its_carousel_entry_and_picked_and_without_the_gems_it_stays_locked()
    {
        CarSelectionMenu menu = Enter(CarSelectionEntry.KingOfTheHill);
        CarScrollView cars = menu.carScroll!;
        // FindIndex gives -1 when no locked car has an offer, and the next line then stops the
        // test with a clear message.
        int index = cars.Records.ToList().FindIndex(r => !r.IsOwned && cars.OfferFor(r.ID) != null);
        Assert.True(index >= 0, "a locked car for sale");
        int id = cars.Records[index].ID;
        InAppProductInfo product = cars.OfferFor(id)!;
        // Looks the entry up anew on every call, since entries come and go with the view. Single
        // fails both when the entry is not made yet and when two carry the same id.
        CarSelectionScrollViewItem Entry()
        {
            var items = new List<CarSelectionScrollViewItem>();
            cars.Object.GetComponentsInChildren(items, includeInactive: true);
            return items.Single(i => i.objectId == id);
        }
        // Entries are made as they come near the view: scroll towards it.
        cars.GoToItem(index + 1);
        // The target was index + 1 because the random entry takes item 0: the record at index 4 is
        // item 5. The frames give the scroll time to arrive and the entry time to be made.
        _world.Host.StepFrames(60);
        CarSelectionScrollViewItem entry = Entry();
        Assert.True(entry.isLocked);
        Assert.True(entry.priceTag!.ActiveSelf);
        Assert.Contains(product.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.priceText!.Text);

        // One gem short, the largest balance that must still be refused: for a price of 50 the
        // player holds 49.
        DeveloperSetup.Run(_world.Host, new LogicSetGemsAmountDebugAction(product.Cost - 1));
        entry.OnPriceClick();
        _world.Host.StepFrames(5);
        Assert.False(cars.Records.Single(r => r.ID == id).IsOwned);
        Assert.IsType<GenericWideInfoDialog>(QVDialogManager.Require().GetCurrentDialog());
        // The refusal's dialog is closed before the second try, so that the purchase starts from
        // the bare selection screen.
        QVDialogManager.Require().CloseCurrentDialog();

        // Exactly the price, the smallest balance that buys. It also makes the last check simple,
        // as 0 gems must be left.
        DeveloperSetup.Run(_world.Host, new LogicSetGemsAmountDebugAction(product.Cost));
        _world.Host.StepFrames(5);
        Entry().OnPriceClick();
        // Ownership is checked straight after the tap, with no frame between. The pick comes
        // later, as the carousel settles on the car, so it is awaited for up to 600 frames.
        Assert.True(cars.Records.Single(r => r.ID == id).IsOwned);
        Assert.True(_world.Host.StepUntil(() => CarSelectionMenu.Player1CarId == id, 600), $"the bought car is picked (at rest: {cars.CurrentItem}, picked {CarSelectionMenu.Player1CarId})");
        Assert.True(menu.CanPlay);
        Assert.Equal(0, UserStateManager.RequirePlayer().Inventory.NumGems);
    }

    [Fact]
    public void A_pick_button_opens_the_picker_and_an_owned_pick_is_kept_and_rested_on_while_a_locked_one_changes_nothing()
    {
        CarSelectionMenu menu = Enter(CarSelectionEntry.KingOfTheHill);
        CarSelectionButton button = menu._blueCarSelection!;
        // Reads the variable button at the time of the call, not its first value. The test gives
        // it the new screen's button after coming back, so the second call presses a live one.
        BattleModeCarSelectionMenu OpenPicker()
        {
            button.Object.GetComponent<Button>()!.Click();
            _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: BattleModeCarSelectionMenu }, "the picker");
            _world.Host.StepFrames(3);
            return (BattleModeCarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        }
        BattleModeCarSelectionMenu picker = OpenPicker();
        var entries = new List<ContentItemListButtonBattle>();
        picker.Object.GetComponentsInChildren(entries);

        // A locked press must leave the very same picker open, hence Assert.Same after 30 frames,
        // and the pick at 0.
        entries.First(e => e.IsLocked).OnPress();
        _world.Host.StepFrames(30);
        Assert.Same(picker, AsyncMenuHandler.Instance!.CurrentMenu);
        Assert.Equal(0, CarSelectionMenu.Player1CarId);

        // Source is read for its ID on the next line, so entries without one are passed over.
        ContentItemListButtonBattle owned = entries.First(e => !e.IsLocked && e.Source != null);
        int id = owned.Source!.ID;
        owned.OnPress();
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarSelectionMenu }, "back from the picker");
        Assert.Equal(id, CarSelectionMenu.Player1CarId);
        // The screen is made again on the way back: it shows the pick on its button and its carousel.
        menu = (CarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        button = menu._blueCarSelection!;
        Assert.Equal(id, button.GetID());
        // The settings and the carousel follow the pick over some frames. CurrentItem above 0
        // means the carousel has left the random entry.
        Assert.True(_world.Host.StepUntil(() => _world.Settings.P1Car == id && menu.carScroll!.CurrentItem > 0, 300), "the car carousel rests on the pick");

        // The random entry clears the pick; the next match plays a random car.
        OpenPicker().Object.GetComponentInChildren<ContentItemListButtonRandom>()!.OnPress();
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarSelectionMenu }, "back from the picker");
        Assert.Equal(0, CarSelectionMenu.Player1CarId);
        // A cleared pick shows as a null Info on the button of the screen made on the way back.
        Assert.Null(((CarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!)._blueCarSelection!.Info);
    }

    [Fact]
    public void The_multiplayer_button_of_the_mode_select_opens_a_two_player_classic_selection_and_the_gold_rush_is_never_offered_in_king_of_the_hill()
    {
        var lobby = Assert.IsType<Qv.Client.Screens.Classic.ArcadeMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
        lobby.Object.GetComponentInChildren<ModeSelectionButton>()!.Object.GetComponent<Button>()!.Click();
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: ModeSelectionMenu }, "the mode select");
        _world.Host.StepFrames(3);
        MultiplayerButton multiplayer = AsyncMenuHandler.Instance!.CurrentMenu!.Object.GetComponentInChildren<MultiplayerButton>()!;
        Assert.True(multiplayer.Object.ActiveInHierarchy);
        multiplayer.Object.GetComponent<Button>()!.Click();
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarSelectionMenu }, "the car selection");
        // The settings hold GameMode.Multiplayer, while GetGameMode gives the shared logic's name
        // for the same match, Classic2P.
        Assert.Equal(GameMode.Multiplayer, _world.Settings.gameMode);
        Assert.False(_world.Settings.p2AIOn);
        Assert.Equal(LogicGameMode.Classic2P, _world.Settings.GetGameMode());

        // Changes the settings to king of the hill without waiting for a menu; ShouldOfferGoldRush
        // takes its answer from the settings it is given.
        CarSelectionMenu.Prepare(CarSelectionEntry.KingOfTheHill);
        Assert.False(CarSelectionMenu.ShouldOfferGoldRush(_world.Settings));
    }

    [Theory]
    [InlineData(CarSelectionEntry.KingOfTheHill, false)]
    [InlineData(CarSelectionEntry.Soccer2P, false)]
    [InlineData(CarSelectionEntry.Multiplayer, true)]
    public void The_calendar_event_match_is_offered_with_the_two_player_classic_entry_only(CarSelectionEntry entry, bool offered)
    {
        CarSelectionMenu menu = Enter(entry);
        // The template is there for all three entries, so a hidden event button comes from the
        // entry and not from a missing event.
        Assert.NotNull(menu.currentTemplate?.missionTemplate);
        Assert.Equal(offered, menu.playButtonEvent!.ActiveSelf);
        Assert.True(menu.playButton!.ActiveSelf);
        // The template's own elements must be shown and hidden together with the event button.
        Assert.All(menu.currentTemplate!.elementsEnabled, item => Assert.Equal(offered, item.ActiveSelf));
    }

    [Fact]
    public void An_event_match_with_too_few_tickets_opens_the_ticket_offer_and_takes_nothing()
    {
        CarSelectionMenu menu = Enter(CarSelectionEntry.Multiplayer);
        RemoteSettingsManager remote = SingletonBase<RemoteSettingsManager>.Ensure(_world.World.ActiveScene!);
        remote.WriteDefaults();
        int tickets = _world.Player.Inventory.NumBasicTickets;
        // Set after WriteDefaults, so that the defaults do not replace it. One ticket more than
        // the player holds is the smallest price that must be refused: with 2 held it is 3.
        remote.EventCalendarMultiplayerMatchPrize = tickets + 1;

        menu.OnClickPlayEvent();
        _world.Host.StepFrame();

        // A refused match leaves everything as it was: the tickets, no mission, and the selection
        // still current beneath the popup.
        Assert.Equal(tickets, _world.Player.Inventory.NumBasicTickets);
        Assert.Null(MissionManager.Require().Mission);
        Assert.IsType<Popup>(MenuHandler.Instance!.CurrentPopup);
        Assert.IsType<CarSelectionMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
    }

    [Fact]
    public void The_event_match_takes_its_tickets_and_plays_the_templates_mission_as_a_two_player_classic_match()
    {
        CarSelectionMenu menu = Enter(CarSelectionEntry.Multiplayer);
        int owned = menu.carScroll!.Records.First(r => r.IsOwned).ID;
        // The pick is set directly instead of through the carousel; the mission's car pool for
        // player one must later hold this car alone.
        CarSelectionMenu.Player1CarId = owned;
        CarSelectionMenu.Player1HelmetId = 0;
        // Price and tickets are read before the press, because the press itself spends the
        // tickets.
        int price = CarSelectionMenu.EventMatchPrice;
        int tickets = _world.Player.Inventory.NumBasicTickets;
        Assert.True(tickets >= price, "a new player holds the tickets of one event match");

        menu.OnClickPlayEvent();
        _world.WaitUntilLoaded(() => BaseScene.instance is Qv.Client.Modes.Classic.ClassicScene { cars.Count: 2 }, "the event match");

        Assert.Equal(tickets - price, _world.Player.Inventory.NumBasicTickets);
        RuntimeMission mission = MissionManager.Require().Mission!;
        Assert.Equal("calendar_event_match", mission.MissionName);
        Assert.Equal([owned], mission.CarPoolP1!);
        Assert.Equal(owned, _world.Settings.P1Car);
        // The entry had set Multiplayer; the event match runs as Classic with both computer
        // drivers off.
        Assert.Equal(GameMode.Classic, _world.Settings.gameMode);
        Assert.False(_world.Settings.p1AIOn || _world.Settings.p2AIOn);
        // The level is one out of the mission's pool, so the test asks for membership and not for
        // a certain arena.
        Assert.Contains(_world.Settings.level, mission.LevelPool!);
        Assert.All(((BaseScene)BaseScene.instance!).cars, c => Assert.False(c.AIControlled));
    }

    // The two-player classic's play first offers the gold rush while its reward can be had and the
    // advert is ready; the advert paid, the reward is taken once (both sides agree) and the match starts with falling coins.
    [Fact]
    public void Two_player_play_offers_the_gold_rush_and_its_paid_advert_grants_it_once_and_starts_the_match()
    {
        // The game's advert service is running already: it takes the scripted network in place of the house adverts.
        Qv.Client.Services.AdsHelper ads = Qv.Client.Services.AdsHelper.Require();
        if (Qv.Client.App.RemoteSettingsManager.Instance == null)
            _world.World.CreateObject("RemoteSettings").AddComponent<Qv.Client.App.RemoteSettingsManager>();
        // Starts with no advert ready, and the test itself ends the advert through Finish, so the
        // states before and after payment can be checked apart.
        var network = new Qv.Client.Tests.Services.AdsHelperTests.ScriptedNetwork { Ready = false };
        ads.UseNetwork(network);
        Assert.True(_world.Host.StepUntil(() => ads.IsInitialized, 600), "the ad service starts");
        Assert.Same(network, ads.ActiveNetwork);
        CarSelectionMenu menu = Enter(CarSelectionEntry.Multiplayer);
        // The reward must still be open here. Otherwise the refusal below would not show that the
        // missing advert alone holds the offer back.
        Assert.True(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P));

        // No advert ready: play starts the match without an offer.
        Assert.False(CarSelectionMenu.ShouldOfferGoldRush(_world.Settings));
        network.Ready = true;
        Assert.True(CarSelectionMenu.ShouldOfferGoldRush(_world.Settings));

        menu.OnClickPlay();
        CoinRushDialog? offer = null;
        // The condition also stores the dialog it finds. Another dialog, or none, gives null from
        // the cast, and the stepping goes on until the offer is active.
        Assert.True(_world.Host.StepUntil(() => (offer = QVDialogManager.Instance?.GetCurrentDialog() as CoinRushDialog) is { Object.ActiveSelf: true }, 600), "the gold rush offer");
        Assert.Null(BaseScene.instance as Qv.Client.Modes.Classic.ClassicScene);
        offer!._positiveButton!.Click();
        Assert.Equal(CarSelectionMenu.COIN_SHOWER_PLACEMENT, network.Shown);
        // Pressing yes only shows the advert; the coins must wait until it is reported as
        // finished.
        Assert.False(GameManager.Require().coinShowerEnabled);

        network.Finish(Qv.Client.Services.JadeportAdStatus.Finished);
        _world.Host.StepFrames(2);
        Assert.True(GameManager.Require().coinShowerEnabled);
        Assert.False(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P));
        // The network is still ready at this point, so it is the collected reward that stops a
        // second offer.
        Assert.False(CarSelectionMenu.ShouldOfferGoldRush(_world.Settings));
        _world.WaitUntilLoaded(() => _world.World.ActiveScene.Name == "Game" && BaseScene.instance is { Level: not null }, "the two-player match");
        Assert.IsType<MultiplayerScene>(BaseScene.instance);
        UserStateManager users = UserStateManager.Require();
        int last = users.PlayerContext!.Journal.LastOperationIndex;
        // Remembers the journal's last operation and waits until the confirmed index reaches it.
        // The short sleep gives the server real time to answer, which frames stepped at full speed
        // might not.
        Assert.True(_world.Host.StepUntil(() => { Thread.Sleep(1); return users.PlayerContext!.Journal.ConfirmedOperationIndex >= last; }, 2000), "the server confirms");
        Assert.False(users.PlayerContext!.IsDesynchronized);
        Assert.False(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P));
    }

    sealed class EmptyScrollView : ContentScrollView<Qv.Client.Content.CarContentInfoScriptable>
    {
        protected override ItemType Kind => ItemType.Car;

        /// <summary>
        /// No candidates means no records, which is the state the empty note is for.
        /// </summary>
        protected override IEnumerable<Qv.Client.Content.CarContentInfoScriptable> Candidates(Qv.Client.Content.ResourceManagerMono registry) => [];

        protected override void Apply(MatchSettings settings, int contentId) => settings.SetP1Cars([contentId]);
    }
}
