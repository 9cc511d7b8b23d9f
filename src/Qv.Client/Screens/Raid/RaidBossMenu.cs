/*
 * Runs the boss hunt lobby, from building its layout to launching a fight. Initialize builds the
 * widgets once, loads the saved team and paints everything; Refresh then redraws from the player
 * model, which owns phase, health, tickets and completion, while the menu itself owns only the
 * team of four car ids. The slots call back into CarAt and SetCar, so the team array must be set
 * before they refresh. Play leads to StartMission, which checks, pays, fills the mission and match
 * settings and loads the scene. When tickets run short it opens the currency offer instead and
 * listens for one completed purchase.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services.Payments;

namespace Qv.Client.Screens.Raid;

/// <summary>
/// The boss hunt's lobby: the boss of the current phase with its health, the phase track, the entry
/// cost, the four car slots, the tickets with their ad and the loot chest. Play pays the entry and
/// loads the phase's fight; the fight comes back here, which then shows the next phase, or the win
/// popup once every phase is beaten.
/// </summary>
public sealed class RaidBossMenu : AsyncMenuBase
{
    public const string GameSceneName = "Game";
    public const string ModeName = "raidboss";
    public const string TutorialGuide1 = "raidBossTutorialPopup1";
    public const string TutorialGuide2 = "raidBossTutorialPopup2";
    /// <summary>
    /// Coins of a free-play fight, meaning one started after every phase is beaten; the next
    /// constant is the amount for the reward with an ad.
    /// </summary>
    public const int FreePlayCoins = 100;
    public const int FreePlayCoinsWithAd = 200;

    /// <summary>
    /// Content ids of the team, one per slot, with 0 for an empty slot. The position is the slot
    /// index of the car buttons.
    /// </summary>
    public int[] _selectedCars = new int[4];
    public RaidBossLevelBadge? _levelBadge;
    public RaidTicketIndicator? _ticketIndicator;
    public UIText? _bossName;
    public UIText? _bossNameShadow;
    public UIImage? _bossHealth;
    public UIText? _readyToFightText;
    public SceneObject? _huntingDownContainer;
    public List<UIText> _startButtonText = [];
    public SceneObject? _playButton;
    public SceneObject? _huntButton;
    public UIText? _stageIndicator;
    public RaidBossLootPanel? _lootPanel;
    public SceneObject? _rewardSlot;
    public UIText? _rewardValue;
    public UIText? _hpAmount;
    public List<RaidBossCarButton> _carButtons = [];
    public CarSelector? _carSelector;

    /// <summary>
    /// Keeps Build from adding a second set of widgets when it is called again.
    /// </summary>
    bool _built;
    /// <summary>
    /// True from opening the ticket offer until a purchase completes or the menu is disabled; only
    /// then is a finished purchase counted as the offer's.
    /// </summary>
    bool _offerOpen;
    /// <summary>
    /// One delegate made in the constructor, so that adding to and removing from the purchase event
    /// use the same object.
    /// </summary>
    readonly Action _onPurchase;

    public RaidBossMenu() => _onPurchase = OnPurchaseCompleted;

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>How many times the empty slots have blinked on.</summary>
    public int Blinks { get; private set; }

    /// <summary>Whether the last start road reached the fight's scene load.</summary>
    public bool LastStartLoaded { get; private set; }

    /// <summary>
    /// The order matters: Build creates the slots, the team is loaded, and only then do the slots
    /// refresh, because each reads its car through CarAt.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        Build();
        // The four fixed ids are the team used when there is no player data manager.
        int[] saved = PlayerDataManager.Instance?.GetBossCars() ?? [7, 8, 9, 11];
        // Copied into a new array, so SetCar changes the menu's own team and not the array it was
        // loaded from.
        _selectedCars = [.. saved];
        foreach (RaidBossCarButton button in _carButtons)
            button.Refresh();
        Refresh();
    }

    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        StartRoutine(EntryPopups());
        // The phase reward is hidden once the hunt is completed, as free play has no phase to win.
        if (Player is { } player)
            _rewardSlot?.SetActive(!player.Events.BossHuntEventCompleted);
    }

    protected override void OnDisable()
    {
        // The event is static and would otherwise go on calling, and holding on to, a menu that is
        // no longer shown.
        IAPManager.onPurchaseCompleteEvent -= _onPurchase;
        _offerOpen = false;
    }

    /// <summary>
    /// An index outside the team gives 0, the same answer as an empty slot, so callers need no
    /// range check.
    /// </summary>
    public int CarAt(int index)
    {
        Log.Info("getting car at " + index.ToString(CultureInfo.InvariantCulture) + " when lenght is " + _selectedCars.Length.ToString(CultureInfo.InvariantCulture));
        return index >= 0 && index < _selectedCars.Length ? _selectedCars[index] : 0;
    }

    /// <summary>Takes a slot's car and writes the whole team back to the save.</summary>
    public void SetCar(int index, int carId)
    {
        // An index outside the team is dropped without a save.
        if (index < 0 || index >= _selectedCars.Length)
            return;
        _selectedCars[index] = carId;
        if (PlayerDataManager.Instance is { } data)
        {
            // The save gets a copy of the whole team, so later changes to the array reach it only
            // through another call.
            data.SetBossCars([.. _selectedCars]);
            data.SaveGame();
        }
    }

    /// <summary>
    /// Collects the content entries of the team in slot order, leaving out empty slots and ids
    /// without an entry: a team of 7, 0, 9 and 11 gives at most three items.
    /// </summary>
    public List<CarContentInfoScriptable> GetSelectedItems()
    {
        var items = new List<CarContentInfoScriptable>();
        foreach (int id in _selectedCars)
        {
            if (id != 0 && ResourceManagerMono.Instance?.GetCarContentInfo(id) is { } car)
                items.Add(car);
        }
        return items;
    }

    /// <summary>
    /// Checks ids only, not whether each has a content entry. The length is tested as well, since a
    /// saved team may have another size and All would accept an empty array.
    /// </summary>
    public bool IsAllCarsSelected() => _selectedCars.Length == 4 && _selectedCars.All(id => id != 0);

    /// <summary>
    /// Redraws the lobby from the model without changing the model. With no player or no current
    /// event it logs and leaves the old picture.
    /// </summary>
    public void Refresh()
    {
        if (Player is not { } player || !player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
        {
            Log.Error("Tried to start refresh BossHunt menu but no current event could be found!");
            return;
        }
        PlayerEventModel events = player.Events;
        // Decides between the hunt and free play: the caption changes and the phase reward text is
        // blanked.
        bool completed = events.BossHuntEventCompleted;
        SetText(_readyToFightText, Text(completed ? "free_play" : "ready_to_fight"));
        // The cost is asked of the model each time, since it depends on the player, and goes to
        // each label in the list.
        string cost = events.BossHuntPlayTicketCost(player).ToString(CultureInfo.InvariantCulture);
        foreach (UIText label in _startButtonText)
            SetText(label, cost);
        _levelBadge?.Refresh();
        _ticketIndicator?.Refresh();
        SetText(_bossName, Text(info.Name ?? ""));
        SetText(_bossNameShadow, Text(info.Name ?? ""));
        int max = info.GetHealthForStage(events.BossHuntCurrentStage);
        // The cast avoids integer division, which would show an empty bar below full health: 250
        // of 1000 gives 0.25. The clamp keeps health above the maximum from overfilling it.
        if (_bossHealth != null)
            _bossHealth.FillAmount = Math.Clamp(events.BossHuntCurrentHealth / (float)max, 0f, 1f);
        SetText(_hpAmount, events.BossHuntCurrentHealth.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture));
        // Stages count from 0 in the model and from 1 on screen, so stage 0 shows as "1".
        SetText(_stageIndicator, (events.BossHuntCurrentStage + 1).ToString(CultureInfo.InvariantCulture));
        SetText(_rewardValue, completed ? "" : (info.StageReward?.MaybeRef?.Coins ?? 0).ToString(CultureInfo.InvariantCulture));
        // Sets the lobby to its ready state: Play and its caption visible, the hunt button and the
        // hunting container hidden.
        _playButton?.SetActive(true);
        _huntButton?.SetActive(false);
        _readyToFightText?.Object.SetActive(true);
        _huntingDownContainer?.SetActive(false);
        _lootPanel?.Refresh();
    }

    public string ReadyText => _readyToFightText?.Text ?? "";
    public string CostText => _startButtonText.Count > 0 ? _startButtonText[0].Text : "";
    public string HealthText => _hpAmount?.Text ?? "";
    public string BossNameText => _bossName?.Text ?? "";
    public string RewardText => _rewardValue?.Text ?? "";

    /// <summary>
    /// Runs shortly after entering, and may open several popups in one visit. Each guide popup is
    /// marked as seen when it is opened, not when it is closed, so it does not return on the next
    /// visit.
    /// </summary>
    IEnumerator EntryPopups()
    {
        yield return Wait.RealSeconds(0.2f);
        if (Player is not { } player)
            yield break;
        UserStateManager users = UserStateManager.Require();
        if (!player.Tutorial.HasSeenGuideItem(TutorialGuide1))
        {
            RaidPopups.Open(Popups.raidBossTutorialPopup1, Text("raid_tutorial_1_title"), Text("raid_tutorial_1_body"), null);
            users.ExecuteAction(new LogicMarkGuideItemSeenAction(TutorialGuide1));
        }
        if (!player.Tutorial.HasSeenGuideItem(TutorialGuide2))
        {
            RaidPopups.Open(Popups.raidBossTutorialPopup2, Text("raid_tutorial_2_title"), "", null);
            users.ExecuteAction(new LogicMarkGuideItemSeenAction(TutorialGuide2));
        }
        // Comes back on each entry until the reward is collected, so a player who leaves without
        // opening the chest can still claim it.
        if (player.Events.BossHuntEventCompleted && !player.Events.HasCollectedBossHuntReward)
        {
            // Declared before the call because the callback hides the very popup that the call
            // returns.
            Popup? win = null;
            win = RaidPopups.Open(Popups.raidBossWinPopup, Text("you_win"), Text("you_win_open_your_reward"), () =>
            {
                // The glow goes on before the chest opens, because the opening routine turns it
                // off again after two frames.
                _lootPanel?.StartHighlightParticles();
                _lootPanel?.OpenLootBox();
                win?.Hide();
            });
        }
    }

    public void OnClickRewardInfo()
    {
        // Once the hunt is completed the button does nothing, as there is no reward left to win.
        if (Player is { } player && !player.Events.BossHuntEventCompleted)
            RaidPopups.Open(Popups.raidBossTutorialPopup2, Text("raid_tutorial_2_title"), "", null);
    }

    /// <summary>
    /// Shared by the Play and Hunt buttons. A team with a gap starts no mission; its empty slots
    /// blink instead.
    /// </summary>
    public void OnClickPlay()
    {
        if (IsAllCarsSelected())
        {
            StartMission();
            return;
        }
        Log.Info("Not all cars selected!");
        StartRoutine(BlinkEmptySlots());
    }

    /// <summary>
    /// Four steps 0.2 seconds apart: on, off, on, off. One run adds 2 to Blinks and ends on off, so
    /// the empty slots are left with their normal border.
    /// </summary>
    IEnumerator BlinkEmptySlots()
    {
        for (int i = 0; i < 4; i++)
        {
            bool on = i % 2 == 0;
            if (on)
                Blinks++;
            foreach (RaidBossCarButton button in _carButtons)
                button.Blink(on);
            // No wait after the last step, so the routine lasts about 0.6 seconds.
            if (i < 3)
                yield return Wait.RealSeconds(0.2f);
        }
    }

    /// <summary>
    /// The start road: the dry run, the event, the phase's mission (found before anything is paid),
    /// the payment, the match settings, "GameStarted" and the fight's scene.
    /// </summary>
    public void StartMission()
    {
        // Reset first, so that every early return below leaves it false.
        LastStartLoaded = false;
        UserStateManager users = UserStateManager.Require();
        // Asks the model whether the fight may start before anything is paid; the result tells a
        // lack of tickets apart from other refusals.
        if (!users.DryExecuteAction(new LogicBossHuntStartBattleAction(), out MetaActionResult result))
        {
            // Only this refusal can be cured by a purchase, so it alone leads to the offer; others
            // are just logged.
            if (result == ActionResult.NotEnoughBasicTickets)
            {
                Log.Warning("Not enough tickets");
                OpenEventCurrencyOffer();
            }
            else
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unknown result while trying to start boss hunt battle: {0}!", result));
            }
            return;
        }
        PlayerModel player = UserStateManager.RequirePlayer();
        if (!player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
        {
            Log.Error("Tried to start BossHunt mission but no current event could be found!");
            return;
        }
        // Read once before the payment and used again for the analytics, so mission and report
        // speak of the same phase.
        int stage = player.Events.BossHuntCurrentStage;
        int missionId = info.GetMissionIdForStage(stage);
        // Looks up the mission record and its level together. Either a missing asset store or an
        // unknown id ends the start here, ahead of the payment.
        if (World.GetSystem<AssetStore>() is not { } assets || MissionRecords.FindById(assets, missionId) is not var (mission, level))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "No mission {0} for phase {1} of the boss hunt {2}; nothing is paid", missionId, stage, info.EventId));
            return;
        }
        // The point of payment: the action that passed the dry run is now executed for real.
        users.ExecuteAction(new LogicBossHuntStartBattleAction());
        GameManager? gman = GameManager.Instance;
        gman?.SaveLastMainMenuAndMode(LogicMenuType.BossHunt, ModeName);
        // Links the mission to the content entry with the same boss name. No match leaves the boss
        // info null.
        if (mission.BossName is { } bossName)
            mission.BossInfo = ResourceManagerMono.Instance?.ContentInfoReferencesAsset?.BossContentInfoEntries.FirstOrDefault(b => b.BossName == bossName);
        // In free play the mission's own rewards are replaced by the two fixed coin amounts.
        if (player.Events.BossHuntEventCompleted)
        {
            mission.Rewards =
            [
                new Reward(RewardType.Coins, FreePlayCoins),
                new Reward(RewardType.CoinsWithAdReward, FreePlayCoinsWithAd),
            ];
        }
        // The fight takes the player's team, not a car of the mission's pool.
        mission.UseMultipleCarsSelectedByPlayer = true;
        MissionManager missions = MissionManager.Require();
        // The mission is handed over only after its boss info, rewards and team flag are set.
        missions.SetUp(mission);
        missions.Reset();
        MatchSettings settings = MatchSettings.Require();
        settings.gameMode = GameMode.RaidBoss;
        settings.gameModeName = ModeName;
        // A copy, so changing a slot later does not alter the team of the fight being started.
        settings.SetP1Cars([.. _selectedCars]);
        PlayerDataManager.Require().SetBossCars([.. _selectedCars]);
        settings.useMultipleCars = true;
        // 0 stands for no selected helmet.
        settings.p1Helmet = player.GameModes.SelectedHelmet is { } helmet ? LegacyId.GetFor(helmet) : 0;
        // The player steers side one and the AI side two, which is the boss; co-op and demo play
        // are switched off so that values from an earlier match do not carry over.
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.coopOn = false;
        settings.demoMode = false;
        settings.p1CarSpawnImmunityTime = 2f;
        settings.randomObjectsEnabled = true;
        settings.randomizeCarForEachRound = false;
        settings.gameModeRewardsEnabled = true;
        settings.ClassicModePowerUpsEnabled = false;
        // A record with level 0 or less names no level, and the settings keep the one they had.
        if (level > 0)
            settings.level = level;
        if (gman != null)
        {
            gman.activeScene = GameManager.Scenes.Main;
            gman.selectedGameMode = GameMode.RaidBoss;
            gman.selectedGameModeName = ModeName;
        }
        // Read from the model after the start action has run, while the starting health below
        // comes from the event's table for the phase.
        int health = player.Events.BossHuntCurrentHealth;
        // Without a game manager the match id is a fresh GUID and the last mode is reported as NA.
        AnalyticsController.GenericAnalyticsEventV2("GameStarted",
        [
            new("game_id", gman?.GenerateMatchID() ?? Guid.NewGuid().ToString("N")),
            new("game_mode", "RaidBoss"),
            new("game_start_cause", "Menu"),
            new("last_game_mode", (gman?.lastGameMode ?? App.MatchType.NA).ToString()),
            new("boss_name", info.Name ?? ""),
            new("boss_health", health.ToString(CultureInfo.InvariantCulture)),
            new("boss_starting_health", info.GetHealthForStage(stage).ToString(CultureInfo.InvariantCulture)),
            new("boss_phase", stage.ToString(CultureInfo.InvariantCulture)),
            new("boss_vehicle", BossVehicle(mission)),
        ]);
        if (!World.SceneRegistry.Contains(GameSceneName))
        {
            Log.Error("#RaidBossMenu - No scene " + GameSceneName);
            return;
        }
        // Set once the scene is known to be registered, just before the load is requested.
        LastStartLoaded = true;
        World.LoadScene(GameSceneName);
        if (AudioManager.Instance is { } audio)
            audio.ChangeMusic(audio.basicMusicFile);
    }

    /// <summary>
    /// Names the first car of the second side's pool for the analytics: the enum name if the id is
    /// defined, otherwise the bare number. An empty pool gives an empty string.
    /// </summary>
    static string BossVehicle(RuntimeMission mission)
    {
        if (mission.CarPoolP2.Length == 0)
            return "";
        int id = mission.CarPoolP2[0];
        return Enum.IsDefined((CarID)id) ? ((CarID)id).ToString() : id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Opens the ticket offer and waits for one completed purchase.
    /// </summary>
    void OpenEventCurrencyOffer()
    {
        AsyncMenuHandler.Require().ShowEventCurrencyPopup();
        _offerOpen = true;
        // Removed before it is added, so opening the offer twice still leaves a single
        // subscription and a single report.
        IAPManager.onPurchaseCompleteEvent -= _onPurchase;
        IAPManager.onPurchaseCompleteEvent += _onPurchase;
    }

    // A purchase completed while the lobby's pack offer was open is the pack's.
    void OnPurchaseCompleted()
    {
        // Unsubscribes first, so each opened offer is answered by one purchase at most.
        IAPManager.onPurchaseCompleteEvent -= _onPurchase;
        if (!_offerOpen)
            return;
        _offerOpen = false;
        HandleEventCurrencyIapAnalytics(AsyncMenuHandler.EventCurrencyProductId, "", 0);
        // Redraws the lobby so that the ticket indicator is refreshed after the purchase.
        Refresh();
    }

    /// <summary>
    /// Reports only the event currency product; other ids are ignored, and the name and coin amount
    /// play no part.
    /// </summary>
    public static void HandleEventCurrencyIapAnalytics(string sku, string name, int coinAmount)
    {
        _ = name;
        _ = coinAmount;
        if (sku == AsyncMenuHandler.EventCurrencyProductId)
            AnalyticsController.GenericAnalyticsEventV2("PopupEventCurrencyConverted", []);
    }

    /// <summary>
    /// Returns whether the press was handled. An open car picker takes it first and the menu stays;
    /// false comes back only when there is no menu handler.
    /// </summary>
    public override bool OnClickBackButtonClick()
    {
        if (_carSelector is { IsOpen: true } selector)
        {
            selector.OnClickClose();
            return true;
        }
        if (AsyncMenuHandler.Instance is not { } menus)
            return false;
        // With a menu to go back to, this one is closed; without one, the mode selection is opened
        // so that the player is not left with no menu.
        if (menus.TryGetPreviousMenuType(out _))
            menus.CloseMenu(null, 1);
        else
            menus.OpenMenu(LogicMenuType.ModeSelection, null);
        return true;
    }

    // ---- layout ----

    static readonly Color Night = Color.Parse("#0E1630");
    static readonly Color Frost = Color.Parse("#8FD3FF");

    /// <summary>
    /// Creates the widgets and stores those that Refresh writes to. Most labels start empty, so
    /// Refresh has to follow.
    /// </summary>
    void Build()
    {
        if (_built)
            return;
        _built = true;
        SceneObject root = Object;
        SceneObject bg = Fill(root, "Background");
        Image(bg, Sprite.Rectangle(1f, 1f, Color.Parse("#1B2A55")) with { GradientEnd = Night }, Color.White, raycast: true);

        TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 64f), new Vector2(100f, -50f),
            Color.Parse("#5C6B8A"), Color.Parse("#34405A"), Color.White, () => OnClickBackButtonClick(), 26f);
        Label(root, "Title", Text("boss_hunt"), 44f, Gold, new Vector2(500f, 64f), new Vector2(0f, 310f));

        // The boss card on the left.
        SceneObject card = Node(root, "BossCard", new Vector2(0.5f, 0.5f), new Vector2(560f, 330f), new Vector2(-300f, 90f));
        Image(card, Panel(Color.Parse("#22325E").WithAlpha(0.95f), 30f, Frost.WithAlpha(0.8f), 4f), Color.White);
        SceneObject portrait = Node(card, "Portrait", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(-180f, 40f));
        Image(portrait, Sprite.Ellipse(1f, 1f, Color.Parse("#BFEFFF")) with { GradientEnd = Color.Parse("#3C7FB8"), OutlineWidth = 5f, Outline = Gold }, Color.White);
        _stageIndicator = Label(portrait, "Stage", "1", 64f, Night, new Vector2(120f, 100f));
        // The shadow is a second label, 3 to the right of and 3 below the name, and Refresh writes
        // the same text to both.
        _bossNameShadow = Label(card, "BossNameShadow", "", 40f, Color.Black.WithAlpha(0.5f), new Vector2(340f, 60f), new Vector2(103f, 97f));
        _bossName = Label(card, "BossName", "", 40f, Color.White, new Vector2(340f, 60f), new Vector2(100f, 100f));
        _readyToFightText = Label(card, "ReadyToFight", "", 26f, Frost, new Vector2(340f, 40f), new Vector2(100f, 50f));
        SceneObject bar = Node(card, "HealthBar", new Vector2(0.5f, 0.5f), new Vector2(330f, 38f), new Vector2(100f, 2f));
        Image(bar, Panel(Night, 19f, Gold, 3f), Color.White);
        // The fill starts 5 from the left edge and is 320 wide in a bar of 330, which leaves 5 at
        // each end.
        SceneObject fill = Node(bar, "Fill", new Vector2(0f, 0.5f), new Vector2(320f, 28f), new Vector2(5f, 0f), new Vector2(0f, 0.5f));
        _bossHealth = Image(fill, Panel(Color.Parse("#E53935"), 14f, Color.Parse("#7F0000"), 1f), Color.White);
        _hpAmount = Label(bar, "HP", "", 22f, Color.White, new Vector2(320f, 34f));
        // The phase track: one dot per phase, the marker on the current one.
        SceneObject track = Node(card, "PhaseTrack", new Vector2(0.5f, 0.5f), new Vector2(480f, 40f), new Vector2(0f, -70f));
        _levelBadge = track.AddComponent<RaidBossLevelBadge>();
        // The dots get a container of their own, because the badge uses the child index as the
        // phase number. The marker is added to the track instead, so it is not counted as a phase.
        SceneObject dots = Fill(track, "Progression");
        _levelBadge._progressionBG = dots;
        // The number of dots is fixed when the lobby is built; without an event or its healths
        // there is one.
        int phases = Player is { } p && p.Events.TryGetCurrentBossHuntEvent(p, out LogicBossHuntEventInfo? hunt) ? Math.Max(1, hunt.StageHealths?.Count ?? 1) : 1;
        // Spreads the dots over 420: four phases give a step of 140 and x = -210, -70, 70 and 210.
        // A single phase is centred, and the test keeps phases - 1 from being a divisor of zero.
        float step = phases > 1 ? 420f / (phases - 1) : 0f;
        for (int i = 0; i < phases; i++)
        {
            SceneObject dot = Node(dots, "Phase" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(30f, 30f),
                new Vector2(phases > 1 ? -210f + step * i : 0f, 0f));
            Image(dot, Sprite.Ellipse(1f, 1f, Color.Parse("#46557A")) with { OutlineWidth = 3f, Outline = Frost }, Color.White);
            Label(dot, "N", (i + 1).ToString(CultureInfo.InvariantCulture), 18f, Color.White, new Vector2(30f, 30f));
        }
        SceneObject marker = Node(track, "Marker", new Vector2(0.5f, 0.5f), new Vector2(44f, 44f));
        Image(marker, Sprite.Ellipse(1f, 1f, Color.Parse("#FFFFFF00")) with { OutlineWidth = 5f, Outline = Gold }, Color.White);
        _levelBadge._stageIndicator = marker;
        // The phase reward under the track.
        _rewardSlot = Node(card, "RewardSlot", new Vector2(0.5f, 0.5f), new Vector2(300f, 44f), new Vector2(-40f, -128f));
        Image(_rewardSlot, Panel(Night.WithAlpha(0.8f), 20f, Gold.WithAlpha(0.7f), 2f), Color.White);
        Label(_rewardSlot, "Caption", Text("phase_reward"), 20f, Frost, new Vector2(170f, 40f), new Vector2(-60f, 0f));
        _rewardValue = Label(_rewardSlot, "Value", "", 24f, Gold, new Vector2(120f, 40f), new Vector2(90f, 0f));
        TextButton(card, "RewardInfo", "raid_reward_info", new Vector2(0.5f, 0.5f), new Vector2(150f, 44f), new Vector2(190f, -128f),
            Color.Parse("#7E57C2"), Color.Parse("#4527A0"), Color.White, OnClickRewardInfo, 20f);

        // Tickets, top right; the loot chest under them.
        _ticketIndicator = RaidTicketIndicator.Build(root, new Vector2(0.5f, 0.5f), new Vector2(360f, 250f));
        _lootPanel = RaidBossLootPanel.Build(root, new Vector2(0.5f, 0.5f), new Vector2(360f, 70f));

        // The four car slots and the play button.
        Label(root, "TeamCaption", Text("your_team"), 24f, Frost, new Vector2(400f, 36f), new Vector2(-170f, -110f));
        // The loop index becomes the slot's index in the team. Slots stand 180 apart, at x = -440,
        // -260, -80 and 100, which leaves 10 between boxes 170 wide.
        for (int i = 0; i < 4; i++)
            _carButtons.Add(RaidBossCarButton.Build(root, this, i, new Vector2(-440f + 180f * i, -195f)));
        _playButton = TextButton(root, "Play", "fight", new Vector2(0.5f, 0.5f), new Vector2(240f, 110f), new Vector2(440f, -195f),
            Color.Parse("#7CD957"), Color.Parse("#2E8B2E"), Color.White, OnClickPlay, 36f);
        // Moves the button's caption up by 18 to make room for the ticket cost placed below it. It
        // relies on the caption being the button's first child and is skipped if that is no text.
        if (_playButton.Transform.GetChild(0).Object.GetComponent<UIText>() is { } playLabel)
            playLabel.Object.GetComponent<RectLayout>()?.Place(new Vector2(0.5f, 0.5f), new Vector2(230f, 60f), new Vector2(0f, 18f), null);
        SceneObject cost = Node(_playButton, "Cost", new Vector2(0.5f, 0.5f), new Vector2(130f, 36f), new Vector2(0f, -28f));
        Image(cost, Panel(Night.WithAlpha(0.6f), 16f, Color.Parse("#FFB300"), 2f), Color.White);
        _startButtonText.Add(Label(cost, "CostText", "", 24f, Gold, new Vector2(120f, 34f)));
        // Has the place, size and handler of Play, so only one of the two should be visible at a
        // time; it starts hidden.
        _huntButton = TextButton(root, "Hunt", "hunt", new Vector2(0.5f, 0.5f), new Vector2(240f, 110f), new Vector2(440f, -195f),
            Color.Parse("#FFB74D"), Color.Parse("#E65100"), Color.White, OnClickPlay, 36f);
        _huntButton.SetActive(false);
        _huntingDownContainer = Node(root, "HuntingDown", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        _huntingDownContainer.SetActive(false);
        // The scrolling picker opens over everything else.
        _carSelector = CarSelector.Build(root);
    }
}
