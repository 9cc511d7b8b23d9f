/*
 * Damages a copy of a played data folder in a named way, starts the game over it and checks the
 * player, the skill, the notice and the files set aside. PlayedFolder plays once for the whole
 * class and leaves two folders, one from a closed run and one copied while the game was open. The
 * recovery tests copy the fitting one, call Damage, then StartAgain with the expected notice and
 * again with none. The other tests play in worlds of their own and check when the confirmed model
 * copy is written, what it holds, and that a refused grant changes neither side.
 */
using Qv.Backend.Session;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Engine.Time;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.App;

/// <summary>
/// The offline player's own files lost or damaged between two runs: each start finds the earlier
/// player with its progress and says what was mended, or, when nothing of it is left, starts a new
/// player and says so. Real files in a data folder, the real start-up.
/// </summary>
// Each start-up waits three seconds of game time for the sign-in on another thread: measured alone,
// so that other tests' load does not stretch it.
[Collection(nameof(AloneTests))]
public sealed class OfflineRecoveryTests : IClassFixture<OfflineRecoveryTests.PlayedFolder>
{
    /// <summary>A data folder after one run of the game in which the player made confirmed progress.</summary>
    public sealed class PlayedFolder : IDisposable
    {
        /// <summary>
        /// The folder properties' initialisers run before this body, so both folders exist when the
        /// world opens.
        /// </summary>
        public PlayedFolder()
        {
            using var game = new StartupWorld(Folder);
            game.RunStartup();
            UserStateManager users = game.Users;
            Player = users.PlayerModel!.PlayerId;
            PublisherId = PublisherAccount.Load(Folder)!.Id;
            // Sets this player's skill apart from a new player's, which the test with nothing left
            // relies on when it compares the two.
            users.ExecuteAction(new ModifyPlayerSkillAction(37));
            int last = users.PlayerContext!.Journal.LastOperationIndex;
            // Read before any frame is stepped: read after the confirmation, the count could
            // already include the write awaited below, and that wait would run out.
            int writes = game.Online.ConfirmedCopy!.WriteCount;
            game.StepUntil(() => users.PlayerContext.Journal.ConfirmedOperationIndex >= last, "the server confirms");
            game.StepUntil(() => game.Online.ConfirmedCopy.WriteCount > writes, "the copy of the confirmed model", maxFrames: 1000);
            // The write happens off the frame, so the file must be finished before the folder is
            // copied.
            game.Online.ConfirmedCopy.WaitForWrite();
            Skill = users.PlayerModel.Avatar.PlayerSkill;
            // The files as a kill leaves them: the store still open, its log beside it.
            CopyFolder(Folder, KilledFolder);
        }

        public string Folder { get; } = Directory.CreateTempSubdirectory("qv-recovery-base-").FullName;

        /// <summary>The same run's files copied while the game still ran, as a kill leaves them.</summary>
        public string KilledFolder { get; } = Directory.CreateTempSubdirectory("qv-recovery-killed-").FullName;

        /// <summary>The run's files for a damage: those of a kill where the damage is to the log a kill leaves.</summary>
        public string FolderFor(string damage) => damage is "log damaged" or "log removed after a kill" ? KilledFolder : Folder;
        public EntityId Player { get; }
        public string PublisherId { get; }
        public int Skill { get; }

        /// <summary>
        /// xUnit calls this once, after the last test of the class, so both folders stay available
        /// to every case.
        /// </summary>
        public void Dispose()
        {
            Directory.Delete(Folder, recursive: true);
            Directory.Delete(KilledFolder, recursive: true);
        }
    }

    /// <summary>
    /// One fixture serves all the cases, so tests must copy its folders and damage only the copy.
    /// </summary>
    readonly PlayedFolder _played;

    public OfflineRecoveryTests(PlayedFolder played) => _played = played;

