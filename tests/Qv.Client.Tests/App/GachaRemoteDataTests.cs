/*
 * Checks the gacha tables: which ids the pools hold, how weighted rolls choose a type, rarity or
 * pool, and how remote JSON replaces the defaults. The random source is a delegate taking seed,
 * minimum and maximum, so the tests feed in exact rolls and need no running game. Bad input shows
 * up as a false result, an empty slot or a logged line, except for reward types without a pool,
 * which throw.
 */
using System.Text.Json.Nodes;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;

namespace Qv.Client.Tests.App;

public sealed class GachaRemoteDataTests
{
    /// <summary>
    /// Ignores seed and bounds, so a test can also return a roll outside the range that was asked
    /// for.
    /// </summary>
    static GachaRemoteData.Randomizer Fixed(int roll) => (_, _, _) => roll;

    /// <summary>
    /// The rows sit on the edges of the ranges: car ids 101 to 199 are in while 100 and 200 are
    /// out, and helmets stop after 51. Coins have no pool, so no id matches.
    /// </summary>
    [Theory]
    [InlineData(TimeAttackRewardType.Car, 98, true)]
    [InlineData(TimeAttackRewardType.Car, 100, false)]
    [InlineData(TimeAttackRewardType.Car, 101, true)]
    [InlineData(TimeAttackRewardType.Car, 199, true)]
    [InlineData(TimeAttackRewardType.Car, 200, false)]
    [InlineData(TimeAttackRewardType.Helmet, 51, true)]
    [InlineData(TimeAttackRewardType.Helmet, 52, false)]
    [InlineData(TimeAttackRewardType.Arena, 47, false)]
    [InlineData(TimeAttackRewardType.Arena, 168, true)]
    [InlineData(TimeAttackRewardType.Coins, 1, false)]
    public void The_default_pools_hold_their_id_ranges(TimeAttackRewardType type, int id, bool pooled) =>
        Assert.Equal(pooled, new GachaRemoteData().IsItemGachaReward(type, id));

    [Fact]
    public void The_garage_asks_the_pools_by_item_type()
    {
        // Level is the item type that the arena pool answers for.
        Assert.True(GachaRemoteData.IsItemGachaReward(ItemType.Level, 1));
        Assert.False(GachaRemoteData.IsItemGachaReward(ItemType.Car, 100));
        Assert.False(GachaRemoteData.IsItemGachaReward(ItemType.Car, 0));
    }

    /// <summary>
    /// With weights of 700, 200 and 100, cars take rolls 0 to 699, helmets 700 to 899 and arenas
    /// 900 to 999. Each pair of rows tests the first and last roll of a band.
    /// </summary>
    [Theory]
    [InlineData(0, TimeAttackRewardType.Car)]
    [InlineData(699, TimeAttackRewardType.Car)]
    [InlineData(700, TimeAttackRewardType.Helmet)]
    [InlineData(899, TimeAttackRewardType.Helmet)]
    [InlineData(900, TimeAttackRewardType.Arena)]
    [InlineData(999, TimeAttackRewardType.Arena)]
    public void Type_rolls_walk_the_weights_heaviest_first(int roll, TimeAttackRewardType expected) =>
        Assert.Equal(expected, new GachaRemoteData().PickRewardType(Fixed(roll), 0));

    [Fact]
    public void Rolls_get_the_seed_and_the_total_weight_and_a_roll_past_the_total_warns()
    {
        var data = new GachaRemoteData();
        var calls = new List<(int, int, int)>();
        // The highest roll below the total of 1000 lands on the last and rarest entry, and roll 0
        // on the first.
        Assert.Equal(LogicRarity.Legendary, data.PickRewardRarity((seed, min, max) => { calls.Add((seed, min, max)); return 999; }, 42));
        Assert.Equal(LogicRarity.Common, data.PickRewardRarity(Fixed(0), 0));
        // The seed is passed through untouched, and the bounds are 0 and the sum of the weights.
        // The single entry also shows that one pick asks for one roll.
        Assert.Equal([(42, 0, 1000)], calls);

        using var log = new LogCapture();
        // A roll of 5000 runs past every weight; the pick then falls back to cars and warns
        // instead of throwing.
        Assert.Equal(TimeAttackRewardType.Car, data.PickRewardType(Fixed(5000), 0));
        Assert.Contains(log.Warnings, line => line.Contains("Didn't find valid reward type with a roll of 5000", StringComparison.Ordinal));
    }

    [Fact]
    public void The_main_pool_is_found_by_id_else_the_first_pool_is_used()
    {
        var data = new GachaRemoteData();
        Assert.Equal("main", data.GetMainOrDefaultPool().id);
        // Neither pool is called "main", so the lookup by id finds nothing and the first in list
        // order is taken.
        Assert.True(data.GetGachaPoolsFromJson("""[{"id":"spring","chance":300},{"id":"autumn","chance":700}]"""));
        Assert.Equal("spring", data.GetMainOrDefaultPool().id);
        // The list brings only ids and chances; a pool counts as loaded once its own item lists
        // have been read.
        Assert.All(data.contentPools, pool => Assert.False(pool.loaded));
        // Picking goes by weight, not list order: autumn with 700 is tried before spring with 300,
        // so roll 0 gives autumn.
        Assert.Equal("autumn", data.PickContentPool(Fixed(0), 0).id);
    }

