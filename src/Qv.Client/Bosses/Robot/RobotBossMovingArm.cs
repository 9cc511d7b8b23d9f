using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Robot;

/// <summary>An arm that, switched on, sways back and forth along a line through where it was switched on.</summary>
public sealed class RobotBossMovingArm : Component
{
    /// <summary>Reach along x and y.</summary>
    public Vector2 movementArea;

    /// <summary>Angular speed of the sway, radians per second.</summary>
    public float frequence = 1f;

    Vector2 _defaultPosition;
    bool _isMoving;
    Vector2 _movementAxis;
    float _startTime;

    public bool IsMoving => _isMoving;

    protected override void OnCreate()
    {
        _isMoving = false;
        _defaultPosition = Transform.Position;
    }

    protected override void OnEnable()
    {
        _isMoving = false;
        Transform.Position = _defaultPosition;
    }

    public void ToggleMoving(bool toggle)
    {
        _isMoving = toggle;
        if (!toggle)
            return;
        _startTime = Clock.Time;
        _movementAxis = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (!_isMoving)
            return;
        float t = Clock.Time - _startTime;
        Transform.Position = new Vector2(
            _movementAxis.X + MathF.Cos(t * frequence + MathF.PI / 2f) * movementArea.X,
            _movementAxis.Y + MathF.Sin(t * frequence) * movementArea.Y);
    }
}
