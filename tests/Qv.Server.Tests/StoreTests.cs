/*
 * Tests how the server keeps players and accounts in its SQLite store: across sessions, with an
 * unreadable row, with a model near the size limit, and after an import of older files. Several
 * tests play through a client and then look into the store or log in again with the same
 * credentials file, which ties the later login to the same player. Writes pass through a writer of
 * the store's own, so a test flushes before it inspects files on disk. Where a folder is opened
 * twice, the first store is closed before the second opens.
 */
using System.Text;
using Qv.Backend.Session;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class StoreTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    ServerFixture _server = null!;

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>A player who played one session (skill raised by 5) and left; returns its client's credentials file.</summary>
    (EntityId Player, int Skill, string Credentials) PlayOneSession()
    {
        // A new file name each time, so each call signs up a new player.
        string credentials = Path.Combine(_server.Folder, $"{Guid.NewGuid():N}.credentials");
        using var client = new TestClient(_server.TransportFactory(TransportKind.InProcess), _clock, _server.Config, credentials, realTime: false);
        client.ConnectAndWaitForSession();
        // Waits for the server's acknowledgement, so the raised skill is in its model before the
        // session closes.
        client.WaitForAck(client.Context!.ExecuteAction(new ModifyPlayerSkillAction(5)), "the action acknowledged", msPerFrame: 0);
        EntityId player = client.Connection.PlayerId;
        int skill = client.Model.Avatar.PlayerSkill;
        client.Connection.Close(flush: true);
        return (player, skill, credentials);
    }

    /// <summary>
    /// Waits for either outcome because a refusal is a valid result here; the caller tells them
    /// apart by Sessions and the connection state.
    /// </summary>
    TestClient LogInAgain(string credentials)
    {
        var client = new TestClient(_server.TransportFactory(TransportKind.InProcess), _clock, _server.Config, credentials, realTime: false);
        client.Connection.Connect();
        client.FramesUntil(() => client.Sessions == 1 || client.Connection.HasFailed, "the login ends");
        return client;
    }

    [Fact]
    public void A_session_ends_with_its_model_stored_and_the_next_login_finds_it()
    {
        (EntityId player, int skill, string credentials) = PlayOneSession();
        Assert.Equal(skill, _server.Server.Players.Load(player, GlobalOptions.Install().MaxLogicVersion)!.Avatar.PlayerSkill);

        using TestClient client = LogInAgain(credentials);
        Assert.Equal(1, client.Sessions);
        Assert.Equal(player, client.Connection.PlayerId);
        Assert.Equal(skill, client.Model.Avatar.PlayerSkill);
    }

    [Fact]
    public async Task With_an_unreadable_row_the_login_is_refused_as_a_server_error_and_the_server_serves_others()
    {
        (EntityId player, _, string credentials) = PlayOneSession();
        // Three bytes that do not decode as a model; the account row stays good, so only loading
        // the player fails.
        await _server.Server.Store.SavePlayer(player, [9, 9, 9]);
        // The write's own waiters run on the store's writer; the login below must not.
        await _server.Server.Store.Flush();

        using TestClient refused = LogInAgain(credentials);
        Assert.Equal(0, refused.Sessions);
        // The player must not be given a fresh model in place of the unreadable one, so the login
        // fails with a transient error instead.
        Assert.Equal(ConnectionStateKind.TransientError, refused.Connection.State.Kind);
        // Nothing was written over what is left of the player.
        Assert.Equal([9, 9, 9], _server.Server.Store.LoadPlayer(player));

        (EntityId other, _, _) = PlayOneSession();
        Assert.NotEqual(player, other);
    }

    /// <summary>
    /// The server's ids are 32 lowercase hex digits. The cases break that with path characters,
    /// upper case, 31 digits, a final g, and no characters.
    /// </summary>
    [Theory]
    [InlineData("../../players/0000000000000001")]
    [InlineData("/etc/passwd")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("")]
    public async Task A_device_id_that_is_not_one_the_server_gave_out_is_refused_even_when_a_row_has_it(string deviceId)
    {
        // A row the server itself would never make: only the id's form keeps the device out.
        EntityId player = EntityId.Create(EntityKinds.Player, 5);
        // The row carries the right hash for the token, so a token check alone would let the
        // device in.
        await _server.Server.Store.SaveAccount(new StoredAccount(deviceId, player, AccountStore.Hash("token")));
        Assert.False(_server.Server.Accounts.Authenticate(deviceId, "token").IsValid);
    }

    [Fact]
    public async Task Accounts_keep_only_a_hash_of_the_token_and_a_wrong_token_is_refused()
    {
        AccountStore accounts = _server.Server.Accounts;
        EntityId player = EntityId.Create(EntityKinds.Player, 5);
        DeviceCredentials credentials = accounts.Create(player);

        Assert.Equal(player, accounts.Authenticate(credentials.DeviceId, credentials.AuthToken));
        Assert.False(accounts.Authenticate(credentials.DeviceId, credentials.AuthToken + "x").IsValid);
        Assert.False(accounts.Authenticate(credentials.DeviceId, null).IsValid);
        Assert.NotEqual(credentials.AuthToken, _server.Server.Store.LoadAccount(credentials.DeviceId)!.TokenHash);
        Assert.DoesNotContain(credentials.AuthToken, credentials.ToString());
        string database = Path.Combine(_server.Folder, SqliteServerStore.FileName);
        // Brings waiting writes to disk, so the scan below sees the account's row.
        await _server.Server.Store.Flush();
        // The wildcard takes in the side files SQLite keeps beside the database, which can hold
        // recent rows. Latin1 turns each byte into one character, so a plain text search works on
        // binary content.
        foreach (string file in Directory.EnumerateFiles(_server.Folder, SqliteServerStore.FileName + "*"))
            Assert.DoesNotContain(credentials.AuthToken, Encoding.Latin1.GetString(File.ReadAllBytes(file)));
        // Only the owner may read or write the database; Windows has no such mode, and asking for
        // it there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(database));
    }

    [Fact]
    public async Task Code_that_awaited_a_flush_may_wait_on_the_store_again()
    {
        // A flush's waiters once went on on the store's own writer thread, so a wait on the store
        // right after it waited on itself for ever.
        IServerStore store = _server.Server.Store;
        EntityId player = EntityId.Create(EntityKinds.Player, 77);
        for (int round = 0; round < 20; round++)
        {
            // Left unawaited so the flush has a write to wait for.
            _ = store.SavePlayer(player, [1, 2, (byte)round]);
            await store.Flush();
            Assert.True(WaitBlocking(store.SavePlayer(player, [3, 4, (byte)round])), $"round {round}: a write after the flush is stored");
        }
        // The last round is 19, and its second write wins over [1, 2, 19]: writes for one player
        // land in the order they were made.
        Assert.Equal([3, 4, 19], store.LoadPlayer(player));
    }

    /// <summary>Blocks as a frame pump does when it waits for the store.</summary>
    static bool WaitBlocking(Task write) => write.Wait(TimeSpan.FromSeconds(30));

    [Fact]
    public void The_configuration_archive_travels_only_to_a_client_whose_version_differs()
    {
        byte[] archive = [1, 2, 3, 4];
        var options = _server.Server.Options;
        // A second server with the fixture's options, since the archive is given when a server is
        // built. It has a data folder of its own because the fixture's server is still using the
        // other.
        using var server = new GameServer(new ServerOptions
        {
            GameConfig = options.GameConfig,
            GameConfigArchive = archive,
            DataFolder = Path.Combine(_server.Folder, "with-archive"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = options.Now,
        });
        var host = new InProcessServerHost(server);
        // The first two versions differ from the server's and get the archive; the third is the
        // server's own and gets null.
        foreach ((string? version, bool sent) in new[] { ("", true), ("something else", true), (options.GameConfig.ArchiveVersion.ToString(), false) })
        {
            using var client = new TestClient(() => new Qv.Backend.Transport.InProcessTransport(host), _clock, options.GameConfig,
                Path.Combine(_server.Folder, $"{Guid.NewGuid():N}.credentials"), realTime: false);
            // Set before connecting, because the server decides about the archive when the session
            // starts.
            client.Connection.ConfigVersion = () => version!;
            client.ConnectAndWaitForSession();
            Assert.Equal(options.GameConfig.ArchiveVersion.ToString(), client.LastStart!.ConfigVersion);
            Assert.Equal(sent ? archive : null, client.LastStart.ConfigArchive);
        }
    }
}

