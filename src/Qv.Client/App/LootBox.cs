using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>
/// One batch of rewards that the gacha scene reveals card by card, built from a gacha result
/// before the rewards are claimed: the model it reads still lacks them, and the boxes queued
/// before it in the same claim count as already claimed.
/// </summary>
public sealed class LootBox
{
    /// <summary>Builds the box against the current player; <paramref name="player"/> is the model the parse reads.</summary>
    public LootBox(PlayerModel player, LogicGachaBoxId? gachaBoxId, LogicGachaResult? guaranteedItems, LogicGachaResult? bonusItems,
        bool allowClaimAll, bool allowSummary, Menus targetMenu = Menus.Main, IReadOnlyList<LootBox>? previousLootBoxes = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        GachaBoxId = gachaBoxId;
        GuaranteedItems = ParseRewards(player, guaranteedItems, previousLootBoxes);
        TargetMenu = targetMenu;
        BonusItems = ParseRewards(player, bonusItems, previousLootBoxes);
        AllowClaimAll = allowClaimAll;
        AllowSummary = allowSummary;
    }

    public LogicGachaBoxId? GachaBoxId { get; }
    public IReadOnlyList<LootBoxReward> GuaranteedItems { get; }
    public IReadOnlyList<LootBoxReward> BonusItems { get; }
    public bool AllowClaimAll { get; }
    public bool AllowSummary { get; }
    public Menus TargetMenu { get; }

    public bool IsEmpty => GuaranteedItems.Count == 0 && BonusItems.Count == 0;

    /// <summary>The entries of one result, in the order the gacha scene deals them.</summary>
    public static List<LootBoxReward> ParseRewards(PlayerModel player, LogicGachaResult? result, IReadOnlyList<LootBox>? previousLootBoxes)
    {
        var list = new List<LootBoxReward>();
        if (result == null)
            return list;
        SharedGameConfig config = player.GameConfig;
        AddCount(list, LogicRewardType.Coins, result.Coins);
        foreach (LogicCarId carId in result.Cars)
        {
            // A whole car is its level-1 part cost, as far as the car can still take parts; the rest is paid in coins.
            LogicCar car = player.Inventory.GetCar(config, carId);
            int unlockCost = car.TryGetLevelInfo(config, 1, out LogicUpgradeLevelInfo? levelOne) ? levelOne.PartCost : 0;
            int parts = Math.Max(0, Math.Min(unlockCost, car.PartsUntilMax(config)));
            int overflow = unlockCost - parts;
            ParseCarParts(player, new LogicCarPartsInfo
            {
                CarId = carId,
                NumParts = parts,
                NumOverflowParts = overflow,
                NumConvertedCoins = LogicCarPartsInfo.ConvertCarPartsToCoins(config, car.CarInfo!.Rarity, overflow),
            }, list, previousLootBoxes);
        }
        foreach (LogicCarPartsInfo parts in result.GetDistinctParts())
            ParseCarParts(player, parts, list, previousLootBoxes);
        AddCount(list, LogicRewardType.Gems, result.Gems);
        AddCount(list, LogicRewardType.MissionKeys, result.MissionKeys);
        AddCount(list, LogicRewardType.BasicTickets, result.BasicTickets);
        AddCount(list, LogicRewardType.RiftTickets, result.RiftTickets);
        AddCount(list, LogicRewardType.Bolts, result.Bolts);
        AddCount(list, LogicRewardType.RiftBolts, result.RiftBolts);
        AddCount(list, LogicRewardType.Wrenches, result.Wrenches);
        AddCount(list, LogicRewardType.Tokens, result.Tokens);
        AddCount(list, LogicRewardType.BattlePassExperience, result.BattlePassExperience);
        var counted = new HashSet<LogicHelmetId>();
        foreach (LogicHelmetId helmet in result.Helmets)
        {
            bool isNew = !player.Inventory.IsHelmetUnlocked(helmet) && counted.Add(helmet);
            if (isNew)
                TellCrew(player, Qv.Shared.Crew.FeedMessageType.UnlockedHelmet, config.HelmetData.TryGetValue(helmet, out LogicHelmetInfo? info) ? info.Name ?? "" : helmet.ToString());
            list.Add(new LootBoxReward(LogicRewardType.Helmet, 0, !isNew, HelmetID: helmet));
        }
        var countedArenas = new HashSet<LogicArenaId>();
        foreach (LogicArenaId arena in result.Arenas)
        {
            bool isNew = !player.Inventory.IsArenaUnlocked(arena) && countedArenas.Add(arena);
            if (isNew)
                TellCrew(player, Qv.Shared.Crew.FeedMessageType.UnlockedArena, config.ArenaData.TryGetValue(arena, out LogicArenaInfo? info) ? info.Name ?? "" : arena.ToString());
            list.Add(new LootBoxReward(LogicRewardType.Arena, 0, !isNew, ArenaID: arena));
        }
        AddCount(list, LogicRewardType.EmblemBackgroundColor, result.EmblemBackgroundColor);
        AddCount(list, LogicRewardType.EmblemPattern, result.EmblemPattern);
        AddCount(list, LogicRewardType.EmblemPatternColor, result.EmblemPatternColor);
        AddCount(list, LogicRewardType.EmblemIllustration, result.EmblemIllustration);
        AddCount(list, LogicRewardType.EmblemFrame, result.EmblemFrame);
        return list;
    }

