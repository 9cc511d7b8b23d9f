using Qv.Engine;
using Qv.Server;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>
/// The substitute server of a deployment without a server host: the server core run inside the
/// client's process behind the in-process transport, with its own copy of the player's model kept
/// in the data folder. The server core answers the model's outcomes, as the TCP server does.
/// </summary>
public sealed class OfflineServer : InProcessServerHost
{
    public OfflineServer(ServerOptions options) : base(new GameServer(options))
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
