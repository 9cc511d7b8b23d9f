/*
 * Builds small arenas in code and checks how SagaArenaTheme changes them. ChangeGroundStyle gets a
 * style and a root object and works on the tagged pieces beneath it, so that test needs no Arena
 * component. Apply gets an Arena, a theme id and the registry that holds the theme records, and
 * leaves the theme and its liquid set on the arena.
 */
using Qv.Client.Arena.Elements;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match.Saga;
using Qv.Client.Tests.Car;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.Saga;

using Arena = Qv.Client.Arena.Arena;

/// <summary>Repainting an arena in a saga theme, with the shipped ground styles and themes.</summary>
public sealed class SagaArenaThemeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ground_pieces_at_any_depth_take_the_styles_fill_and_ice_stays_only_where_the_style_has_it(bool styleHasIce)
    {
        using var world = new CarWorld(withFloor: false);
        var style = new ArenaMaterialScriptable { _ground = Sprite.Rectangle(4f, 4f, Color.White), _useIceSurfaces = styleHasIce };
        SceneObject root = world.World.CreateObject("Arena");
        SceneObject holder = world.World.CreateObject("Holder", root.Transform);
        // Ground sits two levels below the root, so a search of the root's direct children would
        // miss it.
        SceneObject ground = world.World.CreateObject("Ground", holder.Transform);
        ground.AddComponent<SpriteShapeTag>().Tag = SpriteShapeTags.Ground;
        SpriteRenderer renderer = ground.AddComponent<SpriteRenderer>();
        SceneObject ice = world.World.CreateObject("Ice", root.Transform);
        ice.Tag = TyreBehaviour.IceSurfaceTag;

        SagaArenaTheme.ChangeGroundStyle(style, root);

        Assert.Same(style.Ground, renderer.Sprite);
        Assert.Equal(styleHasIce, ice.ActiveSelf);
    }

    [Fact]
    public void A_theme_sets_the_arenas_theme_and_liquid_and_no_theme_changes_nothing()
    {
        using var world = new CarWorld(withFloor: false);
        // Picked so that the asserts at the end can fail: a Default theme or a None liquid could
        // match an arena that was not changed at all.
        SagaThemeScriptable record = Enum.GetValues<LevelTheme>().Select(world.Registry.GetSagaTheme)
            .First(r => r != null && r.ThemeID != LevelTheme.Default && r.WaterType != SagaWaterType.None)!;
        Arena arena = world.World.CreateObject("Arena").AddComponent<Arena>();
        arena.suddenDeathTypes = [];

        SagaArenaTheme.Apply(arena, LevelTheme.None, world.Registry);
        Assert.Equal(LevelTheme.Default, arena.theme);

        SagaArenaTheme.Apply(arena, record.ThemeID, world.Registry);
        Assert.Equal(record.ThemeID, arena.theme);
        Assert.Equal(record.WaterType, arena.SagaSuddenDeathWater);
    }
}
