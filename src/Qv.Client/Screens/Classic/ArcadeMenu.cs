using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Modes.Classic;

namespace Qv.Client.Screens.Classic;

/// <summary>
/// The arcade lobby: a blue card for player 1 and a red one for player 2, each with a car, a helmet and
/// a person/computer switch, one arena for both, a power-up switch and the play button. Play fills the
/// match settings and loads the match scene "Game"; the match comes back here.
/// </summary>
public sealed class ArcadeMenu : AsyncMenuBase
{
    public const string OfflineTutorialKey = "HasSeenOffline2PTutorial";
    public const string Info2PGuideItem = "Info2P";
    public const string GoldRushPlacement = "2PCoinShower";
    public const string GameSceneName = "Game";

    static readonly StateSlot<LogicCarId?> s_player1CarId = new();
    /// <summary>The lobby's choices, kept for the whole run of the app; none means random.</summary>
    public static LogicCarId? Player1CarId
    {
        get => s_player1CarId.Value;
        set => s_player1CarId.Value = value;
    }

    static readonly StateSlot<LogicCarId?> s_player2CarId = new();
    public static LogicCarId? Player2CarId
    {
        get => s_player2CarId.Value;
        set => s_player2CarId.Value = value;
    }

    static readonly StateSlot<LogicHelmetId?> s_player1HelmetId = new();
    public static LogicHelmetId? Player1HelmetId
    {
        get => s_player1HelmetId.Value;
        set => s_player1HelmetId.Value = value;
    }

    static readonly StateSlot<LogicHelmetId?> s_player2HelmetId = new();
    public static LogicHelmetId? Player2HelmetId
    {
        get => s_player2HelmetId.Value;
        set => s_player2HelmetId.Value = value;
    }

    static readonly StateSlot<LogicArenaId?> s_arenaId = new();
    public static LogicArenaId? ArenaId
    {
        get => s_arenaId.Value;
        set => s_arenaId.Value = value;
    }

    public static int Player1Car => LegacyId.GetFor(Player1CarId);

    public static int Player2Car => LegacyId.GetFor(Player2CarId);

    public static int Player1Helmet => LegacyId.GetFor(Player1HelmetId);

    public static int Player2Helmet => LegacyId.GetFor(Player2HelmetId);

    public static int Arena => LegacyId.GetFor(ArenaId);

    public AIButton? _bluePlayerAIButton;
    public AIButton? _redPlayerAIButton;
    public TogglePowerUpsButton? _powerUpsButton;
    public ToggleRandomObjectsButton? _randomObjectsButton;
    public GradientColorEffect? _blueLightGradient;
    public GradientColorEffect? _redLightGradient;

    readonly Dictionary<string, UIText> _pickerLabels = new(StringComparer.Ordinal);
    readonly SceneObject?[] _previews = new SceneObject?[3];
    public SelectItemButton? _blueCarSlot;
    public SelectItemButton? _redCarSlot;
    public SelectItemSimpleButton? _blueHelmetSlot;
    public SelectItemSimpleButton? _redHelmetSlot;
    public SelectItemSimpleButton? _arenaSlot;
    readonly List<SceneObject> _podiums = new();
    bool _built;
    PlayerModel? _shownFor;

    // The middle column's top edge and height, from the screen's centre (y up).
    const float MiddleTop = 195f;
    const float MiddleHeight = 414f;
    static readonly Color Blue = ClassicModeUI.P1Color;
    static readonly Color Red = ClassicModeUI.P2Color;

    /// <summary>
    /// World places of the two preview podiums' tops, at the foot of the cards' windows (the menu
    /// camera shows 2 pixels a unit on the 1280 x 720 layout).
    /// </summary>
    public static readonly Vector2 BluePodium = new(-200f, 34f);
    public static readonly Vector2 RedPodium = new(200f, 34f);

    // The lobby also runs without a session (a showcase, 2P on one device in a test world).
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    SettingsStore? Store => World.GetSystem<SettingsStore>();

    bool Offline => OnlineManager.Instance?.InOfflineMode ?? true;

    // ---- opening ----

