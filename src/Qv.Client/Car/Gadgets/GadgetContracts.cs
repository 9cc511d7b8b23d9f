using Qv.Engine.Physics;

namespace Qv.Client.Car.Gadgets;

// What the car and its head need of weapons built above them (the boss turrets and bullets that
// car gadgets share): the weapons implement these, so the car never reaches up to them.

/// <summary>A projectile fired on behalf of a car; hits with it count as that car's.</summary>
public interface IOwnedProjectile
{
    CarBehavior? Owner { get; }
}

/// <summary>A projectile a car's gun fires one by one: it is given its car, destroyed when it ends, and launched.</summary>
public interface ICarProjectile : IOwnedProjectile
{
    void FiredBy(CarBehavior? car);

    void SetToDestroy();

    void SetBulletVelocity(System.Numerics.Vector3 velocity);
}

/// <summary>An arena mine: a head that runs into one earns the mine achievement.</summary>
public interface IMineHazard
{
    /// <summary>The fuse is lit.</summary>
    bool IsTriggered { get; }

    /// <summary>Takes the mine out of play the way it leaves after its blast.</summary>
    void DestroyGameObject();
}

/// <summary>A turret a car carries: credits the car, never hits it, fires in its side's colour.</summary>
public interface ICarTurret
{
    void MountOn(CarBehavior? car, Collider[] ignoredColliders, int player);
}

/// <summary>Something that runs on a loop and can be told to run faster.</summary>
public interface ISpeedUp
{
    void SpeedUp();
}
