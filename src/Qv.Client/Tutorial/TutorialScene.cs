using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.Battle;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine;
using Qv.Engine.Audio;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.Battle;
using Qv.Client.Screens.Splash;

namespace Qv.Client.Tutorial;

/// <summary>
/// The scripted first battle: a loot box presents car 19, a how-to-play popup, then three opponents one after
/// another (a head hit on the player replays the same one), a prize chest, and the hand-over to the menu
/// tutorial.
/// </summary>
public sealed class TutorialScene : HealthBattleScene
{
    public const string Name = SplashScreen.TutorialSceneName;
    public const int PlayerCarId = 19;
    public const int PlayerHelmetId = 1;
    public const int OpponentHelmetId = 165;
    public const float TutorialHealth = 120f;
    public const float PlayerDamage = 60f;
    public const float OpponentDamage = 10f;
    public const int HandOverAmount = 50;
    public const float CameraStartHeight = 300f;
    public const string HandOverSource = "tutorial";

    public static readonly string[] AnalyticsSteps =
    [
        "TutorialLoadedV2", "FirstCarLootboxClickedV2", "FirstCarPopupDismissedV2", "HowToPlayPopupDismissedV2",
        "FirstOpponentDefeatedV2", "SecondOpponentDefeatedV2", "ThirdOpponentDefeatedV2", "FirstPrizeReceivedV2",
    ];

    static readonly string[] s_happyCheers = ["Crowd_Goal_01", "Crowd_Goal_02"];
    static readonly string[] s_fullCheers = ["CrowdSad", "Crowd_Goal_01", "Crowd_Goal_02", "Crowd_Miss_01"];
    static readonly StateSlot<int> s_currentStage = new();

    /// <summary>Opponents still to beat, read by the opponent controller.</summary>
    public static int CurrentStage
    {
        get => s_currentStage.Value;
        set => s_currentStage.Value = value;
    }

    public int _stages = 3;
    public int[] _p2Cars = [279, 280, 281];
    public CarBehavior? _opponent;
    public CarBehavior? _player;
    public Qv.Client.Arena.Arena? _arena;
    public ObjectTemplate? _helmetStarEffect;
    public SceneObject? _controls;
    public SceneObject? rightButtonHighlight;
    public SceneObject? _spotLightLeft;
    public SceneObject? _spotLightRight;
    public BattleModeUI? _battleModeUI;
    public GameUI? _gameUI;

    public SceneObject? boxSprite;
    public SceneObject? tapToOpenText;
    public SceneObject? _lootBoxView;
    public ParticleSystem[] highlightEffects = [];
    public ParticleSystem[] buildUpEffects = [];
    public ParticleSystem[] explosionEffects = [];
    public ParticleSystem[] cameraFlashes = [];

    public SceneObject? _prizeView;
    public SceneObject? rewardChestClosed;
    public SceneObject? rewardChestOpen;
    public SceneObject? rewardChestOpenUp;
    public Qv.Engine.UI.UIText? prizeLabel;
    public SceneObject? rewardButton;
    public ParticleSystem? coinAnimation;
    public ParticleSystem? chestClickPulse;
    public ParticleSystem? chestClickSparkles;

    public SceneObject? _stage2Screen;
    public SceneObject? _stage3Screen;
    public SceneObject? _loseScreen;
    public SceneObject? _howToPlayPopup;
    public SceneObject? _tutorialUI;
    public SceneObject? _introObject;
    public Animator? _introSequence;
    public const string IntroTrigger = "runSequence";
    public const float IntroSequenceSeconds = 0.27f;

    bool _isRestarting;
    bool _isInBlackScreen;
    // The player has the controls and the stage's clocks run: from the end of the intro or an
    // interstitial's tap until the next hit.
    bool _stageLive;
    bool _matchDecided;
    bool? _randomObjectsBefore;
    bool? _oneHitCarsBefore;
    Routine? _restartRoutine;
    int _p2Hits;
    public bool isOpened;
    public bool PrizeReceived;
    float _cameraPlayHeight;
    AudioSource? _crowdLoop;

    public int Stages => _stages;
    public int P2Hits => _p2Hits;
    public bool IsRestarting => _isRestarting;
    public bool IsInBlackScreen => _isInBlackScreen;

    /// <summary>True while the player drives a stage: its sudden-death clock runs only then.</summary>
    public bool StageLive => _stageLive;

