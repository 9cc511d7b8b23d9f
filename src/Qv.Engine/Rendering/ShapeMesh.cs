using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>Turns sprite shapes into triangles: an outline of points, filled and optionally stroked.</summary>
static class ShapeMesh
{
    const int EllipseSegments = 64;
    const int CornerSegments = 10;

    // Every copy of a template object gets sprites of its own (each round's cars and arena are new
    // copies), so meshes are kept by shape and built once a run. Shapes made without end (sizes
    // animated in code) start the table afresh when it holds too much, instead of growing it. Each
    // game keeps its own table: another game's shapes never push this game's out.
    const int MaxSharedVertices = 1 << 18;
    static readonly StateSlot<SharedMeshes> s_shared = new(() => new SharedMeshes());

    sealed class SharedMeshes
    {
        public readonly Dictionary<ShapeKey, TriangleMesh> Meshes = new();
        public int Vertices;
    }

    /// <summary>The mesh of <paramref name="sprite"/>'s shape, built on first use and shared by every sprite of that shape.</summary>
    public static TriangleMesh Shared(Sprite sprite)
    {
        if (sprite.Kind == ShapeKind.Texture)
            return TriangleMesh.Empty;
        var key = new ShapeKey(sprite);
        SharedMeshes shared = s_shared.Value;
        lock (shared)
        {
            if (shared.Meshes.TryGetValue(key, out TriangleMesh? mesh))
                return mesh;
        }
        TriangleMesh built = Build(sprite);
        lock (shared)
        {
            int vertices = built.Triangles.Length + built.Rim.Length;
            if (shared.Vertices + vertices > MaxSharedVertices)
            {
                shared.Meshes.Clear();
                shared.Vertices = 0;
            }
            if (shared.Meshes.TryAdd(key, built))
                shared.Vertices += vertices;
            else
                built = shared.Meshes[key];
        }
        return built;
    }

    /// <summary>
    /// Builds a throwaway mesh and compares its key the way the shared cache does, without touching the
    /// cache: the framework's generic code over these value types is compiled then, not on a first frame.
    /// </summary>
    internal static void WarmUp()
    {
        Sprite sprite = Sprite.Rectangle(1f, 1f, Color.White, 0.25f);
        _ = Build(sprite);
        var key = new ShapeKey(sprite);
        EqualityComparer<ShapeKey> keys = EqualityComparer<ShapeKey>.Default;
        _ = keys.GetHashCode(key) == keys.GetHashCode(key) && keys.Equals(key, key);
        _ = EqualityComparer<Color>.Default.Equals(Color.White, Color.White);
    }

