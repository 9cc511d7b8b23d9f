using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>The push of an explosion: away from the centre and tilted upwards, weaker with distance.</summary>
public static class Blast
{
    /// <summary>Within this distance the push is as strong as at <see cref="NearDivisor"/> units.</summary>
    public const float NearDistance = 50f;
    public const float NearDivisor = 20f;
    public const float UpwardTilt = 40f;

    /// <summary>
    /// Gives every body with a collider inside the circle one impulse, however many of its colliders
    /// are in reach; <paramref name="onPushed"/> then sees the body and its distance.
    /// </summary>
    public static void Push(World world, Vector2 centre, float radius, float force, List<Collider> overlaps, HashSet<RigidBody> pushed,
        Action<RigidBody, float>? onPushed = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        overlaps.Clear();
        pushed.Clear();
        PhysicsSystem physics = PhysicsSystem.Of(world);
        physics.Simulation.OverlapCircle(centre, radius, LayerMask.All, overlaps);
        // Strength stays the same in slow motion, where the step is shorter.
        float stepScale = world.Clock.FixedDeltaTime / GlobalConstants.FixedDeltaTime;
        for (int i = 0; i < overlaps.Count; i++)
        {
            if (overlaps[i].Object.GetComponent<RigidBody>() is not { } body || !pushed.Add(body))
                continue;
            Vector2 offset = body.Position - centre;
            float distance = offset.Length();
            Vector2 direction = new Vector2(offset.X, offset.Y + UpwardTilt);
            direction = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.UnitY;
            float divisor = distance < NearDistance ? NearDivisor : distance;
            body.AddForce(direction * (force * body.Mass / stepScale / divisor), ForceMode.Impulse);
            onPushed?.Invoke(body, distance);
        }
    }
}
