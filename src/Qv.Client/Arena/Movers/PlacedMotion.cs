using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>How a placed mover puts its object somewhere each frame.</summary>
static class PlacedMotion
{
    /// <summary>
    /// A kinematic body is swept to the point during the next step, so what stands on it is pushed
    /// and carried; anything else is set there directly.
    /// </summary>
    public static void Place(Transform transform, RigidBody? body, Vector2 position)
    {
        if (body is { Type: BodyType.Kinematic, IsInWorld: true })
            body.MovePosition(position);
        else
            transform.Position = position;
    }
}
