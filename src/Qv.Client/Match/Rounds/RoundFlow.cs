using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Match.Recording;
using Qv.Client.Match.Stall;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Rounds;

/// <summary>
/// The order in which a match ends a round, sets up the next one and ends itself, played on the match
/// that holds it. The modes' overrides of the scene's round methods still run: every step the scene
/// lets modes change is called through the scene.
/// </summary>
public sealed class RoundFlow
{
    static readonly string[] s_roundEndHitSounds = ["hitsound1", "hitsound2", "hitsound3", "hitsound4"];
    static readonly string[] s_roundEndCrowdSounds = ["CrowdSad", "Crowd_Goal_01", "Crowd_Goal_02", "Crowd_Miss_01"];

    readonly BaseScene _scene;

    public RoundFlow(BaseScene scene) => _scene = scene;

    static GameMode Mode => BaseScene.Mode;

    static RuntimeMission? Mission => BaseScene.Mission;

    /// <summary>Ends the current round: slow motion, then the next round, a retry or the end of the match.</summary>
    public void End(bool gameOver, string matchResult, List<KeyValuePair<string, string>>? gameOverExtraAnalyticsParameters)
    {
        BaseScene scene = _scene;
        scene.roundOver = true;
        scene._gameOver = gameOver;
        scene.RecordRoundEnd(matchResult);
        scene._stadiumScreen?.ShowRoundEnd();
        scene.StopAllRescues();
        if (Mode == GameMode.Koth)
            GameManager.Instance?.AchievementManager.SetAchievementValue(Services.AchievementManager.AchievementType.SurviveTime, (int)scene._gameTimer);
        RoundTracker.StateChanged(GameStateEvent.RoundEnded);
        scene.StartSlowMotion();
        scene.Tally.EndRound(matchResult);
        bool scheduled = false;
        if (gameOver || (Mode == GameMode.Koth && scene.Tally.PlayerScore == 0) || Mode == GameMode.RaidBoss)
        {
            scene.SendGameEndAnalytics(matchResult, gameOverExtraAnalyticsParameters);
            scene.ResetMatchAnalytics();
            if (gameOver)
            {
                // A failed mission is played again from its start, not ended.
                if (Mission != null && (MissionManager.Instance?.HasFailed() ?? false) && Mode != GameMode.RaidBoss)
                    scene.CallLater(scene.Retry, scene.newRoundDelay * scene.slowmotionSpeed);
                else
                    scene.EndGame();
                scheduled = true;
            }
        }
        if (!scheduled)
        {
            if (Mode == GameMode.RaidBoss)
                scene.EndGame();
            else if (Mission != null && (MissionManager.Instance?.HasFailed() ?? false))
                scene.CallLater(scene.Retry, scene.newRoundDelay * scene.slowmotionSpeed);
            else
            {
                scene.CallLater(scene.RestartRound, scene.newRoundDelay * scene.slowmotionSpeed);
                scene.RoundWatch.NextRoundPending = true;
            }
        }
        AudioManager.Instance?.PlayRandomFXOneShot(s_roundEndHitSounds, 2f, 1f, 0f);
        AudioManager.Instance?.PlayRandomFXOneShot(s_roundEndCrowdSounds);
    }

    /// <summary>The match's set-up before its first round: the manager, the camera and the camera's height, slow motion's speed.</summary>
    public void Initialize()
    {
        BaseScene scene = _scene;
        scene._gman = GameManager.Instance;
        scene._originalFixedDeltaTime = Qv.Engine.Time.Clock.DefaultFixedDeltaTime;
        scene._levelCamera = scene.World.FindObjectWithTag(BaseScene.MainCameraTag)?.GetComponent<Qv.Engine.Rendering.Camera>();
        var (width, height) = DeviceScreen.Size(scene.World);
        float target = height > 0 ? CameraResizer.TargetOrthoHeight(width, height) : scene._levelCamera?.OrthographicSize ?? 0f;
        scene._cameraHeight = Content.GlobalConstants.LevelHeightInPixels * 0.5f - target;
        if (scene.slowmotionSpeed == 0f)
            scene.slowmotionSpeed = 1f;
    }

    /// <summary>Begins play after the start screen.</summary>
    public void StartMatch()
    {
        BaseScene scene = _scene;
        scene._fps = new FramesPerSecond();
        scene.ResetMatchAnalytics();
        RoundTracker.StateChanged(GameStateEvent.GameStarted);
        scene._gman?.GenerateMatchID();
        scene.RoundWatch.RoundInPlay = true;
        scene.Unpause();
        scene.CountPlayOfPlayer1Car();
        MatchRecording.StartGame(Mode, BaseScene.DemoMode, BaseScene.Settings, Mission);
    }

