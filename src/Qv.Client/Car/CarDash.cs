using System.Collections;
using System.Numerics;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

/// <summary>
/// A human car's dash: for a moment the whole car flies weightless sideways, then it slows to a tenth
/// and keeps the speed it had before where that was the same way.
/// </summary>
public sealed class CarDash
{
    readonly CarBehavior _car;
    float _lastDash = -99f;
    // The bodies of the dash under way and their velocities before it.
    readonly List<RigidBody> _dashBodies = new();
    readonly List<Vector2> _dashVelocities = new();

    public CarDash(CarBehavior car) => _car = car;

    /// <summary>A short weightless burst sideways; human cars only, once per two seconds.</summary>
    public void Dash()
    {
        if (_car.AIControlled || _car.Clock.Time - _lastDash <= CarBehavior.DashCooldown)
            return;
        _lastDash = _car.Clock.Time;
        _car.StartRoutine(DashRoutine(_car.LastControl));
    }

    IEnumerator DashRoutine(float control)
    {
        float d = _car.Player == 1 ? (control < 0.1f ? -1f : 1f) : (control > -0.1f ? 1f : -1f);
        _dashBodies.Clear();
        _dashVelocities.Clear();
        foreach (RigidBody rigid in _car.AllConnectedRigids())
        {
            _dashBodies.Add(rigid);
            _dashVelocities.Add(rigid.Velocity);
            rigid.GravityScale = 0f;
            rigid.Velocity = new Vector2(-CarBehavior.DashSpeed * d, 0f);
        }
        World world = _car.World;
        if (_car.Body is { } body && world.GetSystem<AssetStore>()?.LoadResourceTemplate(CarBehavior.DashEffectPath) is { } effect)
            TemplateLoader.Instantiate(effect, world, body.Transform.Position, 0f, body.Transform);
        yield return Wait.Seconds(CarBehavior.DashSeconds);
        for (int i = 0; i < _dashBodies.Count; i++)
        {
            RigidBody rigid = _dashBodies[i];
            if (rigid.IsDestroyed)
                continue;
            rigid.Velocity /= 10f;
            rigid.AngularVelocity = 0f;
            rigid.GravityScale = 1f;
            float remembered = _dashVelocities[i].X;
            float current = rigid.Velocity.X;
            if ((remembered < 0f && current < 0f) || (remembered > 0f && current > 0f))
                rigid.Velocity = new Vector2(current + remembered, rigid.Velocity.Y);
        }
    }
}
