using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Hides car parts when activated (a part respawner watching one brings it back).</summary>
public sealed class CarPartRemove : CarTriggerScript
{
    public List<SceneObject> _partsToHide = new();

    public override void Activate()
    {
        foreach (SceneObject part in _partsToHide)
            part.SetActive(false);
    }
}
