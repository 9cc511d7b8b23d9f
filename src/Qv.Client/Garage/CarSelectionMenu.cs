using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Client.UI.Scrolling;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>Where the older car selection is entered from; each sets its mode and who the computer drives.</summary>
public enum CarSelectionEntry
{
    /// <summary>The king-of-the-hill button of the mode select: player 2 is the computer.</summary>
    KingOfTheHill,
    /// <summary>The two-player button: both human.</summary>
    Multiplayer,
    /// <summary>The two-player football button: both human.</summary>
    Soccer2P,
}

/// <summary>
/// The older pre-match screen: the player picks a car, a helmet and an arena on three carousels and
/// starts a king-of-the-hill, two-player or football match. The picks are kept for the whole run and
/// restored each time the screen opens.
/// </summary>
public sealed class CarSelectionMenu : AsyncMenuBase
{
    public const string GameSceneName = "Game";
    public const string COIN_SHOWER_PLACEMENT = "2PCoinShower";
    public const int PitchArenaId = 96;

    static readonly StateSlot<int> s_player1CarId = new();
    static readonly StateSlot<int> s_arenaId = new();
    static readonly StateSlot<int> s_player1HelmetId = new();

    /// <summary>The shared picks (content ids, 0 for random), kept for the app's run.</summary>
    public static int Player1CarId { get => s_player1CarId.Value; set => s_player1CarId.Value = value; }
    public static int ArenaId { get => s_arenaId.Value; set => s_arenaId.Value = value; }
    public static int Player1HelmetId { get => s_player1HelmetId.Value; set => s_player1HelmetId.Value = value; }

    public CarScrollView? carScroll;
    public CarSelectionButton? _blueCarSelection;
    public CarSelectionButton? _1PHelmetSelection;
    public CarSelectionButton? _arenaSelection;
    public HelmetScrollView? helmetScroll;
    public ArenaScrollView? arenaScroll;
    public UIText? caption;
    public SceneObject? playButton;
    public SceneObject? playButtonEvent;
    public SceneObject? lockedNote;
    /// <summary>The event matches this screen offers, from the shipped list.</summary>
    public EventMissionTemplate[] eventTemplates = [];
    /// <summary>The event match the event play button starts; the screen's own pick among <see cref="eventTemplates"/>.</summary>
    public EventMissionTemplate? currentTemplate;
    bool _restoring;

    /// <summary>Where a calendar event match's tickets are recorded as spent.</summary>
    public const string EventTicketSource = "play_calendar_event";

