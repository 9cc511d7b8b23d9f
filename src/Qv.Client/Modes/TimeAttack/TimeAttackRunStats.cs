using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// What a timed survival run counts for the report at its end: streaks, kills, spawns and cans, each for
/// the whole run and for the stage being played, and the round-end and run-ended reports made of them.
/// </summary>
public sealed class TimeAttackRunStats
{
    float _runTime;
    float _firstStreakTime;
    int _streaks, _streaksLast;
    int _streakKills, _streakKillsLast;
    float _streakDuration, _streakDurationLast;
    int _minionsSpawned, _minionsSpawnedLast;
    int _minionsKilled, _minionsKilledLast;
    int _bossesSpawned, _bossesSpawnedLast;
    int _bossesKilled, _bossesKilledLast;
    int _fuelCollected, _fuelCollectedLast;

    /// <summary>The player's rift points when the run ended, before its own were added.</summary>
    public int PointsAtEnd { get; set; }

    /// <summary>The enemies' evolution level the run started at.</summary>
    public int EvolutionAtStart { get; set; }

    public int MinionsSpawned => _minionsSpawned;

    public int MinionsKilled => _minionsKilled;

    public int BossesSpawned => _bossesSpawned;

    public int BossesKilled => _bossesKilled;

    public int FuelCollected => _fuelCollected;

    public int StreakKills => _streakKills;

    public int Streaks => _streaks;

    public float RunTime => _runTime;

    /// <summary>Run time when the last streak ended (0 before any).</summary>
    public float FirstStreakTime => _firstStreakTime;

    /// <summary>A new run: every counter at 0.</summary>
    public void Reset()
    {
        _runTime = 0f;
        _firstStreakTime = 0f;
        _streaks = _streakKills = _minionsSpawned = _minionsKilled = _bossesSpawned = _bossesKilled = _fuelCollected = 0;
        _streakDuration = 0f;
        ResetLastStage();
    }

    /// <summary>A new stage: its own counters at 0.</summary>
    public void ResetLastStage()
    {
        _streaksLast = _streakKillsLast = _minionsSpawnedLast = _minionsKilledLast = _bossesSpawnedLast = _bossesKilledLast = _fuelCollectedLast = 0;
        _streakDurationLast = 0f;
    }

    /// <summary>A frame of play of <paramref name="dt"/> seconds, counted as streak time while <paramref name="streak"/> runs.</summary>
    public void AddPlayTime(float dt, bool streak)
    {
        _runTime += dt;
        if (streak)
        {
            _streakDuration += dt;
            _streakDurationLast += dt;
        }
    }

    public void CountStreak()
    {
        _firstStreakTime = _runTime;
        _streaks++;
        _streaksLast++;
    }

    public void CountFuelCan()
    {
        _fuelCollected++;
        _fuelCollectedLast++;
    }

    public void CountBossSpawned()
    {
        _bossesSpawned++;
        _bossesSpawnedLast++;
    }

    public void CountMinionSpawned()
    {
        _minionsSpawned++;
        _minionsSpawnedLast++;
    }

    public void CountBossKilled()
    {
        _bossesKilled++;
        _bossesKilledLast++;
    }

    public void CountStreakKill()
    {
        _streakKills++;
        _streakKillsLast++;
    }

    public void CountMinionKilled()
    {
        _minionsKilled++;
        _minionsKilledLast++;
    }

    /// <summary>The run's counters, then the stage's (their keys ending "_last_stage"), as the round end reports them.</summary>
    public void AddCounters(List<KeyValuePair<string, string>> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        AddCounters(list, "", _streaks, _streakKills, _streakDuration, _minionsSpawned, _minionsKilled, _bossesSpawned, _bossesKilled, _fuelCollected);
        AddCounters(list, "_last_stage", _streaksLast, _streakKillsLast, _streakDurationLast, _minionsSpawnedLast, _minionsKilledLast, _bossesSpawnedLast, _bossesKilledLast, _fuelCollectedLast);
    }

    static void AddCounters(List<KeyValuePair<string, string>> list, string suffix, int streaks, int streakKills, float streakDuration,
        int minionsSpawned, int minionsKilled, int bossesSpawned, int bossesKilled, int fuel)
    {
        list.Add(new("streak_modes" + suffix, Text(streaks)));
        list.Add(new("streak_mode_kills" + suffix, Text(streakKills)));
        list.Add(new("streak_mode_duration" + suffix, Text(streakDuration)));
        list.Add(new("minions_spawned" + suffix, Text(minionsSpawned)));
        list.Add(new("minions_killed" + suffix, Text(minionsKilled)));
        list.Add(new("bosses_spawned" + suffix, Text(bossesSpawned)));
        list.Add(new("bosses_killed" + suffix, Text(bossesKilled)));
        list.Add(new("fuel_collected" + suffix, Text(fuel)));
    }

    /// <summary>The extra parameters of the round end.</summary>
    public List<KeyValuePair<string, string>> RoundEndParameters(int totalScore, string reason, int stage)
    {
        var list = new List<KeyValuePair<string, string>>
        {
            new("first_streak_time", Text(_firstStreakTime)),
            new("reason", reason),
            new("total_score", Text(totalScore)),
            new("time_attack_stage", Text(stage)),
        };
        AddCounters(list);
        return list;
    }

    /// <summary>The parameters of the run-ended analytics event.</summary>
    public List<KeyValuePair<string, string>> RunEndedParameters(IReadOnlyList<PowerUpId> powerUps, int evolutionReached, FramesPerSecond? fps, float matchTime)
    {
        PlayerModel? player = UserStateManager.TryGetPlayer(out PlayerModel? p) ? p : null;
        int pointsNow = player?.Events.NumZaveVodezePoints ?? 0;
        var list = new List<KeyValuePair<string, string>> { new("points", Text(pointsNow - PointsAtEnd)) };
        List<int> carIds = MatchSettings.Instance?.GetP1Cars() ?? [];
        for (int i = 0; i < 3; i++)
            list.Add(new("car_selection_p" + (i + 1).ToString(CultureInfo.InvariantCulture), i < carIds.Count ? Text(carIds[i]) : "null"));
        for (int i = 0; i < 3; i++)
        {
            CarContentInfoScriptable? record = i < carIds.Count ? ResourceManagerMono.Instance?.GetCarContentInfo(carIds[i]) : null;
            float power = 0f;
            if (record != null)
            {
                try
                {
                    power = record.Damage + record.FullHealth;
                }
                catch (InvalidOperationException)
                {
                    // Without a player session the record has no stats to read.
                }
            }
            list.Add(new("car_power_p" + (i + 1).ToString(CultureInfo.InvariantCulture), Text(power)));
        }
        list.Add(new("powerups", string.Join(",", powerUps)));
        bool rift = player != null && player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? info) && info != null;
        LogicZaveVodezeEventInfo? riftInfo = null;
        if (rift)
            player!.Events.TryGetCurrentZaveVodezeEvent(player, out riftInfo);
        list.Add(new("mission_id", riftInfo != null ? Text(riftInfo.MissionId) : "null"));
        list.Add(new("rift_id", riftInfo != null ? riftInfo.ConfigKey.ToString() : "null"));
        list.Add(new("evolution_start", Text(EvolutionAtStart)));
        list.Add(new("evolution_reached", Text(evolutionReached)));
        list.Add(new("fps_variance", fps != null ? Text(fps.GetVariance()) : ""));
        list.Add(new("fps_average", fps != null ? Text(fps.GetAverageFPS()) : ""));
        list.Add(new("game_duration", Text((int)matchTime)));
        list.Add(new("total_points", Text(pointsNow)));
        return list;
    }

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
