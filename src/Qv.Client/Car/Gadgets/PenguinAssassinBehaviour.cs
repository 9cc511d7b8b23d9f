using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// A penguin on the head that, every few seconds, executes a random damaged opponent of the car
/// that carries it.
/// </summary>
public sealed class PenguinAssassinBehaviour : Component
{
    public float _timer;
    public float _secondsToTrigger = 6f;
    public ParticleSystem? _ninjaParticles;

    CarBehavior? _car;
    readonly List<CarBehavior> _candidates = new();

    /// <summary>Strikes carried out so far.</summary>
    public int Strikes { get; private set; }

    /// <summary>The car whose opponents the penguin strikes.</summary>
    public void SetCar(CarBehavior? car) => _car = car;

    /// <summary>Starts the wait at <paramref name="time"/> of a full period, so several penguins strike in turn.</summary>
    public void SetTimer(float time) => _timer = _secondsToTrigger * time;

    protected override void Update()
    {
        if (_timer < _secondsToTrigger)
        {
            _timer += Clock.DeltaTime;
            return;
        }
        _timer = 0f;
        Strike();
    }

    void Strike()
    {
        _candidates.Clear();
        if (_car?.Match is not { } match)
            return;
        // The carrier's opponents only: a penguin on the red car must not execute its own side.
        foreach (CarBehavior car in match.Cars)
        {
            if (!car.IsDestroyed && car.alive && car.Player != _car.Player && car.HelmetBehaviour is { } head && head.IsDamaged())
                _candidates.Add(car);
        }
        if (_candidates.Count == 0)
            return;
        _ninjaParticles?.Play();
        _candidates[GameRandom.Range(0, _candidates.Count)].HelmetBehaviour!.ExecuteHelmet();
        Strikes++;
    }
}
