using System.Numerics;
using Qv.Engine.Rendering.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Qv.Engine.Rendering.Raylib;

/// <summary>
/// Draws into the open Raylib window. Filled geometry stays in world space and is written in bulk into
/// a vertex buffer of our own that the GPU maps through the view, one draw call for many shapes;
/// a mesh's placed vertices are kept while its object, tint and view scale stay the same, so still
/// scenery is copied, not recomputed. Textures and text go through rlgl's own batch, in pixels.
/// Text glyphs are baked per font on worker threads, the characters drawn first before the rest, and
/// only new characters are baked when they appear (see <see cref="GlyphAtlas"/>).
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    /// <summary>Glyphs are baked this tall and scaled down with mipmaps, so text stays sharp when large.</summary>
    const int BakeSize = 72;

    // Vertices a flush of the batch draws at most, and how many the GPU buffer holds before it is reused.
    const int BatchVertices = 3 * 8192;
    const int BufferVertices = BatchVertices * 16;
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;
    const int GlOne = 1;
    const int GlSrcAlpha = 0x0302;
    const int GlOneMinusSrcAlpha = 0x0303;
    const int GlFuncAdd = 0x8006;

    // Mesh pictures kept at most, and frames one may go undrawn before its place in the atlas is given back.
    const int MaxMeshImages = 512;
    const int MeshImageIdleFrames = 300;

    // Pictures made in one frame at most: each costs a framebuffer switch.
    const int MaxMeshImagesMadeAFrame = 8;

    // A draw is cut around hidden pixels only when they are at least this share of it.
    const float MinHiddenShare = 1f / 8f;

    // Parts a draw is cut into at most; more and it is drawn whole.
    const int MaxParts = 8;

    readonly Rect[] _hidden = new Rect[OpenParts.MaxHidden];
    int _hiddenCount;
    readonly Rect[] _parts = new Rect[MaxParts];

    // Large draws are cut around hidden pixels only from this size.
    const float OpaqueFillPixels = 256f * 256f;

    readonly Dictionary<Text.Font, GlyphAtlas> _fonts = [];
    readonly GpuVertex[] _batch = new GpuVertex[BatchVertices];
    readonly uint _vertexArray;
    readonly uint _vertexBuffer;
    Shader _fillShader;
    readonly int _fillMvp;
    Shader _flatShader;
    readonly int _flatMvp;
    // The same with a colour added past the tint (see DrawInfo.Offset): our batch's two, and one for rlgl's textured quads.
    Shader _fillOffsetShader, _flatOffsetShader, _textureOffsetShader;
    readonly int _fillOffsetMvp, _fillOffsetAt, _flatOffsetMvp, _flatOffsetAt, _textureOffsetAt;
    // Whether what is queued now is drawn with an offset added, and which.
    bool _offsetting;
    Color _offset;
    RenderVertex[] _placing = new RenderVertex[1024];
    GpuVertex[] _scratch = new GpuVertex[1024];
    // What of a placed mesh reaches the part of the screen being filled.
    GpuVertex[] _inPart = new GpuVertex[1024];
    SoftEdge.Corner[] _corners = new SoftEdge.Corner[1024];
    int _batchCount;
    int _bufferOffset;
    bool _rlglPending;
    // The texture of rlgl's last queued quad (0 when nothing is queued there).
    uint _rlglTexture;
    readonly BatchEnds _ends = new();
    // Where rlgl's queued quads lie, so shapes that miss them join our batch; a text's glyphs are noted as one.
    readonly QueuedQuads _queuedQuads = new();
    bool _joinQuads, _textQuads;
    // Quads and texture changes queued in rlgl since it was drawn, kept below the limits at which it draws by
    // itself (8192 quads, 256 draws in a batch), so that our batch always goes first.
    int _rlglQuads, _rlglSegments;
    const int RlglMostQuads = 4096, RlglMostSegments = 128;
    int _frame;
    Blending _blending;
    bool _batchFlat = true;
    readonly List<IDisposable> _owned = [];
    readonly List<MeshPicture> _meshImages = [];
    readonly PlacedCopyStore _copies = new();
    PictureAtlas _atlas = new();
    readonly AtlasPage?[] _pages = new AtlasPage?[PictureAtlas.MaxPages];
    (int X, int Y, int Width, int Height) _clip;
    Matrix3x2 _worldToPixels = Matrix3x2.Identity;
    RenderTexture? _target;
    bool _clipped;

    public RaylibRenderBackend()
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("#RaylibRenderBackend - Open the window before creating the backend");
        Rlgl.DisableBackfaceCulling();
        // Without vertex arrays (very old GL) every vertex goes through rlgl one call at a time.
        _vertexArray = Rlgl.LoadVertexArray();
        if (_vertexArray == 0)
            return;
        Rlgl.EnableVertexArray(_vertexArray);
        _vertexBuffer = Rlgl.LoadVertexBuffer(null, BufferVertices * sizeof(GpuVertex), true);
        int* locations = Rlgl.GetShaderLocsDefault();
        uint position = (uint)locations[(int)ShaderLocationIndex.VertexPosition];
        uint color = (uint)locations[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 2, GlFloat, false, sizeof(GpuVertex), 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(color, 4, GlUnsignedByte, true, sizeof(GpuVertex), 2 * sizeof(float));
        Rlgl.EnableVertexAttribute(color);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        // Our batch is flat colour: rlgl's default shader would sample its white texture for every pixel,
        // which software GL pays for in full. The same attribute names keep the same locations.
        _fillShader = Raylib_cs.Raylib.LoadShaderFromMemory(FillVertexShader, FillFragmentShader);
        if (_fillShader.Id == Rlgl.GetShaderIdDefault())
            _fillShader = default;
        else
            _fillMvp = Raylib_cs.Raylib.GetShaderLocation(_fillShader, "mvp");
        // A fill of one colour needs no colour worked out at every pixel: software GL skips that for a flat input.
        _flatShader = Raylib_cs.Raylib.LoadShaderFromMemory(FillVertexShader.Replace("out vec4 fragColor", "flat out vec4 fragColor"),
            FillFragmentShader.Replace("in vec4 fragColor", "flat in vec4 fragColor"));
        if (_flatShader.Id == Rlgl.GetShaderIdDefault())
            _flatShader = default;
        else
            _flatMvp = Raylib_cs.Raylib.GetShaderLocation(_flatShader, "mvp");
        string offsetFill = FillFragmentShader.Replace("out vec4 finalColor;", "out vec4 finalColor;\nuniform vec3 offset;")
            .Replace("finalColor = fragColor;", "finalColor = vec4(fragColor.rgb + offset, fragColor.a);");
        _fillOffsetShader = LoadOwnShader(FillVertexShader, offsetFill, out _fillOffsetMvp, out _fillOffsetAt);
        _flatOffsetShader = LoadOwnShader(FillVertexShader.Replace("out vec4 fragColor", "flat out vec4 fragColor"),
            offsetFill.Replace("in vec4 fragColor", "flat in vec4 fragColor"), out _flatOffsetMvp, out _flatOffsetAt);
        _textureOffsetShader = LoadOwnShader(TextureVertexShader, TextureOffsetFragmentShader, out _, out _textureOffsetAt);
    }

    // A shader of ours, or default (id 0) when it did not build; its matrix's and its offset's places.
    static Shader LoadOwnShader(string vertex, string fragment, out int mvp, out int offset)
    {
        Shader shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        mvp = offset = -1;
        if (shader.Id == Rlgl.GetShaderIdDefault())
            return default;
        mvp = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
        offset = Raylib_cs.Raylib.GetShaderLocation(shader, "offset");
        return shader;
    }

    /// <summary>rlgl's textured quads with the offset added past texel and tint; a premultiplied picture (offset.a 1) takes it times its alpha.</summary>
    const string TextureVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string TextureOffsetFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 offset;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(texel.rgb + offset.rgb * mix(1.0, texel.a, offset.a), texel.a);
        }
        """;

    /// <summary>Whether the shaders that add a draw's offset were built (not on GL without vertex arrays or GLSL 3.3).</summary>
    public bool CanOffsetColors => _fillOffsetShader.Id != 0 && _flatOffsetShader.Id != 0 && _textureOffsetShader.Id != 0;

    /// <summary>
    /// The draw about to be queued adds this offset (none when it carries none): what is queued with another is drawn
    /// first, and rlgl's quads switch to the shader that adds it.
    /// </summary>
    void UseOffset(in DrawInfo info)
    {
        bool on = info.Offsets && CanOffsetColors;
        if (on == _offsetting && (!on || info.Offset == _offset))
            return;
        DrawPending(BatchEnd.Offset);
        _offsetting = on;
        _offset = on ? info.Offset : Color.Clear;
        if (on)
        {
            Raylib_cs.Raylib.BeginShaderMode(_textureOffsetShader);
            SetTextureOffset();
        }
        else
            Raylib_cs.Raylib.EndShaderMode();
    }

    void SetTextureOffset()
    {
        var value = new Vector4(_offset.R, _offset.G, _offset.B, _blending == Blending.Premultiplied ? 1f : 0f);
        Raylib_cs.Raylib.SetShaderValue(_textureOffsetShader, _textureOffsetAt, &value, ShaderUniformDataType.Vec4);
    }

    const string FillVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FillFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public int ScreenWidth => Raylib_cs.Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();

    /// <summary>Large draws leave unfilled the pixels later opaque draws paint over (see <see cref="SetHidden"/>). On by default.</summary>
    public bool FillAroundHidden { get; set; } = true;

    /// <summary>
    /// Opaque draws at least this large (pixels) start a run drawn without blending: the same pixels, but
    /// software GL then neither reads what lies beneath nor keeps the work of what it hides. Smaller opaque
    /// draws join such a run when one is open and are blended otherwise, so that blending changes seldom.
    /// </summary>
    public float UnblendedMinPixels { get; set; } = OpaqueDraws.MinPixels;

    /// <summary>GL draws of the last finished frame, by what ended each.</summary>
    public BatchEnds DrawCallsLastFrame { get; } = new();

    /// <summary>
    /// Each draw goes to GL in calls of its own, nothing batched across draws: what the calls batching saves
    /// cost (for measuring). Off by default.
    /// </summary>
    public bool DrawsEachAlone { get; set; }

    /// <summary>
    /// Shapes join the shape batch past textured quads queued before them when they share no pixel with them (the
    /// batch is drawn first, so the picture is the same); off, each switch between the two draws what came before. On by default.
    /// </summary>
    public bool ShapesPassQuads { get; set; } = true;

    /// <summary>
    /// Inside each part of a draw filled around hidden pixels, only the triangles that reach the part are sent
    /// (on by default; off sends the whole mesh to every part, to measure what the cut saves).
    /// </summary>
    public bool CutsMeshesToParts { get; set; } = true;

    void DrawAloneIfAsked()
    {
        if (DrawsEachAlone)
            DrawPending(BatchEnd.Other);
    }

    /// <summary>Vertices sent to the GPU in the last finished frame.</summary>
    public int VerticesLastFrame { get; private set; }

    /// <summary>Vertices sent to the GPU so far in the current frame: what one draw sent is the change across it.</summary>
    public int VerticesThisFrame => _vertices;

    int _vertices;

    /// <summary>Mesh pictures made (or made again) in the last finished frame.</summary>
    public int MeshImagesMadeLastFrame { get; private set; }

    /// <summary>Meshes drawn from their pictures in the last finished frame.</summary>
    public int MeshImagesDrawnLastFrame { get; private set; }

    /// <summary>Of those, the ones that stood texel for texel on whole pixels and were sampled nearest-texel.</summary>
    public int MeshImagesNearestLastFrame { get; private set; }

    /// <summary>Pixels of large draws' bounds left unfilled in the last finished frame, under later opaque draws.</summary>
    public double UnfilledPixelsLastFrame { get; private set; }

    double _unfilled;
    int _imagesMade;
    int _imagesDrawn;
    int _imagesNearest;

    /// <summary>
    /// Glyphs are baked within the frame that needs them rather than on workers, so runs that must draw
    /// the same frames (a fixed clock's) place each glyph on the same page every run.
    /// </summary>
    public bool BakesGlyphsWithinFrame { get; init; }

    public void BeginFrame()
    {
        _vertices = 0;
        _frame++;
        _bufferOffset = 0;
        UpdateGlyphs();
        Raylib_cs.Raylib.BeginDrawing();
    }

    // Drawing ends with the window's events taken in; a frame that is not drawn still takes them, so a
    // press is seen once, in the frame after it happened.
    public void SkipFrame() => Raylib_cs.Raylib.PollInputEvents();

    public void EndFrame()
    {
        DrawPending(BatchEnd.View);
        UseOffset(default);
        SetBlending(Blending.Alpha);
        Raylib_cs.Raylib.EndDrawing();
        _rlglPending = false;
        _rlglTexture = 0;
        _rlglQuads = _rlglSegments = 0;
        _queuedQuads.Clear();
        VerticesLastFrame = _vertices;
        _ends.CopyTo(DrawCallsLastFrame);
        _ends.Clear();
        MeshImagesMadeLastFrame = _imagesMade;
        MeshImagesDrawnLastFrame = _imagesDrawn;
        MeshImagesNearestLastFrame = _imagesNearest;
        UnfilledPixelsLastFrame = _unfilled;
        _unfilled = 0;
        _imagesMade = _imagesDrawn = _imagesNearest = 0;
        FreeIdleMeshImages();
        if (_frame % 60 == 0)
            _copies.ReleaseIdle(_frame);
        // Characters this frame missed start baking while the frame is presented.
        UpdateGlyphs();
    }

    public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear)
    {
        _target = target;
        _worldToPixels = worldToPixels;
        if (target is not null)
        {
            GpuTarget gpu = TargetOf(target);
            gpu.ShownStale = true;
            Raylib_cs.Raylib.BeginTextureMode(gpu.Target);
        }
        if (clear is { } color)
        {
            // Clearing is immediate: what earlier views queued must reach the screen before it.
            DrawPending(BatchEnd.View);
            ClearColorOnly(color);
        }
    }

    public void EndView()
    {
        _hiddenCount = 0;
        FlushBatch(BatchEnd.View);
        if (_target is not null)
            Raylib_cs.Raylib.EndTextureMode();
        _target = null;
    }

    public void Clear(Color color)
    {
        // glClear honours the scissor box, so a clip clears only its part.
        DrawPending(BatchEnd.View);
        ClearColorOnly(color);
    }

    /// <summary>
    /// Raylib's clear also resets the depth buffer, which nothing here tests; with depth writes off the
    /// clear leaves it alone. Under software GL that depth clear (it keeps the stencil bits, so it reads
    /// and writes every pixel) cost more than the colour clear itself.
    /// </summary>
    static void ClearColorOnly(Color color)
    {
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.ClearBackground(ToRaylib(color));
    }

    public void SetClip(Rect? pixels)
    {
        // Scissoring applies to whatever is batched, so the batches are drawn first.
        DrawPending(BatchEnd.Clip);
        _clipped = pixels is not null;
        if (pixels is not { } clip)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }
        int x = (int)MathF.Floor(clip.X);
        int y = (int)MathF.Floor(clip.Y);
        _clip = (x, y, Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
        Raylib_cs.Raylib.BeginScissorMode(_clip.X, _clip.Y, _clip.Width, _clip.Height);
    }

    public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
    {
        DrawAloneIfAsked();
        int count = triangles.Length - triangles.Length % 3;
        if (count == 0)
            return;
        UseOffset(info);
        _vertices += count;
        if (_vertexArray == 0)
        {
            DrawImmediate(triangles[..count]);
            return;
        }
        // Loose triangles (lines, trails, particles) are small: they join an unblended run, never start one.
        bool unblended = _blending == Blending.Off && OpaqueDraws.Vertices(triangles[..count]);
        QueueOwn(unblended ? Blending.Off : Blending.Alpha, triangles[..count]);
        for (int start = 0; start < count;)
        {
            if (_batchCount == BatchVertices)
                FlushBatch(BatchEnd.Full);
            int take = Math.Min(count - start, BatchVertices - _batchCount);
            Span<GpuVertex> into = _batch.AsSpan(_batchCount, take);
            for (int i = 0; i < take; i++)
                into[i] = new GpuVertex(triangles[start + i]);
            if (unblended)
                _batchFlat &= Flat(into);
            _batchCount += take;
            start += take;
        }
    }

    public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
    {
        DrawAloneIfAsked();
        ArgumentNullException.ThrowIfNull(mesh);
        UseOffset(info);
        int parts = _hiddenCount == 0 || mesh.Triangles.IsEmpty ? -1 : PartsFor((info.Seen ?? mesh.Bounds(toWorld)).Transform(_worldToPixels));
        if (parts < 0)
        {
            DrawMeshWhole(info, mesh, toWorld, tint, softEdge, null);
            return;
        }
        (int X, int Y, int Width, int Height) clip = _clip;
        bool clipped = _clipped;
        for (int i = 0; i < parts; i++)
        {
            BeginPart(_parts[i]);
            DrawMeshWhole(info, mesh, toWorld, tint, softEdge, CutsMeshesToParts ? new Rect(_clip.X, _clip.Y, _clip.Width, _clip.Height) : null);
        }
        if (parts > 0)
            EndParts(clip, clipped);
    }

    /// <summary>Draws the mesh; inside one <paramref name="part"/> (pixels) of a draw filled around hidden pixels, only the triangles that reach it.</summary>
    void DrawMeshWhole(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge, Rect? part)
    {
        // A tint of no alpha in bytes leaves every pixel as it was.
        if (mesh.Triangles.IsEmpty || tint.A8 == 0)
            return;
        // The soft edge is one pixel: how many pixels a local unit covers picks the mesh's detail.
        mesh = mesh.ForDrawing(toWorld, softEdge);
        if (_vertexArray == 0)
        {
            DrawTriangles(info, Place(mesh, toWorld, tint, softEdge));
            return;
        }
        if (softEdge > 0f && DrawnAsImage(mesh, toWorld, tint, softEdge))
            return;
        ReadOnlySpan<GpuVertex> placed = Placed(mesh, toWorld, tint, softEdge);
        int fill = Math.Min(mesh.Triangles.Length, placed.Length);
        if (part is { } box)
        {
            // Fill and soft edge are cut apart, so the fill stays first and may still go unblended.
            if (_inPart.Length < placed.Length)
                _inPart = new GpuVertex[Math.Max(placed.Length, _inPart.Length * 2)];
            int keptFill = PartTriangles.Keep(placed[..fill], _inPart, _worldToPixels, box);
            int keptEdge = PartTriangles.Keep(placed[fill..], _inPart.AsSpan(keptFill), _worldToPixels, box);
            placed = _inPart.AsSpan(0, keptFill + keptEdge);
            fill = keptFill;
            if (placed.IsEmpty)
                return;
        }
        _vertices += placed.Length;
        // The fill of an opaque mesh may go unblended; its soft edge fades out and always blends.
        if (OpaqueDraws.Mesh(mesh, tint)
            && (_blending == Blending.Off || Covers((info.Seen ?? mesh.Bounds(toWorld)).Transform(_worldToPixels))))
        {
            QueueOwn(Blending.Off, placed);
            Append(placed[..fill]);
            placed = placed[fill..];
        }
        if (placed.IsEmpty)
            return;
        QueueOwn(Blending.Alpha, placed);
        Append(placed);
    }

    /// <summary>Adds placed vertices to our batch, drawing it whenever it is full.</summary>
    void Append(ReadOnlySpan<GpuVertex> placed)
    {
        while (!placed.IsEmpty)
        {
            if (_batchCount == BatchVertices)
                FlushBatch(BatchEnd.Full);
            int take = Math.Min(placed.Length, BatchVertices - _batchCount);
            placed[..take].CopyTo(_batch.AsSpan(_batchCount));
            if (_blending == Blending.Off)
                _batchFlat &= Flat(placed[..take]);
            _batchCount += take;
            placed = placed[take..];
        }
    }

    /// <summary>Whether a draw over <paramref name="pixels"/> is large enough to open an unblended run.</summary>
    bool Covers(Rect pixels) => pixels.Width * pixels.Height >= UnblendedMinPixels;

    /// <summary>
    /// Draws a small mesh of many triangles from its kept picture (see <see cref="MeshImage"/>), making
    /// the picture when the same placement comes back; false when the triangles are to be drawn.
    /// </summary>
    /// <remarks>Only straight onto the screen: a picture is made in a framebuffer of its own, which another target would have to be restored around.</remarks>
    bool DrawnAsImage(TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
    {
        if (_target is not null || _fillShader.Id == 0
            || mesh.MaxDrawnVertices < MeshImage.MinVertices || mesh.MaxDrawnVertices > BatchVertices)
            return false;
        Rect pixels = mesh.Bounds(toWorld).Transform(_worldToPixels);
        if (!(pixels.Width + 2 * MeshImage.Padding <= MeshImage.MaxSide && pixels.Height + 2 * MeshImage.Padding <= MeshImage.MaxSide))
            return false;
        Matrix3x2 toPixels = toWorld * _worldToPixels;
        MeshImage image = _copies.Of(mesh, _frame).Image ??= new MeshImage();
        bool mayMake = _imagesMade < MaxMeshImagesMadeAFrame && _meshImages.Count < MaxMeshImages;
        MeshImageUse use = image.Decide(tint, toPixels, _frame, mayMake);
        if (use == MeshImageUse.Draw || image.Chosen is not { } picture)
            return false;
        if (use == MeshImageUse.Bake && !Bake(picture, mesh, toWorld, tint, softEdge, toPixels, pixels))
            return false;
        if (picture.Cell is not { } cell)
            return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        picture.Corners(toPixels, corners);
        // Texel for texel the nearest texel is the one bilinear filtering would give, and software GL
        // samples it for a fraction of the cost; between pixels the picture stays filtered.
        AtlasPage page = _pages[cell.Page]!;
        bool point = MeshPicture.SnapToTexels(corners, picture.Width, picture.Height);
        if (point)
            _imagesNearest++;
        if (point != page.PointFiltered)
        {
            // Quads already queued read the page with its filter as it is when they are drawn; shapes queued go before them.
            DrawPending(BatchEnd.Picture);
            Raylib_cs.Raylib.SetTextureFilter(page.Target.Texture, point ? TextureFilter.Point : TextureFilter.Bilinear);
            page.PointFiltered = point;
        }
        // Render textures hold their rows bottom first.
        const float side = PictureAtlas.PageSide;
        var uvMin = new Vector2(cell.PictureX / side, 1f - cell.PictureY / side);
        var uvMax = new Vector2((cell.PictureX + picture.Width) / side, 1f - (cell.PictureY + picture.Height) / side);
        _vertices += 4;
        _imagesDrawn++;
        Quad(page.Target.Texture.Id, Color.White, corners[0], corners[1], corners[2], corners[3], uvMin, uvMax, Blending.Premultiplied);
        return true;
    }

    /// <summary>
    /// Renders the mesh, placed as this draw places it, into its picture's cell of the atlas with
    /// premultiplied colour; false when the atlas has no room for it.
    /// </summary>
    bool Bake(MeshPicture image, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge, in Matrix3x2 toPixels, Rect pixels)
    {
        (Vector2 origin, int width, int height) = MeshImage.Box(pixels);
        DrawPending(BatchEnd.Picture);
        SetBlending(Blending.Alpha);
        if (image.Cell is not { } cell || !cell.Holds(width, height))
        {
            GiveBack(image);
            if (!TakeCell(width, height, out cell))
                return false;
            image.Cell = cell;
        }
        if (!image.Listed)
        {
            _meshImages.Add(image);
            image.Listed = true;
        }
        Raylib_cs.Raylib.BeginTextureMode(_pages[cell.Page]!.Target);
        // Only the cell is cleared and drawn: the shape goes into it whole, whatever clips the screen (the
        // clip applies when the picture is drawn), and nothing reaches its neighbours. glScissor counts rows
        // from the bottom.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(cell.X, PictureAtlas.PageSide - cell.Y - cell.Side, cell.Side, cell.Side);
        ClearColorOnly(Color.Clear);
        // Over clear pixels this leaves colour times alpha, and alpha: what the quad blends with later.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Matrix3x2 view = _worldToPixels;
        _worldToPixels = view * Matrix3x2.CreateTranslation(new Vector2(cell.PictureX, cell.PictureY) - origin);
        ReadOnlySpan<RenderVertex> placed = Place(mesh, toWorld, tint, softEdge);
        Span<GpuVertex> into = _batch.AsSpan(0, placed.Length);
        for (int i = 0; i < placed.Length; i++)
            into[i] = new GpuVertex(placed[i]);
        _batchCount = placed.Length;
        _vertices += placed.Length;
        // The picture holds the mesh as it is; an offset is added when the picture is drawn.
        bool offsetting = _offsetting;
        _offsetting = false;
        FlushBatch(BatchEnd.Picture);
        _offsetting = offsetting;
        _worldToPixels = view;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib_cs.Raylib.EndTextureMode();
        if (_clipped)
            Raylib_cs.Raylib.BeginScissorMode(_clip.X, _clip.Y, _clip.Width, _clip.Height);
        else
            Rlgl.DisableScissorTest();
        image.MarkBaked(toPixels, origin, width, height, _frame);
        _imagesMade++;
        return true;
    }

    /// <summary>A cell of the atlas for a picture, making the page's texture when the cell opens one.</summary>
    bool TakeCell(int width, int height, out AtlasCell cell)
    {
        if (!_atlas.TryTake(width, height, out cell, out bool newPage))
            return false;
        if (!newPage)
            return true;
        RenderTexture2D target = Raylib_cs.Raylib.LoadRenderTexture(PictureAtlas.PageSide, PictureAtlas.PageSide);
        if (target.Id == 0)
        {
            _atlas.Give(cell);
            return false;
        }
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _pages[cell.Page] = new AtlasPage(target);
        return true;
    }

    /// <summary>Forgets a picture and gives its cell back, freeing the page's texture once the page is empty.</summary>
    void GiveBack(MeshPicture image)
    {
        if (!_atlas.Release(image, out int closed))
            return;
        // Quads queued may still read the page.
        DrawPending(BatchEnd.Picture);
        Raylib_cs.Raylib.UnloadRenderTexture(_pages[closed]!.Target);
        _pages[closed] = null;
    }

    /// <summary>Gives back the atlas cells of mesh pictures no longer drawn (their meshes may be gone for good).</summary>
    void FreeIdleMeshImages()
    {
        if (_frame % 60 != 0)
            return;
        for (int i = _meshImages.Count - 1; i >= 0; i--)
        {
            MeshPicture image = _meshImages[i];
            if (image.UsedFrame >= _frame - MeshImageIdleFrames)
                continue;
            GiveBack(image);
            image.Listed = false;
            _meshImages[i] = _meshImages[^1];
            _meshImages.RemoveAt(_meshImages.Count - 1);
        }
    }

    /// <summary>The mesh's vertices placed in the world, from its kept copies when one was placed the same way.</summary>
    ReadOnlySpan<GpuVertex> Placed(TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
    {
        PlacedCopies copies = _copies.Of(mesh, _frame);
        if (copies.TryGet(toWorld, tint, softEdge, _frame, out ReadOnlySpan<GpuVertex> kept))
            return kept;
        int most = mesh.MaxDrawnVertices;
        if (_scratch.Length < most)
            _scratch = new GpuVertex[Math.Max(most, _scratch.Length * 2)];
        if (_corners.Length < most)
            _corners = new SoftEdge.Corner[Math.Max(most, _corners.Length * 2)];
        // The mesh's tinted colours are kept with its copies: a moving shape has only its positions worked out each frame.
        Span<GpuVertex> placed = _scratch;
        int count = copies.Place(placed, mesh, toWorld, tint, softEdge, _corners);
        Span<GpuVertex> into = copies.Keep(count, most);
        if (into.IsEmpty)
            return placed[..count];
        placed[..count].CopyTo(into);
        return into;
    }

    ReadOnlySpan<RenderVertex> Place(TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
    {
        if (_placing.Length < mesh.MaxDrawnVertices)
            _placing = new RenderVertex[Math.Max(mesh.MaxDrawnVertices, _placing.Length * 2)];
        return _placing.AsSpan(0, mesh.Place(_placing, toWorld, tint, softEdge));
    }

    /// <summary>
    /// How what is queued is blended. Our batch and rlgl's are never both pending (each is drawn before the
    /// other takes a draw), so one state of GL serves whichever holds draws. A run of draws of one blending
    /// stays in one call; mesh pictures (premultiplied) and opaque draws (none) make runs of their own.
    /// </summary>
    enum Blending
    {
        Alpha,
        Premultiplied,
        Off,
    }

    /// <summary>
    /// Our batch is about to take <paramref name="vertices"/> (world units) of this blending: ours of another
    /// blending is drawn first, and what rlgl holds too when one of its quads may share a pixel with them.
    /// </summary>
    void QueueOwn(Blending blending, ReadOnlySpan<GpuVertex> vertices)
    {
        if (_rlglPending && (!ShapesPassQuads || blending == _blending && _queuedQuads.Touches(WorldBounds(vertices).Transform(_worldToPixels))))
            DrawPending(BatchEnd.QuadsToShapes);
        SetBlending(blending);
    }

    void QueueOwn(Blending blending, ReadOnlySpan<RenderVertex> vertices)
    {
        if (_rlglPending && (!ShapesPassQuads || blending == _blending && _queuedQuads.Touches(WorldBounds(vertices).Transform(_worldToPixels))))
            DrawPending(BatchEnd.QuadsToShapes);
        SetBlending(blending);
    }

    static Rect WorldBounds(ReadOnlySpan<GpuVertex> vertices)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (ref readonly GpuVertex v in vertices)
        {
            x0 = MathF.Min(x0, v.X);
            y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X);
            y1 = MathF.Max(y1, v.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static Rect WorldBounds(ReadOnlySpan<RenderVertex> vertices)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (ref readonly RenderVertex v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X);
            y1 = MathF.Max(y1, v.Position.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// rlgl's batch is about to take a quad of this blending: ours, or rlgl's of another blending, is drawn
    /// first. Our batch is always drawn before rlgl's, so shapes queued there may stay.
    /// </summary>
    void QueueRlgl(Blending blending)
    {
        if (!ShapesPassQuads)
            FlushBatch(BatchEnd.ShapesToQuads);
        SetBlending(blending);
        // rlgl draws its batch by itself when it fills up: what ours holds must be drawn before that.
        if (_batchCount > 0 && (_rlglQuads >= RlglMostQuads || _rlglSegments >= RlglMostSegments))
            DrawPending(BatchEnd.Full);
        _rlglPending = true;
    }

    /// <summary>Both batches drawn, under the blending they were queued with.</summary>
    void DrawPending(BatchEnd why)
    {
        FlushBatch(why);
        FlushRlgl(why);
    }

    /// <summary>rlgl's batch drawn; what it held is counted as ended by <paramref name="why"/>.</summary>
    void FlushRlgl(BatchEnd why)
    {
        // Every quad and triangle rlgl takes from us is queued through QueueRlgl, and raylib's own calls
        // that switch a target, a shader or a clip draw the batch themselves: with nothing pending there is
        // nothing to draw, and the call would still walk rlgl's draw list.
        if (!_rlglPending)
            return;
        _ends.Add(why);
        Rlgl.DrawRenderBatchActive();
        _rlglPending = false;
        _rlglTexture = 0;
        _rlglQuads = _rlglSegments = 0;
        _queuedQuads.Clear();
    }

    /// <summary>Switches GL's blending, drawing first what was queued under the old one.</summary>
    void SetBlending(Blending blending)
    {
        if (blending == _blending)
            return;
        DrawPending(BatchEnd.Blending);
        if (_blending == Blending.Off)
            Rlgl.EnableColorBlend();
        // Blending off keeps the blend function, so straight alpha is restored for whatever follows.
        if (blending == Blending.Premultiplied)
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        else if (_blending == Blending.Premultiplied)
            Rlgl.SetBlendMode(BlendMode.Alpha);
        if (blending == Blending.Off)
            Rlgl.DisableColorBlend();
        _blending = blending;
        if (_offsetting)
            SetTextureOffset();
    }

    /// <summary>Whether every triangle of <paramref name="vertices"/> is of one colour, so a flat input shades it alike.</summary>
    static bool Flat(ReadOnlySpan<GpuVertex> vertices)
    {
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            if (!vertices[i].SameColour(vertices[i + 1]) || !vertices[i].SameColour(vertices[i + 2]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Draws the batched triangles through the view with our flat-colour shader, in one call, under the
    /// blending they were queued with; an unblended batch whose triangles are each one colour takes a flat input.
    /// </summary>
    void FlushBatch(BatchEnd why)
    {
        if (_batchCount == 0)
            return;
        _ends.Add(why);
        bool oneColour = _blending == Blending.Off && _batchFlat;
        _batchFlat = true;
        if (_bufferOffset + _batchCount > BufferVertices)
            _bufferOffset = 0;
        fixed (GpuVertex* data = _batch)
            Rlgl.UpdateVertexBuffer(_vertexBuffer, data, _batchCount * sizeof(GpuVertex), _bufferOffset * sizeof(GpuVertex));
        // The batch is in world units: the view maps it to pixels, then rlgl's own matrices to the target.
        Matrix4x4 toClip = new Matrix4x4(_worldToPixels)
            * Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        if (_offsetting)
        {
            Rlgl.EnableShader(oneColour ? _flatOffsetShader.Id : _fillOffsetShader.Id);
            Rlgl.SetUniformMatrix(oneColour ? _flatOffsetMvp : _fillOffsetMvp, Matrix4x4.Transpose(toClip));
            var offset = new Vector3(_offset.R, _offset.G, _offset.B);
            Rlgl.SetUniform(oneColour ? _flatOffsetAt : _fillOffsetAt, &offset, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.EnableVertexArray(_vertexArray);
            Rlgl.DrawVertexArray(_bufferOffset, _batchCount);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
        else if (_fillShader.Id != 0)
        {
            bool flat = oneColour && _flatShader.Id != 0;
            Rlgl.EnableShader(flat ? _flatShader.Id : _fillShader.Id);
            Rlgl.SetUniformMatrix(flat ? _flatMvp : _fillMvp, Matrix4x4.Transpose(toClip));
            Rlgl.EnableVertexArray(_vertexArray);
            Rlgl.DrawVertexArray(_bufferOffset, _batchCount);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
        else
        {
            int* locations = Rlgl.GetShaderLocsDefault();
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(toClip));
            Vector4 white = Vector4.One;
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            int unit = 0;
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
            Rlgl.EnableVertexArray(_vertexArray);
            Rlgl.DrawVertexArray(_bufferOffset, _batchCount);
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }
        _bufferOffset += _batchCount;
        _batchCount = 0;
    }

    void DrawImmediate(ReadOnlySpan<RenderVertex> triangles)
    {
        QueueRlgl(Blending.Alpha);
        const int chunk = 3 * 1024;
        for (int start = 0; start < triangles.Length; start += chunk)
        {
            int end = Math.Min(triangles.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin((int)DrawMode.Triangles);
            Color last = default;
            for (int i = start; i < end; i++)
            {
                RenderVertex v = triangles[i];
                Vector2 p = Vector2.Transform(v.Position, _worldToPixels);
                // The colour is state in rlgl: set it only when it changes (most shapes are one colour).
                if (i == start || v.Color != last)
                {
                    Rlgl.Color4ub(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8);
                    last = v.Color;
                }
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
    }

    public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        DrawAloneIfAsked();
        ArgumentNullException.ThrowIfNull(texture);
        if (corners.Length != 4)
            throw new ArgumentException($"A textured quad has 4 corners, got {corners.Length}", nameof(corners));
        UseOffset(info);
        int parts = _hiddenCount == 0 ? -1 : PartsFor(Rect.Bounds(corners).Transform(_worldToPixels));
        if (parts < 0)
        {
            DrawTextureWhole(texture, corners, uvMin, uvMax, tint);
            return;
        }
        (int X, int Y, int Width, int Height) clip = _clip;
        bool clipped = _clipped;
        for (int i = 0; i < parts; i++)
        {
            BeginPart(_parts[i]);
            DrawTextureWhole(texture, corners, uvMin, uvMax, tint);
        }
        if (parts > 0)
            EndParts(clip, clipped);
    }

    /// <summary>
    /// Pixels later opaque draws of this view paint over (see <see cref="IRenderBackend.SetHidden"/>): a large
    /// draw that much of lies there is filled only in the parts around them, one scissored call a part.
    /// </summary>
    public void SetHidden(ReadOnlySpan<Rect> pixels)
    {
        _hiddenCount = FillAroundHidden ? Math.Min(pixels.Length, _hidden.Length) : 0;
        pixels[.._hiddenCount].CopyTo(_hidden);
    }

    /// <summary>
    /// How many parts of <see cref="_parts"/> a draw over <paramref name="bounds"/> (pixels) is filled in,
    /// 0 when it is hidden whole; -1 to draw it as it is (too small to gain, little of it hidden, or too many parts).
    /// </summary>
    int PartsFor(Rect bounds)
    {
        if (_target is not null)
            return -1;
        Rect area = _clipped ? new Rect(_clip.X, _clip.Y, _clip.Width, _clip.Height) : new Rect(0f, 0f, ScreenWidth, ScreenHeight);
        float x0 = MathF.Max(area.X, bounds.X), y0 = MathF.Max(area.Y, bounds.Y);
        float x1 = MathF.Min(area.XMax, bounds.XMax), y1 = MathF.Min(area.YMax, bounds.YMax);
        float drawn = MathF.Max(0f, x1 - x0) * MathF.Max(0f, y1 - y0);
        if (drawn < OpaqueFillPixels)
            return -1;
        float hidden = 0f;
        for (int i = 0; i < _hiddenCount; i++)
        {
            Rect h = _hidden[i];
            hidden += MathF.Max(0f, MathF.Min(x1, h.XMax) - MathF.Max(x0, h.X)) * MathF.Max(0f, MathF.Min(y1, h.YMax) - MathF.Max(y0, h.Y));
        }
        // Each part costs a draw call and a flush: a small saving is not worth them.
        if (hidden < MinHiddenShare * drawn)
            return -1;
        int parts = OpenParts.Of(area, _hidden.AsSpan(0, _hiddenCount), _parts);
        if (parts < 0)
            return -1;
        // The parts do not overlap: what of the draw's bounds they leave out is left unfilled.
        float kept = 0f;
        for (int i = 0; i < parts; i++)
        {
            Rect p = _parts[i];
            kept += MathF.Max(0f, MathF.Min(x1, p.XMax) - MathF.Max(x0, p.X)) * MathF.Max(0f, MathF.Min(y1, p.YMax) - MathF.Max(y0, p.Y));
        }
        _unfilled += drawn - kept;
        return parts;
    }

    /// <summary>What follows is drawn inside <paramref name="part"/> only; what was queued before is drawn first.</summary>
    void BeginPart(Rect part)
    {
        DrawPending(BatchEnd.Clip);
        // Kept as the clip, so that what restores the clip inside a draw (making a picture) restores this part.
        _clip = ((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height);
        _clipped = true;
        Raylib_cs.Raylib.BeginScissorMode(_clip.X, _clip.Y, _clip.Width, _clip.Height);
    }

    void EndParts((int X, int Y, int Width, int Height) clip, bool clipped)
    {
        DrawPending(BatchEnd.Clip);
        _clip = clip;
        _clipped = clipped;
        if (clipped)
            Raylib_cs.Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
        else
            Raylib_cs.Raylib.EndScissorMode();
    }

    void DrawTextureWhole(Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        if (tint.A8 == 0)
            return;
        Texture2D gpu = TextureOf(texture);
        if (texture is RenderTexture)
        {
            // Render textures are stored bottom row first.
            uvMin.Y = 1f - uvMin.Y;
            uvMax.Y = 1f - uvMax.Y;
        }
        _vertices += 4;
        Vector2 a = Vector2.Transform(corners[0], _worldToPixels), b = Vector2.Transform(corners[1], _worldToPixels);
        Vector2 c = Vector2.Transform(corners[2], _worldToPixels), d = Vector2.Transform(corners[3], _worldToPixels);
        if (texture is RenderTexture { Opaque: true, BackendHandle: GpuTarget { WindowFormat: true } } && CopiesWhole(gpu, a, b, c, d, uvMin, uvMax, tint))
        {
            // The picture is the whole screen as it stands: copied, not shaded. What is queued goes first.
            DrawPending(BatchEnd.View);
            GpuTarget whole = TargetOf((RenderTexture)texture);
            if (whole.ShownStale)
            {
                GlCopy.CopyFlipped(whole.Target.Id, whole.Shown.Id, gpu.Width, gpu.Height);
                whole.ShownStale = false;
            }
            GlCopy.CopyToWindow(whole.Shown.Id, gpu.Width, gpu.Height);
            return;
        }
        // A picture with no see-through pixel, at full alpha, blends to its own pixels: unblended (see
        // UnblendedMinPixels) it gives the same. An opaque render texture's alpha says nothing: never blended.
        bool unblended = texture is RenderTexture { Opaque: true }
            || (texture.BackendHandle is GpuTexture gpuTexture && OpaqueDraws.Texture(gpuTexture.Opaque, tint)
                && (_blending == Blending.Off || QuadPixels(a, b, c, d) >= UnblendedMinPixels));
        Quad(gpu.Id, tint, a, b, c, d, uvMin, uvMax, unblended ? Blending.Off : Blending.Alpha);
    }

    /// <summary>
    /// Whether a render texture kept in the window's format is drawn exactly onto the whole screen, upright
    /// and untinted, with nothing clipping it: then its pixels are the screen's, one for one.
    /// </summary>
    bool CopiesWhole(Texture2D gpu, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        int width = gpu.Width, height = gpu.Height;
        // uv already flipped to the texture's bottom-up rows.
        return _target is null && !_clipped && !_offsetting && tint.R8 == 255 && tint.G8 == 255 && tint.B8 == 255 && tint.A8 == 255
            && uvMin == new Vector2(0f, 1f) && uvMax == new Vector2(1f, 0f)
            && width == Raylib_cs.Raylib.GetRenderWidth() && height == Raylib_cs.Raylib.GetRenderHeight()
            && width == ScreenWidth && height == ScreenHeight
            && a == Vector2.Zero && b == new Vector2(width, 0f) && c == new Vector2(width, height) && d == new Vector2(0f, height);
    }

    public void DrawText(in DrawInfo info, Text.Font font, string text, float size, float spacing, TextAlignment alignment,
        in Matrix3x2 textToWorld, Color color)
    {
        DrawAloneIfAsked();
        // A text's quads are noted as one where they lie, for the shapes that may go before them.
        _textQuads = true;
        _joinQuads = false;
        try
        {
            DrawGlyphs(info, font, text, size, spacing, alignment, textToWorld, color);
        }
        finally
        {
            _textQuads = _joinQuads = false;
        }
    }

    void DrawGlyphs(in DrawInfo info, Text.Font font, string text, float size, float spacing, TextAlignment alignment,
        in Matrix3x2 textToWorld, Color color)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (string.IsNullOrEmpty(text))
            return;
        font.Require(text);
        UseOffset(info);
        Matrix3x2 toPixels = textToWorld * _worldToPixels;
        if (!GlyphAtlas.AllSettled(font, _fonts))
        {
            bool missing = false;
            foreach (TextLayout.PlacedGlyph glyph in TextLayout.Glyphs(font, text, size, spacing, alignment))
                missing |= glyph.Codepoint != ' ' && !AtlasOf(glyph.Font).Want(glyph.Codepoint);
            if (missing)
                BakeWantedGlyphs();
        }
        foreach (TextLayout.PlacedGlyph glyph in TextLayout.Glyphs(font, text, size, spacing, alignment))
        {
            if (glyph.Codepoint == ' ')
                continue;
            GlyphAtlas atlas = AtlasOf(glyph.Font);
            if (!atlas.TryGet(glyph.Codepoint, out GlyphAtlas.Glyph baked))
                continue;
            Rectangle rec = baked.Rec;
            float scale = size / atlas.BaseSize;
            const float pad = GlyphAtlas.Padding;
            var topLeft = glyph.Position + new Vector2(baked.OffsetX - pad, baked.OffsetY - pad) * scale;
            var extent = new Vector2(rec.Width + 2 * pad, rec.Height + 2 * pad) * scale;
            var texSize = new Vector2(baked.TextureWidth, baked.TextureHeight);
            Vector2 uvMin = new Vector2(rec.X - pad, rec.Y - pad) / texSize;
            Vector2 uvMax = new Vector2(rec.X + rec.Width + pad, rec.Y + rec.Height + pad) / texSize;
            _vertices += 4;
            Quad(baked.TextureId, color,
                Vector2.Transform(topLeft, toPixels),
                Vector2.Transform(topLeft + new Vector2(extent.X, 0), toPixels),
                Vector2.Transform(topLeft + extent, toPixels),
                Vector2.Transform(topLeft + new Vector2(0, extent.Y), toPixels),
                uvMin, uvMax);
        }
    }

    public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Text.Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld,
        float alpha, string text)
    {
        DrawAloneIfAsked();
        _textQuads = true;
        _joinQuads = false;
        try
        {
            DrawTextMeshQuads(info, mesh, font, atlas, meshToWorld, alpha);
        }
        finally
        {
            _textQuads = _joinQuads = false;
        }
    }

    void DrawTextMeshQuads(in DrawInfo info, TextMeshInfo mesh, Text.Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld, float alpha)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(font);
        UseOffset(info);
        Matrix3x2 toPixels = meshToWorld * _worldToPixels;
        if (mesh.Material != 0)
        {
            if (atlas is null)
                return;
            uint icons = TextureOf(atlas.Texture).Id;
            for (int q = 0; q < mesh.QuadCount; q++)
            {
                int v = q * 4;
                Color tint = mesh.Colors32[v];
                if (tint.A * alpha <= 0f)
                    continue;
                _vertices += 4;
                Quad(icons, tint.WithAlpha(tint.A * alpha),
                    Corner(mesh, v + 1, toPixels), Corner(mesh, v + 2, toPixels), Corner(mesh, v + 3, toPixels), Corner(mesh, v, toPixels),
                    mesh.Uvs0[v + 1], mesh.Uvs0[v + 3]);
            }
            return;
        }
        // The label asked its font for its text when it built the mesh.
        if (!GlyphAtlas.AllSettled(font, _fonts))
        {
            bool missing = false;
            for (int q = 0; q < mesh.QuadCount; q++)
            {
                int codepoint = mesh.QuadGlyphs[q];
                missing |= codepoint != ' ' && !AtlasOf(font.Resolve(codepoint).Font).Want(codepoint);
            }
            if (missing)
                BakeWantedGlyphs();
        }
        // A quad is the glyph's layout cell (advance by line height); the baked glyph sits in it as the font places it.
        float cellHeight = font.LineHeight(1f);
        for (int q = 0; q < mesh.QuadCount; q++)
        {
            int v = q * 4;
            Color tint = mesh.Colors32[v];
            int codepoint = mesh.QuadGlyphs[q];
            if (tint.A * alpha <= 0f || codepoint == ' ')
                continue;
            GlyphAtlas glyphs = AtlasOf(font.Resolve(codepoint).Font);
            if (!glyphs.TryGet(codepoint, out GlyphAtlas.Glyph baked))
                continue;
            float cellWidth = font.Advance(codepoint, 1f);
            if (cellWidth <= 0f)
                continue;
            Rectangle rec = baked.Rec;
            const float pad = GlyphAtlas.Padding;
            float unit = 1f / glyphs.BaseSize;
            float u0 = (baked.OffsetX - pad) * unit / cellWidth;
            float v0 = (baked.OffsetY - pad) * unit / cellHeight;
            float u1 = u0 + (rec.Width + 2 * pad) * unit / cellWidth;
            float v1 = v0 + (rec.Height + 2 * pad) * unit / cellHeight;
            Vector2 bottomLeft = Corner(mesh, v, toPixels), topLeft = Corner(mesh, v + 1, toPixels), topRight = Corner(mesh, v + 2, toPixels);
            Vector2 across = topRight - topLeft, down = bottomLeft - topLeft;
            var texSize = new Vector2(baked.TextureWidth, baked.TextureHeight);
            _vertices += 4;
            Quad(baked.TextureId, tint.WithAlpha(tint.A * alpha),
                topLeft + across * u0 + down * v0, topLeft + across * u1 + down * v0,
                topLeft + across * u1 + down * v1, topLeft + across * u0 + down * v1,
                new Vector2(rec.X - pad, rec.Y - pad) / texSize, new Vector2(rec.X + rec.Width + pad, rec.Y + rec.Height + pad) / texSize);
        }
    }

    static Vector2 Corner(TextMeshInfo mesh, int vertex, in Matrix3x2 toPixels)
    {
        Vector3 p = mesh.Vertices[vertex];
        return Vector2.Transform(new Vector2(p.X, p.Y), toPixels);
    }

    public void Release(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.BackendHandle is not IDisposable handle)
            return;
        // What is batched may still sample it.
        DrawPending(BatchEnd.Other);
        handle.Dispose();
        _owned.Remove(handle);
        texture.BackendHandle = null;
    }

    public bool CopyScreen(RenderTexture into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        if (!GlCopy.Available || _target is not null || into.Width != width || into.Height != height)
            return false;
        // What is queued belongs on the screen first.
        DrawPending(BatchEnd.View);
        GpuTarget gpu = TargetOf(into);
        GlCopy.CopyFromWindow(gpu.Target.Id, gpu.Shown.Id, width, height);
        gpu.ShownStale = false;
        into.IsReleased = false;
        return true;
    }

    public Image ReadPixels(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        DrawPending(BatchEnd.Other);
        RlImage image = Raylib_cs.Raylib.LoadImageFromTexture(TargetOf(target).Target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        return CopyAndUnload(image);
    }

    public Image CaptureScreen()
    {
        // Draws are batched; send what is pending so the read-back sees the whole frame.
        DrawPending(BatchEnd.View);
        return CopyAndUnload(Raylib_cs.Raylib.LoadImageFromScreen());
    }

    public void CaptureScreen(Image into)
    {
        ArgumentNullException.ThrowIfNull(into);
        DrawPending(BatchEnd.View);
        RlImage image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width != into.Width || image.Height != into.Height)
                throw new ArgumentException($"The screen is {image.Width}x{image.Height}, the buffer {into.Width}x{into.Height}", nameof(into));
            RlColor* colors = Raylib_cs.Raylib.LoadImageColors(image);
            try
            {
                new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4).CopyTo(into.Pixels);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (GlyphAtlas atlas in _fonts.Values)
            atlas.Dispose();
        _fonts.Clear();
        foreach (IDisposable owned in _owned)
            owned.Dispose();
        _owned.Clear();
        foreach (MeshPicture image in _meshImages)
        {
            image.Forget();
            image.Cell = null;
        }
        _meshImages.Clear();
        for (int i = 0; i < _pages.Length; i++)
        {
            if (_pages[i] is { } page)
                Raylib_cs.Raylib.UnloadRenderTexture(page.Target);
            _pages[i] = null;
        }
        _atlas = new PictureAtlas();
        // Disposed more than once by those who share the backend: the shader's locations are freed once.
        if (_fillShader.Id != 0)
            Raylib_cs.Raylib.UnloadShader(_fillShader);
        _fillShader = default;
        if (_flatShader.Id != 0)
            Raylib_cs.Raylib.UnloadShader(_flatShader);
        _flatShader = default;
        foreach (Shader shader in (ReadOnlySpan<Shader>)[_fillOffsetShader, _flatOffsetShader, _textureOffsetShader])
        {
            if (shader.Id != 0)
                Raylib_cs.Raylib.UnloadShader(shader);
        }
        _fillOffsetShader = _flatOffsetShader = _textureOffsetShader = default;
        if (_vertexArray != 0)
        {
            Rlgl.UnloadVertexBuffer(_vertexBuffer);
            Rlgl.UnloadVertexArray(_vertexArray);
        }
    }

    void Quad(uint textureId, Color tint, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax,
        Blending blending = Blending.Alpha)
    {
        // Back to front: our batch holds what came before this quad.
        QueueRlgl(blending);
        // rlgl starts a draw of its own for each change of texture.
        if (_rlglTexture != 0 && _rlglTexture != textureId)
        {
            _ends.Add(BatchEnd.Texture);
            _rlglSegments++;
        }
        _rlglTexture = textureId;
        _rlglQuads++;
        _queuedQuads.Add(Rect.FromMinMax(Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl)), Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl))), _joinQuads);
        _joinQuads = _textQuads;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    GlyphAtlas AtlasOf(Text.Font font)
    {
        if (!_fonts.TryGetValue(font, out GlyphAtlas? atlas))
            _fonts[font] = atlas = new GlyphAtlas(font, BakeSize, BakesGlyphsWithinFrame);
        return atlas;
    }

    // A text about to be drawn lacks characters: they are baked before it draws, so no label shows with
    // gaps on its first frame (a frame that took long to build would keep them missing for a while).
    void BakeWantedGlyphs()
    {
        // What is batched goes out first: an upload touches the GL state the batch draws with.
        DrawPending(BatchEnd.Other);
        foreach (GlyphAtlas atlas in _fonts.Values)
            atlas.BakeWanted();
    }

    void UpdateGlyphs()
    {
        foreach (GlyphAtlas atlas in _fonts.Values)
            atlas.Update();
    }

    Texture2D TextureOf(Texture texture)
    {
        switch (texture.BackendHandle)
        {
            case GpuTexture gpu:
                return gpu.Texture;
            case GpuTarget target:
                return target.Target.Texture;
        }
        if (texture is RenderTexture renderTexture)
            return TargetOf(renderTexture).Target.Texture;
        Image source = texture.Source
            ?? throw new InvalidOperationException($"#RaylibRenderBackend - Texture {texture.Name} has no pixels");
        // A smooth texture brings its mipmaps: the driver's own generation would stall this frame. The
        // driver copies them on upload, so they are built in a lent buffer, not a new array each texture.
        int mipmaps = 1;
        byte[]? lent = null;
        byte[] data = source.Pixels;
        if (texture.Smooth)
        {
            lent = System.Buffers.ArrayPool<byte>.Shared.Rent(MipmapChain.Length(source.Width, source.Height, 4, out mipmaps));
            MipmapChain.BuildInto(source.Pixels, source.Width, source.Height, 4, lent);
            data = lent;
        }
        Texture2D uploaded;
        try
        {
            fixed (byte* pixels = data)
            {
                var image = new RlImage
                {
                    Data = pixels,
                    Width = source.Width,
                    Height = source.Height,
                    Mipmaps = mipmaps,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                uploaded = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        finally
        {
            if (lent != null)
                System.Buffers.ArrayPool<byte>.Shared.Return(lent);
        }
        // Scrolling images read past the edges and expect the picture to repeat.
        Raylib_cs.Raylib.SetTextureWrap(uploaded, TextureWrap.Repeat);
        if (texture.Smooth)
            Raylib_cs.Raylib.SetTextureFilter(uploaded, TextureFilter.Trilinear);
        var handle = new GpuTexture(uploaded, OpaqueDraws.Pixels(source.Pixels));
        texture.BackendHandle = handle;
        _owned.Add(handle);
        return uploaded;
    }

    GpuTarget TargetOf(RenderTexture texture)
    {
        if (texture.BackendHandle is GpuTarget existing)
            return existing;
        RenderTexture2D made = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        // An opaque target is shown whole on the screen: a copy of it laid out as the window's memory (its
        // byte order, its rows' direction) is copied there, not drawn.
        RenderTexture2D shown = default;
        if (texture.Opaque && GlCopy.Available && made.Id != 0)
        {
            shown = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
            if (shown.Id != 0)
                GlCopy.StoreAsWindow(shown.Texture.Id, texture.Width, texture.Height);
        }
        var target = new GpuTarget(made, shown);
        Raylib_cs.Raylib.SetTextureFilter(target.Target.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        texture.BackendHandle = target;
        _owned.Add(target);
        return target;
    }

    static Image CopyAndUnload(RlImage image)
    {
        try
        {
            var result = new Image(image.Width, image.Height);
            RlColor* colors = Raylib_cs.Raylib.LoadImageColors(image);
            try
            {
                new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4).CopyTo(result.Pixels);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImageColors(colors);
            }
            return result;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    static float QuadPixels(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) / 2f;

    static RlColor ToRaylib(Color color) => new(color.R8, color.G8, color.B8, color.A8);

    /// <summary>An atlas page's texture and the filter it is sampled with now.</summary>
    sealed class AtlasPage(RenderTexture2D target)
    {
        public RenderTexture2D Target { get; } = target;

        /// <summary>Nearest-texel sampling now (bilinear when false).</summary>
        public bool PointFiltered { get; set; }
    }

    sealed class GpuTexture(Texture2D texture, bool opaque) : IDisposable
    {
        public Texture2D Texture { get; } = texture;

        /// <summary>Every pixel of the picture has full alpha.</summary>
        public bool Opaque { get; } = opaque;
        public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
    }

    sealed class GpuTarget(RenderTexture2D target, RenderTexture2D shown) : IDisposable
    {
        public RenderTexture2D Target { get; } = target;

        /// <summary>The target's pixels in the window's byte order and row direction, when kept (id 0 if not).</summary>
        public RenderTexture2D Shown { get; } = shown;

        /// <summary>Whether a whole-screen draw of the target can be a copy of <see cref="Shown"/>.</summary>
        public bool WindowFormat => Shown.Id != 0;

        /// <summary>Something was drawn into the target since <see cref="Shown"/> was copied from it.</summary>
        public bool ShownStale { get; set; } = true;

        public void Dispose()
        {
            Raylib_cs.Raylib.UnloadRenderTexture(Target);
            if (Shown.Id != 0)
                Raylib_cs.Raylib.UnloadRenderTexture(Shown);
        }
    }
}
