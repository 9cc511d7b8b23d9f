using System.Text.RegularExpressions;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;

namespace Qv.Server.Tests;

/// <summary>The server process killed outright (SIGKILL) while it commits, and started again on the same data.</summary>
public sealed partial class CrashTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-crash-").FullName;

    public CrashTests() => GlobalOptions.Install();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [GeneratedRegex(@"Serving on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServingLine();

    [Fact]
    public void A_server_killed_during_group_commits_loses_no_acknowledged_operation()
    {
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa"))));
        string credentials = Path.Combine(_folder, "device.credentials");
        var random = new Random(17);
        var acknowledged = new List<string>();

        TestClient Connect(ServerProcess server)
        {
            int port = server.Port;
            // The server process keeps real time. Each round's client starts from it: frames move the
            // test clock faster than real time, and a clock carried over from earlier rounds would run
            // further ahead than the server allows, so nothing would be acknowledged.
            var clock = new TestClock();
            clock.Advance(BehindRealTime(clock));
            var client = new TestClient(() => new TcpClientTransport("127.0.0.1", port, TimeSpan.FromSeconds(5)), clock, config, credentials, realTime: true);
            // The login's frames leave the clock alone: at 20 ms a frame they ran it faster than real
            // time, and a login that took half a real second on a loaded machine put the first ticks
            // past what the server allows, which closed the session with nothing acknowledged.
            client.Connection.Connect();
            client.FramesUntil(() => client.Sessions > 0, "session start", msPerFrame: 0);
            // Then on to real time, so the first ticks are the ones the server expects.
            clock.Advance(Math.Max(0, BehindRealTime(clock)));
            return client;
        }

        static long BehindRealTime(TestClock clock) => (Qv.Shared.Values.MetaTime.FromDateTime(DateTime.UtcNow) - clock.Now).Milliseconds;

        for (int round = 0; round < 6; round++)
        {
            // The server's own executable, as an operator runs it, on a free port of its choosing.
            using var server = new ServerProcess("Qv.Server.dll", ServingLine(), ["--port", "0", "--data-dir", _folder]);
            using TestClient client = Connect(server);
            // Everything acknowledged before this kill is on the server's side again after the restart.
            foreach (string item in acknowledged)
                Assert.True(client.Model.Tutorial.HasSeenGuideItem(item), $"round {round}: {item} was acknowledged and is lost");

            // Actions go out every frame without waiting, so commits are under way when the kill comes.
            var sent = new List<(int Operation, string Item)>();
            // On a loaded machine the first commit can take longer than the frames: the actions go on
            // until one is acknowledged (thirty real seconds at most), so every round tests a kill after
            // acknowledged work, with later commits still under way.
            int frames = random.Next(20, 80);
            var real = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames || (client.Acked < sent[0].Operation && real.Elapsed < TimeSpan.FromSeconds(30)); i++)
            {
                string item = $"round{round}-{i}";
                sent.Add((client.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction(item)), item));
                // Waiting frames keep the client's clock near the real-time server's.
                client.Frame(i < frames ? 20 : 1);
            }
            server.Kill();
            // Acknowledgements the server sent before it died still count: take them from the socket.
            client.FramesUntil(() => client.Connection.State.IsError, "the client sees the server gone");
            int acked = client.Acked;
            acknowledged.AddRange(sent.Where(s => s.Operation <= acked).Select(s => s.Item));
            Assert.DoesNotContain(server.Output.Concat(server.Errors), line => line.Contains("Imported", StringComparison.Ordinal));
            // The client keeps to the server's rules, so no session of it is closed for breaking them.
            Assert.DoesNotContain(server.Output.Concat(server.Errors), line => line.Contains("Protocol error", StringComparison.Ordinal));
        }
        Assert.NotEmpty(acknowledged);
    }
}
