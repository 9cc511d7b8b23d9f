using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Modes.Football;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Modes.Football;

/// <summary>Football on the pitch arena: goals decide, a match ends once, the ball is never lost.</summary>
public sealed class FootballMatchTests
{
    const int Pitch = 96;

    internal static FootballScene LoadFootball(ClassicWorld world, bool p1Ai, bool p2Ai, RuntimeMission? mission = null)
    {
        world.Store.SetInt(Qv.Client.Screens.Classic.ArcadeMenu.OfflineTutorialKey, 1);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        MatchSettings settings = world.Settings;
        settings.SetDefaultStatSettings(GameMode.Football);
        settings.gameMode = GameMode.Football;
        settings.gameModeName = "football";
        settings.SetP1Cars([1]);
        settings.SetP2Cars([5]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 2;
        settings.p1AIOn = p1Ai;
        settings.p2AIOn = p2Ai;
        settings.level = Pitch;
        settings.ClassicModePowerUpsEnabled = false;
        settings.demoMode = false;
        Qv.Client.Tests.Modes.Koth.KothMatchTests.SetMission(mission);
        world.World.LoadScene(GameScene.Name);
        world.WaitUntilLoaded(() => BaseScene.instance is FootballScene { cars.Count: 2 } && world.World.FindComponent<GameUI>() != null, "the football match loading");
        world.Host.StepFrames(2);
        world.Ui.OnTutorialButtonClick();
        return (FootballScene)BaseScene.instance!;
    }

    static ScoreCounter PitchOf(BaseScene scene) => scene.Level!.Object.GetComponentInChildren<ScoreCounter>()!;

    static FootballGoal GoalFor(BaseScene scene, int scorer)
    {
        var goals = new List<FootballGoal>();
        scene.Level!.Object.GetComponentsInChildren(goals);
        return goals.Single(g => g.scoringPlayer == scorer);
    }

    // The pitch showers only footballs: two computer drivers once pushed the ball at each other, or
    // wedged it on a roof, and held it there for good.
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Two_computer_drivers_play_to_three_goals_and_the_side_with_three_wins(int seed)
    {
        using var world = new ClassicWorld(seed: seed);
        FootballScene scene = LoadFootball(world, true, true);
        var scored = new List<(int Player, int Score, bool Won)>();
        BaseScene.PlayerScoredEventHandler onScored = (p, s, w) => scored.Add((p, s, w));
        BaseScene.PlayerScored += onScored;
        try
        {
            double seconds = 0;
            while (!scene.GameOver && seconds < 900)
            {
                world.Host.StepSeconds(0.5);
                seconds += 0.5;
            }
            Assert.True(scene.GameOver, $"no winner after {seconds} s: {scene.footballScore1}:{scene.footballScore2}");
            int winner = scene.footballScore1 >= 3 ? 1 : 2;
            Assert.Equal(3, Math.Max(scene.footballScore1, scene.footballScore2));
            Assert.True(Math.Min(scene.footballScore1, scene.footballScore2) < 3);
            Assert.Equal(1, scene.GamesEnded);
            Assert.Equal(scene.footballScore1 + scene.footballScore2, scored.Count);
            Assert.Equal((winner, 3, true), scored[^1]);
            Assert.All(scene.cars, car => Assert.True(car.HelmetBehaviour!.IsImmune()));
        }
        finally
        {
            BaseScene.PlayerScored -= onScored;
        }
    }

    [Fact]
    public void The_deciding_goal_counts_once_when_the_ball_goes_in_twice_in_the_last_frame()
    {
        using var world = new ClassicWorld(seed: 4);
        FootballScene scene = LoadFootball(world, false, false);
        ScoreCounter pitch = PitchOf(scene);
        FootballGoal goal = GoalFor(scene, 1);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(goal.BallEntered(pitch.ball!));
            world.WaitUntil(() => pitch.BallInPlay, 600, "the ball coming back");
        }
        // The third goal, and the ball bouncing back in before it is taken away, in one frame.
        Assert.True(goal.BallEntered(pitch.ball!));
        Assert.False(goal.BallEntered(pitch.ball!));
        scene.GoalScored(1);
        world.Host.StepFrames(3);
        scene.GoalScored(1);
        world.Host.StepSeconds(3);
        Assert.Equal(3, scene.footballScore1);
        Assert.Equal(0, scene.footballScore2);
        Assert.Equal(1, scene.GamesEnded);
        Assert.True(scene.GameOver);
    }

