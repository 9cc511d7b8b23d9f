/*
 * Runs once per activation, handing the duration that TakeOverride returns to player one's head,
 * and does nothing when there is no such head.
 */
using System.Collections;
using Qv.Client.Car;

namespace Qv.Client.Bosses.Kit;

/// <summary>Makes player 1's head immune for a while (at least 0.1 s).</summary>
public sealed class BossPlayerImmunity : BossComponent
{
    public const float ShortestImmunity = 0.1f;

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        SetPlayerImmunity(TakeOverride(overrideDuration));
        yield return null;
    }

    /// <summary>
    /// Raises short times to the minimum: 0.02 becomes 0.1, while 5 stays 5.
    /// </summary>
    public void SetPlayerImmunity(float time) =>
        BossEffects.PlayerOneHead()?.ImmunityForTime(Math.Max(time, ShortestImmunity), HelmetImmunitySource.BossControllerPlayerImmunity);
}
