/*
 * Cars and bullets reach the cauldron by two routes: HandleCollision for things that touch it, and
 * a timed scan in Update for bullets within ScanRadius. Both find the car to credit and end in
 * StrikeFor, which activates the target for it. They share _collidedItems, which is checked before
 * a strike.
 */
using Qv.Client.Arena.Targets;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Props;

/// <summary>
/// A witch's cauldron: a car part or bullet with a listed tag that falls in fires its missiles for
/// that car's player; bullets flying close by count as well. Each thing fires it once.
/// </summary>
public sealed class CauldronBehaviour : ArenaTargetBehaviour
{
    public const float ScanRadius = 20f;
    public const float ScanSeconds = 0.1f;

    public List<string> _tags = new();

    readonly HashSet<SceneObject> _collidedItems = new();
    readonly List<Collider> _near = new();
    float _time;

    public override void HandleCollision(SceneObject? other)
    {
        if (other == null || other.IsDestroyed || _collidedItems.Contains(other) || !_tags.Contains(other.Tag))
            return;
        // A thing that belongs to a car counts for that car; only when no car is found is a
        // bullet's owner asked.
        if (BaseScene.instance?.LookForCar(other, false) is { } car)
        {
            _collidedItems.Add(other);
            StrikeFor(car);
            return;
        }
        if (other.CompareTag(BulletTag) && other.GetComponent<IOwnedProjectile>() is { Owner: { } owner })
            StrikeFor(owner);
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        if (_time < ScanSeconds)
            return;
        // Starting again from zero drops the surplus, so a 0.35 second frame causes one scan and
        // not three.
        _time = 0f;
        _near.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(Transform.Position, ScanRadius, Qv.Engine.Scenes.LayerMask.All, _near);
        foreach (Collider collider in _near)
        {
            SceneObject thing = collider.Object;
            // The comparison with true lets a bullet without a PropertyList through, since the
            // lookup then yields null.
            if (!thing.CompareTag(BulletTag) || thing.GetComponent<PropertyList>()?.HasProperty(GameObjectProperties.DontTriggerCauldron) == true)
                continue;
            if (_collidedItems.Contains(thing) || thing.GetComponent<IOwnedProjectile>() is not { Owner: { } owner })
                break;
            _collidedItems.Add(thing);
            StrikeFor(owner);
        }
        // Destroyed things are dropped after the scan, so the set does not grow for as long as the
        // arena runs.
        _collidedItems.RemoveWhere(static item => item.IsDestroyed);
    }

    void StrikeFor(CarBehavior car) => ActivateTargetBy(car);
}
