using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>
/// A filled shape in its own space, built once and drawn wherever its object is: triangles (three
/// vertices each), the rim its soft edge follows, and the hull of what can be seen, so that a draw's
/// bounds come from a few points instead of every vertex.
/// </summary>
public sealed class TriangleMesh
{
    readonly RenderVertex[] _triangles;
    readonly RenderVertex[] _rim;
    readonly Vector2[] _hull;

    internal TriangleMesh(RenderVertex[] triangles, RenderVertex[] rim)
    {
        _triangles = triangles;
        _rim = rim;
        _hull = VisibleHull(triangles, rim);
        Opaque = triangles.Length > 0 && Array.TrueForAll(triangles, v => v.Color.A8 == 255);
    }

    /// <summary>Every filled triangle is fully opaque (its soft edge, when drawn, is not).</summary>
    public bool Opaque { get; }

    public static readonly TriangleMesh Empty = new([], []);

    /// <summary>Filled triangles, untinted.</summary>
    public ReadOnlySpan<RenderVertex> Triangles => _triangles;

    /// <summary>The shape's rim, counter-clockwise, each point with the colour the shape has there.</summary>
    public ReadOnlySpan<RenderVertex> Rim => _rim;

    /// <summary>Vertices a draw with a soft edge around the rim can need at most.</summary>
    public int MaxDrawnVertices => _triangles.Length + SoftEdge.VertexCount(_rim.Length);

    // Coarser meshes of the same shape are drawn where a full one's extra segments would be lost in
    // a fraction of a pixel: round parts deviate from the true curve by at most this many pixels.
    const float CurveTolerancePixels = 0.15f;
    const int CoarseLevels = 2;

    // An ellipse gets the fewest segments, a multiple of four (its ends and sides stay on the axes), that
    // keep it within the tolerance at its size on screen; never fewer than the floor, and never more than
    // its full mesh has, which it keeps as it is.
    internal const int MinEllipseSegments = 8;
    const int EllipseSegmentStep = 4;

    Sprite? _shape;
    float _curveRadius;
    float _arc;
    int _arcSegments;
    TriangleMesh?[]? _coarser;

    // The scale last asked for and the mesh it got: a shape keeps its size on screen over many frames.
    float _lastPixelsPerUnit = float.NaN;
    TriangleMesh? _lastForScale;

    /// <summary>Backend-owned data kept with the mesh (placed copies of its vertices).</summary>
    internal object? BackendData { get; set; }

    /// <summary>
    /// Marks the mesh as round: its round parts have radius <paramref name="radius"/> (local units)
    /// and are made of <paramref name="segments"/> straight pieces every <paramref name="arc"/> radians.
    /// </summary>
    internal void SetRoundness(Sprite shape, float radius, float arc, int segments)
    {
        _shape = shape;
        _curveRadius = radius;
        _arc = arc;
        _arcSegments = segments;
    }

