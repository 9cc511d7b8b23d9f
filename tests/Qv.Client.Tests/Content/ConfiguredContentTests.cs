/*
 * Checks that content records answer rarity, source, name, ownership, stats and prices from the
 * player's configuration and state. The constructor starts a player on StarterConfig and hands it
 * to UserStateManager, after which records fetched from the registry reflect that player. The
 * expected numbers follow from the rows in StarterConfig, so a change to a row means a change to
 * the assertions. xUnit builds a new instance for each test, so an unlock in one test does not
 * reach another.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Content;

/// <summary>Rarities, sources, names and ownership that the records read from the player's configuration.</summary>
public sealed class ConfiguredContentTests : IDisposable
{
    /// <summary>
    /// A small in-memory configuration that overrides the libraries these tests rely on. The tables
    /// are static and shared by its instances, so tests must treat them as read-only.
    /// </summary>
    internal sealed class StarterConfig : SharedGameConfig
    {
        static readonly LogicCarTypeId Basic = LogicCarTypeId.FromString("basic")!;

        /// <summary>
        /// Car 19 borrows car 1's name key, which shows that a name comes from the row and not from
        /// the car's number. Car 5 is left out on purpose: the tests use it as the car without a
        /// row.
        /// </summary>
        static readonly GameConfigLibrary<LogicCarId, LogicCarInfo> Cars = new(new[]
        {
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(1), Name = "car1_name", Rarity = LogicRarity.Common, RewardSource = LogicRewardSource.Normal, Type = Basic },
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(3), Name = "car3_name", Rarity = LogicRarity.Rare, RewardSource = LogicRewardSource.Event, Type = Basic },
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(19), Name = "car1_name", Rarity = LogicRarity.Common, RewardSource = LogicRewardSource.Tutorial, Type = Basic },
        });

        static readonly GameConfigLibrary<LogicHelmetId, LogicHelmetInfo> Helmets = new(new[]
        {
            new LogicHelmetInfo { Id = LogicHelmetId.FromContentNumber(165), Name = "helmet165_name", Rarity = LogicRarity.Legendary, RewardSource = LogicRewardSource.Achievement },
        });

        /// <summary>
        /// Both rarities in use have a level 1 row with attack 30 and health 50, the base of the
        /// values checked below.
        /// </summary>
        static readonly GameConfigLibrary<LogicUpgradeLevel, LogicCarBaseStats> BaseStats = new(new[]
        {
            new LogicCarBaseStats { Rarity = LogicRarity.Common, Level = 1, Attack = 30, Health = 50 },
            new LogicCarBaseStats { Rarity = LogicRarity.Rare, Level = 1, Attack = 30, Health = 50 },
        });

        /// <summary>
        /// Multipliers of 1 leave the base stats as they are, so 30 and 50 reach the assertions
        /// unchanged.
        /// </summary>
        static readonly GameConfigLibrary<LogicCarType, LogicCarTypeStats> TypeStats = new(new[]
        {
            new LogicCarTypeStats { Type = Basic, Level = 1, AttackMultiplier = F32.FromInt(1), HealthMultiplier = F32.FromInt(1) },
        });

        /// <summary>
        /// The range starts at 0, so a new player's car with no trophies falls inside it and can
        /// get the factor 5/4 = 1.25.
        /// </summary>
        static readonly GameConfigLibrary<LogicTrophyRange, LogicCarHandicapInfo> Handicaps = new(new[]
        {
            new LogicCarHandicapInfo { LowerLimit = 0, UpperLimit = 1000, DamageHandicap = F64.Ratio(5, 4), HealthHandicap = F64.Ratio(5, 4) },
        });

        /// <summary>
        /// Prices are keyed by rarity and source together. Rare with Event is the one pair listed,
        /// which car 3 matches and car 1 does not.
        /// </summary>
        static readonly GameConfigLibrary<LogicRaritySource, LogicRaritySourceInfo> RaritySources = new(new[]
        {
            new LogicRaritySourceInfo { Rarity = LogicRarity.Rare, Source = LogicRewardSource.Event, CraftBoltPrice = 300, DuplicateBoltReward = 20 },
        });

        public override GameConfigLibrary<LogicRaritySource, LogicRaritySourceInfo> RaritySourceInfos => RaritySources;

        public override GameConfigLibrary<LogicCarId, LogicCarInfo> CarData => Cars;

        public override GameConfigLibrary<LogicUpgradeLevel, LogicCarBaseStats> CarBaseStats => BaseStats;

        public override GameConfigLibrary<LogicCarType, LogicCarTypeStats> CarTypeStats => TypeStats;

        public override GameConfigLibrary<LogicTrophyRange, LogicCarHandicapInfo> CarHandicapData => Handicaps;

        public override GameConfigLibrary<LogicHelmetId, LogicHelmetInfo> HelmetData => Helmets;
    }

    readonly Managers _managers = new();
    readonly PlayerModel _player;

    public ConfiguredContentTests()
    {
        GlobalOptions.Install();
        _player = new PlayerModel();
        // The player is set up from the configuration before UserStateManager receives it, so
        // records do not meet a half-made model.
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000), new StarterConfig(), EntityId.FromRaw(7), "车手", 1);
        _managers.Add<UserStateManager>().PlayerModel = _player;
    }

    public void Dispose() => _managers.Dispose();

    [Fact]
    public void Rarity_and_source_come_from_the_configuration_rows()
    {
        ResourceManagerMono registry = _managers.Registry;
        CarContentInfoScriptable rocket = registry.GetCarContentInfo(3)!;

        Assert.Equal(LogicRarity.Rare, registry.GetLogicRarityFromContentInfo(rocket));
        Assert.Equal(LogicRewardSource.Event, registry.GetLogicRewardSourceFromContentInfo(rocket));
        Assert.Equal(LogicRarity.Legendary, registry.GetLogicRarityFromContentInfo(registry.GetHelmetContentInfo(165)!));
        Assert.Equal(LogicRarity.Rare, registry.GetCarLogicRarity(3));
        // Id 0 has no row either, yet this lookup answers Common, unlike the one by record below,
        // which throws.
        Assert.Equal(LogicRarity.Common, registry.GetCarLogicRarity(0));

        // Car 5 has no row: its source is answered as a boss's, its rarity is a data error.
        CarContentInfoScriptable mud = registry.GetCarContentInfo(5)!;
        Assert.Equal(LogicRewardSource.Boss, registry.GetLogicRewardSourceFromContentInfo(mud));
        Assert.Throws<KeyNotFoundException>(() => registry.GetLogicRarityFromContentInfo(mud));
        // Filtering by rarity needs the rarity of the registry's cars, so one without a row makes
        // the whole call throw instead of being left out.
        Assert.Throws<KeyNotFoundException>(() => registry.GetCarContentInfos(new[] { LogicRarity.Rare }));

        Assert.Equal(LogicRarity.Legendary, RarityHelper.GetRewardRarity(LogicRewardType.Helmet, LogicHelmetId.FromContentNumber(165)));
        // A gems reward has no configuration row here and counts as Common.
        Assert.Equal(LogicRarity.Common, RarityHelper.GetRewardRarity(LogicRewardType.Gems, 50));
    }

    [Fact]
    public void Names_follow_the_configuration_row_and_ownership_the_inventory()
    {
        ResourceManagerMono registry = _managers.Registry;
        CarContentInfoScriptable starter = registry.GetCarContentInfo(19)!;

        Assert.Equal("car1_name", starter.LocalizationKey);
        Assert.Equal("碰碰小车", starter.LocalizedName);
        Assert.False(starter.IsOwned);

        // Unlocks on the player model directly; the record fetched earlier then reports the
        // change, so ownership is read on demand and not kept from the first answer.
        _player.Inventory.UnlockCarImmediately(_player, LogicCarId.FromContentNumber(19));
        Assert.True(starter.IsOwned);
        Assert.False(registry.GetHelmetContentInfo(165)!.IsOwned);
        Assert.Equal(_player.Avatar.Level, PlayerDataManager.PlayerLevel);
        Assert.True(starter.CanBeUnlocked);
    }

    [Fact]
    public void Car_values_come_from_the_stats_with_the_trophy_handicap_rounded_to_fives()
    {
        CarContentInfoScriptable rocket = _managers.Registry.GetCarContentInfo(3)!;
        CarContentInfoScriptable starter = _managers.Registry.GetCarContentInfo(19)!;

        Assert.Equal(1, rocket.UpgradeLevel);
        Assert.Equal(30f, rocket.Damage);
        Assert.Equal(50f, rocket.FullHealth);
        Assert.Equal(1.25f, rocket.DamageHandicapMultiplier());
        // 30 x 1.25 = 37.5 lies halfway between 35 and 40 and gives 40, while 50 x 1.25 = 62.5
        // lies halfway between 60 and 65 and gives 60. Ties therefore go to the even multiple of
        // five (8 x 5 and 12 x 5), so plain rounding up would break the health value.
        Assert.Equal(40f, rocket.DamageForUpgradeLevelWithHandicap(1));
        Assert.Equal(60f, rocket.FullHealthForLevelWithHandicap(1));
        Assert.Equal(0, rocket.TrophyCount);
        Assert.Equal(0, rocket.TrophyRank);
        Assert.Equal(0, rocket.MaxTrophiesForLevel(1));

        // Car 19 gets no handicap although the same trophy range covers it, so its damage stays at
        // 30.
        Assert.Equal(1f, starter.HealthHandicapMultiplier());
        Assert.Equal(30f, starter.DamageForUpgradeLevelWithHandicap(1));
    }

    [Fact]
    public void Bolt_prices_follow_the_rarity_and_source_rows()
    {
        RemoteSettingsManager settings = _managers.Add<RemoteSettingsManager>();
        CarContentInfoScriptable rocket = _managers.Registry.GetCarContentInfo(3)!;
        Assert.Equal(300, rocket.GetBoltPrice());
        Assert.Equal(300, rocket.GetHotBoltPrice());
        Assert.True(rocket.IsZipStreak());
        Assert.False(_managers.Registry.GetCarContentInfo(1)!.IsZipStreak());
        // Common with Normal has no price row, and the answer is 0, not an exception.
        Assert.Equal(0, _managers.Registry.GetCarContentInfo(1)!.GetBoltPrice());
        Assert.Equal(20, settings.GetDuplicateBoltReward(LogicRarity.Rare, LogicRewardSource.Event));
    }
}
