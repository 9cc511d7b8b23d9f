/*
 * Gives the car a push when its gas input goes from released to pressed. Update compares the input
 * with the one stored on the last frame it handled and calls DoBoost on the change. DoBoost is
 * public and doesn't check the boost time itself, but calling it restarts that wait for Update.
 */
using Qv.Client.Audio;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A burst forward each time the player steps on the gas, at most once per boost time.</summary>
public sealed class CarGasBooster : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public CarBehavior? _carScript;
    public float _boostTime = 1f;
    public float _boostPower = 100f;
    public ParticleSystem[] _boostParticles = Array.Empty<ParticleSystem>();
    public string _boostSound = "";
    public float _boostVolume = 1f;
    public string _boostSound2 = "";
    public float _boostVolume2 = 1f;
    float _lastBoostTime = -99f;
    float _oldInput;
    RigidBody? _rigid;

    protected override void Start() => _rigid = GetComponent<RigidBody>();

    protected override void Update()
    {
        if (_carScript is not { alive: true } car || Clock.Time - _lastBoostTime < _boostTime)
            return;
        float input = car.Input;
        // Gas is negative input for player 1 and positive for the other side. For player 1, going
        // from 0 to -0.5 fires once; staying at -0.5 doesn't fire again, because the stored input
        // is already past -0.1.
        bool pressed = car.Player == 1 ? input < -0.1f && _oldInput > -0.1f : input > 0.1f && _oldInput < 0.1f;
        if (pressed)
            DoBoost();
        _oldInput = input;
    }

    public void DoBoost()
    {
        _lastBoostTime = Clock.Time;
        // Multiplying by the mass makes _boostPower act alike on light and heavy bodies; the sign
        // turns the push round for the car facing the other way.
        if (_rigid != null)
            _rigid.AddForce(_rigid.Mass * _boostPower * Axes.Right(_rigid) * (_carScript?.Player == 1 ? 1f : -1f));
        if (_boostSound.Length > 0)
            _audioManager?.FXPlayOneShot(_boostSound, _boostVolume, 1f, 1f);
        if (_boostSound2.Length > 0)
            _audioManager?.FXPlayOneShot(_boostSound2, _boostVolume2, 1f, 1f);
        foreach (ParticleSystem particles in _boostParticles)
            particles.Play();
    }
}
