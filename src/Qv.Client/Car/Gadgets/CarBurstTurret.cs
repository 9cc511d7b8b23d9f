using Qv.Client.Bosses;

namespace Qv.Client.Car.Gadgets;

/// <summary>The burst turret as a car carries it: it fires salvos exactly as a boss's does.</summary>
public sealed class CarBurstTurret : BossBurstTurret
{
}
