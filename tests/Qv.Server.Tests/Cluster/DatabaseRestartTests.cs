using System.Diagnostics;
using System.Diagnostics.Metrics;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server.Cluster;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>The database restarted under a silo (<c>pg_ctl restart</c>) on a PostgreSQL server of the test's own.</summary>
public sealed class DatabaseRestartTests
{
    static readonly TimeSpan Back = TimeSpan.FromSeconds(2);

    // Every connection the pool held died with the server; once the pool's keepalives have found
    // them dead (its idle count, as Npgsql reports it, is back to none) none of them is handed to a read.
    [SkippableFact]
    public async Task After_a_restart_the_store_s_pooled_connections_from_before_are_not_handed_out_again()
    {
        using var postgres = new PostgresFixture();
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        string database = postgres.NewDatabase();
        using PostgresServerStore store = PostgresServerStore.Open(database);
        await store.SaveAccount(new StoredAccount("device", EntityId.FromRaw(5), "hash"));
        const int Readers = 16;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Readers };
        // Readers at once leave as many idle connections in the pool.
        Parallel.For(0, Readers, options, _ => store.LoadAccount("device"));

        string[] pool = [$"Port={postgres.Port}", $"Database={new Npgsql.NpgsqlConnectionStringBuilder(database).Database}"];
        Assert.True(IdleConnections(pool) >= 1, "no idle connection in the store's pool before the restart");
        postgres.Restart();
        // A busy machine runs the keepalives late, not never: the wait is for them, with room to spare.
        var waited = Stopwatch.StartNew();
        int idle;
        while ((idle = IdleConnections(pool)) > 0)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"the store's pool still holds {idle} idle connections from before the restart");
            Thread.Sleep(20);
        }
        int failed = 0;
        Parallel.For(0, Readers, options, _ =>
        {
            try
            {
                Assert.NotNull(store.LoadAccount("device"));
            }
            catch (Npgsql.NpgsqlException)
            {
                Interlocked.Increment(ref failed);
            }
        });

        Assert.True(failed == 0, $"{failed} of {Readers} reads after the restart were handed a connection from before it");
        Assert.NotNull(store.LoadAccount("device"));
    }

    // Only a session whose commit was under way when the database went may end; every player is
    // served within two seconds of its return, on the session it had or a new login.
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(4)]
    public async Task After_a_restart_each_idle_or_flooding_player_s_next_action_succeeds_or_reconnects_within_two_seconds(int flooding)
    {
        using var postgres = new PostgresFixture();
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 1, new TestClock(), realTime: true);
        const int Idle = 6;
        var players = new TestClient[Idle + flooding];
        try
        {
            for (int p = 0; p < players.Length; p++)
            {
                players[p] = cluster.Client(0, $"player{p}.credentials");
                players[p].Connection.Connect();
            }
            StepUntil(players, TimeSpan.FromSeconds(60), () => players.All(c => c.Sessions > 0), "every player in a session");
            // Each player's logins and actions leave connections in the pools, then the idle ones wait.
            int[] first = players.Select(c => c.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("before"))).ToArray();
            StepUntil(players, TimeSpan.FromSeconds(30), () => players.Select((c, p) => c.Acked >= first[p]).All(a => a), "the first actions acknowledged");

            var idle = Stopwatch.StartNew();
            while (idle.Elapsed < TimeSpan.FromSeconds(1.5))
                Step(players);

            Task restart = Task.Run(postgres.Restart);
            int round = 0;
            while (!restart.IsCompleted)
            {
                for (int p = Idle; p < players.Length; p++)
                {
                    if (!players[p].Connection.State.IsError)
                        players[p].Context!.ExecuteAction(new LogicMarkGuideItemSeenAction($"flood-{round}"));
                }
                round++;
                Step(players);
            }
            await restart;
            var back = Stopwatch.StartNew();

            // Each player's next action: acknowledged on the session it has, or the session ends and a new login is served.
            var next = new int[players.Length];
            for (int p = 0; p < players.Length; p++)
                next[p] = players[p].Connection.State.IsError ? -1 : players[p].Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("after"));
            StepUntil(players, Back, () => players.Select((c, p) => c.Connection.State.IsError || (next[p] >= 0 && c.Acked >= next[p])).All(d => d),
                "every next action acknowledged or its session ended", back);
            int idleEnded = players[..Idle].Count(c => c.Connection.State.IsError);
            for (int p = 0; p < players.Length; p++)
            {
                if (!players[p].Connection.State.IsError)
                    continue;
                Assert.Equal(SessionTerminationReason.ServerError, players[p].Connection.State.TerminationReason);
                players[p].Dispose();
                players[p] = cluster.Client(0, $"player{p}.credentials");
                players[p].Connection.Connect();
            }
            StepUntil(players, Back, () => players.All(c => c.Sessions > 0 && !c.Connection.State.IsError),
                "every ended player served again", back);
            Assert.True(idleEnded == 0, $"{idleEnded} idle players ended: " + string.Join(" | ", cluster.Log.Where(l => !l.Contains("#PlayerModel")).TakeLast(12)));
        }
        finally
        {
            foreach (TestClient? client in players)
                client?.Dispose();
        }
        // Each refusal or failure is one line: no stack traces at the log's default level.
        string[] traced = cluster.Log.Where(line => line.Contains("\n   at ", StringComparison.Ordinal) || line.Contains(" at Qv.", StringComparison.Ordinal)).ToArray();
        Assert.True(traced.Length == 0, "lines with a stack trace: " + string.Join("\n----\n", traced.Take(3)));
    }

    // Idle connections in the pools whose names hold every one of the parts, as Npgsql's own metrics count them.
    static int IdleConnections(string[] parts)
    {
        int idle = 0;
        using var listener = new MeterListener();
        listener.InstrumentPublished = (instrument, listening) =>
        {
            if (instrument.Meter.Name == "Npgsql" && instrument.Name == "db.client.connection.count")
                listening.EnableMeasurementEvents(instrument);
        };
        void Count(long value, ReadOnlySpan<KeyValuePair<string, object?>> tags)
        {
            string? name = null;
            string? state = null;
            foreach (KeyValuePair<string, object?> tag in tags)
            {
                if (tag.Key == "db.client.connection.pool.name")
                    name = tag.Value as string;
                else if (tag.Key == "db.client.connection.state")
                    state = tag.Value as string;
            }
            if (state == "idle" && name != null && parts.All(p => name.Contains(p, StringComparison.OrdinalIgnoreCase)))
                idle += (int)value;
        }
        listener.SetMeasurementEventCallback<int>((_, value, tags, _) => Count(value, tags));
        listener.SetMeasurementEventCallback<long>((_, value, tags, _) => Count(value, tags));
        listener.Start();
        listener.RecordObservableInstruments();
        return idle;
    }

    static void Step(TestClient[] players)
    {
        foreach (TestClient client in players)
            client.Frame(1);
    }

    static void StepUntil(TestClient[] players, TimeSpan limit, Func<bool> condition, string what, Stopwatch? since = null)
    {
        since ??= Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(since.Elapsed < limit, $"{what} did not happen within {limit.TotalSeconds} s: "
                + string.Join(", ", players.Select(c => $"{c.Connection.State.Kind}/{c.Connection.State.TerminationReason}")));
            Step(players);
        }
    }
}
