using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Audio;

/// <summary>
/// Plays a sound on every collision, or at most once per <see cref="soundTreshold"/> seconds of
/// real time when that is above 0.
/// </summary>
public sealed class CollisionSound : Component, ICollisionListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public string collisionEnterSoundName = "";
    public float soundTreshold = -1f;
    double _lastPlayTime = double.NegativeInfinity;

    public void OnCollisionEnter(in Collision collision)
    {
        double now = Clock.RealTimeSinceStartup;
        if (now - _lastPlayTime < soundTreshold || string.IsNullOrEmpty(collisionEnterSoundName))
            return;
        if (soundTreshold > 0)
            _lastPlayTime = now;
        _audioManager?.FXPlayOneShot(collisionEnterSoundName, playInMenu: false, cancelAudio: false);
    }
}
