using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// Turns a horizontal scroll view into paged carousel: fixed-size items sit in slots 1 … n of a row of
/// n + 2 (slot 0 and n + 1 are empty margins), and after a drag the content eases onto the next or the
/// previous item. The content is centred in the viewport (anchors and pivot at the middle) and reports
/// the centred slot and a progress of 0 … 1 across the items.
/// </summary>
public class SnappingScroll : Component
{
    public Qv.Engine.UI.ScrollView? _scroll;
    public RectLayout? _content;
    public IntSize _itemSize;
    public float _spacing = 10f;
    public Curve _snappingEasing = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public float _animationLength = 1f;
    public float _snappingThreshold = 70f;

    float _pos01;
    float _snappedPos = 0.5f;
    int _itemCount;
    protected readonly List<Transform> _spawnedItems = [];
    protected int _centeredItem;
    Vector2 _anchoredPos;
    Routine? _snappingRoutine;
    Routine? _dragEndedRoutine;
    float _offsetX;
    Action? _beginDrag;
    Action? _endDrag;

    /// <summary>The content is easing onto a chosen item.</summary>
    public bool IsSnapping => _snappingRoutine != null;

    /// <summary>The content moved since the last frame.</summary>
    public bool Moving { get; private set; }

    public event Action<float>? OnProgressUpdated;
    public event Action<int>? OnCenteredItemUpdated;

    public int ItemCount => _itemCount - 2;
    public float Progress => _pos01;
    public float SnappedPosition => _snappedPos;

    /// <summary>The slot now centred, 1 … <see cref="ItemCount"/>.</summary>
    public int CenteredSlot => _centeredItem;

    public int CenteredItem
    {
        get => _centeredItem;
        set
        {
            int slot = ClampSlot(value);
            _centeredItem = slot;
            _snappedPos = slot / (float)_itemCount + 0.5f / _itemCount;
            OnCenteredItemUpdated?.Invoke(slot);
        }
    }

    int ClampSlot(int slot) => Math.Clamp(slot, 1, Math.Max(1, _itemCount - 2));

    RectLayout Content => _content ?? throw new InvalidOperationException($"#SnappingScroll - '{Object.Name}' has no content");

    protected override void OnEnable()
    {
        if (_scroll is null)
            return;
        _beginDrag ??= OnScrollBeginDrag;
        _endDrag ??= OnScrollEndDrag;
        _scroll.DragBegan -= _beginDrag;
        _scroll.DragBegan += _beginDrag;
        _scroll.DragEnded -= _endDrag;
        _scroll.DragEnded += _endDrag;
    }

    protected override void OnDisable()
    {
        if (_scroll is null || _beginDrag is null || _endDrag is null)
            return;
        _scroll.DragBegan -= _beginDrag;
        _scroll.DragEnded -= _endDrag;
    }

    public void AddItem(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.SetParent(Content.Transform, keepWorldPose: false);
        item.LocalScale = Vector2.One;
        RectLayout rect = item.Object.GetComponent<RectLayout>() ?? item.Object.AddComponent<RectLayout>();
        // The layout group takes each child's width (and height when given) as its preferred size.
        rect.SizeDelta = new Vector2(_itemSize.X, _itemSize.Y > 0 ? _itemSize.Y : rect.SizeDelta.Y);
        _spawnedItems.Add(item);
        ResizeContent();
    }

    public void ResizeContent()
    {
        RectLayout content = Content;
        int children = content.Transform.ChildCount;
        _itemCount = children + 2;
        float width = _spacing * (children + 3) + (children + 2) * _itemSize.X;
        content.SizeDelta = new Vector2(width, _itemSize.Y >= 1 ? _itemSize.Y : content.SizeDelta.Y);
        Log.Info("Content resized. Item count: " + _itemCount + ". Width: " + width);
    }

    public void Setup(IntSize itemSize, float itemSpacing)
    {
        _itemSize = itemSize;
        _spacing = itemSpacing;
        Setup();
    }

