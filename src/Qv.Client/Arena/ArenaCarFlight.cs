using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena;

/// <summary>In an arena with flight, every car added with the arena's flight trait becomes a flyer.</summary>
public sealed class ArenaCarFlight : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public CarTraits _trait = CarTraits.None;

    protected override void OnCreate() => BaseScene.CarAdded += OnCarAdded;

    // Only while this arena exists: a later round or another arena is not affected.
    protected override void OnDestroy() => BaseScene.CarAdded -= OnCarAdded;

    void OnCarAdded(CarBehavior car)
    {
        if (car.IsDestroyed || car.Body == null || car.GetComponent<CarFlyer>() != null)
            return;
        if (_registry?.GetCarContentInfo(car.id) is not { } info || !info.GetTraits().Contains(_trait))
            return;
        car.Object.AddComponent<CarFlyer>().SetComponents(car, car.Body.Object);
    }
}
