/*
 * Runs the rift lobby from entry to match start. Entering the menu starts Setup, which resolves
 * the event's mission, then builds the reward list, then fills the labels and the score bar. Deck
 * edits go the other way: a drag or a fill-up becomes a player action, and the buttons are redrawn
 * from the deck the model then holds. Play checks its conditions in a fixed order and hands over
 * to StartZaveVodezeMission, which takes the tickets, prepares the match settings and loads the
 * scene. Ticket and multiplier events keep the ad buttons and cost labels current while the menu
 * is enabled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Drag;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// The rift lobby (menu "ZaveVodeze"): the running zave vodeze event's header, time and scores, the
/// score bar over its rewards, the evolution badge, a deck of three cars, the run's ticket cost with the
/// bet and the ticket offer, and the button that pays the tickets and starts a run.
/// </summary>
public sealed partial class TimeAttackMenu : AsyncGameModeMenu
{
    public const int DeckSize = 3;
    public const string RIFT_TICKET_PLACEMENT = "VavaviZaVevivozevGetTicketsForAd";
    public const string NextWeekPrizeKey = "TimeAttackNextWeekPrizePopup";
    public const string FirstVisitGuidePrefix = "ZuZTutorialPopups";
    public const string NoEventError = "Tried to setup ZaveVodeze menu but there is no active ZaveVodeze event!";

    public readonly List<DeckButton> _deckButtons = [];
    public readonly List<ItemPodium?> _podiums = [];
    public UIText? playButtonTicketCost;
    public UIText? playButtonTicketCostZipstreak;
    public UIText? _playButtonTicketCostZaveVodeze;
    public ProgressBarBehaviour? progressBarBehaviour;
    /// <summary>
    /// Set by Setup from the event's mission number; null until then, or when no source has that
    /// number. Play refuses a null mission before any ticket is taken.
    /// </summary>
    public RuntimeMission? mission;
    public UIText? totalScoreCounter;
    public UIText? bestScoreCounter;
    public UIText? nextRewardCounter;
    public SceneObject? nextRewardText;
    public UIText? timeAttackDurationInfoText;
    public UIText? timeLeftCounter;
    public SceneObject? _adButtons;
    public SceneObject? _adBuble;
    public UIText? _adBubbleTicketCounter;
    public SpecialHeaderBehaviour? _headerBehaviour;
    public SceneObject? _leaderboardButton;
    public TimeAttackBadgeSwitcher? _leaderboardButtonBadge;
    public DragButtonManager? _dragButtonManager;
    readonly TimeAttackDebugMissions _debug = new();
    public Dropdown? _debugMissionSelect { get => _debug.Select; set => _debug.Select = value; }
    public UIText? _bossEvosDebugText { get => _debug.EvolutionText; set => _debug.EvolutionText = value; }
    public Dictionary<int, RuntimeMission> _dropDownSelections => _debug.Selections;
    public SceneObject? _firstVisitPopups;

    /// <summary>The score rewards of the run's mission (the remote list where it overrides them).</summary>
    public List<TimeAttackReward> MissionRewards { get; } = [];

    /// <summary>True once the last entry's set-up found the event and filled the screen.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>
    /// Click handlers by slot, read with the same index as _deckButtons in RefreshDeckCars, so the
    /// list needs one entry for each deck button in the same order.
    /// </summary>
    readonly List<Action<int>> _slotClicks = [];
    /// <summary>
    /// The delegates are kept in fields because an event lets go of a handler only when given an
    /// equal one. The multiplier handler is a lambda, and writing it again at the unsubscription
    /// would make a different delegate that matches nothing.
    /// </summary>
    readonly PlayerDataManager.ValueChanged _ticketsChanged;
    readonly PlayerDataManager.ValueChanged _multiplierChanged;
    bool _built;

    public TimeAttackMenu()
    {
        _ticketsChanged = OnRiftTicketsChanged;
        _multiplierChanged = _ => OnRiftTicketsMultiplierChanged();
    }

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        Build();
    }

    /// <summary>
    /// Build is called here and from OnCreate, so it must cope with a second call on the same menu.
    /// The deck is drawn after it because RefreshDeckCars walks the buttons, which have to exist by
    /// then.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        Build();
        RefreshDeckCars();
    }

    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        StartRoutine(Setup());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Zero refreshes the ad buttons without hiding the ad bubble, which takes a positive
        // amount.
        OnRiftTicketsChanged(0);
        // Removing the handler before adding it leaves one subscription even if enabling runs
        // twice without a disable between; otherwise one ticket change would be handled twice.
        PlayerDataManager.RiftTicketsChanged -= _ticketsChanged;
        PlayerDataManager.RiftTicketsChanged += _ticketsChanged;
        PlayerDataManager.OnRiftTicketMultiplierChanged -= _multiplierChanged;
        PlayerDataManager.OnRiftTicketMultiplierChanged += _multiplierChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerDataManager.RiftTicketsChanged -= _ticketsChanged;
        PlayerDataManager.OnRiftTicketMultiplierChanged -= _multiplierChanged;
    }

    /// <summary>Back closes the first visit's popups, else returns to the menu the lobby was opened from (the mode select).</summary>
    public override bool OnClickBackButtonClick()
    {
        if (_firstVisitPopups is { ActiveSelf: true })
        {
            _firstVisitPopups.SetActive(false);
            return true;
        }
        if (AsyncMenuHandler.Instance is not { } menus || !menus.TryGetPreviousMenuType(out _))
            return false;
        menus.CloseMenu(null, 1);
        return true;
    }

    /// <summary>Resolves the event and its mission and fills the screen; without an event it logs and stops.</summary>
    public IEnumerator Setup()
    {
        yield return null;
        // Dropped first, so a set-up that stops for lack of an event leaves it false instead of
        // keeping the true of the last entry.
        IsSetUp = false;
        if (Player is not { } player || !player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift))
        {
            Log.Error(NoEventError);
            yield break;
        }
        // The event id is part of the key, so each event has its own seen mark. The popups open
        // even when the dry run refuses the mark, in which case they can come again at the next
        // entry.
        string guide = FirstVisitGuidePrefix + rift.EventId;
        if (!player.Tutorial.HasSeenGuideItem(guide))
        {
            var seen = new LogicMarkGuideItemSeenAction(guide);
            UserStateManager users = UserStateManager.Require();
            if (users.DryExecuteAction(seen, logFailed: true))
                users.ExecuteAction(seen);
            _firstVisitPopups?.SetActive(true);
        }
        // The next three steps depend on their order: ResolveMission also sets MissionLevel, which
        // the start of a run passes on, CheckRewardsFromRemote takes the mission, and
        // UpdateMenuSettings searches the reward list for the next score.
        mission = ResolveMission(rift.MissionId);
        CheckRewardsFromRemote();
        UpdateMenuSettings();
        if (DevelopmentBuild.Enabled)
            FillDebug(player);
        // A remote next item reward above zero leaves a 1 under this key in the settings store and
        // saves it at once. Zero or less leaves an earlier mark as it is.
        if (RemoteSettingsManager.Instance is { } remote && remote.GetTimeAttack().NextItemReward > 0 && World.GetSystem<SettingsStore>() is { } store)
        {
            store.SetInt(NextWeekPrizeKey, 1);
            store.Save();
        }
        IsSetUp = true;
        yield return Wait.RealSeconds(0.5f);
    }

    /// <summary>The mission's score rewards, or the remote list when the remote settings override them.</summary>
    public void CheckRewardsFromRemote()
    {
        // The list is refilled in place. An override replaces the event's rows entirely: with no
        // PlayerDataManager, or an empty remote list, it ends up empty and the next-reward counter
        // is then hidden.
        MissionRewards.Clear();
        MissionRewards.AddRange(MissionScoreRewards(mission));
        if (RemoteSettingsManager.Instance is { } remote && remote.GetTimeAttack().TimeAttackOverrideRewards)
        {
            MissionRewards.Clear();
            foreach (TimeAttackReward? reward in PlayerDataManager.Instance?.GetTimeAttackRewards() ?? [])
            {
                if (reward != null)
                    MissionRewards.Add(reward);
            }
        }
    }

    /// <summary>
    /// Redraws the lobby from the player model. The ticket cost needs just the player, so it is
    /// shown before the event is looked up; without an event the other elements keep what they
    /// showed.
    /// </summary>
    public void UpdateMenuSettings()
    {
        if (Player is not { } player)
            return;
        UpdateTicketCost(player);
        if (!player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift))
        {
            Log.Error(NoEventError);
            return;
        }
        progressBarBehaviour?.SetGoalMarkers(EventRewardRows(player, rift), id => id != null && player.Events.HasCollectedZaveVodezeReward(id), 0f);
        progressBarBehaviour?.SetProgressBarLocation(player.Events.NumZaveVodezePoints);
        SetText(totalScoreCounter, player.Events.NumZaveVodezePoints.ToString(CultureInfo.InvariantCulture));
        SetText(bestScoreCounter, player.Events.NumZaveVodezeHighscore.ToString(CultureInfo.InvariantCulture));
        // A player whose highest level is still 0 gets the badge of level 1.
        _leaderboardButtonBadge?.SetEvolution(Math.Max(1, player.Events.ZaveVodezeHighestRageLevel));
        SetText(timeAttackDurationInfoText, DurationSentence(rift));
        SetText(_adBubbleTicketCounter, "+" + player.GameConfig.ZaveVodezeSettings.TicketAdReward.ToString(CultureInfo.InvariantCulture));
        SetText(timeLeftCounter, LocalizationManager.Instance?.GetLocalizedTimerShort(player.CurrentTime, rift.EndDate) ?? "");
        // The list comes from CheckRewardsFromRemote, so that has to run first or this reads the
        // previous rewards. Null means that no reward lies above the points; label and counter are
        // then switched off together.
        int? next = NextRewardScore(MissionRewards, player.Events.NumZaveVodezePoints);
        nextRewardText?.SetActive(next != null);
        nextRewardCounter?.Object.SetActive(next != null);
        if (next is { } score)
            SetText(nextRewardCounter, score.ToString(CultureInfo.InvariantCulture));
        _headerBehaviour?.SetHeader(rift.Header ?? "");
    }

    /// <summary>The event's reward rows by its ids; an id without a row is dropped.</summary>
    public static List<LogicScoreLimitedRewardInfo> EventRewardRows(PlayerModel player, LogicZaveVodezeEventInfo rift)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rift);
        var rows = new List<LogicScoreLimitedRewardInfo>();
        foreach (LogicScoreLimitedRewardId id in rift.RewardIds ?? [])
        {
            if (player.GameConfig.ZaveVodezeEventRewards.TryGetValue(id, out LogicZaveVodezeEventRewardInfo? row))
                rows.Add(row);
        }
        return rows;
    }

    /// <summary>"Play fast" with the event's length in whole hours (truncated).</summary>
    public static string DurationSentence(LogicZaveVodezeEventInfo rift)
    {
        ArgumentNullException.ThrowIfNull(rift);
        string hours = EventHours(rift).ToString(CultureInfo.InvariantCulture);
        // Without a localization manager, or when it gives no sentence, the bare number of hours
        // is shown.
        return LocalizationManager.Instance?.GetFormattedString("play_fast_to get_prizes", hours, false) ?? hours;
    }

    /// <summary>
    /// The cast cuts the fraction off: an event of one day, eleven hours and 45 minutes has 35.75
    /// total hours and gives 35, and one shorter than an hour gives 0.
    /// </summary>
    public static long EventHours(LogicZaveVodezeEventInfo rift) => (long)(rift.EndDate - rift.StartDate).ToTimeSpan().TotalHours;

    /// <summary>The smallest required score strictly above the points; null when none is.</summary>
    public static int? NextRewardScore(IEnumerable<TimeAttackReward> rewards, int points)
    {
        // With rewards at 300, 100 and 200 and a player at 100 points, 300 is taken first, 100 is
        // skipped because it is already reached, and 200 then replaces 300. The rewards may come
        // in any order, as each is compared with the best so far.
        int? best = null;
        foreach (TimeAttackReward reward in rewards)
        {
            if (reward.requiredScore > points && (best is null || reward.requiredScore < best))
                best = reward.requiredScore;
        }
        return best;
    }

    public void UpdateTicketCost(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        string cost = PlayerEventModel.GetRiftTicketCost(player.GameConfig).ToString(CultureInfo.InvariantCulture);
        SetText(playButtonTicketCost, cost);
        SetText(playButtonTicketCostZipstreak, cost);
        SetText(_playButtonTicketCostZaveVodeze, cost);
    }

    // ---- deck ----

    public void RefreshDeckCars()
    {
        if (Player is not { } player)
            return;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze);
        // A first visit finds no rift deck: it is offered the battle deck's cars, then the first unlocked
        // ones, and stored only when the deck action takes it.
        if (deck.Count < DeckSize && UserStateManager.Instance is { } users)
        {
            IEnumerable<LogicCarId> offered = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)
                .Concat(player.Inventory.UnlockedCars.Keys.Where(player.Inventory.IsCarUnlocked));
            var change = new PlayerChangeBattleDeck(LogicGameMode.ZaveVodeze, Battle.BattleModeMenu.FillUpProposal(deck, offered));
            if (users.DryExecuteAction(change, logFailed: true))
                users.ExecuteAction(change);
            // Read again because the action may have been refused: the buttons show what the model
            // holds, not what was proposed.
            deck = player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze);
        }
        for (int i = 0; i < _deckButtons.Count; i++)
        {
            DeckButton button = _deckButtons[i];
            // A slot beyond the end of the deck is set up with null, so a deck of two cars leaves
            // the third button without one.
            button.Setup(_slotClicks[i], i < deck.Count ? deck[i] : null, i, LogicGameMode.ZaveVodeze, true, false, false, -1);
            button.HideTrophies();
        }
    }

    /// <summary>
    /// An item id of -1 marks an empty slot. The count check matters as well: All is true for an
    /// empty list, so a menu whose buttons are not built yet would otherwise pass.
    /// </summary>
    public bool IsAllCarsSelected() => _deckButtons.Count == DeckSize && _deckButtons.All(b => b.ItemId != -1);

    public void HighlightUnset()
    {
        foreach (DeckButton button in _deckButtons)
        {
            if (button.ItemId == -1)
                button.Highlight();
        }
    }

    /// <summary>
    /// Empty slots are left out, so the list can be shorter than the deck, and a position in it
    /// need not be the slot number.
    /// </summary>
    public List<ContentInfoScriptable> GetSelectedItems() => [.. _deckButtons.Where(b => b.Item != null).Select(b => (ContentInfoScriptable)b.Item!)];

    public CarContentInfoScriptable? CarAt(int index) => index >= 0 && index < _deckButtons.Count ? _deckButtons[index].Item : null;

    /// <summary>
    /// Opens the collection to choose a car for the slot and scrolls to the car the slot holds now;
    /// -1 is passed when the index lies outside the stored deck.
    /// </summary>
    public void OnClick(int index)
    {
        List<LogicCarId> deck = Player?.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze) ?? [];
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Collection, new BattleModeCarSelectionPayload
        {
            selectedItems = GetSelectedItems(),
            indexInDeck = index,
            onSelect = CarSelected,
            scrollToContentId = index >= 0 && index < deck.Count ? LegacyId.GetFor(deck[index]) : -1,
            gameMode = LogicGameMode.ZaveVodeze,
        });
    }

    /// <summary>
    /// Callback of the collection: it leads on to the car's upgrade menu with the slot number and
    /// the rift mode, and changes no deck itself. An item that is not a car is passed on as null.
    /// </summary>
    public static void CarSelected(ContentInfoScriptable? item, int index, int playerIndex)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Selected {0} in index {1}", item?.NameKey, index));
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.CarUpgrade, new CarUpgradeMenuPayload
        {
            carInfo = item as CarContentInfoScriptable,
            carIndexInDeck = index,
            selectedGameMode = LogicGameMode.ZaveVodeze,
            previousMenu = LogicMenuType.ZaveVodeze,
        });
    }

    public override void SetPayload(object? payload)
    {
        base.SetPayload(payload);
        if (payload is BattleModeCarSelectionPayload pick && pick.indexInDeck >= 0 && pick.indexInDeck < _podiums.Count)
            StartRoutine(SelectionEffect(_podiums[pick.indexInDeck]));
    }

    /// <summary>
    /// Hides the thumb, starts the effect after 0.25 seconds and shows the thumb again 0.15 seconds
    /// later, so the car is away for 0.4 seconds in all. With a null podium the waits pass and
    /// nothing is shown.
    /// </summary>
    static IEnumerator SelectionEffect(ItemPodium? podium)
    {
        podium?.SetThumb(false);
        yield return Wait.RealSeconds(0.25f);
        podium?.PlayNewSelectionEffect();
        yield return Wait.RealSeconds(0.15f);
        podium?.SetThumb(true);
    }

    public void DragCarAction(DragButtonManager manager, DragButton button, DragButtonTarget target)
    {
        ArgumentNullException.ThrowIfNull(manager);
        int from = manager.GetIndexOfButton(button);
        int to = manager.GetIndexOfTarget(target);
        // The swap is done on a copy, so the model's own deck changes through the action in
        // ApplyDeck. Dragging slot 0 onto slot 2 turns A, B, C into C, B, A; a slot without a
        // stored car lies outside the count and is refused.
        List<LogicCarId> deck = [.. UserStateManager.RequirePlayer().GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze)];
        if (from == to || from < 0 || to < 0 || from >= deck.Count || to >= deck.Count)
            return;
        (deck[from], deck[to]) = (deck[to], deck[from]);
        ApplyDeck(deck);
    }

    /// <summary>
    /// The dry run tests the change before it is executed. The refresh follows in both cases, so
    /// after a refusal the buttons go back to the deck the model still holds.
    /// </summary>
    public void ApplyDeck(List<LogicCarId> newDeck)
    {
        UserStateManager users = UserStateManager.Require();
        var change = new PlayerChangeBattleDeck(LogicGameMode.ZaveVodeze, newDeck);
        if (users.DryExecuteAction(change, logFailed: true))
            users.ExecuteAction(change);
        RefreshDeckCars();
    }

    // ---- tickets ----

    public void OnRiftTicketsChanged(int amount)
    {
        _adButtons?.SetActive(AdsHelper.Instance?.IsAdReady(RIFT_TICKET_PLACEMENT) == true
            && Raid.TicketAd.HasAdLeftToday(Raid.TicketAdRemoteType.SpecialTimeAttack, Player));
        if (amount > 0)
            _adBuble?.SetActive(false);
    }

    public void OnRiftTicketsMultiplierChanged()
    {
        if (Player is { } player)
            UpdateTicketCost(player);
    }

    /// <summary>
    /// Changes the model alone: the cost labels follow through the multiplier event, which the menu
    /// listens to while it is enabled.
    /// </summary>
    public static void ToggleMultiplier()
    {
        UserStateManager users = UserStateManager.Require();
        var toggle = new LogicToggleZaveVodezeMultiplierIndex();
        if (users.DryExecuteAction(toggle, logFailed: true))
            users.ExecuteAction(toggle);
    }

    // ---- play ----

    /// <summary>What the last tap on the play button did.</summary>
    public enum PlayOutcome
    {
        None = 0,
        Outdated = 1,
        DeckIncomplete = 2,
        NoMission = 3,
        RefillOffered = 4,
        Started = 5,
        Locked = 6,
    }

    public PlayOutcome LastPlay { get; private set; }

    public void OnClickPlay()
    {
        LastPlay = Play();
        if (LastPlay is PlayOutcome.RefillOffered or PlayOutcome.Started)
            SwitchMusic();
    }

    PlayOutcome Play()
    {
        // The first failing condition decides the outcome and the later ones are not looked at: a
        // player below the level is not shown the empty slots, and one who is offered tickets has
        // a full deck and a playable mission. Without a GameManager the version check is skipped.
        if (GameManager.Instance is { } game && !game.CheckIsVersionUpToDate())
        {
            Log.Info("Client version not up to date!");
            return PlayOutcome.Outdated;
        }
        PlayerModel player = UserStateManager.RequirePlayer();
        // The play button stays tappable below the mode's level (it reads "opens at level x"), so the lock is kept here.
        int required = TimedEventButton.RequiredLevel(LiveOpsEventType.SpecialTimeAttack);
        if (player.PlayerLevel < required)
        {
            Log.Info($"#TimeAttackMenu - Rift opens at level {required}, player is level {player.PlayerLevel}");
            return PlayOutcome.Locked;
        }
        if (!IsAllCarsSelected())
        {
            HighlightUnset();
            return PlayOutcome.DeckIncomplete;
        }
        // The run's mission is resolved before anything is paid: without one nothing is taken.
        RuntimeMission? run = RunMission();
        if (run is null || !HasPhases(run))
        {
            Log.Error("#TimeAttackMenu - No rift mission to play; nothing was paid");
            return PlayOutcome.NoMission;
        }
        if (player.Inventory.NumRiftTickets < PlayerEventModel.GetRiftTicketCost(player.GameConfig))
        {
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.RiftTicketsRefillDialog, false,
                dialog => (dialog as RiftTicketsRefillDialog)?.Setup(true, null));
            return PlayOutcome.RefillOffered;
        }
        GameManager.Instance?.SaveLastMainMenuAndMode(LogicMenuType.ZaveVodeze, "special-timeattack");
        StartZaveVodezeMission(run);
        return PlayOutcome.Started;
    }

    /// <summary>The mission a run plays: the event's, or in development builds the one picked in the dropdown.</summary>
    public RuntimeMission? RunMission()
    {
        // The dropdown's choice goes before the event's mission; with nothing picked the event's
        // mission is played.
        if (DevelopmentBuild.Enabled && _debug.Picked() is { } picked)
            return picked;
        return mission;
    }

    public void SwitchMusic()
    {
        if (Player?.GameConfig.ZaveVodezeSettings.Music is { Length: > 0 } music)
            AudioManager.Instance?.ChangeMusic(music);
    }

    /// <summary>Pays the run, fills the match settings from the deck and the mode's settings, and loads the match.</summary>
    public void StartZaveVodezeMission(RuntimeMission run)
    {
        ArgumentNullException.ThrowIfNull(run);
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        // Read once before the payment, so the action and the analytics event carry the same
        // number.
        int cost = PlayerEventModel.GetRiftTicketCost(player.GameConfig);
        var pay = new LogicTakeRiftTicketsDebugAction(cost, "rift_start");
        users.ExecuteAction(pay);
        // The ids come from the buttons in slot order. Play has made sure that none of them is -1,
        // so another caller has to check that first.
        int[] ids = [.. _deckButtons.Select(b => b.ItemId)];
        SetCarPool(run, ids);
        MatchSettings settings = MatchSettings.Require();
        int helmet = LegacyId.GetFor(player.GameModes.SelectedHelmet);
        // The selected helmet is used when its id is above 0, else a random one, and 1 when there
        // is no ResourceManagerMono to pick it. SetCarPool comes earlier so that the mission
        // handed over here already carries its cars.
        TimeAttackRun.Prepare(settings, MissionManager.Require(), run, ids, helmet > 0 ? helmet : ResourceManagerMono.Instance?.GetRandomHelmetID() ?? 1, MissionLevel);
        GameManager? game = GameManager.Instance;
        if (game != null)
        {
            game.activeScene = GameManager.Scenes.Main;
            game.selectedGameMode = GameMode.TimeAttack;
            game.SaveLastMainMenuAndMode(LogicMenuType.ZaveVodeze, "timeAttack");
        }
        // An empty car list gives 0, which is reported as "random"; car 12 is reported as "car12".
        int first = settings.GetP1Cars().FirstOrDefault();
        AnalyticsController.GenericAnalyticsEventV2("GameStarted",
        [
            new("game_id", game?.GenerateMatchID() ?? ""),
            new("game_mode", "VavaviZaVevivozev"),
            new("game_start_cause", "Menu"),
            new("vehicle_selection", first == 0 ? "random" : "car" + first.ToString(CultureInfo.InvariantCulture)),
            new("vehicle_selection_rarity", (ResourceManagerMono.Instance?.GetCarLogicRarity(first) ?? LogicRarity.Common).ToString()),
            new("total_score", totalScoreCounter?.Text ?? ""),
            new("rift_tickets_spent", cost.ToString(CultureInfo.InvariantCulture)),
        ]);
        PlayerDataManager.Require().SaveGame();
        settings.World.LoadScene(GameScene.Name);
    }

    public void OnClickLeaderBoards() => AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Leaderboards, null);

    // ---- development builds ----

    void FillDebug(PlayerModel player) => _debug.Fill(DebugMissionTemplates, player.GameConfig.GetSortedZaveVodezeEvolutionData());

    public static string EvolutionList(IReadOnlyList<LogicZaveVodezeEvolutionData> rows) => TimeAttackDebugMissions.EvolutionList(rows);

    /// <summary>The timed survival missions the mission registry holds, by number.</summary>
    public static List<RuntimeMission> TimeAttackMissionTemplates()
    {
        var found = new List<RuntimeMission>();
        if (MissionManager.Instance is not { } missions)
            return found;
        foreach (LogicMissionPoolType pool in Enum.GetValues<LogicMissionPoolType>())
        {
            foreach (RuntimeMission m in missions.GetStadiumMissions(pool))
            {
                // The same mission may turn up in several pools, so one whose number is already in
                // the list is passed over.
                if (m.GameMode == GameMode.TimeAttack && found.All(f => f.MissionID != m.MissionID))
                    found.Add(m);
            }
        }
        found.Sort((a, b) => a.MissionID.CompareTo(b.MissionID));
        return found;
    }

    /// <summary>The registry's timed survival missions and the shipped rift mission record.</summary>
    List<RuntimeMission> DebugMissionTemplates()
    {
        List<RuntimeMission> found = TimeAttackMissionTemplates();
        // The record goes in after the sort, so it stands last whatever its number, and it is left
        // out when the registry already has that number.
        if (World.GetSystem<Qv.Engine.Assets.AssetStore>() is { } assets && TimeAttackMissionRecords.Load(assets, TimeAttackRun.DefaultMissionPath) is { } record
            && found.All(f => f.MissionID != record.Mission.MissionID))
            found.Add(record.Mission);
        return found;
    }

    public void HideDebug() => _debug.Hide();
}
