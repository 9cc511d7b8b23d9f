using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>Turns a blade's picture at a steady rate; the cutting edge itself does not move.</summary>
public sealed class BladeSpin : Component
{
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float _speed = 720f;

    protected override void Update() => Transform.LocalRotation += _speed * Clock.DeltaTime;
}
