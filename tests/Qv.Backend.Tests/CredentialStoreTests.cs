/*
 * Checks how CredentialStore saves through a background writer: the order of queued saves, the
 * file's content and mode, and the logging of a failed write. The first test blocks the writer to
 * make the queue observable, and the second makes the write fail on purpose. xUnit builds a new
 * instance for each test, so each works in its own temporary folder, which Dispose removes.
 */
using Qv.Backend.Session;
using Qv.Shared.IO;
using Qv.Shared.Values;

namespace Qv.Backend.Tests;

public sealed class CredentialStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-credentials-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, as when a test fails before anything was
        // written.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, "device.credentials");

    [Fact]
    public void Two_quick_saves_leave_the_newer_and_a_store_loads_what_is_still_queued()
    {
        var store = new CredentialStore(FilePath);
        var gate = new ManualResetEventSlim();
        var held = new ManualResetEventSlim();
        // Occupies the writer so that both saves queue up behind this job; the timeout keeps a
        // failed test from blocking it forever.
        BackgroundFileWriter.For(FilePath).Post(() => { held.Set(); gate.Wait(TimeSpan.FromSeconds(30)); });
        // Without this wait the saves could be queued before the writer is known to be held.
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));

        store.Save(new DeviceCredentials("device-1", "token-old", EntityId.FromRaw(11)));
        store.Save(new DeviceCredentials("device-1", "token-new", EntityId.FromRaw(12)));
        // Both returned while the disk was held.
        Assert.False(File.Exists(FilePath));
        gate.Set();

        // Another store of the same file, as the settings screen makes, waits for the queued write.
        DeviceCredentials? loaded = new CredentialStore(FilePath).Load();
        Assert.Equal(new DeviceCredentials("device-1", "token-new", EntityId.FromRaw(12)), loaded);
        // One field per line, with the id as its raw decimal number.
        Assert.Equal("device-1\ntoken-new\n12\n", File.ReadAllText(FilePath));
        // File.GetUnixFileMode is not supported on Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(CredentialStore.FileMode, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void A_refused_write_is_logged_without_the_secret()
    {
        var log = new List<string>();
        // A folder where the file should be: the rename cannot replace it.
        Directory.CreateDirectory(FilePath);
        var store = new CredentialStore(FilePath, line => { lock (log) log.Add(line); });
        store.Save(new DeviceCredentials("device-2", "secret-token", EntityId.FromRaw(5)));
        // Waits for the queued attempt to finish, so its log line exists before it is read.
        Assert.True(store.Flush());
        // The writer may log from another thread, so reading takes the same lock as the callback.
        lock (log)
        {
            string line = Assert.Single(log);
            Assert.StartsWith("#CredentialStore - Could not save", line);
            Assert.DoesNotContain("secret-token", line);
        }
    }
}
