/*
 * Holds the settings of one saga mission as public, mutable fields, with rules for the player,
 * arena, sudden death, enemies and boss. The field initialisers are live defaults:
 * SagaMissionTemplate.Parse returns an instance made of them when the template text is missing or
 * broken. Copy gives each user an instance to change freely, and GetChallenge picks one of the two
 * medal conditions.
 */
namespace Qv.Client.Content;

/// <summary>
/// One saga mission: everything that makes one node's match differ from another. The map builds the
/// current one as a copy of the template with the node's script laid over it; the scene copies it again
/// for every attempt, so what an attempt changes never leaks into the next.
/// </summary>
public sealed class SagaMissionInfo
{
    public enum MapRoadType
    {
        Default = 0,
        Bridge = 1,
    }

    public enum ChallengeType
    {
        CrowdFavorite = 0,
        DareDevil = 1,
    }

    public enum SuddenDeathRetractMethod
    {
        NoRetract = 0,
        AfterHit = 1,
    }

    public enum EscapeMethod
    {
        TeleportOffScreen = 0,
        FloatAtMiddle = 1,
    }

    /// <summary>A medal's condition; the first field that is set decides what it asks.</summary>
    public sealed class Challenge
    {
        /// <summary>
        /// A new challenge has nothing set: its car and traits are None, its numbers zero and its
        /// flags false.
        /// </summary>
        public CarID ChallengeCar = CarID.None;
        public int ChallengeTime;
        public bool ChallengeNoDamage;
        public CarTraits ChallengeTrait = CarTraits.None;
        public CarTraits ChallengeBannedTrait = CarTraits.None;
        public bool ChallengeCollectMedal;
        public int ChallengeKills;
        public int ChallengeHighScore;

        /// <summary>
        /// A shallow clone is enough while the fields are plain numbers, flags and enum values. A
        /// list or array added here would be shared by the copies, and by the missions that hold
        /// them.
        /// </summary>
        public Challenge Copy() => (Challenge)MemberwiseClone();
    }

    /// <summary>For logs: "script_" and the script's name when built from a script.</summary>
    public string name = "";

