using System.Text;
using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// Everything the player owns: nine currencies, car entries, helmets, arenas, the mission-key clock
/// and the recharging pools. Every grant and spend of the game goes through the give and take
/// operations here, which tell the client listener and name an analytics source or sink.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerInventoryModel : PlayerSubModel
{
    private const int StartingBasicTickets = 5;
    private const int StartingRiftTickets = 5;
    private const int AnalyticsTextMaxLength = 100;
    private const string StartingContentSource = "starting_content";

    [MetaMember(1)] private OrderedDictionary<LogicCarId, LogicCar>? _unlockedCars = new();
    [MetaMember(2)] private OrderedDictionary<LogicHelmetId, LogicHelmetInfo>? _unlockedHelmets = new();
    [MetaMember(3)] private OrderedDictionary<LogicArenaId, LogicArenaInfo>? _unlockedArenas = new();
    [MetaMember(4)] private int _numGems;
    [MetaMember(5)] private int _numCoins;
    [MetaMember(6)] private int _numBasicTickets;
    [MetaMember(7)] private int _numWrenches;
    [MetaMember(9)] private int _numRiftTickets;
    [MetaMember(10)] private int _numRiftBolts;
    [MetaMember(11)] private int _numBolts;
    [MetaMember(12)] private int _numMissionKeys;
    [MetaMember(13)] private MetaTime _nextMissionTicketRechargeAt;
    [MetaMember(14)] public LogicCoinPool? CoinPool;
    [MetaMember(15)] private int _numTokens;
    [MetaMember(16)] public LogicTokenPool? TokenPool;
    [MetaMember(17)] public LogicRiftTicketPool? RiftTicketPool;
    [MetaMember(18)] public int NumberOfRiftTicketRefillsBought;
    [MetaMember(19)] public LogicCarPartPools? CarPartPools;

    public int NumGems => _numGems;
    public int NumCoins => _numCoins;
    public int NumBasicTickets => _numBasicTickets;
    public int NumWrenches => _numWrenches;
    public int NumRiftTickets => _numRiftTickets;
    public int NumRiftBolts => _numRiftBolts;
    public int NumBolts => _numBolts;
    public int NumMissionKeys => _numMissionKeys;
    public int NumTokens => _numTokens;

    public MetaTime NextMissionTicketRechargeAt => _nextMissionTicketRechargeAt;

    /// <summary>The car entries in the order they were added, parts-only entries included.</summary>
    public OrderedDictionary<LogicCarId, LogicCar> UnlockedCars => _unlockedCars ??= new();

    public OrderedDictionary<LogicHelmetId, LogicHelmetInfo> UnlockedHelmets => _unlockedHelmets ??= new();

    public OrderedDictionary<LogicArenaId, LogicArenaInfo> UnlockedArenas => _unlockedArenas ??= new();

    public IReadOnlyDictionary<LogicCarId, LogicCar> GetUnlockedCars() => UnlockedCars;

    public IReadOnlyDictionary<LogicHelmetId, LogicHelmetInfo> GetUnlockedHelmets() => UnlockedHelmets;

    public IReadOnlyDictionary<LogicArenaId, LogicArenaInfo> GetUnlockedArenas() => UnlockedArenas;

    public MetaDuration TimeUntilNextMissionTicketRecharge(MetaTime now) => _nextMissionTicketRechargeAt - now;

    public bool IsCarUnlocked(LogicCarId id) => UnlockedCars.TryGetValue(id, out LogicCar? car) && car != null && car.IsCarUnlocked();

    /// <summary>The rent-a-car model holds a current rent and it is this car.</summary>
    public static bool IsCarRented(PlayerModel player, LogicCarId id) => player.RentACar?.RentedCar is { } rented && rented.Equals(id);

    public bool IsHelmetUnlocked(LogicHelmetId id) => UnlockedHelmets.ContainsKey(id);

    public bool IsArenaUnlocked(LogicArenaId id) => UnlockedArenas.ContainsKey(id);

    /// <summary>The entry of the car, or a new unstored car at level 0 for its configuration row.</summary>
    public LogicCar GetCar(SharedGameConfig config, LogicCarId id) =>
        UnlockedCars.TryGetValue(id, out LogicCar? car) && car != null ? car : new LogicCar(config.CarData[id]);

    public LogicHelmetInfo GetHelmet(SharedGameConfig config, LogicHelmetId id) =>
        UnlockedHelmets.TryGetValue(id, out LogicHelmetInfo? helmet) && helmet != null ? helmet : config.HelmetData[id];

    public LogicArenaInfo GetArena(SharedGameConfig config, LogicArenaId id) =>
        UnlockedArenas.TryGetValue(id, out LogicArenaInfo? arena) && arena != null ? arena : config.ArenaData[id];

    public override void Initialize(PlayerModel player)
    {
        _numGems = 0;
        _numCoins = 0;
        _numBolts = 0;
        _numTokens = 0;
        _numRiftBolts = 0;
        _numBasicTickets = StartingBasicTickets;
        // Held as any set of the balance is, within the pool's top: above it, the first gain would take the rest away.
        _numRiftTickets = Math.Min(StartingRiftTickets, player.GameConfig.CurrencyPoolInfo.RiftTicketPoolMax);
    }

    /// <summary>First login: pools, a full set of mission keys and the starting content.</summary>
    public void GiveInitialResources(PlayerModel player)
    {
        CoinPool = new LogicCoinPool(player);
        TokenPool = new LogicTokenPool(player);
        RiftTicketPool = new LogicRiftTicketPool(player);
        CarPartPools = new LogicCarPartPools(player);
        _numMissionKeys = player.GameConfig.CurrencyPoolInfo.MissionKeysMax;
        // Enough to craft a first car in the collection book.
        _numBolts = Math.Max(0, player.GameConfig.StartingSettings.StartingBolts);
        ResetNextMissionTicketRechargeTime(player);
        UnlockStartingContent(player);
    }

    public void UnlockStartingContent(PlayerModel player)
    {
        SharedGameConfig config = player.GameConfig;
        foreach (LogicCarId car in config.StartingSettings.StartingCars)
            UnlockCarImmediately(player, car);
        foreach (LogicHelmetId helmet in config.StartingSettings.StartingHelmets)
            UnlockHelmet(player, config, helmet, StartingContentSource);
        foreach (LogicArenaId arena in config.StartingSettings.StartingArenas)
            UnlockArena(player, config, arena, StartingContentSource);
    }

    /// <summary>Every session start: pools that are missing are created again, and car-part pools for new rarities added.</summary>
    public void RestoreState(PlayerModel player)
    {
        CoinPool ??= new LogicCoinPool(player);
        TokenPool ??= new LogicTokenPool(player);
        RiftTicketPool ??= new LogicRiftTicketPool(player);
        if (CarPartPools != null)
            CarPartPools.CreatePools(player);
        else
            CarPartPools = new LogicCarPartPools(player);
    }

    /// <summary>The once-a-second step: pools, mission keys, then the car-part pools' refill period.</summary>
    public void Tick(PlayerModel player)
    {
        MetaTime now = player.CurrentTime;
        CoinPool?.RechargeCurrency(player, now);
        TokenPool?.RechargeCurrency(player, now);
        RiftTicketPool?.RechargeCurrency(player, now);
        TickMissionKeys(player);
        CarPartPools?.RechargePools(player, now);
    }

    /// <summary>
    /// Adds the recharge amount once per elapsed interval up to the maximum; at the maximum the due
    /// time becomes now. Recharged keys are not reported.
    /// </summary>
    public void TickMissionKeys(PlayerModel player)
    {
        LogicCurrencyPoolInfo pools = player.GameConfig.CurrencyPoolInfo;
        if (_numMissionKeys >= pools.MissionKeysMax)
            return;
        MetaTime now = player.CurrentTime;
        while (now >= _nextMissionTicketRechargeAt)
        {
            _numMissionKeys = Math.Min(_numMissionKeys + pools.MissionKeysRechargeAmount, pools.MissionKeysMax);
            if (_numMissionKeys >= pools.MissionKeysMax)
            {
                _nextMissionTicketRechargeAt = now;
                return;
            }
            _nextMissionTicketRechargeAt += pools.MissionKeysRechargeInterval;
        }
    }

    public void ResetNextMissionTicketRechargeTime(PlayerModel player) =>
        _nextMissionTicketRechargeAt = player.CurrentTime + player.GameConfig.CurrencyPoolInfo.MissionKeysRechargeInterval;

    public void SetPreviousMissionTicketRechargeTime(PlayerModel player, MetaTime previous) =>
        _nextMissionTicketRechargeAt = previous + player.GameConfig.CurrencyPoolInfo.MissionKeysRechargeInterval;

    public void GiveGems(PlayerModel player, int amount, string source, string? productId) =>
        Give(player, ref _numGems, amount, source, LogicRewardType.Gems, "Can't give negative amount of Gems", static (l, o, n) => l.OnNumGemsChanged(o, n));

    public void GiveCoins(PlayerModel player, int amount, string source, string? productId) =>
        Give(player, ref _numCoins, amount, source, LogicRewardType.Coins, "Can't give negative amount of Coins", static (l, o, n) => l.OnNumCoinsChanged(o, n));

    public void GiveBasicTickets(PlayerModel player, int amount, string source, string? productId) =>
        Give(player, ref _numBasicTickets, amount, source, LogicRewardType.BasicTickets, "Can't give negative amount of BasicTickets", static (l, o, n) => l.OnNumBasicTicketsChanged(o, n));

    public void GiveRiftBolts(PlayerModel player, int amount, string source, string? productId) =>
        Give(player, ref _numRiftBolts, amount, source, LogicRewardType.RiftBolts, "Can't give negative amount of RiftBolts", static (l, o, n) => l.OnNumRiftBoltsChanged(o, n));

    public void GiveWrenches(PlayerModel player, int amount, string source, string? productId) =>
        Give(player, ref _numWrenches, amount, source, LogicRewardType.Wrenches, "Can't give negative amount of wrenches", static (l, o, n) => l.OnNumWrenchesChanged(o, n));

    public void GiveBolts(PlayerModel player, int amount, string source, string? productId) =>
        Give(player, ref _numBolts, amount, source, LogicRewardType.Bolts, "Can't give negative amount of Bolts", static (l, o, n) => l.OnNumBoltsChanged(o, n));

    public void GiveMissionKeys(PlayerModel player, int amount, string source, string? productId) =>
        Give(player, ref _numMissionKeys, amount, source, LogicRewardType.MissionKeys, "Can't give negative amount of Mission Keys", static (l, o, n) => l.OnNumMissionKeysChanged(o, n));

    public void GiveTokens(PlayerModel player, int amount, string source, string? productId) =>
        Give(player, ref _numTokens, amount, source, LogicRewardType.Tokens, "Can't give negative amount of Tokens", static (l, o, n) => l.OnNumTokensChanged(o, n));

    /// <summary>Rift tickets are capped at the pool's maximum, and the rift-ticket pool hears of the gain.</summary>
    public void GiveRiftTickets(PlayerModel player, int amount, string source, string? productId)
    {
        if (amount < 0)
        {
            player.Log.Error("Can't give negative amount of RiftTickets");
            return;
        }
        if (amount == 0)
            return;
        int old = _numRiftTickets;
        _numRiftTickets = Math.Min(SaturatingAdd(old, amount), player.GameConfig.CurrencyPoolInfo.RiftTicketPoolMax);
        RiftTicketPool?.IncreaseCurrencyIndependentOfTimer(player, amount);
        player.ClientListener.OnNumRiftTicketsChanged(old, _numRiftTickets);
        player.ClientListener.OnEconomySourceEvent(source, CurrencyText(LogicRewardType.RiftTickets, amount));
    }

    /// <summary>Gems spent also count for spend-gems quests and are reported to the crew.</summary>
    public void TakeGems(PlayerModel player, int amount, string source)
    {
        if (Take(player, ref _numGems, amount, source, LogicRewardType.Gems, "Can't take negative amount of Gems", static (l, o, n) => l.OnNumGemsChanged(o, n)))
            TryCompleteSpendCurrencyQuests(player, QuestCondition.SpendGems, InAppCurrencyType.Gems, amount);
    }

    /// <summary>Coins spent also count for spend-coins quests and are reported to the crew.</summary>
    public void TakeCoins(PlayerModel player, int amount, string source)
    {
        if (Take(player, ref _numCoins, amount, source, LogicRewardType.Coins, "Can't take negative amount of Coins", static (l, o, n) => l.OnNumCoinsChanged(o, n)))
            TryCompleteSpendCurrencyQuests(player, QuestCondition.SpendGold, InAppCurrencyType.Coins, amount);
    }

    public void TakeBasicTickets(PlayerModel player, int amount, string source) =>
        Take(player, ref _numBasicTickets, amount, source, LogicRewardType.BasicTickets, "Can't take negative amount of BasicTickets", static (l, o, n) => l.OnNumBasicTicketsChanged(o, n));

    public void TakeRiftBolts(PlayerModel player, int amount, string source) =>
        Take(player, ref _numRiftBolts, amount, source, LogicRewardType.RiftBolts, "Can't take negative amount of RiftBolts", static (l, o, n) => l.OnNumRiftBoltsChanged(o, n));

    public void TakeWrenches(PlayerModel player, int amount, string source) =>
        Take(player, ref _numWrenches, amount, source, LogicRewardType.Wrenches, "Can't take less than 0 wrenches", static (l, o, n) => l.OnNumWrenchesChanged(o, n));

    public void TakeBolts(PlayerModel player, int amount, string source) =>
        Take(player, ref _numBolts, amount, source, LogicRewardType.Bolts, "Can't take negative amount of Bolts", static (l, o, n) => l.OnNumBoltsChanged(o, n));

    public void TakeMissionKeys(PlayerModel player, int amount, string source) =>
        Take(player, ref _numMissionKeys, amount, source, LogicRewardType.MissionKeys, "Can't take negative amount of Mission Keys", static (l, o, n) => l.OnNumMissionKeysChanged(o, n));

    public void TakeTokens(PlayerModel player, int amount, string source) =>
        Take(player, ref _numTokens, amount, source, LogicRewardType.Tokens, "Can't take negative amount of Tokens", static (l, o, n) => l.OnNumTokensChanged(o, n));

    /// <summary>A rift-ticket spend that the rift-ticket pool also hears of.</summary>
    public void TakeRiftTickets(PlayerModel player, int amount, string source) =>
        Take(player, ref _numRiftTickets, amount, source, LogicRewardType.RiftTickets, "Can't take negative amount of RiftTickets", static (l, o, n) => l.OnNumRiftTicketsChanged(o, n),
            static (p, taken) => p.Inventory.RiftTicketPool?.ReduceCurrency(p, taken, p.CurrentTime));

    /// <summary>A rift-ticket spend that leaves the rift-ticket pool alone.</summary>
    public void TakeRiftTicketsRaw(PlayerModel player, int amount, string source) =>
        Take(player, ref _numRiftTickets, amount, source, LogicRewardType.RiftTickets, "Can't take negative amount of RiftTickets", static (l, o, n) => l.OnNumRiftTicketsChanged(o, n));

    /// <summary>Sets the rift-ticket balance (capped) and the pool to <paramref name="amount"/>; reported as a sink.</summary>
    public void SetRiftTickets(PlayerModel player, int amount, string source)
    {
        if (amount < 0)
        {
            player.Log.Error("Can't give negative amount of RiftTickets");
            return;
        }
        if (amount == 0)
            return;
        int old = _numRiftTickets;
        _numRiftTickets = Math.Min(amount, player.GameConfig.CurrencyPoolInfo.RiftTicketPoolMax);
        RiftTicketPool?.SetCurrencyAmount(player, amount);
        player.ClientListener.OnNumRiftTicketsChanged(old, _numRiftTickets);
        player.ClientListener.OnEconomySinkEvent(source, CurrencyText(LogicRewardType.RiftTickets, amount));
    }

    /// <summary>Counts a spend for the matching quests, then tells the server for the crew.</summary>
    public void TryCompleteSpendCurrencyQuests(PlayerModel player, QuestCondition condition, InAppCurrencyType currencyType, int amount)
    {
        PlayerQuestModel quests = player.Quests;
        foreach (LogicBattlePassQuest quest in quests.GetAllQuestsWithPrimaryCondition(player, condition))
        {
            if (!quest.IsCompleted(player.GameConfig) && QuestHelpers.IsQuestConditionMet(player.GameConfig, quest, condition, null, LogicGameMode.None, amount))
                quests.AddQuestCompletions(player, quest, amount);
        }
        player.ServerListener.GuildMemberCurrencySpent(currencyType, amount);
    }

    /// <summary>
    /// Owns the car at level 1 when it has no entry; an owned entry is returned unchanged. Reports
    /// nothing. An entry that only holds parts becomes owned at level 1 and keeps its parts, since
    /// every caller expects the car owned afterwards.
    /// </summary>
    public LogicCar UnlockCarImmediately(PlayerModel player, LogicCarId id)
    {
        if (UnlockedCars.TryGetValue(id, out LogicCar? existing) && existing != null)
        {
            if (existing.Level < 1)
            {
                existing.Level = 1;
                LogicCar.MatchCarLevelWithParts(player.GameConfig, existing, false);
            }
            return existing;
        }
        var car = new LogicCar(player.GameConfig.CarData[id]) { Level = 1, NumParts = 0 };
        UnlockedCars.AddOrReplace(id, car);
        return car;
    }

    public LogicHelmetInfo UnlockHelmet(PlayerModel player, SharedGameConfig config, LogicHelmetId id, string source)
    {
        LogicHelmetInfo row = config.HelmetData[id];
        if (UnlockedHelmets.TryAdd(id, row))
            player.ClientListener.OnEconomySourceEvent(source, string.Format("helmet_{0}", id));
        return row;
    }

    public LogicArenaInfo UnlockArena(PlayerModel player, SharedGameConfig config, LogicArenaId id, string source)
    {
        LogicArenaInfo row = config.ArenaData[id];
        if (UnlockedArenas.TryAdd(id, row))
            player.ClientListener.OnEconomySourceEvent(source, string.Format("arena_{0}", id));
        return row;
    }

    public void LockCar(LogicCarId id) => UnlockedCars.Remove(id);

    public void LockHelmet(LogicHelmetId id) => UnlockedHelmets.Remove(id);

    public void LockArena(LogicArenaId id) => UnlockedArenas.Remove(id);

    public void ClearUnlockedCars() => UnlockedCars.Clear();

    public void ClearUnlockedHelmets() => UnlockedHelmets.Clear();

    public void ClearUnlockedArenas() => UnlockedArenas.Clear();

    /// <summary>
    /// Gives parts to a car (creating its entry at level 0): what the car can still take goes to it
    /// and may carry it up its free levels, the rest is paid in coins.
    /// </summary>
    public LogicCar GiveCarParts(PlayerModel player, SharedGameConfig config, LogicCarId carId, int numParts, string source)
    {
        if (!UnlockedCars.TryGetValue(carId, out LogicCar? car) || car == null)
        {
            car = new LogicCar(config.CarData[carId]);
            UnlockedCars.AddOrReplace(carId, car);
        }
        int untilMax = car.PartsUntilMax(config);
        int actual = Math.Min(numParts, untilMax);
        car.NumParts += actual;
        PlayerStatistics.AddNumTotalCarPartsGained(player, numParts);
        player.ClientListener.OnEconomySourceEvent(source, string.Format("carparts_{0},{1}", carId, actual));
        int coins = LogicCarPartsInfo.ConvertCarPartsToCoins(config, car.CarInfo!.Rarity, numParts - actual);
        GiveCoins(player, coins, string.Format("carpartconversion_{0}", carId), null);
        player.Log.Information(string.Format("GiveCarParts - Id: {0}, NumParts: {1} - Actual: {2} - PartsUntilMax: {3} - ConvertedCoins: {4}", carId, numParts, actual, untilMax, coins));
        LogicCar.MatchCarLevelWithParts(config, car, false);
        if (car.IsMaxLevel(config))
            car.NumParts = 0;
        return car;
    }

    /// <summary>Balances in analytics order: gems, coins, tokens, rift tickets, rift bolts, basic tickets.</summary>
    public OrderedDictionary<LogicRewardType, int> GetCurrencyBalances() => new()
    {
        { LogicRewardType.Gems, _numGems },
        { LogicRewardType.Coins, _numCoins },
        { LogicRewardType.Tokens, _numTokens },
        { LogicRewardType.RiftTickets, _numRiftTickets },
        { LogicRewardType.RiftBolts, _numRiftBolts },
        { LogicRewardType.BasicTickets, _numBasicTickets },
    };

    /// <summary>"hc:12,sc:300,..." for analytics, cut back to whole items within 100 characters.</summary>
    public string GetCurrencyBalancesString(string itemDelimiter, string valueDelimiter)
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<LogicRewardType, int> balance in GetCurrencyBalances())
        {
            if (text.Length > 0)
                text.Append(itemDelimiter);
            text.Append(CurrencyCode(balance.Key)).Append(valueDelimiter).Append(balance.Value);
        }
        string result = text.ToString();
        if (result.Length <= AnalyticsTextMaxLength)
            return result;
        string cut = result[..AnalyticsTextMaxLength];
        int lastDelimiter = cut.LastIndexOf(itemDelimiter, StringComparison.Ordinal);
        return lastDelimiter < 0 ? cut : cut[..lastDelimiter];
    }

    /// <summary>Per rarity, commonest first: car entries plus owned helmets and arenas of that rarity.</summary>
    public string GetInventorySizesString(string itemDelimiter, string valueDelimiter)
    {
        var text = new StringBuilder();
        foreach (LogicRarity rarity in Enum.GetValues<LogicRarity>())
        {
            int count = UnlockedCars.Values.Count(c => c.CarInfo?.Rarity == rarity)
                + UnlockedHelmets.Values.Count(h => h.Rarity == rarity)
                + UnlockedArenas.Values.Count(a => a.Rarity == rarity);
            if (text.Length > 0)
                text.Append(itemDelimiter);
            text.Append(rarity).Append(valueDelimiter).Append(count);
        }
        return text.ToString();
    }

    private static void Give(PlayerModel player, ref int balance, int amount, string source, LogicRewardType currency, string negativeMessage, Action<IPlayerModelClientListener, int, int> reportChange)
    {
        if (amount < 0)
        {
            player.Log.Error(negativeMessage);
            return;
        }
        if (amount == 0)
            return;
        int old = balance;
        // A balance stops at the largest value it can hold instead of wrapping to a negative one.
        balance = SaturatingAdd(old, amount);
        reportChange(player.ClientListener, old, balance);
        player.ClientListener.OnEconomySourceEvent(source, CurrencyText(currency, amount));
    }

    /// <summary><paramref name="balance"/> plus a non-negative <paramref name="amount"/>, at most <see cref="int.MaxValue"/>.</summary>
    public static int SaturatingAdd(int balance, int amount) => (int)Math.Min((long)balance + amount, int.MaxValue);

    /// <summary>Takes without a floor (the actions check funds first); false when nothing was taken.</summary>
    private static bool Take(PlayerModel player, ref int balance, int amount, string source, LogicRewardType currency, string negativeMessage, Action<IPlayerModelClientListener, int, int> reportChange, Action<PlayerModel, int>? poolStep = null)
    {
        if (amount < 0)
        {
            player.Log.Error(negativeMessage);
            return false;
        }
        if (amount == 0)
            return false;
        int old = balance;
        balance = old - amount;
        poolStep?.Invoke(player, amount);
        reportChange(player.ClientListener, old, balance);
        player.ClientListener.OnEconomySinkEvent(source, CurrencyText(currency, amount));
        return true;
    }

    // Formatted in place: no boxed enum or number on every grant, take and pool step.
    private static string CurrencyText(LogicRewardType currency, int amount) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{currency},{amount}");

    private static string CurrencyCode(LogicRewardType currency) => currency switch
    {
        LogicRewardType.Gems => "hc",
        LogicRewardType.Coins => "sc",
        LogicRewardType.Wrenches => "w",
        LogicRewardType.MissionKeys => "mk",
        LogicRewardType.BasicTickets => "t_b",
        LogicRewardType.RiftTickets => "t_r",
        LogicRewardType.Bolts => "b",
        LogicRewardType.RiftBolts => "rb",
        LogicRewardType.Tokens => "t",
        _ => currency.ToString(),
    };
}
