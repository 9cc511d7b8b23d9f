using Qv.Engine.Scenes;

namespace Qv.Engine.Tests.Scenes;

public sealed class ComponentDependenciesTests : IDisposable
{
    public sealed class Sounds;

    public sealed class Registry;

    // Records what its fields held when it was created.
    public class Needy : Component
    {
        [Dependency] Registry _registry = null!;
        [Dependency(Optional = true)] Sounds? _sounds = null;

        public Registry? Registry => _registry;
        public Registry? RegistryAtCreate { get; private set; }
        public Sounds? SoundsAtCreate { get; private set; }
        public int Created { get; private set; }

        protected override void OnCreate()
        {
            Created++;
            RegistryAtCreate = _registry;
            SoundsAtCreate = _sounds;
        }
    }

    // The base's fields are filled for a derived component too.
    public sealed class DerivedNeedy : Needy;

    public sealed class Plain : Component;

    public sealed class ReadOnlyField : Component
    {
        [Dependency] readonly Registry? _registry = null;

        public Registry? Held => _registry;
    }

    readonly World _world = new();

    public ComponentDependenciesTests() => ComponentTypes.Register<Needy>("DependencyTests.Needy");

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Fields_are_filled_before_the_component_is_created()
    {
        var registry = new Registry();
        var sounds = new Sounds();
        _world.Dependencies.Provide(() => registry);
        _world.Dependencies.Provide(() => sounds);

        Needy needy = _world.CreateObject("A").AddComponent<DerivedNeedy>();

        Assert.Same(registry, needy.RegistryAtCreate);
        Assert.Same(sounds, needy.SoundsAtCreate);
    }

    [Fact]
    public void An_optional_dependency_that_nothing_provides_stays_null_and_the_component_loads()
    {
        var registry = new Registry();
        _world.Dependencies.Provide(() => registry);
        _world.Dependencies.Provide<Sounds>(() => null);

        Needy needy = _world.CreateObject("A").AddComponent<Needy>();

        Assert.Equal(1, needy.Created);
        Assert.Same(registry, needy.RegistryAtCreate);
        Assert.Null(needy.SoundsAtCreate);
    }

    // Nothing registered for the type, and a source whose manager is not running, fail the same way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_required_dependency_fails_the_load_naming_the_component_and_the_type(bool sourceGivesNull)
    {
        if (sourceGivesNull)
            _world.Dependencies.Provide<Registry>(() => null);
        ObjectTemplate template = TemplateLoader.Parse("""{ "name": "Car", "components": [ { "type": "DependencyTests.Needy" } ] }""", "car");

        var error = Assert.Throws<InvalidOperationException>(() => TemplateLoader.Instantiate(template, _world));

        Assert.Contains(nameof(Needy), error.Message);
        Assert.Contains(nameof(Registry), error.Message);
        Assert.Contains("_registry", error.Message);
    }

    // An object made inactive is created when first activated: that is where it fails.
    [Fact]
    public void An_inactive_object_fails_when_it_is_first_activated()
    {
        SceneObject holder = _world.CreateObject("A");
        holder.SetActive(false);
        Needy needy = holder.AddComponent<Needy>();

        Assert.Equal(0, needy.Created);
        Assert.Throws<InvalidOperationException>(() => holder.SetActive(true));
        Assert.Equal(0, needy.Created);
    }

    // A screen's owner may call it before its object first shows: the call finds the manager running at
    // attach, and the creation takes the one running then.
    [Fact]
    public void A_component_on_an_inactive_object_holds_the_running_managers_before_it_is_created()
    {
        var first = new Registry();
        Registry current = first;
        _world.Dependencies.Provide(() => current);
        SceneObject holder = _world.CreateObject("A");
        holder.SetActive(false);

        Needy needy = holder.AddComponent<Needy>();

        Assert.Equal(0, needy.Created);
        Assert.Same(first, needy.Registry);
        current = new Registry();
        holder.SetActive(true);
        Assert.Same(current, needy.RegistryAtCreate);
    }

    // A template's objects are built before they are active; their calls before creation find the managers too.
    [Fact]
    public void A_template_component_on_an_inactive_child_holds_the_running_managers()
    {
        var registry = new Registry();
        _world.Dependencies.Provide(() => registry);
        ObjectTemplate template = TemplateLoader.Parse(
            """{ "name": "Screen", "children": [ { "name": "Panel", "active": false, "components": [ { "type": "DependencyTests.Needy" } ] } ] }""", "screen");

        SceneObject screen = TemplateLoader.Instantiate(template, _world);

        Needy needy = screen.Transform.GetChild(0).Object.GetComponent<Needy>()!;
        Assert.Equal(0, needy.Created);
        Assert.Same(registry, needy.Registry);
    }

    // The source is asked at each creation, so a manager made later reaches components made later.
    [Fact]
    public void Each_creation_asks_the_source_again()
    {
        Registry? current = null;
        _world.Dependencies.Provide(() => current);
        Assert.Throws<InvalidOperationException>(() => _world.CreateObject("A").AddComponent<Needy>());

        current = new Registry();
        Needy later = _world.CreateObject("B").AddComponent<Needy>();

        Assert.Same(current, later.RegistryAtCreate);
    }

    [Fact]
    public void A_component_without_dependency_fields_needs_nothing()
    {
        Plain plain = _world.CreateObject("A").AddComponent<Plain>();
        Assert.False(plain.IsDestroyed);
    }

    [Fact]
    public void A_read_only_dependency_field_is_refused_naming_the_field()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _world.CreateObject("A").AddComponent<ReadOnlyField>());
        Assert.Contains("_registry", error.Message);
    }
}
