using System.Globalization;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The popup of a mission node: the mission's name, the enemies' damage, the three medal goals, the
/// saga car with its change button and Play, which starts the run and the mission and loads the
/// match in the saga mission mode. It also builds the mission definitions the map needs.
/// </summary>
public sealed class SagaMissionPopup : Component
{
    public const string GameSceneName = "Game";

    public UIText? MissionName;
    public SagaMedalGoal? WinGoal;
    public SagaMedalGoal? CrowdFavouriteGoal;
    public SagaMedalGoal? DaredevilGoal;
    public SceneObject? EnemyDamageContainer;
    public UIText? EnemyDamage;
    public SceneObject? OneShotIcon;
    public SceneObject? GoalsContainer;
    public Button? PlayButton;
    public UIText? Notice;
    public Social.VideoPlacement.GlobalVideoPlayerIcon? _videoPlayerIcon;

    static readonly StateSlot<LogicSagaMissionInfo?> s_lastWorkingInfo = new();

    LogicSagaMapNodeId? _nodeId;
    string _missionId = "";
    DeckButton? _deckButton;
    Action? _onPopupClosed;
    LogicSagaMapNodeInfo? _nodeInfo;
    LogicSagaMissionInfo? _logicMissionInfo;
    SagaMissionInfo? _sagaMissionInfo;
    LogicCarId? _car;
    InputSystem? _keys;
    bool _contextSet;

    public LogicSagaMapNodeId? NodeId => _nodeId;
    public SagaMissionInfo? Definition => _sagaMissionInfo;
    public LogicCarId? Car => _car;

    /// <summary>Play can start the mission: a definition was built and there is a car to play it with.</summary>
    public bool CanPlay => _sagaMissionInfo != null && _car != null;

    public void Setup(LogicSagaMapNodeId nodeId, string missionId, LogicCarId? carId, Action<int> onClickDeckButton, Action? onPopupClose, TooltipCanvasProxy? tooltipCanvas)
    {
        _nodeId = nodeId;
        _missionId = missionId ?? "";
        _onPopupClosed = onPopupClose;
        ChangeCar(carId, onClickDeckButton);
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        SharedGameConfig? config = player?.GameConfig;
        GoalsContainer?.SetActive(false);
        EnemyDamageContainer?.SetActive(false);
        if (config != null && config.SagaMapNodeInfos.TryGetValue(nodeId, out LogicSagaMapNodeInfo? row))
        {
            _nodeInfo = row;
            LogicSagaMissionId? id = LogicSagaMissionId.FromString(_missionId);
            if (id != null && config.SagaMissionInfos.TryGetValue(id, out LogicSagaMissionInfo? mission))
            {
                _logicMissionInfo = mission;
                UIBuild.SetText(MissionName, UIBuild.Text(mission.MissionName ?? ""));
                _sagaMissionInfo = GetSagaMissionInfo(row.Mission ?? "");
            }
            else
                Log.Error("#SagaMissionPopup - The node's mission names no mission row: " + _missionId);
            _videoPlayerIcon?.Setup(id, null);
            if (_sagaMissionInfo != null)
            {
                _sagaMissionInfo.BaseDamage = row.Damage;
                EnemyDamageContainer?.SetActive(!_sagaMissionInfo.PlayerStartWithNoHealth);
                OneShotIcon?.SetActive(_sagaMissionInfo.PlayerStartWithNoHealth);
                UIBuild.SetText(EnemyDamage, row.Damage.ToString(CultureInfo.InvariantCulture));
                List<PlayerSagaMapChallengeType> completed = player!.Events.CurrentSagaMap()?.CompletedChallenges(nodeId) ?? [];
                GoalsContainer?.SetActive(true);
                SetupGoal(WinGoal, PlayerSagaMapChallengeType.ClearLevel, completed, config, tooltipCanvas);
                SetupGoal(CrowdFavouriteGoal, PlayerSagaMapChallengeType.CrowdFavorite, completed, config, tooltipCanvas);
                SetupGoal(DaredevilGoal, PlayerSagaMapChallengeType.DareDevil, completed, config, tooltipCanvas);
            }
        }
        RefreshPlay();
        // The shortcuts answer only in a developer's build (see Update): only there are they announced.
        if (DevelopmentBuild.Enabled && _sagaMissionInfo != null && _nodeId != null)
            Log.Info("DEBUG COMPLETE: press key [1] win [2] crowd favourite [3] daredevil");
        GameContextTrigger trigger = GetComponent<GameContextTrigger>() ?? Object.AddComponent<GameContextTrigger>();
        trigger.SetGameContext(GameContext.FullScreenContent);
        _contextSet = true;
    }