    /// <summary>
    /// This mesh, or a coarser one of the same shape that looks the same at
    /// <paramref name="pixelsPerUnit"/> pixels per local unit (built on first use and kept).
    /// </summary>
    internal TriangleMesh ForScale(float pixelsPerUnit)
    {
        if (_shape is null || !(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            return this;
        if (pixelsPerUnit == _lastPixelsPerUnit)
            return _lastForScale!;
        TriangleMesh chosen = _shape.Kind == ShapeKind.Ellipse ? EllipseForScale(pixelsPerUnit) : CornersForScale(pixelsPerUnit);
        _lastPixelsPerUnit = pixelsPerUnit;
        _lastForScale = chosen;
        return chosen;
    }

    /// <summary>
    /// The mesh a draw through <paramref name="toWorld"/> with a soft edge of <paramref name="softEdge"/>
    /// world units (one pixel) shows: <see cref="ForScale"/> at the pixels a local unit covers there.
    /// </summary>
    internal TriangleMesh ForDrawing(in Matrix3x2 toWorld, float softEdge)
    {
        if (!(softEdge > 0f))
            return this;
        float scale = MathF.Max(new Vector2(toWorld.M11, toWorld.M12).Length(), new Vector2(toWorld.M21, toWorld.M22).Length());
        return ForScale(scale / softEdge);
    }

    TriangleMesh EllipseForScale(float pixelsPerUnit)
    {
        int segments = EllipseSegmentsFor(_curveRadius * pixelsPerUnit, _arcSegments);
        if (segments >= _arcSegments)
            return this;
        _coarser ??= new TriangleMesh?[_arcSegments / EllipseSegmentStep];
        ref TriangleMesh? kept = ref _coarser[segments / EllipseSegmentStep - 1];
        return kept ??= ShapeMesh.BuildEllipse(_shape!, segments, EllipseReach(segments));
    }

    /// <summary>
    /// Segments for a round part of <paramref name="radiusPixels"/> on screen, its corners placed by
    /// <see cref="EllipseReach"/>: the fewest that stay within the tolerance, from the floor up to
    /// <paramref name="most"/>.
    /// </summary>
    internal static int EllipseSegmentsFor(float radiusPixels, int most)
    {
        float t = CurveTolerancePixels;
        if (!(radiusPixels > t))
            return Math.Min(MinEllipseSegments, most);
        // Corners at r(1 + d) and chord middles at r(1 - d) when cos(pi / n) = (r - t) / (r + t).
        double needed = Math.PI / Math.Acos((radiusPixels - t) / (radiusPixels + t));
        if (!(needed < most))
            return most;
        int segments = (int)Math.Ceiling(needed / EllipseSegmentStep) * EllipseSegmentStep;
        return Math.Clamp(segments, MinEllipseSegments, most);
    }

    /// <summary>How far out of the curve the corners of <paramref name="segments"/> pieces go, as a factor of its radii, for the pieces to cross it halfway.</summary>
    internal static float EllipseReach(int segments) => 2f / (1f + MathF.Cos(MathF.PI / segments));

    // Rounded corners keep halving their segments while a halving stays within the tolerance.
    TriangleMesh CornersForScale(float pixelsPerUnit)
    {
        float radius = _curveRadius * pixelsPerUnit;
        int level = 0;
        for (int next = 1; next <= CoarseLevels; next++)
        {
            int segments = Math.Max(1, _arcSegments >> next);
            float sagitta = radius * (1f - MathF.Cos(_arc / segments / 2f));
            if (sagitta > CurveTolerancePixels)
                break;
            level = next;
        }
        if (level == 0)
            return this;
        _coarser ??= new TriangleMesh?[CoarseLevels];
        return _coarser[level - 1] ??= ShapeMesh.Build(_shape!, level);
    }

    /// <summary>
    /// The world rectangle of what is not fully transparent, placed by <paramref name="toWorld"/>:
    /// the same as the bounds of every placed vertex, taken from the hull's few points.
    /// </summary>
    public Rect Bounds(in Matrix3x2 toWorld)
    {
        if (_hull.Length == 0)
            return _triangles.Length == 0 ? default : Rect.FromMinMax(Vector2.Transform(_triangles[0].Position, toWorld), Vector2.Transform(_triangles[0].Position, toWorld));
        Vector2 first = Vector2.Transform(_hull[0], toWorld);
        Vector2 min = first, max = first;
        for (int i = 1; i < _hull.Length; i++)
        {
            Vector2 p = Vector2.Transform(_hull[i], toWorld);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Where a drawer's last bounds of this hull found their extremes; the next search starts there.</summary>
    internal struct HullHint
    {
        internal TriangleMesh? Mesh;
        internal int MinX, MaxX, MinY, MaxY;
    }

    // Below this many hull points a full pass costs no more than the walk.
    const int WalkFromHint = 12;

    /// <summary>
    /// <see cref="Bounds(in Matrix3x2)"/>, found by walking the hull from where the last call with
    /// <paramref name="hint"/> found its extremes: a shape that moved a little since has them on the same
    /// points or their neighbours. On a convex hull the distance along a direction has one peak, so the
    /// walk ends at it; it compares in double precision so that rounding cannot make a false peak.
    /// </summary>
    internal Rect Bounds(in Matrix3x2 toWorld, ref HullHint hint)
    {
        Vector2[] hull = _hull;
        if (hull.Length < WalkFromHint)
            return Bounds(toWorld);
        double xx = toWorld.M11, xy = toWorld.M21, yx = toWorld.M12, yy = toWorld.M22;
        if (!ReferenceEquals(hint.Mesh, this))
        {
            hint.Mesh = this;
            hint.MinX = Farthest(hull, -xx, -xy);
            hint.MaxX = Farthest(hull, xx, xy);
            hint.MinY = Farthest(hull, -yx, -yy);
            hint.MaxY = Farthest(hull, yx, yy);
        }
        else
        {
            // A shape that spins fast moves its extremes far along the hull each frame. Most hulls are
            // symmetric about their centre (rectangles, ellipses, capsules), so the point opposite the one
            // furthest along a direction is the start nearest the one furthest against it; the walk
            // finds the peak from any start.
            int half = hull.Length / 2;
            hint.MaxX = Climb(hull, hint.MaxX, xx, xy);
            hint.MinX = Climb(hull, Opposite(hint.MaxX, half, hull.Length), -xx, -xy);
            hint.MaxY = Climb(hull, hint.MaxY, yx, yy);
            hint.MinY = Climb(hull, Opposite(hint.MaxY, half, hull.Length), -yx, -yy);
        }
        return Rect.FromMinMax(
            new Vector2(Vector2.Transform(hull[hint.MinX], toWorld).X, Vector2.Transform(hull[hint.MinY], toWorld).Y),
            new Vector2(Vector2.Transform(hull[hint.MaxX], toWorld).X, Vector2.Transform(hull[hint.MaxY], toWorld).Y));
    }

    static double Along(Vector2 p, double dx, double dy) => p.X * dx + p.Y * dy;

    static int Opposite(int at, int half, int n) => at + half < n ? at + half : at + half - n;

    static int Farthest(Vector2[] hull, double dx, double dy)
    {
        int best = 0;
        double far = Along(hull[0], dx, dy);
        for (int i = 1; i < hull.Length; i++)
        {
            double d = Along(hull[i], dx, dy);
            if (d > far)
            {
                far = d;
                best = i;
            }
        }
        return best;
    }

    static int Climb(Vector2[] hull, int from, double dx, double dy)
    {
        int n = hull.Length;
        int at = (uint)from < (uint)n ? from : 0;
        double here = Along(hull[at], dx, dy);
        int step = 1;
        int next = at + 1 == n ? 0 : at + 1;
        double there = Along(hull[next], dx, dy);
        if (!(there > here))
        {
            step = n - 1;
            next = at == 0 ? n - 1 : at - 1;
            there = Along(hull[next], dx, dy);
        }
        // At most once round the hull, whatever the values (NaN compares false and stops at once).
        // The step is 1 or n - 1, so one subtraction wraps it (no division in the loop).
        for (int taken = 0; there > here && taken < n; taken++)
        {
            at = next;
            here = there;
            next = at + step;
            if (next >= n)
                next -= n;
            there = Along(hull[next], dx, dy);
        }
        return at;
    }

    /// <summary>
    /// Writes the placed and tinted triangles, then a soft edge <paramref name="softEdge"/> world units
    /// wide around them (none when 0); the count written.
    /// </summary>
    public int Place(Span<RenderVertex> output, in Matrix3x2 toWorld, Color tint, float softEdge)
    {
        ReadOnlySpan<RenderVertex> mesh = _triangles;
        for (int i = 0; i < mesh.Length; i++)
            output[i] = new RenderVertex(Vector2.Transform(mesh[i].Position, toWorld), mesh[i].Color * tint);
        return mesh.Length + SoftEdge.Write(output[mesh.Length..], _rim, toWorld, softEdge, tint);
    }

    // An affine map keeps a point set's convex hull its hull, so the hull's corners bound every vertex.
    static Vector2[] VisibleHull(RenderVertex[] triangles, RenderVertex[] rim)
    {
        var points = new List<Vector2>(triangles.Length + rim.Length);
        foreach (RenderVertex v in triangles)
        {
            if (v.Color.A > 0f)
                points.Add(v.Position);
        }
        foreach (RenderVertex v in rim)
        {
            if (v.Color.A > 0f)
                points.Add(v.Position);
        }
        if (points.Count < 3)
            return [.. points];
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        // Andrew's monotone chain; collinear points are dropped, they never make a bound.
        var hull = new Vector2[points.Count * 2];
        int k = 0;
        for (int i = 0; i < points.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
                k--;
            hull[k++] = points[i];
        }
        for (int i = points.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
                k--;
            hull[k++] = points[i];
        }
        return hull[..Math.Max(1, k - 1)];
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
