/*
 * Checks how a World loads, adds and unloads scenes by name, and when a load takes effect. The
 * constructor registers three small builders and records each SceneLoaded event in _loaded as
 * "name:mode", which the tests compare with the expected order. A load asked for outside a frame
 * is done when the call returns, one asked for inside a builder waits for that builder, and an
 * async one completes in the next frame.
 */
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _loaded = new();

    World World => _host.World;

    public SceneLoadTests()
    {
        // Each builder creates one root object with a name of its own, so finding that object
        // shows which scene was built.
        World.SceneRegistry.Register("Menu", scene => scene.CreateObject("MenuRoot").AddComponent<Tracker>());
        World.SceneRegistry.Register("Game", scene => scene.CreateObject("SceneManager").AddComponent<Tracker>());
        World.SceneRegistry.Register("Overlay", scene => scene.CreateObject("OverlayRoot"));
        World.SceneLoaded += (scene, mode) => _loaded.Add($"{scene.Name}:{mode}");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asks for a scene from inside Update, where the object asking belongs to the scene about to
    /// be replaced.
    /// </summary>
    sealed class Tracker : Component
    {
        public bool Loader;
        public string Next = "";

        protected override void Update()
        {
            if (Loader)
            {
                // Cleared before the load is asked for, so the request is made just once even if
                // Update runs again.
                Loader = false;
                World.LoadScene(Next);
            }
        }
    }

    [Fact]
    public void Scene_names_ignore_case_and_a_single_load_replaces_all_but_kept_objects()
    {
        World.LoadScene("menu");
        Assert.Equal("Menu", World.ActiveScene.Name);
        SceneObject manager = World.CreateObject("Manager");
        // Without this the manager would go with the Menu scene, as menuRoot does.
        manager.KeepAcrossLoads();
        SceneObject menuRoot = World.FindObject("MenuRoot")!;
        Tracker tracker = menuRoot.GetComponent<Tracker>()!;
        tracker.Next = "GAME";
        tracker.Loader = true;

        _host.StepFrame();

        Assert.True(menuRoot.IsDestroyed);
        Assert.False(manager.IsDestroyed);
        Assert.Equal("Game", World.ActiveScene.Name);
        Assert.Equal(1, World.SceneCount);
        Assert.NotNull(World.FindObject("SceneManager"));
        Assert.Same(manager, World.FindObject("Manager"));
        Assert.Same(World.FindScene("game"), World.ActiveScene);
        // Events carry the names as registered, not as typed: "menu" and "GAME" come out as Menu
        // and Game.
        Assert.Equal(["Menu:Single", "Game:Single"], _loaded);
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scenes_and_an_unload_removes_one()
    {
        World.LoadScene("Game");
        World.LoadScene("Overlay", SceneLoadMode.Additive);
        Assert.Equal(2, World.SceneCount);
        // An additive load leaves the active scene as it was, so objects created through the world
        // do not move to the overlay.
        Assert.Equal("Game", World.ActiveScene.Name);
        Assert.NotNull(World.FindObject("SceneManager"));
        SceneObject overlay = World.FindObject("OverlayRoot")!;
        Assert.Equal("Overlay", overlay.Scene.Name);

        World.UnloadScene(World.FindScene("Overlay")!);
        Assert.True(overlay.IsDestroyed);
        Assert.Equal(1, World.SceneCount);
    }

    [Fact]
    public async Task An_async_load_completes_at_the_end_of_the_next_frame()
    {
        World.LoadScene("Menu");
        SceneLoad load = World.LoadSceneAsync("game");
        // The call only queues the load; the scene is in place once the next frame has run.
        Assert.False(load.IsDone);
        _host.StepFrame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Scene scene = await load.Task;
        Assert.Equal("Game", scene.Name);
        Assert.Same(World.ActiveScene, load.Scene);
    }

    [Fact]
    public void An_unknown_scene_is_refused_naming_the_registered_ones()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => World.LoadScene("Shop"));
        Assert.Contains("No scene named 'Shop' is registered (registered: Menu, Game, Overlay)", error.Message);
        // Registered names ignore case as lookups do, so "GAME" clashes with "Game".
        Assert.Throws<InvalidOperationException>(() => World.SceneRegistry.Register("GAME", _ => { }));
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_runs_after_it()
    {
        World.SceneRegistry.Register("Splash", scene =>
        {
            scene.CreateObject("SplashRoot");
            World.LoadScene("Overlay", SceneLoadMode.Additive);
            // The request made inside the builder is held back, so Overlay does not exist yet at
            // this point.
            Assert.Null(World.FindScene("Overlay"));
        });
        World.SceneRegistry.Register("Boot", _ => World.LoadScene("Menu"));

        World.LoadScene("Splash");
        Assert.Equal(["Splash:Single", "Overlay:Additive"], _loaded);
        Assert.NotNull(World.FindObject("SplashRoot"));

        World.LoadScene("Boot");
        // Boot is finished and reported before the Menu load it asked for replaces it, which is
        // why both events appear but one scene remains.
        Assert.Equal(["Splash:Single", "Overlay:Additive", "Boot:Single", "Menu:Single"], _loaded);
        Assert.Equal("Menu", World.ActiveScene.Name);
        Assert.Equal(1, World.SceneCount);
    }

    [Fact]
    public void A_wrapped_scene_runs_its_wrapper_around_the_builder_it_had_and_keeps_its_name()
    {
        var order = new List<string>();
        // The wrapper receives the earlier builder and returns a new one. It must call build
        // itself, or the scene's own objects are not made.
        World.SceneRegistry.Wrap("game", build => scene =>
        {
            order.Add("before " + scene.Name);
            build(scene);
            order.Add("after");
        });

        World.LoadScene("Game");
        Assert.Equal(["before Game", "after"], order);
        Assert.NotNull(World.FindObject("SceneManager"));
        // Wrapping changes neither the spelling nor the order of the registered names, although it
        // was asked for as "game".
        Assert.Equal(["Menu", "Game", "Overlay"], World.SceneRegistry.Names);
        Assert.Throws<KeyNotFoundException>(() => World.SceneRegistry.Wrap("Shop", build => build));
    }
}
