/*
 * Works out once per frame how much lift and sideways push the car gets, and applies both to the
 * bodies in AllRigids on each physics step. Update fills _upwardsGravity and _propulsionVector,
 * and FixedUpdate only reads them. Neither does anything until the car and the body are set,
 * through SetComponents or the fields.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// Turns a whole car into a flyer in arenas with flight: in the air a level car loses (more than) its
/// gravity and rises, a tilted one less so; driving pushes it along. High up or far out it flies no more.
/// </summary>
public sealed class CarFlyer : Component
{
    public const float CeilingHeight = 125f;
    public const float SideLimit = 225f;

    public CarBehavior? _carScript;
    public SceneObject? _bodyTransform;
    public float _gravity = 2f;
    public float _angleLimit = 90f;
    public float _propulsion = 200f;
    float _upwardsGravity;
    Vector2 _propulsionVector;

    public float UpwardsGravity => _upwardsGravity;

    public void SetComponents(CarBehavior car, SceneObject body)
    {
        _carScript = car;
        _bodyTransform = body;
    }

    public bool PressForward() => _carScript != null && CarInput.PressForward(_carScript);

    public bool PressBackwards() => _carScript != null && CarInput.PressBackwards(_carScript);

    protected override void Update()
    {
        if (_carScript == null || _bodyTransform == null)
            return;
        _propulsionVector = Vector2.Zero;
        Vector2 body = _bodyTransform.Transform.Position;
        if (_carScript.IsOnGround() || body.Y > CeilingHeight || MathF.Abs(body.X) > SideLimit)
        {
            // With zero lift FixedUpdate puts the gravity scale back to 1, and the push was
            // cleared above, so a landed or out-of-bounds car falls normally.
            _upwardsGravity = 0f;
            return;
        }
        float angle = ((_bodyTransform.Transform.Rotation % 360f) + 360f) % 360f;
        float tilt = angle > 180f ? 360f - angle : angle;
        // Tilt runs from 0 to 180, whichever way the car leans. With the defaults a level car gets
        // 2, so its gravity scale becomes -1 and it rises; at 45 degrees it gets 1 and is
        // weightless; from 90 on it gets 0.
        _upwardsGravity = MathF.Max(_gravity * (_angleLimit - tilt) / _angleLimit, 0f);
        float side = _carScript.Player == 1 ? 1f : -1f;
        if (PressForward())
            _propulsionVector = Vector2.UnitX * _propulsion * side;
        else if (PressBackwards())
            _propulsionVector = -Vector2.UnitX * _propulsion * side;
    }

    protected override void FixedUpdate()
    {
        if (_carScript == null || _bodyTransform == null)
            return;
        IReadOnlyList<RigidBody> rigids = _carScript.AllRigids;
        for (int i = 0; i < rigids.Count; i++)
        {
            RigidBody rigid = rigids[i];
            if (rigid.IsDestroyed)
                continue;
            // Scaled by mass so that light and heavy parts accelerate alike.
            if (_propulsionVector != Vector2.Zero)
                rigid.AddForce(_propulsionVector * rigid.Mass);
            rigid.GravityScale = 1f - _upwardsGravity;
        }
    }
}
