using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Bounces what lands on it along its up axis, alike for light and heavy things.</summary>
public sealed class Trampoline : Component, ICollisionListener
{
    public float power = 100f;
    public ParticleSystem? bounceParticles;

    public void OnCollisionEnter(in Collision collision)
    {
        if (collision.OtherBody is not { } body || body.Object != collision.OtherObject)
            return;
        body.AddForce(Transform.Up * (body.Mass * power), ForceMode.Impulse);
    }
}
