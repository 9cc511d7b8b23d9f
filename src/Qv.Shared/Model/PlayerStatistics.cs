/*
 * Keeps a player's running totals and latest leaderboard positions as serialized fields, on top of
 * the creation and login data from the base class. The static methods take the whole player and
 * write straight to its Stats, so Stats must be set before any of them is called. Counters are
 * added to in place and positions are overwritten. The car list is rebuilt from the inventory only
 * when UpdateTop3Cars runs, so between calls it can lag behind the cars themselves.
 */
using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>Lifetime counters and records of the player, read by analytics, the crew and dashboards.</summary>
[MetaSerializable]
[MetaSerializableDerived(2)]
public sealed partial class PlayerStatistics : PlayerStatisticsBase
{
    /// <summary>
    /// The base class uses member numbers 1 to 4 and 6, so 5 does not repeat one of them.
    /// </summary>
    [MetaMember(5)] public string? InstallVersion;
    [MetaMember(100)] public int NumCarsWonFromGacha;
    [MetaMember(101)] public int NumHelmetsWonFromGacha;
    [MetaMember(102)] public int NumArenasWonFromGacha;
    [MetaMember(103)] public int NumGachaUsedTotal;
    [MetaMember(1044)] public int NumTotalCarPartsGained;
    [MetaMember(1100)] public List<CarData>? Top3Cars;
    [MetaMember(1103)] public int BattleArenaTotalTrophiesGlobalPosition;
    [MetaMember(1104)] public int BattleArenaBestTeamGlobalPosition;
    [MetaMember(1106)] public int BossFightCurrentSeasonGlobalPosition;
    [MetaMember(1112)] public int TotalPlaytimeMinutes;
    [MetaMember(1113)] public int BattleArenaMatchesPlayed;
    [MetaMember(1114)] public int BossFightsPlayed;
    [MetaMember(1115)] public int BattleArenaWins;
    [MetaMember(1116)] public int BattleArenaLosses;
    [MetaMember(1118)] public int RiftBossesDefeated;
    [MetaMember(1119)] public int RiftPointsCollected;

    /// <summary>
    /// Summed from the three counters on every read and not serialized itself; NumGachaUsedTotal
    /// plays no part in it.
    /// </summary>
    public int NumItemsWonFromGacha => NumCarsWonFromGacha + NumHelmetsWonFromGacha + NumArenasWonFromGacha;

    /// <summary>
    /// Only a positive amount goes through the saturating add. Zero or a negative amount is added
    /// plainly, so a total of 10 with -3 becomes 7.
    /// </summary>
    public static void AddNumTotalCarPartsGained(PlayerModel player, int amount) =>
        player.Stats.NumTotalCarPartsGained = amount > 0 ? PlayerInventoryModel.SaturatingAdd(player.Stats.NumTotalCarPartsGained, amount) : player.Stats.NumTotalCarPartsGained + amount;

    public static void SetBattleArenaTotalTrophiesGlobalPosition(PlayerModel player, int position) => player.Stats.BattleArenaTotalTrophiesGlobalPosition = position;

    public static void SetBattleArenaBestTeamGlobalPosition(PlayerModel player, int position) => player.Stats.BattleArenaBestTeamGlobalPosition = position;

    public static void SetBossFightCurrentSeasonGlobalPosition(PlayerModel player, int position) => player.Stats.BossFightCurrentSeasonGlobalPosition = position;

    public static void AddPlaytimeMinutes(PlayerModel player, int minutes) => player.Stats.TotalPlaytimeMinutes += minutes;

    public static void IncrementBattleArenaMatchesPlayed(PlayerModel player) => player.Stats.BattleArenaMatchesPlayed++;

    public static void IncrementBossFightsPlayed(PlayerModel player) => player.Stats.BossFightsPlayed++;

    public static void IncrementBaWins(PlayerModel player) => player.Stats.BattleArenaWins++;

    public static void IncrementBaLosses(PlayerModel player) => player.Stats.BattleArenaLosses++;

    public static void AddRiftPointsCollected(PlayerModel player, int points) => player.Stats.RiftPointsCollected += points;

    /// <summary>
    /// Snapshots the three cars with the fewest trophies (ties keep inventory order). It is the
    /// fewest, not the most, and dashboards read it that way.
    /// </summary>
    public static void UpdateTop3Cars(PlayerModel player)
    {
        // ToList runs the query at once and copies the values, so later trophy changes leave the
        // snapshot alone. Cars with 50, 10 and 30 trophies are stored as 10, 30, 50; with fewer
        // than three cars the list is shorter.
        player.Stats.Top3Cars = player.Inventory.UnlockedCars.Values
            .OrderBy(car => car.NumTrophies)
            .Take(3)
            .Select(car => new CarData
            {
                CarId = car.CarInfo?.Id,
                Level = car.Level,
                NumTrophies = car.NumTrophies,
                TrophyRank = car.TrophyRank,
            })
            .ToList();
    }

    /// <summary>A snapshot of one car.</summary>
    [MetaSerializable]
    public sealed partial class CarData
    {
        /// <summary>
        /// Null when the car had no CarInfo at the time of the snapshot.
        /// </summary>
        [MetaMember(1)] public LogicCarId? CarId;
        [MetaMember(3)] public int Level;
        [MetaMember(4)] public int NumTrophies;
        [MetaMember(5)] public int TrophyRank;
    }
}
