/*
 * Checks how the animator plays clips read from JSON templates: states and transitions, events,
 * and tracks that write to transforms, sprites and component floats. In both test classes the
 * constructor registers a component type by name, and a template naming that type is then
 * instantiated into the world of a headless host that steps 0.05 seconds a frame. The tests step
 * the host and read the outcome from the animated objects, while the event sink's list of calls
 * records which events fired and in what order.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Time;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Track paths start below the object that holds the Animator, so Body/Mouth is its grandchild.
    /// The frames of a Sprite track pair a clip time with an index into Sprites: [0.5, 1] shows the
    /// green rectangle from 0.5 seconds on. The idle clip has no scale or alpha track, and the
    /// first test relies on that.
    /// </summary>
    const string Rig = """
    {
      "name": "Rig",
      "components": [
        { "type": "AnimationEventSink" },
        { "type": "Animator",
          "DefaultState": "appear",
          "Sprites": [ { "kind": "Ellipse", "fill": "#FF0000" }, { "kind": "Rectangle", "fill": "#00FF00" } ],
          "States": [
            { "name": "appear", "clip": { "length": 0.5,
                "tracks": [ { "path": "Body", "property": "ScaleY", "curve": [[0, 0], [0.5, 1]] },
                            { "path": "Body", "property": "Alpha", "curve": [[0, 0], [0.5, 1]] } ],
                "events": [ { "time": 0.25, "method": "Note", "argument": "half" } ] } },
            { "name": "idle", "clip": { "length": 1, "loop": true,
                "tracks": [ { "path": "Body", "property": "PositionY", "curve": [[0, 0], [0.5, 2], [1, 0]] } ],
                "events": [ { "time": 0, "method": "Count" } ] } },
            { "name": "talk", "speed": 2, "clip": { "length": 1, "loop": true,
                "tracks": [ { "path": "Body/Mouth", "property": "Sprite", "frames": [[0, 0], [0.5, 1]] },
                            { "path": "Body", "property": "Rotation", "curve": [[0, 0], [1, 90]] } ] } }
          ],
          "Transitions": [
            { "from": "appear", "to": "idle", "exitTime": true },
            { "from": "*", "to": "talk", "trigger": "talk" },
            { "from": "talk", "to": "idle", "trigger": "stop" }
          ] }
      ],
      "children": [
        { "name": "Body", "components": [ { "type": "SpriteRenderer" } ],
          "children": [ { "name": "Mouth", "components": [ { "type": "SpriteRenderer" } ] } ] }
      ]
    }
    """;

    readonly HeadlessHost _host = new(0.05);
    readonly Animator _animator;
    readonly AnimationEventSink _sink;
    readonly Transform _body;

    public AnimatorTests()
    {
        // Has to come before the template is instantiated, because the rig names this type in its
        // component list.
        ComponentTypes.Register<AnimationEventSink>();
        SceneObject rig = TemplateLoader.Instantiate(TemplateLoader.Parse(Rig, "rig"), _host.World);
        _animator = rig.GetComponent<Animator>()!;
        _sink = rig.GetComponent<AnimationEventSink>()!;
        // Child 0 of the rig is Body, and Mouth is in turn child 0 of Body.
        _body = rig.Transform.GetChild(0);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_template_animator_starts_in_its_default_state_and_leaves_it_at_its_end()
    {
        Assert.Equal("appear", _animator.CurrentState);
        Assert.Equal(0f, _body.LocalScale.Y);
        // Five frames of 0.05 reach the middle of the 0.5 second clip, so both curves give 0.5 and
        // the event at 0.25 has fired once.
        _host.StepSeconds(0.25);
        Assert.Equal(0.5f, _body.LocalScale.Y, 2);
        Assert.Equal(0.5f, _body.Object.GetComponent<SpriteRenderer>()!.Color.A, 2);
        Assert.Equal(["Note(half)"], _sink.Calls);

        // The total of 0.55 passes the end of appear at 0.5, and its exitTime transition leads to
        // idle without a trigger. Idle does not animate ScaleY, so the scale keeps the 1 that
        // appear left behind.
        _host.StepSeconds(0.3);
        Assert.Equal("idle", _animator.CurrentState);
        Assert.Equal(1f, _body.LocalScale.Y);
        // Idle is now about 0.5 seconds in, close to the curve's peak of 2. The range leaves room
        // for a frame or two of difference: 0.6 seconds would still give 1.6.
        _host.StepSeconds(0.5);
        Assert.InRange(_body.LocalPosition.Y, 1.5f, 2f);
    }

    [Fact]
    public void Triggers_take_their_transitions_and_states_run_at_their_speed_times_the_animator_speed()
    {
        _animator.Play("idle");
        _animator.SetTrigger("talk");
        // The transition from * also applies while idle plays, and taking it uses the trigger up.
        _host.StepFrame();
        Assert.Equal("talk", _animator.CurrentState);
        Assert.False(_animator.IsTriggerSet("talk"));

        SpriteRenderer mouth = _body.GetChild(0).Object.GetComponent<SpriteRenderer>()!;
        Assert.Equal(ShapeKind.Ellipse, mouth.Sprite!.Kind);
        _animator.Speed = 0.5f;
        // State speed 2 and animator speed 0.5: a second of clip per second.
        _host.StepSeconds(0.6);
        // At about 0.6 of clip time the frame at 0.5 has switched the sprite and the rotation is
        // 0.6 * 90 = 54. With only the state speed the clip would wrap to 0.2 and give 18; with
        // only the animator speed it would reach 0.3 and give 27.
        Assert.Equal(ShapeKind.Rectangle, mouth.Sprite!.Kind);
        Assert.InRange(_body.LocalRotation, 50f, 60f);

        _animator.SetTrigger("stop");
        _host.StepFrame();
        Assert.Equal("idle", _animator.CurrentState);
    }

    [Fact]
    public void Play_jumps_at_once_an_unknown_state_changes_nothing_and_loops_fire_their_events_each_cycle()
    {
        _animator.Play("idle");
        Assert.Equal("idle", _animator.CurrentState);
        Assert.Equal(0f, _animator.StateTime);
        _animator.Play("nonesuch");
        Assert.Equal("idle", _animator.CurrentState);
        Assert.True(_animator.HasState(Animator.StringToHash("talk")));
        Assert.False(_animator.HasState(Animator.StringToHash("nonesuch")));

        // The event of idle sits at time 0, so it fires for the start and again for each wrap: at
        // 0, 1 and 2 seconds, which makes three within 2.5.
        _host.StepSeconds(2.5);
        Assert.Equal(3, _sink.Calls.Count(c => c == "Count"));
        _animator.Play(Animator.StringToHash("talk"));
        Assert.Equal("talk", _animator.CurrentState);
    }

    [Fact]
    public void An_event_whose_receiver_returns_a_routine_runs_that_routine_to_its_end()
    {
        const string held = """
        { "name": "Held", "components": [ { "type": "AnimationEventSink" },
            { "type": "Animator", "DefaultState": "once",
              "States": [ { "name": "once", "clip": { "length": 1, "events": [ { "time": 0.2, "method": "Hold", "argument": "0.3" } ] } } ] } ] }
        """;
        SceneObject o = TemplateLoader.Instantiate(TemplateLoader.Parse(held, "held"), _host.World);
        var sink = o.GetComponent<AnimationEventSink>()!;
        // The event fires at 0.2. An iterator's body does not run until it is first advanced, so
        // finding Hold(0.3) in the list already shows that the returned routine was started, and
        // that the text argument arrived as a float.
        _host.StepSeconds(0.25);
        Assert.Equal(["Hold(0.3)"], sink.Calls);
        // The routine waits from about 0.2 to 0.5, and 0.65 seconds have now passed.
        _host.StepSeconds(0.4);
        Assert.Equal(["Hold(0.3)", "Held"], sink.Calls);
    }
}

/// <summary>Notes the animation events it receives.</summary>
public sealed class AnimationEventSink : Component
{
    public List<string> Calls { get; } = [];

    public void Note(string what) => Calls.Add($"Note({what})");

    public void Count() => Calls.Add("Count");

    public System.Collections.IEnumerator Hold(float seconds)
    {
        // The invariant culture keeps the decimal point, so the expected text matches on machines
        // that write 0,3.
        Calls.Add($"Hold({seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        yield return Wait.Seconds(seconds);
        Calls.Add("Held");
    }
}

public sealed class AnimatorComponentFloatTests : IDisposable
{
    readonly HeadlessHost _host = new(0.05);

    public AnimatorComponentFloatTests() => ComponentTypes.Register<AnimatedFloats>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a rig whose only state is named by no DefaultState and never played by the test, so
    /// the expected values also depend on the animator starting it by itself.
    /// </summary>
    SceneObject Rig(string component, string member)
    {
        // With two dollar signs single braces are plain JSON and double ones insert a value.
        // Nested closing braces need a space between them, since two in a row would not compile.
        string json = $$"""
        {
          "name": "Rig",
          "components": [ { "type": "Animator", "States": [ { "name": "reveal", "clip": { "length": 1,
              "tracks": [ { "path": "Line", "property": "ComponentFloat", "component": "{{component}}", "member": "{{member}}", "curve": [[0, 0], [1, 1]] },
                          { "path": "Line", "property": "ScaleX", "curve": [[0, 1], [1, 3]] } ] } } ] } ],
          "children": [ { "name": "Line", "components": [ { "type": "AnimatedFloats" } ] } ]
        }
        """;
        return TemplateLoader.Instantiate(TemplateLoader.Parse(json, "rig"), _host.World);
    }

    [Theory]
    [InlineData("AnimatedFloats", "Field", 0.5f, 0f)]
    [InlineData("AnimatedFloats", "Property", 0f, 0.5f)]
    // Names that set nothing leave the component alone and the clip's other tracks playing.
    [InlineData("AnimatedFloats", "Nonesuch", 0f, 0f)]
    [InlineData("AnimatedFloats", "Count", 0f, 0f)]
    [InlineData("AnimatedFloats", "Fixed", 0f, 0f)]
    [InlineData("SpriteRenderer", "Field", 0f, 0f)]
    public void A_component_float_track_sets_the_named_public_float_of_the_named_component(string component, string member, float field, float property)
    {
        SceneObject rig = Rig(component, member);
        AnimatedFloats floats = rig.Transform.GetChild(0).Object.GetComponent<AnimatedFloats>()!;

        _host.StepSeconds(0.5);

        Assert.Equal(field, floats.Field, 2);
        Assert.Equal(property, floats.Property, 2);
        Assert.Equal(0, floats.Count);
        // ScaleX runs from 1 to 3 in a second, so 2 at the halfway point shows that the clip plays
        // on even where the float track finds nothing to set.
        Assert.Equal(2f, rig.Transform.GetChild(0).LocalScale.X, 2);
    }
}

/// <summary>Floats an animation may set, and members it must not.</summary>
public sealed class AnimatedFloats : Component
{
    public float Field;
    public float Property { get; set; }
    /// <summary>
    /// An int, so a float track that names it must leave it at 0.
    /// </summary>
    public int Count;
    /// <summary>
    /// Readonly, so a track that names it has nothing it may set.
    /// </summary>
    public readonly float Fixed;
}
