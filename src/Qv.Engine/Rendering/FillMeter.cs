using System.Numerics;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.Rendering;

/// <summary>
/// Passes every draw on to another backend and, while <see cref="Measuring"/>, adds up the pixels each
/// one covers (its triangles or quads clipped to the target and the clip), the screen's and the render
/// textures' apart. Under software GL a frame costs about what it fills, so this is the figure to cut.
/// Text counts its layout box (or its glyph cells), a little more than the glyphs' own pixels.
/// </summary>
public sealed class FillMeter(IRenderBackend inner) : IRenderBackend
{
    readonly Dictionary<string, double> _bySource = [];
    RenderVertex[] _placed = new RenderVertex[1024];
    Matrix3x2 _worldToPixels = Matrix3x2.Identity;
    Rect _bounds;
    Rect _viewBounds;
    bool _toScreen;
    double _screen, _targets;
    int _draws, _targetDraws;

    public IRenderBackend Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>Counting costs a little per draw; off, the meter only forwards.</summary>
    public bool Measuring { get; set; } = true;

    /// <summary>Also keep each scene object's share of the screen (see <see cref="BySource"/>).</summary>
    public bool Breakdown { get; set; }

    /// <summary>Pixels drawn on the screen in the last finished frame, over the screen's area.</summary>
    public double ScreensLastFrame { get; private set; }

    /// <summary>Pixels drawn into render textures in the last finished frame, over the screen's area.</summary>
    public double TargetScreensLastFrame { get; private set; }

    public int DrawsLastFrame { get; private set; }

    /// <summary>How long the last frame's end took: with software GL, where the frame is rasterized and shown.</summary>
    public double EndFrameMilliseconds { get; private set; }

    /// <summary>Draws into render textures in the last finished frame.</summary>
    public int TargetDrawsLastFrame { get; private set; }

    /// <summary>Screens of area each scene object drew in the current frame, with <see cref="Breakdown"/> on.</summary>
    public IReadOnlyDictionary<string, double> BySource => _bySource;

    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;

    public void BeginFrame()
    {
        _screen = _targets = 0;
        _draws = _targetDraws = 0;
        _bySource.Clear();
        Inner.BeginFrame();
    }

    public void EndFrame()
    {
        long before = System.Diagnostics.Stopwatch.GetTimestamp();
        Inner.EndFrame();
        EndFrameMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        double screenArea = Math.Max(1, ScreenWidth * (double)ScreenHeight);
        ScreensLastFrame = _screen / screenArea;
        TargetScreensLastFrame = _targets / screenArea;
        DrawsLastFrame = _draws;
        TargetDrawsLastFrame = _targetDraws;
    }

