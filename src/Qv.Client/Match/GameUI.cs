using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

using MatchType = Qv.Client.App.MatchType;

namespace Qv.Client.Match;

/// <summary>
/// The match screen: shows the mode's panel, the drive buttons of one or two players (which write the
/// virtual axes "HorizontalP1" and "HorizontalP2" that the human controller reads), the start view that
/// waits for a tap, the pause button and menu, and the game-over panel with back, retry and setup.
/// </summary>
public sealed class GameUI : Component, ISpinnerAdHost
{
    [Dependency] InputManager _backKeys = null!;
    [Dependency(Optional = true)] GameManager? _game = null;
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] Content.ResourceManagerMono? _registry = null;

    public const string BackActionId = "GameUI";

    static readonly StateSlot<string> s_p1HorizontalVirtualAxisName = new(() => InputBindings.HorizontalP1);
    /// <summary>The names of the virtual axes the drive buttons write; set when a match screen is created.</summary>
    public static string P1HorizontalVirtualAxisName
    {
        get => s_p1HorizontalVirtualAxisName.Value;
        set => s_p1HorizontalVirtualAxisName.Value = value;
    }

    static readonly StateSlot<string> s_p2HorizontalVirtualAxisName = new(() => InputBindings.HorizontalP2);
    public static string P2HorizontalVirtualAxisName
    {
        get => s_p2HorizontalVirtualAxisName.Value;
        set => s_p2HorizontalVirtualAxisName.Value = value;
    }

    SceneObject? _panel1PControls;
    SceneObject? _panel2PControls;
    Action<SceneObject, GameUI>? _fill1PControls;
    Action<SceneObject, GameUI>? _fill2PControls;

    /// <summary>The one-player drive panel, its buttons made at the first read.</summary>
    public SceneObject? panel1PControls
    {
        get => Filled(_panel1PControls, ref _fill1PControls);
        set { _panel1PControls = value; _fill1PControls = null; }
    }

    /// <summary>The two-player drive panel, its buttons made at the first read.</summary>
    public SceneObject? panel2PControls
    {
        get => Filled(_panel2PControls, ref _fill2PControls);
        set { _panel2PControls = value; _fill2PControls = null; }
    }

    /// <summary>
    /// The drive panels, hidden, with what puts their buttons in them: a match uses one of them at most,
    /// so the other's buttons are never made.
    /// </summary>
    public void SetControlPanels(SceneObject onePlayer, Action<SceneObject, GameUI> fillOnePlayer,
        SceneObject twoPlayers, Action<SceneObject, GameUI> fillTwoPlayers)
    {
        _panel1PControls = onePlayer;
        _fill1PControls = fillOnePlayer;
        _panel2PControls = twoPlayers;
        _fill2PControls = fillTwoPlayers;
    }

    // Filled while hidden, as the screen was built: every button is wired before any of it is created.
    SceneObject? Filled(SceneObject? panel, ref Action<SceneObject, GameUI>? fill)
    {
        if (fill is { } pending && panel is { IsDestroyed: false })
        {
            fill = null;
            bool shown = panel.ActiveSelf;
            panel.SetActive(false);
            pending(panel, this);
            panel.SetActive(shown);
        }
        return panel;
    }
    public SceneObject? panelClassicModeUI;
    public SceneObject? panelKothModeUI;
    SceneObject? _panelPauseMenu;
    Action<SceneObject, GameUI>? _fillPauseMenu;
    // What the mode and the match asked of the pause menu's buttons, for a menu made later.
    bool _pauseBackShown = true;
    bool _pauseRetryShown = true;

    /// <summary>The pause menu, its shade and buttons made at the first read.</summary>
    public SceneObject? panelPauseMenu
    {
        get
        {
            bool pending = _fillPauseMenu != null;
            SceneObject? panel = Filled(_panelPauseMenu, ref _fillPauseMenu);
            if (pending && panel?.GetComponent<PauseMenu>() is { } menu)
            {
                _pauseMenuScript = menu;
                menu.ToggleBackButton(_pauseBackShown);
                menu.ToggleRetryButton(_pauseRetryShown);
            }
            return panel;
        }
        set
        {
            _panelPauseMenu = value;
            _fillPauseMenu = null;
            _pauseMenuScript = value?.GetComponent<PauseMenu>();
        }
    }

    /// <summary>The pause menu, hidden, with what puts its shade and buttons in it when it is first needed.</summary>
    public void SetPauseMenu(SceneObject panel, Action<SceneObject, GameUI> fill)
    {
        _panelPauseMenu = panel;
        _fillPauseMenu = fill;
        _pauseMenuScript = null;
    }

    void TogglePauseBackButton(bool visible)
    {
        _pauseBackShown = visible;
        _pauseMenuScript?.ToggleBackButton(visible);
    }

    void TogglePauseRetryButton(bool visible)
    {
        _pauseRetryShown = visible;
        _pauseMenuScript?.ToggleRetryButton(visible);
    }
    MadeAtFirstRead<DailyChallengeUI> _dailyChallengeUI;

    /// <summary>The daily challenge's popup, made at the first read: only a match that offers it shows it.</summary>
    public DailyChallengeUI? dailyChallengeUI
    {
        get => _dailyChallengeUI.Value;
        set => _dailyChallengeUI.Value = value;
    }

    /// <summary>What makes the daily challenge's popup (hidden, in its place) when it is first shown.</summary>
    public void SetDailyChallengeUI(Func<DailyChallengeUI> make) => _dailyChallengeUI.MakeWith(make);
    SceneObject? _panelGameOverMenu;
    Action<SceneObject, GameUI>? _fillGameOverMenu;
    SceneObject? _retryButton;

    /// <summary>The game-over panel, its buttons and texts made at the first read.</summary>
    public SceneObject? panelGameOverMenu
    {
        get => Filled(_panelGameOverMenu, ref _fillGameOverMenu);
        set { _panelGameOverMenu = value; _fillGameOverMenu = null; }
    }

    /// <summary>The game-over panel's retry button; reading it makes the panel's buttons.</summary>
    public SceneObject? retryButton
    {
        get
        {
            _ = panelGameOverMenu;
            return _retryButton;
        }
        set => _retryButton = value;
    }

    /// <summary>The game-over panel, hidden, with what puts its buttons in it (and names its retry button) when the match first ends.</summary>
    public void SetGameOverMenu(SceneObject panel, Action<SceneObject, GameUI> fill)
    {
        _panelGameOverMenu = panel;
        _fillGameOverMenu = fill;
        _retryButton = null;
    }
    public SceneObject? panelSliders;

    /// <summary>The start view: the match waits behind it until it is tapped.</summary>
    public SceneObject? tutorialView;
    /// <summary>The timed survival HUD's panel; none in other modes.</summary>
    public SceneObject? panelTimeAttackUI;
    public SceneObject? pauseButton;
    public SceneObject? multiplayerQuitButton;

    /// <summary>The timer and paused texts of the screen.</summary>
    public HudUI? _hudUiScript;
    PauseMenu? _pauseMenuScript;
    SceneObject? _activeControlPanel;
    SceneObject? _currentPanel;
    VirtualAxis? _p1HorizontalVirtualAxis;
    VirtualAxis? _p2HorizontalVirtualAxis;
    bool _btnP1LeftDown;
    bool _btnP1RightDown;
    bool _btnP2LeftDown;
    bool _btnP2RightDown;
    bool _pauseMenuVisible;
    bool _gameHasBeenStarted;
    BaseScene? _sceneScript;
    InputSystem? _input;

    /// <summary>The scene controller on "SceneManager", found on first use.</summary>
    public BaseScene? SceneScript => _sceneScript ??= World.FindObject(Loader.SCENE_MANAGER_NAME)?.GetComponent<BaseScene>() ?? BaseScene.instance;

    public bool PauseMenuVisible => _pauseMenuVisible;

    /// <summary>Whether leaving the window pauses a running round; a self-playing demo has nobody to come back and keeps playing.</summary>
    public bool PauseWhenInBackground { get; set; } = true;

    public bool GameHasBeenStarted => _gameHasBeenStarted;

    public SceneObject? ActiveControlPanel => _activeControlPanel;

    static MatchSettings? Settings => MatchSettings.Instance;

    static GameMode Mode => Settings?.gameMode ?? GameMode.Classic;

    protected override void OnCreate()
    {
        HideAllPanels();
        if (Mode != GameMode.TimeAttack)
            tutorialView?.SetActive(true);
        panelSliders?.SetActive(true);
        P1HorizontalVirtualAxisName = InputBindings.HorizontalP1;
        P2HorizontalVirtualAxisName = InputBindings.HorizontalP2;
        if (_fillPauseMenu == null)
            _pauseMenuScript = _panelPauseMenu?.GetComponent<PauseMenu>();
    }

    protected override void OnEnable()
    {
        _input = World.GetSystem<InputSystem>();
        if (_input != null)
        {
            _p1HorizontalVirtualAxis = _input.RegisterVirtualAxis(P1HorizontalVirtualAxisName);
            _p2HorizontalVirtualAxis = _input.RegisterVirtualAxis(P2HorizontalVirtualAxisName);
        }
        BaseScene.GameStateChanged += OnGameStateChanged;
        AdsHelper.CoinsEarned += PlayEarnedCoins;
        if (_input != null)
            _input.BackgroundChanged += OnWindowBackgroundChanged;
        _backKeys.RegisterEscapeAction(new InputAction(BackActionId, () =>
        {
            OnAndroidBackButtonClick();
            return false;
        }));
    }

    protected override void OnDisable()
    {
        if (_input != null)
        {
            if (_p1HorizontalVirtualAxis != null)
                _input.UnregisterVirtualAxis(_p1HorizontalVirtualAxis);
            if (_p2HorizontalVirtualAxis != null)
                _input.UnregisterVirtualAxis(_p2HorizontalVirtualAxis);
        }
        _p1HorizontalVirtualAxis = _p2HorizontalVirtualAxis = null;
        if (_input != null)
            _input.BackgroundChanged -= OnWindowBackgroundChanged;
        BaseScene.GameStateChanged -= OnGameStateChanged;
        AdsHelper.CoinsEarned -= PlayEarnedCoins;
        InputManager.Instance?.UnregisterEscapeAction(BackActionId);
    }

    protected override void Start()
    {
        HideAllPanels();
        panelSliders?.SetActive(true);
        _gameHasBeenStarted = false;
        TogglePauseBackButton(Mode != GameMode.Battle);
        TogglePauseRetryButton(true);
        pauseButton?.SetActive(!InTutorialScene);
        GameMode mode = Mode;
        multiplayerQuitButton?.SetActive(mode == GameMode.Multiplayer);
        switch (mode)
        {
            case GameMode.Classic:
                panelClassicModeUI?.SetActive(true);
                break;
            case GameMode.Koth:
                panelKothModeUI?.SetActive(true);
                break;
            case GameMode.Multiplayer:
                panelClassicModeUI?.SetActive(true);
                tutorialView?.SetActive(false);
                break;
            case GameMode.Battle:
                tutorialView?.SetActive(false);
                TogglePauseRetryButton(false);
                pauseButton?.SetActive(false);
                break;
            case GameMode.TimeAttack:
                tutorialView?.SetActive(false);
                break;
            case GameMode.SagaMission:
                tutorialView?.SetActive(false);
                pauseButton?.SetActive(false);
                break;
        }
        bool twoPlayers = Settings is { } s && (!s.p2AIOn || s.coopOn);
        _activeControlPanel = _currentPanel = twoPlayers ? panel2PControls : panel1PControls;
        AssignControls();
    }

    protected override void Update()
    {
        if (_input == null)
            return;
        if (_input.GetButtonDown(InputBindings.Submit) && IsShown(tutorialView))
        {
            Log.Info("Pressed A");
            OnTutorialButtonClick();
        }
        if (_input.GetButtonDown(InputBindings.Pause) && !IsShown(_panelGameOverMenu) && !IsShown(tutorialView))
        {
            if (IsShown(_panelPauseMenu))
                OnClickUnpause();
            else
                OnClickPause();
        }
    }

    /// <summary>A player who leaves the window (focus lost or minimised) comes back to a paused match.</summary>
    void OnWindowBackgroundChanged(bool inBackground)
    {
        if (!inBackground || !PauseWhenInBackground || IsShown(_panelGameOverMenu) || IsShown(tutorialView) || _pauseMenuVisible || InTutorialScene)
            return;
        if (SceneScript is { roundOver: false, CanPause: true })
            OnClickPause();
    }

    static bool IsShown(SceneObject? panel) => panel is { IsDestroyed: false, ActiveSelf: true };

    // ---- start, pause, back, retry ----

    public void OnTutorialButtonClick()
    {
        tutorialView?.SetActive(false);
        SceneScript?.StartGame();
        AssignControls();
    }

    public void OnClickPause()
    {
        BaseScene? scene = SceneScript;
        if (scene == null || !scene.CanPause)
            return;
        _activeControlPanel?.SetActive(false);
        panelPauseMenu?.SetActive(true);
        _currentPanel = panelPauseMenu;
        scene.Pause(BaseScene.PauseReason.PausePressed);
        Object.GetComponentInChildren<HudUI>()?.ShowPauseText();
        _pauseMenuVisible = true;
        if (Mode == GameMode.RaidBoss || (Settings?.hideRetryButton ?? false))
            TogglePauseRetryButton(false);
        if (DailyChallengeUI.IsOffered(Settings, Mode))
            dailyChallengeUI?.ShowPopup();
    }

    public void OnClickUnpause()
    {
        _panelPauseMenu?.SetActive(false);
        _activeControlPanel?.SetActive(true);
        _currentPanel = _activeControlPanel;
        SceneScript?.Unpause();
        Object.GetComponentInChildren<HudUI>()?.HidePauseText();
        _pauseMenuVisible = false;
        _dailyChallengeUI.IfMade?.HidePopup();
        AssignControls();
    }

    /// <summary>The back key: pauses or resumes, except before the start, after the round and in multiplayer.</summary>
    public bool OnAndroidBackButtonClick()
    {
        // A match opened on its own has no dialogs.
        QVDialogManager.Instance?.NextDialog();
        BaseScene? scene = SceneScript;
        if (Mode == GameMode.Multiplayer)
            return false;
        // The start view and the game-over panel have no pause to open: back leaves the match.
        if (scene != null && (IsShown(tutorialView) || IsShown(_panelGameOverMenu)))
        {
            OnClickBack();
            return false;
        }
        if (scene == null || scene.roundOver)
            return false;
        if (_pauseMenuVisible)
            OnClickUnpause();
        else
            OnClickPause();
        return false;
    }

    public void OnClickBack()
    {
        if (_game is { } gman)
            gman.coinShowerEnabled = false;
        SceneScript?.Back();
        if (World.GetSystem<SettingsStore>()?.GetInt(AudioManager.SoundFxEnabledKey, 0) == 1)
            _audioManager?.UnMuteFX();
    }

    /// <summary>Setup goes back to the lobby, like back.</summary>
    public void OnClickSetup() => OnClickBack();

    public void OnClickRetry() => Retry(keepCoinShower: false);

    // A plain retry plays without gold rush; the gold rush rematch keeps what its ad has just paid.
    void Retry(bool keepCoinShower)
    {
        GameManager? gman = _game;
        if (gman != null && !keepCoinShower)
            gman.coinShowerEnabled = false;
        AnalyticsController.GenericAnalyticsEventV2("GameStarted", RetryAnalytics(gman));
        if (Mode == GameMode.Multiplayer)
        {
            _panelGameOverMenu?.SetActive(false);
        }
        else
        {
            _panelPauseMenu?.SetActive(false);
            _hudUiScript?.HidePauseText();
            if (Mode is not (GameMode.TimeAttack or GameMode.SagaMission))
                tutorialView?.SetActive(true);
            _activeControlPanel?.SetActive(true);
            _currentPanel = _activeControlPanel;
        }
        _pauseMenuVisible = false;
        if (Mode != GameMode.Battle && !InTutorialScene)
            pauseButton?.SetActive(true);
        if (DailyChallengeUI.IsOffered(Settings, Mode))
            dailyChallengeUI?.ShowPopup();
        // The last match's end panels go with it, so none of them can set time running behind the start view.
        _panelGameOverMenu?.SetActive(false);
        if (_rewardSpinner is { IsDestroyed: false })
            _rewardSpinner.Object.SetActive(false);
        AssignControls();
        BaseScene? scene = SceneScript;
        scene?.Retry();
        scene?.Pause(BaseScene.PauseReason.Retry);
        if (World.FindScene(EndScreen.EndScreenManager.SceneName) is { } endScreens)
            World.UnloadScene(endScreens);
    }

    public const string CoinShowerPlacement = "2PCoinShower";

    /// <summary>
    /// A rewarded ad whose reward lets coins fall in a rematch: the ad plays first, and only once it
    /// has paid does the rematch start, so nothing of the match runs behind the ad.
    /// </summary>
    public void OnClickCoinShower()
    {
        AdsHelper ads = AdsHelper.Require();
        ads.ShowRewardedAd(AdRewardType.CoinShower, "CoinShower", 0, CoinShowerPlacement, 0, (type, _) =>
        {
            if (type == AdRewardType.CoinShower)
                Retry(keepCoinShower: true);
        });
    }

    IRewardWheel? _rewardSpinner;

    /// <summary>The wheel this screen opened, kept for the scene's life (null until one opens).</summary>
    public IRewardWheel? RewardSpinner => _rewardSpinner;

    /// <summary>After the normal reward the wheel is offered; when it does not open, the menu comes.</summary>
    public Action AfterNormalReward(Func<bool> tryShowSpinnerAdFunc)
    {
        ArgumentNullException.ThrowIfNull(tryShowSpinnerAdFunc);
        return () =>
        {
            if (tryShowSpinnerAdFunc())
                return;
            if (SceneScript is { } scene)
                scene.LoadMenuScene();
            else if (_game is { } gman)
                gman.activeScene = GameManager.Scenes.Menu;
        };
    }

    /// <summary>
    /// Opens the wheel when a spinner ad may be shown and this screen has not opened one yet;
    /// <paramref name="closeAction"/> runs when it closes. False when nothing opened.
    /// </summary>
    public bool TryShowSpinnerAd(Action closeAction)
    {
        if (_rewardSpinner != null || !(AdsHelper.Instance?.CanShowRewardSpinnerAd() ?? false))
            return false;
        return ShowRewardSpinner(closeAction);
    }

    /// <summary>
    /// Opens the wheel over the match screen without the ad checks; <paramref name="closeAction"/> runs
    /// when it closes. False when the server refuses a spin (none left), so the caller can go on.
    /// </summary>
    public bool ShowRewardSpinner(Action closeAction)
    {
        ArgumentNullException.ThrowIfNull(closeAction);
        if (_rewardSpinner == null)
        {
            // Without the screens' parts (a world without them) there is no wheel to open.
            if (MatchScreenParts.Current is not { } parts)
                return false;
            _rewardSpinner = parts.BuildRewardWheel(Object);
        }
        _rewardSpinner.Setup(null);
        // A refused spin keeps the game-over panel, so the player is never left without buttons.
        if (!_rewardSpinner.Object.ActiveSelf)
            return false;
        _panelGameOverMenu?.SetActive(false);
        _rewardSpinner.SetupOnCloseAction(closeAction);
        return true;
    }

    List<KeyValuePair<string, string>> RetryAnalytics(GameManager? gman)
    {
        MatchSettings? settings = Settings;
        string mode = settings == null ? "" : !settings.p2AIOn ? "2P Classic"
            : settings.gameMode == GameMode.Koth ? "1P KOTH" : settings.gameMode == GameMode.Classic ? "1P Classic" : "";
        // Read once: with random cars each read of a car draws a new one.
        int car = settings?.P1Car ?? 0;
        int arena = settings?.level ?? 0;
        int helmet = settings?.p1Helmet ?? 0;
        Content.ResourceManagerMono? registry = _registry;
        return
        [
            new("game_id", gman?.GenerateMatchID() ?? ""),
            new("game_start_cause", "Retry"),
            new("last_game_mode", (gman?.lastGameMode ?? MatchType.NA).ToString()),
            new("game_mode", mode),
            new("vehicle_selection", ContentName(car, registry?.GetCarContentInfo(car))),
            new("arena_selection", ContentName(arena, registry?.GetArenaContentInfo(arena))),
            new("helmet_selection", ContentName(helmet, registry?.GetHelmetContentInfo(helmet))),
        ];
    }

    /// <summary>The content's name for analytics, "random" for a random choice; the id when the content is unknown.</summary>
    internal static string ContentName(int id, Content.ContentInfoScriptable? record) =>
        id == 0 ? "random"
        : record is { NameKey.Length: > 0 } ? record.NameKey
        : id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The tutorial's own scene has no pause button.</summary>
    bool InTutorialScene => World.ActiveScene.Name == TutorialSceneName;

    public const string TutorialSceneName = "Tutorial";

    // ---- panels ----

    public void HideAllPanels()
    {
        _panel1PControls?.SetActive(false);
        _panel2PControls?.SetActive(false);
        _panelPauseMenu?.SetActive(false);
        _panelGameOverMenu?.SetActive(false);
        panelClassicModeUI?.SetActive(false);
        panelKothModeUI?.SetActive(false);
        panelSliders?.SetActive(false);
    }

    public void SetPauseButtonVisible(bool visible) => pauseButton?.SetActive(visible);

    public void SetCurrentControlPanelActive(bool active) => _currentPanel?.SetActive(active);

    public void SetPauseMenuVisibility(bool show)
    {
        (show ? panelPauseMenu : _panelPauseMenu)?.SetActive(show);
        _activeControlPanel?.SetActive(show);
        if (show)
            _hudUiScript?.ShowPauseText();
        else
            _hudUiScript?.HidePauseText();
    }

    /// <summary>Which drive panel is used: none with two computer drivers, the one-player panel when only one side is a person.</summary>
    public void AssignControls()
    {
        if (Settings is not { } settings)
            return;
        if (settings.p1AIOn && settings.p2AIOn)
        {
            _activeControlPanel?.SetActive(false);
            _currentPanel?.SetActive(false);
            _panel1PControls?.SetActive(false);
            _panel2PControls?.SetActive(false);
        }
        else if (settings.p1AIOn)
        {
            _panel2PControls?.SetActive(false);
            _activeControlPanel = _currentPanel = panel1PControls;
        }
    }

    void OnGameStateChanged(GameStateEvent gameStateEvent)
    {
        switch (gameStateEvent)
        {
            case GameStateEvent.RoundEnded:
                _currentPanel?.SetActive(false);
                if (Mode == GameMode.TimeAttack)
                    pauseButton?.SetActive(false);
                ResetControls();
                break;
            case GameStateEvent.RoundStarted:
                if (_gameHasBeenStarted)
                    _currentPanel?.SetActive(true);
                break;
            case GameStateEvent.GameEnded:
                // The battle and the timed survival run end on the end screens instead.
                if (Mode is not (GameMode.Battle or GameMode.TimeAttack))
                    panelGameOverMenu?.SetActive(true);
                _currentPanel?.SetActive(false);
                if (Mode is GameMode.Classic or GameMode.Koth or GameMode.RaidBoss)
                    pauseButton?.SetActive(false);
                if (Settings?.hideRetryButton ?? false)
                    retryButton?.SetActive(false);
                break;
            case GameStateEvent.GameStarted:
                _gameHasBeenStarted = true;
                _currentPanel?.SetActive(true);
                _panelGameOverMenu?.SetActive(false);
                break;
        }
        AssignControls();
    }

    // ---- drive buttons ----

    // One-player panels steer player 2 when only player 2 is a person.
    bool P1ButtonsDriveP2 => Settings is { p1AIOn: true, p2AIOn: false };

    public void OnBtnDownP1Left()
    {
        if (P1ButtonsDriveP2)
        {
            OnBtnDownP2Left();
            return;
        }
        _btnP1LeftDown = true;
        SetAxis(_p1HorizontalVirtualAxis, -1f);
    }

    public void OnBtnUpP1Left()
    {
        if (P1ButtonsDriveP2)
        {
            OnBtnUpP2Left();
            return;
        }
        _btnP1LeftDown = false;
        SetAxis(_p1HorizontalVirtualAxis, _btnP1RightDown ? 1f : 0f);
    }

    public void OnBtnDownP1Right()
    {
        if (P1ButtonsDriveP2)
        {
            OnBtnDownP2Right();
            return;
        }
        _btnP1RightDown = true;
        SetAxis(_p1HorizontalVirtualAxis, 1f);
    }

    public void OnBtnUpP1Right()
    {
        if (P1ButtonsDriveP2)
        {
            OnBtnUpP2Right();
            return;
        }
        _btnP1RightDown = false;
        SetAxis(_p1HorizontalVirtualAxis, _btnP1LeftDown ? -1f : 0f);
    }

    public void OnBtnDownP2Left()
    {
        _btnP2LeftDown = true;
        SetAxis(_p2HorizontalVirtualAxis, -1f);
    }

    public void OnBtnUpP2Left()
    {
        _btnP2LeftDown = false;
        SetAxis(_p2HorizontalVirtualAxis, _btnP2RightDown ? 1f : 0f);
    }

    public void OnBtnDownP2Right()
    {
        _btnP2RightDown = true;
        SetAxis(_p2HorizontalVirtualAxis, 1f);
    }

    public void OnBtnUpP2Right()
    {
        _btnP2RightDown = false;
        SetAxis(_p2HorizontalVirtualAxis, _btnP2LeftDown ? -1f : 0f);
    }

    public void ResetControls()
    {
        SetAxis(_p1HorizontalVirtualAxis, 0f);
        SetAxis(_p2HorizontalVirtualAxis, 0f);
        _btnP1LeftDown = _btnP1RightDown = _btnP2LeftDown = _btnP2RightDown = false;
    }

    static void SetAxis(VirtualAxis? axis, float value)
    {
        if (axis != null)
            axis.Value = value;
    }

    void PlayEarnedCoins(int amount) => PlayFlyingCoins(amount, true);

    /// <summary>Logs the coins of a match end; the coins themselves do not fly on this screen.</summary>
    public void PlayFlyingCoins(int amount, bool playCoins)
    {
        _ = playCoins;
        Log.Info("#GameUI: Play Flying coins. Amount: " + amount);
    }
}
