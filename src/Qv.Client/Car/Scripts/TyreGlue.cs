/*
 * Each physics step works out how much glue time remains since the last ground contact noted under
 * steering, and from it the downward pull and whether the car's gravity is off. Both end together
 * when that time runs out.
 */
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Pulls the tyres down for a moment after they leave the ground while driving, fading to nothing.</summary>
public sealed class TyreGlue : Component
{
    public CarBehavior? _carBehavior;
    public float _force = 1000f;
    public float _glueTime = 0.5f;
    public RigidBody? _referenceBody;
    public List<RigidBody> _tyreBodies = new();
    public bool _disableGravity;
    float _lastTimeOnGround = -99f;
    bool _gravity = true;

    protected override void FixedUpdate()
    {
        if (_carBehavior == null)
            return;
        // Without steering the noted time stays old, so the glue runs out by itself.
        if (MathF.Abs(_carBehavior.Input) > 0.2f)
            _lastTimeOnGround = _carBehavior.LastTimeTyreOnGround;
        // With a glue time of 0.5, 0.2 seconds after contact g is 0.3 and the pull is 1000 * 0.3 /
        // 0.5 = 600 per unit of mass.
        float g = _glueTime - (Clock.Time - _lastTimeOnGround);
        if (g < 0f)
        {
            SetGravity(true);
            return;
        }
        SetGravity(false);
        if (_referenceBody == null)
            return;
        var up = _referenceBody.Transform.Up;
        foreach (RigidBody tyre in _tyreBodies)
            tyre.AddForce(up * tyre.Mass * -(_force * g / _glueTime));
    }

    public void SetGravity(bool value)
    {
        // Called every step, so the bodies are written only when the state changes.
        if (!_disableGravity || value == _gravity || _carBehavior == null)
            return;
        _gravity = value;
        foreach (RigidBody rigid in _carBehavior.AllRigids)
            rigid.GravityScale = value ? 1f : 0f;
    }
}