    void SetupGoal(SagaMedalGoal? goal, PlayerSagaMapChallengeType type, List<PlayerSagaMapChallengeType> completed, SharedGameConfig config, TooltipCanvasProxy? tooltipCanvas) =>
        goal?.Setup(_sagaMissionInfo!, false, type, completed.Contains(type), -1, PlayerFinishSagaMapMission.MaxTokens(config, type), tooltipCanvas);

    // Play answers only when it can start; otherwise the popup says why.
    void RefreshPlay()
    {
        string? reason = _sagaMissionInfo == null ? "saga_mission_unavailable" : _car == null ? "saga_no_car" : null;
        if (PlayButton != null)
            PlayButton.Interactable = reason == null;
        Notice?.Object.SetActive(reason != null);
        if (reason != null)
            UIBuild.SetText(Notice, UIBuild.Text(reason));
    }

    public void ChangeCar(LogicCarId? carId, Action<int> onClickDeckButton)
    {
        _car = carId;
        _deckButton = Object.GetComponentInChildren<DeckButton>(includeInactive: true);
        _deckButton?.Setup(onClickDeckButton, carId, 0, LogicGameMode.SagaMap, true, true, false, 0);
        if (_nodeId != null)
            RefreshPlay();
    }

    public void ClosePopup()
    {
        UnsetContext();
        _onPopupClosed?.Invoke();
        Object.Destroy();
    }

    void UnsetContext()
    {
        if (!_contextSet)
            return;
        _contextSet = false;
        GetComponent<GameContextTrigger>()?.UnsetGameContext(GameContext.FullScreenContent);
    }

    protected override void OnDestroy() => UnsetContext();

    /// <summary>Play: starts the run when needed, fills the match settings and starts the node's mission.</summary>
    public void StartMission()
    {
        if (!CanPlay || _nodeId == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            Log.Warning("#SagaMissionPopup - Play refused: " + (_sagaMissionInfo == null ? "no mission definition" : "no car"));
            return;
        }
        UserStateManager users = UserStateManager.Require();
        PrepareSagaMatch(player, users);
        var start = new PlayerStartSagaMapMission(_nodeId);
        if (!users.DryExecuteAction(start, logFailed: true))
        {
            Log.Error("Can't start a mission: " + _nodeId);
            return;
        }
        users.ExecuteAction(start);
        StartSagaMission(_missionId);
        UnsetContext();
    }

