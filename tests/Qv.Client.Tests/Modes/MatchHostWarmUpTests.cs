using System.Runtime;
using Qv.Client.Modes.Classic;
using Qv.Client.Shop;

namespace Qv.Client.Tests.Modes;

public sealed class MatchHostWarmUpTests
{
    // A match's end rolls for its offer in some matches only. The warm-up opens the won match's offer
    // in the lobby; a lost match's, opened over the match, must then find next to nothing to compile
    // (its first opening compiles some 350 methods).
    [Fact]
    public void After_the_warm_up_a_match_ends_offer_opens_with_its_code_compiled()
    {
        Assert.True(MatchHostWarmUp.EnsureRun(), "the warm-up's offer did not open");
        using var world = new ClassicWorld(seed: 3);
        world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: 21);
        ClassicScene match = world.Scene;

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        for (int i = 0; i < 100 && world.World.FindComponent<ContextualOfferDialog>() == null; i++)
            match.CheckContextualOffer(is2P: false, won: false);
        world.Host.StepFrames(2);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.NotNull(world.World.FindComponent<ContextualOfferDialog>());
        Assert.True(compiled < 40, $"{compiled} methods were compiled when the match's offer opened");
    }

    // The warm-up plays a game of its own beside the caller's: run between a match's load and its
    // start, it must leave the match's frames, points and events as a match without it plays them.
    [Fact]
    public void A_seeded_match_plays_the_same_with_a_warm_up_run_before_its_start()
    {
        string plain;
        using (var world = new ClassicWorld(seed: 4))
        {
            world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: 21);
            plain = SeedAloneTests.PlayWhole(world, world.Ui.OnTutorialButtonClick);
        }

        string warmedUp;
        using (var world = new ClassicWorld(seed: 4))
        {
            world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: 21);
            Assert.True(MatchHostWarmUp.Run(), "the warm-up's offer did not open");
            warmedUp = SeedAloneTests.PlayWhole(world, world.Ui.OnTutorialButtonClick);
        }

        Assert.Contains("GameEnded", plain, StringComparison.Ordinal);
        Assert.Equal(plain, warmedUp);
    }
}
