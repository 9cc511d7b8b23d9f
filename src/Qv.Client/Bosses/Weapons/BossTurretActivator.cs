/*
 * Flips the active flag of the listed cannons, which keep their own firing rhythm: a timed run
 * turns them on, waits and turns them off, while Activate leaves them on until Deactivate.
 */
using System.Collections;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>Switches a set of cannons on, for a timed run or until deactivated.</summary>
public sealed class BossTurretActivator : BossComponent
{
    public List<BossTurret> controlledTurrets = new();

    public override void Activate() => Toggle(true);

    public override void Deactivate()
    {
        base.Deactivate();
        Toggle(false);
    }

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        if (overrideDuration > 0f)
            duration = overrideDuration;
        Toggle(true);
        yield return Wait.Seconds(duration);
        Toggle(false);
    }

    void Toggle(bool on)
    {
        // Null or destroyed entries are passed over, so losing one cannon leaves the others
        // switchable.
        foreach (BossTurret turret in controlledTurrets)
        {
            if (turret != null && !turret.IsDestroyed)
                turret.ToggleActive(on);
        }
    }
}
