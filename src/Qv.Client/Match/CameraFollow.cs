using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>A plain horizontal follower: after every update the camera slides along x towards the cars' mean x at <see cref="_speed"/>.</summary>
public sealed class CameraFollow : Component
{
    public bool _followModeEnabled = true;
    public float _speed;
    public float _deadZone;
    Vector2 _originalPosition;

    public void SetFollowing(bool value) => _followModeEnabled = value;

    protected override void Start() => _originalPosition = Transform.Position;

    protected override void LateUpdate()
    {
        if (!_followModeEnabled || BaseScene.instance is not { } scene || scene.cars.Count == 0)
            return;
        float sum = 0f;
        int count = 0;
        foreach (CarBehavior car in scene.cars)
        {
            if (car.Body == null)
                continue;
            sum += car.Body.Position.X;
            count++;
        }
        if (count == 0)
            return;
        float mean = sum / count;
        float step = World.Clock.DeltaTime * _speed;
        Vector2 position = Transform.Position;
        // Within one step of the mean it stands still, so it never overshoots.
        if (MathF.Abs(step) < MathF.Abs(mean - position.X))
            Transform.Position = position with { X = position.X + (mean < position.X ? -step : step) };
    }
}
