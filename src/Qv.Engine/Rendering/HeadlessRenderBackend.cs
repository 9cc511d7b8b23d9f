using System.Numerics;
using System.Runtime.InteropServices;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.Rendering;

/// <summary>
/// The backend of tests and of the headless host: no window, no GPU. It records every draw of the
/// current frame in order (<see cref="Draws"/>), one entry a draw, so a test can check what a scene shows. With
/// <see cref="Rasterize"/> on it also fills triangles and textures into pixels in software so that
/// render textures and the screen can be read back; text is recorded but not rasterized.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    readonly List<DrawRecord> _draws = [];
    readonly List<TextMeshDraw> _textMeshes = [];
    int _textMeshCount;
    readonly Dictionary<RenderTexture, Image> _targets = [];
    RenderVertex[] _placed = [];
    Image? _screen;
    RenderTexture? _target;
    Matrix3x2 _worldToPixels = Matrix3x2.Identity;
    int _view = -1;
    bool _inView;
    PixelBox? _clip;
    readonly Rect[] _hidden = new Rect[OpenParts.MaxHidden];
    int _hiddenCount;
    readonly Rect[] _parts = new Rect[4 * OpenParts.MaxHidden];
    readonly List<PixelBox?> _boxes = [];

    public HeadlessRenderBackend(int screenWidth = 1280, int screenHeight = 720)
    {
        Resize(screenWidth, screenHeight);
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>A draw's offset is added to each filled pixel's colour after its tint, as the window's shaders add it.</summary>
    public bool CanOffsetColors => true;

    /// <summary>Fill pixels in software too (slower); needed for <see cref="ReadPixels"/> and <see cref="CaptureScreen"/>.</summary>
    public bool Rasterize { get; set; }

    /// <summary>The draws of the current (or last finished) frame, back to front.</summary>
    public IReadOnlyList<DrawRecord> Draws => _draws;

    /// <summary>The rich-text meshes drawn in the current (or last finished) frame, in draw order, as uploaded.</summary>
    public IReadOnlyList<TextMeshDraw> TextMeshes => _textMeshes.GetRange(0, _textMeshCount);

    /// <summary>How many frames have begun.</summary>
    public int FrameCount { get; private set; }

    /// <summary>How many frames were not drawn.</summary>
    public int SkippedFrames { get; private set; }

    public void SkipFrame() => SkippedFrames++;

    /// <summary>Changes the screen size, as a window resize would.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width}x{height} must be positive");
        ScreenWidth = width;
        ScreenHeight = height;
        _screen = null;
    }

    /// <summary>Clears of the screen (whole or clipped) since the current frame began.</summary>
    public int ScreenClears { get; private set; }

    public void BeginFrame()
    {
        ScreenClears = 0;
        _draws.Clear();
        _textMeshCount = 0;
        _view = -1;
        FrameCount++;
    }

    public void EndFrame()
    {
        if (_inView)
            throw new InvalidOperationException("#HeadlessRenderBackend - Frame ended inside a view");
    }

    public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear)
    {
        if (_inView)
            throw new InvalidOperationException("#HeadlessRenderBackend - Views cannot nest");
        _inView = true;
        _target = target;
        _worldToPixels = worldToPixels;
        _view++;
        if (target is null && clear is not null)
            ScreenClears++;
        if (Rasterize && clear is { } color)
            Pixels().Fill(color);
    }

    public void EndView()
    {
        if (!_inView)
            throw new InvalidOperationException("#HeadlessRenderBackend - EndView without BeginView");
        _inView = false;
        _clip = null;
        _hiddenCount = 0;
        _target = null;
    }

    public void SetClip(Rect? pixels) => _clip = pixels is { } rect ? PixelBox.Of(rect) : null;

    /// <summary>Rasterizes the draws that follow only outside these pixels (they are recorded as before).</summary>
    public void SetHidden(ReadOnlySpan<Rect> pixels)
    {
        _hiddenCount = Math.Min(pixels.Length, _hidden.Length);
        pixels[.._hiddenCount].CopyTo(_hidden);
    }

    /// <summary>The clip boxes a draw is rasterized in: the clip, or the parts of it outside the hidden pixels.</summary>
    List<PixelBox?> ClipBoxes()
    {
        _boxes.Clear();
        Image target = Pixels();
        var area = new Rect(0f, 0f, target.Width, target.Height);
        if (_clip is { } clip)
            area = Rect.FromMinMax(new Vector2(MathF.Max(0f, clip.X0), MathF.Max(0f, clip.Y0)),
                new Vector2(MathF.Max(MathF.Max(0f, clip.X0), MathF.Min(target.Width, clip.X1 + 1)), MathF.Max(MathF.Max(0f, clip.Y0), MathF.Min(target.Height, clip.Y1 + 1))));
        int count = _hiddenCount == 0 ? -1 : OpenParts.Of(area, _hidden.AsSpan(0, _hiddenCount), _parts);
        if (count < 0)
            _boxes.Add(_clip);
        for (int i = 0; i < count; i++)
            _boxes.Add(PixelBox.Of(_parts[i]));
        return _boxes;
    }

    public void Clear(Color color)
    {
        if (!_inView)
            throw new InvalidOperationException("#HeadlessRenderBackend - Clear outside a view");
        if (_target is null)
            ScreenClears++;
        if (Rasterize)
            Raster.FillRect(Pixels(), color, _clip);
    }

    public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
    {
        if (triangles.IsEmpty)
            return;
        Record(info, info.Seen ?? SeenBounds(triangles), null);
        if (!Rasterize)
            return;
        Image pixels = Pixels();
        Color offset = info.Offset;
        foreach (PixelBox? box in ClipBoxes())
        {
            for (int i = 0; i + 2 < triangles.Length; i += 3)
                Raster.FillTriangle(pixels, Px(triangles[i], offset), Px(triangles[i + 1], offset), Px(triangles[i + 2], offset), box);
        }
    }

    public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.Triangles.IsEmpty)
            return;
        Record(info, info.Seen ?? mesh.Bounds(toWorld), null);
        if (!Rasterize)
            return;
        if (_placed.Length < mesh.MaxDrawnVertices)
            _placed = new RenderVertex[mesh.MaxDrawnVertices];
        int count = mesh.Place(_placed, toWorld, tint, softEdge);
        Image pixels = Pixels();
        foreach (PixelBox? box in ClipBoxes())
        {
            for (int i = 0; i + 2 < count; i += 3)
                Raster.FillTriangle(pixels, Px(_placed[i], info.Offset), Px(_placed[i + 1], info.Offset), Px(_placed[i + 2], info.Offset), box);
        }
    }

    public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (corners.Length != 4)
            throw new ArgumentException($"A textured quad has 4 corners, got {corners.Length}", nameof(corners));
        Record(info, Rect.Bounds(corners), null);
        if (!Rasterize)
            return;
        Image? source = texture is RenderTexture rt ? _targets.GetValueOrDefault(rt) : texture.Source;
        if (source is null)
            return;
        foreach (PixelBox? box in ClipBoxes())
        {
            Raster.FillTexturedQuad(Pixels(), source,
                Vector2.Transform(corners[0], _worldToPixels), Vector2.Transform(corners[1], _worldToPixels),
                Vector2.Transform(corners[2], _worldToPixels), Vector2.Transform(corners[3], _worldToPixels),
                uvMin, uvMax, tint, box, info.Offset);
        }
    }

    public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment,
        in Matrix3x2 textToWorld, Color color)
    {
        ArgumentNullException.ThrowIfNull(font);
        font.Require(text);
        Vector2 box = TextLayout.Measure(font, text, size, spacing);
        Record(info, new Rect(0, 0, box.X, box.Y).Transform(textToWorld), text);
    }

    public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld,
        float alpha, string text)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(font);
        if (mesh.QuadCount == 0)
            return;
        if (_textMeshCount == _textMeshes.Count)
            _textMeshes.Add(new TextMeshDraw());
        TextMeshDraw draw = _textMeshes[_textMeshCount++];
        draw.Take(info.Source, mesh, meshToWorld, alpha, _view);
        Rect bounds = Rect.Bounds(draw.Corners.AsSpan(0, mesh.VertexCount));
        Record(info, bounds, mesh.Material == 0 ? text : null);
        if (!Rasterize || mesh.Material == 0 || atlas?.Texture.Source is not { } source)
            return;
        // Icons are pictures and are rasterized; glyphs, like all text here, are only recorded.
        foreach (PixelBox? box in ClipBoxes())
        {
            for (int q = 0; q < mesh.QuadCount; q++)
            {
                int v = q * 4;
                Color tint = mesh.Colors32[v];
                Raster.FillTexturedQuad(Pixels(), source,
                    Vector2.Transform(draw.Corners[v + 1], _worldToPixels), Vector2.Transform(draw.Corners[v + 2], _worldToPixels),
                    Vector2.Transform(draw.Corners[v + 3], _worldToPixels), Vector2.Transform(draw.Corners[v], _worldToPixels),
                    mesh.Uvs0[v + 1], mesh.Uvs0[v + 3], tint.WithAlpha(tint.A * alpha), box, info.Offset);
            }
        }
    }

    /// <summary>Copies the screen's pixels when rasterizing; a copy is no draw and is not recorded.</summary>
    public bool CopyScreen(RenderTexture into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_inView)
            throw new InvalidOperationException("#HeadlessRenderBackend - The screen is copied between views");
        if (into.Width != ScreenWidth || into.Height != ScreenHeight)
            throw new ArgumentException($"The screen is {ScreenWidth}x{ScreenHeight}, the texture {into.Width}x{into.Height}", nameof(into));
        if (Rasterize)
            (_screen ??= new Image(ScreenWidth, ScreenHeight)).Pixels.CopyTo(TargetImage(into).Pixels, 0);
        return true;
    }

    public void Release(Texture texture)
    {
        if (texture is RenderTexture target)
            _targets.Remove(target);
    }

    public Image ReadPixels(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        RequireRaster();
        return Copy(_targets.TryGetValue(target, out Image? image) ? image : TargetImage(target));
    }

    public Image CaptureScreen()
    {
        RequireRaster();
        return Copy(_screen ??= new Image(ScreenWidth, ScreenHeight));
    }

    public bool CanCaptureScreen => Rasterize;

    public void CaptureScreen(Image into)
    {
        ArgumentNullException.ThrowIfNull(into);
        RequireRaster();
        Image screen = _screen ??= new Image(ScreenWidth, ScreenHeight);
        if (screen.Width != into.Width || screen.Height != into.Height)
            throw new ArgumentException($"The screen is {screen.Width}x{screen.Height}, the buffer {into.Width}x{into.Height}", nameof(into));
        screen.Pixels.CopyTo(into.Pixels, 0);
    }

    public void Dispose()
    {
        _targets.Clear();
        _screen = null;
    }

    void Record(in DrawInfo info, Rect worldBounds, string? text)
    {
        if (!_inView)
            throw new InvalidOperationException("#HeadlessRenderBackend - Draw outside a view");
        // Written in its place in the list: a record is large, and a copy through Add costs as much again.
        int count = _draws.Count;
        CollectionsMarshal.SetCount(_draws, count + 1);
        CollectionsMarshal.AsSpan(_draws)[count] = new DrawRecord(info.Kind, info.SortingLayer, info.Order, worldBounds,
            worldBounds.Transform(_worldToPixels), info.Color, text, info.Source, _target, _view, info.Material);
    }

    /// <summary>
    /// Bounds cover what can be seen: the transparent rims of soft edges do not count; the first vertex
    /// when nothing can be seen.
    /// </summary>
    public static Rect SeenBounds(ReadOnlySpan<RenderVertex> triangles)
    {
        if (triangles.IsEmpty)
            return default;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (RenderVertex v in triangles)
        {
            if (v.Color.A <= 0f)
                continue;
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        if (min.X > max.X)
            min = max = triangles[0].Position;
        return Rect.FromMinMax(min, max);
    }

    RenderVertex Px(RenderVertex v, Color offset) => new(Vector2.Transform(v.Position, _worldToPixels), Raster.Add(v.Color, offset));

    Image Pixels() => _target is null ? _screen ??= new Image(ScreenWidth, ScreenHeight) : TargetImage(_target);

    Image TargetImage(RenderTexture target)
    {
        if (!_targets.TryGetValue(target, out Image? image))
            _targets[target] = image = new Image(target.Width, target.Height);
        return image;
    }

    void RequireRaster()
    {
        if (!Rasterize)
            throw new InvalidOperationException("#HeadlessRenderBackend - Pixels are only kept with Rasterize on");
    }

    static Image Copy(Image image) => new(image.Width, image.Height, (byte[])image.Pixels.Clone());
}
