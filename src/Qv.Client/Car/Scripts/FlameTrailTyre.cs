using Qv.Client.Car.Gadgets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A flame behind a tyre while it grips the ground and the car is driven (forward, or backward when set).</summary>
public sealed class FlameTrailTyre : Component
{
    public ParticleSystem? particles;
    public TyreBehaviour? tyre;
    public CarBehavior? car;
    public bool forward = true;
    public bool backward;

    protected override void Update()
    {
        if (particles == null || tyre == null || car == null)
            return;
        bool pressed = (forward && CarInput.PressForward(car)) || (backward && CarInput.PressBackwards(car));
        CarEffects.SetEmitting(particles, tyre.isGrounded() && pressed);
    }
}
