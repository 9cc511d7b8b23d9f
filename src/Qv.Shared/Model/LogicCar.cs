using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>
/// One car entry of the inventory: its level, trophies, rank and collected parts. Level 0 means the
/// player holds parts of the car but does not own it yet.
/// </summary>
[MetaSerializable]
public sealed partial class LogicCar
{
    [MetaMember(2)] public LogicCarInfo? CarInfo;
    [MetaMember(3)] public int Level;
    [MetaMember(4)] public int NumTrophies;
    [MetaMember(5)] public int TrophyRank = 1;

    /// <summary>Parts collected towards the next level.</summary>
    [MetaMember(6)] public int NumParts;
    [MetaMember(7, MetaMemberFlags.Transient)] public bool MatchLostInThisSession;

    public LogicCar()
    {
    }

    public LogicCar(LogicCarInfo carInfo)
    {
        CarInfo = carInfo;
    }

    public bool IsCollectable => Level == 0 && NumParts > 0;

    private LogicRarity Rarity => CarInfo!.Rarity;

    public bool IsCarUnlocked() => Level > 0;

    public bool TryGetLevelInfo(SharedGameConfig config, int level, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicUpgradeLevelInfo info) =>
        config.UpgradeData.TryGetValue(new LogicUpgradeLevel(Rarity, level), out info);

    public bool TryGetNextLevelInfo(SharedGameConfig config, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicUpgradeLevelInfo info) =>
        TryGetLevelInfo(config, Level + 1, out info);

    public bool IsMaxLevel(SharedGameConfig config) => !TryGetNextLevelInfo(config, out _);

    /// <summary>Parts still needed to reach the last level of the unbroken chain of level rows.</summary>
    public int PartsUntilMax(SharedGameConfig config)
    {
        if (!TryGetNextLevelInfo(config, out _))
            return 0;
        int needed = 0;
        for (int level = Level + 1; TryGetLevelInfo(config, level, out LogicUpgradeLevelInfo? info); level++)
            needed += info.PartCost;
        return needed - NumParts;
    }

    /// <summary>
    /// Moves the level to match the parts: free levels are taken with surplus parts, negative parts
    /// give levels back. Unless <paramref name="ignoreCurrencyRequirements"/>, a level with a coin or
    /// wrench price stops the climb, since only the upgrade action may pay it.
    /// </summary>
    public static void MatchCarLevelWithParts(SharedGameConfig config, LogicCar car, bool ignoreCurrencyRequirements)
    {
        while (true)
        {
            if (car.NumParts == 0)
                return;
            if (car.NumParts < 0)
            {
                if (car.Level < 1)
                {
                    car.Level = 0;
                    car.NumParts = 0;
                    return;
                }
                if (!car.TryGetLevelInfo(config, car.Level, out LogicUpgradeLevelInfo? current))
                    return;
                car.Level--;
                car.NumParts += current.PartCost;
                continue;
            }
            if (!car.TryGetNextLevelInfo(config, out LogicUpgradeLevelInfo? next))
                return;
            if (!ignoreCurrencyRequirements && (next.WrenchCost > 0 || next.CoinCost > 0))
                return;
            if (car.NumParts < next.PartCost)
                return;
            car.NumParts -= next.PartCost;
            car.Level++;
        }
    }

    /// <summary>What this car would become with <paramref name="numPartsOffset"/> more parts; null for no offset. The car itself is unchanged.</summary>
    public LogicCar? GetStateWithPartOffset(SharedGameConfig config, int numPartsOffset, bool ignoreCurrencyRequirements)
    {
        if (numPartsOffset == 0)
            return null;
        var preview = new LogicCar(CarInfo!) { Level = Level, NumTrophies = NumTrophies, NumParts = NumParts + numPartsOffset };
        MatchCarLevelWithParts(config, preview, ignoreCurrencyRequirements);
        return preview;
    }

    public int GetMaxTrophies(PlayerModel player) => GetMaxTrophies(player, Level);

    public int GetMaxTrophies(PlayerModel player, int level) =>
        player.GameConfig.CarRarityLevelsData[new LogicUpgradeLevel(Rarity, level)].UpperLimit;

    public bool TryGetTrophiesForRank(PlayerModel player, int rank, out int trophies)
    {
        if (player.GameConfig.CarRarityLevelsData.TryGetValue(new LogicUpgradeLevel(Rarity, rank), out CarRarityLevelsData? row))
        {
            trophies = row.UpperLimit;
            return true;
        }
        trophies = 0;
        return false;
    }

    public bool TryGetTrophiesForNextRank(PlayerModel player, out int trophies) => TryGetTrophiesForRank(player, TrophyRank, out trophies);

    public bool IsMaxTrophyRank(PlayerModel player) => !TryGetTrophiesForRank(player, TrophyRank, out _);

    /// <summary>Raises the rank to the one the trophies reach; a rank never goes down.</summary>
    public void UpdateTrophyRank(SharedGameConfig config) =>
        TrophyRank = Math.Max(TrophyRank, config.GetTrophyRankForCount(NumTrophies, Rarity));

    /// <summary>Coins for the ranks after <paramref name="oldRank"/> up to <paramref name="rank"/>.</summary>
    public int GetTrophyRankRewards(SharedGameConfig config, int rank, int oldRank)
    {
        int coins = 0;
        for (int r = oldRank + 1; r <= rank; r++)
            coins += config.GetTrophyRewardsForRank(r, Rarity);
        return coins;
    }

    public int GetTrophyRankRewards(SharedGameConfig config, int oldRank) => GetTrophyRankRewards(config, TrophyRank, oldRank);

    /// <summary>The first trophy band, in library order, that holds the car's trophies.</summary>
    public LogicCarTrophyGainInfo? TryGetTrophyGainInfo(GameConfigLibrary<LogicTrophyLimits, LogicCarTrophyGainInfo> library)
    {
        foreach (LogicCarTrophyGainInfo row in library.Values)
        {
            if (row.LowerLimit <= NumTrophies && NumTrophies <= row.UpperLimit)
                return row;
        }
        return null;
    }

    /// <summary>The band with the smallest upper limit; the earlier one on ties.</summary>
    public LogicCarTrophyGainInfo? GetLowestGainInfo(GameConfigLibrary<LogicTrophyLimits, LogicCarTrophyGainInfo> library)
    {
        LogicCarTrophyGainInfo? lowest = null;
        foreach (LogicCarTrophyGainInfo row in library.Values)
        {
            if (lowest == null || row.UpperLimit < lowest.UpperLimit)
                lowest = row;
        }
        return lowest;
    }

    /// <summary>
    /// The modifier row for an opponent of <paramref name="opponentCarTrophies"/>: the last row, in
    /// library order, whose minimum percentage the opponent's strength reaches. Rows must be listed
    /// by increasing percentage.
    /// </summary>
    public CarTrophyGainModifier? TryGetTrophyGainModifier(GameConfigLibrary<int, CarTrophyGainModifier> library, int opponentCarTrophies)
    {
        // Single precision, as the ratio was always computed; peers compare only its band.
        float ratio = NumTrophies < 1 ? 0f : (float)opponentCarTrophies / NumTrophies * 100f;
        CarTrophyGainModifier? found = null;
        foreach (CarTrophyGainModifier row in library.Values)
        {
            if (row.MinPercentage > ratio)
                break;
            found = row;
        }
        return found;
    }
}
