using System.Numerics;

namespace Qv.Client.Car.Scripts;

/// <summary>Angle helpers of the aiming parts, in degrees, counter-clockwise from +x.</summary>
public static class Aim
{
    /// <summary>The angle of <paramref name="d"/> in [0, 360).</summary>
    public static float AngleOf(Vector2 d) => Wrap(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);

    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    public static float Delta(float from, float to)
    {
        float d = Wrap(to - from);
        return d > 180f ? d - 360f : d;
    }

    /// <summary><paramref name="from"/> turned the shortest way toward <paramref name="to"/> by <paramref name="t"/> (0..1) of the gap.</summary>
    public static float Blend(float from, float to, float t) => Wrap(from + Delta(from, to) * Math.Clamp(t, 0f, 1f));
}
