/*
 * Start prepares a line of two points, and Update moves them each frame to this object and its
 * target until the car is no longer alive.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>A beam from its object to a target; it goes when the car it belongs to dies.</summary>
public sealed class LineConnectionBehaviour : Component
{
    public LineRenderer? _connectionBeam;
    public Transform? ConnectionBeamTarget;
    public CarBehavior? CarScript;

    protected override void Start()
    {
        _connectionBeam ??= GetComponent<LineRenderer>();
        if (_connectionBeam != null)
        {
            _connectionBeam.UseWorldSpace = true;
            _connectionBeam.Points.Clear();
            // Two placeholders, because Update writes points 0 and 1 by index and returns early
            // when there are fewer.
            _connectionBeam.Points.Add(Vector2.Zero);
            _connectionBeam.Points.Add(Vector2.Zero);
        }
    }

    protected override void Update()
    {
        if (ConnectionBeamTarget == null || _connectionBeam == null || _connectionBeam.Points.Count < 2)
            return;
        if (CarScript != null && !CarScript.alive)
        {
            // Removes only the line renderer; clearing the field makes later updates return early.
            _connectionBeam.Destroy();
            _connectionBeam = null;
            return;
        }
        _connectionBeam.Points[0] = Transform.Position;
        _connectionBeam.Points[1] = ConnectionBeamTarget.Position;
    }
}
