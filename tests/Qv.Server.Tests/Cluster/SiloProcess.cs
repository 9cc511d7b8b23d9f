/*
 * Starts the silo's assembly under dotnet, collects its output and learns its port by matching a
 * line it prints. Output arrives on other threads, which fill the two queues and complete the port
 * task that Port blocks on. Dispose kills a process that still runs, so a test leaves none behind.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Qv.Server.Tests.Cluster;

/// <summary>A silo's own executable, as an operator runs it.</summary>
sealed partial class SiloProcess : IDisposable
{
    [GeneratedRegex(@"serving on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServingLine();

    readonly Process _process;
    readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SiloProcess(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Qv.Server.Cluster.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the silo did not start");
        _process.OutputDataReceived += (_, line) =>
        {
            if (line.Data == null)
                return;
            // Queued before the port is set, so whoever has the port also finds the line in
            // Output.
            Output.Enqueue(line.Data);
            if (ServingLine().Match(line.Data) is { Success: true } serving)
                _port.TrySetResult(int.Parse(serving.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        };
        _process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null)
                Errors.Enqueue(line.Data);
        };
        // An exit before the serving line makes Port throw at once with the output so far; after
        // that line, this does nothing.
        _process.Exited += (_, _) => _port.TrySetException(new InvalidOperationException("the silo ended: " + string.Join(" | ", Output.Concat(Errors))));
        // Set once the handler is attached, or an early exit could go unnoticed.
        _process.EnableRaisingEvents = true;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public ConcurrentQueue<string> Output { get; } = new();
    public ConcurrentQueue<string> Errors { get; } = new();

    public int Port => _port.Task.WaitAsync(TimeSpan.FromSeconds(90)).GetAwaiter().GetResult();

    /// <summary>The exit code, once the process ended by itself.</summary>
    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(60_000), "the silo did not end");
        // The timed wait can return before the redirected output is read to its end; this one
        // waits for that too.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>SIGKILL: no handler, no flush, nothing runs after it.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }
}
