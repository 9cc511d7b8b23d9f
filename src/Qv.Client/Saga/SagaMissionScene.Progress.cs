/*
 * Turns the hits of a running mission into progress, stars, a win or a loss. HandleHits sends
 * classic missions to a star count and the others through HandleHitEnemy to HandleMissionProgress,
 * which compares progress or score with the mission's WinRequirement. A met requirement goes on to
 * Victory; a lost or drawn round goes to EndScreenRoutine, which shows the retry screen or starts
 * the next round. The Ended state is the shared latch that keeps a finished attempt from being
 * decided again, until RestartRound clears it. Ended attempts are also reported to analytics, and
 * completed missions to the crew's feed.
 */
using System.Collections;
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga.Kit;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Saga;

// The rules of a running saga mission: hits, progress, classic points and the bosses; the scores, the boss
// health, the medals, the triggers and the victory sequence are their own classes, reached from here.
public partial class SagaMissionScene
{
    public const string EndedEventId = "gameplay_game_ended_roadtrip";
    public const string BossDeathExplosion = "Level Items/sagabossDeathExplosion";
    public const string VictoryEffect = "Level Items/SagaVictoryParticleShow";
    public const string FullScreenFlash = "Level Items/FullScreenFlash";
    static readonly string[] s_crowd = ["Crowd_Goal_01", "Crowd_Goal_02", "Crowd_Miss_01", "Crowd_Miss_02", "CrowdSad"];

    /// <summary>
    /// Created on first use and kept for the scene's life, like the other helper objects, so code
    /// here can use it without checking for null.
    /// </summary>
    SagaMissionMedals? _medals;

    /// <summary>The medals of this attempt: the challenges met and those newly recorded.</summary>
    public SagaMissionMedals Medals => _medals ??= new SagaMissionMedals(this);

    public IReadOnlyList<SagaMissionInfo.ChallengeType> CompletedChallenges => Medals.CompletedChallenges;

    /// <summary>The medals the won attempt recorded for the first time.</summary>
    public IReadOnlyList<PlayerSagaMapChallengeType> NewAccomplishments => Medals.NewAccomplishments;

    SagaMissionVictory? _victory;

    /// <summary>This attempt's victory and its show.</summary>
    public SagaMissionVictory Victory => _victory ??= new SagaMissionVictory(this);

    /// <summary>The victory sequence has shown the result screen.</summary>
    public bool VictoryShown => Victory.VictoryShown;

    // ---- hits ----

    protected override void HandleHits()
    {
        // No working copy exists until RestartRound has found a mission, so there are no rules yet
        // to judge a hit by.
        if (_info == null)
            return;
        // Classic is a duel of two cars in which either helmet may score, so it shares none of the
        // enemy handling below.
        if (_info.WinCondition == SagaMissionWinCondition.Classic)
        {
            HandleClassicProgression();
            return;
        }
        // The player's own helmet was hit. A high-score mission is judged at this moment: a score
        // that meets the requirement wins and skips the retry screen, while any other case counts
        // as a loss.
        if (_helmet1Hit)
        {
            if (_info.WinCondition == SagaMissionWinCondition.HighScore && HandleMissionProgress(SagaMissionWinCondition.HighScore))
                return;
            StartRoutine(EndScreenRoutine(true, false));
        }
        // Enemies hit together with the player are still removed and counted, unless the
        // high-score win above has returned already. One crowd sound covers the whole batch.
        if (_aiHelmetsHit.Count > 0)
        {
            foreach (SceneObject helmet in _aiHelmetsHit)
                HandleHitEnemy(helmet);
            AudioManager.Instance?.PlayRandomFXOneShot(s_crowd, 0.3f, 1f, 0f);
        }
    }

