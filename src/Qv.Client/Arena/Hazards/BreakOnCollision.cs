using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>A prop that shatters when a live car of the first player drives into it.</summary>
public sealed class BreakOnCollision : Component, ICollisionListener
{
    public ParticleEffectID _breakEffect = ParticleEffectID.None;

    public void OnCollisionEnter(in Collision collision)
    {
        if (BaseScene.instance?.LookForCar(collision.OtherObject, false) is not { alive: true } car || car.Player == 2)
            return;
        CarEffects.Spawn(World, _breakEffect, Transform.Position);
        Object.SetActive(false);
    }
}
