using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Weapons;

/// <summary>The parts of a chain template: the hook, the harmful length, its sparks and a weak point.</summary>
public sealed class ChainAttackComponent : Component
{
    public SceneObject? _tipObject;
    public BoxCollider? _deathTrigger;
    public ParticleSystem? _chainDamageEffects;
    public BoxCollider? _weakPoint;

    public SceneObject? Tip => _tipObject;

    public BoxCollider? DeathTrigger => _deathTrigger;

    public BoxCollider? WeakPoint => _weakPoint;

    public ParticleSystem? Effects => _chainDamageEffects;
}
