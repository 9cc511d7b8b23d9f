using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>
/// Soft edges without multisampling: a band about one pixel wide just outside a shape's rim, fading
/// from the rim's colour to transparent, so filled shapes look anti-aliased at any zoom.
/// </summary>
static class SoftEdge
{
    /// <summary>Vertices the band needs for a rim of <paramref name="count"/> points.</summary>
    public static int VertexCount(int count) => count * 6;

    /// <summary>
    /// Writes the band around <paramref name="rim"/> (local, counter-clockwise) after
    /// <paramref name="toWorld"/>, <paramref name="width"/> world units wide, colours times <paramref name="tint"/>.
    /// </summary>
    /// <remarks>
    /// The width is one pixel of the view, so the band follows the rim only as closely as a pixel can
    /// show: rim points that lie within a quarter pixel of the line past them, less than two pixels
    /// on, are passed over. Round shapes drawn small and fine outlines then need a fraction of the band.
    /// </remarks>
    public static int Write(Span<RenderVertex> output, ReadOnlySpan<RenderVertex> rim, in Matrix3x2 toWorld, float width, Color tint)
    {
        int n = rim.Length;
        if (n < 3 || !(width > 0f))
            return 0;
        Span<RenderVertex> kept = n <= 256 ? stackalloc RenderVertex[n] : new RenderVertex[n];
        int count = Simplify(rim, toWorld, width, tint, kept);
        // A mirrored transform turns the rim clockwise; outward is then the other side.
        float side = toWorld.GetDeterminant() < 0f ? -1f : 1f;
        Vector2 previous = kept[count - 1].Position;
        int written = 0;
        Vector2 firstOuter = default, lastOuter = default;
        for (int i = 0; i < count; i++)
        {
            Vector2 current = kept[i].Position;
            Vector2 next = kept[i + 1 < count ? i + 1 : 0].Position;
            Vector2 outer = current + Outward(previous, current, next, side) * width;
            if (i == 0)
                firstOuter = outer;
            else
                written += Quad(output[written..], kept[i - 1].Position, lastOuter, kept[i - 1].Color, current, outer, kept[i].Color);
            lastOuter = outer;
            previous = current;
        }
        written += Quad(output[written..], kept[count - 1].Position, lastOuter, kept[count - 1].Color, kept[0].Position, firstOuter, kept[0].Color);
        return written;
    }

    /// <summary>The rim placed and tinted, without the points a pixel would not show; the count kept (3 or more).</summary>
    static int Simplify(ReadOnlySpan<RenderVertex> rim, in Matrix3x2 toWorld, float pixel, Color tint, Span<RenderVertex> kept)
    {
        int n = rim.Length;
        float reach = 4f * pixel * pixel, tolerance = 0.25f * pixel;
        Vector2 first = Vector2.Transform(rim[0].Position, toWorld);
        kept[0] = new RenderVertex(first, rim[0].Color * tint);
        int count = 1;
        Vector2 current = Vector2.Transform(rim[1].Position, toWorld);
        for (int i = 1; i < n; i++)
        {
            Vector2 next = i + 1 < n ? Vector2.Transform(rim[i + 1].Position, toWorld) : first;
            Vector2 anchor = kept[count - 1].Position;
            Vector2 span = next - anchor;
            float length2 = span.LengthSquared();
            bool hidden = length2 <= reach && length2 > 0f
                && MathF.Abs(Cross(span, current - anchor)) <= tolerance * MathF.Sqrt(length2);
            if (!hidden)
                kept[count++] = new RenderVertex(current, rim[i].Color * tint);
            current = next;
        }
        if (count >= 3)
            return count;
        // Smaller than a few pixels: every point stays, so the dot still looks round.
        for (int i = 0; i < n; i++)
            kept[i] = new RenderVertex(Vector2.Transform(rim[i].Position, toWorld), rim[i].Color * tint);
        return n;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static int Quad(Span<RenderVertex> output, Vector2 a, Vector2 aOuter, Color aColor, Vector2 b, Vector2 bOuter, Color bColor)
    {
        var a0 = new RenderVertex(a, aColor);
        var b0 = new RenderVertex(b, bColor);
        var a1 = new RenderVertex(aOuter, aColor.WithAlpha(0f));
        var b1 = new RenderVertex(bOuter, bColor.WithAlpha(0f));
        output[0] = a0; output[1] = b0; output[2] = b1;
        output[3] = a0; output[4] = b1; output[5] = a1;
        return 6;
    }

    static Vector2 Outward(Vector2 previous, Vector2 current, Vector2 next, float side)
    {
        Vector2 n1 = Right(current - previous), n2 = Right(next - current);
        Vector2 sum = n1 + n2;
        float length = sum.Length();
        if (length < 1e-6f)
            return n1 * side;
        Vector2 miter = sum / length;
        float cos = MathF.Max(Vector2.Dot(miter, n1), 0.5f);
        return miter / cos * side;
    }

    static Vector2 Right(Vector2 edge)
    {
        float length = edge.Length();
        return length < 1e-9f ? Vector2.Zero : new Vector2(edge.Y, -edge.X) / length;
    }
}
