using System.Diagnostics;

namespace Qv.Server.Tests;

/// <summary>The server started with <c>&amp;</c> from an interactive shell, in a terminal of the test's own (util-linux's <c>script</c>).</summary>
public sealed class ConsoleBackgroundTests
{
    [SkippableFact]
    public void A_server_started_in_the_background_of_a_terminal_keeps_running()
    {
        Skip.IfNot(File.Exists("/usr/bin/script") && File.Exists("/bin/bash"), "no script(1) or bash here to make a terminal with");
        string data = Directory.CreateTempSubdirectory("qv-background-").FullName;
        try
        {
            string server = Path.Combine(AppContext.BaseDirectory, "Qv.Server.dll");
            // The job's state once it has had time to serve and read its console: "Stopped (tty output)" is the fault.
            string shell = $"dotnet '{server}' --port 0 --data-dir '{data}' & sleep 6; jobs -l; kill -9 %1";
            var start = new ProcessStartInfo("/usr/bin/script", ["-qec", $"bash --norc --noprofile -ic \"{shell}\"", "/dev/null"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            using Process terminal = Process.Start(start)!;
            Task<string> output = terminal.StandardOutput.ReadToEndAsync();
            Assert.True(terminal.WaitForExit(60_000), "the terminal did not finish");
            string seen = output.Result;
            Assert.Contains("Serving on 127.0.0.1:", seen, StringComparison.Ordinal);
            Assert.Contains("Running", seen, StringComparison.Ordinal);
            Assert.DoesNotContain("Stopped", seen, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
