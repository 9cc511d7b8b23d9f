/*
 * Runs the opening handshake between a real server and client in one process, for a table of
 * versions, commits and server states, and checks how it ends. A `Case` starts from values that
 * match on both sides, and a row changes what it is about. The test builds server and client from
 * the case, steps frames until there is a session or a failure, and compares the connection's
 * state with the one expected. Every row runs twice, since the handshake may be spread over
 * several updates or run to its end within one.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Server;
using Qv.Shared.Config;

namespace Qv.Server.Tests;

public sealed class HandshakeTests : IDisposable
{
    /// <summary>
    /// Two ids of equal form that differ from the first digit, so a row with both is a real
    /// mismatch and not one of length or of a missing id.
    /// </summary>
    const string Commit = "0123456789abcdef0123456789abcdef01234567";
    const string OtherCommit = "89abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The test framework makes a new instance for each case, so each has a folder of its own and
    /// no credentials left from another.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-hello-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its `using` variables, the server among them,
    /// have already been disposed and have let go of their files.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The defaults describe a client and a server that fit: logic version 32 on both sides, the
    /// same commit, and a server that is ready.
    /// </summary>
    public sealed record Case(string Name, int ClientProtocol = WireProtocol.ProtocolVersion, string ClientMagic = "KXQ!", int ClientMin = 32, int ClientMax = 32,
        string ClientCommit = Commit, int ServerMin = 32, int ServerMax = 32, string ServerCommit = Commit,
        CommitIdCheckRule Rule = CommitIdCheckRule.Strict, bool ClusterReady = true)
    {
        public override string ToString() => Name;
    }

    // Every row once a step an update and once with the handshake run on within an update.
    public static TheoryData<Case, ConnectionStateKind, bool> Cases
    {
        // Twelve rows in two modes give 24 cases. The outer loop is the mode, so the rows first
        // run stepwise and then within one update.
        get
        {
            var data = new TheoryData<Case, ConnectionStateKind, bool>();
            foreach (bool withinUpdate in new[] { false, true })
            {
                foreach ((Case c, ConnectionStateKind expected) in Rows)
                    data.Add(c, expected, withinUpdate);
            }
            return data;
        }
    }

    /// <summary>
    /// The version rows differ in overlap: a client of 30 to 31 or 33 to 34 shares nothing with a
    /// server at 32, while 31 to 33 does and connects. The commit rows pair an id with a rule, as
    /// the same mismatch is refused or ignored depending on it.
    /// </summary>
    static readonly (Case, ConnectionStateKind)[] Rows =
    [
        (new Case("matching"), ConnectionStateKind.Connected),
        (new Case("older wire protocol", ClientProtocol: WireProtocol.ProtocolVersion - 1), ConnectionStateKind.WireProtocolVersionMismatch),
        (new Case("another game", ClientMagic: "ABCD"), ConnectionStateKind.InvalidGameMagic),
        (new Case("client older than the server", ClientMin: 30, ClientMax: 31), ConnectionStateKind.LogicVersionMismatch),
        (new Case("server older than the client", ClientMin: 33, ClientMax: 34), ConnectionStateKind.LogicVersionMismatch),
        (new Case("overlapping logic ranges", ClientMin: 31, ClientMax: 33), ConnectionStateKind.Connected),
        (new Case("other commit, strict", ServerCommit: OtherCommit), ConnectionStateKind.CommitIdMismatch),
        (new Case("no client commit, strict", ClientCommit: ""), ConnectionStateKind.CommitIdMismatch),
        (new Case("no client commit, only if defined", ClientCommit: "", Rule: CommitIdCheckRule.OnlyIfDefined), ConnectionStateKind.Connected),
        (new Case("other commit, only if defined", ServerCommit: OtherCommit, Rule: CommitIdCheckRule.OnlyIfDefined), ConnectionStateKind.CommitIdMismatch),
        (new Case("other commit, disabled", ServerCommit: OtherCommit, Rule: CommitIdCheckRule.Disabled), ConnectionStateKind.Connected),
        (new Case("server starting", ClusterReady: false), ConnectionStateKind.ClusterNotReady),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_version_row_of_the_hello_is_told_apart(Case c, ConnectionStateKind expected, bool withinUpdate)
    {
        GlobalOptions.Install();
        var clock = new TestClock();
        var config = new SharedGameConfig();
        // Disposed at the end: the store may still be writing in the folder the test then removes.
        using var server = new GameServer(new ServerOptions
        {
            GameConfig = config,
            DataFolder = Path.Combine(_folder, "server"),
            GameMagic = "KXQ!",
            MinLogicVersion = c.ServerMin,
            MaxLogicVersion = c.ServerMax,
            CommitId = c.ServerCommit,
            CommitIdCheckRule = c.Rule,
            IsClusterReady = () => c.ClusterReady,
            Now = () => clock.Now,
        });
        var host = new InProcessServerHost(server);
        var identity = new ClientIdentity(c.ClientMagic, c.ClientMin, c.ClientMax, c.ClientCommit, "test") { ProtocolVersion = c.ClientProtocol };
        // The client gets the same commit rule as the server, so a row tests one rule and not a
        // mix of two.
        using var client = new TestClient(() => new InProcessTransport(host), clock, config, Path.Combine(_folder, "device.credentials"), realTime: false,
            identity, new ConnectionConfig { CommitIdCheckRule = c.Rule, HandshakeWithinUpdate = withinUpdate });

        client.Connection.Connect();
        int frames = 0;
        // A session or a failure ends the loop; the limit of 100 frames turns a handshake that
        // hangs into a failed assertion.
        while (client.Sessions == 0 && !client.Connection.HasFailed && frames < 100)
        {
            client.Frame();
            frames++;
        }

        // A server in the same process answers at once: run on, the handshake ends in the first update.
        if (withinUpdate)
            Assert.Equal(1, frames);
        else
            Assert.True(frames > 1, $"{frames} frames");

        ConnectionState state = client.Connection.State;
        Assert.Equal(expected, state.Kind);
        // The state must carry both ranges, the client's own and the server's, for the side that
        // is too old to be told from them.
        if (expected == ConnectionStateKind.LogicVersionMismatch)
        {
            Assert.Equal((c.ClientMin, c.ClientMax), state.ClientLogicVersions);
            Assert.Equal((c.ServerMin, c.ServerMax), state.ServerLogicVersions);
        }
        // The ids are reported as they were sent, so the row without a client commit expects the
        // empty id here.
        if (expected == ConnectionStateKind.CommitIdMismatch)
            Assert.Equal((c.ClientCommit, c.ServerCommit), (state.ClientCommitId, state.ServerCommitId));
        // The session runs at the highest version both sides know: a client of 31 to 33 with a
        // server at 32 gives min(33, 32) = 32.
        if (expected == ConnectionStateKind.Connected)
            Assert.Equal(Math.Min(c.ClientMax, c.ServerMax), client.Connection.SessionLogicVersion);
        else
            Assert.Equal(0, client.Sessions);
    }
}