    /// <summary>
    /// Books one enemy hit: removes the car, moves the mission forward, raises the kill score and
    /// may call in the boss or hurry the next enemy.
    /// </summary>
    void HandleHitEnemy(SceneObject item)
    {
        // A helmet already destroyed, or one whose parent is no car, has nothing to book and is
        // skipped.
        if (item.IsDestroyed || item.GetComponent<HelmetBehavior>() is not { } helmet || helmet.Transform.Parent?.Object.GetComponent<CarBehavior>() is not { } car)
            return;
        _enemyCars.Remove(car);
        RemoveCar(car.Object, 1f);
        // Set before the progress calls, because a win they start may read LatestEnemyToHit.
        _latestEnemyToHit = car;
        HandleMissionProgress(SagaMissionWinCondition.Kills);
        IncreaseScore(SagaHighscoreType.Kills);
        _enemiesKilled++;
        // Zero turns this way of calling the boss off. With 5, the fifth enemy hit brings it in,
        // at a free spawn searched with 15 of extra space. The flag goes up after the call because
        // SpawnBossCar returns at once when it is already set.
        if (_info!.EnemiesToKillForBossSpawn > 0 && _enemiesKilled >= _info.EnemiesToKillForBossSpawn && !_bossSpawned)
        {
            SpawnBossCar(GetRandomFreeSpawn(15f));
            _bossSpawned = true;
        }
        // The boss has also passed through the kill count above; this step matters where killing
        // it is the win condition, since HandleMissionProgress ignores conditions other than the
        // mission's own.
        if (car == _bossCar)
            HandleMissionProgress(SagaMissionWinCondition.KillBoss);
        // EnemySpawner counts this field down, so writing it here brings the next enemy a quarter
        // of a second later instead of after the full interval. The boss is not in _enemyCars and
        // so does not hold this back.
        if (_enemyCars.Count == 0)
            _timeForNextEnemySpawn = 0.25f;
    }

    /// <summary>One step towards <paramref name="winCondition"/>; true when this step won the mission.</summary>
    public bool HandleMissionProgress(SagaMissionWinCondition winCondition)
    {
        // Callers may report any kind of step: one that doesn't match the mission's condition, or
        // comes after the end, changes nothing.
        if (_info == null || _state == SagaMissionState.Ended || winCondition != _info.WinCondition)
            return false;
        _missionProgress++;
        _sagaMissionUi?.UpdateProgress(_missionProgress, _info.WinRequirement);
        // A high score is compared by its value, and a missing score doesn't win. Other conditions
        // count calls: with a requirement of 3, the third matching call wins.
        bool won = winCondition == SagaMissionWinCondition.HighScore
            ? GetScore(_info.HighscoreType) is { } score && score >= _info.WinRequirement
            : _missionProgress >= _info.WinRequirement;
        if (!won)
            return false;
        HandleVictory();
        return true;
    }

    // ---- scores ----

    public void IncreaseScore(SagaHighscoreType type) => Scores.Increase(type);

    public void SetScore(SagaHighscoreType type, int value) => Scores.Set(type, value);

    /// <summary>A score as the HUD writes it: a distance in tenths of a metre as metres with one decimal.</summary>
    public static string ScoreText(SagaHighscoreType type, int score) => SagaMissionScores.ScoreText(type, score);

    // ---- classic ----

    void HandleClassicProgression()
    {
        // Once the round has ended, further hits must not add stars while EndScreenRoutine waits
        // to restart it.
        if (_state == SagaMissionState.Ended || (!_helmet1Hit && !_helmet2Hit))
            return;
        SagaMissionInfo info = _info!;
        // Both helmets hit in the same pass is a draw: no star is given and the round is played
        // again.
        if (_helmet1Hit && _helmet2Hit)
        {
            StartRoutine(EndScreenRoutine(false, false));
            return;
        }
        // A hit helmet gives the star to the other side, so player 1's helmet scores for player 2.
        if (_helmet1Hit)
        {
            _sagaMissionUi?.ShowStarEffect(2);
            _classicScoreP2++;
        }
        else
        {
            _sagaMissionUi?.ShowStarEffect(1);
            _classicScoreP1++;
        }
        _sagaMissionUi?.UpdateClassicStars(info.WinRequirement, _classicScoreP1, _classicScoreP2);
        // The stars outlive RestartRound and add up over rounds. With a requirement of 3, player 1
        // reaching 3 wins, player 2 reaching 3 brings the retry screen, and 2 to 2 leads to
        // another round.
        if (_classicScoreP1 >= info.WinRequirement)
            HandleVictory();
        else
            StartRoutine(EndScreenRoutine(_classicScoreP2 >= info.WinRequirement, false));
    }

