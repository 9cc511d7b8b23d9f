/*
 * Checks that work begun on worker threads (the configuration import, the content read, the
 * substitute server) gives the start-up what it would have made itself. A test starts the worker's
 * task, hands it to a StartupWorld, runs the start-up and compares the result with a plain run or
 * looks for the very same instances. Other tests hand over work that does not fit, such as another
 * path or another player, or that fails, and check that the start-up makes its own or reports the
 * failure. The configuration, the resource manager and the offline server are reached through
 * static members, so two worlds in one test run one after the other. Tests that need files on disk
 * make a temporary folder and delete it in a finally block.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.App;

/// <summary>The configuration and content records the host reads on worker threads before the first frame, handed to the start-up.</summary>
public sealed class StartupHandOverTests
{
    [Fact]
    public void A_configuration_imported_on_a_worker_is_the_one_a_main_thread_import_makes()
    {
        // The import is started first and waited for last, so it can overlap the import that the
        // next line does on this thread.
        ShippedConfigImport worker = ShippedConfigImport.Start(OnlineManager.DefaultShippedConfigPath);
        SharedGameConfig main = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));

        (SharedGameConfig imported, int files) = worker.Wait();

        // The second value of the result is a count of files, and it must match the number of
        // entries in the archive.
        Assert.Equal(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath).Entries.Count, files);
        Assert.Equal(main.ArchiveVersion, imported.ArchiveVersion);
        // Compares the two configurations through their encoded bytes, entry by entry. An entry
        // that encodes to null from the main import is passed over, and the message names the one
        // that differs.
        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
            Assert.True(entry.Encode(main) is not { } bytes || bytes.AsSpan().SequenceEqual(entry.Encode(imported)), entry.EntryName + " differs");
    }

    [Fact]
    public async Task The_start_up_plays_on_what_the_workers_read_and_reaches_the_same_steps_and_session()
    {
        string[] plainSteps;
        string? plainScene;
        // The plain run gives the baseline. Its steps and scene are copied out because this world
        // is disposed before the second one is built.
        using (var plain = new StartupWorld())
        {
            plain.RunStartup();
            plainSteps = [.. plain.Splash.Steps];
            plainScene = plain.Splash.OpenedScene;
        }

        ShippedConfigImport config = ShippedConfigImport.Start(OnlineManager.DefaultShippedConfigPath);
        Task<ReadContent?> content = ContentWarmUp.Start(AssetStore.DefaultContentRoot);
        using var game = new StartupWorld(shippedConfig: config, content: content);
        game.RunStartup();

        // Same, not Equal: an import made again by the start-up would hold equal values but be
        // another object. Wait can be called after the start-up has already taken the result.
        Assert.Same(config.Wait().Config, SharedGameConfig.Current);
        ReadContent read = (await content)!;
        Assert.Same(read.References, ResourceManagerMono.Instance!.ContentInfoReferencesAsset);
        Assert.Same(read.Registry, ResourceManagerMono.Instance.RegistryAssets);
        Assert.Equal(plainSteps, game.Splash.Steps);
        Assert.Equal(plainScene, game.Splash.OpenedScene);
        Assert.NotNull(plainScene);
        Assert.True(game.Online.IsConnected);
        Assert.True(game.Users.PlayerModel!.PlayerId.IsValid);
        // The in-process server plays on the same configuration object as the client, not on an
        // import of its own.
        Assert.Same(SharedGameConfig.Current, game.Online.OfflineServer!.Server.Options.GameConfig);
    }

    [Fact]
    public async Task Reads_of_another_archive_or_content_folder_are_not_taken()
    {
        string folder = Directory.CreateTempSubdirectory("qv-hand-over-").FullName;
        try
        {
            // The copy has the same bytes under another path, so only the path can tell the
            // start-up that this import is not the one it wants.
            string otherArchive = Path.Combine(folder, "Other.zqa");
            File.Copy(OnlineManager.DefaultShippedConfigPath, otherArchive);
            ShippedConfigImport config = ShippedConfigImport.Start(otherArchive);
            ReadContent read = (await ContentWarmUp.Start(AssetStore.DefaultContentRoot))!;
            // The changed record still carries the good References and Registry and differs only
            // in ContentRoot, so a refusal can only come from the folder.
            Task<ReadContent?> moved = Task.FromResult<ReadContent?>(read with { ContentRoot = folder });

            // Declared inside the try block, so the world is disposed before the finally block
            // deletes the folder.
            using var game = new StartupWorld(shippedConfig: config, content: moved);
            game.RunStartup();

            Assert.NotNull(SharedGameConfig.Current);
            // A configuration is present but is not the worker's, so the start-up made its own
            // import. The content below is checked in the same way, with entries in it to show
            // that it was really read.
            Assert.NotSame(config.Wait().Config, SharedGameConfig.Current);
            Assert.NotSame(read.References, ResourceManagerMono.Instance!.ContentInfoReferencesAsset);
            Assert.NotEmpty(ResourceManagerMono.Instance.ContentInfoReferencesAsset!.CarContentInfoEntries);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_archive_imported_on_a_worker_is_reported_as_an_import_at_start_up_reports_it()
    {
        string folder = Directory.CreateTempSubdirectory("qv-hand-over-").FullName;
        try
        {
            string damaged = Path.Combine(folder, "SharedGameConfig.zqa");
            byte[] bytes = File.ReadAllBytes(OnlineManager.DefaultShippedConfigPath);
            // Cuts the archive to half its length, so the file exists and opens but cannot be
            // imported.
            File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);
            // The expected text comes from importing the same file directly, so the test does not
            // depend on the wording of the message.
            string expected = Assert.Throws<ConfigArchiveException>(() => SharedGameConfigImporter.Import(ConfigArchive.FromFile(damaged))).Message;

            using var game = new StartupWorld(folder, shippedConfig: ShippedConfigImport.Start(damaged));
            // Must be set before the first frame and name the file the worker read. As the test
            // above shows, an import of another path is not taken.
            game.Online.ShippedConfigPath = damaged;
            game.StepUntil(ConfigDamagedDialog.IsOpen, "the damaged-configuration dialog");

            Assert.Equal(expected, game.Online.ConfigDamage!.Message);
            // A failed import leaves no configuration in place while the dialog is open.
            Assert.Null(SharedGameConfig.Current);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_substitute_server_made_on_a_worker_starts_the_same_session_as_one_made_in_the_frame()
    {
        // Plays one start-up and reduces it to values that can be compared after its world is
        // gone. The steps are joined into one string because an array inside a tuple would compare
        // by reference. With window set, the server is begun by the world itself and the other two
        // flags are not applied.
        async Task<(string Steps, string? Scene, int Cars, LogicTutorialStep Tutorial)> Run(bool onWorker, bool handshakeWithinFrame = false, bool window = false)
        {
            // As the window starts: the server begun beside the assembly, the splash drawn before its managers.
            using var game = window
                ? new StartupWorld(windowStart: true, shippedConfig: ShippedConfigImport.Start(OnlineManager.DefaultShippedConfigPath))
                : new StartupWorld();
            // Read before the start-up runs and awaited after it, to check that the server begun
            // early is the one played on. Without the window start there is none.
            PreparedOfflineServer? prepared = game.Online.PreparedOfflineServer;
            if (!window)
            {
                game.Online.StartOfflineServerOnWorker = onWorker;
                game.Online.HandshakeWithinFrame = handshakeWithinFrame;
            }
            game.RunStartup();
            Assert.True(game.Online.IsConnected);
            Assert.Same(game.Online.OfflineServer, OfflineServer.Instance);
            // Client and server must agree on the player, whichever way the server was made.
            Assert.Equal(game.Online.OfflineServer!.PlayerModel!.PlayerId, game.Users.PlayerModel!.PlayerId);
            if (window)
            {
                // With the window start exactly one frame passes before the managers exist, the
                // one that draws the splash.
                Assert.Equal(1, game.FramesBeforeManagers);
                Assert.Same(await prepared!.Server, game.Online.OfflineServer);
            }
            else
                Assert.Null(prepared);
            return (string.Join(", ", game.Splash.Steps), game.Splash.OpenedScene, game.Users.PlayerModel.Inventory.UnlockedCars.Count, game.Users.PlayerModel.Tutorial.CurrentTutorialStep);
        }

        // The server made in the frame is the baseline, and the three runs below must give an
        // equal tuple. Each run disposes its world before the next begins.
        var inFrame = await Run(onWorker: false);
        Assert.Equal(inFrame, await Run(onWorker: true));
        Assert.Equal(inFrame, await Run(onWorker: true, handshakeWithinFrame: true));
        Assert.Equal(inFrame, await Run(onWorker: true, window: true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_social_claim_on_the_in_process_server_is_answered_in_the_save_step_s_frame_only_with_the_handshake_within_a_frame_and_the_first_scene_loads_in_the_last_step_s_frame(bool withinFrame)
    {
        using var game = new StartupWorld();
        // The claim's signature is checked against the server's clock.
        game.Online.Now = () => MetaTime.FromDateTime(DateTime.UtcNow);
        game.Online.StartOfflineServerOnWorker = true;
        game.Online.HandshakeWithinFrame = withinFrame;
        // Stops at the first frame in which "save" is seen. With the handshake within the frame,
        // the steps after it have run in that same frame, so "open" is already listed. Without it
        // the claim is still waiting for its answer.
        game.StepUntil(() => game.Splash.Steps.Contains("save"), "the save step");

        // A new account's claim asks for its registration first: two answers, both within the frame.
        Assert.Equal(withinFrame, game.Splash.Steps.Contains("open"));
        Assert.Equal(withinFrame ? Qv.Client.Services.SocialPlatformManager.SocialAuthenticationStatus.Authenticated
            : Qv.Client.Services.SocialPlatformManager.SocialAuthenticationStatus.WaitingForAuthentication,
            Qv.Client.Services.SocialPlatformManager.SocialAuthStatus);

        game.StepUntil(() => game.Splash.Finished, "the start-up");
        // The first scene is up at the end of the frame that finished the start-up, not a frame later.
        Assert.NotNull(game.Host.World.FindScene(game.Splash.OpenedScene!));
        Assert.NotNull(TimeManager.LoadingSeconds);
        // Both cases end with the same steps in the same order; the flag only changes in which
        // frame they happen.
        Assert.Equal(["login", "remote-settings", "session", "save", "prepare", "open"], game.Splash.Steps);
        Assert.Equal(Qv.Client.Services.SocialPlatformManager.SocialAuthenticationStatus.Authenticated, Qv.Client.Services.SocialPlatformManager.SocialAuthStatus);
    }

    [Fact]
    public async Task A_server_begun_beside_the_assembly_for_another_player_is_closed_and_the_start_up_makes_its_own_on_the_same_files()
    {
        string folder = Directory.CreateTempSubdirectory("qv-hand-over-").FullName;
        try
        {
            EntityId player;
            // A full first run leaves a player in the folder. It is disposed before the next world
            // opens the same files.
            using (var first = new StartupWorld(folder))
            {
                first.RunStartup();
                player = first.Users.PlayerModel!.PlayerId;
            }

            using var game = new StartupWorld(folder, windowStart: true, shippedConfig: ShippedConfigImport.Start(OnlineManager.DefaultShippedConfigPath));
            PreparedOfflineServer prepared = game.Online.PreparedOfflineServer!;
            // The early server takes its player from the record the first run left, before any
            // start-up step has run.
            Assert.Equal(player, prepared.KnownPlayer);
            // The device's record of its player changes after the server was begun.
            game.Settings.SetString(OnlineManager.OfflinePlayerKey, "12345");
            game.RunStartup();

            Assert.True(game.Online.IsConnected);
            // The early server is still awaited, since its task finishes although the game does
            // not play on it.
            Assert.NotSame(await prepared.Server, game.Online.OfflineServer);
            Assert.Same(game.Online.OfflineServer, OfflineServer.Instance);
            // The credentials still name the player: the start-up's own server plays it on the same store.
            Assert.Equal(player, game.Users.PlayerModel!.PlayerId);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_store_that_cannot_be_opened_on_a_worker_fails_the_attempt_and_later_attempts_open_it_once_mended()
    {
        string folder = Directory.CreateTempSubdirectory("qv-hand-over-").FullName;
        try
        {
            // A file where the store's folder goes: the store cannot be made until it is moved.
            string store = Path.Combine(folder, "offline-server");
            File.WriteAllText(store, "not a folder");
            using var game = new StartupWorld(folder);
            // Puts the opening of the store on a worker, so its failure has to travel back to the
            // connection attempt instead of being thrown in the frame.
            game.Online.StartOfflineServerOnWorker = true;
            // An error text that is not empty is the sign that an attempt has ended in failure.
            game.StepUntil(() => game.Online.LatestConnectionError != "", "a failed attempt");

            Assert.Null(game.Online.OfflineServer);
            Assert.False(game.Online.IsConnected);

            File.Delete(store);
            // The same world goes on with no restart, so a later attempt must try the store afresh
            // and not repeat the stored failure. The larger frame limit leaves room for the wait
            // between attempts.
            game.StepUntil(() => game.Online.IsConnected, "a session once the store opens", maxFrames: 20000);
            Assert.NotNull(game.Online.OfflineServer);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_first_session_warm_up_makes_what_a_first_login_makes_and_leaves_the_game_as_it_was()
    {
        using var game = new StartupWorld();
        game.RunStartup();
        // The start-up's own actions (language, push token) are confirmed and the copy kept before the files are listed.
        game.StepUntil(() => game.Users.PlayerContext!.Journal.UnconfirmedCount == 0 && game.Online.ConfirmedCopy is { WriteCount: > 0, IsWriting: false }, "the confirmed copy");
        // The live objects are held here so that the end of the test can show they were not
        // replaced.
        PlayerModel real = game.Users.PlayerModel!;
        OfflineServer? server = OfflineServer.Instance;
        SharedGameConfig config = SharedGameConfig.Current!;
        // Files are written off the frame: none may be half way through its replace when listed.
        Assert.True(Qv.Shared.IO.BackgroundFileWriter.WaitForAllPendingWrites(TimeSpan.FromSeconds(30)), "the queued writes");
        string[] files = Directory.GetFiles(game.Folder, "*", SearchOption.AllDirectories);

        // The steps run twice: directly, which returns a model to compare with the real one, and
        // then through the task, which returns nothing to inspect. The checks that the game was
        // left alone come after both.
        PlayerModel warm = OfflineServer.RunFirstSessionSteps(config);
        await OfflineServer.WarmUpFirstSession(config);

        Assert.Equal(real.Inventory.UnlockedCars.Count, warm.Inventory.UnlockedCars.Count);
        Assert.Equal(real.Tutorial.CurrentTutorialStep, warm.Tutorial.CurrentTutorialStep);
        Assert.Same(server, OfflineServer.Instance);
        Assert.Same(config, SharedGameConfig.Current);
        Assert.Same(real, game.Users.PlayerModel);
        // Waits again, so a file that the warm-up had queued would be on disk and show in the
        // listing.
        Assert.True(Qv.Shared.IO.BackgroundFileWriter.WaitForAllPendingWrites(TimeSpan.FromSeconds(30)), "the queued writes");
        // Compares paths only: no file was added or removed. It says nothing about their contents.
        Assert.Equal(files, Directory.GetFiles(game.Folder, "*", SearchOption.AllDirectories));
    }
}
