using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Wrecks;

/// <summary>
/// The pools of wreck effects (blue for player 1, red for everyone else) and of the drivers thrown
/// out of ended cars. The world keeps one set (<see cref="Of"/>) for match after match, its copies in
/// the kept scene: a match starts with copies as new, and what it took is destroyed when it ends.
/// Without an asset store, or without a template, that pool is absent and gives nothing.
/// </summary>
public sealed class WreckPools : IEngineSystem
{
    public const string BlueCarExplosionPath = "Level Items/Car Explosions/CarExplosionBasic_blue";
    public const string RedCarExplosionPath = "Level Items/Car Explosions/CarExplosionBasic_red";
    public const string DriverBodyPath = "Level Items/Car Explosions/DriverBody";
    const int CopiesAtStart = 2;

    readonly World _world;
    DynamicGameObjectPool? _blueCarExplosionPool;
    DynamicGameObjectPool? _redCarExplosionPool;
    DynamicGameObjectPool? _driverBodyPool;
    // The match the pools were last readied for: only its end hands them back.
    object? _holder;

    public WreckPools(World world) => _world = world;

    /// <summary>The world's pools, kept across matches; added on first use.</summary>
    public static WreckPools Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        WreckPools? pools = world.GetSystem<WreckPools>();
        if (pools == null)
        {
            pools = new WreckPools(world);
            world.AddSystem(pools);
        }
        return pools;
    }

    /// <summary>
    /// Readies the pools for a match: copies taken before are made afresh, untouched ones stay, and
    /// each pool holds at least its first copies. <paramref name="holder"/> is the match that uses them.
    /// </summary>
    public void Create(object? holder = null)
    {
        _holder = holder;
        AssetStore? assets = _world.GetSystem<AssetStore>();
        if (assets == null)
            return;
        Ready(ref _blueCarExplosionPool, assets, BlueCarExplosionPath);
        Ready(ref _redCarExplosionPool, assets, RedCarExplosionPath);
        Ready(ref _driverBodyPool, assets, DriverBodyPath);
    }

    void Ready(ref DynamicGameObjectPool? pool, AssetStore assets, string path)
    {
        if (pool != null)
        {
            pool.DropTaken();
            pool.EnsureCount(CopiesAtStart);
            return;
        }
        if (assets.LoadResourceTemplate(path) is { } seed)
            pool = new DynamicGameObjectPool(seed, _world, CopiesAtStart, 1, null, keptAcrossLoads: true);
    }

    /// <summary>
    /// The match is over: what it took is destroyed, so none of it shows or moves after it. A match
    /// that another has already replaced as the pools' holder hands back nothing.
    /// </summary>
    public void HandBack(object? holder = null)
    {
        if (holder != _holder)
            return;
        _holder = null;
        _blueCarExplosionPool?.DropTaken();
        _redCarExplosionPool?.DropTaken();
        _driverBodyPool?.DropTaken();
    }

    /// <summary>Destroys every copy of every pool.</summary>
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
