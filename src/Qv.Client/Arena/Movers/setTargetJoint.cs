using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Holds its object's target joint 50 units above where it was placed.</summary>
public sealed class setTargetJoint : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<TargetJoint>() is { } joint)
            joint.Target = Transform.Position + new Vector2(0f, 50f);
    }
}
