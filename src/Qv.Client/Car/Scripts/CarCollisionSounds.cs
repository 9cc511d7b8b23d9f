/*
 * Gives a car part its crash and water sounds. Collisions and water triggers arrive through
 * separate callbacks and keep separate timers, so a crash never silences a splash. With no audio
 * manager the timers still run but nothing is heard.
 */
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Crash sounds as loud as the hit, and a splash when the part enters water.</summary>
public sealed class CarCollisionSounds : Component, ICollisionListener, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public string[] crashSoundKeys = ["AutoCrash1", "AutoCrash2", "AutoCrash3", "AutoCrash4"];
    public float _maxCollisionMagnitude = 220f;
    public float _minCollisionMagnitude = 100f;
    public string enterWaterSoundKey = "WaterIn";
    float _lastSoundTriggered = -99f;
    float _lastWaterSoundTriggered = -99f;

    public void OnCollisionEnter(in Collision collision)
    {
        if (Clock.Time - _lastSoundTriggered <= 0.25f)
            return;
        // Stored before the speed test, so a soft touch also holds off the next crash sound for a
        // quarter second.
        _lastSoundTriggered = Clock.Time;
        float speed = collision.RelativeVelocity.Length();
        if (speed <= _minCollisionMagnitude || crashSoundKeys.Length == 0)
            return;
        // Rises in a line from the minimum speed and is capped at 0.8: with the defaults 160 gives
        // 60 / 120 = 0.5, and anything from 196 up gives 0.8.
        float volume = Math.Clamp((speed - _minCollisionMagnitude) / (_maxCollisionMagnitude - _minCollisionMagnitude), 0f, 0.8f);
        _audioManager?.FXPlayOneShot(crashSoundKeys[GameRandom.Range(0, crashSoundKeys.Length)], volume, GameRandom.Range(0.8f, 1.1f), 0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        // Touching several water colliders in quick succession makes one splash, not one for each.
        if (!other.Object.CompareTag("Water") || Clock.Time - _lastWaterSoundTriggered <= 1.51f)
            return;
        _audioManager?.FXPlayOneShot(enterWaterSoundKey);
        _lastWaterSoundTriggered = Clock.Time;
    }
}
