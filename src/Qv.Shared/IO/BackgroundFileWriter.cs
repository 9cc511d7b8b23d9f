using System.Collections.Concurrent;

namespace Qv.Shared.IO;

/// <summary>
/// Writes one file off the caller's thread, one write at a time and in the order given: a write
/// handed over while another is still waiting replaces it (the newest contents win; the older ones
/// would have been overwritten anyway). There is one writer per file, whoever writes it, so two
/// stores of the same file never race each other's renames.
/// </summary>
/// <remarks>
/// Each write is the caller's own (usually <see cref="DataFiles.WriteAllBytesAtomic(string, ReadOnlySpan{byte})"/>),
/// so a background write is exactly as durable as the same write made in place, once it has run.
/// Readers of the file wait for <see cref="WaitForPendingWrites"/> first, and the process waits for
/// every writer before it ends, so nothing handed over is lost at a normal quit.
/// </remarks>
public sealed class BackgroundFileWriter
{
    /// <summary>How long the process's exit waits for the writes still queued.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(30);

    static readonly ConcurrentDictionary<string, BackgroundFileWriter> s_writers = new(
        OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

    static BackgroundFileWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForAllPendingWrites(ExitWait);
    }

    // How long the writer's thread waits for another write before it ends: a start writes the same
    // file several times in a second, and starting a thread for each costs more than the write.
    static readonly TimeSpan Linger = TimeSpan.FromSeconds(2);

    readonly object _gate = new();
    Action? _pending;
    Action<Exception>? _pendingFailed;
    bool _writing;
    bool _threadAlive;

    BackgroundFileWriter(string path) => FilePath = path;

    /// <summary>The file this writer writes.</summary>
    public string FilePath { get; }

    /// <summary>The one writer of <paramref name="path"/>.</summary>
    public static BackgroundFileWriter For(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return s_writers.GetOrAdd(Path.GetFullPath(path), p => new BackgroundFileWriter(p));
    }

    /// <summary>True while a write is waiting or running.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate)
                return _pending is not null || _writing;
        }
    }

    /// <summary>
    /// Hands <paramref name="write"/> to the writer's thread, in place of any write still waiting.
    /// A write that throws is given to its own <paramref name="failed"/> (on the writer's thread);
    /// the writes after it still run.
    /// </summary>
    public void Post(Action write, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (_gate)
        {
            _pending = write;
            _pendingFailed = failed;
            if (_threadAlive)
            {
                Monitor.PulseAll(_gate);
                return;
            }
            _threadAlive = true;
        }
        // A thread of its own: the pool may be busy with start-up work, and a quit that waits for
        // this write must not wait behind it.
        var thread = new Thread(Drain) { IsBackground = true, Name = "File writer " + Path.GetFileName(FilePath) };
        thread.Start();
    }

    /// <summary>Waits until every write handed over so far has run; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitForPendingWrites(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_pending is not null || _writing)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Waits for every file's writes (as the process does when it ends); false when some were still running at the deadline.</summary>
    public static bool WaitForAllPendingWrites(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        bool all = true;
        foreach (BackgroundFileWriter writer in s_writers.Values)
            all &= writer.WaitForPendingWrites(TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64)));
        return all;
    }

    void Drain()
    {
        while (true)
        {
            Action write;
            Action<Exception>? failed;
            lock (_gate)
            {
                while (_pending is null)
                {
                    if (!Monitor.Wait(_gate, Linger) && _pending is null)
                    {
                        _threadAlive = false;
                        return;
                    }
                }
                write = _pending;
                failed = _pendingFailed;
                _pending = null;
                _pendingFailed = null;
                _writing = true;
            }
            try
            {
                write();
            }
            catch (Exception e)
            {
                try
                {
                    failed?.Invoke(e);
                }
                catch (Exception)
                {
                    // A failing report must not stop the writes after it.
                }
            }
            finally
            {
                lock (_gate)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
