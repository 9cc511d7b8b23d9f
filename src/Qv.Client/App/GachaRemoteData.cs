/*
 * Starts with built-in weight tables and item pools, lets JSON replace them, and rolls rewards
 * from whichever tables are current. A full roll can chain the pickers: a reward type, a content
 * pool and a rarity, then PickRewardPoolItems for that pool's ids and TryPickReward to choose one
 * id of the wanted rarity. No random state is kept here; the caller passes the randomizer and the
 * seed. Pools load in two steps: GetGachaPoolsFromJson replaces the list with pools that hold no
 * items, and GetGachaPoolFromJson then fills one pool at a time. The JSON readers run inside Read,
 * which turns a failure into a warning and false.
 */
using System.Text.Json.Nodes;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Shared.Config;

namespace Qv.Client.App;

/// <summary>
/// Gacha tables that remote settings may replace: weights of reward types, content pools of item ids
/// and weights of rarities, with the pickers that roll them. The garage asks only the pool membership.
/// </summary>
public sealed class GachaRemoteData
{
    /// <summary>Rolls an integer from the minimum up to, not including, the maximum.</summary>
    public delegate int Randomizer(int seed, int minimum, int maximum);

    public sealed class TypeChanceData
    {
        /// <summary>
        /// A weight relative to the sum of its table, not a percentage; the tables need not add up
        /// to 1000.
        /// </summary>
        public int chance;
        public TimeAttackRewardType type;

        public override string ToString() => $"type: {type}, chance: {chance}";
    }

    public sealed class PoolChanceData
    {
        public string id = "";
        public int chance;
        public int[] carPool = [];
        public int[] helmetPool = [];
        public int[] arenaPool = [];
        /// <summary>
        /// True for the built-in pool and once GetGachaPoolFromJson has filled the pool; a pool
        /// made by GetGachaPoolsFromJson starts false with empty item arrays.
        /// </summary>
        public bool loaded;

        public override string ToString() =>
            $"id: {id}, chance: {chance}, carPool: {carPool.Length}, helmetPool: {helmetPool.Length}, arenaPool: {arenaPool.Length}";
    }

    public sealed class RarityChanceData
    {
        public int chance;
        public LogicRarity rarity;

        public override string ToString() => $"rarity: {rarity}, chance: {chance}";
    }

    public sealed class SizeChanceData
    {
        public int chance;
        public int min;
        public int max;

        public override string ToString() => $"min: {min}, max: {max}, chance: {chance}";
    }

    /// <summary>
    /// Entries may be null: the JSON reader leaves a null where an element could not be read, so
    /// whoever walks this table must skip those, as PickRewardType does.
    /// </summary>
    public TypeChanceData?[] typeChanceDatas =
    [
        new() { type = TimeAttackRewardType.Car, chance = 700 },
        new() { type = TimeAttackRewardType.Arena, chance = 100 },
        new() { type = TimeAttackRewardType.Helmet, chance = 200 },
    ];

    /// <summary>
    /// Range ends are inclusive and the gaps count: cars 55 and 56 lie between (1, 54) and (57,
    /// 60), so they are not in the pool.
    /// </summary>
    public PoolChanceData[] contentPools =
    [
        new()
        {
            id = "main",
            chance = 1000,
            loaded = true,
            carPool = Ranges((1, 54), (57, 60), (63, 67), (69, 84), (86, 86), (89, 96), (98, 98), (101, 108), (110, 113), (116, 117),
                (119, 120), (124, 133), (138, 146), (148, 150), (152, 156), (158, 158), (161, 161), (167, 169), (177, 185), (187, 188), (199, 199)),
            arenaPool = Ranges((1, 46), (48, 54), (56, 64), (66, 82), (84, 85), (97, 105), (112, 112), (116, 117), (120, 122), (132, 140),
                (146, 147), (151, 157), (159, 160), (168, 168)),
            helmetPool = Ranges((1, 51), (53, 62), (64, 80), (82, 87), (90, 119), (121, 129), (138, 138), (142, 151), (155, 157), (160, 163)),
        },
    ];

