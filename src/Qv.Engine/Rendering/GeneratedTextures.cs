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
