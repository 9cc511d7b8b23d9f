using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// The push of a blast: every body with a collider in reach is flung away from the centre, a little
/// upward, the harder the nearer (bodies within 50 units all get the push of one 20 units away).
/// Strengths are divided by (physics step / 0.02) so a blast is the same in slow motion.
/// </summary>
public sealed class ExplosionPush
{
    public const float Lift = 40f;
    public const float NearDistance = 50f;
    public const float NearDivisor = 20f;

    readonly List<Collider> _colliders = new();
    readonly List<(RigidBody Body, float Distance)> _pushed = new();

    /// <summary>The bodies the last blast pushed, each once, with their distance from the centre.</summary>
    public IReadOnlyList<(RigidBody Body, float Distance)> Pushed => _pushed;

    /// <summary>The divisor of the push at <paramref name="distance"/>.</summary>
    public static float Divisor(float distance) => distance < NearDistance ? NearDivisor : distance;

    /// <summary>
    /// Pushes every body in reach once; <paramref name="lift"/> leans the push upward, and with
    /// <paramref name="stopVertical"/> each body loses its vertical speed first; with
    /// <paramref name="skipZeroDirection"/> a body whose push has no direction is not pushed.
    /// </summary>
    public void Blast(World world, Vector2 centre, float radius, float force, float lift = Lift, bool stopVertical = false, bool skipZeroDirection = false)
    {
        _colliders.Clear();
        _pushed.Clear();
        PhysicsWorld simulation = PhysicsSystem.Of(world).Simulation;
        simulation.OverlapCircle(centre, radius, LayerMask.All, _colliders);
        float stepScale = world.Clock.FixedDeltaTime / 0.02f;
        foreach (Collider collider in _colliders)
        {
            if (collider.AttachedBody is not { } body || body.IsDestroyed || Contains(body))
                continue;
            Vector2 v = body.Position - centre;
            float r = v.Length();
            Vector2 raised = v + new Vector2(0f, lift);
            if (skipZeroDirection && raised.LengthSquared() <= 0f)
                continue;
            Vector2 direction = raised.LengthSquared() > 0f ? Vector2.Normalize(raised) : Vector2.UnitY;
            if (stopVertical)
                body.Velocity = new Vector2(body.Velocity.X, 0f);
            body.AddForce(direction * (force * body.Mass / stepScale / Divisor(r)), ForceMode.Impulse);
            _pushed.Add((body, r));
        }
    }

    bool Contains(RigidBody body)
    {
        for (int i = 0; i < _pushed.Count; i++)
        {
            if (_pushed[i].Body == body)
                return true;
        }
        return false;
    }
}