    // A ball lying still in play (held between two cars, wedged on a roof) goes back on its spot after
    // the pitch's wait; a ball that keeps moving, however slowly, stays where it is.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_ball_lying_still_in_play_goes_back_on_its_spot(float speed, bool putBack)
    {
        using var world = new ClassicWorld(seed: 4);
        FootballScene scene = LoadFootball(world, false, false);
        ScoreCounter pitch = PitchOf(scene);
        SceneObject ball = pitch.ball!;
        Vector2 spot = ball.Transform.Position;
        var away = new Vector2(60f, 10f);
        RigidBody body = ball.GetComponent<RigidBody>()!;
        body.Type = BodyType.Kinematic;
        body.Teleport(away, 0f);
        body.Velocity = new Vector2(speed, 0f);
        world.Host.StepSeconds(pitch.stuckBallTime - 1f);
        Assert.True(Vector2.Distance(ball.Transform.Position, spot) > 50f, "still where it was put before the wait is over");
        world.Host.StepSeconds(2f);
        Assert.Equal(putBack, Vector2.Distance(ball.Transform.Position, spot) < 1f);
        Assert.True(pitch.BallInPlay);
        Assert.Equal((0, 0), (scene.footballScore1, scene.footballScore2));
    }

    // A football mission counts goals: three scored win it; a goal let in ends at once a mission that
    // forbids losing a round, and fails it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_football_mission_is_won_by_the_deciding_goal_and_a_flawless_one_fails_at_the_first_goal_let_in(bool flawless)
    {
        using var world = new ClassicWorld(seed: 8);
        EndCondition[] conditions = flawless
            ? [new EndCondition(true, EndConditionType.WinGames, 1), new EndCondition(false, EndConditionType.LoseRounds, 1)]
            : [new EndCondition(true, EndConditionType.WinGames, 1)];
        var mission = new RuntimeMission { MissionID = 6, GameMode = GameMode.Football, LevelPool = [Pitch], CarPoolP2 = [5], EndConditions = conditions };
        FootballScene scene = LoadFootball(world, false, false, mission);
        MissionManager missions = MissionManager.Require();
        ScoreCounter pitch = PitchOf(scene);
        Assert.Same(mission, missions.Mission);

        if (flawless)
        {
            scene.GoalScored(2);
            world.Host.StepFrames(2);
            Assert.True(scene.GameOver);
            Assert.Equal((0, 1), (scene.footballScore1, scene.footballScore2));
            Assert.True(missions.HasFailed());
            Assert.False(missions.IsCurrentlyComplete());
            // A failed mission is played again from its start.
            world.WaitUntil(() => !scene.GameOver, 900, "the mission's retry");
            Assert.False(missions.HasFailed());
            return;
        }
        scene.GoalScored(2);
        world.WaitUntil(() => pitch.BallInPlay, 600, "the ball coming back");
        Assert.False(scene.GameOver);
        for (int i = 0; i < 3; i++)
        {
            scene.GoalScored(1);
            if (i < 2)
                world.WaitUntil(() => pitch.BallInPlay, 600, "the ball coming back");
        }
        world.Host.StepSeconds(2);
        Assert.True(scene.GameOver);
        Assert.Equal(1, scene.GamesEnded);
        Assert.True(missions.IsCurrentlyComplete());
        Assert.Equal(1, mission.EndConditions[0].amountComplete);
    }

    [Fact]
    public void A_ball_that_leaves_the_world_or_the_pitch_comes_back_to_its_spot()
    {
        using var world = new ClassicWorld(seed: 5, session: false);
        FootballScene scene = LoadFootball(world, false, false);
        ScoreCounter pitch = PitchOf(scene);
        RigidBody ball = pitch.ball!.GetComponent<RigidBody>()!;
        Vector2 spot = pitch.ballSpawn!.Transform.Position;
        // Far through a gap under the pitch: the catch trigger or the watch puts it back.
        ball.Teleport(new Vector2(30f, -900f), 0f);
        world.WaitUntil(() => Vector2.Distance(pitch.ball!.Transform.Position, spot) < 20f, 120, "the ball coming back from below");
        ball.Teleport(new Vector2(1000f, 40f), 0f);
        world.WaitUntil(() => Vector2.Distance(pitch.ball!.Transform.Position, spot) < 20f, 120, "the ball coming back from the side");
        Assert.True(pitch.BallInPlay);
        Assert.Equal(0, scene.footballScore1 + scene.footballScore2);
    }

    [Fact]
    public void A_car_that_leaves_the_pitch_comes_back_at_its_spawn_point()
    {
        using var world = new ClassicWorld(seed: 6, session: false);
        FootballScene scene = LoadFootball(world, false, false);
        CarBehavior car = scene.GetPlayerCar(2)!;
        scene.CarOutOfBounds(car.Object);
        Assert.Null(scene.GetPlayerCar(2));
        world.WaitUntil(() => scene.GetPlayerCar(2) is { } back && back != car, 120, "player 2's car coming back");
        Assert.True(Vector2.Distance(scene.GetPlayerCar(2)!.Transform.Position, scene.Level!.SpawnPositionP2) < 60f);
    }

