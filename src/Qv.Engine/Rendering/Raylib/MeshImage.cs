using System.Numerics;
using Raylib_cs;

namespace Qv.Engine.Rendering.Raylib;

/// <summary>What a draw of a mesh does with the mesh's kept picture.</summary>
enum MeshImageUse
{
    /// <summary>Draw the triangles; the picture does not show the mesh as it is placed now.</summary>
    Draw,

    /// <summary>Render the picture now (placed as this draw places it), then draw it.</summary>
    Bake,

    /// <summary>Draw the kept picture on a quad.</summary>
    Reuse,
}

/// <summary>
/// A small, detailed mesh kept as a picture of itself: software GL pays for every triangle it sets up,
/// so a crowd of round shapes costs far more as triangles than as the few pixels it covers. The picture
/// holds premultiplied colour, so drawing it blends to the pixels the triangles would have given.
/// </summary>
/// <remarks>
/// A picture is only as good as the placement it was made at: it is drawn only while the tint and the
/// mesh's size, turn and mirroring on screen are those it was made with (moving is free, a fraction of a
/// pixel is filtered). A placement has to hold for <see cref="HoldFrames"/> before a picture is made, so
/// shapes that turn or scale stay triangles.
/// </remarks>
sealed class MeshImage
{
    /// <summary>Meshes with fewer placed vertices are cheap enough as triangles.</summary>
    public const int MinVertices = 96;

    /// <summary>Largest picture side in pixels; larger shapes are bound by their area, not their triangles.</summary>
    public const int MaxSide = 256;

    /// <summary>Clear pixels around the shape: its soft edge and the filter's reach stay inside.</summary>
    public const int Padding = 2;

    // How far the placement's size and turn may stray from the picture's, relative to its scale: at
    // the largest picture that is about a pixel at the far side, within the filter's own blur.
    const float PlacementTolerance = 0.004f;

    /// <summary>
    /// Frames a placement has to hold before its picture is made: making one costs a framebuffer switch,
    /// which software GL pays for with a flush, so only what keeps still for a while (scenery, a car at
    /// rest) is worth it.
    /// </summary>
    public const int HoldFrames = 30;

    Matrix3x2 _placement;
    Color _tint;
    int _seenFrame;

    /// <summary>Mesh space to pixels as the picture was made.</summary>
    public Matrix3x2 BakedPlacement { get; private set; }

    /// <summary>The picture's top-left corner in the pixels it was made in (whole pixels).</summary>
    public Vector2 Origin { get; private set; }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool Baked { get; private set; }
    public int UsedFrame { get; private set; }

    /// <summary>Whether the backend holds it among the pictures whose textures it frees.</summary>
    public bool Listed { get; set; }

    /// <summary>The picture on the GPU (id 0 until first made).</summary>
    public RenderTexture2D Target;

    /// <summary>
    /// What a draw placed by <paramref name="toPixels"/> (mesh space to pixels) with <paramref name="tint"/>
    /// in <paramref name="frame"/> does. A draw the picture does not match never reuses it.
    /// </summary>
    public MeshImageUse Decide(Color tint, in Matrix3x2 toPixels, int frame)
    {
        if (tint == _tint && SameShape(toPixels, _placement))
        {
            if (Baked)
            {
                UsedFrame = frame;
                return MeshImageUse.Reuse;
            }
            return frame - _seenFrame >= HoldFrames ? MeshImageUse.Bake : MeshImageUse.Draw;
        }
        // Another copy placed otherwise (a mirrored twin, a fading one) leaves a picture in use to the
        // copies that use it; one no longer used follows the new placement.
        if (Baked && UsedFrame >= frame - 1)
            return MeshImageUse.Draw;
        Forget();
        _tint = tint;
        _placement = toPixels;
        _seenFrame = frame;
        return MeshImageUse.Draw;
    }

    /// <summary>Records that the picture now shows the mesh placed by <paramref name="toPixels"/>.</summary>
    public void MarkBaked(in Matrix3x2 toPixels, Vector2 origin, int width, int height, int frame)
    {
        _placement = toPixels;
        BakedPlacement = toPixels;
        Origin = origin;
        Width = width;
        Height = height;
        Baked = true;
        UsedFrame = frame;
    }

    /// <summary>The picture no longer counts; its GPU texture stays for the next one.</summary>
    public void Forget() => Baked = false;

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
