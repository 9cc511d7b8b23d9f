using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.Modes;

/// <summary>Every shipped arena played as a match: cars left alone stay in, and computer drivers play it out.</summary>
[Collection(nameof(Managers))]
public sealed class ArenaPlayTests
{
    public static TheoryData<int> Arenas => new() { 1, 2, 7, 19, 21, 22, 23, 24, 25 };

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Two_cars_left_alone_stay_in_the_arena_for_ten_seconds(int arena)
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(1, 5, p1Ai: false, p2Ai: false, arena: arena);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        for (int i = 0; i < 100; i++)
        {
            world.Host.StepSeconds(0.1);
            Assert.False(scene.roundOver, $"the round ended after {i / 10.0:0.0} s: {scene.p1Score}:{scene.p2Score}");
        }
        Assert.Equal(2, scene.cars.Count);
    }

    // Two computer drivers play a point out; neither stands tipped over for long without righting itself.
    [Theory]
    [MemberData(nameof(Arenas))]
    public void Two_computer_drivers_play_a_point_and_never_stay_tipped_over(int arena)
    {
        // The point's end reaches the player's difficulty, which lives in the session.
        using var world = new ClassicWorld();
        world.LoadMatch(1, 5, p1Ai: true, p2Ai: true, arena: arena);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        var tipped = new float[3];
        double seconds = 0;
        while (!scene.roundOver && seconds < 60)
        {
            world.Host.StepSeconds(0.1);
            seconds += 0.1;
            foreach (Qv.Client.Car.CarBehavior car in scene.cars)
            {
                if (car.Body == null || car.Player is < 1 or > 2)
                    continue;
                float tilt = car.Body.Rotation % 360f;
                tilt = tilt > 180f ? tilt - 360f : tilt < -180f ? tilt + 360f : tilt;
                tipped[car.Player] = MathF.Abs(tilt) > 70f ? tipped[car.Player] + 0.1f : 0f;
                Assert.True(tipped[car.Player] < 6f, $"player {car.Player}'s car stood tipped over for 6 s at {seconds:0.0} s");
            }
        }
        Assert.True(scene.roundOver, "no point in a minute");
    }
}