    public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear)
    {
        _worldToPixels = worldToPixels;
        _toScreen = target is null;
        _viewBounds = _bounds = target is null ? new Rect(0, 0, ScreenWidth, ScreenHeight) : new Rect(0, 0, target.Width, target.Height);
        Inner.BeginView(target, worldToPixels, clear);
    }

    public void EndView() => Inner.EndView();

    public void SetClip(Rect? pixels)
    {
        _bounds = pixels is { } clip ? Intersect(_viewBounds, clip) : _viewBounds;
        Inner.SetClip(pixels);
    }

    // The area counted is what is asked for: a backend may fill less of it.
    public void SetHidden(ReadOnlySpan<Rect> pixels) => Inner.SetHidden(pixels);

    public void Clear(Color color) => Inner.Clear(color);

    public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
    {
        if (Measuring)
            Add(info, TrianglesArea(triangles));
        Inner.DrawTriangles(info, triangles);
    }

    public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
    {

        if (Measuring && !mesh.Triangles.IsEmpty)
        {
            if (_placed.Length < mesh.MaxDrawnVertices)
                _placed = new RenderVertex[mesh.MaxDrawnVertices];
            int count = mesh.Place(_placed, toWorld, tint, softEdge);
            Add(info, TrianglesArea(_placed.AsSpan(0, count)));
        }
        Inner.DrawMesh(info, mesh, toWorld, tint, softEdge);
    }

    public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        if (Measuring && corners.Length == 4)
            Add(info, QuadArea(corners[0], corners[1], corners[2], corners[3], _worldToPixels));
        Inner.DrawTexture(info, texture, corners, uvMin, uvMax, tint);
    }

    public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment,
        in Matrix3x2 textToWorld, Color color)
    {
        if (Measuring && !string.IsNullOrEmpty(text))
        {
            Vector2 box = TextLayout.Measure(font, text, size, spacing);
            Matrix3x2 toPixels = textToWorld * _worldToPixels;
            Add(info, QuadArea(Vector2.Zero, new Vector2(box.X, 0), box, new Vector2(0, box.Y), toPixels));
        }
        Inner.DrawText(info, font, text, size, spacing, alignment, textToWorld, color);
    }

    public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld,
        float alpha, string text)
    {
        if (Measuring)
        {
            Matrix3x2 toPixels = meshToWorld * _worldToPixels;
            double area = 0;
            for (int q = 0; q < mesh.QuadCount; q++)
            {
                int v = q * 4;
                area += QuadArea(Flat(mesh.Vertices[v]), Flat(mesh.Vertices[v + 1]), Flat(mesh.Vertices[v + 2]), Flat(mesh.Vertices[v + 3]), toPixels);
            }
            Add(info, area);
        }
        Inner.DrawTextMesh(info, mesh, font, atlas, meshToWorld, alpha, text);
    }

    public void Release(Texture texture) => Inner.Release(texture);

    public Image ReadPixels(RenderTexture target) => Inner.ReadPixels(target);

    public bool CopyScreen(RenderTexture into) => Inner.CopyScreen(into);

    public Image CaptureScreen() => Inner.CaptureScreen();

    public bool CanCaptureScreen => Inner.CanCaptureScreen;
    public bool CanOffsetColors => Inner.CanOffsetColors;

    public void CaptureScreen(Image into) => Inner.CaptureScreen(into);

    public void Dispose() => Inner.Dispose();

    void Add(in DrawInfo info, double pixels)
    {
        if (_toScreen)
        {
            _screen += pixels;
            _draws++;
            if (Breakdown)
            {
                string key = info.Source ?? info.Kind.ToString();
                _bySource[key] = _bySource.GetValueOrDefault(key) + pixels / Math.Max(1, ScreenWidth * (double)ScreenHeight);
            }
        }
        else
        {
            _targets += pixels;
            _targetDraws++;
        }
    }

    double TrianglesArea(ReadOnlySpan<RenderVertex> triangles)
    {
        double area = 0;
        Span<Vector2> corner = stackalloc Vector2[3];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            corner[0] = Vector2.Transform(triangles[i].Position, _worldToPixels);
            corner[1] = Vector2.Transform(triangles[i + 1].Position, _worldToPixels);
            corner[2] = Vector2.Transform(triangles[i + 2].Position, _worldToPixels);
            area += ClippedArea(corner);
        }
        return area;
    }

    double QuadArea(Vector2 a, Vector2 b, Vector2 c, Vector2 d, in Matrix3x2 toPixels)
    {
        Span<Vector2> corner = stackalloc Vector2[4];
        corner[0] = Vector2.Transform(a, toPixels);
        corner[1] = Vector2.Transform(b, toPixels);
        corner[2] = Vector2.Transform(c, toPixels);
        corner[3] = Vector2.Transform(d, toPixels);
        return ClippedArea(corner);
    }

    /// <summary>The area of a convex polygon inside the current bounds (clipped edge by edge).</summary>
    double ClippedArea(ReadOnlySpan<Vector2> polygon)
    {
        Span<Vector2> a = stackalloc Vector2[16];
        Span<Vector2> b = stackalloc Vector2[16];
        polygon.CopyTo(a);
        int count = polygon.Length;
        count = ClipAxis(a[..count], b, 0, _bounds.X, keepAbove: true);
        count = ClipAxis(b[..count], a, 0, _bounds.XMax, keepAbove: false);
        count = ClipAxis(a[..count], b, 1, _bounds.Y, keepAbove: true);
        count = ClipAxis(b[..count], a, 1, _bounds.YMax, keepAbove: false);
        double twice = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = a[i], q = a[(i + 1) % count];
            twice += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return Math.Abs(twice) / 2;
    }

    static int ClipAxis(ReadOnlySpan<Vector2> input, Span<Vector2> output, int axis, float edge, bool keepAbove)
    {
        int count = 0;
        for (int i = 0; i < input.Length; i++)
        {
            Vector2 p = input[i], q = input[(i + 1) % input.Length];
            float pv = axis == 0 ? p.X : p.Y, qv = axis == 0 ? q.X : q.Y;
            bool pIn = keepAbove ? pv >= edge : pv <= edge;
            bool qIn = keepAbove ? qv >= edge : qv <= edge;
            if (pIn && count < output.Length)
                output[count++] = p;
            if (pIn != qIn && count < output.Length)
                output[count++] = Vector2.Lerp(p, q, (edge - pv) / (qv - pv));
        }
        return count;
    }

    static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
