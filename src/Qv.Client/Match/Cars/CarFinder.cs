using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Cars;

/// <summary>The searches over the match's cars in play: by part, nearest opponent, nearness to a point.</summary>
public sealed class CarFinder
{
    // A List, not an interface: its foreach makes no garbage on searches run every frame.
    readonly List<CarBehavior> _cars;

    /// <param name="cars">The match's car list, read at each search.</param>
    public CarFinder(List<CarBehavior> cars) => _cars = cars;

    /// <summary>
    /// The car that owns <paramref name="collidingGameObject"/>, or null. With
    /// <paramref name="ignoreDetachedParts"/>, props, parts that broke off and bullets belong to no car.
    /// </summary>
    public CarBehavior? LookForCar(SceneObject collidingGameObject, bool ignoreDetachedParts)
    {
        if (ignoreDetachedParts && (collidingGameObject.CompareTag(CarBehavior.PropTag)
            || collidingGameObject.CompareTag(CarBehavior.DetachedPartTag) || collidingGameObject.CompareTag("Bullet")))
            return null;
        foreach (CarBehavior car in _cars)
        {
            if (car.IsDestroyed)
                continue;
            IReadOnlyList<SceneObject> parts = car.AllParts;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i] == collidingGameObject)
                    return car;
            }
        }
        return null;
    }

    /// <summary>The car of another player whose body is nearest to <paramref name="position"/>.</summary>
    public CarBehavior? GetClosestOpponent(Vector2 position, int player)
    {
        CarBehavior? closest = null;
        float best = float.MaxValue;
        foreach (CarBehavior car in _cars)
        {
            if (car.IsDestroyed || car.Player == player || car.Body == null)
                continue;
            float distance = Vector2.Distance(car.Body.Position, position);
            if (distance < best)
            {
                best = distance;
                closest = car;
            }
        }
        return closest;
    }

    /// <summary>Whether a car other than <paramref name="ignoreCar"/> is closer than <paramref name="clearance"/> to <paramref name="pos"/>.</summary>
    public bool CarsNearToPosition(Vector2 pos, CarBehavior? ignoreCar, float clearance)
    {
        foreach (CarBehavior car in _cars)
        {
            if (!car.IsDestroyed && car != ignoreCar && car.Body != null && Vector2.Distance(car.Body.Position, pos) < clearance)
                return true;
        }
        return false;
    }

    /// <summary>Fills <paramref name="nearby"/> (cleared first) with the cars closer than <paramref name="distance"/>, for callers that look often and keep their list.</summary>
    public List<CarBehavior> GetNearbyCars(Vector2 pos, float distance)
    {
        var nearby = new List<CarBehavior>();
        GetNearbyCars(pos, distance, nearby);
        return nearby;
    }

    public void GetNearbyCars(Vector2 pos, float distance, List<CarBehavior> nearby)
    {
        nearby.Clear();
        foreach (CarBehavior car in _cars)
        {
            if (!car.IsDestroyed && car.Body != null && Vector2.Distance(car.Body.Position, pos) < distance)
                nearby.Add(car);
        }
    }

    /// <summary>The first car of <paramref name="team"/>, or none.</summary>
    public CarBehavior? ByTeam(int team)
    {
        foreach (CarBehavior car in _cars)
        {
            if (car.Player == team)
                return car;
        }
        return null;
    }
}
