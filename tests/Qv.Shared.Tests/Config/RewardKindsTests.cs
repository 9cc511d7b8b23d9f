/*
 * Pins how a RewardData bundle describes itself and how two bundles merge. The first class covers
 * the main kind, the ordered list of kinds and the value shown for a kind; the second covers the
 * two analytics texts and Append. Bundles are built in place and need no config or player, so a
 * failure points at RewardData itself.
 */
using Qv.Shared.Config;

namespace Qv.Shared.Tests.Config;

public sealed class RewardKindsTests
{
    /// <summary>
    /// The columns are bundle, main kind and full kind list. An empty bundle reports Coins as its
    /// main kind although its list is empty. Premium and experience together count as one
    /// BattlePassBundle instead of two kinds, and ClaimRentedCar adds no kind.
    /// </summary>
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
        // Without a kind argument the main kind is shown, here Coins.
        Assert.Equal("1500", bundle.GetValueString());
        // Mission keys give an empty text even though the bundle holds 5.
        Assert.Equal("", bundle.GetValueString(LogicRewardType.MissionKeys));
        Assert.Equal("car7-20", bundle.GetValueString(LogicRewardType.CarParts));
        Assert.Equal("40", bundle.GetValueString(LogicRewardType.BattlePassExperience));
        // An empty car list has no value to show, and asking for it throws instead of giving an
        // empty text.
        Assert.Throws<InvalidOperationException>(() => bundle.GetValueString(LogicRewardType.Car));
    }
}

public sealed class RewardTextsTests
{
    private static readonly LogicBattlePassSeasonId Season = LogicBattlePassSeasonId.FromString("s3")!;

    /// <summary>
    /// The third column lists unlocked items, the fourth amounts as name,amount pairs joined by
    /// &amp;. Battle pass experience shows in both: season s3 with premium and 100 gives
    /// battlepassbundle_s3.100 and BattlePassExperience,100. The last row sets its amounts in the
    /// reverse of the expected order, so the output order cannot come from the order of assignment.
    /// </summary>
    public static TheoryData<string, RewardData, string, string> Texts() => new()
    {
        { "empty", new RewardData(), "", "" },
        { "gems and coins", new RewardData { Gems = 10, Coins = 500 }, "", "Gems,10&Coins,500" },
        { "arena and car by legacy number", new RewardData { Arenas = [LogicArenaId.FromContentNumber(12)], Cars = [LogicCarId.FromContentNumber(7)] }, "arena_12,car_7", "" },
        { "premium of a named season and a frame", new RewardData { BattlePassPremium = true, BattlePassSeasonId = Season, EmblemFrame = 3 }, "battlepasspremium_s3,emblemframe_3", "" },
        { "bundle", new RewardData { BattlePassPremium = true, BattlePassSeasonId = Season, BattlePassExperience = 100 }, "battlepassbundle_s3.100", "BattlePassExperience,100" },
        { "experience only", new RewardData { BattlePassSeasonId = Season, BattlePassExperience = 40 }, "battlepassexp_s3.40", "BattlePassExperience,40" },
        {
            "every kind in order; mission keys never listed",
            new RewardData
            {
                Tokens = 9, RiftBolts = 8, RiftTickets = 7, Bolts = 6, Wrenches = 5, BasicTickets = 4, Coins = 3, Gems = 2, MissionKeys = 1,
                Helmets = [LogicHelmetId.FromContentNumber(4)], CarParts = [new() { CarId = LogicCarId.FromContentNumber(2), NumParts = 6 }],
                GameMode = LogicGameMode.KOTH, GachaBoxIds = [LogicGachaBoxId.FromString("b")!], EmblemPatternColor = 2, EmblemBackgroundColor = 1,
            },
            "carparts_car2-6,helmet_4,gamemode_KOTH,gachabox_b,emblembackgroundcolor_1,emblempatterncolor_2",
            "Gems,2&Coins,3&BasicTickets,4&Wrenches,5&Bolts,6&RiftTickets,7&RiftBolts,8&Tokens,9"
        },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Analytics_texts_of_a_bundle(string name, RewardData bundle, string unlocked, string currencies)
    {
        // The label and the actual text go into the failure message, so a failing row can be told
        // from the others.
        Assert.True(unlocked == bundle.GetUnlockedRewardsString(), name + ": " + bundle.GetUnlockedRewardsString());
        Assert.True(currencies == bundle.GetCurrencySourceString(), name + ": " + bundle.GetCurrencySourceString());
    }

    [Fact]
    public void Appending_adds_amounts_and_lists_and_fills_only_empty_emblems()
    {
        var bundle = new RewardData { Coins = 5, Cars = [LogicCarId.FromContentNumber(1)], EmblemFrame = 2, GameMode = LogicGameMode.KOTH, BattlePassExperience = 10 };
        bundle.Append(new RewardData
        {
            Coins = int.MaxValue, Gems = 3, Cars = [LogicCarId.FromContentNumber(2)], EmblemFrame = 9, EmblemPattern = 4,
            GameMode = LogicGameMode.BattleArena, GachaBoxIds = [LogicGachaBoxId.FromString("b")!], BattlePassPremium = true, BattlePassExperience = 5, ClaimRentedCar = true,
        });

        // 5 + int.MaxValue stops at int.MaxValue and does not wrap to a negative number.
        // Experience is summed: 10 + 5 = 15.
        Assert.Equal((int.MaxValue, 3, 15, true), (bundle.Coins, bundle.Gems, bundle.BattlePassExperience, bundle.BattlePassPremium));
        Assert.Equal([LogicCarId.FromContentNumber(1), LogicCarId.FromContentNumber(2)], bundle.Cars);
        // The frame was already 2, so 9 is dropped; the pattern was unset and takes 4.
        Assert.Equal((2, 4), (bundle.EmblemFrame, bundle.EmblemPattern));
        Assert.Equal(LogicGameMode.KOTH, bundle.GameMode);
        // Boxes of the appended bundle are not taken over, yet the list ends up empty and not
        // null.
        Assert.Empty(bundle.GachaBoxIds!);
        Assert.False(bundle.ClaimRentedCar);
    }
}
