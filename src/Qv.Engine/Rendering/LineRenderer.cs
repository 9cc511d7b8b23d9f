using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>
/// A polyline through <see cref="Points"/> (in the object's space, or the world's with
/// <see cref="UseWorldSpace"/>), its width and colour running from start to end.
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector2> _points = [];
    Vector2[] _world = new Vector2[16];

    /// <summary>The points; edit them freely, they are read when drawn.</summary>
    public List<Vector2> Points => _points;

    public bool UseWorldSpace { get; set; }
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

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
        if (_world.Length < count)
            _world = new Vector2[Math.Max(count, _world.Length * 2)];
        for (int i = 0; i < count; i++)
            _world[i] = Vector2.Transform(_points[i], toWorld);
        Span<RenderVertex> vertices = context.Vertices(Strip.VertexCount(count, Loop));
        int written = Strip.Build(vertices, _world.AsSpan(0, count), Loop,
            StartWidth * widthScale, EndWidth * widthScale, StartColor, EndColor, Color, context.PixelSize);
        context.Backend.DrawTriangles(Info(StartColor * Color), vertices[..written]);
    }
}
