/*
 * Reduces scrolling to one list position and turns it, step by step, into the places, sizes and
 * draw order of items on a ring. Start lets the subclass build its list, derives the spacing from
 * the ring and the item count, then calls AfterStart. Touches drag the position or set the scroll
 * state; ScrollUpdate advances the position for that state through ScrollPhysics, tells the
 * listener of a new item and lays out the ring. Item i is centred when the position equals the
 * spring length plus i spacings. After a change of itemCount or ring size, RecomputeDistances has
 * to run again.
 */
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// A touch-driven selector whose items travel round an ellipse seen from the front: the centre item sits
/// at the bottom, full size and in front; items farther along the list rise to the back, smaller. Drag,
/// fling, spring and snap follow <see cref="ScrollViewBehavior"/>, with a fling capped at 40 and no
/// controller input. Subclasses supply the items.
/// </summary>
public abstract class RingViewBehavior : TouchArea
{
    /// <summary>
    /// The motion that ScrollUpdate advances. A release can lead to Sliding, CameraMoving or
    /// EnteringSpring; Sliding can go on to a snap or the spring; EnteringSpring leads to
    /// ReturningSpring, or to Sliding if the list is within its ends.
    /// </summary>
    public enum ScrollState
    {
        None = 0,
        Sliding = 1,
        CameraWaiting = 2,
        CameraMoving = 3,
        EnteringSpring = 4,
        ReturningSpring = 5,
    }

    public enum NonLinearType
    {
        None = 0,
        Exponential = 1,
        Split = 2,
    }

    public enum ListType
    {
        Helmets = 0,
        Cars = 1,
        Levels = 2,
    }

    public interface Listener
    {
        /// <summary>
        /// Called only when the current index differs from the one last told; item is null when the
        /// subclass has no object for that index.
        /// </summary>
        void ItemSelected(SceneObject? item, RingViewBehavior sender);
    }

    public const float MAX_SCROLL_SWIPING_DELTA = 40f;

    const float SnapTime = 0.2f;

    public NonLinearType nonlinear;
    public float distanceModifier = 1.3f;
    public Vector2 splitPosition = new(0.5f, 0.8f);
    public float ringWidth = 300f;
    public float ringHeight = 80f;
    public Listener? listener;
    protected readonly List<SceneObject> _items = [];
    public int visibleItemCount = 10;
    public bool vertical;
    public bool snapToClosest = true;
    public bool repeating = true;
    public float itemScaleFactor = 1f;
    /// <summary>
    /// The share of the size lost at the back of a horizontal ring, not the size left: with
    /// itemScaleFactor 1, a value of 0.3 leaves the rearmost item at 0.7.
    /// </summary>
    public float minObjectScale = 0.5f;
    public float minObjectOpacity = 0.5f;
    public float fullScrollingLength;
    public int itemCount;

    float _distanceItemVisible;
    int _cameraTargetItem;
    float _cameraWaitTime;
    int _currentItem;
    /// <summary>
    /// Matches no index, so the first update with a listener reports the current item, even item 0.
    /// </summary>
    int _previousItem = -1;
    float _springLength = 1f;
    float _scrollMinPosition;
    float _scrollMaxPosition;
    float _fullScrollingLength;
    float _distanceBetweenItems = 75f;
    float _currentPosition = 30f;
    /// <summary>
    /// Units per 1/60 s in a fling; during ReturningSpring it stands for the overshoot, since
    /// SpringBack derives the position from it.
    /// </summary>
    float _swipingDelta;
    ScrollState _scrollState;
    readonly float _snapSpeed = 1f;
    float _cameraMoveTimePosition;
    float _cameraMoveTime;
    float _cameraStartingPosition;
    float _cameraMovementLength;
    readonly TouchSwipe _swipe = new();
    readonly List<SceneObject> _depthOrder = [];

