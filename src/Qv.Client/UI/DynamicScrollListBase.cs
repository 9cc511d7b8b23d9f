using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// A scrolling list of any length: a subclass adds one entry per data row in <see cref="Populate"/>; the list
/// groups them into rows, sizes the scroll view's content, places every entry, and keeps views only for
/// the entries that overlap the viewport, handing a view that left it to the next entry of its class.
/// Positions are in the content's space: origin at its top-left, y up, so entries have negative y; an
/// entry's position is its centre. A horizontal list lays its entries out in columns from left to right,
/// each column holding up to the class's items per row, stacked from the top.
/// </summary>
public abstract class DynamicScrollListBase : Component
{
    public enum Alignment
    {
        Left = 0,
        Middle = 1,
        Right = 2,
    }

    /// <summary>Margins of the content.</summary>
    public record struct Padding(int top, int bottom, int left, int right);

    /// <summary>An animated centring: from where, to where and on which entry.</summary>
    public sealed class AutoScrollData
    {
        public float NormalizedOriginalPosition;
        public float NormalizedTargetPosition;
        public DynamicItem? TargetItem;
    }

    public RectLayout? loadingIndicator;
    public RectLayout? emptyListIndicator;
    public Alignment alignment = Alignment.Left;
    public Padding padding;
    public IntSize spacing;
    public bool _isVerticalList = true;

    public readonly List<DynamicItem> Items = [];

    /// <summary>Seconds of an animated centring; more than 0.</summary>
    public float AutoScrollTime = 1f;

    int _itemIndex;
    bool _initialized;
    bool _initializing;
    bool _dirty;
    bool _positionChanged;
    Vector2 _prevPos;
    Vector2 _prevViewportSize;
    object? _pendingTargetObject;
    int _pendingTargetIndex = -1;
    bool _pendingImmediate;
    readonly AutoScrollData _autoScrollData = new();
    bool _scrollToTarget;
    float _autoScrollTimeElapsed;
    readonly List<DynamicRow> _rows = [];
    ScrollView? _scrollView;

    ScrollView ScrollView => _scrollView ??= GetComponent<ScrollView>()
        ?? throw new InvalidOperationException($"#DynamicScrollListBase - '{Object.Name}' has no scroll view");

    /// <summary>The scrolled rectangle that holds the views.</summary>
    public RectLayout Content => ScrollView.Content
        ?? throw new InvalidOperationException($"#DynamicScrollListBase - The scroll view of '{Object.Name}' has no content");

    /// <summary>The visible window.</summary>
    public RectLayout Viewport => ScrollView.Viewport ?? GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    public IReadOnlyList<DynamicRow> Rows => _rows;

    public bool IsVerticalList => _isVerticalList;

    public bool IsInitialized => _initialized;

