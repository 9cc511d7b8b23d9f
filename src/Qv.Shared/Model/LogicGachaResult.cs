/*
 * Gathers everything a box or reward gave into one record that can be stored, merged and shown. A
 * reward bundle is turned into a result by FromRewardData and back by ToRewardData, while Append
 * folds one result into another, so several can be treated as one. The two conversions treat lists
 * differently: the first shares them with the bundle, the second copies them. Car parts stay as
 * separate grants until GetDistinctParts sums them per car.
 */
using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The content of one opened gacha box, or of a reward shown as one.</summary>
[MetaSerializable]
public sealed partial class LogicGachaResult
{
    [MetaMember(1)] public LogicGachaBoxType BoxType;
    [MetaMember(2)] public int Coins;
    [MetaMember(3)] public int Gems;
    [MetaMember(4)] public int MissionKeys;
    [MetaMember(5)] public int BasicTickets;
    [MetaMember(6)] public int RiftTickets;
    [MetaMember(7)] public int Bolts;
    [MetaMember(8)] public int RiftBolts;
    [MetaMember(9)] public int Wrenches;
    [MetaMember(10)] public List<LogicCarId> Cars = [];
    [MetaMember(11)] public List<LogicHelmetId> Helmets = [];
    [MetaMember(12)] public List<LogicArenaId> Arenas = [];
    [MetaMember(13)] public InAppCurrencyType GachaCostType;
    [MetaMember(14)] public int GachaCost;
    [MetaMember(15)] public bool IsForcedReward;
    [MetaMember(16)] public LogicGachaBoxId? GachaBoxId;
    [MetaMember(17)] public List<LogicCarPartsInfo> CarParts = [];
    [MetaMember(18)] public int Tokens;
    [MetaMember(19)] public int GuildContributionTokens;
    [MetaMember(20)] public int EmblemBackgroundColor;
    [MetaMember(21)] public int EmblemPattern;
    [MetaMember(22)] public int EmblemPatternColor;
    [MetaMember(23)] public int EmblemIllustration;
    [MetaMember(24)] public int EmblemFrame;
    [MetaMember(25)] public int BattlePassExperience;

    /// <summary>Cars whose parts reached their maximum during this result's rolls; never stored or sent.</summary>
    public List<LogicCarId> MaxedOutCars = [];

    /// <summary>A bundle as a box of <paramref name="boxType"/>; null for no bundle. The lists are the bundle's own.</summary>
    public static LogicGachaResult? FromRewardData(RewardData? rewardData, LogicGachaBoxType boxType)
    {
        if (rewardData == null)
            return null;
        // Non-null lists are taken over without copying, so appending to this result also grows
        // the bundle's lists; a null list becomes a new empty one. The cost, box id, forced flag
        // and guild contribution tokens have no source in the bundle and keep their defaults.
        return new LogicGachaResult
        {
            BoxType = boxType,
            Coins = rewardData.Coins,
            Gems = rewardData.Gems,
            MissionKeys = rewardData.MissionKeys,
            BasicTickets = rewardData.BasicTickets,
            RiftTickets = rewardData.RiftTickets,
            Bolts = rewardData.Bolts,
            RiftBolts = rewardData.RiftBolts,
            Wrenches = rewardData.Wrenches,
            Tokens = rewardData.Tokens,
            BattlePassExperience = rewardData.BattlePassExperience,
            EmblemBackgroundColor = rewardData.EmblemBackgroundColor,
            EmblemPattern = rewardData.EmblemPattern,
            EmblemPatternColor = rewardData.EmblemPatternColor,
            EmblemIllustration = rewardData.EmblemIllustration,
            EmblemFrame = rewardData.EmblemFrame,
            Cars = rewardData.Cars ?? [],
            Helmets = rewardData.Helmets ?? [],
            Arenas = rewardData.Arenas ?? [],
            CarParts = rewardData.CarParts ?? [],
        };
    }

