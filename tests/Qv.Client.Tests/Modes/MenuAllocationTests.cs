using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Client.UI;
using Xunit.Abstractions;
using Qv.Client.Screens;

namespace Qv.Client.Tests.Modes;

// Another thread that allocates at the same time shows up as a few kilobytes in this thread's count
// in random frames, with drawing on and off, even when it runs none of the game's code.
[Collection(nameof(AloneTests))]
public sealed class MenuAllocationTests(ITestOutputHelper output)
{
    const int MeasuredFrames = 60 * 10;
    const int FullMatch = 4;

    // The lobby in front of the background match, with a session: the lobby's pool timers, the
    // battle event's refresh, the house ads and four computer cars run every frame; the solver's
    // bytes are counted apart. The session's tick of the player model and the offline server is
    // paused while measuring: it is the shared model's, not the menu's.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_frame_of_the_menu_with_four_background_cars_allocates_nothing_of_ours(bool drawing)
    {
        using var world = new ClassicWorld(seed: 2, session: true, drawing: drawing);
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntil(() => BaseScene.instance is BackgroundScene { cars.Count: 2 }, 3000), "the background match did not start");
        var scene = (BackgroundScene)BaseScene.instance!;
        // Every car that comes is made immune until the scene is full, so none comes or goes later.
        for (int second = 0; second < 60 && (scene.cars.Count < FullMatch || second < 12); second++)
        {
            foreach (CarBehavior car in scene.cars)
                car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
            world.Host.StepSeconds(1);
        }
        Assert.Equal(FullMatch, scene.cars.Count);
        foreach (CarBehavior car in scene.cars)
            car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        world.Host.StepSeconds(2);

        UserStateManager.Instance!.Enabled = false;
        OnlineManager.Instance!.Enabled = false;
        (List<string> allocatingFrames, long solverBytes) = FrameAllocations.Measure(world, MeasuredFrames);
        UserStateManager.Instance!.Enabled = true;
        OnlineManager.Instance!.Enabled = true;

        Assert.Equal(FullMatch, scene.cars.Count);
        output.WriteLine($"The physics engine's solver allocated {solverBytes} B over {MeasuredFrames} frames");
        Assert.True(allocatingFrames.Count == 0, string.Join("; ", allocatingFrames));
    }
}
