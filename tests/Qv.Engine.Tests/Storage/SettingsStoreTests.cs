/*
 * Tests SettingsStore against real files: typed values, saving, recovery from damage and the
 * background writing of saves. Save only queues the write, so a test that touches the files
 * directly calls Flush first, while one that reopens the store need not, because Open waits for
 * queued writes. Damage tests alter the main file or its backup between two opens and read the
 * outcome from the values and the log. The timing tests block the file's writer with HoldWriter,
 * which makes a queued save observable.
 */
using System.Text;
using Qv.Engine.Storage;
using Qv.Shared.IO;

namespace Qv.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps one test's files and leftovers out of another's.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the messages of each store a test opens, so after a reopen it holds the lines of
    /// both.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // A save still on its background writer would put its temporary file into the folder being removed.
        Qv.Shared.IO.BackgroundFileWriter.WaitForAllPendingWrites(TimeSpan.FromSeconds(30));
        // The folder is not created by the test class itself, so it is checked for before being
        // deleted.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Calling this again in a test stands for a restart: the new store knows only what reached the
    /// files, not what an earlier store still holds in memory.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(_folder, _log.Add);

    private string MainFile => Path.Combine(_folder, SettingsStore.FileName);

    [Fact]
    public void Values_of_every_type_round_trip_through_the_file()
    {
        SettingsStore store = Open();
        store.SetInt("MusicEnabled", 1);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("volume", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetString("countryCode", "CN");
        // The file separates fields with tabs and entries with line feeds, so these characters,
        // and the backslash, would break an entry if written unescaped. The key checks that
        // non-ASCII names survive as well.
        store.SetString("玩家名字", "小明\t第一\n行\\尾\r");
        store.SetString("empty", "");
        Assert.True(store.Save());

        SettingsStore again = Open();
        Assert.Equal(1, again.GetInt("MusicEnabled"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal("CN", again.GetString("countryCode"));
        Assert.Equal("小明\t第一\n行\\尾\r", again.GetString("玩家名字"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal(7, again.Count);
        Assert.Empty(_log);
    }

    [Fact]
    public void Missing_keys_and_other_types_answer_the_default_and_delete_removes()
    {
        SettingsStore store = Open();
        store.SetInt("n", 3);
        Assert.Equal(5, store.GetInt("absent", 5));
        // A stored int is not converted: asking for 3 as a float or a string gives the caller's
        // default, just as a missing key does.
        Assert.Equal(2.5f, store.GetFloat("n", 2.5f));
        Assert.Equal("x", store.GetString("n", "x"));

        store.DeleteKey("n");
        Assert.False(store.HasKey("n"));
        // The deletion has to be saved as well, or the reopened store would only show that the key
        // was never written.
        store.Save();
        Assert.False(Open().HasKey("n"));
    }

    [Fact]
    public void Nothing_is_written_until_save()
    {
        SettingsStore store = Open();
        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(MainFile));
        // A second store on the same folder sees no key, so unsaved values stay private to the
        // store that set them.
        Assert.False(Open().HasKey("a"));
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(1, Open().GetInt("a"));
    }

    /// <summary>
    /// Each entry turns the bytes of a good file into a damaged one. The last two leave readable,
    /// well-formed entries, so parsing alone would accept them and the store has to notice that the
    /// content changed. They search for exact entry text, so if the file format changes they would
    /// replace nothing and must be changed with it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages() => new()
    {
        { "truncated", bytes => bytes[..(bytes.Length / 2)] },
        { "last byte lost", bytes => bytes[..^2] },
        { "empty", _ => Array.Empty<byte>() },
        { "garbage", _ => new byte[] { 0xff, 0xfe, 0x00, 0x13, 0x37 } },
        { "one value changed", bytes => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\t42\n", "\t43\n")) },
        { "line dropped", bytes => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("s\tname\t小明\n", "")) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_main_file_falls_back_to_the_backup_and_is_kept_aside(string damage, Func<byte[], byte[]> corrupt)
    {
        SettingsStore store = Open();
        store.SetInt("answer", 42);
        store.SetString("name", "小明");
        store.Save();
        // Save may return before the disk is written, so the flush ensures that the bytes read
        // next are complete and that a late write does not undo the damage.
        Assert.True(store.Flush());
        byte[] good = File.ReadAllBytes(MainFile);
        // Only the main file is damaged. The backup already holds this same save, which is why the
        // newest values can be recovered.
        File.WriteAllBytes(MainFile, corrupt(good));

        SettingsStore recovered = Open();

        Assert.Equal(42, recovered.GetInt("answer"));
        Assert.Equal("小明", recovered.GetString("name"));
        Assert.True(File.Exists(MainFile + SettingsStore.CorruptSuffix), damage);
        Assert.Contains(_log, line => line.StartsWith("#SettingsStore - ") && line.Contains("damaged"));
        Assert.Contains(_log, line => line.Contains("restored"));
    }

    [Fact]
    public void Both_files_damaged_start_empty_log_and_the_next_save_works()
    {
        SettingsStore store = Open();
        store.SetInt("a", 1);
        store.Save();
        Assert.True(store.Flush());
        // The header and entry look plausible, but the text must still be refused: accepting it
        // would give a count of 1 instead of 0.
        File.WriteAllText(MainFile, "qv-settings 1\ni\ta\t1\n");
        File.WriteAllText(MainFile + SettingsStore.BackupSuffix, "nonsense");

        SettingsStore recovered = Open();

        Assert.Equal(0, recovered.Count);
        Assert.Contains(_log, line => line.Contains("empty settings"));
        // Damaged files must not block later saves, so a new value has to survive a save and a
        // reopen.
        recovered.SetInt("b", 2);
        Assert.True(recovered.Save());
        Assert.Equal(2, Open().GetInt("b"));
    }

    [Fact]
    public void The_world_saves_unsaved_settings_when_it_ends()
    {
        var host = new Qv.Engine.Time.HeadlessHost();
        SettingsStore store = Open();
        host.World.AddSystem(store);
        host.World.GetSystem<SettingsStore>()!.SetString("LastGameMode", "classic-1p");
        // An ordinary frame must not write the settings. The missing file afterwards shows that
        // the save comes from disposing the host.
        host.StepFrame();
        Assert.False(File.Exists(MainFile));

        host.Dispose();
        Assert.Equal("classic-1p", Open().GetString("LastGameMode"));
    }

    [Fact]
    public void A_save_leaves_no_temporary_files()
    {
        SettingsStore store = Open();
        store.SetString("k", "v");
        store.Save();
        // The second save replaces files that already exist, a different case from creating them.
        store.SetString("k", "w");
        store.Save();
        Assert.True(store.Flush());
        string[] names = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(new[] { SettingsStore.FileName, SettingsStore.FileName + SettingsStore.BackupSuffix }, names);
    }

    [Fact]
    public void Temporary_files_of_saves_killed_half_way_are_removed_at_start_and_nothing_else()
    {
        SettingsStore store = Open();
        store.SetString("k", "v");
        store.Save();
        Assert.True(store.Flush());
        // What killed saves leave: a torn temporary file of either file, named as the atomic write names them.
        string[] leftovers =
        [
            $".{SettingsStore.FileName}.{Guid.NewGuid():N}.tmp",
            $".{SettingsStore.FileName}{SettingsStore.BackupSuffix}.{Guid.NewGuid():N}.tmp",
        ];
        // Near misses for the clean-up. The last has the right beginning and ending but no GUID
        // between them, so matching on prefix and suffix alone would delete it.
        string[] others = [".notes.txt.tmp", "mine.tmp", $".{SettingsStore.FileName}.draft.tmp"];
        foreach (string name in leftovers.Concat(others))
            File.WriteAllText(Path.Combine(_folder, name), "qv-settings 1\ni\tk");

        SettingsStore again = Open();
        Assert.Equal("v", again.GetString("k"));
        Assert.All(leftovers, name => Assert.False(File.Exists(Path.Combine(_folder, name)), name));
        Assert.All(others, name => Assert.True(File.Exists(Path.Combine(_folder, name)), name));
    }

    // Holds the file's writer busy until the returned gate opens, so what queues behind it is seen queued.
    private ManualResetEventSlim HoldWriter()
    {
        // Two events are needed: held proves that the writer has started this job, so later saves
        // must queue behind it, and gate lets it finish. The caller must set the gate. The
        // 30-second limits keep a failed test from blocking the writer for good.
        var gate = new ManualResetEventSlim();
        var held = new ManualResetEventSlim();
        BackgroundFileWriter.For(MainFile).Post(() => { held.Set(); gate.Wait(TimeSpan.FromSeconds(30)); });
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));
        return gate;
    }

    /// <summary>
    /// Reads past the store, so it does not wait for queued writes and shows what is on disk at
    /// that moment.
    /// </summary>
    private static string OnDisk(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    [Fact]
    public void A_save_does_not_wait_for_the_disk_and_two_quick_saves_leave_the_newer()
    {
        // The store is opened before the writer is held, because Open waits for queued writes and
        // would otherwise stall on the gate.
        SettingsStore store = Open();
        using ManualResetEventSlim gate = HoldWriter();
        store.SetString("mode", "first");
        Assert.True(store.Save());
        store.SetString("mode", "second");
        Assert.True(store.Save());
        // Both saves returned while the disk was held.
        Assert.Equal("", OnDisk(MainFile));
        // The store counts as clean once its save is queued, not once it is on disk.
        Assert.False(store.IsDirty);

        gate.Set();
        Assert.True(store.Flush());
        Assert.Contains("s\tmode\tsecond\n", OnDisk(MainFile));
        // The backup must hold the second save too, not the one before it.
        Assert.Equal(OnDisk(MainFile), OnDisk(MainFile + SettingsStore.BackupSuffix));
        Assert.Equal("second", Open().GetString("mode"));
    }

    [Fact]
    public async Task A_save_made_just_before_the_game_quits_is_on_disk_when_the_world_has_ended()
    {
        var host = new Qv.Engine.Time.HeadlessHost();
        SettingsStore store = Open();
        host.World.AddSystem(store);
        ManualResetEventSlim gate = HoldWriter();
        store.SetInt("QV.terms_of_service_accepted", 1);
        store.Save();

        // Dispose runs on another thread because it is expected to block. If the 200 ms delay
        // finishes first, it is still waiting.
        var quit = Task.Run(host.Dispose);
        // The world's end waits for the write still queued (the file's disk is held here).
        Assert.NotSame(quit, await Task.WhenAny(quit, Task.Delay(200)));
        gate.Set();
        // Awaiting the task also rethrows anything Dispose threw, and the limit turns a hang into
        // a failure.
        await quit.WaitAsync(TimeSpan.FromSeconds(30));
        // Read straight from the file: nothing waits for the writer here.
        Assert.Contains("i\tQV.terms_of_service_accepted\t1\n", OnDisk(MainFile));
    }

    [Fact]
    public async Task A_store_opened_while_the_last_save_is_still_queued_reads_that_save()
    {
        SettingsStore store = Open();
        ManualResetEventSlim gate = HoldWriter();
        store.SetInt("level", 7);
        store.Save();
        // Reopening must block while the save is queued. Reading at once would find no file and
        // miss the level.
        var reopen = Task.Run(Open);
        Assert.NotSame(reopen, await Task.WhenAny(reopen, Task.Delay(200)));
        gate.Set();
        Assert.Equal(7, (await reopen.WaitAsync(TimeSpan.FromSeconds(30))).GetInt("level"));
    }
}
