using Qv.Engine.Rendering;

namespace Qv.Engine.Tests;

public class FirstFrameWarmUpTests
{
    // It runs on a worker while the game's assembly resets and fills the game's state: reading a slot
    // from there would race with that, and filling the shared mesh table would change what the game builds.
    [Fact]
    public void Leaves_the_games_state_untouched()
    {
        GameState state = GameState.Reset();
        FirstFrameWarmUp.Run();
        Assert.True(state.IsUntouched);

        // The check itself sees a cached mesh.
        _ = Sprite.Rectangle(1f, 1f, Color.White, 0.25f).Geometry;
        Assert.False(state.IsUntouched);
    }
}
