using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Qv.Engine.Physics;

/// <summary>
/// Conversions between game units and the physics world's units. Aether clips every body at
/// 2 of its units per step, and the level is hundreds of game units wide with speeds up to
/// 1,000 units per second, so the physics world runs at one twentieth of the game's scale.
/// Masses are kept equal in both worlds (densities are scaled by the area factor), so a force in
/// game units scales like a length and a torque like a squared length.
/// </summary>
internal static class PhysicsUnits
{
    /// <summary>Physics units per game unit.</summary>
    public const float Scale = 0.05f;
    public const float InverseScale = 1f / Scale;
    public const float DegreesPerRadian = 180f / MathF.PI;
    public const float RadiansPerDegree = MathF.PI / 180f;

    public static AVec ToPhysics(Vector2 game) => new(game.X * Scale, game.Y * Scale);

    public static Vector2 ToGame(AVec physics) => new(physics.X * InverseScale, physics.Y * InverseScale);

    public static Vector2 FromAether(AVec v) => new(v.X, v.Y);

    public static float LengthToPhysics(float game) => game * Scale;

    public static float LengthToGame(float physics) => physics * InverseScale;

    public static float TorqueToPhysics(float game) => game * Scale * Scale;

    public static float TorqueToGame(float physics) => physics * InverseScale * InverseScale;

    /// <summary>Aether density for a game density (mass per square game unit).</summary>
    public static float DensityToPhysics(float game) => game * InverseScale * InverseScale;
}
