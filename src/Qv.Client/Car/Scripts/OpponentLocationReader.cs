using System.Collections;
using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// Follows the match's cars and answers where the nearest opponent's head is. Opponents are the cars
/// of other players than the own car's, or, without an own car, the cars of <see cref="_targetPlayer"/>.
/// The lists fill one frame after the start, then follow the match's car events.
/// </summary>
public class OpponentLocationReader : Component
{
    public bool _isEnabled = true;
    public CarBehavior? _carScript;
    public int _targetPlayer;
    protected readonly List<CarBehavior> _opponentCarBehaviours = new();
    protected readonly List<CarBehavior> _allCarBehaviours = new();
    ICarMatch? _match;

    public bool IsEnabled
    {
        get => _isEnabled && (_carScript == null || _carScript.alive);
        set => _isEnabled = value;
    }

    public IReadOnlyList<CarBehavior> Opponents => _opponentCarBehaviours;

    /// <summary>The match whose cars are followed, once the lists have filled.</summary>
    protected ICarMatch? Match => _match;

    public IReadOnlyList<CarBehavior> AllCars => _allCarBehaviours;

    public void SetCarScript(CarBehavior? car) => _carScript = car;

    protected override void Start() => StartRoutine(Follow());

    IEnumerator Follow()
    {
        yield return null;
        _match = _carScript?.Match ?? World.FindComponent<ICarMatchHost>()?.CarMatch;
        if (_match == null || IsDestroyed)
            yield break;
        foreach (CarBehavior car in _match.Cars)
            CarAdded(car);
        _match.CarAdded += CarAdded;
        _match.CarRemoved += CarRemoved;
    }

    protected override void OnDestroy()
    {
        if (_match == null)
            return;
        _match.CarAdded -= CarAdded;
        _match.CarRemoved -= CarRemoved;
        _match = null;
    }

    bool IsOpponent(CarBehavior car) =>
        _carScript == null ? car.Player == _targetPlayer : car.Player != _carScript.Player;

    public void CarAdded(CarBehavior car)
    {
        _allCarBehaviours.Add(car);
        if (IsOpponent(car))
            _opponentCarBehaviours.Add(car);
    }

    public void CarRemoved(CarBehavior car)
    {
        _allCarBehaviours.Remove(car);
        if (IsOpponent(car))
            _opponentCarBehaviours.Remove(car);
    }

    public Vector2 ClosestEnemyPosition() => ClosestFromSet(_opponentCarBehaviours);

    /// <summary>The nearest head of any player's car, the own car's included.</summary>
    public Vector2 ClosestCarPosition() => ClosestFromSet(_allCarBehaviours);

    /// <summary>The nearest head among <paramref name="cars"/>; (0, 0) without one. Of equally near heads the first wins.</summary>
    public Vector2 ClosestFromSet(IReadOnlyList<CarBehavior> cars)
    {
        Vector2 own = Transform.Position;
        Vector2 best = Vector2.Zero;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < cars.Count; i++)
        {
            CarBehavior car = cars[i];
            if (car == null || car.IsDestroyed || !car.Object.ActiveInHierarchy)
                continue;
            Vector2 head = car.Helmet is { IsDestroyed: false } helmet ? helmet.Position : Vector2.Zero;
            float distance = Vector2.Distance(own, head);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = head;
            }
        }
        return best;
    }

    /// <summary>The body positions of all cars, in list order.</summary>
    public List<Vector2> GetAllCarPositions()
    {
        var positions = new List<Vector2>(_allCarBehaviours.Count);
        foreach (CarBehavior car in _allCarBehaviours)
            positions.Add(car.Body?.Position ?? Vector2.Zero);
        return positions;
    }
}
