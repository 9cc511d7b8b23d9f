using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

// The ram on every part of the car.
public sealed partial class CarBehavior
{
    public const float SuperColliderPower = 125f;
    public const float SuperColliderVelocityThreshold = 50f;
    public const float SuperColliderHitRadius = 30f;
    public const float SuperColliderVerticalOffset = -33f;

    /// <summary>
    /// Gives every rigid part without a ram one; with <paramref name="buffExisting"/> strengthens the
    /// rams already there and returns their parts.
    /// </summary>
    public List<SceneObject> AddSuperCollider(bool buffExisting)
    {
        var buffed = new List<SceneObject>();
        foreach (RigidBody rigid in _allRigids)
        {
            if (rigid.GetComponent<CarSuperCollider>() is not { } ram)
            {
                ram = rigid.Object.AddComponent<CarSuperCollider>();
                ram.InitValues(SuperColliderPower, SuperColliderVelocityThreshold, SuperColliderHitRadius, SuperColliderVerticalOffset,
                    new List<RigidBody>(_allRigids));
                ram.SetCarScript(this);
            }
            else if (buffExisting)
            {
                buffed.Add(rigid.Object);
                ram.IncreasePower(40f);
                ram.IncreaseHitRadius(10f);
            }
        }
        if (Body != null)
            CarEffects.Spawn(World, ParticleEffectID.SuperRamEffect, Body.Position, Body.Transform);
        return buffed;
    }

    /// <summary>Takes the ram off every part but <paramref name="exceptions"/>.</summary>
    public void RemoveSuperColliders(List<SceneObject> exceptions)
    {
        foreach (RigidBody rigid in _allRigids)
        {
            if (!exceptions.Contains(rigid.Object) && rigid.GetComponent<CarSuperCollider>() is { } ram)
                ram.Destroy();
        }
    }
}
