using System.Globalization;
using Qv.Client.App;
using Qv.Client.Match.Adverts;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Match;

using Pairs = List<KeyValuePair<string, string>>;

// Quests, analytics records, interstitials and the way back to the menu.
public partial class BaseScene : IInterstitialHost
{
    public const string MenuSceneName = "Menu";
    public const string SagaMapSceneName = "SagaMap";
    public const int MaxAnalyticsPairs = 25;
    public const string EventIDGameEnded = "GameEnded";
    public const string EventIDGameEndedExtraParameters = "GameEnded2";
    public const string EventIDV2GameEndedKoth = "gameplay_game_ended_koth";
    public const string EventIDV2GameEndedPartyMode = "gameplay_game_ended_party_mode";
    public const string EventIDV2GameEndedMission = "gameplay_game_ended_mission";
    public const string EventIDV2GameEndedCalendar = "gameplay_game_ended_calendar";
    public const string EventIDV2GameEndedBossHunt = "gameplay_game_ended_boss_hunt";

    /// <summary>
    /// Counts the play and win quests of a finished match for player 1's car: the battle pass's with
    /// <paramref name="checkBattlePassQuests"/>, the crew's with <paramref name="checkGuildQuests"/>.
    /// Quests move only online with a player.
    /// </summary>
    public void CheckPlayAndWinQuests(bool win, LogicGameMode gameMode, bool checkBattlePassQuests, bool checkGuildQuests)
    {
        if (UserStateManager.Instance is not { PlayerModel: not null } users || !IsOnline || Settings is not { } settings)
            return;
        if (checkBattlePassQuests)
        {
            // A "random" card (0) names no car: the quest counts the one drawn for player 1 at its spawn.
            int drawn = _sideCars[1];
            LogicCarId car = LogicCarId.FromContentNumber(drawn > 0 ? drawn : settings.P1Car);
            users.ReportQuestCondition(QuestCondition.PlayGame, car, gameMode, 0);
            if (win)
                users.ReportQuestCondition(QuestCondition.WinGame, car, gameMode, 0);
        }
        if (checkGuildQuests)
        {
            users.ReportCrewQuestCondition(QuestCondition.PlayGame, gameMode, 0);
            if (win)
                users.ReportCrewQuestCondition(QuestCondition.WinGame, gameMode, 0);
        }
    }

    static bool IsOnline => OnlineManager.Instance is { IsConnected: true };

