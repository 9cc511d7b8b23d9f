using Qv.Engine.Scenes;

namespace Qv.Client.Car.Effects;

/// <summary>A light beam that moves onto the first player's car body on its first frame.</summary>
public sealed class BeamOfLightBehavior : Component
{
    protected override void Start()
    {
        var cars = new List<CarBehavior>();
        World.FindComponents(cars);
        foreach (CarBehavior car in cars)
        {
            if (car.Player != 1 || car.Body == null)
                continue;
            Transform.SetParent(car.Body.Transform);
            Transform.Position = car.Body.Transform.Position;
            return;
        }
    }
}