    /// <summary>
    /// A vertical list of <typeparamref name="T"/> on a masked view of <paramref name="size"/> under
    /// <paramref name="parent"/>, its content anchored at the view's top-left.
    /// </summary>
    public static T CreateVertical<T>(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Vector2 pivot) where T : DynamicScrollListBase, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject view = UIBuild.Node(parent, name, anchor, size, offset, pivot);
        view.AddComponent<Scrolling.Touchable>();
        view.AddComponent<RectMask>();
        SceneObject content = parent.World.CreateObject("Content", view.Transform);
        RectLayout contentRect = content.AddComponent<RectLayout>();
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0f, 1f);
        contentRect.SizeDelta = new Vector2(size.X, 0f);
        ScrollView scroll = view.AddComponent<ScrollView>();
        scroll.Content = contentRect;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        return view.AddComponent<T>();
    }

    /// <summary>
    /// A horizontal list of <typeparamref name="T"/> on a masked view of <paramref name="size"/> under
    /// <paramref name="parent"/>, its content anchored at the view's top-left and as high as the view.
    /// </summary>
    public static T CreateHorizontal<T>(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Vector2 pivot) where T : DynamicScrollListBase, new()
    {
        T list = CreateVertical<T>(parent, name, anchor, size, offset, pivot);
        list.Content.SizeDelta = new Vector2(0f, size.Y);
        ScrollView scroll = list.ScrollView;
        scroll.Vertical = false;
        scroll.Horizontal = true;
        list._isVerticalList = false;
        return list;
    }

    /// <summary>Adds the entries with <see cref="AddItem(DynamicItem)"/>; false while the data is still loading.</summary>
    protected abstract bool Populate();

    /// <summary>Rebuilds the whole list in the next pass.</summary>
    public void Initialize()
    {
        _dirty = true;
        _initializing = true;
        _initialized = false;
    }

    /// <summary>Refills the visible views from their sources; builds the list when it was never built.</summary>
    public void Refresh()
    {
        if (!_initialized && !_initializing)
        {
            Initialize();
            return;
        }
        for (int i = 0; i < Items.Count; i++)
        {
            DynamicItem item = Items[i];
            if (item.isVisible && item.HasLiveInstance)
                item.ItemClass.Configure(item.instance!, item.Source, i);
        }
    }

    public void AddItem(DynamicItem item)
    {
        item.populateIndex = _itemIndex++;
        Items.Add(item);
    }

    public void AddItem<TSource, TComponent>(ItemClass<TSource, TComponent> itemClass, TSource source, long sortPriority)
        where TComponent : Component
    {
        ArgumentNullException.ThrowIfNull(source);
        AddItem(new DynamicItem(this, itemClass, source, sortPriority));
    }

    /// <summary>Runs this frame's pass now.</summary>
    public void UpdateImmediate() => InternalUpdate();

    /// <summary>Disposes of every live view; the entries stay.</summary>
    public void DestroyItems()
    {
        foreach (DynamicItem item in Items)
        {
            if (item.HasLiveInstance)
                item.ItemClass.Destroy(item.instance!);
            item.instance = null;
            item.isVisible = false;
        }
    }

    public void HideItem(DynamicItem item) => item.isVisible = false;

    public void CenterToItem(object source, bool immediate)
    {
        if (!_initialized)
        {
            _pendingTargetObject = source;
            _pendingTargetIndex = -1;
            _pendingImmediate = immediate;
            return;
        }
        foreach (DynamicItem item in Items)
        {
            if (ReferenceEquals(item.Source, source))
            {
                CenterToItem(item, immediate);
                return;
            }
        }
    }

    public void CenterToItem(int index, bool immediate)
    {
        if (!_initialized)
        {
            _pendingTargetObject = null;
            _pendingTargetIndex = index;
            _pendingImmediate = immediate;
            return;
        }
        if (index >= 0 && index < Items.Count)
            CenterToItem(Items[index], immediate);
    }

    public void CenterToItem(DynamicItem? item, bool immediate)
    {
        if (item is null || _rows.Count == 0)
            return;
        if (_rows.Count == 1)
        {
            CenterToPosition(0.5f, immediate);
            return;
        }
        if (!_rows.Any(row => row.Items.Any(entry => Equals(entry.Source, item.Source))))
            return;
        if (!_isVerticalList)
        {
            // The entry's centre under the viewport's centre, as far as the content reaches.
            float range = ScrollView.ScrollRange.X;
            CenterToPosition(range <= 0f ? 0f : Math.Clamp((item.Position.X - ViewportSize().X / 2f) / range, 0f, 1f), immediate);
            _autoScrollData.TargetItem = item;
            return;
        }
        float span = Content.SizeDelta.Y - padding.top - padding.bottom - _rows[0].Height - _rows[^1].Height;
        float position = 1f - Math.Clamp((-item.Position.Y - item.Size.Y) / span, 0f, 1f);
        CenterToPosition(position, immediate);
        _autoScrollData.TargetItem = item;
    }

    public void CenterToPosition(float normalizedPosition, bool immediate)
    {
        if (immediate)
        {
            NormalizedPosition = normalizedPosition;
            return;
        }
        _autoScrollData.NormalizedTargetPosition = normalizedPosition;
        _autoScrollData.NormalizedOriginalPosition = NormalizedPosition;
        _autoScrollData.TargetItem = null;
        _autoScrollTimeElapsed = 0f;
        _scrollToTarget = true;
    }

    /// <summary>The scroll position along the list's own axis: 1 at the top of a vertical list, 0 at the left of a horizontal one.</summary>
    public float NormalizedPosition
    {
        get => _isVerticalList ? ScrollView.VerticalNormalizedPosition : ScrollView.HorizontalNormalizedPosition;
        set
        {
            if (_isVerticalList)
                ScrollView.VerticalNormalizedPosition = value;
            else
                ScrollView.HorizontalNormalizedPosition = value;
        }
    }

    /// <summary>The first view of <paramref name="itemClass"/> whose entry left the viewport, taken from that entry; or null.</summary>
    public RectLayout? GetFirstFreeInstance(IItemClass itemClass)
    {
        foreach (DynamicItem item in Items)
        {
            if (item.HasLiveInstance && !item.isVisible && ReferenceEquals(item.ItemClass, itemClass))
            {
                RectLayout view = item.instance!;
                item.instance = null;
                return view;
            }
        }
        return null;
    }

    public RectLayout GetFirstFreeInstanceOrInstantiate(IItemClass itemClass) => GetFirstFreeInstance(itemClass) ?? itemClass.Instantiate();

    /// <summary>The viewport in content coordinates.</summary>
    public Rect TransformViewport()
    {
        Vector2 size = ViewportSize();
        return new Rect(0f, -size.Y, size.X, size.Y);
    }

    // Before its first layout a viewport of a fixed size already knows how big it will be, so a list
    // built at once shows its first views without waiting a frame.
    Vector2 ViewportSize()
    {
        RectLayout viewport = Viewport;
        Vector2 size = viewport.Rect.Size;
        return size == Vector2.Zero && viewport.AnchorMin == viewport.AnchorMax ? viewport.SizeDelta : size;
    }

    protected override void LateUpdate() => InternalUpdate();

    protected override void OnDestroy() => DestroyItems();

    void InternalUpdate()
    {
        Vector2 position = Content.AnchoredPosition;
        if (Vector2.Distance(position, _prevPos) > 0.01f)
        {
            _positionChanged = true;
            _prevPos = position;
        }
        // A resized viewport (a window resize, the first layout) may uncover entries without any scroll.
        Vector2 viewportSize = ViewportSize();
        if (viewportSize != _prevViewportSize)
        {
            _positionChanged = true;
            _prevViewportSize = viewportSize;
        }
        if (_dirty)
        {
            PopulateInternal();
            CreateRows();
            SetContentSize();
            RefreshItemPositions();
            _initialized = true;
            if (_pendingTargetObject is not null)
                CenterToItem(_pendingTargetObject, _pendingImmediate);
            else if (_pendingTargetIndex >= 0)
                CenterToItem(_pendingTargetIndex, _pendingImmediate);
            if (_scrollToTarget)
            {
                _scrollToTarget = false;
                CenterToItem(_autoScrollData.TargetItem, false);
            }
            CheckItemVisibilities();
            _dirty = false;
            _positionChanged = false;
        }
        else if (_positionChanged)
        {
            CheckItemVisibilities();
            _positionChanged = false;
        }
        AutoScrollUpdate();
    }

    protected virtual void PopulateInternal()
    {
        DestroyItems();
        Items.Clear();
        _itemIndex = 0;
        bool loaded = Populate();
        if (loadingIndicator is not null
            && (loadingIndicator.Object.ActiveSelf == loaded || Content.Object.ActiveSelf != loaded))
        {
            loadingIndicator.Object.SetActive(!loaded);
            Content.Object.SetActive(loaded);
        }
        Items.Sort();
        emptyListIndicator?.Object.SetActive(Items.Count == 0);
    }

    protected virtual void SetContentSize()
    {
        RectLayout content = Content;
        if (_isVerticalList)
        {
            float height = padding.top + padding.bottom + spacing.Y * (_rows.Count - 1);
            foreach (DynamicRow row in _rows)
                height += row.Height;
            content.SizeDelta = content.SizeDelta with { Y = height };
        }
        else
        {
            float width = padding.left + padding.right + spacing.X * (_rows.Count - 1);
            foreach (DynamicRow row in _rows)
                width += row.Width;
            content.SizeDelta = content.SizeDelta with { X = width };
        }
    }

    protected virtual void CheckItemVisibilities()
    {
        Rect viewport = TransformViewport();
        Vector2 anchored = Content.AnchoredPosition;
        float offset = _isVerticalList ? anchored.Y : anchored.X;
        for (int i = 0; i < Items.Count; i++)
        {
            DynamicItem item = Items[i];
            if (item.Overlaps(viewport, offset, _isVerticalList))
            {
                if (!item.isVisible || !item.HasLiveInstance)
                    ShowItem(item, i);
            }
            else
            {
                item.isVisible = false;
            }
        }
    }

    protected virtual void ShowItem(DynamicItem item, int index)
    {
        RectLayout view = item.HasLiveInstance ? item.instance! : GetFirstFreeInstanceOrInstantiate(item.ItemClass);
        item.instance = view;
        item.isVisible = true;
        view.Object.SetActive(true);
        view.Transform.SetParent((item.contentParent ?? Content).Transform, keepWorldPose: false);
        view.AnchorMin = view.AnchorMax = new Vector2(0f, 1f);
        item.SetPosition(item.Position);
        item.ItemClass.Configure(view, item.Source, index);
    }

    protected virtual void CreateRows()
    {
        _rows.Clear();
        var row = new DynamicRow(this);
        _rows.Add(row);
        foreach (DynamicItem item in Items)
        {
            if (row.TryAddItem(item))
                continue;
            row = new DynamicRow(this);
            row.TryAddItem(item);
            _rows.Add(row);
        }
        foreach (DynamicRow each in _rows)
            each.RefreshSize();
    }

    protected virtual void RefreshItemPositions()
    {
        float fromTop = -padding.top;
        float fromLeft = padding.left;
        foreach (DynamicRow row in _rows)
        {
            row._offsetFromTop = fromTop;
            row._offsetFromLeft = fromLeft;
            row.RefreshItemPositions();
            row.RefreshSize();
            if (_isVerticalList)
                fromTop -= row.Height + spacing.Y;
            else
                fromLeft += row.Width + spacing.X;
        }
    }

    void AutoScrollUpdate()
    {
        if (!_scrollToTarget)
            return;
        float t = _autoScrollTimeElapsed / AutoScrollTime;
        NormalizedPosition = float.Lerp(_autoScrollData.NormalizedOriginalPosition,
            _autoScrollData.NormalizedTargetPosition, Math.Clamp(t, 0f, 1f));
        _autoScrollTimeElapsed += Clock.UnscaledDeltaTime;
        if (t >= 1f)
            _scrollToTarget = false;
    }

    /// <summary>The entries sharing one line of a vertical list, side by side, or one column of a horizontal one, stacked.</summary>
    public sealed class DynamicRow
    {
        readonly DynamicScrollListBase _scrollList;
        readonly bool _verticalList;
        readonly List<DynamicItem> _items = [];
        Type? _itemType;
        internal float _offsetFromTop;
        internal float _offsetFromLeft;

        public DynamicRow(DynamicScrollListBase scrollList)
        {
            _scrollList = scrollList;
            _verticalList = scrollList._isVerticalList;
        }

        public IReadOnlyList<DynamicItem> Items => _items;

        public int Width { get; private set; }

        public int Height { get; private set; }

        public float OffsetFromTop => _offsetFromTop;

        /// <summary>Takes the entry unless the row is full or holds entries of another type.</summary>
        public bool TryAddItem(DynamicItem item)
        {
            Type type = item.ItemClass.OverrideType ?? item.Source.GetType();
            if (_items.Count > 0 && (_items.Count >= _items[0].ItemClass.MaxItemsPerRow || type != _itemType))
                return false;
            if (_items.Count == 0)
                _itemType = type;
            _items.Add(item);
            return true;
        }

        public void RefreshSize()
        {
            // Along the line the sizes and the gaps add up; across it the largest entry counts.
            int along = _items.Count == 0 ? 0 : (_verticalList ? _scrollList.spacing.X : _scrollList.spacing.Y) * (_items.Count - 1);
            int across = 0;
            foreach (DynamicItem item in _items)
            {
                IntSize size = item.Size;
                along += _verticalList ? size.X : size.Y;
                across = Math.Max(across, _verticalList ? size.Y : size.X);
            }
            (Width, Height) = _verticalList ? (along, across) : (across, along);
        }

        public void RefreshItemPositions()
        {
            if (!_verticalList)
            {
                // Stacked from the column's top, each centred on the column's left edge plus half its own width.
                float top = _offsetFromTop;
                foreach (DynamicItem item in _items)
                {
                    IntSize size = item.Size;
                    item.SetPosition(new Vector2(_offsetFromLeft + size.X / 2f, top - size.Y / 2f));
                    top -= size.Y + _scrollList.spacing.Y;
                }
                return;
            }
            for (int i = 0; i < _items.Count; i++)
            {
                DynamicItem item = _items[i];
                IntSize size = item.Size;
                item.SetPosition(new Vector2(AlignmentOffset() + i * size.X + size.X / 2f + i * _scrollList.spacing.X,
                    _offsetFromTop - size.Y / 2f));
            }
        }

        float AlignmentOffset() => _scrollList.alignment switch
        {
            Alignment.Middle => _scrollList.Content.SizeDelta.X / 2f - Width / 2f,
            Alignment.Right => _scrollList.Content.SizeDelta.X - Width - _scrollList.padding.right,
            _ => _scrollList.padding.left,
        };
    }
}
