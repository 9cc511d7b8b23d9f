using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.UI.Effects;

namespace Qv.Client.Match;

/// <summary>
/// Shakes the match camera up and down inside its rig when something violent happens. One shake runs
/// at a time; a new one replaces it. Shakes run in real time, so they finish during slow motion and pause.
/// </summary>
public sealed class CameraPerlinShake : Component, ICameraShake
{
    public bool screenShakeEnabled = true;
    public Curve? curve;
    public Curve? curve2;
    public float defaultStrength = 20f;
    public float defaultSpeed = 20f;
    public float defaultLength = 2f;
    public float side = -1f;
    float _position;
    float _time;
    Vector2 _defaultPosition;
    bool _shaking;
    float _length;
    float _speed;
    float _strength;
    Curve? _envelope;
    int _steppedFrame = -1;
    Routine? _loop;
    public List<ShakePreset> ShakePresets = new();

    /// <summary>The camera's vertical offset from rest right now.</summary>
    public float Offset => _position;

    protected override void Start() => _defaultPosition = Transform.Position;

    protected override void OnEnable() => BaseScene.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => BaseScene.GameStateChanged -= OnGameStateChanged;

    void OnGameStateChanged(GameStateEvent gameStateEvent)
    {
        // A round start cuts a shake off where it is; the next finished shake puts the camera back.
        if (gameStateEvent == GameStateEvent.RoundStarted)
            _shaking = false;
    }

    public void shakeScreen() => Shake(defaultLength, defaultSpeed, defaultStrength, curve);

    public void shakeScreenWithCustomStrength(float length, float speed, float strength, bool useCurve) =>
        Shake(length, speed, strength, useCurve ? curve2 : curve);

    public void shakeScreenWithCustomCurve(float length, float speed, float strength, Curve shakeCurve) =>
        Shake(length, speed, strength, shakeCurve);

    public void ShakeWithPreset(string presetName)
    {
        foreach (ShakePreset preset in ShakePresets)
        {
            if (preset.name == presetName)
            {
                Shake(preset.length, preset.speed, preset.strentgh, preset.curve);
                return;
            }
        }
        shakeScreen();
    }

    void Shake(float length, float speed, float strength, Curve? envelope)
    {
        // A switched-off camera has no routine to run a shake.
        if (!screenShakeEnabled || !Object.ActiveInHierarchy)
            return;
        _position = 0f;
        _length = length;
        _speed = speed;
        _strength = strength;
        _envelope = envelope;
        _time = 0f;
        _shaking = true;
        // The first beat moves the camera at once; the kept routine takes the later frames.
        StepShake();
        _steppedFrame = Clock.InFrame ? Clock.FrameCount : Clock.FrameCount - 1;
        // The kept routine ends with the object's deactivation; the next shake starts it again.
        if (_shaking && _loop is not { IsRunning: true })
            _loop = StartRoutine(ShakeLoop());
    }

    // One routine for every shake of this camera: starting one per shake made a new iterator and
    // routine each time something exploded.
    IEnumerator ShakeLoop()
    {
        while (true)
        {
            int frame = Clock.InFrame ? Clock.FrameCount : Clock.FrameCount - 1;
            if (_shaking && frame != _steppedFrame)
            {
                _steppedFrame = frame;
                StepShake();
            }
            yield return null;
        }
    }

    void StepShake()
    {
        if (_time >= 1f)
        {
            Transform.LocalPosition = _defaultPosition;
            _shaking = false;
            return;
        }
        float u = Clock.UnscaledDeltaTime;
        _time += u / MathF.Max(_length, 1e-4f);
        float a = _envelope?.Evaluate(_time) ?? 1f - _time;
        _position += a * u * side * _speed;
        if (_position > a)
        {
            side = -side;
            _position = a;
        }
        if (_position < -a)
        {
            side = -side;
            _position = -a;
        }
        Transform.LocalPosition = new Vector2(_defaultPosition.X, _defaultPosition.Y + _position * _strength);
    }
}
