using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>The pumpkin boss: it pulls back into its shell on a hit and bursts apart from its head when it dies.</summary>
public sealed class SagaPumpkinBoss : SagaBossBehaviour
{
    public const float RemoveAfter = 4f;

    public Animator? _pumpkinAnimator;
    public SceneObject? _head;
    public float _explosionForce = 1000f;
    public float _explosionTorque = 22222f;

    public override void TakeHit() => _pumpkinAnimator?.Play("retract");

    public override void KillBoss()
    {
        BreakUp(Object, (_head ?? Object).Transform.Position, _explosionForce, _explosionTorque);
        Object.Destroy(RemoveAfter);
    }
}
