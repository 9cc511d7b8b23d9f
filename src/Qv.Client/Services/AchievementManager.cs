using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>
/// Mirrors milestone counts to our server's achievements: each of the 35 rows gets the count's
/// percent of its required amount while the player is signed in to the publisher login. Counts
/// reported while signed out are dropped; the next count brings the server up to date.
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

    /// <summary>One achievement: its key on our server, the kind that counts for it and the count that completes it.</summary>
    public sealed record Achievement(string achievementKey, AchievementType type, int requiredAmount);

    static readonly (AchievementType Type, int Required)[] s_rows =
    [
        (AchievementType.KillUnicorns, 1), (AchievementType.WinGame, 1),
        (AchievementType.SmashHelmets, 10), (AchievementType.SmashHelmets, 100), (AchievementType.SmashHelmets, 1000), (AchievementType.SmashHelmets, 10000),
        (AchievementType.MissionsCompleted, 10), (AchievementType.MissionsCompleted, 20), (AchievementType.MissionsCompleted, 50), (AchievementType.MissionsCompleted, 100),
        (AchievementType.HeadShots, 1), (AchievementType.HeadShots, 10),
        (AchievementType.SurviveTime, 60), (AchievementType.SurviveTime, 300), (AchievementType.SurviveTime, 600),
        (AchievementType.FlawlessVictory, 1), (AchievementType.ShareStats, 1), (AchievementType.LocalMultiplayerGames, 10), (AchievementType.ShareClips, 1),
        (AchievementType.UnlockStadium, 1), (AchievementType.UnlockStadium, 2), (AchievementType.UnlockStadium, 4), (AchievementType.UnlockStadium, 3),
        (AchievementType.HitByUfo, 1), (AchievementType.ShootSelf, 1), (AchievementType.LoseAllWheels, 1), (AchievementType.HitByAsteroid, 1),
        (AchievementType.WinItemsFromCasino, 50), (AchievementType.WinArenasFromCasino, 50), (AchievementType.WinHelmetsFromCasino, 50), (AchievementType.WinCarsFromCasino, 50),
        (AchievementType.HitByMine, 1), (AchievementType.DefeatBoss, 1), (AchievementType.DefeatBoss, 2), (AchievementType.DefeatBoss, 3),
    ];

    readonly Achievement[] _achievements = CreateRows();
    readonly Dictionary<AchievementType, int> _reported = [];

    /// <summary>The 35 rows in table order.</summary>
    public IReadOnlyList<Achievement> Achievements => _achievements;

    /// <summary>Whether reports count: the publisher login has signed in. Tests set their own.</summary>
    public Func<bool> IsSignedIn { get; set; } = () => SocialPlatformManager.Instance?.HasJadeportAuthenticated == true;

    /// <summary>Where a row's percent goes: our server, through the session.</summary>
    public Action<string, double> ReportProgress { get; set; } = (key, percent) =>
        UserStateManager.Instance?.SendMessage(new AchievementProgressReport { Key = key, Percent = percent });

    // A loop, not a LINQ projection: the projection over the value-tuple rows has no precompiled code,
    // and the start-up compiled it on the main thread.
    static Achievement[] CreateRows()
    {
        var rows = new Achievement[s_rows.Length];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = new Achievement(AchievementKeys.All[i], s_rows[i].Type, s_rows[i].Required);
        return rows;
    }

    public void Initialize()
    {
    }

    /// <summary>Reports a new count for a kind: every row of the kind gets count / required × 100 percent.</summary>
    public void SetAchievementValue(AchievementType type, int progress)
    {
        _reported[type] = progress;
        if (!IsSignedIn())
            return;
        foreach (Achievement row in _achievements)
        {
            if (row.type == type)
                ReportProgress(row.achievementKey, (double)progress / row.requiredAmount * 100.0);
        }
    }

    /// <summary>Completes the rows of a kind whose required amount is <paramref name="value"/>.</summary>
    public void CompleteAchievementType(AchievementType type, int value)
    {
        _reported[type] = value;
        if (!IsSignedIn())
            return;
        foreach (Achievement row in _achievements)
        {
            if (row.type == type && row.requiredAmount == value)
            {
                ReportProgress(row.achievementKey, 100.0);
                Log.Info("Report achievement " + type + " progress: done");
            }
        }
    }

    /// <summary>The last count reported for a kind, or null when none was.</summary>
    public int? ReportedValue(AchievementType type) => _reported.TryGetValue(type, out int value) ? value : null;
}
