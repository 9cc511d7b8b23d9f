/*
 * Start hands AddForce to a repeating call, and each call pushes the body along the part's own
 * right or up axis, so the jolts turn with the part.
 */
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Jolts its part along one axis at a steady rate, one way or back and forth.</summary>
public sealed class ShakingPartForce : Component
{
    public enum Direction
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public Direction _direction = Direction.Vertical;
    public float _force;
    public float _repeatRate = 1f;
    public bool _alternateForce;
    bool _positive = true;
    RigidBody? _rigidBody;

    protected override void Start()
    {
        _rigidBody = GetComponent<RigidBody>();
        CallRepeating(AddForce, 0f, _repeatRate);
    }

    public void AddForce()
    {
        if (_rigidBody == null)
            return;
        // The sign flips before it is used, so the first alternating jolt goes the negative way.
        if (_alternateForce)
            _positive = !_positive;
        var axis = _direction == Direction.Horizontal ? Axes.Right(Transform) : Transform.Up;
        // Scaling by mass gives light and heavy parts the same acceleration.
        _rigidBody.AddForce(axis * _rigidBody.Mass * _force * (_positive ? 1f : -1f));
    }
}
