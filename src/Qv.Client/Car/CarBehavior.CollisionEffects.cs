using Qv.Client.Car.Scripts;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

// Sparks on hard hits: tyres react to the ground only, the body and the parts to everything.
public sealed partial class CarBehavior
{
    void AddCollisionEffects()
    {
        if (_effectsEnabled != 1)
            return;
        var own = new List<Transform>(_allParts.Count);
        foreach (SceneObject part in _allParts)
            own.Add(part.Transform);
        foreach (SceneObject tyre in _tyres)
            tyre.AddComponent<CarCollisionEffects>().Init(this, own, onlyCollideGround: true);
        if (Body != null)
            Body.Object.AddComponent<CarCollisionEffects>().Init(this, own, onlyCollideGround: false);
        foreach (SceneObject part in _parts)
            part.AddComponent<CarCollisionEffects>().Init(this, own, onlyCollideGround: false);
    }
}
