using System.Collections;
using Qv.Client.App;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>Puts every piece below it on the layer that no longer collides with the play.</summary>
public sealed class BossCollisionRemover : BossComponent
{
    readonly List<SceneObject> _below = new();

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        _below.Clear();
        BossEffects.CollectBelow(Transform, _below);
        foreach (SceneObject o in _below)
            o.Layer = GameLayers.NoCollisions;
        yield return null;
    }
}
