using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.App.Missions;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Match.Background;

/// <summary>
/// The endless computer match behind the menus: up to four computer cars in one arena, a hit head
/// takes its car away, a new car comes every few seconds for the smaller side. The arena, cars and
/// helmets follow the weekday's row and the battle event's theme; certain menus start it afresh.
/// None of the match's own rules (scores, timers, sudden death, stadium screen) run here.
/// </summary>
public class BackgroundScene : BaseScene
{
    public const string ObjectName = "BackgroundScene";

    /// <summary>The arena the stadium of each mission pool shows behind the menus.</summary>
    static readonly int[] s_missionPoolArenas = [1, 41, 52, 54, 61, 77, 99, 137];

    // The menus whose opening starts the background afresh: the rest (shop, settings...) keep it running.
    static bool ResetsBackground(LogicMenuType menu) =>
        menu is LogicMenuType.Missions or LogicMenuType.BattleArena or LogicMenuType.ZaveVodeze or LogicMenuType.Arcade or LogicMenuType.BossHunt;

    public ObjectTemplate? menuHelmetHitEffect;
    public GameMode gameMode = GameMode.Koth;
    public int[] sceneHelmets = [1, 2];
    public int[] sceneCars = [19, 1];
    public Camera? _mainCamera;

    /// <summary>Slides <see cref="_mainCamera"/> up out of the arena and back; it sits on that camera.</summary>
    public CameraMover? _cameraMover;
    public int _maxSimultaneousCarsCount = 4;
    public float _spawnTimer = 3f;
    public float _spawnInterval = 3f;
    public int _level = 7;
    bool _started;

    // The menus' panels stand over this match: its cars carry no arrows or health bars into them.
    protected override bool ShowsCarMarkers => false;

    /// <summary>The arena the background match loads.</summary>
    public int bgLevelID => _level;

    /// <summary>Mission pool of the stadium the menus stand in; -1 for none. The mission menus set it.</summary>
    public static int CurrentMissionPool
    {
        get => s_currentMissionPool.Value;
        set => s_currentMissionPool.Value = value;
    }

    static readonly StateSlot<int> s_currentMissionPool = new(() => -1);

    public int CarCount(int player)
    {
        int count = 0;
        foreach (CarBehavior car in cars)
        {
            if (!car.IsDestroyed && car.Player == player)
                count++;
        }
        return count;
    }

    protected override void Start()
    {
        _gman = GameManager.Instance;
        MissionManager.Instance?.SetNoMission();
        if (CurrentMissionPool >= 0 && CurrentMissionPool < s_missionPoolArenas.Length)
            _level = s_missionPoolArenas[CurrentMissionPool];
        _started = true;
        CheckDefaults((LogicMenuType)(-1));
        Reset();
    }

    protected override void OnEnable()
    {
        AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;
        BattleEvents.Current?.Subscribe(OnBattleEventUpdated);
    }

    protected override void OnDisable()
    {
        AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;
        BattleEvents.Current?.Unsubscribe(OnBattleEventUpdated);
    }

    public virtual void OnMenuLoaded(LogicMenuType menu)
    {
        if (!_started || !ResetsBackground(menu))
            return;
        CheckDefaults(menu);
        Reset();
    }

    void OnBattleEventUpdated()
    {
        if (!_started || AsyncMenuHandler.Instance is not { } menus)
            return;
        bool fromBattle = menus.CurrentMenuType == LogicMenuType.ModeSelection && menus.MenuLeft == LogicMenuType.BattleArena;
        if (menus.CurrentMenuType != LogicMenuType.BattleArena && !fromBattle)
            return;
        CheckDefaults(LogicMenuType.BattleArena);
        Reset();
    }

