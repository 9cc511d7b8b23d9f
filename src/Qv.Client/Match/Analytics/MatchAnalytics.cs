/*
 * Builds the name/value pairs that describe a match and hands finished records to
 * AnalyticsController. At the end of a match SendGameEnded sends the totals, then passes the same
 * figures on to SendModeEnded, which picks at most one further record by mission type or game
 * mode. The two round methods work differently: they append pairs to a list the caller owns and
 * leave the sending to the caller. No figures are kept between calls; the only state is three
 * delegates, called when a record is made, so their answers may change or be null during the
 * object's life.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Services;

namespace Qv.Client.Match.Analytics;

using Pairs = List<KeyValuePair<string, string>>;

/// <summary>The match's figures at its end, as its totals record reports them.</summary>
public readonly record struct MatchTotals(
    int RoundsWon, int RoundsLost, int PlayerScore, int EnemiesSpawned, int EnemiesDefeated,
    float MatchTime, float RoundTimeShortest, float RoundTimeLongest);

/// <summary>One round's figures, as its round-end record reports them.</summary>
public readonly record struct RoundFigures(bool SuddenDeath, float RoundTime, int EnemiesSpawned, int EnemiesDied, int Spawned);

/// <summary>
/// The analytics records of one match: its totals at the end, the mode's own end record, and the
/// pairs every round-start and round-end record carries. The match hands over its figures; the match
/// id, the choices and the mission are read from the sources given at creation, when a record is made.
/// </summary>
public sealed class MatchAnalytics
{
    /// <summary>
    /// The limit is inclusive and is tested against the totals pairs and the extra pairs together.
    /// The totals record has 12 pairs of its own, so 13 extra pairs still fit (12 + 13 = 25) and 14
    /// go into a record of their own.
    /// </summary>
    public const int MaxAnalyticsPairs = 25;
    public const string EventIDGameEnded = "GameEnded";
    public const string EventIDGameEndedExtraParameters = "GameEnded2";
    public const string EventIDV2GameEndedKoth = "gameplay_game_ended_koth";
    public const string EventIDV2GameEndedPartyMode = "gameplay_game_ended_party_mode";
    public const string EventIDV2GameEndedMission = "gameplay_game_ended_mission";
    public const string EventIDV2GameEndedCalendar = "gameplay_game_ended_calendar";
    public const string EventIDV2GameEndedBossHunt = "gameplay_game_ended_boss_hunt";

    /// <summary>
    /// Held as delegates, not as objects, so that each record sees the manager, settings and
    /// mission of that moment. A delegate may return null, and the methods below then fall back to
    /// empty text, 0 or another branch.
    /// </summary>
    readonly Func<GameManager?> _gameManager;
    readonly Func<MatchSettings?> _settings;
    readonly Func<RuntimeMission?> _mission;

    /// <summary>
    /// The delegates themselves must not be null, though what they return may be. None of them is
    /// called here, so the object can be created before the match has a manager, settings or
    /// mission.
    /// </summary>
    public MatchAnalytics(Func<GameManager?> gameManager, Func<MatchSettings?> settings, Func<RuntimeMission?> mission)
    {
        _gameManager = gameManager ?? throw new ArgumentNullException(nameof(gameManager));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _mission = mission ?? throw new ArgumentNullException(nameof(mission));
    }

    /// <summary>
    /// Without a game manager or a match id the pair is still written, with empty text, so the set
    /// of names in a record stays the same.
    /// </summary>
    string GameId => _gameManager()?.MatchId ?? "";

    /// <summary>
    /// The totals record, with <paramref name="extra"/> appended, or sent in a second record with the
    /// game id when together they would pass <see cref="MaxAnalyticsPairs"/>; then the mode's own end record.
    /// </summary>
    public void SendGameEnded(GameMode mode, MatchTotals totals, FramesPerSecond? fps, string matchResult, Pairs? extra)
    {
        // Read once, so that the totals record and a separate record of extras carry the same id
        // and can be matched up.
        string gameId = GameId;
        var record = new Pairs
        {
            new("game_id", gameId),
            new("rounds_won", Text(totals.RoundsWon)),
            new("rounds_lost", Text(totals.RoundsLost)),
            new("result", matchResult),
            new("score", Text(totals.PlayerScore)),
            new("enemies_spawned", Text(totals.EnemiesSpawned)),
            new("enemies_defeated", Text(totals.EnemiesDefeated)),
            new("average_fps", fps == null ? "" : Text(fps.GetAverageFPS())),
            new("min_fps", fps == null ? "" : Text(fps.GetMinFPS())),
            new("duration", Text((int)totals.MatchTime)),
            new("duration_lowest", Text(totals.RoundTimeShortest)),
            new("duration_highest", Text(totals.RoundTimeLongest)),
        };
        if (extra is { Count: > 0 })
        {
            // The caller's list is only read here, whichever way it goes. When the pairs are
            // split, the extras leave first and the totals record follows.
            if (record.Count + extra.Count > MaxAnalyticsPairs)
            {
                var second = new Pairs { new("game_id", gameId) };
                second.AddRange(extra);
                AnalyticsController.GenericAnalyticsEventV2(EventIDGameEndedExtraParameters, second);
            }
            else
                record.AddRange(extra);
        }
        AnalyticsController.GenericAnalyticsEventV2(EventIDGameEnded, record);
        // Without a frame counter the mode's record gets -1 for both figures, whereas the totals
        // record above gets empty text. With one, the variance is rounded down, so 6.8 is reported
        // as 6.
        int variance = fps == null ? -1 : (int)MathF.Floor(fps.GetVariance());
        int average = fps == null ? -1 : fps.GetAverageFPS();
        SendModeEnded(mode, matchResult, totals, variance, average, (int)MathF.Floor(totals.MatchTime));
    }

    /// <summary>
    /// Whole numbers also come through here, by implicit conversion to float, which is exact up to
    /// 16,777,216: 7 gives "7" and 12.5 gives "12.5". The invariant culture keeps the decimal point
    /// a dot on devices whose language writes a comma.
    /// </summary>
    static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The round-start pairs: the match id, both cars, the arena and both helmets by their names.</summary>
    public void AddRoundStarted(Pairs record, int p1Helmet, int p2Helmet)
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        string Name(ContentInfoScriptable? info) => info?.NameKey ?? "";
        MatchSettings? settings = _settings();
        List<int>? p2Cars = settings?.GetP2Cars();
        // Only the first car of the second side is named. A missing or empty list, or a first
        // entry of 0, gives an empty name without asking the registry.
        string enemyCar = p2Cars is { Count: > 0 } && p2Cars[0] != 0 ? Name(registry?.GetCarContentInfo(p2Cars[0])) : "";
        record.Add(new("game_id", GameId));
        record.Add(new("enemy_vehicle_name", enemyCar));
        // The active car by its index: reading the car itself could draw a new random one.
        int p1Car = settings is { } s && s.P1CarIndex >= 0 && s.P1CarIndex < s.GetP1Cars().Count ? s.GetP1Cars()[s.P1CarIndex] : 0;
        record.Add(new("player_vehicle_name", Name(registry?.GetCarContentInfo(p1Car))));
        record.Add(new("map_name", Name(registry?.GetArenaContentInfo(_gameManager()?.GetActiveLevelId() ?? 0))));
        record.Add(new("player_helmet_name", Name(registry?.GetHelmetContentInfo(p1Helmet))));
        record.Add(new("enemy_helmet_name", Name(registry?.GetHelmetContentInfo(p2Helmet))));
    }

    /// <summary>The round-end pairs: the match id and the round's own figures.</summary>
    public void AddRoundEnded(Pairs record, RoundFigures round)
    {
        record.Add(new("game_id", GameId));
        record.Add(new("sudden_death_triggered", round.SuddenDeath ? "True" : "False"));
        // The round time keeps its fraction, unlike the match duration, which is cut to whole
        // seconds: 31.5 stays "31.5" here, while a match of 92.7 seconds is reported as 92.
        record.Add(new("round_duration", Text(round.RoundTime)));
        record.Add(new("enemies_spawned", Text(round.EnemiesSpawned)));
        record.Add(new("enemies_died", Text(round.EnemiesDied)));
        record.Add(new("spawned", Text(round.Spawned)));
    }

    /// <summary>
    /// The mode's own match-end record: a campaign or calendar mission's, a boss hunt's, king of the
    /// hill's or the classic party's; other modes send nothing.
    /// </summary>
    public void SendModeEnded(GameMode gameMode, string matchResult, MatchTotals totals, int fpsVariance, int fpsAverage, int gameDuration)
    {
        MatchSettings? settings = _settings();
        GameManager? gman = _gameManager();
        RuntimeMission? mission = _mission();
        Pairs? record = null;
        string id = "";
        // Only "win" and "lose" are translated; any other result passes through unchanged, so
        // "draw" would be sent as "draw".
        string won = matchResult switch { "win" => "True", "lose" => "False", _ => matchResult };
        GameManager.MissionType missionType = gman?.currentMissionType ?? GameManager.MissionType.None;
        // Mission type is tested before game mode, so a campaign mission played in Koth sends the
        // mission record and not the Koth one. Both a mission and the matching type are needed;
        // with either missing, the choice falls through to the mode.
        if (mission is { } campaign && missionType == GameManager.MissionType.Campaign)
        {
            id = EventIDV2GameEndedMission;
            record = new Pairs
            {
                new("game_won", won),
                new("mission_id", Text(campaign.MissionID)),
                new("game_duration", Text(gameDuration)),
                new("fps_variance", Text(fpsVariance)),
                new("fps_average", Text(fpsAverage)),
            };
        }
        else if (mission is { } calendar && missionType == GameManager.MissionType.Calendar)
        {
            id = EventIDV2GameEndedCalendar;
            record = new Pairs
            {
                new("game_won", won),
                new("game_duration", Text(gameDuration)),
                new("fps_variance", Text(fpsVariance)),
                new("fps_average", Text(fpsAverage)),
                new("generation_date", calendar.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)),
            };
        }
        else if (gameMode == GameMode.RaidBoss)
        {
            // Sent only while the player has a boss hunt to report on.
            if (!UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player) || !player.Events.TryGetCurrentBossHuntEvent(player, out var hunt))
                return;
            id = EventIDV2GameEndedBossHunt;
            record = new Pairs { new("game_won", won) };
            List<int> cars = settings?.GetP1Cars() ?? [];
            // Four car pairs are written whatever the number of cars, with the text "null" for an
            // empty slot. Cars 19 and 7 give "19", "7", "null", "null"; without settings all four
            // are "null".
            for (int i = 0; i < 4; i++)
                record.Add(new("car_selection_p1_car" + Text(i + 1) + "_id", i < cars.Count ? Text(cars[i]) : "null"));
            record.Add(new("boss_stage", Text(player.Events.BossHuntCurrentStage)));
            record.Add(new("boss_id", hunt.EventId?.Value ?? ""));
            record.Add(new("fps_variance", Text(fpsVariance)));
            record.Add(new("fps_average", Text(fpsAverage)));
            record.Add(new("game_duration", Text(gameDuration)));
            record.Add(new("current_boss_health", Text(player.Events.BossHuntCurrentHealth)));
        }
        else if (gameMode == GameMode.Koth)
        {
            // In this mode enemies_defeated carries the player's score, not the EnemiesDefeated
            // figure that the totals record reports under the same name.
            id = EventIDV2GameEndedKoth;
            record = new Pairs
            {
                new("car_selection_p1", Text(gman?.GetActiveP1CarId() ?? 0)),
                new("helmet_selection", Text(gman?._activeP1Helmet ?? 0)),
                new("arena_selection", Text(gman?.GetActiveLevelId() ?? 0)),
                new("enemies_defeated", Text(totals.PlayerScore)),
                new("game_duration", Text(gameDuration)),
                new("fps_variance", Text(fpsVariance)),
                new("fps_average", Text(fpsAverage)),
            };
        }
        else if (gameMode == GameMode.Classic)
        {
            // The rounds the first side lost are reported as the second side's wins. The arena
            // comes from the match settings here, while the Koth record asks the game manager for
            // the active level.
            id = EventIDV2GameEndedPartyMode;
            record = new Pairs
            {
                new("ai_on_p1", (settings?.p1AIOn ?? false) ? "True" : "False"),
                new("car_selection_p1", Text(gman?.GetActiveP1CarId() ?? 0)),
                new("helmet_selection_p1", Text(gman?._activeP1Helmet ?? 0)),
                new("rounds_won_p1", Text(totals.RoundsWon)),
                new("ai_on_p2", (settings?.p2AIOn ?? false) ? "True" : "False"),
                new("car_selection_p2", Text(gman?.GetActiveP2CarId() ?? 0)),
                new("helmet_selection_p2", Text(gman?._activeP2Helmet ?? 0)),
                new("rounds_won_p2", Text(totals.RoundsLost)),
                new("arena_selection", Text(settings?.level ?? 0)),
                new("fps_variance", Text(fpsVariance)),
                new("fps_average", Text(fpsAverage)),
                new("game_duration", Text(gameDuration)),
            };
        }
        // Still null when no branch applied, for example Football outside a mission; the id is
        // then empty too, and nothing is sent.
        if (record == null)
            return;
        AnalyticsController.GenericAnalyticsEventV2(id, record);
    }
}
