using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>A view of a <see cref="PoolingVerticalLayoutGroup{T, TView}"/>, filled from one data row.</summary>
public interface IPooledLayoutItem<in T>
{
    void Setup(T data);
}

/// <summary>
/// A vertical list of equally high rows shown through a fixed set of recycled views: the group is a
/// scroll view's content, tall enough for every row, and as it scrolls the view that left the top is
/// moved to the bottom (or back), keeping <see cref="bufferSize"/> rows above the window. Rows stand
/// at their own place, so the views scroll with the content.
/// </summary>
public abstract class PoolingVerticalLayoutGroup<T, TView> : Component where TView : Component, IPooledLayoutItem<T>
{
    int _head;
    int _tail;
    Qv.Engine.UI.ScrollView? _scrollRect;
    public int bufferSize = 5;
    List<T>? _data;
    float _prefabHeight = 1f;
    DynamicGameObjectPool? _pooledObjects;
    RectLayout? _currentRectTransform;
    int _totalItems;
    LinkedList<RectLayout> _childTransforms = new();
    Action<Vector2>? _onScroll;

    public float PaddingTop;
    public float PaddingBottom;
    public float PaddingLeft;
    public float PaddingRight;
    public float Spacing;

    /// <summary>The data row the first view shows.</summary>
    public int Head => _head;

    /// <summary>The data row the last view shows.</summary>
    public int Tail => _tail;

    /// <summary>The views made for the viewport and its buffer.</summary>
    public int TotalItems => _totalItems;

    /// <summary>The views, top to bottom.</summary>
    public IEnumerable<RectLayout> Views => _childTransforms;

    RectLayout Own => _currentRectTransform ??= GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    float Stride => _prefabHeight + Spacing;

    public void Setup(Qv.Engine.UI.ScrollView scrollRect, ObjectTemplate template, RectLayout viewport)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(viewport);
        if (_scrollRect is not null && _onScroll is not null)
            _scrollRect.Scrolled -= _onScroll;
        _scrollRect = scrollRect;
        _onScroll ??= OnScrollValueChanged;
        _scrollRect.Scrolled -= _onScroll;
        _scrollRect.Scrolled += _onScroll;

        _pooledObjects?.DestroyPool();
        _pooledObjects = new DynamicGameObjectPool(template, World, 1, 1, Transform);
        SceneObject first = _pooledObjects.AcquireObject();
        _prefabHeight = MathF.Max(1f, first.GetComponent<RectLayout>()?.SizeDelta.Y ?? 1f);
        _totalItems = (int)MathF.Ceiling(viewport.SizeDelta.Y / _prefabHeight) + bufferSize;
        for (int i = 1; i < _totalItems; i++)
            _pooledObjects.AcquireObject();
        _pooledObjects.HidePoolItems();
    }

    public void SetData(List<T> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        DynamicGameObjectPool pool = _pooledObjects ?? throw new InvalidOperationException($"#PoolingVerticalLayoutGroup - '{Object.Name}' is not set up");
        pool.HidePoolItems();
        _data = data;
        _childTransforms = new LinkedList<RectLayout>();
        // Fewer rows than views: only the rows there are get a view.
        int views = Math.Min(_totalItems, data.Count);
        for (int i = 0; i < views; i++)
        {
            SceneObject view = pool.AcquireObject();
            view.GetComponent<TView>()?.Setup(data[i]);
            _childTransforms.AddLast(view.GetComponent<RectLayout>() ?? view.AddComponent<RectLayout>());
        }
        _head = 0;
        _tail = views - 1;
        _currentRectTransform = Own;
        LayoutChildrenVertical();
    }

    /// <summary>
    /// Rows of views above the window's top edge, counted in the group's own space: the group's anchored y
    /// is how far its top stands above the viewport's top, and the first view's top is measured from the group's top.
    /// </summary>
    public int CountItemsOnTopOutOfView()
    {
        if (_childTransforms.First is not { } first)
            return 0;
        float firstTop = -first.Value.AnchoredPosition.Y;
        return (int)MathF.Ceiling((Own.AnchoredPosition.Y - firstTop) / Stride);
    }

    void OnScrollValueChanged(Vector2 offset)
    {
        if (_data is null || _childTransforms.Count == 0)
            return;
        // A fast scroll can pass several rows in one frame: recycle until the buffer is back.
        for (int guard = 0; guard < _data.Count; guard++)
        {
            int above = CountItemsOnTopOutOfView();
            if (above > bufferSize && _tail < _data.Count - 1)
            {
                RectLayout view = _childTransforms.First!.Value;
                _childTransforms.RemoveFirst();
                _childTransforms.AddLast(view);
                _head++;
                _tail++;
                view.GetComponent<TView>()?.Setup(_data[_tail]);
            }
            else if (above < bufferSize && _head >= 1)
            {
                RectLayout view = _childTransforms.Last!.Value;
                _childTransforms.RemoveLast();
                _childTransforms.AddFirst(view);
                _head--;
                _tail--;
                view.GetComponent<TView>()?.Setup(_data[_head]);
            }
            else
            {
                break;
            }
            LayoutChildrenVertical();
        }
    }

    /// <summary>Sizes the group for every row and places each view at its own row.</summary>
    public void LayoutChildrenVertical()
    {
        RectLayout own = Own;
        int rows = _data?.Count ?? 0;
        float height = PaddingTop + PaddingBottom + (rows > 0 ? rows * _prefabHeight + (rows - 1) * Spacing : 0f);
        own.SizeDelta = own.SizeDelta with { Y = height };
        int row = _head;
        foreach (RectLayout view in _childTransforms)
        {
            view.AnchorMin = new Vector2(0f, 1f);
            view.AnchorMax = new Vector2(1f, 1f);
            view.Pivot = new Vector2(0.5f, 1f);
            view.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), _prefabHeight);
            view.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, -(PaddingTop + row * Stride));
            row++;
        }
    }
}
