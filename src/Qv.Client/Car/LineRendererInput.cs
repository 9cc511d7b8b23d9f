using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

/// <summary>
/// A line on a car, such as an antenna or a whip, drawn from a start point toward an end point and
/// bent sideways while the driver holds input: the bend grows at <c>_acceleration</c> per second up
/// to <c>_amount</c> and straightens at the same rate when the input is let go.
/// </summary>
public sealed class LineRendererInput : Component
{
    const float DeadZone = 0.1f;

    /// <summary>The car whose input is read; the nearest car above when not set.</summary>
    [TemplateField] CarBehavior? _carScript;

    /// <summary>The bend along the line (0 at the start point, 1 at the end); a straight ramp when not set.</summary>
    [TemplateField] Curve? _curve;
    [TemplateField] int _nodes = 20;

    /// <summary>The largest bend, in world units.</summary>
    [TemplateField] float _amount = 10f;

    /// <summary>Bend change per second.</summary>
    [TemplateField] float _acceleration = 30f;

    /// <summary>The line drawn; this object's own when not set.</summary>
    [TemplateField] LineRenderer? _lineRenderer;
    [TemplateField] Transform? _startPoint = null;
    [TemplateField] Transform? _endPoint = null;
    float _currentAmount;

    /// <summary>The bend now, between -amount and +amount.</summary>
    public float CurrentAmount => _currentAmount;

    protected override void Start()
    {
        _carScript ??= Object.GetComponentInParent<CarBehavior>();
        _lineRenderer ??= GetComponent<LineRenderer>();
        _curve ??= Curve.Linear(0f, 0f, 1f, 1f);
        if (_lineRenderer == null)
            return;
        List<Vector2> points = _lineRenderer.Points;
        points.Clear();
        for (int i = 0; i < _nodes; i++)
            points.Add(Vector2.Zero);
    }

    protected override void Update()
    {
        if (_carScript == null || _carScript.IsDestroyed)
            return;
        float control = _carScript.Input;
        float step = _acceleration * Clock.DeltaTime;
        if (control > DeadZone)
            _currentAmount += step;
        else if (control < -DeadZone)
            _currentAmount -= step;
        else
            _currentAmount = _currentAmount > 0f ? MathF.Max(0f, _currentAmount - step) : MathF.Min(0f, _currentAmount + step);
        _currentAmount = Math.Clamp(_currentAmount, -_amount, _amount);
        Bend();
    }

    void Bend()
    {
        if (_lineRenderer == null || _startPoint == null || _endPoint == null || _curve == null)
            return;
        Vector2 start = _startPoint.Position;
        Vector2 along = _endPoint.Position - start;
        float length = along.Length();
        Vector2 side = length > 0f ? new Vector2(-along.Y, along.X) / length : Vector2.Zero;
        List<Vector2> points = _lineRenderer.Points;
        // The nodes go up to, not onto, the end point.
        for (int i = 0; i < _nodes; i++)
        {
            float t = (float)i / _nodes;
            Vector2 node = start + along * t - side * _curve.Evaluate(t) * _currentAmount;
            if (!_lineRenderer.UseWorldSpace)
                node = _lineRenderer.Transform.InverseTransformPoint(node);
            if (i < points.Count)
                points[i] = node;
            else
                points.Add(node);
        }
        if (points.Count > _nodes)
            points.RemoveRange(_nodes, points.Count - _nodes);
    }
}
