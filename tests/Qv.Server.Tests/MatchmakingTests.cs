/*
 * Checks how an opponent is picked: a recorded deck of similar power if there is one, otherwise
 * one generated from the configured car pool. The first class calls MatchmakingService directly
 * over a temporary SQLite store, recording decks before asking for opponents. The second goes
 * through real sessions, where starting a battle records the deck and another client's request
 * finds it. Deck power is the sum of the trophies of the three deck cars, and most expected
 * numbers follow from it.
 */
using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Server.Matchmaking;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>
/// xUnit creates a new instance for each test, so every test starts with its own empty folder and
/// store, and decks recorded in one cannot turn up in another.
/// </summary>
public sealed class MatchmakingTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-matchmaking-").FullName;
    readonly List<string> _log = new();
    readonly SqliteServerStore _store;

    public MatchmakingTests()
    {
        _store = SqliteServerStore.Open(_folder, _log.Add);
    }

    public void Dispose()
    {
        // The store is closed first, because an open database file can keep the folder from being
        // deleted.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A new player of the shipped configuration, each deck car at <paramref name="carTrophies"/> and level 2.</summary>
    static PlayerModel Player(ulong id, int carTrophies)
    {
        var player = new PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), ShippedConfig.Config, EntityId.FromRaw(id), "玩家" + id, id);
        player.OnInitialLogin();
        // Three cars at the same trophies make the deck's power three times that number: 130 gives
        // 390.
        foreach (LogicCarId car in player.GameModes.GetBattleDeck(LogicGameMode.BattleArena))
        {
            player.UnlockedCars[car].NumTrophies = carTrophies;
            player.UnlockedCars[car].Level = 2;
        }
        return player;
    }

    [Fact]
    public async Task A_request_gets_a_random_other_deck_inside_the_window_and_never_one_outside_it_or_its_own()
    {
        // The fixed seed makes the draws repeatable, so the set collected below is the same on
        // each run.
        var matchmaking = new MatchmakingService(_store, _log.Add, new Random(7));
        PlayerModel requester = Player(1, 100);                 // deck 300: window 100
        await matchmaking.RecordDeck(requester);
        await matchmaking.RecordDeck(Player(2, 130));           // 390: inside
        await matchmaking.RecordDeck(Player(3, 70));            // 210: inside
        await matchmaking.RecordDeck(Player(4, 140));           // 420: outside

        var chosen = new HashSet<ulong>();
        for (int i = 0; i < 40; i++)
        {
            PlayerMatchmakingResponse response = matchmaking.FindOpponent(requester);
            Assert.False(response.IsGenerated);
            chosen.Add(response.OpponentId.Raw);
        }
        // Forty draws must yield both decks 90 away from 300 and nothing else: player 4 is 120
        // away, and player 1 is the requester.
        Assert.Equal([2UL, 3UL], chosen.Order());

        PlayerMatchmakingResponse one = matchmaking.FindOpponent(Player(5, 130)); // a player not recorded, deck 390: 2, 3 (210 is 180 away: no), 4
        // A single draw may land on any of the three, being 90, 0 and 30 away from 390, so the
        // test accepts each of them.
        Assert.Contains(one.OpponentId.Raw, new[] { 1UL, 2UL, 4UL });
        Assert.Equal(one.Data!.CarInfos!.Sum(c => c.NumTrophies), one.Data.DeckPower);
    }

    // The generated opponent drives the cars a player meets in battles: every car won from boxes, no boss or prize car.
    [Fact]
    public async Task The_generated_opponents_pool_is_every_box_car_and_a_seeded_run_meets_the_script_cars()
    {
        SharedGameConfig config = ShippedConfig.Config;
        // Single also fails the test if the configuration ever holds more than one pool, which the
        // comparison below would not cover.
        LogicOpponentCarPoolInfo pool = config.OpponentCarPoolData.Values.Single();
        List<LogicCarId> boxCars = config.CarData.Values
            .Where(c => c.RewardSource == LogicRewardSource.Normal && c.GachaAvailability != LogicGachaAvailability.Never)
            .Select(c => c.Id!).ToList();
        // Sorting both sides ignores the order of the pool but still catches a missing, extra or
        // doubled car.
        Assert.Equal(boxCars.Order(), pool.CarIds.Order());
        Assert.Contains(LogicCarId.FromString("car63"), pool.CarIds);
        Assert.DoesNotContain(LogicCarId.FromString("car324"), pool.CarIds);

        var matchmaking = new MatchmakingService(_store, _log.Add, new Random(3));
        // A deck of 15000 is far outside the window around 300, so each request below has to be
        // answered with a generated opponent.
        await matchmaking.RecordDeck(Player(2, 5000));
        PlayerModel requester = Player(1, 100);
        // Collects distinct ids over the ten opponents. The check below cuts the leading "car" off
        // each, so "car63" counts as 63, and wants at least five between 41 and 63.
        var met = new HashSet<string>();
        for (int i = 0; i < 10; i++)
            met.UnionWith(matchmaking.FindOpponent(requester).Data!.CarInfos!.Select(c => c.CarId!.ToString()));
        // The draw of seed 3 over the shipped pool, deliberately changed when the script cars joined it.
        Assert.True(met.Count(id => int.Parse(id.AsSpan(3), System.Globalization.CultureInfo.InvariantCulture) is >= 41 and <= 63) >= 5,
            "ten generated opponents met almost none of the script cars: " + string.Join(", ", met.Order()));
    }

    [Fact]
    public async Task Without_a_deck_in_the_window_the_opponent_is_three_different_pool_cars_at_the_requesters_average()
    {
        var matchmaking = new MatchmakingService(_store, _log.Add, new Random(3));
        await matchmaking.RecordDeck(Player(2, 5000));
        PlayerModel requester = Player(1, 100);
        // Raises just the middle car, to tell levels copied slot by slot from levels averaged over
        // the deck.
        requester.UnlockedCars[requester.GameModes.GetBattleDeck(LogicGameMode.BattleArena)[1]].Level = 4;
        LogicOpponentCarPoolInfo pool = ShippedConfig.Config.OpponentCarPoolData.Values.First();

        for (int i = 0; i < 10; i++)
        {
            PlayerMatchmakingResponse response = matchmaking.FindOpponent(requester);
            Assert.True(response.IsGenerated);
            Assert.Equal(EntityId.None, response.OpponentId);
            Assert.Contains(response.OpponentName, MatchmakingService.GeneratedNames);
            List<MatchmakingCarInfo> cars = response.Data!.CarInfos!;
            Assert.Equal(3, cars.Select(c => c.CarId).Distinct().Count());
            Assert.All(cars, c => Assert.Contains(c.CarId!, pool.CarIds));
            // Trophies are the requester's average, 300 over three cars, given to each generated
            // car.
            Assert.Equal([100, 100, 100], cars.Select(c => c.NumTrophies));
            // Levels follow the requester's deck position by position, so the raised middle car
            // shows up as 4 in the middle.
            Assert.Equal([2, 4, 2], cars.Select(c => c.Level));
            Assert.Equal(300, response.Data.DeckPower);
        }
    }

    [Fact]
    public async Task Recorded_decks_outlive_the_server_and_a_later_deck_replaces_the_earlier()
    {
        var first = new MatchmakingService(_store, _log.Add);
        await first.RecordDeck(Player(2, 10));
        await first.RecordDeck(Player(2, 100));
        await first.RecordDeck(Player(3, 100));

        // A second service over the same store stands in for a restarted server: it knows just
        // what the first one wrote.
        var again = new MatchmakingService(_store, _log.Add);
        Assert.Equal(2, again.Count);
        // Player 3 cannot meet its own deck, which leaves player 2 as the one candidate, so no
        // seed is needed. Its power of 300 shows the later deck was kept; the earlier one would
        // give 30.
        PlayerMatchmakingResponse response = again.FindOpponent(Player(3, 100));
        Assert.Equal((2UL, 300, "玩家2"), (response.OpponentId.Raw, response.Data!.DeckPower, response.OpponentName));
    }
}