    void SendGameEndAnalytics(string matchResult, Pairs? extra)
    {
        if (DemoMode)
            return;
        string gameId = _gman?.MatchId ?? "";
        var record = new Pairs
        {
            new("game_id", gameId),
            new("rounds_won", Text(_roundsWon)),
            new("rounds_lost", Text(_roundsLost)),
            new("result", matchResult),
            new("score", Text(_playerScore)),
            new("enemies_spawned", Text(_enemiesSpawnedTotal)),
            new("enemies_defeated", Text(_enemiesDiedTotal)),
            new("average_fps", _fps == null ? "" : Text(_fps.GetAverageFPS())),
            new("min_fps", _fps == null ? "" : Text(_fps.GetMinFPS())),
            new("duration", Text((int)_matchTime)),
            new("duration_lowest", Text(_roundTimeShortest)),
            new("duration_highest", Text(_roundTimeLongest)),
        };
        if (extra is { Count: > 0 })
        {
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
        int variance = _fps == null ? -1 : (int)MathF.Floor(_fps.GetVariance());
        int average = _fps == null ? -1 : _fps.GetAverageFPS();
        SendGameEndAnalyticsV2(Mode, matchResult, 0, 0, variance, average, (int)MathF.Floor(_matchTime));
    }

    static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A round-start record: <paramref name="extraArgs"/> first, then the match's own pairs.</summary>
    public Pairs GetAnalyticsRoundStartedArgs(Pairs? extraArgs)
    {
        Pairs record = extraArgs == null ? new Pairs() : new Pairs(extraArgs);
        AddAnalyticsRoundStartedArgs(ref record);
        return record;
    }

    /// <summary>A round-end record: <paramref name="extraArgs"/> first, then the match's own pairs.</summary>
    public Pairs GetAnalyticsRoundEndedArgs(Pairs? extraArgs)
    {
        Pairs record = extraArgs == null ? new Pairs() : new Pairs(extraArgs);
        AddAnalyticsRoundEndedArgs(ref record);
        return record;
    }

    protected virtual void AddAnalyticsRoundStartedArgs(ref Pairs record)
    {
        Content.ResourceManagerMono? registry = Content.ResourceManagerMono.Instance;
        string Name(Content.ContentInfoScriptable? info) => info?.NameKey ?? "";
        List<int>? p2Cars = Settings?.GetP2Cars();
        string enemyCar = p2Cars is { Count: > 0 } && p2Cars[0] != 0 ? Name(registry?.GetCarContentInfo(p2Cars[0])) : "";
        record.Add(new("game_id", _gman?.MatchId ?? ""));
        record.Add(new("enemy_vehicle_name", enemyCar));
        // The active car by its index: reading the car itself could draw a new random one.
        int p1Car = Settings is { } s && s.P1CarIndex >= 0 && s.P1CarIndex < s.GetP1Cars().Count ? s.GetP1Cars()[s.P1CarIndex] : 0;
        record.Add(new("player_vehicle_name", Name(registry?.GetCarContentInfo(p1Car))));
        record.Add(new("map_name", Name(registry?.GetArenaContentInfo(_gman?.GetActiveLevelId() ?? 0))));
        record.Add(new("player_helmet_name", Name(registry?.GetHelmetContentInfo(GetPlayerCar(1)?.GetHelmetId() ?? Settings?.p1Helmet ?? 0))));
        record.Add(new("enemy_helmet_name", Name(registry?.GetHelmetContentInfo(GetPlayerCar(2)?.GetHelmetId() ?? Settings?.p2Helmet ?? 0))));
    }

    protected virtual void AddAnalyticsRoundEndedArgs(ref Pairs record)
    {
        record.Add(new("game_id", _gman?.MatchId ?? ""));
        record.Add(new("sudden_death_triggered", _suddenDeathActivated ? "True" : "False"));
        record.Add(new("round_duration", Text(_roundTime)));
        record.Add(new("enemies_spawned", Text(_enemiesSpawned)));
        record.Add(new("enemies_died", Text(_enemiesDied)));
        record.Add(new("spawned", Text(_playerSpawnedAmount)));
    }

    /// <summary>The mode's own match-end record; modes without one send nothing.</summary>
    public void SendGameEndAnalyticsV2(GameMode gameMode, string matchResult, int roundsPlayed, int roundsWon, int fpsVariance, int fpsAverage, int gameDuration)
    {
        _ = roundsPlayed;
        _ = roundsWon;
        MatchSettings? settings = Settings;
        Pairs? record = null;
        string id = "";
        string won = matchResult switch { "win" => "True", "lose" => "False", _ => matchResult };
        GameManager.MissionType missionType = _gman?.currentMissionType ?? GameManager.MissionType.None;
        if (Mission is { } mission && missionType == GameManager.MissionType.Campaign)
        {
            id = EventIDV2GameEndedMission;
            record = new Pairs
            {
                new("game_won", won),
                new("mission_id", Text(mission.MissionID)),
                new("game_duration", Text(gameDuration)),
                new("fps_variance", Text(fpsVariance)),
                new("fps_average", Text(fpsAverage)),
            };
        }
        else if (Mission is { } calendar && missionType == GameManager.MissionType.Calendar)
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
            id = EventIDV2GameEndedKoth;
            record = new Pairs
            {
                new("car_selection_p1", Text(_gman?.GetActiveP1CarId() ?? 0)),
                new("helmet_selection", Text(_gman?._activeP1Helmet ?? 0)),
                new("arena_selection", Text(_gman?.GetActiveLevelId() ?? 0)),
                new("enemies_defeated", Text(_playerScore)),
                new("game_duration", Text(gameDuration)),
                new("fps_variance", Text(fpsVariance)),
                new("fps_average", Text(fpsAverage)),
            };
        }
        else if (gameMode == GameMode.Classic)
        {
            id = EventIDV2GameEndedPartyMode;
            record = new Pairs
            {
                new("ai_on_p1", (settings?.p1AIOn ?? false) ? "True" : "False"),
                new("car_selection_p1", Text(_gman?.GetActiveP1CarId() ?? 0)),
                new("helmet_selection_p1", Text(_gman?._activeP1Helmet ?? 0)),
                new("rounds_won_p1", Text(_roundsWon)),
                new("ai_on_p2", (settings?.p2AIOn ?? false) ? "True" : "False"),
                new("car_selection_p2", Text(_gman?.GetActiveP2CarId() ?? 0)),
                new("helmet_selection_p2", Text(_gman?._activeP2Helmet ?? 0)),
                new("rounds_won_p2", Text(_roundsLost)),
                new("arena_selection", Text(settings?.level ?? 0)),
                new("fps_variance", Text(fpsVariance)),
                new("fps_average", Text(fpsAverage)),
                new("game_duration", Text(gameDuration)),
            };
        }
        if (record == null)
            return;
        AnalyticsController.GenericAnalyticsEventV2(id, record);
    }