    /// <summary>Fills the settings for <paramref name="entry"/> and opens this screen.</summary>
    public static void Enter(CarSelectionEntry entry)
    {
        Prepare(entry);
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.LegacyCarSelection, null);
    }

    /// <summary>The mode and computer drivers of <paramref name="entry"/>, written to the game manager and the match settings.</summary>
    public static void Prepare(CarSelectionEntry entry)
    {
        (GameMode mode, string name, bool p2Ai) = entry switch
        {
            CarSelectionEntry.KingOfTheHill => (GameMode.Koth, "KOTH", true),
            // Two people at one keyboard play the two-player classic match: its reward, its count.
            CarSelectionEntry.Multiplayer => (GameMode.Multiplayer, "classic-2p", false),
            _ => (GameMode.EventSoccer, "football-2p", false),
        };
        if (MatchSettings.Instance is { } settings)
        {
            settings.p1AIOn = false;
            settings.p2AIOn = p2Ai;
            settings.coopOn = false;
            settings.randomObjectsEnabled = true;
            settings.gameModeName = name;
        }
        if (GameManager.Instance is { } game)
        {
            game.selectedGameMode = mode;
            game.selectedGameModeName = name;
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        Build();
        if (MatchSettings.Instance is { } settings)
        {
            settings.SetP1Cars([0]);
            settings.SetP2Cars([0]);
        }
    }

    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        MatchSettings? settings = MatchSettings.Instance;
        if (settings != null)
        {
            settings.gameMode = GameManager.Instance?.selectedGameMode ?? GameMode.Koth;
            settings.SetP2Cars([0]);
            settings.p2Helmet = 0;
            settings.level = 0;
        }
        SetText(caption, ModeCaption(settings?.gameMode ?? GameMode.Koth));
        ShowPlayButtons(settings?.gameMode ?? GameMode.Koth);
        arenaScroll?.RefreshForMode();
        // The carousels open on random; the picks of earlier visits are scrolled back to.
        _restoring = true;
        carScroll?.GoToCar(Player1CarId);
        helmetScroll?.GoToHelmet(Player1HelmetId);
        arenaScroll?.GoTo(ArenaId);
        _restoring = false;
        _blueCarSelection?.SetContent(Player1CarId);
        _1PHelmetSelection?.SetContent(Player1HelmetId);
        _arenaSelection?.SetContent(ArenaId);
        if (_1PHelmetSelection != null)
            _1PHelmetSelection.gameMode = _blueCarSelection!.gameMode = _arenaSelection!.gameMode = settings?.GetGameMode() ?? LogicGameMode.KOTH;
    }

    static string ModeCaption(GameMode mode) => mode switch
    {
        GameMode.Koth => Text("mode_koth"),
        GameMode.EventSoccer or GameMode.Football => Text("mode_soccer_2p"),
        _ => Text("mode_classic_2p"),
    };

    // The back key and the back button: the menu under this one, or the mode select this mode is chosen on.
    public override bool OnClickBackButtonClick()
    {
        if (AsyncMenuHandler.Instance is not { } menus)
            return false;
        if (menus.TryGetPreviousMenuType(out _))
            menus.CloseMenu(null, 1);
        else
        {
            // Its modes are chosen on the mode select only, so that is where back leads.
            if (GameManager.Instance is { } game)
                game.ModeChosenFrom = LogicMenuType.ModeSelection;
            menus.LeaveMode();
        }
        return true;
    }

    /// <summary>The back button, as the back key.</summary>
    public void OnClickBack() => OnClickBackButtonClick();

    // ---- picks ----

    void OnCarPicked(SceneObject? item, ScrollViewBehavior _) => Remember(item, id => Player1CarId = id, _blueCarSelection);

    void OnHelmetPicked(SceneObject? item, ScrollViewBehavior _) => Remember(item, id => Player1HelmetId = id, _1PHelmetSelection);

    void OnArenaPicked(SceneObject? item, ScrollViewBehavior _) => Remember(item, id => ArenaId = id, _arenaSelection);

    void Remember(SceneObject? item, Action<int> store, CarSelectionButton? button)
    {
        if (item?.GetComponent<CarSelectionScrollViewItem>() is { } entry && !_restoring)
        {
            int id = entry.isLocked ? 0 : entry.objectId;
            store(id);
            button?.SetContent(id);
        }
        lockedNote?.SetActive(!CanPlay);
    }

    // A pick made in the picker: the carousel comes to rest on it (or on random).
    void OnButtonPicked(ScrollViewBehavior? scroll, int id)
    {
        if (scroll is not { } view)
            return;
        if (id == 0)
            view.GoToItem(0);
        else if (view is CarScrollView cars)
            cars.GoToCar(id);
        else if (view is HelmetScrollView helmets)
            helmets.GoToHelmet(id);
        else if (view is ArenaScrollView arenas)
            arenas.GoTo(id);
    }

    /// <summary>Whether the picks at rest may be played: random or owned, for the car and the arena.</summary>
    public bool CanPlay => (carScroll?.UnlockedItemSelected ?? true) && (arenaScroll?.UnlockedItemSelected ?? true);

    public void OnClickPlay()
    {
        MatchSettings? settings = MatchSettings.Instance;
        if (settings == null)
            return;
        settings.SetDefaultStatSettings(GameMode.Koth);
        settings.level = ArenaId;
        settings.SetP1Cars([Player1CarId]);
        settings.p1Helmet = Player1HelmetId;
        settings.SetP2Cars([0]);
        settings.p2Helmet = 0;
        if (ShouldOfferGoldRush(settings))
        {
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GoldRush, true, dialog =>
            {
                if (dialog is CoinRushDialog rush)
                {
                    rush.positiveAction = AcceptGoldRush;
                    rush.negativeAction = () => StartGame();
                }
            });
            AnalyticsController.GenericAnalyticsEventV2("offer_shown", GoldRushOffer);
            return;
        }
        StartGame();
    }

    static readonly KeyValuePair<string, string>[] GoldRushOffer = [new("placement", "car_selection_menu"), new("offer", "gold_rush")];

    Action? _onCoinShower;

    // A gold rush won by an advert while this screen is open starts its match at once.
    protected override void OnEnable()
    {
        _onCoinShower ??= () => StartGame();
        AdsHelper.CoinShowerGranted -= _onCoinShower;
        AdsHelper.CoinShowerGranted += _onCoinShower;
    }

    protected override void OnDisable()
    {
        if (_onCoinShower != null)
            AdsHelper.CoinShowerGranted -= _onCoinShower;
    }

    /// <summary>
    /// Two-player classic only: while its reward can be collected, its reward is the gold rush and the
    /// advert is ready, the match is first offered with a coin shower.
    /// </summary>
    public static bool ShouldOfferGoldRush(MatchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.GetGameMode() != LogicGameMode.Classic2P || !PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P)
            || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || !player.GameConfig.GameModePlayRewardInfos.TryGetValue(LogicGameMode.Classic2P, out LogicGameModePlayRewardInfo? row)
            || row.RewardType != LogicGameModePlayRewardType.GoldRush)
            return false;
        return AdsHelper.Instance?.IsAdReady(COIN_SHOWER_PLACEMENT, false) ?? false;
    }

    // The advert service turns the coin shower on and starts the match once the advert pays.
    static void AcceptGoldRush()
    {
        AdsHelper.Require().ShowRewardedAd(AdRewardType.CoinShower, "2P", 0, COIN_SHOWER_PLACEMENT, 0);
        AnalyticsController.GenericAnalyticsEventV2("offer_accepted", GoldRushOffer);
    }

    /// <summary>Starts the match in the chosen mode; refused while a locked car or arena is at rest.</summary>
    public bool StartGame()
    {
        MatchSettings? settings = MatchSettings.Instance;
        GameManager? game = GameManager.Instance;
        if (settings == null || !CanPlay)
            return false;
        PlayerModel? player = UserStateManager.TryGetPlayer(out PlayerModel? p) ? p : null;
        if (player != null && settings.P1Car != 0 && !player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(settings.P1Car)))
            return false;
        if (player != null && settings.level != 0 && !player.Inventory.IsArenaUnlocked(LogicArenaId.FromContentNumber(settings.level)))
            return false;
        GameMode selected = game?.selectedGameMode ?? GameMode.Koth;
        // The two-player football button plays the football match on a pitch.
        settings.gameMode = selected == GameMode.EventSoccer ? GameMode.Football : selected;
        if (settings.gameMode == GameMode.Football && (settings.level == 0 || ResourceManagerMono.Instance?.GetArenaContentInfo(settings.level) is not { Theme: LevelTheme.Football }))
            settings.level = PitchArenaId;
        settings.useMultipleCars = false;
        settings.SetDefaultStatSettings(settings.gameMode);
        MissionManager.Instance?.SetNoMission();
        string analyticsName = !settings.p2AIOn ? "2P Classic" : selected == GameMode.Koth ? "1P KOTH" : selected == GameMode.Classic ? "1P Classic" : "";
        string remembered = !settings.p2AIOn ? "classic-2p" : selected == GameMode.Koth ? "KOTH" : selected == GameMode.Classic ? "classic-1p" : "";
        if (remembered.Length > 0)
            game?.SaveLastMainMenuAndMode(LogicMenuType.LegacyCarSelection, remembered);
        AnalyticsController.GenericAnalyticsEventV2("GameStarted",
        [
            new("game_id", game?.GenerateMatchID() ?? ""),
            new("game_mode", analyticsName),
            new("game_start_cause", "Menu"),
            new("last_game_mode", (game?.lastGameMode ?? App.MatchType.NA).ToString()),
            new("vehicle_selection", settings.P1Car == 0 ? "random" : settings.P1Car.ToString(CultureInfo.InvariantCulture)),
            new("arena_selection", settings.level == 0 ? "random" : settings.level.ToString(CultureInfo.InvariantCulture)),
            new("helmet_selection", settings.p1Helmet == 0 ? "random" : settings.p1Helmet.ToString(CultureInfo.InvariantCulture)),
        ]);
        settings.demoMode = false;
        if (!World.SceneRegistry.Contains(GameSceneName))
        {
            Log.Error("#CarSelectionMenu - No scene " + GameSceneName);
            return false;
        }
        World.LoadScene(GameSceneName);
        if (game != null)
            game.activeScene = GameManager.Scenes.Main;
        if (AudioManager.Instance is { } audio)
            audio.ChangeMusic(audio.basicMusicFile);
        return true;
    }

    // ---- calendar event match ----

    // One-player entries play only the ordinary match; the two-player entries also offer the event
    // match this screen holds for their mode.
    void ShowPlayButtons(GameMode mode)
    {
        if (mode is GameMode.Classic or GameMode.Koth)
        {
            playButton?.SetActive(true);
            playButtonEvent?.SetActive(false);
            ClearEventItems();
            return;
        }
        bool offered = currentTemplate != null && currentTemplate.requiredGameMode == mode;
        playButtonEvent?.SetActive(offered);
        if (!offered)
        {
            ClearEventItems();
            return;
        }
        foreach (SceneObject item in currentTemplate!.elementsEnabled)
            item?.SetActive(true);
        foreach (SceneObject item in currentTemplate.elementsDisabled)
            item?.SetActive(false);
    }

    /// <summary>Takes the event templates' objects back to the ordinary screen.</summary>
    public void ClearEventItems()
    {
        foreach (EventMissionTemplate template in eventTemplates)
        {
            foreach (SceneObject item in template.elementsDisabled)
                item?.SetActive(true);
            foreach (SceneObject item in template.elementsEnabled)
                item?.SetActive(false);
        }
    }

    /// <summary>What a calendar event match costs, in basic tickets.</summary>
    public static int EventMatchPrice => RemoteSettingsManager.Instance?.EventCalendarMultiplayerMatchPrize ?? 1;

    /// <summary>
    /// The event play button: with too few basic tickets the ticket offer opens and nothing is taken;
    /// otherwise the price is taken (dry run first) and the event match starts.
    /// </summary>
    public void OnClickPlayEvent()
    {
        if (currentTemplate?.missionTemplate == null || UserStateManager.Instance is not { PlayerModel: { } player } users)
            return;
        int price = EventMatchPrice;
        if (player.Inventory.NumBasicTickets < price)
        {
            ShowBuyTicketsPopup();
            return;
        }
        var take = new LogicTakeBasicTicketsDebugAction(price, EventTicketSource);
        if (!users.DryExecuteAction(take, logFailed: true))
            return;
        users.ExecuteAction(take);
        StartEventGame();
    }

    /// <summary>Offers the basic-ticket pack over this screen.</summary>
    public static void ShowBuyTicketsPopup() => AsyncMenuHandler.Require().ShowEventCurrencyPopup();

    /// <summary>
    /// Starts the event match: a two-player classic match playing the template's mission with the
    /// players' picked cars (and helmets, when the template keeps them).
    /// </summary>
    public bool StartEventGame()
    {
        MatchSettings? settings = MatchSettings.Instance;
        GameManager? game = GameManager.Instance;
        if (settings == null || currentTemplate?.missionTemplate is not { } template)
            return false;
        settings.gameMode = GameMode.Classic;
        settings.useMultipleCars = false;
        var mission = new RuntimeMission(template);
        MissionManager missions = MissionManager.Require();
        missions.SetUp(mission);
        missions.Reset();
        mission.CarPoolP1 = [Player1CarId];
        mission.CarPoolP2 = [settings.P2Car];
        if (currentTemplate.allowChoosingHelmets)
        {
            mission.HelmetPoolP1 = [Player1HelmetId];
            mission.HelmetPoolP2 = [settings.p2Helmet];
        }
        settings.p1AIOn = false;
        settings.p2AIOn = false;
        settings.demoMode = false;
        settings.randomizeCarForEachRound = false;
        settings.hideRetryButton = false;
        settings.gameModeRewardsEnabled = true;
        settings.coopOn = false;
        settings.randomObjectsEnabled = true;
        AnalyticsController.GenericAnalyticsEventV2("GameStarted",
        [
            new("game_id", game?.GenerateMatchID() ?? ""),
            new("game_mode", "2P Classic"),
            new("game_start_cause", "Menu"),
            new("last_game_mode", (game?.lastGameMode ?? App.MatchType.NA).ToString()),
            new("vehicle_selection", Player1CarId == 0 ? "random" : Player1CarId.ToString(CultureInfo.InvariantCulture)),
            new("arena_selection", "random"),
            new("helmet_selection", Player1HelmetId == 0 ? "random" : Player1HelmetId.ToString(CultureInfo.InvariantCulture)),
        ]);
        if (!World.SceneRegistry.Contains(GameSceneName))
        {
            Log.Error("#CarSelectionMenu - No scene " + GameSceneName);
            return false;
        }
        if (AudioManager.Instance is { } audio)
            audio.ChangeMusic(audio.basicMusicFile);
        World.LoadScene(GameSceneName);
        if (game != null)
            game.activeScene = GameManager.Scenes.Main;
        return true;
    }

    // ---- layout ----

    void Build()
    {
        if (carScroll != null)
            return;
        SceneObject root = Object;
        if (root.GetComponent<UIImage>() is null)
            Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#10233F")) with { GradientEnd = Color.Parse("#2A4D7A") }, Color.White, raycast: true);
        BuildDriftingPattern(root);
        root.AddComponent<CarSelectionOptionsPopup>();
        // As wide as the lobbies' titles, so the corner offer beside it stays clear.
        // The title, the caption and the event note stand in the band above the strips, one under the other.
        SceneObject title = Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(480f, 64f), new Vector2(0f, -8f), new Vector2(0.5f, 1f));
        Image(title, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        Label(title, "Label", Text("car_selection_title"), 38f, Gold, new Vector2(460f, 60f));
        caption = Label(root, "Caption", "", 26f, Color.Parse("#BBDEFB"), new Vector2(600f, 30f), new Vector2(0f, 272f));

        // The strips stand as high as the caption lets them: the bottom bar's trophy reward bubble rises
        // above the bar, and the arena cards' names once stood under it.
        carScroll = Row<CarScrollView>(root, "Cars", "car_selection_car", 159f);
        helmetScroll = Row<HelmetScrollView>(root, "Helmets", "car_selection_helmet", 5f);
        arenaScroll = Row<ArenaScrollView>(root, "Arenas", "car_selection_arena", -149f);
        _blueCarSelection = CarSelectionButton.Build(carScroll.Object.Transform.Parent!.Parent!.Object, ItemType.Car, id => OnButtonPicked(carScroll, id));
        _1PHelmetSelection = CarSelectionButton.Build(helmetScroll.Object.Transform.Parent!.Parent!.Object, ItemType.Helmet, id => OnButtonPicked(helmetScroll, id));
        _arenaSelection = CarSelectionButton.Build(arenaScroll.Object.Transform.Parent!.Parent!.Object, ItemType.Level, id => OnButtonPicked(arenaScroll, id));
        carScroll.OnItemSelected += OnCarPicked;
        helmetScroll.OnItemSelected += OnHelmetPicked;
        arenaScroll.OnItemSelected += OnArenaPicked;

        // Low in the column, under the sidebar's event button that every menu shows at the right.
        playButton = TextButton(root, "Play", "car_selection_play", new Vector2(1f, 0.5f), new Vector2(150f, 80f), new Vector2(-90f, -225f),
            Color.Parse("#9CCC65"), Color.Parse("#33691E"), Ink, OnClickPlay, 36f);
        // The mode's play reward, in the column above the play button: between the strips and the crew
        // chat's tab on the screen's right edge, which stands as high.
        WideRewardDisplay.Build(root, new Vector2(1f, 0.5f), new Vector2(130f, 290f), new Vector2(-108f, 60f));
        BuildEventMatch(root);
        lockedNote = Label(root, "LockedNote", Text("locked"), 24f, Color.Parse("#FF8A80"), new Vector2(200f, 30f), new Vector2(550f, -120f)).Object;
        lockedNote.SetActive(false);
        TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 64f), new Vector2(100f, -50f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, OnClickBack, 28f);
    }

    /// <summary>How fast the backdrop's squares drift, in repeats of the pattern a second.</summary>
    public static readonly Vector2 PatternDrift = new(0.06f, 0.035f);

    /// <summary>How many times the backdrop's pattern repeats across and down the screen.</summary>
    public static readonly Vector2 PatternRepeats = new(10f, 5.625f);

    // One small picture for every opening: the pattern repeats by its own wrapping.
    static readonly Lazy<Sprite> s_pattern = new(() => Sprite.FromTexture(
        GeneratedTextures.Checker(64, 64, 32, Color.Clear, Color.White.WithAlpha(0.05f))));

    // Faint squares drifting slowly over the backdrop, behind the strips.
    static void BuildDriftingPattern(SceneObject root)
    {
        SceneObject pattern = Fill(root, "Pattern");
        UIImage image = Image(pattern, s_pattern.Value, Color.White);
        image.UvRect = new Rect(0f, 0f, PatternRepeats.X, PatternRepeats.Y);
        RawImageScroll scroll = pattern.AddComponent<RawImageScroll>();
        scroll._image = image;
        scroll._speed = PatternDrift;
    }

    // The event play button under the play button, and a note of its rules and price over the carousels.
    void BuildEventMatch(SceneObject root)
    {
        eventTemplates = EventMissionTemplate.Load(World.GetSystem<Qv.Engine.Assets.AssetStore>());
        currentTemplate = eventTemplates.FirstOrDefault();
        playButtonEvent = TextButton(root, "PlayEvent", "car_selection_play_event", new Vector2(1f, 0.5f), new Vector2(150f, 76f), new Vector2(-90f, -102f),
            Color.Parse("#FFD54F"), Color.Parse("#E65100"), Ink, OnClickPlayEvent, 26f);
        playButtonEvent.SetActive(false);
        if (currentTemplate?.missionTemplate is not { } template)
            return;
        string rules = Text(template.missionName ?? "") + ": " + (LocalizationManager.Instance?.GetFormattedString(template.missionDescrption ?? "", template.missionDescriptionReplaceStrings ?? [], true) ?? template.missionDescrption);
        string price = LocalizationManager.Instance?.GetFormattedString("car_selection_event_price", [EventMatchPrice.ToString(CultureInfo.InvariantCulture)], false)
            ?? EventMatchPrice.ToString(CultureInfo.InvariantCulture);
        SceneObject note = Label(root, "EventNote", rules + "  " + price, 20f, Gold, new Vector2(700f, 24f), new Vector2(-40f, 248f)).Object;
        note.SetActive(false);
        currentTemplate.elementsEnabled = [note];
    }

    // As tall as the picked card, the largest of a carousel.
    const float RowHeight = 150f;

    // One titled strip with its carousel, arrows on either side.
    T Row<T>(SceneObject root, string name, string titleKey, float y) where T : ScrollViewBehavior, new()
    {
        SceneObject strip = Node(root, name, new Vector2(0.5f, 0.5f), new Vector2(1000f, RowHeight), new Vector2(-40f, y));
        Image(strip, Panel(Ink.WithAlpha(0.5f), 22f, Color.Parse("#90CAF9").WithAlpha(0.5f), 2f), Color.White);
        Label(strip, "Title", Text(titleKey), 26f, Color.Parse("#BBDEFB"), new Vector2(140f, 40f), new Vector2(-420f, 48f));
        SceneObject area = Node(strip, "Carousel", new Vector2(0.5f, 0.5f), new Vector2(720f, RowHeight), new Vector2(60f, 0f));
        area.AddComponent<RectMask>();
        SceneObject list = Node(area, "List", new Vector2(0.5f, 0.5f), new Vector2(720f, RowHeight));
        // Built inactive so the carousel's fields are set before it first lists its items.
        list.SetActive(false);
        T scroll = list.AddComponent<T>();
        scroll.distanceBetweenItems = 150f;
        scroll.distanceItemVisible = 420f;
        scroll.scalingMinDistance = 40f;
        scroll.scalingMaxDistance = 300f;
        scroll.minObjectScale = 0.7f;
        scroll.repeating = false;
        if (scroll is ContentScrollView<CarContentInfoScriptable> cars)
            cars.emptyText = EmptyNote(strip);
        else if (scroll is ContentScrollView<HelmetContentInfoScriptable> helmets)
            helmets.emptyText = EmptyNote(strip);
        else if (scroll is ContentScrollView<ArenaContentInfoScriptable> arenas)
            arenas.emptyText = EmptyNote(strip);
        list.SetActive(true);
        TextButton(strip, "Left", "", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(-310f, 0f),
            Color.Parse("#64B5F6"), Color.Parse("#1565C0"), Color.White, scroll.OnLeftClick, 30f).GetComponentInChildren<UIText>()!.Text = "<";
        TextButton(strip, "Right", "", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(460f, 0f),
            Color.Parse("#64B5F6"), Color.Parse("#1565C0"), Color.White, scroll.OnRightClick, 30f).GetComponentInChildren<UIText>()!.Text = ">";
        return scroll;
    }

    static UIText EmptyNote(SceneObject strip)
    {
        UIText note = Label(strip, "Empty", Text("carousel_empty"), 24f, Color.Parse("#B0BEC5"), new Vector2(300f, 40f), new Vector2(260f, 0f));
        note.Object.SetActive(false);
        return note;
    }
}

