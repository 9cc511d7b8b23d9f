/*
 * Times three leaderboard queries against one shared index. Setup fills a SQLite store in a
 * temporary folder, waits for its writes, and builds the index over that store before it prepares
 * the requester. Each benchmark then asks the same index for the same requester, varying only the
 * board type and tag. Cleanup closes the store and removes the folder.
 */
using BenchmarkDotNet.Attributes;
using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Server.Leaderboards;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Bench.Server;

/// <summary>
/// One board answer over 100,000 stored players (trophies 0 to 99,999, a tenth in country "de",
/// a hundredth following the tag "fast"), ranked from the server's leaderboard index.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*LeaderboardBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LeaderboardBenchmark
{
    private const int Players = 100_000;

    private string _folder = null!;
    private SqliteServerStore _store = null!;
    private LeaderboardIndex _index = null!;
    private PlayerModel _requester = null!;

    [GlobalSetup]
    public void Setup()
    {
        SharedGameConfig config = ShippedBenchConfig.Load();
        _folder = Directory.CreateTempSubdirectory("qv-bench-leaderboards-").FullName;
        _store = SqliteServerStore.Open(_folder);
        List<LogicCarId> cars = config.CarData.Keys.Take(3).ToList();
        byte[] model = [0];
        for (int i = 0; i < Players; i++)
        {
            string? country = i % 10 == 0 ? "de" : "cn";
            byte[] shown = MetaSerialization.SerializeObject(new PlayerScore { PlayerName = "玩家" + i, Country = country, CarIds = cars });
            // Player i gets id i + 1000, clear of the requester's id 1. For i = 200 the row is id
            // 1200, country "de", tag "fast", and the figures 200 and 100. Tagged players all fall
            // in "de", since multiples of 100 are multiples of 10.
            var row = new StoredLeaderboardRow(EntityId.FromRaw((ulong)i + 1000), country, i % 100 == 0 ? "fast" : "", i, i / 2, 0, 0, shown);
            _store.SavePlayer(row.PlayerId, model, [], row);
        }
        // The loop drops the tasks its saves return, so this is where setup waits for them, before
        // the index is given the store.
        _store.Flush().GetAwaiter().GetResult();
        _index = new LeaderboardIndex(_store, _ => { });
        _requester = new PlayerModel();
        _requester.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(1), "基准", 1);
        _requester.OnInitialLogin();
        _requester.Avatar.CountryCode = "DE";
        _requester.LeaderboardModel.Tags = ["fast"];
        // Reading the count here keeps any work it triggers out of the measured calls.
        _ = _index.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public PlayerLeaderboardsResponse Global() => _index.Answer(_requester, new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaTotalTrophiesGlobal });

    [Benchmark]
    public PlayerLeaderboardsResponse SameCountry() => _index.Answer(_requester, new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaTotalTrophiesLocal });

    [Benchmark]
    public PlayerLeaderboardsResponse ByTag() => _index.Answer(_requester, new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaBestTeamByTag, Tag = "fast" });
}
