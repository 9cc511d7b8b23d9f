using System.Globalization;
using System.Net;
using Qv.Backend.Session;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.IO;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The game server process: serves the server core on loopback over TCP, keeps its accounts and
/// player models under "server/" in the data folder, and takes operator commands on standard input.
/// </summary>
public static class Program
{
    public const string Usage =
        "Usage: Qv.Server [--port N] [--data-dir DIR] [--config FILE] [--developer PLAYER]...\n" +
        "  --port N          TCP port on 127.0.0.1 (default 9339; 0 picks a free one)\n" +
        "  --data-dir DIR    data folder (default QV_DATA_DIR, else ~/.local/share/qv); the server uses DIR/server\n" +
        "  --config FILE     configuration archive (default SharedGameConfig.zqa beside the executable)\n" +
        "  --developer ID    a player allowed developer actions, as the 16 hex digits of its id\n" +
        "Commands on standard input: maintenance on|off, ban ID, unban ID, quit";

    public static async Task<int> Main(string[] args)
    {
        ServerCommandLine commandLine;
        string dataFolder;
        try
        {
            commandLine = ServerCommandLine.Parse(args);
            dataFolder = Path.Combine(DataFiles.ResolveDataFolder(args), "server");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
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

        GlobalOptions options = GlobalOptions.Install();
        SharedGameConfig config;
        byte[] archiveBytes;
        try
        {
            archiveBytes = File.ReadAllBytes(commandLine.ConfigPath);
            config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(archiveBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ConfigArchiveException)
        {
            Console.Error.WriteLine($"#Program - Cannot read the configuration archive {commandLine.ConfigPath}: {e.Message}");
            return 1;
        }

        var log = new Action<string>(line => Console.WriteLine(line));
        // Declared before the host, so it is disposed after it: the sessions end, then the store commits and closes.
        using var server = new GameServer(new ServerOptions
        {
            GameConfig = config,
            GameConfigArchive = archiveBytes,
            DataFolder = dataFolder,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            CommitId = BuildCommit.Of(typeof(Program).Assembly),
            DeveloperPlayers = commandLine.Developers,
            Log = log,
        });
        await using var host = new TcpServerHost(server, IPAddress.Loopback, commandLine.Port);
        host.Start();
        log($"#Program - Serving on 127.0.0.1:{host.Port}, data in {dataFolder}, configuration {config.ArchiveVersion}, commit {BuildCommit.Of(typeof(Program).Assembly)}");

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Task<string?>? pendingLine = null;
        Task stopped = Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
        while (!stop.IsCancellationRequested)
        {
            pendingLine ??= Task.Run(Console.In.ReadLineAsync);
            await Task.WhenAny(pendingLine, stopped).ConfigureAwait(false);
            if (!pendingLine.IsCompleted)
                break;
            string? line = await pendingLine.ConfigureAwait(false);
            pendingLine = null;
            if (line == null)
            {
                // No console (run in the background): serve until stopped.
                await stopped.ConfigureAwait(false);
                break;
            }
            if (!RunCommand(server, line, log))
                break;
        }
        log("#Program - Stopping");
        return 0;
    }

    /// <summary>Runs one operator command; false for quit.</summary>
    public static bool RunCommand(GameServer server, string line, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(server);
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        switch (words)
        {
            case []:
                return true;
            case ["quit" or "exit"]:
                return false;
            case ["maintenance", "on" or "off"]:
                server.SetMaintenance(words[1] == "on");
                return true;
            case ["ban" or "unban", string id]:
                if (!ServerCommandLine.TryParsePlayerId(id, out EntityId playerId))
                {
                    log($"#Program - \"{id}\" is not a player id (16 hex digits)");
                    return true;
                }
                try
                {
                    server.SetBanned(playerId, words[0] == "ban");
                    log($"#Program - {playerId} {(words[0] == "ban" ? "banned" : "unbanned")}");
                }
                catch (KeyNotFoundException e)
                {
                    log(e.Message);
                }
                return true;
            default:
                log("#Program - Commands: maintenance on|off, ban ID, unban ID, quit");
                return true;
        }
    }
}

/// <summary>The server's command line.</summary>
public sealed record ServerCommandLine
{
    public int Port { get; init; } = TcpServerHost.DefaultPort;

    public string ConfigPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa");

    public IReadOnlySet<EntityId> Developers { get; init; } = new HashSet<EntityId>();

    public bool ShowHelp { get; init; }

    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new ServerCommandLine();
        var developers = new HashSet<EntityId>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }

            switch (arg)
            {
                case "--port":
                    string port = Value();
                    if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > 65535)
                        throw new ArgumentException($"--port needs a port number from 0 to 65535, not \"{port}\"");
                    result = result with { Port = p };
                    break;
                case "--config":
                    result = result with { ConfigPath = Path.GetFullPath(Value()) };
                    break;
                case "--developer":
                    string id = Value();
                    if (!TryParsePlayerId(id, out EntityId player))
                        throw new ArgumentException($"--developer needs a player id of 16 hex digits, not \"{id}\"");
                    developers.Add(player);
                    break;
                case DataFiles.DataDirOption:
                    Value(); // read by DataFiles.ResolveDataFolder
                    break;
                case "--help" or "-h":
                    result = result with { ShowHelp = true };
                    break;
                default:
                    if (arg.StartsWith(DataFiles.DataDirOption + "=", StringComparison.Ordinal))
                        break;
                    throw new ArgumentException($"Unknown option \"{arg}\"");
            }
        }
        return result with { Developers = developers };
    }

    /// <summary>A player id as the server writes it in its log: the raw id in 16 hex digits.</summary>
    public static bool TryParsePlayerId(string text, out EntityId playerId)
    {
        playerId = EntityId.None;
        if (text.Length != 16 || !ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong raw) || raw == 0)
            return false;
        playerId = EntityId.FromRaw(raw);
        return true;
    }
}
