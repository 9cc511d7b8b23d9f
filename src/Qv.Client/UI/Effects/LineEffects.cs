using System.Collections;
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI.Effects;

/// <summary>A line through a set of objects, in world space, optionally wobbling along a sine.</summary>
public sealed class FillLineRenderer : Component
{
    public List<Transform?> positionTransforms = [];
    public Vector2 offset;
    public bool _offsetByLineNormal;
    public bool _flip;
    public bool _wobble;
    public float _amount = 10f;
    public float _speed = 100f;
    public float _diffPerPosition = 90f;
    public bool _wobbleFirstPosition;
    public bool _wobbleByCurve;
    public Curve _wobbleCurve = Curve.Constant(1f);

    LineRenderer? _renderer;

    protected override void OnCreate() => _renderer = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (_renderer == null || positionTransforms.Count == 0)
            return;
        List<Vector2> points = _renderer.Points;
        points.Clear();
        _renderer.UseWorldSpace = true;
        Vector2 first = positionTransforms[0]?.Position ?? Vector2.Zero;
        Vector2 last = positionTransforms[^1]?.Position ?? Vector2.Zero;
        Vector2 dir = first - last;
        dir = dir.LengthSquared() > 0f ? Vector2.Normalize(dir) : Vector2.Zero;
        int k = 0;
        foreach (Transform? item in positionTransforms)
        {
            if (item == null || item.Object.IsDestroyed)
                continue;
            float oy = offset.Y;
            if (_wobble && (k > 0 || _wobbleFirstPosition))
            {
                float amp = _amount;
                if (_wobbleByCurve)
                    amp *= _wobbleCurve.Evaluate((float)k / positionTransforms.Count);
                oy += amp * MathF.Sin(Clock.Time * _speed + k * _diffPerPosition);
            }
            Vector2 shift = _offsetByLineNormal ? new Vector2(dir.X * offset.X, dir.Y * oy) : new Vector2(offset.X, oy);
            points.Add(item.Position + shift);
            k++;
        }
        if (_flip)
            points.Reverse();
    }
}

/// <summary>A line whose world points are rebuilt every frame.</summary>
public abstract class LinePointSource : Component
{
    LineRenderer? _line;

    protected override void Start() => _line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (_line == null)
            return;
        _line.UseWorldSpace = true;
        _line.Points.Clear();
        AddPoints(_line.Points);
    }

    protected abstract void AddPoints(List<Vector2> points);
}

/// <summary>A line through the object's direct children, in child order.</summary>
public sealed class FillLineRendererFromChildren : LinePointSource
{
    protected override void AddPoints(List<Vector2> points)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            points.Add(Transform.GetChild(i).Position);
    }
}

/// <summary>A straight line of evenly spaced nodes from the object's position.</summary>
public sealed class StraightLineRenderer : LinePointSource
{
    public Vector2 _change;
    public int _nodes = 5;

    protected override void AddPoints(List<Vector2> points)
    {
        Vector2 origin = Transform.Position;
        for (int i = 0; i < _nodes; i++)
            points.Add(origin + _change * i);
    }
}

/// <summary>Colours a whole line from a cycling gradient, and settles on an end colour after a while.</summary>
public sealed class LineRendererGradientShifter : Component
{
    public enum ShiftType
    {
        PingPong = 0,
        Repeat = 1,
    }

    public Gradient _gradient = Gradient.Between(Color.White, Color.White);
    public float _speed = 1f;
    public ShiftType _type;
    public float _stopTime;
    public Color _endColor = new(1f, 0f, 0f, 1f);

    float _time;
    LineRenderer? _line;

    protected override void Start() => _line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (_line == null)
            return;
        Color color;
        if (_stopTime > 0.01f && _time > _stopTime)
        {
            color = _endColor;
        }
        else
        {
            float u = _type == ShiftType.Repeat ? (_time * _speed) % 1f : Curve.PingPong(_time * _speed, 1f);
            color = _gradient.Evaluate(u);
            _time += Clock.DeltaTime;
        }
        _line.StartColor = color;
        _line.EndColor = color;
    }
}

/// <summary>
/// Reveals a line from its end: transparent up to 1 − <see cref="_alphaTime"/> along it, opaque from a soft
/// edge <see cref="_alphaLength"/> long onwards. An animation of the object drives <see cref="_alphaTime"/>.
/// </summary>
public sealed class LineRendererAlphaTransition : Component
{
    public float _alphaLength = 0.1f;
    public Color _color = Color.White;
    public List<float> _alphaTimes = [];
    public float _alphaTime;

    LineRenderer? _line;
    Gradient? _gradient;
    (float Time, float Length, Color Color) _built;

    protected override void Start() => _line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (_line == null)
            return;
        // The gradient is rebuilt only when the reveal moved, not every frame.
        var wanted = (_alphaTime, _alphaLength, _color);
        if (_gradient == null || wanted != _built)
        {
            float edge = 1f - _alphaTime;
            _gradient = new Gradient([(0f, _color), (1f, _color)], [(edge, 0f), (edge + _alphaLength, 1f)]);
            _built = wanted;
        }
        _line.ColorGradient = _gradient;
    }
}

/// <summary>Ripples a line's width about its base width.</summary>
public sealed class LineRendererAnimatorScaler : Component
{
    public float _widthMultiplier = 1f;
    public float _widthRipple;
    public float _rippleSpeed;

    LineWidth _width;

    protected override void Start() => _width = new LineWidth(GetComponent<LineRenderer>());

    protected override void Update() =>
        _width.Set(_widthMultiplier + Curve.PingPong(Clock.Time * _rippleSpeed, 1f) * _widthMultiplier * _widthRipple);
}

