/*
 * Starts a timer when it comes into play and explodes at its end, or earlier on touching an object
 * in one of the listed layers. Both ways lead to Explode, which pushes the bodies in range, places
 * the explosion effect and destroys the charge. With no layers listed only the timer sets it off.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Hazards;

/// <summary>A charge that blows up when something of the chosen layers touches it, or on its own after a while.</summary>
public sealed class ExplodeOnCollision : Component, ICollisionListener
{
    public List<int> _collisionLayers = new();
    public float _maxDuration = 10f;
    public ObjectTemplate? _explosionEffect;
    public float _explosionRadius;
    public float _explosionForce;
    public Curve _forceByDistance = Curve.Constant(1f);
    public float _explosionOffset;
    readonly List<Collider> _overlaps = new();
    readonly List<RigidBody> _pushed = new();
    bool _exploded;

    protected override void Start() => StartRoutine(Fuse());

    IEnumerator Fuse()
    {
        yield return Wait.Seconds(_maxDuration);
        Explode(Transform.Position);
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (_collisionLayers.Contains(collision.OtherObject.Layer))
            Explode(Transform.Position);
    }

    void Explode(Vector2 point)
    {
        // The timer and a contact in the same frame must not blow it up twice.
        if (_exploded)
            return;
        _exploded = true;
        _overlaps.Clear();
        _pushed.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(point, _explosionRadius, LayerMask.All, _overlaps);
        // The offset shifts the point that bodies are pushed away from, but not the one that
        // distance is measured from. With an offset of -2, a body 2 to the right at equal height
        // is pushed up and right at 45 degrees instead of sideways.
        Vector2 aim = new(point.X, point.Y + _explosionOffset);
        foreach (Collider collider in _overlaps)
        {
            // The overlap query finds colliders, not bodies: an object with several colliders
            // turns up several times, and _pushed keeps its body from being pushed more than once.
            if (collider.Object.Layer == GameLayers.NoCollisions || collider.Object.GetComponent<RigidBody>() is not { } body
                || body.IsDestroyed || _pushed.Contains(body))
                continue;
            _pushed.Add(body);
            Vector2 position = body.Object.Transform.Position;
            float distance = Vector2.Distance(point, position);
            Vector2 d = position - aim;
            Vector2 direction = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitY;
            // The curve is read at 0 for the centre and 1 for the rim. Distance goes to the
            // object's position, so a large body that only reaches into the circle can give more
            // than 1.
            float factor = _explosionRadius > 0f ? _forceByDistance.Evaluate(distance / _explosionRadius) : 1f;
            // Mass cancels out in an impulse: a factor of 0.5 and a force of 100 change the speed
            // by 50, whatever the body weighs.
            body.AddForce(direction * factor * _explosionForce * body.Mass, ForceMode.Impulse);
        }
        if (_explosionEffect != null)
            TemplateLoader.Instantiate(_explosionEffect, World, point, 0f);
        Object.Destroy();
    }
}
