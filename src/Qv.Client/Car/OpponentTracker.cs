using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// The other players' cars that a computer driver aims at, kept current as the match adds and
/// removes cars. Cars of the driver's own player (and its own car) never count.
/// </summary>
public sealed class OpponentTracker
{
    readonly SceneObject _owner;
    readonly CarBehavior? _car;
    readonly List<CarBehavior> _opponents = new(2);
    readonly BaseScene.CarAddedEventHandler _onCarAdded;
    readonly BaseScene.CarRemovedEventHandler _onCarRemoved;

    public OpponentTracker(SceneObject owner, CarBehavior? car, List<CarBehavior>? cars)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
        _car = car;
        if (cars != null)
        {
            foreach (CarBehavior other in cars)
                Add(other);
        }
        _onCarAdded = Add;
        _onCarRemoved = Remove;
        BaseScene.CarAdded += _onCarAdded;
        BaseScene.CarRemoved += _onCarRemoved;
    }

    /// <summary>The opponents now; a list so that walking it allocates nothing.</summary>
    public List<CarBehavior> Opponents => _opponents;

    public void Add(CarBehavior car)
    {
        if (IsOpponent(car) && !_opponents.Contains(car))
            _opponents.Add(car);
    }

    public void Remove(CarBehavior car)
    {
        if (IsOpponent(car))
            _opponents.Remove(car);
    }

    /// <summary>Stops following the match's cars.</summary>
    public void Detach()
    {
        BaseScene.CarAdded -= _onCarAdded;
        BaseScene.CarRemoved -= _onCarRemoved;
    }

    bool IsOpponent(CarBehavior car) =>
        car != null && car.Object != _owner && _car != null && car.Player != _car.Player;
}
