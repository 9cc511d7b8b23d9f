using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>
/// An arena's thumbnail drawn from its own look: the record's sky and ground colours behind the shapes of
/// its template (grounds, slopes, walls, set pieces), seen between the arena's side borders with its lowest
/// ground at the bottom, in the record's frame. Arenas that share colours still differ by their shapes.
/// </summary>
public static class ArenaThumbnails
{
    /// <summary>Texels per thumbnail unit, so the picture stays sharp on screens bigger than the layout.</summary>
    public const int Resolution = 2;

    const string ArenaComponent = "Arena";

    /// <summary>
    /// The picture of <paramref name="template"/> in the size and frame of <paramref name="authored"/> (its
    /// fill is the sky, its gradient's end the ground); none when the template draws nothing.
    /// </summary>
    public static Sprite? Draw(ObjectTemplate template, Sprite authored, string name)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(authored);
        Vector2 size = authored.Size;
        var parts = new List<(Sprite Sprite, Matrix3x2 ToArena, Color Tint, int Order, int Index)>();
        Vector2? head = null, neck = null;
        CarThumbnails.Collect(template, Matrix3x2.Identity, parts, ref head, ref neck, isRoot: true);
        if (parts.Count == 0 || size.X < 8f || size.Y < 8f)
            return null;
        Rect bounds = CarThumbnails.Bounds(parts);

        // The view: the playing width between the borders (walls beyond them are cut), the ground at the bottom.
        Vector2 borders = LevelBorders(template) ?? bounds.Size / 2f;
        float left = MathF.Max(bounds.X, -borders.X);
        float right = MathF.Min(bounds.XMax, borders.X);
        if (right - left < 1f)
            (left, right) = (bounds.X, bounds.XMax);
        float scale = size.X / (right - left);
        float bottom = MathF.Max(bounds.Y, -borders.Y);
        // Arena space is y up; the picture is y down, Resolution texels per thumbnail unit.
        Matrix3x2 toPixels = Matrix3x2.CreateTranslation(-left, -bottom)
            * Matrix3x2.CreateScale(scale * Resolution, -scale * Resolution)
            * Matrix3x2.CreateTranslation(0f, size.Y * Resolution);

        int width = (int)MathF.Ceiling(size.X * Resolution), height = (int)MathF.Ceiling(size.Y * Resolution);
        Color sky = authored.Fill;
        Color ground = authored.GradientEnd ?? Color.Lerp(sky, Color.Black, 0.4f);
        // Shapes are y up around their middle; these place one in the picture's pixels.
        Matrix3x2 At(float x, float y) => Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(x * width, (1f - y) * height);
        var placedParts = new List<(Sprite, Matrix3x2, Color)>(parts.Count + 5)
        {
            (Sprite.Rectangle(width, height, sky) with { GradientEnd = Color.Lerp(sky, Color.White, 0.45f) }, At(0.5f, 0.5f), Color.White),
            // Far hills in the ground's colour along the horizon, behind the arena.
            (Sprite.Ellipse(width * 0.9f, height * 0.55f, Color.Lerp(ground, sky, 0.35f)), At(0.2f, 0.18f), Color.White),
            (Sprite.Ellipse(width * 1.0f, height * 0.45f, Color.Lerp(ground, sky, 0.15f)), At(0.8f, 0.12f), Color.White),
        };
        parts.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        foreach (var part in parts)
            placedParts.Add((part.Sprite, part.ToArena * toPixels, part.Tint));
        if (authored.OutlineWidth > 0f)
        {
            placedParts.Add((Sprite.Rectangle(width, height, Color.Clear, authored.CornerRadius * Resolution)
                with { Outline = authored.Outline, OutlineWidth = authored.OutlineWidth * Resolution }, At(0.5f, 0.5f), Color.White));
        }
        Texture texture = GeneratedTextures.Compose(width, height, placedParts, name);
        return Sprite.FromTexture(texture, size);
    }

    // The arena's half extents as its record gives them, none when it gives none.
    static Vector2? LevelBorders(ObjectTemplate template)
    {
        foreach (ComponentTemplate component in template.Components)
        {
            if (component.Type == ArenaComponent && CarThumbnails.Read<Vector2?>(component, "_levelBorders") is { X: > 0f, Y: > 0f } borders)
                return borders;
        }
        return null;
    }
}
