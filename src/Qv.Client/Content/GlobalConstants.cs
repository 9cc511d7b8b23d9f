using System.Numerics;

namespace Qv.Client.Content;

/// <summary>Values the whole client shares: the physics step, the level size, starter content and mode names.</summary>
public static class GlobalConstants
{
    /// <summary>Seconds per physics step.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Degrees per radian.</summary>
    public const double TyreVelocityRatio = 57.29577951308232;

    public const float BodyRotationSpeedRatio = 70.0f;
    public const float BodyTorqueRatio = 2.0f;

    /// <summary>The level size in world units.</summary>
    public const int LevelWidthInPixels = 454;
    public const int LevelHeightInPixels = 307;

    public const int DefaultMinWaterLevel = 50;
    public const int DefaultMaxWaterLevel = 230;

    public const int PRIZE_MACHINE_COST = 250;
    public static readonly TimeSpan STARTER_PACK_DURATION = TimeSpan.FromHours(48);

    /// <summary>The content every new player starts with.</summary>
    public static readonly IReadOnlyList<int> startCars = new[] { 19 };
    public static readonly IReadOnlyList<int> startArenas = new[] { 1, 2, 7, 19, 21 };
    public static readonly IReadOnlyList<int> startHelmets = new[] { 1 };

    public const int INTERSTITIAL_COIN_REWARD = 10;
    public const int FIREBASE_PARAMETERS_MAX_AMOUNT = 25;

    /// <summary>The car levels at which a car's ability grows a tier.</summary>
    public static readonly IReadOnlyList<int> CarAbilityTierLevels = new[] { 2, 5, 9 };

    public static readonly Vector2 DefaultCameraSpanning = new(0.1f, 0.0f);

    public const string classic1Pname = "classic-1p";
    public const string classic2Pname = "classic-2p";
    public const string battleName = "battle";
    public const string eventStadiumName = "event-stadium";
    public const string kingOfTheHillName = "KOTH";
    public const string missionStadiumsName = "mission-stadiums";
    public const string superStarStadiumName = "calendar";
    public const string timeattackName = "timeAttack";
    public const string specialTimeattackName = "special-timeattack";
    public const string raidBossName = "raidboss";
    public const string sagaMapName = "sagaMap";

    /// <summary>Settings-store key of the battle pass season whose new-season dialog was shown.</summary>
    public const string battlePassNewSeasonDialogShownPPref = "activeSeasonId";
}
