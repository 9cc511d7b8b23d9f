using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Client.UI;

/// <summary>Shapes the match and lobby screens draw with: stars, arrows, play and pause signs.</summary>
public static class UIShapes
{
    /// <summary>
    /// A five-pointed star of the given outer radius, pointing up. Screens scale polygons onto their
    /// rectangles, outlines included, so a star with an outline is made at the size it is drawn.
    /// </summary>
    public static Sprite Star(float radius, Color fill, float innerRatio = 0.45f)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * innerRatio;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Sprite.Polygon(points, fill);
    }

    /// <summary>A solid arrow pointing left (or right when <paramref name="right"/>).</summary>
    public static Sprite Arrow(bool right, Color fill)
    {
        float s = right ? 1f : -1f;
        Vector2[] points =
        [
            new(s * 1f, 0f), new(s * 0.1f, 0.8f), new(s * 0.1f, 0.35f), new(s * -0.9f, 0.35f),
            new(s * -0.9f, -0.35f), new(s * 0.1f, -0.35f), new(s * 0.1f, -0.8f),
        ];
        if (!right)
            Array.Reverse(points);
        return Sprite.Polygon(points, fill);
    }

    /// <summary>A triangle pointing right: the play sign.</summary>
    public static Sprite Play(Color fill) => Sprite.Polygon([new(-0.7f, 0.8f), new(-0.7f, -0.8f), new(0.9f, 0f)], fill);
}
