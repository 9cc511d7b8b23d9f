/*
 * Scrolls a list by moving one float, the list position at the centre, and laying the items out
 * around it. Touch callbacks and controller input write that position and choose a ScrollState;
 * ScrollUpdate then finds the current item, runs one step of that state through ScrollPhysics,
 * raises the selection event and lays out again if something moved. Position, velocity and state
 * are shared by all these paths, so whichever writes last decides the motion. The limits must be
 * set by ItemCountChanged, SetScrollLength or SpringLength before the physics can hold or wrap the
 * list.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// A one-dimensional scroller of equally spaced items with its own physics: drag with a rubber band at
/// the ends, fling with decay, a cosine snap onto the nearest item, optional wrapping, items scaled and
/// shown by their distance from the centre, and stepping with a controller's axis and shoulder buttons.
/// Item i sits at list position <see cref="SpringLength"/> + i × <see cref="distanceBetweenItems"/>;
/// velocities are in units per 1/60 s. Subclasses supply the item objects.
/// </summary>
public abstract class ScrollViewBehavior : TouchArea
{
    /// <summary>
    /// None covers both rest and direct control by a finger or a held axis. Sliding and the two
    /// spring states run on the velocity, while CameraMoving follows a timed ease to a fixed
    /// target.
    /// </summary>
    public enum ScrollState
    {
        None = 0,
        Sliding = 1,
        CameraMoving = 2,
        EnteringSpring = 3,
        ReturningSpring = 4,
    }

    public enum ListType
    {
        Helmets = 0,
        Cars = 1,
        Levels = 2,
    }

    public const float MAX_SCROLL_SWIPING_DELTA = 60f;
    public const float INPUT_CONTROL_MULTIPLIER = 10f;

    const float SnapTime = 0.2f;

    /// <summary>Raised with the item object and this scroller when the item at the centre changes.</summary>
    public event Action<SceneObject?, ScrollViewBehavior>? OnItemSelected;

    public bool vertical;
    public bool snapToClosest = true;
    public bool repeating = true;
    public float itemScaleFactor = 1f;
    public float minObjectScale = 0.5f;
    public float minObjectOpacity = 1f;
    public float distanceItemVisible = 100f;
    public float scalingMaxDistance = 100f;
    public float scalingMinDistance = 50f;
    public float distanceBetweenItems = 70f;
    public bool flipDirection;
    public float fullScrollingLength;
    public bool inputControlEnabled;
    public float inputControlSpeed = 600f;
    /// <summary>
    /// The scroll limits are not derived from this on the fly: after changing it, call
    /// ItemCountChanged or SetScrollLength.
    /// </summary>
    public int itemCount;

    bool _inputUsed;
    bool _touchEndedThisFrame;
    float _previousInput;
    int _currentItem;
    /// <summary>
    /// Minus one matches no index, so the first UpdateDelegate reports item 0 as well.
    /// </summary>
    int _previousItem = -1;
    float _springLength = 30f;
    float _scrollMinPosition;
    float _scrollMaxPosition;
    float _fullScrollingLength;
    /// <summary>
    /// Equal to the default spring length, which puts item 0 at the centre.
    /// </summary>
    float _currentPosition = 30f;
    float _swipingDelta;
    ScrollState _scrollState;
    readonly float _snapSpeed = 1f;
    float _cameraMoveTimePosition;
    float _cameraMoveTime;
    float _cameraStartingPosition;
    float _cameraMovementLength;
    float _cameraMovementPosition;
    readonly TouchSwipe _swipe = new();
    /// <summary>Set once the list was built on enabling; a subclass clears it to build again on the next enabling.</summary>
    protected bool isCreated;
    bool _touchActive;
    InputSystem? _controls;

    public int CurrentItem
    {
        get => _currentItem;
        set
        {
            // The inner Max keeps the upper bound at 0 for an empty list, where Clamp would
            // otherwise throw on -1.
            int index = Math.Clamp(value, 0, Math.Max(0, itemCount - 1));
            // Jumps at once, without easing. With the defaults, item 2 gives 30 + 2 × 70 = 170.
            _currentPosition = _springLength + index * distanceBetweenItems;
            _currentItem = index;
            UpdateDelegate();
            UpdateItemPositions();
        }
    }

    /// <summary>
    /// Setting it moves both limits but not the current position. The lower limit becomes the bare
    /// spring length, without the inset ItemCountChanged adds, so the later of the two calls
    /// decides.
    /// </summary>
    public float SpringLength
    {
        get => _springLength;
        set
        {
            _springLength = value;
            _scrollMinPosition = value;
            _scrollMaxPosition = _fullScrollingLength + value;
        }
    }

    public float ScrollMinPosition => _scrollMinPosition;
    public float ScrollMaxPosition => _scrollMaxPosition;
    public float CurrentPosition => _currentPosition;

    /// <summary>Moves the list without a snap; the next layout places the items.</summary>
    protected void SetCurrentPosition(float position) => _currentPosition = position;
    public ScrollState State => _scrollState;

    /// <summary>The velocity in units per 1/60 s.</summary>
    public float SwipingDelta => _swipingDelta;

    /// <summary>
    /// Judged by velocity alone. GoToItem zeroes the velocity, so a snap does not count as
    /// scrolling by itself.
    /// </summary>
    public bool IsScrolling => MathF.Abs(_swipingDelta) > 0.1f;

    /// <summary>One full cycle of the wrapping list: the items and the gap back to the first.</summary>
    float Cycle => distanceBetweenItems + _fullScrollingLength;

    public float currentScrollDistance() => _swipe.DistanceFromStart;

    protected override void OnEnable()
    {
        if (isCreated)
            return;
        isCreated = true;
        // CreateList comes first because ItemCountChanged reads itemCount, which a subclass may
        // set while building.
        CreateList(true);
        ItemCountChanged();
    }

    protected override void Start()
    {
        base.Start();
        _controls = World.GetSystem<InputSystem>();
    }

    /// <summary>
    /// Derives the length and limits from the item count, with both limits drawn in by a fifth of
    /// the rect's height, whichever way the list runs. For five items 70 apart, a spring of 30 and
    /// a height of 100, the inset is 20, the length 280 - 20 = 260 and the limits 50 and 290.
    /// </summary>
    public virtual void ItemCountChanged()
    {
        float h = OwnRect.SizeDelta.Y / 5f;
        _fullScrollingLength = distanceBetweenItems * (itemCount - 1) - h;
        _scrollMinPosition = h + _springLength;
        _scrollMaxPosition = _springLength + _fullScrollingLength;
    }

    /// <summary>Sets the scrolling length and the limits it gives, for lists whose length is not their item count's.</summary>
    protected void SetScrollLength(float fullLength)
    {
        _fullScrollingLength = fullLength;
        _scrollMinPosition = _springLength;
        _scrollMaxPosition = _springLength + fullLength;
    }

    /// <summary>
    /// Called once per build, before the limits are worked out.
    /// </summary>
    protected abstract void CreateList(bool resetPosition);

    /// <summary>The item's object; made when <paramref name="loadIfNotInCache"/> is set and it does not exist yet.</summary>
    protected abstract SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache);

    /// <summary>
    /// Called just after an item that left the visible distance was deactivated, so a subclass can
    /// release or reuse it.
    /// </summary>
    protected abstract void ObjectHidden(SceneObject item);

    /// <summary>
    /// Starts a timed move and returns; the position changes in later steps. The current item is
    /// not set here but follows the position, so items passed on the way are selected in turn.
    /// </summary>
    public void GoToItem(int itemIndex)
    {
        int index = Math.Clamp(itemIndex, 0, Math.Max(0, itemCount - 1));
        // Must come before StartMove, which takes the current position as the start of the ease.
        if (repeating)
            _currentPosition = ScrollPhysics.WrapIntoRange(_currentPosition, _scrollMinPosition, _scrollMaxPosition, distanceBetweenItems, Cycle);
        StartMove(_springLength + index * distanceBetweenItems, SnapTime);
        _swipingDelta = 0f;
        _scrollState = ScrollState.CameraMoving;
    }

    void StartMove(float target, float time)
    {
        _cameraStartingPosition = _currentPosition;
        _cameraMovementPosition = target;
        // Signed: from 115 to 100 it is -15, so the ease runs backwards.
        _cameraMovementLength = target - _currentPosition;
        _cameraMoveTime = time;
        _cameraMoveTimePosition = 0f;
    }

    /// <summary>
    /// Past the last item it goes to the first even when the list does not wrap. The move eases
    /// back across the whole list, since the target is a plain list position.
    /// </summary>
    public void OnRightClick() => GoToItem(_currentItem + 1 >= itemCount ? 0 : _currentItem + 1);

    public void OnLeftClick() => GoToItem(_currentItem <= 0 ? itemCount - 1 : _currentItem - 1);

    /// <summary>Hides every child object.</summary>
    public void Refresh()
    {
        // Bypasses ObjectHidden. The next layout reactivates those within the visible distance,
        // because it checks ActiveSelf.
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.SetActive(false);
    }

    public void CancelAllTouches()
    {
        _swipe.CancelAll();
        _touchActive = false;
    }

    void UpdateDelegate()
    {
        // The object is only requested, and so perhaps made, when someone listens. The previous
        // index is updated either way, so a late subscriber hears nothing until the item changes
        // again.
        if (_currentItem != _previousItem && OnItemSelected is { } selected)
            selected(ObjectAtIndex(_currentItem, true), this);
        _previousItem = _currentItem;
    }

    float Axis(Vector2 point) => vertical ? point.Y : point.X;

    protected override void TouchBegan(int id, Vector2 position)
    {
        // An accepted finger stops a running fling, snap or spring, so that the state machine does
        // not move the list against it.
        if (_swipe.Begin(id, Axis(position), _currentPosition))
            _scrollState = ScrollState.None;
    }

    protected override void TouchMoved(int id, Vector2 position)
    {
        if (!_swipe.Move(id, Axis(position), ref _swipingDelta, out float dragged))
            return;
        // Set from the move that starts the drag; ending or cancelling the finger clears it.
        _touchActive = true;
        _currentPosition = dragged;
        ApplyEnds();
    }

    /// <summary>Past an end the list wraps by one cycle, or is held back by the rubber band.</summary>
    void ApplyEnds() =>
        _currentPosition = ScrollPhysics.ApplyEnds(_currentPosition, _scrollMinPosition, _scrollMaxPosition, repeating, Cycle, _springLength);

    protected override void TouchEnded(int id, Vector2 position)
    {
        // End may change the velocity as it classifies the release. A finger that is not tracked
        // must leave state and flags as they are.
        switch (_swipe.End(id, ref _swipingDelta, MAX_SCROLL_SWIPING_DELTA))
        {
            case TouchSwipe.Release.NotTracked:
                return;
            case TouchSwipe.Release.Fling:
                _scrollState = ScrollState.Sliding;
                break;
            case TouchSwipe.Release.Rest when snapToClosest:
                // A release without a fling eases onto the item found by the last ScrollUpdate.
                GoToItem(CurrentItem);
                break;
        }
        // Runs after the switch so that a release beyond a limit overrides the slide or snap just
        // chosen.
        if (!repeating && (_currentPosition < _scrollMinPosition || _currentPosition > _scrollMaxPosition))
            _scrollState = ScrollState.EnteringSpring;
        // Keeps controller input out of the next ScrollUpdate, which clears the flag, so it can't
        // replace the state set by this release.
        _touchEndedThisFrame = true;
        _touchActive = false;
    }

    protected override void TouchCanceled(int id)
    {
        if (_swipe.Cancel(id))
            _touchActive = false;
    }

    /// <summary>
    /// The order matters: controller input may change position and state, the item is then found
    /// from that position, and StepState may snap to that item. The event comes after the step but
    /// reports the item found before it.
    /// </summary>
    protected override void ScrollUpdate()
    {
        if (itemCount == 0)
            return;
        float dt = Clock.DeltaTime;
        float axis = 0f;
        if (inputControlEnabled && !_swipe.FingerDown && !_touchEndedThisFrame)
            axis = ControllerInput(dt);

        _currentItem = ItemAt(_currentPosition);
        bool moved = StepState(dt, axis);

        _swipe.Step(ref _swipingDelta);
        UpdateDelegate();
        if (moved || _touchActive)
            UpdateItemPositions();
        _touchEndedThisFrame = false;
    }

    int ItemAt(float position) => ScrollPhysics.ItemAt(position, _springLength, distanceBetweenItems, repeating, itemCount);

    float ControllerInput(float dt)
    {
        InputSystem? input = _controls ??= World.GetSystem<InputSystem>();
        if (input is null)
            return 0f;
        // The second player's axis counts only while the first one's is exactly zero.
        float a = input.GetAxisRaw(InputBindings.HorizontalP1);
        if (a == 0f)
            a = input.GetAxisRaw(InputBindings.HorizontalP2);
        bool stepped = false;
        // A jump from rest to full deflection steps one item. If the axis stays held, the next
        // call finds a previous input other than zero and scrolls continuously instead.
        if (_previousInput == 0f && MathF.Abs(a) >= 1f)
        {
            if (a < 0f)
                OnRightClick();
            else
                OnLeftClick();
            stepped = true;
        }
        if (a == 0f)
        {
            // Shoulder buttons are ignored while a snap runs, so a press then is dropped, not
            // queued.
            if (_scrollState != ScrollState.CameraMoving)
            {
                if (input.GetButtonDown(InputBindings.R1R2P1) || input.GetButtonDown(InputBindings.R1R2P2))
                    OnLeftClick();
                else if (input.GetButtonDown(InputBindings.L1L2P1) || input.GetButtonDown(InputBindings.L1L2P2))
                    OnRightClick();
            }
            StopControllerScroll();
        }
        else if (stepped)
        {
            StopControllerScroll();
        }
        else
        {
            // A negative axis moves towards higher items. At full deflection and 1/60 s this adds
            // 600 / 60 = 10 units.
            _currentPosition += inputControlSpeed * -a * dt;
            // Leaves a small velocity for the slide after release: 600 / 10 / 60 = 1 unit per 1/60
            // s at full deflection.
            _swipingDelta = dt * (inputControlSpeed / INPUT_CONTROL_MULTIPLIER * -a);
            _inputUsed = true;
            _scrollState = ScrollState.None;
            ApplyEnds();
        }
        // Only compared with zero, so its sign has no effect.
        _previousInput = -a;
        return a;
    }

    void StopControllerScroll()
    {
        // Without this guard every idle frame would force Sliding and break off a running snap.
        if (!_inputUsed)
            return;
        _inputUsed = false;
        _scrollState = ScrollState.Sliding;
    }

    /// <summary>One step of the state machine; true when the list moved or a snap started.</summary>
    bool StepState(float dt, float axis)
    {
        switch (_scrollState)
        {
            case ScrollState.None:
                // Snaps only when nothing holds the list. The 0.1 tolerance ends the cycle: at
                // 100.05 an item at 100 counts as reached, at 100.2 a new snap starts.
                if (MathF.Abs(_currentPosition - ItemPosition(_currentItem)) > 0.1f && axis == 0f
                    && !_swipe.FingerDown && snapToClosest)
                {
                    GoToItem(_currentItem);
                    return true;
                }
                return false;
            case ScrollState.Sliding:
                Slide(dt);
                return true;
            case ScrollState.CameraMoving:
                _cameraMoveTimePosition += dt;
                if (_cameraMoveTimePosition >= _cameraMoveTime)
                {
                    // Lands exactly on the target, whatever the last frame's overshoot, so None
                    // finds nothing left to correct.
                    _currentPosition = _cameraMovementPosition;
                    _scrollState = ScrollState.None;
                }
                else
                {
                    _currentPosition = ScrollPhysics.CosineEase(_cameraStartingPosition, _cameraMovementLength, _cameraMoveTimePosition, _cameraMoveTime);
                }
                return true;
            case ScrollState.EnteringSpring:
                EnterSpring(dt);
                return true;
            case ScrollState.ReturningSpring:
                ReturnSpring(dt);
                return true;
        }
        return false;
    }

    float ItemPosition(int index) => _springLength + index * distanceBetweenItems;

    void Slide(float dt)
    {
        switch (ScrollPhysics.Fling(ref _currentPosition, ref _swipingDelta, _scrollMinPosition, _scrollMaxPosition, repeating, Cycle, dt))
        {
            case ScrollPhysics.FlingStep.PastEnd:
                _scrollState = ScrollState.EnteringSpring;
                break;
            // A slide hands over to a snap once it is slower than 1 unit per 1/60 s. Without
            // snapping the state stays Sliding.
            case ScrollPhysics.FlingStep.Slid when snapToClosest && MathF.Abs(_swipingDelta) < _snapSpeed:
                GoToItem(_currentItem);
                break;
        }
    }

    void EnterSpring(float dt)
    {
        // Any other result keeps EnteringSpring for the next step.
        ScrollPhysics.SpringStep step = ScrollPhysics.RunOut(ref _currentPosition, ref _swipingDelta, _scrollMinPosition, _scrollMaxPosition, _springLength, 60f, dt);
        if (step == ScrollPhysics.SpringStep.Returning)
            _scrollState = ScrollState.ReturningSpring;
        else if (step == ScrollPhysics.SpringStep.Sliding)
            _scrollState = ScrollState.Sliding;
    }

    void ReturnSpring(float dt)
    {
        if (ScrollPhysics.SpringBack(ref _currentPosition, ref _swipingDelta, _scrollMinPosition, _scrollMaxPosition, _springLength, 60f, dt))
            _scrollState = ScrollState.None;
    }

    /// <summary>Places, scales, shows and hides the items around the centre.</summary>
    public virtual void UpdateItemPositions()
    {
        // Allows one spring length beyond the list at either end: a length of 280 and a spring of
        // 30 give 0 to 340. The Max keeps Clamp from throwing when the length is negative.
        if (!repeating)
            _currentPosition = Math.Clamp(_currentPosition, 0f, MathF.Max(0f, _fullScrollingLength + 2f * _springLength));
        for (int i = 0; i < itemCount; i++)
        {
            // Signed offset of the item from the centre.
            float b = distanceBetweenItems * i + _springLength - _currentPosition;
            if (repeating)
            {
                // Picks the copy nearest the centre. With five items, length 280 and cycle 350, at
                // position 310 item 0 has offset -280, which becomes 70, right after item 4.
                if (b > _fullScrollingLength / 2f)
                    b -= Cycle;
                else if (b < -_fullScrollingLength / 2f)
                    b += Cycle;
            }
            if (MathF.Abs(b) > distanceItemVisible)
            {
                // Asks without loading, so distant items are not made just to be hidden. The
                // parent check leaves alone objects that now belong elsewhere, and ActiveSelf
                // limits ObjectHidden to one call per hiding.
                if (ObjectAtIndex(i, false) is { } hidden && hidden.Transform.Parent == Transform && hidden.ActiveSelf)
                {
                    hidden.SetActive(false);
                    ObjectHidden(hidden);
                }
                continue;
            }
            if (ObjectAtIndex(i, true) is not { } item)
                continue;
            // Attaches new or hidden items again; the scale and, with a RectLayout, the position
            // are overwritten below.
            if (item.Transform.Parent is null || !item.ActiveSelf)
            {
                item.Transform.SetParent(Transform, keepWorldPose: true);
                item.SetActive(true);
            }
            // The Min caps the size at itemScaleFactor even if minObjectScale is above 1.
            float scale = MathF.Min(RelativeScale(MathF.Abs(b)) * itemScaleFactor, itemScaleFactor);
            item.Transform.LocalScale = new Vector2(scale, scale);
            if (item.GetComponent<RectLayout>() is { } rect)
                rect.AnchoredPosition = ItemAnchoredPosition(b);
        }
    }

    /// <summary>Where an item <paramref name="distance"/> from the centre sits along and across the list.</summary>
    protected virtual Vector2 ItemAnchoredPosition(float distance) =>
        vertical ? new Vector2(0f, distance) : new Vector2(distance, 0f);

    /// <summary>Full size near the centre, <see cref="minObjectScale"/> far from it, linear between.</summary>
    public float RelativeScale(float distance)
    {
        if (distance < scalingMinDistance)
            return 1f;
        if (distance >= scalingMaxDistance)
            return minObjectScale;
        if (scalingMaxDistance <= scalingMinDistance)
            return 1f;
        // Falls from 1 at the near distance to 0 at the far one. With the defaults, distance 70
        // gives 1 - 20 / 50 = 0.6 and a scale of 0.5 + 0.6 × 0.5 = 0.8.
        float share = 1f - (distance - scalingMinDistance) / (scalingMaxDistance - scalingMinDistance);
        return MathF.Min(minObjectScale + share * (1f - minObjectScale), 1f);
    }
}
