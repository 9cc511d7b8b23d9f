using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>What the freezers share: the frost-effect pool and the freeze itself.</summary>
public static class FreezeSupport
{
    public const float SoundGap = 0.1f;

    /// <summary>A pool of frost effects, placed under the arena when there is one.</summary>
    public static DynamicGameObjectPool MakePool(ObjectTemplate template, World world) =>
        new(template, world, 20, 2, BaseScene.instance?.Level?.Transform);

    /// <summary>Freezes the collider's body when it is freezable; true when it froze.</summary>
    public static bool TryFreeze(Collider collider, float duration, DynamicGameObjectPool? pool)
    {
        if (!FreezedObject.IsFreezable(collider))
            return false;
        FreezedObject frozen = collider.Object.AddComponent<FreezedObject>();
        frozen.SetFreeze(duration, pool?.AcquireObject(), collider);
        return true;
    }
}
