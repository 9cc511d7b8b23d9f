/*
 * Turns the authored league file into the battle arena's tiers and answers which tier a trophy
 * count belongs to. Load parses the JSON into private entry types, swaps content ids for registry
 * objects and sorts the leagues by required trophies. The two lookups then walk that list: the
 * current league depends on deck trophies, while the available content depends on the player's
 * total trophies, so the two can reach different tiers. Both have a variant that takes the count
 * directly and needs no player session.
 */
using System.Text.Json.Serialization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.Battle.Leagues;

/// <summary>The battle arena's leagues, in ascending order of the trophies they need.</summary>
public sealed class LeagueCollection
{
    public const string DefaultPath = "Records/Leagues.json";

    /// <summary>
    /// Must stay ascending by RequiredTrophyCount, because CurrentLeagueFor stops at the first
    /// league out of reach. Load sorts it; code that fills or changes the list itself has to keep
    /// that order.
    /// </summary>
    public List<League> Leagues = [];
    /// <summary>Trophy ranges of the authored asset; nothing reads them.</summary>
    public List<int> Ranges = [];

    /// <summary>The player's current league, by their battle deck trophies (the first league without a player).</summary>
    public League? CurrentLeague => CurrentLeagueFor(UserStateManager.TryGetPlayer(out var player)
        ? player.GameModes.GetBattleDeckTrophies(player, LogicGameMode.BattleArena)
        : 0);

    /// <summary>The item pools of every league the player's total trophies reach.</summary>
    public List<ContentInfoScriptable> AvailableContent => AvailableContentFor(UserStateManager.TryGetPlayer(out var player) ? player.GetTotalTrophies() : 0);

    /// <summary>
    /// Null only when there are no leagues. With requirements 0, 100 and 300, a count of 150 passes
    /// the first two, stops at 300 and gives the league at 100. A count equal to a requirement
    /// reaches that league.
    /// </summary>
    public League? CurrentLeagueFor(int deckTrophies)
    {
        if (Leagues.Count == 0)
            return null;
        // Starting from the first league gives a player below even its requirement a league to
        // play in.
        League current = Leagues[0];
        foreach (League league in Leagues)
        {
            // Stopping here is right only on a sorted list: a lower requirement further on would
            // never be looked at.
            if (deckTrophies < league.RequiredTrophyCount)
                break;
            current = league;
        }
        return current;
    }

    /// <summary>
    /// Tests each league by itself, so it does not depend on the order for what it includes, only
    /// for the order of the result. There is no fallback to the first league: a count below every
    /// requirement gives an empty list. EndGameArenas are not part of it, and an item listed in two
    /// reached leagues appears twice.
    /// </summary>
    public List<ContentInfoScriptable> AvailableContentFor(int totalTrophies)
    {
        // A fresh list per call, so a caller may change it without touching the leagues' own
        // pools.
        var content = new List<ContentInfoScriptable>();
        foreach (League league in Leagues)
        {
            if (totalTrophies >= league.RequiredTrophyCount)
                content.AddRange(league.ItemPool);
        }
        return content;
    }

