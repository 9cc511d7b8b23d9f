/*
 * Runs one launch sequence from Start and never repeats it. Shooter waits loadTime, frees the
 * switch spring and starts the smoke, waits launchTime, releases the remaining joints, and one
 * frame later pushes the projectile and the car body apart. Joints, particles and bodies may be
 * missing; their steps are then skipped.
 */
using System.Collections;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// A one-shot launcher on the projectile it holds: it loads, arms with smoke, then lets the
/// projectile go upward with a kick and pushes the car body back.
/// </summary>
#pragma warning disable IDE1006 // the template names this component in lower case
public sealed class timedShooter : Component
#pragma warning restore IDE1006
{
    public float loadTime = 2f;
    public float launchTime = 3.5f;
    public float power = 200f;
    public float recoilForce = 10f;
    public SceneObject? toastBlock;
    public SpringJoint? spring;
    public SliderJoint? toastSlider;
    public SpringJoint? switchSpring;
    public ParticleSystem? smoke;
    public RigidBody? body;
    public SceneObject? darkToast;
    public ParticleSystem? launchParticles;

    public bool Fired { get; private set; }

    protected override void Start() => StartRoutine(Shooter());

    IEnumerator Shooter()
    {
        if (smoke != null)
            CarEffects.SetEmitting(smoke, false);
        yield return Wait.Seconds(loadTime);
        if (switchSpring != null)
            switchSpring.Enabled = false;
        if (smoke != null)
            CarEffects.SetEmitting(smoke, true);
        toastBlock?.Destroy();
        yield return Wait.Seconds(launchTime);
        if (spring != null)
            spring.Enabled = false;
        if (toastSlider != null)
            toastSlider.Enabled = false;
        if (switchSpring != null)
            switchSpring.Enabled = true;
        darkToast?.SetActive(true);
        // The joints are switched off a frame ahead, so the kick does not work against them.
        yield return null;
        // An impulse of mass times power changes the speed by power whatever the mass, 200 by
        // default.
        if (GetComponent<RigidBody>() is { IsDestroyed: false } projectile)
            projectile.AddForce(Transform.Up * projectile.Mass * power, ForceMode.Impulse);
        // Recoil follows the body's own up axis, not the projectile's, and comes even when no
        // projectile is left.
        if (body is { IsDestroyed: false })
            body.AddForce(-body.Object.Transform.Up * body.Mass * recoilForce);
        CarEffects.PlayWithChildren(launchParticles, true);
        Fired = true;
    }
}
