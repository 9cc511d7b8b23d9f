using System.Numerics;

namespace Qv.Engine.Rendering.Text;

/// <summary>
/// The quads one material of a rich-text label draws: mesh 0 holds the font's glyphs, mesh 1 the
/// inline icons. Positions are in the label's own space (canvas units at scale 1, from the bottom-left
/// of its rectangle, y up). A glyph's texture coordinates run 0..1 over its layout cell (v down), which
/// the backend maps onto the baked glyph; an icon's are the part of the atlas it shows. Components
/// may rewrite the arrays in place and upload them with <c>UIRichText.UploadMesh</c>.
/// </summary>
public sealed class TextMeshInfo
{
    internal TextMeshInfo(int material) => Material = material;

    /// <summary>0 for the font's glyphs, 1 for the icons of the sprite atlas.</summary>
    public int Material { get; }

    public Vector3[] Vertices = [];
    public Vector2[] Uvs0 = [];
    public Color32[] Colors32 = [];

    /// <summary>The codepoint of each quad (glyphs) or the icon index (icons), so a reordered quad keeps its picture.</summary>
    public int[] QuadGlyphs = [];

    /// <summary>How many quads are in use; the arrays may be longer.</summary>
    public int QuadCount { get; internal set; }

    public int VertexCount => QuadCount * 4;

    internal void Resize(int quads)
    {
        int vertices = quads * 4;
        if (Vertices.Length < vertices)
        {
            Vertices = new Vector3[vertices];
            Uvs0 = new Vector2[vertices];
            Colors32 = new Color32[vertices];
        }
        if (QuadGlyphs.Length < quads)
            QuadGlyphs = new int[quads];
        QuadCount = quads;
    }

    Vector3[] _sortVertices = [];
    Vector2[] _sortUvs = [];
    Color32[] _sortColors = [];
    int[] _sortGlyphs = [];

    /// <summary>Reorders the quads so that quad i takes what quad <paramref name="order"/>[i] held; indices out of range keep their quad.</summary>
    public void SortQuads(IReadOnlyList<int> order)
    {
        ArgumentNullException.ThrowIfNull(order);
        int quads = QuadCount;
        if (_sortGlyphs.Length < quads)
        {
            _sortVertices = new Vector3[Vertices.Length];
            _sortUvs = new Vector2[Vertices.Length];
            _sortColors = new Color32[Vertices.Length];
            _sortGlyphs = new int[QuadGlyphs.Length];
        }
        for (int i = 0; i < quads; i++)
        {
            int from = i < order.Count && (uint)order[i] < (uint)quads ? order[i] : i;
            for (int k = 0; k < 4; k++)
            {
                _sortVertices[i * 4 + k] = Vertices[from * 4 + k];
                _sortUvs[i * 4 + k] = Uvs0[from * 4 + k];
                _sortColors[i * 4 + k] = Colors32[from * 4 + k];
            }
            _sortGlyphs[i] = QuadGlyphs[from];
        }
        Array.Copy(_sortVertices, Vertices, quads * 4);
        Array.Copy(_sortUvs, Uvs0, quads * 4);
        Array.Copy(_sortColors, Colors32, quads * 4);
        Array.Copy(_sortGlyphs, QuadGlyphs, quads);
    }
}
