using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Scales the velocity of every body inside it, per axis, on every physics step (once per collider inside).</summary>
public sealed class DragFieldArea : Component, ITriggerListener
{
    public Vector2 _multiplier;
    public bool _ignoreWaterVehicles;

    public void OnTriggerStay(Collider other)
    {
        if (other.AttachedBody is not { } body)
            return;
        if (_ignoreWaterVehicles && BaseScene.instance?.LookForCar(other.Object, false) is { isWaterVehicle: true })
            return;
        Vector2 v = body.Velocity;
        body.Velocity = new Vector2(v.X * _multiplier.X, v.Y * _multiplier.Y);
    }
}
