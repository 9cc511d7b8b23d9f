/*
 * Checks mail rewards from three sides: what consuming one does to a player, which RewardData
 * bundle it converts to, and how it is laid out in serialized bytes. The granting tests compare
 * the calls caught by a RecordingListener. The byte tests wrap a reward in RewardHolder and go
 * through WireBytes, with hand-written hex for input such as unknown tags and codes. In that hex,
 * tags, derived-type codes, lengths and counts are zigzag encoded, so 1 is 02 and 5 is 0A.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Tests.Serialization;

namespace Qv.Shared.Tests.Config;

[MetaSerializable]
public sealed partial class RewardHolder
{
    /// <summary>
    /// The members hold rewards through different declared types: PlayerReward itself, a list of
    /// it, and the base type. Tags 1, 2 and 3 appear in the hex below as 02, 04 and 06, so
    /// renumbering one breaks the expected text.
    /// </summary>
    [MetaMember(1)] public PlayerReward? Reward;
    [MetaMember(2)] public List<PlayerReward?>? Rewards;
    [MetaMember(3)] public MetaPlayerRewardBase? Base;
}

public sealed class PlayerRewardTests
{
    private static readonly LogicGachaBoxId Box = LogicGachaBoxId.FromString("box1")!;

    /// <summary>
    /// A row holds a label, a setup step, the reward and the exact listener calls in order. A
    /// currency reports its balance change before its economy event. An empty list means that
    /// consuming must stay silent, as for a helmet already owned or a missing row.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>, PlayerReward, string[]> Kinds() => new()
    {
        { "gems", _ => { }, new RewardGems { Amount = 3 }, ["OnNumGemsChanged(0, 3)", "OnEconomySourceEvent(MailReward, Gems,3)"] },
        { "coins", _ => { }, new RewardCoins { Amount = 4 }, ["OnNumCoinsChanged(0, 4)", "OnEconomySourceEvent(MailReward, Coins,4)"] },
        { "wrenches", _ => { }, new RewardWrenches { Amount = 5 }, ["OnNumWrenchesChanged(0, 5)", "OnEconomySourceEvent(MailReward, Wrenches,5)"] },
        { "bolts", _ => { }, new RewardBolts { Amount = 6 }, ["OnNumBoltsChanged(0, 6)", "OnEconomySourceEvent(MailReward, Bolts,6)"] },
        { "rift bolts", _ => { }, new RewardRiftBolts { Amount = 7 }, ["OnNumRiftBoltsChanged(0, 7)", "OnEconomySourceEvent(MailReward, RiftBolts,7)"] },
        {
            // Car 1 at level 1 has room for 50: 4 beyond it are paid at 3 coins a part before the parts go in.
            "car parts beyond the maximum",
            _ => { },
            new RewardCar { LogicCarId = TestConfigs.Car(1), Amount = 54 },
            ["OnNumCoinsChanged(0, 12)", "OnEconomySourceEvent(MailReward, Coins,12)", "OnEconomySourceEvent(MailReward, carparts_car1,50)"]
        },
        { "a new helmet", _ => { }, new RewardHelmet { HelmetId = LogicHelmetId.FromContentNumber(3) }, ["OnEconomySourceEvent(MailReward, helmet_helmet3)"] },
        { "an owned helmet", _ => { }, new RewardHelmet { HelmetId = LogicHelmetId.FromContentNumber(1) }, [] },
        { "an owned arena", _ => { }, new RewardArena { ArenaId = LogicArenaId.FromContentNumber(1) }, [] },
        { "a box", _ => { }, new RewardGachaBox { GachaBoxId = Box }, ["GachaOpened(box1, Free, 0)"] },
        { "a box without a row", _ => { }, new RewardGachaBox { GachaBoxId = LogicGachaBoxId.FromString("nope") }, [] },
        { "boxes without rows still ask", _ => { }, new RewardGachaBoxes { GachaBoxIds = [LogicGachaBoxId.FromString("x")!, LogicGachaBoxId.FromString("y")!] }, ["GachaOpened([], Free, 0)"] },
        { "boxes keep those with rows", _ => { }, new RewardGachaBoxes { GachaBoxIds = [LogicGachaBoxId.FromString("x")!, Box] }, ["GachaOpened([box1], Free, 0)"] },
        { "a reward row", _ => { }, new PlayerRewardData { RewardId = RewardId.FromString("r1") }, ["OnNumGemsChanged(0, 9)", "OnEconomySourceEvent(MailReward, Gems,9)"] },
        { "a missing reward row", _ => { }, new PlayerRewardData { RewardId = RewardId.FromString("missing") }, [] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_grants_itself_as_mail(string name, Action<PlayerModel> setup, PlayerReward reward, string[] expected)
    {
        SharedGameConfig config = ClaimRewardDataTests.CreateConfig();
        config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("r1"), Gems = 9 });
        PlayerModel player = TestConfigs.NewPlayer(config);
        setup(player);
        // Listening starts after setup, so calls caused by setup are not counted against the
        // reward.
        List<string> calls = RecordingListener.AttachTo(player);

        reward.Consume(player);

        Assert.True(expected.SequenceEqual(calls), name + ": " + string.Join(" | ", calls));
        // The list kind leaves the player waiting even when no id has a row, matching its
        // GachaOpened([]) call, while a single box does so only if its row exists.
        Assert.Equal(reward is RewardGachaBoxes || (reward is RewardGachaBox box && box.GachaBoxId == Box), player.Gacha.IsWaitingGacha);
    }

    [Fact]
    public void Mail_rewards_show_as_the_bundles_they_stand_for()
    {
        SharedGameConfig config = TestConfigs.Create();
        var row = new RewardData { RewardId = RewardId.FromString("r1"), Coins = 5 };
        config.RewardData.Add(row);

        Assert.True(RewardData.TryCreateFromPlayerReward(new RewardCar { LogicCarId = TestConfigs.Car(2), Amount = 4 }, config, out RewardData? car));
        Assert.Equal("car2-4", car.GetValueString());
        Assert.True(RewardData.TryCreateFromPlayerReward(new RewardRiftBolts { Amount = 8 }, config, out RewardData? bolts));
        Assert.Equal(8, bolts.RiftBolts);
        Assert.True(RewardData.TryCreateFromPlayerReward(new RewardArena { ArenaId = LogicArenaId.FromContentNumber(2) }, config, out RewardData? arena));
        Assert.Equal(LogicRewardType.Arena, arena.GetRewardType());
        // A PlayerRewardData stands for an existing row, so the conversion hands back that very
        // row object; changing the result would change the config.
        Assert.True(RewardData.TryCreateFromPlayerReward(new PlayerRewardData { RewardId = RewardId.FromString("r1") }, config, out RewardData? same));
        Assert.Same(row, same);

        // Three cases without a bundle: the named row is missing, a gacha box has no bundle form,
        // or there is no reward. They give false instead of an exception.
        Assert.False(RewardData.TryCreateFromPlayerReward(new PlayerRewardData { RewardId = RewardId.FromString("gone") }, config, out _));
        Assert.False(RewardData.TryCreateFromPlayerReward(new RewardGachaBox { GachaBoxId = Box }, config, out _));
        Assert.False(RewardData.TryCreateFromPlayerReward(null, config, out _));
    }

    [Fact]
    public void A_reward_member_is_its_code_then_its_members()
    {
        // A null member is still written: its type and tag, then 00 in place of a derived-type
        // code.
        Assert.Contains("0E02" + "00", WireBytes.Body(new RewardHolder()), StringComparison.Ordinal);
        string car = WireBytes.Body(new RewardHolder { Reward = new RewardCar { LogicCarId = TestConfigs.Car(3), Amount = 3 } });
        // After the tag comes code 5 as 0A, then member 1 as a string of length 4 (08) with the
        // bytes of car3, then member 2 as the number 3 (06), and 11 closes the reward.
        Assert.StartsWith("02" + "0E02" + "0A" + "0C02" + "08" + "63617233" + "0204" + "06" + "11", car, StringComparison.Ordinal);
    }

    public static TheoryData<PlayerReward> EveryKind() =>
    [
        new RewardGems { Amount = 1 }, new RewardCoins { Amount = 2 }, new RewardWrenches { Amount = 3 }, new RewardBolts { Amount = 4 },
        new RewardCar { LogicCarId = TestConfigs.Car(1), Amount = 5 }, new PlayerRewardData { RewardId = RewardId.FromString("r") },
        new RewardGachaBox { GachaBoxId = Box }, new RewardGachaBoxes { GachaBoxIds = [Box] }, new RewardRiftBolts { Amount = 9 },
        new RewardHelmet { HelmetId = LogicHelmetId.FromContentNumber(1) }, new RewardArena { ArenaId = LogicArenaId.FromContentNumber(1) },
    ];

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_kind_written_through_the_base_root_reads_back_through_the_game_root(PlayerReward reward)
    {
        string written = WireBytes.Body(new RewardHolder { Base = reward });
        // Tag 3 becomes tag 1, so the bytes written for Base are read into Reward. The unset
        // Reward was already written as 0E0200, so tag 1 now occurs twice and the real reward has
        // to win over the null.
        string asGameRoot = written.Replace("0E06", "0E02", StringComparison.Ordinal);

        RewardHolder read = WireBytes.FromBody<RewardHolder>(asGameRoot);

        Assert.IsType(reward.GetType(), read.Reward);
        // Writing the result again and comparing text covers the member values without needing
        // equality on the reward classes.
        Assert.Equal(written, WireBytes.Body(new RewardHolder { Base = read.Reward }));
    }

    [Fact]
    public void Absent_members_keep_the_constructors_values_and_unknown_tags_are_skipped()
    {
        // Code 8 with no members: no list at all.
        Assert.Null(((RewardGachaBoxes)WireBytes.FromBody<RewardHolder>("02" + "0E02" + "10" + "11" + "11").Reward!).GachaBoxIds);
        // Code 5 with only its car id, and an unknown tag 9 before it.
        var car = (RewardCar)WireBytes.FromBody<RewardHolder>("02" + "0E02" + "0A" + "0212" + "2A" + "0C02" + "0463" + "31" + "11" + "11").Reward!;
        // Amount has no bytes here and stays 0. Tag 9 carries the number 2A, which the reader must
        // step over to reach the id.
        Assert.Equal((0, "c1"), (car.Amount, car.LogicCarId!.Value));

        // An empty list comes back empty and not null, unlike the absent list above.
        RewardHolder empty = WireBytes.FromBody<RewardHolder>(WireBytes.Body(new RewardHolder { Reward = new RewardGachaBoxes { GachaBoxIds = [] } }));
        Assert.Empty(((RewardGachaBoxes)empty.Reward!).GachaBoxIds!);
    }

    [Fact]
    public void A_list_of_rewards_keeps_its_element_type_and_its_nulls()
    {
        string emptyList = WireBytes.Body(new RewardHolder { Rewards = [] });
        Assert.Contains("1204" + "00" + "0E", emptyList, StringComparison.Ordinal);
        Assert.Empty(WireBytes.FromBody<RewardHolder>(emptyList).Rewards!);

        RewardHolder read = WireBytes.FromBody<RewardHolder>(WireBytes.Body(new RewardHolder { Rewards = [new RewardGems { Amount = 1 }, null] }));
        Assert.Equal(2, read.Rewards!.Count);
        Assert.IsType<RewardGems>(read.Rewards[0]);
        Assert.Null(read.Rewards[1]);
    }

    /// <summary>
    /// Codes are zigzag numbers, so 18 is 12 and 01 is -1. Unlike an unknown tag, an unknown code
    /// is not skipped: it must raise an error that names the number.
    /// </summary>
    [Theory]
    [InlineData("18", "Unknown derived type of PlayerReward: 12;")]
    [InlineData("01", "Unknown derived type of PlayerReward: -1;")]
    public void An_unknown_code_is_named(string code, string message)
    {
        var error = Assert.Throws<MetaUnknownDerivedTypeDeserializationException>(() => WireBytes.FromBody<RewardHolder>("02" + "0E02" + code + "11" + "11"));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_list_count_beyond_the_limit_and_a_wrong_element_type_fail()
    {
        // 828002 holds seven bits per byte, low bits first: 2 + 2 * 16384 = 32770, which zigzag
        // turns into 16385, one above the limit.
        var size = Assert.Throws<InvalidOperationException>(() => WireBytes.FromBody<RewardHolder>("02" + "1204" + "828002" + "0E" + "11"));
        Assert.Equal("Invalid value collection size 16385 (maximum allowed is 16384)", size.Message);
        // One element is announced with type 0F where 0E is expected. The exception type is left
        // open.
        Assert.ThrowsAny<Exception>(() => WireBytes.FromBody<RewardHolder>("02" + "1204" + "02" + "0F" + "00" + "11"));
    }
}
