using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Car;

/// <summary>A car joined the match.</summary>
public delegate void CarAddedEventHandler(CarBehavior car);

/// <summary>A car left the match.</summary>
public delegate void CarRemovedEventHandler(CarBehavior car);

/// <summary>
/// What a car takes from the match it plays in. The match hands one to each car it loads
/// (<see cref="CarBehavior.InitCar"/>); a car outside a match (a menu's show car, the drive track)
/// has none and plays by no match rules.
/// </summary>
public interface ICarMatch
{
    GameMode Mode { get; }

    /// <summary>The rules of this match as they stand now; none when no rules were set up.</summary>
    CarMatchRules? Rules { get; }

    /// <summary>True from the end of a round until the next round starts.</summary>
    bool RoundOver { get; }

    /// <summary>The cars in play, in spawn order.</summary>
    IReadOnlyList<CarBehavior> Cars { get; }

    event CarAddedEventHandler? CarAdded;
    event CarRemovedEventHandler? CarRemoved;

    /// <summary>A player session is running (the player is signed in, online or not).</summary>
    bool PlayerSignedIn { get; }

    /// <summary>Player 1 is signed in and connected: stunts and hits count for the player's quests.</summary>
    bool PlayerOnline { get; }

    /// <summary>Counts a stunt or hit of <paramref name="car"/> for the player's quests, in the match's mode.</summary>
    void ReportQuestCondition(QuestCondition condition, LogicCarId car, int progress);

    /// <summary>
    /// <paramref name="car"/> holds quest records (<see cref="CarBehavior.Stunts"/>) again: the match
    /// reads and clears them after the frame's physics steps and updates.
    /// </summary>
    void RecordsWaiting(CarBehavior car);

    /// <summary>The saved statistics the human player's deaths count in; none when nothing is saved.</summary>
    Statistics? PlayerStatistics { get; }

    /// <summary>The cars' engines are heard: not behind a menu, not on the football pitch.</summary>
    bool EngineSounds { get; }

    /// <summary>Player 1 was hurt in this match.</summary>
    bool PlayerWasDamagedThisMatch { get; set; }

    // ---- the arena ----

    /// <summary>The arena's kind, as its computer drivers read it; empty before an arena is loaded.</summary>
    string LevelType { get; }

    bool IsFootballArena { get; }

    SceneObject? FootballObject { get; }

    /// <summary>The look the tyres' dust takes.</summary>
    LevelTheme TyreDustTheme { get; }

    /// <summary>Half width and height of the arena; none before an arena is loaded.</summary>
    Vector2? LevelBorders { get; }

    /// <summary>The lowest water level; none before an arena is loaded.</summary>
    float? MinWaterHeight { get; }

    /// <summary>The loaded arena's root, for effects that outlive a pickup.</summary>
    Transform? LevelRoot { get; }

    /// <summary>The arena's normal gravity, which gravity changes return to.</summary>
    Vector2 LevelGravity { get; }

    /// <summary>Queues a power-up message; messages show one after another.</summary>
    void SetPowerUpMessage(SceneObject message);

    /// <summary>The mission's helmet for <paramref name="player"/>; none outside a mission.</summary>
    (bool Invisible, bool Immune)? MissionHelmet(int player);

    // ---- what the match does for a car ----

    CarBehavior? LookForCar(SceneObject collidingGameObject, bool ignoreDetachedParts);

    CarBehavior? GetClosestOpponent(Vector2 position, int player);

    /// <summary>A random free spawn point of the arena (25 units higher when none is free), or the origin.</summary>
    Vector2 GetFreeSpawnPoint(bool checkWalls, bool bigEnemy);

    float GetPlayerDamage(int player);

    float GetEnemyDamage();

    /// <summary>A rage soul worth <paramref name="damage"/> joins the match's harvest (the timed survival mode).</summary>
    void AddSoul(SceneObject soul, float damage);

    /// <summary>The rage a computer car's whole health is worth at the enemies' current level; 0 outside the timed survival mode.</summary>
    float GetMinionRageReward();

    void TookDamage(CarBehavior car);

    void HelmetHit(int player, bool ai, SceneObject helmet);

    void AudienceCheer(float duration);

    void ActivatePowerUp(PowerUpId powerUpId, int player, bool playEffect, bool isTemporary, CarBehavior? car);

    /// <summary>Swaps a living car for a car of another record in place; its driver keeps health, grace and damage.</summary>
    void TransformCar(CarBehavior car, CarContentInfoScriptable resultCar, Vector2 spawnPos);

    void MoveCarOutOfWater(CarBehavior? car);

    void RetractWater();

    SceneObject? GetCarExplosion(int player);

    SceneObject? GetDriverBody();

    /// <summary>Shakes the match camera with a named preset, when it has a shake.</summary>
    void ShakeCamera(string preset);

    /// <summary>The player paused the match; its clock stands still until unpaused.</summary>
    bool Paused { get; }
}

/// <summary>
/// The per-mode rules a car plays by, one plain value: the match makes it from its settings as they
/// stand when the car asks, so a rule changed during play (a tutorial step, a lobby) applies at once.
/// </summary>
public readonly record struct CarMatchRules
{
    public bool OneHitCars { get; init; }
    public float AfterHitImmunityDuration { get; init; }
    public bool UseGraceMechanicForPlayers { get; init; }
    public bool UseGraceMechanicForEnemies { get; init; }
    public bool EndlessGraceForPlayer { get; init; }
    public bool ShowHealthBarWhenDying { get; init; }

    /// <summary>Player 2 is driven by the computer.</summary>
    public bool p2AIOn { get; init; }
    public bool ReturnTeleportFromOffArena { get; init; }
    public bool UfoRescuesFromWater { get; init; }
    public bool EnemyFriendlyFire { get; init; }
    public bool PlayerFriendlyFire { get; init; }
    public bool EnemyGroundDamage { get; init; }
    public bool EnemiesTriggerRetract { get; init; }
}

/// <summary>The football pitch a football computer driver aims across.</summary>
public interface IFootballPitch
{
    SceneObject? Ball { get; }
    SceneObject? RedGoal { get; }
}

/// <summary>A scene that plays a match: how a part with no car of its own finds the match.</summary>
public interface ICarMatchHost
{
    ICarMatch CarMatch { get; }
}
