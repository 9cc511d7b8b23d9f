/*
 * Runs matches in a ClassicWorld and checks the analytics records that come out. Sent listens to
 * the static AnalyticsController.EventRecorded and keeps a copy of each record, which the tests
 * then pick out by event id. One test plays a match to its end, while the others end a round or
 * call the scene's record methods directly. A Sent is made after the world and before the match is
 * loaded, so it hears the whole match.
 */
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Match;

/// <summary>What the records a played match sends say: the match's totals and the mode's own end record.</summary>
public sealed class MatchEndRecordTests
{
    sealed class Sent : IDisposable
    {
        /// <summary>
        /// Kept in a field so that Dispose removes the very delegate that was added. The event is
        /// static, and a handler left on it would go on collecting records from later tests.
        /// </summary>
        readonly Action<string, IReadOnlyList<KeyValuePair<string, string>>> _onEvent;

        public Sent()
        {
            // The pairs are copied, so a list the sender changes afterwards cannot alter what was
            // recorded.
            _onEvent = (id, pairs) => Records.Add((id, pairs.ToList()));
            AnalyticsController.EventRecorded += _onEvent;
        }

        public List<(string Id, List<KeyValuePair<string, string>> Pairs)> Records { get; } = new();

        /// <summary>
        /// Fails unless exactly one record has this id. ToDictionary throws on a repeated key, so
        /// the keys are checked to be unique as well.
        /// </summary>
        public Dictionary<string, string> Single(string id) => Assert.Single(Records, r => r.Id == id).Pairs.ToDictionary(p => p.Key, p => p.Value);

        public void Dispose() => AnalyticsController.EventRecorded -= _onEvent;
    }

    [Fact]
    public void A_won_classic_match_reports_its_totals_and_its_party_record()
    {
        using var world = new ClassicWorld(seed: 7);
        using var sent = new Sent();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true, arena: 1);
        world.Ui.OnTutorialButtonClick();
        // Read from the scene, so the number of rounds to play and the expected rounds_won follow
        // the match's own limit.
        int rounds = world.Scene.winLimit;
        // Player two loses every round, so player one reaches the limit with no round lost. The
        // half second of driving before each hit is what gives duration_lowest its floor of 0.4
        // below.
        world.HitHeadEachRound(loser: 2, points: rounds, maxFrames: 60 * 10, ai: true, driveSeconds: 0.5f);
        // The party record may come some frames after the last hit, so the world is stepped for up
        // to 300 frames until it is there.
        Assert.True(world.StepUntil(() => sent.Records.Any(r => r.Id == Qv.Client.Match.Analytics.MatchAnalytics.EventIDV2GameEndedPartyMode), 60 * 5), "no party record");

        (string Id, List<KeyValuePair<string, string>> Pairs) ended = Assert.Single(sent.Records, r => r.Id == Qv.Client.Match.Analytics.MatchAnalytics.EventIDGameEnded);
        // Compares the order of the keys as well as their names. These twelve pairs are the base
        // size that the overflow test below counts from.
        Assert.Equal(["game_id", "rounds_won", "rounds_lost", "result", "score", "enemies_spawned", "enemies_defeated",
            "average_fps", "min_fps", "duration", "duration_lowest", "duration_highest"], ended.Pairs.Select(p => p.Key));
        Dictionary<string, string> totals = ended.Pairs.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(GameManager.Instance!.MatchId, totals["game_id"]);
        Assert.Equal(rounds.ToString(System.Globalization.CultureInfo.InvariantCulture), totals["rounds_won"]);
        Assert.Equal("0", totals["rounds_lost"]);
        Assert.Equal("win", totals["result"]);
        // The first round's enemy came before the totals were reset at the start, and counts as the reset's 1.
        Assert.Equal(totals["rounds_won"], totals["enemies_spawned"]);
        float lowest = float.Parse(totals["duration_lowest"], System.Globalization.CultureInfo.InvariantCulture);
        float highest = float.Parse(totals["duration_highest"], System.Globalization.CultureInfo.InvariantCulture);
        // Checks two things at once: the shortest round lasted at least 0.4 seconds, and it was no
        // longer than the longest.
        Assert.InRange(lowest, 0.4f, highest);
        // No extras were given, so no second record is sent.
        Assert.DoesNotContain(sent.Records, r => r.Id == Qv.Client.Match.Analytics.MatchAnalytics.EventIDGameEndedExtraParameters);

