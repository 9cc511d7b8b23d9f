/*
 * Rebuilds a straight row of points between two scene objects each frame and shifts each point
 * along the line's normal by a looping curve. Start sizes both renderers' point lists once;
 * LateUpdate then refreshes the row through ComputeNodes and overwrites those points through Set.
 * The ends may therefore move during play, while a node count raised after Start adds no drawn
 * points.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A wavy water line between two ends, with the water's body drawn a fixed distance below it. The
/// points run from nearest the end back to the start; the wave moves along them over time.
/// </summary>
public sealed class SagaWaterSurface : Component
{
    public LineRenderer? _lineRenderer;
    public LineRenderer? _lineRendererBody;
    public SceneObject? _startPosition;
    public SceneObject? _endPosition;
    public int _nodes = 20;
    public float _speed = 10f;
    public float _spread = 1f;
    public float _amount = 20f;
    public float _waterBodyOffset = 100f;
    /// <summary>The wave's shape over its phase.</summary>
    public Curve _curve = new([new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 1f, 0f, 0f), new CurveKey(1f, 0f, 0f, 0f)], CurveWrap.Loop);

    readonly List<Vector2> _lineNodes = [];
    float _time;

    /// <summary>The undisplaced points of the last update.</summary>
    public IReadOnlyList<Vector2> LineNodes => _lineNodes;

    protected override void Start()
    {
        ComputeNodes();
        Prepare(_lineRenderer);
        Prepare(_lineRendererBody);
    }

    void Prepare(LineRenderer? line)
    {
        if (line == null)
            return;
        line.UseWorldSpace = true;
        line.Points.Clear();
        for (int i = 0; i < _nodes; i++)
            line.Points.Add(Vector2.Zero);
    }

    void ComputeNodes()
    {
        _lineNodes.Clear();
        if (_startPosition == null || _endPosition == null || _nodes <= 0)
            return;
        Vector2 start = _startPosition.Transform.Position;
        Vector2 d = _endPosition.Transform.Position - start;
        // k stops short of _nodes, so the end itself gets no point: from 0 to 100 with 20 nodes
        // the row runs 95, 90, down to 0.
        for (int k = _nodes - 1; k >= 0; k--)
            _lineNodes.Add(start + d * k / _nodes);
    }

    protected override void LateUpdate()
    {
        ComputeNodes();
        if (_lineNodes.Count == 0)
            return;
        _time += _speed * Clock.DeltaTime;
        // Both ends are non-null here, since ComputeNodes leaves the list empty otherwise.
        Vector2 d = _endPosition!.Transform.Position - _startPosition!.Transform.Position;
        Vector2 normal = d.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.UnitY;
        for (int i = 0; i < _lineNodes.Count; i++)
        {
            // Subtracting 0.5 centres the default curve on the line: an amount of 20 swings from
            // -10 to 10. Phase grows with the index, so with positive speed and spread the crests
            // travel towards the end.
            float offset = _amount * (_curve.Evaluate(_time + _spread * i / _nodes) - 0.5f);
            Vector2 surface = _lineNodes[i] + normal * offset;
            Set(_lineRenderer, i, surface);
            Set(_lineRendererBody, i, surface - new Vector2(0f, _waterBodyOffset));
        }
    }

    static void Set(LineRenderer? line, int index, Vector2 point)
    {
        if (line != null && index < line.Points.Count)
            line.Points[index] = point;
    }
}
