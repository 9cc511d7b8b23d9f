using Qv.Client.Car;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Modes;
using Xunit.Abstractions;

namespace Qv.Client.Tests.Arena;

// Another thread that allocates at the same time shows up in this thread's count: run alone.
[Collection(nameof(AloneTests))]
public sealed class SuddenDeathAllocationTests(ITestOutputHelper output)
{
    // Arena 21's water drowns a car about 140 frames after it has risen: the measured frames end before.
    const int SettleFrames = 30;
    const int MeasuredFrames = 90;

    // Two computer drivers fight over arena 21 with every sudden death of the arena running (the
    // water risen at once): the water and the two cars fighting in it allocate nothing
    // of ours. The physics engine's new contacts are counted apart.
    [Fact]
    public void The_rising_water_of_arena_21_allocates_nothing_of_ours_a_frame()
    {
        using var world = new ClassicWorld(seed: 7, session: false);
        world.LoadMatch(19, 5, p1Ai: true, p2Ai: true, arena: 21);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene is { Paused: false } && scene.Level is { SuddenDeaths.Count: > 0 }, 600), "the match did not start");
        foreach (CarBehavior car in scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        Qv.Client.Arena.Arena level = scene.Level!;
        Assert.NotEmpty(level.TryActivateSuddenDeath(-1000f));
        world.Host.StepFrames(SettleFrames);

        (List<string> allocatingFrames, long solverBytes) = FrameAllocations.Measure(world, MeasuredFrames);

        Assert.False(scene.roundOver, "a round ended inside the measured frames");
        Assert.Same(level, scene.Level);
        output.WriteLine($"The physics engine allocated {solverBytes} B over {MeasuredFrames} frames");
        Assert.True(allocatingFrames.Count == 0, string.Join("; ", allocatingFrames));
    }
}
