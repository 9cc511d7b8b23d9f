using System.Globalization;
using System.Net;
using Qv.Backend.Session;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.IO;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The game server process: serves the server core on loopback over TCP, keeps its accounts and
/// player models under "server/" in the data folder, and takes operator commands on standard input.
/// </summary>
public static class Program
{
    public const string Usage =
        "Usage: Qv.Server [--port N] [--data-dir DIR] [--config FILE] [--developer PLAYER]... [--max-connections N] [--signups-per-minute N] [--log-level info|debug] [--recover-from-last-valid-state]\n" +
        "  --port N          TCP port on 127.0.0.1 (default 9339; 0 picks a free one)\n" +
        "  --data-dir DIR    data folder (default QV_DATA_DIR, else ~/.local/share/qv); the server uses DIR/server\n" +
        "  --config FILE     configuration archive (default SharedGameConfig.zqa beside the executable)\n" +
        "  --developer ID    a player allowed developer actions, as the 16 hex digits of its id\n" +
        "  --max-connections N  connections served at once (default 1000); more are closed at once\n" +
        "  --signups-per-minute N  new accounts one address may make a minute (default 10)\n" +
        "  --log-level LEVEL  info (default) or debug: each action's own lines and the stacks of server errors too\n" +
        "  --recover-from-last-valid-state  open a database whose log is damaged on its last valid state (the log is copied aside; later writes are lost)\n" +
        "Commands on standard input: maintenance on|off, maintenance at TIME [END] (UTC), maintenance cancel, force-update VERSION|off, store-version VERSION|off, ban ID, unban ID, payments ok|cancel|fail, gift ID PRODUCT, mail ID REWARD, subscription ID renew|cancel|soon, crews, crew ID, crew-kick ID PLAYER, crew-rename ID NAME, connections, quit";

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
        if (LoadConfig(commandLine.ConfigPath, Console.Error, out byte[] archiveBytes) is not { } config)
            return 1;

