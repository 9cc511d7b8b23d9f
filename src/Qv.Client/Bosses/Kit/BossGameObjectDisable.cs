/*
 * Activation hides each listed object that still exists; null and destroyed entries are skipped,
 * and nothing here shows them again.
 */
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>Hides a set of objects when activated.</summary>
public sealed class BossGameObjectDisable : BossComponent
{
    public SceneObject[] _objectToDisable = [];

    public override void Activate()
    {
        foreach (SceneObject? o in _objectToDisable)
        {
            if (o is { IsDestroyed: false })
                o.SetActive(false);
        }
    }
}
