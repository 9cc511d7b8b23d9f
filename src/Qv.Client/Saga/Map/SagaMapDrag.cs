using System.Collections;
using System.Numerics;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Saga.Map;

/// <summary>
/// Moves the saga map: the whole stage moves under a fixed camera, so centring a node at p puts the
/// stage at −p. One finger drags with inertia and an elastic pull back into bounds, two fingers (or
/// the mouse wheel) zoom the camera out, and three scripted moves serve the map screen: the jump to
/// the start, the one-time drive from the final node, and the unlock cycle.
/// </summary>
public sealed class SagaMapDrag : TouchArea
{
    public const float MAX_ZOOM = 1.66f;

    /// <summary>Units of zoom per notch of the mouse wheel, as a pinch of that many units would.</summary>
    public const float WheelPinchUnits = 60f;

    public Transform? _stage;
    public Camera? _camera;
    public Canvas? _canvasScaler;

    Vector2? _touchStart;
    Vector2? _worldOffset;
    Vector2? _worldOrigin;
    bool _dragging;
    int _touchID = -1;
    Vector2 _velocity;

    Vector2 _boundsMin;
    Vector2 _boundsMax;
    public Vector2 dragMarginTopLeft = new(120f, 80f);
    public Vector2 dragMarginBottomRight = new(120f, 80f);

    public float decelerationRate = 0.5f;
    public float elasticity = 0.1f;

    Vector2 _targetVector;
    float _previousMove;
    bool _reachedTargetPosition;
    public float _speed = 300f;
    public float _slowDownDistance = 66f;
    public float _acceleration = 1000f;
    public float _waitOnRewardSeconds = 1f;
    public Curve _slowDownCurve = Curve.Linear(0f, 0.2f, 1f, 1f);

    public float TouchDist;
    public float lastDist;
    float _firstCameraSize;
    float _firstReferenceWidth;
    bool _firstTaken;
    GameContextManager? _contexts;
    bool _contextsLooked;
    InputSystem? _keys;

    // Per element over the map: its world object's height on the stage and the canvas units between
    // its top and the header's bottom when its object is at the camera's centre, at the first zoom.
    readonly List<Vector2> _headerClearance = [];
    float _topLimitForSize = float.NaN;
    float _topLimit = float.PositiveInfinity;

    public bool Animating { get; private set; }
    public bool Dragging => _dragging;
    public Vector2 Velocity => _velocity;
    public Vector2 BoundsMin => _boundsMin;
    public Vector2 BoundsMax => _boundsMax;
    public float FirstCameraSize => _firstCameraSize;

    Vector2 StagePosition
    {
        get => _stage?.Position ?? Vector2.Zero;
        set
        {
            if (_stage != null)
                _stage.Position = value;
        }
    }

    protected override void Update()
    {
        if (ChatOnScreen())
            return;
        base.Update();
        _keys ??= World.GetSystem<InputSystem>();
        // The desktop's wheel stands in for two fingers: a notch towards the player zooms out.
        if (touchEnabled && _keys is { WheelDelta: not 0f } input)
        {
            TouchDist = -input.WheelDelta * WheelPinchUnits;
            RefreshFOV();
        }
    }

    bool ChatOnScreen()
    {
        if (!_contextsLooked)
        {
            _contexts = World.FindComponent<GameContextManager>();
            _contextsLooked = true;
        }
        return _contexts is { } contexts && (contexts.CurrentGameContext & GameContext.ChatOnScreen) != 0;
    }

    protected override void ScrollUpdate()
    {
    }

    /// <summary>
    /// One frame of two touches: fingers moving together zoom out; a touch in its first frame only
    /// takes the distance.
    /// </summary>
    public void PinchStep(Vector2 first, Vector2 second, bool eitherBegan, bool bothMoved)
    {
        float d = Vector2.Distance(first, second);
        if (eitherBegan)
        {
            lastDist = d;
            return;
        }
        if (!bothMoved)
            return;
        TouchDist = lastDist - d;
        lastDist = d;
        RefreshFOV();
    }

    public void RefreshFOV()
    {
        if (_camera == null)
            return;
        TakeFirstSizes();
        float size = _camera.OrthographicSize + TouchDist * 0.1f;
        if (size < _firstCameraSize)
            size = _firstCameraSize;
        if (size > _firstCameraSize * MAX_ZOOM)
            size = _firstCameraSize * (MAX_ZOOM - 0.001f);
        _camera.OrthographicSize = size;
        if (_canvasScaler != null && _firstCameraSize > 0f)
            _canvasScaler.ReferenceResolution = new Vector2(_firstReferenceWidth * (size / _firstCameraSize), _canvasScaler.ReferenceResolution.Y);
    }