    /// <summary>True once the first-car popup is open (the box opening has finished its reveal).</summary>
    public bool FirstCarPopupShown { get; private set; }

    /// <summary>True once the match has been won and the prize chest waits.</summary>
    public bool PrizeShown => _prizeView is { ActiveSelf: true };

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
    }

    static void Build(Scene scene)
    {
        // The first car is presented in the game's own item dialog, of the dialog manager the game runs with.
        MatchSettings settings = MatchSettings.Require();
        settings.gameMode = GameMode.Battle;
        settings.gameModeName = PlayBattleArena.BattleModeName;
        settings.demoMode = false;
        settings.useMultipleCars = false;
        settings.coopOn = false;
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.p1Helmet = PlayerHelmetId;
        settings.p2Helmet = OpponentHelmetId;
        settings.RandomizeP2CarOder = false;
        settings.baThemeInfo = null;
        if (GameManager.Instance is { } game)
        {
            game.selectedGameMode = GameMode.Battle;
            game.selectedGameModeName = PlayBattleArena.BattleModeName;
            game.activeScene = GameManager.Scenes.Main;
        }
        GameScene.Build(scene, manager =>
        {
            GameUI ui = manager.World.FindComponent<GameUI>() ?? MatchHud.Build(manager.World);
            BattleModeUI hud = ui.Object.GetComponentInChildren<BattleModeUI>() ?? BattleHud.Build(ui);
            // The scripted battle has no opponent search and no versus intro.
            hud.matchMakingReady = true;
            hud.intro?.Destroy();
            hud.intro = null;
            hud.director?.Destroy();
            hud.director = null;
            TutorialScene tutorial = manager.AddComponent<TutorialScene>();
            tutorial._gameUI = ui;
            tutorial._battleModeUI = hud;
            TutorialSceneView.Build(manager.World, tutorial);
            return tutorial;
        });
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Settings is { } settings)
        {
            settings.gameMode = GameMode.Battle;
            settings.SetDefaultStatSettings(GameMode.Battle);
            settings.EndlessGraceForPlayer = true;
            // The first battle is fought on health: a head that touches the ground loses some, and the
            // player's never runs out. The settings outlive the scene; the next match gets the old rule back.
            _oneHitCarsBefore = settings.OneHitCars;
            settings.OneHitCars = false;
        }
    }

    protected override void Start()
    {
        CurrentStage = _stages;
        TimeManager.MeasureLoadingTime();
        Log.Info("<color=red>Start</color>");
        if (Settings is { } settings)
        {
            settings.level = 2;
            settings.p2AIOn = true;
            // The settings outlive the scene; the next match gets its objects back.
            _randomObjectsBefore ??= settings.randomObjectsEnabled;
            settings.randomObjectsEnabled = false;
            settings.SetP1Cars([PlayerCarId]);
            settings.SetP2Cars([.. _p2Cars]);
            settings.P2CarIndex = 0;
        }
        if (_helmetStarEffect != null)
            helmetHitEffect = _helmetStarEffect;
        Initialize();
        RestartRound();
        p1Score = 200f;
        p2Score = 450f;
        if (_levelCamera != null)
        {
            _cameraPlayHeight = _levelCamera.Transform.Position.Y;
            _levelCamera.Transform.Position = _levelCamera.Transform.Position with { Y = CameraStartHeight };
        }
        _controls = _gameUI?.panel1PControls;
        _controls?.SetActive(false);
        _spotLightLeft?.SetActive(false);
        _spotLightRight?.SetActive(false);
        _battleModeUI?.Object.SetActive(false);
        _gameUI?.SetPauseButtonVisible(false);
        SendTutorialStepCompletedToAnalytics(AnalyticsSteps[0]);
    }

    public override void RestartRound()
    {
        // Only the first round runs this: the tutorial loads its own cars.
        firstRound = true;
        base.RestartRound();
        _arena = Level;
        _tutorialUI?.SetActive(false);
    }

    public override CarBehavior? LoadCarInternal(int carID, int helmetID, int player, bool ai, Vector2 spawnPosition, string? name)
    {
        CarBehavior? car = base.LoadCarInternal(carID, helmetID, player, ai, spawnPosition, name);
        if (car == null || player is not (1 or 2))
            return car;
        car.OverrideCarHealth(TutorialHealth);
        _playerDamage[player] = _originalPlayerDamage[player] = player == 1 ? PlayerDamage : OpponentDamage;
        return car;
    }

    // The scripted battle has no way out: leaving would skip the first car.
    public override void Back()
    {
    }

    // A stage being driven can be paused (P or Escape, the match screen's pause panel). The intro, the slow
    // motion after a hit, the full-screen cards and the prize run their own clocks, cover the panel and
    // wait only for a tap (or Enter on their button).
    public override bool CanPause => !_matchDecided && _stageLive;

    /// <summary>The sudden-death countdown runs only while the player drives a stage.</summary>
    public override List<Qv.Client.Content.SuddenDeathType>? HandleSuddenDeath() =>
        _stageLive && !_isRestarting ? base.HandleSuddenDeath() : null;

    // Every stage starts dry with the full countdown, counted from the moment the player may drive.
    void BeginStage()
    {
        ResetSuddenDeath();
        _roundTime = 0f;
        _stageLive = true;
    }

    // ---- intro ----

    public void OnClickOpenLootbox()
    {
        if (isOpened)
            return;
        isOpened = true;
        SendTutorialStepCompletedToAnalytics(AnalyticsSteps[1]);
        StartRoutine(OpenBox());
    }

    IEnumerator OpenBox()
    {
        tapToOpenText?.SetActive(false);
        PlaySound("Legendary loot prepares to open");
        foreach (ParticleSystem effect in highlightEffects)
            effect.Stop();
        foreach (ParticleSystem effect in buildUpEffects)
            effect.Play();
        boxSprite?.GetComponent<TutorialBoxShake>()?.Begin();
        yield return Wait.Seconds(2.5f);
        foreach (ParticleSystem effect in explosionEffects)
            effect.Play();
        PlaySound("Rare Lootbox Blast");
        yield return Wait.Seconds(0.2f);
        boxSprite?.SetActive(false);
        foreach (ParticleSystem effect in buildUpEffects)
            effect.Object.SetActive(false);
        foreach (ParticleSystem effect in highlightEffects)
            effect.Object.SetActive(false);
        yield return Wait.Seconds(0.4f);
        PlaySound("New Item");
        OpenFirstCarPopup();
        yield return Wait.Seconds(1f);
        PlayTutorialCheer(true);
    }

    void OpenFirstCarPopup()
    {
        _lootBoxView?.SetActive(false);
        FirstCarPopupShown = true;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        CarContentInfoScriptable? car = registry?.GetCarContentInfo(PlayerCarId);
        if (QVDialogManager.Instance is not { } dialogs || car is null || registry is null)
        {
            // Without the dialog the player still has to learn how to play.
            FirstCarPopupDismissed();
            return;
        }
        dialogs.OpenDialog(QVDialogManager.QVDialogType.BoughtItemDialog, false, dialog =>
        {
            if (dialog is not BoughtItemDialog popup)
                return;
            popup.SetUp("first_car", registry.GetLogicRarityFromContentInfo(car), registry.GetLogicRewardSourceFromContentInfo(car), car,
                car.Thumb, 0, true, false, true);
            popup.SetCloseAction(FirstCarPopupDismissed);
        });
    }

    void FirstCarPopupDismissed()
    {
        _howToPlayPopup?.SetActive(true);
        SendTutorialStepCompletedToAnalytics(AnalyticsSteps[2]);
    }

    public void CloseHowToPlayPopup()
    {
        if (_howToPlayPopup is not { ActiveSelf: true })
            return;
        _howToPlayPopup.SetActive(false);
        SendTutorialStepCompletedToAnalytics(AnalyticsSteps[3]);
        StartRoutine(StartSequence());
    }

    IEnumerator StartSequence()
    {
        StartRoutine(PanCamera(_cameraPlayHeight, 1f));
        LoadStageCars(Level?.SpawnPositionP1 ?? new Vector2(-100f, 0f), Level?.SpawnPositionP2 ?? new Vector2(100f, 0f));
        // Nobody can be hit before the player has the controls.
        SetHelmetsImmune(true);
        yield return Wait.Seconds(1f);
        _introObject?.SetActive(true);
        _introSequence?.SetTrigger(IntroTrigger);
        yield return Wait.Seconds(IntroSequenceSeconds);
        PlaySound("mine_explosion");
        PlayTutorialCheer(true);
        yield return Wait.Seconds(1.88f);
        PlaySound("mine_explosion");
        PlayTutorialCheer(false);
        yield return Wait.Seconds(2f);
        _controls?.SetActive(true);
        rightButtonHighlight?.SetActive(true);
        if (_battleModeUI is { } hud)
        {
            hud.Object.SetActive(true);
            hud.SetStarContainers();
            hud.HideP2StarContainers();
        }
        StartGame();
        SetHelmetsImmune(false);
        BeginStage();
        _gameUI?.SetPauseButtonVisible(false);
        float shown = 0f;
        while (MathF.Abs(_player?.Input ?? 0f) <= 0.1f)
        {
            // The fight call has had its moment once the player could have read it.
            shown += World.Clock.DeltaTime;
            if (shown >= IntroHoldSeconds)
                _introObject?.SetActive(false);
            yield return null;
        }
        yield return null;
        rightButtonHighlight?.SetActive(false);
        while (shown < IntroHoldSeconds && _introObject is { ActiveSelf: true })
        {
            shown += World.Clock.DeltaTime;
            yield return null;
        }
        _introObject?.SetActive(false);
    }

    /// <summary>Game seconds the fight call stays up once the player has the controls.</summary>
    public const float IntroHoldSeconds = 1.5f;

    void LoadStageCars(Vector2 playerSpawn, Vector2 opponentSpawn)
    {
        _player = LoadCar(PlayerCarId, PlayerHelmetId, 1, false, playerSpawn, "");
        int opponentCar = Settings?.P2Car ?? _p2Cars[0];
        _opponent = LoadCar(opponentCar, OpponentHelmetId, 2, true, opponentSpawn, "");
        p1CarObject = _player;
        p2CarObject = _opponent;
        if (_opponent != null && CurrentStage > 1)
        {
            CarBehavior opponent = _opponent;
            _opponent.setController(new TutorialAIController(World.Clock, () => opponent.IsDestroyed ? null : opponent.Body?.Position.X, opponentSpawn.X));
        }
    }

    public void PlayTutorialCheer(bool onlyHappyCheers)
    {
        foreach (ParticleSystem effect in cameraFlashes)
            effect.Play();
        AudioManager.Instance?.PlayRandomFXOneShot(onlyHappyCheers ? s_happyCheers : s_fullCheers);
    }

    // ---- hits ----

    protected override void HandleHits()
    {
        if (_isRestarting || (!_helmet1Hit && !_helmet2Hit))
            return;
        _introObject?.SetActive(false);
        _isRestarting = true;
        _stageLive = false;
        if (_helmet2Hit)
        {
            SendTutorialStepCompletedToAnalytics(_stages switch
            {
                3 => AnalyticsSteps[4],
                2 => AnalyticsSteps[5],
                1 => AnalyticsSteps[6],
                _ => "",
            });
            _gameUI?.ResetControls();
            _stages--;
            CurrentStage = _stages;
            _p2Hits++;
            OnPlayerScored(1, _p2Hits, _p2Hits > 2);
        }
        if (_helmet1Hit)
            AnalyticsController.GenericAnalyticsEventV2("PlayerDiedInTutorial", []);
        PlayTutorialCheer(false);
        _restartRoutine = StartRoutine(DelayedRestart(_helmet1Hit));
    }

    // A stage that can no longer end (a wreck whose hit went unheard, a restart that stopped half-way) is
    // played again, as after a loss, with the score kept.
    protected override bool IsRoundStalled()
    {
        if (_matchDecided || _isInBlackScreen)
            return false;
        if (_isRestarting)
            return _restartRoutine is not { IsRunning: true };
        return _stageLive && base.IsRoundStalled();
    }

    protected override void OnRoundStalled()
    {
        Log.Warning($"#TutorialScene - Stage {3 - _stages + 1} stalled; playing it again");
        if (_restartRoutine is { IsRunning: true } running)
            StopRoutine(running);
        _isRestarting = true;
        _stageLive = false;
        _isInBlackScreen = false;
        _restartRoutine = StartRoutine(DelayedRestart(true));
    }

    IEnumerator DelayedRestart(bool playerDied)
    {
        if (Settings is { } settings)
            settings.P2CarIndex = Math.Clamp(3 - _stages, 0, _p2Cars.Length - 1);
        if (_stages < 1)
        {
            _matchDecided = true;
            StartRoutine(MatchEnd());
            yield break;
        }
        SetHelmetsImmune(true);
        _controls?.SetActive(false);
        StartSlowMotion();
        yield return Wait.RealSeconds(4f);
        DestroyAllCars();
        // Nothing of the stage before stays: its thrown drivers, rescues, water and score banner.
        ClearRoundLeftovers();
        ResetSuddenDeath();
        HideScoreBanner();
        StopSlowMotion();
        LoadStageCars(Level?.SpawnPositionP1 ?? GetSpawnPositionByIndex(0), Level?.SpawnPositionP2 ?? GetSpawnPositionByIndex(1));
        SetHelmetsImmune(true);
        yield return null;
        World.Clock.TimeScale = 0f;
        _controls?.SetActive(true);
        SceneObject? screen = playerDied ? _loseScreen : _stages == 1 ? _stage3Screen : _stage2Screen;
        screen?.SetActive(true);
        _isInBlackScreen = true;
        while (_isInBlackScreen)
            yield return null;
        _stage2Screen?.SetActive(false);
        _stage3Screen?.SetActive(false);
        _loseScreen?.SetActive(false);
        _gameUI?.ResetControls();
        World.Clock.TimeScale = 1f;
        SetHelmetsImmune(false);
        _isRestarting = false;
        BeginStage();
    }

    void HideScoreBanner()
    {
        _battleModeUI?.scoreText?.Object.SetActive(false);
        if (_battleModeUI?.scoringPlayerName is { } name)
            name.Color = name.Color.WithAlpha(0f);
    }

    void SetHelmetsImmune(bool immune)
    {
        foreach (CarBehavior car in cars)
        {
            if (car is { alive: true, IsDestroyed: false })
                car.HelmetBehaviour?.SetImmunity(immune, HelmetImmunitySource.Tutorial);
        }
    }

    public void PlayerClickedBlackScreen() => _isInBlackScreen = false;

    IEnumerator MatchEnd()
    {
        PlaySound("Crowd_Victory");
        yield return Wait.RealSeconds(3.5f);
        _controls?.SetActive(false);
        rightButtonHighlight?.SetActive(false);
        PlayCrowdLoop();
        StartRoutine(PanCamera(CameraStartHeight, 1.6f));
        _battleModeUI?.Object.SetActive(false);
        yield return Wait.RealSeconds(1.6f);
        _prizeView?.SetActive(true);
        StartRoutine(ShakeBox());
    }

    void PlayCrowdLoop()
    {
        AudioSystem? audio = World.GetSystem<AudioSystem>();
        if (audio is null || AudioManager.Instance?.GetAudioClip("Crowd_BasicLoop") is not { } clip)
            return;
        _crowdLoop ??= audio.CreateSource(audio.Mixer.FindGroup(AudioMixer.CarEngineGroup));
        _crowdLoop.Clip = clip;
        _crowdLoop.Volume = 0.8f;
        _crowdLoop.Loop = true;
        _crowdLoop.Play();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Settings is { } settings)
        {
            if (_randomObjectsBefore is { } objects)
                settings.randomObjectsEnabled = objects;
            if (_oneHitCarsBefore is { } oneHit)
                settings.OneHitCars = oneHit;
        }
        if (_crowdLoop is not null)
            World.GetSystem<AudioSystem>()?.DestroySource(_crowdLoop);
        _crowdLoop = null;
    }

    // The camera's pan between the stands and the arena, eased, in real time.
    IEnumerator PanCamera(float targetHeight, float seconds)
    {
        if (_levelCamera == null)
            yield break;
        float from = _levelCamera.Transform.Position.Y;
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            elapsed += World.Clock.UnscaledDeltaTime;
            float t = Math.Clamp(elapsed / seconds, 0f, 1f);
            float eased = t * t * (3f - 2f * t);
            _levelCamera.Transform.Position = _levelCamera.Transform.Position with { Y = from + (targetHeight - from) * eased };
            yield return null;
        }
    }

    // ---- prize and hand-over ----

    public void OnClickReceivePrize()
    {
        if (PrizeReceived)
            return;
        PrizeReceived = true;
        rewardButton?.SetActive(false);
        StartRoutine(HandOver());
        SendTutorialStepCompletedToAnalytics(AnalyticsSteps[7]);
    }

    /// <summary>
    /// Saves the next menu step with its grant: the battle pass step when a season runs, else the arena step.
    /// Returns what the chest gave, none when the prize was paid before.
    /// </summary>
    public static RewardData? GrantHandOver()
    {
        if (UserStateManager.Instance is not { PlayerModel: { } model } users)
            return null;
        if (model.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.BattlePassTutorial)
            || model.Tutorial.CurrentTutorialStep == LogicTutorialStep.BattlePassTutorial)
            return null;
        // The prize names the first battle's stage: the rules pay it once, after the tutorial has left it.
        string proof = GrantProofs.OfTutorialStage(LogicTutorialStep.InitialTutorial);
        if (model.Tutorial.IsTutorialStagePaid(LogicTutorialStep.InitialTutorial))
            Log.Info("#TutorialScene - The first battle's prize was paid before; only the hand-over runs");
        if (model.InApps.TryGetActiveBattlePassSeason(model, out LogicBattlePassSeason? season) && season.SeasonId is { } seasonId
            && model.GameConfig.BattlePassRewardsBySeason.TryGetValue(seasonId, out List<LogicBattlePassReward>? rows) && rows is { Count: > 0 })
        {
            users.ExecuteAction(new LogicSetTutorialAction(LogicTutorialStep.BattlePassTutorial, 0));
            if (model.Tutorial.IsTutorialStagePaid(LogicTutorialStep.InitialTutorial))
                return null;
            int experience = ClientGrantLimits.TutorialExperience(model);
            users.ExecuteAction(new PlayerGiveBattlePassExperienceDebugAction(seasonId, experience, HandOverSource, proof));
            return new RewardData { BattlePassExperience = experience };
        }
        users.ExecuteAction(new LogicSetTutorialAction(LogicTutorialStep.PlayBattleArena, 0));
        if (model.Tutorial.IsTutorialStagePaid(LogicTutorialStep.InitialTutorial))
            return null;
        users.ExecuteAction(new LogicGiveCoinsDebugAction(HandOverAmount, HandOverSource) { Proof = proof });
        return new RewardData { Coins = HandOverAmount };
    }

    /// <summary>What the opened chest says it gave; empty until it opens, or when it gave nothing new.</summary>
    public string PrizeText => prizeLabel?.Text ?? "";

    IEnumerator HandOver()
    {
        RewardData? prize = GrantHandOver();
        RewardVisualizer.ForceRewardsAfterInit = true;
        chestClickPulse?.Play();
        chestClickSparkles?.Play();
        yield return Wait.Seconds(0.1f);
        rewardChestClosed?.SetActive(false);
        rewardChestOpen?.SetActive(true);
        rewardChestOpenUp?.SetActive(true);
        // The open chest says what it gave.
        if (prizeLabel != null)
        {
            prizeLabel.Text = Progression.ProgressionStage.RewardText(prize);
            prizeLabel.Object.SetActive(prizeLabel.Text.Length > 0);
        }
        coinAnimation?.Play();
        yield return Wait.RealSeconds(4f);
        PlayerDataManager.Require().SaveGame();
        if (GameManager.Instance is { } game)
            game.activeScene = GameManager.Scenes.Menu;
        if (World.SceneRegistry.Contains(MenuReturn.MenuSceneName))
            World.LoadScene(MenuReturn.MenuSceneName);
    }

    /// <summary>Shakes the closed chest left and right for as long as the scene lives.</summary>
    public IEnumerator ShakeBox()
    {
        if (rewardChestClosed is null)
            yield break;
        const float step = 7.33f;
        rewardChestClosed.Transform.LocalPosition += new Vector2(step, 0f);
        int frame = 0;
        while (!rewardChestClosed.IsDestroyed)
        {
            float dx = (frame / 2) % 2 == 0 ? -step : step;
            rewardChestClosed.Transform.LocalPosition += new Vector2(dx, 0f);
            frame++;
            yield return null;
        }
    }

    // ---- analytics ----

    public static void SendTutorialStepReachedToAnalytics(string stepName) => TutorialSteps.SendStepEvent("ftue_step_reached", stepName);

    public static void SendTutorialStepCompletedToAnalytics(string stepName)
    {
        AnalyticsController.GenericAnalyticsEventV2("TutorialStepCompleted", [new("stepName", stepName)]);
        TutorialSteps.SendStepEvent("ftue_step_completed", stepName);
    }

    static void PlaySound(string name) => AudioManager.Instance?.FXPlayOneShot(name);
}
