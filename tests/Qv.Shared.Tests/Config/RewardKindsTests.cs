using Qv.Shared.Config;

namespace Qv.Shared.Tests.Config;

public sealed class RewardKindsTests
{
    public static TheoryData<RewardData, LogicRewardType, LogicRewardType[]> Bundles => new()
    {
        { new RewardData(), LogicRewardType.Coins, [] },
        { new RewardData { Gems = 10, Coins = 500 }, LogicRewardType.Coins, [LogicRewardType.Coins, LogicRewardType.Gems] },
        { new RewardData { BattlePassPremium = true }, LogicRewardType.BattlePassPremium, [LogicRewardType.BattlePassPremium] },
        { new RewardData { BattlePassPremium = true, BattlePassExperience = 100 }, LogicRewardType.BattlePassBundle, [LogicRewardType.BattlePassBundle] },
        { new RewardData { Helmets = [LogicHelmetId.FromContentNumber(2)], Coins = 100 }, LogicRewardType.Coins, [LogicRewardType.Coins, LogicRewardType.Helmet] },
        { new RewardData { ClaimRentedCar = true, EmblemFrame = 3 }, LogicRewardType.EmblemFrame, [LogicRewardType.EmblemFrame] },
        { new RewardData { MissionKeys = 5, GameMode = LogicGameMode.KOTH }, LogicRewardType.MissionKeys, [LogicRewardType.MissionKeys, LogicRewardType.GameMode] },
    };

    [Theory]
    [MemberData(nameof(Bundles))]
    public void The_main_kind_and_all_kinds_of_a_bundle(RewardData bundle, LogicRewardType main, LogicRewardType[] all)
    {
        Assert.Equal(main, bundle.GetRewardType());
        Assert.Equal(all, bundle.GetRewardTypes());
    }

    [Fact]
    public void Shown_values_by_kind()
    {
        var bundle = new RewardData
        {
            Coins = 1500,
            MissionKeys = 5,
            CarParts = [new() { CarId = LogicCarId.FromContentNumber(7), NumParts = 20 }],
            Cars = [],
            BattlePassExperience = 40,
        };
        Assert.Equal("1500", bundle.GetValueString());
        Assert.Equal("", bundle.GetValueString(LogicRewardType.MissionKeys));
        Assert.Equal("car7-20", bundle.GetValueString(LogicRewardType.CarParts));
        Assert.Equal("40", bundle.GetValueString(LogicRewardType.BattlePassExperience));
        Assert.Throws<InvalidOperationException>(() => bundle.GetValueString(LogicRewardType.Car));
    }
}
