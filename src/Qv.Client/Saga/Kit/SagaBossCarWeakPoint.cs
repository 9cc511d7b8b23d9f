using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>A part of a boss car that passes the contacts it takes on to the car's head, as if the head had been touched.</summary>
public sealed class SagaBossCarWeakPoint : Component, ICollisionListener, ITriggerListener
{
    public HelmetBehavior? _helmet;

    public void OnCollisionEnter(in Collision collision)
    {
        if (_helmet is { IsDestroyed: false } head && !head.IsImmune())
            head.SimulateColliderCollision(collision);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_helmet is { IsDestroyed: false } head && !head.IsImmune())
            head.SimulateTriggerCollision(other);
    }
}
