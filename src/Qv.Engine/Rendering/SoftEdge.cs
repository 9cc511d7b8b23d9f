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
    static Vector2[]? t_placed;

    [ThreadStatic]
    static int[]? t_kept;

    /// <summary>Vertices the band needs for a rim of <paramref name="count"/> points.</summary>
    public static int VertexCount(int count) => count * 6;

    /// <summary>
    /// Writes the band around <paramref name="rim"/> (local, counter-clockwise) after
    /// <paramref name="toWorld"/>, <paramref name="width"/> world units wide, colours times <paramref name="tint"/>.
    /// </summary>
    public static int Write(Span<RenderVertex> output, ReadOnlySpan<RenderVertex> rim, in Matrix3x2 toWorld, float width, Color tint)
    {
        int n = rim.Length;
        if (n < 3 || !(width > 0f))
            return 0;
        Span<Corner> corners = Scratch(ref t_corners, VertexCount(n));
        int written = Corners(corners, rim, toWorld, width);
        Span<Color> colours = Scratch(ref t_colours, n);
        for (int i = 0; i < n; i++)
            colours[i] = rim[i].Color * tint;
        for (int i = 0; i < written; i++)
        {
            Corner corner = corners[i];
            Color colour = colours[corner.Rim];
            output[i] = new RenderVertex(corner.Position, corner.Outer ? colour.WithAlpha(0f) : colour);
        }
        return written;
    }

    /// <summary>A corner of the band: where it lies, the rim point whose colour it takes, and whether it is on the outer side, where the colour fades to clear.</summary>
    internal readonly record struct Corner(Vector2 Position, int Rim, bool Outer);

    [ThreadStatic]
    static Corner[]? t_corners;

    [ThreadStatic]
    static Color[]? t_colours;

    static Span<T> Scratch<T>(ref T[]? buffer, int count)
    {
        if (buffer is null || buffer.Length < count)
            buffer = new T[count];
        return buffer.AsSpan(0, count);
    }

    /// <summary>
    /// The corners of the band <see cref="Write"/> draws, without colours, so that a drawer that keeps the
    /// rim's colours works out only the positions; the count written (at most <see cref="VertexCount"/>).
    /// </summary>
    /// <remarks>
    /// The width is one pixel of the view, so the band follows the rim only as closely as a pixel can
    /// show: a run of rim points that all lie within a tenth of a pixel of the straight line across
    /// them is taken as that line. Round shapes then need a fraction of the band, more the smaller
    /// they are drawn, and still look as smooth.
    /// </remarks>
    internal static int Corners(Span<Corner> output, ReadOnlySpan<RenderVertex> rim, in Matrix3x2 toWorld, float width)
    {
        int n = rim.Length;
        if (n < 3 || !(width > 0f))
            return 0;
        Span<Vector2> placed = n <= 256 ? stackalloc Vector2[n] : Scratch(ref t_placed, n);
        Span<int> kept = n <= 256 ? stackalloc int[n] : Scratch(ref t_kept, n);
        for (int i = 0; i < n; i++)
            placed[i] = Vector2.Transform(rim[i].Position, toWorld);
        int count = Simplify(placed, width, kept);
        // A mirrored transform turns the rim clockwise; outward is then the other side.
        float side = toWorld.GetDeterminant() < 0f ? -1f : 1f;
        Vector2 previous = placed[kept[count - 1]];
        int written = 0;
        Vector2 firstOuter = default, lastOuter = default;
        for (int i = 0; i < count; i++)
        {
            Vector2 current = placed[kept[i]];
            Vector2 next = placed[kept[i + 1 < count ? i + 1 : 0]];
            Vector2 outer = current + Outward(previous, current, next, side) * width;
            if (i == 0)
                firstOuter = outer;
            else
                written += Quad(output[written..], placed[kept[i - 1]], lastOuter, kept[i - 1], current, outer, kept[i]);
            lastOuter = outer;
            previous = current;
        }
        written += Quad(output[written..], placed[kept[count - 1]], lastOuter, kept[count - 1], placed[kept[0]], firstOuter, kept[0]);
        return written;
    }

    /// <summary>
    /// The rim without the points a pixel would not show (see <see cref="Corners"/>): the places of the
    /// points kept, and their count. The first point always stays, and at least three do.
    /// </summary>
    static int Simplify(ReadOnlySpan<Vector2> rim, float pixel, Span<int> kept)
    {
        int n = rim.Length;
        float tolerance = 0.1f * pixel, reach2 = 32f * 32f * pixel * pixel;
        kept[0] = 0;
        int count = 1, anchor = 0;
        for (int i = 1; i < n; i++)
        {
            // Can the line from the last kept point to the one after i stand for every point up to i?
            int next = i + 1 < n ? i + 1 : 0;
            if (!Covers(rim, anchor, i, rim[next], tolerance, reach2))
            {
                kept[count++] = i;
                anchor = i;
            }
        }
        if (count >= 3)
            return count;
        // A dot of a pixel or two: every point stays, so it still looks round.
        for (int i = 0; i < n; i++)
            kept[i] = i;
        return n;
    }

    static bool Covers(ReadOnlySpan<Vector2> rim, int anchor, int last, Vector2 end, float tolerance, float reach2)
    {
        Vector2 start = rim[anchor];
        Vector2 span = end - start;
        float length2 = span.LengthSquared();
        if (!(length2 > 0f) || length2 > reach2)
            return false;
        float limit = tolerance * MathF.Sqrt(length2);
        for (int j = anchor + 1; j <= last; j++)
        {
            Vector2 p = rim[j] - start;
            // Off the line, or beyond either end of it (a spike folding back).
            float along = Vector2.Dot(p, span);
            if (MathF.Abs(Cross(span, p)) > limit || along < 0f || along > length2)
                return false;
        }
        return true;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static int Quad(Span<Corner> output, Vector2 a, Vector2 aOuter, int aRim, Vector2 b, Vector2 bOuter, int bRim)
    {
        var a0 = new Corner(a, aRim, false);
        var b0 = new Corner(b, bRim, false);
        var a1 = new Corner(aOuter, aRim, true);
        var b1 = new Corner(bOuter, bRim, true);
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
