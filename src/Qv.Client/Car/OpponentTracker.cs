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
    readonly ICarMatch? _match;
    readonly CarAddedEventHandler _onCarAdded;
    readonly CarRemovedEventHandler _onCarRemoved;

    public OpponentTracker(SceneObject owner, CarBehavior? car, ICarMatch? match)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
        _car = car;
        _match = match;
        _onCarAdded = Add;
        _onCarRemoved = Remove;
        if (match == null)
            return;
        IReadOnlyList<CarBehavior> cars = match.Cars;
        for (int i = 0; i < cars.Count; i++)
            Add(cars[i]);
        match.CarAdded += _onCarAdded;
        match.CarRemoved += _onCarRemoved;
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
        if (_match == null)
            return;
        _match.CarAdded -= _onCarAdded;
        _match.CarRemoved -= _onCarRemoved;
    }

    bool IsOpponent(CarBehavior car) =>
        car != null && car.Object != _owner && _car != null && car.Player != _car.Player;
}