    /// <summary>What every saga match starts from: the run started, the player's helmet and the saga deck with full health.</summary>
    static void PrepareSagaMatch(PlayerModel player, UserStateManager users)
    {
        if (player.Events.CurrentSagaMap() is { RunStarted: false })
            users.ExecuteAction(new PlayerStartSagaMapRun());
        MatchSettings settings = MatchSettings.Require();
        int helmet = LegacyId.GetFor(player.GameModes.SelectedHelmet);
        settings.p1Helmet = helmet > 0 ? helmet : ResourceManagerMono.Instance?.GetRandomHelmetID() ?? 1;
        settings.SetSagaCarsAlive();
        settings.demoMode = false;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.SagaMap);
        var cars = new int[deck.Count];
        for (int i = 0; i < deck.Count; i++)
        {
            cars[i] = LegacyId.GetFor(deck[i]);
            settings.SagaCarsHealth.Add(1f);
            settings.SagaCarsAlive.Add(true);
        }
        settings.SetP1Cars(cars);
    }

    /// <summary>Damage of the enemies in a mission a developer starts by its script's name.</summary>
    public const int DeveloperMissionDamage = 100;

    /// <summary>
    /// A developer's start of any mission script, as a node's Play starts its mission but with no node
    /// behind it: the run records nothing of it. Development builds only.
    /// </summary>
    public static bool StartDeveloperMission(World world, string script)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!DevelopmentBuild.Enabled || string.IsNullOrEmpty(script) || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return false;
        var info = (MatchSettings.Instance?.SagaMissionInfoTemplate ?? new SagaMissionInfo()).Copy();
        if (MissionScriptReader.CheckData(player.GameConfig.MissionData) is not { } scripts || !scripts.TryGet(script, out _))
        {
            Log.Warning("#SagaMissionPopup - No mission script " + script);
            return false;
        }
        MissionScriptReader.SetValues(info, script, player.GameConfig.MissionData);
        info.BaseDamage = DeveloperMissionDamage;
        PrepareSagaMatch(player, UserStateManager.Require());
        return LaunchSagaMission(world, info, script);
    }

    /// <summary>Hands the mission to the match: the current definition, the saga mode, then the match scene.</summary>
    public void StartSagaMission(string missionID)
    {
        SagaMissionInfo? info = GetSagaMissionInfo(missionID);
        if (info == null)
            return;
        info.BaseDamage = _nodeInfo?.Damage ?? info.BaseDamage;
        LaunchSagaMission(World, info, missionID);
    }

    static bool LaunchSagaMission(World world, SagaMissionInfo info, string missionID)
    {
        MissionManager.Instance?.SetNoMission();
        MatchSettings settings = MatchSettings.Require();
        settings.SagaMissionInfoCurrent = info;
        settings.gameMode = GameMode.SagaMission;
        settings.gameModeName = "sagaMap";
        settings.coopOn = false;
        settings.level = 0;
        if (GameManager.Instance is { } game)
        {
            game.selectedGameMode = GameMode.SagaMission;
            game.activeScene = GameManager.Scenes.Main;
        }
        if (!world.SceneRegistry.Contains(GameSceneName))
        {
            Log.Error("#SagaMissionPopup - No match scene to load");
            return false;
        }
        world.LoadScene(GameSceneName);
        Log.Info("Start a saga mission! script: " + missionID);
        return true;
    }

    /// <summary>
    /// A fresh definition of a mission: a copy of the template with the script of the map's difficulty
    /// laid over it; every call gives a new copy. None, logged, when the mission or its script cannot be found.
    /// </summary>
    public static SagaMissionInfo? GetSagaMissionInfo(string missionID)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return null;
        SharedGameConfig config = player.GameConfig;
        LogicSagaMissionId? id = LogicSagaMissionId.FromString(missionID ?? "");
        LogicSagaMissionInfo? row;
        if (id != null && config.SagaMissionInfos.TryGetValue(id, out LogicSagaMissionInfo? found))
            row = found;
        else
        {
            Log.Error("SagaMissionInfos: no mission ID: " + missionID);
            row = s_lastWorkingInfo.Value;
        }
        if (row == null)
            return null;
        s_lastWorkingInfo.Value = row;
        SagaMissionInfo? template = MatchSettings.Instance?.SagaMissionInfoTemplate;
        SagaMissionInfo definition = template?.Copy() ?? new SagaMissionInfo();
        // A developer's script override belongs to one start from the developer menu, not to the map's missions.
        if (MatchDebugSettings.Instance is { } debug)
            debug.DebugMissionScript = null;
        int difficulty = 0;
        if (player.Events.CurrentSagaMap()?.SagaMapId is { } mapId && config.SagaMapInfos.TryGetValue(mapId, out LogicSagaMapInfo? map))
            difficulty = map.Difficulty;
        List<string> scripts = row.MissionScriptPerDifficulty ?? [];
        if (difficulty < 0 || difficulty >= scripts.Count)
        {
            Log.Error($"SagaMissionInfos: mission {row.Id} has no script for difficulty {difficulty}");
            return null;
        }
        string script = scripts[difficulty];
        definition.name = "script_" + script;
        definition.MissionName = row.MissionName ?? "";
        MissionScriptReader.SetValues(definition, script);
        return definition;
    }

    protected override void Update()
    {
        // The developer's shortcuts finish the node with a medal; never in a player's build.
        if (_sagaMissionInfo == null || _nodeId == null || !DevelopmentBuild.Enabled)
            return;
        _keys ??= World.GetSystem<InputSystem>();
        if (_keys == null)
            return;
        if (_keys.GetKeyDown(Key.One))
            DebugComplete(PlayerSagaMapChallengeType.ClearLevel, "DEBUG Complete Saga Mission");
        else if (_keys.GetKeyDown(Key.Two))
            DebugComplete(PlayerSagaMapChallengeType.CrowdFavorite, "DEBUG CrowdFavorite");
        else if (_keys.GetKeyDown(Key.Three))
            DebugComplete(PlayerSagaMapChallengeType.DareDevil, "DEBUG DareDevil");
    }

    void DebugComplete(PlayerSagaMapChallengeType challenge, string source)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        UserStateManager.Require().ExecuteAction(new PlayerFinishSagaMapMission(_nodeId!, challenge, 1, PlayerFinishSagaMapMission.MaxTokens(player.GameConfig, challenge), source));
    }

    public void DebugWin() => DebugComplete(PlayerSagaMapChallengeType.ClearLevel, "DEBUG Complete Saga Mission");

    public void DebugCompleteCrowdFavourite() => DebugComplete(PlayerSagaMapChallengeType.CrowdFavorite, "DEBUG CrowdFavorite");

    public void DebugCompleteDaredevil() => DebugComplete(PlayerSagaMapChallengeType.DareDevil, "DEBUG DareDevil");
}
