using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Qv.Engine.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = Qv.Engine.Physics.BodyType;
using NativeWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Qv.Engine.Tests.Physics;

/// <summary>
/// Trigger overlaps are found by our layer, not kept as the physics engine's contacts, yet every event
/// must come out as it would if they were: the same enters, stays and exits, in the same order among the
/// collisions of the same step. The reference is the engine itself, given a twin of each body and shape
/// with triggers as its own sensors.
/// </summary>
public class ContactOrderTests
{
    private sealed class Sequence : IContactReceiver
    {
        public readonly List<(ContactPhase Phase, Collider Self, Collider Other)> Calls = new();

        public void OnCollision(ContactPhase phase, in Collision collision) => Calls.Add((phase, collision.Collider, collision.OtherCollider));

        public void OnTrigger(ContactPhase phase, Collider self, Collider other) => Calls.Add((phase, self, other));

        public void OnJointBreak(Qv.Engine.Physics.Joint joint)
        {
        }
    }

    /// <summary>The engine's own events for the twin world, in the order our layer hands them out.</summary>
    private sealed class Twin
    {
        public readonly NativeWorld World = new(AVec.Zero);
        public readonly List<(ContactPhase Phase, Collider Self, Collider Other)> Calls = new();
        private readonly HashSet<Contact> _enteredThisStep = new(ReferenceEqualityComparer.Instance);

        public Twin()
        {
            // Our world's first body is a static one without shapes; the twin has one too.
            World.CreateBody(AVec.Zero, 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            World.ContactManager.BeginContact = c =>
            {
                _enteredThisStep.Add(c);
                Both(ContactPhase.Enter, c);
                return true;
            };
            World.ContactManager.EndContact = c => Both(ContactPhase.Exit, c);
        }

        private void Both(ContactPhase phase, Contact c)
        {
            var a = (Collider)c.FixtureA.Tag;
            var b = (Collider)c.FixtureB.Tag;
            Calls.Add((phase, a, b));
            Calls.Add((phase, b, a));
        }

        public (Body Body, Fixture Fixture) Copy(Collider collider)
        {
            Fixture ours = collider.Fixtures[0];
            Body source = ours.Body;
            Body body = World.CreateBody(source.Position, source.Rotation, source.BodyType);
            body.LinearVelocity = source.LinearVelocity;
            body.LinearDamping = source.LinearDamping;
            body.AngularDamping = source.AngularDamping;
            body.IgnoreCCD = source.IgnoreCCD;
            body.IsBullet = source.IsBullet;
            Fixture fixture = body.CreateFixture(ours.Shape.Clone());
            fixture.Tag = collider;
            fixture.IsSensor = ours.IsSensor;
            fixture.Friction = ours.Friction;
            fixture.Restitution = ours.Restitution;
            fixture.CollisionCategories = ours.CollisionCategories;
            fixture.CollidesWith = ours.CollidesWith;
            if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                body.Mass = source.Mass;
                body.Inertia = source.Inertia;
            }
            return (body, fixture);
        }

        public void Step(float dt)
        {
            _enteredThisStep.Clear();
            World.Step(dt);
            for (Contact c = World.ContactList.Next; c != World.ContactList; c = c.Next)
                if (c.IsTouching && !_enteredThisStep.Contains(c))
                    Both(ContactPhase.Stay, c);
        }
    }

    // Walls, still and moving triggers and moving bodies made in a mixed order meet in the same steps;
    // some are switched off or taken out on the way. Every call, with its phase and sides, comes in the
    // engine's own order.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Collisions_and_trigger_overlaps_come_in_the_engines_own_order(int seed)
    {
        var random = new Random(seed);
        var world = new PhysicsWorld(Vector2.Zero);
        var ours = new Sequence();
        world.Receiver = ours;
        var twin = new Twin();
        var movers = new List<(RigidBody Body, Collider Collider, Body TwinBody, Fixture TwinFixture)>();
        for (int i = 0; i < 24; i++)
        {
            int kind = random.Next(4);
            float size = 6f + random.NextSingle() * 14f;
            Collider collider = random.Next(2) == 0
                ? new CircleCollider { Radius = size / 2f }
                : new BoxCollider { Size = new Vector2(size, size * (0.5f + random.NextSingle())) };
            collider.IsTrigger = kind == 1 || kind == 3;
            var at = new Vector2(random.NextSingle() * 160f - 80f, random.NextSingle() * 160f - 80f);
            float angle = random.NextSingle() * 360f;
            if (kind < 2)
            {
                world.AddStatic(collider, at, angle, Matrix3x2.Identity);
                twin.Copy(collider);
                continue;
            }
            RigidBody body = TestWorld.Body(world, collider, at, angle);
            body.LinearDrag = 0f;
            body.Velocity = -at * (0.3f + random.NextSingle() * 0.5f);
            var (twinBody, twinFixture) = twin.Copy(collider);
            movers.Add((body, collider, twinBody, twinFixture));
        }

        for (int step = 0; step < 80; step++)
        {
            if (step == 30 && movers.Count > 2)
            {
                movers[0].Body.Simulated = false;
                movers[0].TwinBody.Enabled = false;
            }
            if (step == 50 && movers.Count > 2)
            {
                var (body, _, twinBody, twinFixture) = movers[1];
                world.Remove(body);
                twinBody.Remove(twinFixture);
                twin.World.Remove(twinBody);
            }
            world.Step(TestWorld.Step);
            world.DispatchContacts();
            Assert.Equal(1, world.LastSubSteps);
            twin.Step(TestWorld.Step);
        }

        Assert.Contains(ours.Calls, c => c.Self.IsTrigger && c.Phase == ContactPhase.Enter);
        Assert.Contains(ours.Calls, c => !c.Self.IsTrigger && !c.Other.IsTrigger && c.Phase == ContactPhase.Enter);
        for (int i = 0; i < Math.Min(ours.Calls.Count, twin.Calls.Count); i++)
            Assert.True(ours.Calls[i] == twin.Calls[i], $"call {i}: ours {Describe(ours.Calls[i])}, the engine's {Describe(twin.Calls[i])}");
        Assert.Equal(twin.Calls.Count, ours.Calls.Count);
    }

    private static string Describe((ContactPhase Phase, Collider Self, Collider Other) call) =>
        $"{call.Phase} {call.Self.Id}{(call.Self.IsTrigger ? "t" : "")} with {call.Other.Id}{(call.Other.IsTrigger ? "t" : "")}";
}