    /// <summary>
    /// Copies the lists, so later changes to either side's lists leave the other alone. Box type,
    /// cost, box id, forced flag and guild contribution tokens are not carried over, so a round
    /// trip through a bundle loses them.
    /// </summary>
    public RewardData ToRewardData() => new()
    {
        Coins = Coins,
        Gems = Gems,
        MissionKeys = MissionKeys,
        BasicTickets = BasicTickets,
        RiftTickets = RiftTickets,
        Bolts = Bolts,
        RiftBolts = RiftBolts,
        Wrenches = Wrenches,
        Tokens = Tokens,
        BattlePassExperience = BattlePassExperience,
        Cars = [.. Cars],
        Helmets = [.. Helmets],
        Arenas = [.. Arenas],
        CarParts = [.. CarParts],
        EmblemBackgroundColor = EmblemBackgroundColor,
        EmblemPattern = EmblemPattern,
        EmblemPatternColor = EmblemPatternColor,
        EmblemIllustration = EmblemIllustration,
        EmblemFrame = EmblemFrame,
    };

    /// <summary>
    /// Changes this result in place and leaves the argument as it was. The cost, box id and forced
    /// flag remain those of this result.
    /// </summary>
    public void Append(LogicGachaResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Coins += result.Coins;
        Gems += result.Gems;
        MissionKeys += result.MissionKeys;
        BasicTickets += result.BasicTickets;
        RiftTickets += result.RiftTickets;
        Bolts += result.Bolts;
        RiftBolts += result.RiftBolts;
        Wrenches += result.Wrenches;
        Tokens += result.Tokens;
        BattlePassExperience += result.BattlePassExperience;
        GuildContributionTokens += result.GuildContributionTokens;
        Cars.AddRange(result.Cars);
        Helmets.AddRange(result.Helmets);
        Arenas.AddRange(result.Arenas);
        CarParts.AddRange(result.CarParts);
        // The box type with the higher enum value wins, so the order of the enum's values decides
        // how a merged result is presented.
        if (result.BoxType > BoxType)
            BoxType = result.BoxType;
        // An element number below 1 counts as empty, and the first filled one is kept: 0 merged
        // with 7 gives 7, but 4 merged with 7 stays 4. Numbers of different emblems can therefore
        // mix, kind by kind.
        if (EmblemBackgroundColor < 1) EmblemBackgroundColor = result.EmblemBackgroundColor;
        if (EmblemPattern < 1) EmblemPattern = result.EmblemPattern;
        if (EmblemPatternColor < 1) EmblemPatternColor = result.EmblemPatternColor;
        if (EmblemIllustration < 1) EmblemIllustration = result.EmblemIllustration;
        if (EmblemFrame < 1) EmblemFrame = result.EmblemFrame;
    }

    /// <summary>The car parts merged by car, in order of first appearance.</summary>
    public List<LogicCarPartsInfo> GetDistinctParts()
    {
        // Grants of 5 parts for car A, 2 for B and 3 for A give two entries, A with 8 and B with
        // 2. CarParts itself is not changed.
        var merged = new List<LogicCarPartsInfo>();
        foreach (LogicCarPartsInfo parts in CarParts)
        {
            // The static Equals accepts null ids, so grants without a car id are merged together.
            int at = merged.FindIndex(p => Equals(p.CarId, parts.CarId));
            if (at < 0)
            {
                merged.Add(parts);
                continue;
            }
            // The entry is a struct, so this is a copy; the sums only take effect once it is
            // written back to the list below.
            LogicCarPartsInfo sum = merged[at];
            sum.NumParts += parts.NumParts;
            sum.NumOverflowParts += parts.NumOverflowParts;
            sum.NumConvertedCoins += parts.NumConvertedCoins;
            merged[at] = sum;
        }
        return merged;
    }

    /// <summary>
    /// The part figure counts grants, not parts: two grants of 10 parts read as 2.
    /// </summary>
    public override string ToString() => $"box {GachaBoxId} ({BoxType}): {Coins} coins, {Gems} gems, {CarParts.Count} part grants, {Helmets.Count} helmets, {Arenas.Count} arenas";
}