    /// <summary>Everything of a sprite that its mesh is built from; polygon points by value, copied.</summary>
    readonly struct ShapeKey : IEquatable<ShapeKey>
    {
        readonly ShapeKind _kind;
        readonly Vector2 _size;
        readonly Vector2 _pivot;
        readonly Color _fill;
        readonly Color? _gradientEnd;
        readonly GradientDirection _gradientDirection;
        readonly Color _outline;
        readonly float _outlineWidth;
        readonly float _cornerRadius;
        readonly Vector2[] _points;

        public ShapeKey(Sprite sprite)
        {
            _kind = sprite.Kind;
            _size = sprite.Size;
            _pivot = sprite.Pivot;
            _fill = sprite.Fill;
            _gradientEnd = sprite.GradientEnd;
            _gradientDirection = sprite.GradientDirection;
            _outline = sprite.Outline;
            _outlineWidth = sprite.OutlineWidth;
            _cornerRadius = sprite.CornerRadius;
            _points = sprite.Kind == ShapeKind.Polygon ? [.. sprite.Points] : [];
        }

        public bool Equals(ShapeKey other) =>
            _kind == other._kind && _size.Equals(other._size) && _pivot.Equals(other._pivot) && _fill.Equals(other._fill)
            && Nullable.Equals(_gradientEnd, other._gradientEnd) && _gradientDirection == other._gradientDirection
            && _outline.Equals(other._outline) && _outlineWidth.Equals(other._outlineWidth)
            && _cornerRadius.Equals(other._cornerRadius) && _points.AsSpan().SequenceEqual(other._points);

        public override bool Equals(object? obj) => obj is ShapeKey other && Equals(other);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(_kind);
            hash.Add(_size);
            hash.Add(_pivot);
            hash.Add(_fill);
            hash.Add(_gradientEnd);
            hash.Add(_gradientDirection);
            hash.Add(_outline);
            hash.Add(_outlineWidth);
            hash.Add(_cornerRadius);
            foreach (Vector2 point in _points)
                hash.Add(point);
            return hash.ToHashCode();
        }
    }

    /// <summary>
    /// Builds the mesh; <paramref name="detail"/> above 0 halves the segments of round parts that many
    /// times, for shapes drawn too small on screen for the difference to show.
    /// </summary>
    public static TriangleMesh Build(Sprite sprite, int detail = 0)
    {
        if (sprite.Kind == ShapeKind.Texture)
            return TriangleMesh.Empty;
        CheckArea(sprite);
        return FromOutline(sprite, Outline(sprite, detail));
    }

    /// <summary>
    /// The mesh of an ellipse sprite made of <paramref name="segments"/> straight pieces whose corners lie
    /// <paramref name="reach"/> times its radii from the centre: a little outside the curve, so that the
    /// pieces cross it and stray from it by half as much as pieces cornered on it would.
    /// </summary>
    internal static TriangleMesh BuildEllipse(Sprite sprite, int segments, float reach)
    {
        if (sprite.Kind != ShapeKind.Ellipse)
            throw new ArgumentException($"Sprite {sprite.Kind} is not an ellipse", nameof(sprite));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        CheckArea(sprite);
        var points = new List<Vector2>(segments);
        AddEllipse(points, sprite.Bounds, segments, reach);
        return FromOutline(sprite, points);
    }

    static void CheckArea(Sprite sprite)
    {
        if (sprite.Kind == ShapeKind.Polygon ? sprite.Points.Count < 3 : !(sprite.Size.X > 0 && sprite.Size.Y > 0))
            throw new InvalidOperationException($"Sprite {sprite.Kind} of size {sprite.Size} with {sprite.Points.Count} points has no area");
    }

    static TriangleMesh FromOutline(Sprite sprite, List<Vector2> outline)
    {
        Rect bounds = sprite.Bounds;
        var triangles = new List<RenderVertex>(outline.Count * 9);
        bool convex = sprite.Kind != ShapeKind.Polygon || IsConvex(outline);
        // A clear fill (an outline alone) would only cover the shape with invisible pixels.
        bool clear = sprite.Fill.A8 == 0 && (sprite.GradientEnd is not { } to || to.A8 == 0);
        // One colour fills the same pixels whatever the triangles; a gradient keeps the fan, whose triangles
        // its colours are interpolated across (a radial one needs the centre's own colour).
        bool flat = sprite.GradientEnd is not { } end || end == sprite.Fill;
        if (!clear && convex && flat)
            FillShortCuts(sprite, outline, bounds, triangles);
        else if (!clear && convex)
            FillFan(sprite, outline, bounds, triangles);
        else if (!clear)
            FillEars(sprite, outline, bounds, triangles);
        if (sprite.OutlineWidth > 0f)
            Stroke(outline, sprite.OutlineWidth, sprite.Outline, triangles);
        var edge = new RenderVertex[outline.Count];
        for (int i = 0; i < edge.Length; i++)
            edge[i] = new RenderVertex(outline[i], sprite.OutlineWidth > 0f ? sprite.Outline : FillAt(sprite, outline[i], bounds, false));
        var mesh = new TriangleMesh([.. triangles], edge);
        Round(sprite, mesh);
        return mesh;
    }

    /// <summary>Tells the mesh how round it is, so that a backend may draw a coarser one when small.</summary>
    static void Round(Sprite sprite, TriangleMesh mesh)
    {
        Vector2 size = sprite.Size;
        switch (sprite.Kind)
        {
            case ShapeKind.Ellipse:
                // The flattest part of an ellipse has the largest radius of curvature: a^2 / b.
                float a = MathF.Max(size.X, size.Y) / 2f, b = MathF.Min(size.X, size.Y) / 2f;
                mesh.SetRoundness(sprite, a * a / b, MathF.Tau, EllipseSegments);
                break;
            case ShapeKind.Capsule:
                mesh.SetRoundness(sprite, MathF.Min(size.X, size.Y) / 2f, MathF.PI / 2f, CornerSegments);
                break;
            case ShapeKind.Rectangle when sprite.CornerRadius > 0f:
                mesh.SetRoundness(sprite, Math.Clamp(sprite.CornerRadius, 0f, MathF.Min(size.X, size.Y) / 2f), MathF.PI / 2f, CornerSegments);
                break;
        }
    }

    /// <summary>The shape's edge, counter-clockwise, in local units.</summary>
    public static List<Vector2> Outline(Sprite sprite, int detail = 0)
    {
        int ellipseSegments = Math.Max(8, EllipseSegments >> detail);
        int cornerSegments = Math.Max(1, CornerSegments >> detail);
        Rect box = sprite.Bounds;
        Vector2 min = box.Min, size = box.Size;
        var points = new List<Vector2>();
        switch (sprite.Kind)
        {
            case ShapeKind.Ellipse:
                AddEllipse(points, box, ellipseSegments, 1f);
                break;
            case ShapeKind.Capsule:
                AddRoundedRectangle(points, min, size, MathF.Min(size.X, size.Y) / 2f, cornerSegments);
                break;
            case ShapeKind.Rectangle:
                AddRoundedRectangle(points, min, size, Math.Clamp(sprite.CornerRadius, 0f, MathF.Min(size.X, size.Y) / 2f), cornerSegments);
                break;
            case ShapeKind.Polygon:
                points.AddRange(sprite.Points);
                if (SignedArea(points) < 0)
                    points.Reverse();
                break;
        }
        return points;
    }

    static void AddEllipse(List<Vector2> points, Rect box, int segments, float reach)
    {
        Vector2 center = box.Center, radii = box.Size / 2f * reach;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            points.Add(center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
    }

    static void AddRoundedRectangle(List<Vector2> points, Vector2 min, Vector2 size, float radius, int segments)
    {
        Vector2 max = min + size;
        if (radius <= 0f)
        {
            points.Add(min);
            points.Add(new Vector2(max.X, min.Y));
            points.Add(max);
            points.Add(new Vector2(min.X, max.Y));
            return;
        }
        // Corner centres counter-clockwise from the bottom-right, each sweeping a quarter turn.
        Span<Vector2> centres =
        [
            new(max.X - radius, min.Y + radius),
            new(max.X - radius, max.Y - radius),
            new(min.X + radius, max.Y - radius),
            new(min.X + radius, min.Y + radius),
        ];
        // Where the radius takes a whole side (a pill's ends), two corners meet in one point: it is kept once,
        // or the sliver between two copies a rounding error apart turns the outline's band at random there.
        float close = radius * 1e-4f;
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (int i = 0; i <= segments; i++)
            {
                float a = start + MathF.PI / 2f * i / segments;
                Vector2 p = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                if (points.Count == 0 || Vector2.Distance(points[^1], p) > close)
                    points.Add(p);
            }
        }
        if (points.Count > 3 && Vector2.Distance(points[^1], points[0]) <= close)
            points.RemoveAt(points.Count - 1);
    }

    static void FillFan(Sprite sprite, List<Vector2> outline, Rect bounds, List<RenderVertex> triangles)
    {
        Vector2 centre = Vector2.Zero;
        foreach (Vector2 p in outline)
            centre += p;
        centre /= outline.Count;
        var middle = new RenderVertex(centre, FillAt(sprite, centre, bounds, atCentre: true));
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            triangles.Add(middle);
            triangles.Add(new RenderVertex(a, FillAt(sprite, a, bounds, atCentre: false)));
            triangles.Add(new RenderVertex(b, FillAt(sprite, b, bounds, atCentre: false)));
        }
    }

    /// <summary>
    /// Fills a convex outline with triangles cut along its shortest diagonals: a fan from the centre gives a
    /// large rounded panel dozens of long slivers, and software GL shades every block that a long edge
    /// crosses once for each triangle beside it, so the panel costs several times its area.
    /// </summary>
    static void FillShortCuts(Sprite sprite, List<Vector2> outline, Rect bounds, List<RenderVertex> triangles)
    {
        int n = outline.Count;
        // Neighbours in a ring of the corners still left; each step cuts off the corner whose cut is shortest.
        Span<int> previous = n <= 256 ? stackalloc int[n] : new int[n];
        Span<int> next = n <= 256 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++)
        {
            previous[i] = (i + n - 1) % n;
            next[i] = (i + 1) % n;
        }
        int start = 0;
        for (int left = n; left > 3; left--)
        {
            int best = start;
            float shortest = float.PositiveInfinity;
            int at = start;
            for (int k = 0; k < left; k++, at = next[at])
            {
                float cut = Vector2.DistanceSquared(outline[previous[at]], outline[next[at]]);
                if (cut < shortest)
                {
                    shortest = cut;
                    best = at;
                }
            }
            AddTriangle(sprite, bounds, triangles, outline[previous[best]], outline[best], outline[next[best]]);
            next[previous[best]] = next[best];
            previous[next[best]] = previous[best];
            start = next[best];
        }
        AddTriangle(sprite, bounds, triangles, outline[previous[start]], outline[start], outline[next[start]]);
    }

    /// <summary>Ear clipping for simple polygons that are not convex.</summary>
    static void FillEars(Sprite sprite, List<Vector2> outline, Rect bounds, List<RenderVertex> triangles)
    {
        var remaining = new List<int>(outline.Count);
        for (int i = 0; i < outline.Count; i++)
            remaining.Add(i);
        int guard = outline.Count * outline.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                Vector2 a = outline[remaining[(i + remaining.Count - 1) % remaining.Count]];
                Vector2 b = outline[remaining[i]];
                Vector2 c = outline[remaining[(i + 1) % remaining.Count]];
                if (Cross(b - a, c - b) <= 0f || AnyInside(outline, remaining, a, b, c))
                    continue;
                AddTriangle(sprite, bounds, triangles, a, b, c);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break; // self-intersecting outline: fill what is left as a fan rather than loop forever
        }
        for (int i = 1; i + 1 < remaining.Count; i++)
            AddTriangle(sprite, bounds, triangles, outline[remaining[0]], outline[remaining[i]], outline[remaining[i + 1]]);
    }

    static void AddTriangle(Sprite sprite, Rect bounds, List<RenderVertex> triangles, Vector2 a, Vector2 b, Vector2 c)
    {
        triangles.Add(new RenderVertex(a, FillAt(sprite, a, bounds, false)));
        triangles.Add(new RenderVertex(b, FillAt(sprite, b, bounds, false)));
        triangles.Add(new RenderVertex(c, FillAt(sprite, c, bounds, false)));
    }

    static bool AnyInside(List<Vector2> outline, List<int> remaining, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (int index in remaining)
        {
            Vector2 p = outline[index];
            if (p == a || p == b || p == c)
                continue;
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0)
                return true;
        }
        return false;
    }

    /// <summary>A band of <paramref name="width"/> just inside the outline, mitred at the corners.</summary>
    static void Stroke(List<Vector2> outline, float width, Color color, List<RenderVertex> triangles)
    {
        int n = outline.Count;
        Span<Vector2> inner = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = outline[(i + n - 1) % n], p = outline[i], next = outline[(i + 1) % n];
            Vector2 n1 = InwardNormal(p - prev), n2 = InwardNormal(next - p);
            Vector2 bisector = n1 + n2;
            float length = bisector.Length();
            bisector = length < 1e-5f ? n1 : bisector / length;
            float cos = MathF.Max(Vector2.Dot(bisector, n1), 0.25f); // cap long mitres at sharp corners
            inner[i] = p + bisector * (width / cos);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var o1 = new RenderVertex(outline[i], color);
            var o2 = new RenderVertex(outline[j], color);
            var i1 = new RenderVertex(inner[i], color);
            var i2 = new RenderVertex(inner[j], color);
            triangles.Add(o1); triangles.Add(o2); triangles.Add(i2);
            triangles.Add(o1); triangles.Add(i2); triangles.Add(i1);
        }
    }

    static Color FillAt(Sprite sprite, Vector2 p, Rect bounds, bool atCentre)
    {
        if (sprite.GradientEnd is not { } end)
            return sprite.Fill;
        float t = sprite.GradientDirection switch
        {
            GradientDirection.Vertical => (bounds.YMax - p.Y) / bounds.Height,
            GradientDirection.Horizontal => (p.X - bounds.X) / bounds.Width,
            _ => atCentre ? 0f : 1f,
        };
        return Color.Lerp(sprite.Fill, end, t);
    }

    static Vector2 InwardNormal(Vector2 edge)
    {
        float length = edge.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(-edge.Y, edge.X) / length;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float SignedArea(List<Vector2> points)
    {
        float area = 0f;
        for (int i = 0; i < points.Count; i++)
            area += Cross(points[i], points[(i + 1) % points.Count]);
        return area / 2f;
    }

    static bool IsConvex(List<Vector2> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Count], c = points[(i + 2) % points.Count];
            if (Cross(b - a, c - b) < 0f)
                return false;
        }
        return true;
    }
}
