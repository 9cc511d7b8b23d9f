using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: the positions it passed through in the last <see cref="Time"/>
/// seconds of game time, its width and colour running from the object (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    const int Capacity = 256;

    readonly Vector2[] _positions = new Vector2[Capacity];
    readonly float[] _times = new float[Capacity];
    readonly Vector2[] _ordered = new Vector2[Capacity + 1];
    readonly float[] _ages = new float[Capacity + 1];
    int _head;
    int _count;

    /// <summary>How long a point stays, in seconds of game time.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>While false, no points are added; the existing ones still fade away.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The points held now, newest last.</summary>
    public int PointCount => _count;

    internal override DrawKind Kind => DrawKind.Trail;

    public override Rect Bounds
    {
        get
        {
            if (_count == 0)
                return EmptyBounds;
            Vector2 min = Transform.Position, max = min;
            for (int i = 0; i < _count; i++)
            {
                Vector2 p = _positions[(Newest - i + Capacity) % Capacity];
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            float half = MathF.Max(StartWidth, EndWidth) / 2f;
            return Rect.FromMinMax(min - new Vector2(half), max + new Vector2(half));
        }
    }

    /// <summary>Forgets the trail, as after a teleport.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    protected override void LateUpdate()
    {
        float now = Clock.Time;
        while (_count > 0 && now - _times[Oldest] > Time)
            _count--;
        if (!Emitting)
            return;
        Vector2 position = Transform.Position;
        if (_count > 0 && Vector2.Distance(_positions[Newest], position) < MinVertexDistance)
            return;
        _positions[_head] = position;
        _times[_head] = now;
        _head = (_head + 1) % Capacity;
        _count = Math.Min(_count + 1, Capacity);
    }

    internal override void Draw(RenderContext context)
    {
        if (_count == 0)
            return;
        // Newest first, starting at the object itself so the ribbon stays attached; width and colour
        // follow each point's age, so the tail fades the same however fast the object moved.
        int n = 0;
        float now = Clock.Time;
        float life = MathF.Max(Time, 1e-4f);
        _ages[n] = 0f;
        _ordered[n++] = Transform.Position;
        for (int i = 0; i < _count; i++)
        {
            int slot = (Newest - i + Capacity) % Capacity;
            Vector2 p = _positions[slot];
            if (i == 0 && Vector2.DistanceSquared(p, _ordered[0]) < 1e-8f)
                continue;
            _ages[n] = (now - _times[slot]) / life;
            _ordered[n++] = p;
        }
        if (n < 2)
            return;
        Span<RenderVertex> vertices = context.Vertices(Strip.VertexCount(n, loop: false));
        int written = Strip.Build(vertices, _ordered.AsSpan(0, n), false, StartWidth, EndWidth, StartColor, EndColor, Color,
            context.PixelSize, _ages.AsSpan(0, n));
        context.Backend.DrawTriangles(Info(StartColor * Color), vertices[..written]);
    }

    int Newest => (_head - 1 + Capacity) % Capacity;

    int Oldest => (_head - _count + Capacity) % Capacity;
}
