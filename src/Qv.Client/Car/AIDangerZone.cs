using System.Numerics;
using Qv.Client.Match;

namespace Qv.Client.Car;

/// <summary>A zone the computer driver leaves in a set direction: a pit edge, a spike wall, rising water.</summary>
public sealed class AIDangerZone : AIHelperZone
{
    public enum AIDirection
    {
        AwayFromOpponent = 0,
        Left = 1,
        Right = 2,
    }

    public AIDirection _forcedDirection;

    /// <summary>The control value to drive out of the zone: +1 rolls toward negative x; 0 while the zone is off.</summary>
    public int GetDirection(int player)
    {
        if (!ZoneActive())
            return 0;
        switch (_forcedDirection)
        {
            case AIDirection.Left:
                return 1;
            case AIDirection.Right:
                return -1;
            default:
                Vector2 zone = Transform.Position;
                CarBehavior? opponent = ClosestOpponent(zone, player);
                float opponentX = opponent?.Body?.Transform.Position.X ?? 0f;
                return opponentX < zone.X ? 1 : -1;
        }
    }

    // The closest car of another player to the zone, by body position.
    static CarBehavior? ClosestOpponent(Vector2 position, int player)
    {
        if (BaseScene.instance is not { } scene)
            return null;
        CarBehavior? closest = null;
        float best = float.MaxValue;
        foreach (CarBehavior car in scene.cars)
        {
            if (car.IsDestroyed || car.Player == player || car.Body == null)
                continue;
            float distance = Vector2.DistanceSquared(car.Body.Transform.Position, position);
            if (distance < best)
            {
                best = distance;
                closest = car;
            }
        }
        return closest;
    }
}
