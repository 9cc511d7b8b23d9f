using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;
using Qv.Engine.Rendering.Text;

namespace Qv.Bench.Rendering;

/// <summary>
/// Passes every draw on to the window's backend and, while <see cref="Counting"/>, adds up by scene object
/// the vertices the backend sent for it (after its choice of a coarser mesh, its soft edge's fusing and
/// its mesh pictures), and for meshes the vertices the full mesh with its whole soft edge would need: where
/// a frame's triangles come from, and what the backend already saves on each.
/// </summary>
sealed class VertexCensus(RaylibRenderBackend inner) : IRenderBackend
{
    readonly Dictionary<string, Tally> _bySource = [];
    static readonly char[] Digits = ['0', '1', '2', '3', '4', '5', '6', '7', '8', '9'];

    /// <summary>Draws, vertices sent and, for meshes, the full mesh's most vertices, summed over the frames counted.</summary>
    internal sealed class Tally
    {
        public long Draws, Sent, Full, Degenerate;
    }

    public bool Counting { get; set; }

    public int FramesCounted { get; private set; }

    // Members the interface gives a body are reached through it.
    IRenderBackend Backend => inner;

    public IReadOnlyDictionary<string, Tally> BySource => _bySource;

    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public bool CanOffsetColors => Backend.CanOffsetColors;
    public bool CanCaptureScreen => Backend.CanCaptureScreen;

    public void BeginFrame() => inner.BeginFrame();

    public void EndFrame()
    {
        inner.EndFrame();
        if (Counting)
            FramesCounted++;
    }

    public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear)
    {
        _worldToPixels = worldToPixels;
        inner.BeginView(target, worldToPixels, clear);
    }
    public void EndView() => inner.EndView();
    public void SetClip(Rect? pixels) => Backend.SetClip(pixels);
    public void SetHidden(ReadOnlySpan<Rect> pixels) => Backend.SetHidden(pixels);
    public void Clear(Color color) => inner.Clear(color);

    public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
    {
        int before = inner.VerticesThisFrame;
        inner.DrawTriangles(info, triangles);
        Add(info, before, 0);
    }

    public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
    {
        int before = inner.VerticesThisFrame;
        inner.DrawMesh(info, mesh, toWorld, tint, softEdge);
        Add(info, before, mesh.Triangles.IsEmpty ? 0 : softEdge > 0f ? mesh.MaxDrawnVertices : mesh.Triangles.Length);
        if (Counting && !mesh.Triangles.IsEmpty)
            _bySource[Key(info)].Degenerate += Degenerate(mesh.ForDrawing(toWorld, softEdge), toWorld, tint, softEdge);
    }

    RenderVertex[] _placed = new RenderVertex[1024];
    Matrix3x2 _worldToPixels = Matrix3x2.Identity;

    // Vertices of triangles of the mesh the backend picks that cover under a hundredth of a pixel.
    int Degenerate(TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
    {
        if (_placed.Length < mesh.MaxDrawnVertices)
            _placed = new RenderVertex[mesh.MaxDrawnVertices];
        int count = mesh.Place(_placed, toWorld, tint, softEdge), flat = 0;
        for (int i = 0; i + 2 < count; i += 3)
        {
            Vector2 a = Vector2.Transform(_placed[i].Position, _worldToPixels), b = Vector2.Transform(_placed[i + 1].Position, _worldToPixels);
            Vector2 c = Vector2.Transform(_placed[i + 2].Position, _worldToPixels);
            float twice = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(twice) < 0.02f)
                flat += 3;
        }
        return flat;
    }

    public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        int before = inner.VerticesThisFrame;
        inner.DrawTexture(info, texture, corners, uvMin, uvMax, tint);
        Add(info, before, 0);
    }

    public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment,
        in Matrix3x2 textToWorld, Color color)
    {
        int before = inner.VerticesThisFrame;
        inner.DrawText(info, font, text, size, spacing, alignment, textToWorld, color);
        Add(info, before, 0);
    }

    public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld,
        float alpha, string text)
    {
        int before = inner.VerticesThisFrame;
        inner.DrawTextMesh(info, mesh, font, atlas, meshToWorld, alpha, text);
        Add(info, before, 0);
    }

    public bool CopyScreen(RenderTexture into) => Backend.CopyScreen(into);
    public void Release(Texture texture) => inner.Release(texture);
    public Image ReadPixels(RenderTexture target) => inner.ReadPixels(target);
    public Image CaptureScreen() => inner.CaptureScreen();
    public void CaptureScreen(Image into) => Backend.CaptureScreen(into);
    public void Dispose() => inner.Dispose();

    // Scene objects of one name (a crowd's strips, a car's wheels) share a row, their draws counted.
    static string Key(in DrawInfo info)
    {
        string key = (info.Source ?? info.Kind.ToString()).TrimEnd(Digits);
        return key.Length < (info.Source?.Length ?? 0) ? key + "*" : key;
    }

    void Add(in DrawInfo info, int before, int full)
    {
        if (!Counting)
            return;
        string key = Key(info);
        if (!_bySource.TryGetValue(key, out Tally? tally))
            _bySource[key] = tally = new Tally();
        tally.Draws++;
        tally.Sent += inner.VerticesThisFrame - before;
        tally.Full += full;
    }
}