    /// <summary>
    /// The built-in weights add up to 1000, so Legendary with 20 comes up in 2 percent of even
    /// rolls. Null entries are possible here too after a JSON read.
    /// </summary>
    public RarityChanceData?[] rarityChances =
    [
        new() { rarity = LogicRarity.Common, chance = 650 },
        new() { rarity = LogicRarity.Uncommon, chance = 180 },
        new() { rarity = LogicRarity.Rare, chance = 100 },
        new() { rarity = LogicRarity.Epic, chance = 50 },
        new() { rarity = LogicRarity.Legendary, chance = 20 },
    ];

    // A plain loop: the tables are made during the start-up, where query operators over tuples compile at run time.
    static int[] Ranges(params (int First, int Last)[] ranges)
    {
        // The first pass only counts, so the array can be allocated once at its exact size. Both
        // ends belong to a range, hence the + 1: (57, 60) gives 4 ids and (86, 86) gives 1.
        int count = 0;
        foreach ((int first, int last) in ranges)
            count += last - first + 1;
        var ids = new int[count];
        int at = 0;
        foreach ((int first, int last) in ranges)
        {
            for (int id = first; id <= last; id++)
                ids[at++] = id;
        }
        return ids;
    }

    /// <summary>Whether the prize machine's pools hold the item; the garage's locked items ask this.</summary>
    public static bool IsItemGachaReward(ItemType type, int id) =>
        (RemoteSettingsManager.Instance?.GachaData ?? s_defaults).IsItemGachaReward(type switch
        {
            ItemType.Car => TimeAttackRewardType.Car,
            ItemType.Helmet => TimeAttackRewardType.Helmet,
            ItemType.Level => TimeAttackRewardType.Arena,
            _ => TimeAttackRewardType.Coins,
        }, id);

    /// <summary>
    /// Answers the static membership question while there is no settings manager or it has no gacha
    /// data.
    /// </summary>
    static readonly GachaRemoteData s_defaults = new();

    /// <summary>
    /// Searches the pools whatever their chance or loaded flag, so a pool still waiting for its
    /// items adds nothing. The static overload maps other item types to Coins, which ends in the
    /// false case here.
    /// </summary>
    public bool IsItemGachaReward(TimeAttackRewardType rewardType, int id) => rewardType switch
    {
        TimeAttackRewardType.Car => contentPools.Any(pool => pool.carPool.Contains(id)),
        TimeAttackRewardType.Helmet => contentPools.Any(pool => pool.helmetPool.Contains(id)),
        TimeAttackRewardType.Arena => contentPools.Any(pool => pool.arenaPool.Contains(id)),
        _ => false,
    };

    /// <summary>
    /// The id match is case-sensitive. Without a "main" pool the first one serves, so the table
    /// must hold at least one pool.
    /// </summary>
    public PoolChanceData GetMainOrDefaultPool() => contentPools.FirstOrDefault(pool => pool.id == "main") ?? contentPools[0];

    /// <summary>
    /// OfType drops the null entries, so the weight function only sees entries that were read.
    /// </summary>
    public TimeAttackRewardType PickRewardType(Randomizer randomizer, int seed) =>
        PickWeighted(typeChanceDatas.OfType<TypeChanceData>().ToArray(), entry => entry.chance, randomizer, seed,
            "GACHA - Didn't find valid reward type with a roll of {0}").type;

    public PoolChanceData PickContentPool(Randomizer randomizer, int seed) =>
        PickWeighted(contentPools, entry => entry.chance, randomizer, seed, "GACHA - Didn't find valid content pool with a roll of {0}");

    public LogicRarity PickRewardRarity(Randomizer randomizer, int seed) =>
        PickWeighted(rarityChances.OfType<RarityChanceData>().ToArray(), entry => entry.chance, randomizer, seed,
            "GACHA - Didn't find valid rarity type with a roll of {0}").rarity;

