using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// Which of an arena's spawn positions a car may take now: none with a car or a head within
/// <see cref="Clearance"/>, and, when asked, none walled in. Keeps one overlap list for the searches.
/// </summary>
public sealed class SpawnPoints
{
    /// <summary>Clearance around a spawn point that no car or head may overlap.</summary>
    public const float Clearance = 50f;

    readonly List<Collider> _overlaps = new();

    /// <summary>The <paramref name="candidates"/> moved up by <paramref name="verticalOffset"/>, with no car or head within <see cref="Clearance"/>.</summary>
    public List<Vector2> Free(PhysicsWorld physics, IEnumerable<Vector2> candidates, bool checkWalls, float verticalOffset, float extraSpace)
    {
        var points = new List<Vector2>();
        LayerMask occupants = LayerMask.Of(GameLayers.Cars).With(GameLayers.Helmets).With(GameLayers.FloatingVehicle);
        LayerMask walls = LayerMask.All.Without(GameLayers.NoCollisionsForReal);
        foreach (Vector2 free in candidates)
        {
            Vector2 point = free + new Vector2(0f, verticalOffset);
            _overlaps.Clear();
            if (physics.OverlapCircle(point, Clearance, occupants, _overlaps) > 0)
                continue;
            if (checkWalls && IsWalledIn(physics, point, extraSpace, walls))
                continue;
            points.Add(point);
        }
        return points;
    }

    bool IsWalledIn(PhysicsWorld physics, Vector2 point, float extraSpace, LayerMask walls)
    {
        _overlaps.Clear();
        physics.OverlapCircle(point + new Vector2(0f, 6f), extraSpace + 16f, walls, _overlaps);
        foreach (Collider collider in _overlaps)
        {
            if (!collider.IsTrigger && !IgnoredByWallTest(collider.Object.Layer))
                return true;
        }
        return false;
    }

    // Layers 14, 21 and 22 hold pieces a car may spawn into: none of them is used by this game.
    static bool IgnoredByWallTest(int layer) => layer is 14 or 21 or 22;

    /// <summary>A random free point of <paramref name="candidates"/>, 25 units higher when none is free at its height, or the origin.</summary>
    public Vector2 PickFree(PhysicsWorld physics, IReadOnlyCollection<Vector2> candidates, bool checkWalls, bool bigEnemy)
    {
        List<Vector2> points = Free(physics, candidates, checkWalls, 0f, 0f);
        if (points.Count == 0)
            points = Free(physics, candidates, checkWalls, 25f, bigEnemy ? 25f : 0f);
        return points.Count == 0 ? Vector2.Zero : points[GameRandom.Range(0, points.Count)];
    }
}