    protected override void TouchBegan(int id, Vector2 position)
    {
        if (_touchID >= 0)
            return;
        _touchStart = position;
        _worldOffset = Vector2.Zero;
        _worldOrigin = StagePosition;
        _dragging = true;
        _touchID = id;
    }

    protected override void TouchMoved(int id, Vector2 position)
    {
        if (_touchStart is not { } start || _worldOffset is null || _worldOrigin is not { } origin || !touchEnabled || id != _touchID)
            return;
        _dragging = true;
        Vector2 offset = position - start;
        _worldOffset = offset;
        Vector2 old = StagePosition;
        Vector2 next = BelowHeader(origin + offset);
        StagePosition = next;
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0f)
            _velocity = Vector2.Lerp(_velocity, (next - old) / dt, Math.Clamp(10f * dt, 0f, 1f));
        if (offset.Length() > 5f)
            TooltipManager.HideTooltipsImmediate();
    }

    protected override void TouchEnded(int id, Vector2 position) => Release(id);

    protected override void TouchCanceled(int id) => Release(id);

    void Release(int id)
    {
        _dragging = false;
        _touchStart = null;
        _worldOffset = null;
        if (id == _touchID)
            _touchID = -1;
    }

    /// <summary>The finger is taken away: the drag ends where it is, the count of touches down is reset.</summary>
    public void EndTouches()
    {
        Release(0);
        Reset();
    }

    protected override void LateUpdate() => InertiaStep(Clock.UnscaledDeltaTime);

    /// <summary>After a frame: glide with the kept speed inside the bounds, ease back onto them outside.</summary>
    public void InertiaStep(float dt)
    {
        TakeFirstSizes();
        // A zoom back in lowers the limit: the stage comes down with it, whatever else runs.
        if (StagePosition.Y > StageTopLimit)
        {
            StagePosition = BelowHeader(StagePosition);
            _velocity.Y = MathF.Min(_velocity.Y, 0f);
        }
        if (_dragging || !touchEnabled || _worldOrigin is null || dt <= 0f)
            return;
        Vector2 p = StagePosition;
        Vector2 offset = ClampVectorToBounds(p) - p;
        p.X = AxisStep(p.X, offset.X, ref _velocity.X, dt);
        StagePosition = p;
        p.Y = AxisStep(p.Y, offset.Y, ref _velocity.Y, dt);
        StagePosition = BelowHeader(p);
    }

    float AxisStep(float position, float offset, ref float velocity, float dt)
    {
        if (offset != 0f)
        {
            position = SmoothDamp(position, position + offset, ref velocity, elasticity, dt);
            if (MathF.Abs(velocity) < 1f)
                velocity = 0f;
            return position;
        }
        velocity *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(velocity) < 1f)
            velocity = 0f;
        return position + velocity * dt;
    }

    /// <summary>A critically damped spring step toward <paramref name="goal"/> that never overshoots it.</summary>
    public static float SmoothDamp(float current, float goal, ref float velocity, float smoothTime, float dt)
    {
        float s = MathF.Max(smoothTime, 0.0001f);
        float omega = 2f / s;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - goal;
        float temp = (velocity + omega * change) * dt;
        float output = goal + (change + temp) * e;
        velocity = (velocity - omega * temp) * e;
        if (goal - current > 0f == output > goal)
        {
            output = goal;
            velocity = 0f;
        }
        return output;
    }

    void TakeFirstSizes()
    {
        if (_firstTaken || _camera == null)
            return;
        _firstTaken = true;
        _firstCameraSize = _camera.OrthographicSize;
        _firstReferenceWidth = _canvasScaler?.ReferenceResolution.X ?? 0f;
    }

    public Vector2 ClampVectorToBounds(Vector2 v) => BelowHeader(new(
        Math.Clamp(v.X, _boundsMin.X - dragMarginBottomRight.X, _boundsMax.X + dragMarginTopLeft.X),
        Math.Clamp(v.Y, _boundsMin.Y - dragMarginTopLeft.Y, _boundsMax.Y + dragMarginBottomRight.Y)));

    /// <summary>
    /// Keeps every element over the map clear of the header: for each, its object's height
    /// <paramref name="elements"/>.X on the stage and its top's height above the object in canvas
    /// units, .Y. The stage then never rises so far that an element's top passes under the
    /// <paramref name="headerHeight"/> canvas units at the top of the view, at any zoom.
    /// </summary>
    public void SetHeaderClearance(float headerHeight, IEnumerable<Vector2> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        TakeFirstSizes();
        _headerClearance.Clear();
        float half = _firstCameraSize > 0f ? _firstCameraSize : _camera?.OrthographicSize ?? 0f;
        foreach (Vector2 element in elements)
            _headerClearance.Add(new Vector2(element.X, half - headerHeight - element.Y));
        _topLimitForSize = float.NaN;
        StagePosition = BelowHeader(StagePosition);
    }

    /// <summary>The highest the stage may stand at the camera's current zoom; unbounded without elements.</summary>
    public float StageTopLimit
    {
        get
        {
            if (_headerClearance.Count == 0 || _camera == null)
                return float.PositiveInfinity;
            float size = _camera.OrthographicSize;
            if (size != _topLimitForSize)
            {
                // One canvas unit is one world unit at the first zoom and grows with the zoom.
                float zoom = _firstCameraSize > 0f ? size / _firstCameraSize : 1f;
                float limit = float.PositiveInfinity;
                foreach (Vector2 c in _headerClearance)
                    limit = MathF.Min(limit, zoom * c.Y - c.X);
                _topLimit = limit;
                _topLimitForSize = size;
            }
            return _topLimit;
        }
    }

    Vector2 BelowHeader(Vector2 v) => v.Y > StageTopLimit ? new Vector2(v.X, StageTopLimit) : v;

    public void UpdateBounds(Vector2 min, Vector2 max)
    {
        _boundsMin = min;
        _boundsMax = max;
    }

    /// <summary>Puts the stage so that <paramref name="p"/> is centred, within bounds.</summary>
    public void SetStartingPos(Vector2 p) => StagePosition = ClampVectorToBounds(-p);

    /// <summary>Shows the node at <paramref name="d"/> and drives back to the start.</summary>
    public void TriggerCameraDrive(Vector2 d)
    {
        _targetVector = -d;
        StartRoutine(IntroDrive());
    }

    public void CycleUnlocks(IReadOnlyList<ISagaMapCanvasNode> nodes) => StartRoutine(AnimateCycleUnlocks(nodes));

    IEnumerator IntroDrive()
    {
        Animating = true;
        touchEnabled = false;
        Vector2 p = StagePosition;
        StagePosition = BelowHeader(_targetVector);
        _targetVector = ClampVectorToBounds(p);
        yield return Wait.Seconds(_waitOnRewardSeconds);
        touchEnabled = false;
        yield return GoToTarget();
        touchEnabled = true;
        Animating = false;
    }

    public IEnumerator AnimateCycleUnlocks(IReadOnlyList<ISagaMapCanvasNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        Animating = true;
        touchEnabled = false;
        foreach (ISagaMapCanvasNode node in nodes)
        {
            Vector2 local = node.NodeWorldObject.Transform.LocalPosition;
            _targetVector = ClampVectorToBounds(-local);
            yield return GoToTarget();
            yield return Wait.Seconds(0.5f);
            touchEnabled = false;
            node.NodeWorldObject.GetComponent<SagaNodeSprite>()?.RevealPath();
            yield return node.UnlockAnimation();
            yield return Wait.Seconds(1f);
        }
        touchEnabled = true;
        Animating = false;
    }

    /// <summary>Drives the stage to the target, fast, then slowing down over the last stretch; lands on it exactly.</summary>
    public IEnumerator GoToTarget()
    {
        _reachedTargetPosition = false;
        while (!_reachedTargetPosition)
        {
            DriveStep(Clock.DeltaTime);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>One frame of the drive.</summary>
    public void DriveStep(float dt)
    {
        Vector2 delta = _targetVector - StagePosition;
        float dist = delta.Length();
        Vector2 dir = dist > 0f ? delta / dist : Vector2.Zero;
        float speed = _speed;
        if (dist <= _slowDownDistance)
            speed = MathF.Max(1f, _speed * _slowDownCurve.Evaluate(MathF.Max(dist, 1f) / _slowDownDistance));
        Vector2 move = dir * dt * speed;
        float limit = _acceleration * dt + _previousMove;
        if (move.Length() > limit)
            move = dir * limit;
        _previousMove = move.Length();
        if (move.Length() < dist)
            StagePosition += move;
        else
        {
            _reachedTargetPosition = true;
            StagePosition = _targetVector;
        }
    }

    public bool ReachedTarget => _reachedTargetPosition;

    /// <summary>Aims a drive (for a scripted move or a test).</summary>
    public void SetTarget(Vector2 target)
    {
        _targetVector = target;
        _reachedTargetPosition = false;
    }
}
