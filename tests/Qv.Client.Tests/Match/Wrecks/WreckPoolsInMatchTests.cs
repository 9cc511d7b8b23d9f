/*
 * Starts a seeded classic match, waits until a driver is thrown, and leaves for an empty scene at
 * that moment. The wreck and driver pools live in the world's kept scene, which outlasts a scene
 * change, so the test looks there for active copies and in the physics simulation for bodies left
 * behind.
 */
using Qv.Client.Match;
using Qv.Client.Match.Wrecks;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.Wrecks;

/// <summary>The kept wreck and driver pools as a real match leaves them.</summary>
[Collection(nameof(Managers))]
public sealed class WreckPoolsInMatchTests
{
    [Fact]
    public void Leaving_a_match_with_a_driver_in_the_air_leaves_no_wreck_or_driver_in_sight_or_in_the_physics_world()
    {
        // The fixed seed and the two players' seeded start make the match repeatable, so a throw
        // within 7200 steps, 120 s at 60 a second, can be relied on.
        using var world = new ClassicWorld(seed: 100, session: false);
        world.World.SceneRegistry.Register("Between", _ => { });
        SeededMatch.Start(world.World, ClassicMode.DemoSceneName, 2);
        Assert.True(world.Host.StepUntil(() => ActivePooled(world.World).Any(o => o.Name.StartsWith("DriverBody", StringComparison.Ordinal)), 60 * 120),
            "no driver was thrown");

        world.World.LoadScene("Between");
        world.Host.StepFrame();

        Assert.Empty(ActivePooled(world.World));
        // Hidden copies must have left the simulation too, not merely the screen.
        Assert.Empty(world.World.GetSystem<PhysicsSystem>()!.Simulation.Bodies);
        // What the match did not take stays for the next one.
        var kept = new List<SceneObject>();
        world.World.KeptScene.GetRootObjects(kept);
        Assert.Contains(kept, o => o.Name.StartsWith("DriverBody", StringComparison.Ordinal));
        Assert.NotNull(world.World.GetSystem<WreckPools>());
    }

    /// <summary>
    /// Only root objects are searched, so a copy parented under something else is not found here.
    /// </summary>
    static List<SceneObject> ActivePooled(World world)
    {
        var roots = new List<SceneObject>();
        world.KeptScene.GetRootObjects(roots);
        return roots.FindAll(o => o.ActiveSelf && (o.Name.StartsWith("DriverBody", StringComparison.Ordinal) || o.Name.StartsWith("CarExplosion", StringComparison.Ordinal)));
    }
}
