using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is its minimum corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    public bool Overlaps(Rect other) =>
        other.X <= XMax && other.XMax >= X && other.Y <= YMax && other.YMax >= Y;

    /// <summary>The bounds of points, or an empty rectangle at the origin for none.</summary>
    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        if (points.IsEmpty)
            return default;
        Vector2 min = points[0], max = points[0];
        foreach (Vector2 p in points[1..])
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    /// <summary>The bounds of this rectangle's corners after <paramref name="matrix"/>.</summary>
    public Rect Transform(in Matrix3x2 matrix)
    {
        // Min and max order -0 below 0 and keep NaN, so pairing the corners gives the bounds of all four.
        Vector2 a = Vector2.Transform(Min, matrix);
        Vector2 b = Vector2.Transform(new Vector2(XMax, Y), matrix);
        Vector2 c = Vector2.Transform(Max, matrix);
        Vector2 d = Vector2.Transform(new Vector2(X, YMax), matrix);
        return FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
