using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Items;

/// <summary>
/// Drops mines from a small pool onto the arena while a round plays, one every few seconds somewhere
/// along its span but never onto a car. A mine that went off is back in the pool for a later drop, so
/// the chute makes no objects in play and never has more than its pool out at once.
/// </summary>
public sealed class MineChute : Component
{
    public const string DefaultMinePath = "Level Items/Props/BulletMine";
    /// <summary>No drop this close to a car body; the chute tries again a second later.</summary>
    public const float RetryAfterCarSeconds = 1f;

    public string _minePrefabPath = DefaultMinePath;
    public int _poolSize = 3;
    public float _firstDrop = 5f;
    public float _interval = 6f;
    /// <summary>Half the width of the stretch the mines fall along, centred on the chute.</summary>
    public float _halfSpan;

    DynamicGameObjectPool? _pool;
    float _timer;

    /// <summary>Mines dropped so far this round.</summary>
    public int Drops { get; private set; }

    /// <summary>The chute's mines, out or waiting; empty when its template was missing.</summary>
    public IReadOnlyList<SceneObject> Mines => _pool?.Objects ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();

    protected override void Start()
    {
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(_minePrefabPath) is not { } template)
        {
            Log.Error("#MineChute - No mine template at " + _minePrefabPath);
            return;
        }
        _pool = new DynamicGameObjectPool(template, World, Math.Max(_poolSize, 1), 1, Transform);
        _pool.HidePoolItems();
        _timer = _firstDrop;
    }

    protected override void Update()
    {
        if (_pool == null || BaseScene.instance is not { roundOver: false } scene)
            return;
        _timer -= Clock.DeltaTime;
        if (_timer > 0f)
            return;
        Vector2 spot = Transform.Position + new Vector2(GameRandom.Range(-_halfSpan, _halfSpan), 0f);
        if (scene.CarsNearToPosition(spot, null))
        {
            _timer = RetryAfterCarSeconds;
            return;
        }
        _timer = _interval;
        if (FreeMine() is not { } mine)
            return;
        mine.Transform.Position = spot;
        mine.Transform.Rotation = 0f;
        mine.SetActive(true);
        if (mine.GetComponent<RigidBody>() is { } body)
        {
            body.Teleport(spot, 0f);
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        Drops++;
    }

    // Only a mine that is put away: with all of them out the drop waits for one to go off.
    SceneObject? FreeMine()
    {
        foreach (SceneObject mine in _pool!.Objects)
        {
            if (!mine.IsDestroyed && !mine.ActiveSelf)
                return mine;
        }
        return null;
    }
}
