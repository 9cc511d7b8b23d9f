using System.Numerics;
using SceneTransform = Qv.Engine.Scenes.Transform;

namespace Qv.Engine.Physics;

/// <summary>Between scene transforms (which scale and mirror) and physics bodies (which only move and turn).</summary>
internal static class PoseMath
{
    /// <summary>The rigid pose of a body: rotation then translation.</summary>
    public static Matrix3x2 Pose(Vector2 position, float rotationDegrees) =>
        Matrix3x2.CreateRotation(rotationDegrees * PhysicsUnits.RadiansPerDegree) * Matrix3x2.CreateTranslation(position);

    /// <summary>
    /// Maps an object's own space onto a body's frame. For the body's own object this is just the
    /// object's scale, with a negative x when it is mirrored.
    /// </summary>
    public static Matrix3x2 ObjectToBody(SceneTransform objectTransform, Vector2 bodyPosition, float bodyRotationDegrees)
    {
        Matrix3x2.Invert(Pose(bodyPosition, bodyRotationDegrees), out Matrix3x2 inverse);
        Matrix3x2 m = objectTransform.WorldMatrix * inverse;
        // Float noise off the diagonal would make an unscaled box a sheared polygon.
        return new Matrix3x2(Clean(m.M11), Clean(m.M12), Clean(m.M21), Clean(m.M22), Clean(m.M31), Clean(m.M32));
    }

    public static Matrix3x2 ObjectToOwnPose(SceneTransform objectTransform) =>
        ObjectToBody(objectTransform, objectTransform.Position, objectTransform.Rotation);

    private static float Clean(float v) => MathF.Abs(v) < 1e-5f ? 0f : MathF.Abs(v - MathF.Round(v)) < 1e-5f ? MathF.Round(v) : v;
}
