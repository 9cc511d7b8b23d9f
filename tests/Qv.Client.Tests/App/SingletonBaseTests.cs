/*
 * Checks how a SingletonBase manager takes its static slot, keeps it across scene loads and gives
 * it up. xUnit makes a new instance of the class for each test, so every test runs on its own host
 * from FreshGame, which Dispose releases. The nested managers each close the generic base over
 * themselves and so stand for separate managers, reached through their own Instance. The tests add
 * them to objects directly, through registered scenes or through a template, then load scenes or
 * step frames and read the slot again.
 */
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.App;

public sealed class SingletonBaseTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    World World => _host.World;

    public void Dispose() => _host.Dispose();

    sealed class KeptManager : SingletonBase<KeptManager>
    {
        /// <summary>
        /// Counts on the component itself, so a value still at 1 after the second load shows that
        /// the kept manager was not woken again.
        /// </summary>
        public int Awakes;

        protected override void OnAwake() => Awakes++;
    }

    sealed class ChildManager : SingletonBase<ChildManager>;

    sealed class FacadeManager : SingletonBase<FacadeManager>
    {
        /// <summary>
        /// Clears the slot before asking for the destroy, so Instance is null as soon as this
        /// returns. The test reads it with no frame stepped in between.
        /// </summary>
        public void TearDown()
        {
            Unregister();
            Object.Destroy();
        }
    }

    /// <summary>
    /// No test adds this to an object, so its slot stays empty for the checks of a null Instance
    /// and of Require's exception.
    /// </summary>
    sealed class NeverCreatedManager : SingletonBase<NeverCreatedManager>;

    public sealed class TemplateManager : SingletonBase<TemplateManager>;

    [Fact]
    public void The_first_manager_stays_registered_across_scene_loads_and_a_second_copy_removes_itself()
    {
        World.SceneRegistry.Register("Splash", scene => scene.CreateObject("Managers").AddComponent<KeptManager>());
        World.SceneRegistry.Register("Menu", scene => scene.CreateObject("Managers").AddComponent<KeptManager>());
        World.LoadScene("Splash");
        KeptManager first = KeptManager.Instance!;
        Assert.Equal(1, first.Awakes);
        Assert.Same(World.KeptScene, first.Object.Scene);

        // The scene was registered as "Menu", so this also shows that the lookup ignores case. The
        // load builds a second KeptManager, and the frame after it lets that copy's removal finish
        // before anything is counted.
        World.LoadScene("menu");
        _host.StepFrame();

        Assert.Same(first, KeptManager.Instance);
        Assert.False(first.Object.IsDestroyed);
        Assert.Equal(1, first.Awakes);
        // The second copy takes its whole "Managers" object with it, not just the component, and
        // the first lives in KeptScene, so the active scene has no roots left.
        Assert.Equal(0, World.ActiveScene.RootCount);
        var managers = new List<KeptManager>();
        World.FindComponents(managers);
        Assert.Equal([first], managers);
    }

    [Fact]
    public void A_manager_under_a_parent_is_not_kept_across_loads()
    {
        World.SceneRegistry.Register("Game", scene =>
        {
            SceneObject root = scene.CreateObject("Root");
            // Passing root.Transform makes the manager a child. That is the only difference in
            // setup that matters here: the manager stays in "Game" and dies with it.
            World.CreateObject("Manager", root.Transform).AddComponent<ChildManager>();
        });
        World.SceneRegistry.Register("Menu", _ => { });
        World.LoadScene("Game");
        ChildManager manager = ChildManager.Instance!;
        Assert.Equal("Game", manager.Object.Scene.Name);

        // No frame is stepped after this load: the manager must be destroyed and its slot empty by
        // the time LoadScene returns.
        World.LoadScene("Menu");
        Assert.True(manager.IsDestroyed);
        Assert.Null(ChildManager.Instance);
    }

    [Fact]
    public void Instance_is_null_for_a_manager_never_created_or_one_that_cleared_its_slot()
    {
        Assert.Null(NeverCreatedManager.Instance);

        var facade = World.CreateObject("Facade").AddComponent<FacadeManager>();
        Assert.Same(facade, FacadeManager.Instance);
        facade.TearDown();
        Assert.Null(FacadeManager.Instance);
        // A slot that was cleared can be taken by a later manager of the same type.
        var next = World.CreateObject("Facade").AddComponent<FacadeManager>();
        Assert.Same(next, FacadeManager.Instance);
    }

    [Fact]
    public void Require_names_the_missing_manager_and_otherwise_gives_the_running_one()
    {
        var missing = Assert.Throws<InvalidOperationException>(() => NeverCreatedManager.Require());
        Assert.Equal("#NeverCreatedManager - No NeverCreatedManager is running: the game assembles its managers (GameAssembly) before anything needs them",
            missing.Message);

        var manager = World.CreateObject("Kept").AddComponent<KeptManager>();
        Assert.Same(manager, KeptManager.Require());
        // Unlike TearDown above, nothing clears the slot by hand here. The destroy alone, once a
        // frame has run, must make Require throw again.
        manager.Object.Destroy();
        _host.StepFrame();
        Assert.Throws<InvalidOperationException>(() => KeptManager.Require());
    }

    [Fact]
    public void A_template_can_turn_keeping_across_loads_off()
    {
        ComponentTypes.Register<TemplateManager>("SingletonBaseTests.TemplateManager");
        // The type string must equal the name registered just above, and the JSON key is the
        // field's own name, underscore included.
        ObjectTemplate template = TemplateLoader.Parse(
            """{ "name": "Local", "components": [ { "type": "SingletonBaseTests.TemplateManager", "_dontDestroyOnLoad": false } ] }""",
            "local");
        SceneObject local = TemplateLoader.Instantiate(template, World);

        Assert.Same(local.GetComponent<TemplateManager>(), TemplateManager.Instance);
        // No parent is given, so it is the template's false that leaves the object in the active
        // scene. The slot is taken all the same: registering and being kept are separate.
        Assert.Same(World.ActiveScene, local.Scene);
    }
}
