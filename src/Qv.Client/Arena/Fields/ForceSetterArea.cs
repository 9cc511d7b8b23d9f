using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Carried by a car part: lifts every body inside it but its own car's, halving their sideways speed each step.</summary>
public sealed class ForceSetterArea : Component, ITriggerListener
{
    public float _verticalForce;
    public CarBehavior? _carScript;

    /// <summary>Physics steps on which the area held a body so far.</summary>
    public int Lifts { get; private set; }

    public void OnTriggerStay(Collider other)
    {
        if (_carScript is not { alive: true } || other.Object.GetComponent<RigidBody>() is not { } body)
            return;
        if (BaseScene.instance?.LookForCar(body.Object, false) == _carScript || body.Object.GetComponentInParent<CarBehavior>() == _carScript)
            return;
        body.Velocity = new System.Numerics.Vector2(body.Velocity.X * 0.5f, _verticalForce);
        Lifts++;
    }
}