        Action<string> log = Logging.ServerLog.Timestamped(Console.WriteLine);
        // Rows the import read in a safe form instead of their value: the configuration's author should hear of them.
        foreach (string warning in config.ImportWarnings)
            log("#Program - Configuration: " + warning);
        GameServer? opened = OpenServer(new ServerOptions
        {
            GameConfig = config,
            GameConfigArchive = archiveBytes,
            DataFolder = dataFolder,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            CommitId = BuildCommit.Of(typeof(Program).Assembly),
            DeveloperPlayers = commandLine.Developers,
            Connections = new ConnectionLimits { MaxConnections = commandLine.MaxConnections, MaxSignUpsPerMinute = commandLine.MaxSignUpsPerMinute },
            RecoverFromLastValidState = commandLine.RecoverFromLastValidState,
            Log = log,
            LogDebug = commandLine.Debug ? log : null,
        }, Console.Error);
        if (opened == null)
            return 1;
        // Declared before the host, so it is disposed after it: the sessions end, then the store commits and closes.
        using GameServer server = opened;
        await using var host = new TcpServerHost(server, IPAddress.Loopback, commandLine.Port);
        try
        {
            host.Start();
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.AddressAlreadyInUse)
        {
            // Another server (or program) has the port: say so in one line rather than with a stack trace.
            Console.Error.WriteLine($"Port {commandLine.Port} on 127.0.0.1 is already in use; stop what listens there or choose another with --port N");
            return 1;
        }
        log($"#Program - Serving on 127.0.0.1:{host.Port}, data in {dataFolder}, configuration {config.ArchiveVersion}, commit {BuildCommit.Of(typeof(Program).Assembly)}");

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        await ReadCommands(line => RunCommand(server, line, log, host), stop.Token).ConfigureAwait(false);
        log("#Program - Stopping");
        return 0;
    }

    /// <summary>
    /// Runs the operator's console lines through <paramref name="run"/> until it answers false (quit)
    /// or <paramref name="stop"/> fires; without a console (run in the background), until stopped.
    /// </summary>
    public static async Task ReadCommands(Func<string, bool> run, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(run);
        Task<string?>? pendingLine = null;
        Task stopped = Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { }, TaskScheduler.Default);
        while (!stop.IsCancellationRequested)
        {
            // Behind the terminal's foreground the console is not touched: reading it would stop
            // the process. Commands are read once the operator brings it to the foreground.
            if (pendingLine == null && ConsoleInput.IsBackground())
            {
                await Task.WhenAny(Task.Delay(TimeSpan.FromSeconds(1)), stopped).ConfigureAwait(false);
                continue;
            }
            pendingLine ??= Task.Run(Console.In.ReadLineAsync);
            await Task.WhenAny(pendingLine, stopped).ConfigureAwait(false);
            if (!pendingLine.IsCompleted)
                break;
            string? line = await pendingLine.ConfigureAwait(false);
            pendingLine = null;
            if (line == null)
            {
                await stopped.ConfigureAwait(false);
                break;
            }
            if (!run(line))
                break;
        }
    }

    /// <summary>
    /// Reads and imports the configuration archive the server is to serve. An archive that cannot be
    /// read or imported, in any way, is reported as one line on <paramref name="error"/> and gives null:
    /// the server does not start on it.
    /// </summary>
    public static SharedGameConfig? LoadConfig(string path, TextWriter error, out byte[] archiveBytes)
    {
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            ConfigArchive archive = ConfigArchive.FromFile(path);
            SharedGameConfig config = SharedGameConfigImporter.Import(archive);
            archiveBytes = archive.ToBytes();
            return config;
        }
        catch (ConfigArchiveException e)
        {
            error.WriteLine("#Program - Not starting: the configuration archive cannot be used: " + e.Message);
            archiveBytes = [];
            return null;
        }
    }

    /// <summary>The server core on its data folder; null, with the reason in one line on <paramref name="error"/>, when its database cannot be opened.</summary>
    public static GameServer? OpenServer(ServerOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return new GameServer(options);
        }
        catch (ServerStoreException e)
        {
            error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// A time of the operator's, in UTC: "yyyy-MM-ddTHH:mm" (seconds and a trailing "Z" allowed) or
    /// "HH:mm", which names the first such time after <paramref name="after"/>.
    /// </summary>
    public static bool TryParseMaintenanceTime(string text, MetaTime after, out MetaTime time)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        const System.Globalization.DateTimeStyles utc = System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal;
        time = MetaTime.Epoch;
        if (DateTime.TryParseExact(text, ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm'Z'", "yyyy-MM-dd'T'HH:mm:ss'Z'"], invariant, utc, out DateTime full))
        {
            time = MetaTime.FromDateTime(DateTime.SpecifyKind(full, DateTimeKind.Utc));
            return true;
        }
        if (!TimeSpan.TryParseExact(text, ["hh\\:mm"], invariant, out TimeSpan clock) || clock >= TimeSpan.FromDays(1))
            return false;
        DateTime from = after.ToDateTime();
        DateTime candidate = DateTime.SpecifyKind(from.Date + clock, DateTimeKind.Utc);
        if (candidate <= from)
            candidate = candidate.AddDays(1);
        time = MetaTime.FromDateTime(candidate);
        return true;
    }

    public const int DefaultPromoCodeDays = 30;

    private static void AddPromoCode(GameServer server, string code, string rewards, string uses, string? days, Action<string> log)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(uses, System.Globalization.NumberStyles.None, invariant, out int maxUses) || maxUses < 1)
        {
            log($"#Program - \"{uses}\" is not a number of uses (1 or more)");
            return;
        }
        int lasting = DefaultPromoCodeDays;
        if (days != null && (!int.TryParse(days, System.Globalization.NumberStyles.None, invariant, out lasting) || lasting < 1 || lasting > 3650))
        {
            log($"#Program - \"{days}\" is not a number of days (1 to 3650)");
            return;
        }
        try
        {
            server.PromoCodes.Add(code, rewards.Split(',', StringSplitOptions.RemoveEmptyEntries), maxUses,
                server.Options.Now() + MetaDuration.FromDays(lasting));
        }
        catch (ArgumentException e)
        {
            log("#Program - " + e.Message);
        }
    }

    /// <summary>
    /// Runs one operator command; false for quit. <paramref name="host"/> answers "connections". A
    /// command the store (or the cluster) fails is told as one "could not" line, and the console goes on.
    /// </summary>
    public static bool RunCommand(GameServer server, string line, Action<string> log, TcpServerHost? host = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(log);
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        try
        {
            return RunCommand(server, words, log, host);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log($"#Program - Could not {string.Join(' ', words)}: {Reason(e)}");
            return true;
        }
    }

    // A crew commit that fails leaves the change in the crew as served (its members in session are
    // ended), and the crew's next stored change carries it. A crew closed has no change of its own
    // after: the next crew change the store takes carries its close.
    private const string CrewKeepsIt = "the crew as served holds it, the store gets it with the crew's next stored change";
    private const string ClosedCrewKeepsIt = "the crew as served is closed, the store gets it with the next crew change it takes";

    // Each cause once, outermost first, on one line.
    private static string Reason(Exception error)
    {
        var parts = new List<string>();
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            string message = e.Message.ReplaceLineEndings(" ");
            if (parts.Count == 0 || !parts[^1].Contains(message, StringComparison.Ordinal))
                parts.Add(message);
        }
        return string.Join(": ", parts);
    }

    private static bool RunCommand(GameServer server, string[] words, Action<string> log, TcpServerHost? host)
    {
        switch (words)
        {
            case []:
                return true;
            case ["quit" or "exit"]:
                return false;
            case ["maintenance", "on" or "off"]:
                server.SetMaintenance(words[1] == "on");
                return true;
            case ["maintenance", "at", string start, ..] when words.Length <= 4:
                if (!TryParseMaintenanceTime(start, server.Options.Now(), out MetaTime startsAt))
                {
                    log($"#Program - \"{start}\" is not a time (yyyy-MM-ddTHH:mm or HH:mm, UTC)");
                    return true;
                }
                MetaTime endsAt = MetaTime.Epoch;
                if (words.Length == 4 && !TryParseMaintenanceTime(words[3], startsAt, out endsAt))
                {
                    log($"#Program - \"{words[3]}\" is not a time (yyyy-MM-ddTHH:mm or HH:mm, UTC)");
                    return true;
                }
                server.ScheduleMaintenance(startsAt, endsAt);
                return true;
            case ["maintenance", "cancel"]:
                server.CancelScheduledMaintenance();
                return true;
            case ["force-update" or "store-version", string version]:
                if (version != "off" && !AppVersions.TryParse(version, out _))
                {
                    log($"#Program - \"{version}\" is not a version (dotted numbers, such as 3.15.0)");
                    return true;
                }
                string value = version == "off" ? "" : version;
                if (words[0] == "force-update")
                    server.ForceUpdateVersion = value;
                else
                    server.StoreVersion = value;
                log($"#Program - {words[0]} {(value.Length == 0 ? "off" : value)}; told at each login from now on");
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
            case ["payments", "ok" or "cancel" or "fail"]:
                server.Payments.Mode = words[1] switch
                {
                    "ok" => Payments.PaymentMode.Ok,
                    "cancel" => Payments.PaymentMode.Cancel,
                    _ => Payments.PaymentMode.Fail,
                };
                return true;
            case ["gift", string giftId, string product]:
                if (!ServerCommandLine.TryParsePlayerId(giftId, out EntityId giftPlayer))
                {
                    log($"#Program - \"{giftId}\" is not a player id (16 hex digits)");
                    return true;
                }
                server.Gift(giftPlayer, product);
                return true;
            case ["promo", string code, string rewards, string uses, ..] when words.Length <= 5:
                AddPromoCode(server, code, rewards, uses, words.Length == 5 ? words[4] : null, log);
                return true;
            case ["mail", string mailTo, string mailReward]:
                if (!ServerCommandLine.TryParsePlayerId(mailTo, out EntityId mailPlayer))
                {
                    log($"#Program - \"{mailTo}\" is not a player id (16 hex digits)");
                    return true;
                }
                if (RewardId.FromString(mailReward) is not { } rewardId || !server.Options.GameConfig.RewardData.ContainsKey(rewardId))
                {
                    log($"#Program - No reward \"{mailReward}\" to mail");
                    return true;
                }
                server.SendMail(mailPlayer, new PlayerMail(Guid.NewGuid().ToString("N"), "mail_gift_title", "mail_gift_text",
                    [new PlayerRewardData { RewardId = rewardId }], server.Options.Now()));
                return true;
            case ["subscription", string subscriber, "renew" or "cancel" or "soon"]:
                if (!ServerCommandLine.TryParsePlayerId(subscriber, out EntityId subscriberId))
                {
                    log($"#Program - \"{subscriber}\" is not a player id (16 hex digits)");
                    return true;
                }
                server.ChangeSubscription(subscriberId, words[2] switch
                {
                    "renew" => SubscriptionChange.Renew,
                    "cancel" => SubscriptionChange.Cancel,
                    _ => SubscriptionChange.Soon,
                });
                return true;
            case ["crews"]:
                IReadOnlyList<(EntityId GuildId, string Name, int Members, int Trophies)> crews = server.Crews.List();
                log($"#Program - {crews.Count} open crews");
                foreach ((EntityId guildId, string name, int members, int trophies) in crews)
                    log(string.Create(CultureInfo.InvariantCulture, $"#Program - {guildId.Raw:x16} \"{name}\": {members} members, {trophies} trophies"));
                return true;
            case ["crew", string crewText]:
                if (!ServerCommandLine.TryParseEntityId(crewText, out EntityId crewId) || server.Crews.Snapshot(crewId) is not { } crew)
                {
                    log($"#Program - No open crew \"{crewText}\" (16 hex digits)");
                    return true;
                }
                log(string.Create(CultureInfo.InvariantCulture,
                    $"#Program - Crew {crewId.Raw:x16} \"{crew.DisplayName}\", {crew.JoinType}, requirement {crew.TrophyRequirement}, {crew.MemberCount} members, {crew.Feed?.FeedMessages?.Count ?? 0} feed messages, {crew.Quests?.GuildQuests?.Count ?? 0} quests"));
                foreach (Qv.Shared.Crew.GuildMember? member in crew.Members!.Values)
                    log(string.Create(CultureInfo.InvariantCulture, $"#Program -   {member!.PlayerId.Raw:x16} \"{member.DisplayName}\" {member.Role}, {member.NumTrophies} trophies{(member.IsOnline ? ", online" : "")}"));
                return true;
            case ["crew-kick", string kickCrew, string kickPlayer]:
                if (!ServerCommandLine.TryParseEntityId(kickCrew, out EntityId kickCrewId) || !ServerCommandLine.TryParsePlayerId(kickPlayer, out EntityId kickPlayerId))
                {
                    log("#Program - crew-kick takes a crew id and a player id (16 hex digits each)");
                    return true;
                }
                try
                {
                    log(server.Crews.Kick(kickCrewId, kickPlayerId)
                        ? $"#Program - {kickPlayer} kicked from crew {kickCrew}"
                        : $"#Program - {kickPlayer} is not in crew {kickCrew}");
                }
                catch (ServerStoreException e)
                {
                    log($"#Program - Could not store the kick of {kickPlayer} from crew {kickCrew}: {Reason(e)}; {(server.Crews.Snapshot(kickCrewId) == null ? ClosedCrewKeepsIt : CrewKeepsIt)}");
                }
                return true;
            case ["crew-rename", string renameCrew, _, ..]:
                if (!ServerCommandLine.TryParseEntityId(renameCrew, out EntityId renameCrewId))
                {
                    log("#Program - crew-rename takes a crew id (16 hex digits) and the new name");
                    return true;
                }
                string newName = string.Join(' ', words[2..]);
                try
                {
                    log(server.Crews.Rename(renameCrewId, newName) is { } why
                        ? $"#Program - Crew {renameCrew} not renamed: {why}"
                        : $"#Program - Crew {renameCrew} is now \"{newName}\"");
                }
                catch (ServerStoreException e)
                {
                    log($"#Program - Could not store the rename of crew {renameCrew}: {Reason(e)}; {CrewKeepsIt}");
                }
                return true;
            case ["connections"]:
                log(host == null
                    ? "#Program - Not serving over TCP"
                    : $"#Program - Connections: {host.ConnectionCount} of at most {host.MaxConnections}, {host.RefusedConnections} refused so far, {host.BufferedFrameBytes} bytes of frames arriving");
                return true;
            default:
                log("#Program - Commands: maintenance on|off, maintenance at TIME [END], maintenance cancel, force-update VERSION|off, store-version VERSION|off, ban ID, unban ID, payments ok|cancel|fail, gift ID PRODUCT, mail ID REWARD, subscription ID renew|cancel|soon, crews, crew ID, crew-kick ID PLAYER, crew-rename ID NAME, connections, quit");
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

    public int MaxConnections { get; init; } = new ConnectionLimits().MaxConnections;

    /// <summary>New accounts one address may make a minute.</summary>
    public int MaxSignUpsPerMinute { get; init; } = new ConnectionLimits().MaxSignUpsPerMinute;

    /// <summary>The debug level's lines in the log too.</summary>
    public bool Debug { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Opens a database with a damaged log on what its valid frames hold, instead of refusing it.</summary>
    public bool RecoverFromLastValidState { get; init; }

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
                case "--max-connections":
                    string max = Value();
                    if (!int.TryParse(max, NumberStyles.None, CultureInfo.InvariantCulture, out int m) || m == 0)
                        throw new ArgumentException($"--max-connections needs a whole number above 0, not \"{max}\"");
                    result = result with { MaxConnections = m };
                    break;
                case "--signups-per-minute":
                    string signUps = Value();
                    if (!int.TryParse(signUps, NumberStyles.None, CultureInfo.InvariantCulture, out int s) || s == 0)
                        throw new ArgumentException($"--signups-per-minute needs a whole number above 0, not \"{signUps}\"");
                    result = result with { MaxSignUpsPerMinute = s };
                    break;
                case "--log-level":
                    string level = Value();
                    result = level switch
                    {
                        "info" => result with { Debug = false },
                        "debug" => result with { Debug = true },
                        _ => throw new ArgumentException($"--log-level needs info or debug, not \"{level}\""),
                    };
                    break;
                case DataFiles.DataDirOption:
                    Value(); // read by DataFiles.ResolveDataFolder
                    break;
                case "--recover-from-last-valid-state":
                    result = result with { RecoverFromLastValidState = true };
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

    /// <summary>A crew's or player's id as the server writes it in its log: the raw id in 16 hex digits.</summary>
    public static bool TryParseEntityId(string text, out EntityId id) => TryParsePlayerId(text, out id);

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
