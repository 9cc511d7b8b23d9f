/*
 * Applies a theme to an arena that already exists. Apply looks up the theme's record in the
 * registry, then takes the ground style, the liquid and the theme id from it in turn.
 * ChangeGroundStyle walks down the arena's object tree and swaps sprites by the tag components on
 * each piece. No state is kept here between calls; the results live in the arena and its objects.
 */
using Qv.Client.Arena.Elements;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Saga;

using Arena = Qv.Client.Arena.Arena;

/// <summary>Repaints an arena in a saga theme: its ground style, its liquid and its theme.</summary>
public static class SagaArenaTheme
{
    /// <summary>Repaints <paramref name="level"/> in theme <paramref name="id"/>; nothing for no theme or one the registry lacks.</summary>
    public static void Apply(Arena? level, LevelTheme id, ResourceManagerMono? registry)
    {
        if (id == LevelTheme.None || level == null || registry == null)
            return;
        if (registry.GetSagaTheme(id) is not { } record)
            return;
        // A null style leaves the pieces as they are, yet the liquid and theme below are still
        // applied.
        ChangeGroundStyle(registry.GetArenaMaterial(record.ArenaMaterialID), level.Object);
        if (record.WaterType != SagaWaterType.None)
            level.ChangeSagaWaterType(record.WaterType);
        level.theme = record.ThemeID;
    }

    /// <summary>Gives <paramref name="piece"/> and everything under it the ground style's fills; ice goes where the style has none.</summary>
    public static void ChangeGroundStyle(ArenaMaterialScriptable? style, SceneObject piece)
    {
        if (style == null)
            return;
        if (piece.Tag == TyreBehaviour.IceSurfaceTag && !style.UseIceSurfaces)
        {
            // Returning here skips the children too. This walk never switches a piece back on,
            // even for a later style that uses ice.
            piece.SetActive(false);
            return;
        }
        if (piece.GetComponent<SpriteShapeTag>() is { } shape && piece.GetComponent<SpriteRenderer>() is { } shapeRenderer)
        {
            Sprite? fill = shape.Tag switch
            {
                SpriteShapeTags.Accessory => style.Accessory,
                SpriteShapeTags.Ground => style.Ground,
                SpriteShapeTags.Platform => style.Platform,
                _ => null,
            };
            // An unlisted tag or a style without that sprite gives null, and the piece keeps its
            // current sprite.
            if (fill != null)
                shapeRenderer.Sprite = fill;
        }
        // Checked after the shape tag, so on a piece with both tags the accessory sprite wins.
        if (piece.GetComponent<ArenaAccessoryTag>() is { } accessory && piece.GetComponent<SpriteRenderer>() is { } accessoryRenderer)
        {
            Sprite? sprite = accessory.Tag switch
            {
                ArenaAccessoryTags.Bush => style.Bush,
                ArenaAccessoryTags.BushBackground => style.BushBG,
                ArenaAccessoryTags.Palm => style.Palm,
                ArenaAccessoryTags.PalmBackground => style.PalmBG,
                ArenaAccessoryTags.PalmBackgroundDriveable => style.PalmBGDriveable,
                _ => null,
            };
            if (sprite != null)
                accessoryRenderer.Sprite = sprite;
        }
        for (int i = 0; i < piece.Transform.ChildCount; i++)
            ChangeGroundStyle(style, piece.Transform.GetChild(i).Object);
    }
}
