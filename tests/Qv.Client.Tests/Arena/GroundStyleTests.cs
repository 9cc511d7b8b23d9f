/*
 * Checks that GroundStyle.Apply paints an arena's tagged pieces with a style and leaves the others
 * alone. Style builds a style asset by writing its private fields through Set, and Piece hangs a
 * named sprite renderer under a parent in a throwaway World. The tests build a small arena this
 * way, call Apply once and compare the sprites: by value where only the paint may change, by
 * reference where the sprite must be swapped whole or left untouched.
 */
using System.Numerics;
using System.Reflection;
using Qv.Client.Arena.Elements;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

/// <summary>A ground style repaints the tagged pieces of an arena and nothing else.</summary>
public sealed class GroundStyleTests
{
    /// <summary>
    /// A 1 by 1 rectangle, so that copying the shape along with the paint would show up against the
    /// hill's three-point polygon.
    /// </summary>
    static readonly Sprite s_groundFill = Sprite.Rectangle(1f, 1f, Color.Parse("#FFFFFF")) with { GradientEnd = Color.Parse("#CCE0FF"), Outline = Color.Parse("#203040"), OutlineWidth = 2f };
    static readonly Sprite s_bush = Sprite.Ellipse(9f, 6f, Color.Parse("#2E8B3A"));

    /// <summary>
    /// Only the ground, the bush and the ice switch are filled in; whatever else the style holds
    /// keeps its initial value, which is how the platform and the palm meet a style with nothing
    /// for them.
    /// </summary>
    static ArenaMaterialScriptable Style(bool ice)
    {
        var style = new ArenaMaterialScriptable();
        Set(style, "_ground", s_groundFill);
        Set(style, "_bush", s_bush);
        Set(style, "_useIceSurfaces", ice);
        return style;
    }

    /// <summary>
    /// Reflection finds the fields by their literal names, so renaming one in
    /// ArenaMaterialScriptable still compiles, but GetField then returns null and the test fails
    /// with a NullReferenceException.
    /// </summary>
    static void Set(ArenaMaterialScriptable style, string field, object value) =>
        typeof(ArenaMaterialScriptable).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(style, value);

    static SpriteRenderer Piece(World world, SceneObject parent, string name, Sprite sprite, string tag = "Untagged")
    {
        SceneObject piece = world.CreateObject(name, parent.Transform);
        piece.Tag = tag;
        SpriteRenderer renderer = piece.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tagged_pieces_take_the_style_depth_first_and_icy_pieces_go_without_ice(bool ice)
    {
        using var world = new World();
        SceneObject arena = world.CreateObject("arena");
        Sprite hillShape = Sprite.Polygon([new Vector2(-10f, 0f), new Vector2(0f, 8f), new Vector2(10f, 0f)], Color.Parse("#7A5234"));
        SpriteRenderer hill = Piece(world, arena, "Hill", hillShape);
        hill.Object.AddComponent<SpriteShapeTag>().Tag = SpriteShapeTags.Ground;
        // Under a child: the style reaches every depth.
        SpriteRenderer bush = Piece(world, hill.Object, "Bush", Sprite.Rectangle(4f, 4f, Color.Parse("#000000")));
        bush.Object.AddComponent<ArenaAccessoryTag>().Tag = ArenaAccessoryTags.Bush;
        // The style has no platform fill and no palm: these stay as they are.
        Sprite plank = Sprite.Rectangle(30f, 4f, Color.Parse("#996633"));
        SpriteRenderer platform = Piece(world, arena, "Platform", plank);
        platform.Object.AddComponent<SpriteShapeTag>().Tag = SpriteShapeTags.Platform;
        Sprite palmPicture = Sprite.Rectangle(3f, 20f, Color.Parse("#5A3A1A"));
        SpriteRenderer palm = Piece(world, arena, "Palm", palmPicture);
        palm.Object.AddComponent<ArenaAccessoryTag>().Tag = ArenaAccessoryTags.Palm;
        Sprite untaggedShape = Sprite.Rectangle(5f, 5f, Color.Parse("#123456"));
        SpriteRenderer untagged = Piece(world, arena, "Rock", untaggedShape);
        // Carries both the ice tag and the ground shape tag, yet only its active flag is checked:
        // it stays on when ice is true and is switched off when ice is false.
        SpriteRenderer icy = Piece(world, arena, "IceSheet", Sprite.Rectangle(40f, 2f, Color.Parse("#BFEFFF")), GroundStyle.IceSurfaceTag);
        icy.Object.AddComponent<SpriteShapeTag>().Tag = SpriteShapeTags.Ground;

        GroundStyle.Apply(Style(ice), arena);

        // The hill keeps its outline and takes the style's fill.
        Assert.Equal(ShapeKind.Polygon, hill.Sprite!.Kind);
        Assert.Equal(hillShape.Points, hill.Sprite.Points);
        Assert.Equal(s_groundFill.Fill, hill.Sprite.Fill);
        Assert.Equal(s_groundFill.GradientEnd, hill.Sprite.GradientEnd);
        Assert.Equal(s_groundFill.Outline, hill.Sprite.Outline);
        Assert.Equal(2f, hill.Sprite.OutlineWidth);
        Assert.Same(s_bush, bush.Sprite);
        Assert.Same(plank, platform.Sprite);
        Assert.Same(palmPicture, palm.Sprite);
        Assert.Same(untaggedShape, untagged.Sprite);
        Assert.Equal(ice, icy.Object.ActiveSelf);
    }

    [Fact]
    public void No_style_changes_nothing()
    {
        using var world = new World();
        SceneObject arena = world.CreateObject("arena");
        Sprite shape = Sprite.Rectangle(5f, 5f, Color.Parse("#123456"));
        // Tagged as ice and as ground, so either effect of a style, the repaint or the switch-off,
        // would be noticed here.
        SpriteRenderer piece = Piece(world, arena, "Ground", shape, GroundStyle.IceSurfaceTag);
        piece.Object.AddComponent<SpriteShapeTag>().Tag = SpriteShapeTags.Ground;

        GroundStyle.Apply(null, arena);

        Assert.Same(shape, piece.Sprite);
        Assert.True(piece.Object.ActiveSelf);
    }
}