    /// <summary>
    /// The name depends on the selected deployment; the case for damaged credentials expects it to
    /// begin with device-offline.credentials.
    /// </summary>
    static string CredentialsFile(string folder) => Path.Combine(folder, OnlineManager.CredentialsFileName(DeploymentConfig.Instance.Selected));

    static string Store(string folder) => Path.Combine(folder, "offline-server");

    /// <summary>
    /// Works on a copy that no running game has open. The names are shared with Cases and
    /// FolderFor, so a renamed damage must change in all of them; an unknown name throws, so that a
    /// misspelt one cannot pass for an undamaged folder.
    /// </summary>
    static void Damage(string folder, string what)
    {
        string db = Path.Combine(Store(folder), SqliteServerStore.FileName);
        switch (what)
        {
            case "offline-server deleted":
                // The credentials, the publisher account and the confirmed model copy stay, and
                // the earlier player must come back from what is left.
                Directory.Delete(Store(folder), recursive: true);
                break;
            case "database deleted":
                File.Delete(db);
                break;
            case "database damaged":
                // File.Delete does nothing when the file is missing, so this also works where
                // closing the store has already removed the two files.
                File.Delete(db + "-wal");
                File.Delete(db + "-shm");
                // A fixed pattern that repeats the same on each run: the bytes begin 7, 38, 69,
                // and wrap at 256, so index 9 gives 286 - 256 = 30. It does not start with
                // SQLite's header text, so the file is no database at all.
                File.WriteAllBytes(db, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 + 7)).ToArray());
                break;
            case "log damaged":
                // One byte of the first frame's page: every frame after it fails its checksum.
                byte[] log = File.ReadAllBytes(db + "-wal");
                // 32 bytes of log header and 24 of frame header come before the page, so this is
                // byte 156 of the file. XOR with a value other than zero changes the byte whatever
                // it held.
                log[32 + 24 + 100] ^= 0x5A;
                File.WriteAllBytes(db + "-wal", log);
                break;
            case "player's row gone":
                // Without pooling, disposing the connection really closes the file; a pooled one
                // could keep it open while the next start needs to move or replace it.
                using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "DELETE FROM players";
                    // Exactly one row must go: the fixture's player is the only one in the store,
                    // and the database itself stays sound.
                    Assert.Equal(1, command.ExecuteNonQuery());
                }
                break;
            case "player's model changed":
                // SQLite's substr counts from 1, so the stored model loses its first byte and gets
                // a different start. The database still opens and the row is still found; only the
                // content is wrong.
                EditRows(Store(folder), "UPDATE players SET model = CAST(char(255) AS BLOB) || substr(model, 2)");
                break;
            case "server's secret changed":
                // Replaces the first character of each value kept under a secret: key and leaves
                // the players' rows alone, so the store must be judged unusable although its
                // models are intact.
                EditRows(Store(folder), "UPDATE meta SET value = '*' || substr(value, 2) WHERE key LIKE 'secret:%'");
                break;
            case "player's model with a null list":
                // The model is loaded, changed and saved through the game's own PlayerStore, so
                // the row decodes properly and only the null list in it is wrong.
                using (SqliteServerStore store = SqliteServerStore.Open(Store(folder)))
                {
                    var config = Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(
                        Qv.Shared.Config.Archive.ConfigArchive.FromFile(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa")));
                    var players = new PlayerStore(store) { Resolver = config };
                    EntityId id = new CredentialStore(CredentialsFile(folder)).Load()!.PlayerId;
                    PlayerModel model = players.Load(id, Qv.Shared.Config.GlobalOptions.Install().MaxLogicVersion)!;
                    model.InApps.ShopStates = null;
                    // Waits for the save to finish, because the store is closed right after this.
                    players.Save(model).GetAwaiter().GetResult();
                }
                break;
            case "log removed after a kill":
                // The folder is as the game left it when it was killed: the store never closed.
                Assert.True(File.Exists(db + "-wal"), "the store's log is there to remove");
                File.Delete(db + "-wal");
                File.Delete(db + "-shm");
                break;
            case "publisher-account deleted":
                File.Delete(Path.Combine(folder, PublisherAccount.FileName));
                break;
            case "publisher-account damaged":
                // JSON cut off in the middle of the id, so no account can be read from it.
                File.WriteAllText(Path.Combine(folder, PublisherAccount.FileName), "{\"id\":\"4f1");
                break;
            case "credentials deleted":
                File.Delete(CredentialsFile(folder));
                break;
            case "credentials damaged":
                File.WriteAllText(CredentialsFile(folder), "\0\0\0 not three lines");
                break;
            case "all gone":
                // Beyond the other cases, the confirmed model copy goes too. With the store
                // deleted but the copy left, the earlier player still returns, as the case
                // "offline-server deleted" shows.
                Directory.Delete(Store(folder), recursive: true);
                File.Delete(CredentialsFile(folder));
                File.Delete(Path.Combine(folder, PublisherAccount.FileName));
                File.Delete(Path.Combine(folder, ConfirmedModelCopy.FileName));
                break;
            // The control case: copying a folder and starting over it must not cause a notice by
            // itself.
            case "nothing":
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    // Rows changed under the server's own store, which then closes as the game closes it: the
    // change is what the next start finds, not a store left open.
    static void EditRows(string storeFolder, string sql)
    {
        using SqliteServerStore store = SqliteServerStore.Open(storeFolder);
        // The using declarations are disposed in reverse order: the command, then this connection,
        // then the store, whose close therefore comes after the change.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // An update that matched no row would leave the folder undamaged, so at least one must
        // change.
        Assert.True(command.ExecuteNonQuery() > 0, sql);
    }

    static void CopyFolder(string from, string to)
    {
        // Folders are made first because File.Copy does not create them. The target must not hold
        // the same files yet, since this overload refuses to overwrite.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    // What is damaged; the notice's title ("" for none); whether the damaged thing must be found kept aside.
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "nothing", "", null },
        { "offline-server deleted", "offline_restored_title", null },
        { "database deleted", "offline_restored_title", null },
        { "database damaged", "offline_restored_title", "offline-server" + OfflineAccountRecovery.DamagedSuffix },
        { "log damaged", "offline_restored_title", "offline-server" + OfflineAccountRecovery.DamagedSuffix },
        { "player's row gone", "offline_restored_title", null },
        { "player's model changed", "offline_restored_title", "offline-server" + OfflineAccountRecovery.DamagedSuffix },
        { "server's secret changed", "offline_restored_title", "offline-server" + OfflineAccountRecovery.DamagedSuffix },
        { "player's model with a null list", "offline_restored_title", "offline-server" + OfflineAccountRecovery.DamagedSuffix },
        { "log removed after a kill", "offline_restored_title", "offline-server" + OfflineAccountRecovery.DamagedSuffix },
        { "credentials deleted", "offline_relinked_title", null },
        { "credentials damaged", "offline_relinked_title", "device-offline.credentials" + OfflineAccountRecovery.DamagedSuffix },
        { "publisher-account deleted", "publisher_account_recreated_title", null },
        { "publisher-account damaged", "publisher_account_recreated_title", PublisherAccount.FileName + OfflineAccountRecovery.DamagedSuffix },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_start_after_the_damage_plays_the_earlier_player_with_its_progress_and_says_what_was_mended(string damage, string notice, string? keptAside)
    {
        string folder = Directory.CreateTempSubdirectory("qv-recovery-").FullName;
        try
        {
            // The start mends the folder in place, so each case needs a copy of its own.
            CopyFolder(_played.FolderFor(damage), folder);
            Damage(folder, damage);
            string log = Path.Combine(Store(folder), SqliteServerStore.FileName + "-wal");
            // Read before the start, which moves the log aside; null in the other cases, where the
            // comparison below is skipped.
            byte[]? damagedLog = damage == "log damaged" ? File.ReadAllBytes(log) : null;

            (EntityId player, int skill) = StartAgain(folder, notice);

            Assert.Equal(_played.Player, player);
            Assert.Equal(_played.Skill, skill);
            if (keptAside != null)
            {
                // The search takes in folders as well as files, since the store is set aside
                // whole. The name is matched by its beginning, so it may go on after the suffix,
                // but there must be exactly one such entry.
                string aside = Assert.Single(Directory.GetFileSystemEntries(folder), path => Path.GetFileName(path).StartsWith(keptAside, StringComparison.Ordinal));
                // The log goes aside as it was, not as the store's open left it.
                if (damagedLog != null)
                    Assert.Equal(damagedLog, File.ReadAllBytes(Path.Combine(aside, SqliteServerStore.FileName + "-wal")));
            }
            // A third start finds everything in order again: no notice, the same player.
            Assert.Equal((_played.Player, _played.Skill), StartAgain(folder, ""));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_publisher_account_made_again_is_registered_to_the_same_player_on_the_offline_server()
    {
        // Claims are signed with the wall clock, which the server checks them against.
        static StartupWorld OnTheWallClock(string folder)
        {
            var game = new StartupWorld(folder);
            game.Online.Now = () => MetaTime.FromDateTime(DateTime.UtcNow);
            return game;
        }

        string folder = Directory.CreateTempSubdirectory("qv-recovery-").FullName;
        try
        {
            EntityId player;
            string before;
            // The first world is closed at the end of this block, so the account file is damaged
            // between two runs and not under a running game.
            using (StartupWorld first = OnTheWallClock(folder))
            {
                first.RunStartup();
                player = first.Users.PlayerModel!.PlayerId;
                before = PublisherAccount.Load(folder)!.Id;
                // The account is registered by the claim, so the store can be asked for it only
                // after this wait.
                first.StepUntil(() => SocialPlatformManager.SocialAuthStatus == SocialPlatformManager.SocialAuthenticationStatus.Authenticated, "the first claim");
                Assert.Equal(player, first.Online.OfflineServer!.Server.Store.LoadSocialAccount(before)!.PlayerId);
            }
            File.WriteAllText(Path.Combine(folder, PublisherAccount.FileName), "[1, 2");

            using StartupWorld game = OnTheWallClock(folder);
            // The notice opens before RunStartup is called, so it has to be answered first, as in
            // StartAgain.
            CloseNotice(game, "publisher_account_recreated_title");
            game.RunStartup();
            game.StepUntil(() => SocialPlatformManager.SocialAuthStatus == SocialPlatformManager.SocialAuthenticationStatus.Authenticated, "the claim of the new account");

            string after = PublisherAccount.Load(folder)!.Id;
            Assert.NotEqual(before, after);
            Assert.Equal(player, game.Users.PlayerModel!.PlayerId);
            // The new id must lead to the same player, so this fails if the account was made again
            // only on the client's side.
            Assert.Equal(player, game.Online.OfflineServer!.Server.Store.LoadSocialAccount(after)!.PlayerId);
            Assert.Single(Directory.GetFiles(folder, PublisherAccount.FileName + OfflineAccountRecovery.DamagedSuffix + "*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// One case for mended credentials and one for a restored store. The second start must log in
    /// from what the first left on disk, so a mending kept only in memory would fail there.
    /// </summary>
    [Theory]
    [InlineData("credentials damaged", "offline_relinked_title")]
    [InlineData("log damaged", "offline_restored_title")]
    public void The_desktops_start_on_a_worker_mends_the_same_and_logs_in_with_the_new_credentials(string damage, string notice)
    {
        string folder = Directory.CreateTempSubdirectory("qv-recovery-").FullName;
        try
        {
            CopyFolder(_played.FolderFor(damage), folder);
            Damage(folder, damage);

            Assert.Equal((_played.Player, _played.Skill), StartAgain(folder, notice, onWorker: true));
            Assert.Equal((_played.Player, _played.Skill), StartAgain(folder, "", onWorker: true));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void With_nothing_of_the_player_left_a_new_player_starts_and_the_player_is_told_plainly()
    {
        string folder = Directory.CreateTempSubdirectory("qv-recovery-").FullName;
        try
        {
            CopyFolder(_played.Folder, folder);
            Damage(folder, "all gone");

            (EntityId player, int skill) = StartAgain(folder, "offline_new_player_title");

            Assert.NotEqual(_played.Player, player);
            // The fixture's player had its skill changed, so an equal value here would mean that
            // some of the old progress came through.
            Assert.NotEqual(_played.Skill, skill);
            Assert.Equal((player, skill), StartAgain(folder, ""));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_first_start_in_an_empty_folder_makes_a_player_without_a_notice()
    {
        using var game = new StartupWorld();
        game.RunStartup();

        // The counterpart of "all gone": that case removes the player's files from a played folder
        // and expects a notice, while a folder never played in must stay silent.
        Assert.Equal(OfflineRecoveryNotice.None, game.Online.OfflineServer!.Recovery);
        Assert.False(OfflineDialog.IsOpen());
        // The copy is written off the frame: its first write may still be on its way to the disk.
        game.Online.ConfirmedCopy!.WaitForWrite();
        Assert.True(File.Exists(Path.Combine(game.Folder, ConfirmedModelCopy.FileName)));
    }

    [Fact]
    public void The_copy_follows_confirmations_coalesced_and_holds_the_servers_model_and_a_damaged_copy_is_not_used()
    {
        using var game = new StartupWorld();
        game.RunStartup();
        UserStateManager users = game.Users;
        ConfirmedModelCopy copy = game.Online.ConfirmedCopy!;
        // Lets the start-up's own write finish, so that it is not counted among those below.
        copy.WaitForWrite();
        int writes = copy.WriteCount;

        // Many confirmed actions within a second share at most one write.
        for (int i = 0; i < 20; i++)
        {
            users.ExecuteAction(new ModifyPlayerSkillAction(1));
            // 20 rounds of 3 frames make 60 frames, the one second that the message below speaks
            // of.
            game.Host.StepFrames(3);
        }
        Assert.True(copy.WriteCount - writes <= 1, $"{copy.WriteCount - writes} writes for 20 confirmations in one second");
        game.StepUntil(() => users.PlayerContext!.Journal.UnconfirmedCount == 0, "the confirmations");
        // Goes one second past the interval, so that confirmations held back in the loop get their
        // write. Dividing by 1000.0 keeps the fraction that integer division would drop.
        game.Host.StepSeconds(ConfirmedModelCopy.MinWriteIntervalMs / 1000.0 + 1);
        copy.WaitForWrite();

        ConfirmedModelCopy.Stored stored = ConfirmedModelCopy.Load(game.Folder)!;
        PlayerModel server = game.Online.OfflineServer!.PlayerModel!;
        Assert.Equal(server.PlayerId, stored.PlayerId);
        // The client's model is the server's as sent: its server-only members are not in the copy.
        PlayerModel copied = game.Online.OfflineServer.Server.Players.Load(server.PlayerId, server.LogicVersion)!;
        // The stored bytes are read with the logic version kept beside them, not with the one in
        // use now.
        var fromCopy = (PlayerModel)Qv.Shared.Serialization.MetaSerialization.DeserializeObject<IPlayerModelBase>(stored.Model,
            Qv.Shared.Serialization.MetaSerializationFlags.Persisted, Qv.Shared.Config.SharedGameConfig.Current, stored.LogicVersion)!;
        Assert.Equal(server.Avatar.PlayerSkill, fromCopy.Avatar.PlayerSkill);
        Assert.Equal(copied.Avatar.PlayerSkill, fromCopy.Avatar.PlayerSkill);
        Assert.Equal(server.Inventory.NumCoins, fromCopy.Inventory.NumCoins);

        string path = Path.Combine(game.Folder, ConfirmedModelCopy.FileName);
        byte[] bytes = File.ReadAllBytes(path);
        // One flipped bit, ten bytes from the end, must be enough for Load to refuse the file and
        // return null.
        bytes[^10] ^= 1;
        File.WriteAllBytes(path, bytes);
        Assert.Null(ConfirmedModelCopy.Load(game.Folder));
    }

    /// <summary>
    /// Reads the file and not a running game, so it also works after the world is closed. It needs
    /// the shared config that a start-up installs, and a missing or refused copy makes it throw.
    /// </summary>
    static int SkillInCopy(string folder)
    {
        ConfirmedModelCopy.Stored stored = ConfirmedModelCopy.Load(folder)!;
        var model = (PlayerModel)Qv.Shared.Serialization.MetaSerialization.DeserializeObject<IPlayerModelBase>(stored.Model,
            Qv.Shared.Serialization.MetaSerializationFlags.Persisted, Qv.Shared.Config.SharedGameConfig.Current, stored.LogicVersion)!;
        return model.Avatar.PlayerSkill;
    }

    // Progress confirmed within the write interval, so only the end's own write can keep it.
    static int ConfirmedWithinTheInterval(StartupWorld game)
    {
        UserStateManager users = game.Users;
        game.Online.ConfirmedCopy!.WaitForWrite();
        users.ExecuteAction(new ModifyPlayerSkillAction(5));
        int last = users.PlayerContext!.Journal.LastOperationIndex;
        // Once nothing is unconfirmed, the client's skill returned below is also the one the
        // server has confirmed.
        game.StepUntil(() => users.PlayerContext.Journal.ConfirmedOperationIndex >= last && users.PlayerContext.Journal.UnconfirmedCount == 0, "the server confirms");
        return users.PlayerModel!.Avatar.PlayerSkill;
    }

    [Fact]
    public void The_game_quitting_with_an_action_still_unconfirmed_keeps_what_the_server_had_confirmed()
    {
        string folder = Directory.CreateTempSubdirectory("qv-copy-quit-").FullName;
        try
        {
            int confirmed;
            // The end of this block is the quit: disposing the world is the last chance to write
            // the copy, which is read only afterwards.
            using (var game = new StartupWorld(folder))
            {
                game.RunStartup();
                confirmed = ConfirmedWithinTheInterval(game);
                // Sent, and the game quits before the answer comes.
                game.Users.ExecuteAction(new ModifyPlayerSkillAction(7));
                Assert.True(game.Users.PlayerContext!.Journal.UnconfirmedCount > 0);
            }
            // The action of 5 must be in the copy and the action of 7 must not: the copy holds
            // what was confirmed, not what the client had already applied for itself.
            Assert.Equal(confirmed, SkillInCopy(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_session_the_server_ends_has_its_confirmed_progress_written_at_once()
    {
        using var game = new StartupWorld();
        game.RunStartup();
        int confirmed = ConfirmedWithinTheInterval(game);
        int writes = game.Online.ConfirmedCopy!.WriteCount;

        game.Online.OfflineServer!.Server.SetMaintenance(true);
        // 20 frames are a third of a second at 60 a second; this tight limit is what tests that
        // the write comes at once.
        game.StepUntil(() => game.Online.ConfirmedCopy.WriteCount > writes, "the copy written at the session's end", maxFrames: 20);

        Assert.Equal(confirmed, SkillInCopy(game.Folder));
    }

    [Fact]
    public void A_grant_the_rules_hold_back_tells_the_player_and_changes_neither_model()
    {
        using var game = new StartupWorld();
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        // A car that no collection event has made due.
        LogicCarId car = player.GameConfig.CarData.Keys.First(id => !player.Inventory.IsCarUnlocked(id));
        // Makes sure that the grant rules refuse this action, so that the null result below is a
        // refusal by them.
        Assert.False(ClientGrantLimits.Allows(new LogicUnlockCarDebugAction(car), player));

        Assert.Null(game.Users.ExecuteAction(new LogicUnlockCarDebugAction(car)));

        QVDialogManager dialogs = QVDialogManager.Require();
        // The banner may be showing already or still be queued, so both places are searched.
        // OfType drops an empty current banner and other kinds, and exactly one must remain.
        NotificationBanner banner = Assert.Single(dialogs.GetQueuedBanners.Prepend(dialogs.GetCurrentBanner).OfType<NotificationBanner>());
        string title = Qv.Client.Localization.LocalizationManager.Require().GetString(UserStateManager.GrantHeldBackTitleKey);
        // A title equal to its key would mean that no text was found, and the comparison with the
        // banner would then prove little.
        Assert.NotEqual(UserStateManager.GrantHeldBackTitleKey, title);
        Assert.Equal(title, banner.Title);
        // The server's model is compared only after it has caught up, so the car's absence there
        // is not just a delay.
        game.StepUntil(() => game.Users.PlayerContext!.Journal.UnconfirmedCount == 0, "the server's confirmations");
        Assert.False(player.Inventory.IsCarUnlocked(car));
        Assert.False(game.Online.OfflineServer!.PlayerModel!.Inventory.IsCarUnlocked(car));
    }

    [Fact]
    public void A_frame_with_a_confirmation_waiting_for_its_write_interval_makes_no_garbage()
    {
        using var game = new StartupWorld();
        game.RunStartup();
        UserStateManager users = game.Users;
        ConfirmedModelCopy copy = game.Online.ConfirmedCopy!;
        copy.WaitForWrite();
        users.ExecuteAction(new ModifyPlayerSkillAction(1));
        game.StepUntil(() => users.PlayerContext!.Journal.UnconfirmedCount == 0, "the confirmation");
        int writes = copy.WriteCount;

        // A time no later than the start-up's write: each call finds the write interval not yet over.
        const long withinTheInterval = 0;
        // One call before measuring keeps one-time costs, such as compiling the method, out of the
        // count.
        copy.Update(users.PlayerContext, withinTheInterval);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            copy.Update(users.PlayerContext, withinTheInterval);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // An unchanged count shows that the calls took the waiting path and did not start a write.
        Assert.Equal(writes, copy.WriteCount);
        Assert.Equal(0, bytes);
    }

    // A new run over the folder: the notice with that title (none for ""), closed as the player would, then the start-up.
    static (EntityId Player, int Skill) StartAgain(string folder, string notice, bool onWorker = false)
    {
        using var game = new StartupWorld(folder);
        // Set before the first frame is stepped, so that it is in place when the offline server
        // starts.
        game.Online.StartOfflineServerOnWorker = onWorker;
        if (notice.Length > 0)
            CloseNotice(game, notice);
        game.RunStartup();
        Assert.False(OfflineDialog.IsOpen());
        // Start-up may use a file or folder with this suffix beside the store, but must not leave
        // it behind.
        Assert.False(File.Exists(Store(folder) + OfflineAccountRecovery.LogBeforeOpenSuffix));
        PlayerModel model = game.Users.PlayerModel!;
        // The credentials on disk must name the player in play, or the next start would look for
        // another one.
        Assert.Equal(model.PlayerId, new CredentialStore(CredentialsFile(folder)).Load()!.PlayerId);
        // When a notice is expected, CloseNotice has already checked its title, so only the silent
        // case is checked here.
        if (notice.Length == 0)
            Assert.Equal(OfflineRecoveryNotice.None, game.Online.OfflineServer!.Recovery);
        return (model.PlayerId, model.Avatar.PlayerSkill);
    }

    /// <summary>
    /// Steps frames until a dialog opens and fails if its title is another one. The titles compared
    /// are localisation keys, so the check does not depend on the language.
    /// </summary>
    static void CloseNotice(StartupWorld game, string title)
    {
        game.StepUntil(OfflineDialog.IsOpen, "the notice " + title);
        var dialog = (OfflineDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        Assert.Equal(title, dialog.Keys.Title);
        Assert.Equal("confirm", dialog.Keys.Button);
        dialog.OnActionButtonClicked();
    }
}