    public void Setup()
    {
        RectLayout content = Content;
        _spawnedItems.Clear();
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 0.5f);
        if (_scroll is not null)
        {
            _scroll.Horizontal = true;
            _scroll.Vertical = false;
            _scroll.Unrestricted = true;
        }
        LayoutGroup group = content.GetComponent<LayoutGroup>() ?? content.Object.AddComponent<LayoutGroup>();
        group.Axis = LayoutAxis.Horizontal;
        group.CenterChildPivots = true;
        group.Spacing = _spacing;
        // The empty margin slot and its gaps stand before the first item and after the last.
        group.PaddingLeft = group.PaddingRight = 2f * _spacing + _itemSize.X;
        ResizeContent();
        CenteredItem = 1;
        SetCenteredItem(1);
    }

    public virtual void SetCenteredItem(int centeredItem)
    {
        StopRoutine(_dragEndedRoutine);
        _dragEndedRoutine = null;
        _centeredItem = centeredItem;
        _snappedPos = (centeredItem + 0.5f) / _itemCount;
        SnapToPosition(new Vector2(_snappedPos, 0f));
    }

    public void SnapToPosition(Vector2 position)
    {
        RectLayout content = Content;
        _snappedPos = position.X;
        float width = content.SizeDelta.X;
        var target = new Vector2(width / 2f - _snappedPos * width, content.Pivot.Y);
        StopRoutine(_snappingRoutine);
        _snappingRoutine = StartRoutine(Snap(target));
    }

    public void SetPosition(Vector2 snappingPosition)
    {
        StopRoutine(_dragEndedRoutine);
        _dragEndedRoutine = null;
        SnapToPosition(snappingPosition);
    }

    public void OnScrollBeginDrag()
    {
        StopRoutine(_dragEndedRoutine);
        _dragEndedRoutine = null;
        StopRoutine(_snappingRoutine);
        _snappingRoutine = null;
        _offsetX = Content.AnchoredPosition.X;
    }

    public void OnScrollEndDrag()
    {
        float moved = Content.AnchoredPosition.X - _offsetX;
        // Left pages forward, right pages back; a release that did not move stays on its item.
        int slot = moved < -0.01f ? _centeredItem + 1 : moved > 0.01f ? _centeredItem - 1 : _centeredItem;
        SetCenteredItem(ClampSlot(slot));
    }

    /// <summary>Waits until the fling slows below the threshold, then snaps onto the chosen item.</summary>
    public IEnumerator DragEndedRoutine()
    {
        while (_scroll is not null && MathF.Abs(_scroll.Velocity.X) > _snappingThreshold)
            yield return null;
        SnapToPosition(new Vector2(_snappedPos, 0f));
    }

    protected override void Update()
    {
        if (_itemCount < 2 || _content is null)
            return;
        Vector2 position = _content.AnchoredPosition;
        Moving = Vector2.DistanceSquared(position, _anchoredPos) >= 1e-10f;
        _anchoredPos = position;
        float width = _content.SizeDelta.X;
        int slot = (int)MathF.Floor((width / 2f - position.X) / (_spacing + _itemSize.X));
        if (slot != _centeredItem)
            CenteredItem = slot;
        if (OnProgressUpdated is { } progressUpdated)
        {
            float span = (2f * _spacing + _itemSize.X) * (_itemCount - 3);
            // A single item has no span to travel: it stands at the start.
            _pos01 = span > 0f ? Math.Clamp((-position.X + span / 2f) / span, 0f, 1f) : 0f;
            progressUpdated(_pos01);
        }
    }

    IEnumerator Snap(Vector2 target)
    {
        RectLayout content = Content;
        Vector2 start = content.AnchoredPosition;
        Vector2 distance = target - start;
        float elapsed = 0f;
        float progress = 0f;
        _scroll?.StopMovement();
        while (progress < 1f)
        {
            elapsed += Clock.DeltaTime;
            progress = _animationLength > 0f ? elapsed / _animationLength : 1f;
            content.AnchoredPosition = start + distance * _snappingEasing.Evaluate(progress);
            yield return null;
        }
        content.AnchoredPosition = target;
        _snappingRoutine = null;
    }
}