    public int CurrentItem
    {
        get => _currentItem;
        set
        {
            // The inner Max serves an empty list: Clamp throws when its upper bound is below the
            // lower one.
            int index = Math.Clamp(value, 0, Math.Max(0, itemCount - 1));
            // A running move ends on its next step; the list stands on the item at once.
            _cameraMoveTimePosition = _cameraMoveTime + 1f;
            _swipingDelta = 0f;
            _currentPosition = _springLength + index * _distanceBetweenItems;
            _currentItem = index;
            UpdateDelegate();
            UpdateItemPositions();
        }
    }

    public float SpringLength
    {
        get => _springLength;
        set
        {
            // Moves both ends and the centred position of the items, but not the current position.
            // RecomputeDistances overwrites this with 0.7 spacings, so a custom length has to be
            // set after it, for instance in AfterStart.
            _springLength = value;
            _scrollMinPosition = value;
            _scrollMaxPosition = _fullScrollingLength + value;
        }
    }

    public float CurrentPosition => _currentPosition;
    public float DistanceBetweenItems => _distanceBetweenItems;
    public float DistanceItemVisible => _distanceItemVisible;
    public ScrollState State => _scrollState;

    /// <summary>
    /// One spacing more than the way from first to last item, so that the gap from the last back to
    /// the first is as wide as the others: 5 items 88 apart give 352 + 88 = 440.
    /// </summary>
    float Cycle => _distanceBetweenItems + _fullScrollingLength;

    protected override void Start()
    {
        base.Start();
        // Has to leave itemCount set, because the scroll length and the upper end are computed
        // from it next.
        CreateList();
        RecomputeDistances();
        AfterStart();
    }

    /// <summary>The spacing, spring and visible reach follow from the ring's size and its visible places.</summary>
    public void RecomputeDistances()
    {
        float v = Math.Max(1, visibleItemCount);
        float a = nonlinear switch
        {
            NonLinearType.Exponential => MathF.Sin(MathF.Pow(2f * MathF.PI / v, distanceModifier)),
            NonLinearType.Split => MathF.Sin(2f * MathF.PI / v) * splitPosition.Y / splitPosition.X,
            _ => MathF.Sin(2f * MathF.PI / v),
        };
        // With 10 places, a ring width of 300 and no nonlinearity, sin(36°) × 150 gives a spacing
        // of about 88, a spring of about 62 and a visible reach of about 441, half the ring.
        a *= ringWidth / 2f;
        _distanceBetweenItems = a;
        _springLength = _scrollMinPosition = 0.7f * a;
        _distanceItemVisible = a * v / 2f;
        _fullScrollingLength = a * (itemCount - 1);
        _scrollMaxPosition = 0.7f * a + _fullScrollingLength;
    }

    protected abstract void CreateList();

    protected abstract void AfterStart();

