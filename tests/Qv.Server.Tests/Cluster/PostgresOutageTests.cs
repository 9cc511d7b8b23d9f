/*
 * Floods one silo with actions from sixteen players, stops the database under it, and checks that
 * no action the server acknowledged was lost. The test records each action sent with its operation
 * number, compares those numbers with the client's last acknowledged one after the sessions end,
 * then starts the database again and looks for the acknowledged items in each player's reloaded
 * model. A single thread drives the flooding clients: they get their frames from the step passed
 * to Until.
 */
using System.Diagnostics;
using Npgsql;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;

namespace Qv.Server.Tests.Cluster;

/// <summary>The database lost under a running silo, on a PostgreSQL server of the test's own that it stops and starts again.</summary>
public sealed class PostgresOutageTests
{
    const int Players = 16;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public async Task Sessions_flooding_when_the_database_goes_away_end_and_every_acknowledged_action_is_in_it_after_its_return()
    {
        using var postgres = new PostgresFixture();
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 0, new TestClock(), realTime: true);
        // The fixture's server trusts every local login; a password given anyway must never reach a log.
        await cluster.Add(new NpgsqlConnectionStringBuilder(cluster.Database) { Password = "hunter2-secret" }.ConnectionString);

        var clients = new List<TestClient>();
        var sent = new List<(int Operation, string Item)>[Players];
        var acknowledged = new List<string>[Players];
        try
        {
            for (int p = 0; p < Players; p++)
            {
                TestClient client = cluster.Client(0, $"player{p}.credentials");
                clients.Add(client);
                client.Connection.Connect();
                sent[p] = [];
            }
            Until(() => clients.All(c => c.Sessions > 0), "every player in a session", () => { foreach (TestClient c in clients) c.Frame(1); });

            // Every player sends an action each round without waiting; the database goes once each has had some acknowledged.
            int round = 0;
            void Flood()
            {
                for (int p = 0; p < Players; p++)
                {
                    TestClient client = clients[p];
                    // A client in error sends nothing more but still gets its frame, so the flood
                    // can go on until the last session has ended.
                    if (!client.Connection.State.IsError)
                    {
                        // Player and round make each item unique, such as p3-17, so finding it
                        // later proves that this very action was stored.
                        string item = $"p{p}-{round}";
                        sent[p].Add((client.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction(item)), item));
                    }
                    client.Frame(1);
                }
                round++;
            }
            bool SomeOfEachAcknowledged()
            {
                // With the database up no session ends; one that does says what ended it.
                if (clients.FindIndex(c => c.Connection.State.IsError) is var ended and >= 0)
                    Assert.Fail($"player {ended}'s session ended with the database up: {clients[ended].Connection.State.Kind} "
                        + $"{clients[ended].Connection.State.TerminationReason}; server: {string.Join(" | ", cluster.Log.Where(l => !l.Contains("#PlayerModel")).TakeLast(20))}");
                // The round test comes first: before the first Flood the sent lists are empty and
                // sent[p][0] would throw.
                return round >= 20 && clients.Select((c, p) => c.Acked >= sent[p][0].Operation).All(a => a);
            }
            Until(SomeOfEachAcknowledged, "some actions of every player acknowledged", Flood);
            postgres.Stop();
            // Flooding goes on during the outage, so that players still have actions under way
            // that the database can't take.
            Until(() => clients.All(c => c.Connection.State.IsError), "every flooding session ended", Flood);
            for (int p = 0; p < Players; p++)
            {
                Assert.Equal(SessionTerminationReason.ServerError, clients[p].Connection.State.TerminationReason);
                int acked = clients[p].Acked;
                // Acknowledgement is cumulative: with operations 5, 6 and 7 sent and 6
                // acknowledged, the items of 5 and 6 must survive, while 7 may be lost or kept.
                acknowledged[p] = sent[p].Where(s => s.Operation <= acked).Select(s => s.Item).ToList();
                // An acknowledgement of the last one too would mean that the server confirmed
                // actions it could not store.
                Assert.True(acked < sent[p][^1].Operation, $"player {p}: all {sent[p].Count} actions were acknowledged with the database away");
            }
        }
        finally
        {
            foreach (TestClient client in clients)
                client.Dispose();
        }

        postgres.Start();
        for (int p = 0; p < Players; p++)
        {
            using TestClient again = cluster.LogInUntilServed(0, $"player{p}.credentials");
            foreach (string item in acknowledged[p])
                Assert.True(again.Model.Tutorial.HasSeenGuideItem(item), $"{item} was acknowledged and is not in the database");
            again.WaitForAck(again.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction($"p{p}-after")), $"player {p}: an action with the database back", msPerFrame: 1);
        }

        // Sixteen sessions fail, yet exactly one log line may report the failing commits.
        Assert.Single(cluster.Log, line => line.Contains("Commits to the database at", StringComparison.Ordinal) && line.Contains(" fail,", StringComparison.Ordinal));
        Assert.Contains(cluster.Log, line => line.Contains("go through again", StringComparison.Ordinal));
        Assert.DoesNotContain(cluster.Log, line => line.Contains("hunter2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tests the condition before each step, so the step may run zero times; the limit is looked at
    /// only between steps and cannot interrupt one that hangs.
    /// </summary>
    static void Until(Func<bool> condition, string what, Action step)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < Patience, what + " did not happen");
            step();
        }
    }
}