    /// <summary>The match's totals back to their start, for a new match.</summary>
    public void ResetMatchFigures()
    {
        BaseScene scene = _scene;
        scene.Tally.ResetMatch();
        scene._enemiesDiedTotal = 0;
        scene._enemiesSpawnedTotal = 1;
        scene._fps?.ResetFPSCounter();
    }

    /// <summary>Builds the round's playing field: the arena, its stadium and screen, the spike walls and the foreground.</summary>
    public void LoadField()
    {
        BaseScene scene = _scene;
        scene.LoadLevel(BaseScene.Settings?.level ?? 0);
        scene._arenaBackgroundScript = scene.Level == null ? null : scene.LoadLevelBackground(scene.Level);
        scene.LoadBackgroundScreen();
        if (scene.Level != null && Mode != GameMode.Battle)
        {
            scene.LoadArenaElement(ArenaElementID.LeftSpikeWall, new System.Numerics.Vector2(-BaseScene.SpikeWallX, 0f));
            scene.LoadArenaElement(ArenaElementID.RightSpikeWall, new System.Numerics.Vector2(BaseScene.SpikeWallX, 0f));
        }
        if (scene.Level != null && scene.Level.useForeground)
            scene.LoadLevelForeground(scene.Level.OverrideForeground);
        if (MatchDebugSettings.PowerUpsEverywhere)
            scene.SpawnRandomPowerUp();
    }

    /// <summary>Sets up a round: clears the last one, loads the arena and its sudden death, and gravity.</summary>
    public void Restart()
    {
        BaseScene scene = _scene;
        scene._enemiesSpawned = 0;
        scene._enemiesDied = 0;
        scene._playerSpawnedAmount = 0;
        scene.RoundWatch.NextRoundPending = false;
        scene.RoundWatch.StalledSeconds = 0f;
        scene.Tally.StartRound();
        CleanUpScene();
        scene.roundOver = false;
        scene._gameTimer = 0f;
        scene._headHits.ResetStreaks();
        scene._suddenDeathActivated = false;
        scene.MissionChangedSuddenDeathTime = false;
        scene._gameOver = false;
        scene.Stadium.PlayRecordingNext();
        BaseScene.Settings?.ResetCarIndexes();
        RoundTracker.StateChanged(GameStateEvent.RoundStarted);
        if (scene.RoundWatch.RoundInPlay)
            MatchRecording.StartRound(Mode, BaseScene.DemoMode, BaseScene.Settings, Mission);
        scene.StopSlowMotion();
        AudioManager.Instance?.SetEffectFloat("ambientVol", 0f);
        if (Mission is { } mission)
        {
            Log.Info("THIS IS A MiSSioN");
            scene.SetMissionBasedSettings();
            scene.LoadLevel();
            scene.SetUpMissionRound(mission);
        }
        else
        {
            scene.LoadLevel();
            scene.SetCameraDefaultSettings();
            // Modes that play the arena's saga sudden deaths use them in place of the classic one.
            if (BaseScene.Settings?.UseSagaSuddenDeaths ?? false)
                scene.LoadSagaSuddenDeaths();
            else
                scene.SetDefaultSuddenDeathSettings();
        }
        // A round without a stadium of its own (no arena) leaves the last one behind.
        scene._field?.DropKept();
        if (Mission is { } played)
            PhysicsSystem.Of(scene.World).Simulation.Gravity = new System.Numerics.Vector2(0f, played.Gravity * (scene.Level?.customGravityMultiplier ?? 1f));
        else
            PhysicsSystem.Of(scene.World).Simulation.Gravity = scene.LevelGravity;
    }

    void CleanUpScene()
    {
        BaseScene scene = _scene;
        scene.CleanUpCars();
        if (scene.Level != null)
        {
            scene.Level.Object.Destroy();
            scene.Level = null;
        }
        scene._wrecks?.HideDriverBodies();
        if (scene._arenaBackgroundScript != null)
            scene._stadiumScreen?.Keep();
        scene._field?.ClearRound();
    }

    /// <summary>The end of the match: a won mission recorded and paid, the end announced, the player's statistics updated.</summary>
    public void EndMatch()
    {
        BaseScene scene = _scene;
        // A won mission is recorded once, with its cars, arenas and helmets, before the end is
        // announced: the end screen's reward bar pays the amounts this completion reckons.
        if (Mission is { } mission && MissionManager.Instance is { } missions && missions.IsCurrentlyComplete())
        {
            missions.CompleteMission(true);
            missions.GiveRewards(mission, false);
            PlayerDataManager.Require().SaveGame();
            if (GameManager.Instance is { } gman)
                gman.currentMissionType = GameManager.MissionType.None;
        }
        RoundTracker.StateChanged(GameStateEvent.GameEnded);
        scene.UpdatePlayerStatistics();
        Log.Info("Game ended!");
        scene.PlayerWasDamagedThisMatch = false;
    }

