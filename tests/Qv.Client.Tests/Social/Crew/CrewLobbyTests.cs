using Qv.Backend.Crew;
using Qv.Backend.Transport;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Social.Crew;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Crew;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>
/// Two players, each with a game world of their own, on one server of the test's own (the same crew
/// service the offline deployment runs in process): the lobby's form, search and join end to end.
/// </summary>
[Collection(nameof(AloneTests))]
public sealed class CrewLobbyTests : IDisposable
{
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly string _folder = Directory.CreateTempSubdirectory("qv-crew-lobby-").FullName;
    readonly SharedGameConfig _config;
    readonly GameServer _server;
    readonly TcpServerHost _tcp;
    readonly List<Player> _players = new();

    public CrewLobbyTests()
    {
        GlobalOptions options = GlobalOptions.Install();
        _config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _server = new GameServer(new ServerOptions
        {
            GameConfig = _config,
            DataFolder = Path.Combine(_folder, "server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => Start + MetaDuration.FromMilliseconds(clock.ElapsedMilliseconds),
        });
        _tcp = new TcpServerHost(_server, System.Net.IPAddress.Loopback, 0);
        _tcp.Start();
    }

    public void Dispose()
    {
        foreach (Player player in _players)
            player.Dispose();
        _tcp.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A player's own game: its world's state lives in an execution context of its own, entered for every step.</summary>
    sealed class Player : IDisposable
    {
        readonly ExecutionContext _context;
        HeadlessHost? _host;
        CrewLobbyManager? _lobby;

        public Player(string folder, int port, SharedGameConfig config)
        {
            ExecutionContext? context = null;
            ExecutionContext.Run(ExecutionContext.Capture()!, _ =>
            {
                _host = new HeadlessHost();
                GameAssembly.Assemble(_host.World, new GameOptions
                {
                    Input = false,
                    Render = false,
                    Physics = false,
                    Audio = false,
                    Scenes = false,
                    Managers = GameManagers.Online | GameManagers.Localization,
                    Deployment = new DeploymentConfig { SelectedSpecId = DeploymentConfig.LocalhostSpecId },
                });
                SharedGameConfig.Current = config;
                OnlineManager manager = OnlineManager.Require();
                manager.DataFolder = folder;
                HeadlessHost host = _host;
                manager.Now = () => Start + MetaDuration.FromMilliseconds((long)(host.World.Clock.RealTimeSinceStartup * 1000));
                manager.IsNetworkReachable = () => true;
                manager.TransportFactory = (_, c) => new TcpClientTransport("127.0.0.1", port, c.ConnectTimeout);
                context = ExecutionContext.Capture();
            }, null);
            _context = context!;
            Until(() => UserStateManager.Instance?.GuildClient?.Phase == GuildClientPhase.NoGuild, "the session and its crew client");
            In(() => { _lobby = _host!.World.ActiveScene.CreateObject("Lobby").AddComponent<CrewLobbyManager>(); });
            Until(() => _lobby!.ActiveMenu == CrewMenuID.JoinCrewScreen, "the join screen");
        }

        public CrewLobbyManager Lobby => _lobby!;

        public void In(Action action) => ExecutionContext.Run(_context.CreateCopy(), _ => action(), null);

        public T Read<T>(Func<T> read)
        {
            T value = default!;
            In(() => { value = read(); });
            return value;
        }

        /// <summary>Steps this world until the condition holds; the server answers from its own threads, so frames also wait in real time.</summary>
        public void Until(Func<bool> condition, string what, int seconds = 20)
        {
            var real = System.Diagnostics.Stopwatch.StartNew();
            bool met = false;
            In(() =>
            {
                while (!(met = condition()) && real.Elapsed < TimeSpan.FromSeconds(seconds))
                {
                    _host!.StepFrame();
                    Thread.Sleep(1);
                }
            });
            Assert.True(met, what);
        }

        public void Dispose() => In(() =>
        {
            UserStateManager.Instance?.Dispose();
            _host?.Dispose();
        });
    }

    Player NewPlayer(string name)
    {
        var player = new Player(Path.Combine(_folder, name), _tcp.Port, _config);
        _players.Add(player);
        return player;
    }

    static void Press(CrewLobbyManager lobby, string path)
    {
        Button? button = lobby.Object.Transform.Find(path)?.Object.GetComponent<Button>();
        Assert.True(button is { Interactable: true }, path);
        button!.Click();
    }

    [Fact]
    public void A_player_founds_a_crew_from_the_form_and_another_finds_it_by_name_and_joins()
    {
        Player founder = NewPlayer("a");
        CrewLobbyManager lobby = founder.Lobby;

        // The form keeps create shut for names outside 5 to 20 characters.
        founder.In(() =>
        {
            lobby.OpenCreateForm();
            Assert.True(lobby.IsFormOpen);
            foreach ((string name, bool allowed) in new[] { ("四个字符", false), ("五个字符啊", true), (new string('车', 20), true), ("abcd", false) })
            {
                lobby.SetFormName(name);
                Assert.True(lobby.CanCreate == allowed, name);
            }
            lobby.SetFormName("极速小车队");
            lobby.NextJoinType();
            lobby.NextJoinType();
            lobby.NextTrophyRequirement();
            Assert.Equal(GuildJoinType.Open, lobby.FormJoinType);
            Assert.Equal(500, lobby.FormTrophyRequirement);
            // The options run round: past the highest comes none again.
            for (int i = 1; i < CrewLobbyManager.TrophyRequirementOptions.Length; i++)
                lobby.NextTrophyRequirement();
            Assert.Equal(0, lobby.FormTrophyRequirement);
            Press(lobby, "CreateCrewForm/Window/Create");
        });
        founder.Until(() => lobby.ActiveMenu == CrewMenuID.CrewGroundsScreen, "the crew's own screen after creating");
        founder.In(() =>
        {
            Assert.False(lobby.IsFormOpen);
            Assert.Equal("极速小车队", lobby.CrewNameShown);
            Assert.Contains("1/", lobby.MembersShown);
            Assert.Equal(UIBuildText(CrewLobbyManager.RoleKey(GuildMemberRole.Leader)), lobby.RoleShown);
        });

        Player joiner = NewPlayer("b");
        CrewLobbyManager other = joiner.Lobby;
        joiner.In(() =>
        {
            Assert.False(other.Search("   "));
            Assert.True(other.Search("极速"));
            // A second press while the first waits sends nothing.
            Assert.False(other.Search("极速"));
        });
        joiner.Until(() => !other.IsSearching, "the search's answer");
        GuildDiscoveryInfo found = joiner.Read(() => Assert.Single(other.SearchResults, c => c.DisplayName == "极速小车队"));
        Assert.Equal(1, found.NumMembers);
        Assert.Equal(0, found.TrophyRequirement);
        joiner.In(() => { Assert.True(other.Join(found)); });
        joiner.Until(() => other.ActiveMenu == CrewMenuID.CrewGroundsScreen, "the crew's own screen after joining");
        joiner.In(() =>
        {
            Assert.Equal("极速小车队", other.CrewNameShown);
            Assert.Contains("2/", other.MembersShown);
            Assert.Equal(UIBuildText(CrewLobbyManager.RoleKey(GuildMemberRole.LowTier)), other.RoleShown);
        });
        // The founder's header follows the crew as it grows.
        founder.Until(() => lobby.MembersShown.Contains("2/"), "the founder's count of members");

        // Leaving (confirmed) brings the join screen back.
        joiner.In(() =>
        {
            other.AskToLeave();
            Assert.True(other.IsLeaveConfirmOpen);
            Press(other, "CrewGroundsScreen/LeaveConfirm/Yes");
        });
        joiner.Until(() => other.ActiveMenu == CrewMenuID.JoinCrewScreen, "the join screen after leaving");
        founder.Until(() => lobby.MembersShown.Contains("1/"), "the founder's count after the leave");
    }

    [Fact]
    public void A_crew_asking_more_trophies_refuses_the_join_an_empty_search_shows_the_note_and_an_invite_only_crew_is_not_joined_from_a_list()
    {
        Player founder = NewPlayer("c");
        CrewLobbyManager lobby = founder.Lobby;
        founder.In(() =>
        {
            lobby.OpenCreateForm();
            lobby.SetFormName("高手的车队");
            lobby.NextTrophyRequirement();
            Assert.True(lobby.CreateCrew());
        });
        founder.Until(() => lobby.ActiveMenu == CrewMenuID.CrewGroundsScreen, "the crew after creating");

        Player player = NewPlayer("d");
        CrewLobbyManager other = player.Lobby;
        player.In(() => { Assert.True(other.Search("高手")); });
        player.Until(() => !other.IsSearching, "the search's answer");
        GuildDiscoveryInfo crew = player.Read(() => Assert.Single(other.SearchResults));
        Assert.Equal(500, crew.TrophyRequirement);
        player.In(() => { Assert.True(other.Join(crew)); });
        player.Until(() => other.StatusText.Length > 0, "the refusal");
        player.In(() =>
        {
            Assert.Equal(UIBuildText("crew_join_error"), other.StatusText);
            Assert.Equal(CrewMenuID.JoinCrewScreen, other.ActiveMenu);
            Assert.True(other.Search("没有这个车队"));
        });
        player.Until(() => !other.IsSearching, "the empty answer");
        player.In(() =>
        {
            Assert.Empty(other.SearchResults);
            Assert.Equal(UIBuildText("no_crews_found_label"), other.SearchNote);
            // A new search right after waits for its own answer.
            Assert.True(other.Search("另一个"));
            Assert.True(other.IsSearching);
            Assert.False(other.Join(new GuildDiscoveryInfo(crew.GuildId, "邀请车队", 3, 30) { JoinType = GuildJoinType.InviteOnly }));
            Assert.Equal(UIBuildText("crew_join_error"), other.StatusText);
        });
    }

    static string UIBuildText(string key) => Qv.Client.UI.UIBuild.Text(key);
}