    /// <summary>
    /// Reads the authored leagues and resolves their content ids through the registry; an id the
    /// registry does not know is logged and left out. Nothing, logged, when the file is missing or malformed.
    /// </summary>
    public static LeagueCollection? Load(AssetStore assets, ResourceManagerMono registry, string path = DefaultPath)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(registry);
        string? text = assets.LoadResourceText(path);
        if (text == null)
        {
            Qv.Engine.Log.Error("#LeagueCollection - No leagues at " + path);
            return null;
        }
        LeagueFile file;
        // Only JSON errors become a logged null; any other exception goes on to the caller.
        try
        {
            file = ContentJson.Deserialize<LeagueFile>(text, path, ContentJson.StrictValueOptions, nameof(LeagueCollection));
        }
        catch (System.Text.Json.JsonException e)
        {
            Qv.Engine.Log.Error("#LeagueCollection - " + e.Message);
            return null;
        }
        var collection = new LeagueCollection { Ranges = file.Ranges };
        foreach (LeagueEntry entry in file.Leagues)
        {
            var league = new League
            {
                LeagueName = entry.Name,
                RequiredTrophyCount = entry.RequiredTrophyCount,
                TotalScoreValue = entry.TotalScoreValue,
                opponentCarLevel = entry.OpponentCarLevel,
                WinTrophyCount = entry.WinTrophyCount,
                LoseTrophyCount = entry.LoseTrophyCount,
            };
            // Cars, helmets and arenas share one pool and League separates them again by type.
            // Within a type the authored order survives, and the random picks keep it too.
            foreach (int id in entry.Cars)
                Add(league.ItemPool, registry.GetCarContentInfo(id), "car", id, path);
            foreach (int id in entry.Helmets)
                Add(league.ItemPool, registry.GetHelmetContentInfo(id), "helmet", id, path);
            foreach (int id in entry.Arenas)
                Add(league.ItemPool, registry.GetArenaContentInfo(id), "arena", id, path);
            // Kept out of ItemPool, since GetRandomArenas draws from this list instead when the
            // end-game arenas are asked for and it is not empty.
            foreach (int id in entry.EndGameArenas)
                Add(league.EndGameArenas, registry.GetArenaContentInfo(id), "arena", id, path);
            // The authored order matters: when two rules name the same theme,
            // GetThemeRuleMultiplier uses the later one.
            foreach (LeagueRuleEntry rule in entry.Rules)
                league.LeagueRules.Add(new LeagueRule(rule.Theme, rule.ScoreMultiplier));
            collection.Leagues.Add(league);
        }
        // Lets the file list its leagues in any order. List.Sort is not stable, so leagues with
        // equal requirements may end up in either order, and CurrentLeagueFor picks the last of
        // them.
        collection.Leagues.Sort((a, b) => a.RequiredTrophyCount.CompareTo(b.RequiredTrophyCount));
        return collection;
    }

    /// <summary>
    /// An unknown id costs only that item, not the whole load. The pool is then shorter than
    /// authored, and a random pick that asks for more items than remain throws.
    /// </summary>
    static void Add<T>(List<T> list, T? item, string kind, int id, string path) where T : class
    {
        if (item == null)
            Qv.Engine.Log.Error("#LeagueCollection - " + path + ": no " + kind + " " + id);
        else
            list.Add(item);
    }

    sealed class LeagueFile
    {
        [JsonInclude, JsonPropertyName("leagues")] public List<LeagueEntry> Leagues { get; init; } = [];
        [JsonInclude, JsonPropertyName("ranges")] public List<int> Ranges { get; init; } = [];
    }

    /// <summary>
    /// A key absent from the file leaves the initial value here, and Load copies every value over
    /// the one League starts with. A default changed only in League therefore has no effect on
    /// loaded leagues.
    /// </summary>
    sealed class LeagueEntry
    {
        [JsonInclude, JsonPropertyName("name")] public string Name { get; init; } = "New leagua";
        [JsonInclude, JsonPropertyName("requiredTrophyCount")] public int RequiredTrophyCount { get; init; }
        [JsonInclude, JsonPropertyName("totalScoreValue")] public int TotalScoreValue { get; init; } = 500;
        [JsonInclude, JsonPropertyName("opponentCarLevel")] public int OpponentCarLevel { get; init; }
        [JsonInclude, JsonPropertyName("winTrophyCount")] public int WinTrophyCount { get; init; } = 1;
        [JsonInclude, JsonPropertyName("loseTrophyCount")] public int LoseTrophyCount { get; init; } = 1;
        [JsonInclude, JsonPropertyName("cars")] public List<int> Cars { get; init; } = [];
        [JsonInclude, JsonPropertyName("helmets")] public List<int> Helmets { get; init; } = [];
        [JsonInclude, JsonPropertyName("arenas")] public List<int> Arenas { get; init; } = [];
        [JsonInclude, JsonPropertyName("endGameArenas")] public List<int> EndGameArenas { get; init; } = [];
        [JsonInclude, JsonPropertyName("rules")] public List<LeagueRuleEntry> Rules { get; init; } = [];
    }

    sealed class LeagueRuleEntry
    {
        [JsonInclude, JsonPropertyName("theme")] public LevelTheme Theme { get; init; }
        /// <summary>
        /// A rule without a multiplier is neutral at 1, but still overrides an earlier rule for the
        /// same theme.
        /// </summary>
        [JsonInclude, JsonPropertyName("scoreMultiplier")] public float ScoreMultiplier { get; init; } = 1f;
    }
}
