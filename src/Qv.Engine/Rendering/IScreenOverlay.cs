namespace Qv.Engine.Rendering;

/// <summary>Something drawn on the screen over every camera: the UI canvases.</summary>
public interface IScreenOverlay
{
    /// <summary>Lower draws first.</summary>
    int OverlaySortOrder { get; }

    void DrawOverlay(RenderContext context);

    /// <summary>
    /// Whether the first thing this overlay will draw on a screen of this size is opaque over all of it, so
    /// that nothing drawn before it can show. Asked before the cameras draw.
    /// </summary>
    bool HidesScreenBelow(int width, int height) => false;

    /// <summary>
    /// Adds to <paramref name="into"/> the large parts of the screen (whole pixels) this overlay will paint
    /// opaquely over this frame, so that what is drawn before it need not fill them. Asked before anything draws.
    /// </summary>
    void CollectCovers(int width, int height, List<Rect> into)
    {
    }

    /// <summary>
    /// The place in this overlay's drawing order of its first picture that is a see-through shade of one
    /// colour over the whole screen, with that colour; -1 for none. Asked before the overlays draw.
    /// </summary>
    int FindShade(int width, int height, out Color color)
    {
        color = default;
        return -1;
    }

    /// <summary>Like <see cref="FindShade"/>, for the next such shade after the place <paramref name="after"/>; -1 for none.</summary>
    int FindShadeAfter(int after, int width, int height, out Color color)
    {
        color = default;
        return -1;
    }

    /// <summary>
    /// Marks on <paramref name="shade"/> what this overlay's pictures from <paramref name="from"/> up to
    /// <paramref name="to"/> (excluded; -1 for its last) may paint. One that cannot tell marks everything.
    /// </summary>
    void MarkPainted(int from, int to, int width, int height, StackedShade shade) => shade.MarkAll();

    /// <summary>
    /// The place in this overlay's drawing order of a full-screen shade under which the world may be shown as
    /// it stood (a modal dialog's fade), with the shade's colour; -1 for none.
    /// </summary>
    int FindHold(int width, int height, out Color color)
    {
        color = default;
        return -1;
    }

    /// <summary>Whether all this overlay draws is one see-through shade over the whole screen, of <paramref name="color"/>.</summary>
    bool IsOnlyShade(int width, int height, out Color color)
    {
        color = default;
        return false;
    }
}
