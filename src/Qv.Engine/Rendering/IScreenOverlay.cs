namespace Qv.Engine.Rendering;

/// <summary>Something drawn on the screen over every camera: the UI canvases.</summary>
public interface IScreenOverlay
{
    /// <summary>Lower draws first.</summary>
    int OverlaySortOrder { get; }

    void DrawOverlay(RenderContext context);
}
