using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// An object's own x axis from its rotation alone. The red car is the blue one mirrored by scale, and
/// its pushes are mirrored by the player sign instead, so the axis must not flip with the scale.
/// </summary>
public static class Axes
{
    public static Vector2 Right(float rotationDegrees)
    {
        float theta = rotationDegrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(theta), MathF.Sin(theta));
    }

    public static Vector2 Right(Transform transform) => Right(transform.Rotation);

    public static Vector2 Right(RigidBody body) => Right(body.Rotation);

    /// <summary>The object's own y axis from its rotation only, like <see cref="Right(Transform)"/>.</summary>
    public static Vector2 Up(Transform transform) => Right(transform.Rotation + 90f);
}
