using Qv.Engine.Scenes;

namespace Qv.Engine.Rendering;

/// <summary>
/// Base of everything a camera draws in the world. Cameras draw renderers back to front by sorting
/// layer, then <see cref="SortingOrder"/>, then the order they were enabled in; a renderer is drawn
/// by the cameras whose culling mask holds its object's layer.
/// </summary>
public abstract class Renderer : Component
{
    string _sortingLayerName = SortingLayers.DefaultName;

    /// <summary>Multiplies the drawing's colours; its alpha fades the whole drawing.</summary>
    public Color Color { get; set; } = Color.White;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? SortingLayers.DefaultName;
            SortingLayer = SortingLayers.IndexOf(_sortingLayerName);
            _system?.OrderChanged();
        }
    }

    /// <summary>The place of <see cref="SortingLayerName"/> among the sorting layers, back to front.</summary>
    public int SortingLayer { get; private set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder)
                return;
            _sortingOrder = value;
            _system?.OrderChanged();
        }
    }

    int _sortingOrder;

    // The render system drawing this renderer while it is enabled: told when the sort keys change.
    RenderSystem? _system;

    /// <summary>Set by the render system when enabled; keeps sorting stable among equal keys.</summary>
    internal long Sequence { get; set; }

    internal RenderSystem? DrawnBy
    {
        get => _system;
        set => _system = value;
    }

    internal abstract DrawKind Kind { get; }

    /// <summary>The world rectangle the drawing covers now (empty at the object when it draws nothing).</summary>
    public abstract Rect Bounds { get; }

    /// <summary>
    /// Whether <see cref="Bounds"/> holds everything the drawing covers, so that a camera may skip it
    /// when the bounds are out of view. Lines, trails and particles reach past theirs (mitred joints,
    /// scaled particles) and are always drawn.
    /// </summary>
    internal virtual bool Cullable => false;

    /// <summary>
    /// Whether the drawing is what it was the last time this was asked (a camera asks once a frame). Only a kind
    /// that compares everything its drawing reads says so; the rest count as moving.
    /// </summary>
    internal virtual bool LooksAsBefore() => false;

    /// <summary>
    /// What the render system has seen of this part standing still; made the first time a camera that keeps still
    /// parts walks it, so a renderer that is never drawn (a headless match's, each car's at a round start) carries
    /// only the reference.
    /// </summary>
    internal StillMarks? Still;

    /// <summary>An empty rectangle at the object's position.</summary>
    protected Rect EmptyBounds => new(Transform.Position.X, Transform.Position.Y, 0f, 0f);

    /// <summary>Called once per camera that shows it, back to front.</summary>
    internal abstract void Draw(RenderContext context);

    protected DrawInfo Info(Color color) => new(Kind, SortingLayer, SortingOrder, color, Object.Name);

    protected override void OnEnable()
    {
        // Sorting layers may be defined after the component was created.
        SortingLayer = SortingLayers.IndexOf(_sortingLayerName);
        World.GetSystem<RenderSystem>()?.Add(this);
    }

    protected override void OnDisable() => World.GetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>A renderer's record for the picture of still parts, in frames of the render system.</summary>
internal sealed class StillMarks
{
    // The frame LooksAsBefore was last asked (-1 for never), and how many frames in a row it said yes.
    public long AskedAt = -1;
    public int Frames;
    // The last frames it changed, and something that changed lay under it.
    public long ChangedAt = -1;
    public long CoveredAt = long.MinValue / 2;
}
