/*
 * Keeps the camera rig on one of two targets: the scaled mean of the spanning targets, or a single
 * followed object or point. The public calls mainly record a mode, a target and the zoom and
 * distance at the start. LateUpdate then picks the target, moves the rig through Approach until
 * _reachedTargetPosition is set, derives the zoom from the remaining distance and shifts the
 * background last. Nothing moves per frame until a call sets _startedMoving, which
 * StartNormalSpanning and the two TargetTo methods leave alone.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Match;

using Arena = Qv.Client.Arena.Arena;

/// <summary>
/// The match camera's rig: after all per-frame updates it moves so that the view frames the cars
/// (a fraction of their mean position), follows an object or flies to a point, zooms by scaling the
/// camera's size, and slides the stadium background for parallax. It runs in game time, so it slows
/// in slow motion and stands still in pause.
/// </summary>
public sealed class CameraMovementController : Component
{
    public const float ParkedAbove = 5000f;

    public Camera? _camera;
    public Curve? _slowDownCurve;
    public float _speed = 300f;
    public float _slowDownDistance = 66f;
    public float _acceleration = 1000f;
    public float _spanningHorizontalAmount = 0.25f;
    public float _spanningVerticalAmount = 0.15f;
    public float _spanningVerticalOffset = 20f;
    public float _bgMoveAmount = 0.25f;
    /// <summary>
    /// Size at zoom 1, read once in Start; each zoom multiplies this value, so zooms never
    /// compound.
    /// </summary>
    float _cameraDefaultSize;
    public Vector2 _cameraDefaultPosition = Vector2.Zero;
    float _followStartDistance;
    SceneObject? _followTargetObject;
    Vector2 _followTargetVector;
    /// <summary>
    /// Length of the last approach step, which bounds how much longer the next one may be.
    /// </summary>
    float _previousMove;
    float _followStartZoom = 1f;
    float _zoomTarget = 1f;
    float _currentZoom = 1f;
    bool _normalSpanning;
    readonly List<SceneObject> _spanningTargets = new();
    /// <summary>
    /// While true, the rig is set onto its target every update instead of easing towards it.
    /// </summary>
    bool _reachedTargetPosition;
    public Transform? _stadiumBackground;
    Arena? _level;
    bool _startedMoving;
    bool _followVector;

    public bool ReachedTarget => _reachedTargetPosition;

    public float CurrentZoom => _currentZoom;

    protected override void Start()
    {
        _camera ??= Object.GetComponentInChildren<Camera>();
        _cameraDefaultSize = _camera?.OrthographicSize ?? 1f;
        StartRoutine(TakeMatchObjects());
    }

    /// <summary>
    /// Waits a frame before reading the scene; a background already set through SetParallaxBGObject
    /// is kept.
    /// </summary>
    IEnumerator TakeMatchObjects()
    {
        yield return null;
        if (BaseScene.instance is { } scene)
        {
            _stadiumBackground ??= scene.GetBackgroundObject()?.Transform;
            _level = scene.Level;
        }
    }

    Arena? CurrentLevel => BaseScene.instance?.Level ?? _level;

    /// <summary>
    /// Copies the items, so later changes to the array have no effect. It lets the rig move but
    /// does not switch to spanning; StartNormalSpanning does that.
    /// </summary>
    public void SetSpanningTarget(SceneObject[] items)
    {
        _startedMoving = true;
        _spanningTargets.Clear();
        _spanningTargets.AddRange(items);
    }

    /// <summary>
    /// An object added twice counts twice in the mean.
    /// </summary>
    public void AddSpanningTarget(SceneObject item) => _spanningTargets.Add(item);

    public void SetSpanningAmount(float x, float y)
    {
        _spanningHorizontalAmount = x;
        _spanningVerticalAmount = y;
    }

    public void SetParallaxAmount(float amount) => _bgMoveAmount = amount;

    public void SetParallaxBGObject(SceneObject background) => _stadiumBackground = background.Transform;

    public void StartNormalSpanning()
    {
        if (_spanningTargets.Count == 0)
            Log.Warning("spanning target not set, will default to 0,0,0");
        _followTargetObject = null;
        _normalSpanning = true;
        _reachedTargetPosition = false;
        _followStartZoom = _currentZoom;
        _zoomTarget = 1f;
    }

    public void StopNormalSpanning() => _normalSpanning = false;

    /// <summary>Puts the rig on its target at once, without zooming or moving the background.</summary>
    public void SnapToTarget()
    {
        // Leaves _reachedTargetPosition as it is, so the next update still decides about arrival.
        Transform.Position = _normalSpanning ? ApplySpanning(GetSpanningTarget()) : GetTarget();
    }

    public void FollowObject(SceneObject target, float zoomTarget)
    {
        _normalSpanning = false;
        _startedMoving = true;
        _followTargetObject = target;
        _followVector = false;
        _followTargetVector = Vector2.Zero;
        _zoomTarget = zoomTarget;
        _followStartZoom = _currentZoom;
        _followStartDistance = Vector2.Distance(Transform.Position, target.Transform.Position);
        _reachedTargetPosition = false;
    }

    /// <summary>
    /// Swaps the target but keeps the zoom and arrival state: a rig that had arrived jumps to the
    /// new object on its next update outside spanning, one still under way keeps easing.
    /// </summary>
    public void TargetToObject(SceneObject item)
    {
        _followTargetObject = item;
        _followVector = false;
        _followTargetVector = Vector2.Zero;
    }

    public void TargetToPosition(Vector2 position)
    {
        _followTargetObject = null;
        _followTargetVector = position;
        _followVector = true;
    }

    /// <summary>
    /// Runs only when enumerated as a routine, and ends when the rig arrives. A later FollowObject
    /// clears the same arrival flag, so this routine would then wait for that move as well.
    /// </summary>
    public IEnumerator GoToPosition(Vector2 target, float zoomTarget)
    {
        _startedMoving = true;
        _normalSpanning = false;
        _followTargetObject = null;
        _followVector = true;
        _followTargetVector = target;
        _followStartZoom = _currentZoom;
        _zoomTarget = zoomTarget;
        _followStartDistance = Vector2.Distance(Transform.Position, target);
        _reachedTargetPosition = false;
        while (!_reachedTargetPosition)
            yield return null;
    }

    public IEnumerator GoToDefaultPosition()
    {
        yield return StartRoutine(GoToPosition(_cameraDefaultPosition, 1f));
    }

    public void SetCameraPosition(Vector2 position)
    {
        _followTargetObject = null;
        _startedMoving = true;
        _followVector = true;
        _followTargetVector = position;
        _followStartDistance = 1f;
        _followStartZoom = _currentZoom;
        _zoomTarget = 1f;
        // Counts as arrived, so the next update does not ease, and a waiting GoToPosition ends.
        _reachedTargetPosition = true;
        Transform.Position = position;
        MoveBackground();
    }

    /// <summary>The point followed outside spanning mode, never below the arena's floor for the view.</summary>
    public Vector2 GetTarget()
    {
        Vector2 target;
        Arena? level = CurrentLevel;
        if (_followVector)
            target = _followTargetVector;
        else if (_followTargetObject is { IsDestroyed: false } followed)
        {
            target = followed.Transform.Position;
            if (level != null && level.UseDefaultCameraSpanning)
                target = new Vector2(Math.Clamp(target.X, -200f, 200f), MathF.Min(target.Y, 100f));
        }
        else
            target = Transform.Position;
        // Only y is limited: a border of 300 gives a floor of -225, and no level gives 75. A
        // destroyed followed object leaves the rig where it stands, subject to this floor.
        float floor = 75f - (level?.LevelBorders.Y ?? 0f);
        return target with { Y = MathF.Max(target.Y, floor) };
    }

    /// <summary>The mean position of the spanning targets that exist and are not parked far above the arena.</summary>
    public Vector2 GetSpanningTarget()
    {
        Vector2 sum = Vector2.Zero;
        int count = 0;
        foreach (SceneObject target in _spanningTargets)
        {
            if (target.IsDestroyed)
                continue;
            Vector2 p = target.Transform.Position;
            if (p.Y > ParkedAbove)
                continue;
            sum += p;
            count++;
        }
        return count == 0 ? Vector2.Zero : sum / count;
    }

    /// <summary>
    /// With the default amounts a mean of (400, 100) becomes (100, 35), and an empty mean of (0, 0)
    /// becomes (0, 20).
    /// </summary>
    Vector2 ApplySpanning(Vector2 target) =>
        new(target.X * _spanningHorizontalAmount, target.Y * _spanningVerticalAmount + _spanningVerticalOffset);

    protected override void LateUpdate()
    {
        if (!_startedMoving)
            return;
        float dt = Clock.DeltaTime;
        Vector2 target;
        if (_normalSpanning)
        {
            target = GetSpanningTarget();
            if (_currentZoom < 1f)
                _currentZoom = MathF.Min(_currentZoom + dt, 1f);
            SetZoom(_currentZoom);
            target = ApplySpanning(target);
            // At nearly full horizontal spanning an arrived rig locks to the target, and returning
            // here keeps the zoom set above rather than the distance-based one.
            if (_spanningHorizontalAmount > 0.99f && _reachedTargetPosition)
            {
                Transform.Position = target;
                MoveBackground();
                return;
            }
        }
        else
            target = GetTarget();
        Vector2 offset = target - Transform.Position;
        float distance = offset.Length();
        if (_reachedTargetPosition)
            Transform.Position = target;
        else
            Approach(target, offset, distance, dt);
        // Blends by the distance measured before this move: from zoom 1 to 0.5 over 400 units, 100
        // left gives 0.5 + 0.25 * 0.5 = 0.625. A target farther away than at the start pushes the
        // zoom past its starting value. The minimum of 1 prevents division by zero when starting
        // on the target.
        _currentZoom = _zoomTarget + distance / MathF.Max(_followStartDistance, 1f) * (_followStartZoom - _zoomTarget);
        SetZoom(_currentZoom);
        MoveBackground();
    }

    void Approach(Vector2 target, Vector2 offset, float distance, float dt)
    {
        Vector2 direction = distance > 0f ? offset / distance : Vector2.Zero;
        float speed = _speed;
        // The curve takes the remaining share of the slow-down distance, so 33 of 66 evaluates at
        // 0.5. The minimum speed of 1 keeps the rig from stalling short of the target.
        if (distance <= _slowDownDistance)
            speed = MathF.Max(1f, _speed * (_slowDownCurve?.Evaluate(MathF.Max(distance, 1f) / _slowDownDistance) ?? 1f));
        Vector2 step = direction * dt * speed;
        float limit = _previousMove + _acceleration * dt;
        if (step.Length() > limit)
            step = direction * limit;
        _previousMove = step.Length();
        // A step that would reach or pass the target lands exactly on it, so the rig cannot
        // oscillate around it.
        if (step.Length() < distance)
            Transform.Position += step;
        else
        {
            _reachedTargetPosition = true;
            Transform.Position = target;
        }
    }

    void SetZoom(float zoom)
    {
        if (_camera != null)
            _camera.OrthographicSize = zoom * _cameraDefaultSize;
    }

    /// <summary>
    /// Must follow the rig's move, as it reads the camera's current position. At 0.25 a camera at x
    /// 100 puts the background at 25; at 1 it would travel with the camera.
    /// </summary>
    void MoveBackground()
    {
        if (_stadiumBackground == null || _stadiumBackground.Object.IsDestroyed || _camera == null)
            return;
        Vector2 camera = _camera.Transform.Position;
        _stadiumBackground.Position = camera * _bgMoveAmount;
    }
}
