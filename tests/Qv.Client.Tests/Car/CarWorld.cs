using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Assets;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Composition;

namespace Qv.Client.Tests.Car;

/// <summary>A match scene that remembers what the heads told it.</summary>
public sealed class RecordingScene : BaseScene
{
    public List<(int Player, bool Ai, SceneObject Helmet)> Hits { get; } = new();
    public List<CarBehavior> Damaged { get; } = new();

    public void SetPlayerDamage(int player, float damage) => _playerDamage[player] = damage;

    // The car tests place their own cars on a floor: no rounds, no arena, no start pause.
    protected override void Start()
    {
    }

    public override void HelmetHit(int player, bool ai, SceneObject helmet)
    {
        base.HelmetHit(player, ai, helmet);
        Hits.Add((player, ai, helmet));
    }

    public override void TookDamage(CarBehavior car) => Damaged.Add(car);

    /// <summary>Told each quest record the match reads from its cars.</summary>
    public Action<Qv.Shared.Config.QuestCondition, CarBehavior, int>? QuestCounted { get; set; }

    protected override void CountQuestRecord(in QuestRecord record)
    {
        base.CountQuestRecord(record);
        QuestCounted?.Invoke(record.Condition, record.Car, record.Progress);
    }

    public void RaiseCarAdded(CarBehavior car) => OnCarAdded(car);

    public void RaiseCarRemoved(CarBehavior car) => OnCarRemoved(car);
}

/// <summary>
/// A headless match world: the game's layers, physics, headless input, the shipped content, the match
/// settings and a recording match scene on "SceneManager", with a long flat floor whose top is y = 0.
/// Its random generator starts from a fixed seed, as a match's does: a missile's blast or a death's
/// throw draws from it, so the same car, start and keys give the same outcome every run.
/// </summary>
sealed class CarWorld : IDisposable
{
    /// <summary>The seed every car world's generator starts from.</summary>
    public const int Seed = 1;

    readonly List<SceneObject> _managers = new();

    public CarWorld(bool withFloor = true)
    {
        Host = new HeadlessHost();
        World world = Host.World;
        AssembledGame game = GameAssembly.Assemble(world, new GameOptions
        {
            InputBackend = Keys,
            Ui = false,
            Render = false,
            Audio = false,
            Scenes = false,
            Managers = GameManagers.Registry | GameManagers.MatchSettings,
            Seed = Seed,
        });
        Input = game.Input!;
        Assets = game.Assets!;
        Registry = ResourceManagerMono.Instance!;
        Settings = MatchSettings.Instance!;
        _managers.Add(Registry.Object);
        _managers.Add(Settings.Object);
        SceneObject sceneManager = world.CreateObject(HelmetBehavior.SceneManagerName);
        _managers.Add(sceneManager);
        Scene = sceneManager.AddComponent<RecordingScene>();
        if (withFloor)
            AddBlock("Floor", new Vector2(0f, -10f), new Vector2(2000f, 20f), "Ground", GameLayers.Ground);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public HeadlessInputBackend Keys { get; } = new();
    public InputSystem Input { get; }
    public AssetStore Assets { get; }
    public ResourceManagerMono Registry { get; }
    public MatchSettings Settings { get; }
    public RecordingScene Scene { get; }

    public T AddManager<T>() where T : Component, new()
    {
        SceneObject manager = World.CreateObject(typeof(T).Name);
        _managers.Add(manager);
        return manager.AddComponent<T>();
    }

    /// <summary>A static box; its top edge is at position.Y + size.Y / 2.</summary>
    public SceneObject AddBlock(string name, Vector2 position, Vector2 size, string tag, int layer)
    {
        SceneObject block = World.CreateObject(name);
        block.Tag = tag;
        block.Layer = layer;
        block.Transform.Position = position;
        BoxCollider box = block.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = new PhysicsMaterial("Floor", friction: 0.9f);
        return block;
    }

    /// <summary>A loose dynamic box (no gravity unless given), for abilities to push, pull and fling.</summary>
    public RigidBody AddLooseBox(string name, Vector2 position, float gravity = 0f, float size = 4f)
    {
        SceneObject box = World.CreateObject(name);
        box.Transform.Position = position;
        RigidBody body = box.AddComponent<RigidBody>();
        body.GravityScale = gravity;
        box.AddComponent<BoxCollider>().Size = new Vector2(size, size);
        return body;
    }

    /// <summary>Builds car <paramref name="id"/> for <paramref name="player"/> the way a match does and puts it in play.</summary>
    public CarBehavior SpawnCar(int id, int player, Vector2 position, int helmet = 1, bool ai = false, float rotation = 0f)
    {
        CarContentInfoScriptable info = Registry.GetCarContentInfo(id) ?? throw new InvalidOperationException($"No car {id}");
        ObjectTemplate template = CarTemplates.ForPlayer(info, Assets, player) ?? throw new InvalidOperationException($"No template for car {id}");
        return Spawn(template, player, position, helmet, ai, rotation);
    }

    public CarBehavior Spawn(ObjectTemplate template, int player, Vector2 position, int helmet = 1, bool ai = false, float rotation = 0f)
    {
        SceneObject root = TemplateLoader.Instantiate(template, World, position, rotation);
        CarBehavior car = root.GetComponent<CarBehavior>()!;
        car.InitCar(player, helmet, ai, Scene.CarMatch);
        Scene.cars.Add(car);
        return car;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        foreach (SceneObject manager in _managers)
            manager.Destroy();
        Host.StepFrame();
        Host.Dispose();
    }
}
