/*
 * Runs whole start-ups in a StartupWorld and checks what the player ends up with: the step order,
 * the opened scene, the save files, offline play, the first battle and queued rewards. A test has
 * one temporary folder, and building another world on it after disposing the first stands for
 * starting the game again on the same device. RunStartup plays to the end of the splash, while
 * StepUntil stops at a condition so that a test can act in the middle, for example on a dialog.
 * The save is written by a background writer, so tests wait with WaitForSaves before reading it,
 * or rely on the world's Dispose to do so.
 */
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.Save;
using Qv.Client.Save.Binary;
using Qv.Client.Tests.Content;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using LogicMenuType = Qv.Shared.Config.LogicMenuType;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Screens.Splash;

namespace Qv.Client.Tests.App;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, since xUnit builds an instance per test. It outlives the worlds
    /// inside a test, which is what lets a second start find the first one's files.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-startup-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string SavePath => Path.Combine(_folder, PlayerDataManager.saveFileName);

    string BackupPath => Path.Combine(_folder, PlayerDataManager.BackupFileName);

    [Theory]
    [InlineData(LogicAdConsent.ConsentGiven, true)]
    [InlineData(LogicAdConsent.ConsentDenied, false)]
    public void The_start_tells_the_ad_networks_the_consent_the_player_gave_before(LogicAdConsent given, bool told)
    {
        using (var game = new StartupWorld(_folder))
        {
            game.RunStartup();
            Assert.NotNull(game.Users.ExecuteAction(new SetAdConsentStatusAction(given)));
            // Gives the server time to receive the action before the world is disposed; the next
            // start must get the answer back from it.
            game.Host.StepSeconds(1);
        }
        using var again = new StartupWorld(_folder);
        again.RunStartup();
        Assert.Equal(given, again.Users.PlayerModel!.InApps.AdConsentStatus);
        // Static, and already set by the start-up before any AdsHelper component exists.
        Assert.Equal(told, Qv.Client.Services.AdsHelper.GdprConsent);
        // The ad service comes with the menus, after the start: its networks hear the consent when they start.
        var network = new Qv.Client.Tests.Services.AdsHelperTests.ScriptedNetwork();
        Qv.Client.Services.AdsHelper ads = SingletonBase<Qv.Client.Services.AdsHelper>.Ensure(again.Host.World.ActiveScene);
        // The network has to be in place before the service starts, because it is during that
        // start that it hears the consent: true for ConsentGiven, false for ConsentDenied.
        ads.UseNetwork(network);
        again.StepUntil(() => ads.IsInitialized, "the ad service's start");
        Assert.Equal(told, network.Consent);
    }

    [Fact]
    public void A_first_start_runs_the_sequence_in_order_against_the_in_process_server_and_a_second_start_keeps_the_player()
    {
        string name;
        using (var game = new StartupWorld(_folder))
        {
            game.RunStartup();
            Assert.Equal(["login", "remote-settings", "session", "save", "prepare", "open"], game.Splash.Steps);
            // Being online is not enough on its own, so offline mode is checked separately in the
            // next line.
            Assert.Equal(OnlineStatus.Online, game.Online.StateStatus);
            Assert.False(game.Online.InOfflineMode);

            PlayerModel model = game.Users.PlayerModel!;
            name = model.Avatar.Name!;
            Assert.False(string.IsNullOrEmpty(name));
            Assert.Equal(LogicAdConsent.NotAsked, model.InApps.AdConsentStatus);
            // A new player starts at the tutorial step, so the first-battle scene opens.
            Assert.Equal(SplashScreen.TutorialSceneName, game.Splash.OpenedScene);
            Assert.NotNull(game.Host.World.FindScene(SplashScreen.TutorialSceneName));

            // No save before: an empty one is made and written; the backup waits for the next start.
            Assert.NotNull(game.Data.PlayerData);
            Assert.True(game.Data.WaitForSaves());
            Assert.True(File.Exists(SavePath));
            Assert.False(File.Exists(BackupPath));

            // The unlock cache mirrors the server-confirmed model.
            Assert.Equal(1, game.Settings.GetInt(PlayerDataManager.CacheFlagKey));
            Assert.Equal(model.Inventory.UnlockedCars.Count, game.Settings.GetInt("playermodel-inventory-carcount"));
            // The cache is a count followed by keys numbered from zero, in the order of the
            // inventory: with a count of 2 the keys would be car0 and car1.
            Assert.Equal(model.Inventory.UnlockedCars.Keys.First().Value, game.Settings.GetString("playermodel-inventory-car0"));

            // Remote settings took the shipped configuration's general settings once online.
            game.Host.StepFrames(2);
            Assert.Equal(SharedGameConfig.Current!.GeneralSettings.RateUsCooldown, RemoteSettingsManager.Instance!.RateUsPopupCooldownDays);
            Assert.Equal(1, game.Settings.GetInt(GameManager.MusicEnabledKey));

            // Ends the tutorial on the server's record, and the second of play lets the action
            // arrive. Without it the next start would open the tutorial scene again.
            Assert.NotNull(game.Users.ExecuteAction(new LogicEndTutorialAction()));
            game.Host.StepSeconds(1);
        }

        using (var again = new StartupWorld(_folder))
        {
            again.RunStartup();
            Assert.Equal(name, again.Users.PlayerModel!.Avatar.Name);
            Assert.True(again.Data.WaitForSaves());
            Assert.True(File.Exists(BackupPath));
            // The backup is a byte-for-byte copy of the save, made by the second start.
            Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(BackupPath));
            // The tutorial was ended last run: the menu opens.
            Assert.Equal("Menu", again.Splash.OpenedScene);
        }
    }

    [Fact]
    public void An_unreachable_server_offers_offline_play_on_a_guest_from_the_unlock_cache_and_keeps_reconnecting()
    {
        // Nothing answers at this address, and the cache below is filled before the first frame,
        // as an earlier online run would have left it.
        using var game = new StartupWorld(_folder, DeploymentConfig.LocalhostSpecId, unreachable: true);
        game.Settings.SetInt(PlayerDataManager.CacheFlagKey, 1);
        game.Settings.SetInt("playermodel-inventory-carcount", 3);
        game.Settings.SetString("playermodel-inventory-car0", "car5");
        // Only car5 and car12 are looked for on the guest afterwards. As car12 comes behind
        // car999, this entry must not stop the reading of the cache.
        game.Settings.SetString("playermodel-inventory-car1", "car999");
        game.Settings.SetString("playermodel-inventory-car2", "car12");
        game.Settings.SetInt("playermodel-inventory-helmetcount", 1);
        game.Settings.SetString("playermodel-inventory-helmet0", "helmet2");

        game.StepUntil(OfflineDialog.IsOpen, "the connection error dialog");
        var dialog = (OfflineDialog)Qv.Client.UI.QVDialogManager.Instance!.GetCurrentDialog()!;
        Assert.Equal(("offl_networkdown_title", "offl_networkdown_desc", "offl_connection_lost_button"), dialog.Keys);
        // The splash waits for the player's answer; it neither gives up nor goes on by itself.
        Assert.False(game.Splash.Finished);

        // Accepts offline play. Only after this can RunStartup reach the end.
        dialog.OnActionButtonClicked();
        game.RunStartup();
        Assert.True(game.Online.InOfflineMode);
        Assert.Equal("Menu", game.Splash.OpenedScene);
        Assert.False(OfflineDialog.IsOpen());

        PlayerModel guest = game.Users.PlayerModel!;
        Assert.StartsWith("Guest ", guest.Avatar.Name);
        Assert.True(guest.Inventory.IsCarUnlocked(LogicCarId.FromString("car5")!));
        Assert.True(guest.Inventory.IsCarUnlocked(LogicCarId.FromString("car12")!));
        Assert.True(guest.Inventory.IsHelmetUnlocked(LogicHelmetId.FromString("helmet2")!));

        // Offline, actions are dropped and the cache is not rewritten from the guest.
        Assert.Null(game.Users.ExecuteAction(new ModifyPlayerSkillAction(5)));
        // Still the 3 written above. If the guest overwrote the cache, the unlocks of the real
        // account would be lost for the next offline start.
        Assert.Equal(3, game.Settings.GetInt("playermodel-inventory-carcount"));

        // The counter is static and has already grown during the start-up, so progress is measured
        // from its value here and not from zero.
        int attempts = UnreachableTransport.Opened;
        game.Host.StepSeconds(10);
        Assert.True(UnreachableTransport.Opened > attempts, "no reconnect attempt in the background");
    }

    // The server is not there at the first start and comes up while the guest plays.
    [Fact]
    public void A_player_never_online_plays_offline_with_the_starting_content_and_going_back_online_keeps_one_session_that_confirms_actions()
    {
        using var game = new StartupWorld(_folder, DeploymentConfig.LocalhostSpecId, unreachable: true);
        game.StepUntil(OfflineDialog.IsOpen, "the connection error dialog");
        ((OfflineDialog)Qv.Client.UI.QVDialogManager.Instance!.GetCurrentDialog()!).OnActionButtonClicked();
        game.RunStartup();
        PlayerModel guest = game.Users.PlayerModel!;
        LogicStartingSettings starting = guest.GameConfig.StartingSettings;
        // Assert.All passes on an empty list, so this keeps the check on the cars below from being
        // hollow.
        Assert.NotEmpty(starting.StartingCars);
        Assert.All(starting.StartingCars, car => Assert.True(guest.Inventory.IsCarUnlocked(car), car + " is locked"));
        Assert.All(starting.StartingHelmets, helmet => Assert.True(guest.Inventory.IsHelmetUnlocked(helmet), helmet + " is locked"));
        Assert.All(starting.StartingArenas, arena => Assert.True(guest.Inventory.IsArenaUnlocked(arena), arena + " is locked"));

        // The server is built from the client's own magic, logic versions and clock, so that the
        // two ends accept each other when the game connects.
        GlobalOptions options = GlobalOptions.Install();
        var server = new Qv.Server.GameServer(new Qv.Server.ServerOptions
        {
            GameConfig = SharedGameConfig.Current!,
            DataFolder = Path.Combine(_folder, "server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => game.Online.Now(),
        });
        // Counted from before the server can be reached, so a second login by the game would show
        // as 2.
        int sessions = 0;
        server.SessionStarted += _ => sessions++;
        var host = new Qv.Server.InProcessServerHost(server);
        // This is the moment the server comes up: the next attempt in the background gets a
        // transport that works, with no restart of the game.
        game.Online.TransportFactory = (_, _) => new Qv.Backend.Transport.InProcessTransport(host);
        game.StepUntil(OfflineDialog.IsOpen, "the go-back-online dialog");
        var goBack = (OfflineDialog)Qv.Client.UI.QVDialogManager.Instance!.GetCurrentDialog()!;
        Assert.Equal("offl_go_back_online_title", goBack.Keys.Title);
        // Good news wears a tick, not the warning's "!".
        Assert.Equal(OfflineDialog.GoodNewsMark, goBack.Object.Transform.Find("Panel/Icon/Mark")!.Object.GetComponent<Qv.Engine.UI.UIText>()!.Text);
        var statuses = new List<OnlineStatus>();
        // Subscribed before the click, so that a connection dropped and made again on the way
        // online would be caught.
        game.Online.OnlineStatusChanged += statuses.Add;
        goBack.OnActionButtonClicked();
        game.StepUntil(() => game.Online.StateStatus == OnlineStatus.Online && UserStateManager.Instance?.PlayerContext != null, "the online game");
        game.Host.StepSeconds(2);

        Assert.False(OfflineDialog.IsOpen());
        Assert.DoesNotContain(OnlineStatus.ConnectionLost, statuses);
        // The background session is the one the game plays on: no second login.
        Assert.Equal(1, sessions);
        // The action returns its operation index, where offline play gave null. The journal's
        // confirmed index may pass this number, hence the comparison with at least.
        int id = game.Users.ExecuteAction(new ModifyPlayerSkillAction(5))!.Value;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= id, "the server's confirmation of the action");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
        PlayerModel mine = game.Users.PlayerModel!;
        // Compares with the server's own model of the session, so the change is known to have been
        // made on both sides.
        Assert.Equal(mine.Avatar.PlayerSkill, server.GetSessionModel(mine.PlayerId)!.Avatar.PlayerSkill);
    }

    /// <summary>
    /// Decodes the file itself, so it sees what was really written and not the record in memory.
    /// The type check fails on anything but a PlayerDataObject, and the stream is closed on return
    /// so that the writer can replace the file.
    /// </summary>
    static int CoinsOnDisk(string path)
    {
        using FileStream file = File.OpenRead(path);
        return Assert.IsType<PlayerDataObject>(new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(file)).coins;
    }

    [Fact]
    public async Task Two_quick_saves_leave_the_newer_and_a_save_just_before_the_game_ends_is_on_disk()
    {
        // Has no using because the disposal is itself under test; it runs on another thread
        // further down.
        var game = new StartupWorld(_folder);
        game.RunStartup();
        // Lets the start-up's own saves finish, so that what is queued later is only what this
        // test asks for.
        Assert.True(game.Data.WaitForSaves());
        // The save file's writer is held, so the saves below are seen queued behind it.
        var gate = new ManualResetEventSlim();
        // Signalled from inside the blocking job, so the test goes on only once the writer is
        // really held. The job waits at most 30 seconds, so a failed test does not leave the
        // writer stuck.
        var held = new ManualResetEventSlim();
        Qv.Shared.IO.BackgroundFileWriter.For(SavePath).Post(() => { held.Set(); gate.Wait(TimeSpan.FromSeconds(30)); });
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));

        game.Data.PlayerData!.coins = 1111;
        game.Data.SaveGame();
        game.Data.PlayerData!.coins = 2222;
        game.Data.SaveGame();
        // SaveGame has returned twice, yet the file does not hold 2222: saving only queues the
        // write.
        Assert.NotEqual(2222, CoinsOnDisk(SavePath));

        // The game ends while the disk is held: its end waits for the save.
        Task ended = Task.Run(game.Dispose);
        // WhenAny gives back the task that ended first. Getting the delay and not the disposal
        // shows that Dispose is still waiting after 200 ms.
        Assert.NotSame(ended, await Task.WhenAny(ended, Task.Delay(200)));
        gate.Set();
        await ended.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(2222, CoinsOnDisk(SavePath));
    }

    /// <summary>
    /// Four starts on one folder: the first writes a save, the second makes the backup, the third
    /// finds the save cut short and the fourth finds both files unreadable.
    /// </summary>
    [Fact]
    public void A_killed_write_and_a_corrupt_save_never_lose_the_last_good_save()
    {
        string name;
        using (var first = new StartupWorld(_folder))
        {
            first.RunStartup();
            name = first.Users.PlayerModel!.Avatar.Name!;
        }
        // A second start is needed because the first leaves no backup, and the third must have one
        // to fall back on.
        using (var second = new StartupWorld(_folder))
        {
            second.RunStartup();
            second.Data.PlayerData!.coins = 1234;
            second.Data.SaveGame();
        }
        Assert.True(File.Exists(BackupPath));

        // A write killed half way: its temporary file is left and the save is cut short.
        byte[] good = File.ReadAllBytes(SavePath);
        File.WriteAllBytes(Path.Combine(_folder, ".gamedatau.0123.tmp"), good[..10]);
        File.WriteAllBytes(SavePath, good[..(good.Length / 2)]);

        using (var third = new StartupWorld(_folder))
        {
            third.RunStartup();
            Assert.NotNull(third.Data.PlayerData);
            Assert.Equal(SplashScreen.TutorialSceneName, third.Splash.OpenedScene);
            // The damaged bytes are kept exactly as found under the corrupt suffix, and the start
            // also clears away the leftover temporary file.
            Assert.Equal(good[..(good.Length / 2)], File.ReadAllBytes(SavePath + PlayerDataManager.CorruptSuffix));
            Assert.False(File.Exists(Path.Combine(_folder, ".gamedatau.0123.tmp")));
            // The backup took the save's place and was written back whole (on the save's writer thread).
            Assert.True(third.Data.WaitForSaves());
            Assert.IsType<PlayerDataObject>(new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(File.OpenRead(SavePath)));
            // The player model comes from the server and not from this save, so the name survives
            // the damage.
            Assert.Equal(name, third.Users.PlayerModel!.Avatar.Name);
        }

        // Both files unreadable: a new record, and the start still reaches a scene.
        File.WriteAllText(SavePath, "not a save");
        File.WriteAllText(BackupPath, "not a save either");
        using (var fourth = new StartupWorld(_folder))
        {
            fourth.RunStartup();
            Assert.NotNull(fourth.Data.PlayerData);
            // Zero coins show a fresh record, with nothing carried over from the earlier 1234.
            Assert.Equal(0, fourth.Data.PlayerData!.coins);
            Assert.NotNull(fourth.Splash.OpenedScene);
            Assert.True(fourth.Data.WaitForSaves());
            Assert.IsType<PlayerDataObject>(new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(File.OpenRead(SavePath)));
        }
    }

    // Damaged saves whose reading once escaped the start-up as other errors than the format error.
    [Theory]
    [InlineData("0001000000FFFFFFFF010000000000000008300B")] // a boxed value of primitive code 48
    [InlineData("0001000000FFFFFFFF01000000000000000C0200000001410501000000015800000000020000000B")] // a class of an unknown library
    public void A_save_that_cannot_be_decoded_is_kept_aside_and_the_backup_takes_its_place(string damagedHex)
    {
        string name;
        using (var first = new StartupWorld(_folder))
        {
            first.RunStartup();
            name = first.Users.PlayerModel!.Avatar.Name!;
            first.Data.PlayerData!.coins = 777;
            // The world's disposal at the end of this block waits for the queued write, so the
            // file holds 777 when it is copied below.
            first.Data.SaveGame();
        }
        // Makes by hand the backup that only a second start would make. File.Copy throws if the
        // target exists, which holds here because a first start writes no backup.
        File.Copy(SavePath, BackupPath);
        byte[] damaged = Convert.FromHexString(damagedHex);
        File.WriteAllBytes(SavePath, damaged);

        using var again = new StartupWorld(_folder);
        again.RunStartup();
        // The same six steps as on an undamaged start: the recovery adds none and skips none.
        Assert.Equal(["login", "remote-settings", "session", "save", "prepare", "open"], again.Splash.Steps);
        Assert.Equal(777, again.Data.PlayerData!.coins);
        Assert.Equal(name, again.Users.PlayerModel!.Avatar.Name);
        Assert.Equal(damaged, File.ReadAllBytes(SavePath + PlayerDataManager.CorruptSuffix));
        Assert.True(again.Data.WaitForSaves());
        // The good backup is also written back as the save, so the next start does not depend on
        // the backup again.
        Assert.Equal(777, Assert.IsType<PlayerDataObject>(new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(File.OpenRead(SavePath))).coins);
    }

    [Fact]
    public void A_new_player_starts_in_the_first_battle_with_car_19_and_its_prize_opens_the_menu_on_the_next_step()
    {
        // With firstBattle set, the test goes on into the tutorial scene itself and waits for its
        // component, not only for the scene's name.
        using var game = new StartupWorld(_folder, firstBattle: true);
        game.RunStartup();
        Assert.Equal(SplashScreen.TutorialSceneName, game.Splash.OpenedScene);
        game.StepUntil(() => game.Host.World.FindComponent<Qv.Client.Tutorial.TutorialScene>() != null, "the first battle", maxFrames: 300);
        Qv.Client.Tutorial.TutorialScene scene = game.Host.World.FindComponent<Qv.Client.Tutorial.TutorialScene>()!;
        // Lets the scene run for two frames before the match settings are read.
        game.Host.StepFrames(2);
        Qv.Client.Match.MatchSettings settings = Qv.Client.Match.MatchSettings.Instance!;
        // Compared as one tuple: player one is driven by hand (p1AIOn false) and player two by the
        // AI (p2AIOn true), at level 2.
        Assert.Equal((Qv.Client.Tutorial.TutorialScene.PlayerCarId, Qv.Client.Tutorial.TutorialScene.PlayerHelmetId, false, true, 2),
            (settings.P1Car, settings.p1Helmet, settings.p1AIOn, settings.p2AIOn, settings.level));
        Assert.Equal([279, 280, 281], settings.GetP2Cars());

        scene.OnClickReceivePrize();
        game.StepUntil(() => game.Host.World.FindScene("Menu") != null, "the menu after the prize", maxFrames: 600);
        Assert.True(game.Users.PlayerModel!.Tutorial.IsTutorialRunning());
        // Either step is accepted. What matters is that the tutorial has moved on and still runs,
        // although InitialTutorial is not marked as completed.
        Assert.Contains(game.Users.PlayerModel.Tutorial.CurrentTutorialStep, new[] { LogicTutorialStep.BattlePassTutorial, LogicTutorialStep.PlayBattleArena });
        Assert.False(game.Users.PlayerModel.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.InitialTutorial));
    }

    [Fact]
    public void The_reward_queue_refuses_empty_boxes_keeps_order_and_waits_for_the_gacha_scene()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        RewardManager rewards = RewardManager.Instance!;
        // Both results are present but hold nothing, so the box is refused and the queue stays
        // empty.
        rewards.AddLootBox(null, new LogicGachaResult(), new LogicGachaResult(), true, true, Qv.Client.App.Menus.Arcade, null);
        Assert.False(rewards.HasLootBoxesQueued());

        // The first box has only its first result and the second only its other one, so either
        // alone is enough for a box to be queued.
        Qv.Client.App.LootBox first = rewards.AddLootBox(null, new LogicGachaResult { Coins = 50 }, null, true, true, Qv.Client.App.Menus.Arcade, null)!;
        Qv.Client.App.LootBox second = rewards.AddLootBox(null, null, new LogicGachaResult { Gems = 3 }, false, true, previous: [first])!;
        // The first box was given Arcade, and the second named no menu and got Main.
        Assert.Equal((Qv.Client.App.Menus.Arcade, Qv.Client.App.Menus.Main), (first.TargetMenu, second.TargetMenu));

        int loaded = 0;
        // Registers a scene under the gacha name that only counts its loads, so the calls to
        // ShowRewards can be told apart.
        game.Host.World.SceneRegistry.Register(RewardManager.GachaSceneName, scene => { loaded++; scene.CreateObject("Gacha stand-in"); });
        rewards.ShowRewards(false);
        Assert.Equal(1, loaded);
        // With the scene already up, false leaves it alone and the count stays at 1. Passing true
        // loads it again, which makes 2.
        rewards.ShowRewards(false);
        Assert.Equal(1, loaded);
        rewards.ShowRewards(true);
        Assert.Equal(2, loaded);

        // Boxes come out in the order they were added and null marks the end. Showing the rewards
        // three times has taken none of them out of the queue.
        Assert.Same(first, rewards.GetNextLootBox());
        Assert.Same(second, rewards.GetNextLootBox());
        Assert.Null(rewards.GetNextLootBox());
    }

    [Fact]
    public void Without_a_gacha_scene_a_queued_box_is_shown_as_one_reward_popup_per_entry()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        RewardManager rewards = RewardManager.Instance!;
        QVDialogManager dialogs = QVDialogManager.Instance!;
        // A popup may be on show or still waiting behind another, so the two numbers are added.
        // The start-up may have left dialogs of its own, hence the count beforehand.
        int before = dialogs.ShownDialogCount + dialogs.GetQueueLenght();
        rewards.AddLootBox(null, new LogicGachaResult { Coins = 50, Gems = 3 }, null, true, true);

        rewards.ShowRewards(false);
        game.Host.StepFrames(5);

        Assert.False(rewards.HasLootBoxesQueued());
        // The box holds two entries, 50 coins and 3 gems, so two popups are added.
        Assert.Equal(before + 2, dialogs.ShownDialogCount + dialogs.GetQueueLenght());
    }
}

// A second of game time is a bound on real work of the connection threads: measured alone, so that
// other tests' load does not stretch it.
[Collection(nameof(AloneTests))]
public sealed class StartupWithoutNetworkTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-startup-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Without_any_network_the_connection_error_dialog_opens_within_a_second_not_after_ten()
    {
        // Here network is false as well, while the offline tests above only have a server that
        // does not answer. The missing network must be noticed at once, without waiting for a
        // connection to time out.
        using var game = new StartupWorld(_folder, DeploymentConfig.LocalhostSpecId, unreachable: true, network: false);
        game.StepUntil(OfflineDialog.IsOpen, "the connection error dialog", maxFrames: 60);
        // Read from the clock since start-up, so it covers the whole way from the first frame to
        // the dialog, on top of the limit of 60 frames.
        Assert.True(game.Host.World.Clock.RealTimeSinceStartup < 1.0);
    }
}
