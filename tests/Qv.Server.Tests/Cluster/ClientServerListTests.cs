using System.Diagnostics;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>A client given every silo's address, as the game is with <c>--server</c> repeated.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class ClientServerListTests(PostgresFixture postgres)
{
    [SkippableFact]
    public async Task A_client_given_three_silos_keeps_its_player_through_a_kill_of_its_own_silo()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 0, new TestClock(), realTime: true);
        var silos = new List<ServerProcess>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                silos.Add(ClusterSiloTests.SiloProcess(["--postgres", cluster.Database, "--port", "0",
                    "--silo-port", $"{SiloSet.FreePort()}", "--gateway-port", $"{SiloSet.FreePort()}", "--signups-per-minute", "100"]));
                // Serving before the next one's free ports are picked: two silos never pick the same.
                _ = silos[^1].Port;
            }
            var rotation = new ServerRotation([.. silos.Select(s => new ServerAddress("127.0.0.1", s.Port))], Random.Shared);
            // The client's clock starts from the silos' real one, as the set's own clients' do.
            var clock = new TestClock();
            clock.Advance((long)(MetaTime.FromDateTime(DateTime.UtcNow) - clock.Now).Milliseconds);
            using var client = new TestClient(() =>
            {
                ServerAddress next = rotation.Next();
                return new TcpClientTransport(next.Host, next.Port, TimeSpan.FromSeconds(5));
            }, clock, cluster.Config, Path.Combine(cluster.Folder, "player.credentials"), realTime: true);
            client.Connection.Connect();
            client.FramesUntil(() => client.Sessions > 0, "a session on one of the silos", msPerFrame: 1);
            client.WaitForAck(client.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("before")), "an action acknowledged", msPerFrame: 1);

            ServerProcess own = silos.Single(s => s.Port == rotation.Current.Port);
            own.Kill();
            client.FramesUntil(() => client.Connection.State.IsError, "the client sees its silo gone", msPerFrame: 1);

            // The game's reconnect: each attempt goes to the next silo, again after a refusal while
            // the cluster finds the killed one dead.
            var waited = Stopwatch.StartNew();
            while (client.Sessions < 2)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "no other silo took the player: " + string.Join(" | ", client.Log.TakeLast(10)));
                if (client.Connection.HasFailed || client.Connection.State.Kind == ConnectionStateKind.NotConnected)
                    client.Connection.Connect();
                client.Frame(1);
            }
            Assert.NotEqual(own.Port, rotation.Current.Port);
            Assert.True(client.Model.Tutorial.HasSeenGuideItem("before"), "the acknowledged action is lost");
            client.WaitForAck(client.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("after")), "an action on the silo it moved to", msPerFrame: 1);
        }
        finally
        {
            foreach (ServerProcess silo in silos)
                silo.Dispose();
        }
    }
}
