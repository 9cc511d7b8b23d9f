/*
 * Checks effects around a car against the shipped templates, in a CarWorld whose errors a
 * LogCapture collects. The first two tests ask that spawned effects resolve to a template and land
 * under the car's body. The night test lets the beam attach itself to player 1's car, then samples
 * points around it through the local function Dark, which uses Inside to ask whether a dark
 * polygon covers them.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class NightAndRamEffectTests
{
    [Theory]
    [InlineData(ParticleEffectID.CarCollisionParticles)]
    [InlineData(ParticleEffectID.CarCollisionSmallSparkles)]
    [InlineData(ParticleEffectID.TyreSlashEffect)]
    [InlineData(ParticleEffectID.SuperRamEffect)]
    [InlineData(ParticleEffectID.TyreSparksIce)]
    [InlineData(ParticleEffectID.WinterTyreIceEffect)]
    public void Every_effect_the_car_spawns_has_a_shipped_template(ParticleEffectID id)
    {
        using var world = new CarWorld();
        using var log = new LogCapture();
        // Either a missing registry entry or a missing blue prefab ends as null here, so both fail
        // the next assertion.
        ObjectTemplate? template = world.Registry.GetParticleEffectInfo(id)?.BluePrefab(world.Assets);
        Assert.NotNull(template);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_super_ram_shows_its_effect_on_the_car_body()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.Step();
        using var log = new LogCapture();
        car.AddSuperCollider(false);
        world.Step();

        Assert.Empty(log.Errors);
        var systems = new List<ParticleSystem>();
        car.Body!.Object.GetComponentsInChildren(systems);
        // Looks at the parent's name because the particle systems sit one level below the effect's
        // root object.
        Assert.Contains(systems, system => system.Object.Transform.Parent?.Object.Name == "SuperRamEffect");
    }

    [Fact]
    public void Night_leaves_the_players_car_and_its_beam_lit_and_darkens_the_rest()
    {
        using var world = new CarWorld();
        CarBehavior player = world.SpawnCar(19, 1, new Vector2(-100f, 16f));
        CarBehavior opponent = world.SpawnCar(5, 2, new Vector2(150f, 16f));
        world.Step();
        using var log = new LogCapture();
        ObjectTemplate beam = world.Assets.LoadResourceTemplate(BaseScene.BeamOfLightPath)!;
        Assert.Empty(log.Errors);
        // A mission puts the beam at the origin; it finds the first player's car by itself.
        SceneObject light = TemplateLoader.Instantiate(beam, world.World, Vector2.Zero, 0f);
        world.Step(2);
        // Dark measures against the beam's renderers, so the beam must have found its car before
        // any point is sampled.
        Assert.Same(player.Body!.Transform, light.Transform.Parent);

        var renderers = new List<SpriteRenderer>();
        light.GetComponentsInChildren(renderers);
        // Counts only visible, plainly filled polygons as darkness; a sprite with a gradient is
        // passed over. The point is taken into each renderer's local space first, since sprite
        // points are stored there and the beam has moved with the car.
        bool Dark(Vector2 point) => renderers.Any(renderer => renderer.Color.A > 0 && renderer.Sprite is { Kind: ShapeKind.Polygon } sprite
            && sprite.Fill.A8 > 0 && sprite.GradientEnd is null && Inside(sprite.Points, renderer.Transform.InverseTransformPoint(point)));

        Vector2 body = player.Body.Position;
        Assert.False(Dark(body));
        Assert.False(Dark(body + new Vector2(80f, 0f)));
        // Relative to the body, the lit point lies 80 ahead; the dark ones lie 120 above, 150
        // behind and 900 ahead, so the light is bounded upward, backward and in length.
        Assert.True(Dark(body + new Vector2(0f, 120f)));
        Assert.True(Dark(body + new Vector2(-150f, 0f)));
        Assert.True(Dark(body + new Vector2(900f, 0f)));
        // The opponent in the beam's path is seen; once it drives behind the player it is lost in the dark.
        Assert.False(Dark(opponent.Body!.Position));
        Assert.True(Dark(body + new Vector2(-120f, 10f)));
    }

    // Even-odd rule: the polygons are simple, some of them concave.
    static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 point)
    {
        // Starts outside and flips at each edge crossed by a ray running from the point toward
        // positive x; an odd number of crossings leaves it true.
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            // The first test keeps edges whose ends lie on different sides of the point's height,
            // which also rules out level edges and so a division by zero. For the square (0,0) to
            // (10,10) and the point (5,5), the edge at x = 10 flips the result and the edge at x =
            // 0 does not, so the point is inside.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