/// <summary>
/// Uses a server of its own, because the size left for a model depends on the archive it is started
/// with.
/// </summary>
public sealed class ModelSizeTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-size-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_operation_that_would_leave_a_model_too_big_for_a_session_start_is_refused_and_the_player_can_still_log_in()
    {
        GlobalOptions options = GlobalOptions.Install();
        var clock = new TestClock();
        var config = new SharedGameConfig();
        // The configuration archive shares the session start's frame: this one leaves about 20 kB for the model.
        byte[] archive = new byte[Qv.Backend.Protocol.WireProtocol.MaxFrameBytes - 64 * 1024 - 20_000];
        using var server = new GameServer(new ServerOptions
        {
            GameConfig = config,
            GameConfigArchive = archive,
            DataFolder = _folder,
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => clock.Now,
        });
        var host = new InProcessServerHost(server);
        string credentials = Path.Combine(_folder, "device.credentials");
        using var client = new TestClient(() => new Qv.Backend.Transport.InProcessTransport(host), clock, config, credentials, realTime: false);
        client.ConnectAndWaitForSession();
        EntityId player = client.Connection.PlayerId;

        int sent = 0;
        // Ends at the refusal, or at the item limit if none comes; the assertion after the loop
        // tells which.
        while (client.Connection.State.Kind == ConnectionStateKind.Connected && sent < ClientInputLimits.MaxSeenGuideItems)
        {
            // Four digits and filler make each id different and as long as an id may be. Each
            // action is acceptable by itself, and only their sum outgrows the model.
            client.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction($"{sent++:D4}" + new string('h', ClientInputLimits.MaxIdLength - 4)));
            client.Frame(0);
        }
        Assert.Equal(ConnectionStateKind.ProtocolError, client.Connection.State.Kind);

        // What is stored is the model as it was without the refused operation.
        PlayerModel stored = server.Players.Load(player, options.MaxLogicVersion)!;
        // A range, not an exact count, because the client may send a few more items before it
        // learns of the refusal.
        Assert.InRange(stored.Tutorial.GetSeenGuideItems().Count, 1, sent - 1);
        Assert.True(PlayerStore.Encode(stored).Length <= server.MaxModelBytes);

        using var again = new TestClient(() => new Qv.Backend.Transport.InProcessTransport(host), clock, config, credentials, realTime: false);
        again.ConnectAndWaitForSession();
        // That this login succeeds at all shows the stored model and the archive fit together in
        // one session start.
        Assert.Equal(stored.Tutorial.GetSeenGuideItems().Count, again.Model.Tutorial.GetSeenGuideItems().Count);
    }
}

