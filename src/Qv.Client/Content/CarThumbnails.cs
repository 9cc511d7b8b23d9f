using System.Numerics;
using System.Text.Json;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>
/// A car's thumbnail drawn from the shapes of its own template (body, decorations, tyres, driver),
/// fitted into the authored thumbnail's size. The head is left out: the chosen helmet's own thumbnail
/// is seated on it, at the anchor this picture reports. The red side's picture faces left, as its cars do.
/// </summary>
public static class CarThumbnails
{
    /// <summary>Texels per thumbnail unit, so the picture stays sharp on screens bigger than the layout.</summary>
    public const int Resolution = 2;

    /// <summary>Free border inside the thumbnail, in thumbnail units.</summary>
    public const float Margin = 4f;

    const string HeadComponent = "HelmetBehavior";

    /// <summary>
    /// A drawn picture and where the head sits on it, from the picture's middle, y up; the neck is where the
    /// head's drawing ends on the torso (its joint), none when the head names no joint.
    /// </summary>
    public readonly record struct Drawn(Sprite Picture, Vector2 HeadFromMiddle, Vector2? NeckFromMiddle = null);

    /// <summary>
    /// The picture of <paramref name="template"/> in a thumbnail of <paramref name="size"/>, every shape's
    /// colour multiplied by <paramref name="tint"/> (white when none); none when the template draws nothing.
    /// Any template of shapes draws so (boss portraits too); only a car has a head to leave out.
    /// </summary>
    public static Drawn? Draw(ObjectTemplate template, Vector2 size, bool facingLeft, string name, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var parts = new List<(Sprite Sprite, Matrix3x2 ToCar, Color Tint, int Order, int Index)>();
        Vector2? head = null, neck = null;
        Collect(template, Matrix3x2.Identity, parts, ref head, ref neck, isRoot: true);
        if (parts.Count == 0 || size.X <= 2f * Margin || size.Y <= 2f * Margin)
            return null;
        Rect bounds = Bounds(parts);
        float scale = MathF.Min((size.X - 2f * Margin) / MathF.Max(bounds.Width, 1e-3f), (size.Y - 2f * Margin) / MathF.Max(bounds.Height, 1e-3f));
        Vector2 centre = bounds.Center;
        float mirror = facingLeft ? -1f : 1f;
        // Car space is y up; the picture is y down, Resolution texels per thumbnail unit.
        Matrix3x2 toPixels = Matrix3x2.CreateTranslation(-centre)
            * Matrix3x2.CreateScale(mirror * scale * Resolution, -scale * Resolution)
            * Matrix3x2.CreateTranslation(size.X * Resolution / 2f, size.Y * Resolution / 2f);
        parts.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        var placedParts = new List<(Sprite, Matrix3x2, Color)>(parts.Count);
        foreach (var part in parts)
            placedParts.Add((part.Sprite, part.ToCar * toPixels, tint is { } t ? part.Tint * t : part.Tint));
        Texture texture = GeneratedTextures.Compose((int)MathF.Ceiling(size.X * Resolution), (int)MathF.Ceiling(size.Y * Resolution), placedParts, name);
        Vector2 headAt = head ?? new Vector2(centre.X, bounds.Max.Y);
        Vector2 fromMiddle = (headAt - centre) * scale;
        Vector2? neckFromMiddle = neck is { } n ? (n - centre) * scale * new Vector2(mirror, 1f) : null;
        return new Drawn(Sprite.FromTexture(texture, size), new Vector2(mirror * fromMiddle.X, fromMiddle.Y), neckFromMiddle);
    }

    // The box that holds every placed shape; parts must not be empty.
    internal static Rect Bounds(List<(Sprite Sprite, Matrix3x2 ToCar, Color Tint, int Order, int Index)> parts)
    {
        Rect bounds = parts[0].Sprite.Geometry.Bounds(parts[0].ToCar);
        foreach (var part in parts)
        {
            Rect placed = part.Sprite.Geometry.Bounds(part.ToCar);
            bounds = Rect.FromMinMax(Vector2.Min(bounds.Min, placed.Min), Vector2.Max(bounds.Max, placed.Max));
        }
        return bounds;
    }

    // Every enabled sprite of the object tree, placed in car space; the head's branch only gives its position.
    internal static void Collect(ObjectTemplate node, Matrix3x2 parent, List<(Sprite, Matrix3x2, Color, int, int)> parts, ref Vector2? head, ref Vector2? neck,
        bool isRoot)
    {
        if (!node.Active)
            return;
        Matrix3x2 toCar = isRoot
            ? Matrix3x2.Identity
            : Matrix3x2.CreateScale(node.Scale) * Matrix3x2.CreateRotation(node.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(node.Position) * parent;
        if (node.Components.FirstOrDefault(c => c.Type == HeadComponent) is { } headComponent)
        {
            if (head == null)
            {
                head = Vector2.Transform(Vector2.Zero, toCar);
                // The head hangs from its joint, where the match's face meets the torso.
                if (Read<Vector2?>(headComponent, "jointPosition") is { } joint)
                    neck = Vector2.Transform(joint, toCar);
            }
            return;
        }
        foreach (ComponentTemplate component in node.Components)
        {
            if (component.Type != nameof(SpriteRenderer) || !component.Enabled || Read<Sprite>(component, "Sprite") is not { Texture: null } sprite)
                continue;
            Color tint = Read<Color?>(component, "Color") ?? Color.White;
            bool flipX = Read<bool?>(component, "FlipX") ?? false, flipY = Read<bool?>(component, "FlipY") ?? false;
            Matrix3x2 flip = Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f);
            parts.Add((sprite, flip * toCar, tint, Read<int?>(component, "SortingOrder") ?? 0, parts.Count));
        }
        foreach (ObjectTemplate child in node.Children)
            Collect(child, toCar, parts, ref head, ref neck, isRoot: false);
    }

    internal static T? Read<T>(ComponentTemplate component, string field)
    {
        foreach (KeyValuePair<string, JsonElement> pair in component.Fields)
        {
            if (string.Equals(pair.Key, field, StringComparison.OrdinalIgnoreCase))
                return pair.Value.Deserialize<T>(TemplateLoader.ValueOptions);
        }
        return default;
    }
}
