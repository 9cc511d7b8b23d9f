using System.Net;
using Qv.Server;
using Qv.Server.Tests;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Bench.Server;

/// <summary>The game server process's core on a loopback port, with the shipped configuration and a data folder of its own.</summary>
sealed class BenchServer : IAsyncDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-bench-server-").FullName;
    readonly TcpServerHost _host;

    /// <param name="timed">Whether the SQLite store is wrapped in a <see cref="TimedStore"/>, which <see cref="Timed"/> then is.</param>
    public BenchServer(bool timed = false)
    {
        Options = GlobalOptions.Install();
        Config = ShippedBenchConfig.Load();
        var options = new ServerOptions
        {
            GameConfig = Config,
            DataFolder = _folder,
            GameMagic = Options.GameMagic,
            MinLogicVersion = Options.MinLogicVersion,
            MaxLogicVersion = Options.MaxLogicVersion,
            Connections = LoadLimits,
        };
        if (timed)
        {
            Timed = new TimedStore(SqliteServerStore.Open(_folder, options.Log,
                bytes => PlayerStore.IsReadable(bytes, Config, options.MaxLogicVersion)));
            Server = new GameServer(options, Timed);
        }
        else
        {
            Server = new GameServer(options);
        }
        _host = new TcpServerHost(Server, IPAddress.Loopback, 0);
        _host.Start();
    }

    /// <summary>Every bench client signs up from 127.0.0.1, a thousand at once and more.</summary>
    public static readonly ConnectionLimits LoadLimits = new() { MaxConnections = 4000, MaxPendingLoginsPerAddress = 4000, MaxSignUpsPerMinute = 100_000 };

    public GlobalOptions Options { get; }

    public SharedGameConfig Config { get; }

    public GameServer Server { get; }

    /// <summary>The store's timings when made with them, or null.</summary>
    public TimedStore? Timed { get; }

    public int Port => _host.Port;

    public async ValueTask DisposeAsync()
    {
        await _host.DisposeAsync();
        Server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>The bench's player: one action at a time or many, over a blocking socket (see <see cref="BlockingSessionClient"/>).</summary>
sealed class LoadClient : IDisposable
{
    readonly BlockingSessionClient _client;
    int _direction = 1;

    /// <summary>Whether each action also changes the player's board row (its tag), so every save gives the boards a new row.</summary>
    public static bool ChangesBoardRow { get; set; }

    public LoadClient(BenchServer server)
        : this(server.Port, server.Options, server.Config)
    {
    }

    public LoadClient(int port, GlobalOptions options, SharedGameConfig config) => _client = new BlockingSessionClient(port, options, config, "bench");

    public EntityId PlayerId => _client.PlayerId;

    /// <summary>Sends one action and waits for the server to acknowledge it; returns nothing, as the game's session does.</summary>
    public void RoundTrip()
    {
        Send(1);
        WaitForAll();
    }

    /// <summary>Sends <paramref name="count"/> actions back to back, one message each, without waiting.</summary>
    public void Send(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Up and down, so the skill never sticks at a bound and every action changes the model.
            _direction = -_direction;
            if (ChangesBoardRow)
                _client.Execute(new PlayerUpdateLeaderboardTagsAction([_direction > 0 ? "UP" : "DOWN"]));
            else
                _client.Execute(new ModifyPlayerSkillAction(5 * _direction));
        }
    }

    /// <summary>Reads acknowledgements until every operation sent so far is acknowledged.</summary>
    public void WaitForAll() => _client.WaitForAll();

    public void Dispose() => _client.Dispose();
}
