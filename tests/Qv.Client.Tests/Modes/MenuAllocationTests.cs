using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Client.UI;
using Xunit.Abstractions;
using Qv.Client.Screens;
using Qv.Client.Screens.CarPartPools;
using Qv.Client.Composition.Showcase;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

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

    // The battle lobby's pools button flips every few seconds while the lobby stands, showing the next
    // rarity's pool count and whether the deck holds that rarity. Its background match's cars come and go,
    // so the button's own callbacks are counted rather than whole frames.
    [Fact]
    public void The_battle_lobbys_pools_button_flips_through_the_rarities_without_allocating()
    {
        using var world = new ClassicWorld(seed: 2, session: true, drawing: true);
        world.World.LoadScene(BattleShowcase.LobbyScene);
        CarPartPoolsButton? pools = null;
        Assert.True(world.StepUntil(() => (pools = world.World.FindComponent<CarPartPoolsButton>()) is { Object.ActiveInHierarchy: true }, 600),
            "the battle lobby shows no pools button");
        // One round of the five rarities makes their texts.
        world.Host.StepSeconds(16);

        var probe = new AllocationProbe();
        var shown = new HashSet<LogicRarity>();
        world.World.Allocations = probe;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            world.Host.StepFrame();
            shown.Add(pools!.CurrentRarity);
        }
        world.World.Allocations = null;

        Assert.True(shown.Count >= 3, $"the pools button showed only {string.Join(", ", shown)}");
        long bytes = probe.Bytes.Where(p => p.Key.Type == typeof(CarPartPoolsButton)).Sum(p => p.Value.Bytes);
        Assert.Equal(0, bytes);
    }
}
