/*
 * Covers how the server program starts and how it obeys its console. Command lines go straight to
 * ServerCommandLine.Parse. Startup failures are provoked in process through Program.OpenServer and
 * Program.LoadConfig, or by running the real executable against a taken port, and must end in a
 * readable message and not a stack trace. Console commands go through Program.RunCommand against a
 * ServerFixture, and the tests check the server's state, the logged lines and the returned flag.
 * Tests that make a temporary folder of their own delete it in a finally block.
 */
using Qv.Backend.Session;
using Qv.Server;
using Qv.Shared.Config.Archive;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class ServerProgramTests
{
    /// <summary>
    /// A port of -1 in a row means that Parse must throw, and the developer count is then not
    /// looked at. Port 0 and port 65535 are both accepted, 65536 is one too many, and no arguments
    /// at all give 9339.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 9339, 0)]
    [InlineData(new[] { "--port", "0" }, 0, 0)]
    [InlineData(new[] { "--port", "65535", "--developer", "0400000000000001", "--data-dir", "/tmp/x" }, 65535, 1)]
    [InlineData(new[] { "--developer=1" }, -1, 0)]
    [InlineData(new[] { "--port", "65536" }, -1, 0)]
    [InlineData(new[] { "--port", "-1" }, -1, 0)]
    [InlineData(new[] { "--port" }, -1, 0)]
    [InlineData(new[] { "--developer", "../../etc" }, -1, 0)]
    [InlineData(new[] { "--developer", "0000000000000000" }, -1, 0)]
    [InlineData(new[] { "--listen", "0.0.0.0" }, -1, 0)]
    public void The_command_line_takes_a_port_and_developer_ids_and_refuses_anything_else(string[] args, int port, int developers)
    {
        if (port < 0)
        {
            Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(args));
            return;
        }
        ServerCommandLine parsed = ServerCommandLine.Parse(args);
        Assert.Equal(port, parsed.Port);
        Assert.Equal(developers, parsed.Developers.Count);
    }

    [Fact]
    public void A_port_already_taken_stops_the_start_with_one_line_and_no_stack_trace()
    {
        // Port 0 lets the system choose a free port, and the listener holds it until the finally
        // block, so the server started below cannot bind it.
        var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        string folder = Directory.CreateTempSubdirectory("qv-server-port-").FullName;
        try
        {
            int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
            // The serving line does not come in this run, so the test waits for the exit and does
            // not read Port, which would throw once the process has ended.
            using var server = new ServerProcess("Qv.Server.dll", new System.Text.RegularExpressions.Regex("Serving on 127\\.0\\.0\\.1:(\\d+)"),
                ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder]);
            // This has to come before Errors is read: WaitForExit ends with a wait without a time
            // limit, which also lets the redirected output be read to its end.
            Assert.Equal(1, server.WaitForExit());
            string error = string.Join("\n", server.Errors);
            Assert.Contains($"Port {port} on 127.0.0.1 is already in use", error);
            Assert.DoesNotContain("Unhandled exception", error);
        }
        finally
        {
            // The server process was declared inside the try block, so it is already disposed here
            // and no longer uses the folder.
            taken.Stop();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_database_that_cannot_be_opened_stops_the_start_with_one_line()
    {
        Qv.Shared.Config.GlobalOptions.Install();
        string folder = Directory.CreateTempSubdirectory("qv-server-db-").FullName;
        try
        {
            // The text stands under the very name the store opens, so SQLite finds a file there
            // and rejects its content, where a missing file would not show this failure.
            File.WriteAllText(Path.Combine(folder, SqliteServerStore.FileName), "not a database, only text where the server keeps its players");
            var error = new StringWriter();
            Qv.Shared.Config.GlobalOptions options = Qv.Shared.Config.GlobalOptions.Install();
            // A null result is how OpenServer says that it did not start; the explanation goes to
            // the writer passed in, which keeps it within reach of the test.
            Assert.Null(Program.OpenServer(new ServerOptions
            {
                GameConfig = new Qv.Shared.Config.SharedGameConfig(),
                DataFolder = folder,
                GameMagic = options.GameMagic,
                MinLogicVersion = options.MinLogicVersion,
                MaxLogicVersion = options.MaxLogicVersion,
            }, error));
            string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(SqliteServerStore.FileName, line);
            Assert.Contains("not a database", line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row names a kind of damage and the part of the message that tells it from the others.
    /// The cut archive fails inside the entry Tips.zqc, the whole one is readable but has no
    /// Languages.csv, and for "missing" neither branch below writes a file, so the path leads
    /// nowhere.
    /// </summary>
    [Theory]
    [InlineData("truncated", "entry 'Tips.zqc', offset 69: ReadAll(): reading past end-of-buffer")]
    [InlineData("without entries", "entry 'Languages.csv': Entry 'Languages.csv' not found in ConfigArchive")]
    [InlineData("missing", "the file cannot be read")]
    public void A_configuration_archive_that_cannot_be_used_stops_the_start_with_one_line(string damage, string expected)
    {
        Qv.Shared.Config.GlobalOptions.Install();
        string folder = Directory.CreateTempSubdirectory("qv-server-config-").FullName;
        try
        {
            string path = Path.Combine(folder, "SharedGameConfig.zqa");
            // One small archive serves two rows: complete, it lacks the entries the server needs,
            // and without its last byte the three-byte blob can no longer be read.
            byte[] archive = ConfigArchive.FromEntries(MetaTime.Epoch, [ConfigArchiveEntry.FromBlob("Tips.zqc", [1, 2, 3])]).ToBytes();
            if (damage == "truncated")
                File.WriteAllBytes(path, archive[..^1]);
            else if (damage == "without entries")
                File.WriteAllBytes(path, archive);

            var error = new StringWriter();
            Assert.Null(Program.LoadConfig(path, error, out _));
            string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            // The line must name the path too, so an operator knows which file to replace.
            Assert.Contains(path, lines[0]);
            // The line is passed as the failure message, so a changed wording or offset is shown
            // in full.
            Assert.True(lines[0].Contains(expected, StringComparison.Ordinal), lines[0]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A limit of -1 marks a row that Parse must refuse. Zero is refused here, unlike for the port,
    /// and leaving the option out gives 1000.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1000)]
    [InlineData(new[] { "--max-connections", "5" }, 5)]
    [InlineData(new[] { "--max-connections", "0" }, -1)]
    [InlineData(new[] { "--max-connections", "-3" }, -1)]
    [InlineData(new[] { "--max-connections", "many" }, -1)]
    [InlineData(new[] { "--max-connections" }, -1)]
    public void The_command_line_takes_a_connection_limit_above_zero(string[] args, int limit)
    {
        if (limit < 0)
        {
            Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(args));
            return;
        }
        Assert.Equal(limit, ServerCommandLine.Parse(args).MaxConnections);
    }

    /// <summary>
    /// A sign-up count of -1 marks a refused row, even where the log level is the bad argument, as
    /// with "verbose". Left out, the options give 10 sign-ups a minute and no debug lines, and
    /// "info" is the same as leaving the level out.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 10, false)]
    [InlineData(new[] { "--signups-per-minute", "100", "--log-level", "debug" }, 100, true)]
    [InlineData(new[] { "--log-level", "info" }, 10, false)]
    [InlineData(new[] { "--signups-per-minute", "0" }, -1, false)]
    [InlineData(new[] { "--signups-per-minute", "ten" }, -1, false)]
    [InlineData(new[] { "--log-level", "verbose" }, -1, false)]
    [InlineData(new[] { "--log-level" }, -1, false)]
    public void The_command_line_takes_the_sign_up_limit_and_the_log_level(string[] args, int signUps, bool debug)
    {
        if (signUps < 0)
        {
            Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(args));
            return;
        }
        ServerCommandLine parsed = ServerCommandLine.Parse(args);
        Assert.Equal((signUps, debug), (parsed.MaxSignUpsPerMinute, parsed.Debug));
    }

    [Fact]
    public async Task The_connections_command_reports_the_count_and_the_limit()
    {
        // Seven differs from the command line's default of 1000, so the report below can only
        // match if it shows the limit configured here.
        await using var server = new ServerFixture(new TestClock(), limits: new ConnectionLimits { MaxConnections = 7 });
        var log = new List<string>();
        Assert.True(Program.RunCommand(server.Server, "connections", log.Add));
        // The command was given no TCP listener, yet it returns true and logs an answer.
        Assert.Equal("#Program - Not serving over TCP", log[^1]);
        server.StartTcp();
        // The client shares the server's clock: frames spent waiting for the session under load would
        // otherwise put its first ticks ahead of the server's time, and the server closes it for that.
        using var client = new TestClient(server.TransportFactory(TransportKind.Tcp), server.Clock, server.Config, Path.Combine(server.Folder, "c.credentials"), realTime: true);
        client.ConnectAndWaitForSession();
        // This time the listener is passed in, and the one client connected over TCP is the count
        // expected.
        Assert.True(Program.RunCommand(server.Server, "connections", log.Add, server.Tcp));
        // Should the count be off, the log says which side closed the connection.
        Assert.True(log[^1].StartsWith("#Program - Connections: 1 of at most 7, 0 refused", StringComparison.Ordinal),
            $"{log[^1]}; client {client.Connection.State.Kind} {client.Connection.State.Detail}; server log: {string.Join(" | ", server.Log)}");
    }

    [Fact]
    public async Task Operator_commands_switch_maintenance_and_bans_and_quit()
    {
        await using var server = new ServerFixture(new TestClock());
        EntityId player = EntityId.Create(EntityKinds.Player, 42);
        string credentials = Path.Combine(server.Folder, "c.credentials");
        // The account is made on the server and its credentials saved where the client looks for
        // them, so the login is for a player whose id the test knows.
        new CredentialStore(credentials).Save(server.Server.Accounts.Create(player));
        // The player has to log in once before the bans below, because a ban for an id without a
        // stored player only logs "No player".
        using (var client = new TestClient(server.TransportFactory(TransportKind.InProcess), server.Clock, server.Config, credentials, realTime: false))
        {
            client.ConnectAndWaitForSession();
            client.Connection.Close(flush: true);
        }
        var log = new List<string>();
        // The console takes the id as sixteen hexadecimal digits, padded with zeros.
        string id = $"{player.Raw:x16}";

        Assert.True(Program.RunCommand(server.Server, "maintenance on", log.Add));
        Assert.True(server.Server.IsInMaintenance);
        // Extra spaces before, between and after the words are ignored.
        Assert.True(Program.RunCommand(server.Server, "  maintenance   off ", log.Add));
        Assert.False(server.Server.IsInMaintenance);
        Assert.True(Program.RunCommand(server.Server, "ban " + id, log.Add));
        // The player is loaded again after each command, so the check is on what the server would
        // load next and not on an object held since before the ban.
        Assert.True(server.Server.Players.Load(player, 32)!.IsBanned);
        Assert.True(Program.RunCommand(server.Server, "unban " + id, log.Add));
        Assert.False(server.Server.Players.Load(player, 32)!.IsBanned);
        // A well-formed id that no player has and a malformed one get different messages, and
        // neither ends the console.
        Assert.True(Program.RunCommand(server.Server, "ban 0400000000000999", log.Add));
        Assert.Contains(log, line => line.Contains("No player", StringComparison.Ordinal));
        Assert.True(Program.RunCommand(server.Server, "ban ../x", log.Add));
        Assert.Contains(log, line => line.Contains("is not a player id", StringComparison.Ordinal));
        Assert.True(Program.RunCommand(server.Server, "what", log.Add));
        // The result says whether to go on, not whether the command worked: an unknown word still
        // gives true, and quit gives false.
        Assert.False(Program.RunCommand(server.Server, "quit", log.Add));
    }
}
