using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Engine.Tests.Rendering;

public class ShapeMeshTests
{
    static float Area(ReadOnlySpan<RenderVertex> triangles)
    {
        float area = 0f;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector2 a = triangles[i].Position, b = triangles[i + 1].Position, c = triangles[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        return area;
    }

    // Sprites of one shape share a mesh within a game; another game in the same process that fills
    // its own table past the limit (and so starts it afresh) must not make this game rebuild.
    [Fact]
    public void Another_game_filling_its_meshes_does_not_drop_this_games()
    {
        GameState.Reset();
        TriangleMesh mine = Sprite.Circle(0.75f, Color.White).Geometry;
        var other = new Thread(() =>
        {
            GameState.Reset();
            for (int i = 0; i < 5000; i++)
                _ = Sprite.Circle(1f + i * 0.001f, Color.White).Geometry;
        });
        other.Start();
        other.Join();
        Assert.Same(mine, Sprite.Circle(0.75f, Color.White).Geometry);
    }

    [Fact]
    public void Filled_shapes_cover_their_area()
    {
        Assert.Equal(6f, Area(Sprite.Rectangle(2, 3, Color.White).Mesh), 3);
        Assert.Equal(MathF.PI * 4f, Area(Sprite.Circle(2, Color.White).Mesh), 0.1f);
        float rounded = 2 * 3 - (4 - MathF.PI) * 0.5f * 0.5f;
        Assert.Equal(rounded, Area(Sprite.Rectangle(2, 3, Color.White, cornerRadius: 0.5f).Mesh), 0.01f);
    }

    [Fact]
    public void Concave_polygons_are_filled_without_spilling_over_the_notch()
    {
        // An L shape of area 3, given clockwise.
        Vector2[] l = [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)];
        var sprite = Sprite.Polygon(l, Color.White);
        Assert.Equal(3f, Area(sprite.Mesh), 3);
        Assert.Equal(new Rect(0, 0, 2, 2), sprite.Bounds);
    }

