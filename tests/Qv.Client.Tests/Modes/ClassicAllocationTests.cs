using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Xunit.Abstractions;

namespace Qv.Client.Tests.Modes;

// Another thread that allocates at the same time shows up as a few kilobytes in this thread's count
// in random frames, with drawing on and off, even when it runs none of the game's code.
[Collection(nameof(AloneTests))]
public sealed class ClassicAllocationTests(ITestOutputHelper output)
{
    const int MeasuredFrames = 60 * 10;

    // A classic match of two computer drivers in play, as the demo and the benchmark run it: the
    // match screen, the camera, both cars and the physics run every frame, and every frame counts.
    // The physics engine's solver's bytes are counted apart, the rest must be none. The heads are
    // immune, so no hit ends the round inside the measured frames.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_frame_of_a_classic_round_in_play_allocates_nothing_of_ours(bool drawing)
    {
        using var world = new ClassicWorld(seed: 2, session: false, drawing: drawing);
        world.World.LoadScene(ClassicMode.DemoSceneName);
        Assert.True(world.StepUntil(() => BaseScene.instance is ClassicScene { Paused: false, cars.Count: 2 }, 600), "the classic match did not start");
        foreach (CarBehavior car in world.Scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        // Twelve seconds of play first pay for what a match makes once: pooled splashes and wrecks,
        // lists grown to their size, first-drawn texts and shapes. The measured frames end before the
        // sudden-death countdown.
        world.Host.StepSeconds(12);
        (List<string> allocatingFrames, long solverBytes) = FrameAllocations.Measure(world, MeasuredFrames);

        Assert.False(world.Scene.roundOver, "a round ended inside the measured frames");
        output.WriteLine($"The physics engine's solver allocated {solverBytes} B over {MeasuredFrames} frames");
        Assert.True(allocatingFrames.Count == 0, string.Join("; ", allocatingFrames));
    }
}
