using Qv.Backend.Session;
using Qv.Engine;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>
/// The substitute server of a deployment without a server host: the server core run inside the
/// client's process behind the in-process transport, with its own copy of the player's model kept
/// in the data folder. The server core answers the model's outcomes, as the TCP server does.
/// </summary>
public sealed class OfflineServer : InProcessServerHost
{
    public OfflineServer(ServerOptions options) : this(new GameServer(options))
    {
    }

    /// <summary>The substitute server on a server core already made (with its store opened).</summary>
    public OfflineServer(GameServer server) : base(server)
    {
        Log.Info("#OfflineServer - Initializing OfflineServer");
        Server.SessionStarted += session =>
        {
            if (session.Model != null)
                PlayerModel = session.Model;
        };
        Instance = this;
    }

    /// <summary>
    /// Readies the store's database driver on a worker, for a process that makes its offline server
    /// soon: the server's first open then waits only for its own file, not for the driver's start.
    /// A failure here is left for that open to report.
    /// </summary>
    public static Task WarmUpStore() => Task.Run(SqliteServerStore.WarmUp);

    /// <summary>
    /// Runs a new player's first session steps once, on a worker and on a model that goes nowhere,
    /// while the server itself is being made: the real first login on the main thread then finds that
    /// code ready instead of compiling it while the splash waits. The model is never stored or sent;
    /// a failure here is left for the real path to report.
    /// </summary>
    public static Task WarmUpFirstSession(SharedGameConfig config) => Task.Run(() =>
    {
        try
        {
            RunFirstSessionSteps(config);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    });

    /// <summary>The warm-up's steps on the calling thread: a new player made, logged in, encoded and decoded as the client would; the decoded model.</summary>
    internal static PlayerModel RunFirstSessionSteps(SharedGameConfig config)
    {
        int logicVersion = GlobalOptions.Install().MaxLogicVersion;
        MetaTime now = MetaTime.FromMillisecondsSinceEpoch(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var model = new PlayerModel();
        model.Log.Sink = (_, _, _) => { };
        model.InitializeNewPlayer(now, config, EntityId.FromRaw(1), "", 1);
        model.LogicVersion = logicVersion;
        model.OnInitialLogin();
        model.OnSessionStarted(now);
        byte[] encoded = MetaSerialization.SerializeObject<IPlayerModelBase>(model, MetaSerializationFlags.SendOverNetwork, logicVersion);
        return (PlayerModel)MetaSerialization.DeserializeObject<IPlayerModelBase>(encoded, MetaSerializationFlags.SendOverNetwork, config, logicVersion)!;
    }

    /// <summary>
    /// The substitute server after its store was checked against the device's credentials and the
    /// client's confirmed copy, and mended where they part (<see cref="OfflineAccountRecovery"/>).
    /// </summary>
    public static OfflineServer Start(ServerOptions options, CredentialStore credentials, EntityId knownPlayer)
    {
        OfflineAccountRecovery.Result result = OfflineAccountRecovery.Open(options, credentials, knownPlayer, line => Log.Info(line));
        return new OfflineServer(result.Server) { Recovery = result.Notice, KeptAside = result.KeptAside };
    }

    /// <summary>What the start had to mend; the start-up tells the player.</summary>
    public OfflineRecoveryNotice Recovery { get; private init; }

    /// <summary>Where the damaged files went, when the start kept any aside.</summary>
    public string? KeptAside { get; private init; }

    static readonly StateSlot<OfflineServer?> s_instance = new();
    /// <summary>The running substitute server, once the first offline connection made it.</summary>
    public static OfflineServer? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>The server's model of the player in session; null between sessions.</summary>
    public PlayerModel? PlayerModel { get; private set; }
}
