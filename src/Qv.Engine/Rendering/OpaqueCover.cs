using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>
/// The part of a view that a later opaque shape covers whole, so that what lies under it (a sky under the
/// stands) need not be filled there. Under software GL a frame costs about the area it fills.
/// </summary>
internal static class OpaqueCover
{
    // A hole smaller than this share of the view saves less than the extra draws cost.
    const float MinShare = 1f / 16f;

    /// <summary>
    /// Among <paramref name="visible"/>, the first renderer that spans the whole view and, after it, the
    /// largest whole-pixel rectangle an opaque plain shape drawn later covers. -1 when there is none.
    /// </summary>
    public static int Find(List<Renderer> visible, in Matrix3x2 worldToPixels, int width, int height, out Rect hole)
    {
        hole = default;
        if (worldToPixels.M12 != 0f || worldToPixels.M21 != 0f)
            return -1;
        int under = -1;
        for (int i = 0; i < visible.Count; i++)
        {
            if (visible[i] is SpriteRenderer { Cullable: true } sprite && sprite.Sprite is not null)
            {
                Rect pixels = sprite.Bounds.Transform(worldToPixels);
                if (pixels.X <= 0f && pixels.Y <= 0f && pixels.XMax >= width && pixels.YMax >= height)
                {
                    under = i;
                    break;
                }
            }
        }
        if (under < 0)
            return -1;
        float best = MinShare * width * height;
        // The view neither rotates nor shears, so a shape's pixels are its world box scaled by this; a shape
        // whose box is well under the best so far (a part of a car or a cow) cannot cover more.
        float pixelArea = MathF.Abs(worldToPixels.M11 * worldToPixels.M22);
        for (int i = under + 1; i < visible.Count; i++)
        {
            if (visible[i] is SpriteRenderer { Sprite: not null } small && small.Bounds is var box && box.Width * box.Height * pixelArea < best * 0.5f)
                continue;
            if (Interior(visible[i], worldToPixels, width, height) is { } inside && inside.Width * inside.Height >= best)
            {
                best = inside.Width * inside.Height;
                hole = inside;
            }
        }
        return hole.Width > 0f ? under : -1;
    }

    // Covers smaller than this share of the view are not worth the bands they cut a draw into.
    const float MinCoverShare = 1f / 64f;

    /// <summary>
    /// Into <paramref name="covers"/>: each renderer of <paramref name="visible"/> (by index, in drawing order)
    /// that paints a large part of the view opaquely, with the whole pixels it covers.
    /// </summary>
    public static void Collect(List<Renderer> visible, in Matrix3x2 worldToPixels, int width, int height, List<(int Index, Rect Pixels)> covers)
    {
        covers.Clear();
        if (worldToPixels.M12 != 0f || worldToPixels.M21 != 0f)
            return;
        float least = MinCoverShare * width * height;
        for (int i = 0; i < visible.Count; i++)
        {
            if (Interior(visible[i], worldToPixels, width, height) is { } inside && inside.Width * inside.Height >= least)
                covers.Add((i, inside));
        }
    }

    /// <summary>
    /// Into <paramref name="hidden"/>: the covers drawn after the renderer at <paramref name="index"/> that
    /// overlap it, when it is large enough to gain; how many. What a later opaque shape paints over cannot show.
    /// </summary>
    public static int HiddenUnder(Renderer renderer, int index, List<(int Index, Rect Pixels)> covers, in Matrix3x2 worldToPixels,
        int width, int height, Span<Rect> hidden)
    {
        if (covers.Count == 0 || !renderer.Cullable || covers[^1].Index <= index)
            return 0;
        Rect pixels = renderer.Bounds.Transform(worldToPixels);
        float x0 = MathF.Max(0f, pixels.X), y0 = MathF.Max(0f, pixels.Y);
        float x1 = MathF.Min(width, pixels.XMax), y1 = MathF.Min(height, pixels.YMax);
        if ((x1 - x0) * (y1 - y0) < MinShare * width * height || x1 <= x0 || y1 <= y0)
            return 0;
        int count = 0;
        foreach ((int at, Rect cover) in covers)
        {
            if (at > index && count < hidden.Length && cover.X < x1 && cover.XMax > x0 && cover.Y < y1 && cover.YMax > y0)
                hidden[count++] = cover;
        }
        return count;
    }

    /// <summary>
    /// The whole pixels of the view a renderer is sure to paint opaquely over, or null. An outline with a
    /// clear fill (a ring) paints its band only, however opaque its triangles.
    /// </summary>
    internal static Rect? Interior(Renderer renderer, in Matrix3x2 worldToPixels, int width, int height)
    {
        if (renderer is not SpriteRenderer { Material: null, Sprite: { Texture: null, Kind: ShapeKind.Rectangle } sprite } shape
            || shape.Color.A8 != 255 || sprite.Fill.A8 != 255 || !sprite.Geometry.Opaque)
            return null;
        Matrix3x2 world = shape.Transform.WorldMatrix;
        if (world.M12 != 0f || world.M21 != 0f)
            return null;
        Rect pixels = shape.Bounds.Transform(worldToPixels);
        // Rounded corners leave their corners open, but between them each side is straight: the shape covers
        // whole the band inset by the radius across and the band inset by it down. A pixel more on every side
        // keeps off the edge's own smoothing.
        float scale = MathF.Max(MathF.Abs(world.M11 * worldToPixels.M11), MathF.Abs(world.M22 * worldToPixels.M22));
        float round = MathF.Max(0f, sprite.CornerRadius) * scale;
        if (round == 0f)
            return Inset(pixels, 1f, 1f, width, height);
        // A strip wider or taller than the view has its corners off it: the band that reaches them is the larger on the view.
        Rect? tall = Inset(pixels, round + 1f, 1f, width, height);
        Rect? wide = Inset(pixels, 1f, round + 1f, width, height);
        if (tall is not { } t)
            return wide;
        if (wide is not { } w)
            return tall;
        return t.Width * t.Height >= w.Width * w.Height ? t : w;
    }

    // The whole pixels of the view inside `pixels` shrunk by `across` at the left and right and `down` at the top and bottom.
    static Rect? Inset(Rect pixels, float across, float down, int width, int height)
    {
        float x0 = MathF.Max(0f, MathF.Ceiling(pixels.X + across));
        float y0 = MathF.Max(0f, MathF.Ceiling(pixels.Y + down));
        float x1 = MathF.Min(width, MathF.Floor(pixels.XMax - across));
        float y1 = MathF.Min(height, MathF.Floor(pixels.YMax - down));
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }
}
