using Qv.Client.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// A plain round controller for watching the match framework: two cars at the arena's start markers,
/// a head hit scores for the other side, a double hit scores nothing, and the first to
/// <see cref="winScore"/> wins; the match then starts over. "MatchDemo" drives both cars itself.
/// </summary>
public sealed class MatchDemoScene : BaseScene
{
    public const string Name = "MatchDemo";

    public int p1Car = 19;
    public int p2Car = 5;
    public int p1Helmet = 1;
    public int p2Helmet = 165;
    public int winScore = 3;

    /// <summary>Real seconds after the first round is set up before play starts; negative waits for <see cref="BaseScene.StartGame"/>.</summary>
    public float autoStartSeconds = -1f;

    /// <summary>A finished match starts over after the round delay.</summary>
    public bool restartAfterMatch;

    readonly int[] _score = new int[3];

    public int Score(int player) => _score[player];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene =>
        {
            GameScene.Build(scene, manager =>
            {
                MatchDemoScene demo = manager.AddComponent<MatchDemoScene>();
                demo.autoStartSeconds = 1f;
                demo.restartAfterMatch = true;
                return demo;
            });
            scene.CreateObject("Autopilot").AddComponent<DriveAutopilot>();
        });
    }

    protected override void Start()
    {
        base.Start();
        if (autoStartSeconds >= 0f)
            StartRoutine(StartAfter(autoStartSeconds));
    }

    System.Collections.IEnumerator StartAfter(float seconds)
    {
        yield return Qv.Engine.Time.Wait.RealSeconds(seconds);
        StartGame();
    }

    public override void RestartRound()
    {
        base.RestartRound();
        if (Level == null)
            return;
        CarBehavior? blue = LoadCar(p1Car, p1Helmet, 1, false, Level.SpawnPositionP1, null);
        CarBehavior? red = LoadCar(p2Car, p2Helmet, 2, false, Level.SpawnPositionP2, null);
        var targets = new List<SceneObject>(2);
        foreach (CarBehavior? car in new[] { blue, red })
        {
            if (car?.Body != null)
                targets.Add(car.Body.Object);
        }
        StartDefaultCameraSpanning([.. targets]);
    }

    protected override void HandleHits()
    {
        if (roundOver || (!_helmet1Hit && !_helmet2Hit))
            return;
        if (_helmet1Hit && _helmet2Hit)
        {
            EndRound(false, "draw");
            return;
        }
        int scorer = _helmet2Hit ? 1 : 2;
        _score[scorer]++;
        bool won = _score[scorer] >= winScore;
        OnPlayerScored(scorer, _score[scorer], won);
        EndRound(won, scorer == 1 ? "win" : "lose");
    }

    public override void EndGame()
    {
        base.EndGame();
        if (restartAfterMatch)
            CallLater(Retry, newRoundDelay * slowmotionSpeed);
    }

    public override void Retry()
    {
        _score[1] = _score[2] = 0;
        base.Retry();
    }
}
