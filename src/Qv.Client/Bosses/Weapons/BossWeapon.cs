using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Weapons;

/// <summary>One attack of a boss car: started by <see cref="Activate"/>, stopped early by <see cref="Cancel"/>.</summary>
public abstract class BossWeapon : Component
{
    /// <summary>A hit on the boss's head cancels this weapon.</summary>
    public bool _canceledOnBossHit;

    public bool CanceledOnHit => _canceledOnBossHit;

    public virtual void Activate()
    {
    }

    public virtual void Cancel()
    {
    }
}
