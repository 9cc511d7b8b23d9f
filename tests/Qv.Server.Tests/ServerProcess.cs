using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Qv.Server.Tests;

/// <summary>
/// A server's own executable from beside the tests, run as an operator runs it: its output is kept,
/// and its port read from the line <paramref name="serving"/> matches (the port its first group).
/// </summary>
sealed class ServerProcess : IDisposable
{
    readonly Process _process;
    readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerProcess(string assembly, Regex serving, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        _process = Process.Start(start) ?? throw new InvalidOperationException($"{assembly} did not start");
        _process.OutputDataReceived += (_, line) =>
        {
            if (line.Data == null)
                return;
            Output.Enqueue(line.Data);
            if (serving.Match(line.Data) is { Success: true } match)
                _port.TrySetResult(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        };
        _process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null)
                Errors.Enqueue(line.Data);
        };
        _process.Exited += (_, _) => _port.TrySetException(new InvalidOperationException("the server ended: " + string.Join(" | ", Output.Concat(Errors))));
        _process.EnableRaisingEvents = true;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Standard output, a line an entry.</summary>
    public ConcurrentQueue<string> Output { get; } = new();

    /// <summary>Standard error, a line an entry.</summary>
    public ConcurrentQueue<string> Errors { get; } = new();

    public int Port => _port.Task.WaitAsync(TimeSpan.FromSeconds(90)).GetAwaiter().GetResult();

    /// <summary>The exit code, once the process ended by itself.</summary>
    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(60_000), "the server did not end");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>A line typed at the server's console.</summary>
    public void Type(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>The process's id, for signals a test sends it (SIGSTOP: a hung machine).</summary>
    public int Id => _process.Id;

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
