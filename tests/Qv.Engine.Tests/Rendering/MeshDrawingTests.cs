/*
 * Checks how the triangle meshes of shapes are placed, bounded, simplified for small sizes and
 * left out when no camera sees them. The first three tests work on `Sprite.Geometry` alone and
 * compare what `Place`, `Bounds`, `Rim` and `ForScale` give with each other. The later ones put
 * cameras and objects into the world, step one frame, and read the draws the backend recorded or
 * the pixels it filled. `DistanceToOutline` is the measure behind both tests that allow a mesh to
 * lose rim points.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

public sealed class MeshDrawingTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _backend = new(800, 600);

    public MeshDrawingTests() => _host.World.AddSystem(new RenderSystem(_backend));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A concave shape: the tip is at (3, 1), and the corner at (1, 1) cuts a notch into the side
    /// between (0, 0) and (0, 2).
    /// </summary>
    static readonly Vector2[] Arrow = [new(0, 0), new(3, 1), new(0, 2), new(1, 1)];

    /// <summary>
    /// Each shape brings its own difficulty for bounds and edges: a pivot off the centre, an
    /// outline, vertices that fade to alpha 0, or a dent that a hull closes over.
    /// </summary>
    public static TheoryData<string, Sprite> Shapes => new()
    {
        { "circle", Sprite.Circle(1.5f, Color.White) },
        { "ellipse", Sprite.Ellipse(4f, 1f, Color.White) with { Pivot = new Vector2(0.2f, 0.9f) } },
        { "outlined rounded box", Sprite.Rectangle(3f, 2f, Color.White, 0.5f) with { OutlineWidth = 0.2f, Outline = Color.Black } },
        { "capsule fading out", Sprite.Capsule(3f, 1f, Color.White) with { GradientEnd = Color.Clear, GradientDirection = GradientDirection.Horizontal } },
        { "concave arrow", Sprite.Polygon(Arrow, Color.White) },
    };

    /// <summary>
    /// `System.Numerics` applies the left matrix first, so these scale, then rotate, then move.
    /// They cover a plain turn, a mirroring and an uneven scale.
    /// </summary>
    static readonly Matrix3x2[] Placements =
    [
        Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(5f, -3f),
        Matrix3x2.CreateScale(-1f, 1f) * Matrix3x2.CreateRotation(-2.1f),
        Matrix3x2.CreateScale(3f, 0.5f) * Matrix3x2.CreateRotation(1.2f) * Matrix3x2.CreateTranslation(-40f, 7f),
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_draws_bounds_from_its_mesh_are_those_of_every_visible_placed_vertex(string name, Sprite sprite)
    {
        TriangleMesh mesh = sprite.Geometry;
        // One buffer serves all placements. `Place` returns how many vertices it wrote, and
        // anything past that count may be left from an earlier pass.
        var placed = new RenderVertex[mesh.MaxDrawnVertices];
        foreach (Matrix3x2 toWorld in Placements)
        {
            int count = mesh.Place(placed, toWorld, Color.White, 0f);
            // Starting from infinities lets the first visible vertex set both corners. If none
            // were visible, the distances below would be infinite and the test would fail.
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            foreach (RenderVertex v in placed.AsSpan(0, count))
            {
                // The clear end of the fading capsule has vertices with no alpha, and the bounds
                // must not reach out to them.
                if (v.Color.A <= 0f)
                    continue;
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }
            Rect bounds = mesh.Bounds(toWorld);
            Assert.True(Vector2.Distance(min, bounds.Min) < 1e-4f && Vector2.Distance(max, bounds.Max) < 1e-4f,
                $"{name}: {bounds} from the hull, {Rect.FromMinMax(min, max)} from the vertices");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_soft_edge_leaves_out_only_rim_points_a_pixel_cannot_show(string name, Sprite sprite)
    {
        TriangleMesh mesh = sprite.Geometry;
        var placed = new RenderVertex[mesh.MaxDrawnVertices];
        int full = SoftEdge.VertexCount(mesh.Rim.Length);
        // From a huge shape (every rim point needed) down to one a few pixels across.
        foreach (float pixel in new[] { 1e-4f, 0.02f, 0.1f, 0.5f })
        {
            // This placement only mirrors and turns, so lengths stay as they are in the mesh and
            // can be compared with `pixel`, the world size of one pixel.
            Matrix3x2 toWorld = Placements[1];
            // `Place` writes the mesh's own triangles first and the soft band after them, so the
            // rest of the count is the band.
            int band = mesh.Place(placed, toWorld, Color.White, pixel) - mesh.Triangles.Length;
            // The band takes six vertices for each rim point it keeps, so 18 means three points,
            // the fewest that enclose an area.
            Assert.InRange(band, 18, full);
            if (pixel == 1e-4f)
                Assert.Equal(full, band);
            // The band's inner corners are the rim points it kept, in order.
            var kept = new List<Vector2>();
            for (int i = mesh.Triangles.Length; i < mesh.Triangles.Length + band; i += 6)
                kept.Add(placed[i].Position);
            foreach (RenderVertex rim in mesh.Rim)
            {
                float off = DistanceToOutline(Vector2.Transform(rim.Position, toWorld), kept);
                // A dropped rim point may lie a tenth of a pixel off the kept outline, with 1e-4
                // on top for float rounding. At 0.5 units a pixel that allows 0.0501 units.
                Assert.True(off <= 0.1f * pixel + 1e-4f, $"{name}: a rim point {off / pixel:0.00} px off the soft edge at {pixel} units a pixel");
            }
        }
        Assert.True(SoftEdgeVertices(Sprite.Circle(1f, Color.White), 0.05f) < SoftEdgeVertices(Sprite.Circle(1f, Color.White), 0.001f),
            "a circle 40 pixels across needs less band than one 2000 across");
    }

    [Fact]
    public void Round_shapes_drawn_small_get_coarser_meshes_that_stay_within_a_fraction_of_a_pixel()
    {
        foreach (Sprite sprite in new[] { Sprite.Circle(1f, Color.White), Sprite.Rectangle(4f, 2f, Color.White, 0.5f), Sprite.Capsule(3f, 1f, Color.White) })
        {
            TriangleMesh full = sprite.Geometry;
            // Drawn large enough, a shape uses its full mesh itself, not an equal copy.
            Assert.Same(full, full.ForScale(2000f));
            foreach (float pixelsPerUnit in new[] { 60f, 15f, 4f })
            {
                TriangleMesh coarse = full.ForScale(pixelsPerUnit);
                // Asking again for the same scale must return the same mesh, so a shape drawn
                // repeatedly does not build a new one.
                Assert.Same(coarse, full.ForScale(pixelsPerUnit));
                var outline = new List<Vector2>();
                // Both outlines are scaled to pixels before measuring, so `worst` is an error in
                // pixels whatever the scale.
                foreach (RenderVertex v in coarse.Rim)
                    outline.Add(v.Position * pixelsPerUnit);
                float worst = 0f;
                foreach (RenderVertex v in full.Rim)
                    worst = MathF.Max(worst, DistanceToOutline(v.Position * pixelsPerUnit, outline));
                Assert.True(worst <= 0.16f, $"{sprite.Kind} at {pixelsPerUnit} px a unit is {worst:0.000} px off");
                // At 60 pixels a unit the mesh may keep all its segments; only at 15 and 4 must it
                // have fewer triangles.
                if (pixelsPerUnit <= 15f)
                    Assert.True(coarse.Triangles.Length < full.Triangles.Length, $"{sprite.Kind} at {pixelsPerUnit} px a unit keeps every segment");
            }
        }
        TriangleMesh polygon = Sprite.Polygon(Arrow, Color.White).Geometry;
        // A polygon has only real corners and no curve to simplify, so even at 1 pixel a unit it
        // returns itself.
        Assert.Same(polygon, polygon.ForScale(1f));
    }

    [Fact]
    public void Shapes_and_text_wholly_outside_the_camera_are_left_out_and_the_rest_still_drawn()
    {
        // 600 pixels show 20 units: 30 px a unit, the view runs 13.33 units either side.
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 10f;
        AddBox("inside", new Vector2(0f, 0f));
        AddBox("touching", new Vector2(13.33f + 1f + 1f / 30f, 0f)); // a pixel past the edge: its soft edge shows
        AddBox("far right", new Vector2(40f, 0f));
        AddBox("far below", new Vector2(0f, -30f));
        SceneObject rotated = AddBox("rotated into view", new Vector2(15f, 0f)).Object;
        // Unscaled, the box would start at x 14, outside the view. Six times as wide and turned 30
        // degrees, it reaches left to 15 - (6 cos 30° + 0.5 sin 30°), about 9.55, so bounds that
        // ignored the transform would wrongly drop it.
        rotated.Transform.LocalScale = new Vector2(6f, 1f);
        rotated.Transform.LocalRotation = 30f;
        var label = _host.World.CreateObject("far label").AddComponent<TextRenderer>();
        label.Text = "远";
        label.Transform.LocalPosition = new Vector2(-50f, 0f);
        var line = _host.World.CreateObject("far line").AddComponent<LineRenderer>();
        line.Points.AddRange([new Vector2(60f, 0f), new Vector2(61f, 0f)]);

        _host.StepFrame();

        // The far line is expected although it lies at x 60: lines are not left out by the view.
        // The list also fixes the order, which is that of creation.
        Assert.Equal(["inside", "touching", "rotated into view", "far line"], _backend.Draws.Select(d => d.Source));
    }

    [Fact]
    public void Each_camera_leaves_out_what_only_it_cannot_see()
    {
        _host.World.CreateObject("main").AddComponent<Camera>().OrthographicSize = 10f;
        var replay = _host.World.CreateObject("replay").AddComponent<Camera>();
        replay.OrthographicSize = 2f;
        replay.TargetTexture = new RenderTexture(64, 64);
        // The replay camera sees x 38 to 42 and the main one about -13.3 to 13.3, so each box is
        // in just one view.
        replay.Transform.LocalPosition = new Vector2(40f, 0f);
        AddBox("near", Vector2.Zero);
        AddBox("by the replay", new Vector2(40f, 0f));

        _host.StepFrame();

        // A null target means the screen. Each box must appear once, under the camera that sees
        // it, and not once for each camera.
        Assert.Equal([("near", (RenderTexture?)null), ("by the replay", replay.TargetTexture)],
            _backend.Draws.Select(d => (d.Source, d.Target)));
    }

    [Fact]
    public void Mirrored_and_rotated_children_fill_the_pixels_their_shapes_cover()
    {
        _backend.Rasterize = true;
        var camera = _host.World.CreateObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = Color.Black;
        SceneObject parent = _host.World.CreateObject("parent");
        parent.Transform.LocalRotation = 90f;
        SceneObject child = _host.World.CreateObject("arrow", parent.Transform);
        child.Transform.LocalPosition = new Vector2(2f, 0f);
        child.Transform.LocalScale = new Vector2(-2f, 2f);
        child.AddComponent<SpriteRenderer>().Sprite = Sprite.Polygon(Arrow, Color.White);

        _host.StepFrame();

        Image screen = _backend.CaptureScreen();
        // The arrow points along local +x; mirrored it points along -x, turned a quarter it points down.
        Matrix3x2 toWorld = child.Transform.WorldMatrix;
        // Local (x, y) ends up at (-2y, 2 - 2x) in the world. The tip sample goes to (-2, -3.2)
        // and the notch sample to (-2, 0.8), which is inside the bounds but outside the arrow.
        Vector2 tip = Vector2.Transform(new Vector2(2.6f, 1f), toWorld), notch = Vector2.Transform(new Vector2(0.6f, 1f), toWorld);
        // Where the tip would land if the mirroring were lost: (-2, 7.2). It must stay black.
        Vector2 unmirrored = Vector2.Transform(new Vector2(2.6f, 1f), Matrix3x2.CreateScale(2f) * Matrix3x2.CreateTranslation(2f, 0f) * Matrix3x2.CreateRotation(MathF.PI / 2f));
        Assert.True(tip.Y < -3f, $"the tip is at {tip}");
        Assert.Equal(255, Red(screen, camera, tip));
        Assert.Equal(0, Red(screen, camera, notch));
        Assert.Equal(0, Red(screen, camera, unmirrored));
        // The arrow spans x 0 to 3 and y 0 to 2, so the same mapping gives x -4 to 0 and y -4 to
        // 2.
        Assert.Equal(new Rect(-4f, -4f, 4f, 6f), Round(Assert.Single(_backend.Draws).Bounds));
    }

    SpriteRenderer AddBox(string name, Vector2 position)
    {
        SceneObject obj = _host.World.CreateObject(name);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Rectangle(2f, 1f, Color.White);
        return renderer;
    }

    /// <summary>
    /// Vertices in the soft band alone, for an unmoved sprite at the given world size of a pixel.
    /// </summary>
    static int SoftEdgeVertices(Sprite sprite, float pixel)
    {
        TriangleMesh mesh = sprite.Geometry;
        return mesh.Place(new RenderVertex[mesh.MaxDrawnVertices], Matrix3x2.Identity, Color.White, pixel) - mesh.Triangles.Length;
    }

    /// <summary>
    /// Pixels are stored row by row with four bytes each, red first; pixel (3, 2) of an 800 wide
    /// screen starts at byte 6412. The casts pick the pixel that contains the point, which must lie
    /// on the screen.
    /// </summary>
    static int Red(Image screen, Camera camera, Vector2 world)
    {
        Vector2 pixel = camera.WorldToScreenPoint(world, screen.Width, screen.Height);
        return screen.Pixels[((int)pixel.Y * screen.Width + (int)pixel.X) * 4];
    }

    /// <summary>
    /// `Rect` values are compared exactly, and a quarter turn leaves tiny float remainders, so
    /// these are rounded away first.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    /// <summary>
    /// Shortest distance from the point to a closed outline; the modulo joins the last point to the
    /// first. Each segment is tried at its nearest spot: for p (1, 1) and a segment from (0, 0) to
    /// (4, 0), t is 0.25 and the distance 1. An empty outline gives infinity, which fails any
    /// limit.
    /// </summary>
    internal static float DistanceToOutline(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count], ab = b - a;
            // Clamping keeps the nearest spot between the segment's ends. Two equal points would
            // divide zero by zero, so t is 0 there and the distance is to the point itself.
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
