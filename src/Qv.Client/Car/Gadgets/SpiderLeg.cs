/*
 * Keeps a leg's tip in place while the body moves, and swings it to the other side of the attach
 * point once it is out of reach. Update compares the distance with _legMaxDistance, MoveTip picks
 * the new spot and MoveTipRoutine slides the tip there over several frames. The middle joint is
 * placed again each frame from the two ends.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>A drawn leg whose tip stays put on the ground and steps across when the body walks too far from it.</summary>
public sealed class SpiderLeg : Component
{
    public const float StepReach = 0.77f;
    public const float StepJitter = 0.15f;

    public SceneObject? _carRoot;
    public SceneObject? _legAttachPoint;
    public SceneObject? _legMiddle;
    public SceneObject? _legTip;
    public float _legMaxDistance = 30f;
    public float _legMoveDuration = 0.2f;
    bool _isMoving;
    Routine? _routine;

    public bool IsMoving => _isMoving;

    protected override void Start()
    {
        if (_legTip == null)
            return;
        // Under the car's root the tip no longer moves with the leg's own object, which is what
        // lets it stay behind.
        _legTip.Transform.SetParent(_carRoot?.Transform);
        float a = GameRandom.Range(0f, 360f);
        _legTip.Transform.Position += new Vector2(MathF.Cos(a), MathF.Sin(a)) * _legMaxDistance;
    }

    protected override void Update()
    {
        if (_legAttachPoint == null || _legTip == null || _legTip.IsDestroyed)
            return;
        // No new step is begun while one is under way, even if the body has already moved on.
        if (Vector2.Distance(_legAttachPoint.Transform.Position, _legTip.Transform.Position) > _legMaxDistance && !_isMoving)
            MoveTip();
        UpdateMiddlePoint();
    }

    void MoveTip()
    {
        Vector2 attach = _legAttachPoint!.Transform.Position;
        Vector2 d = _legTip!.Transform.Position - attach;
        // The goal lies opposite the old tip: with a reach of 30 and the tip 31 to the right, it
        // is 23.1 to the left of the attach point. A tip exactly on the attach point has no
        // direction, so the X axis is used.
        Vector2 v = (d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitX) * _legMaxDistance * StepReach;
        // At worst the jitter adds 0.15 times the root of 2 to the 0.77, about 0.98 of the reach,
        // so the goal alone does not call for another step.
        float jitter = StepJitter * _legMaxDistance;
        v += new Vector2(GameRandom.Range(-jitter, jitter), GameRandom.Range(-jitter, jitter));
        StopRoutine(_routine);
        _routine = StartRoutine(MoveTipRoutine(attach - v));
    }

    void UpdateMiddlePoint()
    {
        if (_legMiddle == null)
            return;
        Vector2 attach = _legAttachPoint!.Transform.Position;
        Vector2 tip = _legTip!.Transform.Position;
        float distance = Vector2.Distance(attach, tip);
        // The joint rises as the leg folds: with a reach of 30 and ends 20 apart it sits 5 above
        // their midpoint, and when overstretched it drops below.
        _legMiddle.Transform.Position = (attach + tip) * 0.5f + new Vector2(0f, (_legMaxDistance - distance) * 0.5f);
    }

    IEnumerator MoveTipRoutine(Vector2 position)
    {
        _isMoving = true;
        Vector2 start = _legTip!.Transform.Position;
        float f = 0f;
        while (f < 1f)
        {
            // The last frame can carry f past 1, so the position below is clamped and the tip does
            // not overshoot.
            f += Clock.DeltaTime / _legMoveDuration;
            _legTip.Transform.Position = start + (position - start) * MathF.Min(f, 1f);
            yield return null;
        }
        _legTip.Transform.Position = position;
        yield return null;
        _isMoving = false;
    }

    protected override void OnDestroy()
    {
        // The tip hangs under the car's root, so it would not go away with the leg by itself.
        if (_legTip is { IsDestroyed: false })
            _legTip.Destroy();
    }
}
