using System.Collections;
using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Client.Car.Scripts;

/// <summary>A huge ball that, once released, rolls at the nearest opponent along the line fixed when it takes aim.</summary>
public sealed class GiantDeathBallBehaviour : OpponentLocationReader
{
    public float _force = 10f;
    public RigidBody? _rigidBody;
    Vector2 _target;
    Vector2 _diff;
    bool _aimed;

    public Vector2 Target => _target;

    // The reader follows the match first, so the aim is the nearest opponent and not the origin.
    protected override void Start()
    {
        base.Start();
        _rigidBody ??= GetComponent<RigidBody>();
        StartRoutine(TakeAim());
    }

    IEnumerator TakeAim()
    {
        // The reader's lists fill on the frame after its start.
        yield return null;
        yield return null;
        _target = ClosestEnemyPosition();
        _diff = _target - Transform.Position;
        _aimed = true;
        (_carScript?.Match ?? World.FindComponent<ICarMatchHost>()?.CarMatch)?.ShakeCamera(CarScriptShakes.Gentle);
    }

    protected override void Update()
    {
        if (!_aimed || !_isEnabled || _rigidBody == null || _diff.LengthSquared() < 1e-6f)
            return;
        _rigidBody.AddForce(Vector2.Normalize(_diff) * _rigidBody.Mass * _force * Clock.DeltaTime * 60f);
    }
}