    /// <summary>
    /// Ends a round that was not won through Victory: after a short wait it shows the retry screen,
    /// or restarts the round when showRetryScreen is false.
    /// </summary>
    IEnumerator EndScreenRoutine(bool showRetryScreen, bool won)
    {
        // Several hits can start this routine for one round; the first to get here ends it and the
        // rest stop.
        if (_state == SagaMissionState.Ended)
            yield break;
        // Turns the start time into a duration: started at 12 and ended at 40, _timer goes from 12
        // to 28.
        _timer = World.Clock.FixedTime - _timer;
        SetPausing(false);
        _state = SagaMissionState.Ended;
        // Sent with the retry screen, where the attempt is over; a classic round that merely leads
        // to the next one reports nothing.
        if (showRetryScreen)
            SendEndedEvent(false);
        yield return Wait.Seconds(1.5f);
        if (showRetryScreen)
        {
            _sagaMissionUi?.ShowRetryScreen(this, won, _isTimerMission ? _timer : 0f);
            // Leaves the scene in slow motion behind the screen; RestartRound puts the time scale
            // back to 1.
            World.Clock.TimeScale = 0.4f;
        }
        else
            RestartRound();
    }

    // ---- bosses ----

    public override void TookDamage(CarBehavior car)
    {
        // The boss car's damage goes to its own health book. Damage to player 1's car sets a flag
        // that stays up until the next round is built.
        if (car == _bossCar)
            BossHealth.HandleBossDamage(car);
        if (car == _p1Car)
            _damageTaken = true;
    }

    /// <summary>The boss health the HUD was last given on a boss car's hit.</summary>
    public int BossHealthShown => BossHealth.BossHealthShown;

    public SagaBossStatus DecreaseExternalBossHealth() => BossHealth.DecreaseExternalBossHealth();

    // A scripted boss's last hit: its death show runs before the victory.
    internal void DelayVictory() => Victory.DelayVictory();

    internal void ActivateBossTriggers(bool escape) => Triggers.ActivateBossTriggers(escape);

    public void RemoveBossImmunity(bool isReturnTrigger)
    {
        // A scripted boss may exist without a boss car, so it is told before the check for the
        // car.
        _sagaBossBehaviour?.RemoveBossImmunity();
        if (_bossCar == null)
            return;
        _bossCar.HelmetBehaviour?.SetImmunity(false, HelmetImmunitySource.SagaBossImmunity);
        // Immunity is lifted in either case, but a mission with BossReturnRequiresTrigger brings
        // the boss back only when the call comes from a return trigger.
        if (_specialBossCarBehaviour != null && (!_info!.BossReturnRequiresTrigger || isReturnTrigger))
            _specialBossCarBehaviour.TriggerReturn();
        Triggers.CancelScreenWideAttacks();
    }

    public void CancelAllTriggers(SagaTrigger? excludedTrigger) => Triggers.CancelAllTriggers(excludedTrigger);

    /// <summary>Adds a trigger created at run time (a boss's bomb or obstacles) to the scene's list.</summary>
    public void RegisterTrigger(SagaTrigger trigger) => Triggers.Register(trigger);

    // ---- victory ----

    void HandleVictory() => Victory.HandleVictory();

    /// <summary>
    /// Must run once per attempt, and not together with EndScreenRoutine's own conversion: a second
    /// subtraction would turn the duration back into a point in time.
    /// </summary>
    internal void StopAttemptClock() => _timer = World.Clock.FixedTime - _timer;

