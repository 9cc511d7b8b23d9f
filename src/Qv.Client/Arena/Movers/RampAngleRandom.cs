using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Tilts a ramp by a random angle at start.</summary>
public sealed class RampAngleRandom : Component
{
    public float minAngle;
    public float maxAngle;

    protected override void Start()
    {
        (float min, float max) = ArenaTuning.Ordered(this, "angle", minAngle, maxAngle);
        Transform.Rotation += GameRandom.Range(min, max);
    }
}
