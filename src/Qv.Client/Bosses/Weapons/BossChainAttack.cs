/*
 * Runs a boss's chain weapon as a set of routines. SetUp builds the chain object from its template
 * with everything harmful switched off. Activate starts Attack, which fixes a target once, flies
 * the tip there, waits, and then arms the trigger; meanwhile TurnTip keeps the tip turned along
 * the chain and Stretch refits the trigger to the moving weapon. Cancel stops all three through
 * their stored handles, hides the parts and applies the break effects.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>
/// Throws a hook down the weapon's axis to the first obstacle, then arms the chain between weapon and
/// hook as a harmful trigger for a while. A cancel drops it at once and can yank a body and hurt the boss.
/// </summary>
public sealed class BossChainAttack : BossWeapon
{
    public const float RayLength = 800f;
    /// <summary>
    /// Degrees in one radian, 180 / π, for turning the result of Atan2 into a Transform rotation.
    /// </summary>
    const float Degrees = 57.29578f;

    public CarBehavior? _carScript;
    public float _flyTime = 0.25f;
    public float _deathTriggerActivationDelay = 1f;
    public float _duration = 5f;
    public LayerMask _beamCollisionLayer = LayerMask.All;
    public List<Collider> _ignoreCollisions = new();
    public RigidBody? _breakForceTarget;
    public float _breakForce = 1000f;
    public bool _breakDamagesBoss;
    public ObjectTemplate? _chainPrefab;

    /// <summary>The chain template by resource path, for weapons written as data.</summary>
    public string _chainPrefabPath = "";

    SceneObject? _chainObject;
    SceneObject? _tipObject;
    BoxCollider? _deathTrigger;
    BoxCollider? _weakPointCollider;
    ParticleSystem? _damageParticles;
    ParticleGroup? _damageGroup;
    Routine? _routine;
    Routine? _deathTriggerRoutine;
    Routine? _tipRoutine;
    /// <summary>
    /// False until the first Activate; before that Cancel does nothing.
    /// </summary>
    bool _activated;
    /// <summary>
    /// True only while Cancel runs, so that a nested call returns at once.
    /// </summary>
    bool _cancelling;

    /// <summary>Where the running or last attack aims.</summary>
    public Vector2 Target { get; private set; }

    public SceneObject? Tip => _tipObject;

    public BoxCollider? DeathTrigger => _deathTrigger;

    /// <summary>Cancels that went through, break effects and all.</summary>
    public int Breaks { get; private set; }

    protected override void Start() => StartRoutine(SetUp());

    IEnumerator SetUp()
    {
        ObjectTemplate? template = WeaponKit.Template(World, _chainPrefab, _chainPrefabPath);
        if (template == null)
        {
            Log.Error("#BossChainAttack - " + Object.Name + " has no chain template");
            yield break;
        }
        // Built far from the weapon and moved to it a frame later, once the trigger is off and the
        // ignored pairs are registered.
        _chainObject = TemplateLoader.Instantiate(template, World, new Vector2(0f, 10000f), Transform.Rotation, Transform);
        if (_chainObject.GetComponent<ChainAttackComponent>() is not { } parts)
        {
            Log.Error("#BossChainAttack - the chain template of " + Object.Name + " has no chain parts");
            yield break;
        }
        _tipObject = parts.Tip;
        _deathTrigger = parts.DeathTrigger;
        _weakPointCollider = parts.WeakPoint;
        _damageParticles = parts.Effects;
        _damageGroup = new ParticleGroup(_damageParticles);
        if (_deathTrigger != null)
            _deathTrigger.Enabled = false;
        if (_tipObject != null)
        {
            // Under the car the tip no longer moves with the chain object; Attack places it by
            // world position instead.
            if (_carScript != null)
                _tipObject.Transform.SetParent(_carScript.Transform);
            _tipObject.SetActive(false);
        }
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        foreach (Collider ignored in _ignoreCollisions)
        {
            if (ignored == null || ignored.IsDestroyed)
                continue;
            // The ignored colliders are paired with both the trigger and the weak point, whichever
            // of the two the template has.
            if (_deathTrigger != null)
                physics.IgnoreCollision(ignored, _deathTrigger);
            if (_weakPointCollider != null)
                physics.IgnoreCollision(ignored, _weakPointCollider);
        }
        _weakPointCollider?.GetComponent<BossWeaponWeakpoint>()?.Init(this);
        yield return null;
        _chainObject.Transform.Position = Transform.Position;
    }

    public override void Activate()
    {
        _activated = true;
        _routine = StartRoutine(Attack());
    }

    /// <summary>The point the ray from the weapon down its axis reaches: the first obstacle, else 800 units on.</summary>
    public Vector2 Aim()
    {
        Vector2 origin = Transform.Position;
        Vector2 down = -Transform.Up;
        // Triggers don't stop the ray, so the hook flies through them to the first solid collider
        // in the mask.
        return PhysicsSystem.Of(World).Simulation.Raycast(origin, down, RayLength, _beamCollisionLayer, out RayHit hit, hitTriggers: false)
            ? hit.Point
            : origin + down * RayLength;
    }

    IEnumerator Attack()
    {
        Target = Aim();
        // The target is fixed for the whole attack, even if the weapon moves afterwards.
        Vector2 target = Target;
        if (_tipObject != null)
        {
            _tipObject.SetActive(true);
            // TurnTip has no end of its own, so one left from an earlier attack is stopped before
            // a new one starts.
            StopRoutine(_tipRoutine);
            _tipRoutine = StartRoutine(TurnTip());
        }
        float t = 0f;
        while (t < 1f)
        {
            // Measured from the weapon's present position, so the flight still ends at the target
            // if the boss moves. With _flyTime 0.25 and frames of 0.0625 seconds the tip shows at
            // 0, 25, 50 and 75 percent, and the line after the loop puts it on the target.
            if (_tipObject != null)
                _tipObject.Transform.Position = Transform.Position + (target - Transform.Position) * t;
            // The floor of 1e-4 keeps a _flyTime of zero from dividing by zero; the flight is then
            // over after about one frame.
            t += Clock.DeltaTime / MathF.Max(_flyTime, 1e-4f);
            yield return null;
        }
        if (_tipObject != null)
            _tipObject.Transform.Position = target;
        // The hook is already in place here but the chain does no harm yet, which leaves time to
        // get clear.
        yield return Wait.Seconds(_deathTriggerActivationDelay);
        if (_deathTrigger != null)
            _deathTrigger.Enabled = true;
        StopRoutine(_deathTriggerRoutine);
        _deathTriggerRoutine = StartRoutine(Stretch(target));
        _damageGroup?.Play();
        yield return Wait.Seconds(_duration);
        // Stretch loops without end, so it has to be stopped here as well as in Cancel.
        StopRoutine(_deathTriggerRoutine);
        _deathTriggerRoutine = null;
        if (_deathTrigger != null)
            _deathTrigger.Enabled = false;
        _tipObject?.SetActive(false);
        _damageGroup?.Stop();
    }

    IEnumerator TurnTip()
    {
        while (true)
        {
            if (_tipObject != null && TipAngle(out float angle))
                _tipObject.Transform.Rotation = angle;
            yield return null;
        }
    }

    bool TipAngle(out float angle)
    {
        angle = 0f;
        if (_tipObject == null)
            return false;
        Vector2 along = _tipObject.Transform.Position - Transform.Position;
        // With the tip exactly on the weapon there is no direction, so the callers keep the last
        // rotation.
        if (along == Vector2.Zero)
            return false;
        // The 90 degrees make the object's minus up axis point down the chain: a tip straight
        // below gives -90 + 90 = 0, one to the right gives 0 + 90 = 90.
        angle = MathF.Atan2(along.Y, along.X) * Degrees + 90f;
        return true;
    }

    IEnumerator Stretch(Vector2 target)
    {
        while (true)
        {
            float d = Vector2.Distance(Transform.Position, target);
            if (_deathTrigger != null)
            {
                // The box keeps its width and reaches from its origin to the target: at a distance
                // of 200 its length is 200 and its centre lies at -100, so it covers 0 to -200.
                _deathTrigger.Size = new Vector2(_deathTrigger.Size.X, d);
                _deathTrigger.Offset = new Vector2(0f, -d / 2f);
                if (TipAngle(out float angle))
                    _deathTrigger.Transform.Rotation = angle;
            }
            if (_damageParticles != null)
            {
                // The effect is centred on the chain and a little shorter: a distance of 200 gives
                // a radius of 90 around -100.
                _damageParticles.ShapeRadius = d * 0.5f * 0.9f;
                _damageParticles.Transform.LocalPosition = new Vector2(0f, -d / 2f);
            }
            yield return null;
        }
    }

    public override void Cancel()
    {
        // Hurting the boss below cancels its weapons again through the head: this cancel is already running.
        if (!_activated || _cancelling)
            return;
        _cancelling = true;
        try
        {
            // Attack is stopped first, as it would otherwise go on to arm the trigger after the
            // cancel.
            StopRoutine(_routine);
            _routine = null;
            if (_deathTrigger != null)
                _deathTrigger.Enabled = false;
            _tipObject?.SetActive(false);
            StopRoutine(_deathTriggerRoutine);
            StopRoutine(_tipRoutine);
            _deathTriggerRoutine = null;
            _tipRoutine = null;
            _damageGroup?.Stop();
            Breaks++;
            if (_breakForceTarget != null && !_breakForceTarget.IsDestroyed)
            {
                // Points from the tip to the weapon. Without a tip it is zero, and the length
                // check below then skips the force, since a zero vector can't be normalized.
                Vector2 pull = Transform.Position - (_tipObject?.Transform.Position ?? Transform.Position);
                // Multiplying by the mass gives light and heavy bodies the same acceleration.
                if (pull.LengthSquared() > 0f)
                    _breakForceTarget.AddForce(Vector2.Normalize(pull) * _breakForce * _breakForceTarget.Mass);
            }
            if (_breakDamagesBoss)
                _carScript?.HelmetBehaviour?.TakeDamage(1f, true);
        }
        finally
        {
            // Reset in finally, so that an exception from the break effects can't block later
            // cancels.
            _cancelling = false;
        }
    }
}
