/*
 * Gives each car a single ICarMatch through which it reads the match and reports back to it. Most
 * members forward to the wrapped scene or to its Finder, Rescue and CarRecords helpers, while
 * settings, quests, statistics and the mission come from static Instance singletons. Nothing but
 * the scene reference is stored, so each read looks up the present value and can differ from the
 * one before. Where the arena, settings or a manager is absent, members answer null or a fallback,
 * and cars have to cope with both.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Client.UI.Effects;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Match.Cars;

/// <summary>
/// What a match scene hands to each car it loads: the match's rules, arena and services read straight
/// from their homes; only what the modes decide (hits, damage, souls, power-ups) goes back to the scene.
/// </summary>
public sealed class SceneCarMatch : ICarMatch
{
    readonly BaseScene _scene;

    /// <summary>
    /// Rejecting a null scene here lets the other members use the field unchecked.
    /// </summary>
    public SceneCarMatch(BaseScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    static MatchSettings? Settings => MatchSettings.Instance;

    Qv.Client.Arena.Arena? Level => _scene.Level;

    /// <summary>
    /// Reads as Classic while no settings exist.
    /// </summary>
    public GameMode Mode => Settings?.gameMode ?? GameMode.Classic;

    /// <summary>
    /// Builds a new record on each read, so a car that keeps one does not see later changes to the
    /// settings; null without settings.
    /// </summary>
    public CarMatchRules? Rules => Settings is { } settings ? MatchCarRules.Of(settings) : null;

    public bool RoundOver => _scene.roundOver;

    /// <summary>
    /// The scene's own list, not a copy: killing or removing a car changes it, so a loop that does
    /// either must run over a copy.
    /// </summary>
    public IReadOnlyList<CarBehavior> Cars => _scene.cars;

    /// <summary>
    /// The handler goes onto BaseScene's static event, so it is not tied to this object or its
    /// scene and stays registered until the same handler is removed.
    /// </summary>
    public event CarAddedEventHandler? CarAdded
    {
        add => BaseScene.CarAdded += value;
        remove => BaseScene.CarAdded -= value;
    }

    public event CarRemovedEventHandler? CarRemoved
    {
        add => BaseScene.CarRemoved += value;
        remove => BaseScene.CarRemoved -= value;
    }

    public bool PlayerSignedIn => UserStateManager.Instance != null;

    public bool PlayerOnline => UserStateManager.Instance != null && OnlineManager.Instance is { IsConnected: true };

    // A stunt, a head hit or an arena target counts for the player's quests and for the crew's.
    public void ReportQuestCondition(QuestCondition condition, LogicCarId car, int progress)
    {
        if (UserStateManager.Instance is not { } users)
            return;
        // Read once so that the player's and the crew's reports carry the same mode; only the
        // player's names the car.
        LogicGameMode mode = _scene.QuestMode;
        users.ReportQuestCondition(condition, car, mode, progress);
        users.ReportCrewQuestCondition(condition, mode, progress);
    }

    /// <summary>
    /// The queue adds without checking for duplicates, so a car should call this only for its first
    /// record since the last ReadAll.
    /// </summary>
    public void RecordsWaiting(CarBehavior car) => _scene.CarRecords.RecordsWaiting(car);

    public Statistics? PlayerStatistics => GameManager.Instance == null ? null : PlayerDataManager.Instance?.PlayerData?.statistics;

    /// <summary>
    /// A missing manager or missing settings fails its pattern and so leaves sounds on; only the
    /// menu scene or Football turns them off.
    /// </summary>
    public bool EngineSounds =>
        GameManager.Instance is not { activeScene: GameManager.Scenes.Menu } && Settings is not { gameMode: GameMode.Football };

    public bool PlayerWasDamagedThisMatch
    {
        get => _scene.PlayerWasDamagedThisMatch;
        set => _scene.PlayerWasDamagedThisMatch = value;
    }

    public string LevelType => Level?.GetLevelType() ?? "";

    public bool IsFootballArena => Level is { isFootballArena: true };

    public SceneObject? FootballObject => Level?.FootballObject;

    // An arena may name a theme for the dust; without one its own look applies.
    public LevelTheme TyreDustTheme => (_scene.IsDestroyed ? null : Level) switch
    {
        { useDifferentThemeForTyredust: true } arena => arena.customTheme,
        { } arena => arena.theme,
        null => LevelTheme.Default,
    };

    public Vector2? LevelBorders => Level?.LevelBorders;

    public float? MinWaterHeight => Level?.minWaterHeight;

    public Transform? LevelRoot => Level?.Transform;

    public Vector2 LevelGravity => _scene.LevelGravity;

    public void SetPowerUpMessage(SceneObject message) => _scene.SetPowerUpMessage(message);

    /// <summary>
    /// Null means no mission is played, which differs from (false, false): in a mission, player 3
    /// gets the latter because only players 1 and 2 have helmet flags.
    /// </summary>
    public (bool Invisible, bool Immune)? MissionHelmet(int player) =>
        MissionManager.Instance?.Mission is { } mission ? MatchCarRules.MissionHelmet(mission, player) : null;

    public CarBehavior? LookForCar(SceneObject collidingGameObject, bool ignoreDetachedParts) => _scene.Finder.LookForCar(collidingGameObject, ignoreDetachedParts);

    public CarBehavior? GetClosestOpponent(Vector2 position, int player) => _scene.Finder.GetClosestOpponent(position, player);

    public Vector2 GetFreeSpawnPoint(bool checkWalls, bool bigEnemy) => _scene.GetFreeSpawnPoint(checkWalls, bigEnemy);

    public float GetPlayerDamage(int player) => _scene.GetPlayerDamage(player);

    public float GetEnemyDamage() => _scene.GetEnemyDamage();

    public void AddSoul(SceneObject soul, float damage) => _scene.AddSoul(soul, damage);

    public float GetMinionRageReward() => _scene.GetMinionRageReward();

    public void TookDamage(CarBehavior car) => _scene.TookDamage(car);

    public void HelmetHit(int player, bool ai, SceneObject helmet) => _scene.HelmetHit(player, ai, helmet);

    public void AudienceCheer(float duration) => _scene.AudienceCheer(duration);

    public void ActivatePowerUp(PowerUpId powerUpId, int player, bool playEffect, bool isTemporary, CarBehavior? car) =>
        _scene.ActivatePowerUp(powerUpId, player, playEffect, isTemporary, car);

    public void TransformCar(CarBehavior car, CarContentInfoScriptable resultCar, Vector2 spawnPos) => _scene.TransformCar(car, resultCar, spawnPos);

    public void MoveCarOutOfWater(CarBehavior? car) => _scene.Rescue.MoveCarOutOfWater(car);

    public void RetractWater() => _scene.RetractWater();

    public SceneObject? GetCarExplosion(int player) => _scene.GetCarExplosion(player);

    public SceneObject? GetDriverBody() => _scene.GetDriverBody();

    /// <summary>
    /// Without a tagged camera or a shake component on it, the call does nothing.
    /// </summary>
    public void ShakeCamera(string preset) =>
        _scene.World.FindObjectWithTag(BaseScene.MainCameraTag)?.GetComponent<CameraPerlinShake>()?.ShakeWithPreset(preset);

    public bool Paused => _scene.Paused;
}
