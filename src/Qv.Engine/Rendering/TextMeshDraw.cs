using System.Numerics;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.Rendering;

/// <summary>
/// A rich-text mesh as the headless backend received it: a copy of its quads' colours and glyphs and
/// their corners in world space. The backend reuses these records from frame to frame.
/// </summary>
public sealed class TextMeshDraw
{
    internal Vector2[] Corners = [];
    Color32[] _colors = [];
    int[] _glyphs = [];

    public string? Source { get; private set; }
    public int Material { get; private set; }
    public int QuadCount { get; private set; }
    public int View { get; private set; }

    /// <summary>The label's fade for this draw, applied on top of the vertex colours.</summary>
    public float Alpha { get; private set; }

    /// <summary>The vertex colours, four per quad.</summary>
    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, QuadCount * 4);

    /// <summary>Each quad's codepoint (glyphs) or icon index (icons).</summary>
    public ReadOnlySpan<int> Glyphs => _glyphs.AsSpan(0, QuadCount);

    /// <summary>The world-space corners of quad <paramref name="quad"/>: bottom left, top left, top right, bottom right.</summary>
    public ReadOnlySpan<Vector2> QuadCorners(int quad) => Corners.AsSpan(quad * 4, 4);

    internal void Take(string? source, TextMeshInfo mesh, in Matrix3x2 toWorld, float alpha, int view)
    {
        int vertices = mesh.VertexCount;
        if (Corners.Length < vertices)
        {
            Corners = new Vector2[vertices];
            _colors = new Color32[vertices];
        }
        if (_glyphs.Length < mesh.QuadCount)
            _glyphs = new int[mesh.QuadCount];
        for (int i = 0; i < vertices; i++)
        {
            Vector3 p = mesh.Vertices[i];
            Corners[i] = Vector2.Transform(new Vector2(p.X, p.Y), toWorld);
        }
        Array.Copy(mesh.Colors32, _colors, vertices);
        Array.Copy(mesh.QuadGlyphs, _glyphs, mesh.QuadCount);
        Source = source;
        Material = mesh.Material;
        QuadCount = mesh.QuadCount;
        Alpha = alpha;
        View = view;
    }
}
