using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Desktop.Showcase;

/// <summary>Keeps its object over a target (a camera over a car), a little behind it each frame.</summary>
public sealed class FollowTarget : Component
{
    public SceneObject? Target { get; set; }

    /// <summary>How much of the remaining distance is closed per second.</summary>
    public float Sharpness { get; set; } = 6f;

    protected override void Start()
    {
        if (Target is { IsDestroyed: false })
            Transform.LocalPosition = Target.Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (Target is null || Target.IsDestroyed)
            return;
        float t = 1f - MathF.Exp(-Sharpness * Clock.UnscaledDeltaTime);
        Transform.LocalPosition = Vector2.Lerp(Transform.LocalPosition, Target.Transform.Position, t);
    }
}
