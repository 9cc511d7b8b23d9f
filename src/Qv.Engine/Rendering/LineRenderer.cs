using System.Numerics;
using Qv.Engine.Time;

namespace Qv.Engine.Rendering;

/// <summary>
/// A polyline through <see cref="Points"/> (in the object's space, or the world's with
/// <see cref="UseWorldSpace"/>), its width and colour running from start to end, or its colour
/// taken from <see cref="ColorGradient"/> along the line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector2> _points = [];
    Vector2[] _world = new Vector2[16];
    float[] _along = new float[16];

    /// <summary>The points; edit them freely, they are read when drawn.</summary>
    public List<Vector2> Points => _points;

    public bool UseWorldSpace { get; set; }
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>
    /// When set, colours and alphas along the line (0 at its first point, 1 at its last, points evenly
    /// spaced) instead of <see cref="StartColor"/> and <see cref="EndColor"/>; keys between two points
    /// are honoured, not only the points' own colours.
    /// </summary>
    public Gradient? ColorGradient { get; set; }

    internal override DrawKind Kind => DrawKind.Line;

    public override Rect Bounds
    {
        get
        {
            if (_points.Count == 0)
                return EmptyBounds;
            Matrix3x2 toWorld = UseWorldSpace ? Matrix3x2.Identity : Transform.WorldMatrix;
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            foreach (Vector2 p in _points)
            {
                Vector2 w = Vector2.Transform(p, toWorld);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            float half = MathF.Max(StartWidth, EndWidth) / 2f;
            return Rect.FromMinMax(min - new Vector2(half), max + new Vector2(half));
        }
    }

    internal override void Draw(RenderContext context)
    {
        int count = _points.Count;
        if (count < 2)
            return;
        Matrix3x2 toWorld = UseWorldSpace ? Matrix3x2.Identity : Transform.WorldMatrix;
        // Widths scale with the object when the points are local.
        float widthScale = UseWorldSpace ? 1f : MathF.Sqrt(MathF.Abs(toWorld.GetDeterminant()));
        Gradient? gradient = ColorGradient;
        if (gradient != null && !Loop)
        {
            DrawThroughKeys(context, gradient, toWorld, widthScale);
            return;
        }
        Reserve(count);
        for (int i = 0; i < count; i++)
            _world[i] = Vector2.Transform(_points[i], toWorld);
        Span<RenderVertex> vertices = context.Vertices(Strip.VertexCount(count, Loop));
        int written = Strip.Build(vertices, _world.AsSpan(0, count), Loop,
            StartWidth * widthScale, EndWidth * widthScale, StartColor, EndColor, Color, context.PixelSize,
            gradient: gradient);
        context.Backend.DrawTriangles(Info((gradient?.Evaluate(0f) ?? StartColor) * Color), vertices[..written]);
    }

    const float KeyStep = 1e-4f;

    // The gradient's keys become points of their own, so a sharp edge inside a segment stays sharp.
    void DrawThroughKeys(RenderContext context, Gradient gradient, in Matrix3x2 toWorld, float widthScale)
    {
        int count = _points.Count;
        int segments = count - 1;
        IReadOnlyList<(float Time, Color Color)> colors = gradient.ColorKeys;
        IReadOnlyList<(float Time, float Alpha)> alphas = gradient.AlphaKeys;
        Reserve(count + 2 * (colors.Count + alphas.Count));
        int n = 0;
        int c = 0, a = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / segments;
            Vector2 point = Vector2.Transform(_points[i], toWorld);
            if (i > 0)
            {
                Vector2 previous = _world[n - 1];
                float previousT = _along[n - 1];
                // Keys strictly inside this segment, in order, merged from both key lists.
                while (true)
                {
                    float colorKey = c < colors.Count ? colors[c].Time : float.PositiveInfinity;
                    float alphaKey = a < alphas.Count ? alphas[a].Time : float.PositiveInfinity;
                    float key = MathF.Min(colorKey, alphaKey);
                    if (!(key < t))
                        break;
                    if (colorKey <= alphaKey) c++;
                    else a++;
                    // Points just before and after the key: two keys at one place make a sharp step.
                    for (int side = -1; side <= 1; side += 2)
                    {
                        float at = key + side * KeyStep;
                        if (!(at > _along[n - 1]) || !(at < t))
                            continue;
                        _world[n] = Vector2.Lerp(previous, point, (at - previousT) / (t - previousT));
                        _along[n] = at;
                        n++;
                    }
                }
            }
            while (c < colors.Count && colors[c].Time <= t) c++;
            while (a < alphas.Count && alphas[a].Time <= t) a++;
            _world[n] = point;
            _along[n] = t;
            n++;
        }
        Span<RenderVertex> vertices = context.Vertices(Strip.VertexCount(n, false));
        int written = Strip.Build(vertices, _world.AsSpan(0, n), false,
            StartWidth * widthScale, EndWidth * widthScale, StartColor, EndColor, Color, context.PixelSize,
            _along.AsSpan(0, n), gradient);
        context.Backend.DrawTriangles(Info(gradient.Evaluate(0f) * Color), vertices[..written]);
    }

    void Reserve(int count)
    {
        if (_world.Length >= count)
            return;
        int size = Math.Max(count, _world.Length * 2);
        _world = new Vector2[size];
        _along = new float[size];
    }
}