/// <summary>An empty panel kept on the car selection screen.</summary>
public sealed class CarSelectionOptionsPopup : Component
{
}

/// <summary>
/// The local group's column of the older two-player entries, each opening the car selection with both
/// players human: football and the two-player match.
/// </summary>
public static class TwoPlayerEntries
{
    public static void Build(RectLayout group)
    {
        ArgumentNullException.ThrowIfNull(group);
        SceneObject column = Node(group.Object, "TwoPlayer", new Vector2(0.5f, 0.5f), new Vector2(147f, 170f), Vector2.Zero);
        LayoutGroup layout = column.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Vertical;
        layout.Spacing = 10f;
        Soccer2PButton.Build(column);
        MultiplayerButton.Build(column);
    }

    /// <summary>Two-player play is open where the configuration's two-player row is default or reached.</summary>
    public static bool IsOpen()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return false;
        return player.GameConfig.GameModeInfos.TryGetValue(LogicGameMode.Classic2P, out LogicGameModeInfo? row)
            && (row.IsDefaultGameMode || player.GameModes.AvailableGameModesContains(LogicGameMode.Classic2P));
    }
}

/// <summary>The two-player football button: both players human, then the car selection. Shown where two-player play is open.</summary>
public sealed class Soccer2PButton : Component
{
    /// <summary>Builds the button into the two-player column.</summary>
    public static Soccer2PButton Build(SceneObject column)
    {
        Soccer2PButton? button = null;
        SceneObject o = TextButton(column, "Soccer2P", "mode_soccer_2p", new Vector2(0.5f, 0.5f), new Vector2(147f, 80f), Vector2.Zero,
            Color.Parse("#81C784"), Color.Parse("#1B5E20"), Color.White, () => button?.OnClickButton(), 26f);
        button = o.AddComponent<Soccer2PButton>();
        return button;
    }

    protected override void Start() => Object.SetActive(IsOpen());

    /// <summary>Two-player football goes with two-player play.</summary>
    public static bool IsOpen() => TwoPlayerEntries.IsOpen();

    public void OnClickButton() => CarSelectionMenu.Enter(CarSelectionEntry.Soccer2P);
}

/// <summary>The multiplayer button: two people at one keyboard pick their match in the car selection. Shown where two-player play is open.</summary>
public sealed class MultiplayerButton : Component
{
    public static MultiplayerButton Build(SceneObject column)
    {
        MultiplayerButton? button = null;
        SceneObject o = TextButton(column, "Multiplayer", "mode_multiplayer", new Vector2(0.5f, 0.5f), new Vector2(147f, 80f), Vector2.Zero,
            Color.Parse("#4FC3F7"), Color.Parse("#01579B"), Color.White, () => button?.OnClickButton(), 26f);
        button = o.AddComponent<MultiplayerButton>();
        return button;
    }

    protected override void Start() => Object.SetActive(TwoPlayerEntries.IsOpen());

    public void OnClickButton() => CarSelectionMenu.Enter(CarSelectionEntry.Multiplayer);
}
