using Qv.Client.Car;

namespace Qv.Client.Arena.Hazards;

/// <summary>Hurts the heads the zone's trait rule picks; the head's immunity after a hit spares one that stays.</summary>
public sealed class ConditionalKillerZone : ConditionalEffectZone
{
    protected override void ActivateEffect(HelmetBehavior helmet) => helmet.TakeDamage(1f, true);
}
