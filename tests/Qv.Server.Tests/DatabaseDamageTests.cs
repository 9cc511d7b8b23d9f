/*
 * Damages a server's SQLite files in several ways and checks that the damage is found at the next
 * start, reported in one line with exit code 1, and passed over only with
 * --recover-from-last-valid-state. The fixtures fill a store through SaveEach or StoreOfOnePlayer,
 * then change bytes, rows or whole files. The result is checked in process, by opening
 * SqliteServerStore, and mostly also from outside, by RunServer. RunServer takes the data folder
 * while the database lies in its "server" subfolder, so fixtures meant for it must use that name.
 * A server that gets as far as serving is killed, which leaves its log behind for the next step.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>The server's database damaged on disk: a page, or the log beside it, and what the server does at its start.</summary>
public sealed class DatabaseDamageTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-db-damage-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Ids count up from 1: Player(0) is 0400000000000001 and Player(7) is 0400000000000008, the
    /// row name expected in the tests of undecodable values.
    /// </summary>
    static EntityId Player(int i) => EntityId.FromRaw(0x0400000000000000UL + (ulong)i + 1);

    /// <summary>
    /// Holds one encoded model per index for the whole test run, so the bytes saved and the bytes
    /// later compared with a loaded row are the same array.
    /// </summary>
    static readonly ConcurrentDictionary<int, byte[]> s_models = new();

    // A real player's model, as the server's start reads every stored one.
    static byte[] Model(int i) => s_models.GetOrAdd(i, static i =>
    {
        var player = new PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), ShippedConfig.Config, Player(i), "玩家" + i, (ulong)i + 1);
        // The server checks stored models against the highest logic version it supports, so the
        // fixture is stamped with that version.
        player.LogicVersion = GlobalOptions.Install().MaxLogicVersion;
        return PlayerStore.Encode(player);
    });

    // The server process as an operator runs it; returns its exit code (null while still serving) and what it wrote.
    static (int? ExitCode, string Output) RunServer(string dataFolder, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Qv.Server.dll"));
        // Port 0 lets the system pick a free port, so a run does not collide with another server
        // on the machine.
        foreach (string arg in new[] { "--port", "0", "--data-dir", dataFolder }.Concat(extra))
            start.ArgumentList.Add(arg);
        // Both output streams are read on other threads and gathered here, so a test that expects
        // a single line covers standard error as well.
        var output = new ConcurrentQueue<string>();
        var serving = new ManualResetEventSlim();
        using Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) =>
        {
            // A null line marks the end of the stream and is not output.
            if (line.Data == null)
                return;
            output.Enqueue(line.Data);
            if (line.Data.Contains("Serving on", StringComparison.Ordinal))
                serving.Set();
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null)
                output.Enqueue(line.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // This task ends when the process exits or after 60 seconds, whichever comes first, and
        // gives the wait below a handle for the exit.
        var exited = Task.Run(() => process.WaitForExit(60_000));
        // Wakes on the first of two events: the line that says the server is serving, or its exit.
        WaitHandle.WaitAny([serving.WaitHandle, ((IAsyncResult)exited).AsyncWaitHandle], 60_000);
        // A server that announced itself and then died is not counted as serving: it falls through
        // and its exit code is returned.
        if (serving.IsSet && !process.HasExited)
        {
            // Killed rather than asked to quit, so the store is never closed and its log stays on
            // disk. The test of a removed log depends on that.
            process.Kill();
            process.WaitForExit();
            return (null, string.Join("\n", output));
        }
        // Without a time limit, WaitForExit returns only once both redirected streams have been
        // read to their end, so the last lines are in the queue before it is joined.
        process.WaitForExit();
        return (process.ExitCode, string.Join("\n", output));
    }

    // A store with committed writes still in its log, as a process leaves it when it stops without closing.
    string FilesOfAStoreInUse(int commits)
    {
        string live = Path.Combine(_folder, "live");
        // The copy goes into a folder named "server" so that its parent can be handed to RunServer
        // as the data folder.
        string copy = Path.Combine(_folder, "copy", "server");
        Directory.CreateDirectory(copy);
        using SqliteServerStore store = SqliteServerStore.Open(live, checkpointInterval: TimeSpan.FromDays(1));
        // With a checkpoint interval of one day, the commits stay in the log instead of being
        // moved into the database file.
        SaveEach(store, commits);
        // The files must be copied while the store is still open: closing it would fold the log
        // into the database and delete it. SaveEach has waited for its commits, so no save is
        // under way during the copy.
        foreach (string suffix in new[] { "", "-wal", "-shm" })
            File.Copy(Path.Combine(live, SqliteServerStore.FileName + suffix), Path.Combine(copy, SqliteServerStore.FileName + suffix));
        return copy;
    }

    // One commit each, waited for here: an await would go on on the writer's thread, which cannot close its own store.
    static void SaveEach(SqliteServerStore store, int count)
    {
        for (int i = 0; i < count; i++)
            store.SavePlayer(Player(i), Model(i)).GetAwaiter().GetResult();
    }

    static string WalOf(string folder) => Path.Combine(folder, SqliteServerStore.FileName + "-wal");

    /// <summary>
    /// The second argument says whether the damage must be refused. A torn tail must not be, as a
    /// kill in the middle of a write leaves one without losing a finished commit.
    /// </summary>
    [Theory]
    [InlineData("intact", false)]
    [InlineData("torn last frame", false)]
    [InlineData("damaged frame", true)]
    [InlineData("damaged frame, no index", true)]
    [InlineData("truncated", true)]
    [InlineData("damaged header", true)]
    public void A_log_whose_valid_frames_end_before_its_data_is_found_and_a_torn_tail_is_not(string damage, bool refused)
    {
        string folder = FilesOfAStoreInUse(commits: 12);
        string wal = WalOf(folder);
        byte[] bytes = File.ReadAllBytes(wal);
        // A log is a 32-byte header followed by frames, each a 24-byte header and one 4096-byte
        // page. Frame n, counted from 0, therefore starts at 32 + n * 4120.
        int frame = 24 + 4096;
        Assert.True(bytes.Length > 32 + 10 * frame, $"the log holds {bytes.Length} bytes");
        switch (damage)
        {
            // The tail is 24 + 1000 = 1024 bytes, less than a frame of 4120, so the complete
            // frames before it are untouched.
            case "torn last frame":
                // A write cut off by a kill: the next frame's header and part of its page.
                File.WriteAllBytes(wal, [.. bytes, .. bytes.AsSpan(32, 24).ToArray(), .. new byte[1000]]);
                break;
            case "damaged frame":
                // Changes byte 100 of the page in the fourth frame, at offset 32 + 12360 + 24 +
                // 100 = 12516. Frame checksums build on one another, so the later frames no longer
                // count as valid either, though their bytes are unchanged.
                bytes[32 + 3 * frame + 24 + 100] ^= 0x5A;
                File.WriteAllBytes(wal, bytes);
                break;
            case "damaged frame, no index":
                bytes[32 + 3 * frame + 24 + 100] ^= 0x5A;
                File.WriteAllBytes(wal, bytes);
                // With the index file gone, the damage has to be found from the log itself.
                File.Delete(Path.Combine(folder, SqliteServerStore.FileName + "-shm"));
                break;
            case "truncated":
                // Keeps the header and four whole frames, 16512 bytes. What is left is valid in
                // itself, but the index file beside it dates from the longer log.
                File.WriteAllBytes(wal, bytes[..(32 + 4 * frame)]);
                break;
            case "damaged header":
                // Flips one bit in the log's header and leaves the frames alone. The header's own
                // checksum covers this byte and stops matching.
                bytes[17] ^= 0x01;
                File.WriteAllBytes(wal, bytes);
                break;
        }
        // Checked before the store is opened, because opening and closing it may change or remove
        // the log. Null means no damage was found.
        string? found = WalCheck.FindDamage(Path.Combine(folder, SqliteServerStore.FileName));
        Assert.Equal(refused, found != null);
        if (!refused)
        {
            using SqliteServerStore store = SqliteServerStore.Open(folder);
            Assert.Equal(Model(11), store.LoadPlayer(Player(11)));
        }
        else
        {
            // The error names the database file as its path, while its message names the log, the
            // file that is really damaged.
            var error = Assert.Throws<ServerStoreDamagedException>(() => SqliteServerStore.Open(folder));
            Assert.Equal(Path.Combine(folder, SqliteServerStore.FileName), error.DatabasePath);
            Assert.Contains("server.db-wal", error.Message);
        }
    }

    [Fact]
    public void The_server_refuses_to_start_on_a_damaged_log_unless_told_to_recover_from_its_last_valid_state()
    {
        string folder = FilesOfAStoreInUse(commits: 12);
        byte[] bytes = File.ReadAllBytes(WalOf(folder));
        // A frame of the last commits: the earlier players are in the frames before it.
        int frames = (bytes.Length - 32) / (24 + 4096);
        // Hits the fourth frame from the end: of 40 frames, say, that is frame 36, so 36 to 39 are
        // lost and 0 to 35 stay valid.
        bytes[32 + (frames - 4) * (24 + 4096) + 24 + 100] ^= 0x5A;
        File.WriteAllBytes(WalOf(folder), bytes);
        string dataFolder = Path.GetDirectoryName(folder)!;

        (int? code, string output) = RunServer(dataFolder);
        Assert.Equal(1, code);
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(WalOf(folder), line);
        Assert.Contains("--recover-from-last-valid-state", line);
        // A refused start must leave the log byte for byte as it was, or a later recovery would
        // work on something else.
        Assert.Equal(bytes, File.ReadAllBytes(WalOf(folder)));

        (code, output) = RunServer(dataFolder, "--recover-from-last-valid-state");
        Assert.True(code == null, output);
        Assert.Contains("continuing from its last valid frame", output);
        // Recovery keeps the damaged log under a new name with its bytes unchanged, so nothing is
        // thrown away.
        string kept = Assert.Single(Directory.GetFiles(folder, SqliteServerStore.FileName + "-wal.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        // Recovered once, the database starts again as it is, after a kill too.
        (code, output) = RunServer(dataFolder);
        Assert.True(code == null, output);
        using SqliteServerStore store = SqliteServerStore.Open(folder);
        Assert.Equal(Model(0), store.LoadPlayer(Player(0)));
        // Player 11 was saved last, in the frames given up, so its absence shows that recovery
        // stopped at the damage.
        Assert.Null(store.LoadPlayer(Player(11)));
    }

    [Fact]
    public void A_damaged_page_is_a_one_line_refusal_naming_the_file_with_exit_code_1_and_a_typed_error_in_process()
    {
        string folder = Path.Combine(_folder, "server");
        // Closing the store moves the log into the database file, so the rows are in the pages
        // damaged below.
        using (SqliteServerStore store = SqliteServerStore.Open(folder))
            SaveEach(store, 40);
        string path = Path.Combine(folder, SqliteServerStore.FileName);
        byte[] bytes = File.ReadAllBytes(path);
        // With 41 pages, say, pages / 2 is 20 and bytes 81920 to 86015 are overwritten. The floor
        // of 10 pages keeps the middle well away from the file's first page, without which SQLite
        // could not recognise the file at all.
        int pages = bytes.Length / 4096;
        Assert.True(pages > 10, $"{pages} pages");
        // A page in the middle of the players' rows, overwritten.
        Array.Fill(bytes, (byte)0xA7, (pages / 2) * 4096, 4096);
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<ServerStoreDamagedException>(() => SqliteServerStore.Open(folder));
        Assert.Equal(path, error.DatabasePath);

        (int? code, string output) = RunServer(_folder);
        Assert.Equal(1, code);
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line);
        // The first problem and how many there are, never a line for each.
        Assert.Matches(@"is damaged: \d+ problems?, the first: \S", line);
    }

    // A server's store as it leaves it at a clean stop, holding one player and the server's secret; the player's id.
    static EntityId StoreOfOnePlayer(string dataFolder, Action<PlayerModel> change)
    {
        GlobalOptions options = GlobalOptions.Install();
        var serverOptions = new ServerOptions
        {
            GameConfig = ShippedConfig.Config,
            DataFolder = Path.Combine(dataFolder, "server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
        };
        var player = new PlayerModel();
        EntityId id = Player(7);
        player.InitializeNewPlayer(MetaTime.FromDateTime(DateTime.UtcNow), ShippedConfig.Config, id, "玩家", 7);
        player.LogicVersion = options.MaxLogicVersion;
        // Runs after the model is initialised and before it is saved, so a caller can store a
        // model that is encoded correctly but breaks a rule.
        change(player);
        // Disposed on return, which closes the store, so the caller can then change rows in the
        // file directly.
        using var server = new GameServer(serverOptions);
        server.Players.Save(player).GetAwaiter().GetResult();
        return id;
    }

    static void Execute(string databasePath, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // open when the server starts on it.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static long Count(string databasePath, string sql)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    [Theory]
    [InlineData("a changed byte of a player's model", "players row 0400000000000008")]
    [InlineData("a changed character of the server's secret", "meta row secret:rid-auth")]
    [InlineData("a player's model that decodes with a null list", "players row 0400000000000008")]
    public void A_value_that_does_not_decode_stops_the_server_in_one_line_until_told_to_set_it_aside(string damage, string row)
    {
        string database = Path.Combine(_folder, "server", SqliteServerStore.FileName);
        EntityId player = StoreOfOnePlayer(_folder, model =>
        {
            // This damage goes in through the normal save, so it has no branch below: the row is
            // sound for SQLite and decodes, and only a check of the decoded model can refuse it.
            if (damage.Contains("null list", StringComparison.Ordinal))
                model.InApps.ShopStates = null;
        });
        if (damage.Contains("changed byte", StringComparison.Ordinal))
        {
            // SQLite integers are signed, so the unsigned id is reinterpreted as a long with the
            // same bits. The database itself stays valid, and only decoding the model fails.
            Execute(database, $"UPDATE players SET model = CAST(char(255) AS BLOB) || substr(model, 2) WHERE id = {unchecked((long)player.Raw)}");
            using SqliteServerStore store = SqliteServerStore.Open(Path.Combine(_folder, "server"));
            // Makes sure the change really broke the model, as the test would otherwise prove
            // nothing.
            Assert.False(PlayerStore.IsReadable(store.LoadPlayer(player)!, ShippedConfig.Config, GlobalOptions.Install().MaxLogicVersion), "the fixture's model still reads");
        }
        else if (damage.Contains("secret", StringComparison.Ordinal))
            Execute(database, "UPDATE meta SET value = '*' || substr(value, 2) WHERE key = 'secret:rid-auth'");

        (int? code, string output) = RunServer(_folder);
        Assert.Equal(1, code);
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(database, line);
        Assert.Contains(row, line);
        Assert.Contains("--recover-from-last-valid-state", line);

        (code, output) = RunServer(_folder, "--recover-from-last-valid-state");
        Assert.True(code == null, output);
        Assert.Contains("Set aside " + row, output);
        // Set aside once, the store starts again as it is.
        (code, output) = RunServer(_folder);
        Assert.True(code == null, output);
        // Kept for the operator, not lost.
        Assert.Equal(1, Count(database, "SELECT COUNT(*) FROM damaged_rows"));
    }

    [Fact]
    public void A_log_removed_after_a_kill_is_refused_in_one_line_and_a_clean_stop_leaves_none_to_remove()
    {
        string folder = Path.Combine(_folder, "server");
        string database = Path.Combine(folder, SqliteServerStore.FileName);
        // Closed cleanly: no log is left, and the next start is not refused.
        using (SqliteServerStore store = SqliteServerStore.Open(folder))
            SaveEach(store, 3);
        // When the last connection closes, SQLite folds the log into the database and deletes it,
        // so a missing log is normal here.
        Assert.False(File.Exists(database + "-wal"));
        (int? code, string output) = RunServer(_folder);
        Assert.True(code == null, output);

        // Killed while it serves (RunServer kills it), with acknowledged writes in its log.
        Assert.True(File.Exists(database + "-wal"), "the killed server left its log");
        File.Delete(database + "-wal");
        // With the index deleted too, neither companion file is left to show that the store was in
        // use, and the refusal has to rest on the database file.
        File.Delete(database + "-shm");
        (code, output) = RunServer(_folder);
        Assert.Equal(1, code);
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(database + "-wal", line);
        Assert.Contains("never closed", line);
        Assert.Throws<ServerStoreDamagedException>(() => SqliteServerStore.Open(folder));

        (code, output) = RunServer(_folder, "--recover-from-last-valid-state");
        Assert.True(code == null, output);
        // Unlike a damaged log, a missing one has no valid frame to continue from, so recovery
        // goes on from the database file alone.
        Assert.Contains("continuing from the database as it is", output);
        // Player 2 was moved into the database file by the clean stop at the start, so it outlives
        // the loss of the log.
        using (SqliteServerStore store = SqliteServerStore.Open(folder))
            Assert.Equal(Model(2), store.LoadPlayer(Player(2)));
    }

    [Fact]
    public void The_writer_checkpoints_so_the_log_stays_short()
    {
        string folder = Path.Combine(_folder, "short");
        using SqliteServerStore store = SqliteServerStore.Open(folder, checkpointInterval: TimeSpan.Zero);
        // An interval of zero makes a checkpoint due after any commit, the opposite of the one day
        // used in FilesOfAStoreInUse.
        SaveEach(store, 200);
        // At most the last commit's frames are left: without checkpoints 200 commits leave hundreds.
        long length = new FileInfo(WalOf(folder)).Length;
        // The bound is 16 frames of 4120 bytes, 65920 in all.
        Assert.True(length < 16 * (24 + 4096), $"the log is {length} bytes");
        Assert.Equal(Model(123), store.LoadPlayer(Player(123)));
    }
}
