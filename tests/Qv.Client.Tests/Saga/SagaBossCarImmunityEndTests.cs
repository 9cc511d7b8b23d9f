using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Saga;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Saga;

/// <summary>
/// A boss car rammed just as the immunity after its last hit ends: the ram is one hit, however the head's
/// timers and the special move's line up in that frame.
/// </summary>
public sealed class SagaBossCarImmunityEndTests
{
    [Theory]
    [InlineData("saga_boss_penguin")]
    [InlineData("saga_boss_escape")]
    public void A_ram_as_the_immunity_ends_costs_the_boss_one_hit_point(string script)
    {
        // How long the head stays closed after the first ram, then the ram again from 2 frames before
        // that to 2 frames after, each in a fresh run of the same mission, held on the head.
        int closed = 0;
        var hits = new List<(int Offset, int Hits)>();
        for (int offset = -3; offset <= 2; offset++)
        {
            using var world = new ClassicWorld(seed: 122);
            SagaMissionScene scene = SagaBossCarTests.LoadScript(world, script, p1Ai: true);
            world.WaitUntil(() => scene.GetBossCar() != null, 60 * 5, "the boss car");
            HelmetBehavior head = scene.GetBossCar()!.HelmetBehaviour!;
            world.WaitUntil(() => !head.IsImmune(), 60 * 12, "the boss's head to be open");
            world.Host.StepFrames(15);
            Press(world, scene, head, () => head.IsImmune(), 20);
            Assert.True(head.IsImmune(), "the first ram did not land");
            Away(world, scene);
            if (offset == -3)
            {
                while (head.IsImmune() && closed < 60 * 12)
                {
                    world.Host.StepFrame();
                    closed++;
                }
                continue;
            }
            world.Host.StepFrames(Math.Max(0, closed + offset));
            if (offset >= 0)
                world.WaitUntil(() => !head.IsImmune(), 60 * 2, "the immunity to end");
            int before = head.SagaHitPoints();
            Press(world, scene, head, () => false, 40);
            hits.Add((offset, before - head.SagaHitPoints()));
        }
        Assert.True(closed > 0, "the head never closed after the first ram");
        Assert.All(hits, h => Assert.True(h.Offset < 0 ? h.Hits <= 1 : h.Hits == 1, $"a ram {h.Offset} frames from the end of the immunity took {h.Hits} hit points"));
    }

    // Player 1's car against the head from below, moved there from away, then held there.
    static void Press(ClassicWorld world, SagaMissionScene scene, HelmetBehavior head, Func<bool> until, int frames)
    {
        for (int frame = 0; frame < frames && !until() && !scene.PlayerWon; frame++)
        {
            CarBehavior car = scene.PlayerCar!;
            car.Transform.Position += head.Transform.Position + new Vector2(0f, -4f) - car.Body!.Transform.Position;
            car.Body.Velocity = new Vector2(0f, 40f);
            world.Host.StepFrame();
        }
    }

    static void Away(ClassicWorld world, SagaMissionScene scene)
    {
        CarBehavior car = scene.PlayerCar!;
        car.Transform.Position += new Vector2(-150f, -40f) - car.Body!.Transform.Position;
        world.Host.StepFrames(2);
    }
}
