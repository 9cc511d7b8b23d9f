using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>
/// Soft edges without multisampling: a band about one pixel wide just outside a shape's rim, fading
/// from the rim's colour to transparent, so filled shapes look anti-aliased at any zoom.
/// </summary>
static class SoftEdge
{
    // Rims too long for the stack (detailed polygons) reuse these instead of allocating every draw.
    [ThreadStatic]
    static RenderVertex[]? t_placed;

    [ThreadStatic]
    static RenderVertex[]? t_kept;

    static Span<RenderVertex> Scratch(ref RenderVertex[]? buffer, int count)
    {
        if (buffer is null || buffer.Length < count)
            buffer = new RenderVertex[count];
        return buffer.AsSpan(0, count);
    }

    /// <summary>Vertices the band needs for a rim of <paramref name="count"/> points.</summary>
    public static int VertexCount(int count) => count * 6;

    /// <summary>
    /// Writes the band around <paramref name="rim"/> (local, counter-clockwise) after
    /// <paramref name="toWorld"/>, <paramref name="width"/> world units wide, colours times <paramref name="tint"/>.
    /// </summary>
    /// <remarks>
    /// The width is one pixel of the view, so the band follows the rim only as closely as a pixel can
    /// show: a run of rim points that all lie within a tenth of a pixel of the straight line across
    /// them is taken as that line. Round shapes then need a fraction of the band, more the smaller
    /// they are drawn, and still look as smooth.
    /// </remarks>
    public static int Write(Span<RenderVertex> output, ReadOnlySpan<RenderVertex> rim, in Matrix3x2 toWorld, float width, Color tint)
    {
        int n = rim.Length;
        if (n < 3 || !(width > 0f))
            return 0;
        Span<RenderVertex> placed = n <= 256 ? stackalloc RenderVertex[n] : Scratch(ref t_placed, n);
        Span<RenderVertex> kept = n <= 256 ? stackalloc RenderVertex[n] : Scratch(ref t_kept, n);
        for (int i = 0; i < n; i++)
            placed[i] = new RenderVertex(Vector2.Transform(rim[i].Position, toWorld), rim[i].Color * tint);
        int count = Simplify(placed, width, kept);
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

    /// <summary>
    /// The rim without the points a pixel would not show (see <see cref="Write"/>); the count kept.
    /// The first point always stays, and at least three do.
    /// </summary>
    static int Simplify(ReadOnlySpan<RenderVertex> rim, float pixel, Span<RenderVertex> kept)
    {
        int n = rim.Length;
        float tolerance = 0.1f * pixel, reach2 = 32f * 32f * pixel * pixel;
        kept[0] = rim[0];
        int count = 1, anchor = 0;
        for (int i = 1; i < n; i++)
        {
            // Can the line from the last kept point to the one after i stand for every point up to i?
            int next = i + 1 < n ? i + 1 : 0;
            if (!Covers(rim, anchor, i, rim[next].Position, tolerance, reach2))
            {
                kept[count++] = rim[i];
                anchor = i;
            }
        }
        if (count >= 3)
            return count;
        // A dot of a pixel or two: every point stays, so it still looks round.
        rim.CopyTo(kept);
        return n;
    }

    static bool Covers(ReadOnlySpan<RenderVertex> rim, int anchor, int last, Vector2 end, float tolerance, float reach2)
    {
        Vector2 start = rim[anchor].Position;
        Vector2 span = end - start;
        float length2 = span.LengthSquared();
        if (!(length2 > 0f) || length2 > reach2)
            return false;
        float limit = tolerance * MathF.Sqrt(length2);
        for (int j = anchor + 1; j <= last; j++)
        {
            Vector2 p = rim[j].Position - start;
            // Off the line, or beyond either end of it (a spike folding back).
            float along = Vector2.Dot(p, span);
            if (MathF.Abs(Cross(span, p)) > limit || along < 0f || along > length2)
                return false;
        }
        return true;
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
