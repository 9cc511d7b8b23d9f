/*
 * Lets one leg be cut from the spider by solid contacts or triggers, and tells the spider about
 * it. The cuts all go through HitConfirmed, which acts once, frees the joint and moves the leg
 * under the arena. Start must have found an arena above the leg, otherwise contacts are ignored.
 * The spider also calls RemoveLimits and DisableJoint itself while it escapes or explodes.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Spider;

/// <summary>A leg of the pumpkin spider: it wiggles once, and a bullet, saw or blade cuts it off to fall into the arena.</summary>
public sealed class PumpkinSpiderLegBehavior : Component, ICollisionListener, ITriggerListener
{
    static readonly string[] s_hits = ["halloween_Leg_Hit1", "halloween_Leg_Hit2", "halloween_Leg_Hit3"];

    PumpkinSpider? _spider;
    HingeJoint? _joint;
    RigidBody? _body;
    Transform? _arena;
    float _wiggleForce;
    readonly List<PolygonCollider> _polygons = new();
    readonly List<Collider> _bulletColliders = new();

    public bool Severed { get; private set; }

    protected override void Start()
    {
        if (Object.GetComponentInParent<Qv.Client.Arena.Arena>() is not { } arena)
            return;
        _arena = arena.Transform;
        _spider = Object.GetComponentInParent<PumpkinSpider>();
        _joint = GetComponent<HingeJoint>();
        _body = GetComponent<RigidBody>();
        // Scaled by mass so that heavy and light legs swing alike; without a body the force is
        // zero.
        _wiggleForce = (_body?.Mass ?? 0f) * 70000f;
        StartRoutine(Wiggle());
    }

    IEnumerator Wiggle()
    {
        yield return Wait.Seconds(GameRandom.Range(0.5f, 2.5f));
        // One push after a random delay and in a random direction, so the legs do not move
        // together.
        _body?.AddTorque(GameRandom.Range(0, 2) == 0 ? _wiggleForce : -_wiggleForce);
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (Severed || _arena == null)
            return;
        SceneObject other = collision.OtherObject;
        if (other.CompareTag(SpiderTags.Bullet))
        {
            // A solid hit does not put the bullet on the spider's ignore list; only the trigger
            // path does.
            HitConfirmed();
        }
        else if (other.GetComponent<PropertyList>() is { } properties && properties.HasProperty(GameObjectProperties.Blade)
            && other.Transform.Parent?.Object.CompareTag(SpiderTags.Car) == true && other.GetComponentInParent<CarBehavior>() is { alive: true })
        {
            _spider?.TryToPlayChainsawSound();
            HitConfirmed();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (Severed || _arena == null)
            return;
        if (other.Object.CompareTag(TyreBehaviour.TyreCuttingSawTag))
        {
            HitConfirmed();
        }
        else if (other.Object.CompareTag(SpiderTags.Bullet))
        {
            // Comes first, so that the push below acts on a leg already free of its joint.
            HitConfirmed();
            // The bullet flies on after the cut, and without this it could take a life from the
            // head with the same shot.
            _spider?.BulletHitLeg(other.Object);
            Vector2 v = other.Object.GetComponent<RigidBody>()?.Velocity ?? Vector2.Zero;
            // The push has a fixed size and takes only its direction from the bullet. A bullet
            // almost at rest has no usable direction, and normalizing zero would give NaN.
            if (_body != null && v.LengthSquared() > 1e-8f)
                _body.AddForce(Vector2.Normalize(v) * 30000f, ForceMode.Impulse);
            PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
            Object.GetComponentsInChildren(_polygons, true);
            _bulletColliders.Clear();
            other.Object.GetComponentsInChildren(_bulletColliders, true);
            foreach (PolygonCollider polygon in _polygons)
            {
                if (polygon.IsTrigger)
                    continue;
                // Pairs each of the bullet's colliders with each solid polygon of the leg, so that
                // the bullet passes through instead of bouncing off what it just cut.
                foreach (Collider mine in _bulletColliders)
                    physics.IgnoreCollision(mine, polygon);
            }
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void RemoveLimits()
    {
        // Called as the spider climbs out, so the legs can swing past their usual range.
        if (_joint != null)
            _joint.UseLimits = false;
    }

    public void DisableJoint()
    {
        if (_joint != null)
            _joint.Enabled = false;
    }

    /// <summary>Cuts the leg: it comes loose, tells the spider, and falls away under the arena.</summary>
    public void HitConfirmed()
    {
        if (Severed)
            return;
        BossFx.PlayRandom(s_hits);
        DisableJoint();
        Severed = true;
        // Drops a wiggle still waiting, which would otherwise twist the loose leg.
        StopAllRoutines();
        _spider?.LegSevered(Object.Name);
        // Leaving the spider's tree keeps the cut leg in the arena when the spider is destroyed,
        // and out of the leg lists it gathers later.
        if (_arena != null)
            Transform.SetParent(_arena);
    }
}
