/*
 * Turns a saw's touch into a cancelled attack: a collider entering with the saw's tag leads to
 * Break, which spawns the effect, cancels the weapon handed over through Init and plays the sound.
 */
using Qv.Client.Audio;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Weapons;

/// <summary>A trigger on a weapon that a car's saw cuts: the weapon's attack is cancelled.</summary>
public sealed class BossWeaponWeakpoint : Component, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const string SawTag = "TyreCuttingSaw";

    public ObjectTemplate? _effectPrefab;
    public string _soundString = "";

    BossWeapon? _weapon;

    public BossWeapon? Weapon => _weapon;

    public void Init(BossWeapon weapon) => _weapon = weapon;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(SawTag))
            return;
        Break();
    }

    void Break()
    {
        if (_effectPrefab != null)
            TemplateLoader.Instantiate(_effectPrefab, World, Transform.Position, 0f).Destroy(3f);
        // Before Init, or once the weapon is destroyed, the effect and sound still go ahead but
        // nothing is cancelled.
        if (_weapon != null && !_weapon.IsDestroyed)
            _weapon.Cancel();
        if (_soundString.Length > 0)
            _audioManager?.FXPlayOneShot(_soundString);
    }
}