/// <summary>A flash along a two-point line whose width follows a curve, for scripted teleports.</summary>
public sealed class TeleportLineEffectBehaviour : Component
{
    public Curve _widthCurve = Curve.FromPoints([(0f, 0f), (0.5f, 1f), (1f, 0f)]);
    public float _speed = 1f;
    public float _width = 1f;
    public Gradient? _colorGradient;

    LineRenderer? _line;
    LineWidth _lineWidth;

    protected override void OnCreate()
    {
        _line = GetComponent<LineRenderer>();
        _lineWidth = new LineWidth(_line);
    }

    public void ShowEffect(Vector2 pos1, Vector2 pos2)
    {
        if (_line == null)
            return;
        _line.UseWorldSpace = true;
        _line.Points.Clear();
        _line.Points.Add(pos1);
        _line.Points.Add(pos2);
        StartRoutine(Flash());
    }

    IEnumerator Flash()
    {
        float time = 0f;
        while (time < 1f)
        {
            _lineWidth.Set(_width * _widthCurve.Evaluate(time));
            time += Clock.DeltaTime * _speed;
            yield return null;
        }
        _lineWidth.Set(0f);
    }
}

/// <summary>A line renderer's widths as a multiple of the widths it had at first.</summary>
struct LineWidth
{
    readonly LineRenderer? _line;
    readonly float _start;
    readonly float _end;

    public LineWidth(LineRenderer? line)
    {
        _line = line;
        _start = line?.StartWidth ?? 0f;
        _end = line?.EndWidth ?? 0f;
    }

    public readonly void Set(float multiplier)
    {
        if (_line == null)
            return;
        _line.StartWidth = _start * multiplier;
        _line.EndWidth = _end * multiplier;
    }
}

/// <summary>Pulses a trail's start width along a curve; optionally settles at full width after a second.</summary>
public sealed class TrailRendererCurve : Component
{
    public Curve _widthCurve = Curve.Linear(0f, 0.5f, 1f, 1f);
    public float _speed = 2f;
    public bool _stopAtFull;

    TrailRenderer? _trail;
    float _start;
    float _startTime;

    protected override void Start()
    {
        _trail = GetComponent<TrailRenderer>();
        _start = _trail?.StartWidth ?? 0f;
        _startTime = Clock.Time;
    }

    protected override void Update()
    {
        if (_trail == null)
            return;
        // The second is counted from this component's first frame, not from the game's start.
        if (_stopAtFull && Clock.Time - _startTime >= 1f)
        {
            _trail.StartWidth = _start * _widthCurve.Evaluate(1f);
            Destroy();
            return;
        }
        _trail.StartWidth = _start * _widthCurve.Evaluate(Curve.PingPong(Clock.Time * _speed, 1f));
    }
}

/// <summary>Holds its trail off for two frames so it does not streak from where the object was made.</summary>
public sealed class TrailRendererDelayedActivation : Component
{
    TrailRenderer? _trail;

    protected override void OnCreate()
    {
        _trail = GetComponent<TrailRenderer>();
        if (_trail != null)
            _trail.Enabled = false;
    }

    protected override void Start() => StartRoutine(Enable());

    IEnumerator Enable()
    {
        yield return null;
        yield return null;
        if (_trail != null)
        {
            _trail.Clear();
            _trail.Enabled = true;
        }
    }
}

/// <summary>After-images that repeat a moving body's recent poses, more opaque the faster it goes.</summary>
public sealed class AfterImages : Component
{
    public List<SpriteRenderer?> _images = [];
    public float _delayPerImage = 0.1f;
    public RigidBody? _followedObject;
    public Gradient _gradient = Gradient.Between(Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0.1f));
    public float _velocity = 100f;

    readonly List<Vector2> _positions = [];
    readonly List<float> _times = [];
    readonly List<float> _rotations = [];

    public int HistoryCount => _positions.Count;

    protected override void LateUpdate()
    {
        if (_followedObject == null || _images.Count == 0)
            return;
        float now = Clock.Time;
        _positions.Add(_followedObject.Position);
        _times.Add(now);
        _rotations.Add(_followedObject.Rotation);
        float visibility = _velocity > 0f ? Math.Min(1f, _followedObject.Velocity.Length() / _velocity) : 1f;
        int n = _images.Count;
        int j = 0;
        int oldestUsed = -1;
        for (int i = _positions.Count - 1; i >= 0 && j < n; i--)
        {
            if (_times[i] >= now - _delayPerImage * (j + 1))
                continue;
            if (_images[j] is { } image && !image.IsDestroyed)
            {
                Color color = _gradient.Evaluate(n > 1 ? (float)j / (n - 1) : 0f);
                image.Color = color.WithAlpha(color.A * visibility);
                image.Transform.SetPositionAndRotation(_positions[i], _rotations[i]);
            }
            oldestUsed = i;
            j++;
        }
        Trim(j == n ? oldestUsed : -1, now);
    }

    // Nothing older than the entry the last image took is read again; while the images are not all
    // placed yet, nothing older than the longest delay is.
    void Trim(int oldestUsed, float now)
    {
        int drop = oldestUsed;
        if (drop < 0)
        {
            float horizon = now - _delayPerImage * (_images.Count + 1);
            drop = 0;
            while (drop < _times.Count - 1 && _times[drop + 1] < horizon)
                drop++;
        }
        if (drop <= 0)
            return;
        _positions.RemoveRange(0, drop);
        _times.RemoveRange(0, drop);
        _rotations.RemoveRange(0, drop);
    }
}
