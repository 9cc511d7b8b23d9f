using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>Sets its body spinning once at start, by a random share of its torque and either way.</summary>
public sealed class InitialRotation : Component
{
    public float torque;
    public bool randomizeTorque = true;
    public bool randomizeRotationDirection = true;

    protected override void Start()
    {
        if (GetComponent<RigidBody>() is not { } body)
            return;
        float t = randomizeTorque ? GameRandom.Range(torque / 4f, torque) : torque;
        if (randomizeRotationDirection && GameRandom.Value <= 0.5f)
            t = -t;
        body.AddTorque(t, ForceMode.Impulse);
    }
}
