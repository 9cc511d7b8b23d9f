/*
 * Round shapes are drawn with fewer segments when they are small on screen, and these tests hold
 * that saving to its limits. EllipseSegmentsFor picks a count from a radius in pixels, and
 * ForScale hands out the mesh for a given number of pixels a unit. The meshes are then measured
 * against a finely sampled true curve, checked for a closed rim and soft edge, and asked for
 * repeatedly to show that they are kept. Geometry is in units, so the curve checks multiply by the
 * scale to get pixels.
 */
using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Engine.Tests.Rendering;

public sealed class RoundMeshDetailTests
{
    // A car's tyre as the templates draw it: outlined, shaded, 16 units across.
    static readonly Sprite Tyre = Sprite.Ellipse(16f, 16f, Color.Parse("#22222A")) with
    {
        Outline = Color.Parse("#1B1B24"),
        OutlineWidth = 0.8f,
        GradientEnd = Color.Parse("#0E0E12"),
    };

    /// <summary>
    /// The expected counts are multiples of four, from the floor of 8 to the full mesh's 64. Zero
    /// and infinity are legal radii and land on those two ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 8)]
    [InlineData(0.1f, 8)]
    [InlineData(3f, 8)]
    [InlineData(3.9f, 12)]
    [InlineData(8f, 12)]
    [InlineData(22.5f, 20)]
    [InlineData(60f, 32)]
    [InlineData(150f, 52)]
    [InlineData(240f, 64)]
    [InlineData(1e6f, 64)]
    [InlineData(float.PositiveInfinity, 64)]
    public void An_ellipse_gets_segments_from_its_radius_on_screen_between_the_floor_and_its_full_mesh(float radiusPixels, int segments)
    {
        Assert.Equal(segments, TriangleMesh.EllipseSegmentsFor(radiusPixels, 64));
    }

    public static TheoryData<string, Sprite, float> SmallRoundShapes => new()
    {
        // Pixels a unit: the tyre 45, 16 and 6 px across, a wide flat ellipse, a hub a few pixels across.
        { "tyre in a match", Tyre, 2.82f },
        { "tyre of a lobby's background car", Tyre, 1f },
        { "tyre on the stadium screen", Tyre, 0.4f },
        { "flat ellipse", Sprite.Ellipse(20f, 6f, Color.White), 3f },
        { "hub", Sprite.Circle(1.52f, Color.White), 2f },
    };