    [Fact]
    public void A_classic_match_on_the_pitch_gives_the_point_to_the_scorer_and_heads_are_immune()
    {
        using var world = new ClassicWorld(seed: 7);
        world.LoadMatch(1, 5, p1Ai: false, p2Ai: false, arena: Pitch);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.IsNotType<FootballScene>(scene);
        world.Host.StepFrames(5);
        Assert.All(scene.cars, car => Assert.True(car.HelmetBehaviour!.IsImmune()));
        Assert.True(scene.Level!.isFootballArena);
        Assert.Same(PitchOf(scene).ball, scene.Level.FootballObject);
        Assert.True(GoalFor(scene, 2).BallEntered(PitchOf(scene).ball!));
        world.WaitUntil(() => scene.roundOver, 60, "the goal ending the round");
        Assert.Equal((0, 1), (scene.p1Score, scene.p2Score));
    }

    // A ball rolled into a side's own goal, the one behind its spawn, scores for the other side, and
    // the banner names the scorer; the pitch places blue on the left whatever the seed.
    [Theory]
    [InlineData(1, -1)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    [InlineData(2, 1)]
    public void A_ball_rolled_into_a_goal_scores_for_the_side_that_attacks_it_and_the_banner_names_it(int seed, int side)
    {
        using var world = new ClassicWorld(seed: seed);
        FootballScene scene = LoadFootball(world, false, false);
        ScoreCounter pitch = PitchOf(scene);
        var goalText = world.World.FindComponent<Qv.Client.Screens.Football.FootballModeUI>()!.scoreText!;
        Vector2 blue = scene.GetPlayerCar(1)!.Body!.Position, red = scene.GetPlayerCar(2)!.Body!.Position;
        Assert.True(blue.X < 0f && red.X > 0f, $"blue {blue}, red {red}");
        // Left of the pitch is blue's own goal: a ball in it is red's.
        int scorer = side < 0 ? 2 : 1;
        RigidBody ball = pitch.ball!.GetComponent<RigidBody>()!;
        ball.Teleport(new Vector2(side * 165f, -70f), 0f);
        ball.Velocity = new Vector2(side * 150f, 0f);
        world.WaitUntil(() => scene.footballScore1 + scene.footballScore2 > 0, 120, "the ball reaching the goal");
        world.Host.StepFrames(2);
        Assert.Equal(scorer == 1 ? (1, 0) : (0, 1), (scene.footballScore1, scene.footballScore2));
        Assert.True(goalText.Object.ActiveSelf);
        Assert.Equal(Qv.Client.UI.UIBuild.Text(scorer == 1 ? "blue_scores" : "red_scores"), goalText.Text);
    }

    // With nobody driving, the ball drops onto its spot and stays there until the football shower
    // starts knocking things about; no goal comes by itself.
    [Fact]
    public void Two_idle_cars_and_a_ball_on_its_spot_score_nothing()
    {
        using var world = new ClassicWorld(seed: 2);
        FootballScene scene = LoadFootball(world, false, false);
        ScoreCounter pitch = PitchOf(scene);
        float spot = pitch.ballSpawn!.Transform.Position.X;
        world.Host.StepSeconds(10);
        Assert.True(MathF.Abs(pitch.ball!.Transform.Position.X - spot) < 2f, $"the ball rolled to {pitch.ball.Transform.Position}");
        world.Host.StepSeconds(50);
        Assert.Equal((0, 0), (scene.footballScore1, scene.footballScore2));
    }

    // A car standing on the ball's spot when the ball comes back once had the ball put inside its head,
    // and the ball shot out toward a goal at some 70 a second. It waits off the pitch until the spot is
    // clear, then comes back and lies still.
    [Fact]
    public void The_ball_comes_back_only_once_no_car_stands_on_its_spot()
    {
        using var world = new ClassicWorld(seed: 1);
        FootballScene scene = LoadFootball(world, false, false);
        ScoreCounter pitch = PitchOf(scene);
        Vector2 spot = pitch.ballSpawn!.Transform.Position;
        MatchSettings settings = world.Settings;
        scene.RemoveCarImmediately(scene.GetPlayerCar(1)!.Object);
        scene.LoadCar(settings.P1Car, settings.p1Helmet, 1, false, new Vector2(spot.X, -61f), "");
        world.Host.StepSeconds(1);

        pitch.RespawnBall();
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Host.StepFrame();
            fastest = MathF.Max(fastest, pitch.ball!.GetComponent<RigidBody>()!.Velocity.Length());
        }
        Assert.False(pitch.BallInPlay, $"the ball came back onto the car and left it at {fastest} a second, now at {pitch.ball!.Transform.Position}");
        Assert.Equal((0, 0), (scene.footballScore1, scene.footballScore2));

        // The car drives off (is taken back to its spawn); the ball then comes back and lies on its spot.
        scene.RemoveCarImmediately(scene.GetPlayerCar(1)!.Object);
        scene.LoadCar(settings.P1Car, settings.p1Helmet, 1, false, scene.Level!.SpawnPositionP1, "");
        world.WaitUntil(() => pitch.BallInPlay, 60, "the ball coming back");
        world.Host.StepSeconds(3);
        Vector2 at = pitch.ball!.Transform.Position;
        Assert.True(MathF.Abs(at.X - spot.X) < 10f, $"the ball rolled off its spot to {at}");
        Assert.Equal((0, 0), (scene.footballScore1, scene.footballScore2));
    }
}
