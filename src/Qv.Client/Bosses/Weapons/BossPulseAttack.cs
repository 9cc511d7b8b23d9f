using System.Collections;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>A radial push from the weapon after a delay; it goes off once in the weapon's life.</summary>
public sealed class BossPulseAttack : BossWeapon
{
    public CarBehavior? _carScript;
    public float _radius = 125f;
    public float _force = 350f;
    public float _delay;
    public ObjectTemplate? _pulsePrefab;

    /// <summary>The pulse template by resource path, for weapons written as data.</summary>
    public string _pulsePrefabPath = "";

    SceneObject? _pulseObject;
    CarPulse? _pulseBehaviour;
    Routine? _routine;

    public CarPulse? Pulse => _pulseBehaviour;

    protected override void Start()
    {
        ObjectTemplate? template = WeaponKit.Template(World, _pulsePrefab, _pulsePrefabPath);
        if (template == null)
            return;
        _pulseObject = TemplateLoader.Instantiate(template, World, Transform.Position, 0f, Transform);
        _pulseBehaviour = _pulseObject.GetComponent<CarPulse>();
        if (_pulseBehaviour == null)
            return;
        // The weapon decides when the pulse goes off; it never pulses on a loop of its own.
        _pulseBehaviour._routineOnStart = false;
        if (_carScript != null)
            _pulseBehaviour.SetCarScript(_carScript);
        _pulseBehaviour.Init(_radius, _force);
    }

    public override void Activate()
    {
        if (_pulseBehaviour == null || _routine != null)
            return;
        _routine = StartRoutine(PulseLater());
    }

    IEnumerator PulseLater()
    {
        if (_delay > 0f)
            yield return Wait.Seconds(_delay);
        if (_pulseBehaviour != null && !_pulseBehaviour.IsDestroyed)
            _pulseBehaviour.Activate();
    }
}
