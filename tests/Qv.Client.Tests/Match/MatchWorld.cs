using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Composition;

namespace Qv.Client.Tests.Match;

/// <summary>
/// The match scene "Game" in a headless world, with a <see cref="MatchDemoScene"/> as its round
/// controller on a fixed arena. The controller exists after the first frame; the match then stands
/// paused until the test calls StartGame.
/// </summary>
sealed class MatchWorld : IDisposable
{
    public MatchWorld(int arena = 1, Action<MatchDemoScene>? setUp = null)
    {
        Host = new HeadlessHost();
        World world = Host.World;
        Input = GameAssembly.Assemble(world, new GameOptions
        {
            InputBackend = Keys,
            Ui = false,
            Render = false,
            Audio = false,
            ContentRoot = null,
            Scenes = false,
        }).Input!;
        world.SceneRegistry.Register("TestMatch", scene =>
        {
            GameScene.Build(scene, manager =>
            {
                MatchDemoScene demo = manager.AddComponent<MatchDemoScene>();
                setUp?.Invoke(demo);
                return demo;
            });
        });
        world.LoadScene("TestMatch");
        MatchSettings.Instance!.level = arena;
        MatchSettings.Instance.gameMode = GameMode.Classic;
        Host.StepFrame();
    }

    /// <summary>A match whose cars take several hits (heads keep health to lose and win back).</summary>
    public static MatchWorld WithHealth(int arena = 1)
    {
        var world = new MatchWorld(arena, _ => MatchSettings.Instance!.OneHitCars = false);
        world._restoreOneHitCars = true;
        return world;
    }

    bool _restoreOneHitCars;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public HeadlessInputBackend Keys { get; } = new();
    public InputSystem Input { get; }

    public MatchDemoScene Scene => (MatchDemoScene)BaseScene.instance!;

    // The test world has no player model, so cars deal no damage until a test gives them some.
    public static void SetPlayerDamage(Qv.Client.Match.BaseScene scene, int player, float damage)
    {
        var damages = (float[])typeof(Qv.Client.Match.BaseScene).GetField("_playerDamage", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(scene)!;
        var originals = (float[])typeof(Qv.Client.Match.BaseScene).GetField("_originalPlayerDamage", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(scene)!;
        damages[player] = originals[player] = damage;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        if (_restoreOneHitCars && MatchSettings.Instance is { } settings)
            settings.OneHitCars = true;
        foreach (SceneObject kept in KeptManagers())
            kept.Destroy();
        Host.StepFrame();
        Host.Dispose();
    }

    List<SceneObject> KeptManagers()
    {
        var roots = new List<SceneObject>();
        World.KeptScene.GetRootObjects(roots);
        return roots;
    }
}
