using System.Numerics;
using Qv.Client.Composition;
using Qv.Client.Screens.Splash;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.App;

public sealed class SplashShapesTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    // The worker's meshes are worth something only if they land in the table of the game that draws the
    // splash: a picture of the same shape and size made there afterwards must get the worker's mesh.
    [Fact]
    public async Task A_queued_shape_is_in_the_games_own_mesh_table_for_a_picture_of_its_size()
    {
        GameAssembly.ResetState();
        Sprite body = Sprite.Rectangle(1f, 1f, Color.Parse("#6FD3FF"), 16f) with { OutlineWidth = 3f, Outline = Color.Black };
        var size = new Vector2(150f, 58f);
        var shapes = new SplashShapes();

        Sprite? queued = shapes.Add(body, size);
        shapes.Complete();

        await shapes.Built.WaitAsync(Patience);
        Assert.NotNull(queued);
        Assert.Equal(size, queued.Size);
        Assert.Equal(Vector2.Zero, queued.Pivot);
        TriangleMesh drawn = (body with { Size = size, Pivot = Vector2.Zero }).Geometry;
        Assert.Same(queued.Geometry, drawn);

        // Another game keeps a table of its own: the splash of one never fills another's.
        GameAssembly.ResetState();
        Assert.NotSame(drawn, (body with { Size = size, Pivot = Vector2.Zero }).Geometry);
    }

    [Fact]
    public async Task Pictures_are_left_out_and_polygons_and_shapes_already_at_their_size_are_queued_as_they_are()
    {
        GameAssembly.ResetState();
        var shapes = new SplashShapes();
        Sprite picture = Sprite.FromTexture(GeneratedTextures.SoftCircle(8, Color.White, hardness: 0f), new Vector2(1f, 1f));
        Sprite polygon = Sprite.Polygon([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f)], Color.White);
        Sprite placed = Sprite.Rectangle(40f, 20f, Color.White) with { Pivot = Vector2.Zero };

        Assert.Null(shapes.Add(picture, new Vector2(360f, 360f)));
        Assert.Same(polygon, shapes.Add(polygon, new Vector2(980f, 420f)));
        Assert.Same(placed, shapes.Add(placed, new Vector2(40f, 20f)));
        shapes.Complete();

        await shapes.Built.WaitAsync(Patience);
    }
}
