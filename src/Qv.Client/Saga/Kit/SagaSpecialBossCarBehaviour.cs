using Qv.Client.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A boss car's escape and return. This base keeps the car's immunity rules; the boss cars' own
/// behaviours leave and come back.
/// </summary>
public class SagaSpecialBossCarBehaviour : Component
{
    protected CarBehavior? _car;
    protected bool _escaping;

    public bool Escaping => _escaping;

    protected override void OnCreate() => _car = Object.GetComponent<CarBehavior>();

    /// <summary>Leaves the arena for a while.</summary>
    public virtual void EscapeFromArena() => _escaping = true;

    /// <summary>A hit that leaves the boss in the arena; with <paramref name="remainImmune"/> it stays immune until a trigger lifts it.</summary>
    public virtual void OnHitTrigger(bool remainImmune)
    {
        if (remainImmune)
            _car?.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.SagaBossImmunity);
    }

    /// <summary>Comes back to the arena.</summary>
    public virtual void TriggerReturn() => _escaping = false;
}
