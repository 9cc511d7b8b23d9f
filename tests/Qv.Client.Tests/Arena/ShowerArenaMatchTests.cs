using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;

namespace Qv.Client.Tests.Arena;

/// <summary>The shower arenas played as whole classic matches, and the spiked ceiling in a real match.</summary>
public sealed class ShowerArenaMatchTests
{
    public static TheoryData<int> Arenas => new() { 99, 98, 97, 96 };

    // Two computer drivers play a whole match; the same seed plays the same match again.
    [Theory]
    [MemberData(nameof(Arenas))]
    public void Two_computer_drivers_play_a_whole_match_to_a_winner_and_a_seed_replays_it(int arena)
    {
        string first = Play(arena, seed: 7);
        string second = Play(arena, seed: 7);

        Assert.Equal(first, second);
    }

    static string Play(int arena, int seed)
    {
        using var world = new ClassicWorld(seed);
        world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: arena);
        using var log = new EventLog();
        world.Ui.OnTutorialButtonClick();
        Assert.True(world.StepUntil(() => log.Entries.Contains(nameof(GameStateEvent.GameEnded)), 60 * 60 * 10),
            $"the match on arena {arena} did not end: " + string.Join(", ", log.Entries));
        ClassicScene scene = world.Scene;
        Assert.True(scene.p1Score == 5 ^ scene.p2Score == 5, $"score {scene.p1Score}:{scene.p2Score}");
        return $"{scene.p1Score}:{scene.p2Score} at frame {world.World.Clock.FrameCount} | {string.Join(", ", log.Entries)}";
    }

    // Two cars left standing in the spike hall: the ceiling comes down on them and ends the round on a head.
    [Fact]
    public void The_spiked_ceiling_comes_down_on_two_idle_cars_and_ends_the_round_on_a_head()
    {
        using var world = new ClassicWorld(seed: 2);
        world.LoadMatch(5, 19, p1Ai: false, p2Ai: false, arena: 98);
        using var log = new EventLog();
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene.Level?.GetComponent<SuddenDeathSpikes>() != null, 120));
        Qv.Client.Arena.Arena level = scene.Level!;
        // Only the ceiling: the rockets, lanterns, penguins and mines of this arena stay out of the test.
        level.GetComponent<SuddenDeathRockets>()!.Enabled = false;
        level.GetComponent<SuddenDeathLanterns>()!.Enabled = false;
        level.GetComponent<SuddenDeathPenguins>()!.Enabled = false;
        level.GetComponent<SuddenDeathMines>()!.Enabled = false;
        SuddenDeathSpikes spikes = level.GetComponent<SuddenDeathSpikes>()!;
        level.ActivateSuddenDeath(Qv.Client.Content.SuddenDeathType.Spikes);

        Assert.True(world.StepUntil(() => scene.roundOver, 60 * 60), "the ceiling ended nothing; it stands at " + spikes.Position);

        Assert.Contains(log.Entries, e => e.StartsWith('P'));
        Assert.True(spikes.Position.Y < spikes.HighestPosition.Y - 100f, "the round ended before the ceiling came down: " + spikes.Position);
    }

    // The match's own countdown brings the spike hall's sudden deaths in, one after the other by their delays.
    [Fact]
    public void The_match_countdown_starts_the_ceiling_then_the_rockets_and_five_seconds_later_the_lanterns()
    {
        using var world = new ClassicWorld(seed: 4);
        world.LoadMatch(5, 19, p1Ai: false, p2Ai: false, arena: 98);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene.Level?.GetComponent<SuddenDeathSpikes>() != null, 120));
        Qv.Client.Arena.Arena level = scene.Level!;
        SuddenDeathSpikes spikes = level.GetComponent<SuddenDeathSpikes>()!;
        SuddenDeathRockets rockets = level.GetComponent<SuddenDeathRockets>()!;
        SuddenDeathLanterns lanterns = level.GetComponent<SuddenDeathLanterns>()!;

        Assert.True(world.StepUntil(() => spikes.State != Qv.Client.Arena.SuddenDeathState.Inactive || scene.roundOver, 60 * 30), "no sudden death in 30 s");
        Assert.False(scene.roundOver);
        Assert.False(rockets.active);
        // Nothing comes down or flies for the rest of the test, so that nothing ends the round before the lanterns are due.
        spikes.Stop();
        Assert.True(world.StepUntil(() => rockets.active || scene.roundOver, 60 * 4), "the rockets did not follow the ceiling");
        Assert.True(rockets.active);
        Assert.False(lanterns.active);
        rockets.Enabled = false;
        double started = world.World.Clock.Time;
        Assert.True(world.StepUntil(() => lanterns.active || scene.roundOver, 60 * 6), "the lanterns did not follow the rockets");
        Assert.True(lanterns.active);
        Assert.InRange(world.World.Clock.Time - started, 4.9, 5.1);
    }

    // The pasture's pond shark comes up over the grass and goes back down, and stays in its pond.
    [Fact]
    public void The_pond_shark_of_the_pasture_rises_over_the_grass_and_sinks_in_its_pond()
    {
        using var world = new ClassicWorld(seed: 3);
        world.LoadMatch(5, 19, p1Ai: false, p2Ai: false, arena: 97);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene.Level?.Object.GetComponentInChildren<Qv.Client.Arena.Props.SharkHeadMovement>() != null, 120));
        RigidBody head = scene.Level!.Object.GetComponentInChildren<Qv.Client.Arena.Props.SharkHeadMovement>()!.rigidBody!;
        float low = float.MaxValue, high = float.MinValue, widest = 0f;
        for (int frame = 0; frame < 60 * 20 && !scene.roundOver; frame++)
        {
            world.Host.StepFrame();
            low = MathF.Min(low, head.Position.Y);
            high = MathF.Max(high, head.Position.Y);
            widest = MathF.Max(widest, MathF.Abs(head.Position.X));
        }
        // Grass top at -87.5, pond bed at -125; the head is 30 tall.
        Assert.True(high + 15f > -80f, "the head never came out of the water: highest " + high);
        Assert.True(low < -100f, "the head never went back down: lowest " + low);
        Assert.InRange(widest, 185f, 220f);
    }
}
