using System.Diagnostics;
using Qv.Backend.Session;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;

namespace Qv.Server.Tests.Cluster;

/// <summary>A silo that hangs (SIGSTOP: its sockets stay open and say nothing, as a machine that lost power behind a switch).</summary>
[Collection(nameof(PostgresFixture))]
public sealed class HungSiloTests(PostgresFixture postgres)
{
    static readonly TimeSpan Found = TimeSpan.FromSeconds(10);

    [SkippableFact]
    public async Task A_hung_silo_s_player_is_told_and_is_served_on_another_silo_within_ten_seconds()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock(), realTime: true);
        using var hung = ClusterSiloTests.SiloProcess(["--postgres", cluster.Database, "--port", "0",
            "--silo-port", $"{SiloSet.FreePort()}", "--gateway-port", $"{SiloSet.FreePort()}"]);
        // The game's own watch on a quiet server (its keepalive and receive timeout); the test's connects stay patient.
        var game = new ConnectionConfig { ConnectTimeout = TimeSpan.FromHours(1), ServerIdentifyTimeout = TimeSpan.FromHours(1) };
        TestClient? stranded = null;
        var others = new List<TestClient>();
        try
        {
            // The player's grain is made on the silo that hangs: the first call of its login is there.
            stranded = cluster.ClientAt(hung.Port, "stranded.credentials", game);
            stranded.Connection.Connect();
            stranded.FramesUntil(() => stranded.Sessions > 0, "a session on the silo process", msPerFrame: 1);
            stranded.WaitForAck(stranded.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("before")), "an action on the silo process", msPerFrame: 1);

            Signal("STOP", hung.Id);
            var stopped = Stopwatch.StartNew();
            // The stranded client's clock keeps real time from here: its own watch on a quiet
            // server is what is tried, stepped between the other players' frames. It counts from
            // the last answer, which came before the stop; a frame's slack on top. The clock
            // catches up in short frames, so when it noticed is read on its own clock, not on
            // whenever a busy machine let the test look next.
            TimeSpan told = game.ReceiveSoftTimeout + TimeSpan.FromSeconds(0.5);
            const long WatchFrameMs = 50;
            long shown = 0;
            TimeSpan? toldAt = null;
            void Watch()
            {
                long now = stopped.ElapsedMilliseconds;
                while (shown < now)
                {
                    long step = Math.Min(WatchFrameMs, now - shown);
                    stranded.Frame(step);
                    shown += step;
                    if (toldAt == null && !stranded.Connection.IsHealthy)
                        toldAt = TimeSpan.FromMilliseconds(shown);
                }
            }

            // Its player logs in on a silo that runs, as the game's reconnect does, and players new
            // to the cluster are served on both; all try at once, as players do, each within the
            // stop's ten seconds.
            var logins = new List<(int Silo, string Credentials)> { (0, "stranded.credentials") };
            for (int silo = 0; silo < 2; silo++)
            {
                for (int p = 0; p < 3; p++)
                    logins.Add((silo, $"new{silo}-{p}.credentials"));
            }
            others.AddRange(LogInWithin(cluster, logins, stopped, Watch));
            TestClient moved = others[0];
            Assert.True(moved.Model.Tutorial.HasSeenGuideItem("before"), "the acknowledged action is lost");
            while (toldAt == null && TimeSpan.FromMilliseconds(shown) < told)
            {
                Thread.Sleep(1);
                Watch();
            }
            Assert.True(toldAt < told, $"the player on the hung silo heard nothing wrong in {told.TotalSeconds} s of its clock"
                + (toldAt is { } at ? $" (told at {at.TotalSeconds:0.00} s)" : ""));
            moved.WaitForAck(moved.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("after")), "an action on the silo it moved to", msPerFrame: 1);
        }
        finally
        {
            stranded?.Dispose();
            foreach (TestClient client in others)
                client.Dispose();
            // A stopped process takes SIGKILL as any other.
            hung.Kill();
        }
    }

    // Logins tried as players would, each again on each refusal, until every one is served, in the
    // order given; the stop's ten seconds bound them all.
    static List<TestClient> LogInWithin(SiloSet cluster, List<(int Silo, string Credentials)> logins, Stopwatch since, Action between)
    {
        var attempts = new TestClient?[logins.Count];
        var served = new TestClient?[logins.Count];
        try
        {
            while (served.Any(s => s == null))
            {
                for (int i = 0; i < logins.Count; i++)
                {
                    if (served[i] != null)
                        continue;
                    (int silo, string credentials) = logins[i];
                    Assert.True(since.Elapsed < Found, $"no session on silo {silo} for {credentials} within {Found.TotalSeconds} s of the hang: "
                        + string.Join(" | ", cluster.Log.Where(l => !l.Contains("#PlayerModel")).TakeLast(10)));
                    if (attempts[i] is { } attempt)
                    {
                        attempt.Frame(1);
                        if (attempt.Sessions > 0)
                        {
                            served[i] = attempt;
                            attempts[i] = null;
                        }
                        else if (attempt.Connection.HasFailed)
                        {
                            attempt.Dispose();
                            attempts[i] = null;
                        }
                    }
                    else
                    {
                        attempts[i] = cluster.Client(silo, credentials);
                        attempts[i]!.Connection.Connect();
                    }
                }
                between();
            }
            return served.Select(s => s!).ToList();
        }
        catch
        {
            foreach (TestClient? client in attempts.Concat(served))
                client?.Dispose();
            throw;
        }
    }

    static void Signal(string signal, int process)
    {
        using Process kill = Process.Start("kill", $"-{signal} {process}") ?? throw new InvalidOperationException("kill did not start");
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
