using Qv.Client.Tests.Content;
using Qv.Engine.Input;
using Qv.Engine.Tests;

namespace Qv.Client.Tests.Modes;

public sealed class ClassicAllocationTests
{
    // A classic match in play as the desktop runs it, with a session: player 1 drives at the
    // computer's car; the match screen, the camera, both cars, the physics and the drawing run every
    // frame. The physics solver allocates a little while two cars touch at speed, and a hit or a new
    // round allocates once; short windows of the match without those still show anything it
    // allocates every frame.
    [Fact]
    public void A_classic_match_in_play_allocates_nothing_frame_to_frame()
    {
        using var world = new ClassicWorld(seed: 2);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Keys.Press(Key.D);
        world.Host.StepSeconds(1.5);

        Assert.Equal(0, SteadyState.AllocatedBytes(() => world.Host.StepFrames(10), windows: 30));
    }
}
