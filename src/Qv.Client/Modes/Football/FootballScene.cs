using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Engine;
using Qv.Engine.Audio;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Modes.Football;

/// <summary>
/// The football match: a classic match whose points are goals. The arena's goals report them here;
/// the first side to <see cref="BaseScene.MatchLength"/> goals wins. After a goal the ball blows up
/// and is taken off the pitch until the arena's score keeper puts it back; a car that leaves the
/// pitch comes back at its spawn point. Heads are immune, so hits decide nothing.
/// </summary>
public class FootballScene : ClassicScene, IFootballMatch
{
    public const int GoalsToWin = 3;
    const float SpawnCheckRadius = 30f;
    static readonly string[] s_goalCrowd = ["Crowd_Goal_01", "Crowd_Goal_02"];

    /// <summary>Football matches ended since the last end-of-match advert, over the app's run.</summary>
    static readonly StateSlot<int> s_adCounter = new(() => 1);

    public int footballScore1;
    public int footballScore2;
    bool _p1Goal;
    bool _p2Goal;
    public float gameTime;
    AudioSource? _crowdLoop;
    Routine? _explodeWithDelayRoutine;
    Routine? _hideBallWithDelayRoutine;
    Routine? _tryToSpawn;
    readonly List<Collider> _blockers = new();

    public static int AdCounter { get => s_adCounter.Value; set => s_adCounter.Value = value; }

    /// <summary>Matches that reached their end, for the tests that a match ends once.</summary>
    public int GamesEnded { get; private set; }

