/*
 * Builds the small rule set and the ready-to-play players that the model tests start from. Create
 * fills a new configuration row by row and derives its lookup data last; NewPlayer takes that
 * configuration or a caller's own and runs a player through setup, first login and session start.
 * Time, entity id and seed are fixed, so runs are repeatable. Tests assert numbers worked out from
 * these rows, so changing a value here means checking the tests that use it.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

/// <summary>A small configuration and fresh players built on it, shared by the rule tests.</summary>
internal static class TestConfigs
{
    /// <summary>
    /// Used both as creation time and as session start, so a DebugTimeShift in a test measures the
    /// time since the player was created.
    /// </summary>
    public static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000);

    public static LogicCarId Car(int number) => LogicCarId.FromContentNumber(number);

    /// <summary>
    /// Cars 1 to 8 (car 5 rare, car 6 epic, the rest common) with three upgrade levels per rarity:
    /// level 1 costs 10 parts and nothing else, level 2 costs 20 parts and 100 coins, level 3 30
    /// parts, 200 coins and 5 wrenches.
    /// </summary>
    public static SharedGameConfig Create()
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        for (int n = 1; n <= 8; n++)
        {
            // Car 7 is never available in the gacha and car 8 only if unlocked; both are common,
            // so tests can compare availability without a difference in rarity.
            LogicRarity rarity = n == 5 ? LogicRarity.Rare : n == 6 ? LogicRarity.Epic : LogicRarity.Common;
            config.CarData.Add(new LogicCarInfo
            {
                Id = Car(n),
                Name = "car " + n,
                Rarity = rarity,
                Type = LogicCarTypeId.FromString("basic"),
                GachaAvailability = n == 8 ? LogicGachaAvailability.IfUnlocked : n == 7 ? LogicGachaAvailability.Never : LogicGachaAvailability.Always,
            });
        }
        // Each value of the enum gets the same costs, so a car's rarity does not change its
        // upgrade price in tests. Reaching level 3 takes 10 + 20 + 30 = 60 parts, 300 coins and 5
        // wrenches in all.
        foreach (LogicRarity rarity in Enum.GetValues<LogicRarity>())
        {
            config.UpgradeData.Add(new LogicUpgradeLevelInfo { Rarity = rarity, Level = 1, PartCost = 10 });
            config.UpgradeData.Add(new LogicUpgradeLevelInfo { Rarity = rarity, Level = 2, PartCost = 20, CoinCost = 100 });
            config.UpgradeData.Add(new LogicUpgradeLevelInfo { Rarity = rarity, Level = 3, PartCost = 30, CoinCost = 200, WrenchCost = 5 });
            config.GachaPartsToCoinsMultipliers.Add(new LogicGachaPartsToCoinsMultiplier { Rarity = rarity, Multiplier = 3 });
        }
        // Only the common rarity has these level rows; the others have none.
        config.CarRarityLevelsData.Add(new CarRarityLevelsData { Rarity = LogicRarity.Common, Level = 1, UpperLimit = 10, CoinReward = 5 });
        config.CarRarityLevelsData.Add(new CarRarityLevelsData { Rarity = LogicRarity.Common, Level = 2, UpperLimit = 30, CoinReward = 7 });
        for (int n = 1; n <= 3; n++)
        {
            config.HelmetData.Add(new LogicHelmetInfo { Id = LogicHelmetId.FromContentNumber(n), Rarity = LogicRarity.Common, AvailableInGacha = true });
            config.ArenaData.Add(new LogicArenaInfo { Id = LogicArenaId.FromContentNumber(n), Rarity = n == 3 ? LogicRarity.Epic : LogicRarity.Common });
        }
        // Starting with two of the eight cars leaves others for tests to unlock.
        config.StartingSettings = new LogicStartingSettings
        {
            StartingCars = [Car(1), Car(2)],
            StartingHelmets = [LogicHelmetId.FromContentNumber(1)],
            StartingArenas = [LogicArenaId.FromContentNumber(1)],
        };
        // Each maximum is a whole multiple of its recharge amount. Mission keys, for example, go
        // from 0 to 10 in five steps of 2, which is 150 minutes at 30 minutes a step.
        config.CurrencyPoolInfo = new LogicCurrencyPoolInfo
        {
            MissionKeysMax = 10,
            MissionKeyRechargeIntervalMinutes = 30,
            MissionKeysRechargeAmount = 2,
            CoinPoolMax = 200,
            CoinPoolRechargeIntervalMinutes = 60,
            CoinPoolRechargeAmount = 20,
            TokenPoolMax = 100,
            TokenPoolRechargeIntervalMinutes = 60,
            TokenPoolRechargeAmount = 10,
            RiftTicketPoolMax = 50,
            RiftTicketRechargeTimeMinutes = 120,
            RiftTicketRechargeAmount = 1,
        };
        // One mode is open by default and two have rising trophy limits, so a total between 100
        // and 200 unlocks exactly one of the two.
        config.GameModeInfos.Add(new LogicGameModeInfo { GameMode = LogicGameMode.Classic1P, IsDefaultGameMode = true });
        config.GameModeInfos.Add(new LogicGameModeInfo { GameMode = LogicGameMode.BattleArena, NumTrophyRequirement = 100 });
        config.GameModeInfos.Add(new LogicGameModeInfo { GameMode = LogicGameMode.KOTH, NumTrophyRequirement = 200 });
        config.CommunityHubSettings = new LogicCommunityHubSettings { NewPlayerPopupShieldDurationDays = 3 };
        foreach (int ordinal in new[] { 1, 2, 3, 4 })
            config.EndScreenFlow.Add(new LogicEndScreenFlow { Ordinal = ordinal });
        // Runs after the rows above are in place, since it derives data from them. Rows that a
        // test adds to the returned configuration come after this step.
        config.BuildDerivedMembers();
        return config;
    }

    /// <summary>A new player after initialisation and first login, at the start of a session.</summary>
    public static PlayerModel NewPlayer(SharedGameConfig? config = null, ulong seed = 0x5EED)
    {
        var player = new PlayerModel();
        // Without a configuration from the caller each player gets a new one of its own. A test
        // that wants to change rows should keep its own configuration and pass it in.
        player.InitializeNewPlayer(Start, config ?? Create(), EntityId.FromRaw(42), "玩家", seed);
        // Login and session start follow initialisation in this order, because both work on the
        // player data and configuration set up there.
        player.OnInitialLogin();
        player.OnSessionStarted(Start);
        return player;
    }
}
