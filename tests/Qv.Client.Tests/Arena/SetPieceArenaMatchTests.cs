using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Arena;

/// <summary>The lift, wind, moon, workshop, saw works, meadow and toy depot arenas played out by two computer drivers.</summary>
[Collection(nameof(Managers))]
public sealed class SetPieceArenaMatchTests
{
    public static TheoryData<int> Arenas => new() { 22, 23, 24, 25, 26, 27, 28 };

    // Three points make a whole match here; the same seed must give the same match twice.
    [Theory]
    [MemberData(nameof(Arenas))]
    public void A_whole_match_of_two_computer_drivers_ends_with_a_winner_and_replays_for_its_seed(int arena)
    {
        string first = Play(arena, seed: 7);
        string second = Play(arena, seed: 7);
        Assert.Equal(first, second);
    }

    static string Play(int arena, int seed)
    {
        using var world = new ClassicWorld(seed);
        world.LoadMatch(1, 5, p1Ai: true, p2Ai: true, arena: arena);
        ClassicScene scene = world.Scene;
        scene.winLimit = 3;
        using var log = new EventLog();
        world.Ui.OnTutorialButtonClick();
        Assert.True(world.StepUntil(() => log.Entries.Contains(nameof(GameStateEvent.GameEnded)), 60 * 60 * 8),
            $"arena {arena}: the match did not end: " + string.Join(", ", log.Entries));
        Assert.True(scene.p1Score == 3 ^ scene.p2Score == 3, $"arena {arena}: score {scene.p1Score}:{scene.p2Score}");
        return $"{scene.p1Score}:{scene.p2Score} at frame {world.World.Clock.FrameCount} | {string.Join(", ", log.Entries)}";
    }
}
