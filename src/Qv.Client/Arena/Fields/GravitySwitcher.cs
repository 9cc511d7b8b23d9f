using System.Collections;
using System.Numerics;
using Qv.Client.Arena.Movers;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Fields;

/// <summary>
/// Turns the world's gravity to a weak pull (upward by default) for a while, warns shortly before it
/// returns, then gives normal gravity back for a pause, over and over.
/// </summary>
public sealed class GravitySwitcher : Component
{
    public const float WarningSeconds = 0.45f;

    public float _startDelay = 5f;
    public float _gravitySwitchDuration = 5f;
    public float _pauseDuration = 5f;
    public Vector2 _gravityMultiplier = new(0f, -0.1f);
    public ParticleSystem? _gravityParticles;
    public ParticleSystem? _gravityReturnParticles;

    /// <summary>Vertical gravity of the arena in its normal state.</summary>
    public float _gravity = -150f;

    /// <summary>True while the switched gravity is in force (the warning included).</summary>
    public bool Switched { get; private set; }

    protected override void Start()
    {
        _startDelay = ArenaTuning.AtLeast(this, nameof(_startDelay), _startDelay, 0f);
        // The switched spell holds the warning, so it is never shorter than it.
        _gravitySwitchDuration = ArenaTuning.AtLeast(this, nameof(_gravitySwitchDuration), _gravitySwitchDuration, WarningSeconds);
        _pauseDuration = ArenaTuning.AtLeast(this, nameof(_pauseDuration), _pauseDuration, 0.02f);
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        yield return Wait.Seconds(_startDelay);
        while (true)
        {
            physics.Gravity = new Vector2(_gravityMultiplier.X * _gravity, _gravityMultiplier.Y * _gravity);
            Switched = true;
            CarEffects.PlayWithChildren(_gravityParticles, true);
            yield return Wait.Seconds(_gravitySwitchDuration - WarningSeconds);
            CarEffects.PlayWithChildren(_gravityReturnParticles, true);
            yield return Wait.Seconds(WarningSeconds);
            physics.Gravity = new Vector2(0f, _gravity);
            Switched = false;
            CarEffects.PlayWithChildren(_gravityParticles, false);
            yield return Wait.Seconds(_pauseDuration);
        }
    }
}
