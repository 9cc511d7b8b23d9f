using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Qv.Engine.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Qv.Engine.Tests.Physics;

/// <summary>The trigger pass's quick answers for pieces plainly inside or plainly apart agree with the distance test everywhere.</summary>
public sealed class TriggerTouchTests
{
    static PolygonShape Polygon(params AVec[] points) => new(new Vertices(points), 1f);

    static PolygonShape Regular(int sides, float radius, AVec centre)
    {
        var points = new AVec[sides];
        for (int i = 0; i < sides; i++)
            points[i] = centre + radius * new AVec(MathF.Cos(i * 2f * MathF.PI / sides), MathF.Sin(i * 2f * MathF.PI / sides));
        return Polygon(points);
    }

    [Fact]
    public void Pieces_inside_apart_and_on_the_edge_of_a_trigger_touch_exactly_as_the_distance_test_says()
    {
        var owner = new BoxCollider();
        // Pieces off their body's origin, as a car's parts are, and one with no mass.
        Shape[] shapes =
        [
            Polygon(new AVec(-1f, -0.5f), new AVec(1f, -0.5f), new AVec(1f, 0.5f), new AVec(-1f, 0.5f)),
            Polygon(new AVec(0.5f, 0.2f), new AVec(2.5f, 0.4f), new AVec(1.2f, 1.9f)),
            Regular(8, 1.5f, new AVec(0.7f, -0.3f)),
            new PolygonShape(new Vertices([new AVec(3f, 3f), new AVec(5f, 3f), new AVec(5f, 4f), new AVec(3f, 4f)]), 0f),
            new CircleShape(0.4f, 1f),
            new CircleShape(0.05f, 1f) { Position = new AVec(0.8f, -0.6f) },
            new CircleShape(1.2f, 1f) { Position = new AVec(-0.5f, 0.25f) },
        ];
        var random = new Random(17);
        int touching = 0, apart = 0;
        for (int i = 0; i < 40_000; i++)
        {
            Shape sa = shapes[random.Next(shapes.Length)], sb = shapes[random.Next(shapes.Length)];
            var a = new ColliderFixture(sa, owner);
            var b = new ColliderFixture(sb, owner);
            var ta = new Transform(new AVec(random.NextSingle() * 40f - 20f, random.NextSingle() * 10f), random.NextSingle() * 20f - 10f);
            AVec offset = new(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f);
            var tb = new Transform(ta.p + offset, random.NextSingle() * 20f - 10f);
            // Every other case is slid along the line between the two to where the distance test is close to its limit.
            if (i % 2 == 0)
            {
                float lo = 0f, hi = 1f;
                for (int step = 0; step < 20; step++)
                {
                    float mid = (lo + hi) * 0.5f;
                    var probe = new Transform(ta.p + offset * mid, tb.q);
                    if (TriggerOverlaps.Overlaps(a.ShapeProxies[0], in ta, b.ShapeProxies[0], in probe))
                        lo = mid;
                    else
                        hi = mid;
                }
                float near = (lo + hi) * 0.5f + (random.NextSingle() - 0.5f) * 2e-3f;
                tb = new Transform(ta.p + offset * near, tb.q);
            }
            bool expected = TriggerOverlaps.Overlaps(a.ShapeProxies[0], in ta, b.ShapeProxies[0], in tb);
            Assert.True(expected == TriggerOverlaps.Touching(a, 0, in ta, b, 0, in tb),
                $"case {i}: {sa.ShapeType} at {ta.p} and {sb.ShapeType} at {tb.p}: the distance test says {expected}");
            if (expected)
                touching++;
            else
                apart++;
        }
        Assert.True(touching > 5_000 && apart > 5_000, $"{touching} touching and {apart} apart: the gallery misses one side");
    }
}
