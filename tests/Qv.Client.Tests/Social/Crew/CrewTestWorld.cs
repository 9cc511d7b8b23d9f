using Qv.Backend.Crew;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Social.Crew;
using Qv.Client.Tests.App;
using Qv.Engine;
using Qv.Engine.Time;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Crew;
using Qv.Client.Composition.Showcase;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>What the crew tests share on an offline session: a bounded wait and the player's crew of five.</summary>
internal static class CrewTestWorld
{
    /// <summary>Steps frames until the condition holds, for at most 30 s of real time.</summary>
    public static void Until(OfflineSession game, Func<bool> condition, string what)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && real.Elapsed < TimeSpan.FromSeconds(30))
        {
            game.Host.StepFrame();
            Thread.Sleep(1);
        }
        Assert.True(condition(), what);
    }

    /// <summary>The player founds a crew on the offline server and four made-up mates join it.</summary>
    public static GuildModel FoundCrewOfFive(OfflineSession game)
    {
        GuildClient client = UserStateManager.Require().GuildClient!;
        Task<bool> created = client.CreateCrew(new GuildCreationRequestParams { DisplayName = "极速先锋队", Description = "", SearchTags = [GuildSearchTag.Friends] });
        Until(game, () => created.IsCompleted && client.IsInActiveCrew, "the crew founded");
        game.Server.Crews.AddShowcaseMembers(client.PlayerId, CrewLobbyShowcase.Mates(game.Manager.Now(), 0));
        Until(game, () => client.GuildContext!.CommittedModel.MemberCount == 5, "four mates in the crew");
        return client.GuildContext!.CommittedModel;
    }
}

/// <summary>
/// A game server of a test's own over the shipped configuration (the same crew service the offline
/// deployment runs in process), reachable in process and over TCP on loopback; its clock runs in real time.
/// </summary>
internal sealed class CrewTestServer : IDisposable
{
    public static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly InProcessServerHost _inProcess;
    readonly TcpServerHost _tcp;

    public CrewTestServer(string folderPrefix)
    {
        Folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        GlobalOptions options = GlobalOptions.Install();
        Config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Server = new GameServer(new ServerOptions
        {
            GameConfig = Config,
            DataFolder = Path.Combine(Folder, "server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => Start + MetaDuration.FromMilliseconds(clock.ElapsedMilliseconds),
        });
        _inProcess = new InProcessServerHost(Server);
        _tcp = new TcpServerHost(Server, System.Net.IPAddress.Loopback, 0);
        _tcp.Start();
    }

    /// <summary>The test's folder: the server's data under "server", each player's beside it.</summary>
    public string Folder { get; }
    public SharedGameConfig Config { get; }
    public GameServer Server { get; }
    public int TcpPort => _tcp.Port;

    public Func<IMessageTransport> InProcess => () => new InProcessTransport(_inProcess);

    public void Dispose()
    {
        _tcp.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Server.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A player's own game on a test's server: its world's state lives in an execution context of its own, entered for every step.</summary>
internal sealed class CrewPlayerGame : IDisposable
{
    readonly ExecutionContext _context;
    HeadlessHost? _host;

    /// <param name="dataFolder">Whether the game keeps its settings in <paramref name="folder"/> too, not only its session.</param>
    public CrewPlayerGame(string folder, Func<ConnectionConfig, IMessageTransport> transport, SharedGameConfig config, GameManagers managers, bool dataFolder)
    {
        ExecutionContext? context = null;
        ExecutionContext.Run(ExecutionContext.Capture()!, _ =>
        {
            _host = new HeadlessHost();
            if (dataFolder)
                Directory.CreateDirectory(folder);
            GameAssembly.Assemble(_host.World, new GameOptions
            {
                Input = false,
                Render = false,
                Physics = false,
                Audio = false,
                Scenes = false,
                DataFolder = dataFolder ? folder : null,
                Managers = managers,
                Deployment = new DeploymentConfig { SelectedSpecId = DeploymentConfig.LocalhostSpecId },
            });
            SharedGameConfig.Current = config;
            OnlineManager manager = OnlineManager.Require();
            manager.DataFolder = folder;
            HeadlessHost host = _host;
            manager.Now = () => CrewTestServer.Start + MetaDuration.FromMilliseconds((long)(host.World.Clock.RealTimeSinceStartup * 1000));
            manager.IsNetworkReachable = () => true;
            manager.TransportFactory = (_, c) => transport(c);
            context = ExecutionContext.Capture();
        }, null);
        _context = context!;
    }

    public HeadlessHost Host => _host!;

    public void In(Action action) => ExecutionContext.Run(_context.CreateCopy(), _ => action(), null);

    public T Read<T>(Func<T> read)
    {
        T value = default!;
        In(() => { value = read(); });
        return value;
    }

    public void Dispose() => In(() =>
    {
        UserStateManager.Instance?.Dispose();
        _host?.Dispose();
    });
}