    /// <summary>Appends the entry of one car-parts grant, seen against the parts the earlier boxes bring.</summary>
    public static void ParseCarParts(PlayerModel player, LogicCarPartsInfo carParts, List<LootBoxReward> list, IReadOnlyList<LootBox>? previousLootBoxes)
    {
        SharedGameConfig config = player.GameConfig;
        LogicCarId carId = carParts.CarId!;
        int earlier = 0;
        if (previousLootBoxes != null)
        {
            foreach (LootBox box in previousLootBoxes)
                earlier += PartsOf(box.GuaranteedItems, carId) + PartsOf(box.BonusItems, carId);
        }
        LogicCar car = player.Inventory.GetCar(config, carId);
        LogicUpgradeLevelInfo? levelOne = car.TryGetLevelInfo(config, 1, out LogicUpgradeLevelInfo? first) ? first : null;
        // Earlier boxes unlock the car only with parts of their own: a free first level does not make a car
        // no box has brought yet a duplicate.
        bool duplicate = car.IsCarUnlocked() || (levelOne != null && earlier > 0 && earlier + car.NumParts >= levelOne.PartCost);
        // A box whose parts complete the car's unlock is news for the crew.
        if (!duplicate && levelOne != null && earlier + car.NumParts + carParts.NumParts >= levelOne.PartCost)
            TellCrew(player, Qv.Shared.Crew.FeedMessageType.UnlockedCar, carId.ToString(), car.CarInfo!.Rarity.ToString());
        var startState = new LogicCar(car.CarInfo!) { NumTrophies = car.NumTrophies, Level = car.Level, NumParts = car.NumParts + earlier };
        LogicCar.MatchCarLevelWithParts(config, startState, false);
        list.Add(new LootBoxReward(LogicRewardType.CarParts, carParts.NumParts, duplicate, CarID: carId,
            CoinConversion: carParts.NumConvertedCoins, CarStartState: startState, CumulativeAmount: earlier));
    }

    // Only in an active crew; the player's name leads the parameters.
    static void TellCrew(PlayerModel player, Qv.Shared.Crew.FeedMessageType type, params string[] parameters)
    {
        if (UserStateManager.Instance?.GuildClient is not { IsInActiveCrew: true } client)
            return;
        client.Enqueue(new Qv.Shared.Crew.CrewCreateFeedMessage(player.PlayerId, type, [player.PlayerName ?? "", .. parameters]));
    }

    static int PartsOf(IReadOnlyList<LootBoxReward> items, LogicCarId carId)
    {
        int sum = 0;
        foreach (LootBoxReward item in items)
        {
            if (item.RewardType == LogicRewardType.CarParts && Equals(item.CarID, carId))
                sum += item.Amount;
        }
        return sum;
    }

    static void AddCount(List<LootBoxReward> list, LogicRewardType type, int amount)
    {
        if (amount > 0)
            list.Add(new LootBoxReward(type, amount));
    }
}
