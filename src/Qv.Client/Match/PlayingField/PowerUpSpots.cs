using System.Numerics;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.PlayingField;

/// <summary>Where the match drops power-ups: free spots away from cars and other power-ups, never the same spawn position twice in a row.</summary>
public sealed class PowerUpSpots
{
    /// <summary>No spot above this height.</summary>
    public const float HighestSpot = 130f;

    /// <summary>The nearest a car body may be to a spot.</summary>
    public const float CarDistance = 50f;

    /// <summary>The nearest another power-up may be to a spot.</summary>
    public const float PowerUpDistance = 5f;

    readonly List<Vector2> _powerUpCandidates = new();
    readonly List<Collider> _overlaps = new();
    int _oldRnd = -1;

    /// <summary>
    /// A random spot among <paramref name="freeSpawnPositions"/> (none without an arena) and the origin:
    /// not above <see cref="HighestSpot"/>, at least <see cref="CarDistance"/> from every car body, and
    /// with no power-up within <see cref="PowerUpDistance"/>. False when none is left.
    /// </summary>
    public bool TryPick(List<Vector2>? freeSpawnPositions, List<CarBehavior> cars, PhysicsWorld physics, out Vector2 spot)
    {
        ArgumentNullException.ThrowIfNull(cars);
        ArgumentNullException.ThrowIfNull(physics);
        _powerUpCandidates.Clear();
        if (freeSpawnPositions != null)
            _powerUpCandidates.AddRange(freeSpawnPositions);
        _powerUpCandidates.Add(Vector2.Zero);
        for (int i = _powerUpCandidates.Count - 1; i >= 0; i--)
        {
            Vector2 position = _powerUpCandidates[i];
            if (position.Y > HighestSpot || NearACar(cars, position) || PowerUpNear(physics, position))
                _powerUpCandidates.RemoveAt(i);
        }
        spot = _powerUpCandidates.Count == 0 ? Vector2.Zero : _powerUpCandidates[GameRandom.Range(0, _powerUpCandidates.Count)];
        return _powerUpCandidates.Count > 0;
    }

    static bool NearACar(List<CarBehavior> cars, Vector2 position)
    {
        foreach (CarBehavior car in cars)
        {
            if (car.Body != null && Vector2.Distance(car.Body.Transform.Position, position) < CarDistance)
                return true;
        }
        return false;
    }

    bool PowerUpNear(PhysicsWorld physics, Vector2 position)
    {
        _overlaps.Clear();
        physics.OverlapCircle(position, PowerUpDistance, LayerMask.All, _overlaps, hitTriggers: true);
        foreach (Collider collider in _overlaps)
        {
            if (collider.Object.CompareTag("PowerUp"))
                return true;
        }
        return false;
    }

    /// <summary>A random one of <paramref name="positions"/>, or the origin when there is none or the draw repeats the last one.</summary>
    public Vector2 NextSpawnPosition(List<Vector2> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        Vector2 position = Vector2.Zero;
        if (positions.Count > 0)
        {
            int index = GameRandom.Range(0, positions.Count);
            if (index == _oldRnd)
                _oldRnd = -1;
            else
            {
                _oldRnd = index;
                position = positions[index];
            }
        }
        return position;
    }
}
