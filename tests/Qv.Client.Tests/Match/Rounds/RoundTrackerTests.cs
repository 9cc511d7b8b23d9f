/*
 * Checks RoundTracker by itself: a fresh tracker is driven by hand and its figures are read back.
 * StartRound, Advance and EndRound, in that order, make up one round, and ResetMatch clears the
 * match's figures and player 1's score. Scores, states and timer ticks go out through static
 * events on BaseScene, so the tests that listen detach in a finally block; a handler left behind
 * would hear later tests too.
 */
using Qv.Client.Match;
using Qv.Client.Match.Rounds;

namespace Qv.Client.Tests.Match.Rounds;

/// <summary>The round tracker alone: the rounds' times and results, a new match's figures, and player 1's score.</summary>
public sealed class RoundTrackerTests
{
    [Fact]
    public void Ended_rounds_keep_the_shortest_and_longest_and_count_only_wins_and_losses_until_a_new_match()
    {
        var tally = new RoundTracker();
        (float seconds, string result)[] rounds = [(12f, "win"), (4f, "lose"), (30f, "draw"), (8f, "win")];
        foreach ((float seconds, string result) in rounds)
        {
            tally.StartRound();
            tally.Advance(seconds / 2f);
            tally.Advance(seconds / 2f);
            tally.EndRound(result);
        }

        // The draw of 30 seconds counts for the longest time but for neither result, which leaves
        // 2 wins and 1 loss. The match time is 12 + 4 + 30 + 8 = 54.
        Assert.Equal((4f, 30f, 2, 1), (tally.RoundTimeShortest, tally.RoundTimeLongest, tally.RoundsWon, tally.RoundsLost));
        Assert.Equal(54f, tally.MatchTime);
        Assert.Equal(8f, tally.RoundTime);

        tally.ResetMatch();
        Assert.Equal((RoundTracker.NoRoundYet, 0f, 0, 0, 0f), (tally.RoundTimeShortest, tally.RoundTimeLongest, tally.RoundsWon, tally.RoundsLost, tally.MatchTime));
        // The round in play keeps its time; only the match's figures start again.
        Assert.Equal(8f, tally.RoundTime);
    }

    [Fact]
    public void Player_ones_score_counts_when_announced_to_listeners_and_neither_a_bare_announcement_nor_another_player_counts()
    {
        var tally = new RoundTracker();
        // The test has attached no listener yet, so these 3 points are dropped and do not turn up
        // in the total of 2 below.
        tally.Scored(1, 3, false);
        Assert.Equal(0, tally.PlayerScore);

        var heard = new List<(int, int, bool)>();
        BaseScene.PlayerScoredEventHandler listener = (player, score, won) => heard.Add((player, score, won));
        BaseScene.PlayerScored += listener;
        try
        {
            tally.Scored(1, 2, false);
            tally.Scored(2, 4, true);
            // Announce raises the same event but is static, so it has no tracker whose score it
            // could change: of the 2, 4 and 5 heard, only the 2 stays in PlayerScore.
            RoundTracker.Announce(1, 5, true);
        }
        finally
        {
            BaseScene.PlayerScored -= listener;
        }

        Assert.Equal([(1, 2, false), (2, 4, true), (1, 5, true)], heard);
        Assert.Equal(2, tally.PlayerScore);
        tally.ResetMatch();
        Assert.Equal(0, tally.PlayerScore);
    }

    [Fact]
    public void The_scenes_events_are_the_ones_the_tracker_raises()
    {
        var states = new List<GameStateEvent>();
        var ticks = new List<int>();
        BaseScene.GameStateChangedEventHandler onState = states.Add;
        BaseScene.SuddenDeathTimerEventHandler onSuddenDeath = seconds => ticks.Add(seconds);
        // Mission seconds are stored negated, so one list shows both which timer ticked and in
        // what order: 9 is sudden death, -3 the mission.
        BaseScene.MissionTimerEventHandler onMission = seconds => ticks.Add(-seconds);
        BaseScene.GameStateChanged += onState;
        BaseScene.SuddenDeathTimerTick += onSuddenDeath;
        BaseScene.MissionTimerTick += onMission;
        try
        {
            RoundTracker.StateChanged(GameStateEvent.RoundStarted);
            RoundTracker.SuddenDeathTick(9);
            RoundTracker.MissionTick(3);
        }
        finally
        {
            BaseScene.GameStateChanged -= onState;
            BaseScene.SuddenDeathTimerTick -= onSuddenDeath;
            BaseScene.MissionTimerTick -= onMission;
        }
        // Raised after detaching, so RoundEnded must not reach the list.
        RoundTracker.StateChanged(GameStateEvent.RoundEnded);

        Assert.Equal([GameStateEvent.RoundStarted], states);
        Assert.Equal([9, -3], ticks);
    }
}
