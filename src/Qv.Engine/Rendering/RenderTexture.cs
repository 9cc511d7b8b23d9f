namespace Qv.Engine.Rendering;

/// <summary>A texture that cameras draw into and sprites can show; its pixels can be read back.</summary>
public sealed class RenderTexture(int width, int height, string name = "render texture") : Texture(width, height, name);
