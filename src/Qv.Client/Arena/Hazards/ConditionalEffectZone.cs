/*
 * Filters collision and trigger contacts down to the heads of living cars, compares the car's
 * traits with the zone's list and hands matching heads to ActivateEffect. The base effect is
 * empty; a subclass supplies it and inherits the filter.
 */
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>A zone that acts on the heads of cars with (white list) or without (black list) certain traits.</summary>
public class ConditionalEffectZone : Component, ICollisionListener, ITriggerListener
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public bool _whiteList = true;
    public List<CarTraits> _traits = new();

    public void OnCollisionEnter(in Collision collision) => Touch(collision.OtherBody?.Object ?? collision.OtherObject);

    public void OnTriggerEnter(Collider other) => Touch(other.Object);

    /// <summary>
    /// Repeats the test while a head stays inside, so ActivateEffect has to cope with being called
    /// again and again for the same head.
    /// </summary>
    public void OnTriggerStay(Collider other) => Touch(other.Object);

    void Touch(SceneObject touching)
    {
        if (!touching.CompareTag(CarBehavior.HelmetTag) || touching.GetComponent<HelmetBehavior>() is not { Car: { alive: true } car } head)
            return;
        List<CarTraits> traits = _registry?.GetCarContentInfo(car.id)?.GetTraits() ?? [];
        bool any = false;
        foreach (CarTraits trait in _traits)
            any |= traits.Contains(trait);
        // One shared trait is enough for a match. With an empty _traits list, or a car whose
        // traits can't be found, there is no match: a white list then spares the head and a black
        // list acts on it.
        if (any == _whiteList)
            ActivateEffect(head);
    }

    protected virtual void ActivateEffect(HelmetBehavior helmet)
    {
    }
}
