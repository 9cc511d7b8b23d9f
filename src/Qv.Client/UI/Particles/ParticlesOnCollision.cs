using Qv.Client.Audio;
using Qv.Client.App;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.UI.Effects;

namespace Qv.Client.UI.Particles;

/// <summary>Plays an effect (with a shake and a sound when set) on a contact, at most once per <see cref="delay"/> seconds.</summary>
public sealed class ParticlesOnCollision : Component, ICollisionListener
{
    public ParticleSystem? particles;
    public float delay = 1f;
    public bool shakeScreen;
    public string playAudio = "";

    float _nextPossibleHit;

    public void OnCollisionEnter(in Collision collision)
    {
        float now = World.Clock.Time;
        if (now <= _nextPossibleHit)
            return;
        if (shakeScreen)
            World.FindObjectWithTag(GameObjectTags.MAIN_CAMERA)?.GetComponent<ICameraShake>()?.shakeScreenWithCustomStrength(0.7f, 20f, 5f, false);
        if (!string.IsNullOrEmpty(playAudio))
            AudioManager.Instance?.FXPlayOneShot(playAudio, playInMenu: false, cancelAudio: false);
        _nextPossibleHit = now + delay;
        particles?.Play();
    }
}
