using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Audio;

/// <summary>Plays a sound when a collider with the given tag enters this object's trigger, at most every 0.25 s.</summary>
public sealed class TriggerSound : Component, ITriggerListener
{
    const float MinimumInterval = 0.25f;

    public string colliderTag = "Helmet";
    public string soundName = "";
    public float lastPlayed = -1f;

    public void OnTriggerEnter(Collider other)
    {
        if (string.IsNullOrEmpty(colliderTag) || string.IsNullOrEmpty(soundName) || !other.Object.CompareTag(colliderTag))
            return;
        float now = Clock.Time;
        if (now - lastPlayed <= MinimumInterval)
            return;
        lastPlayed = now;
        AudioManager.Instance?.FXPlayOneShot(soundName, playInMenu: false, cancelAudio: false);
    }
}
