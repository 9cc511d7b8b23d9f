/*
 * Starts a silo from its command line and keeps it running until a stop is asked for.
 * ClusterCommandLine.Parse reads the cluster's options and hands what it does not know to
 * ServerCommandLine.Parse; Main joins the result with the loaded configuration into
 * ClusterSiloOptions, starts the silo and feeds it operator commands. One cancellation source
 * links the signal handlers to both the startup and the command loop, so the handlers are
 * registered before the silo starts.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Qv.Backend.Session;
using Qv.Shared.Config;

namespace Qv.Server.Cluster;

/// <summary>
/// One silo of the game's cluster as a process: joins the cluster whose membership and records are
/// in the PostgreSQL database named, and serves the game's TCP protocol on 127.0.0.1. Reads the
/// operator's commands from its console until quit, interrupted or terminated.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults and ranges here are plain text, so a change to them in ClusterCommandLine has
    /// to be repeated by hand. Main prints this to standard output for help and to standard error
    /// after a bad option.
    /// </summary>
    public const string Usage =
        "Usage: Qv.Server.Cluster --postgres CONNECTION [--port N] [--listen ADDRESS] [--silo-port N] [--gateway-port N] [--advertise ADDRESS] [--config FILE] [--developer PLAYER]... [--max-connections N] [--signups-per-minute N] [--log-level info|debug] [--backlog-commit-ms N] [--membership-timeout S]\n" +
        "  --postgres CONNECTION  the PostgreSQL database every silo shares (\"Host=...;Port=...;Database=...;Username=...\")\n" +
        "  --port N          the game's TCP port (default 9339; 0 picks a free one)\n" +
        "  --listen ADDRESS  the IP address the game's port listens on (default 127.0.0.1: players on this machine only; 0.0.0.0 for every interface)\n" +
        "  --silo-port N     silo-to-silo port (default 11111); each silo on one machine needs its own\n" +
        "  --gateway-port N  Orleans' client gateway port (default 30000); each silo on one machine needs its own\n" +
        "  --advertise ADDRESS  the IP address other silos reach this one at (default 127.0.0.1: all silos on this machine)\n" +
        "  --config FILE     configuration archive (default SharedGameConfig.zqa beside the executable)\n" +
        "  --developer ID    a player allowed developer actions, as the 16 hex digits of its id\n" +
        "  --max-connections N  connections served at once (default 1000); more are closed at once\n" +
        "  --signups-per-minute N  new accounts one address may make a minute on this silo (default 10)\n" +
        "  --log-level LEVEL  info (default) or debug: each action's own lines and the stacks of server errors too\n" +
        "  --backlog-commit-ms N  milliseconds the commit of players with writes still waiting comes after the last one (default 16; 0 commits back to back)\n" +
        "  --membership-timeout S  seconds a silo that stops answering stays a member before the others serve its players (default 6, from 3 to 120)";

    /// <summary>
    /// Returns 0 after help or a normal stop, 1 when the configuration does not load or the silo
    /// does not start, and 2 for a command line that does not parse.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        ClusterCommandLine commandLine;
        // Only parsing is inside this try, so an ArgumentException from later work is not shown as
        // a usage mistake.
        try
        {
            commandLine = ClusterCommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (commandLine.ShowHelp)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        GlobalOptions globals = GlobalOptions.Install();
        if (Qv.Server.Program.LoadConfig(commandLine.Server.ConfigPath, Console.Error, out byte[] archiveBytes) is not { } config)
            return 1;
        Action<string> log = Qv.Server.Logging.ServerLog.Timestamped(Console.WriteLine);
        foreach (string warning in config.ImportWarnings)
            log("#Program - Configuration: " + warning);
        string commit = BuildCommit.Of(typeof(Program).Assembly);
        var options = new ClusterSiloOptions
        {
            ConnectionString = commandLine.Postgres,
            Port = commandLine.Server.Port,
            ListenAddress = commandLine.ListenAddress,
            SiloPort = commandLine.SiloPort,
            GatewayPort = commandLine.GatewayPort,
            AdvertisedAddress = commandLine.AdvertisedAddress,
            BacklogCommitInterval = commandLine.BacklogCommitInterval,
            MembershipTimeout = commandLine.MembershipTimeout,
            Server = new ServerOptions
            {
                GameConfig = config,
                GameConfigArchive = archiveBytes,
                // The records are in PostgreSQL; nothing is kept on this machine.
                DataFolder = "",
                GameMagic = globals.GameMagic,
                MinLogicVersion = globals.MinLogicVersion,
                MaxLogicVersion = globals.MaxLogicVersion,
                CommitId = commit,
                DeveloperPlayers = commandLine.Server.Developers,
                Connections = new ConnectionLimits { MaxConnections = commandLine.Server.MaxConnections, MaxSignUpsPerMinute = commandLine.Server.MaxSignUpsPerMinute },
                Log = log,
                LogDebug = commandLine.Server.Debug ? log : null,
            },
        };

        // Declared before the two registrations because using variables are disposed in reverse
        // order: the handlers are unregistered before the source they cancel is disposed. They
        // also outlive the silo's block below, so a second signal during its shutdown is still
        // held back.
        using var stop = new CancellationTokenSource();
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        void Stop(PosixSignalContext context)
        {
            // Without this the signal's default action would end the process, and the silo would
            // not get its orderly disposal.
            context.Cancel = true;
            stop.Cancel();
        }

        ClusterSilo silo;
        try
        {
            silo = await ClusterSilo.StartAsync(options, stop.Token).ConfigureAwait(false);
        }
        catch (ServerStoreException e)
        {
            Console.Error.WriteLine("#Program - Not starting: " + OneLine(e.Message));
            return 1;
        }
        catch (OperationCanceledException)
        {
            // The stop came while the silo was still starting. It never served, so the code is 1
            // although the stop was asked for.
            return 1;
        }
        // Leaving this block disposes the silo, after the stopping line is logged and before 0 is
        // returned.
        await using (silo.ConfigureAwait(false))
        {
            // The silo's own port is logged, not the option's: with --port 0 the number is known
            // only once it has started.
            log($"#Program - Silo {silo.Address} serving on {options.ListenAddress}:{silo.Port}, configuration {config.ArchiveVersion}, commit {commit}");
            // The operator's commands, as on the single server, until quit, Ctrl+C or SIGTERM.
            await Qv.Server.Program.ReadCommands(line => silo.Operator.Run(line, log), stop.Token).ConfigureAwait(false);
            log("#Program - Stopping");
        }
        return 0;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}

/// <summary>A silo's command line: the cluster's own options, and the single server's for the rest.</summary>
public sealed record ClusterCommandLine
{
    /// <summary>
    /// May be empty only in a record with ShowHelp set; otherwise Parse has refused a missing or
    /// blank one.
    /// </summary>
    public required string Postgres { get; init; }

    /// <summary>
    /// Parse fills this and the other optional settings from locals with the same defaults, so a
    /// default has to change in both places. The values here count for a record built without them,
    /// such as the one for help.
    /// </summary>
    public int SiloPort { get; init; } = 11111;

    public int GatewayPort { get; init; } = 30000;

    public IPAddress AdvertisedAddress { get; init; } = IPAddress.Loopback;

    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    public bool ShowHelp { get; init; }

    public TimeSpan BacklogCommitInterval { get; init; } = PostgresServerStore.DefaultBacklogCommitInterval;

    public TimeSpan MembershipTimeout { get; init; } = ClusterSiloOptions.DefaultMembershipTimeout;

    public required ServerCommandLine Server { get; init; }

    /// <summary>
    /// Goes through the arguments once, then checks what depends on more than one of them. An
    /// option given twice keeps its last value. For --silo-port 11112 --port 9340 the silo port
    /// becomes 11112, while --port and 9340 both land in rest, in order, for the single server's
    /// parser.
    /// </summary>
    public static ClusterCommandLine Parse(IReadOnlyList<string> args)
    {
        string? postgres = null;
        int siloPort = 11111;
        int gatewayPort = 30000;
        IPAddress advertised = IPAddress.Loopback;
        IPAddress listen = IPAddress.Loopback;
        TimeSpan backlogInterval = PostgresServerStore.DefaultBacklogCommitInterval;
        TimeSpan membership = ClusterSiloOptions.DefaultMembershipTimeout;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves the loop's own index on, so that the value is not read as an option in the
            // next turn. A following argument that starts with -- counts as a missing value:
            // --postgres --port 1 throws.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }

            switch (arg)
            {
                case "--postgres":
                    postgres = Value();
                    break;
                case "--silo-port":
                    siloPort = PortOf(arg, Value());
                    break;
                case "--gateway-port":
                    gatewayPort = PortOf(arg, Value());
                    break;
                case "--advertise":
                    advertised = AddressOf(arg, Value());
                    break;
                case "--listen":
                    listen = ListenAddressOf(arg, Value());
                    break;
                case "--backlog-commit-ms":
                    string ms = Value();
                    // NumberStyles.None admits digits alone, so -5, +5 and 1.5 fail to parse and
                    // only the upper bound needs a test: 0 and 1000 pass, 1001 does not.
                    if (!int.TryParse(ms, NumberStyles.None, CultureInfo.InvariantCulture, out int interval) || interval > 1000)
                        throw new ArgumentException($"{arg} needs a whole number of milliseconds from 0 to 1000, not \"{ms}\"");
                    backlogInterval = TimeSpan.FromMilliseconds(interval);
                    break;
                case "--membership-timeout":
                    string seconds = Value();
                    // Both ends are included: 3 and 120 pass, 2 and 121 do not.
                    if (!int.TryParse(seconds, NumberStyles.None, CultureInfo.InvariantCulture, out int timeout) || timeout is < 3 or > 120)
                        throw new ArgumentException($"{arg} needs a whole number of seconds from 3 to 120, not \"{seconds}\"");
                    membership = TimeSpan.FromSeconds(timeout);
                    break;
                // The single server's data folder and its recovery switch have no meaning over PostgreSQL.
                case "--data-dir" or "--recover-from-last-valid-state":
                    throw new ArgumentException($"{arg} is an option of the single server; a silo keeps its records in PostgreSQL");
                default:
                    rest.Add(arg);
                    break;
            }
        }
        ServerCommandLine server = ServerCommandLine.Parse(rest);
        // Help wins over a missing --postgres, so this comes before the checks below; a bad value
        // met in the loop has already thrown.
        if (server.ShowHelp)
            return new ClusterCommandLine { Postgres = postgres ?? "", ShowHelp = true, Server = server };
        if (string.IsNullOrWhiteSpace(postgres))
            throw new ArgumentException("--postgres is needed: the connection string of the database the silos share");
        // Compared after the loop because defaults count as well: --silo-port 30000 alone is
        // refused, being the default gateway port.
        if (siloPort == gatewayPort)
            throw new ArgumentException("--silo-port and --gateway-port must differ");
        return new ClusterCommandLine { Postgres = postgres, SiloPort = siloPort, GatewayPort = gatewayPort, AdvertisedAddress = advertised, ListenAddress = listen,
            BacklogCommitInterval = backlogInterval, MembershipTimeout = membership, Server = server };
    }

    // Other silos dial it: one address of this machine, not a name or a wildcard.
    private static IPAddress AddressOf(string option, string text)
    {
        if (!IPAddress.TryParse(text, out IPAddress? address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)
            || address.Equals(IPAddress.Broadcast) || address.IsIPv6Multicast)
            throw new ArgumentException($"{option} needs the IP address other silos reach this one at, not \"{text}\"");
        return address;
    }

    // Players dial it: an address of this machine, or every interface.
    private static IPAddress ListenAddressOf(string option, string text)
    {
        if (!IPAddress.TryParse(text, out IPAddress? address) || address.Equals(IPAddress.Broadcast) || address.IsIPv6Multicast
            || (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && address.GetAddressBytes()[0] is >= 224 and <= 239))
            throw new ArgumentException($"{option} needs the IP address the game's port listens on, not \"{text}\"");
        return address;
    }

    /// <summary>
    /// Takes digits only, and a number too big for an int fails the parse like any other bad text.
    /// 65535 passes; 0 is refused here, though --port takes it to pick a free port.
    /// </summary>
    private static int PortOf(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            throw new ArgumentException($"{option} needs a port number from 1 to 65535, not \"{text}\"");
        return port;
    }
}
