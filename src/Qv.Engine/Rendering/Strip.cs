using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>Thick polylines for line and trail renderers: one continuous strip with mitred joints.</summary>
static class Strip
{
    /// <summary>Triangles the strip needs for <paramref name="count"/> points.</summary>
    public static int VertexCount(int count, bool loop) => count < 2 ? 0 : (loop ? count : count - 1) * 6;

    /// <summary>
    /// Writes the strip through <paramref name="points"/>; width and colour run from the first point to
    /// the last (back to the first when looped), and colours are multiplied by <paramref name="tint"/>.
    /// </summary>
    public static int Build(Span<RenderVertex> output, ReadOnlySpan<Vector2> points, bool loop,
        float startWidth, float endWidth, Color startColor, Color endColor, Color tint)
    {
        int n = points.Length;
        if (n < 2)
            return 0;
        int segments = loop ? n : n - 1;
        int written = 0;
        Vector2 prevLeft = default, prevRight = default;
        Color prevColor = default;
        for (int i = 0; i <= segments; i++)
        {
            int index = i % n;
            float t = (float)i / segments;
            float halfWidth = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            Vector2 offset = MiterOffset(points, index, loop) * halfWidth;
            Vector2 left = points[index] + offset, right = points[index] - offset;
            Color color = Color.Lerp(startColor, endColor, t) * tint;
            if (i > 0)
            {
                output[written++] = new RenderVertex(prevLeft, prevColor);
                output[written++] = new RenderVertex(prevRight, prevColor);
                output[written++] = new RenderVertex(left, color);
                output[written++] = new RenderVertex(left, color);
                output[written++] = new RenderVertex(prevRight, prevColor);
                output[written++] = new RenderVertex(right, color);
            }
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
        return written;
    }

    /// <summary>The left-pointing offset at a point for a half width of 1, lengthened at corners (capped).</summary>
    static Vector2 MiterOffset(ReadOnlySpan<Vector2> points, int i, bool loop)
    {
        int n = points.Length;
        bool hasPrev = loop || i > 0, hasNext = loop || i < n - 1;
        Vector2 before = hasPrev ? Direction(points[(i + n - 1) % n], points[i]) : Vector2.Zero;
        Vector2 after = hasNext ? Direction(points[i], points[(i + 1) % n]) : Vector2.Zero;
        Vector2 n1 = Left(hasPrev ? before : after), n2 = Left(hasNext ? after : before);
        Vector2 sum = n1 + n2;
        float length = sum.Length();
        if (length < 1e-5f)
            return n1;
        Vector2 miter = sum / length;
        float cos = MathF.Max(Vector2.Dot(miter, n1), 0.35f);
        return miter / cos;
    }

    static Vector2 Direction(Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        float length = d.Length();
        return length < 1e-6f ? Vector2.Zero : d / length;
    }

    static Vector2 Left(Vector2 direction) => new(-direction.Y, direction.X);
}
