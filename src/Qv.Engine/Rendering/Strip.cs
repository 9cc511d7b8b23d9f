using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>Thick polylines for line and trail renderers: one continuous strip with mitred joints.</summary>
static class Strip
{
    /// <summary>Vertices the strip needs for <paramref name="count"/> points, its soft sides included.</summary>
    public static int VertexCount(int count, bool loop) => count < 2 ? 0 : (loop ? count : count - 1) * 18;

    /// <summary>
    /// Writes the strip through <paramref name="points"/>; width and colour run from the first point to
    /// the last (back to the first when looped), and colours are multiplied by <paramref name="tint"/>.
    /// </summary>
    /// <remarks>
    /// Each side gets a band <paramref name="softness"/> wide fading to transparent, so the line looks
    /// anti-aliased. <paramref name="along"/>, when given, is each point's place from start (0) to end (1);
    /// otherwise points are spaced evenly. A <paramref name="gradient"/>, when given, colours the points
    /// by their place instead of the start and end colours.
    /// </remarks>
    public static int Build(Span<RenderVertex> output, ReadOnlySpan<Vector2> points, bool loop,
        float startWidth, float endWidth, Color startColor, Color endColor, Color tint, float softness,
        ReadOnlySpan<float> along = default, Time.Gradient? gradient = null)
    {
        int n = points.Length;
        if (n < 2)
            return 0;
        int segments = loop ? n : n - 1;
        int written = 0;
        Vector2 prevLeft = default, prevRight = default, prevLeftSoft = default, prevRightSoft = default;
        Color prevColor = default;
        for (int i = 0; i <= segments; i++)
        {
            int index = i % n;
            float t = along.IsEmpty ? (float)i / segments : Math.Clamp(along[index], 0f, 1f);
            float halfWidth = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            Vector2 miter = MiterOffset(points, index, loop);
            Vector2 left = points[index] + miter * halfWidth, right = points[index] - miter * halfWidth;
            Vector2 leftSoft = left + miter * softness, rightSoft = right - miter * softness;
            Color color = (gradient?.Evaluate(t) ?? Color.Lerp(startColor, endColor, t)) * tint;
            if (i > 0)
            {
                written += Quad(output[written..], prevLeft, left, prevRight, right, prevColor, color, prevColor, color);
                written += Quad(output[written..], prevLeftSoft, leftSoft, prevLeft, left,
                    prevColor.WithAlpha(0f), color.WithAlpha(0f), prevColor, color);
                written += Quad(output[written..], prevRight, right, prevRightSoft, rightSoft,
                    prevColor, color, prevColor.WithAlpha(0f), color.WithAlpha(0f));
            }
            prevLeft = left;
            prevRight = right;
            prevLeftSoft = leftSoft;
            prevRightSoft = rightSoft;
            prevColor = color;
        }
        return written;
    }

    /// <summary>Two triangles between an upper edge (a0 to a1) and a lower edge (b0 to b1).</summary>
    static int Quad(Span<RenderVertex> output, Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1,
        Color ca0, Color ca1, Color cb0, Color cb1)
    {
        output[0] = new RenderVertex(a0, ca0);
        output[1] = new RenderVertex(b0, cb0);
        output[2] = new RenderVertex(a1, ca1);
        output[3] = new RenderVertex(a1, ca1);
        output[4] = new RenderVertex(b0, cb0);
        output[5] = new RenderVertex(b1, cb1);
        return 6;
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
