/*
 * Exercises the battle lobby: how a short deck is topped up, how slots are dragged, shuffled and
 * played, and how trophies, event widgets and notices appear. One class feeds the fill-up rule
 * from a table, without a world; the other opens the real menu for each test. Two player models
 * are in play, the client's and the offline server's. Tests that set cars, decks, trophies or
 * notices directly write to both, and where the client's action has to reach the server they step
 * frames until it has. Trophy gains sit in a shared settings object, which is cleared when a test
 * ends.
 */
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Modes.Battle;
using Qv.Client.Tests.Garage;
using Qv.Client.UI;
using Qv.Client.UI.Drag;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.Battle;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class BattleLobbyFillUpTests
{
    static LogicCarId Car(int n) => LogicCarId.FromContentNumber(n);

    /// <summary>
    /// A null is an empty slot. With 2 stored and 1 to 4 unlocked, 2 stays in front, 1 is added, 2
    /// is passed over as already present and 3 fills the last slot: 2, 1, 3. An empty slot among
    /// three entries still counts as an entry, so 1, null, 3 is not filled although 2 and 4 are
    /// free.
    /// </summary>
    public static TheoryData<string, int?[], int[], int?[]> Proposals() => new()
    {
        { "empty deck, two cars: a two-car offer", [], [1, 2], [1, 2] },
        { "one car: the first two it lacks", [2], [1, 2, 3, 4], [2, 1, 3] },
        { "three entries, one empty: kept as stored", [1, null, 3], [1, 2, 3, 4], [1, null, 3] },
        { "no unlocked car: the stored deck", [5], [], [5] },
    };

    [Theory]
    [MemberData(nameof(Proposals))]
    public void A_short_deck_is_offered_the_first_unlocked_cars_it_lacks(string caseName, int?[] stored, int[] unlocked, int?[] expected)
    {
        // The name only labels the row in the test results; the discard keeps the parameter in
        // use.
        _ = caseName;
        // The null-forgiving mark lets a real null into the list, which is how the deck holds an
        // empty slot.
        List<LogicCarId> deck = [.. stored.Select(n => n is { } id ? Car(id) : null!)];
        List<LogicCarId> proposal = BattleModeMenu.FillUpProposal(deck, unlocked.Select(Car));
        // Compares in order, empty slots included, so a right set of cars in the wrong slots
        // fails.
        Assert.Equal(expected.Select(n => n is { } id ? Car(id) : null), proposal);
    }
}

/// <summary>The battle lobby on the menu scene, the in-process server behind it.</summary>
public sealed class BattleLobbyTests : IDisposable
{
    readonly ClassicWorld _game = new(seed: 7);

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own world and an
    /// opened menu.
    /// </summary>
    public BattleLobbyTests() => GarageLobby.Open(_game);

    public void Dispose()
    {
        // The gains are reached through a static instance; left in place they could lower the
        // trophies another test's lobby shows. The instance is null when no test step created it,
        // and then there is nothing to clear.
        if (RuntimeSettings.Instance is { } gains)
        {
            gains.trophiesGained = 0;
            gains.trophiesGainedPerCar.Clear();
        }
        _game.Dispose();
    }

    PlayerModel Player => _game.Player;

    /// <summary>
    /// The server's own model, apart from the client's: a change made by a client action shows up
    /// here only once the server has handled it.
    /// </summary>
    static PlayerModel Server => OnlineManager.Instance!.OfflineServer!.PlayerModel!;

