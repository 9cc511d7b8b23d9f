using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Effects;

/// <summary>An emitter on a car that brightens while the car is driven; only new particles take the change.</summary>
public sealed class ParticleAnimationToggleFade : Component
{
    public bool toggleOnlyForward;
    public float minAlpha = 0.2f;
    public float maxAlpha = 1f;

    ParticleSystem? _particleSystem;
    float _alpha;
    CarBehavior? _car;

    protected override void Start()
    {
        _car = Object.GetComponentInParent<CarBehavior>();
        _particleSystem = GetComponent<ParticleSystem>();
        if (_particleSystem != null)
            _particleSystem.StartColor = Color.White.WithAlpha(minAlpha);
    }

    protected override void Update()
    {
        if (_car == null || _particleSystem == null)
            return;
        bool driving = IsDriving(_car.Input, _car.Player, toggleOnlyForward);
        if (driving && _alpha < maxAlpha)
            Apply(maxAlpha);
        else if (!driving && _alpha > minAlpha)
            Apply(minAlpha);
    }

    /// <summary>Forward for player 1 is a negative input; the second player's car is mirrored.</summary>
    public static bool IsDriving(float input, int player, bool onlyForward) =>
        !onlyForward ? MathF.Abs(input) > 0.1f : player == 1 ? input < -0.1f : input > 0.1f;

    void Apply(float alpha)
    {
        _alpha = alpha;
        _particleSystem!.StartColor = Color.White.WithAlpha(alpha);
    }
}
