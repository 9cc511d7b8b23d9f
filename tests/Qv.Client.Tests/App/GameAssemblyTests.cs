using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Time;
using Qv.Client.Composition;

namespace Qv.Client.Tests.App;

public sealed class GameAssemblyTests
{
    static readonly GameOptions Bare = new() { Input = false, Render = false, Physics = false, Audio = false, Scenes = false };

    // Two games assembled on two threads at the same time each see only their own managers, their
    // own static event subscribers and their own random sequence.
    [Fact]
    public void Two_games_run_side_by_side_without_seeing_each_others_state()
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var start = new Barrier(2);
        void Play(int game)
        {
            for (int round = 0; round < 20; round++)
            {
                using var host = new HeadlessHost();
                GameAssembly.Assemble(host.World, Bare with { Managers = GameManagers.Registry | GameManagers.MatchSettings, Seed = 5 });
                int scored = 0;
                BaseScene.PlayerScored += (_, _, _) => scored++;
                start.SignalAndWait();
                float first = GameRandom.Value;
                if (ResourceManagerMono.Instance?.World != host.World || MatchSettings.Instance?.World != host.World)
                    failures.Enqueue($"game {game}: a manager of the other game");
                start.SignalAndWait();
                if (GameRandom.Value == first && GameRandom.Value == first)
                    failures.Enqueue($"game {game}: the random sequence stands still");
                if (scored != 0)
                    failures.Enqueue($"game {game}: the other game's subscriber ran");
            }
        }
        var other = new Thread(() => Play(2));
        other.Start();
        Play(1);
        other.Join();
        Assert.Empty(failures);
    }

    // The desktop registers the scenes once on a worker while its window opens, beside the game's own
    // assembly: the worker's registrations (a mode's match controller among them) stay in its own state.
    [Fact]
    public void The_scenes_warm_up_on_a_worker_leaves_the_game_that_started_it_as_it_was()
    {
        using var host = new HeadlessHost();
        GameAssembly.Assemble(host.World, Bare);
        // A thread started here carries this game's state, as the desktop's workers carry the start's.
        var worker = new Thread(Qv.Client.Composition.ClientScenes.WarmUp);
        worker.Start();
        worker.Join();

        Assert.Empty(Loader.Controllers);
        Assert.Empty(host.World.SceneRegistry.Names);
        Qv.Client.Composition.ClientScenes.Register(host.World.SceneRegistry);
        Assert.Contains(Qv.Client.Screens.Splash.SplashScene.Name, host.World.SceneRegistry.Names);
        Assert.Contains(GameMode.Classic, Loader.Controllers.Keys);
    }

    [Fact]
    public void Assembling_a_game_clears_the_managers_events_and_statics_of_the_one_before()
    {
        using (var first = new HeadlessHost())
        {
            GameAssembly.Assemble(first.World, Bare with { Managers = GameManagers.MatchSettings, Seed = 3 });
            Qv.Client.Screens.Classic.ArcadeMenu.ArenaId = Qv.Shared.Config.LogicArenaId.FromContentNumber(2);
            GameUI.P1HorizontalVirtualAxisName = "Changed";
            Assert.NotNull(MatchSettings.Instance);
        }
        float[] seeded = [GameRandom.Value, GameRandom.Value];

        using var second = new HeadlessHost();
        GameAssembly.Assemble(second.World, Bare with { Seed = 3 });
        Assert.Null(MatchSettings.Instance);
        Assert.Null(Qv.Client.Screens.Classic.ArcadeMenu.ArenaId);
        Assert.Equal(InputBindings.HorizontalP1, GameUI.P1HorizontalVirtualAxisName);
        Assert.Equal(seeded, new[] { GameRandom.Value, GameRandom.Value });
    }

    // The desktop reads the settings file while its window opens: the game must keep that store, not open
    // a second one on the same file, whose saves would overwrite the first's; one of another folder is refused.
    [Fact]
    public async Task A_settings_store_opened_ahead_is_the_games_own_and_must_be_the_data_folders()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qv-assembly-settings-" + Guid.NewGuid().ToString("N"));
        string other = folder + "-other";
        try
        {
            Qv.Engine.Storage.SettingsStore written = Qv.Engine.Storage.SettingsStore.Open(folder);
            written.SetInt("Answer", 42);
            written.Save();
            Assert.True(written.Flush());

            Task<Qv.Engine.Storage.SettingsStore> opening = Task.Run(() => Qv.Engine.Storage.SettingsStore.Open(folder));
            using (var host = new HeadlessHost())
            {
                AssembledGame game = GameAssembly.Assemble(host.World, Bare with { DataFolder = folder + Path.DirectorySeparatorChar, OpeningSettings = opening });
                // Done by now (the assembly waited for it): the await goes on at once, on this thread.
                Qv.Engine.Storage.SettingsStore opened = await opening;
                Assert.Same(opened, game.Settings);
                Assert.Same(opened, host.World.GetSystem<Qv.Engine.Storage.SettingsStore>());
                Assert.Equal(42, game.Settings!.GetInt("Answer"));
            }

            using var elsewhere = new HeadlessHost();
            var error = Assert.Throws<ArgumentException>(() => GameAssembly.Assemble(elsewhere.World,
                Bare with { DataFolder = folder, OpeningSettings = Task.FromResult(Qv.Engine.Storage.SettingsStore.Open(other)) }));
            Assert.Contains(other, error.Message, StringComparison.Ordinal);
            Assert.Null(elsewhere.World.GetSystem<Qv.Engine.Storage.SettingsStore>());
        }
        finally
        {
            TestFolders.Delete(folder);
            TestFolders.Delete(other);
        }
    }
}