    /// <summary>Takes the arena, cars and helmets of today's row and, for the battle menu, of the event's theme. True when one of them gave a full set.</summary>
    public virtual bool CheckDefaults(LogicMenuType menu)
    {
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        SharedGameConfig? config = player?.GameConfig;
        bool found = false;
        if (config != null)
        {
            string today = (_gman ?? GameManager.Instance)?.GetServerOrDeviceTime().DayOfWeek.ToString().ToLowerInvariant()
                ?? DateTime.Now.DayOfWeek.ToString().ToLowerInvariant();
            foreach (LogicBackgroundSceneInfo row in config.BackgroundSceneInfos.Values)
            {
                if (!row.Days.Contains(today))
                    continue;
                if (row.ArenaId is { } arena)
                    _level = LegacyId.GetFor(arena);
                sceneHelmets = [.. row.Helmets.Select(id => LegacyId.GetFor(id))];
                sceneCars = [.. row.Cars.Select(id => LegacyId.GetFor(id))];
                found = true;
                break;
            }
        }
        if (menu == LogicMenuType.ZaveVodeze && player != null && player.Events.TryFindActiveZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift)
            && RiftArena(rift.MissionId) is > 0 and int riftLevel)
            _level = riftLevel;
        else if (menu == LogicMenuType.BattleArena && config != null && player != null && ThemeOfBattleEvent(config, player) is { } theme)
            found |= ApplyTheme(theme);
        return found;
    }

    // An arena of the rift event's mission: the registry's mission of that number, else the rift record's.
    int RiftArena(int missionId)
    {
        if (App.Missions.MissionManager.Instance?.GetMissionDictionary().TryGetValue(missionId, out App.Missions.RuntimeMission? mission) == true
            && mission.LevelPool is { Length: > 0 } pool)
            return pool[GameRandom.Range(0, pool.Length)];
        if (World.GetSystem<Qv.Engine.Assets.AssetStore>() is { } assets
            && App.Missions.TimeAttackMissionRecords.Load(assets, App.Missions.TimeAttackMissionRecords.DefaultPath) is { } record && record.Mission.MissionID == missionId)
            return record.Level;
        return 0;
    }

    static LogicBattleThemeInfo? ThemeOfBattleEvent(SharedGameConfig config, PlayerModel player)
    {
        if (BattleEvents.Current?.ActiveEvent is not { OverrideBackgroundScene: true } battle || battle.BattleThemes.Count == 0)
            return null;
        LogicBattleThemeId themeId;
        if (battle.BackgroundThemeId is { } fixedTheme)
            themeId = fixedTheme;
        else
        {
            int index = battle.GetThemeIndex(player);
            themeId = index >= 0 && index < battle.BattleThemes.Count
                ? battle.BattleThemes[index]
                : battle.BattleThemes[GameRandom.Range(0, battle.BattleThemes.Count)];
        }
        return config.BattleThemeInfos.TryGetValue(themeId, out LogicBattleThemeInfo? theme) ? theme : null;
    }

    bool ApplyTheme(LogicBattleThemeInfo theme)
    {
        bool arena = true;
        if (theme.BackgroundArenaId is { } background)
            _level = LegacyId.GetFor(background);
        else if (theme.ArenaIds.Count > 0)
            _level = LegacyId.GetFor(theme.ArenaIds[GameRandom.Range(0, theme.ArenaIds.Count)]);
        else
            arena = false;
        if (theme.BackgroundCarIds.Count > 0)
            sceneCars = [.. theme.BackgroundCarIds.Select(id => LegacyId.GetFor(id))];
        if (theme.BackgroundHelmetIds.Count > 0)
            sceneHelmets = [.. theme.BackgroundHelmetIds.Select(id => LegacyId.GetFor(id))];
        return arena && theme.BackgroundCarIds.Count > 0 && theme.BackgroundHelmetIds.Count > 0;
    }

    /// <summary>Runs <see cref="CheckDefaults"/> and starts afresh only when it found a set.</summary>
    public bool CheckDefaultsAndReset(LogicMenuType menu)
    {
        bool found = CheckDefaults(menu);
        if (found)
            Reset();
        return found;
    }

    /// <summary>Demo settings, the camera's resting height, a new round and the two opening cars.</summary>
    public void Reset()
    {
        if (Settings is { } settings)
        {
            settings.gameMode = gameMode;
            settings.demoMode = true;
            settings.UseSagaSuddenDeaths = true;
        }
        helmetHitEffect = menuHelmetHitEffect;
        _originalFixedDeltaTime = Qv.Engine.Time.Clock.DefaultFixedDeltaTime;
        _levelCamera = _mainCamera;
        // The screen may have changed size since the last round: the mover's heights follow it.
        _cameraMover?.Setup(GlobalConstants.LevelHeightInPixels, TargetOrthoHeight());
        _cameraHeight = _cameraMover?.OriginalCameraHeight ?? GlobalConstants.LevelHeightInPixels * 0.5f - TargetOrthoHeight();
        // A new round is watched from the resting height (the camera is made at the arena's centre).
        _cameraMover?.showCamera();
        RestartRound();
        if (Level == null)
            return;
        for (int player = 1; player <= 2; player++)
            LoadSceneCar(player, player == 1 ? Level.SpawnPositionP1 : Level.SpawnPositionP2);
    }

    /// <summary>One computer car for each side at the arena's start points: a random car of the pool, a random owned helmet.</summary>
    public void LoadRandomCars()
    {
        if (Level == null)
            return;
        LoadCar(0, 0, 1, true, Level.SpawnPositionP1, "");
        LoadCar(0, 0, 2, true, Level.SpawnPositionP2, "");
    }

    public override void Retry() => RestartRound();

    public override void LoadLevel()
    {
        if (ResourceManagerMono.Instance?.GetArenaContentInfo(_level) is null)
        {
            Log.Warning("#BackgroundScene - No arena " + _level + " for the menu background");
            return;
        }
        LoadLevel(_level);
        if (Level == null)
            return;
        _arenaBackgroundScript = LoadLevelBackground(Level);
        LoadArenaElement(ArenaElementID.LeftSpikeWall, new Vector2(-SpikeWallX, 0f));
        LoadArenaElement(ArenaElementID.RightSpikeWall, new Vector2(SpikeWallX, 0f));
        // The menus run no mission (cleared at start), so only the arena's own foreground applies.
        if (Level.useForeground)
            LoadLevelForeground(Level.OverrideForeground);
    }

    /// <summary>A hit head takes its car away after a second; nothing is scored.</summary>
    protected override void HandleHits()
    {
        foreach (SceneObject helmet in _aiHelmetsHit)
        {
            if (helmet.IsDestroyed)
                continue;
            SceneObject car = LookForCar(helmet, false)?.Object ?? helmet.Transform.Parent?.Object ?? helmet;
            RemoveCar(car, 1f);
        }
        _helmet1Hit = false;
        _helmet2Hit = false;
        _aiHelmetsHit.Clear();
    }

    protected override void Update()
    {
        HandleHits();
        float dt = World.Clock.DeltaTime;
        if (Settings?.gameMode != GameMode.Football)
            _spawnTimer -= dt;
        if (CanSpawnCar())
        {
            _spawnTimer = _spawnInterval;
            SpawnCar(NextSpawnPlayer());
        }
    }

    /// <summary>Glides the camera up over the arena, or back down to its resting height.</summary>
    public void MoveCamera(bool up)
    {
        if (_cameraMover == null)
            return;
        if (up)
            _cameraMover.hideCamera();
        else
            _cameraMover.showCamera();
    }

    /// <summary>The side with fewer cars gets the next one; player 1 on a tie.</summary>
    public int NextSpawnPlayer() => CarCount(2) < CarCount(1) ? 2 : 1;

    // The half height the camera resizer gives this screen; the camera's own before the screen is known.
    float TargetOrthoHeight()
    {
        var (width, height) = DeviceScreen.Size(World);
        return height > 0 ? CameraResizer.TargetOrthoHeight(width, height) : _mainCamera?.OrthographicSize ?? 0f;
    }

    public bool CanSpawnCar() => _spawnTimer <= 0f && cars.Count < _maxSimultaneousCarsCount;

    readonly List<Vector2> _candidates = new();
    readonly List<Collider> _blockers = new();

    /// <summary>A computer car for <paramref name="player"/> on a free spawn point that no car is near; tried again later when none is free.</summary>
    public void SpawnCar(int player)
    {
        if (Level == null)
        {
            CallLater(player == 1 ? SpawnPlayer1 : SpawnPlayer2, 0.5f);
            return;
        }
        _candidates.Clear();
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        foreach (Vector2 point in Level.GetFreeSpawnPositions())
        {
            _blockers.Clear();
            if (physics.OverlapCircle(point, SpawnClearance, LayerMask.Of(GameLayers.Cars), _blockers) == 0)
                _candidates.Add(point);
        }
        if (_candidates.Count == 0)
        {
            CallLater(player == 1 ? SpawnPlayer1 : SpawnPlayer2, 1f);
            return;
        }
        LoadSceneCar(player, _candidates[GameRandom.Range(0, _candidates.Count)]);
    }

    // Empty car or helmet lists are broken set-up data: said once per try, and no car comes.
    CarBehavior? LoadSceneCar(int player, Vector2 at)
    {
        GetNextCarAndHelmet(player, out int car, out int helmet);
        if (car < 0 || car >= sceneCars.Length || helmet < 0 || helmet >= sceneHelmets.Length)
        {
            Log.Warning("#BackgroundScene - No scene cars or helmets to draw from: no car comes");
            return null;
        }
        return LoadCar(sceneCars[car], sceneHelmets[helmet], player, true, at, GetCarName(car));
    }

    void SpawnPlayer1() => SpawnCar(1);

    void SpawnPlayer2() => SpawnCar(2);

    /// <summary>Random indices into <see cref="sceneCars"/> and <see cref="sceneHelmets"/>; -1 for an empty list.</summary>
    public virtual void GetNextCarAndHelmet(int player, out int carIndex, out int helmetIndex)
    {
        carIndex = sceneCars.Length == 0 ? -1 : GameRandom.Range(0, sceneCars.Length);
        helmetIndex = sceneHelmets.Length == 0 ? -1 : GameRandom.Range(0, sceneHelmets.Length);
    }

    public virtual string GetCarName(int index) => "";
}
