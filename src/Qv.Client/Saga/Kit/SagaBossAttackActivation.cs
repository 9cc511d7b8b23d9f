using Qv.Client.Bosses.Weapons;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>Maps one attack key of a boss's path to the boss weapons it starts.</summary>
public sealed class SagaBossAttackActivation : Component
{
    public string _activationString = "";
    public List<BossWeapon?> _weapons = new();

    /// <summary>Starts the weapons, in order, when <paramref name="key"/> is this activation's; the first empty entry ends the list.</summary>
    public void ActivateTriggers(string key)
    {
        if (key != _activationString)
            return;
        foreach (BossWeapon? weapon in _weapons)
        {
            if (weapon is not { IsDestroyed: false })
                return;
            weapon.Activate();
        }
    }
}
