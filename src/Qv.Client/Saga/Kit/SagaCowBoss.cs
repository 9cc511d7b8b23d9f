using System.Collections;
using Qv.Client.Audio;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>The cow boss: when it dies a portal opens where it stood and the cow vanishes through it.</summary>
public sealed class SagaCowBoss : SagaBossBehaviour
{
    public SceneObject? _particlePosition;
    public SceneObject? _cow;
    public float _time = 0.25f;
    public float _delay = 1f;
    public string _portalSound = "";

    public override void KillBoss() => StartRoutine(Vanish());

    IEnumerator Vanish()
    {
        yield return Wait.Seconds(_delay);
        if (_deathParticles is { IsDestroyed: false } portal && _particlePosition != null)
            portal.Transform.Position = _particlePosition.Transform.Position;
        PlayDeathParticles();
        if (_portalSound.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(_portalSound);
        yield return Wait.Seconds(_time);
        _cow?.SetActive(false);
    }
}
