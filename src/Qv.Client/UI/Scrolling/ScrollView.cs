/*
 * Snaps, zooms and loops a row of children by moving the content of the engine's scroll view.
 * Update finds the child nearest the centre, starts a snap once the list is slow and not dragged,
 * steps that snap, rescales the children and checks whether the content has drifted far enough to
 * loop. Looping shifts the content by one child's width plus spacing as a child is taken from one
 * end. During a drag that shift is only noted in contentPosAfterLoop, and the next OnDrag carries
 * it out.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// A carousel on the engine's scroll view: once a fling slows down it snaps the child nearest the
/// centre onto the centre, enlarges the children near the centre, and in looping mode asks
/// <see cref="OnRearreange"/> for a new child at one end while it removes the child at the other. The
/// content hangs from the viewport's centre and carries a horizontal layout group; the panel position
/// is the negated content position, and a child is centred when it equals the child's coordinate.
/// </summary>
public sealed class ScrollView : Qv.Engine.UI.ScrollView
{
    public enum Orientation
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public int testInt;
    public bool looping = true;
    public bool removeContent = true;
    public Orientation orientation = Orientation.Horizontal;
    public float defaultScale = 0.5f;
    public float zoomAmount = 0.7f;
    public float snapSpeed = 2f;
    public float snapTresholdSpeed = 2f;
    public float zoomTresholdDistanceFromCenter = 30f;
    /// <summary>
    /// In looping mode this holds the items plus four copies, two at each end; GetLoopingIndex,
    /// GoToItemAtIndex and Clear rely on that layout.
    /// </summary>
    public Transform?[] children = [];
    public int currentItem;
    public bool dragging;
    public bool snappingToItem;
    public int snapDir;
    /// <summary>
    /// Zero means that no loop is pending. RearrangeChildren writes it during a drag; OnDrag reads
    /// it and OnBeginDrag clears it.
    /// </summary>
    public Vector3 contentPosAfterLoop;
    public float border = 35f;
    public float initialPos;
    public Vector3 lastContentSize;
    public Vector3 deltaMovement;

    /// <summary>Asked, with −1 or +1, to add a child at the opposite end when the carousel loops.</summary>
    public event Action<int> OnRearreange = delegate { };

    bool Horizontal1 => orientation == Orientation.Horizontal;

    RectLayout ContentRect => Content ?? throw new InvalidOperationException($"#ScrollView - '{Object.Name}' has no content");

    protected override void OnCreate()
    {
        base.OnCreate();
        Horizontal = Horizontal1;
        Vertical = !Horizontal1;
        Unrestricted = true;
        if (Content is not { } content)
            return;
        // Anchors and pivot in the middle make the anchored position an offset from the viewport's
        // centre, which GetPanelPosition and the snap rely on.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 0.5f);
        content.Pivot = new Vector2(0.5f, 0.5f);
        // The rest position from which CheckContentPosition measures the drift.
        initialPos = content.AnchoredPosition.X;
    }

    public float VectorToFloat(Vector2 v) => Horizontal1 ? v.X : v.Y;

    public Vector2 FloatToVector(float f) => Horizontal1 ? new Vector2(f, 0f) : new Vector2(0f, f);

    /// <summary>
    /// Content moved to −120 gives a panel position of 120, so the child at coordinate 120 is the
    /// centred one.
    /// </summary>
    public float GetPanelPosition() => -VectorToFloat(ContentRect.AnchoredPosition);

    /// <summary>The content position that centres a child at <paramref name="v"/>.</summary>
    public Vector2 VectorToPanelPos(Vector2 v)
    {
        Vector2 content = ContentRect.AnchoredPosition;
        return Horizontal1 ? new Vector2(-v.X, content.Y) : new Vector2(content.X, -v.Y);
    }

    /// <summary>A child's centre relative to the content's pivot, in the content's units.</summary>
    public Vector2 ChildPosition(Transform child)
    {
        RectLayout content = ContentRect;
        if (child.Object.GetComponent<RectLayout>() is not { } rect)
            return child.LocalPosition;
        Vector2 size = content.SizeDelta;
        // Finds the child's pivot from the content's lower corner; the return line then moves to
        // the child's centre and to the content's pivot. In a content 600 wide with a centred
        // pivot, a child 100 wide, anchored at 0 with pivot 0 and position 250, gives 250 + 50 −
        // 300 = 0. The child's scale does not enter, so Zoom does not alter the result.
        Vector2 pivotPoint = rect.AnchorMin * size + (rect.AnchorMax - rect.AnchorMin) * rect.Pivot * size + rect.AnchoredPosition;
        Vector2 childSize = (rect.AnchorMax - rect.AnchorMin) * size + rect.SizeDelta;
        return pivotPoint + (new Vector2(0.5f, 0.5f) - rect.Pivot) * childSize - content.Pivot * size;
    }

    float ChildCoordinate(int index) => VectorToFloat(ChildPosition(ContentRect.Transform.GetChild(index)));

    public void AddNewContentAtIndex(Transform item, int index)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.SetParent(ContentRect.Transform, keepWorldPose: true);
        // Keeping the world pose can change the local scale, so it is set back to one.
        item.LocalScale = Vector2.One;
        item.SetSiblingIndex(index);
    }

    public void AddNewContentAtTop(Transform item) => AddNewContentAtIndex(item, 0);

    public void AddNewContentAtLast(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        float width = item.Object.GetComponent<RectLayout>()?.SizeDelta.X ?? 0f;
        deltaMovement = new Vector3(width - lastContentSize.X, -lastContentSize.Y, -lastContentSize.Z);
        item.SetParent(ContentRect.Transform, keepWorldPose: true);
        item.LocalScale = Vector2.One;
        item.SetAsLastSibling();
    }

    public int ContentChildCount() => ContentRect.Transform.ChildCount;

    public void ClearContent()
    {
        StopMovement();
        // Remove detaches each child before destroying it, so the count falls on each turn and the
        // loop ends.
        Transform content = ContentRect.Transform;
        while (content.ChildCount > 0)
            Remove(content.GetChild(content.ChildCount - 1));
    }

    public void Clear()
    {
        StopMovement();
        Transform content = ContentRect.Transform;
        // Children are only detached here, not destroyed, so that the entries in the array can be
        // used again.
        while (content.ChildCount > 0)
            content.GetChild(content.ChildCount - 1).SetParent(null);
        if (!looping || children.Length == 0)
            return;
        int n = children.Length;
        // Only the four copies are destroyed; the remaining items are hidden below. In a short
        // array these indices can repeat or fall outside: with n = 3 they are 0, 1, 1, 2, and the
        // second 1 finds null.
        foreach (int i in new[] { 0, 1, n - 2, n - 1 })
        {
            if (i >= 0 && i < n && children[i] is { } copy)
            {
                copy.Object.Destroy();
                children[i] = null;
            }
        }
        foreach (Transform? entry in children)
            entry?.Object.SetActive(false);
    }

    /// <summary>The item a child stands for: two copies of the last items lead and two of the first trail.</summary>
    public int GetLoopingIndex(int i)
    {
        // With 5 items and 4 copies n is 9: children 0 and 1 stand for items 3 and 4, children 2
        // to 6 for items 0 to 4, and children 7 and 8 for items 0 and 1.
        int n = children.Length;
        if (i == 0)
            return n - 6;
        if (i == 1)
            return n - 5;
        if (i == n - 2)
            return 0;
        if (i == n - 1)
            return 1;
        return i - 2;
    }

    public int GetCurrentlySelectedItem() => looping ? GetLoopingIndex(currentItem) : currentItem;

    public void GoToItemAtIndex(int index)
    {
        int count = ContentChildCount();
        // The first trailing copy is the limit, and the two leading copies are skipped. With 9
        // entries, item 4 becomes child 6, the last one allowed; an index outside falls back to
        // child 0.
        int limit = looping ? children.Length - 2 : count;
        if (looping)
            index += 2;
        if (index >= limit || index < 0 || index >= count)
            index = 0;
        if (count == 0)
            return;
        ContentRect.AnchoredPosition = VectorToPanelPos(ChildPosition(ContentRect.Transform.GetChild(index)));
    }

    public IEnumerator FinishInitialization(int position)
    {
        // Waits a frame so that the layout can place the children, whose positions GoToItemAtIndex
        // reads.
        yield return null;
        GoToItemAtIndex(position);
        StopMovement();
    }

    public override void OnBeginDrag(PointerEventData pointer)
    {
        base.OnBeginDrag(pointer);
        dragging = true;
        // The finger takes over from a running snap, and a loop noted in an earlier drag no longer
        // applies.
        snappingToItem = false;
        contentPosAfterLoop = Vector3.Zero;
    }

    public override void OnEndDrag(PointerEventData pointer)
    {
        base.OnEndDrag(pointer);
        dragging = false;
    }

    public override void OnDrag(PointerEventData pointer)
    {
        base.OnDrag(pointer);
        if (contentPosAfterLoop == Vector3.Zero)
            return;
        // The loop moved the content under the finger: the drag starts again from the moved place.
        Vector3 after = contentPosAfterLoop;
        // Ending the drag clears the dragging flag; with it set, RearrangeChildren would only note
        // the shift again.
        OnEndDrag(pointer);
        // The sign gives the direction back. With an initial position of 0 and a step of 100,
        // content at 120 was noted as 20, so the direction is −1, the same that
        // CheckContentPosition chose.
        RearrangeChildren(-Math.Sign(after.X));
        ContentRect.AnchoredPosition = new Vector2(after.X, after.Y);
        OnBeginDrag(pointer);
        contentPosAfterLoop = Vector3.Zero;
    }

    protected override void Update()
    {
        RectLayout? content = Content;
        if (content is null || content.Transform.ChildCount == 0)
            return;
        int count = content.Transform.ChildCount;
        float panel = GetPanelPosition();
        // The target stays fixed during a snap; otherwise a nearer child could replace it halfway.
        if (!snappingToItem)
            currentItem = NearestChild(panel, count);
        // A kept target may exceed the count if children were removed since the last frame.
        currentItem = Math.Clamp(currentItem, 0, count - 1);
        float speed = MathF.Abs(VectorToFloat(Velocity));
        if (!snappingToItem && !dragging && speed < snapTresholdSpeed)
        {
            StopMovement();
            // A difference of 0 starts no snap, so a centred list stays at rest.
            float d = ChildCoordinate(currentItem) - panel;
            if (d < 0f)
                StartSnap(-1);
            else if (d > 0f)
                StartSnap(+1);
        }
        if (!dragging && snappingToItem)
            StepSnap(panel);
        // The panel position is read again, because the snap step may have moved the content.
        Zoom(GetPanelPosition(), count);
        CheckContentPosition();
    }

    void StartSnap(int dir)
    {
        snapDir = dir;
        snappingToItem = true;
    }

    int NearestChild(float panel, int count)
    {
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float distance = MathF.Abs(ChildCoordinate(i) - panel);
            if (distance < best)
            {
                best = distance;
                nearest = i;
            }
        }
        return nearest;
    }

    void StepSnap(float panel)
    {
        RectLayout content = ContentRect;
        float child = ChildCoordinate(currentItem);
        float d = child - panel;
        // The content moves against the child's offset by snapSpeed units per frame, whatever the
        // frame time.
        float step = d > 0f ? -snapSpeed : d < 0f ? snapSpeed : 0f;
        content.AnchoredPosition += FloatToVector(step);
        float after = GetPanelPosition();
        if (d == 0f)
        {
            snappingToItem = false;
            return;
        }
        // Once the step has passed the child, the content is set right onto it. With the child at
        // 120, the panel at 117 and a speed of 2, it goes to 119, then 121, and is put back to
        // 120, so it does not swing to and fro.
        if ((after > child && snapDir == -1) || (after < child && snapDir == 1))
        {
            snappingToItem = false;
            content.AnchoredPosition = VectorToPanelPos(ChildPosition(content.Transform.GetChild(currentItem)));
        }
    }

    void Zoom(float panel, int count)
    {
        Transform content = ContentRect.Transform;
        for (int i = 0; i < count; i++)
        {
            Transform child = content.GetChild(i);
            float scale = ZoomAt(VectorToFloat(ChildPosition(child)) - panel);
            child.LocalScale = new Vector2(scale, scale);
        }
    }

    /// <summary>The zoom of a child at <paramref name="distance"/> from the centre; never closer than 1, so the centre is not a peak of its own.</summary>
    public float ZoomAt(float distance)
    {
        float d = MathF.Max(MathF.Abs(distance), 1f);
        // With the default values a child at the centre gets 0.5 + 29 × 0.7 / 30, about 1.18, one
        // 15 units away gets 0.85, and from 30 units on it stays at 0.5.
        return d < zoomTresholdDistanceFromCenter
            ? defaultScale + (zoomTresholdDistanceFromCenter - d) * (zoomAmount / zoomTresholdDistanceFromCenter)
            : defaultScale;
    }

    void CheckContentPosition()
    {
        RectLayout content = ContentRect;
        if (!looping || content.Transform.ChildCount == 0)
            return;
        // The first child's width plus the spacing is the drift allowed either way before a child
        // changes ends. The check works along X.
        float w = Width(content.Transform.GetChild(0)) + Spacing();
        float x = content.AnchoredPosition.X;
        if (x > initialPos + w)
            RearrangeChildren(-1);
        else if (x < initialPos - w)
            RearrangeChildren(1);
    }

    float Spacing() => ContentRect.GetComponent<LayoutGroup>()?.Spacing ?? 0f;

    static float Width(Transform child) => child.Object.GetComponent<RectLayout>()?.SizeDelta.X ?? 0f;

    public void RearrangeChildren(int dir)
    {
        if (dir == 0)
            return;
        RectLayout content = ContentRect;
        Transform parent = content.Transform;
        if (parent.ChildCount == 0)
            return;
        // Read before the handlers run, so that the final shift starts from this place whatever
        // they do to the content.
        Vector2 position = content.AnchoredPosition;
        if (dir < 0)
        {
            Transform last = parent.GetChild(parent.ChildCount - 1);
            float w = Width(last) + Spacing();
            if (dragging)
            {
                // While a finger holds the content nothing is added or removed; the target is only
                // noted for OnDrag.
                contentPosAfterLoop = new Vector3(position.X - w, position.Y, 0f);
                return;
            }
            OnRearreange(dir);
            if (removeContent)
            {
                lastContentSize = new Vector3(Width(last), 0f, 0f);
                Remove(last);
            }
            // A child put in front pushes the others right by one step, so the content goes back
            // by w to keep them where they were on screen. With deltaMovement at zero and a step
            // of 100, content at 120 goes to 20.
            content.AnchoredPosition = position + new Vector2(deltaMovement.X - w, deltaMovement.Y);
        }
        else
        {
            Transform first = parent.GetChild(0);
            float w = Width(first) + Spacing();
            if (dragging)
            {
                contentPosAfterLoop = new Vector3(position.X + w, position.Y, 0f);
                return;
            }
            OnRearreange(dir);
            if (removeContent)
                Remove(first);
            // The mirror case: without the first child the others move left by one step, and the
            // content moves right by w to make up for it.
            content.AnchoredPosition = position + new Vector2(w, 0f);
        }
    }

    // Taken out of the content at once, so that the layout and the counts of this frame no longer see it.
    static void Remove(Transform child)
    {
        child.SetParent(null);
        child.Object.Destroy();
    }
}