    /// <summary>True when an interstitial will show and run <paramref name="closeCallback"/> when it closes.</summary>
    public virtual bool TryToShowInterstitialAndAdRemovalOffer(Action? closeCallback, bool ignoreCooldown)
    {
        if ((Settings?.showEndGameOffer ?? false) || Mode == GameMode.Multiplayer)
            return false;
        return Interstitial.TryShow(closeCallback, ignoreCooldown);
    }

    /// <summary>The plate that shows nothing and lets the advertisement follow at once.</summary>
    public const string EmptySponsorPlate = InterstitialBreak.EmptySponsorPlate;
    public const string SponsorPlateFolder = InterstitialBreak.SponsorPlateFolder;
    public const float SponsorPlateSeconds = InterstitialBreak.SponsorPlateSeconds;
    public const float SponsorPlateLifetime = InterstitialBreak.SponsorPlateLifetime;

    InterstitialBreak? _interstitial;

    /// <summary>The match's interstitial and its sponsor plate, made at their first use.</summary>
    InterstitialBreak Interstitial => _interstitial ??= new InterstitialBreak(this);

    /// <summary>The sponsor plate shown before an interstitial, or none.</summary>
    public SceneObject? SponsorPopup => _interstitial?.SponsorPopup;

    public bool TryShowAdRemovalOfferPopup() => false;

    /// <summary>Saves and goes back to the menu scene.</summary>
    public void LoadMenu()
    {
        StopRecordingMatch();
        // A match opened on its own (the demo scenes) has no player data to save.
        PlayerDataManager.Instance?.SaveGame();
        LoadMenuScene();
        if (_gman != null)
            _gman.activeScene = GameManager.Scenes.Menu;
    }

    public virtual void LoadMenuScene()
    {
        // A two-player saga mission is played from the main menu, so it goes back there.
        string scene = Mode == GameMode.SagaMission && Settings?.SagaMissionInfoTemplate?.MultiPlayerMode != true ? SagaMapSceneName : MenuSceneName;
        if (World.SceneRegistry.Contains(scene))
            World.LoadScene(scene);
        else
            Log.Error("#BaseScene - No scene \"" + scene + "\" to return to");
        if (_gman != null)
            _gman.activeScene = GameManager.Scenes.Menu;
        FinishLoadMenu();
    }

    public virtual void FinishLoadMenu()
    {
    }
}
