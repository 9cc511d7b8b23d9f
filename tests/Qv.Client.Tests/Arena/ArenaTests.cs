/*
 * Loads shipped arena templates into a headless world and checks their start positions, plain and
 * mirrored. The constructor sets up layers, physics, assets and a scene object, all of which must
 * exist before Load instantiates a template. Load passes the mirror flag to the scene first, then
 * builds the arena and steps one frame.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using ArenaComponent = Qv.Client.Arena.Arena;

namespace Qv.Client.Tests.Arena;

/// <summary>The shipped arenas: spawn markers, mirroring and the spawn filter of their water.</summary>
public sealed class ArenaTests : IDisposable
{
    sealed class MirrorScene : BaseScene
    {
        public void PlayMirrored(bool mirrored) => LevelMirrored = mirrored;

        /// <summary>
        /// The empty override keeps the base scene's own start-up from running in these tests.
        /// </summary>
        protected override void Start()
        {
        }
    }

    /// <summary>
    /// Templates name their components as text, so the client's types must be registered before the
    /// first one is instantiated.
    /// </summary>
    static ArenaTests() => ComponentTypes.RegisterAssembly(typeof(CarBehavior).Assembly);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly MirrorScene _scene;
    readonly AssetStore _assets;

    public ArenaTests()
    {
        GameLayers.Apply(_host.World);
        _host.World.AddSystem(new PhysicsSystem(_host.World));
        _assets = new AssetStore(_host.World, AssetStore.DefaultContentRoot);
        _host.World.AddSystem(_assets);
        _scene = _host.World.CreateObject(Loader.SCENE_MANAGER_NAME).AddComponent<MirrorScene>();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The instance is static and would otherwise outlive this test's world.
        BaseScene.instance = null;
    }

    ArenaComponent Load(int id, bool mirrored)
    {
        // The flag must be set before the arena is built, as mirroring is applied by the time Load
        // returns.
        _scene.PlayMirrored(mirrored);
        ObjectTemplate template = _assets.LoadResourceTemplate("Templates/Arenas/arena" + id)!;
        ArenaComponent arena = TemplateLoader.Instantiate(template, _host.World, Vector2.Zero, 0f).GetComponent<ArenaComponent>()!;
        _host.StepFrame();
        return arena;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(19)]
    [InlineData(21)]
    public void Every_arena_has_both_start_markers_player_one_on_the_left_and_water_below_them(int id)
    {
        ArenaComponent arena = Load(id, mirrored: false);

        Assert.Equal(id, arena.id);
        Assert.True(arena.SpawnPositionP1.X < 0f && arena.SpawnPositionP2.X > 0f);
        Assert.Equal(2, arena.GetFreeSpawnPositions().Count);
        Assert.Single(arena.SuddenDeaths);
    }

    [Fact]
    public void A_mirrored_arena_is_turned_about_the_centre_and_player_one_keeps_the_left()
    {
        ArenaComponent plain = Load(1, mirrored: false);
        Vector2 first = plain.GetSpawnPositionByIndex(0);
        // The plain arena is removed, with a frame to let it go, before the mirrored one is
        // loaded.
        plain.Object.Destroy();
        _host.StepFrame();

        ArenaComponent arena = Load(1, mirrored: true);

        Assert.Equal(-1f, arena.Transform.LocalScale.X);
        Assert.True(arena.SpawnPositionP1.X < 0f);
        // An index stays with its marker, which moves to the other side, while SpawnPositionP1
        // stays with the left side.
        Assert.Equal(first with { X = -first.X }, arena.GetSpawnPositionByIndex(0));
        // With two markers, -1 and 2 are out of range, and both give the first marker rather than
        // wrapping or clamping.
        Assert.Equal(arena.GetSpawnPositionByIndex(0), arena.GetSpawnPositionByIndex(-1));
        Assert.Equal(arena.GetSpawnPositionByIndex(0), arena.GetSpawnPositionByIndex(2));
    }
}
