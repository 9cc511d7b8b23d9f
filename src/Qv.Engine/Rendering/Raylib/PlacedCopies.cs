using System.Numerics;
using System.Runtime.InteropServices;

namespace Qv.Engine.Rendering.Raylib;

/// <summary>A vertex as the GPU reads it: world position and straight-alpha colour bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
readonly struct GpuVertex
{
    public readonly float X;
    public readonly float Y;
    public readonly byte R, G, B, A;

    public GpuVertex(RenderVertex v)
    {
        X = v.Position.X;
        Y = v.Position.Y;
        R = v.Color.R8;
        G = v.Color.G8;
        B = v.Color.B8;
        A = v.Color.A8;
    }

    /// <summary>At <paramref name="position"/>, with the colour bytes of <paramref name="colour"/>.</summary>
    public GpuVertex(Vector2 position, in GpuVertex colour)
    {
        X = position.X;
        Y = position.Y;
        R = colour.R;
        G = colour.G;
        B = colour.B;
        A = colour.A;
    }

    public bool SameColour(in GpuVertex other) => R == other.R && G == other.G && B == other.B && A == other.A;
}

/// <summary>
/// A mesh's last few placements (one per object that shows it), reused while nothing moved. A placement
/// keeps its vertices only once it comes back: a moving object's copy would never be read again.
/// </summary>
sealed class PlacedCopies(PlacedCopyStore store)
{
    readonly PlacedCopy[] _slots = [new(), new(), new(), new()];

    /// <summary>The mesh's kept picture, once it has been drawn where one may be used.</summary>
    public MeshImage? Image;

    /// <summary>The mesh these copies belong to, while they are lent to it.</summary>
    public TriangleMesh? Mesh { get; set; }

    /// <summary>The last frame the mesh was drawn.</summary>
    public int DrawnFrame { get; set; }

    /// <summary>
    /// The kept vertices of a placement (true); when none are kept the placement is noted, and
    /// <see cref="Keep"/> then tells where to place it.
    /// </summary>
    public bool TryGet(scoped in Matrix3x2 toWorld, Color tint, float softEdge, int frame, out ReadOnlySpan<GpuVertex> kept)
    {
        PlacedCopy? oldest = null;
        _back = null;
        foreach (PlacedCopy copy in _slots)
        {
            if (copy.Frame != int.MinValue && copy.ToWorld == toWorld && copy.Tint == tint && copy.SoftEdge == softEdge)
            {
                copy.Frame = frame;
                if (copy.Count >= 0)
                {
                    kept = copy.Vertices.AsSpan(0, copy.Count);
                    return true;
                }
                _back = copy;
                kept = default;
                return false;
            }
            if (oldest is null || copy.Frame < oldest.Frame)
                oldest = copy;
        }
        // Only noted: the slot's vertices stay for whatever placement is kept there next.
        oldest!.Count = -1;
        oldest.ToWorld = toWorld;
        oldest.Tint = tint;
        oldest.SoftEdge = softEdge;
        oldest.Frame = frame;
        kept = default;
        return false;
    }

    /// <summary>
    /// Where to place the vertices <see cref="TryGet"/> found none kept for: the slot's own array when
    /// the placement came back (it is kept from now on), empty when it is new.
    /// </summary>
    public Span<GpuVertex> Keep(int count, int capacity)
    {
        PlacedCopy? slot = _back;
        _back = null;
        if (slot is null)
            return default;
        if (slot.Vertices is null || slot.Vertices.Length < count)
        {
            store.Return(slot.Vertices);
            slot.Vertices = store.Rent(Math.Max(count, capacity));
        }
        slot.Count = count;
        return slot.Vertices.AsSpan(0, count);
    }

    // The slot whose placement the last TryGet found back without vertices.
    PlacedCopy? _back;

    // The mesh's colours under the last tint, as the GPU reads them: a moving mesh is placed anew every
    // frame, but its tint seldom changes, so only its positions need working out again.
    GpuVertex[]? _colours;
    Color _coloursTint;
    bool _coloursKept;

    /// <summary>
    /// Writes into <paramref name="into"/> the vertices <see cref="TriangleMesh.Place"/> gives for
    /// <paramref name="mesh"/>, as the GPU reads them, with <paramref name="edge"/> as room for the soft
    /// edge's corners on its way; the count written. <paramref name="into"/> and <paramref name="edge"/> hold at
    /// least <see cref="TriangleMesh.MaxDrawnVertices"/>.
    /// </summary>
    public int Place(Span<GpuVertex> into, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge, Span<SoftEdge.Corner> edge)
    {
        ReadOnlySpan<RenderVertex> triangles = mesh.Triangles;
        ReadOnlySpan<GpuVertex> colours = Colours(mesh, tint);
        for (int i = 0; i < triangles.Length; i++)
            into[i] = new GpuVertex(Vector2.Transform(triangles[i].Position, toWorld), colours[i]);
        int count = triangles.Length;
        int written = SoftEdge.Corners(edge, mesh.Rim, toWorld, softEdge);
        // After the fill's colours: each rim point's, then each rim point's faded to clear.
        ReadOnlySpan<GpuVertex> rim = colours[count..];
        int points = mesh.Rim.Length;
        for (int i = 0; i < written; i++)
        {
            SoftEdge.Corner corner = edge[i];
            into[count + i] = new GpuVertex(corner.Position, rim[corner.Outer ? points + corner.Rim : corner.Rim]);
        }
        return count + written;
    }

