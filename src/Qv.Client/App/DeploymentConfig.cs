using Qv.Engine;
using Qv.Backend.Session;
using Qv.Backend.Transport;

namespace Qv.Client.App;

/// <summary>
/// Which server deployment the client talks to. The build ships the two standard deployments below; the
/// command line's <c>--deployment ID</c> picks one (offline when not given).
/// </summary>
public sealed class DeploymentConfig
{
    public const string OfflineSpecId = "offline";
    public const string LocalhostSpecId = "localhost";
    public const string CommandLineOption = "--deployment";

    /// <summary>An address of the server, <c>host:port</c>; given more than once, a cluster's silos, tried in a random order.</summary>
    public const string ServerOption = "--server";

    /// <summary>The environment variable that names the deployment when the command line does not.</summary>
    public const string EnvironmentVariable = "QV_DEPLOYMENT";

    static readonly StateSlot<DeploymentConfig?> s_instance = new();

    public string SelectedSpecId { get; set; } = OfflineSpecId;

    public List<DeploymentSpec> Specs { get; } =
    [
        new DeploymentSpec { Id = OfflineSpecId, PlayerConsistencyChecks = true },
        new DeploymentSpec
        {
            Id = LocalhostSpecId,
            ServerHost = "127.0.0.1",
            ServerPort = 9339,
            CdnBaseUrl = "http://127.0.0.1:5550/api/cdnEmulator/",
            PlayerConsistencyChecks = true,
        },
    ];

    /// <summary>The process's deployment, made on first use.</summary>
    public static DeploymentConfig Instance
    {
        get => s_instance.Value ??= new DeploymentConfig();
        set => s_instance.Value = value;
    }

    /// <summary>The first deployment whose id is the selected one.</summary>
    public DeploymentSpec Selected =>
        Specs.FirstOrDefault(deployment => deployment.Id == SelectedSpecId)
        ?? throw new InvalidOperationException("Selected DeploymentConfig '" + SelectedSpecId + "' does not exist!");

    /// <summary>
    /// The deployment named by <c>--deployment ID</c> in <paramref name="args"/>, else by
    /// <paramref name="environmentValue"/> (the <see cref="EnvironmentVariable"/>), else offline; an
    /// unknown id is an <see cref="ArgumentException"/>.
    /// </summary>
    public static DeploymentConfig FromCommandLine(IReadOnlyList<string> args, string? environmentValue)
    {
        var config = new DeploymentConfig();
        if (!string.IsNullOrWhiteSpace(environmentValue))
        {
            string id = environmentValue.Trim();
            if (!config.Specs.Any(deployment => deployment.Id == id))
                throw new ArgumentException($"{EnvironmentVariable} \"{id}\" is not one of: {string.Join(", ", config.Specs.Select(deployment => deployment.Id))}");
            config.SelectedSpecId = id;
        }
        config.SelectFromCommandLine(args);
        return config;
    }

    /// <summary>
    /// Selects the deployment named by <c>--deployment ID</c> (or <c>--deployment=ID</c>) in <paramref name="args"/>;
    /// an id that no deployment has is an <see cref="ArgumentException"/> naming the known ones.
    /// Each <c>--server host:port</c> is an address of its server in place of the deployment's own
    /// (the localhost deployment's when none is named); an address that does not read, or one
    /// given to the offline deployment, is an <see cref="ArgumentException"/>.
    /// </summary>
    public void SelectFromCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var servers = new List<ServerAddress>();
        bool named = false;
        for (int i = 0; i < args.Count; i++)
        {
            string? server = null;
            if (args[i] == ServerOption)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException(ServerOption + " needs an address, host:port");
                server = args[i + 1];
            }
            else if (args[i].StartsWith(ServerOption + "=", StringComparison.Ordinal))
            {
                server = args[i][(ServerOption.Length + 1)..];
            }
            if (server == null)
                continue;
            if (!ServerAddress.TryParse(server, out ServerAddress address))
                throw new ArgumentException($"{ServerOption} needs an address, host:port with a port from 1 to 65535, not \"{server}\"");
            servers.Add(address);
        }
        for (int i = 0; i < args.Count; i++)
        {
            string? id = null;
            if (args[i] == CommandLineOption)
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException(CommandLineOption + " needs one of: " + string.Join(", ", Specs.Select(deployment => deployment.Id)));
                id = args[i + 1];
            }
            else if (args[i].StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
                id = args[i][(CommandLineOption.Length + 1)..];
            if (id == null)
                continue;
            if (!Specs.Any(deployment => deployment.Id == id))
                throw new ArgumentException($"{CommandLineOption} \"{id}\" is not one of: {string.Join(", ", Specs.Select(deployment => deployment.Id))}");
            SelectedSpecId = id;
            named = true;
        }
        if (servers.Count == 0)
            return;
        if (!named && SelectedSpecId == OfflineSpecId)
            SelectedSpecId = LocalhostSpecId;
        DeploymentSpec selected = Selected;
        if (selected.IsOfflineMode)
            throw new ArgumentException($"{ServerOption} needs a deployment with a server, not \"{selected.Id}\"");
        Specs[Specs.IndexOf(selected)] = selected.WithServers(servers);
    }
}

/// <summary>One server deployment: where its server is and how strictly the client checks it.</summary>
public sealed class DeploymentSpec
{
    public string Id { get; init; } = "";
    public string? ServerHost { get; init; }
    public int ServerPort { get; init; }
    public bool EnableTls { get; init; }
    public string? CdnBaseUrl { get; init; }
    public bool PlayerConsistencyChecks { get; init; }
    public CommitIdCheckRule CommitIdCheckRule { get; init; } = CommitIdCheckRule.Disabled;
    public List<ServerGatewaySpec> BackupGateways { get; init; } = [];

    /// <summary>A deployment without a server host runs against the in-process substitute server.</summary>
    public bool IsOfflineMode => string.IsNullOrEmpty(ServerHost);

    /// <summary>Every address of the server, its own first, then its backup gateways; none offline.</summary>
    public IReadOnlyList<ServerAddress> Servers => IsOfflineMode
        ? []
        : [new ServerAddress(ServerHost!, ServerPort), .. BackupGateways.Select(gateway => new ServerAddress(gateway.ServerHost, gateway.ServerPort))];

    /// <summary>This deployment with <paramref name="servers"/> as its addresses: the first its own, the rest its backup gateways.</summary>
    public DeploymentSpec WithServers(IReadOnlyList<ServerAddress> servers)
    {
        ArgumentOutOfRangeException.ThrowIfZero(servers.Count);
        return new DeploymentSpec
        {
            Id = Id,
            ServerHost = servers[0].Host,
            ServerPort = servers[0].Port,
            EnableTls = EnableTls,
            CdnBaseUrl = CdnBaseUrl,
            PlayerConsistencyChecks = PlayerConsistencyChecks,
            CommitIdCheckRule = CommitIdCheckRule,
            BackupGateways = [.. servers.Skip(1).Select((server, i) => new ServerGatewaySpec { Id = $"{Id}-{i + 2}", ServerHost = server.Host, ServerPort = server.Port })],
        };
    }

    public override string ToString() => $"{Id} ({(IsOfflineMode ? "offline" : string.Join(", ", Servers))})";
}

/// <summary>A further address of a deployment's server.</summary>
public sealed class ServerGatewaySpec
{
    public string Id { get; init; } = "";
    public string ServerHost { get; init; } = "";
    public int ServerPort { get; init; }
}
