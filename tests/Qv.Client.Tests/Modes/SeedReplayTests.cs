using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.Modes;

public sealed class SeedReplayTests
{
    // Arena 2 is not symmetric, so whether it is mirrored changes how the computer drivers meet;
    // the death throw and the spawn points are drawn too. One seed must give one match.
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void A_seed_replays_the_same_match_on_an_asymmetric_arena(int seed)
    {
        string first = PlayFor(seed, out bool firstMirrored);
        string second = PlayFor(seed, out bool secondMirrored);

        Assert.Equal(firstMirrored, secondMirrored);
        Assert.Contains("P", first, StringComparison.Ordinal);
        Assert.Equal(first, second);
    }

    static string PlayFor(int seed, out bool mirrored)
    {
        using var world = new ClassicWorld(seed);
        world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: 2);
        var entries = new List<string>();
        void Scored(int player, int score, bool won) => entries.Add($"{world.World.Clock.FrameCount} P{player}:{score}{(won ? " won" : "")}");
        void Changed(GameStateEvent e) => entries.Add($"{world.World.Clock.FrameCount} {e}");
        BaseScene.PlayerScored += Scored;
        BaseScene.GameStateChanged += Changed;
        try
        {
            world.Ui.OnTutorialButtonClick();
            // Two points are enough to see a death, a respawn and the next round.
            world.StepUntil(() => entries.Count(e => e.Contains(" P", StringComparison.Ordinal)) >= 2, 60 * 60 * 3);
        }
        finally
        {
            BaseScene.PlayerScored -= Scored;
            BaseScene.GameStateChanged -= Changed;
        }
        ClassicScene scene = world.Scene;
        mirrored = scene.LevelMirrored;
        return $"{scene.p1Score}:{scene.p2Score} | {string.Join(", ", entries)}";
    }
}
