using Qv.Client.Audio;
using Qv.Client.Bosses;

namespace Qv.Client.Saga.Kit;

/// <summary>The tentacle boss: on its death its effect plays, its lines come alive and it plays its death.</summary>
public sealed class SagaTentacleBoss : SagaBossBehaviour
{
    public string _deathSound = "";
    public BossComponent? _lineRendererAnimation;

    public override void KillBoss()
    {
        PlayDeathParticles();
        _lineRendererAnimation?.Activate();
        if (_animator != null && _deathState.Length > 0)
            _animator.Play(_deathState);
        if (_deathSound.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(_deathSound);
    }
}
