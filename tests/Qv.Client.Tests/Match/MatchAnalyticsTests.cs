/*
 * Gives MatchAnalytics made-up figures and checks the id, order and exact text of the records it
 * sends. The constructor sets up a GameManager and MatchSettings on a headless host and listens to
 * AnalyticsController.EventRecorded, which copies each record into _sent for the tests to read.
 * SendGameEnded sends the totals and then the mode's record, SendModeEnded sends the mode's or
 * mission's record alone, and AddRoundEnded extends a list the caller passes in.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Client.Match.Analytics;
using Qv.Client.Services;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match;

using Pairs = List<KeyValuePair<string, string>>;

/// <summary>The match's analytics records made alone from a few figures, without a match.</summary>
public sealed class MatchAnalyticsTests : IDisposable
{
    /// <summary>
    /// Runs once, before the first instance, so the component types are registered by the time the
    /// constructor adds them to objects.
    /// </summary>
    static MatchAnalyticsTests() => ComponentTypes.RegisterAssembly(typeof(MatchSettings).Assembly);

    /// <summary>
    /// The five counts differ from one another, so a record that mixes two of them up fails. The
    /// times have fractions to show which ones are cut to whole seconds.
    /// </summary>
    static readonly MatchTotals Totals = new(RoundsWon: 3, RoundsLost: 2, PlayerScore: 7, EnemiesSpawned: 6, EnemiesDefeated: 4,
        MatchTime: 95.75f, RoundTimeShortest: 12.5f, RoundTimeLongest: 30.25f);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly GameManager _gman;
    readonly MatchSettings _settings;
    readonly List<(string Id, Pairs Pairs)> _sent = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the very delegate that was added; a new lambda
    /// with the same body would not match.
    /// </summary>
    readonly Action<string, IReadOnlyList<KeyValuePair<string, string>>> _onEvent;
    /// <summary>
    /// Null while no mission runs.
    /// </summary>
    RuntimeMission? _mission;

    public MatchAnalyticsTests()
    {
        _gman = _host.World.CreateObject("GameManager").AddComponent<GameManager>();
        _gman.MatchId = "m42";
        _gman.SetActiveP1Car(19);
        _gman.SetActiveP2Car(5);
        _gman.SetActiveLevel(8);
        _gman._activeP1Helmet = 3;
        _gman._activeP2Helmet = 4;
        _settings = _host.World.CreateObject("MatchSettings").AddComponent<MatchSettings>();
        _settings.p2AIOn = true;
        _settings.level = 8;
        // The pairs are copied, so a change the sender makes to its list afterwards cannot alter
        // what was recorded.
        _onEvent = (id, pairs) => _sent.Add((id, pairs.ToList()));
        AnalyticsController.EventRecorded += _onEvent;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep calling this finished instance while later
        // tests send their records.
        AnalyticsController.EventRecorded -= _onEvent;
        _host.Dispose();
    }

    /// <summary>
    /// The lambdas read the fields when they are called, so a test can set _mission at any time
    /// before it sends.
    /// </summary>
    MatchAnalytics Analytics() => new(() => _gman, () => _settings, () => _mission);

    [Fact]
    public void The_totals_record_reports_the_figures_it_is_given_then_the_modes_record_follows()
    {
        Analytics().SendGameEnded(GameMode.Classic, Totals, fps: null, "win", [new("mode", "x")]);

        Assert.Equal([MatchAnalytics.EventIDGameEnded, MatchAnalytics.EventIDV2GameEndedPartyMode], _sent.Select(s => s.Id));
        // Without a frame counter the two fps values are empty here, unlike in the mode's record.
        // The match time of 95.75 is cut to "95", while the shortest and longest rounds keep their
        // fractions. The caller's extra pair comes last.
        Assert.Equal(
            [new("game_id", "m42"), new("rounds_won", "3"), new("rounds_lost", "2"), new("result", "win"), new("score", "7"),
             new("enemies_spawned", "6"), new("enemies_defeated", "4"), new("average_fps", ""), new("min_fps", ""),
             new("duration", "95"), new("duration_lowest", "12.5"), new("duration_highest", "30.25"), new("mode", "x")],
            _sent[0].Pairs);
        // Without a frame counter the figures are -1; the duration is the match's whole seconds.
        Pairs party = _sent[1].Pairs;
        // Player 2's rounds won are the totals' rounds lost, 2. The arena is 8 in both the game
        // manager and the settings, so this does not tell which of them it is read from.
        Assert.Equal(
            [new("ai_on_p1", "False"), new("car_selection_p1", "19"), new("helmet_selection_p1", "3"), new("rounds_won_p1", "3"),
             new("ai_on_p2", "True"), new("car_selection_p2", "5"), new("helmet_selection_p2", "4"), new("rounds_won_p2", "2"),
             new("arena_selection", "8"), new("fps_variance", "-1"), new("fps_average", "-1"), new("game_duration", "95")],
            party);
    }

    [Fact]
    public void A_frame_counter_gives_the_totals_and_the_modes_record_its_figures()
    {
        var fps = new FramesPerSecond();
        // Feeds times in seconds at a steady 50 frames a second, up to 2.4 seconds for frame 120.
        for (int frame = 1; frame <= 120; frame++)
            fps.UpdateFPS(frame / 50.0);
        Analytics().SendGameEnded(GameMode.Koth, Totals, fps, "lose", null);

        Dictionary<string, string> totals = _sent.Single(s => s.Id == MatchAnalytics.EventIDGameEnded).Pairs.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(Text(fps.GetAverageFPS()), totals["average_fps"]);
        Assert.Equal(Text(fps.GetMinFPS()), totals["min_fps"]);
        Assert.NotEqual("", totals["average_fps"]);
        Pairs koth = _sent.Single(s => s.Id == MatchAnalytics.EventIDV2GameEndedKoth).Pairs;
        // In this mode "enemies_defeated" carries the player's score, 7, and not the
        // EnemiesDefeated figure, 4. The variance is rounded down to a whole number, while the
        // average is sent as it is.
        Assert.Equal(
            [new("car_selection_p1", "19"), new("helmet_selection", "3"), new("arena_selection", "8"), new("enemies_defeated", "7"),
             new("game_duration", "95"), new("fps_variance", Text((int)MathF.Floor(fps.GetVariance()))), new("fps_average", Text(fps.GetAverageFPS()))],
            koth);
    }

    /// <summary>
    /// The totals have 12 pairs of their own, so 13 extras make 25 and still fit in one record.
    /// With 14 it would be 26, and then all the extras move to the second record, not just the one
    /// too many.
    /// </summary>
    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void Extras_past_the_record_limit_go_in_a_second_record_that_names_the_game(int count, bool second)
    {
        Pairs extra = Enumerable.Range(0, count).Select(i => new KeyValuePair<string, string>("x" + i, "v")).ToList();
        Analytics().SendGameEnded(GameMode.Battle, Totals, null, "win", extra);

        Pairs totals = _sent.Single(s => s.Id == MatchAnalytics.EventIDGameEnded).Pairs;
        Assert.Equal(second ? 12 : 12 + count, totals.Count);
        Assert.Equal(second, _sent.Any(s => s.Id == MatchAnalytics.EventIDGameEndedExtraParameters));
        if (second)
            Assert.Equal([new("game_id", "m42"), .. extra], _sent.Single(s => s.Id == MatchAnalytics.EventIDGameEndedExtraParameters).Pairs);
        // A battle has no end record of its own.
        Assert.Equal(second ? 2 : 1, _sent.Count);
    }

    /// <summary>
    /// Each row gives a label, the mode, the mission kind, whether a mission is running, and the id
    /// expected, or null when nothing may be sent. A mission record needs both a kind and a running
    /// mission: the third row lacks the mission and the fourth the kind, so both fall back to the
    /// mode's record.
    /// </summary>
    public static TheoryData<string, GameMode, GameManager.MissionType, bool, string?> ModeRecords => new()
    {
        { "campaign mission", GameMode.Classic, GameManager.MissionType.Campaign, true, MatchAnalytics.EventIDV2GameEndedMission },
        { "calendar mission", GameMode.Koth, GameManager.MissionType.Calendar, true, MatchAnalytics.EventIDV2GameEndedCalendar },
        { "a mission kind with no mission running", GameMode.Koth, GameManager.MissionType.Campaign, false, MatchAnalytics.EventIDV2GameEndedKoth },
        { "no mission kind: the mode's own", GameMode.Classic, GameManager.MissionType.None, true, MatchAnalytics.EventIDV2GameEndedPartyMode },
        { "boss hunt without a player", GameMode.RaidBoss, GameManager.MissionType.None, false, null },
        { "a mode without a record", GameMode.TimeAttack, GameManager.MissionType.None, false, null },
    };

    [Theory]
    [MemberData(nameof(ModeRecords))]
    public void The_end_record_is_the_running_missions_kind_else_the_modes(string name, GameMode mode, GameManager.MissionType kind, bool mission, string? expected)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        _gman.currentMissionType = kind;
        _mission = mission ? new RuntimeMission { MissionID = 31, Date = new DateTime(2027, 3, 4) } : null;
        // The three numbers are the variance, the average fps and the duration. The duration sent
        // must be this 40, not the 95 seconds of the totals.
        Analytics().SendModeEnded(mode, "draw", Totals, 2, 59, 40);

        if (expected == null)
        {
            Assert.Empty(_sent);
            return;
        }
        (string id, Pairs pairs) = Assert.Single(_sent);
        Assert.Equal(expected, id);
        Dictionary<string, string> record = pairs.ToDictionary(p => p.Key, p => p.Value);
        // A draw goes through as "draw". Only the campaign record names the mission by id; the
        // calendar record gives its date instead, as year, month and day.
        if (expected == MatchAnalytics.EventIDV2GameEndedMission)
            Assert.Equal([new("game_won", "draw"), new("mission_id", "31"), new("game_duration", "40"), new("fps_variance", "2"), new("fps_average", "59")], pairs);
        else if (expected == MatchAnalytics.EventIDV2GameEndedCalendar)
            Assert.Equal([new("game_won", "draw"), new("game_duration", "40"), new("fps_variance", "2"), new("fps_average", "59"), new("generation_date", "2027-03-04")], pairs);
        else
            Assert.Equal("40", record["game_duration"]);
    }

    /// <summary>
    /// A win or a loss becomes "True" or "False", while the draw in the test above keeps its own
    /// word, so the field is not a plain yes or no.
    /// </summary>
    [Theory]
    [InlineData("win", "True")]
    [InlineData("lose", "False")]
    public void A_missions_record_says_won_or_lost_as_the_backend_spells_it(string result, string won)
    {
        _gman.currentMissionType = GameManager.MissionType.Campaign;
        _mission = new RuntimeMission { MissionID = 2 };
        Analytics().SendModeEnded(GameMode.Classic, result, Totals, 0, 0, 0);
        Assert.Equal(new KeyValuePair<string, string>("game_won", won), Assert.Single(_sent).Pairs[0]);
    }

    [Fact]
    public void The_round_end_pairs_follow_what_the_record_already_holds()
    {
        Pairs record = [new("first", "1")];
        // The pairs are added to the caller's list behind "first", which must stay in place.
        Analytics().AddRoundEnded(record, new RoundFigures(SuddenDeath: true, RoundTime: 17.5f, EnemiesSpawned: 3, EnemiesDied: 2, Spawned: 1));
        Assert.Equal(
            [new("first", "1"), new("game_id", "m42"), new("sudden_death_triggered", "True"), new("round_duration", "17.5"),
             new("enemies_spawned", "3"), new("enemies_died", "2"), new("spawned", "1")],
            record);
    }

    [Fact]
    public void Without_a_game_manager_the_records_name_no_game()
    {
        // All three sources return null here, which is allowed: the game id becomes an empty text
        // but its pair is still written.
        var analytics = new MatchAnalytics(() => null, () => null, () => null);
        Pairs record = [];
        analytics.AddRoundEnded(record, default);
        Assert.Equal(new KeyValuePair<string, string>("game_id", ""), record[0]);
        analytics.SendModeEnded(GameMode.Classic, "win", Totals, 0, 0, 0);
        Dictionary<string, string> party = Assert.Single(_sent).Pairs.ToDictionary(p => p.Key, p => p.Value);
        // The mode's record is still sent without a manager or settings, with "0" for the
        // selections.
        Assert.Equal("0", party["car_selection_p1"]);
        Assert.Equal("0", party["arena_selection"]);
        // A source may return null but may not itself be null; the constructor refuses that at
        // once.
        Assert.Throws<ArgumentNullException>(() => new MatchAnalytics(null!, () => null, () => null));
    }

    /// <summary>
    /// Formats with the invariant culture, so 59.5 reads "59.5" even on a machine whose own format
    /// uses a comma.
    /// </summary>
    static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
