using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>Slides an arena piece onto a target along a curve, then starts its end trigger.</summary>
public sealed class SagaTriggerMove : SagaTrigger
{
    public SceneObject? _item;
    public SceneObject? _target;
    public float _moveDuration = 0.5f;
    /// <summary>The fraction of the way covered over the move's time (0 to 1).</summary>
    public Curve _movementCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public SagaTrigger? _endTrigger;

    protected override void ActivateTrigger()
    {
        if (_item == null || _target == null)
            return;
        StartRoutine(Move(_item, _target));
    }

    IEnumerator Move(SceneObject item, SceneObject target)
    {
        Vector2 start = item.Transform.Position;
        Vector2 offset = target.Transform.Position - start;
        float t = 0f;
        while (true)
        {
            yield return null;
            if (item.IsDestroyed || target.IsDestroyed)
                yield break;
            t = _moveDuration < 0.01f ? 1f : t + World.Clock.DeltaTime / _moveDuration;
            if (t >= 0.999f)
                break;
            item.Transform.Position = start + offset * _movementCurve.Evaluate(t);
        }
        item.Transform.Position = target.Transform.Position;
        StartEndTrigger(_endTrigger);
    }
}
