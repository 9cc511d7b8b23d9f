/*
 * Runs console commands through one silo's Operator and checks their effect on the other silos and
 * on players connected there. Each test starts its own SiloSet on a new database, so nothing
 * carries over between tests, and skips itself when the fixture gives a reason. An effect on the
 * silo that ran the command is asserted at once, while an effect elsewhere arrives in its own time
 * and is polled for with WaitFor or the client's Until. One test holds back a commit to catch a
 * player between two silos, and the last one drives a real silo process through its console.
 */
using Qv.Backend.Crew;
using Qv.Server.Cluster;
using Qv.Server.Tests.Crews;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>The single server's console commands typed at one silo's console act for the whole cluster.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class ClusterOperatorTests(PostgresFixture postgres)
{
    /// <summary>
    /// Pads to sixteen lowercase digits, the form in which the commands take ids: a raw value of
    /// 255 becomes 00000000000000ff.
    /// </summary>
    static string Hex(EntityId id) => id.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Polls in real time and moves neither the test clock nor a client, so it suits only
    /// conditions the silos reach by themselves. The condition is tested before the deadline, and a
    /// timeout reports the last ten log lines of all silos.
    /// </summary>
    static void WaitFor(Func<bool> condition, string what, SiloSet cluster)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"{what} did not happen: " + string.Join(" | ", cluster.Log.TakeLast(10)));
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Each row pairs a command with the text Shown must return once it holds. The two differ where
    /// the server's state reads differently from what was typed: "fail" is shown as the mode Fail,
    /// and an announced maintenance only by its start.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { "maintenance on", "maintenance" },
        { "force-update 3.15.0", "force-update 3.15.0" },
        { "store-version 3.16.0", "store-version 3.16.0" },
        { "payments fail", "payments Fail" },
        { "maintenance at 2031-01-01T10:00 2031-01-01T12:00", "announced 2031-01-01T10:00" },
    };

    /// <summary>
    /// The expected text only selects which switch to read; the value comes from the server. With
    /// "force-update 3.15.0" expected and 3.14.0 set, the result is "force-update 3.14.0" and the
    /// comparison fails. An announcement matches no prefix and falls to the last arm, which gives
    /// "none" when nothing is scheduled.
    /// </summary>
    static string Shown(GameServer server, string expected) => expected switch
    {
        "maintenance" => server.IsInMaintenance ? "maintenance" : "open",
        _ when expected.StartsWith("force-update", StringComparison.Ordinal) => "force-update " + server.ForceUpdateVersion,
        _ when expected.StartsWith("store-version", StringComparison.Ordinal) => "store-version " + server.StoreVersion,
        _ when expected.StartsWith("payments", StringComparison.Ordinal) => "payments " + server.Payments.Mode,
        _ => server.ScheduledMaintenance is { } at ? "announced " + at.StartsAt.ToDateTime().ToString("yyyy-MM-dd'T'HH:mm", System.Globalization.CultureInfo.InvariantCulture) : "none",
    };

    // A switch set at silo 0's console holds on silo 1, and on a silo that starts later; a command
    // that sets nothing (a time gone by) leaves the other silos as they are.
    [SkippableTheory]
    [MemberData(nameof(Switches))]
    public async Task A_switch_typed_at_one_silo_holds_on_every_silo(string command, string expected)
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        var clock = new TestClock();
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, clock);
        var said = new List<string>();
        Assert.True(cluster.Silos[0].Operator.Run(command, said.Add));
        // No wait here: the silo that ran the command must have applied it by the time Run
        // returns.
        Assert.Equal(expected, Shown(cluster.Silos[0].Server, expected));
        WaitFor(() => Shown(cluster.Silos[1].Server, expected) == expected, $"{command} on silo 1", cluster);
        // This silo was not running when the command was typed, so it can only learn the switch
        // from what the cluster has kept.
        ClusterSilo later = await cluster.Add();
        WaitFor(() => Shown(later.Server, expected) == expected, $"{command} on a silo started later", cluster);

        // Run returns true for a command it recognises even when the command changes nothing; the
        // refusal shows in the log. In the row that announced 2031, this also proves that an
        // ignored announcement does not replace the standing one.
        Assert.True(cluster.Silos[1].Operator.Run("maintenance at 2020-01-01T10:00", said.Add));
        Assert.Contains(cluster.Log, line => line.Contains("ignored: that time has passed"));
        Assert.Equal(expected, Shown(cluster.Silos[0].Server, expected));
    }

    // Player and crew commands typed where the player is not: mail arrives live, the crew's
    // members see a rename and a kick at once.
    [SkippableFact]
    public async Task Mail_and_crew_commands_typed_at_one_silo_reach_a_player_on_another()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        // The player connects to silo 1 while the commands below are typed at silo 0, so each
        // effect has to cross silos.
        using var a = new CrewTestClient(cluster.Client(1, "a.credentials"), cluster.Clock, cluster.Config, "a");
        a.Connect();
        var said = new List<string>();
        Assert.True(cluster.Silos[0].Operator.Run($"mail {Hex(a.PlayerId)} reward_welcome_mail", said.Add));
        a.Until(() => a.Client.Model.Inbox.MailInbox!.Count == 1, "the mail on silo 1");

        Assert.True(a.Await(a.Crew.CreateCrew(new GuildCreationRequestParams
        {
            DisplayName = "Night Owls",
            Description = "",
            JoinType = GuildJoinType.Open,
            SearchTags = [],
            Emblem = new LogicEmblemData(),
        }), "crew created"));
        // The crew's id is read from the client's guild on the next line, so the client must have
        // the crew first.
        a.Until(() => a.Crew.IsInActiveCrew, "A's crew active");
        string crew = Hex(a.Guild.GuildId);
        Assert.True(cluster.Silos[0].Operator.Run("crews", said.Add));
        Assert.Contains(said, line => line.Contains($"{crew} \"Night Owls\": 1 members"));
        // The name is the rest of the line, spaces included and without quotes.
        Assert.True(cluster.Silos[0].Operator.Run($"crew-rename {crew} Early Birds", said.Add));
        // The list gathers the output of all commands so far, and this overload looks for one
        // whole line equal to the text.
        Assert.Contains($"#Program - Crew {crew} is now \"Early Birds\"", said);
        a.Until(() => a.Guild.DisplayName == "Early Birds", "A sees the new name");
        // The player is the crew's only member, so the kick empties it; that is why the lookup
        // below finds no open crew under the same id.
        Assert.True(cluster.Silos[0].Operator.Run($"crew-kick {crew} {Hex(a.PlayerId)}", said.Add));
        a.Until(() => a.Crew.Phase == CrewClientPhase.NoGuild, "A kicked");
        Assert.True(cluster.Silos[0].Operator.Run($"crew {crew}", said.Add));
        Assert.Contains($"#Program - No open crew \"{crew}\" (16 hex digits)", said);
        Assert.Null(a.Client.Mismatch);
    }

    // The player's session on silo 0 has ended and its last save (with a gift the client never
    // reported applying) waits for its commit there; meanwhile silo 1's console gifts the player,
    // or the player logs in on silo 1. Silo 1 reads the player only once that save is durable, so
    // neither write replaces the other.
    [SkippableTheory]
    [InlineData("a gift")]
    [InlineData("a login")]
    public async Task What_another_silo_does_while_the_player_s_session_is_saving_its_end_keeps_that_last_save(string meanwhile)
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        InAppProductId gems = InAppProductId.Parse("sku_gems_small");
        int reward = cluster.Config.InAppProductData[gems].Rewards!.Ref.Gems;
        EntityId player;
        int expectedGems;
        int expectedSkill;
        Task<bool> changed;
        TestClient? next = null;
        try
        {
            using (TestClient client = cluster.Client(0, "device.credentials"))
            {
                client.ConnectAndWaitForSession();
                player = client.Connection.PlayerId;
                client.WaitForAck(client.Context!.ExecuteAction(new ModifyPlayerSkillAction(3)), "the player's progress acknowledged");
                client.Settle();
                expectedSkill = client.Model.Avatar.PlayerSkill;
                // Set before the gift, so that the client's model stays without it and only the
                // server's last save carries it.
                client.DropServerActions = true;
                Assert.True(cluster.Silos[0].Server.Gift(player, gems.ToString()));
                // The client's model lacks the first gift, so that reward is added here, and a
                // second one when silo 1 gives its own. With 100 gems and a reward of 50, a login
                // expects 150 and a gift 200.
                expectedGems = client.Model.Inventory.NumGems + (meanwhile == "a gift" ? 2 : 1) * reward;
                client.RoundTrip();

                // Taken while the session is still listed: GetSession returns null after the end,
                // and LastSave is needed beyond that point.
                ServerSession session = cluster.Silos[0].Server.GetSession(player)!;
                using ManualResetEventSlim hold = LightCommitHold.Hold(cluster.Silos[0].Server.Store);
                try
                {
                    client.Connection.Close(flush: true);
                    WaitFor(() => cluster.Silos[0].Server.GetSession(player) == null, "the session's end on silo 0", cluster);
                    // Proves that the test stands in the window it is about: the session is gone
                    // from silo 0 but its save is not yet durable.
                    Assert.False(session.LastSave.IsCompleted);
                    // Runs on another thread because the gift or login is expected to block until
                    // the save commits, and this thread has to release that commit.
                    changed = Task.Run(() =>
                    {
                        if (meanwhile == "a gift")
                            return cluster.Silos[1].Server.Gift(player, gems.ToString());
                        next = cluster.Client(1, "device.credentials");
                        next.ConnectAndWaitForSession();
                        return true;
                    });
                    // What waits for the last save is still waiting after a while.
                    changed.Wait(TimeSpan.FromSeconds(1));
                }
                finally
                {
                    // Released in a finally so that a failed assertion does not leave silo 0's
                    // commits held while the client and cluster are disposed.
                    hold.Set();
                }
                await session.LastSave;
            }
            Assert.True(await changed);
            if (next == null)
            {
                // In the gift case nobody has logged in yet. The flush makes silo 1's write
                // durable before the login reads the player.
                await cluster.Silos[1].Server.Store.Flush();
                next = cluster.Client(1, "device.credentials");
                next.ConnectAndWaitForSession();
            }
            Assert.Equal(player, next.Connection.PlayerId);
            // The skill shows that the acknowledged progress survived, the gems that no gift was
            // lost or given twice.
            Assert.Equal((expectedSkill, expectedGems), (next.Model.Avatar.PlayerSkill, next.Model.Inventory.NumGems));
        }
        finally
        {
            next?.Dispose();
        }
    }

    // The silo's own executable reads its console as the single server does.
    [SkippableFact]
    public async Task A_command_typed_at_a_silo_process_holds_on_the_other_silos_and_quit_stops_it()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        // The process keeps real time, so the silo in this process must do so too.
        await using SiloSet cluster = await SiloSet.Start(postgres, 1, new TestClock(), realTime: true);
        // Port 0 lets the process choose its own, which the pattern reads from its output. The
        // silo and gateway ports refuse 0, so free ones are picked beforehand.
        using var process = new ServerProcess("Qv.Server.Cluster.dll", new System.Text.RegularExpressions.Regex(@"serving on 127\.0\.0\.1:(\d+)"),
            ["--postgres", cluster.Database, "--port", "0", "--silo-port", $"{SiloSet.FreePort()}", "--gateway-port", $"{SiloSet.FreePort()}"]);
        Assert.True(process.Port > 0);
        process.Type("store-version 3.16.0");
        WaitFor(() => cluster.Silos[0].Server.StoreVersion == "3.16.0", "the store version on silo 0", cluster);
        process.Type("quit");
        Assert.Equal(0, process.WaitForExit());
        Assert.Contains(process.Output, line => line.Contains("#ClusterOperator - Set for every silo"));
    }
}
