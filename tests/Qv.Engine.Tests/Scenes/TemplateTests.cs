/*
 * Checks the path from template JSON to live objects and back: Parse gives an ObjectTemplate,
 * Instantiate builds a tree in the world, and Capture and Write turn a tree into JSON again. The
 * nested component types each cover a kind of field the loader must handle, such as references,
 * nested records, converters and templates. The tests compare values and object identity to tell
 * what a copy shares from what it owns. OnCreate in several components notes what was already set,
 * proving that fields come before creation. No frame is stepped here.
 */
using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Engine.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// The shared sample. Reference paths start at the root of the template and not at the
    /// component's own object: Helmet names "Body/Tyre", and "." is the car itself. Layers appear
    /// both by name and by number.
    /// </summary>
    const string CarJson = """
        {
          // A hand-written template: comments and trailing commas are fine.
          "name": "Car",
          "layer": "Cars",
          "position": [10, 0],
          "components": [ { "type": "TemplateTests.Probe", "mass": 2.5, "mode": "Spin", "anchor": [1, -2], "_secret": 7, } ],
          "children": [
            { "name": "Body", "tag": "Body", "components": [ { "type": "TemplateTests.Probe", "note": "车身" } ],
              "children": [ { "name": "Tyre", "tag": "Tyre", "layer": 3, "rotation": 45, "scale": [-1, 1] } ] },
            { "name": "Helmet", "tag": "Helmet", "active": false,
              "components": [ { "type": "TemplateTests.Link", "enabled": false, "body": "Body", "target": "Body/Tyre",
                                "owner": ".", "parts": ["Body", "Body/Tyre"], "settings": { "frequency": 10, "damping": 0.95 } } ] },
          ],
        }
        """;

    /// <summary>
    /// Each test gets a world of its own, so the root counts checked below start from zero.
    /// </summary>
    readonly World _world = new();

    public TemplateTests()
    {
        // The names are kept for the whole process while this constructor runs before each test;
        // that works because registering the same name for the same type again is accepted.
        ComponentTypes.Register<Probe>("TemplateTests.Probe");
        ComponentTypes.Register<Link>("TemplateTests.Link");
        ComponentTypes.Register<Looks>("TemplateTests.Looks");
        ComponentTypes.Register<Rail>("TemplateTests.Rail");
        ComponentTypes.Register<Board>("TemplateTests.Board");
        ComponentTypes.Register<Spawner>("TemplateTests.Spawner");
        ComponentTypes.Register<Tally>("TemplateTests.Tally");
        // The sample's "layer": "Cars" resolves to 9 through this definition; a name that is not
        // defined is refused.
        _world.Layers.Define(9, "Cars");
    }

    public void Dispose() => _world.Dispose();

    public enum Mode
    {
        Roll,
        Spin,
    }

    /// <summary>
    /// Covers simple values: a number, an enum, a vector and text. It also remembers the mass it
    /// saw in OnCreate.
    /// </summary>
    public sealed class Probe : Component
    {
        public float mass = 1f;
        public Mode mode;
        public Vector2 anchor;
        public string? note;
        /// <summary>
        /// The attribute makes a private field part of the template, under its exact name,
        /// underscore included.
        /// </summary>
        [TemplateField] int _secret = 1;
        /// <summary>
        /// Stays at -1 until OnCreate has run, so it tells "not created" from "created with the
        /// default mass" of 1.
        /// </summary>
        public float MassSeenAtCreate { get; private set; } = -1f;

        public int Secret => _secret;

        protected override void OnCreate() => MassSeenAtCreate = mass;
    }

    /// <summary>
    /// A plain class with no link to the tree; a clone must still get an instance of its own.
    /// </summary>
    public sealed class Suspension
    {
        public float frequency = 4f;
        public float damping = 0.7f;
    }

    /// <summary>
    /// Covers the kinds of reference a template may hold: a component, a transform, an object and a
    /// list of objects, each written as a path.
    /// </summary>
    public sealed class Link : Component
    {
        public Probe? body;
        public Transform? target;
        public SceneObject? owner;
        public List<SceneObject> parts = new();
        public Suspension settings = new();
        public bool ReferencesSetAtCreate { get; private set; }

        protected override void OnCreate() => ReferencesSetAtCreate = body != null && target != null;
    }

    // Counts written as a string of tally marks: a reader of its own that the general one would not match.
    public sealed class TallyMarks : System.Text.Json.Serialization.JsonConverter<List<int>>
    {
        /// <summary>
        /// The length of each group is its count, so "||| | ||" reads as 3, 1, 2.
        /// </summary>
        public override List<int> Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) =>
            [.. reader.GetString()!.Split(' ').Select(static marks => marks.Length)];

        public override void Write(System.Text.Json.Utf8JsonWriter writer, List<int> value, System.Text.Json.JsonSerializerOptions options) =>
            writer.WriteStringValue(string.Join(' ', value.Select(static count => new string('|', count))));
    }

    public sealed class Tally : Component
    {
        /// <summary>
        /// The converter sits on the field and not on the type, so other lists of int are read in
        /// the usual way.
        /// </summary>
        [System.Text.Json.Serialization.JsonConverter(typeof(TallyMarks))]
        public List<int> counts = [];
    }

    /// <summary>
    /// Puts a sprite beside a list and an array, to separate what copies may share from what each
    /// must own.
    /// </summary>
    public sealed class Looks : Component
    {
        public Qv.Engine.Rendering.Sprite? Sprite;
        public List<float> sizes = new();
        public float[] steps = [];
    }

    /// <summary>
    /// Holds a whole template as a field value, written as a nested object in the JSON and not as a
    /// path.
    /// </summary>
    public sealed class Spawner : Component
    {
        public ObjectTemplate? prefab;
    }

    /// <summary>
    /// A record that is not a component but refers to objects of the tree, so its references must
    /// be resolved for each copy as the component's own are.
    /// </summary>
    public sealed class Stop
    {
        public SceneObject? Marker;
        public Transform? Anchor;
        public Vector2 Offset;
    }

    public sealed class Rail : Component
    {
        public List<Stop> stops = new();
        public Stop first = new();
        public bool StopsSetAtCreate { get; private set; }

        /// <summary>
        /// TrueForAll is true for an empty list, so the count is checked too; otherwise unset stops
        /// would pass as set.
        /// </summary>
        protected override void OnCreate() => StopsSetAtCreate = stops.Count > 0 && stops.TrueForAll(static s => s.Marker != null);
    }

    // The serializer's enum reader under the template rules is the judge: whatever it reads, a template reads alike,
    // and what it refuses fails the load naming the field.
    [Theory]
    [InlineData("\"Spin\"")]
    [InlineData("\"Roll\"")]
    [InlineData("\"spin\"")]
    [InlineData("\"SPIN\"")]
    [InlineData("\" Spin\"")]
    [InlineData("\"Spin, Roll\"")]
    [InlineData("\"1\"")]
    [InlineData("1")]
    [InlineData("7")]
    [InlineData("\"Fly\"")]
    [InlineData("\"\"")]
    [InlineData("null")]
    [InlineData("true")]
    public void An_enum_field_reads_as_the_serializers_enum_reader_reads_it(string mode)
    {
        // Null here means the serializer refused the text. It cannot be confused with a value
        // read, since a JSON null is itself refused for the non-nullable Mode.
        Mode? expected;
        try
        {
            expected = System.Text.Json.JsonSerializer.Deserialize<Mode>(mode, TemplateLoader.ValueOptions);
        }
        catch (System.Text.Json.JsonException)
        {
            expected = null;
        }
        // Parsed outside the Throws below, so a bad enum value must pass Parse and be refused when
        // the template is instantiated. With two dollar signs only the doubled braces around mode
        // are filled in; single ones are JSON.
        ObjectTemplate template = TemplateLoader.Parse(
            $$"""{ "name": "P", "components": [ { "type": "TemplateTests.Probe", "mode": {{mode}} } ] }""", "test");

        if (expected is { } value)
        {
            Assert.Equal(value, TemplateLoader.Instantiate(template, _world).GetComponent<Probe>()!.mode);
        }
        else
        {
            var error = Assert.Throws<FormatException>(() => TemplateLoader.Instantiate(template, _world));
            // The message must name both the field and the component type, so that an author can
            // find the bad value.
            Assert.Contains("field 'mode' of TemplateTests.Probe", error.Message);
        }
    }

    [Fact]
    public void A_field_with_its_own_converter_is_read_captured_and_copied_through_it()
    {
        ObjectTemplate template = TemplateLoader.Parse(
            """{ "name": "T", "components": [ { "type": "TemplateTests.Tally", "counts": "||| | ||" } ] }""", "test");

        SceneObject built = TemplateLoader.Instantiate(template, _world);
        SceneObject copy = TemplateLoader.Clone(built);

        Tally tally = built.GetComponent<Tally>()!, copied = copy.GetComponent<Tally>()!;
        Assert.Equal([3, 1, 2], tally.counts);
        Assert.Equal([3, 1, 2], copied.counts);
        // Equal contents are not enough: the clone needs a separate list, or changing one would
        // change the other.
        Assert.NotSame(tally.counts, copied.counts);
        // The captured text has the tally form again and not a JSON array, so capturing goes
        // through the converter as well.
        Assert.Contains("\"counts\": \"||| | ||\"", TemplateLoader.Write(TemplateLoader.Capture(built)));
    }

    // A record inside a component may name objects of the tree too: every copy's records name its own objects.
    [Fact]
    public void Records_inside_a_component_name_objects_of_their_own_copy_before_creation()
    {
        ObjectTemplate template = TemplateLoader.Parse("""
            { "name": "Track", "components": [ { "type": "TemplateTests.Rail",
                "stops": [ { "Marker": "A", "Offset": [1, 2] }, { "Marker": "B", "Anchor": "B/Post" } ],
                "first": { "Marker": "." } } ],
              "children": [ { "name": "A" }, { "name": "B", "children": [ { "name": "Post" } ] } ] }
            """, "track");

        // Two copies of one template, so that a reference resolved for the first and wrongly kept
        // for the second would show.
        SceneObject one = TemplateLoader.Instantiate(template, _world);
        SceneObject two = TemplateLoader.Instantiate(template, _world);

        Rail a = one.GetComponent<Rail>()!, b = two.GetComponent<Rail>()!;
        // Read from inside OnCreate, so the markers in the records were already resolved when the
        // component was created.
        Assert.True(a.StopsSetAtCreate);
        Assert.Same(one.Transform.Find("A")!.Object, a.stops[0].Marker);
        Assert.Equal(new Vector2(1f, 2f), a.stops[0].Offset);
        // The first stop names no Anchor, and a key left out keeps the field's own default.
        Assert.Null(a.stops[0].Anchor);
        Assert.Same(one.Transform.Find("B/Post"), a.stops[1].Anchor);
        Assert.Same(one, a.first.Marker);
        Assert.NotSame(a.stops, b.stops);
        // The second copy's marker is its own B and not the one found in the first tree.
        Assert.Same(two.Transform.Find("B")!.Object, b.stops[1].Marker);
        Assert.Same(two, b.first.Marker);
    }

    public sealed class Group
    {
        public string id = "";
        public List<SceneObject> Members = [];
    }

    public sealed class Board : Component
    {
        public List<Group> groups = new();
    }

    // A record whose only link to the tree is a list of objects (emitters played by name, say) is read like one with a single link.
    [Fact]
    public void A_list_of_objects_inside_a_record_names_objects_of_its_own_copy()
    {
        // One group names objects at two depths and the other names none, so both a filled and an
        // empty list are covered.
        ObjectTemplate template = TemplateLoader.Parse("""
            { "name": "Board", "components": [ { "type": "TemplateTests.Board",
                "groups": [ { "id": "pair", "Members": ["A", "B/Post"] }, { "id": "none", "Members": [] } ] } ],
              "children": [ { "name": "A" }, { "name": "B", "children": [ { "name": "Post" } ] } ] }
            """, "board");

        SceneObject one = TemplateLoader.Instantiate(template, _world);
        SceneObject two = TemplateLoader.Instantiate(template, _world);

        Board a = one.GetComponent<Board>()!, b = two.GetComponent<Board>()!;
        Assert.Equal("pair", a.groups[0].id);
        // The members must be the objects of this copy, in the order the paths are written.
        Assert.Equal(new[] { one.Transform.Find("A")!.Object, one.Transform.Find("B/Post")!.Object }, a.groups[0].Members);
        Assert.Empty(a.groups[1].Members);
        Assert.Same(two.Transform.Find("A")!.Object, b.groups[0].Members[0]);
    }

    // Values nothing changes in place are converted once and shared by the copies; anything a copy
    // could change in place is still its own.
    [Fact]
    public void Copies_of_a_template_share_only_values_that_cannot_be_changed_in_place()
    {
        ObjectTemplate template = TemplateLoader.Parse("""
            { "name": "Lamp", "components": [ { "type": "TemplateTests.Looks", "Sprite": { "kind": "Ellipse", "size": [10, 6] },
              "sizes": [1, 2], "steps": [0.5] } ],
              "children": [ { "name": "Bulb", "components": [ { "type": "TemplateTests.Probe", "mass": 2.5, "mode": "Spin", "note": "灯" } ] } ] }
            """, "lamp");

        SceneObject first = TemplateLoader.Instantiate(template, _world);
        SceneObject second = TemplateLoader.Instantiate(template, _world);

        Looks a = first.GetComponent<Looks>()!, b = second.GetComponent<Looks>()!;
        // One sprite serves both copies, whereas the list and the array below must be separate
        // instances.
        Assert.Same(a.Sprite, b.Sprite);
        Assert.Equal(new Vector2(10f, 6f), b.Sprite!.Size);
        Assert.NotSame(a.sizes, b.sizes);
        Assert.NotSame(a.steps, b.steps);
        // Changing the first copy's list and array proves the separation: the second must still
        // hold the template's values.
        a.sizes.Add(3f);
        a.steps[0] = 9f;
        Assert.Equal([1f, 2f], b.sizes);
        Assert.Equal([0.5f], b.steps);
        // Taken from the second copy, whose values may come from what the first one converted; a
        // child's fields must arrive whole and before creation there too.
        Probe bulb = second.Transform.Find("Bulb")!.Object.GetComponent<Probe>()!;
        Assert.Equal((2.5f, Mode.Spin, "灯"), (bulb.mass, bulb.mode, bulb.note));
        Assert.Equal(2.5f, bulb.MassSeenAtCreate);
    }

    [Fact]
    public void A_template_becomes_objects_with_fields_and_references_set_before_creation()
    {
        ObjectTemplate template = TemplateLoader.Parse(CarJson, "car");
        SceneObject car = TemplateLoader.Instantiate(template, _world);

        Assert.Equal(9, car.Layer);
        Assert.Equal(new Vector2(10, 0), car.Transform.Position);
        var probe = car.GetComponent<Probe>()!;
        // The last value, 7, reached a private field; its default is 1.
        Assert.Equal((2.5f, Mode.Spin, new Vector2(1, -2), 7), (probe.mass, probe.mode, probe.anchor, probe.Secret));
        Assert.Equal(2.5f, probe.MassSeenAtCreate);

        Transform tyre = car.Transform.Find("Body/Tyre")!;
        // The layer given as a number is used directly, while the car's own came from a name.
        Assert.Equal(("Tyre", 3, 45f, new Vector2(-1, 1)), (tyre.Object.Tag, tyre.Object.Layer, tyre.LocalRotation, tyre.LocalScale));
        Assert.Equal("车身", car.Transform.Find("Body")!.Object.GetComponent<Probe>()!.note);

        SceneObject helmet = car.Transform.Find("Helmet")!.Object;
        Assert.False(helmet.ActiveSelf);
        var link = helmet.GetComponent<Link>()!;
        Assert.False(link.Enabled);
        // Resolving references does not wait for activation, but OnCreate does, so the flag is
        // still false here.
        Assert.False(link.ReferencesSetAtCreate, "inactive objects are created only when activated");
        // Activation runs OnCreate although the component itself is disabled, and by then body and
        // target are set.
        helmet.SetActive(true);
        Assert.True(link.ReferencesSetAtCreate);
        Assert.Same(car.Transform.Find("Body")!.Object.GetComponent<Probe>(), link.body);
        Assert.Same(tyre, link.target);
        Assert.Same(car, link.owner);
        // The list keeps the order of its paths, and an entry may lie deeper in the tree than the
        // one before it.
        Assert.Equal([car.Transform.Find("Body")!.Object, tyre.Object], link.parts);
        Assert.Equal((10f, 0.95f), (link.settings.frequency, link.settings.damping));
    }

    [Fact]
    public void A_template_round_trips_through_the_loader_and_a_captured_copy()
    {
        ObjectTemplate parsed = TemplateLoader.Parse(CarJson, "car");
        string written = TemplateLoader.Write(parsed);
        // The written text is compared with itself written again and not with CarJson, whose
        // comments and trailing commas are not part of the parsed template.
        Assert.Equal(written, TemplateLoader.Write(TemplateLoader.Parse(written, "written")));

        SceneObject car = TemplateLoader.Instantiate(parsed, _world);
        // Changed on the live object, so the captured text can show 4 only if Capture reads the
        // objects and not the template they came from.
        car.Transform.Find("Body")!.Object.GetComponent<Probe>()!.mass = 4f;
        string captured = TemplateLoader.Write(TemplateLoader.Capture(car));
        SceneObject copy = TemplateLoader.Instantiate(TemplateLoader.Parse(captured, "captured"), _world);

        Assert.Equal(captured, TemplateLoader.Write(TemplateLoader.Capture(copy)));
        Assert.Equal(4f, copy.Transform.Find("Body")!.Object.GetComponent<Probe>()!.mass);
        Link link = copy.Transform.Find("Helmet")!.Object.GetComponent<Link>()!;
        // Capture must have turned the references back into paths, since the copy's link points
        // into the copy and not into the car.
        Assert.Same(copy.Transform.Find("Body/Tyre"), link.target);
        Assert.Same(copy, link.owner);
        // Defaults stay out of the captured file, so it reads like the hand-written one.
        Assert.DoesNotContain("\"note\"", captured.Split("\"Body\"")[0]);
        // The car holds layer number 9; it is written back under its defined name.
        Assert.Contains("\"layer\": \"Cars\"", captured);
    }

    /// <summary>
    /// Each case pairs a template holding one fault with a piece of the message that must name it.
    /// In the "." case the path does lead to an object, but that object has no Probe, so finding
    /// the target is not enough.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Nope" } ] }""", "no component type is registered as 'Nope'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TemplateTests.Probe", "weight": 1 } ] }""", "has no template field 'weight'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TemplateTests.Probe", "mass": "heavy" } ] }""", "field 'mass' of TemplateTests.Probe expects Single")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TemplateTests.Link", "target": "Missing" } ] }""", "names 'Missing', which is not in the template")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TemplateTests.Link", "body": "." } ] }""", "names '.', which has no Probe")]
    [InlineData("""{ "name": "A", "layer": "Clouds" }""", "no layer is named 'Clouds'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TemplateTests.Spawner", "prefab": "Effects/Boom" } ] }""", "field 'prefab' of TemplateTests.Spawner expects ObjectTemplate")]
    [InlineData("""{ "name": "A", "colour": "red" }""", "unknown key \"colour\"")]
    [InlineData("""{ "children": [] }""", "every object needs a \"name\" string")]
    [InlineData("""{ "name": "A", """, "is not valid JSON")]
    public void A_faulty_template_is_refused_with_a_message_that_says_where(string json, string expected)
    {
        // Parsing and building share one call because the faults surface at different stages:
        // broken JSON cannot get past Parse, while a missing reference target depends on the whole
        // tree.
        FormatException error = Assert.Throws<FormatException>(() => TemplateLoader.Instantiate(TemplateLoader.Parse(json, "faulty"), _world));
        Assert.Contains(expected, error.Message);
        // A refused template leaves nothing behind: objects made before the fault was met must not
        // stay in the scene.
        Assert.Equal(0, _world.ActiveScene.RootCount);
    }

    // Later copies come from what the first one converted and named: each must be the first one over again.
    [Fact]
    public void Every_copy_of_a_template_is_built_as_the_first_one_was()
    {
        ObjectTemplate template = TemplateLoader.Parse(CarJson, "car");
        // Comparing captured text covers names, layers, transforms, fields and references in a
        // single check.
        string first = TemplateLoader.Write(TemplateLoader.Capture(TemplateLoader.Instantiate(template, _world)));
        for (int i = 0; i < 3; i++)
            Assert.Equal(first, TemplateLoader.Write(TemplateLoader.Capture(TemplateLoader.Instantiate(template, _world))));
        // A newly parsed template has built no copies yet, so it shows that the repeated copies
        // also match a first build.
        Assert.Equal(first, TemplateLoader.Write(TemplateLoader.Capture(TemplateLoader.Instantiate(TemplateLoader.Parse(CarJson, "car"), _world))));
    }

    // Paths are kept from one copy to the next: a child shared by two trees, or renamed, is still named where it is.
    [Fact]
    public void A_fault_names_the_path_of_the_copy_it_is_in()
    {
        // A single node object is put under both trees below, so a path remembered on it for one
        // tree would be wrong for the other.
        ObjectTemplate faulty = TemplateLoader.Parse("""{ "name": "Wheel", "components": [ { "type": "TemplateTests.Link", "target": "Missing" } ] }""", "wheel");
        ObjectTemplate Under(string name)
        {
            var body = new ObjectTemplate { Name = "Body" };
            body.Children.Add(faulty);
            var root = new ObjectTemplate { Name = name };
            root.Children.Add(body);
            return root;
        }
        ObjectTemplate car = Under("Car"), truck = Under("Truck");
        string Fault(ObjectTemplate template) => Assert.Throws<FormatException>(() => TemplateLoader.Instantiate(template, _world)).Message;

        Assert.Contains("'Car/Body/Wheel'", Fault(car));
        Assert.Contains("'Truck/Body/Wheel'", Fault(truck));
        // The car is tried again after the truck, to show that building one tree does not leave
        // its path behind for the other.
        Assert.Contains("'Car/Body/Wheel'", Fault(car));
        // Renamed after its path has already been reported; the next message must use the new
        // name.
        faulty.Name = "Tyre";
        Assert.Contains("'Car/Body/Tyre'", Fault(car));
        // Four failed builds, and the scene is still empty.
        Assert.Equal(0, _world.ActiveScene.RootCount);
    }

    // What a component spawns is written in place: each copy of the spawner holds the template, and what it spawns is built from it.
    [Fact]
    public void A_template_field_is_read_in_place_and_each_copy_spawns_from_it()
    {
        const string json = """
            { "name": "Bomb", "components": [ { "type": "TemplateTests.Spawner",
              "prefab": { "name": "Blast", "components": [ { "type": "TemplateTests.Probe", "mass": 7 } ], "children": [ { "name": "Smoke" } ] } } ] }
            """;
        SceneObject bomb = TemplateLoader.Instantiate(TemplateLoader.Parse(json, "bomb"), _world);
        ObjectTemplate prefab = bomb.GetComponent<Spawner>()!.prefab!;
        // The field's value is an ordinary template, so it can be built directly, children
        // included, with no lookup by name.
        SceneObject blast = TemplateLoader.Instantiate(prefab, _world);
        Assert.Equal("Blast", blast.Name);
        Assert.Equal(7f, blast.GetComponent<Probe>()!.mass);
        Assert.NotNull(blast.Transform.Find("Smoke"));

        // A clone must carry the template too, and what it carries must still build a working
        // object.
        ObjectTemplate copied = bomb.Clone().GetComponent<Spawner>()!.prefab!;
        Assert.Equal(7f, TemplateLoader.Instantiate(copied, _world).GetComponent<Probe>()!.mass);
    }

    [Fact]
    public void A_clone_copies_fields_remaps_inner_references_and_keeps_outer_ones()
    {
        SceneObject outside = _world.CreateObject("Outside");
        SceneObject car = TemplateLoader.Instantiate(TemplateLoader.Parse(CarJson, "car"), _world);
        Link link = car.Transform.Find("Helmet")!.Object.GetComponent<Link>()!;
        // Points outside the cloned tree, while body, target and parts still point inside it; the
        // two kinds are treated differently below.
        link.owner = outside;
        // Differs from the 10 in the sample, so the clone must take the live value and not the
        // template's.
        link.settings.frequency = 3f;

        SceneObject copy = car.Clone();
        Link copied = copy.Transform.Find("Helmet")!.Object.GetComponent<Link>()!;

        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal(car.Transform.Position, copy.Transform.Position);
        // Inner references move to the matching objects of the copy; pointing at the original's
        // would tie the two trees together.
        Assert.Same(copy.Transform.Find("Body")!.Object.GetComponent<Probe>(), copied.body);
        Assert.Same(copy.Transform.Find("Body/Tyre"), copied.target);
        // Nothing in the copy corresponds to this object, so the reference is kept as it is.
        Assert.Same(outside, copied.owner);
        Assert.Equal([copy.Transform.Find("Body")!.Object, copy.Transform.Find("Body/Tyre")!.Object], copied.parts);
        Assert.False(copied.Enabled);
        Assert.Equal(3f, copied.settings.frequency);
        // Changing the copy's record and reading the original's shows that the settings object was
        // copied and not shared.
        copied.settings.frequency = 9f;
        Assert.Equal(3f, link.settings.frequency);
        // The copied mass was in place before the clone's OnCreate ran; a later copy would have
        // left the default of 1 here.
        Assert.Equal(2.5f, copy.GetComponent<Probe>()!.MassSeenAtCreate);
        Assert.Equal(7, copy.GetComponent<Probe>()!.Secret);
    }
}
