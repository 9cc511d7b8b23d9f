using System.Numerics;
using Qv.Client.Composition;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using ArenaComponent = Qv.Client.Arena.Arena;

namespace Qv.Client.Tests.Arena;

/// <summary>
/// A headless, seeded world with physics, the content registry and a bare test arena: a floor across
/// the level and the arena root that the sudden deaths are added to. Without a camera the showers
/// keep to the whole level.
/// </summary>
sealed class ShowerWorld : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-showers-").FullName;

    public ShowerWorld(int seed = 1, GameManagers managers = GameManagers.Registry)
    {
        Host = new HeadlessHost();
        var game = GameAssembly.Assemble(Host.World, new GameOptions
        {
            Input = false,
            Render = false,
            Audio = false,
            Scenes = false,
            DataFolder = _folder,
            Managers = managers,
            Seed = seed,
        });
        Settings = game.Settings!;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SettingsStore Settings { get; }

    /// <summary>A test arena with <paramref name="kinds"/> as its sudden deaths, started (its sudden deaths made).</summary>
    public ArenaComponent Arena(params SuddenDeathType[] kinds)
    {
        SceneObject root = World.CreateObject("TestArena");
        ArenaComponent arena = root.AddComponent<ArenaComponent>();
        arena.suddenDeathTypes = kinds;
        Floor(root.Transform, new Vector2(0f, -125f), new Vector2(480f, 80f));
        Host.StepFrame();
        return arena;
    }

    /// <summary>A static box on the ground layer.</summary>
    public SceneObject Floor(Transform? parent, Vector2 position, Vector2 size, int layer = Qv.Client.App.GameLayers.Ground, string tag = "Ground")
    {
        SceneObject floor = World.CreateObject("Floor", parent);
        floor.Layer = layer;
        floor.Tag = tag;
        floor.Transform.Position = position;
        floor.AddComponent<BoxCollider>().Size = size;
        return floor;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
