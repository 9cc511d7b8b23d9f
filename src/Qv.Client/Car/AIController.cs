/*
 * Turns the positions of the car and its closest opponent into one control value per poll, where
 * +1 drives toward negative x and -1 toward positive x. GetControl first refreshes the aim point
 * through FindClosestOpponent, then works down an ordered list of rules and returns at the first
 * that applies, so their order is their priority. The state, timers and aim point are shared
 * fields, and the helpers rely on the aim found in the same poll. TryToChangeDirection turns the
 * chase direction into a retreat where the state asks for it, and LookForNewBasicState picks the
 * next state.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

/// <summary>
/// The computer driver: a small state machine (aggressive, escape, passive, climbing) over the closest
/// opponent's head, its own tilt, speed and ground contact, both cars' tags and the arena zones its
/// tyres are in. The tuning is the same for every car and arena; balance comes from the car templates
/// and the zones, and random inattention keeps it beatable. The car polls it in frames and physics
/// steps alike, so its timers run at about twice real time.
/// </summary>
public sealed class AIController : ICarController
{
    /// <summary>
    /// Passive is entered only at the start and Climbing only from below an opponent; a new basic
    /// state is either Aggressive or Escape.
    /// </summary>
    public enum State
    {
        None = 0,
        Aggressive = 1,
        Escape = 2,
        Passive = 3,
        Climbing = 4,
    }

    /// <summary>Level types on which driving the wrong way is fatal, so the driver never backs off.</summary>
    public const string TowerLevelType = "Tower";
    public const string OutsideLevelType = "Outside";

    readonly SceneObject myGameObject;
    /// <summary>
    /// Head and body are looked up once, at construction, so later code checks whether they have
    /// been destroyed before using them.
    /// </summary>
    readonly RigidBody? myHead;
    readonly RigidBody? myBody;
    readonly CarBehavior? myCarBehaviour;
    readonly OpponentTracker _opponents;
    readonly Clock _clock;
    /// <summary>
    /// Adds up over separate encounters: moving apart does not clear it, only the escape it
    /// triggers does.
    /// </summary>
    float _timeCloseToOpponent;
    readonly float flippingAngle = 40f;
    readonly float opponentCloseDistance = 60f;
    readonly float _verticalCloseDistance = 30f;
    readonly float _minStartDelay = 0f;
    readonly float _maxStartDelay = 8f;
    readonly float _minReactionDelay = 0.33f;
    readonly float _maxReactionDelay = 1f;
    readonly float _minBackwardsDriveTime = 1.5f;
    readonly float _maxBackwardsDriveTime = 4f;
    /// <summary>
    /// A percentage, like the other chances here, compared with a random number from 0 to 100.
    /// </summary>
    readonly float _changeToGoBackwardsAtStart = 33f;
    readonly float _minEscapeTime = 1.5f;
    readonly float _maxEscapeTime = 3.5f;
    readonly float _nextToOpponentLimit = 4f;
    readonly float _climbingModeWaitTime = 4f;
    readonly float _chaseAndEscapeEfficiency = 80f;
    readonly float _probabilityToAvoidWallTrick = 66f;
    readonly float _changeToGoBackwardsRandomly = 33f;
    readonly bool _deadlyArena;
    /// <summary>
    /// Time left in a timed state. Running out triggers one new choice of state, after which -99
    /// marks it as idle; the danger zone and direction rules read any negative value as no timed
    /// state.
    /// </summary>
    float _stateResetTimer = -99f;
    float _opponentAboveTimer;
    State _state = State.Aggressive;
    readonly float _chaseDirectionChangeDelay = 1f;
    /// <summary>
    /// The last accepted control direction, +1 or -1, and 0 until the first one.
    /// </summary>
    int _currentDirection;
    float _chaseDirectionChangedTime = -99f;
    Vector3 closestOpponentPosition;
    float distanceToClosestOpponent = float.MaxValue;
    CarBehavior? closestOpponentCarBehaviour;
    readonly Vector3 _myStartPosition = Vector3.Zero;
    readonly List<AiCarTag> myTags;
    /// <summary>
    /// Set once and not cleared, so only the first movement of an opponent shortens the passive
    /// wait.
    /// </summary>
    bool _reactedToMovingOpponent;
    bool _isHavingBrainFart;
    bool _isRandomlyDrivingWrongDirection;
    float _randomPauseTimer;
    bool _opponentIsAbove;
    bool _opponentWasAbove;
    readonly ICarMatch? _match;


    /// <summary>
    /// Opens in Escape about one time in three, outside deadly arenas, and otherwise in Passive for
    /// up to 8 on the timer.
    /// </summary>
    public AIController(SceneObject owner, ICarMatch? match, string levelType)
    {
        ArgumentNullException.ThrowIfNull(owner);
        myGameObject = owner;
        _clock = owner.World.Clock;
        myCarBehaviour = owner.GetComponent<CarBehavior>();
        myHead = myCarBehaviour?.Helmet;
        myBody = myCarBehaviour?.Body;
        _match = match;
        _opponents = new OpponentTracker(owner, myCarBehaviour, match);
        _deadlyArena = levelType is TowerLevelType or OutsideLevelType;
        myTags = myCarBehaviour?.Info?.GetTags() ?? new List<AiCarTag>();

        // Now and then a driver opens by backing away.
        if (_changeToGoBackwardsAtStart > GameRandom.Range(0, 100) && !_deadlyArena)
        {
            _stateResetTimer = GameRandom.Range(_minBackwardsDriveTime, _maxBackwardsDriveTime);
            _state = State.Escape;
        }
        else
        {
            _stateResetTimer = GameRandom.Range(_minStartDelay, _maxStartDelay);
            _state = State.Passive;
        }
    }

    /// <summary>The state the driver is in now.</summary>
    public State CurrentState => _state;

    /// <summary>The opponents the driver chooses from.</summary>
    public IReadOnlyList<CarBehavior> Opponents => _opponents.Opponents;

    public CarBehavior? ClosestOpponent => closestOpponentCarBehaviour;

    public bool IsDeadlyArena => _deadlyArena;

    public void CarAdded(CarBehavior car) => _opponents.Add(car);

    public void CarRemoved(CarBehavior car) => _opponents.Remove(car);

    public void Destroy() => _opponents.Detach();

    public float GetControl()
    {
        CarBehavior? car = myCarBehaviour;
        if (car == null || car.IsDestroyed || myBody == null || myBody.IsDestroyed)
            return 0f;
        FindClosestOpponent();
        // A flying car skips the rules below, so the countdown timers stand still while it flies.
        if (car.IsFlying)
            return GetFlyControl();

        float dt = _clock.DeltaTime;
        Vector2 h = HeadPosition();
        Vector3 aim = closestOpponentPosition;
        float tilt = NormalizeAngle(myBody.Rotation);
        bool steady = car.SteadilyOnGround();
        float r = car.GroundAirRatio;

        _opponentWasAbove = _opponentIsAbove;
        // Kept beside its value from the previous poll so that the wall trick check sees only the
        // moment the opponent rises 10 above the head.
        _opponentIsAbove = h.Y <= aim.Y - 10f;

        if (distanceToClosestOpponent < opponentCloseDistance && MathF.Abs(h.Y - aim.Y) < _verticalCloseDistance)
            _timeCloseToOpponent += dt;

        _randomPauseTimer -= dt;
        // Rolled at intervals rather than per poll, so a lapse lasts a noticeable 0.75 to 1.2.
        // Roughly one roll in five is a lapse, and about a third of those drive the wrong way
        // instead of idling.
        if (_randomPauseTimer < 0f && !_deadlyArena)
        {
            _isHavingBrainFart = _chaseAndEscapeEfficiency < GameRandom.Range(0, 100);
            _isRandomlyDrivingWrongDirection = _changeToGoBackwardsRandomly > GameRandom.Range(0, 100);
            _randomPauseTimer = _isHavingBrainFart ? GameRandom.Range(0.75f, 1.2f) : 0.4f;
        }

        // The opponent must stay more than 60 higher without a break; one poll below that restarts
        // the count. Past 4, climbing replaces the current state for 5.
        if (aim.Y > h.Y + opponentCloseDistance && !_deadlyArena)
        {
            _opponentAboveTimer += dt;
            if (_opponentAboveTimer > _climbingModeWaitTime)
            {
                _state = State.Climbing;
                _stateResetTimer = 5f;
                _opponentAboveTimer = 0f;
            }
        }
        else
        {
            _opponentAboveTimer = 0f;
        }

        _stateResetTimer -= dt;
        // The lower bound keeps the idle -99, which goes on counting down, from choosing a state
        // on each poll.
        if (_stateResetTimer < 0f && _stateResetTimer > -9.99f)
        {
            _state = LookForNewBasicState();
            _stateResetTimer = -99f;
        }

        // A forced direction outranks the driver's own rules but comes after the timers, which
        // therefore keep running under it.
        if (car.forcedDirection != 0)
            return car.forcedDirection;

        if (_state == State.Passive)
        {
            // The start position is the origin, so a passive driver wakes once pushed away from the middle.
            if (MathF.Abs(h.X - _myStartPosition.X) > 15f)
                _stateResetTimer = 0f;
            if (!_reactedToMovingOpponent && closestOpponentCarBehaviour != null && MathF.Abs(closestOpponentCarBehaviour.Input) > 0.1f)
            {
                _reactedToMovingOpponent = true;
                _stateResetTimer = GameRandom.Range(_minReactionDelay, _maxReactionDelay);
            }
        }

        // In the air, line the car up with its flight so it lands on its wheels.
        Vector2 velocity = myBody.Velocity;
        // Only the sign of a 0.1 degree step is used. For example, flight straight along positive
        // x gives a target of 270; from a rotation of 10 the shortest turn is -100, the step lands
        // on 9.9 and the result is -1.
        if (r >= 0.1f && velocity.Length() > 40f)
        {
            float current = To360(myBody.Rotation);
            float target = To360(MathF.Atan2(velocity.Y, velocity.X) * 180f / MathF.PI - 90f);
            float stepped = To360(MoveTowardsAngle(current, target, 0.1f));
            return stepped > current ? 1f : -1f;
        }

        if (r > 0.1f)
        {
            if (tilt < -flippingAngle)
                return -1f;
            if (tilt > flippingAngle)
                return 1f;
        }

        // Breaks up a long shoving match by backing off for 1.5 to 3.5.
        if (_timeCloseToOpponent >= _nextToOpponentLimit && _state == State.Aggressive)
        {
            _stateResetTimer = GameRandom.Range(_minEscapeTime, _maxEscapeTime);
            _timeCloseToOpponent = 0f;
            _state = State.Escape;
        }

        // Braking is done by steering against the direction whose limit is exceeded.
        if (car.CheckSpeedLimit(1))
            return -1f;
        if (car.CheckSpeedLimit(-1))
            return 1f;

        int escape = car.GetAIDangerZoneDirection();
        // Outside deadly arenas, a timed state other than climbing runs its course before the zone
        // is obeyed.
        if (escape != 0 && (_deadlyArena || _state == State.Climbing || _stateResetTimer < 0f))
            return escape;

        // Without an opponent the car stands still, even when a ball has supplied an aim point.
        if (closestOpponentCarBehaviour == null)
            return 0f;

        if (_state == State.Aggressive)
        {
            // An opponent jumping over near a wall is a trick: usually back off instead of following it.
            if (_opponentIsAbove && !_opponentWasAbove && MathF.Abs(aim.X) > 70f
                && _probabilityToAvoidWallTrick > GameRandom.Range(0, 100))
            {
                _stateResetTimer = GameRandom.Range(1f, 3f);
                _state = State.Escape;
            }
        }
        else if (_state == State.Passive)
        {
            // A passive car does not drive; it only rights itself when tipped.
            return steady ? 0f : TiltRecovery(tilt);
        }

        int d;
        if (steady)
        {
            d = TryToChangeDirection(h.X > aim.X ? 1 : -1);
        }
        else
        {
            // With the ratio at 1 or more, driving gives way to righting the car.
            if (r >= 1f && car.GetTyres().Count > 0)
                return TiltRecovery(tilt);
            // Drives only while the tilt is not past 40 degrees on the side that this control's
            // recovery would have to oppose.
            if (h.X > aim.X && tilt >= -flippingAngle)
                d = TryToChangeDirection(1);
            else if (h.X <= aim.X && tilt <= flippingAngle)
                d = TryToChangeDirection(-1);
            else
                return TiltRecovery(tilt);
        }

        if (d != 0 && _isHavingBrainFart)
        {
            // Flying up fast is no moment for a lapse.
            if (velocity.Length() > 30f && velocity.Y > MathF.Abs(velocity.X))
                return d;
            // A lapse that idles leaves 0 here, so the code below can still right a tipped car.
            d = _isRandomlyDrivingWrongDirection ? -d : 0;
        }
        if (d != 0)
            return d;
        if (steady)
            return 0f;
        return TiltRecovery(tilt);
    }

    float TiltRecovery(float tilt) => tilt < -flippingAngle ? -1f : tilt > flippingAngle ? 1f : 0f;

    /// <summary>
    /// Falls back to the origin when the head is missing or destroyed.
    /// </summary>
    Vector2 HeadPosition() => myHead is { IsDestroyed: false } head ? head.Transform.Position : Vector2.Zero;

    /// <summary>
    /// Skips destroyed and inactive cars. With none left, the distance stays at its maximum and the
    /// aim is the origin.
    /// </summary>
    void FindClosestOpponent()
    {
        Vector2 h = HeadPosition();
        CarBehavior? closest = null;
        Vector2 closestPosition = Vector2.Zero;
        float best = float.MaxValue;
        foreach (CarBehavior opponent in _opponents.Opponents)
        {
            if (opponent.IsDestroyed || !opponent.Object.ActiveInHierarchy)
                continue;
            Vector2 p = opponent.Helmet is { IsDestroyed: false } head ? head.Transform.Position : Vector2.Zero;
            float distance = Vector2.Distance(h, p);
            if (distance < best)
            {
                best = distance;
                closest = opponent;
                closestPosition = p;
            }
        }
        closestOpponentCarBehaviour = closest;
        distanceToClosestOpponent = best;
        closestOpponentPosition = new Vector3(closestPosition, 0f);
        // On a football arena the driver aims just beside the ball instead; the closest car stays as found.
        if (_match?.FootballObject is { IsDestroyed: false } ball)
        {
            Vector2 aim = ball.Transform.Position + new Vector2(40f, 0f);
            closestOpponentPosition = new Vector3(aim, 0f);
            // The distance follows the aim too, so the close-contact timer measures nearness to
            // the ball.
            distanceToClosestOpponent = Vector2.Distance(h, aim);
        }
    }

    /// <summary>
    /// Escape and Climbing reverse the wanted direction, except in deadly arenas. A reversal must
    /// wait until 1 second after the last poll that confirmed the current direction: confirmed at
    /// 10.0 and opposed from 10.02 on, it flips at 11.0, and any confirmation in between restarts
    /// the wait.
    /// </summary>
    int TryToChangeDirection(int dir)
    {
        if (!_deadlyArena && (_state == State.Climbing || _state == State.Escape))
            dir = -dir;
        float now = _clock.Time;
        if (dir != _currentDirection && now - _chaseDirectionChangedTime < _chaseDirectionChangeDelay)
            return _currentDirection;
        if (dir != _currentDirection && _stateResetTimer < 0f)
            _state = LookForNewBasicState();
        _currentDirection = dir;
        _chaseDirectionChangedTime = now;
        return dir;
    }

    /// <summary>
    /// Attacks when just above a near opponent, and otherwise compares the tags of the sides turned
    /// to each other. Reasons to attack are tested first, so they win over reasons to flee.
    /// </summary>
    State LookForNewBasicState()
    {
        Vector2 h = HeadPosition();
        Vector3 aim = closestOpponentPosition;
        if (_deadlyArena || (distanceToClosestOpponent < 100f && h.Y > aim.Y + 10f) || closestOpponentCarBehaviour == null)
            return State.Aggressive;
        // Player 1 counts as facing positive x and any other player negative x, judged by position
        // and not by the car's rotation.
        bool facing = myCarBehaviour!.Player == 1 ? h.X < aim.X : h.X > aim.X;
        List<AiCarTag>? theirs = closestOpponentCarBehaviour.Info?.GetTags();
        bool Mine(AiCarTag tag) => myTags.Contains(tag);
        bool Theirs(AiCarTag tag) => theirs != null && theirs.Contains(tag);
        if ((facing && Mine(AiCarTag.ProtectedFront)) || (!facing && Mine(AiCarTag.ProtectedBack))
            || (facing && Theirs(AiCarTag.VulnerableFront)) || (!facing && Theirs(AiCarTag.VulnerableBack)))
            return State.Aggressive;
        if ((facing && Mine(AiCarTag.VulnerableFront)) || (!facing && Mine(AiCarTag.VulnerableBack))
            || (facing && Theirs(AiCarTag.ProtectedFront)) || (!facing && Theirs(AiCarTag.ProtectedBack)))
            return State.Escape;
        return State.Aggressive;
    }

    /// <summary>
    /// Moves the rotation 0.5% of the way to the aim and uses only the sign. From 90 with the aim
    /// at 180, it reaches 90.45, so player 1 gets -1 and any other player 1.
    /// </summary>
    float GetFlyControl()
    {
        Vector2 body = myBody!.Transform.Position;
        Vector2 to = new Vector2(closestOpponentPosition.X, closestOpponentPosition.Y) - body;
        float angle = MathF.Atan2(to.Y, to.X) * 180f / MathF.PI;
        float a = To360(myBody.Rotation);
        float b = To360(a + 0.005f * DeltaAngle(a, angle));
        bool smaller = b < a;
        if (myCarBehaviour!.Player == 1)
            return smaller ? 1f : -1f;
        return smaller ? -1f : 1f;
    }

    /// <summary>
    /// Wraps into -180 up to but not including 180: 190 becomes -170 and 180 becomes -180. The
    /// remainder keeps the sign of its input, hence the correction for negatives.
    /// </summary>
    static float NormalizeAngle(float degrees)
    {
        float a = (degrees + 180f) % 360f;
        if (a < 0f)
            a += 360f;
        return a - 180f;
    }

    static float To360(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    // The shortest signed turn from one angle to another, in -180..180.
    static float DeltaAngle(float from, float to) => NormalizeAngle(to - from);

    /// <summary>
    /// The result is not wrapped, so the caller passes it through To360 before comparing.
    /// </summary>
    static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        return MathF.Abs(delta) <= maxDelta ? current + delta : current + MathF.Sign(delta) * maxDelta;
    }
}
