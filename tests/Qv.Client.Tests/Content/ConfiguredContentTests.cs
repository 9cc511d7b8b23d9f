using Qv.Client.App;
using Qv.Client.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Content;

/// <summary>Rarities, sources, names and ownership that the records read from the player's configuration.</summary>
[Collection(nameof(Managers))]
public sealed class ConfiguredContentTests : IDisposable
{
    sealed class StarterConfig : SharedGameConfig
    {
        static readonly GameConfigLibrary<LogicCarId, LogicCarInfo> Cars = new(new[]
        {
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(1), Name = "car1_name", Rarity = LogicRarity.Common, RewardSource = LogicRewardSource.Normal },
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(3), Name = "car3_name", Rarity = LogicRarity.Rare, RewardSource = LogicRewardSource.Event },
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(19), Name = "car1_name", Rarity = LogicRarity.Common, RewardSource = LogicRewardSource.Tutorial },
        });

        static readonly GameConfigLibrary<LogicHelmetId, LogicHelmetInfo> Helmets = new(new[]
        {
            new LogicHelmetInfo { Id = LogicHelmetId.FromContentNumber(165), Name = "helmet165_name", Rarity = LogicRarity.Legendary, RewardSource = LogicRewardSource.Achievement },
        });

        public override GameConfigLibrary<LogicCarId, LogicCarInfo> CarData => Cars;

        public override GameConfigLibrary<LogicHelmetId, LogicHelmetInfo> HelmetData => Helmets;
    }

    readonly Managers _managers = new();
    readonly PlayerModel _player;

    public ConfiguredContentTests()
    {
        GlobalOptions.Install();
        _player = new PlayerModel();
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
        Assert.Equal(LogicRarity.Common, registry.GetCarLogicRarity(0));

        // Car 5 has no row: its source is answered as a boss's, its rarity is a data error.
        CarContentInfoScriptable mud = registry.GetCarContentInfo(5)!;
        Assert.Equal(LogicRewardSource.Boss, registry.GetLogicRewardSourceFromContentInfo(mud));
        Assert.Throws<KeyNotFoundException>(() => registry.GetLogicRarityFromContentInfo(mud));
        Assert.Throws<KeyNotFoundException>(() => registry.GetCarContentInfos(new[] { LogicRarity.Rare }));

        Assert.Equal(LogicRarity.Legendary, RarityHelper.GetRewardRarity(LogicRewardType.Helmet, LogicHelmetId.FromContentNumber(165)));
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

        _player.Inventory.UnlockCarImmediately(_player, LogicCarId.FromContentNumber(19));
        Assert.True(starter.IsOwned);
        Assert.False(registry.GetHelmetContentInfo(165)!.IsOwned);
        Assert.Equal(_player.Avatar.Level, PlayerDataManager.PlayerLevel);
        Assert.True(starter.CanBeUnlocked);
    }
}