    /// <summary>
    /// Null is allowed and leaves the place empty. UpdateItemPositions asks for each index on each
    /// pass, with loading allowed, so the answer should be cheap once an item exists.
    /// </summary>
    protected abstract SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache);

    protected abstract void ObjectHidden(SceneObject item);

    public void GoToItem(int itemIndex) => GoToItem(itemIndex, SnapTime);

    public void GoToItem(int itemIndex, float time)
    {
        int index = Math.Clamp(itemIndex, 0, Math.Max(0, itemCount - 1));
        // Takes a position past the seam back by one cycle, so that the move goes the short way.
        // With 5 items 88 apart and a spring of 62, position 470 is nearest to item 0; less 440 it
        // is 30, and the move to 62 covers 32 instead of 408.
        if (repeating)
            _currentPosition = ScrollPhysics.WrapIntoRange(_currentPosition, _scrollMinPosition, _scrollMaxPosition, _distanceBetweenItems, Cycle);
        float target = _springLength + index * _distanceBetweenItems;
        _cameraStartingPosition = _currentPosition;
        _cameraMovementLength = target - _currentPosition;
        _cameraMoveTime = time;
        _cameraMoveTimePosition = 0f;
        _swipingDelta = 0f;
        _scrollState = ScrollState.CameraMoving;
    }

    /// <summary>Stands still for <paramref name="waitTime"/> seconds of game time, then moves to the item in <paramref name="moveTime"/>.</summary>
    public void GoToItemAfterTime(int itemIndex, float moveTime, float waitTime)
    {
        // The index is clamped only when the wait is over, by GoToItem, against the item count of
        // that moment.
        _cameraTargetItem = itemIndex;
        _cameraMoveTime = moveTime;
        _cameraWaitTime = waitTime;
        _scrollState = ScrollState.CameraWaiting;
    }

    public void CancelAllTouches() => _swipe.CancelAll();

    /// <summary>Forgets the item last told to the listener, so the next jump tells it again even to the same index.</summary>
    protected void ForgetPreviousItem() => _previousItem = -1;

    void UpdateDelegate()
    {
        // Without a listener _previousItem stays as it is, so one attached later hears of an item
        // it has not been told.
        if (listener is null || _currentItem == _previousItem)
            return;
        listener.ItemSelected(ObjectAtIndex(_currentItem, true), this);
        _previousItem = _currentItem;
    }

    float Axis(Vector2 point) => vertical ? point.Y : point.X;

    protected override void TouchBegan(int id, Vector2 position)
    {
        if (!_swipe.Begin(id, Axis(position), _currentPosition))
        {
            Log.Info("Current touch found, discard touch");
            return;
        }
        // An accepted touch stops whatever motion was running, a pending GoToItemAfterTime
        // included.
        _scrollState = ScrollState.None;
    }

    protected override void TouchMoved(int id, Vector2 position)
    {
        if (!_swipe.Move(id, Axis(position), ref _swipingDelta, out float dragged))
            return;
        // In a list that does not repeat, a finger 100 units past an end shows sin(45°), about
        // 0.71, of the spring length, and from 200 units on the whole of it.
        _currentPosition = ScrollPhysics.ApplyEnds(dragged, _scrollMinPosition, _scrollMaxPosition, repeating, Cycle, _springLength);
    }

    protected override void TouchEnded(int id, Vector2 position)
    {
        switch (_swipe.End(id, ref _swipingDelta, MAX_SCROLL_SWIPING_DELTA))
        {
            case TouchSwipe.Release.NotTracked:
                return;
            case TouchSwipe.Release.Fling:
                _scrollState = ScrollState.Sliding;
                break;
            case TouchSwipe.Release.Rest when snapToClosest:
                GoToItem(_currentItem, SnapTime);
                break;
        }
        // Checked last, so that the spring overrides the fling or snap chosen above.
        if (!repeating && (_currentPosition < _scrollMinPosition || _currentPosition > _scrollMaxPosition))
            _scrollState = ScrollState.EnteringSpring;
    }

    protected override void TouchCanceled(int id)
    {
        if (_swipe.Cancel(id))
            Log.Info("Touch " + id + " canceled");
    }

    protected override void ScrollUpdate()
    {
        // ItemAt takes a remainder by itemCount in a repeating list, which would throw on 0.
        if (itemCount == 0)
            return;
        float dt = Clock.DeltaTime;
        // Read before the list moves in this step, because Slide snaps to this item.
        _currentItem = ItemAt(_currentPosition);
        switch (_scrollState)
        {
            case ScrollState.Sliding:
                Slide(dt);
                break;
            case ScrollState.CameraWaiting:
                _cameraWaitTime -= dt;
                if (_cameraWaitTime <= 0f)
                    GoToItem(_cameraTargetItem, _cameraMoveTime);
                break;
            case ScrollState.CameraMoving:
                _cameraMoveTimePosition += dt;
                // The state ends here, yet the position is still set below with the time capped,
                // so the last step lands on the target instead of stopping short.
                if (_cameraMoveTimePosition >= _cameraMoveTime)
                    _scrollState = ScrollState.None;
                _currentPosition = ScrollPhysics.CosineEase(_cameraStartingPosition, _cameraMovementLength,
                    MathF.Min(_cameraMoveTimePosition, _cameraMoveTime), _cameraMoveTime);
                break;
            case ScrollState.EnteringSpring:
                EnterSpring(dt);
                break;
            case ScrollState.ReturningSpring:
                ReturnSpring(dt);
                break;
        }
        _swipe.Step(ref _swipingDelta);
        UpdateDelegate();
        UpdateItemPositions();
    }

    int ItemAt(float position) => ScrollPhysics.ItemAt(position, _springLength, _distanceBetweenItems, repeating, itemCount);

    void Slide(float dt)
    {
        // At 60 steps a second a fling keeps 0.95 of its speed per step, so one of 40 drops below
        // the snap speed of 1 after 72 steps, about 1.2 s. A step that wraps neither slows nor
        // snaps.
        switch (ScrollPhysics.Fling(ref _currentPosition, ref _swipingDelta, _scrollMinPosition, _scrollMaxPosition, repeating, Cycle, dt))
        {
            case ScrollPhysics.FlingStep.PastEnd:
                _scrollState = ScrollState.EnteringSpring;
                break;
            case ScrollPhysics.FlingStep.Slid when snapToClosest && MathF.Abs(_swipingDelta) < _snapSpeed:
                GoToItem(_currentItem, SnapTime);
                break;
        }
    }

    void EnterSpring(float dt)
    {
        // RunOut turns the overshoot into a speed, 40 per spring length, and SpringBack turns it
        // back, so both calls need the same number or the list would jump. With a spring of 62, 31
        // past the end becomes speed 20 and then 31 again.
        ScrollPhysics.SpringStep step = ScrollPhysics.RunOut(ref _currentPosition, ref _swipingDelta, _scrollMinPosition, _scrollMaxPosition, _springLength, 40f, dt);
        if (step == ScrollPhysics.SpringStep.Returning)
            _scrollState = ScrollState.ReturningSpring;
        else if (step == ScrollPhysics.SpringStep.Sliding)
            _scrollState = ScrollState.Sliding;
    }

    void ReturnSpring(float dt)
    {
        if (ScrollPhysics.SpringBack(ref _currentPosition, ref _swipingDelta, _scrollMinPosition, _scrollMaxPosition, _springLength, 40f, dt))
            _scrollState = ScrollState.None;
    }

    /// <summary>The list offset of item i from the centre, wrapped into half a cycle either side in repeating mode.</summary>
    public float ItemOffset(int index)
    {
        float b = _distanceBetweenItems * index + _springLength - _currentPosition;
        if (!repeating)
            return b;
        float half = (_distanceBetweenItems + _fullScrollingLength) / 2f;
        // With 12 items 88 apart, item 11 seen from item 0 lies at 968, beyond half of 1056, and
        // becomes −88. A list shorter than the ring shifts by a whole turn instead, which in the
        // linear mapping leaves the item at the same point.
        float cycle = itemCount >= visibleItemCount ? _distanceBetweenItems + _fullScrollingLength : _distanceBetweenItems * visibleItemCount;
        if (b > half)
            b -= cycle;
        else if (b < -half)
            b += cycle;
        return b;
    }

    public void UpdateItemPositions()
    {
        // The limits lie one spring length beyond either end, as far as the rubber band reaches.
        if (!repeating)
            _currentPosition = Math.Clamp(_currentPosition, 0f, MathF.Max(0f, _fullScrollingLength + 2f * _springLength));
        _depthOrder.Clear();
        for (int i = 0; i < itemCount; i++)
        {
            float b = ItemOffset(i);
            if (itemCount > visibleItemCount && MathF.Abs(b) > _distanceItemVisible)
            {
                if (ObjectAtIndex(i, true) is { } hidden)
                {
                    hidden.SetActive(false);
                    if (hidden.Transform.Parent != Transform)
                        hidden.Transform.SetParent(Transform, keepWorldPose: true);
                }
                continue;
            }
            if (ObjectAtIndex(i, true) is not { } item)
                continue;
            // An active item that has some other parent stays there, and SortByDepth then passes
            // over it.
            if (item.Transform.Parent is null || !item.ActiveSelf)
            {
                item.Transform.SetParent(Transform, keepWorldPose: true);
                item.SetActive(true);
            }
            Place(item, b);
            _depthOrder.Add(item);
        }
        SortByDepth();
    }

    void Place(SceneObject item, float b)
    {
        float t = Map(_distanceItemVisible > 0f ? b / _distanceItemVisible : 0f);
        float theta = t * MathF.PI + MathF.PI / 2f;
        Vector2 position;
        float s;
        if (vertical)
        {
            position = new Vector2(-0.5f * ringHeight * MathF.Sin(theta), -0.5f * ringWidth * MathF.Cos(theta));
            s = MathF.Cos(theta);
        }
        else
        {
            // With the default ring and linear mapping, t = 0 gives (0, −40) at scale 1, t = 0.5
            // gives (150, 0) at 0.75, and t = 1 gives (0, 40) at 0.5.
            position = new Vector2(-0.5f * ringWidth * MathF.Cos(theta), -0.5f * ringHeight * MathF.Sin(theta));
            s = MathF.Sin(theta);
        }
        float scale = MathF.Min(itemScaleFactor * (1f - minObjectScale * (1f - s) / 2f), itemScaleFactor);
        item.Transform.LocalScale = new Vector2(scale, scale);
        if (item.GetComponent<RectLayout>() is { } rect)
            rect.AnchoredPosition = position;
        if (item.GetComponent<Canvas>() is { } canvas)
            canvas.SortOrder = (int)(scale * 500f) + 100;
    }

    float Map(float t)
    {
        float sign = t < 0f ? -1f : 1f;
        switch (nonlinear)
        {
            case NonLinearType.Exponential:
                // The result differs from a plain −1 to 1 value by a full turn, which sine and
                // cosine ignore. At modifier 1.3, t = 0 gives −2, the centre; t = 0.5 gives −1.41,
                // the same angle as 0.59; t = 1 gives −1, the back.
                return -sign * (MathF.Pow(MathF.Abs(t - sign), distanceModifier) + 1f);
            case NonLinearType.Split:
            {
                float x = MathF.Abs(t);
                Vector2 knee = splitPosition;
                // Two straight lines meet at the knee. With (0.5, 0.8), 0.25 maps to 0.4, 0.5 to
                // 0.8 and 0.75 to 0.9, so items near the centre spread out and those at the back
                // crowd. The knee's X has to lie strictly between 0 and 1, as both lines divide by
                // it.
                float y = x < knee.X ? x * knee.Y / knee.X : knee.Y + (x - knee.X) * (1f - knee.Y) / (1f - knee.X);
                return sign * y;
            }
            default:
                return t;
        }
    }

    // Our UI draws children in order, so the items in front (larger) are moved after those behind.
    void SortByDepth()
    {
        for (int i = 1; i < _depthOrder.Count; i++)
        {
            SceneObject item = _depthOrder[i];
            float scale = item.Transform.LocalScale.X;
            int j = i - 1;
            // The strict comparison keeps items of equal scale in index order, so their draw order
            // does not depend on the sort.
            while (j >= 0 && _depthOrder[j].Transform.LocalScale.X > scale)
            {
                _depthOrder[j + 1] = _depthOrder[j];
                j--;
            }
            _depthOrder[j + 1] = item;
        }
        for (int i = 0; i < _depthOrder.Count; i++)
        {
            Transform t = _depthOrder[i].Transform;
            // Shown items take the last sibling places: 10 of 12 children go to 2 to 11, after the
            // hidden ones. Items already in place are not moved again.
            if (t.Parent == Transform && t.SiblingIndex != Transform.ChildCount - _depthOrder.Count + i)
                t.SetSiblingIndex(Transform.ChildCount - _depthOrder.Count + i);
        }
    }
}
