using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// One data row of a virtualised list: its item class, source, sort priority, size and position in the
/// list's content (its centre; y negative downwards from the content's top), and the view showing it, if any.
/// </summary>
public class DynamicItem : IComparable<DynamicItem>
{
    public RectLayout? instance;
    public RectLayout? contentParent;
    public bool isVisible;
    public int populateIndex;

    IntSize _size;

    public DynamicItem(DynamicScrollListBase parent, IItemClass itemClass, object sourceItem, long sortPriority)
    {
        Parent = parent;
        ItemClass = itemClass;
        Source = sourceItem;
        SortPriority = sortPriority;
    }

    public IItemClass ItemClass { get; }
    public object Source { get; }
    public long SortPriority { get; }
    public DynamicScrollListBase Parent { get; }

    /// <summary>A size of this entry alone that wins over the item class's and its own.</summary>
    public IntSize? OverrideSize { get; set; }

    public Vector2 Position { get; private set; }

    public bool IsSet { get; private set; }

    /// <summary>The view is alive (made and not destroyed).</summary>
    public bool HasLiveInstance => instance is { IsDestroyed: false };

    public IntSize Size
    {
        get => OverrideSize ?? ItemClass.Size ?? _size;
        set => _size = value;
    }

    public void SetSize(IntSize size) => _size = size;

    public void SetSizeAndPosition(IntSize size, Vector2 position)
    {
        _size = size;
        SetPosition(position);
    }

    public void SetPosition(Vector2 position)
    {
        Position = position;
        if (HasLiveInstance)
            instance!.AnchoredPosition = position;
        IsSet = true;
    }

    public RectLayout Instantiate() => ItemClass.Instantiate();

    public Rect VerticalRect => new(Position.X - Size.X / 2f, Position.Y - Size.Y / 2f, Size.X - 1, Size.Y);

    /// <summary>The entry's rectangle in a horizontal list: around its centre, one unit short along the column.</summary>
    public Rect HorizontalRect => new(Position.X - Size.X / 2f, Position.Y - Size.Y / 2f, Size.X, Size.Y - 1);

    public virtual int CompareTo(DynamicItem? other)
    {
        if (other is null)
            return 1;
        int byPriority = SortPriority.CompareTo(other.SortPriority);
        return byPriority != 0 ? byPriority : populateIndex.CompareTo(other.populateIndex);
    }

    /// <summary>Whether the entry, moved by the content's scroll <paramref name="offset"/>, overlaps the viewport; touching is outside.</summary>
    public virtual bool Overlaps(Rect viewport, float offset, bool vertical)
    {
        if (!IsSet)
            return false;
        Rect rect = vertical ? VerticalRect : HorizontalRect;
        rect = vertical ? rect with { Y = rect.Y + offset } : rect with { X = rect.X + offset };
        return rect.XMax > viewport.X && viewport.XMax > rect.X && rect.YMax > viewport.Y && viewport.YMax > rect.Y;
    }
}
