using Qv.Client.Composition;
using Qv.Engine;

namespace Qv.Client.Tests.App;

public class ClientFirstFrameWarmUpTests
{
    // It runs on a worker, unobserved, while the game's assembly resets and fills the game's state: a
    // throw there would pass unseen, and a read of a slot would race with the assembly.
    [Fact]
    public void Runs_through_and_leaves_the_games_state_untouched()
    {
        GameState state = GameState.Reset();
        ClientFirstFrameWarmUp.Run();
        Assert.True(state.IsUntouched);
    }
}
