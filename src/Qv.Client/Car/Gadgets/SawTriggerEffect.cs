/*
 * Keeps a list of the solid objects the saw touches, and its effects follow whether that list is
 * empty. OnTriggerEnter adds an object and switches on sparks and drag; OnTriggerExit removes it,
 * and StopEffects runs when the last one goes. Update kicks the target body while something is
 * touched and sweeps out objects that have vanished.
 */
using Qv.Client.App;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// A saw grinding on something solid: sparks fly, the saw's body drags, and with random forces the
/// saw kicks from side to side.
/// </summary>
public sealed class SawTriggerEffect : Component, ITriggerListener
{
    public const float RestingAngularDrag = 0.05f;
    const float CleanUpInterval = 0.1f;

    public CarBehavior? _carScript;
    public ParticleSystem? _overlapParticles;
    public RigidBody? _draggingRigidBody;
    public float _dragAmount = 10f;
    public float _angularDragAmount = 10f;
    public bool _randomForces;
    public float _force = 10000f;
    public float _forceRate = 0.3f;
    public RigidBody? _forceTarget;
    float _time;
    float _dir = 1f;
    float _objectStillExistTest = 0.5f;
    readonly List<SceneObject> _overlappingObjects = new();

    public bool Grinding => _overlappingObjects.Count > 0;

    /// <summary>
    /// Ground, triggers, booster controllers and the listed layers do not count as something to
    /// grind on.
    /// </summary>
    static bool Ignored(Collider other)
    {
        int layer = other.Object.Layer;
        return layer is GameLayers.NoCollisions or GameLayers.NoCollisionsForReal or GameLayers.BoosterLeft or GameLayers.BoosterRight
            || other.IsTrigger || other.Object.CompareTag(BoosterBehaviour.ControllerTag) || other.Object.CompareTag("Ground");
    }

    public void OnTriggerEnter(Collider other)
    {
        // The list holds objects, not colliders, so a second collider of the same object adds no
        // entry.
        if (Ignored(other) || _overlappingObjects.Contains(other.Object))
            return;
        _overlappingObjects.Add(other.Object);
        if (_overlapParticles != null)
            CarEffects.SetEmitting(_overlapParticles, true);
        if (_draggingRigidBody != null)
        {
            _draggingRigidBody.LinearDrag = _dragAmount;
            _draggingRigidBody.AngularDrag = _angularDragAmount;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (_overlappingObjects.Remove(other.Object) && _overlappingObjects.Count == 0)
            StopEffects();
    }

    protected override void Update()
    {
        if (_overlappingObjects.Count == 0)
            return;
        _time -= Clock.DeltaTime;
        // The timer runs only during contact and starts at zero, so the first frame of grinding
        // already kicks. The direction flips before each kick, which makes the first one go
        // against the target's right axis.
        if (_time < 0f && _randomForces && _forceTarget != null)
        {
            _time = _forceRate;
            _dir = -_dir;
            _forceTarget.AddForce(_forceTarget.Object.Transform.Right * _forceTarget.Mass * _force * _dir);
        }
        // An object destroyed or deactivated while touching may give no exit, and would otherwise
        // keep the sparks and drag going. The sweep runs every 0.1 s of contact, after a first
        // wait of 0.5 s.
        _objectStillExistTest -= Clock.DeltaTime;
        if (_objectStillExistTest >= 0f)
            return;
        _objectStillExistTest = CleanUpInterval;
        _overlappingObjects.RemoveAll(o => o.IsDestroyed || !o.ActiveInHierarchy);
        if (_overlappingObjects.Count == 0)
            StopEffects();
    }

    void StopEffects()
    {
        if (_overlapParticles != null)
            CarEffects.SetEmitting(_overlapParticles, false);
        if (_draggingRigidBody != null)
        {
            // Fixed resting values are written, not those from before the contact, so a dragged
            // body set up with other drag loses it after its first grind.
            _draggingRigidBody.LinearDrag = 0f;
            _draggingRigidBody.AngularDrag = RestingAngularDrag;
        }
    }
}
