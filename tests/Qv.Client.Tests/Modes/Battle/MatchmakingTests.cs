/*
 * Drives MatchmakingManager along its ways to an opponent: a reply handed over by the test, the
 * local opponent after a timeout or an unusable reply, and an answer from the game server. The
 * constructor loads the menu scene and replaces the manager's clock with _now, so the timeout
 * follows the At helper and not real time. Whichever way is taken, the result is read from the
 * shared MatchSettings. xUnit creates a new instance for each test, so the world and the clock
 * start afresh.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Modes.Battle;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class MatchmakingTests : IDisposable
{
    readonly ClassicWorld _game = new();
    readonly MatchmakingManager _matchmaking;
    /// <summary>
    /// Stays at zero until At moves it, so each search here starts at time zero.
    /// </summary>
    double _now;

    public MatchmakingTests()
    {
        _game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        _game.Host.StepFrames(2);
        _matchmaking = MatchmakingManager.Require();
        // The lambda reads the field on each call, so a later change of _now is seen without
        // setting the clock again.
        _matchmaking.NowMilliseconds = () => _now;
    }

    public void Dispose() => _game.Dispose();

    MatchSettings Settings => _game.Settings;

    // The server is kept out, so that only the replies a test hands over arrive.
    void StartWithoutServer()
    {
        // Must be set before the search starts, or a request could already be on its way.
        OnlineManager.Require().InOfflineMode = true;
        _matchmaking.StartMatchmaking();
    }

    /// <summary>
    /// Takes an absolute time, not a step: At(2.9) followed by At(3.0) moves on by 0.1 seconds. The
    /// frame afterwards lets the manager notice the new time.
    /// </summary>
    void At(double seconds)
    {
        _now = seconds * 1000.0;
        _game.Host.StepFrame();
    }

    /// <summary>
    /// By default the cars are car4, car9 and car10, with 100, 200 and 300 trophies at levels 2, 3
    /// and 4. The parameters shorten the deck, replace the first id or leave out the crew.
    /// </summary>
    static PlayerMatchmakingResponse Reply(int cars = 3, string firstCar = "car4", bool crew = true) => new()
    {
        OpponentId = EntityId.Create(EntityKinds.Player, 77),
        IsGenerated = false,
        OpponentName = "Rival",
        Data = new MatchmakingData
        {
            DeckPower = 900,
            HelmetId = LogicHelmetId.FromString("helmet6"),
            CarInfos = Enumerable.Range(0, cars)
                .Select(i => new MatchmakingCarInfo(LogicCarId.FromString(i == 0 ? firstCar : "car" + (i + 8)), 100 * (i + 1), i + 2))
                .ToList(),
            CrewData = crew ? new LogicPlayerCrewData { Name = "Crew", EmblemData = new LogicEmblemData() } : null,
        },
    };

    [Fact]
    public void A_reply_in_time_becomes_the_opponent_and_the_timeout_then_does_nothing()
    {
        StartWithoutServer();
        At(1.0);
        Assert.False(_matchmaking.IsMatchmakingReady);
        // The reply takes effect within the call, with no frame in between.
        _matchmaking.MatchmakingResultReceived(Reply());
        Assert.True(_matchmaking.IsMatchmakingReady);
        // Steps past the three-second limit: a timeout that still fired would replace Rival with a
        // local opponent.
        At(3.5);
        Assert.Equal("Rival", Settings.opponentName);
        Assert.Equal([4, 9, 10], Settings.GetP2Cars());
        Assert.Equal([2, 3, 4], Settings.P2Levels);
        Assert.Equal(900, Settings.opponentPoints);
        Assert.Equal(6, Settings.p2Helmet);
        Assert.True(Settings.realDeck);
        Assert.Equal("Crew", Settings.opponentCrewName);
        // The dictionary is keyed by content number. Car 10 is the third car, so it has 100 * 3
        // trophies.
        Assert.Equal(300, Settings.MatchmakingCarInfos[10].NumTrophies);
    }

    [Fact]
    public void Without_a_reply_the_local_opponent_comes_at_three_seconds_and_a_late_reply_is_ignored()
    {
        StartWithoutServer();
        // 2.9 and 3.0 pin the limit from both sides; reaching three seconds exactly is enough.
        At(2.9);
        Assert.False(_matchmaking.IsMatchmakingReady);
        At(3.0);
        Assert.True(_matchmaking.IsMatchmakingReady);
        Assert.False(Settings.realDeck);
        // Copied, so that a change made to the settings' own list by the late reply would show up.
        List<int> local = [.. Settings.GetP2Cars()];
        At(4.0);
        _matchmaking.MatchmakingResultReceived(Reply());
        Assert.Equal(local, Settings.GetP2Cars());
        Assert.NotEqual("Rival", Settings.opponentName);
    }

    /// <summary>
    /// The clock is still at zero here, so the fallback must come from rejecting the reply and not
    /// from the timeout. One case has too few cars, the other an id without a number.
    /// </summary>
    [Theory]
    [InlineData(2, "car4")]
    [InlineData(3, "carX")]
    public void Short_decks_and_ids_without_numbers_fall_back_to_the_local_opponent(int cars, string firstCar)
    {
        StartWithoutServer();
        _matchmaking.MatchmakingResultReceived(Reply(cars, firstCar));
        Assert.True(_matchmaking.IsMatchmakingReady);
        Assert.False(Settings.realDeck);
        Assert.NotEqual("Rival", Settings.opponentName);
        Assert.Equal(3, Settings.GetP2Cars().Count);
    }

    [Fact]
    public void A_reply_without_crew_gives_no_crew()
    {
        StartWithoutServer();
        _matchmaking.MatchmakingResultReceived(Reply(crew: false));
        Assert.Equal("", Settings.opponentCrewName);
        Assert.Null(Settings.OpponentCrewEmblem);
    }

    /// <summary>
    /// In numbers: 1.5 percent of 1234 is 18.51, cut to 18. Three skill points add 54 and give
    /// 1288. Minus 200 points would give 1234 - 3600, which is held at 0, and a sum beyond the int
    /// range is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1234, 3, 18, 1288)]
    [InlineData(1.5f, 1234, -200, 18, 0)]
    [InlineData(1.5f, 1234, int.MaxValue, 18, int.MaxValue)]
    public void The_opponent_pool_adds_the_skill_extra_without_wrapping(float p, int d, int s, int t, int pool)
    {
        Assert.Equal(t, MatchmakingManager.TrophiesPerSkillPoint(p, d));
        Assert.Equal(pool, MatchmakingManager.OpponentTrophyPool(d, s, t));
    }

    /// <summary>
    /// The config's first pool row in its own order. The test below relies on the local opponent
    /// being drawn from this row.
    /// </summary>
    List<LogicCarId> PoolRow() => _game.Player.GameConfig.OpponentCarPoolData.Values.First().CarIds;

    [Fact]
    public void An_empty_pool_gives_three_cars_of_the_row_in_order_with_no_trophies_at_level_one()
    {
        // No trophies and no skill leave nothing to share out among the opponent's cars.
        foreach (LogicCar car in _game.Player.Inventory.UnlockedCars.Values)
            car.NumTrophies = 0;
        _game.Player.GameModes.BattleSkill = 0;
        StartWithoutServer();
        // Called directly, so the test need not wait for the timeout.
        _matchmaking.LocalMatchMaking();
        Assert.True(_matchmaking.IsMatchmakingReady);
        Assert.Equal(0, Settings.opponentPoints);
        List<int> row = PoolRow().Select(id => LegacyId.GetFor(id)).ToList();
        List<int> chosen = Settings.GetP2Cars();
        Assert.Equal(3, chosen.Count);
        // Filtering the row keeps the row's order, so the two lists match only if the chosen cars
        // keep it too and none is repeated.
        Assert.Equal(chosen, row.Where(chosen.Contains));
        Assert.All(Settings.MatchmakingCarInfos.Values, info => Assert.Equal((0, 1), (info.NumTrophies, info.Level)));
        Assert.Equal([1, 1, 1], Settings.P2Levels);
    }

    [Fact]
    public void A_pool_above_the_caps_fills_every_owned_car_to_its_cap_and_unowned_cars_get_none()
    {
        PlayerModel player = _game.Player;
        SharedGameConfig config = player.GameConfig;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        // This many trophies on each deck car gives a pool far larger than the opponent's cars can
        // hold, so only the caps limit them.
        foreach (LogicCarId id in deck)
            player.Inventory.UnlockedCars[id].NumTrophies = 100_000;
        player.GameModes.BattleSkill = 1_000;
        // The seeded draw over the shipped pool (cars 7, 42 and 48 since the script cars joined it): the player
        // owns one of them, so that owned and unowned cars are both among the opponent's.
        player.Inventory.UnlockCarImmediately(player, LogicCarId.FromContentNumber(42));
        StartWithoutServer();
        _matchmaking.LocalMatchMaking();
        Assert.True(_matchmaking.IsMatchmakingReady);
        // Without an unowned car among the three, the loop below would never check the case that
        // gives no trophies.
        Assert.Contains(Settings.MatchmakingCarInfos.Values, info => !player.Inventory.IsCarUnlocked(info.CarId!));
        foreach ((int content, MatchmakingCarInfo info) in Settings.MatchmakingCarInfos)
        {
            LogicCarId id = info.CarId!;
            LogicRarity rarity = config.CarData[id].Rarity;
            // A car's cap is the highest UpperLimit among the level rows of its rarity.
            int topLimit = config.CarRarityLevelsData.Values.Where(r => r.Rarity == rarity).Max(r => r.UpperLimit);
            bool owned = player.Inventory.IsCarUnlocked(id);
            Assert.Equal(owned ? topLimit : 0, info.NumTrophies);
            Assert.Equal(owned ? config.GetTrophyRankForCount(topLimit, rarity) : 1, info.Level);
        }
        // Keeps the loop from passing on unowned cars alone, or on caps that give no rank above
        // one.
        Assert.Contains(Settings.MatchmakingCarInfos.Values, info => player.Inventory.IsCarUnlocked(info.CarId!) && info.Level > 1);
    }

    [Fact]
    public void A_name_pool_holding_only_the_players_name_still_gives_an_opponent()
    {
        string me = _game.Player.PlayerName ?? "";
        // A search for a name other than the player's has nothing to find here. It must still end,
        // and take the player's own name.
        GameManager.Require().opponentNamePool = new Qv.Client.Content.OpponentNamePool { _secondaryParts = [me] };
        StartWithoutServer();
        _matchmaking.LocalMatchMaking();
        Assert.True(_matchmaking.IsMatchmakingReady);
        Assert.Equal(me, Settings.opponentName);
    }

    [Fact]
    public void The_game_server_answers_with_an_opponent()
    {
        // Offline mode is left alone and _now never moves, so the timeout cannot be what makes the
        // match ready.
        _matchmaking.StartMatchmaking();
        Assert.True(_game.Host.StepUntil(() => _matchmaking.IsMatchmakingReady, 300));
        Assert.Equal(3, Settings.GetP2Cars().Count);
        Assert.Equal(3, Settings.MatchmakingCarInfos.Count);
    }
}
