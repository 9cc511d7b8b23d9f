using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>The picture of a mine's blast: when its animation ends the lingering smoke and sparks are let go to finish on their own.</summary>
public sealed class MineExplosion : Component
{
    /// <summary>Called by the blast's animation at its end.</summary>
    public void OnExplosionAnimationFinished()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).SetParent(null);
        Object.Destroy();
    }
}
