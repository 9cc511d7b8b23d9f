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

    /// <summary>Counts one more play of a car (its favourite-car tally).</summary>
    public void IncreasePlayTimesToCar(int carId) => Tally(favoriteCarDict ??= [], carId);

    /// <summary>Counts one more defeat by a computer car (its nemesis tally).</summary>
    public void AddKillToNemesis(int carId) => Tally(deadliestNemesisDict ??= [], carId);

    static void Tally(SerializableDictionary<int, int> counts, int carId) =>
        counts[carId] = counts.TryGetValue(carId, out int count) ? count + 1 : 1;

    public int GetSessionCount() => _sessionCount;

    public void IncreaseSessionCount() => _sessionCount++;
}
