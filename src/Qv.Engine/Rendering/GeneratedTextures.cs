using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>Textures computed in memory: pictures are drawn from code, not shipped as image files.</summary>
public static class GeneratedTextures
{
    /// <summary>A disc that fades from <paramref name="color"/> at the centre to transparent at the rim.</summary>
    public static Texture SoftCircle(int size, Color color, float hardness = 0.4f)
    {
        var image = new Image(size, size);
        float radius = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - radius) / radius, dy = (y + 0.5f - radius) / radius;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = d >= 1f ? 0f : d <= hardness ? 1f : 1f - Smooth((d - hardness) / (1f - hardness));
                image.SetPixel(x, y, color.WithAlpha(color.A * alpha));
            }
        }
        return Texture.FromImage(image, "soft circle");
    }

    /// <summary>
    /// Shape sprites side by side in one row of square cells <paramref name="cell"/> pixels wide, each
    /// fitted into its cell with a small margin; a null or texture sprite leaves its cell empty. For
    /// atlases of inline icons.
    /// </summary>
    public static Texture SpriteRow(IReadOnlyList<Sprite?> sprites, int cell, string name = "sprite row")
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cell);
        var image = new Image(cell * Math.Max(1, sprites.Count), cell);
        RenderVertex[] placed = [];
        for (int i = 0; i < sprites.Count; i++)
        {
            if (sprites[i] is not { Texture: null } sprite)
                continue;
            Rect bounds = sprite.Bounds;
            float scale = cell * 0.9f / MathF.Max(1e-4f, MathF.Max(bounds.Width, bounds.Height));
            // Sprite space is y up; the image is y down.
            Matrix3x2 toPixels = Matrix3x2.CreateTranslation(-bounds.Center) * Matrix3x2.CreateScale(scale, -scale)
                * Matrix3x2.CreateTranslation(i * cell + cell / 2f, cell / 2f);
            TriangleMesh mesh = sprite.Geometry;
            if (placed.Length < mesh.MaxDrawnVertices)
                placed = new RenderVertex[mesh.MaxDrawnVertices];
            int count = mesh.Place(placed, toPixels, Color.White, 1f);
            for (int v = 0; v + 2 < count; v += 3)
                Raster.FillTriangle(image, placed[v], placed[v + 1], placed[v + 2]);
        }
        return Texture.FromImage(image, name);
    }

    /// <summary>
    /// Shape sprites drawn in order onto one picture <paramref name="width"/> x <paramref name="height"/>
    /// pixels, each placed by its matrix from sprite space into pixels (y down) and tinted, with a soft
    /// edge of one pixel; texture sprites are left out. For pictures made of several shapes.
    /// </summary>
    public static Texture Compose(int width, int height, IReadOnlyList<(Sprite Sprite, Matrix3x2 ToPixels, Color Tint)> parts, string name = "composed")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var image = new Image(width, height);
        RenderVertex[] placed = [];
        foreach ((Sprite sprite, Matrix3x2 toPixels, Color tint) in parts)
        {
            if (sprite.Texture != null)
                continue;
            TriangleMesh mesh = sprite.Geometry;
            if (placed.Length < mesh.MaxDrawnVertices)
                placed = new RenderVertex[mesh.MaxDrawnVertices];
            int count = mesh.Place(placed, toPixels, tint, 1f);
            for (int v = 0; v + 2 < count; v += 3)
                Raster.FillTriangle(image, placed[v], placed[v + 1], placed[v + 2]);
        }
        return Texture.FromImage(image, name);
    }

    /// <summary>A gradient from <paramref name="from"/> to <paramref name="to"/>, top to bottom or left to right.</summary>
    public static Texture Gradient(int width, int height, Color from, Color to, bool vertical = true)
    {
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float t = vertical ? (y + 0.5f) / height : (x + 0.5f) / width;
                image.SetPixel(x, y, Color.Lerp(from, to, t));
            }
        }
        return Texture.FromImage(image, "gradient");
    }

    /// <summary>Squares of two colours, <paramref name="cell"/> texels wide.</summary>
    public static Texture Checker(int width, int height, int cell, Color a, Color b)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cell);
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return Texture.FromImage(image, "checker");
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);
}