public sealed class MatchmakingSessionTests : ShippedServerTest
{
    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void A_started_battle_records_the_deck_and_another_player_is_matched_against_it(TransportKind kind)
    {
        // The listener must be up before a TCP client connects; the in-process transport needs
        // none.
        if (kind == TransportKind.Tcp)
            _server.StartTcp();
        TestClient first = NewClient(kind, "a");
        first.ConnectAndWaitForSession();
        first.Context!.ExecuteAction(new PlayerStartBattle());
        // The second client must not ask before this, or it could be given a generated opponent
        // instead of the first player's deck.
        first.FramesUntil(() => _server.Server.Matchmaking.Count == 1, "the deck recorded");

        TestClient second = NewClient(kind, "b");
        var responses = new List<PlayerMatchmakingResponse>();
        // Both handlers are in place before connecting, so neither answer can arrive unheard.
        second.Dispatcher.AddHandler<PlayerMatchmakingResponse>(responses.Add);
        var boards = new List<PlayerLeaderboardsResponse>();
        second.Dispatcher.AddHandler<PlayerLeaderboardsResponse>(boards.Add);
        second.ConnectAndWaitForSession();
        Assert.True(second.Connection.SendMessage(new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaTotalTrophiesGlobal }));
        Assert.True(second.Connection.SendMessage(new PlayerMatchmakingRequest()));
        second.FramesUntil(() => responses.Count == 1 && boards.Count == 1, "the matchmaking and leaderboard answers");

        PlayerMatchmakingResponse response = responses[0];
        Assert.Equal((first.Connection.PlayerId, false), (response.OpponentId, response.IsGenerated));
        Assert.Equal(first.Model.GameModes.GetBattleDeck(LogicGameMode.BattleArena), response.Data!.CarInfos!.Select(c => c.CarId!));
        Assert.False(second.Connection.State.IsError);
        // Both stored players are on the global board, the requester among them.
        Assert.Equal([1, 2], boards[0].Scores!.Select(s => s.Rank));
        Assert.InRange(boards[0].CurrentPlayerScore!.Rank, 1, 2);
    }
}
