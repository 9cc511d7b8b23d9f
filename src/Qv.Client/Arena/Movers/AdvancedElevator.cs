using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>
/// A platform held at a target velocity by full force one way or the other each step; it wraps
/// (one direction) or turns round (two directions) at its limits, and turns round when stuck.
/// </summary>
public sealed class AdvancedElevator : Component
{
    public float ascensionForce = 10000f;
    public Vector2 speed = new(0f, 20f);
    public ElevatorMovementType movement = ElevatorMovementType.oneDirection;
    public Limits limits = new();
    public float failSafeTime = 5f;

    RigidBody? _body;
    float _lastFlip;

    public float LastFlip => _lastFlip;

    protected override void OnCreate()
    {
        _body = GetComponent<RigidBody>();
        _lastFlip = Clock.Time;
    }

    protected override void FixedUpdate()
    {
        if (_body == null)
            return;
        Vector2 v = _body.Velocity;
        _body.AddForce(new Vector2(0f, v.Y > speed.Y ? -ascensionForce : ascensionForce));
        _body.AddForce(new Vector2(v.X > speed.X ? -ascensionForce : ascensionForce, 0f));
    }

    protected override void Update()
    {
        if (_body == null)
            return;
        Vector2 p = _body.Position;
        if (movement == ElevatorMovementType.oneDirection)
        {
            Vector2 to = p;
            if (limits.top != 0f || limits.bottom != 0f)
            {
                if (p.Y > limits.top)
                    to.Y = limits.bottom + 0.1f;
                else if (p.Y < limits.bottom)
                    to.Y = limits.top - 0.1f;
            }
            if (limits.left != 0f || limits.right != 0f)
            {
                if (p.X > limits.right)
                    to.X = limits.left + 0.1f;
                else if (p.X < limits.left)
                    to.X = limits.right - 0.1f;
            }
            if (to != p)
                ElevatorTeleport.Move(_body, to);
            return;
        }
        if ((p.Y > limits.top && speed.Y > 0f) || (p.Y < limits.bottom && speed.Y < 0f))
        {
            speed.Y = -speed.Y;
            _lastFlip = Clock.Time;
        }
        if ((p.X > limits.right && speed.X > 0f) || (p.X < limits.left && speed.X < 0f))
        {
            speed.X = -speed.X;
            _lastFlip = Clock.Time;
        }
        // A platform blocked between its limits turns round on its own.
        if (Clock.Time - _lastFlip > failSafeTime)
        {
            speed = -speed;
            _lastFlip = Clock.Time;
        }
    }
}
