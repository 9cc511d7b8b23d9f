/*
 * Gathers the colliders within range of the ball and gives each attached body one upward-tilted
 * impulse, using two scratch lists that are emptied at the start of a blast.
 */
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Football;

/// <summary>The ball's blast after a goal: everything near is thrown up and away, and loose tyres may come off.</summary>
public sealed class BallExplosion : Component
{
    public ObjectTemplate? explosion;
    public float explosionForce = 600f;
    public float explosionRadius = 120f;
    readonly List<Collider> _overlaps = new();
    readonly List<RigidBody> _pushed = new();

    public void Explode()
    {
        Vector2 centre = Transform.Position;
        if (explosion != null)
            TemplateLoader.Instantiate(explosion, World, centre, 0f);
        AudioManager.Instance?.FXPlayOneShot("BallExplo");
        _overlaps.Clear();
        _pushed.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(centre, explosionRadius, LayerMask.All, _overlaps);
        float stepRatio = World.Clock.FixedDeltaTime / 0.02f;
        foreach (Collider collider in _overlaps)
        {
            // A body can own several colliders, so _pushed keeps it from being pushed once per
            // collider; the ball itself is skipped.
            if (collider.AttachedBody is not { IsDestroyed: false } body || body.Object == Object || _pushed.Contains(body))
                continue;
            _pushed.Add(body);
            Vector2 d = body.Position - centre;
            float r = d.Length();
            Vector2 push = new(d.X, d.Y + 40f);
            // A body exactly 40 below the centre would give a zero vector to normalise.
            push = push.LengthSquared() > 0f ? Vector2.Normalize(push) : Vector2.UnitY;
            // Mass cancels out, so light and heavy bodies gain equal speed: for mass 1 and a 0.02
            // step the defaults give 600 / 2 / 100 = 3 at distance 100, and 15 anywhere under 50.
            float strength = explosionForce * body.Mass / (2f * stepRatio) / (r < 50f ? 20f : r);
            body.AddForce(push * strength, ForceMode.Impulse);
            if (r < 50f && body.Object.Name.StartsWith("Tyre", StringComparison.Ordinal) && GameRandom.Range(0, 10) == 0)
                body.Object.GetComponent<TyreBehaviour>()?.BreakJoint(true);
        }
        Log.Info("Ball Exploded");
    }
}
