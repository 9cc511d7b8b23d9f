using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Wrecks;

/// <summary>
/// The match's pools of wreck effects (blue for player 1, red for everyone else) and of the drivers thrown
/// out of ended cars. Without an asset store, or without a template, that pool is absent and gives nothing.
/// </summary>
public sealed class WreckPools
{
    public const string BlueCarExplosionPath = "Level Items/Car Explosions/CarExplosionBasic_blue";
    public const string RedCarExplosionPath = "Level Items/Car Explosions/CarExplosionBasic_red";
    public const string DriverBodyPath = "Level Items/Car Explosions/DriverBody";

    readonly World _world;
    DynamicGameObjectPool? _blueCarExplosionPool;
    DynamicGameObjectPool? _redCarExplosionPool;
    DynamicGameObjectPool? _driverBodyPool;

    public WreckPools(World world) => _world = world;

    /// <summary>Makes the pools afresh, letting go of any made before.</summary>
    public void Create()
    {
        Destroy();
        _blueCarExplosionPool = _redCarExplosionPool = _driverBodyPool = null;
        AssetStore? assets = _world.GetSystem<AssetStore>();
        if (assets == null)
            return;
        _blueCarExplosionPool = Pool(assets, BlueCarExplosionPath);
        _redCarExplosionPool = Pool(assets, RedCarExplosionPath);
        _driverBodyPool = Pool(assets, DriverBodyPath);
    }

    DynamicGameObjectPool? Pool(AssetStore assets, string path) =>
        assets.LoadResourceTemplate(path) is { } seed ? new DynamicGameObjectPool(seed, _world, 2, 1, null) : null;

    public void Destroy()
    {
        _blueCarExplosionPool?.DestroyPool();
        _redCarExplosionPool?.DestroyPool();
        _driverBodyPool?.DestroyPool();
    }

    /// <summary>A wreck effect from the blue pool for player 1 and from the red pool for everyone else.</summary>
    public SceneObject? CarExplosion(int player) =>
        (player == 1 ? _blueCarExplosionPool : _redCarExplosionPool)?.AcquireObject();

    /// <summary>A driver body from the pool, thrown out of a car that ended.</summary>
    public SceneObject? DriverBody() => _driverBodyPool?.AcquireObject();

    /// <summary>Takes the thrown drivers out of sight.</summary>
    public void HideDriverBodies() => _driverBodyPool?.HidePoolItems();
}
