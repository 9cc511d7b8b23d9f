using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Client.Arena.Movers;

static class ElevatorTeleport
{
    /// <summary>Kinematic for the jump so the solver does not fling what it lands on, then dynamic again.</summary>
    public static void Move(RigidBody body, Vector2 position)
    {
        BodyType type = body.Type;
        body.Type = BodyType.Kinematic;
        body.Teleport(position, body.Rotation);
        body.Type = type;
    }
}
