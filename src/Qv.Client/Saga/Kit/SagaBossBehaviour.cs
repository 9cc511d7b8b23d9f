using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A scripted saga boss brought in by an obstacle. This base takes the scene and the immunity rules the
/// mission gives it and reports its hits; the bosses themselves move, escape and attack.
/// </summary>
public class SagaBossBehaviour : Component
{
    public bool _remainsImmuneAfterHit;
    public bool _remainsImmuneAfterEscape;
    protected SagaMissionScene? _scene;
    protected bool _immune;

    public void SetScene(SagaMissionScene scene) => _scene = scene;

    public bool IsImmune => _immune;

    /// <summary>A hit on the boss in its normal state: the scene's answer decides what follows.</summary>
    public virtual SagaBossStatus TakeHit()
    {
        if (_immune || _scene == null)
            return SagaBossStatus.Immune;
        SagaBossStatus status = _scene.DecreaseExternalBossHealth();
        if (status == SagaBossStatus.Alive && _remainsImmuneAfterHit)
            _immune = true;
        if (status == SagaBossStatus.Escape && _remainsImmuneAfterEscape)
            _immune = true;
        return status;
    }

    public virtual void RemoveBossImmunity() => _immune = false;
}