    [Fact]
    public void Gradients_run_from_the_fill_at_the_top_to_the_end_colour_at_the_bottom()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        Sprite plain = Sprite.Rectangle(2, 2, red);
        Assert.All(plain.Mesh.ToArray(), v => Assert.Equal(red, v.Color));
        Sprite sprite = plain with { GradientEnd = blue };
        int checkedCorners = 0;
        foreach (RenderVertex v in sprite.Mesh)
        {
            if (v.Position.Y == 1f)
                Assert.Equal(red, v.Color);
            if (v.Position.Y == -1f)
                Assert.Equal(blue, v.Color);
            checkedCorners += MathF.Abs(v.Position.Y) == 1f ? 1 : 0;
        }
        Assert.True(checkedCorners >= 4);
    }

    static readonly Vector2[] s_triangle = [new(0, 0), new(2, 0), new(1, 2)];

    public static TheoryData<string, Func<Sprite>> Shapes => new()
    {
        { "circle", () => Sprite.Circle(2, Color.White) },
        { "rounded rectangle", () => Sprite.Rectangle(2, 3, Color.White, cornerRadius: 0.5f) with { OutlineWidth = 0.1f } },
        { "gradient capsule", () => Sprite.Capsule(4, 1, Color.White) with { GradientEnd = Color.Black } },
        { "polygon", () => Sprite.Polygon([.. s_triangle], Color.White) },
    };

    // Each round makes new sprites for its cars and arena from the templates: one shape is meshed once.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Sprites_of_one_shape_share_one_mesh(string name, Func<Sprite> make)
    {
        // Another test filling the shared table can start it afresh between the two reads; not three times running.
        bool shared = false;
        for (int i = 0; i < 3 && !shared; i++)
            shared = make().Mesh == make().Mesh;
        Assert.True(shared, name);
    }

    static readonly Sprite s_plain = Sprite.Rectangle(2, 3, Color.White);

    public static TheoryData<string, Sprite, Sprite> Variants => new()
    {
        { "size", s_plain, Sprite.Rectangle(2, 4, Color.White) },
        { "pivot", s_plain, s_plain with { Pivot = Vector2.Zero } },
        { "fill", s_plain, Sprite.Rectangle(2, 3, Color.Black) },
        { "gradient", s_plain, s_plain with { GradientEnd = Color.Black } },
        { "gradient direction", s_plain with { GradientEnd = Color.Black }, s_plain with { GradientEnd = Color.Black, GradientDirection = GradientDirection.Horizontal } },
        { "outline", s_plain, s_plain with { OutlineWidth = 0.1f } },
        { "outline colour", s_plain with { OutlineWidth = 0.1f }, s_plain with { OutlineWidth = 0.1f, Outline = Color.White } },
        { "corners", s_plain, Sprite.Rectangle(2, 3, Color.White, cornerRadius: 0.5f) },
        { "kind", s_plain, Sprite.Ellipse(2, 3, Color.White) },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_sprite_that_differs_in_anything_its_mesh_is_built_from_gets_a_mesh_of_its_own(string name, Sprite reference, Sprite variant)
    {
        Assert.False(reference.Mesh == variant.Mesh, name);
        Assert.NotEqual(reference.Mesh.ToArray(), variant.Mesh.ToArray());
    }

    [Fact]
    public void Polygons_share_a_mesh_only_with_the_same_points()
    {
        Sprite triangle = Sprite.Polygon(s_triangle, Color.White);
        Sprite moved = Sprite.Polygon([s_triangle[0], s_triangle[1], new(1, 3)], Color.White);
        Assert.False(triangle.Mesh == moved.Mesh);
        Assert.Equal(3f, Area(moved.Mesh), 3);
    }

    // A pill (corner radius at half its height or more) once met itself at each end's middle in two points a
    // rounding error apart; the outline's band took that sliver's arbitrary direction there and drew a dark
    // notch into the fill. The band keeps its width all the way round.
    [Theory]
    [InlineData(120f, 40f, 10f)]
    [InlineData(120f, 40f, 30f)]
    [InlineData(120f, 40f, 20f)]
    [InlineData(92f, 50f, 30f)]
    [InlineData(40f, 120f, 30f)]
    public void A_pill_s_outline_band_keeps_its_width_at_the_ends(float width, float height, float radius)
    {
        const float band = 3f;
        Sprite pill = Sprite.Rectangle(width, height, Color.White, radius) with { OutlineWidth = band, Outline = Color.Black };
        Sprite fillOnly = Sprite.Rectangle(width, height, Color.White, radius);
        float r = MathF.Min(radius, MathF.Min(width, height) / 2f);
        float perimeter = 2f * (width - 2f * r) + 2f * (height - 2f * r) + MathF.Tau * r;
        float expected = perimeter * band - MathF.PI * band * band;
        float stroke = Area(pill.Mesh) - Area(fillOnly.Mesh);
        Assert.Equal(expected, stroke, expected * 0.01f);
    }

    // A software rasterizer shades a pixel block once for every triangle that reaches it, so long slivers
    // meeting in the middle (a fan from the centre) make a large panel cost several times its area.
    public static TheoryData<string, Sprite> FlatShapes => new()
    {
        { "tall rounded panel", Sprite.Rectangle(330f, 414f, Color.White.WithAlpha(0.8f), 26f) },
        { "wide rounded panel", Sprite.Rectangle(380f, 290f, Color.White, 22f) },
        { "pill", Sprite.Capsule(280f, 64f, Color.White) },
        { "disc", Sprite.Circle(120f, Color.White) },
    };

    [Theory]
    [MemberData(nameof(FlatShapes))]
    public void A_flat_fill_covers_each_pixel_once_and_reaches_few_blocks_twice(string name, Sprite sprite)
    {
        ReadOnlySpan<RenderVertex> fill = sprite.Mesh;
        Rect box = sprite.Bounds;
        // Every sample inside is under exactly one triangle: nothing lost, nothing drawn twice.
        for (float y = box.Y + 0.37f; y < box.YMax; y += 3f)
        {
            for (float x = box.X + 0.61f; x < box.XMax; x += 3f)
            {
                int under = 0;
                for (int i = 0; i < fill.Length; i += 3)
                {
                    under += Side(fill[i].Position, fill[i + 1].Position, fill[i + 2].Position, new Vector2(x, y));
                }
                Assert.True(under <= 1, $"{name}: ({x}, {y}) lies under {under} triangles");
            }
        }
        Assert.Equal(PolygonArea(ShapeMesh.Outline(sprite)), Area(fill), 1f);

        // 4x4 blocks reached, summed over triangles, against the blocks the shape reaches at all.
        var reached = new HashSet<(int, int)>();
        int shaded = 0;
        for (int i = 0; i < fill.Length; i += 3)
        {
            Vector2 a = fill[i].Position, b = fill[i + 1].Position, c = fill[i + 2].Position;
            Vector2 min = Vector2.Min(a, Vector2.Min(b, c)), max = Vector2.Max(a, Vector2.Max(b, c));
            for (int by = (int)MathF.Floor(min.Y / 4f); by * 4f < max.Y; by++)
            {
                for (int bx = (int)MathF.Floor(min.X / 4f); bx * 4f < max.X; bx++)
                {
                    if (!Reaches(a, b, c, new Vector2(bx * 4f, by * 4f)))
                        continue;
                    shaded++;
                    reached.Add((bx, by));
                }
            }
        }
        Assert.True(shaded <= reached.Count * 1.4, $"{name}: {shaded} block shades for {reached.Count} blocks");
    }

    // 1 strictly inside the counter-clockwise triangle, 0 on or outside it.
    static int Side(Vector2 a, Vector2 b, Vector2 c, Vector2 p) =>
        Cross(b - a, p - a) > 0f && Cross(c - b, p - b) > 0f && Cross(a - c, p - c) > 0f ? 1 : 0;

    // Whether the triangle overlaps the 4x4 block at origin: no edge of the triangle has the whole block outside it.
    static bool Reaches(Vector2 a, Vector2 b, Vector2 c, Vector2 origin)
    {
        ReadOnlySpan<Vector2> corners = [origin, origin + new Vector2(4f, 0f), origin + new Vector2(4f, 4f), origin + new Vector2(0f, 4f)];
        ReadOnlySpan<(Vector2 From, Vector2 To)> edges = [(a, b), (b, c), (c, a)];
        foreach ((Vector2 from, Vector2 to) in edges)
        {
            bool allOutside = true;
            foreach (Vector2 corner in corners)
                allOutside &= Cross(to - from, corner - from) < 0f;
            if (allOutside)
                return false;
        }
        return true;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    static float PolygonArea(List<Vector2> outline)
    {
        float area = 0f;
        for (int i = 0; i < outline.Count; i++)
            area += Cross(outline[i], outline[(i + 1) % outline.Count]);
        return area / 2f;
    }
}
