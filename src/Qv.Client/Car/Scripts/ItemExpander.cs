/*
 * Multiplies the scale captured at start by a factor that climbs steadily from 1 and stops at
 * _targetSize; with the defaults the object doubles in five seconds.
 */
using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Grows its object slowly to a target size.</summary>
public sealed class ItemExpander : Component
{
    public float _targetSize = 2f;
    public float _growthSpeed = 0.2f;
    float _size = 1f;
    Vector2 _startScale;

    protected override void Start() => _startScale = Transform.LocalScale;

    protected override void Update()
    {
        _size = MathF.Min(_targetSize, _size + Clock.DeltaTime * _growthSpeed);
        Transform.LocalScale = _size * _startScale;
    }
}
