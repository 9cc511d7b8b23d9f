using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Elements;

/// <summary>
/// Repaints the tagged pieces of an arena in a ground style: outline pieces take the style's ground,
/// edge or platform fill, plant pictures the style's palm or bush; icy pieces go when the style has no ice.
/// </summary>
public static class GroundStyle
{
    public const string IceSurfaceTag = "IceSurface";

    /// <summary>Repaints <paramref name="piece"/> and everything under it, depth first, in child order.</summary>
    public static void Apply(ArenaMaterialScriptable? style, SceneObject piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (style == null)
            return;
        if (piece.CompareTag(IceSurfaceTag) && !style.UseIceSurfaces)
        {
            piece.SetActive(false);
            return;
        }
        if (piece.GetComponent<SpriteShapeTag>() is { } shape && piece.GetComponent<SpriteRenderer>() is { Sprite: { } own } outline
            && ShapeFill(style, shape.Tag) is { } fill)
        {
            // The piece keeps its own outline; only how it is filled changes.
            outline.Sprite = own with
            {
                Fill = fill.Fill,
                GradientEnd = fill.GradientEnd,
                GradientDirection = fill.GradientDirection,
                Outline = fill.Outline,
                OutlineWidth = fill.OutlineWidth,
            };
        }
        if (piece.GetComponent<ArenaAccessoryTag>() is { } accessory && piece.GetComponent<SpriteRenderer>() is { } picture
            && Picture(style, accessory.Tag) is { } sprite)
            picture.Sprite = sprite;
        Transform transform = piece.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Apply(style, transform.GetChild(i).Object);
    }

    static Sprite? ShapeFill(ArenaMaterialScriptable style, SpriteShapeTags tag) => tag switch
    {
        SpriteShapeTags.Ground => style.Ground,
        SpriteShapeTags.Accessory => style.Accessory,
        SpriteShapeTags.Platform => style.Platform,
        _ => null,
    };

    static Sprite? Picture(ArenaMaterialScriptable style, ArenaAccessoryTags tag) => tag switch
    {
        ArenaAccessoryTags.Palm => style.Palm,
        ArenaAccessoryTags.PalmBackground => style.PalmBG,
        ArenaAccessoryTags.PalmBackgroundDriveable => style.PalmBGDriveable,
        ArenaAccessoryTags.Bush => style.Bush,
        ArenaAccessoryTags.BushBackground => style.BushBG,
        _ => null,
    };
}
