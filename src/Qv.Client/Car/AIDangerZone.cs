using System.Numerics;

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
    public int GetDirection(int player, ICarMatch? match)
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
                CarBehavior? opponent = match?.GetClosestOpponent(zone, player);
                float opponentX = opponent?.Body?.Transform.Position.X ?? 0f;
                return opponentX < zone.X ? 1 : -1;
        }
    }
}
