using Qv.Client.Audio;
using Qv.Engine.Audio;

namespace Qv.Client.Car;

/// <summary>A car's engine: one looping source whose pitch follows the driver's control.</summary>
public sealed class CarEngineSound
{
    readonly CarBehavior _car;
    AudioSource? _engineSound;
    AudioSystem? _audio;

    public CarEngineSound(CarBehavior car) => _car = car;

    /// <summary>The car starts: its engine loops on the engine group, unless the car or the match keeps it silent.</summary>
    public void Start()
    {
        if (_car.SilentEngine || _car.Match is { EngineSounds: false })
            return;
        _audio = _car.World.GetSystem<AudioSystem>();
        AudioClip? clip = _car.Sounds?.GetAudioClip(_car.engineSoundName);
        if (_audio == null || clip == null)
            return;
        _engineSound = _audio.CreateSource(_audio.Mixer.FindGroup(AudioMixer.CarEngineGroup));
        _engineSound.Clip = clip;
        _engineSound.Loop = true;
        _engineSound.Play();
    }

    /// <summary>The pitch climbs while <paramref name="control"/> drives and drops straight back to idle when let go.</summary>
    public void Update(float control, float dt)
    {
        if (_engineSound == null)
            return;
        float pitch = control is > 0.2f or < -0.2f ? _engineSound.Pitch + _car.pitchSpeed * dt : _car.pitchSpeed * dt;
        _engineSound.Pitch = Math.Clamp(pitch, 1f, 2f);
    }

    /// <summary>The car goes: so does its source.</summary>
    public void Destroy()
    {
        if (_engineSound != null)
            _audio?.DestroySource(_engineSound);
    }
}
