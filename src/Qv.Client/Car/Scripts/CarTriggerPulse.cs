/*
 * Pushes nearby bodies away with one impulse per activation. Start fills the ignore list with the
 * transforms of all bodies at or below this object, and Activate relies on it to spare them. Each
 * activation plays the effect and sound first, then gathers colliders in the circle and pushes
 * each remaining body once.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>A radial push around a point of the car that never pushes the car's own parts below it.</summary>
public sealed class CarTriggerPulse : CarTriggerScript
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public float _radius = 100f;
    public float _force = 2000f;
    public Curve _forceByDistance = Curve.Constant(1f);
    public float _verticalOffset;
    public Transform? _pulseSource;
    public ParticleEffectID _effect = ParticleEffectID.None;
    public string _pulseAudio = "ArmorReflect";
    public List<Transform> _ignored = new();

    readonly List<Collider> _hits = new();
    readonly HashSet<RigidBody> _pushed = new();

    protected override void Start()
    {
        var bodies = new List<RigidBody>();
        Object.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (RigidBody body in bodies)
            _ignored.Add(body.Transform);
    }

    // Not counted: each activation is one pulse.
    public override void Activate()
    {
        Transform source = _pulseSource ?? Transform;
        Vector2 centre = source.Position;
        CarEffects.Spawn(World, _effect, centre);
        if (_pulseAudio.Length > 0)
            _audioManager?.FXPlayOneShot(_pulseAudio, playInMenu: false, cancelAudio: true);
        // Without a physics system the effect and sound have still played; only the push is
        // skipped.
        if (PhysicsSystem.Of(World) is not { } physics)
            return;
        _hits.Clear();
        _pushed.Clear();
        physics.Simulation.OverlapCircle(centre, _radius, LayerMask.All, _hits);
        Vector2 origin = Transform.Position + new Vector2(0f, _verticalOffset);
        foreach (Collider collider in _hits)
        {
            // Either the collider's or its body's transform in the list spares it, so a listed
            // child collider is enough.
            if (collider.Layer == GameLayers.NoCollisions || _ignored.Contains(collider.Transform)
                || collider.AttachedBody is not { } body || _ignored.Contains(body.Transform))
                continue;
            // A body with several colliders in the circle is pushed once, not once per collider.
            if (!_pushed.Add(body))
                continue;
            // Strength is measured from the pulse source, but direction from this object raised by
            // the vertical offset. At distance 50 and radius 100 the curve is read at 0.5.
            float distance = Vector2.Distance(centre, body.Position);
            Vector2 direction = body.Position - origin;
            direction = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.UnitY;
            body.AddForce(direction * _forceByDistance.Evaluate(distance / _radius) * _force * body.Mass, ForceMode.Impulse);
        }
    }
}
