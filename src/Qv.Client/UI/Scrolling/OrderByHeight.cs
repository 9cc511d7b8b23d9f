using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Scrolling;

/// <summary>Draws a sprite lower in the world in front of those above it: its draw order follows its world height.</summary>
public sealed class OrderByHeight : Component
{
    public bool negativeOrder = true;

    /// <summary>The most the height may move the order either way; 0 for no limit.</summary>
    public int clampLimit;

    SpriteRenderer? _renderer;
    Transform? _transform;
    int _originalSortingOrder;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _transform = Transform;
        _originalSortingOrder = _renderer?.SortingOrder ?? 0;
    }

    protected override void Update()
    {
        if (_renderer is null || _transform is null)
            return;
        _renderer.SortingOrder = _originalSortingOrder + HeightOffset(_transform.Position.Y);
    }

    /// <summary>The order offset of a sprite at world height <paramref name="y"/>.</summary>
    public int HeightOffset(float y)
    {
        int v = (int)(y * 0.5f);
        if (negativeOrder)
            v = -v;
        if (clampLimit != 0)
            v = Math.Clamp(v, -clampLimit, clampLimit);
        return v;
    }
}
