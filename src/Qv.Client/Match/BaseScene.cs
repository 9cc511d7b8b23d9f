using Qv.Client.App;
using Qv.Client.Car;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// The component that runs one match: it owns the cars in play, collects the head hits the driver
/// heads report, and hands out the wreck effects of dying cars. Every mode's scene controller derives
/// from it; one controller lives at a time and publishes itself as <see cref="instance"/>.
/// </summary>
public class BaseScene : Component
{
    public const string BlueCarExplosionPath = "Level Items/Car Explosions/CarExplosionBasic_blue";
    public const string RedCarExplosionPath = "Level Items/Car Explosions/CarExplosionBasic_red";

    public delegate void GameStateChangedEventHandler(GameStateEvent gameStateEvent);
    public delegate void CarAddedEventHandler(CarBehavior car);
    public delegate void CarRemovedEventHandler(CarBehavior car);

    /// <summary>The live match controller; set when one is created and kept until the next replaces it.</summary>
    public static BaseScene? instance;

    /// <summary>A round or the match started or ended.</summary>
    public static event GameStateChangedEventHandler? GameStateChanged;

    /// <summary>A car joined the match, after it was added to <see cref="cars"/>.</summary>
    public static event CarAddedEventHandler? CarAdded;

    /// <summary>A car left the match, after it was removed from <see cref="cars"/>.</summary>
    public static event CarRemovedEventHandler? CarRemoved;

    /// <summary>Created at a head when it is hit; none means no effect.</summary>
    public ObjectTemplate? helmetHitEffect;

    /// <summary>True from the end of a round until the next round starts.</summary>
    public bool roundOver;

    /// <summary>The cars in play, in spawn order.</summary>
    public readonly List<CarBehavior> cars = new(2);

    protected bool _helmet1Hit;
    protected bool _helmet2Hit;
    protected readonly List<SceneObject> _aiHelmetsHit = new();
    protected SceneObject? _helmet1HitGameObject;
    protected SceneObject? _helmet2HitGameObject;
    protected int _enemiesDied;
    protected int _enemiesDiedTotal;

    /// <summary>Damage one full hit deals, by player number (1 and 2; 0 is unused).</summary>
    protected readonly float[] _playerDamage = new float[3];
    protected readonly float[] _originalPlayerDamage = new float[3];

    DynamicGameObjectPool? _blueCarExplosionPool;
    DynamicGameObjectPool? _redCarExplosionPool;

    protected override void OnCreate()
    {
        instance = this;
        CreatePools();
    }

    void CreatePools()
    {
        _blueCarExplosionPool?.DestroyPool();
        _redCarExplosionPool?.DestroyPool();
        AssetStore? assets = World.GetSystem<AssetStore>();
        if (assets == null)
            return;
        if (assets.LoadResourceTemplate(BlueCarExplosionPath) is { } blue)
            _blueCarExplosionPool = new DynamicGameObjectPool(blue, World, 2, 1, null);
        if (assets.LoadResourceTemplate(RedCarExplosionPath) is { } red)
            _redCarExplosionPool = new DynamicGameObjectPool(red, World, 2, 1, null);
    }

    /// <summary>The head of <paramref name="player"/>'s car was hit to death; recorded for this frame's scoring.</summary>
    public virtual void HelmetHit(int player, bool ai, SceneObject helmet)
    {
        if (helmetHitEffect != null)
            TemplateLoader.Instantiate(helmetHitEffect, World, helmet.Transform.Position, 0f);
        // Odd players are one side, even players the other.
        int side = player % 2;
        if (side == 1)
            _helmet1Hit = true;
        else if (side == 0)
            _helmet2Hit = true;
        if (ai)
        {
            _aiHelmetsHit.Add(helmet);
            _enemiesDied++;
            _enemiesDiedTotal++;
        }
        if (side == 1)
            _helmet1HitGameObject = helmet;
        else
            _helmet2HitGameObject = helmet;
    }

    /// <summary>A head took a hit that was not absorbed; modes that count hits override it.</summary>
    public virtual void TookDamage(CarBehavior car)
    {
    }

    /// <summary>The damage one full hit of <paramref name="player"/>'s car deals.</summary>
    public float GetPlayerDamage(int player) => _playerDamage[player];

    /// <summary>What a player head loses per full hit of the enemy side in modes that have one.</summary>
    public virtual float GetEnemyDamage() => 0f;

    /// <summary>A wreck effect from the blue pool for player 1 and from the red pool for everyone else.</summary>
    public SceneObject? GetCarExplosion(int player) =>
        (player == 1 ? _blueCarExplosionPool : _redCarExplosionPool)?.AcquireObject();

    /// <summary>
    /// The car that owns <paramref name="collidingGameObject"/>, or null. With
    /// <paramref name="ignoreDetachedParts"/>, props, parts that broke off and bullets belong to no car.
    /// </summary>
    public CarBehavior? LookForCar(SceneObject collidingGameObject, bool ignoreDetachedParts)
    {
        if (ignoreDetachedParts && (collidingGameObject.CompareTag(CarBehavior.PropTag)
            || collidingGameObject.CompareTag(CarBehavior.DetachedPartTag) || collidingGameObject.CompareTag("Bullet")))
            return null;
        foreach (CarBehavior car in cars)
        {
            if (car.IsDestroyed)
                continue;
            IReadOnlyList<SceneObject> parts = car.AllParts;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i] == collidingGameObject)
                    return car;
            }
        }
        return null;
    }

    protected void OnGameStateChanged(GameStateEvent gameStateEvent) => GameStateChanged?.Invoke(gameStateEvent);

    protected void OnCarAdded(CarBehavior car) => CarAdded?.Invoke(car);

    protected void OnCarRemoved(CarBehavior car) => CarRemoved?.Invoke(car);
}
