/*
 * Times one opponent search for two requesters who differ in trophies. Setup saves the decks to a
 * temporary SQLite store, waits for the writes and creates one matchmaking service over it. Both
 * benchmarks call that service and change only the player passed in. Cleanup disposes the store
 * and then deletes its folder.
 */
using BenchmarkDotNet.Attributes;
using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Server.Matchmaking;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Bench.Server;

/// <summary>
/// One matchmaking answer over 10,000 stored decks (deck trophies 0 to 9,999), on the shipped
/// configuration: <see cref="RealOpponent"/> for a requester at 5,000 deck trophies, whose window
/// holds about 2,000 decks; <see cref="GeneratedOpponent"/> for one far above every deck.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*MatchmakingBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MatchmakingBenchmark
{
    private const int Decks = 10_000;

    private string _folder = null!;
    private SqliteServerStore _store = null!;
    private MatchmakingService _matchmaking = null!;
    private PlayerModel _middle = null!;
    private PlayerModel _top = null!;

    [GlobalSetup]
    public void Setup()
    {
        SharedGameConfig config = ShippedBenchConfig.Load();
        _folder = Directory.CreateTempSubdirectory("qv-bench-matchmaking-").FullName;
        _store = SqliteServerStore.Open(_folder);
        List<LogicCarId> cars = config.CarData.Keys.Take(3).ToList();
        for (int i = 0; i < Decks; i++)
        {
            // The power is spread evenly over three cars with integer division, so their sum can
            // fall up to 2 short: i = 5000 gives 1666 a car, 4998 together.
            var data = new MatchmakingData
            {
                DeckPower = i,
                CarInfos = cars.Select(c => new MatchmakingCarInfo(c, i / 3, 1)).ToList(),
                HelmetId = LogicHelmetId.FromString("helmet1"),
                EmblemData = new LogicEmblemData(),
            };
            _store.SaveDeck(new StoredDeck(EntityId.FromRaw((ulong)i + 1000), "玩家" + i, i, MetaSerialization.SerializeObject(data)));
        }
        _store.Flush().GetAwaiter().GetResult();
        // A fixed seed gives the service the same random sequence in each run, so runs stay
        // comparable.
        _matchmaking = new MatchmakingService(_store, _ => { }, new Random(1));
        // Integer division gives 1666 trophies a car, the same share the stored deck of power 5000
        // has.
        _middle = Player(config, 1, 5000 / 3);
        // The amount is per car, so one car alone has about ten times the strongest stored deck's
        // 9,999.
        _top = Player(config, 2, 100_000);
        _ = _matchmaking.Count;
    }

    /// <summary>
    /// Builds a logged-in player and then overwrites the trophies of the cars in the BattleArena
    /// deck only. The deck is read from the player, so initialisation and login come first.
    /// </summary>
    private static PlayerModel Player(SharedGameConfig config, ulong id, int carTrophies)
    {
        var player = new PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(id), "基准", id);
        player.OnInitialLogin();
        foreach (LogicCarId car in player.GameModes.GetBattleDeck(LogicGameMode.BattleArena))
            player.UnlockedCars[car].NumTrophies = carTrophies;
        return player;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed before the delete, because an open database file can make removing the folder
        // fail.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public PlayerMatchmakingResponse RealOpponent() => _matchmaking.FindOpponent(_middle);

    [Benchmark]
    public PlayerMatchmakingResponse GeneratedOpponent() => _matchmaking.FindOpponent(_top);
}