    public override void Initialize()
    {
        base.Initialize();
        Build();
        if (Offline)
        {
            if (Store is { } store && store.GetInt(OfflineTutorialKey, 0) == 0)
            {
                ShowPartyModeInfo();
                store.SetInt(OfflineTutorialKey, 1);
                store.Save();
            }
        }
        else if (Player is { } player && !player.Tutorial.HasSeenGuideItem(Info2PGuideItem))
        {
            ShowPartyModeInfo();
            UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(Info2PGuideItem));
        }
        GameManager.Require().TryShowRateUs(null);
    }

    // The picks are kept on the device too, like the person/computer switches, so a restart keeps them.
    public const string Player1CarKey = "ArcadePlayer1Car";
    public const string Player2CarKey = "ArcadePlayer2Car";
    public const string Player1HelmetKey = "ArcadePlayer1Helmet";
    public const string Player2HelmetKey = "ArcadePlayer2Helmet";
    public const string ArenaKey = "ArcadeArena";

    void SavePicks()
    {
        if (Store is not { } store)
            return;
        store.SetString(Player1CarKey, Player1CarId?.Value ?? "");
        store.SetString(Player2CarKey, Player2CarId?.Value ?? "");
        store.SetString(Player1HelmetKey, Player1HelmetId?.Value ?? "");
        store.SetString(Player2HelmetKey, Player2HelmetId?.Value ?? "");
        store.SetString(ArenaKey, ArenaId?.Value ?? "");
        store.Save();
    }

    // A stored pick the player no longer owns (another account, an offline guest) falls back to random.
    void RestorePicks()
    {
        if (Store is not { } store)
            return;
        PlayerModel? player = Player;
        if (store.HasKey(Player1CarKey))
            Player1CarId = Owned(Parse(store.GetString(Player1CarKey), LogicCarId.FromString), id => player!.Inventory.IsCarUnlocked(id), player);
        if (store.HasKey(Player2CarKey))
            Player2CarId = Owned(Parse(store.GetString(Player2CarKey), LogicCarId.FromString), id => player!.Inventory.IsCarUnlocked(id), player);
        if (store.HasKey(Player1HelmetKey))
            Player1HelmetId = Owned(Parse(store.GetString(Player1HelmetKey), LogicHelmetId.FromString), id => player!.Inventory.IsHelmetUnlocked(id), player);
        if (store.HasKey(Player2HelmetKey))
            Player2HelmetId = Owned(Parse(store.GetString(Player2HelmetKey), LogicHelmetId.FromString), id => player!.Inventory.IsHelmetUnlocked(id), player);
        if (store.HasKey(ArenaKey))
            ArenaId = Owned(Parse(store.GetString(ArenaKey), LogicArenaId.FromString), id => player!.Inventory.IsArenaUnlocked(id), player);
    }

    // The settings file is outside input: an empty or malformed id is no pick.
    static T? Parse<T>(string text, Func<string, T?> parse) where T : class
    {
        if (text.Length == 0)
            return null;
        try
        {
            return parse(text);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    static T? Owned<T>(T? id, Func<T, bool> unlocked, PlayerModel? player) where T : class =>
        id != null && (player == null || unlocked(id)) ? id : null;

    /// <summary>
    /// The mode a match started here counts as: two-player classic while a person drives red, else
    /// classic against the computer. The red card's switch decides it, whatever mode another screen
    /// left in the match settings.
    /// </summary>
    public LogicGameMode LobbyMode => (Store?.GetInt(AIButton.Player2Key, 0) ?? 0) == 1 ? LogicGameMode.Classic1P : LogicGameMode.Classic2P;

    ModeSelectionButton? _modeButton;

    protected override void Start()
    {
        RestorePicks();
        RefreshPickers();
        if (_modeButton != null && _modeButton._gameMode != LobbyMode)
        {
            _modeButton._gameMode = LobbyMode;
            _modeButton.Refresh();
        }
        // A card is lit while a person drives its side.
        _blueLightGradient?.SetGradientProgress((Store?.GetInt(AIButton.Player1Key, 0) ?? 0) < 1 ? 1f : 0f);
        _redLightGradient?.SetGradientProgress((Store?.GetInt(AIButton.Player2Key, 0) ?? 0) < 1 ? 1f : 0f);
    }

    // The player model arrives with the session, a few frames after the lobby opens.
    protected override void Update()
    {
        PlayerModel? player = Player;
        if (ReferenceEquals(player, _shownFor))
            return;
        _shownFor = player;
        RestorePicks();
        RefreshPickers();
    }

    // A gold rush won by an advert while this lobby is open starts its match at once.
    protected override void OnEnable() => AdsHelper.CoinShowerGranted += StartGame;

    protected override void OnDisable() => AdsHelper.CoinShowerGranted -= StartGame;

    protected override void OnDestroy()
    {
        foreach (SceneObject? preview in _previews)
            preview?.Destroy();
        foreach (SceneObject podium in _podiums)
            podium.Destroy();
    }

    /// <summary>The leaderboards open from here until the battle arena lobby carries their button.</summary>
    public void OpenLeaderboards() => AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Leaderboards, null);

    public void ShowPartyModeInfo() => QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.Info2P, true, null);

    // The choice takes effect at once (a tap on play right after starts the chosen mode); the card turns over to show it.
    public void FlipBluePlayerCard()
    {
        _bluePlayerAIButton?.OnAIButtonOnClick();
        Start();
        _bluePlayerIcon?.ToggleIcon();
        _blueCardFlip?.Play();
    }

    public void FlipRedPlayerCard()
    {
        _redPlayerAIButton?.OnAIButtonOnClick();
        Start();
        _redPlayerIcon?.ToggleIcon();
        _redCardFlip?.Play();
    }

    /// <summary>The turn of each player's card when its switch changes between person and computer.</summary>
    public Qv.Client.UI.Effects.FlipEffect? _blueCardFlip;
    public Qv.Client.UI.Effects.FlipEffect? _redCardFlip;

    /// <summary>The person-or-computer icons of the two cards' switches.</summary>
    public PlayerIcon? _bluePlayerIcon;
    public PlayerIcon? _redPlayerIcon;

    /// <summary>Hides the power-up switch when the configuration offers no power-ups in classic matches.</summary>
    public PowerUpEventElement? _powerUpGuard;

    /// <summary>The match-rule panel: hidden until the rules button opens it.</summary>
    public SceneObject? SettingPanel;
    ToggleSceneObjectButton? _rulesButton;

    readonly List<Qv.Client.Saga.SagaSettingButton> _ruleButtons = new();

    public IReadOnlyList<Qv.Client.Saga.SagaSettingButton> RuleButtons => _ruleButtons;

    /// <summary>Shows the match-rule panel when hidden and hides it when shown.</summary>
    public void ToggleSettings() => SettingPanel?.SetActive(!SettingPanel.ActiveSelf);

    /// <summary>The back key closes an open rule panel first.</summary>
    public override bool OnClickBackButtonClick()
    {
        if (SettingPanel is not { ActiveSelf: true })
            return false;
        SettingPanel.SetActive(false);
        return true;
    }

    /// <summary>Each rule button's choice goes into the next match's rules.</summary>
    void ApplyRuleButtons(MatchSettings settings)
    {
        foreach (Qv.Client.Saga.SagaSettingButton button in _ruleButtons)
            settings.Rules.Set(button.Rule, button.GetSetting());
    }

    // ---- play ----

    public void OnClickPlay()
    {
        MatchSettings? settings = MatchSettings.Instance;
        if (settings == null)
            return;
        settings.SetDefaultStatSettings(GameMode.Classic);
        ApplyRuleButtons(settings);
        // Counted head hits need the match to let a hit through without ending the car.
        if (settings.Rules.HitPoints > 1)
            settings.OneHitCars = false;
        settings.SetP1Cars([Player1Car]);
        settings.SetP2Cars([Player2Car]);
        settings.p2AIOn = (Store?.GetInt(AIButton.Player2Key, 0) ?? 0) == 1;
        settings.p1AIOn = (Store?.GetInt(AIButton.Player1Key, 0) ?? 0) == 1;
        settings.p1Helmet = Player1Helmet;
        settings.p2Helmet = Player2Helmet;
        settings.level = Arena;
        settings.soccerPreview = TakeSoccerPreview(settings, Player, GameManager.Instance);
        if (ShouldOfferGoldRush(settings))
        {
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GoldRush, true, dialog =>
            {
                if (dialog is CoinRushDialog rush)
                {
                    rush.positiveAction = AcceptGoldRush;
                    rush.negativeAction = StartGame;
                }
            });
            AnalyticsController.GenericAnalyticsEventV2("offer_shown", [new("placement", "arcade_menu"), new("offer", "gold_rush")]);
            return;
        }
        StartGame();
    }

    /// <summary>Classic games played against the computer before the football preview's offer ends one.</summary>
    public const int SoccerPreviewAfterGames = 2;

    /// <summary>
    /// The football preview's offer ends one match against the computer per run, from the third on,
    /// until the player has taken it once; taking it here uses up the run's one.
    /// </summary>
    public static bool TakeSoccerPreview(MatchSettings settings, PlayerModel? player, GameManager? game)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (player == null || game == null || game.SoccerPreviewOfferedThisSession || settings.p1AIOn || !settings.p2AIOn
            || MissionManager.Instance?.Mission != null
            || player.Tutorial.HasSeenGuideItem(Dialogs.SimplePopup.CrossPromoGuideItem)
            || player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P) < SoccerPreviewAfterGames)
            return false;
        game.SoccerPreviewOfferedThisSession = true;
        return true;
    }

    static bool ShouldOfferGoldRush(MatchSettings settings)
    {
        if (!PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P) || settings.GetGameMode() != LogicGameMode.Classic2P)
            return false;
        SharedGameConfig? config = Player?.GameConfig;
        if (config == null || !config.GameModePlayRewardInfos.TryGetValue(LogicGameMode.Classic2P, out LogicGameModePlayRewardInfo? row)
            || row.RewardType != LogicGameModePlayRewardType.GoldRush)
            return false;
        return (AdsHelper.Instance?.IsAdReady(GoldRushPlacement, false) ?? false)
            && Player!.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic2P) >= 2;
    }

    // The ad service turns the coin shower on and starts the match once the ad pays.
    void AcceptGoldRush()
    {
        AdsHelper.Require().ShowRewardedAd(AdRewardType.CoinShower, "2P", 0, GoldRushPlacement, 0);
        AnalyticsController.GenericAnalyticsEventV2("offer_accepted", [new("placement", "arcade_menu"), new("offer", "gold_rush")]);
    }

    /// <summary>Checks the locks and loads the match; a locked car or arena keeps the lobby open.</summary>
    public void StartGame()
    {
        MatchSettings? settings = MatchSettings.Instance;
        PlayerModel? player = Player;
        if (settings == null)
            return;
        int p1Car = settings.P1Car;
        if (p1Car != 0 && player != null && !player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(p1Car)))
            return;
        if (settings.level != 0 && player != null && !player.Inventory.IsArenaUnlocked(LogicArenaId.FromContentNumber(settings.level)))
            return;
        LogicHelmetId? selected = player?.GameModes.SelectedHelmet;
        // A blue helmet left to random in the picker stays random, online too.
        settings.p1Helmet = Player1Picked && Player1HelmetId == null ? ResourceManagerMono.Instance?.GetRandomHelmetID() ?? 0
            : selected != null ? LegacyId.GetFor(selected) : ResourceManagerMono.Instance?.GetRandomHelmetID() ?? 0;
        GameManager? gman = GameManager.Instance;
        // This lobby only plays classic: a mode left selected by another lobby (the online default
        // is the battle arena) would load a match scene without a controller.
        settings.gameMode = GameMode.Classic;
        if (gman != null && gman.selectedGameMode != GameMode.Classic)
        {
            gman.selectedGameMode = GameMode.Classic;
            gman.selectedGameModeName = "classic-1p";
        }
        settings.useMultipleCars = false;
        MissionManager.Require().SetNoMission();
        if (!Offline)
            gman?.SaveLastMainMenuAndMode(LogicMenuType.Arcade, "classic-2p");
        bool p2Person = (Store?.GetInt(AIButton.Player2Key, 0) ?? 0) < 1;
        AnalyticsController.GenericAnalyticsEventV2("GameStarted",
        [
            new("game_id", gman?.GenerateMatchID() ?? ""),
            new("game_mode", p2Person ? "2P Classic" : "1P Classic"),
            new("game_start_cause", "Menu"),
            new("last_game_mode", (gman?.lastGameMode ?? App.MatchType.NA).ToString()),
            new("vehicle_selection", p1Car == 0 ? "random" : Enum.IsDefined((CarID)p1Car) ? ((CarID)p1Car).ToString() : p1Car.ToString(CultureInfo.InvariantCulture)),
            new("arena_selection", settings.level == 0 ? "random" : Enum.IsDefined((LevelID)settings.level) ? ((LevelID)settings.level).ToString() : settings.level.ToString(CultureInfo.InvariantCulture)),
            new("helmet_selection", settings.p1Helmet == 0 ? "random" : Enum.IsDefined((HelmetID)settings.p1Helmet) ? ((HelmetID)settings.p1Helmet).ToString() : settings.p1Helmet.ToString(CultureInfo.InvariantCulture)),
        ]);
        settings.demoMode = false;
        if (!World.SceneRegistry.Contains(GameSceneName))
        {
            Log.Error("#ArcadeMenu - No scene " + GameSceneName);
            return;
        }
        World.LoadScene(GameSceneName);
        if (gman != null)
            gman.activeScene = GameManager.Scenes.Main;
        if (AudioManager.Instance is { } audio)
            audio.ChangeMusic(audio.basicMusicFile);
    }

    // ---- pickers ----

    // Offline the blue card shows its own choice; with a player model it shows the player's helmet.
    int BlueHelmetShown => Offline || Player1HelmetId == null && Player1Picked || Player?.GameModes.SelectedHelmet is not { } selected
        ? Player1Helmet : LegacyId.GetFor(selected);

    // Set once the blue helmet was chosen in the picker, so a random choice shows as random online too.
    static bool Player1Picked => s_player1HelmetPicked.Value;

    static readonly StateSlot<bool> s_player1HelmetPicked = new();

    /// <summary>Opens the picker for one of the lobby's choices; the pick comes back to <see cref="ApplyPick"/>.</summary>
    public void OpenPicker(string picker)
    {
        (ItemType type, int player, int current) = picker switch
        {
            "BlueCar" => (ItemType.Car, 1, Player1Car),
            "RedCar" => (ItemType.Car, 2, Player2Car),
            "BlueHelmet" => (ItemType.Helmet, 1, BlueHelmetShown),
            "RedHelmet" => (ItemType.Helmet, 2, Player2Helmet),
            _ => (ItemType.Level, 1, Arena),
        };
        ContentInfoScriptable? selected = ResourceManagerMono.Instance?.GetContentInfoForItem(type, current);
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Collection, new BattleModeCarSelectionPayload
        {
            selectedItems = selected != null ? [selected] : [],
            onSelect = (item, _, side) => ApplyPick(type, side, item),
            scrollToContentId = selected?.ID ?? -1,
            player = player,
            allowRandom = true,
            itemType = type,
            showStats = type == ItemType.Car,
            gameMode = MatchSettings.Instance?.GetGameMode() ?? LogicGameMode.Classic1P,
        });
    }

    /// <summary>Takes a pick of the picker: none is random; an item the player does not own is not stored.</summary>
    public void ApplyPick(ItemType type, int player, ContentInfoScriptable? item)
    {
        if (item != null && !item.IsOwned && Player != null)
            return;
        int id = item?.ID ?? 0;
        switch (type)
        {
            case ItemType.Car when player == 1:
                Player1CarId = id == 0 ? null : LogicCarId.FromContentNumber(id);
                break;
            case ItemType.Car:
                Player2CarId = id == 0 ? null : LogicCarId.FromContentNumber(id);
                break;
            case ItemType.Helmet when player == 1:
                Player1HelmetId = id == 0 ? null : LogicHelmetId.FromContentNumber(id);
                s_player1HelmetPicked.Value = true;
                // The blue side wears the player's own helmet: its slot selects the helmet it shows.
                _blueHelmetSlot?.SetContent(id);
                break;
            case ItemType.Helmet:
                Player2HelmetId = id == 0 ? null : LogicHelmetId.FromContentNumber(id);
                break;
            default:
                ArenaId = id == 0 ? null : LogicArenaId.FromContentNumber(id);
                break;
        }
        SavePicks();
        RefreshPickers();
    }

    static string RandomText => Text("random_item");

    static string CarName(int id) => id == 0 ? RandomText
        : ResourceManagerMono.Instance?.GetCarContentInfo(id) is { } car ? Text(car.LocalizationKey) : id.ToString(CultureInfo.InvariantCulture);

    void SetPicker(string name, string text)
    {
        if (_pickerLabels.TryGetValue(name, out UIText? label))
            label.Text = text;
    }

    /// <summary>Shows the selections on the pickers and the cars on their podiums.</summary>
    public void RefreshPickers()
    {
        int blueCar = Shown(ItemType.Car, Player1Car), redCar = Shown(ItemType.Car, Player2Car);
        int blueHelmet = Shown(ItemType.Helmet, BlueHelmetShown), redHelmet = Shown(ItemType.Helmet, Player2Helmet);
        SetPicker("BlueCar", CarName(blueCar));
        SetPicker("RedCar", CarName(redCar));
        _blueHelmetSlot?.SetContent(blueHelmet);
        _redHelmetSlot?.SetContent(redHelmet);
        _arenaSlot?.SetContent(Shown(ItemType.Level, Arena));
        ShowPreview(1, blueCar, blueHelmet);
        ShowPreview(2, redCar, redHelmet);
    }

    // A slot cannot picture an id without a content record: it shows the random look instead.
    static int Shown(ItemType type, int id)
    {
        if (id == 0 || ResourceManagerMono.Instance is not { } registry || registry.GetContentInfoForItem(type, id) != null)
            return id;
        Log.Warning("#ArcadeMenu - No content record for " + type + " " + id.ToString(CultureInfo.InvariantCulture) + "; shown as random");
        return 0;
    }

    // The chosen car stands on its card's podium; a random choice shows an empty podium.
    void ShowPreview(int player, int carId, int helmetId)
    {
        _previews[player]?.Destroy();
        _previews[player] = null;
        (player == 1 ? _blueCarSlot : _redCarSlot)?.SetContent(carId);
        if (carId == 0)
            return;
        Vector2 podium = PictureOrigin + (player == 1 ? BluePodium : RedPodium);
        if (PodiumCarsCameraBehaviour.SpawnDisplayCar(World, carId, helmetId, podium + new Vector2(0f, 30f), player) is not { } preview)
            return;
        preview.Object.Name = "Preview" + player;
        _previews[player] = preview.Object;
    }

    // ---- layout ----

    void Build()
    {
        if (_built)
            return;
        _built = true;
        BuildPodiums();
        SceneObject root = Object;
        // The lobby is the tooltips' area: a touch anywhere else on it hides them.
        _tooltipArea = root.GetComponent<TooltipCanvasProxy>() ?? root.AddComponent<TooltipCanvasProxy>();
        if (root.GetComponent<UIImage>() is null)
            root.AddComponent<UIImage>().Color = Color.Clear;
        // Narrow enough to leave a gap before the achievements button left of the currency counters.
        SceneObject title = Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(480f, 76f), new Vector2(0f, -14f), new Vector2(0.5f, 1f));
        Image(title, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        Label(title, "Label", Text("arcade_title"), 44f, Gold, new Vector2(460f, 70f)).Object
            .AddComponent<PingPongGradient>()._gradient = Gradient.Between(Gold, Color.Parse("#FFF4C7"));

        // The way to the other modes, named after the mode this lobby starts.
        _modeButton = ModeSelectionButton.Build(root, LobbyMode, new Vector2(0f, 1f), new Vector2(14f, -8f));

        // Low enough that the red header stays clear of the currency bar's second row (a gain's counter).
        BuildCard(root, 1, new Vector2(-395f, 2f), Blue);
        BuildCard(root, 2, new Vector2(395f, 2f), Red);

        // The middle column: arena, power-ups and play. Its foot ends above the sidebar's trophy-road reward
        // previews, which stand over the player bar at the column's bottom-right corner.
        SceneObject middle = Node(root, "Middle", new Vector2(0.5f, 0.5f), new Vector2(330f, MiddleHeight), new Vector2(0f, MiddleTop - MiddleHeight / 2f));
        Image(middle, Panel(Ink.WithAlpha(0.8f), 26f, Gold.WithAlpha(0.7f)), Color.White);
        Label(middle, "ArenaTitle", Text("arena"), 28f, Gold, new Vector2(300f, 40f), new Vector2(0f, 162f));
        _arenaSlot = SimpleSlot(middle, "Arena", ItemType.Level, 1, new Vector2(0f, 108f), 300f, Gold);
        _rulesButton = TextButton(middle, "SettingsButton", "match_rules_button", new Vector2(0.5f, 0.5f), new Vector2(78f, 40f), new Vector2(118f, 162f),
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Color.Parse("#01243A"), static () => { }, 20f).AddComponent<ToggleSceneObjectButton>();

        SceneObject toggle = Node(middle, "PowerUps", new Vector2(0.5f, 0.5f), new Vector2(280f, 64f), new Vector2(0f, 32f));
        Image(toggle, null, Color.Clear, raycast: true);
        TogglePowerUpsButton powerUps = toggle.AddComponent<TogglePowerUpsButton>();
        _powerUpsButton = powerUps;
        // The faces show the state; the catcher behind them stays invisible in every button state.
        Button catcher = ClickButton(toggle, powerUps.TogglePowerUps);
        catcher.Normal = catcher.Highlighted = new ButtonLook(Color.Clear);
        catcher.Pressed = new ButtonLook(Color.Black.WithAlpha(0.25f));
        powerUps._buttonEnabled = ToggleFace(toggle, "On", "power_ups_on", Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"));
        powerUps._buttonDisabled = ToggleFace(toggle, "Off", "power_ups_off", Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Color.Parse("#1C262B"));
        powerUps.SetPowerUps();
        AddTooltip(toggle, "tip_power_ups_title", "tip_power_ups", new Vector2(0f, 40f));
        _powerUpGuard = middle.AddComponent<PowerUpEventElement>();
        _powerUpGuard._element = toggle;
        _powerUpGuard.Apply();

        SceneObject itemsToggle = Node(middle, "RandomObjects", new Vector2(0.5f, 0.5f), new Vector2(280f, 64f), new Vector2(0f, -42f));
        Image(itemsToggle, null, Color.Clear, raycast: true);
        ToggleRandomObjectsButton items = itemsToggle.AddComponent<ToggleRandomObjectsButton>();
        _randomObjectsButton = items;
        Button itemsCatcher = ClickButton(itemsToggle, items.ToggleRandomObjects);
        itemsCatcher.Normal = itemsCatcher.Highlighted = new ButtonLook(Color.Clear);
        itemsCatcher.Pressed = new ButtonLook(Color.Black.WithAlpha(0.25f));
        items._buttonEnabled = ToggleFace(itemsToggle, "On", "random_objects_on", Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"));
        items._buttonDisabled = ToggleFace(itemsToggle, "Off", "random_objects_off", Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Color.Parse("#1C262B"));
        items.ReadSetting();

        SceneObject play = TextButton(middle, "Play", "play", new Vector2(0.5f, 0.5f), new Vector2(270f, 90f), new Vector2(0f, -125f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OnClickPlay, 50f);
        play.GetComponent<Button>()!.FirstSelected = true;
        Label(middle, "Keys", Text("lobby_keys_hint"), 18f, Color.Parse("#B3E5FC"), new Vector2(320f, 28f), new Vector2(0f, -187f));

        // The pass, the quests, the shop and the leaderboards, in a row under the title: the bottom row is the sidebar's.
        var rowButton = new Vector2(92f, 50f);
        TextButton(root, "BattlePass", "battle_pass_button", new Vector2(0.5f, 1f), rowButton, new Vector2(-153f, -127f),
            Gold, Color.Parse("#F09A1A"), Color.Parse("#3E2000"), () => Progression.BattlePassMainMenu.LoadBattlePassScene(World), 22f)
            // The battle pass step points here as well as at the sidebar's pass bar.
            .AddComponent<Tutorial.HighlightableTutorialObject>().SetConditions(
                new Tutorial.HighlightCondition(LogicTutorialStep.BattlePassTutorial, 0), new Tutorial.HighlightCondition(LogicTutorialStep.BattlePassTutorial, 1));
        Progression.QuestLobbyButton.Create(root, new Vector2(0.5f, 1f), rowButton, new Vector2(-51f, -127f));
        Shop.SidebarShop.Attach(TextButton(root, "Shop", "open_shop", new Vector2(0.5f, 1f), rowButton, new Vector2(51f, -127f),
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Color.Parse("#01243A"), () => Shop.KioskShopScene.Open(World), 22f));
        TextButton(root, "LeaderboardButton", "leaderboard_button", new Vector2(0.5f, 1f), rowButton, new Vector2(153f, -127f),
            Color.Parse("#FFE082"), Color.Parse("#FFB300"), Ink, OpenLeaderboards, 22f);
        BuildSettingPanel(root);
    }

    /// <summary>The rule panel's layer: over the menu scene's sidebar and currency bar, under the dialogs.</summary>
    public const int SettingPanelSortOrder = ItemListOverlay.OverlaySortOrder;

    // Last child of the lobby, so it lies over the cards; its own layer lifts it over the sidebar beside the lobby, whose
    // trophy-road plate once stood on the frame's bottom edge. Its backdrop catches touches meant for what lies under it.
    void BuildSettingPanel(SceneObject root)
    {
        SceneObject panel = Fill(root, "SettingPanel");
        Canvas layer = panel.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortOrder = SettingPanelSortOrder;
        panel.AddComponent<CanvasRaycaster>();
        // The world under the open panel stands still: drawn once, not every frame.
        Image(panel, null, Color.Black.WithAlpha(0.55f), raycast: true).HoldsWhatIsBelow = true;
        SceneObject frame = Node(panel, "Frame", new Vector2(0.5f, 0.5f), new Vector2(1120f, 500f), new Vector2(0f, -20f));
        Image(frame, Panel(Ink.WithAlpha(0.96f), 26f, Gold), Color.White, raycast: true);
        Label(frame, "Title", Text("match_rules"), 38f, Gold, new Vector2(1040f, 50f), new Vector2(0f, 210f));
        Label(frame, "Hint", Text("match_rules_hint"), 20f, Color.Parse("#B3E5FC"), new Vector2(1040f, 30f), new Vector2(0f, 172f));
        ArcadeRuleTable? table = World.GetSystem<AssetStore>() is { } assets ? ArcadeRuleTable.Load(assets) : null;
        IReadOnlyList<ArcadeRuleEntry> rules = table?.Rules ?? [];
        for (int i = 0; i < rules.Count; i++)
        {
            var at = new Vector2((i % 3 - 1) * 365f, 112f - (i / 3) * 72f);
            _ruleButtons.Add(RuleButton(frame, rules[i], at));
        }
        TextButton(frame, "Close", "close", new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(0f, 44f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), static () => { }, 28f)
            .AddComponent<SceneObjectToggle>()._target = panel;
        panel.SetActive(false);
        SettingPanel = panel;
        if (_rulesButton != null)
            _rulesButton._target = panel;
    }

    Qv.Client.Saga.SagaSettingButton RuleButton(SceneObject parent, ArcadeRuleEntry rule, Vector2 at)
    {
        SceneObject o = Node(parent, rule.Rule.ToString(), new Vector2(0.5f, 0.5f), new Vector2(350f, 60f), at);
        Image(o, Pill(Color.Parse("#3949AB"), Color.Parse("#1A237E"), Ink, 24f), Color.White, raycast: true);
        Label(o, "Label", Text(rule.Label), 22f, Color.White, new Vector2(210f, 50f), new Vector2(-62f, 0f));
        var faces = new SceneObject[rule.Options.Count];
        for (int i = 0; i < faces.Length; i++)
        {
            SceneObject face = Node(o, "Option" + i, new Vector2(1f, 0.5f), new Vector2(112f, 44f), new Vector2(-64f, 0f));
            Image(face, Pill(Gold, Color.Parse("#F09A1A"), Ink, 20f), Color.White);
            Label(face, "Label", Text(rule.Options[i]), 22f, Color.Parse("#3E2000"), new Vector2(108f, 40f));
            faces[i] = face;
        }
        Qv.Client.Saga.SagaSettingButton button = o.AddComponent<Qv.Client.Saga.SagaSettingButton>();
        button.Rule = rule.Rule;
        button.Contents = faces;
        button.Amounts = [.. rule.Amounts];
        button.SettingsKey = RuleSettingsKeyPrefix + rule.Rule;
        ClickButton(o, button.BrowseOptions);
        return button;
    }

    /// <summary>Device settings keys of the rule choices: this prefix and the rule's name.</summary>
    public const string RuleSettingsKeyPrefix = "ArcadeRule";

    static SceneObject ToggleFace(SceneObject toggle, string name, string key, Color top, Color bottom, Color ink)
    {
        SceneObject face = Fill(toggle, name);
        Image(face, Pill(top, bottom, Ink), Color.White);
        Label(face, "Label", Text(key), 26f, ink, new Vector2(270f, 60f));
        return face;
    }

    // The podiums stand where the menu camera looks, away from the background match's arena.
    Vector2 PictureOrigin => World.FindObjectWithTag(BaseScene.MainCameraTag)?.Transform.Position ?? Vector2.Zero;

    void BuildPodiums()
    {
        foreach (Vector2 at in new[] { BluePodium, RedPodium })
        {
            SceneObject podium = World.CreateObject("Podium");
            podium.Transform.Position = PictureOrigin + at - new Vector2(0f, 10f);
            podium.Layer = GameLayers.Ground;
            podium.Tag = "Ground";
            var box = podium.AddComponent<Qv.Engine.Physics.BoxCollider>();
            box.Size = new Vector2(150f, 20f);
            var look = podium.AddComponent<SpriteRenderer>();
            look.Sprite = Sprite.Rectangle(150f, 20f, Color.Parse("#CFD8DC"), 6f) with { GradientEnd = Color.Parse("#607D8B"), OutlineWidth = 2f, Outline = Color.Parse("#263238") };
            look.SortingLayerName = "Background";
            _podiums.Add(podium);
        }
    }

    void BuildCard(SceneObject root, int player, Vector2 offset, Color color)
    {
        string side = player == 1 ? "Blue" : "Red";
        SceneObject card = Node(root, side + "Card", new Vector2(0.5f, 0.5f), new Vector2(380f, 560f), offset);
        // A little smaller than drawn, so the tabs on the screen's edges stay clear of the cards.
        card.Transform.LocalScale = new Vector2(0.9f, 0.9f);
        var flip = card.AddComponent<Qv.Client.UI.Effects.FlipEffect>();
        flip._easing = Qv.Engine.Time.Curve.EaseInOut(0f, 0f, 1f, 1f);
        if (player == 1)
            _blueCardFlip = flip;
        else
            _redCardFlip = flip;
        // The card is a frame: the car on its podium shows through the window in its upper half.
        SceneObject header = Node(card, "Header", new Vector2(0.5f, 1f), new Vector2(380f, 64f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(header, Pill(color, color * new Color(0.6f, 0.6f, 0.6f), Ink, 22f), Color.White);
        Label(header, "Label", Text(player == 1 ? "player_1" : "player_2"), 34f, Color.White, new Vector2(360f, 60f));
        SceneObject window = Node(card, "Window", new Vector2(0.5f, 1f), new Vector2(380f, 200f), new Vector2(0f, -64f), new Vector2(0.5f, 1f));
        // The card light: a glow rising from the podium, lit while a person drives this side.
        UIImage light = Image(Fill(window, "Light"),
            Sprite.Rectangle(1f, 1f, Color.Clear, 18f) with { GradientEnd = Color.White.WithAlpha(0.8f) }, color.WithAlpha(0.55f));
        Image(Fill(window, "Frame"), Panel(Color.Clear, 18f, color.WithAlpha(0.9f), 4f), Color.White);
        SelectItemButton slot = CarSlot(window, player);
        if (player == 1)
            _blueCarSlot = slot;
        else
            _redCarSlot = slot;
        GradientColorEffect lightEffect = light.Object.AddComponent<GradientColorEffect>();
        lightEffect._graphic = light;
        lightEffect._gradient = Gradient.Between(color.WithAlpha(0f), color.WithAlpha(0.55f));
        if (player == 1)
            _blueLightGradient = lightEffect;
        else
            _redLightGradient = lightEffect;

        SceneObject controls = Node(card, "Controls", new Vector2(0.5f, 0f), new Vector2(380f, 290f), Vector2.Zero, new Vector2(0.5f, 0f));
        Image(controls, Panel(Ink.WithAlpha(0.85f), 22f, color), Color.White);
        Label(controls, "CarTitle", Text("car"), 22f, color, new Vector2(340f, 30f), new Vector2(0f, 118f));
        Picker(controls, side + "Car", new Vector2(0f, 84f), 350f, color);
        Label(controls, "HelmetTitle", Text("helmet"), 22f, color, new Vector2(340f, 30f), new Vector2(0f, 40f));
        SelectItemSimpleButton helmet = SimpleSlot(controls, side + "Helmet", ItemType.Helmet, player, new Vector2(0f, -4f), 350f, color);
        if (player == 1)
            _blueHelmetSlot = helmet;
        else
            _redHelmetSlot = helmet;

        SceneObject switchObject = Node(controls, "AIButton", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, -84f));
        UIImage switchImage = Image(switchObject, null, Color.White, raycast: true);
        AIButton ai = switchObject.AddComponent<AIButton>();
        ai._player = player;
        Button toggle = ClickButton(switchObject, player == 1 ? FlipBluePlayerCard : FlipRedPlayerCard);
        toggle.TargetImage = switchImage;
        ai._toggleButton = toggle;
        ai._playerButtonUp = Pill(color, color * new Color(0.65f, 0.65f, 0.65f), Ink);
        ai._playerButtonDown = Pill(color * new Color(0.8f, 0.8f, 0.8f), color * new Color(0.5f, 0.5f, 0.5f), Ink);
        ai._aiButtonUp = Pill(Color.Parse("#90A4AE"), Color.Parse("#455A64"), Ink);
        ai._aiButtonDown = Pill(Color.Parse("#78909C"), Color.Parse("#37474F"), Ink);
        SceneObject icon = Node(switchObject, "Icon", new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(18f, 0f), new Vector2(0f, 0.5f));
        // The icon is the card's player icon: it pops as the switch changes hands.
        PlayerIcon playerIcon = icon.AddComponent<PlayerIcon>();
        playerIcon._player = player;
        playerIcon._image = Image(icon, null, Color.White);
        playerIcon._scaleEffect = icon.AddComponent<ScaleEffect>();
        playerIcon._playerIcon = Sprite.Circle(0.5f, Color.White) with { OutlineWidth = 3f, Outline = Ink };
        playerIcon._cpuIcon = Sprite.Rectangle(1f, 1f, Color.Parse("#ECEFF1"), 8f) with { OutlineWidth = 3f, Outline = Ink };
        playerIcon.UpdateIcon();
        if (player == 1)
            _bluePlayerIcon = playerIcon;
        else
            _redPlayerIcon = playerIcon;
        ai._playerTypeLabel = Label(switchObject, "Label", "", 30f, Color.White, new Vector2(220f, 60f), new Vector2(20f, 0f));
        SceneObject hint = Node(switchObject, "FirstTime", new Vector2(1f, 1f), new Vector2(26f, 26f), new Vector2(6f, 6f));
        Image(hint, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        // Until the switch is first used, its dot beats, glows and blinks to draw the eye.
        PingPongScale beat = hint.AddComponent<PingPongScale>();
        beat._scaleAmount = 0.15f;
        beat._speed = 5f;
        UIGradientShifter glow = hint.AddComponent<UIGradientShifter>();
        glow.SetGradient(Gradient.Between(Color.White, Color.Parse("#FFB300")));
        glow._speed = 0.8f;
        hint.AddComponent<Qv.Client.UI.Effects.ImageBlink>()._speed = 0.45f;
        ai._firstTimeHighlights = [hint];
        ai._spotlight = light;
        ai._playerColor = color.WithAlpha(0.55f);
        ai._aiColor = Color.Clear;
        if (player == 1)
            _bluePlayerAIButton = ai;
        else
            _redPlayerAIButton = ai;
        AddTooltip(switchObject, "tip_ai_switch_title", "tip_ai_switch", new Vector2(0f, 40f));
    }

    TooltipCanvasProxy? _tooltipArea;

    // The card's window is the car slot: a tap opens the car picker; a random choice rotates the cars' pictures.
    SelectItemButton CarSlot(SceneObject window, int player)
    {
        SceneObject o = Node(window, "CarSlot", new Vector2(0.5f, 0.5f), new Vector2(380f, 200f));
        Image(o, null, Color.Clear, raycast: true);
        // The reflection hangs under the car, on the window's floor; the window keeps it off the controls below.
        o.AddComponent<RectMask>();
        SelectItemButton slot = o.AddComponent<SelectItemButton>();
        slot._player = player;
        slot._itemType = ItemType.Car;
        SceneObject thumb = Node(o, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(160f, 80f), new Vector2(0f, -36f), new Vector2(0.5f, 0f));
        slot._thumb = Image(thumb, null, Color.White.WithAlpha(0.85f));
        SceneObject reflection = Node(o, "Reflection", new Vector2(0.5f, 0.5f), new Vector2(160f, 80f), new Vector2(0f, -40f), new Vector2(0.5f, 0f));
        reflection.Transform.LocalScale = new Vector2(1f, -1f);
        slot._reflection = Image(reflection, null, Color.White.WithAlpha(0.3f));
        slot._randomThumbs = SelectItemButton.CarThumbs(ResourceManagerMono.Instance, player);
        // Both sides rotate in the same order: the red one starts half way round, so the two never show the same car.
        slot._index = player == 2 ? slot._randomThumbs.Length / 2 : 0;
        slot.OpenPicker = () => OpenPicker(player == 1 ? "BlueCar" : "RedCar");
        Button button = ClickButton(o, slot.OnClick);
        button.Normal = button.Highlighted = new ButtonLook(Color.Clear);
        button.Pressed = new ButtonLook(Color.White.WithAlpha(0.12f));
        return slot;
    }

    // A helmet or arena slot: the choice's picture with its shadow and name, or the pictures in turn while random.
    SelectItemSimpleButton SimpleSlot(SceneObject parent, string name, ItemType type, int player, Vector2 offset, float width, Color color)
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(width, SlotHeight), offset);
        Image(o, Panel(Color.Parse("#0E1420"), 14f, color.WithAlpha(0.8f), 2f), Color.White, raycast: true);
        SelectItemSimpleButton slot = o.AddComponent<SelectItemSimpleButton>();
        slot._player = player;
        slot._itemType = type;
        // Only the blue side wears the player's own helmet; offline the slot drops the link when it starts.
        slot._useBackend = type == ItemType.Helmet && player == 1;
        // The picture box scales the largest of the pictures to fit the slot, whatever their own size.
        Sprite[] thumbs = SelectItemSimpleButton.RandomThumbs(ResourceManagerMono.Instance, type, player);
        Vector2 largest = new(ThumbFrame, ThumbFrame);
        foreach (Sprite sprite in thumbs)
            largest = Vector2.Max(largest, sprite.Size);
        float scale = MathF.Min(SlotHeight * 1.7f / largest.X, (SlotHeight - 8f) / largest.Y);
        float boxWidth = largest.X * scale;
        SceneObject box = Node(o, "ThumbBox", new Vector2(0f, 0.5f), largest, new Vector2(10f, 0f), new Vector2(0f, 0.5f));
        box.Transform.LocalScale = new Vector2(scale, scale);
        SceneObject shadow = Node(box, "Shadow", new Vector2(0.5f, 0.5f), largest, new Vector2(4f, -4f) / scale);
        slot._thumbnailShadow = Image(shadow, null, Color.Black.WithAlpha(0.45f));
        SceneObject thumb = Node(box, "Thumbnail", new Vector2(0.5f, 0.5f), largest);
        slot._thumbnail = Image(thumb, null, Color.White);
        RandomThumbnail random = thumb.AddComponent<RandomThumbnail>();
        random._image = slot._thumbnail;
        random._imageShadow = slot._thumbnailShadow;
        random._animationLength = SelectItemButton.RandomCooldown;
        random.SetItemThumbs(thumbs);
        slot._randomThumbnail = random;
        slot._itemTitle = Label(o, "Label", "", 26f, Color.White, new Vector2(width - boxWidth - 30f, SlotHeight - 4f), new Vector2(boxWidth / 2f + 5f, 0f));
        slot.OpenPicker = () => OpenPicker(name);
        Button button = ClickButton(o, slot.OnClick);
        button.Normal = button.Highlighted = new ButtonLook(Color.White);
        button.Pressed = new ButtonLook(Color.White.WithAlpha(0.7f));
        return slot;
    }

    const float SlotHeight = 56f;
    // The least picture frame: small pictures are not blown up past this.
    const float ThumbFrame = 96f;

    // Holding a switch explains it in a tooltip above it.
    void AddTooltip(SceneObject control, string titleKey, string tipKey, Vector2 offset)
    {
        TooltipBehaviour tip = control.AddComponent<TooltipBehaviour>();
        tip.canvasProxy = _tooltipArea;
        tip.titleKey = titleKey;
        tip.tipKey = tipKey;
        tip.offset = offset;
    }

    // The car's name under the car slot; a tap on it opens the same picker as the slot.
    void Picker(SceneObject parent, string name, Vector2 offset, float width, Color color)
    {
        SceneObject row = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(width, 48f), offset);
        Image(row, Panel(Color.Parse("#0E1420"), 14f, color.WithAlpha(0.8f), 2f), Color.White);
        _pickerLabels[name] = Label(row, "Label", "", 26f, Color.White, new Vector2(width - 20f, 44f));
        SceneObject open = Node(row, "Open", new Vector2(0.5f, 0.5f), new Vector2(width, 48f));
        Image(open, null, Color.Clear, raycast: true);
        Button opener = ClickButton(open, () => OpenPicker(name));
        opener.Normal = opener.Highlighted = new ButtonLook(Color.Clear);
        opener.Pressed = new ButtonLook(Color.White.WithAlpha(0.15f));
    }
}
