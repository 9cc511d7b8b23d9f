using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Engine.UI;

/// <summary>
/// The keyboard focus mark: a bright ring just outside the focused button, following its outline (its
/// picture's rounded corners, or a full round for round pictures), with a soft, slowly breathing glow
/// around it, drawn by the button's canvas over its own graphics.
/// </summary>
static class FocusMark
{
    /// <summary>Where the ring goes: the button's rectangle and its corner radius, both in canvas units.</summary>
    public readonly record struct Shape(Rect Rect, float CornerRadius);

    /// <summary>A tap area at least this share of its canvas in both directions gets no ring.</summary>
    public const float FullScreenShare = 0.9f;

    /// <summary>Corners of a picture that names none (a texture, a polygon, a plain rectangle), in canvas units.</summary>
    const float PlainCorner = 6f;

    /// <summary>The corner radius of a button's picture laid out on <paramref name="rect"/>.</summary>
    public static float CornerRadiusOf(Sprite? sprite, Rect rect)
    {
        float full = MathF.Min(rect.Width, rect.Height) / 2f;
        if (sprite is null)
            return Math.Min(PlainCorner, full);
        return sprite.Kind switch
        {
            ShapeKind.Ellipse or ShapeKind.Capsule => full,
            ShapeKind.Rectangle when sprite.Texture is null && sprite.CornerRadius > 0f => Math.Min(sprite.CornerRadius, full),
            _ => Math.Min(PlainCorner, full),
        };
    }

    const int CornerSegments = 10;
    const int RimPoints = CornerSegments * 4;
    const float PulseSeconds = 1.2f;

    static readonly Color Core = Color.Parse("#FFF8D6");
    static readonly Color Glow = Color.Parse("#FFC83D");

    /// <summary>Reference pixels between the button's edge and the ring; band offsets count from there.</summary>
    const float Gap = 4f;

    public static void Draw(RenderContext context, Rect canvasRect, float cornerRadius, in Matrix3x2 canvasToPixels, float scale, double realTime, string source)
    {
        Vector2 a = Vector2.Transform(canvasRect.Min, canvasToPixels);
        Vector2 b = Vector2.Transform(canvasRect.Max, canvasToPixels);
        Vector2 centre = (a + b) / 2f;
        Vector2 half = Vector2.Abs(b - a) / 2f + new Vector2(Gap * scale);
        // The ring keeps the gap all round: its corners are the button's corners grown by the gap.
        float radius = MathF.Min(MathF.Min(half.X, half.Y), MathF.Max(0f, cornerRadius) * scale + Gap * scale);
        float breath = 0.5f + 0.5f * MathF.Sin((float)(realTime % PulseSeconds / PulseSeconds) * MathF.Tau);
        float glow = 0.45f + 0.3f * breath;

        Span<RenderVertex> vertices = context.Vertices(RimPoints * 6 * 5);
        int n = 0;
        n += Band(vertices[n..], centre, half, radius, -6f * scale, -1.5f * scale, Glow.WithAlpha(0f), Core.WithAlpha(0.35f * glow));
        n += Band(vertices[n..], centre, half, radius, -2.5f * scale, -1.5f * scale, Core.WithAlpha(0f), Core);
        n += Band(vertices[n..], centre, half, radius, -1.5f * scale, 2f * scale, Core, Core);
        n += Band(vertices[n..], centre, half, radius, 2f * scale, 3f * scale, Core, Glow.WithAlpha(glow));
        n += Band(vertices[n..], centre, half, radius, 3f * scale, 16f * scale, Glow.WithAlpha(glow), Glow.WithAlpha(0f));
        context.Backend.DrawTriangles(new DrawInfo(DrawKind.UIImage, 0, 0, Core, source), vertices[..n]);
    }

    // A ring between two offsets from a rounded rectangle's rim: each rim point lies on a corner arc,
    // so its outward normal is the arc's own direction.
    static int Band(Span<RenderVertex> output, Vector2 centre, Vector2 half, float radius, float inner, float outer,
        Color innerColor, Color outerColor)
    {
        float r0 = MathF.Max(0f, radius + inner), r1 = MathF.Max(0f, radius + outer);
        int written = 0;
        for (int i = 0; i < RimPoints; i++)
        {
            (Vector2 c0, Vector2 d0) = Rim(i, centre, half, radius);
            (Vector2 c1, Vector2 d1) = Rim((i + 1) % RimPoints, centre, half, radius);
            var in0 = new RenderVertex(c0 + d0 * r0, innerColor);
            var out0 = new RenderVertex(c0 + d0 * r1, outerColor);
            var in1 = new RenderVertex(c1 + d1 * r0, innerColor);
            var out1 = new RenderVertex(c1 + d1 * r1, outerColor);
            output[written++] = in0;
            output[written++] = out0;
            output[written++] = out1;
            output[written++] = in0;
            output[written++] = out1;
            output[written++] = in1;
        }
        return written;
    }

    // The corner centre and outward direction of rim point i: each corner's arc gets its share of
    // points from one end of its quarter turn to the other.
    static (Vector2 Corner, Vector2 Direction) Rim(int i, Vector2 centre, Vector2 half, float radius)
    {
        int corner = i / CornerSegments;
        float t = (i % CornerSegments) / (float)(CornerSegments - 1);
        float angle = (corner + t) * MathF.PI / 2f;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Vector2 inset = half - new Vector2(radius);
        var sign = new Vector2(corner is 0 or 3 ? 1f : -1f, corner is 0 or 1 ? 1f : -1f);
        return (centre + sign * inset, direction);
    }
}
