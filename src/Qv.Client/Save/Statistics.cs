using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.Save;

/// <summary>Gameplay statistics of the device's player, kept in the save.</summary>
[Serializable]
public sealed class Statistics
{
    public int gamesPlayed1PScore;
    public int gamesPlayed2PScore;
    public int gamesPlayed1PKot;
    public float kotAverageScore;
    public int gamesWon1PScore;
    public int helmetSmashed;
    public int missionCompleted;
    public int superstarMissionCompleted;
    public int hardcoreMissionCompleted;
    public int killedByMeteor;
    public int killedByWater;
    public int flawlessVictories;
    public int unicornsKilled;
    public int headshots;
    public int dailyChallengesCompleted;
    public float openCarsPercentage;
    public float openArenasPercentage;
    public float openHelmetsPercentage;

    /// <summary>Hours played; the save adds the time since its last update before every write.</summary>
    public float totalPlayTimeHours;

    /// <summary>Localization key of the most played car, or empty.</summary>
    public string? favoriteCar;

    /// <summary>Localization key of the opponent car that beat the player most, or empty.</summary>
    public string? deadliestNemesis;

    /// <summary>Car content id to times played.</summary>
    public SerializableDictionary<int, int>? favoriteCarDict = [];

    /// <summary>Opponent car content id to wins over the player.</summary>
    public SerializableDictionary<int, int>? deadliestNemesisDict = [];

    private int _sessionCount;
    public int gamesPlayedBattleArenaScore;

    // The properties fire the achievement hooks, and some report to the save's current daily challenge.
    public int GamesPlayedBattleArenaScore { get => gamesPlayedBattleArenaScore; set => gamesPlayedBattleArenaScore = value; }
    public int GamesPlayed1PScore { get => gamesPlayed1PScore; set => gamesPlayed1PScore = value; }
    public int GamesPlayed2PScore { get => gamesPlayed2PScore; set => Report(gamesPlayed2PScore = value, AchievementType.LocalMultiplayerGames); }
    public int GamesPlayed1PKot { get => gamesPlayed1PKot; set => gamesPlayed1PKot = value; }
    public float KotAverageScore { get => kotAverageScore; set => kotAverageScore = value; }
    public int GamesWon1PScore { get => gamesWon1PScore; set => Report(gamesWon1PScore = value, AchievementType.WinGame); }
    public int HelmetSmashed
    {
        get => helmetSmashed;
        set
        {
            int growth = value - helmetSmashed;
            Report(helmetSmashed = value, AchievementType.SmashHelmets);
            if (growth > 0)
                Challenge(Mission.EndConditionType.SmashHelmets, growth);
        }
    }
    public int MissionCompleted { get => missionCompleted; set { Report(missionCompleted = value, AchievementType.MissionsCompleted); Challenge(Mission.EndConditionType.CompleteMissions, 1); } }
    public int SuperStarMissionCompleted { get => superstarMissionCompleted; set => Report(superstarMissionCompleted = value, AchievementType.SuperStarMissionsCompleted); }
    public int HardcoreMissionCompleted { get => hardcoreMissionCompleted; set => Report(hardcoreMissionCompleted = value, AchievementType.HardcoreMissionsCompleted); }
    public int KilledByMeteor { get => killedByMeteor; set => Report(killedByMeteor = value, AchievementType.HitByAsteroid); }
    public int KilledByWater { get => killedByWater; set => killedByWater = value; }
    public int FlawlessVictories { get => flawlessVictories; set { Report(flawlessVictories = value, AchievementType.FlawlessVictory); Challenge(Mission.EndConditionType.FlawlessVictories, 1); } }
    public int UnicornsKilled { get => unicornsKilled; set => Report(unicornsKilled = value, AchievementType.KillUnicorns); }
    public int Headshots { get => headshots; set { Report(headshots = value, AchievementType.HeadShots); Challenge(Mission.EndConditionType.HeadShots, 1); } }
    public int DailyChallengesCompleted { get => dailyChallengesCompleted; set => dailyChallengesCompleted = value; }
    public float TotalPlayTimeHours { get => totalPlayTimeHours; set => totalPlayTimeHours = value; }

    static void Report(int count, AchievementType type) => GameManager.Instance?.AchievementManager.SetAchievementValue(type, count);

    static void Challenge(Mission.EndConditionType type, int amount) => GameManager.Instance?.CurrentDailyChallenge?.IncreaseConditionTypeBy(type, amount);

    /// <summary>Counts one more play of a car and keeps the favourite's key up to date.</summary>
    public void IncreasePlayTimesToCar(int carID)
    {
        Tally(favoriteCarDict ??= [], carID);
        favoriteCar = FavoriteCar();
    }

    /// <summary>Counts one more defeat by a car and keeps the nemesis's key up to date.</summary>
    public void AddKillToNemesis(int carID)
    {
        Tally(deadliestNemesisDict ??= [], carID);
        deadliestNemesis = NemesisCar();
    }

    /// <summary>The localization key of the most played car; the first counted wins a tie; empty without one.</summary>
    public string FavoriteCar() => favoriteCarDict is null ? "" : MostCounted(favoriteCarDict);

    /// <summary>The localization key of the car that beat the player most, car 0 left out; empty without one.</summary>
    public string NemesisCar()
    {
        if (deadliestNemesisDict is null)
        {
            Log.Error("nemesis dictionary null");
            return "";
        }
        deadliestNemesisDict.Remove(0);
        return MostCounted(deadliestNemesisDict);
    }

    static string MostCounted(SerializableDictionary<int, int> counts)
    {
        int bestId = -1, bestCount = -1;
        foreach (var (id, count) in counts)
        {
            if (count > bestCount)
                (bestId, bestCount) = (id, count);
        }
        if (bestId <= 0)
            return "";
        return ResourceManagerMono.Instance?.GetCarContentInfo(bestId)?.LocalizationKey ?? "";
    }

    static void Tally(SerializableDictionary<int, int> counts, int carId) =>
        counts[carId] = counts.TryGetValue(carId, out int count) ? count + 1 : 1;

    public int GetSessionCount() => _sessionCount;

    public void IncreaseSessionCount() => _sessionCount++;
}