    /// <summary>
    /// From here on HandleMissionProgress, the classic stars and EndScreenRoutine all return
    /// without acting.
    /// </summary>
    internal void MarkEnded() => _state = SagaMissionState.Ended;

    internal Qv.Engine.Rendering.Camera? LevelCamera => _levelCamera;

    internal CarBehavior? LatestEnemyToHit => _latestEnemyToHit;

    /// <summary>Whether the attempt meets the challenge: the first field that is set decides.</summary>
    public bool CheckChallenge(SagaMissionInfo.Challenge? challenge) => Medals.CheckChallenge(challenge);

    /// <summary>The battle-pass experience of a medal's saga reward row, 0 without the row.</summary>
    public static int RewardTokens(SharedGameConfig config, string rewardRow) => SagaMissionMedals.RewardTokens(config, rewardRow);

    internal void SendEndedEvent(bool won)
    {
        if (DemoMode)
            return;
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        PlayerSagaEvent? run = player?.Events.CurrentSagaMap();
        // A win is reported as won when the active node already lists ClearLevel as completed, so
        // the model has to record the victory before this is called.
        bool cleared = won && run?.ActiveNode is { } node && run.CompletedChallenges(node).Contains(PlayerSagaMapChallengeType.ClearLevel);
        // Missing data still gives a complete event: empty ids without a run or node, and car 0 at
        // level 0 without a car.
        var data = new List<KeyValuePair<string, object?>>
        {
            new("roadtrip_id", run?.EventId?.ToString() ?? ""),
            new("mission_id", run?.ActiveNode?.ToString() ?? ""),
            new("game_won", cleared ? "True" : "False"),
            new("car_selection_p1_car1_id", (_p1Car?.id ?? 0).ToString(CultureInfo.InvariantCulture)),
            new("car_selection_p1_car1_level", CarLevel(player, _p1Car?.id ?? 0)),
            new("match_duration", (int)GetMatchTime()),
        };
        bool crowd = Medals.NewAccomplishments.Contains(PlayerSagaMapChallengeType.CrowdFavorite);
        bool daredevil = Medals.NewAccomplishments.Contains(PlayerSagaMapChallengeType.DareDevil);
        // Added for medals recorded for the first time in this attempt; with neither of the two,
        // the event has no achievements entry at all.
        if (crowd || daredevil)
            data.Add(new("achievements", crowd && daredevil ? "crowd_favourite,daredevil" : crowd ? "crowd_favourite" : "daredevil"));
        AnalyticsController.GenericAnalyticsEventV2(EndedEventId, data, 0f, false);
    }

    /// <summary>
    /// Gives 0 when there is no player or the car is not among the unlocked ones.
    /// </summary>
    static int CarLevel(PlayerModel? player, int car) =>
        player != null && player.UnlockedCars.TryGetValue(LogicCarId.FromContentNumber(car), out LogicCar? owned) && owned != null ? owned.Level : 0;

    // Each medal newly recorded on the node is news for the crew's feed, when the player is in a crew.
    void OnCompleteMission(LogicSagaMapNodeInfo info)
    {
        // Runs from the event of the current saga map that Start subscribes to.
        if (UserStateManager.Instance is not { IsInActiveCrew: true } users || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // An id that can't be read, or one without a row in the config, leaves the name empty; the
        // message is sent all the same.
        string missionName = LogicSagaMissionId.FromString(info.Mission ?? "") is { } id && player.GameConfig.SagaMissionInfos.TryGetValue(id, out LogicSagaMissionInfo? row)
            ? row.MissionName ?? ""
            : "";
        users.EnqueueCrewAction(new Qv.Shared.Crew.CrewCreateFeedMessage(player.PlayerId, Qv.Shared.Crew.FeedMessageType.CompletedRoadTripMission,
            [player.PlayerName ?? "", missionName]));
    }
}
