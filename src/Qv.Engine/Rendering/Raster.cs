using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>Software filling for the headless backend: pixel centres inside, straight-alpha "over" blending.</summary>
static class Raster
{
    // Every fill leaves the pixels outside `clip` (when given) alone.

    /// <summary>Replaces the pixels inside <paramref name="clip"/> (the whole image without one).</summary>
    public static void FillRect(Image image, Color color, PixelBox? clip = null)
    {
        Bounds(image, Vector2.Zero, new Vector2(image.Width, image.Height), Vector2.Zero, clip, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
                image.SetPixel(x, y, color);
        }
    }

    public static void FillTriangle(Image image, RenderVertex a, RenderVertex b, RenderVertex c, PixelBox? clip = null)
    {
        float area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-6f)
            return;
        // Opaque corners give an opaque inside; interpolated, the weights' rounding would leave it a hair short
        // and let what lies beneath show in the last bit.
        bool opaque = a.Color.A >= 1f && b.Color.A >= 1f && c.Color.A >= 1f;
        // One winding for every translucent triangle, so that two sharing an edge walk it in opposite directions.
        if (area < 0f && !opaque)
        {
            (b, c) = (c, b);
            area = -area;
        }
        Bounds(image, a.Position, b.Position, c.Position, clip, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float ea = Edge(b.Position, c.Position, p), eb = Edge(c.Position, a.Position, p);
                float wa = ea / area;
                float wb = eb / area;
                float wc = 1f - wa - wb;
                // A pixel centre on an edge two triangles share belongs to one of them, as on a GPU: blended
                // twice, a translucent shape would show its inner edges. Opaque ones keep every edge, so a
                // picture and its mirror image stay alike there.
                if (opaque ? wa < 0 || wb < 0 || wc < 0
                    : !Inside(ea, b.Position, c.Position) || !Inside(eb, c.Position, a.Position) || !Inside(Edge(a.Position, b.Position, p), a.Position, b.Position))
                    continue;
                var color = new Color(
                    a.Color.R * wa + b.Color.R * wb + c.Color.R * wc,
                    a.Color.G * wa + b.Color.G * wb + c.Color.G * wc,
                    a.Color.B * wa + b.Color.B * wb + c.Color.B * wc,
                    opaque ? 1f : a.Color.A * wa + b.Color.A * wb + c.Color.A * wc);
                Blend(image, x, y, color);
            }
        }
    }

    /// <summary>Fills the quad tl, tr, br, bl sampling <paramref name="texture"/> at the nearest texel.</summary>
    public static void FillTexturedQuad(Image image, Image texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvMin, Vector2 uvMax, Color tint, PixelBox? clip = null, Color offset = default)
    {
        Bounds(image, tl, tr, br, clip, out int x0, out int y0, out int x1, out int y1);
        Bounds(image, tl, bl, br, clip, out int ax0, out int ay0, out int ax1, out int ay1);
        x0 = Math.Min(x0, ax0); y0 = Math.Min(y0, ay0); x1 = Math.Max(x1, ax1); y1 = Math.Max(y1, ay1);
        Vector2 u = tr - tl, v = bl - tl;
        float det = u.X * v.Y - u.Y * v.X;
        if (MathF.Abs(det) < 1e-6f)
            return;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                Vector2 d = new Vector2(x + 0.5f, y + 0.5f) - tl;
                float s = (d.X * v.Y - d.Y * v.X) / det;
                float t = (u.X * d.Y - u.Y * d.X) / det;
                if (s < 0 || s > 1 || t < 0 || t > 1)
                    continue;
                float tu = uvMin.X + (uvMax.X - uvMin.X) * s;
                float tv = uvMin.Y + (uvMax.Y - uvMin.Y) * t;
                // Past the texture's edges it repeats, as the GPU's default wrap does.
                if (tu < 0f || tu > 1f) tu -= MathF.Floor(tu);
                if (tv < 0f || tv > 1f) tv -= MathF.Floor(tv);
                int tx = Math.Clamp((int)(tu * texture.Width), 0, texture.Width - 1);
                int ty = Math.Clamp((int)(tv * texture.Height), 0, texture.Height - 1);
                Blend(image, x, y, Add(texture.GetPixel(tx, ty) * tint, offset));
            }
        }
    }

    /// <summary><paramref name="color"/> with <paramref name="offset"/>'s red, green and blue added (its alpha kept), as a shader adds it past the tint.</summary>
    public static Color Add(Color color, Color offset) =>
        offset == default ? color : new Color(MathF.Min(1f, color.R + offset.R), MathF.Min(1f, color.G + offset.G), MathF.Min(1f, color.B + offset.B), color.A);

    static void Blend(Image image, int x, int y, Color source)
    {
        if (source.A >= 1f)
        {
            image.SetPixel(x, y, source);
            return;
        }
        Color under = image.GetPixel(x, y);
        float a = source.A + under.A * (1 - source.A);
        if (a <= 0)
            return;
        image.SetPixel(x, y, new Color(
            (source.R * source.A + under.R * under.A * (1 - source.A)) / a,
            (source.G * source.A + under.G * under.A * (1 - source.A)) / a,
            (source.B * source.A + under.B * under.A * (1 - source.A)) / a,
            a));
    }

    // On the edge itself only for one of its two directions: of two triangles that share it, exactly one.
    static bool Inside(float edge, Vector2 from, Vector2 to) =>
        edge > 0f || edge == 0f && (to.Y > from.Y || to.Y == from.Y && to.X < from.X);

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static void Bounds(Image image, Vector2 a, Vector2 b, Vector2 c, PixelBox? clip, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        x1 = Math.Min(image.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        y1 = Math.Min(image.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (clip is { } box)
        {
            x0 = Math.Max(x0, box.X0);
            y0 = Math.Max(y0, box.Y0);
            x1 = Math.Min(x1, box.X1);
            y1 = Math.Min(y1, box.Y1);
        }
    }
}

/// <summary>A box of whole pixels, both corners included.</summary>
readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    /// <summary>The pixels whose centres lie inside <paramref name="rect"/>.</summary>
    public static PixelBox Of(Rect rect) =>
        new((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.XMax) - 1, (int)MathF.Round(rect.YMax) - 1);
}
