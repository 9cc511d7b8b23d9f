namespace Qv.Engine.Rendering.Raylib;

/// <summary>
/// Which draws paint every pixel they cover at full alpha: those can be drawn without blending and give
/// the same pixels. Decided from the picture once, when it is uploaded, and from the draw's colour.
/// </summary>
internal static class OpaqueDraws
{
    /// <summary>
    /// The least area (pixels) that opens an unblended run. Each change of blending costs a draw call; in the
    /// match scenes under software GL, runs opened from this size saved more than from 256² or from 32².
    /// </summary>
    public const float MinPixels = 64f * 64f;

    /// <summary>Whether every pixel of straight RGBA bytes has full alpha.</summary>
    public static bool Pixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length == 0 || rgba.Length % 4 != 0)
            return false;
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    /// <summary>Whether a picture drawn with <paramref name="tint"/> covers opaquely: its pixels all full alpha, the tint's alpha byte full.</summary>
    public static bool Texture(bool opaquePixels, Color tint) => opaquePixels && tint.A8 == 255;

    /// <summary>
    /// Whether a mesh's fill drawn with <paramref name="tint"/> covers opaquely. Its soft edge, when it has one,
    /// fades to clear and is never opaque: only the fill may go unblended.
    /// </summary>
    public static bool Mesh(TriangleMesh mesh, Color tint) => mesh.Opaque && tint.A8 == 255;

    /// <summary>Whether loose triangles are all of full alpha.</summary>
    public static bool Vertices(ReadOnlySpan<RenderVertex> vertices)
    {
        if (vertices.IsEmpty)
            return false;
        foreach (RenderVertex v in vertices)
        {
            if (v.Color.A8 != 255)
                return false;
        }
        return true;
    }
}
