using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Client.Composition;

namespace Qv.Bench.Arena;

/// <summary>
/// Arena items under load: one blast over 200 loose bodies (the mine's and the bomb's push), and a
/// whole frame with one physics step of an arena floor carrying 20 spawned props (boxes, tyres, cones,
/// drums, snowballs, bones and a mine), with the bytes each allocates once the scene is running.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ArenaItemsBenchmark
{
    static readonly ArenaPropID[] s_props =
    [
        ArenaPropID.WoodenBoxLarge, ArenaPropID.WoodenBoxSmall, ArenaPropID.SmallTyre, ArenaPropID.BigTyre, ArenaPropID.Cone,
        ArenaPropID.SteelDrum, ArenaPropID.SnowBallBig, ArenaPropID.SnowBallSmall, ArenaPropID.DinoBone, ArenaPropID.DinoSkull,
    ];

    HeadlessGame _blastGame = null!;
    HeadlessGame _itemsGame = null!;
    readonly ExplosionPush _push = new();
    readonly List<RigidBody> _loose = new();

    [GlobalSetup]
    public void Setup()
    {
        _itemsGame = new HeadlessGame(seed: 1, drawing: false);
        World world = _itemsGame.Host.World;
        SceneObject floor = world.CreateObject("Floor");
        floor.Tag = "Ground";
        floor.Transform.Position = new Vector2(0f, -10f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(600f, 20f);
        // The splash scene makes the managers in the game; here only the content registry is wanted.
        GameAssembly.EnsureManagers(world.ActiveScene, GameManagers.Registry);
        _itemsGame.Host.StepFrame();
        ResourceManagerMono registry = ResourceManagerMono.Instance ?? throw new InvalidOperationException("No content registry");
        for (int i = 0; i < 20; i++)
        {
            ArenaPropID id = i == 19 ? ArenaPropID.Mine : s_props[i % s_props.Length];
            ObjectTemplate template = registry.GetArenaPropTemplate(id) ?? throw new InvalidOperationException("No template for " + id);
            TemplateLoader.Instantiate(template, world, new Vector2(-260f + i * 27f, 30f + (i % 3) * 20f), 0f);
        }
        // Let the props fall and settle, and the first frames pay for what they make once.
        _itemsGame.Host.StepSeconds(3);

        _blastGame = new HeadlessGame(seed: 1, drawing: false);
        World blastWorld = _blastGame.Host.World;
        for (int i = 0; i < 200; i++)
        {
            SceneObject body = blastWorld.CreateObject("Loose" + i);
            body.Transform.Position = new Vector2((i % 20 - 10) * 9f, (i / 20 - 5) * 9f);
            RigidBody rigid = body.AddComponent<RigidBody>();
            rigid.GravityScale = 0f;
            body.AddComponent<CircleCollider>().Radius = 3f;
            _loose.Add(rigid);
        }
        _blastGame.Host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _blastGame.Dispose();
        _itemsGame.Dispose();
    }

    [Benchmark(Description = "blast over 200 bodies")]
    public int Blast()
    {
        _push.Blast(_blastGame.Host.World, Vector2.Zero, 150f, 10f);
        // Stop them again so every call pushes the same bodies from rest.
        foreach (RigidBody rigid in _loose)
            rigid.Velocity = Vector2.Zero;
        return _push.Pushed.Count;
    }

    [Benchmark(Description = "frame with 20 arena items")]
    public void FrameWithItems() => _itemsGame.Host.StepFrame();
}
