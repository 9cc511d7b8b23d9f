namespace Qv.Client.Services;

/// <summary>
/// Mirrors milestone counts to the platform's achievements. This build has no platform achievements
/// service, so a count is kept here as the last one reported per kind and goes no further.
/// </summary>
public sealed class AchievementManager
{
    public enum AchievementType
    {
        SmashHelmets = 0,
        KillUnicorns = 1,
        HitByPenguin = 2,
        HitByUfo = 3,
        HeadShots = 4,
        MissionsCompleted = 5,
        OutsideLevel = 6,
        ShootSelf = 7,
        SurviveTime = 8,
        ShareClips = 9,
        LocalMultiplayerGames = 10,
        ShareStats = 11,
        LoseWheel = 12,
        LoseAllWheels = 13,
        WinGame = 14,
        FlawlessVictory = 15,
        UnlockStadium = 16,
        HitByAsteroid = 17,
        WinItemsFromCasino = 18,
        WinArenasFromCasino = 19,
        WinHelmetsFromCasino = 20,
        WinCarsFromCasino = 21,
        HitByCow = 22,
        HitByMine = 23,
        DefeatBoss = 24,
        SuperStarMissionsCompleted = 25,
        HardcoreMissionsCompleted = 26,
    }

    readonly Dictionary<AchievementType, int> _reported = [];

    public void Initialize()
    {
    }

    /// <summary>Reports a new count for a kind.</summary>
    public void SetAchievementValue(AchievementType type, int progress) => _reported[type] = progress;

    /// <summary>The last count reported for a kind, or null when none was.</summary>
    public int? ReportedValue(AchievementType type) => _reported.TryGetValue(type, out int value) ? value : null;
}
