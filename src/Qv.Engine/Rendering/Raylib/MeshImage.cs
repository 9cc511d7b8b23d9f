using System.Numerics;

namespace Qv.Engine.Rendering.Raylib;

/// <summary>What a draw of a mesh does with the mesh's kept pictures.</summary>
enum MeshImageUse
{
    /// <summary>Draw the triangles: no picture shows the mesh as it is placed now, or none is made yet.</summary>
    Draw,

    /// <summary>Render the chosen picture now (placed as this draw places it), then draw it.</summary>
    Bake,

    /// <summary>Draw the chosen picture on a quad.</summary>
    Reuse,
}

/// <summary>
/// A small, detailed mesh kept as pictures of itself: software GL pays for every triangle it sets up,
/// so a crowd of round shapes costs far more as triangles than as the few pixels it covers. A picture
/// holds premultiplied colour, so drawing it blends to the pixels the triangles would have given.
/// </summary>
/// <remarks>
/// Pictures are only as good as the placement they were made at: they are drawn only while the tint and
/// the mesh's size, turn and mirroring on screen are those they were made with. A placement has to hold
/// for <see cref="HoldFrames"/> before the first picture is made, so shapes that turn or scale stay
/// triangles. Moving is free: a copy a whole number of pixels away draws its picture pixel for pixel; one
/// at another fraction of a pixel (a drifting camera) draws the picture filtered, and gets a picture of
/// its own once it has stood still there for <see cref="StillFrames"/>.
/// </remarks>
sealed class MeshImage
{
    /// <summary>Meshes with fewer placed vertices are cheap enough as triangles.</summary>
    public const int MinVertices = 96;

    /// <summary>Largest picture side in pixels; larger shapes are bound by their area, not their triangles.</summary>
    public const int MaxSide = 256;

    /// <summary>Clear pixels around the shape: its soft edge and the filter's reach stay inside.</summary>
    public const int Padding = 2;

    /// <summary>Pictures a mesh keeps, one for each fraction of a pixel its still copies stand at.</summary>
    public const int MaxPictures = 4;

    /// <summary>
    /// Frames a placement has to hold before its picture is made: making one costs a framebuffer switch,
    /// which software GL pays for with a flush, so only what keeps still for a while (scenery, a car at
    /// rest) is worth it.
    /// </summary>
    public const int HoldFrames = 30;

    // How far the placement's size and turn may stray from the picture's, relative to its scale: at
    // the largest picture that is about a pixel at the far side, within the filter's own blur.
    const float PlacementTolerance = 0.004f;

    // Positions (pixels) closer than this are the same: laid-out rectangles wobble in their last bits.
    const float StillPixels = 1e-3f;

    /// <summary>Frames a copy has to stand at the same place before it gets a picture of its own.</summary>
    public const int StillFrames = 10;

    readonly MeshPicture?[] _pictures = new MeshPicture?[MaxPictures];
    Matrix3x2 _placement;
    Color _tint;
    int _seenFrame;

    // Where the mesh's copies were drawn this frame and the frame before, and for how many frames running,
    // to tell a copy standing still.
    (Vector2 At, int Frames)[] _drawn = new (Vector2, int)[8];
    (Vector2 At, int Frames)[] _drawnBefore = new (Vector2, int)[8];
    int _drawnCount;
    int _drawnBeforeCount;
    int _drawnFrame = int.MinValue;

    /// <summary>The picture the last <see cref="Decide"/> chose to draw or make.</summary>
    public MeshPicture? Chosen { get; private set; }