    /// <summary>
    /// A reversed range gives no ids, and "-5" reads as 5 because the empty piece before the dash
    /// is dropped. Unreadable elements are skipped without failing the rest, and "1-2-9" uses only
    /// its first two numbers.
    /// </summary>
    [Theory]
    [InlineData("""["57-60"]""", new[] { 57, 58, 59, 60 })]
    [InlineData("""["86"]""", new[] { 86 })]
    [InlineData("""["60-57"]""", new int[0])]
    [InlineData("""["-5"]""", new[] { 5 })]
    [InlineData("""["x", "3-y", 7, "1-2-9"]""", new[] { 7, 1, 2 })]
    public void Pool_elements_read_as_ids_or_inclusive_ranges(string json, int[] expected)
    {
        Assert.True(GachaRemoteData.TryParseNodeToPoolItems(JsonNode.Parse(json)!.AsArray(), out int[] items));
        Assert.Equal(expected, items);
    }

    [Fact]
    public void A_pool_reads_its_three_lists_and_bad_json_is_refused_without_change()
    {
        var pool = new GachaRemoteData.PoolChanceData { id = "x" };
        // The helmet list is present but empty, which is accepted and leaves the pool with no
        // helmets.
        Assert.True(GachaRemoteData.GetGachaPoolFromJson(pool, """{"car-pool":["1-3"],"arena-pool":["9"],"helmet-pool":[]}"""));
        Assert.Equal([1, 2, 3], pool.carPool);
        Assert.Equal([9], pool.arenaPool);
        Assert.Empty(pool.helmetPool);
        Assert.True(pool.loaded);
        Assert.Equal("id: x, chance: 0, carPool: 3, helmetPool: 0, arenaPool: 1", pool.ToString());

        var data = new GachaRemoteData();
        using var log = new LogCapture();
        // The parse fails before anything is replaced, so the default main pool is still there.
        Assert.False(data.GetGachaPoolsFromJson("{not json"));
        Assert.Equal("main", data.GetMainOrDefaultPool().id);
        Assert.Contains(log.Warnings, line => line.Contains("encountered while parsing GachaPools from RemoteSettings", StringComparison.Ordinal));
    }

    [Fact]
    public void Chance_lists_keep_their_length_and_leave_failed_elements_empty()
    {
        var data = new GachaRemoteData();
        using var log = new LogCapture();
        // An unknown type leaves null at its own index instead of shifting later entries, so code
        // reading the array must expect gaps.
        Assert.True(data.GetTypeChancesFromJson("""[{"type":"Coins","chance":5},{"type":"wrenches","chance":1},{"type":"HotBolts","chance":2}]"""));
        Assert.Equal(3, data.typeChanceDatas.Length);
        Assert.Equal(TimeAttackRewardType.Coins, data.typeChanceDatas[0]!.type);
        Assert.Null(data.typeChanceDatas[1]);
        // The remote name "HotBolts" maps to the EventBolts type.
        Assert.Equal(TimeAttackRewardType.EventBolts, data.typeChanceDatas[2]!.type);
        Assert.Contains(log.Errors, line => line.Contains("Failed to parse TypeChanceData type", StringComparison.Ordinal));
        // Coins with weight 5 cover rolls 0 to 4, so 4 is their last one; the null entry does not
        // break the pick.
        Assert.Equal(TimeAttackRewardType.Coins, data.PickRewardType(Fixed(4), 0));

        // Rarity names ignore case. An unknown name and a missing one both leave an empty slot.
        Assert.True(data.GetRarityChancesFromJson("""[{"rarity":"epic","chance":1},{"rarity":"shiny","chance":1},{"chance":3}]"""));
        Assert.Equal(LogicRarity.Epic, data.rarityChances[0]!.rarity);
        Assert.Null(data.rarityChances[1]);
        Assert.Null(data.rarityChances[2]);
        Assert.Contains(log.Errors, line => line.Contains("Failed to parse RarityChanceData shiny from RemoteSettings", StringComparison.Ordinal));
    }

    [Fact]
    public void Picking_a_reward_refuses_other_types_and_missing_records()
    {
        Assert.Throws<ArgumentException>(() => GachaRemoteData.PickRewardPoolItems(new GachaRemoteData().GetMainOrDefaultPool(), TimeAttackRewardType.Coins));
        // Types without a pool throw, as a caller's mistake; ids without a config record, as in
        // the next call, only return false.
        Assert.Throws<ArgumentException>(() => GachaRemoteData.TryPickReward(TimeAttackRewardType.Bolts, LogicRarity.Common, [1], Fixed(0), 0, out _));
        Assert.False(GachaRemoteData.TryPickReward(TimeAttackRewardType.Car, LogicRarity.Common, [-7, -8], Fixed(0), 0, out int id));
        // On failure the id is -1, not one of the candidates.
        Assert.Equal(-1, id);
    }
}
