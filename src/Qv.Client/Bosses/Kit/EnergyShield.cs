/*
 * Keeps a visual object and an immunity flag in step, with Update counting down to switch both
 * off.
 */
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>A self-timed shield: up for a given time, then down again.</summary>
public sealed class EnergyShield : Component
{
    public SceneObject? energyShield;

    bool _immune;
    float _timer;

    protected override void Start() => DisableEnergyShield();

    /// <summary>
    /// A new call replaces the time left instead of adding to it: 3 s asked with 10 s remaining
    /// leaves 3 s.
    /// </summary>
    public void EnableEnergyShield(float activeTime)
    {
        energyShield?.SetActive(true);
        _immune = true;
        _timer = activeTime;
    }

    public void DisableEnergyShield()
    {
        energyShield?.SetActive(false);
        _immune = false;
    }

    public bool IsImmune() => _immune;

    protected override void Update()
    {
        _timer -= Clock.DeltaTime;
        if (_timer <= 0f && _immune)
            DisableEnergyShield();
    }
}