/// <summary>The files the earlier store kept, and their one import into the database.</summary>
public sealed class FileStoreImportTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-import-").FullName;
    readonly GlobalOptions _options = GlobalOptions.Install();
    readonly SharedGameConfig _config = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    string Players => Path.Combine(_folder, "players");
    string Accounts => Path.Combine(_folder, "accounts");

    /// <summary>
    /// Encodes a model as the server would store it. The skill is a marker: reading it back tells a
    /// test which bytes were loaded.
    /// </summary>
    byte[] Model(EntityId player, int skill)
    {
        var model = new PlayerModel();
        model.InitializeNewPlayer(new TestClock().Now, _config, player, "", 7);
        model.LogicVersion = _options.MaxLogicVersion;
        model.Avatar.PlayerSkill = skill;
        return PlayerStore.Encode(model);
    }

    /// <summary>
    /// The name is the raw id as 16 hex digits, so 7 would give 0000000000000007.model. Main and
    /// backup are passed apart so that one can be damaged.
    /// </summary>
    void WriteModel(EntityId player, byte[] main, byte[] backup)
    {
        Directory.CreateDirectory(Players);
        File.WriteAllBytes(Path.Combine(Players, $"{player.Raw:x16}.model"), main);
        File.WriteAllBytes(Path.Combine(Players, $"{player.Raw:x16}.model.bak"), backup);
    }

    /// <summary>
    /// Two lines: the raw player id in decimal, then the token's hash. The file name is left to the
    /// caller, so a test can use a bad one.
    /// </summary>
    void WriteAccount(string fileName, EntityId player, string token)
    {
        Directory.CreateDirectory(Accounts);
        File.WriteAllText(Path.Combine(Accounts, fileName), $"{player.Raw}\n{AccountStore.Hash(token)}\n");
    }

    int SkillIn(ServerFixture server, EntityId player) => server.Server.Players.Load(player, _options.MaxLogicVersion)!.Avatar.PlayerSkill;

    [Fact]
    public async Task The_first_start_imports_players_and_accounts_says_so_and_the_old_device_logs_in_to_its_model()
    {
        EntityId whole = EntityId.Create(EntityKinds.Player, 11);
        EntityId damaged = EntityId.Create(EntityKinds.Player, 12);
        WriteModel(whole, Model(whole, 40), Model(whole, 40));
        byte[] good = Model(damaged, 20);
        // Only the first half of the main file is there, so the skill of 20 can come only from the
        // backup.
        WriteModel(damaged, good[..(good.Length / 2)], good);
        // What a write killed before its rename left: a torn temporary file beside the whole model.
        string leftover = Path.Combine(Players, $".{whole.Raw:x16}.model.{Guid.NewGuid():N}.tmp");
        File.WriteAllBytes(leftover, [1, 2, 3]);
        const string device = "00112233445566778899aabbccddeeff";
        WriteAccount(device + ".account", whole, "secret-token");

        var clock = new TestClock();
        await using (var server = new ServerFixture(clock, folder: _folder))
        {
            // The damaged player counts as imported because its backup is whole.
            Assert.Contains(server.Log, line => line.Contains("Imported 2 player models and 1 accounts", StringComparison.Ordinal));
            Assert.False(File.Exists(leftover));
            Assert.Equal(20, SkillIn(server, damaged));

            string credentials = Path.Combine(_folder, "device.credentials");
            // Plays the old device, which holds the plain token; the imported account has only its
            // hash.
            new CredentialStore(credentials).Save(new DeviceCredentials(device, "secret-token", whole));
            using var client = new TestClient(server.TransportFactory(TransportKind.InProcess), clock, server.Config, credentials, realTime: false);
            client.ConnectAndWaitForSession();
            Assert.Equal(whole, client.Connection.PlayerId);
            Assert.Equal(40, client.Model.Avatar.PlayerSkill);
            client.Connection.Close(flush: true);
        }
    }

    [Fact]
    public async Task The_import_runs_once_so_the_old_files_never_overwrite_newer_rows()
    {
        EntityId player = EntityId.Create(EntityKinds.Player, 11);
        WriteModel(player, Model(player, 40), Model(player, 40));
        // Opening imports the files with skill 40, and the save then replaces it with 60.
        // Disposing closes the store before the server opens the same folder.
        using (var first = new LoneStore(_folder))
            await first.Store.SavePlayer(player, Model(player, 60));
        // A third value, 10, so that a second import would show.
        WriteModel(player, Model(player, 10), Model(player, 10));

        await using var again = new ServerFixture(new TestClock(), folder: _folder);
        Assert.Equal(60, SkillIn(again, player));
        Assert.DoesNotContain(again.Log, line => line.Contains("Imported", StringComparison.Ordinal));
    }

    /// <summary>
    /// Upper case, 31 digits, a letter outside hex, and a name that is only a dot once the
    /// extension is off.
    /// </summary>
    [Theory]
    [InlineData("00112233445566778899AABBCCDDEEFF.account")]
    [InlineData("00112233445566778899aabbccddeef.account")]
    [InlineData("00112233445566778899aabbccddeefg.account")]
    [InlineData("..account")]
    public void An_account_file_not_named_by_a_device_id_the_server_gave_out_is_not_imported(string fileName)
    {
        EntityId player = EntityId.Create(EntityKinds.Player, 11);
        WriteAccount(fileName, player, "token");

        using var store = new LoneStore(_folder);
        Assert.Contains(store.Log, line => line.Contains("is not named by a device id", StringComparison.Ordinal));
        // A refused name is skipped and logged; the import itself still finishes and counts.
        Assert.Contains(store.Log, line => line.Contains("0 accounts", StringComparison.Ordinal));
        Assert.Null(store.Store.LoadAccount(Path.GetFileNameWithoutExtension(fileName)));
    }

    /// <summary>The store alone on the test's folder, with its log.</summary>
    sealed class LoneStore : IDisposable
    {
        /// <summary>
        /// Log is set by its initializer before this body runs, so lines written during Open are
        /// caught.
        /// </summary>
        public LoneStore(string folder) => Store = SqliteServerStore.Open(folder, Log.Add);

        public List<string> Log { get; } = new();

        public SqliteServerStore Store { get; }

        public void Dispose() => Store.Dispose();
    }
}

/// <summary>The driver warm-up a process runs before its first store.</summary>
public sealed class StoreWarmUpTests
{
    [Fact]
    public async Task The_warm_up_writes_no_file_and_a_store_opened_after_it_keeps_its_writes()
    {
        string folder = Directory.CreateTempSubdirectory("qv-warm-").FullName;
        // Sorted, because directory listings come in no guaranteed order and the two are compared
        // as text.
        string before = string.Join("\n", Directory.EnumerateFileSystemEntries(Environment.CurrentDirectory).Order(StringComparer.Ordinal));
        try
        {
            SqliteServerStore.WarmUp();
            SqliteServerStore.WarmUp();
            Assert.Equal(before, string.Join("\n", Directory.EnumerateFileSystemEntries(Environment.CurrentDirectory).Order(StringComparer.Ordinal)));

            EntityId player = EntityId.Create(EntityKinds.Player, 5);
            using (SqliteServerStore store = SqliteServerStore.Open(folder))
                await store.SavePlayer(player, [1, 2, 3]);
            // Opened again after the first store closed, so the bytes must come from disk and not
            // from that store's memory.
            using (SqliteServerStore store = SqliteServerStore.Open(folder))
                Assert.Equal([1, 2, 3], store.LoadPlayer(player));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
