/*
 * Compares the body position of each car in the scene with its own position every frame and kills
 * the driver of a living car found on a side that is switched on.
 */
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>A line that ends any car whose body crosses one of its set sides.</summary>
public sealed class KillerLine : Component
{
    public bool _left;
    public bool _right;
    public bool _up;
    public bool _down;

    protected override void Update()
    {
        if (BaseScene.instance is not { } scene)
            return;
        float x = Transform.Position.X;
        float y = Transform.Position.Y;
        for (int i = 0; i < scene.cars.Count; i++)
        {
            CarBehavior car = scene.cars[i];
            if (car.IsDestroyed || car.Body == null)
                continue;
            var body = car.Body.Position;
            // Each flag names the deadly side: with _left set and the line at x = -50, a body at
            // -51 is caught and one at exactly -50 is not.
            if ((_left && body.X < x) || (_right && body.X > x) || (_down && body.Y < y) || (_up && body.Y > y))
            {
                // A dead car may lie beyond the line for many frames; this keeps it from being
                // killed again in each.
                if (car.alive)
                    car.HelmetBehaviour?.KillPlayer();
            }
        }
    }
}