    /// <summary>
    /// What a draw placed by <paramref name="toPixels"/> (mesh space to pixels) with <paramref name="tint"/>
    /// in <paramref name="frame"/> does (<see cref="Chosen"/> is the picture). A draw no picture matches
    /// never reuses one; without <paramref name="mayMake"/> none is made.
    /// </summary>
    public MeshImageUse Decide(Color tint, in Matrix3x2 toPixels, int frame, bool mayMake = true)
    {
        Chosen = null;
        bool still = NoteDrawn(new Vector2(toPixels.M31, toPixels.M32), frame) >= StillFrames;
        if (tint == _tint && SameShape(toPixels, _placement))
        {
            MeshPicture? near = null;
            foreach (MeshPicture? picture in _pictures)
            {
                if (picture is not { Baked: true })
                    continue;
                if (picture.WholePixelsFrom(toPixels))
                    return Use(picture, frame);
                near ??= picture;
            }
            bool make = mayMake && (near is null ? frame - _seenFrame >= HoldFrames : still);
            if (make && FreePicture(frame) is { } free)
            {
                Chosen = free;
                return MeshImageUse.Bake;
            }
            return near is null ? MeshImageUse.Draw : Use(near, frame);
        }
        // Another copy placed otherwise (a mirrored twin, a fading one) leaves pictures in use to the
        // copies that use them; when none is, the pictures follow the new placement.
        foreach (MeshPicture? picture in _pictures)
        {
            if (picture is { Baked: true } && picture.UsedFrame >= frame - 1)
                return MeshImageUse.Draw;
        }
        foreach (MeshPicture? picture in _pictures)
            picture?.Forget();
        _tint = tint;
        _placement = toPixels;
        _seenFrame = frame;
        return MeshImageUse.Draw;
    }

    /// <summary>
    /// Starts over for another mesh: no picture counts as made and no placement as seen. The pictures'
    /// places in the atlas stay, to be made again with the new mesh before they are drawn.
    /// </summary>
    public void Reset()
    {
        foreach (MeshPicture? picture in _pictures)
            picture?.Forget();
        Chosen = null;
        _placement = default;
        _tint = default;
        _seenFrame = 0;
        _drawnCount = _drawnBeforeCount = 0;
        _drawnFrame = int.MinValue;
    }

    /// <summary>Every picture the mesh holds (null where none was made yet).</summary>
    public ReadOnlySpan<MeshPicture?> Pictures => _pictures;

    MeshImageUse Use(MeshPicture picture, int frame)
    {
        picture.UsedFrame = frame;
        Chosen = picture;
        return MeshImageUse.Reuse;
    }

    /// <summary>A picture slot to make a new picture in: an empty one, or one no copy drew since last frame.</summary>
    MeshPicture? FreePicture(int frame)
    {
        for (int i = 0; i < _pictures.Length; i++)
        {
            MeshPicture? picture = _pictures[i];
            if (picture is null)
                return _pictures[i] = new MeshPicture();
            if (!picture.Baked || picture.UsedFrame < frame - 1)
                return picture;
        }
        return null;
    }

    /// <summary>Records a copy drawn at <paramref name="position"/>; for how many frames before this one a copy stood there.</summary>
    int NoteDrawn(Vector2 position, int frame)
    {
        if (frame != _drawnFrame)
        {
            (_drawn, _drawnBefore) = (_drawnBefore, _drawn);
            _drawnBeforeCount = _drawnFrame == frame - 1 ? _drawnCount : 0;
            _drawnCount = 0;
            _drawnFrame = frame;
        }
        int frames = 0;
        for (int i = 0; i < _drawnBeforeCount; i++)
        {
            (Vector2 before, int count) = _drawnBefore[i];
            if (MathF.Abs(before.X - position.X) <= StillPixels && MathF.Abs(before.Y - position.Y) <= StillPixels)
            {
                frames = count + 1;
                break;
            }
        }
        if (_drawnCount < _drawn.Length)
            _drawn[_drawnCount++] = (position, frames);
        return frames;
    }

    /// <summary>The picture's whole-pixel box around <paramref name="pixels"/> (the shape's bounds on screen), padded.</summary>
    public static (Vector2 Origin, int Width, int Height) Box(Rect pixels)
    {
        var origin = new Vector2(MathF.Floor(pixels.X) - Padding, MathF.Floor(pixels.Y) - Padding);
        int width = (int)(MathF.Ceiling(pixels.XMax) + Padding - origin.X);
        int height = (int)(MathF.Ceiling(pixels.YMax) + Padding - origin.Y);
        return (origin, width, height);
    }

