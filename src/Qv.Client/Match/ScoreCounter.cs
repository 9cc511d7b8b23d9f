using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>What a football arena's goals and touchline markers tell the match they are played in.</summary>
public interface IFootballMatch
{
    /// <summary>A goal for player 1 or 2.</summary>
    void GoalScored(int player);

    /// <summary>A car left the pitch.</summary>
    void CarOutOfBounds(SceneObject car);
}

/// <summary>
/// The football arena's score keeper: it carries the ball and the red goal, which the football
/// computer driver aims between, counts a goal once per ball in play and puts the ball back on its
/// spot after a goal, after it left the pitch, or when it fell out of the world through a gap.
/// </summary>
public sealed class ScoreCounter : Component, IFootballPitch
{
    public SceneObject? ball;
    public SceneObject? redGoal;
    public SceneObject? blueGoal;
    public SceneObject? ballSpawn;
    public Vector2 ballHiddenPosition = new(0f, 2000f);
    public float ballRespawnTime = 2f;
    public bool ballSpawned;

    /// <summary>How far beyond the arena's borders the ball may roll before it counts as lost.</summary>
    public float lostMargin = 120f;

    /// <summary>How long the ball may lie still in play (wedged on a car's roof, held between two cars) before it is put back on its spot.</summary>
    public float stuckBallTime = 10f;

    /// <summary>How far the ball must move to count as moving.</summary>
    public float stuckBallDistance = 4f;

    /// <summary>How far around its spot no car may be for the ball to come back: a ball put inside a car is shot out of it.</summary>
    public float spotClearance = 20f;

    /// <summary>How often a ball waiting for a car to leave its spot looks again.</summary>
    public float blockedSpotRetry = 0.1f;

    float _respawnIn = -1f;
    readonly List<Collider> _onSpot = new();
    float _stillFor;
    Vector2 _stillAt;
    bool _ballInPlay = true;
    Vector2 _spawnPoint;

    SceneObject? IFootballPitch.Ball => ball;
    SceneObject? IFootballPitch.RedGoal => redGoal;

    /// <summary>Goals counted since the arena was made.</summary>
    public int GoalsCounted { get; private set; }

    /// <summary>Whether the ball is on the pitch and may score.</summary>
    public bool BallInPlay => _ballInPlay;

    protected override void Start()
    {
        _spawnPoint = ballSpawn?.Transform.Position ?? ball?.Transform.Position ?? Vector2.Zero;
        ballSpawned = true;
    }

    /// <summary>The ball entered the goal where <paramref name="player"/> scores; false when the ball was not in play.</summary>
    public bool ScoreForPlayer(int player)
    {
        // A ball that bounces out and in again before it is taken away scores once.
        if (!_ballInPlay || BaseScene.instance is { roundOver: true, GameOver: true })
            return false;
        _ballInPlay = false;
        GoalsCounted++;
        _respawnIn = ballRespawnTime;
        if (BaseScene.instance is IFootballMatch match)
            match.GoalScored(player);
        return true;
    }

    /// <summary>
    /// Puts the ball back on its spot, still, shown and in play. While a car stands on the spot the
    /// ball stays off the pitch and comes back once the spot is clear.
    /// </summary>
    public void RespawnBall()
    {
        _respawnIn = -1f;
        if (ball is not { IsDestroyed: false } b)
            return;
        if (SpotBlocked())
        {
            _ballInPlay = false;
            HideBall();
            _respawnIn = blockedSpotRetry;
            return;
        }
        b.SetActive(true);
        b.Transform.Position = _spawnPoint;
        b.Transform.Rotation = 0f;
        if (b.GetComponent<RigidBody>() is { } body)
        {
            body.Teleport(_spawnPoint, 0f);
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        _ballInPlay = true;
        ballSpawned = true;
        _stillFor = 0f;
        _stillAt = _spawnPoint;
    }

    bool SpotBlocked()
    {
        if (World.GetSystem<PhysicsSystem>() is not { } physics)
            return false;
        _onSpot.Clear();
        LayerMask cars = LayerMask.Of(GameLayers.Cars).With(GameLayers.Helmets).With(GameLayers.FloatingVehicle);
        return physics.Simulation.OverlapCircle(_spawnPoint, spotClearance, cars, _onSpot, hitTriggers: false) > 0;
    }

    /// <summary>Takes the ball off the pitch until it is put back.</summary>
    public void HideBall()
    {
        if (ball is not { IsDestroyed: false } b)
            return;
        if (b.GetComponent<RigidBody>() is { } body)
        {
            body.Teleport(ballHiddenPosition, 0f);
            body.Velocity = Vector2.Zero;
        }
        b.Transform.Position = ballHiddenPosition;
        b.SetActive(false);
        ballSpawned = false;
    }

    protected override void Update()
    {
        if (_respawnIn >= 0f)
        {
            _respawnIn -= Clock.DeltaTime;
            if (_respawnIn < 0f && BaseScene.instance is not { GameOver: true })
                RespawnBall();
            return;
        }
        if (ball is not { IsDestroyed: false, ActiveSelf: true } b || !_ballInPlay)
            return;
        Vector2 borders = BaseScene.instance?.Level?._levelBorders ?? new Vector2(200f, 150f);
        Vector2 p = b.Transform.Position;
        if (MathF.Abs(p.X) > borders.X + lostMargin || p.Y < -borders.Y - 2f * lostMargin || p.Y > borders.Y + 4f * lostMargin
            || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            RespawnBall();
            return;
        }
        if (Vector2.Distance(p, _stillAt) > stuckBallDistance)
        {
            _stillAt = p;
            _stillFor = 0f;
        }
        else if ((_stillFor += Clock.DeltaTime) >= stuckBallTime)
            RespawnBall();
    }
}
