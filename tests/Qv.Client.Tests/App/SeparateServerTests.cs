/*
 * Runs the server as a child process and drives a headless game against it until a session exists
 * at both ends. The test picks a port, launches Qv.Server.dll on it, points the localhost
 * deployment at the same port, assembles the game and steps frames until the player's state is
 * initialized. The server's output lines arrive on other threads and are gathered in a locked
 * list, which tells the test when the server is ready and later confirms the session. Dispose ends
 * the process before deleting the folder that holds its data.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Composition;

namespace Qv.Client.Tests.App;

/// <summary>The game against the separate server, started as its own process as the README tells.</summary>
public sealed class SeparateServerTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-separate-").FullName;
    readonly List<string> _serverOutput = [];
    Process? _server;

    public void Dispose()
    {
        UserStateManager.Instance?.Dispose();
        if (_server is { HasExited: false })
        {
            _server.Kill(entireProcessTree: true);
            // Kill can return before the process has ended; the wait lets it release its data
            // files before the folder is deleted below.
            _server.WaitForExit(5000);
        }
        _server?.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        GameAssembly.ResetState();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_localhost_deployment_survives_the_assembly_and_reaches_a_server_process()
    {
        int port = FreePort();
        StartServer(port);

        // As the desktop program chooses it: the command line, else the environment.
        DeploymentConfig fromEnvironment = DeploymentConfig.FromCommandLine([], "localhost");
        Assert.Equal(DeploymentConfig.LocalhostSpecId, fromEnvironment.SelectedSpecId);
        Assert.Equal(DeploymentConfig.OfflineSpecId, DeploymentConfig.FromCommandLine(["--deployment", "offline"], "localhost").SelectedSpecId);
        // An unknown deployment name throws instead of quietly falling back to a default one.
        Assert.Throws<ArgumentException>(() => DeploymentConfig.FromCommandLine([], "elsewhere"));
        DeploymentConfig chosen = DeploymentConfig.FromCommandLine(["--deployment", "localhost"], null);
        // Another game on this machine may hold the standard port; the test's server listens on its own.
        int index = chosen.Specs.FindIndex(deployment => deployment.Id == DeploymentConfig.LocalhostSpecId);
        DeploymentSpec standard = chosen.Specs[index];
        // The copy keeps the Id because the selection is stored as an id; the port is what
        // changes.
        chosen.Specs[index] = new DeploymentSpec
        {
            Id = standard.Id, ServerHost = standard.ServerHost, ServerPort = port, CdnBaseUrl = standard.CdnBaseUrl,
            PlayerConsistencyChecks = standard.PlayerConsistencyChecks,
        };

        GameAssembly.ResetState();
        var host = new HeadlessHost();
        World world = host.World;
        try
        {
            GameAssembly.Assemble(world, new GameOptions { Deployment = chosen, DataFolder = _folder, ContentRoot = null, Render = false, Audio = false });
            // The assembly must install this very object, or the altered port would be lost.
            Assert.Same(chosen, DeploymentConfig.Instance);
            Assert.False(DeploymentConfig.Instance.Selected.IsOfflineMode);

            OnlineManager manager = world.CreateObject("OnlineManager").AddComponent<OnlineManager>();
            manager.DataFolder = _folder;
            manager.IsNetworkReachable = () => true;
            var watch = Stopwatch.StartNew();
            // The server works in real time in another process, so the wait is bounded by a
            // stopwatch and not by a count of frames. Comparing with true also covers an Instance
            // that is still null.
            while (UserStateManager.Instance?.IsStateInitialized() != true && watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                host.StepFrame();
                Thread.Sleep(2);
            }
            Assert.True(UserStateManager.Instance?.IsStateInitialized() == true,
                "no session with the server process; server said:\n" + ServerOutput());
            Assert.Equal(OnlineStatus.Online, manager.StateStatus);
            Assert.False(manager.InOfflineMode);
            string id = UserStateManager.Instance!.PlayerModel!.PlayerId.ToString();
            watch.Restart();
            // The server's line comes through a pipe and may trail the client's own session start,
            // so it is polled for.
            while (!ServerOutput().Contains("Session of " + id, StringComparison.Ordinal) && watch.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Sleep(20);
            Assert.Contains("Session of " + id, ServerOutput(), StringComparison.Ordinal);
        }
        finally
        {
            host.Dispose();
        }
    }

    string ServerOutput()
    {
        // Lines are added from the output callbacks' threads; joining without the lock could meet
        // the list while it changes.
        lock (_serverOutput)
            return string.Join("\n", _serverOutput);
    }

    void StartServer(int port)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Qv.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument whole, so a folder path with spaces needs no quoting.
        foreach (string arg in new[] { dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_folder, "server-data") })
            start.ArgumentList.Add(arg);
        _server = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        var serving = new ManualResetEventSlim();
        void Line(string? line)
        {
            // A null line marks the end of the stream.
            if (line == null)
                return;
            lock (_serverOutput)
                _serverOutput.Add(line);
            if (line.Contains("Serving on", StringComparison.Ordinal))
                serving.Set();
        }
        _server.OutputDataReceived += (_, e) => Line(e.Data);
        _server.ErrorDataReceived += (_, e) => Line(e.Data);
        // Both streams must be drained, since a full pipe would block the server on its next
        // write. The handlers are attached first so that no line is missed.
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        Assert.True(serving.Wait(TimeSpan.FromSeconds(60)), "the server process did not serve; it said:\n" + ServerOutput());
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a port. The listener is stopped before returning so that
        // the server can bind the same number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