    static bool SameShape(in Matrix3x2 a, in Matrix3x2 b)
    {
        float scale = MathF.Max(MathF.Abs(b.M11) + MathF.Abs(b.M12), MathF.Abs(b.M21) + MathF.Abs(b.M22));
        if (!(scale > 0f))
            return false;
        float tolerance = PlacementTolerance * scale;
        return MathF.Abs(a.M11 - b.M11) <= tolerance && MathF.Abs(a.M12 - b.M12) <= tolerance
            && MathF.Abs(a.M21 - b.M21) <= tolerance && MathF.Abs(a.M22 - b.M22) <= tolerance;
    }
}

/// <summary>One picture of a mesh, made at one placement, and where the window keeps it.</summary>
sealed class MeshPicture
{
    // A copy this close to a whole number of pixels from the picture's placement reads it texel for texel.
    const float WholePixelTolerance = 1f / 64f;

    /// <summary>Mesh space to pixels as the picture was made.</summary>
    public Matrix3x2 BakedPlacement { get; private set; }

    /// <summary>The picture's top-left corner in the pixels it was made in (whole pixels).</summary>
    public Vector2 Origin { get; private set; }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool Baked { get; private set; }
    public int UsedFrame { get; set; }

    /// <summary>Whether the backend holds it among the pictures whose atlas cells it gives back when idle.</summary>
    public bool Listed { get; set; }

    /// <summary>Where the picture is kept in the window's atlas (none until first made).</summary>
    public AtlasCell? Cell { get; set; }

    /// <summary>Records that the picture now shows the mesh placed by <paramref name="toPixels"/>.</summary>
    public void MarkBaked(in Matrix3x2 toPixels, Vector2 origin, int width, int height, int frame)
    {
        BakedPlacement = toPixels;
        Origin = origin;
        Width = width;
        Height = height;
        Baked = true;
        UsedFrame = frame;
    }

    /// <summary>The picture no longer counts; its place in the atlas stays for the next one.</summary>
    public void Forget() => Baked = false;

    /// <summary>Whether a draw placed by <paramref name="toPixels"/> lies a whole number of pixels from the picture's placement.</summary>
    public bool WholePixelsFrom(in Matrix3x2 toPixels)
    {
        float dx = toPixels.M31 - BakedPlacement.M31, dy = toPixels.M32 - BakedPlacement.M32;
        return MathF.Abs(dx - MathF.Round(dx)) <= WholePixelTolerance && MathF.Abs(dy - MathF.Round(dy)) <= WholePixelTolerance;
    }

    /// <summary>
    /// Whether <paramref name="corners"/> (top-left, top-right, bottom-right, bottom-left) lay a picture of
    /// <paramref name="width"/> by <paramref name="height"/> texels upright on whole pixels, one texel a
    /// pixel, within a small fraction of a pixel; if so they are moved onto those pixels exactly.
    /// </summary>
    public static bool SnapToTexels(Span<Vector2> corners, int width, int height)
    {
        Vector2 at = new(MathF.Round(corners[0].X), MathF.Round(corners[0].Y));
        if (!Near(corners[0], at) || !Near(corners[1], at + new Vector2(width, 0f))
            || !Near(corners[2], at + new Vector2(width, height)) || !Near(corners[3], at + new Vector2(0f, height)))
            return false;
        corners[0] = at;
        corners[1] = at + new Vector2(width, 0f);
        corners[2] = at + new Vector2(width, height);
        corners[3] = at + new Vector2(0f, height);
        return true;
    }

    static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= WholePixelTolerance && MathF.Abs(a.Y - b.Y) <= WholePixelTolerance;

    /// <summary>
    /// Screen positions of the picture's top-left, top-right, bottom-right and bottom-left corners for a
    /// draw placed by <paramref name="toPixels"/>: the picture follows the mesh.
    /// </summary>
    public void Corners(in Matrix3x2 toPixels, Span<Vector2> corners)
    {
        Matrix3x2.Invert(BakedPlacement, out Matrix3x2 fromBaked);
        Matrix3x2 map = fromBaked * toPixels;
        corners[0] = Vector2.Transform(Origin, map);
        corners[1] = Vector2.Transform(Origin + new Vector2(Width, 0f), map);
        corners[2] = Vector2.Transform(Origin + new Vector2(Width, Height), map);
        corners[3] = Vector2.Transform(Origin + new Vector2(0f, Height), map);
    }
}
