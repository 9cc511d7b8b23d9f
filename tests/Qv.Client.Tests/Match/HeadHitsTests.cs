/*
 * Feeds HeadHits with hits whose times are plain arguments, so no match or clock has to run; the
 * World only supplies head objects. Its state has three lifetimes: the side flags and computer
 * heads last until ClearFrame, each side's last head outlives that call, and the streak counters
 * depend on the gap between hits until ResetStreaks.
 */
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Xunit;

namespace Qv.Client.Tests.Match;

public sealed class HeadHitsTests
{
    [Fact]
    public void A_hit_marks_its_players_side_and_only_computer_heads_join_the_list()
    {
        using var world = new World();
        SceneObject human = world.CreateObject("p1 head");
        SceneObject ai = world.CreateObject("p2 head");
        SceneObject ai3 = world.CreateObject("p3 head");
        var hits = new HeadHits();

        hits.Record(1, ai: false, human, now: 0f);
        Assert.True(hits.Side1Hit);
        Assert.False(hits.Side2Hit);
        Assert.Empty(hits.AiHeads);

        hits.Record(2, ai: true, ai, now: 0f);
        hits.Record(3, ai: true, ai3, now: 0f);
        Assert.True(hits.Side2Hit);
        Assert.Equal(new[] { ai, ai3 }, hits.AiHeads);
        // Player 3 plays on player 1's side.
        Assert.Same(ai3, hits.Side1Head);
        Assert.Same(ai, hits.Side2Head);

        hits.ClearFrame();
        Assert.False(hits.Side1Hit);
        Assert.False(hits.Side2Hit);
        Assert.Empty(hits.AiHeads);
        // The modes that take the hit car away read its head after the frame.
        Assert.Same(ai3, hits.Side1Head);
    }

    /// <summary>
    /// Each gap is measured from the hit before, not from the first: 0, 2.9, 5.8 makes a streak of
    /// 3, while a gap of exactly 3 starts again at 1. Mass kills need closer hits: in the last row
    /// the gap of 1.1 restarts the count, and the hit at 2 makes it 2 while the streak reaches 4.
    /// </summary>
    [Theory]
    // Seconds of each hit, then the streak and the mass kill the last one leaves.
    [InlineData(new[] { 0f, 2.9f, 5.8f }, 3, 1)]
    [InlineData(new[] { 0f, 3f }, 1, 1)]
    [InlineData(new[] { 0f, 0.5f, 0.9f }, 3, 3)]
    [InlineData(new[] { 0f, 0.5f, 1.6f, 2f }, 4, 2)]
    public void Hits_close_enough_in_time_grow_the_streaks(float[] times, int streak, int mass)
    {
        using var world = new World();
        SceneObject head = world.CreateObject("head");
        var hits = new HeadHits();

        foreach (float t in times)
            hits.Record(2, ai: true, head, t);

        Assert.Equal(streak, hits.KillStreak);
        Assert.Equal(mass, hits.MassKill);
        Assert.Equal(times[^1], hits.PreviousKill);
    }

    [Fact]
    public void A_new_round_starts_the_streaks_again_even_within_the_time_limit()
    {
        using var world = new World();
        SceneObject head = world.CreateObject("head");
        var hits = new HeadHits();
        hits.Record(1, ai: false, head, 0f);
        hits.Record(1, ai: false, head, 0.5f);

        hits.ResetStreaks();
        // Only 0.1 seconds after the last hit, so without the reset both counts would be 3.
        hits.Record(1, ai: false, head, 0.6f);

        Assert.Equal(1, hits.KillStreak);
        Assert.Equal(1, hits.MassKill);
    }
}
