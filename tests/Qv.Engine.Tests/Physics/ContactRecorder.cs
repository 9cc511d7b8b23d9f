/*
 * Provides the shared test support: a receiver that logs every contact, trigger and joint break
 * the world dispatches, and builders that set up a world and step it. TestWorld.Create installs
 * the recorder before any body exists, and Run makes the world fill it by dispatching after each
 * step. The lists only grow, so a test wanting a fresh window must clear them itself.
 */
using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Engine.Tests.Physics;

/// <summary>Records what the world dispatches, and can run a handler on each contact.</summary>
internal sealed class ContactRecorder : IContactReceiver
{
    public readonly List<(ContactPhase Phase, Collision Data)> Collisions = new();
    public readonly List<(ContactPhase Phase, Collider Self, Collider Other)> Triggers = new();
    public readonly List<Joint> Breaks = new();

    public Action<ContactPhase, Collision>? OnCollisionHandler { get; set; }

    public void OnCollision(ContactPhase phase, in Collision collision)
    {
        Collisions.Add((phase, collision));
        // The event is logged first, so a handler that counts events already finds its own among
        // them.
        OnCollisionHandler?.Invoke(phase, collision);
    }

    public void OnTrigger(ContactPhase phase, Collider self, Collider other) => Triggers.Add((phase, self, other));

    public void OnJointBreak(Joint joint) => Breaks.Add(joint);

    /// <summary>
    /// Counts collisions only, not triggers, and only the side reported to self, so a pair logged
    /// for both colliders counts once.
    /// </summary>
    public int Count(ContactPhase phase, Collider self) => Collisions.Count(c => c.Phase == phase && c.Data.Collider == self);
}

/// <summary>Small builders for worlds in tests: bodies with one collider at a pose.</summary>
internal static class TestWorld
{
    public const float Step = 0.02f;

    /// <summary>
    /// Null gravity means 150 downwards; a weightless world needs an explicit Vector2.Zero.
    /// </summary>
    public static (PhysicsWorld World, ContactRecorder Recorder) Create(Vector2? gravity = null)
    {
        var world = new PhysicsWorld(gravity ?? new Vector2(0f, -150f));
        var recorder = new ContactRecorder();
        world.Receiver = recorder;
        return (world, recorder);
    }

    /// <summary>
    /// Angular drag is zeroed so that spin changes only through contacts and joints. The body joins
    /// the world before its collider is attached.
    /// </summary>
    public static RigidBody Body(PhysicsWorld world, Collider collider, Vector2 position, float rotation = 0f, BodyType type = BodyType.Dynamic, Matrix3x2? objectToBody = null)
    {
        var body = new RigidBody { Type = type, AngularDrag = 0f };
        world.Add(body, position, rotation);
        world.Attach(collider, body, objectToBody ?? Matrix3x2.Identity);
        return body;
    }

    /// <summary>
    /// Makes a static collider with no RigidBody, so contacts report a null body for it. A joint
    /// needs Body with BodyType.Static instead.
    /// </summary>
    public static BoxCollider Ground(PhysicsWorld world, Vector2 center, Vector2 size, float rotation = 0f)
    {
        var box = new BoxCollider { Size = size };
        world.AddStatic(box, center, rotation, Matrix3x2.Identity);
        return box;
    }

    public static void Run(PhysicsWorld world, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            world.Step(Step);
            world.DispatchContacts();
        }
    }
}
