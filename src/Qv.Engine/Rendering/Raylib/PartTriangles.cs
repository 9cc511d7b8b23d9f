using System.Numerics;

namespace Qv.Engine.Rendering.Raylib;

/// <summary>
/// A large draw filled around hidden rectangles goes to GL once a part, each time scissored to that part:
/// the triangles that lie wholly outside a part are clipped away there, yet GL would still set up each one.
/// Only those that can reach the part are sent.
/// </summary>
static class PartTriangles
{
    /// <summary>
    /// Copies to <paramref name="into"/>, in order, the triangles of <paramref name="placed"/> (world units)
    /// whose bounds, after <paramref name="worldToPixels"/>, meet <paramref name="part"/> (pixels, edges
    /// included, and a pixel more for rounding between this transform and GL's); the count of vertices
    /// copied. A triangle with a coordinate that is not a number is kept: what GL makes of it is left to GL.
    /// </summary>
    internal static int Keep(ReadOnlySpan<GpuVertex> placed, Span<GpuVertex> into, in Matrix3x2 worldToPixels, Rect part)
    {
        int kept = 0;
        float x0 = part.X - 1f, y0 = part.Y - 1f, x1 = part.XMax + 1f, y1 = part.YMax + 1f;
        for (int i = 0; i + 2 < placed.Length; i += 3)
        {
            Vector2 a = Vector2.Transform(new Vector2(placed[i].X, placed[i].Y), worldToPixels);
            Vector2 b = Vector2.Transform(new Vector2(placed[i + 1].X, placed[i + 1].Y), worldToPixels);
            Vector2 c = Vector2.Transform(new Vector2(placed[i + 2].X, placed[i + 2].Y), worldToPixels);
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < x0 || MathF.Min(a.X, MathF.Min(b.X, c.X)) > x1
                || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < y0 || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > y1)
                continue;
            into[kept] = placed[i];
            into[kept + 1] = placed[i + 1];
            into[kept + 2] = placed[i + 2];
            kept += 3;
        }
        return kept;
    }
}
