using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Orbs;

/// <summary>A robot car's catcher: orbs that float into it are held around its target, spread evenly.</summary>
public sealed class OrbPicker : Component, ITriggerListener
{
    public Transform? _target;
    public CarBehavior? _car;
    readonly List<Collider> _orbColliders = new();
    readonly List<OrbBehaviour> _orbs = new();
    // The life of each orb when caught: an orb that went off and came back is no longer held.
    readonly List<int> _lives = new();
    readonly List<Collider> _heldColliders = new();

    public IReadOnlyList<OrbBehaviour> Orbs => _orbs;

    public void SetCar(CarBehavior car) => _car = car;

    // The car creates the picker on its body, so the car is found above it.
    protected override void Start() => _car ??= Object.GetComponentInParent<CarBehavior>();

    public void OnTriggerEnter(Collider other)
    {
        if (_car == null || other.Object.GetComponent<OrbBehaviour>() is not { } orb)
            return;
        _heldColliders.Clear();
        for (int k = 0; k < _orbs.Count; k++)
        {
            if (Holds(k))
                _heldColliders.Add(_orbColliders[k]);
        }
        if (orb.PickOrb(_target ?? Transform, _car, _heldColliders))
        {
            _orbColliders.Add(other);
            _orbs.Add(orb);
            _lives.Add(orb.Life);
        }
        int held = 0;
        for (int k = 0; k < _orbs.Count; k++)
            held += Holds(k) ? 1 : 0;
        int i = 0;
        for (int k = 0; k < _orbs.Count; k++)
        {
            if (Holds(k))
                _orbs[k].SetTargetAngle(i++ * 360f / held);
        }
    }

    bool Holds(int k)
    {
        OrbBehaviour orb = _orbs[k];
        return !orb.IsDestroyed && orb.Life == _lives[k] && orb.Object.ActiveSelf;
    }
}
