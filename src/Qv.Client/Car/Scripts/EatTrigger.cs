/*
 * Start settles which tags are edible, OnTriggerEnter decides whether a touching collider is a
 * meal, and the Eat routine carries it out. The _eating flag admits one meal at a time: it is set
 * when Eat begins and cleared after the bite delay and the scripts. Only then is the food
 * destroyed or the eaten car told.
 */
using System.Collections;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// A mouth: food with an edible tag that enters it is eaten (destroyed), an enemy car that counts as
/// food is told it was eaten, and the eater's trait scripts and local scripts run.
/// </summary>
public sealed class EatTrigger : BaseTrigger, ITriggerListener
{
    public static readonly string[] CarnivoreFood = ["Cow", "Crab", "EdibleMeat", "Penguin"];
    public static readonly string[] HerbivoreFood = ["EdibleFruit"];

    public List<CarTriggerScript> _localTriggers = new();
    public List<string> _edibleTags = new();
    public ParticleEffectID _biteEffect = ParticleEffectID.None;
    public float _effectDuration = 0.2f;
    bool _eating;

    public bool Eating => _eating;

    protected override void Start()
    {
        base.Start();
        if (_trait == CarTraits.None)
            return;
        // With a trait set, tags configured by hand are dropped and the car's traits decide alone.
        // A car without info leaves the list empty, so nothing is edible.
        _edibleTags = new List<string>();
        if (_carScript?.Info is not { } info)
            return;
        List<CarTraits> traits = info.GetTraits();
        if (traits.Contains(CarTraits.Carnivore))
            _edibleTags.AddRange(CarnivoreFood);
        if (traits.Contains(CarTraits.Herbivore))
            _edibleTags.AddRange(HerbivoreFood);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_eating || !_edibleTags.Contains(other.Object.Tag) || _carScript is { alive: false })
            return;
        CarBehavior? eaten = _carScript?.Match?.LookForCar(other.Object, false);
        // Food that belongs to no car passes this test. A car must be another player's and carry
        // CarCountsAsFood.
        if (eaten != null && (eaten == _carScript || eaten.Player == _carScript?.Player || eaten.GetComponent<CarCountsAsFood>() == null))
            return;
        StartRoutine(Eat(other, eaten));
    }

    IEnumerator Eat(Collider food, CarBehavior? eatenCar)
    {
        _eating = true;
        CarEffects.Spawn(World, _biteEffect, food.Transform.Position);
        yield return Wait.Seconds(_effectDuration);
        if (_trait != CarTraits.None)
            ActivateTraitComponents();
        foreach (CarTriggerScript script in _localTriggers)
            script.Activate();
        _eating = false;
        if (eatenCar != null)
        {
            eatenCar.GetComponent<CarCountsAsFood>()?.EatThis();
            yield break;
        }
        // The food may have been destroyed by something else during the wait; the scripts have run
        // regardless.
        if (food.IsDestroyed)
            yield break;
        Transform? parent = food.Transform.Parent;
        // When the touched collider sits on a child of an edible object, the parent goes, so the
        // whole meal disappears rather than one piece.
        SceneObject meal = parent != null && _edibleTags.Contains(parent.Object.Tag) ? parent.Object : food.Object;
        meal.Destroy();
    }
}