    // Heaviest first; OrderByDescending is stable, so equal weights keep their table order.
    static T PickWeighted<T>(T[] entries, Func<T, int> weight, Randomizer randomizer, int seed, string warning)
    {
        ArgumentNullException.ThrowIfNull(randomizer);
        T[] ordered = [.. entries.OrderByDescending(weight)];
        if (ordered.Length == 0)
            throw new InvalidOperationException("GACHA - no entries to pick from");
        // The upper bound is exclusive, so the roll runs from 0 to the total weight minus 1.
        int roll = randomizer(seed, 0, ordered.Sum(weight));
        int sum = 0;
        foreach (T entry in ordered)
        {
            // Each entry owns a stretch of the roll as long as its weight. With the built-in
            // types, ordered Car 700, Helmet 200, Arena 100, a roll of 750 is not below 700 but is
            // below 900, so it picks Helmet.
            sum += weight(entry);
            if (roll < sum)
                return entry;
        }
        // Reached when the roll is not below the total, for example when all weights are 0 and the
        // roll is 0; the heaviest entry is then the answer.
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, warning, roll));
        return ordered[0];
    }

    public static int[] PickRewardPoolItems(PoolChanceData poolData, TimeAttackRewardType rewardType)
    {
        ArgumentNullException.ThrowIfNull(poolData);
        // Hands out the pool's own array, not a copy, so a caller that changes it changes the
        // pool.
        return rewardType switch
        {
            TimeAttackRewardType.Car => poolData.carPool,
            TimeAttackRewardType.Helmet => poolData.helmetPool,
            TimeAttackRewardType.Arena => poolData.arenaPool,
            _ => throw new ArgumentException($"GACHA - Tried to pool chances for invalid reward type {rewardType}", nameof(rewardType)),
        };
    }

    public static bool TryPickReward(TimeAttackRewardType rewardType, LogicRarity rarity, IEnumerable<int> itemIds, Randomizer randomizer, int seed,
        out int rewardId)
    {
        ArgumentNullException.ThrowIfNull(itemIds);
        ArgumentNullException.ThrowIfNull(randomizer);
        if (rewardType is not (TimeAttackRewardType.Car or TimeAttackRewardType.Helmet or TimeAttackRewardType.Arena))
            throw new ArgumentException($"GACHA - Tried to pick reward for invalid reward type {rewardType}", nameof(rewardType));
        // Rarity is looked up in the content registry; without a registry there are no candidates
        // and the pick fails.
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        var candidates = new List<int>();
        if (registry is not null)
        {
            foreach (int id in itemIds)
            {
                // The last case can only be Arena, because the check above has already refused
                // other reward types.
                ContentInfoScriptable? content = rewardType switch
                {
                    TimeAttackRewardType.Car => registry.GetCarContentInfo(id),
                    TimeAttackRewardType.Helmet => registry.GetHelmetContentInfo(id),
                    _ => registry.GetArenaContentInfo(id),
                };
                if (content is not null && registry.GetLogicRarityFromContentInfo(content) == rarity)
                    candidates.Add(id);
            }
        }
        // Leaving here keeps the randomizer from being called with an empty range; -1 marks that
        // no id was chosen.
        if (candidates.Count == 0)
        {
            rewardId = -1;
            return false;
        }
        // Candidates are equally weighted by position, so an id listed twice in itemIds has two
        // chances.
        rewardId = candidates[randomizer(seed, 0, candidates.Count)];
        return true;
    }

    public bool GetGachaPoolsFromJson(string json) => Read("GachaPools", () =>
    {
        JsonArray list = Parse(json).AsArray();
        // The whole list is built before it is assigned: one element without an id or chance
        // throws, and the previous pools stay in place.
        contentPools = [.. list.Select(element => new PoolChanceData
        {
            id = element!["id"]!.ToString(),
            chance = element["chance"]!.GetValue<int>(),
        })];
    });

    public static bool GetGachaPoolFromJson(PoolChanceData contentPool, string json) => Read("GachaPool", () =>
    {
        ArgumentNullException.ThrowIfNull(contentPool);
        JsonObject node = Parse(json).AsObject();
        // All three arrays are read before the pool is touched, so a missing key leaves the pool's
        // items and flag as they were.
        TryParseNodeToPoolItems(node["car-pool"]!.AsArray(), out int[] cars);
        TryParseNodeToPoolItems(node["arena-pool"]!.AsArray(), out int[] arenas);
        TryParseNodeToPoolItems(node["helmet-pool"]!.AsArray(), out int[] helmets);
        contentPool.carPool = cars;
        contentPool.arenaPool = arenas;
        contentPool.helmetPool = helmets;
        contentPool.loaded = true;
    });

    /// <summary>Each element is one id ("86") or an inclusive range ("57-60"); elements that do not read are skipped.</summary>
    public static bool TryParseNodeToPoolItems(JsonArray node, out int[] items)
    {
        ArgumentNullException.ThrowIfNull(node);
        var ids = new List<int>();
        foreach (JsonNode? element in node)
        {
            // ToString lets a JSON number 86 and a string "86" read alike. "57-60" splits into 57
            // and 60 and adds 57, 58, 59 and 60; a reversed range such as "60-57" adds nothing.
            string[] parts = (element?.ToString() ?? "").Split('-', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 1 && int.TryParse(parts[0], out int single))
                ids.Add(single);
            else if (parts.Length >= 2 && int.TryParse(parts[0], out int first) && int.TryParse(parts[1], out int last))
                for (int id = first; id <= last; id++)
                    ids.Add(id);
        }
        items = [.. ids];
        return true;
    }

    public bool GetTypeChancesFromJson(string json) => Read("TypeChances", () =>
    {
        JsonArray list = Parse(json).AsArray();
        var read = new TypeChanceData?[list.Count];
        // A bad element becomes null at its own index instead of failing the table, so the other
        // weights still take effect.
        for (int i = 0; i < list.Count; i++)
            read[i] = TryParseNodeToTypeChanceData(list[i], out TypeChanceData? data) ? data : null;
        typeChanceDatas = read;
    });

    public bool GetRarityChancesFromJson(string json) => Read("RarityChances", () =>
    {
        JsonArray list = Parse(json).AsArray();
        var read = new RarityChanceData?[list.Count];
        for (int i = 0; i < list.Count; i++)
            read[i] = TryParseNodeToTypeChanceData(list[i], out RarityChanceData? data) ? data : null;
        rarityChances = read;
    });

    public static bool TryParseNodeToTypeChanceData(JsonNode? node, out TypeChanceData? data)
    {
        TypeChanceData? read = null;
        // This inner Read catches a failure for one element, so the reader of the whole table
        // carries on. An unknown type returns null without throwing, which is why both ok and read
        // are checked below.
        bool ok = Read("TypeChanceData", () => read = ReadType(node));
        data = read;
        return ok && read is not null;
    }

    static TypeChanceData? ReadType(JsonNode? node)
    {
        int chance = node!["chance"]!.GetValue<int>();
        TimeAttackRewardType? type = PlayerDataManager.RewardTypeOf(node["type"]?.ToString() ?? "");
        if (type is null)
        {
            Log.Error("Failed to parse TypeChanceData type from RemoteSettings");
            return null;
        }
        return new TypeChanceData { chance = chance, type = type.Value };
    }

    public static bool TryParseNodeToTypeChanceData(JsonNode? node, out RarityChanceData? data)
    {
        RarityChanceData? read = null;
        bool ok = Read("RarityChanceData", () => read = ReadRarity(node));
        data = read;
        return ok && read is not null;
    }

    static RarityChanceData? ReadRarity(JsonNode? node)
    {
        int chance = node!["chance"]!.GetValue<int>();
        string text = node["rarity"]?.ToString() ?? "";
        // Enum.TryParse also accepts numbers as text, so the int check refuses a value like "2"
        // even when a rarity has that number. Names match in any letter case.
        if (!Enum.TryParse(text, true, out LogicRarity rarity) || !Enum.IsDefined(rarity) || int.TryParse(text, out _))
        {
            Log.Error("Failed to parse RarityChanceData " + text + " from RemoteSettings");
            return null;
        }
        return new RarityChanceData { chance = chance, rarity = rarity };
    }

    /// <summary>
    /// JsonNode.Parse returns null for the JSON literal null; throwing makes Read report it like
    /// other unreadable text.
    /// </summary>
    static JsonNode Parse(string json) => JsonNode.Parse(json) ?? throw new FormatException("empty JSON");

    /// <summary>
    /// Nothing is rolled back when the action throws, so actions should assign their results last,
    /// after all parsing. Missing keys also end here, as null reference exceptions.
    /// </summary>
    static bool Read(string what, Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"<color=red>Exception</color> encountered while parsing {what} from RemoteSettings: {e.Message}");
            return false;
        }
    }
}