    /// <summary>
    /// Asked of the model on each access, so an assertion sees the deck as stored at that moment. A
    /// test that needs the earlier order spreads it into a new list first.
    /// </summary>
    List<LogicCarId> Deck => Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);

    /// <summary>
    /// Opening runs over several frames, and CurrentMenu is cast only once the transition has ended
    /// on this menu. What the lobby reads while opening, such as the deck or the trophy gains, must
    /// be set before this call.
    /// </summary>
    BattleModeMenu OpenLobby()
    {
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(_game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: BattleModeMenu }), "no lobby");
        return (BattleModeMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    // On both models, so the server agrees with what the client dry-runs.
    void KeepOnlyCars(params LogicCarId[] cars)
    {
        foreach (PlayerModel model in new[] { Player, Server })
        {
            // ToList finishes reading the keys before the first removal, so the collection is not
            // changed while it is enumerated.
            foreach (LogicCarId car in model.Inventory.UnlockedCars.Keys.Where(c => !cars.Contains(c)).ToList())
                model.Inventory.UnlockedCars.Remove(car);
        }
    }

    /// <summary>
    /// Writes straight into both models, without a player action, so no wait for the server is
    /// needed. Called without cars it stores an empty deck.
    /// </summary>
    static void SetStoredDeck(params LogicCarId[] cars)
    {
        foreach (PlayerModel model in new[] { UserStateManager.Instance!.PlayerModel!, Server })
            model.GameModes.SetBattleDeck(LogicGameMode.BattleArena, cars);
    }

    static string Trophies(DeckButton button) => button._trophyBar!._currentTrophies!.Text;

    /// <summary>
    /// Allows 600 steps and returns false when they run out, so callers assert the result with a
    /// message of their own.
    /// </summary>
    bool StepUntil(Func<bool> condition) => _game.StepUntil(condition, 60 * 10);

    /// <summary>
    /// Two cars cannot fill three slots, so the deck must stay empty rather than hold the two-car
    /// offer the table above describes. Each button then holds -1, the item id of an empty slot,
    /// and play starts no battle.
    /// </summary>
    [Fact]
    public void An_empty_deck_with_two_cars_is_refused_and_all_slots_stay_empty()
    {
        List<LogicCarId> two = [.. Player.Inventory.UnlockedCars.Keys.Take(2)];
        KeepOnlyCars([.. two]);
        SetStoredDeck();

        BattleModeMenu lobby = OpenLobby();

        Assert.Empty(Deck);
        Assert.All(lobby.deckButtons, button => Assert.Equal(-1, button.ItemId));
        lobby.OnCLickPlay();
        Assert.False(Player.IsBattleActive);
    }

    [Fact]
    public void A_deck_of_one_car_is_filled_with_the_first_unlocked_cars()
    {
        // Storing the third unlocked car makes the order telling: it keeps slot 0, and the first
        // two unlocked cars follow it.
        List<LogicCarId> unlocked = [.. Player.Inventory.UnlockedCars.Keys];
        Assert.True(unlocked.Count >= 3, "a new player owns three cars");
        SetStoredDeck(unlocked[2]);

        BattleModeMenu lobby = OpenLobby();

        Assert.Equal([unlocked[2], unlocked[0], unlocked[1]], Deck);
        Assert.Equal(Deck.Select(LegacyId.GetFor), lobby.deckButtons.Select(b => b.ItemId));
    }

    [Fact]
    public void A_drop_on_another_slot_swaps_the_stored_cars_and_its_own_slot_or_a_running_count_up_changes_nothing()
    {
        BattleModeMenu lobby = OpenLobby();
        DragButtonManager drag = lobby.dragButtonManager!;
        List<DragButtonTargetPair> pairs = drag._dragTargetPairs;
        List<LogicCarId> before = [.. Deck];

        // Slot 0's button dropped on slot 0's own target.
        lobby.DragCarAction(drag, pairs[0].Button!, pairs[0].Target!);
        Assert.Equal(before, Deck);

        // Slot 0 dropped on slot 2 exchanges the two ends and leaves the middle: a, b, c becomes
        // c, b, a.
        lobby.DragCarAction(drag, pairs[0].Button!, pairs[2].Target!);
        Assert.Equal([before[2], before[1], before[0]], Deck);
        // The client's deck changes at once, while the server's follows some frames later and has
        // to be polled.
        Assert.True(StepUntil(() => Deck.SequenceEqual(Server.GameModes.GetBattleDeck(LogicGameMode.BattleArena))), "the server kept the old deck");
        Assert.Equal(Deck.Select(LegacyId.GetFor), lobby.deckButtons.Select(b => b.ItemId));

        // A gain of 4 on one car gives the count-up something to run. No frame is stepped between
        // its start and the drop, so the drop surely falls while TrophiesRunning is true.
        RuntimeSettings.Ensure(_game.World.ActiveScene).trophiesGainedPerCar[Deck[1]] = 4;
        lobby.StartRoutine(lobby.TrophiesGainedRoutine());
        Assert.True(lobby.TrophiesRunning);
        List<LogicCarId> during = [.. Deck];
        lobby.DragCarAction(drag, pairs[0].Button!, pairs[1].Target!);
        Assert.Equal(during, Deck);
    }

    [Fact]
    public void Shuffling_with_two_cars_deals_two_slots_keeps_the_third_and_stores_nothing_until_play()
    {
        List<LogicCarId> cars = [.. Player.Inventory.UnlockedCars.Keys.Take(3)];
        SetStoredDeck([.. cars]);
        BattleModeMenu lobby = OpenLobby();
        // The third car is taken away only after the lobby has opened with it, so slot 2 still
        // shows a car that the shuffle can no longer deal.
        KeepOnlyCars(cars[0], cars[1]);
        LogicHelmetId? helmet = Player.GameModes.SelectedHelmet;
        int third = lobby.deckButtons[2].ItemId;

        lobby.OnClickShuffle();
        Assert.True(StepUntil(() => lobby.deckButtons.Take(2).All(b => b.ItemId > 0)), "no cars dealt");
        // Further frames give the dealing time to end, so the ids read next are the ones it leaves
        // behind.
        _game.Host.StepFrames(60);

        int[] dealt = [.. lobby.deckButtons.Take(2).Select(b => b.ItemId)];
        // The shuffle may deal the two cars either way round, so both sides are sorted before they
        // are compared.
        Assert.Equal(cars.Take(2).Select(LegacyId.GetFor).Order(), dealt.Order());
        Assert.Equal(third, lobby.deckButtons[2].ItemId);
        // The buttons may differ from the stored deck here; only play writes them back.
        Assert.Equal(cars, Deck);
        Assert.Equal(helmet, Player.GameModes.SelectedHelmet);
    }

    [Fact]
    public void Play_stores_the_dealt_cars_so_their_battle_trophies_go_to_them()
    {
        List<LogicCarId> cars = [.. Player.Inventory.UnlockedCars.Keys.Take(3)];
        SetStoredDeck([.. cars]);
        BattleModeMenu lobby = OpenLobby();
        // Setup changes the buttons alone, as a shuffle would leave them. The stored deck is still
        // cars 0, 1, 2, so play has to store 1, 0, 2 with the untouched third slot kept.
        lobby.deckButtons[0].Setup(null, cars[1], 0, LogicGameMode.BattleArena);
        lobby.deckButtons[1].Setup(null, cars[0], 1, LogicGameMode.BattleArena);

        lobby.OnCLickPlay();

        Assert.True(Player.IsBattleActive);
        Assert.Equal([cars[1], cars[0], cars[2]], Deck);
        // The battle must start with the same cars in the same order as the deck just stored, or
        // its trophies would go to other cars.
        Assert.Equal(Deck.Select(LegacyId.GetFor), _game.Settings.GetP1Cars());
    }

    [Fact]
    public void Play_with_an_empty_slot_starts_nothing()
    {
        BattleModeMenu lobby = OpenLobby();
        // A null car empties the middle slot while its neighbours stay filled, so one gap alone
        // must stop the battle.
        lobby.deckButtons[1].Setup(null, null, 1, LogicGameMode.BattleArena);

        lobby.OnCLickPlay();

        Assert.False(Player.IsBattleActive);
    }

    [Fact]
    public void After_a_battle_the_slots_show_the_old_trophies_then_count_up_and_trophies_fly_for_a_gain()
    {
        LogicCarId car = Deck[0];
        // The model already holds the total after the battle. With 10 trophies and a gain of 4 the
        // slot first shows 10 - 4 = 6, then counts up to 10.
        foreach (PlayerModel model in new[] { Player, Server })
            model.Inventory.UnlockedCars[car].NumTrophies = 10;
        RuntimeSettings gains = RuntimeSettings.Ensure(_game.World.ActiveScene);
        gains.trophiesGained = 4;
        gains.trophiesGainedPerCar[car] = 4;

        BattleModeMenu lobby = OpenLobby();
        Assert.Equal("6", Trophies(lobby.deckButtons[0]));

        lobby.StartRoutine(lobby.TrophiesGainedRoutine());
        Assert.True(StepUntil(() => lobby.LastTrophyBurst != null), "no trophies flew");
        Assert.Equal(0.25f, lobby.LastTrophyBurst!.Duration, 4);
        // The burst flies while the count is still running, so the final number is read only after
        // the routine has ended.
        Assert.True(StepUntil(() => !lobby.TrophiesRunning), "the count-up did not end");
        Assert.Equal("10", Trophies(lobby.deckButtons[0]));
    }

    [Fact]
    public void A_slot_opens_the_collection_on_its_car_and_the_pick_opens_the_car_screen_for_that_slot()
    {
        BattleModeMenu lobby = OpenLobby();
        lobby.OnClickDeckButton(1);
        Assert.True(_game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Collection }), "no collection");
        var picker = (BattleModeCarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        BattleModeCarSelectionPayload payload = picker.Payload!;
        Assert.Equal(1, payload.indexInDeck);
        Assert.Equal(LegacyId.GetFor(Deck[1]), payload.scrollToContentId);
        Assert.Equal(3, payload.selectedItems.Count);

        // Calls the picker's callback directly, as choosing a card would, with the deck's third
        // car for slot 1.
        payload.onSelect!(payload.selectedItems[2], 1, 1);
        Assert.True(_game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarUpgradeMenu }), "no car screen");
    }

    [Fact]
    public void The_event_widgets_show_the_running_theme_and_its_traits()
    {
        BattleModeMenu lobby = OpenLobby();
        LogicBattleEventInfo active = Player.Events.GetActiveBattleArenaEvent(Player)!;
        // The index can be negative, when no theme applies. It is raised to 0 for the lookup only;
        // the name check below uses the raw index and then expects the event's own name.
        int index = Math.Max(0, active.GetThemeIndex(Player));
        LogicBattleThemeInfo theme = Player.GameConfig.BattleThemeInfos[active.BattleThemes[index]];

        string name = lobby.eventNameLabel!.GetComponent<Qv.Engine.UI.UIText>()!.Text;
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString(active.GetThemeIndex(Player) >= 0 ? theme.NameKey! : active.NameKey!), name);
        // The panel has a fixed set of icons, so a theme with more traits than icons shows only as
        // many as fit.
        int shown = lobby.traitTips!._traitIcons.Count(icon => icon.Object.ActiveSelf);
        Assert.Equal(Math.Min(theme.RecommendedTraitIds.Count, lobby.traitTips._traitIcons.Count), shown);
        // However many traits the theme has, they stand centred in the panel.
        Assert.Equal(0f, lobby.traitTips._traitIcons.Where(icon => icon.Object.ActiveSelf)
            .Average(icon => icon.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.AnchoredPosition.X), 3);

        // The right-hand column's widgets each stand clear of the others (the event's name once lay under the boss hunt).
        _game.Host.StepFrames(2);
        var column = new List<(string Name, Qv.Engine.Rendering.Rect Rect)>();
        foreach (string part in new[] { "TraitTip", "CarPartPools", "EnterRaidBossButton", "BattleEvent" })
            column.Add((part, lobby.Transform.Find(part)!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect));
        foreach (var a in column)
        {
            foreach (var b in column)
            {
                // Two rectangles are apart when one ends before the other begins on either axis.
                // Half a unit of overlap is allowed for rounding: an edge at 100.4 against one at
                // 100 passes. Equal names skip the comparison of a widget with itself.
                bool apart = a.Name == b.Name || a.Rect.X + a.Rect.Width <= b.Rect.X + 0.5f || b.Rect.X + b.Rect.Width <= a.Rect.X + 0.5f
                    || a.Rect.Y + a.Rect.Height <= b.Rect.Y + 0.5f || b.Rect.Y + b.Rect.Height <= a.Rect.Y + 0.5f;
                Assert.True(apart, $"{a.Name} {a.Rect} overlaps {b.Name} {b.Rect}");
            }
        }

        lobby.traitTips.OnTraitTipOnClick();
        Assert.True(lobby.traitInfoWindow!.IsOpen);
    }

    // After a first battle lost, "try again" was placed before the lobby was laid out, on the lobby's middle, over
    // the middle deck card's car: it stands between the deck and the battle button it points at.
    [Fact]
    public void The_try_again_pointer_stands_between_the_deck_and_the_battle_button()
    {
        Player.Tutorial.MarkTutorialStepCompleted(LogicTutorialStep.PlayBattleArena);
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        BattleModeMenu? lobby = null;
        // Looks for the component in the world, not for the current menu, so the wait can end
        // while the transition is still running. Waiting for the menu to settle would miss the
        // early moment this test is about.
        Assert.True(_game.StepUntilLoaded(() => (lobby = _game.World.FindComponent<BattleModeMenu>()) is { welcomeProxy: not null }), "no lobby");
        // As the tutorial does when the lobby's layer is enabled: at once, before the lobby has been laid out.
        lobby!.welcomeProxy!.UpdateState();
        Assert.True(_game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false }), "the lobby did not settle");
        _game.Host.StepFrames(3);
        Qv.Engine.Scenes.SceneObject text = Assert.Single(lobby.welcomeProxy.TutorialTexts);
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString("try_again"), text.GetComponent<Qv.Client.Tutorial.TutorialFloatingText>()!._text!.Text);

        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Qv.Engine.Rendering.Rect pointer = RectOf(text), battle = RectOf(lobby.Transform.Find("Battle")!.Object);
        Assert.True(pointer.Y >= battle.YMax, $"the pointer {pointer} lies on the battle button {battle}");
        // The pointer's width has to span the button's centre; standing clear of the button but
        // off to one side would still fail.
        Assert.True(pointer.X < battle.Center.X && battle.Center.X < pointer.XMax, $"the pointer {pointer} is not over the battle button {battle}");
        foreach (DeckButton deck in lobby.deckButtons)
        {
            Qv.Engine.Rendering.Rect card = RectOf(deck.Object);
            Assert.False(pointer.Overlaps(card), $"the pointer {pointer} covers the deck card {card}");
        }
    }

    // The player panel's pass counter, shown as a player with passes to claim sees it, once touched the
    // bottom of the battle button above it.
    [Fact]
    public void The_battle_button_stands_clear_of_the_player_panel_below()
    {
        BattleModeMenu lobby = OpenLobby();
        var players = new List<Qv.Client.Screens.Sidebar.SidebarPlayer>();
        _game.World.FindComponents(players);
        Qv.Client.Screens.Sidebar.SidebarPlayer panel = Assert.Single(players);
        Qv.Engine.Scenes.SceneObject counter = panel.Transform.Find("BattlePass/Counter")!.Object;
        counter.SetActive(true);
        // The counter was only just switched on, and the layout needs frames to place it before
        // its rectangle means anything.
        _game.Host.StepFrames(3);

        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Qv.Engine.Rendering.Rect battle = RectOf(lobby.Transform.Find("Battle")!.Object);
        foreach (string part in new[] { "BattlePass/Counter", "BattlePass" })
        {
            Qv.Engine.Rendering.Rect r = RectOf(panel.Transform.Find(part)!.Object);
            // A little air between them, so the button's edge does not run into the badge.
            bool apart = battle.X + battle.Width <= r.X || r.X + r.Width <= battle.X
                || battle.Y + battle.Height + 2f <= r.Y || r.Y + r.Height + 2f <= battle.Y;
            Assert.True(apart, $"the battle button {battle} runs into {part} {r}");
        }
    }

    [Fact]
    public void An_unseen_data_change_is_told_once_and_confirming_marks_it_seen()
    {
        // Both models get the entry before the lobby opens: the client's brings up the notice, and
        // the server needs the same entry to mark it seen.
        foreach (PlayerModel model in new[] { Player, Server })
            model.Inbox.MigrationHistory = [new LogicMigrationHistoryEntry { Id = "m1", Title = "battle_arena_title", Description = "x {0}", DescriptionArguments = ["7"] }];

        OpenLobby();
        Assert.True(StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() is MigrationDialog), "no notice");
        var notice = (MigrationDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        // The argument 7 takes the place of {0} in "x {0}".
        Assert.Equal("x 7", notice._description!.Text);

        notice.OnConfirmClick();
        // The client's entry is marked within the click itself; the server's copy follows later,
        // hence the wait below.
        Assert.True(Player.Inbox.MigrationHistory![0].Seen);
        Assert.True(StepUntil(() => Server.Inbox.MigrationHistory![0].Seen), "the server did not mark it seen");
    }
}
