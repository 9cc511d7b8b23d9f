namespace Qv.Engine.Rendering;

/// <summary>
/// A texture that cameras draw into and sprites and UI images can show; its pixels can be read back.
/// 32-bit colour, no depth buffer, no mipmaps; bilinear unless <see cref="Texture.Smooth"/> is off.
/// Release it (<see cref="RenderSystem.Release"/>) when it is no longer shown: the backend frees what
/// it holds, and a released texture that is drawn into again is made anew.
/// </summary>
public sealed class RenderTexture(int width, int height, string name = "render texture") : Texture(width, height, name)
{
    /// <summary>True once released and not drawn into since.</summary>
    public bool IsReleased { get; internal set; }

    /// <summary>
    /// Drawn as it is, without blending: its pixels replace what lies beneath. For a picture composed over
    /// an opaque layer, whose alpha after blending no longer says how much it covers.
    /// </summary>
    public bool Opaque { get; init; }
}
