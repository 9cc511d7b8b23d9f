/*
 * Kills the silo on which a crew and the trophy board were first used, and checks that a player on
 * another silo still gets both answers within the same session. A separate process is started as
 * the cluster's only silo, so that it can be killed outright, and a founder creates the crew and
 * reads the board there. Two silos then join in the test's own process, and a player on one of
 * them reads the board before and after the kill.
 */
using System.Diagnostics;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Server.Tests.Crews;
using Qv.Server.Tests.Stores;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>The boards, the deck pool and the crew host on a silo that is killed while players on the others use them.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class SharedGrainFailoverTests(PostgresFixture postgres)
{
    [SkippableFact]
    public async Task A_board_read_and_a_crew_search_on_a_surviving_silo_are_answered_in_full_while_the_silo_holding_them_dies()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 0, new TestClock(), realTime: true);
        // Port 0 leaves the choice of port to the process; doomed.Port below waits until its
        // output names it.
        using var doomed = ClusterSiloTests.SiloProcess(["--postgres", cluster.Database, "--port", "0",
            "--silo-port", $"{SiloSet.FreePort()}", "--gateway-port", $"{SiloSet.FreePort()}"]);
        string founderName;
        // Alone in the cluster, the process holds every one-of-a-kind grain once its player has used them.
        using (var founder = Member(cluster.ClientAt(doomed.Port, "founder.credentials"), cluster, "founder"))
        {
            founder.Connect();
            Assert.True(founder.Await(founder.Crew.CreateCrew(new GuildCreationRequestParams
            {
                DisplayName = "Night Owls",
                Description = "every evening",
                JoinType = GuildJoinType.Open,
                SearchTags = [GuildSearchTag.Casual],
                Emblem = new LogicEmblemData { BackgroundColor = 1, Pattern = 2 },
            }), "crew created"));
            founderName = founder.Client.Model.PlayerName!;
            Assert.Contains(Board(founder), row => row.PlayerName == founderName);
        }
        await cluster.Add();
        await cluster.Add();
        using var player = Member(cluster.Client(1, "player.credentials"), cluster, "player");
        player.Connect();
        // Read once before the kill, so that a failure afterwards can be laid to the silo's death.
        Assert.Contains(Board(player), row => row.PlayerName == founderName);

        doomed.Kill();
        var died = Stopwatch.StartNew();
        // Asked at once: the answers wait for the grains to start again on a silo that runs.
        Assert.Contains(Board(player), row => row.PlayerName == founderName);
        GuildSearchResponse found = player.Await(player.Crew.SearchCrews(new GuildSearchParams("night")), "the crew search answered");
        Assert.Contains(found.Results!, r => ((GuildDiscoveryInfo)r).DisplayName == "Night Owls");
        Assert.False(player.Client.Connection.State.IsError, "the player's session ended: " + player.Client.Connection.State.Detail);
        // One limit covers the board and the search together, counted from when the process has
        // exited.
        Assert.True(died.Elapsed < TimeSpan.FromSeconds(30), $"the answers took {died.Elapsed.TotalSeconds:0.0} s");
    }

    static CrewTestClient Member(TestClient client, SiloSet cluster, string name) => new(client, client.Clock, cluster.Config, name) { FrameMs = 1 };

    // The global trophy board as the client is shown it.
    static PlayerScore[] Board(CrewTestClient member)
    {
        var boards = new List<PlayerLeaderboardsResponse>();
        // Registered before the request goes out, so the answer can't arrive unheard.
        member.Client.Dispatcher.AddHandler<PlayerLeaderboardsResponse>(boards.Add);
        Assert.True(member.Client.Connection.SendMessage(new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaTotalTrophiesGlobal }));
        member.Until(() => boards.Count > 0, "the board's answer");
        // This second boards.Add is a new delegate but equals the first, having the same list and
        // method.
        member.Client.Dispatcher.RemoveHandler<PlayerLeaderboardsResponse>(boards.Add);
        // A missing list becomes an empty one, so callers fail on their own assertion.
        return [.. boards[0].Scores ?? []];
    }
}