        Dictionary<string, string> party = sent.Single(Qv.Client.Match.Analytics.MatchAnalytics.EventIDV2GameEndedPartyMode);
        Assert.Equal("False", party["ai_on_p1"]);
        Assert.Equal("True", party["ai_on_p2"]);
        Assert.Equal("19", party["car_selection_p1"]);
        Assert.Equal("5", party["car_selection_p2"]);
        // The two records are built for different events but must agree on the rounds won and,
        // below, on the duration.
        Assert.Equal(totals["rounds_won"], party["rounds_won_p1"]);
        Assert.Equal("0", party["rounds_won_p2"]);
        Assert.Equal("1", party["arena_selection"]);
        Assert.Equal(totals["duration"], party["game_duration"]);
    }

    /// <summary>
    /// The totals take 12 pairs of their own. With MaxAnalyticsPairs - 12 extras the record is
    /// exactly full and still goes out as one; one more extra puts it over the limit and splits it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(Qv.Client.Match.Analytics.MatchAnalytics.MaxAnalyticsPairs - 12, false)]
    [InlineData(Qv.Client.Match.Analytics.MatchAnalytics.MaxAnalyticsPairs - 11, true)]
    public void Extras_that_would_overflow_the_totals_record_go_in_a_second_record_with_the_game_id(int count, bool overflows)
    {
        using var world = new ClassicWorld(seed: 8);
        using var sent = new Sent();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        // EndRound needs a running round, so wait until both cars are in and the round is not
        // over.
        Assert.True(world.StepUntil(() => world.Scene.cars.Count == 2 && !world.Scene.roundOver, 600), "no round to play");
        List<KeyValuePair<string, string>> extra = Enumerable.Range(0, count).Select(i => new KeyValuePair<string, string>("x" + i, "v" + i)).ToList();

        // No frame is stepped between this call and the reads below, so the records must be sent
        // within the call itself.
        world.Scene.EndRound(true, "lose", extra);
        List<KeyValuePair<string, string>> totals = Assert.Single(sent.Records, r => r.Id == Qv.Client.Match.Analytics.MatchAnalytics.EventIDGameEnded).Pairs;
        Assert.Equal("lose", totals.Single(p => p.Key == "result").Value);
        Assert.Equal("1", totals.Single(p => p.Key == "rounds_lost").Value);
        if (overflows)
        {
            // On overflow the extras are not divided between the records: the totals keep just
            // their own 12 pairs and the whole list moves to the second record, led by the game id
            // that ties the two together.
            Assert.Equal(12, totals.Count);
            List<KeyValuePair<string, string>> second = Assert.Single(sent.Records, r => r.Id == Qv.Client.Match.Analytics.MatchAnalytics.EventIDGameEndedExtraParameters).Pairs;
            Assert.Equal([new("game_id", GameManager.Instance!.MatchId!), .. extra], second);
        }
        else
        {
            // Extras that fit follow the 12 totals in the order they were given.
            Assert.Equal(extra, totals.Skip(12));
            Assert.DoesNotContain(sent.Records, r => r.Id == Qv.Client.Match.Analytics.MatchAnalytics.EventIDGameEndedExtraParameters);
        }
    }

    [Fact]
    public void A_king_of_the_hill_end_record_names_the_players_choices_and_score()
    {
        using var world = new ClassicWorld(seed: 9);
        using var sent = new Sent();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true, arena: 1);
        // Drops whatever loading the match recorded, so the single record below can only come from
        // the direct call.
        sent.Records.Clear();

        // The last three numbers come back as fps_variance 4, fps_average 58 and game_duration 71.
        // The "lose" result has no pair in this record.
        world.Scene.SendGameEndAnalyticsV2(GameMode.Koth, "lose", 3, 1, 4, 58, 71);
        (string Id, List<KeyValuePair<string, string>> Pairs) koth = Assert.Single(sent.Records);
        Assert.Equal(Qv.Client.Match.Analytics.MatchAnalytics.EventIDV2GameEndedKoth, koth.Id);
        Assert.Equal(
            [new("car_selection_p1", "19"), new("helmet_selection", Text(GameManager.Instance!._activeP1Helmet)), new("arena_selection", "1"),
             new("enemies_defeated", "0"), new("game_duration", "71"), new("fps_variance", "4"), new("fps_average", "58")],
            koth.Pairs);

        sent.Records.Clear();
        // Battle has no end record here, so the same call sends nothing.
        world.Scene.SendGameEndAnalyticsV2(GameMode.Battle, "win", 1, 1, 0, 60, 10);
        Assert.Empty(sent.Records);
    }

    [Fact]
    public void Round_ended_record_carries_the_rounds_own_figures()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        // Lets the round run for a while, so that its duration is above zero.
        world.Host.StepFrames(30);
        List<KeyValuePair<string, string>> ended = world.Scene.GetAnalyticsRoundEndedArgs([new("first", "1")]);
        // The caller's pairs come first and the round's own are added after them.
        Assert.Equal(new KeyValuePair<string, string>("first", "1"), ended[0]);
        Dictionary<string, string> pairs = ended.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(Text(world.Scene.RoundTime), pairs["round_duration"]);
        Assert.True(world.Scene.RoundTime > 0f);
        Assert.Equal("False", pairs["sudden_death_triggered"]);
        // Without a game manager or a match id the pair is still present, with an empty value.
        Assert.Equal(GameManager.Instance?.MatchId ?? "", pairs["game_id"]);
    }

    /// <summary>
    /// Formats with the invariant culture, so a decimal point is expected whatever the machine's
    /// locale.
    /// </summary>
    static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
