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

    public IReadOnlyList<OrbBehaviour> Orbs => _orbs;

    public void SetCar(CarBehavior car) => _car = car;

    // The car creates the picker on its body, so the car is found above it.
    protected override void Start() => _car ??= Object.GetComponentInParent<CarBehavior>();

    public void OnTriggerEnter(Collider other)
    {
        if (_car == null || other.Object.GetComponent<OrbBehaviour>() is not { } orb)
            return;
        if (orb.PickOrb(_target ?? Transform, _car, _orbColliders))
        {
            _orbColliders.Add(other);
            _orbs.Add(orb);
        }
        int held = 0;
        foreach (OrbBehaviour each in _orbs)
            held += each.IsDestroyed ? 0 : 1;
        int i = 0;
        foreach (OrbBehaviour each in _orbs)
        {
            if (each.IsDestroyed)
                continue;
            each.SetTargetAngle(i++ * 360f / held);
        }
    }
}
