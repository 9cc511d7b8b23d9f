using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A crushing part that hurts every opposing head whose car comes near, frame after frame (the head's immunity spaces the hits).</summary>
public sealed class ConstantCrush : Component
{
    public float _crushRadius = 66f;
    public float _damageMultiplier = 0.25f;
    public int _player = 1;
    ICarMatch? _match;

    /// <summary>Opposing heads hurt so far, counted once per frame each.</summary>
    public int Crushes { get; private set; }

    // On a car the friendly player is that car's, so the red car's crusher spares its own head.
    protected override void Start()
    {
        if (Object.GetComponentInParent<CarBehavior>() is { } car)
            _player = car.Player;
    }

    protected override void Update()
    {
        _match ??= World.FindComponent<ICarMatchHost>()?.CarMatch;
        if (_match != null)
            Crushes += Crush.CrushNear(_match, Transform.Position, _crushRadius, _damageMultiplier, _player);
    }
}
