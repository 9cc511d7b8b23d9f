using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>A silo's console while the database is away, on a PostgreSQL server of the test's own that it stops and starts again.</summary>
public sealed class SiloConsoleOutageTests
{
    static string Hex(EntityId id) => id.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    // Each command that writes says in one line that it could not, and the console goes on; with the
    // database back the same commands go through.
    [SkippableFact]
    public async Task Commands_that_write_while_the_database_is_away_are_refused_in_one_line_each_and_the_console_goes_on()
    {
        using var postgres = new Stores.PostgresFixture();
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 1, new TestClock(), realTime: true);
        EntityId player;
        using (TestClient client = cluster.Client(0, "player.credentials"))
        {
            client.ConnectAndWaitForSession();
            player = client.Connection.PlayerId;
            client.Connection.Close(flush: true);
        }
        GameServer server = cluster.Silos[0].Server;
        Assert.True(SpinWait.SpinUntil(() => server.GetSession(player) == null, TimeSpan.FromSeconds(30)), "the session's end");
        await server.Store.Flush();
        string[] commands = [$"gift {Hex(player)} sku_gems_small", $"mail {Hex(player)} reward_welcome_mail", $"ban {Hex(player)}", "promo OUTAGE reward_coins_small 5"];

        postgres.Stop();
        foreach (string command in commands)
        {
            var said = new List<string>();
            Assert.True(cluster.Silos[0].Operator.Run(command, said.Add));
            string line = Assert.Single(said, l => l.StartsWith("#Program", StringComparison.Ordinal));
            Assert.StartsWith($"#Program - Could not {command}: ", line);
        }
        postgres.Start();

        foreach (string command in commands)
        {
            var said = new List<string>();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The store's connections come back on their own once the database answers again.
            while (true)
            {
                said.Clear();
                Assert.True(cluster.Silos[0].Operator.Run(command, said.Add));
                if (!said.Exists(l => l.StartsWith("#Program - Could not", StringComparison.Ordinal)) || waited.Elapsed > TimeSpan.FromSeconds(60))
                    break;
                Thread.Sleep(200);
            }
            Assert.DoesNotContain(said, l => l.StartsWith("#Program - Could not", StringComparison.Ordinal));
        }
        Assert.True(server.Players.Load(player, server.Options.MaxLogicVersion)!.IsBanned);
        Assert.NotNull(server.Store.LoadPromoCode("OUTAGE"));
    }
}
