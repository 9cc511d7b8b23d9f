/*
 * Filters trigger entries by the car's life, the object's tag and whether the object belongs to a
 * car, and hands what passes to the subclass's EnteredTrigger.
 */
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Reacts to loose objects with one of its tags entering its trigger area.</summary>
public abstract class TagTriggerBase : Component, ITriggerListener
{
    public CarBehavior? _carScript;
    public List<string> _tags = new();

    public void SetCarScript(CarBehavior? car) => _carScript = car;

    protected virtual void EnteredTrigger(SceneObject entered)
    {
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_carScript == null || !_carScript.alive || !_tags.Contains(other.Object.Tag))
            return;
        // An object the match resolves to a car is skipped; without a match this check passes
        // everything.
        if (_carScript.Match?.LookForCar(other.Object, false) != null)
            return;
        EnteredTrigger(other.Object);
    }
}
