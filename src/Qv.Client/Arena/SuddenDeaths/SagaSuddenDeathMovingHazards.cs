/*
 * Drives a set of scene objects through the phases of the base class. OnCreate records where each
 * one starts, UpdatePeaking swings it out and back along a curve, and the active and retreat
 * phases then add a small shift each frame. Offsets are turned by the object's current rotation
 * before they are applied.
 */
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Spikes, saws or walls that peek out at the start, then move in along their vectors and back while retreating.</summary>
public sealed class SagaSuddenDeathMovingHazards : SagaSuddenDeath
{
    public sealed class Hazard
    {
        public SceneObject? HazardObject;
        /// <summary>
        /// Units per second in the hazard's own axes. The retreat has its own vector and does not
        /// aim for StartPosition.
        /// </summary>
        public Vector2 MovementVector;
        public Vector2 RetractVector;
        /// <summary>The offset of the peek, in the hazard's own axes.</summary>
        public Vector2 PeakPosition;
        public Vector2 StartPosition;
    }

    public List<Hazard> _hazards = new();
    public float _peakDuration = 1f;
    public Curve _peakCurve = new([new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 1f, 0f, 0f), new CurveKey(1f, 0f, 0f, 0f)]);
    public bool _hideWhileInStartPositions = true;
    float _peakTime;

    public IReadOnlyList<Hazard> Hazards => _hazards;

    protected override void OnCreate()
    {
        foreach (Hazard hazard in _hazards)
        {
            if (hazard.HazardObject is not { } o)
                continue;
            // Must be read before the shift, or the peek offset would become part of the start
            // position.
            hazard.StartPosition = o.Transform.LocalPosition;
            Shift(o, hazard.PeakPosition);
        }
    }

    protected override void UpdatePeaking()
    {
        // A duration under 0.01 skips the peek, which also keeps the division below away from
        // zero. With the default curve and 1 second, the offset is full at 0.5 s and gone at 1 s.
        if (_peakDuration >= 0.01f && _peakTime <= _peakDuration)
        {
            float k = _peakCurve.Evaluate(_peakTime / _peakDuration);
            foreach (Hazard hazard in _hazards)
            {
                if (hazard.HazardObject is { } o)
                    o.Transform.LocalPosition = hazard.StartPosition + Along(o, hazard.PeakPosition) * k;
            }
            _peakTime += World.Clock.DeltaTime;
            return;
        }
        foreach (Hazard hazard in _hazards)
        {
            if (hazard.HazardObject is not { } o)
                continue;
            o.Transform.LocalPosition = hazard.StartPosition;
            if (_hideWhileInStartPositions)
                o.SetActive(false);
        }
        EndPeaking();
    }

    /// <summary>
    /// The base calls this only on the first activation, so hazards hidden after the peek appear
    /// just before they move.
    /// </summary>
    protected override void PrepareSuddenDeath()
    {
        foreach (Hazard hazard in _hazards)
            hazard.HazardObject?.SetActive(true);
    }

    protected override void UpdateSuddenDeath() => MoveAll(static h => h.MovementVector);

    protected override void UpdateRetract() => MoveAll(static h => h.RetractVector);

    void MoveAll(Func<Hazard, Vector2> vector)
    {
        // The multiplier scales advance and retreat alike: a vector of (0, 10) at multiplier 2 and
        // a 0.02 s frame shifts by 0.4.
        float step = World.Clock.DeltaTime * _speedMultiplier;
        foreach (Hazard hazard in _hazards)
        {
            if (hazard.HazardObject is { } o)
                Shift(o, vector(hazard) * step);
        }
    }

    // Offsets are in the hazard's own axes, as its parent holds it.
    static Vector2 Along(SceneObject o, Vector2 local)
    {
        // Degrees become radians for a standard counterclockwise turn: at 90 degrees (1, 0)
        // becomes (0, 1).
        float r = o.Transform.LocalRotation * MathF.PI / 180f;
        (float s, float c) = MathF.SinCos(r);
        return new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }

    static void Shift(SceneObject o, Vector2 local) => o.Transform.LocalPosition += Along(o, local);
}
