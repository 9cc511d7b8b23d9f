using System.Collections;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>
/// Lets a boss action list set off weapons, which are not list components themselves: a run calls
/// <see cref="BossWeapon.Activate"/> on each listed weapon in order, stopping at the first empty entry as
/// an attack trigger does, then lasts its duration. Stopping it cancels the same weapons.
/// </summary>
public sealed class BossWeaponTrigger : BossComponent
{
    public List<BossWeapon?> _weapons = new();

    /// <summary>Runs of this trigger so far.</summary>
    public int Triggered { get; private set; }

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        float length = TakeOverride(overrideDuration);
        Triggered++;
        foreach (BossWeapon? weapon in _weapons)
        {
            if (weapon == null)
                break;
            if (!weapon.IsDestroyed)
                weapon.Activate();
        }
        yield return Wait.Seconds(length);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        foreach (BossWeapon? weapon in _weapons)
        {
            if (weapon == null)
                break;
            if (!weapon.IsDestroyed)
                weapon.Cancel();
        }
    }
}
