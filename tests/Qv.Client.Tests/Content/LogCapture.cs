using System.Collections.Concurrent;
using Qv.Engine;

namespace Qv.Client.Tests.Content;

/// <summary>Records the engine log lines written on the current thread while it is alive.</summary>
sealed class LogCapture : IDisposable
{
    static readonly ConcurrentDictionary<int, LogCapture> Active = new();
    static readonly Action<string> Previous;

    static LogCapture()
    {
        Previous = Log.ProcessSink;
        // Tests of different classes run in parallel: each capture takes only its own thread's lines.
        Log.ProcessSink = line =>
        {
            if (Active.TryGetValue(Environment.CurrentManagedThreadId, out LogCapture? capture))
                capture.Add(line);
            else
                Previous(line);
        };
    }

    public LogCapture() => Active[Environment.CurrentManagedThreadId] = this;

    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();
    public List<string> Infos { get; } = new();

    void Add(string line)
    {
        if (line.StartsWith("ERROR ", StringComparison.Ordinal))
            Errors.Add(line["ERROR ".Length..]);
        else if (line.StartsWith("WARNING ", StringComparison.Ordinal))
            Warnings.Add(line["WARNING ".Length..]);
        else
            Infos.Add(line);
    }

    public void Dispose() => Active.TryRemove(Environment.CurrentManagedThreadId, out _);
}
