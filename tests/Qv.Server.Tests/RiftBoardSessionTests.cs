using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>
/// Rift runs against the server: a run is paid with its tickets from the rift's level on, its
/// recorded result puts the player on the event's boards, and a replayed or forged result, or a
/// start below the level, is refused on both sides alike.
/// </summary>
public sealed class RiftBoardSessionTests
{
    // The event runs for a day; a run costs one ticket and a player joins with five.
    internal static SharedGameConfig CreateConfig(int unlockLevel)
    {
        SharedGameConfig config = LeaderboardEventRewardSessionTests.CreateConfig();
        foreach (LogicZaveVodezeEventInfo rift in config.ZaveVodezeEventInfos.Values)
            rift.EndDate += MetaDuration.FromDays(1);
        config.ZaveVodezeSettings.PlayTicketCost = 1;
        config.ZaveVodezeSettings.StarterTickets = 5;
        config.CurrencyPoolInfo.RiftTicketPoolMax = 5;
        config.ZaveVodezeSettings.UnlockLevel = unlockLevel;
        return config;
    }

    static TestClient Client(ServerFixture server, TransportKind kind, string name) =>
        new(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, name + ".credentials"), realTime: kind == TransportKind.Tcp);

    static MetaActionResult Send(TestClient client, PlayerAction action)
    {
        MetaActionResult result = action.Execute(client.Model, commit: false);
        client.Context!.ExecuteAction(action);
        client.Settle();
        return result;
    }

    internal static void PaidRun(TestClient client, int score, int rageLevel)
    {
        Assert.Equal(ActionResult.Success, Send(client, new LogicTakeRiftTicketsDebugAction(1, "rift_start")));
        Assert.Equal(ActionResult.Success, Send(client, new LogicGiveZaveVodezePointsAction(score, rageLevel)));
    }

    internal static PlayerLeaderboardsResponse Board(TestClient client, LogicLeaderboardType type)
    {
        PlayerLeaderboardsResponse? answer = null;
        client.Dispatcher.AddHandler<PlayerLeaderboardsResponse>(response => answer = response);
        Assert.True(client.Connection.SendMessage(new PlayerLeaderboardsRequest { Type = type }));
        client.FramesUntil(() => answer != null, type + " board");
        return answer!;
    }

    internal static string Ranks(PlayerLeaderboardsResponse board) =>
        string.Join(" ", board.Scores!.Select(s => $"{s.Rank}:{s.PlayerName}={s.Score}")) + $" own {board.CurrentPlayerScore!.Rank}={board.CurrentPlayerScore.Score}";

    // The server compares every operation's checksum with its own model's, a refused one included, and reports any difference.
    static void AssertInStep(TestClient client)
    {
        client.Settle();
        Assert.Null(client.Mismatch);
        Assert.False(client.Context!.IsDesynchronized);
    }

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task Two_players_paid_runs_rank_on_the_event_boards_and_a_replayed_or_forged_result_is_refused(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig(unlockLevel: 0));
        using TestClient first = Client(server, kind, "first");
        using TestClient second = Client(server, kind, "second");
        using TestClient idle = Client(server, kind, "idle");
        foreach (TestClient client in new[] { first, second, idle })
            client.ConnectAndWaitForSession();
        string a = first.Model.PlayerName!, b = second.Model.PlayerName!;

        PaidRun(first, 1600, 3);
        PaidRun(second, 600, 2);
        PaidRun(first, 900, 2);
        Assert.Equal((2500, 1600), (first.Model.Events.NumZaveVodezeTotalScore, first.Model.Events.NumZaveVodezeHighscore));

        // The last result again, without a new run paid; then a paid run with a score no run of its level reaches.
        Assert.Equal(ActionResult.Adhoc4, Send(first, new LogicGiveZaveVodezePointsAction(900, 2)));
        Assert.Equal(ActionResult.Success, Send(first, new LogicTakeRiftTicketsDebugAction(1, "rift_start")));
        Assert.Equal(ActionResult.Adhoc3, Send(first, new LogicGiveZaveVodezePointsAction(1_000_000, 2)));
        AssertInStep(first);
        // Two runs recorded; the fourth paid run is still open for its true result.
        Assert.Equal((2500, 1600, true), server.Server.ReadSessionModel(first.Connection.PlayerId,
            m => (m.Events.NumZaveVodezeTotalScore, m.Events.NumZaveVodezeHighscore, m.Events.IsZaveVodezeRunOpen)));

        Assert.Equal($"1:{a}=2500 2:{b}=600 own 1=2500", Ranks(Board(first, LogicLeaderboardType.ZaveVodezeTotalScoreGlobal)));
        Assert.Equal($"1:{a}=1600 2:{b}=600 own 2=600", Ranks(Board(second, LogicLeaderboardType.ZaveVodezeHighScoreGlobal)));
        // A player of the event who has recorded no run is on no rift board; the trophy boards are unchanged.
        Assert.Equal($"1:{a}=1600 2:{b}=600 own 0=0", Ranks(Board(idle, LogicLeaderboardType.ZaveVodezeHighScoreGlobal)));
        Assert.Equal(3, Board(idle, LogicLeaderboardType.BattleArenaTotalTrophiesGlobal).Scores!.Count);
        foreach (TestClient client in new[] { first, second, idle })
            AssertInStep(client);
    }

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task A_rift_start_below_the_rifts_level_is_refused_on_both_sides_and_pays_no_run(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig(unlockLevel: 3));
        using TestClient client = Client(server, kind, "low");
        client.ConnectAndWaitForSession();
        Assert.True(client.Model.PlayerLevel < 3);
        int tickets = client.Model.Inventory.NumRiftTickets;

        Assert.Equal(ActionResult.GameModeNotUnlocked, Send(client, new LogicTakeRiftTicketsDebugAction(1, "rift_start")));
        Assert.Equal(ActionResult.Adhoc4, Send(client, new LogicGiveZaveVodezePointsAction(600, 2)));
        AssertInStep(client);
        Assert.Equal((tickets, 0, false), server.Server.ReadSessionModel(client.Connection.PlayerId,
            m => (m.Inventory.NumRiftTickets, m.Events.NumZaveVodezeTotalScore, m.Events.IsZaveVodezeRunOpen)));

        client.SetLevel(server.Server, 3);
        PaidRun(client, 600, 2);
        AssertInStep(client);
        Assert.Equal(600, server.Server.ReadSessionModel(client.Connection.PlayerId, m => m.Events.NumZaveVodezeTotalScore));
    }
}
