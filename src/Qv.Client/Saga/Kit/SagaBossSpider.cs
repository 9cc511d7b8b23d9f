using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>The spider body: it breaks apart from its centre when it dies and its pieces stay in the arena.</summary>
public sealed class SagaBossSpider : SagaBossBehaviour
{
    public float _explosionForce = 1000f;
    public float _explosionTorque = 22222f;
    public SceneObject? _forceOrigin;

    public override void KillBoss() =>
        BreakUp(Object, (_forceOrigin ?? Object).Transform.Position, _explosionForce, _explosionTorque);
}
