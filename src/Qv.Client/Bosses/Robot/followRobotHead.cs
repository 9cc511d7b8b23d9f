using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Robot;

/// <summary>Keeps its object on a target's position, every frame.</summary>
public sealed class followRobotHead : Component
{
    public SceneObject? target;

    protected override void Update()
    {
        if (target != null && !target.IsDestroyed)
            Transform.Position = target.Transform.Position;
    }
}
