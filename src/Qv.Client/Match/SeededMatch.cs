using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// How simulation hosts (balance runs, soaks, whole-match tests) start a match that a seed replays:
/// game time from zero and the generator seeded just before the match scene loads. Everything else a
/// match uses is made by its scene, and the physics world starts over once the last scene's bodies
/// are gone, so the match is the same whether it runs first, after others or in another process.
/// </summary>
public static class SeededMatch
{
    public static void Start(World world, string scene, int seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RestartGameTime();
        GameRandom.InitState(seed);
        world.LoadScene(scene);
    }
}