    ScoreCounter? Pitch => Level?.Object.GetComponentInChildren<ScoreCounter>();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Settings is { } settings)
            settings.demoMode = false;
        MatchLength = GoalsToWin;
        footballScore1 = footballScore2 = 0;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_crowdLoop != null)
            World.GetSystem<AudioSystem>()?.DestroySource(_crowdLoop);
        _crowdLoop = null;
    }

    public override void RestartRound()
    {
        base.RestartRound();
        StopSlowMotion();
        AudioManager.Instance?.ChangeMusic("rage");
        AudioSystem? audio = World.GetSystem<AudioSystem>();
        if (audio == null || AudioManager.Instance?.GetAudioClip("Crowd_BasicLoop") is not { } clip)
            return;
        _crowdLoop ??= audio.CreateSource(audio.Mixer.FindGroup(AudioMixer.CarEngineGroup));
        _crowdLoop.Clip = clip;
        _crowdLoop.Volume = 0.8f;
        _crowdLoop.Loop = true;
        _crowdLoop.Play();
    }

    public override void Retry()
    {
        base.Retry();
        footballScore1 = footballScore2 = 0;
        _p1Goal = _p2Goal = false;
        StopRoutine(_explodeWithDelayRoutine);
        StopRoutine(_hideBallWithDelayRoutine);
        StopRoutine(_tryToSpawn);
        _explodeWithDelayRoutine = _hideBallWithDelayRoutine = _tryToSpawn = null;
    }

    protected override void Update()
    {
        base.Update();
        gameTime += Clock.DeltaTime;
    }

    // ---- goals ----

    /// <summary>A goal for <paramref name="player"/>: counted, the ball blown up and taken off, the crowd told.</summary>
    public void GoalScored(int player)
    {
        // A goal after the deciding one, even in the same frame, counts for nothing.
        if (_gameOver || footballScore1 >= MatchLength || footballScore2 >= MatchLength)
            return;
        if (player == 2)
        {
            footballScore2++;
            _p2Goal = true;
        }
        else
        {
            footballScore1++;
            _p1Goal = true;
        }
        gameTime = -10f;
        _explodeWithDelayRoutine = StartRoutine(ExplodeBallWithDelay(0.3f));
        _hideBallWithDelayRoutine = StartRoutine(HideBallWithDelay(0.3f));
        AudioManager? audio = AudioManager.Instance;
        if (footballScore1 < MatchLength && footballScore2 < MatchLength)
        {
            audio?.FXPlayOneShot("Whistle1", 1f, 1f, 0f);
            audio?.PlayRandomFXOneShot(s_goalCrowd, 1f, 1f, 0f);
        }
        else
        {
            audio?.FXPlayOneShot("Whistle_End", 1f, 1f, 0f);
            audio?.FXPlayOneShot("Crowd_Victory", 1f, 1f, 0f);
        }
        StartSlowMotion();
    }

    IEnumerator ExplodeBallWithDelay(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Pitch?.ball?.GetComponent<BallExplosion>()?.Explode();
    }

    IEnumerator HideBallWithDelay(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Pitch?.HideBall();
        StopSlowMotion();
    }

    // Goals, not hits, score here, and count for a mission's conditions; a match ends once, at its
    // deciding goal, or at the first goal let in when the mission forbids losing a round.
    protected override void HandleHits()
    {
        if (_p1Goal)
        {
            _p1Goal = false;
            bool won = footballScore1 >= MatchLength;
            if (won)
                IncreaseMissionEndCondition(EndConditionType.WinGames, 1);
            OnPlayerScored(1, footballScore1, won);
            if (won)
                FinishMatch("win");
        }
        else if (_p2Goal)
        {
            _p2Goal = false;
            IncreaseMissionEndCondition(EndConditionType.LoseRounds, 1);
            bool failed = Mission is { } mission && Array.Exists(mission.EndConditions, c => c.type == EndConditionType.LoseRounds);
            bool lost = footballScore2 >= MatchLength;
            if (lost)
                IncreaseMissionEndCondition(EndConditionType.LoseGames, 1);
            OnPlayerScored(2, footballScore2, lost);
            if (failed || lost)
                FinishMatch("lose");
        }
    }

    void FinishMatch(string result)
    {
        if (_gameOver)
            return;
        EndRound(true, result);
    }

    public override void EndGame()
    {
        GamesEnded++;
        base.EndGame();
        StartSlowMotion();
        if (AdCounter > 1)
        {
            AdCounter = 0;
            CallLater(ShowInterstitial, 2f);
        }
        AdCounter++;
    }

    /// <summary>The end-of-match advert, every second football match of the run, outside missions.</summary>
    public void ShowInterstitial()
    {
        if (Mission == null && !IsDestroyed)
            TryToShowInterstitialAndAdRemovalOffer(null, false);
    }

    // A football match records no classic statistics.
    public override void UpdatePlayerStatistics()
    {
    }

    // ---- cars leaving the pitch ----

    /// <summary>Takes the car out at once and brings its player back at a spawn point that is clear.</summary>
    public void CarOutOfBounds(SceneObject car)
    {
        if (car.GetComponent<CarBehavior>() is not { } behaviour)
            return;
        int player = behaviour.Player;
        _tryToSpawn = StartRoutine(TryToSpawn(player));
        RemoveCarImmediately(car);
    }

    IEnumerator TryToSpawn(int player)
    {
        LayerMask mask = LayerMask.Of(GameLayers.Cars).With(GameLayers.Helmets).With(GameLayers.FloatingVehicle);
        if (World.Layers.IndexOf("Football") is int football and >= 0)
            mask = mask.With(football);
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        while (true)
        {
            MatchSettings? settings = Settings;
            if (settings == null || Level == null || _gameOver)
                yield break;
            Vector2 spawn = player == 1 ? Level.SpawnPositionP1 : Level.SpawnPositionP2;
            if (!Blocked(physics, spawn, mask))
            {
                Respawn(settings, player, spawn);
                yield break;
            }
            foreach (Vector2 free in Level.GetFreeSpawnPositions())
            {
                if (!Blocked(physics, free, mask))
                {
                    Respawn(settings, player, free);
                    yield break;
                }
            }
            yield return Wait.RealSeconds(0.3f);
        }
    }

    bool Blocked(PhysicsWorld physics, Vector2 point, LayerMask mask)
    {
        _blockers.Clear();
        return physics.OverlapCircle(point, SpawnCheckRadius, mask, _blockers, hitTriggers: false) > 0;
    }

    void Respawn(MatchSettings settings, int player, Vector2 at)
    {
        if (player == 1)
            LoadCar(settings.P1Car, settings.p1Helmet, 1, settings.p1AIOn, at, "");
        else
            LoadCar(settings.P2Car, settings.p2Helmet, 2, settings.p2AIOn, at, "");
    }
}
