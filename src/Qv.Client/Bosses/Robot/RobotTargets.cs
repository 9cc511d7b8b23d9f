using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;

namespace Qv.Client.Bosses.Robot;

/// <summary>Where the robot's parts find the player: player 1's car as the match has it now.</summary>
public static class RobotTargets
{
    /// <summary>
    /// Player 1's current car, looked up afresh on every call: a car that was destroyed and replaced by a
    /// new one must not stay the target.
    /// </summary>
    public static CarBehavior? PlayerCar(BaseScene? scene)
    {
        if (scene == null)
            return null;
        foreach (CarBehavior car in scene.cars)
        {
            if (car.Player == 1 && !car.IsDestroyed)
                return car;
        }
        return null;
    }

    /// <summary>Player 1's driver head, when the car has one in play.</summary>
    public static RigidBody? PlayerHead(BaseScene? scene) => PlayerCar(scene)?.Helmet is { IsDestroyed: false } head ? head : null;

    /// <summary>The direction of a transform's x axis from its rotation alone: the sign of its scale is left to the caller.</summary>
    public static System.Numerics.Vector2 Facing(Qv.Engine.Scenes.Transform transform)
    {
        float angle = transform.Rotation * (MathF.PI / 180f);
        return new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
