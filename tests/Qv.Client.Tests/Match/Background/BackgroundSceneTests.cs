/*
 * Runs the menus' background match as a scene of its own and checks its spawning, resets, car
 * removal and demo-mode rules. The constructor assembles the game without interface, rendering or
 * sound, registers a small scene around a BackgroundScene and loads it, so each test begins with
 * one car a side. Tests then set fields such as the spawn timer directly and step single frames to
 * see the scene react. MatchSettings.Instance is reached statically, so tests that change its mode
 * put it back.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Client.Composition;

namespace Qv.Client.Tests.Match.Background;

public sealed class BackgroundSceneTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Looked up again on each access; the cast throws if the current scene is of another type.
    /// </summary>
    BackgroundScene Scene => (BackgroundScene)BaseScene.instance!;

    /// <summary>
    /// The scene must be registered before it is loaded, and its builder sets the level and camera
    /// before handing the component back. The two frames at the end let the scene start and bring
    /// its first two cars, which the tests count on.
    /// </summary>
    public BackgroundSceneTests()
    {
        World world = _host.World;
        GameAssembly.Assemble(world, new GameOptions
        {
            InputBackend = new Qv.Engine.Input.HeadlessInputBackend(),
            Ui = false,
            Render = false,
            Audio = false,
            Scenes = false,
            // What a match opened on its own runs with; the test's scene is no scene of the game's.
            Managers = GameManagers.Match,
        });
        world.SceneRegistry.Register("TestBackground", scene =>
        {
            GameScene.Build(scene, manager =>
            {
                BackgroundScene background = manager.AddComponent<BackgroundScene>();
                background._level = 1;
                background._mainCamera = manager.World.FindObjectWithTag(BaseScene.MainCameraTag)?.GetComponent<Camera>();
                return background;
            });
        });
        world.LoadScene("TestBackground");
        _host.StepFrames(2);
    }

    /// <summary>
    /// The roots are copied into a list before they are destroyed, and a frame is stepped while the
    /// world still exists so that their destruction is carried out before the host goes.
    /// </summary>
    public void Dispose()
    {
        var roots = new List<SceneObject>();
        _host.World.KeptScene.GetRootObjects(roots);
        foreach (SceneObject kept in roots)
            kept.Destroy();
        _host.StepFrame();
        _host.Dispose();
    }

    /// <summary>
    /// Places the car 400 units above player one's spawn point plus 60 for each car already
    /// present, so that added cars do not start inside one another: the third car of a scene gets
    /// 520, the fourth 580. A car that fails to load throws here instead of upsetting a later
    /// count.
    /// </summary>
    CarBehavior AddCar(int player)
    {
        BackgroundScene scene = Scene;
        return scene.LoadCar(19, 1, player, true, scene.Level!.SpawnPositionP1 + new Vector2(0f, 400f + scene.cars.Count * 60f), null)
            ?? throw new InvalidOperationException("no car");
    }

    [Fact]
    public void Starts_in_demo_mode_with_one_computer_car_a_side()
    {
        BackgroundScene scene = Scene;
        Assert.True(MatchSettings.Instance!.demoMode);
        Assert.Equal(GameMode.Koth, MatchSettings.Instance.gameMode);
        Assert.NotNull(scene.Level);
        Assert.Equal(1, scene.CarCount(1));
        Assert.Equal(1, scene.CarCount(2));
        Assert.All(scene.cars, car => Assert.IsType<AIController>(car.GetController()));
    }

    /// <summary>
    /// A tie, as in (2, 2), goes to player one.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(2, 2, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 1, 2)]
    public void The_next_car_goes_to_the_smaller_side(int blue, int red, int expected)
    {
        BackgroundScene scene = Scene;
        // Each side already has one car, so counting starts at 1: for (3, 1) two blue cars are
        // added and no red one.
        for (int i = 1; i < blue; i++)
            AddCar(1);
        for (int i = 1; i < red; i++)
            AddCar(2);
        Assert.Equal(expected, scene.NextSpawnPlayer());
    }

    [Fact]
    public void A_due_spawn_brings_a_computer_car_to_a_free_point()
    {
        BackgroundScene scene = Scene;
        scene.CleanUpCars();
        _host.StepFrame();
        scene._spawnTimer = 0f;
        _host.StepFrame();

        // With both sides empty the tie rule picks player one. The timer is compared to one
        // decimal, which leaves room for a frame's worth of countdown.
        CarBehavior car = Assert.Single(scene.cars);
        Assert.Equal(1, car.Player);
        Assert.IsType<AIController>(car.GetController());
        Assert.Equal(scene._spawnInterval, scene._spawnTimer, 1);
    }

    [Fact]
    public void Four_cars_stop_the_spawns_and_the_timer_runs_on_until_one_leaves()
    {
        BackgroundScene scene = Scene;
        AddCar(1);
        CarBehavior leaving = AddCar(2);
        Assert.Equal(4, scene.cars.Count);
        // The two starting cars and the two added ones make four, so this spawn is a second
        // overdue yet blocked. The timer keeps falling below -1, and once a car leaves, the very
        // next frame spawns and sets it back to the interval.
        scene._spawnTimer = -1f;
        _host.StepFrame();
        Assert.False(scene.CanSpawnCar());
        Assert.True(scene._spawnTimer < -1f, "the timer stood still at the cap");

        scene.RemoveCar(leaving.Object, 1f);
        Assert.True(scene.CanSpawnCar());
        _host.StepFrame();
        Assert.Equal(scene._spawnInterval, scene._spawnTimer, 1);
    }

    [Fact]
    public void In_football_the_spawn_timer_stands_still()
    {
        BackgroundScene scene = Scene;
        MatchSettings.Instance!.gameMode = GameMode.Football;
        try
        {
            float timer = scene._spawnTimer;
            _host.StepSeconds(1.0);
            // Compared exactly, since even one frame of countdown would change the value.
            Assert.Equal(timer, scene._spawnTimer);
        }
        finally
        {
            // Restored in the finally block so that a failed assertion does not leave football
            // mode behind for other tests.
            MatchSettings.Instance.gameMode = GameMode.Koth;
        }
    }

    [Theory]
    [InlineData(LogicMenuType.Arcade, true)]
    [InlineData(LogicMenuType.BattleArena, true)]
    [InlineData(LogicMenuType.Missions, true)]
    [InlineData(LogicMenuType.BossHunt, true)]
    [InlineData(LogicMenuType.ZaveVodeze, true)]
    [InlineData(LogicMenuType.Shop, false)]
    [InlineData(LogicMenuType.Settings, false)]
    [InlineData(LogicMenuType.ModeSelection, false)]
    public void Only_the_named_menus_start_the_background_afresh(LogicMenuType menu, bool resets)
    {
        BackgroundScene scene = Scene;
        AddCar(1);
        Qv.Client.Arena.Arena? arena = scene.Level;

        scene.OnMenuLoaded(menu);

        // A reset shows in two ways: the level is a new object, and the three cars are back to the
        // starting two. Otherwise the same level and all three cars remain.
        Assert.Equal(resets, !ReferenceEquals(arena, scene.Level));
        Assert.Equal(resets ? 2 : 3, scene.cars.Count);
    }

    [Fact]
    public void A_hit_head_takes_its_car_away_without_scoring()
    {
        BackgroundScene scene = Scene;
        CarBehavior car = scene.cars[0];
        SceneObject head = car.HelmetBehaviour!.Object;
        scene.HelmetHit(car.Player, true, head);
        _host.StepFrame();

        Assert.DoesNotContain(car, scene.cars);
        Assert.False(scene.roundOver);
    }

    [Fact]
    public void Empty_car_or_helmet_lists_bring_no_car()
    {
        BackgroundScene scene = Scene;
        scene.sceneCars = [];
        // With no cars to choose from, the reset cannot even bring the starting pair; the due
        // spawn below tries the other way in.
        scene.Reset();
        Assert.Empty(scene.cars);
        scene._spawnTimer = 0f;
        _host.StepFrame();
        Assert.Empty(scene.cars);
    }

    [Fact]
    public void View_cars_are_person_cars_of_the_scene_and_go_at_once()
    {
        BackgroundScene scene = Scene;
        CarBehavior car = scene.SpawnUIViewCar(5, 1, scene.Level!.SpawnPositionP1 + new Vector2(0f, 300f), 1)!;
        Assert.Contains(car, scene.cars);

        // An object that is no car must be left alone. The real car is then checked without
        // stepping a frame, because it has to leave the list within the call.
        SceneObject other = _host.World.CreateObject("NotACar");
        scene.RemoveUIViewCar(other);
        Assert.False(other.IsDestroyed);
        scene.RemoveUIViewCar(car.Object);
        Assert.DoesNotContain(car, scene.cars);
    }

    [Fact]
    public void Background_element_follows_its_flag_only_in_demo_mode()
    {
        // In demo mode the element's active state equals its flag; the last row shows that a false
        // flag hides nothing outside it. Each row needs a new object and a frame before the state
        // is read.
        foreach ((bool demo, bool show, bool active) in new[] { (true, false, false), (true, true, true), (false, false, true) })
        {
            MatchSettings.Instance!.demoMode = demo;
            SceneObject o = _host.World.CreateObject("Element");
            o.AddComponent<BackgroundSceneElement>().showInBackgroundScene = show;
            _host.StepFrame();
            Assert.Equal(active, o.ActiveSelf);
        }
        MatchSettings.Instance!.demoMode = true;
    }

    [Fact]
    public void The_menus_background_match_loads_the_arenas_saga_hazards_but_starts_none_and_fires_no_trigger()
    {
        BackgroundScene scene = Scene;
        // The background's first arena holds rising water, meteors and a wave chain.
        Assert.Equal(2, scene.SagaSuddenDeaths.Count);
        var triggers = new List<Qv.Client.Saga.Kit.SagaTrigger>();
        scene.Level!.Object.GetComponentsInChildren(triggers, includeInactive: true);
        // Assert.All passes on an empty list, so without this the trigger check at the end could
        // succeed with nothing to check.
        Assert.NotEmpty(triggers);
        // Well past the hazards' delays of 20 and 35 seconds.
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            // Checked on each of the 2,700 frames, so a hazard that became active and ended again
            // would still be caught.
            _host.StepFrame();
            foreach (Qv.Client.Arena.SuddenDeaths.SagaSuddenDeath suddenDeath in scene.SagaSuddenDeaths)
                Assert.NotEqual(Qv.Client.Arena.SuddenDeaths.SagaSuddenDeath.State.Active, suddenDeath.SuddenDeathState);
        }
        Assert.All(triggers, t => Assert.False(t.UsedUp));
        Assert.All(triggers.OfType<Qv.Client.Saga.Kit.SagaTriggerEnemies>(), wave => Assert.Empty(wave.SpawnedCars));
    }
}
