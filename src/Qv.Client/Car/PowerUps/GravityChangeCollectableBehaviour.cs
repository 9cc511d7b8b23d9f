using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.PowerUps;

/// <summary>
/// A pickup that changes the world's gravity for a while. The change back runs on the arena, which
/// outlives the pickup; the next round's arena brings its own gravity anyway.
/// </summary>
public sealed class GravityChangeCollectableBehaviour : PowerUpCollectableBehaviour
{
    public Vector2 _gravity = new(0f, 150f);
    public float _buffDuration = 5f;

    public override void ActivateEffect(ICarMatch match, int player)
    {
        ArgumentNullException.ThrowIfNull(match);
        match.ShakeCamera(CarBehavior.SharpShakePreset);
        PhysicsSystem.Of(World).Simulation.Gravity = _gravity;
        if (match.LevelRoot is { } level)
        {
            GravityRestorer restorer = level.Object.GetComponent<GravityRestorer>() ?? level.Object.AddComponent<GravityRestorer>();
            restorer.RestoreAfter(_buffDuration, match.LevelGravity);
        }
    }
}

/// <summary>Puts the arena's gravity back after a gravity pickup's time; a later pickup restarts the wait.</summary>
public sealed class GravityRestorer : Component
{
    Vector2 _normal;

    public void RestoreAfter(float seconds, Vector2 normal)
    {
        _normal = normal;
        CancelCalls(nameof(Restore));
        CallLater(Restore, seconds);
    }

    void Restore() => PhysicsSystem.Of(World).Simulation.Gravity = _normal;
}
