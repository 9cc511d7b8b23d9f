using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Raises a shield object round the boss, for a timed run or until its plain <see cref="DeActivate"/>.</summary>
public sealed class BossEnergyShield : BossComponent
{
    public SceneObject? energyShieldObject;
    public ParticleSystem? hitParticles;

    BossSounds? bossSounds;

    public bool IsUp => energyShieldObject is { ActiveSelf: true };

    protected override void Start() => bossSounds ??= GetComponent<BossSounds>();

    public override Routine? RunComponentsCoroutine(float overrideDuration) => StartTimedRun(overrideDuration);

    public void ToggleEffect(bool value)
    {
        if (hitParticles == null)
            return;
        if (value)
        {
            (bossSounds ??= GetComponent<BossSounds>())?.PlaySound(BossSound.EnergyShieldHit);
            BossParticles.Play(hitParticles);
        }
        else
            BossParticles.Stop(hitParticles);
    }

    /// <summary>Up until <see cref="DeActivate"/>: the virtual stop has no run to stop and leaves it up.</summary>
    public override void Activate()
    {
        energyShieldObject?.SetActive(true);
        ToggleEffect(true);
    }

    public void DeActivate()
    {
        energyShieldObject?.SetActive(false);
        ToggleEffect(false);
    }

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        float length = TakeOverride(overrideDuration);
        energyShieldObject?.SetActive(true);
        ToggleEffect(true);
        yield return Wait.Seconds(length);
        energyShieldObject?.SetActive(false);
        ToggleEffect(false);
    }
}
