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
    public static int Write(Span<RenderVertex> output, ReadOnlySpan<RenderVertex> rim, in Matrix3x2 toWorld, float width, Color tint)
    {
        int n = rim.Length;
        if (n < 3 || !(width > 0f))
            return 0;
        // A mirrored transform turns the rim clockwise; outward is then the other side.
        float side = toWorld.GetDeterminant() < 0f ? -1f : 1f;
        Vector2 previous = Vector2.Transform(rim[n - 1].Position, toWorld);
        Vector2 current = Vector2.Transform(rim[0].Position, toWorld);
        Vector2 firstOuter = default, lastOuter = default;
        Color firstColor = default, lastColor = default;
        Vector2 firstPoint = current, lastPoint = default;
        int written = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 next = Vector2.Transform(rim[(i + 1) % n].Position, toWorld);
            Vector2 outer = current + Outward(previous, current, next, side) * width;
            Color color = rim[i].Color * tint;
            if (i == 0)
            {
                firstOuter = outer;
                firstColor = color;
            }
            else
            {
                written += Quad(output[written..], lastPoint, lastOuter, lastColor, current, outer, color);
            }
            lastPoint = current;
            lastOuter = outer;
            lastColor = color;
            previous = current;
            current = next;
        }
        written += Quad(output[written..], lastPoint, lastOuter, lastColor, firstPoint, firstOuter, firstColor);
        return written;
    }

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