    [Theory]
    [MemberData(nameof(SmallRoundShapes))]
    public void A_coarse_ellipse_stays_within_a_fraction_of_a_pixel_of_the_curve_on_both_sides_and_keeps_its_area(string name, Sprite sprite, float pixelsPerUnit)
    {
        TriangleMesh coarse = sprite.Geometry.ForScale(pixelsPerUnit);
        // Without this the full mesh could come back and pass the closeness checks below without
        // testing anything coarse.
        Assert.NotSame(sprite.Geometry, coarse);
        var outline = new List<Vector2>();
        foreach (RenderVertex v in coarse.Rim)
            outline.Add(v.Position * pixelsPerUnit);
        Vector2 centre = sprite.Bounds.Center * pixelsPerUnit, radii = sprite.Size / 2f * pixelsPerUnit;
        var curve = new List<Vector2>();
        // At the largest radius here, 30 px, 4096 points lie less than 0.05 px apart, fine enough
        // to stand for the curve itself.
        for (int i = 0; i < 4096; i++)
        {
            float a = MathF.Tau * i / 4096;
            curve.Add(centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
        // The curve never strays from the pieces, nor the pieces' corners from the curve.
        float gap = curve.Max(p => MeshDrawingTests.DistanceToOutline(p, outline));
        float reach = outline.Max(p => MeshDrawingTests.DistanceToOutline(p, curve));
        // The limit needs pieces that straddle the curve. A circle of 22.5 px radius gets 20
        // segments; with corners on the curve their middles would fall about 0.28 px short, while
        // sharing that between both sides leaves about 0.14.
        Assert.True(gap <= 0.16f && reach <= 0.16f, $"{name}: {gap:0.000} px inside, {reach:0.000} px outside the curve");
        // Pieces crossing the curve cover about its area; pieces cornered on it would lose a band along the rim.
        float area = 0f;
        ReadOnlySpan<RenderVertex> triangles = coarse.Triangles;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector2 a = triangles[i].Position, b = triangles[i + 1].Position, c = triangles[i + 2].Position;
            area += MathF.Abs(Cross(b - a, c - a)) / 2f;
        }
        // An outlined mesh lays its band's triangles over the fill, so the sum would count that
        // area twice; the tyres are left out.
        if (sprite.OutlineWidth == 0f)
        {
            float trueArea = MathF.PI * radii.X * radii.Y, perimeter = Perimeter(curve);
            area *= pixelsPerUnit * pixelsPerUnit;
            // The allowance equals a band 0.05 px wide along the rim. For the hub, 3.04 px in
            // radius, that is about 0.96 px² on 29.0.
            Assert.True(MathF.Abs(area - trueArea) <= perimeter * 0.05f, $"{name}: {area:0.00} px² filled for {trueArea:0.00}");
        }
    }

    [Theory]
    [InlineData(1f, 180)]
    [InlineData(0.4f, 120)]
    public void A_small_wheel_draws_few_vertices_and_its_rim_and_soft_edge_stay_closed(float pixelsPerUnit, int most)
    {
        TriangleMesh mesh = Tyre.Geometry.ForScale(pixelsPerUnit);
        Assert.True(mesh.MaxDrawnVertices <= most, $"{mesh.MaxDrawnVertices} vertices for a tyre {16f * pixelsPerUnit} px across");

        // The rim goes once round: equal steps, the last back to the first.
        ReadOnlySpan<RenderVertex> rim = mesh.Rim;
        // The closing step from last point to first is the yardstick for the others, so a gap or a
        // doubled point at the seam fails. The signed angles must add up to one positive turn; a
        // rim running twice round or backwards would not.
        float step = Vector2.Distance(rim[^1].Position, rim[0].Position), turned = 0f;
        for (int i = 0; i < rim.Length; i++)
        {
            Vector2 a = rim[i].Position - Tyre.Bounds.Center, b = rim[(i + 1) % rim.Length].Position - Tyre.Bounds.Center;
            Assert.Equal(step, Vector2.Distance(a, b), 3);
            turned += MathF.Atan2(Cross(a, b), Vector2.Dot(a, b));
        }
        Assert.Equal(MathF.Tau, turned, 3);

        // The soft edge's quads join end to end all the way round, the last to the first.
        var placed = new RenderVertex[mesh.MaxDrawnVertices];
        Matrix3x2 toPixels = Matrix3x2.CreateScale(pixelsPerUnit) * Matrix3x2.CreateRotation(0.4f) * Matrix3x2.CreateTranslation(100f, 50f);
        int count = mesh.Place(placed, toPixels, Color.White, 1f);
        // Place writes the mesh's own triangles first and the soft edge after them, six vertices a
        // quad. Vertex 0 of a quad is its start on the rim and vertex 1 its end, which the loop
        // compares exactly with the next quad's start.
        int start = mesh.Triangles.Length, quads = (count - start) / 6;
        Assert.True(quads >= 3 && (count - start) % 6 == 0, $"{count - start} soft edge vertices");
        for (int q = 0; q < quads; q++)
        {
            Vector2 end = placed[start + q * 6 + 1].Position, nextStart = placed[start + (q + 1) % quads * 6].Position;
            Assert.Equal(end, nextStart);
        }
    }

    [Fact]
    public void A_mesh_keeps_what_it_chose_for_each_size_and_asking_again_allocates_nothing()
    {
        TriangleMesh full = Sprite.Circle(1f, Color.White).Geometry;
        TriangleMesh small = full.ForScale(8f), larger = full.ForScale(22.5f);
        Assert.NotSame(small, larger);
        // Sizes that round to the same segments share one mesh.
        Assert.Same(small, full.ForScale(8.1f));
        // The meshes were built by the calls above, so the loop measures lookups alone. The
        // counter belongs to this thread, which keeps tests running in parallel out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Assert.Same(small, full.ForScale(8f + (i & 1) * 0.1f));
            Assert.Same(larger, full.ForScale(22.5f));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static float Perimeter(List<Vector2> outline)
    {
        float length = 0f;
        for (int i = 0; i < outline.Count; i++)
            length += Vector2.Distance(outline[i], outline[(i + 1) % outline.Count]);
        return length;
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b, positive when b lies
    /// counter-clockwise from a.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
