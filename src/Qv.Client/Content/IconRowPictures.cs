using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>
/// Pictures of shape icons in a row (the inline currency icons), drawn once a process for each set of
/// shapes. A picture depends on nothing but its icons' shapes, and drawing one costs milliseconds of
/// rasterising, which a process that plays game after game (the test host) would pay in every game
/// at the first price shown. Each game gets a texture of its own over the shared pixels, so no game
/// sees another's renderer state; the pixels are only read after drawing.
/// </summary>
static class IconRowPictures
{
    // A few shape sets at most: the shipped icons, and the odd test's own.
    const int MaxKept = 4;

    static readonly Lock s_gate = new();
    static readonly List<(IconShape?[] Shapes, int Cell, Image Picture)> s_kept = [];

    /// <summary>A texture of <paramref name="icons"/> side by side in cells <paramref name="cell"/> pixels wide, as <see cref="GeneratedTextures.SpriteRow"/> draws it.</summary>
    public static Texture Row(IReadOnlyList<Sprite?> icons, int cell, string name)
    {
        ArgumentNullException.ThrowIfNull(icons);
        var shapes = new IconShape?[icons.Count];
        for (int i = 0; i < icons.Count; i++)
            shapes[i] = icons[i] is { Texture: null } sprite ? new IconShape(sprite) : null;
        lock (s_gate)
        {
            foreach ((IconShape?[] keptShapes, int keptCell, Image picture) in s_kept)
            {
                if (keptCell == cell && keptShapes.AsSpan().SequenceEqual(shapes))
                    return Texture.FromImage(picture, name);
            }
        }
        Image drawn = GeneratedTextures.SpriteRow(icons, cell, name).Source!;
        lock (s_gate)
        {
            if (s_kept.Count >= MaxKept)
                s_kept.RemoveAt(0);
            s_kept.Add((shapes, cell, drawn));
        }
        return Texture.FromImage(drawn, name);
    }

    // What a shape icon's drawing reads: everything of the sprite but its texture (icons with one leave their cell empty).
    sealed record IconShape(ShapeKind Kind, Vector2 Size, Vector2 Pivot, Color Fill, Color? GradientEnd, GradientDirection GradientDirection,
        Color Outline, float OutlineWidth, float CornerRadius, Vector2[] Points)
    {
        public IconShape(Sprite sprite)
            : this(sprite.Kind, sprite.Size, sprite.Pivot, sprite.Fill, sprite.GradientEnd, sprite.GradientDirection, sprite.Outline,
                sprite.OutlineWidth, sprite.CornerRadius, [.. sprite.Points])
        {
        }

        public bool Equals(IconShape? other) =>
            other is not null && Kind == other.Kind && Size.Equals(other.Size) && Pivot.Equals(other.Pivot) && Fill.Equals(other.Fill)
            && Nullable.Equals(GradientEnd, other.GradientEnd) && GradientDirection == other.GradientDirection && Outline.Equals(other.Outline)
            && OutlineWidth.Equals(other.OutlineWidth) && CornerRadius.Equals(other.CornerRadius) && Points.AsSpan().SequenceEqual(other.Points);

        public override int GetHashCode() => HashCode.Combine(Kind, Size, Fill, OutlineWidth, CornerRadius, Points.Length);
    }
}
