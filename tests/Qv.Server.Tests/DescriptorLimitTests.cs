/*
 * Runs the real server under prlimit with 256 descriptors, opens 400 connections to it and checks
 * that it refuses or closes some instead of dying. The test drives the server through its console:
 * it reads the port from the output, sends "connections" until a report shows the limit at work,
 * and ends with "quit". Between these it drops the flood and logs in one real client, to show that
 * service has resumed. Output arrives on other threads through a concurrent queue, which
 * WaitForLine and the polling loop search.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Qv.Backend.Session;
using Qv.Backend.Transport;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;

namespace Qv.Server.Tests;

/// <summary>The server process itself, run under a small descriptor limit, against more connections than it can open.</summary>
public sealed partial class DescriptorLimitTests
{
    /// <summary>
    /// Must stay below Flood, or the server could hold all the connections and the limit would not
    /// be tested.
    /// </summary>
    const int DescriptorLimit = 256;
    const int Flood = 400;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The server is started on port 0, so the port it was really given is known only from this
    /// line.
    /// </summary>
    [GeneratedRegex(@"Serving on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServingOn();

    /// <summary>
    /// The groups are the open connections, the most allowed and the number refused, in that order.
    /// </summary>
    [GeneratedRegex(@"#Program - Connections: (\d+) of at most (\d+), (\d+) refused")]
    private static partial Regex ConnectionReport();

    [Fact]
    public async Task The_server_process_outlives_more_connections_than_it_has_descriptors_and_serves_again_after()
    {
        GlobalOptions.Install();
        string folder = Directory.CreateTempSubdirectory("qv-fdlimit-").FullName;
        string archive = Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa");

        // prlimit sets the limit and then becomes the command after "--", so this process's exit
        // state is the server's own. Soft and hard limits are both set, since a process may raise
        // its soft limit up to the hard one.
        var start = new ProcessStartInfo("prlimit")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[]
        {
            $"--nofile={DescriptorLimit}:{DescriptorLimit}", "--",
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "Qv.Server.dll"),
            "--port", "0", "--data-dir", Path.Combine(folder, "data"), "--config", archive,
        })
            start.ArgumentList.Add(arg);

        var output = new ConcurrentQueue<string>();
        using var server = new Process { StartInfo = start };
        server.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue("stderr: " + e.Data); };
        Assert.True(server.Start());
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var flood = new List<TcpClient>();
        try
        {
            string serving = WaitForLine(output, server, line => ServingOn().IsMatch(line), "the server listening");
            int port = int.Parse(ServingOn().Match(serving).Groups[1].Value, CultureInfo.InvariantCulture);

            // The connections are kept in the list and left open, so they go on using the server's
            // descriptors. A completed connect shows only that the system took the connection, not
            // that the server has accepted it.
            for (int i = 0; i < Flood; i++)
            {
                var raw = new TcpClient();
                flood.Add(raw);
                await raw.ConnectAsync(IPAddress.Loopback, port);
            }

            // The console reports the count; the flood was met by refusals at the descriptor limit, or
            // first by the address's cap on connections waiting to log in, not by a dying process.
            Match report = Match.Empty;
            var waited = Stopwatch.StartNew();
            // A report is needed in any case, because the numbers checked below come from it.
            // Beyond that, either a refused count above 0 or the line about closing the oldest
            // waiting connection ends the loop.
            while (!report.Success || (int.Parse(report.Groups[3].Value, CultureInfo.InvariantCulture) == 0
                && !output.Any(line => line.Contains("waiting to log in: closing its oldest", StringComparison.Ordinal))))
            {
                Assert.False(server.HasExited, "the server died under the flood: " + string.Join(" | ", output));
                Assert.True(waited.Elapsed < Patience, "no refusal reported: " + string.Join(" | ", output));
                await server.StandardInput.WriteLineAsync("connections");
                await Task.Delay(50);
                // The queue keeps every earlier report, so the last match is the newest one.
                report = output.Select(line => ConnectionReport().Match(line)).LastOrDefault(m => m.Success) ?? Match.Empty;
            }
            int open = int.Parse(report.Groups[1].Value, CultureInfo.InvariantCulture);
            int limit = int.Parse(report.Groups[2].Value, CultureInfo.InvariantCulture);
            // The allowed count must leave DescriptorHeadroom free out of the 256, for descriptors
            // that are not client connections.
            Assert.InRange(limit, 1, DescriptorLimit - TcpServerHost.DescriptorHeadroom);
            Assert.InRange(open, 0, limit);
            Assert.Contains(output, line => line.Contains("serving at most", StringComparison.Ordinal));

            // Closing the flood gives the server its descriptors back, which the real client needs
            // to get in.
            foreach (TcpClient raw in flood)
                raw.Dispose();
            flood.Clear();
            using var client = new TestClient(() => new TcpClientTransport("127.0.0.1", port, TimeSpan.FromSeconds(5)), new TestClock(),
                SharedGameConfigImporter.Import(ConfigArchive.FromFile(archive)),
                Path.Combine(folder, "c.credentials"), realTime: true);
            // A full login needs more than an accepted socket, so this shows that the server still
            // works and is not merely alive.
            client.ConnectAndWaitForSession();
            Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
            client.Connection.Close(flush: true);

            await server.StandardInput.WriteLineAsync("quit");
            // If the server does not stop within Patience, the wait is cancelled and the test
            // fails instead of hanging.
            using var exit = new CancellationTokenSource(Patience);
            await server.WaitForExitAsync(exit.Token);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            foreach (TcpClient raw in flood)
                raw.Dispose();
            // True when a check failed before "quit" took effect. Killing the server keeps it from
            // outliving the test.
            if (!server.HasExited)
                server.Kill(entireProcessTree: true);
            // A folder that cannot be deleted is left behind, so that cleanup does not hide the
            // test's own result.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static string WaitForLine(ConcurrentQueue<string> output, Process server, Func<string, bool> match, string what)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // The output is searched before the exit is checked, so a line printed by a server
            // that has since stopped still counts.
            string? line = output.FirstOrDefault(match);
            if (line != null)
                return line;
            if (server.HasExited || waited.Elapsed > Patience)
                Assert.Fail($"{what} did not happen: {string.Join(" | ", output)}");
            Thread.Sleep(10);
        }
    }
}
