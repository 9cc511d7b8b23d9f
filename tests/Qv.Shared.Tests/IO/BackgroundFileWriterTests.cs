/*
 * Checks that a BackgroundFileWriter is shared per file, keeps just the newest waiting write, and
 * carries on after a write throws. Hold parks the writer inside a running write, so later posts
 * have to queue behind it. Writes run apart from the test's own thread, so each test waits for the
 * pending ones before it reads any result.
 */
using System.Collections.Concurrent;
using Qv.Shared.IO;

namespace Qv.Shared.Tests.IO;

public sealed class BackgroundFileWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-writer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the last test spells that class out in
    /// full.
    /// </summary>
    private string File(string name) => Path.Combine(_folder, name);

    // Holds the writer busy until the returned gate opens.
    private static ManualResetEventSlim Hold(BackgroundFileWriter writer)
    {
        var gate = new ManualResetEventSlim();
        var held = new ManualResetEventSlim();
        // Setting held from inside the write proves that it is running; a write still waiting
        // could be replaced by the next post. The 30-second limit frees the writer even if the
        // gate is never opened.
        writer.Post(() => { held.Set(); gate.Wait(TimeSpan.FromSeconds(30)); });
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));
        return gate;
    }

    [Fact]
    public void One_writer_per_file_whatever_the_path_spelling()
    {
        Assert.Same(BackgroundFileWriter.For(File("a.txt")), BackgroundFileWriter.For(Path.Combine(_folder, ".", "a.txt")));
        Assert.NotSame(BackgroundFileWriter.For(File("a.txt")), BackgroundFileWriter.For(File("b.txt")));
    }

    [Fact]
    public void Writes_queued_behind_a_running_one_collapse_to_the_newest_and_run_after_it()
    {
        BackgroundFileWriter writer = BackgroundFileWriter.For(File("s.txt"));
        var ran = new ConcurrentQueue<int>();
        using ManualResetEventSlim gate = Hold(writer);
        for (int i = 1; i <= 3; i++)
        {
            // The closures run after the loop has ended, when i is 4, so each needs its own copy
            // to report 1, 2 or 3.
            int n = i;
            writer.Post(() => ran.Enqueue(n));
        }
        Assert.True(writer.IsBusy);
        Assert.False(writer.WaitForPendingWrites(TimeSpan.FromMilliseconds(50)));
        gate.Set();
        Assert.True(writer.WaitForPendingWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal([3], ran);
        Assert.False(writer.IsBusy);
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_next_one_still_reaches_the_disk()
    {
        string path = File("f.txt");
        BackgroundFileWriter writer = BackgroundFileWriter.For(path);
        var failures = new ConcurrentQueue<string>();
        writer.Post(() => throw new IOException("disk full"), e => failures.Enqueue(e.Message));
        // A write that threw is no longer pending, so the wait still succeeds.
        Assert.True(writer.WaitForPendingWrites(TimeSpan.FromSeconds(30)));
        writer.Post(() => DataFiles.WriteAllTextAtomic(path, "second"), e => failures.Enqueue(e.Message));
        Assert.True(BackgroundFileWriter.WaitForAllPendingWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal(["disk full"], failures);
        Assert.Equal("second", System.IO.File.ReadAllText(path));
    }
}
