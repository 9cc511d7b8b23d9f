/*
 * Follows a quest's "go" from the list of valid modes, through the mode dialog, to the lobby that
 * opens. Choosing a mode either stores it in RuntimeSettings.QuestGameModeDeepLink at once or,
 * when the quest's car is missing and the mode has car selection, first opens the deck offer,
 * whose InsertCarAt stores it. The menu then opens that mode's lobby and sets the link back to
 * None. The tests share one ClassicWorld per case with the garage lobby already open, and open
 * modes for the player with Claim.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Progression;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Tests.App;
using Qv.Client.Screens;

namespace Qv.Client.Tests.Progression;

/// <summary>A quest's "go": the modes offered, the deck offer for its car, and the menu's one-time hand-off.</summary>
public sealed class QuestDeepLinkTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public QuestDeepLinkTests() => GarageLobby.Open(_world);

    public void Dispose()
    {
        // RuntimeSettings.Instance is static and a test may end with a mode still stored, as the
        // Classic one does. The link is cleared before the world goes, so the next test's menu
        // does not follow it.
        if (RuntimeSettings.Instance is { } settings)
            settings.QuestGameModeDeepLink = LogicGameMode.None;
        _world.Dispose();
    }

    PlayerModel Player => _world.Player;

    // A car of the configuration that the player neither owns nor rents.
    LogicCarId Stranger => Player.GameConfig.CarData.Keys.First(car => !Player.Inventory.IsCarUnlocked(car));

    /// <summary>
    /// Builds a daily "win" quest without a secondary condition. With mode None it counts in any
    /// mode, and a car or mode given here is the only thing that narrows it.
    /// </summary>
    LogicBattlePassQuest WinQuest(LogicGameMode mode = LogicGameMode.None, LogicCarId? car = null)
    {
        SharedGameConfig config = Player.GameConfig;
        return new LogicBattlePassQuest(QuestType.BattlePassDaily, config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("cond_win")!],
            config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("sec_none")!], mode, car, null, null, 3, null, "w", false, false);
    }

    /// <summary>
    /// Keyed by mode for GetValidGameModes. ToDictionary throws if two entries of the menu data
    /// name the same mode.
    /// </summary>
    Dictionary<LogicGameMode, GameModeDataEntry> Table() =>
        GameModeMenuDataScriptable.Load(_world.World.GetSystem<AssetStore>()!)!.GameModeDatas.ToDictionary(e => e.GameMode);

    static string Modes(IEnumerable<GameModeEntry> entries) => string.Join(" ", entries.Select(e => e.GameMode));

    /// <summary>
    /// Opens a mode through a player action, the way the game changes its model, and not by writing
    /// to the model directly.
    /// </summary>
    void Claim(LogicGameMode mode) => UserStateManager.Require().ExecuteAction(new PlayerClaimGameMode(mode));

    [Fact]
    public void A_won_game_offers_the_arena_first_then_the_open_classic_modes_and_falls_back_to_every_known_mode()
    {
        // A new player has only the default mode, and the saga map of each running saga event.
        string saga = string.Concat(Player.Events.RunningSagaMapEvents.Select(_ => " SagaMap"));
        // The saga suffix is built from the running events, so with one event the expected text is
        // "Classic1P SagaMap" and with none it is just "Classic1P".
        Assert.Equal("Classic1P" + saga, Modes(QuestDeepLinkGameModesDialog.GetValidGameModes(Player, WinQuest(), Table())));

        Claim(LogicGameMode.BattleArena);
        Assert.Equal("BattleArena Classic1P" + saga, Modes(QuestDeepLinkGameModesDialog.GetValidGameModes(Player, WinQuest(), Table())));

        // Tied to a mode the player has not opened: nothing passes, so the quest's mode is offered anyway.
        Assert.Equal("Classic2P", Modes(QuestDeepLinkGameModesDialog.GetValidGameModes(Player, WinQuest(LogicGameMode.Classic2P), Table())));
    }

    QuestDeepLinkGameModesDialog ModeDialog(LogicBattlePassQuest quest)
    {
        // The dialog's object gets its RectLayout before the dialog component is added and set up.
        var dialog = GarageLobby.Canvas(_world).AddComponent<RectLayout>().Object.AddComponent<QuestDeepLinkGameModesDialog>();
        dialog.Setup(quest, "win 3");
        return dialog;
    }

    [Fact]
    public void The_arena_button_is_the_large_one_and_a_chosen_mode_reaches_its_lobby_once()
    {
        Claim(LogicGameMode.BattleArena);
        QuestDeepLinkGameModesDialog dialog = ModeDialog(WinQuest());

        // Saga maps are filtered out because their number depends on the running events. The arena
        // must come first, as the size checks below go by index.
        Assert.Equal([LogicGameMode.BattleArena, LogicGameMode.Classic1P], dialog.Buttons.Select(b => b.GameMode).Where(m => m != LogicGameMode.SagaMap));
        Assert.Equal(new Vector2(293f, 190f), dialog.Buttons[0].GetComponent<RectLayout>()!.SizeDelta);
        Assert.Equal(new Vector2(147f, 190f), dialog.Buttons[1].GetComponent<RectLayout>()!.SizeDelta);

        dialog.OnModeChosen(LogicGameMode.BattleArena);
        // Waits until the transition is over as well as for the menu type, so the link is read
        // only after the menu has finished with it.
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.BattleArena }),
            "the arena lobby");
        Assert.Equal(LogicGameMode.None, RuntimeSettings.Instance!.QuestGameModeDeepLink);

        // A later return to the menu opens the lobby it always opens.
        _world.World.LoadScene(MenuScene.Name);
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }), "the menu again");
        // These extra frames would let a second use of the link show itself, after the menu has
        // already come up.
        for (int i = 0; i < 30; i++)
            _world.Host.StepFrame();
        Assert.Equal(LogicGameMode.None, RuntimeSettings.Instance!.QuestGameModeDeepLink);
        var handlers = new List<MenuDeepLinkHandler>();
        _world.World.FindComponents(handlers);
        // Loading the menu scene twice must still leave a single handler, not one per load.
        Assert.Single(handlers);
    }

    // A quest that counts in every mode once laid its cards out past the dialog's sides.
    [Fact]
    public void A_row_of_many_modes_stays_inside_the_dialog()
    {
        // Claiming the modes first makes the row as long as it can get, which is the case that
        // could overflow.
        foreach (LogicGameMode mode in Table().Keys)
            Claim(mode);
        var dialog = GarageLobby.Canvas(_world).AddComponent<RectLayout>().Object.AddComponent<QuestDeepLinkGameModesDialog>();
        dialog.GetComponent<RectLayout>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(780f, 420f));
        dialog.Setup(WinQuest(), "win 3");
        // Guards the test itself: a row of two or three cards would fit anyway and prove nothing
        // about the width.
        Assert.True(dialog.Buttons.Count >= 4, $"only {dialog.Buttons.Count} modes");
        // The row may use the dialog's 780 less a margin on both sides. The extra 0.5 allows for
        // rounding in the layout.
        Assert.True(dialog.ShownRowWidth <= 780f - 2f * QuestDeepLinkGameModesDialog.RowMargin + 0.5f, $"the row shows {dialog.ShownRowWidth} wide in a 780 dialog");
    }

    // The saga card once came without its event's header and title: the names were set before the card
    // built its labels, under names it does not use.
    [Fact]
    public void A_saga_card_names_its_event_as_on_the_mode_select()
    {
        // Exactly one running event with an id is required here, so the single saga button below
        // surely belongs to it.
        PlayerSagaEvent run = Assert.Single(Player.Events.RunningSagaMapEvents, r => r?.EventId != null)!;
        LogicSagaMapEventInfo info = Player.GameConfig.SagaMapEventInfos[run.EventId!];
        QuestDeepLinkGameModesDialog dialog = ModeDialog(WinQuest());

        GameModeButton saga = Assert.Single(dialog.Buttons, b => b.GameMode == LogicGameMode.SagaMap);
        var labels = new List<UIText>();
        saga.Object.GetComponentsInChildren(labels, includeInactive: false);
        // The length check matters: if the text lookup gave an empty string, an empty label would
        // otherwise count as a match.
        Assert.Contains(labels, l => l.Object.Name == "SagaHeader" && l.Text == UIBuild.Text(info.Header!) && l.Text.Length > 0);
        Assert.Contains(labels, l => l.Object.Name == "SagaTitle" && l.Text == UIBuild.Text(info.Title!) && l.Text.Length > 0);

        // Its picture once covered the top of the title: the picture ends above the title's box, under the header.
        _world.Host.StepFrames(3);
        Rect RectOf(string name) => saga.Transform.Find(name)!.Object.GetComponent<RectLayout>()!.Rect;
        Assert.True(saga.Transform.Find("EventArt")!.Object.ActiveInHierarchy, "the saga card shows its picture");
        Rect art = RectOf("EventArt"), title = RectOf("SagaTitle"), header = RectOf("SagaHeader");
        // Y grows upwards here and a rectangle's Y is its lower edge. A title at 20 with height 30
        // therefore ends at 50, and the picture has to start at 50 or higher.
        Assert.True(art.Height > 0f && art.Y >= title.Y + title.Height, $"the picture {art} runs into the title {title}");
        Assert.True(art.Y + art.Height <= header.Y + 0.5f, $"the picture {art} runs into the header {header}");
    }

    [Fact]
    public void A_missing_car_opens_the_deck_offer_only_in_modes_with_car_selection()
    {
        Claim(LogicGameMode.BattleArena);
        QVDialogManager manager = QVDialogManager.Instance!;

        // The player lacks this car and the arena has car selection, so the choice leads to the
        // offer and not straight to the lobby.
        ModeDialog(WinQuest(car: Stranger)).OnModeChosen(LogicGameMode.BattleArena);
        Assert.True(_world.StepUntil(() => manager.GetCurrentDialog() is QuestDeeplinkCarSelectionDialog, 600), "the deck offer");
        var offer = (QuestDeeplinkCarSelectionDialog)manager.GetCurrentDialog()!;
        Assert.Equal(3, offer.Slots.Count);
        // While the offer is open no mode is stored yet, otherwise the menu could leave for the
        // lobby before the player has picked a slot.
        Assert.Equal(LogicGameMode.None, RuntimeSettings.Instance?.QuestGameModeDeepLink ?? LogicGameMode.None);

        // The car is not the player's: the deck stays, the lobby opens all the same.
        List<LogicCarId> deck = Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        offer.InsertCarAt(1);
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.BattleArena }),
            "the arena lobby");
        Assert.Equal(deck, Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));
    }

    [Fact]
    public void Classic_goes_straight_to_its_lobby_even_without_the_car()
    {
        ModeDialog(WinQuest(car: Stranger)).OnModeChosen(LogicGameMode.Classic1P);
        // No frame is stepped after the choice, so the menu has not yet used up the link and the
        // stored mode can still be read.
        Assert.Equal(LogicGameMode.Classic1P, RuntimeSettings.Instance!.QuestGameModeDeepLink);
        Assert.Null(QVDialogManager.Instance!.GetCurrentDialog());
    }

    [Fact]
    public void An_owned_car_put_into_the_arena_deck_replaces_the_slot_chosen()
    {
        // Kept in a local, because Stranger searches again at every read and would name another
        // car once this one is unlocked.
        LogicCarId car = Stranger;
        // The deck is copied before the insertion, so the expected list cannot change along with
        // the player's own.
        List<LogicCarId> deck = [.. Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)];
        Assert.Equal(3, deck.Count);
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(car));
        var offer = GarageLobby.Canvas(_world).AddComponent<QuestDeeplinkCarSelectionDialog>();
        offer.Setup(car, LogicGameMode.BattleArena, "win 3");

        offer.InsertCarAt(1);

        // Slots count from zero, so slot 1 is the middle car. The first and last must stay where
        // they were.
        Assert.Equal([deck[0], car, deck[2]], Player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));
        Assert.Equal(LogicGameMode.BattleArena, RuntimeSettings.Instance!.QuestGameModeDeepLink);
    }

    [Theory]
    [InlineData("a", LogicGameMode.Classic1P, 1, "a x")]     // a deck of one: the car joins as the second
    [InlineData("a b c", LogicGameMode.BattleArena, 1, "a x c")] // a full deck: the second car is replaced
    [InlineData("", LogicGameMode.ZaveVodeze, 2, "x")]
    [InlineData("", LogicGameMode.SagaMap, 0, "x")]          // the saga map's one slot
    [InlineData("a", LogicGameMode.SagaMap, 0, "x")]
    public void Inserting_the_car_replaces_the_slot_or_appends(string deck, LogicGameMode mode, int slot, string expected)
    {
        // A one-letter name becomes a car id through its character code, so "x" is content number
        // 120 and equal letters give equal cars.
        static LogicCarId Car(string name) => LogicCarId.FromContentNumber(name[0]);
        // Removing empty entries turns "" into an empty deck. Without it the split would give one
        // empty name, and name[0] would throw.
        List<LogicCarId> cars = [.. deck.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Car)];
        List<LogicCarId> result = QuestDeepLink.InsertCar(cars, mode, Car("x"), slot);
        Assert.Equal(expected.Split(' ').Select(Car), result);
    }
}