    /// <summary>The head of <paramref name="player"/>'s car was hit to death; recorded for this frame's scoring.</summary>
    public void HeadHit(int player, bool ai, SceneObject helmet)
    {
        BaseScene scene = _scene;
        if (scene.helmetHitEffect != null)
            TemplateLoader.Instantiate(scene.helmetHitEffect, scene.World, helmet.Transform.Position, 0f);
        scene._headHits.Record(player, ai, helmet, scene.World.Clock.Time);
        if (ai)
        {
            scene._enemiesDied++;
            scene._enemiesDiedTotal++;
        }
        MatchRecording.HeadHit(scene.killStreak, scene.massKill);
    }

    /// <summary>Restarts the match from a new round; a paused match resumes.</summary>
    public void Retry()
    {
        BaseScene scene = _scene;
        MatchRecording.Stop();
        scene.CountPlayOfPlayer1Car();
        if (Mode is not (GameMode.Battle or GameMode.TimeAttack or GameMode.SagaMission))
            scene.TryToShowInterstitialAndAdRemovalOffer(null, false);
        scene.RestartRound();
        RoundTracker.StateChanged(GameStateEvent.GameStarted);
        if (scene.Paused)
            scene.Unpause();
    }

    /// <summary>Runs the round's watchdog for this frame; true when a stalled round must be ended.</summary>
    public bool WatchProgress()
    {
        BaseScene scene = _scene;
        switch (scene.RoundWatch.Watch(scene.World.Clock.UnscaledDeltaTime, scene.roundOver, scene._gameOver, scene.Paused, scene.newRoundDelay))
        {
            case RoundStallWatch.Verdict.StartNextRound:
                Log.Warning($"#BaseScene - The next round did not start within {RoundStallWatch.RoundStallSeconds + scene.newRoundDelay:0} s of the last one's end; starting it");
                scene.RestartRound();
                break;
            case RoundStallWatch.Verdict.EndStalledRound:
                Log.Warning($"#BaseScene - The round made no progress for {RoundStallWatch.RoundStallSeconds:0} s ({scene.cars.Count} cars, time scale {scene.World.Clock.TimeScale}); ending it");
                return true;
        }
        return false;
    }

    /// <summary>Creates the arena copy for <paramref name="levelId"/> (0 = random) and returns the arena id used.</summary>
    public int LoadArena(int levelId)
    {
        BaseScene scene = _scene;
        if (!scene.Field.TryBuildArena(levelId, scene._availableLevels ??= scene.GetAvailableLevels, scene._gman, out int id, out Arena.Arena? arena))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0} is null", id));
            return id;
        }
        scene.Level = arena;
        return scene.Level?.id ?? id;
    }

    /// <summary>One more play of player 1's chosen car in the saved statistics (a random choice counts nothing).</summary>
    public void CountPlayOfPlayer1Car()
    {
        if (BaseScene.Settings is { P1Car: not 0 and int car } && PlayerDataManager.Instance?.PlayerData?.statistics is { } statistics)
            statistics.IncreasePlayTimesToCar(car);
    }

    /// <summary>Runs the sudden-death countdown for this frame; the kinds that started now, or none while it does not run.</summary>
    public List<Content.SuddenDeathType>? AdvanceSuddenDeath()
    {
        BaseScene scene = _scene;
        if ((Mission == null && (BaseScene.Settings?.UseSagaSuddenDeaths ?? false)) || scene.roundOver)
            return null;
        return scene.SuddenDeathClock.Advance(scene.World.Clock.DeltaTime, scene.Level);
    }

    /// <summary>At a round's end: its length and result, then the recording stops once the slow motion has shown the hit.</summary>
    public void RecordRoundEnd(string matchResult)
    {
        BaseScene scene = _scene;
        if (MatchRecording.RoundEnded(matchResult, Mode, scene._gameTimer, scene.Tally.PlayerScore, Mission))
            scene.CallLater(MatchRecording.Stop, scene.newRoundDelay * scene.slowmotionSpeed * 0.25f);
    }

    /// <summary>Takes away what a round's end leaves behind without a new arena: saucer rescues and thrown drivers.</summary>
    public void ClearLeftovers()
    {
        _scene.StopAllRescues();
        _scene._wrecks?.HideDriverBodies();
    }

    /// <summary>The clocks of a frame that runs: the round's and match's times, the stadium screen and the mission clock.</summary>
    public void AdvanceClocks()
    {
        BaseScene scene = _scene;
        if (scene.World.Clock.TimeScale == 0f)
            return;
        float dt = scene.World.Clock.DeltaTime;
        scene.Tally.Advance(dt);
        if (RuntimeSettings.Instance is { } runtime)
            runtime.matchTime = scene.Tally.MatchTime;
        scene._stadiumScreen?.Drive(dt / scene.World.Clock.TimeScale, Mode);
        Missions.MissionRound.RunClock(scene, scene._missionRound, dt);
    }
}
