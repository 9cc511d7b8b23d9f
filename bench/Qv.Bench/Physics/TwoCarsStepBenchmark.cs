/*
 * Measures what the engine adds to the cost of a physics step by building one scene twice, through
 * the engine's world and a JSON car template, and by hand in a raw Aether world. Setup must run
 * first: it fills both worlds and the two tyre lists, then steps both past the start. Each
 * benchmark then sets the tyre speeds and advances its world by one step, so state carries over
 * from call to call, and the two engine benchmarks act on the same host. A change to the scene has
 * to be made on both sides, or the comparison no longer holds.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Qv.Client.Composition;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NativeWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using World = Qv.Engine.Scenes.World;

namespace Qv.Bench.Physics;

/// <summary>
/// Two jointed cars (a body, two tyres on wheel joints, a head on a hinge) driving into each other on
/// flat ground between two walls, stepped headless. The engine's cost per step (a whole frame with
/// one fixed step, and the physics system's step alone) beside raw Aether stepping the same bodies,
/// and the bytes each allocates per step once the scene is running.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TwoCarsStepBenchmark
{
    /// <summary>
    /// Seconds per step, shared by the host and the raw world so that both simulate the same time
    /// per call.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// 900 degrees a second is 2.5 turns, or 18 degrees in a 0.02 s step. The sign gives the
    /// direction: negative turns clockwise, which rolls a car to the right.
    /// </summary>
    private const float TyreSpeed = 900f; // degrees per second

    private HeadlessHost _host = null!;
    private PhysicsSystem _system = null!;
    private readonly List<(RigidBody Tyre, float Speed)> _engineTyres = new();
    private nkast.Aether.Physics2D.Dynamics.World _raw = null!;
    private readonly List<(Body Tyre, float Speed)> _rawTyres = new();

    /// <summary>Spins its car's tyres every fixed step, as a driving car does.</summary>
    private sealed class TyreSpinner : Component
    {
        public readonly List<RigidBody> Tyres = new();
        public float Speed;

        /// <summary>
        /// Setting the speed anew each step undoes what friction and the collision took from it, so
        /// the cars keep pushing and the load stays up.
        /// </summary>
        protected override void FixedUpdate()
        {
            for (int i = 0; i < Tyres.Count; i++)
                Tyres[i].AngularVelocity = Speed;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Step);
        World world = _host.World;
        GameAssembly.Assemble(world, HeadlessGame.Bare with { Physics = true });
        // The lookup depends on Physics = true in the line above.
        _system = world.GetSystem<PhysicsSystem>()!;
        // The centre at -10 with a height of 20 puts the ground's top at y = 0, where the walls
        // also start.
        AddEngineBox(world, "Ground", new System.Numerics.Vector2(0f, -10f), new System.Numerics.Vector2(600f, 20f));
        AddEngineBox(world, "LeftWall", new System.Numerics.Vector2(-290f, 100f), new System.Numerics.Vector2(20f, 200f));
        AddEngineBox(world, "RightWall", new System.Numerics.Vector2(290f, 100f), new System.Numerics.Vector2(20f, 200f));
        // The left car gets the negative speed and the right one the positive, so they drive
        // towards each other.
        AddEngineCar(world, -120f, mirrored: false, -TyreSpeed);
        AddEngineCar(world, 120f, mirrored: true, TyreSpeed);

        _raw = new nkast.Aether.Physics2D.Dynamics.World(new AVec(0f, -150f * PhysicsUnits.Scale));
        AddRawBox(new AVec(0f, -10f), 600f, 20f);
        AddRawBox(new AVec(-290f, 100f), 20f, 200f);
        AddRawBox(new AVec(290f, 100f), 20f, 200f);
        AddRawCar(-120f, 1f, -TyreSpeed);
        AddRawCar(120f, -1f, TyreSpeed);

        // 300 steps of 0.02 s are 6 simulated seconds, time for the cars to drop, drive and meet,
        // so that start-up work and first allocations stay out of the measurements.
        for (int i = 0; i < 300; i++)
        {
            RawAether();
            EngineFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "raw Aether step")]
    public void RawAether()
    {
        // Aether takes radians per second, while the engine's bodies are given degrees.
        foreach ((Body tyre, float speed) in _rawTyres)
            tyre.AngularVelocity = speed * PhysicsUnits.RadiansPerDegree;
        _raw.Step(Step);
    }

    [Benchmark(Description = "engine frame with one fixed step")]
    public void EngineFrame() => _host.StepFrame();

    [Benchmark(Description = "physics system step alone")]
    public void PhysicsSystemStep()
    {
        // The system is called directly, without a host frame to run TyreSpinner, so the speeds
        // are set here.
        foreach ((RigidBody tyre, float speed) in _engineTyres)
            tyre.AngularVelocity = speed;
        ((IEngineSystem)_system).AfterFixedUpdate();
    }

    /// <summary>
    /// A collider without a RigidBody stands still; its raw counterpart is a static body.
    /// </summary>
    private static void AddEngineBox(World world, string name, System.Numerics.Vector2 position, System.Numerics.Vector2 size)
    {
        SceneObject box = world.CreateObject(name);
        box.Transform.LocalPosition = position;
        box.AddComponent<BoxCollider>().Size = size;
    }

    private void AddEngineCar(World world, float x, bool mirrored, float speed)
    {
        // The invariant culture keeps the number valid JSON whatever the machine's locale. A scale
        // of -1 in x mirrors the whole car.
        string json = CarTemplate
            .Replace("$X", x.ToString(CultureInfo.InvariantCulture))
            .Replace("$S", mirrored ? "-1" : "1");
        SceneObject car = TemplateLoader.Instantiate(TemplateLoader.Parse(json, "bench car"), world);
        TyreSpinner spinner = car.AddComponent<TyreSpinner>();
        spinner.Speed = speed;
        foreach (string tyre in new[] { "RearTyre", "FrontTyre" })
        {
            // The names must match the template's children.
            RigidBody body = car.Transform.Find(tyre)!.Object.GetComponent<RigidBody>()!;
            spinner.Tyres.Add(body);
            _engineTyres.Add((body, speed));
        }
    }

    private const string CarTemplate = """
        {
          "name": "Car", "position": [$X, 20], "scale": [$S, 1],
          "children": [
            { "name": "Body",
              "components": [
                { "type": "BoxCollider", "Size": [40, 10] },
                { "type": "RigidBody", "Mass": 4 },
                { "type": "WheelJoint", "Anchor": [-15, -8], "ConnectedBody": "RearTyre", "SuspensionFrequency": 10, "SuspensionDamping": 0.95 },
                { "type": "WheelJoint", "Anchor": [15, -8], "ConnectedBody": "FrontTyre", "SuspensionFrequency": 10, "SuspensionDamping": 0.95 }
              ] },
            { "name": "RearTyre", "position": [-15, -8],
              "components": [ { "type": "CircleCollider", "Radius": 6 }, { "type": "RigidBody", "Mass": 1 } ] },
            { "name": "FrontTyre", "position": [15, -8],
              "components": [ { "type": "CircleCollider", "Radius": 6 }, { "type": "RigidBody", "Mass": 1 } ] },
            { "name": "Head", "position": [-5, 14],
              "components": [
                { "type": "CircleCollider", "Radius": 5 },
                { "type": "RigidBody", "Mass": 0.5 },
                { "type": "HingeJoint", "Anchor": [0, -4], "ConnectedBody": "Body", "ConnectedAnchor": [-5, 10],
                  "UseLimits": true, "LowerAngle": -10, "UpperAngle": 30 }
              ] }
          ]
        }
        """;

    // The raw scene repeats the engine's set-up by hand: same scale, masses, drag, friction and joints,
    // and the same continuous-collision choice (static bodies take part in sweeps only through fast bodies).
    private void AddRawBox(AVec center, float width, float height)
    {
        Body box = _raw.CreateBody(Scaled(center), 0f, NativeBodyType.Static);
        box.IgnoreCCD = true;
        // CreateRectangle takes half extents, hence the 0.5 factors.
        box.Add(new Fixture(new PolygonShape(PolygonTools.CreateRectangle(width * 0.5f * PhysicsUnits.Scale, height * 0.5f * PhysicsUnits.Scale), PhysicsUnits.DensityToPhysics(1f))) { Friction = 0.4f });
    }

    private void AddRawCar(float x, float sx, float speed)
    {
        // Half extents again: 20 by 5 for the template's 40 by 10 body.
        Body body = RawPart(new AVec(x, 20f), new PolygonShape(PolygonTools.CreateRectangle(20f * PhysicsUnits.Scale, 5f * PhysicsUnits.Scale), PhysicsUnits.DensityToPhysics(1f)), 4f);
        foreach (float tx in new[] { -15f, 15f })
        {
            // The template's tyre offset of -8 from a car at y = 20 gives 12. With a radius of 6
            // the tyre starts 6 above the ground.
            Body tyre = RawPart(new AVec(x + sx * tx, 12f), new CircleShape(6f * PhysicsUnits.Scale, PhysicsUnits.DensityToPhysics(1f)), 1f);
            // The axis (0, 1) lets the tyre move up and down against the spring. Both anchors
            // start at the same point, so the spring begins at rest.
            var wheel = new NativeWheelJoint(body, tyre, AVec.Zero, new AVec(0f, 1f))
            {
                LocalAnchorA = Scaled(new AVec(sx * tx, -8f)),
                LocalAnchorB = AVec.Zero,
                Frequency = 10f,
                DampingRatio = 0.95f,
            };
            _raw.Add(wheel);
            _rawTyres.Add((tyre, speed));
        }
        Body head = RawPart(new AVec(x + sx * -5f, 34f), new CircleShape(5f * PhysicsUnits.Scale, PhysicsUnits.DensityToPhysics(1f)), 0.5f);
        // The anchors are local to each body and meet at the start: the head at 34 less 4, and the
        // body at 20 plus 10, are both 30. For a mirrored car the limits are negated and swapped,
        // -10 to 30 becoming -30 to 10, which keeps the lower one first.
        var neck = new RevoluteJoint(head, body, Scaled(new AVec(0f, -4f)), Scaled(new AVec(sx * -5f, 10f)), false);
        // A mirrored car bends its neck the mirrored way.
        if (sx > 0f)
            neck.SetLimits(-10f * PhysicsUnits.RadiansPerDegree, 30f * PhysicsUnits.RadiansPerDegree);
        else
            neck.SetLimits(-30f * PhysicsUnits.RadiansPerDegree, 10f * PhysicsUnits.RadiansPerDegree);
        neck.LimitEnabled = true;
        _raw.Add(neck);
    }

    private Body RawPart(AVec position, Shape shape, float mass)
    {
        Body body = _raw.CreateBody(Scaled(position), 0f, NativeBodyType.Dynamic);
        body.AngularDamping = 0.05f;
        body.Add(new Fixture(shape) { Friction = 0.4f });
        // Adding the fixture derives mass and inertia from its density, so both are read before
        // the wanted mass replaces them. Inertia is scaled by the same ratio: doubling the mass
        // doubles it, as a denser body of the same shape would have.
        float autoMass = body.Mass, autoInertia = body.Inertia;
        body.Mass = mass;
        body.Inertia = autoInertia * (mass / autoMass);
        return body;
    }

    /// <summary>
    /// Lengths and positions go through this scale, as gravity does in Setup; masses and angles do
    /// not.
    /// </summary>
    private static AVec Scaled(AVec game) => new(game.X * PhysicsUnits.Scale, game.Y * PhysicsUnits.Scale);
}
