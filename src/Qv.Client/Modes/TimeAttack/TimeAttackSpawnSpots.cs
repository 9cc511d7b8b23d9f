using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Physics;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>Where a timed survival run may put a car: the arena's spawn points with no car above and nothing in the way.</summary>
public sealed class TimeAttackSpawnSpots
{
    static readonly LayerMask s_defaultLayer = LayerMask.Of(GameLayers.Default);

    readonly TimeAttackScene _scene;
    readonly List<Collider> _overlaps = new();
    readonly List<Vector2> _freePositions = new();

    public TimeAttackSpawnSpots(TimeAttackScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>The arena's free spawn positions where no car stands in the way (above, or anywhere below) and no wall is near.</summary>
    public List<Vector2> FindFree()
    {
        _freePositions.Clear();
        if (_scene.Level == null)
            return _freePositions;
        PhysicsWorld physics = PhysicsSystem.Of(_scene.World).Simulation;
        IReadOnlyList<Vector2> spawns = _scene.Level.ReadFreeSpawnPositions();
        for (int i = 0; i < spawns.Count; i++)
        {
            Vector2 p = spawns[i];
            _overlaps.Clear();
            int found = _scene.Level.allowSpawningAbovePlayer
                ? physics.OverlapCircle(p, 50f, TimeAttackScene.CarLayers, _overlaps, hitTriggers: false)
                : physics.OverlapBox(new Vector2(p.X, (p.Y + 30f + p.Y - 1500f) * 0.5f), new Vector2(60f, 1530f), 0f, TimeAttackScene.CarLayers, _overlaps, hitTriggers: false);
            if (found > 0)
                continue;
            _overlaps.Clear();
            if (physics.OverlapCircle(p + new Vector2(0f, 10f), 15f, s_defaultLayer, _overlaps, hitTriggers: false) > 0)
                continue;
            _freePositions.Add(p);
        }
        return _freePositions;
    }

    /// <summary>Pushes every body within 80 of <paramref name="point"/> away from it, clearing a spot for a car.</summary>
    public void PushBodiesAway(Vector2 point)
    {
        _overlaps.Clear();
        PhysicsSystem.Of(_scene.World).Simulation.OverlapCircle(point, 80f, LayerMask.All, _overlaps, hitTriggers: false);
        foreach (Collider collider in _overlaps)
        {
            if (collider.AttachedBody is not { } body)
                continue;
            body.AddForce((body.Position - point) * body.Mass * 200f);
        }
    }
}