    public string MissionName = "";
    public SagaMissionWinCondition WinCondition = SagaMissionWinCondition.Kills;
    /// <summary>
    /// Read together with WinCondition: the two defaults ask for 10 kills.
    /// </summary>
    public int WinRequirement = 10;
    public SagaHighscoreType HighscoreType = SagaHighscoreType.Kills;
    public MapRoadType RoadType = MapRoadType.Default;
    public string[] NodeDecos = ["", "", ""];
    /// <summary>
    /// Null when the mission has no such medal; GetChallenge then returns null too, so callers must
    /// check.
    /// </summary>
    public Challenge? ChallengeCrowdFavorite;
    public Challenge? ChallengeDaredevil;
    public int PlayerHitPoints = 1;
    public float PlayerSizeScale = 1f;
    public float PlayerSpeedScale = 1f;
    /// <summary>
    /// This and the other lists must never be null, since Copy builds new lists from them and would
    /// throw; use an empty list for no entries.
    /// </summary>
    public List<PowerUpId> PlayerPowerUps = new();
    public float PlayerHelmetScale = 1f;
    public HelmetID PlayerHelmet = HelmetID.None;
    public bool PlayerStartWithNoHealth;
    public bool MultiPlayerMode;
    public int BaseDamage = 60;
    public List<LevelID> Levels = new();
    public LevelTheme Theme = LevelTheme.None;
    public float GravityScale = 1f;
    public int ItemGroup;
    public float RandomPowerUpRate;
    public bool Darkness;
    public bool RandomItemsEnabled = true;
    public ArenaPropID PropSpawnable = ArenaPropID.None;
    public LevelTheme BackgroundTheme = LevelTheme.None;
    public ArenaPropID AdditionalProp = ArenaPropID.None;
    public ArenaMaterialID ArenaMaterial = ArenaMaterialID.None;
    public int CollectableLayout = -1;
    public bool SpawnCollectablesInOrder;
    public SagaCollectableID CollectableID = SagaCollectableID.Trophy;
    public bool UseAllCollectableLayouts;
    public bool SuddenDeathEnabled = true;
    /// <summary>
    /// The initialiser matters, since the enum's zero value is NoRetract.
    /// </summary>
    public SuddenDeathRetractMethod SuddenDeathRetract = SuddenDeathRetractMethod.AfterHit;
    /// <summary>
    /// None is 5 in this enum and zero is Water, so without the initialiser a mission that names no
    /// liquid would ask for Water instead of keeping the arena's or the theme's.
    /// </summary>
    public SagaWaterType WaterType = SagaWaterType.None;
    public float WaterHeightOffset;
    public float WaterMaxHeightOffset;
    public int OverrideSuddenDeathTime = -1;
    public float SuddenDeathSpeedMultiplier = 1f;
    public List<CarID> EnemyCars = new();
    public List<HelmetID> EnemyHelmets = new();
    public int EnemyAmount = 5;
    public float EnemySpawnInterval = 4f;
    public bool SpawnEnemiesInOrder;
    public int EnemyHitPoints = 1;
    public float EnemySizeScale = 1f;
    public CarID BossCar = CarID.None;
    public HelmetID BossHelmet = HelmetID.None;
    public int BossHitPoints = 3;
    public int HitsPerBossEscape = 3;
    public float BossSizeScale = 1f;
    public bool SpawnBossAtStart = true;
    public int EnemiesToKillForBossSpawn;
    public float BossSpeedScale = 1f;
    public float BossTorqueScale = 1f;
    public List<PowerUpId> BossPowerUps = new();
    public float BossHelmetScale = 1f;
    public bool BossIsImmuneToGround;
    public bool BossRemainsImmune;
    public bool BossReturnRequiresTrigger;
    public EscapeMethod BossEscapeMethod = EscapeMethod.TeleportOffScreen;
    public int BossEscapeTimeOut;
    public float BossExplosionDamageMultiplier = 3f;
    public List<SagaObstacleID> BossEscapeObstacles = new();
    public List<SagaObstacleID> Obstacle = new();
    public int ObstacleDelay;

    /// <summary>An independent copy: its lists, decorations and challenges are copies too.</summary>
    public SagaMissionInfo Copy()
    {
        // This copies numbers, flags, enum values and strings fully, but only the references to
        // arrays, lists and challenges. Each of those is replaced below, and a new field of such a
        // type needs its own line here, or a change in one attempt would reach the source mission.
        var copy = (SagaMissionInfo)MemberwiseClone();
        // Cloning the array alone is enough, because strings cannot change.
        copy.NodeDecos = (string[])NodeDecos.Clone();
        // A missing challenge stays null in the copy.
        copy.ChallengeCrowdFavorite = ChallengeCrowdFavorite?.Copy();
        copy.ChallengeDaredevil = ChallengeDaredevil?.Copy();
        // With a new list, a power-up added to the copy leaves the source's count as it was.
        copy.PlayerPowerUps = new List<PowerUpId>(PlayerPowerUps);
        copy.Levels = new List<LevelID>(Levels);
        copy.EnemyCars = new List<CarID>(EnemyCars);
        copy.EnemyHelmets = new List<HelmetID>(EnemyHelmets);
        copy.BossPowerUps = new List<PowerUpId>(BossPowerUps);
        copy.BossEscapeObstacles = new List<SagaObstacleID>(BossEscapeObstacles);
        copy.Obstacle = new List<SagaObstacleID>(Obstacle);
        return copy;
    }

    /// <summary>The challenge of a medal kind.</summary>
    public Challenge? GetChallenge(ChallengeType type) =>
        type == ChallengeType.CrowdFavorite ? ChallengeCrowdFavorite : ChallengeDaredevil;
}
