using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Engine.Physics;

namespace Qv.Client.Bosses;

/// <summary>The burst turret as a car carries it: it fires salvos exactly as a boss's does.</summary>
public sealed class CarBurstTurret : BossBurstTurret, ICarTurret
{
    public void MountOn(CarBehavior? car, Collider[] ignoredColliders, int player)
    {
        _car = car;
        SetCollisionIgnoreList(ignoredColliders);
        SetPlayer(player);
    }
}