    /// <summary>
    /// The colour bytes, tinted by <paramref name="tint"/>, of each of <paramref name="mesh"/>'s filled vertices,
    /// then of each rim point, then of each rim point at no alpha (positions unset).
    /// </summary>
    ReadOnlySpan<GpuVertex> Colours(TriangleMesh mesh, Color tint)
    {
        ReadOnlySpan<RenderVertex> triangles = mesh.Triangles;
        ReadOnlySpan<RenderVertex> rim = mesh.Rim;
        int length = triangles.Length + 2 * rim.Length;
        if (_coloursKept && _coloursTint == tint && _colours!.Length >= length)
            return _colours.AsSpan(0, length);
        if (_colours is null || _colours.Length < length)
        {
            store.Return(_colours);
            _colours = store.Rent(length);
        }
        for (int i = 0; i < triangles.Length; i++)
            _colours[i] = new GpuVertex(new RenderVertex(default, triangles[i].Color * tint));
        for (int i = 0; i < rim.Length; i++)
        {
            Color colour = rim[i].Color * tint;
            _colours[triangles.Length + i] = new GpuVertex(new RenderVertex(default, colour));
            _colours[triangles.Length + rim.Length + i] = new GpuVertex(new RenderVertex(default, colour.WithAlpha(0f)));
        }
        _coloursTint = tint;
        _coloursKept = true;
        return _colours.AsSpan(0, length);
    }

    /// <summary>Forgets every placement and the picture's state; the arrays go back to the store, the picture's textures stay.</summary>
    public void Clear()
    {
        foreach (PlacedCopy copy in _slots)
        {
            store.Return(copy.Vertices);
            copy.Vertices = null;
            copy.Count = -1;
            copy.Frame = int.MinValue;
        }
        _back = null;
        store.Return(_colours);
        _colours = null;
        _coloursKept = false;
        Image?.Reset();
        Mesh = null;
    }

    sealed class PlacedCopy
    {
        public GpuVertex[]? Vertices;

        // -1 while no vertices are kept (the placement may still be noted).
        public int Count = -1;
        public Matrix3x2 ToWorld;
        public Color Tint;
        public float SoftEdge;
        public int Frame = int.MinValue;
    }
}

/// <summary>
/// Lends meshes their placed copies and the arrays that hold them. The copies of a mesh not drawn for
/// <see cref="IdleFrames"/> are taken back, their arrays too, and lent to the next new meshes: a long
/// match keeps making meshes (cars and effects of new sizes), and each would otherwise bring a few
/// kilobytes of arrays of its own.
/// </summary>
sealed class PlacedCopyStore
{
    /// <summary>Frames a mesh may go undrawn before its copies are taken back.</summary>
    public const int IdleFrames = 300;

    // Spare copies, and spare arrays of one size, kept at most; past that a released one is left to the collector.
    const int MaxSpare = 256;

    // Bytes of spare arrays kept at most, so that a burst of large meshes does not stay held.
    const int MaxSpareBytes = 4 << 20;

    // Arrays are whole powers of two long, from this on, so that one fits meshes of about the same size.
    const int MinArray = 64;

    readonly List<PlacedCopies> _lent = [];
    readonly List<PlacedCopies> _spare = [];
    readonly List<GpuVertex[]>[] _spareArrays = new List<GpuVertex[]>[32];
    long _spareBytes;

    /// <summary>Copies lent to meshes now.</summary>
    public int Lent => _lent.Count;

    /// <summary>The copies of <paramref name="mesh"/>, drawn in <paramref name="frame"/>: its own, or spare ones lent to it now.</summary>
    public PlacedCopies Of(TriangleMesh mesh, int frame)
    {
        if (mesh.BackendData is not PlacedCopies copies)
        {
            if (_spare.Count > 0)
            {
                copies = _spare[^1];
                _spare.RemoveAt(_spare.Count - 1);
            }
            else
                copies = new PlacedCopies(this);
            copies.Mesh = mesh;
            mesh.BackendData = copies;
            _lent.Add(copies);
        }
        copies.DrawnFrame = frame;
        return copies;
    }

    /// <summary>Takes back the copies of meshes last drawn before <paramref name="frame"/> less <see cref="IdleFrames"/>.</summary>
    public void ReleaseIdle(int frame)
    {
        for (int i = _lent.Count - 1; i >= 0; i--)
        {
            PlacedCopies copies = _lent[i];
            if (copies.DrawnFrame >= frame - IdleFrames)
                continue;
            _lent[i] = _lent[^1];
            _lent.RemoveAt(_lent.Count - 1);
            if (copies.Mesh is { } mesh && ReferenceEquals(mesh.BackendData, copies))
                mesh.BackendData = null;
            copies.Clear();
            if (_spare.Count < MaxSpare)
                _spare.Add(copies);
        }
    }

    /// <summary>An array of at least <paramref name="vertices"/>, a spare one when one of its size is kept.</summary>
    public GpuVertex[] Rent(int vertices)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, MinArray));
        List<GpuVertex[]>? spare = _spareArrays[BitOperations.Log2((uint)size)];
        if (spare is not { Count: > 0 })
            return new GpuVertex[size];
        GpuVertex[] array = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        _spareBytes -= Bytes(array);
        return array;
    }

    /// <summary>Keeps an array that no copy uses any more, for <see cref="Rent"/>.</summary>
    public void Return(GpuVertex[]? array)
    {
        if (array is null || !BitOperations.IsPow2(array.Length) || _spareBytes + Bytes(array) > MaxSpareBytes)
            return;
        List<GpuVertex[]> spare = _spareArrays[BitOperations.Log2((uint)array.Length)] ??= [];
        if (spare.Count >= MaxSpare)
            return;
        spare.Add(array);
        _spareBytes += Bytes(array);
    }

    static unsafe long Bytes(GpuVertex[] array) => (long)array.Length * sizeof(GpuVertex);
}
