using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

/// <summary>
/// The football computer driver: drives to the ball while far from it, then pushes it toward the red
/// goal, feathering the throttle when perched above the ball and rocking itself back when tipped.
/// Player 2 attacks the red goal on the left; player 1 plays the same rules in a mirrored pitch, so it
/// attacks the goal on the right instead of its own.
/// </summary>
public sealed class AIFootballController : ICarController
{
    readonly SceneObject myGameObject;
    readonly CarBehavior? myCarBehaviour;
    readonly Qv.Engine.Physics.RigidBody? myHead;
    readonly Qv.Engine.Physics.RigidBody? myBody;
    IFootballPitch? pitch;
    readonly OpponentTracker _opponents;
    readonly Clock _clock;
    readonly float flippingAngle = 80f;
    readonly float flippingTolerance = 10f;
    readonly float levelAngle = 2f;
    float takeDownDirection;
    float takeDownTimer;
    readonly float takeDownTime = 0.5f;
    readonly int pwmWidth = 40;
    int pwmPosition;


    public AIFootballController(SceneObject owner, ICarMatch? match)
    {
        ArgumentNullException.ThrowIfNull(owner);
        myGameObject = owner;
        _clock = owner.World.Clock;
        myCarBehaviour = owner.GetComponent<CarBehavior>();
        myHead = myCarBehaviour?.Helmet;
        myBody = myCarBehaviour?.Body;
        _opponents = new OpponentTracker(owner, myCarBehaviour, match);
    }

    public IReadOnlyList<CarBehavior> Opponents => _opponents.Opponents;

    public void CarAdded(CarBehavior car) => _opponents.Add(car);

    public void CarRemoved(CarBehavior car) => _opponents.Remove(car);

    public void Destroy() => _opponents.Detach();

    /// <summary>1 on floor(width × speed) + 1 of every <c>pwmWidth</c> polls, else 0.</summary>
    public float PwmControl(float speed) => MathF.Floor(pwmWidth * speed) >= pwmPosition ? 1f : 0f;

    // Feathering is for a car sitting on the ball, which a full throttle would roll off it. A car's
    // head stands well above a ball on the ground beside it (by the car's own height) and above the
    // goal's foot, so the body tells instead: perched when the ball lies under it.
    bool Perched(SceneObject ball)
    {
        if (myBody == null)
            return false;
        float radius = ball.GetComponent<Qv.Engine.Physics.CircleCollider>()?.Radius ?? 0f;
        System.Numerics.Vector2 body = myBody.Transform.Position, at = ball.Transform.Position;
        return body.Y > at.Y + radius && MathF.Abs(body.X - at.X) < radius + PerchedReach;
    }

    const float PerchedReach = 10f;

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    /// <summary>The control of this poll; player 1's mirrored answer is turned back into the pitch's directions.</summary>
    public float GetControl() => myCarBehaviour?.Player == 1 ? -Control() : Control();

    float Control()
    {
        if (myCarBehaviour == null || myBody == null || myBody.IsDestroyed)
            return 0f;
        pwmPosition++;
        if (pwmPosition >= pwmWidth)
            pwmPosition = 0;
        pitch ??= myGameObject.World.FindComponent<IFootballPitch>();
        if (pitch?.Ball is not { IsDestroyed: false } ball || pitch.RedGoal is not { IsDestroyed: false } goal)
            return 0f;

        // Player 1 sees the pitch mirrored: x, the tilt and the control change sign.
        float side = myCarBehaviour.Player == 1 ? -1f : 1f;
        float rho = Wrap(myBody.Rotation) * side;
        if (takeDownTimer >= takeDownTime)
        {
            if (takeDownDirection < 0f)
            {
                if (rho < levelAngle)
                    takeDownTimer = 0f;
                return 1f;
            }
            if (rho > -levelAngle)
                takeDownTimer = 0f;
            return -1f;
        }

        var h = myHead is { IsDestroyed: false } head ? head.Transform.Position : System.Numerics.Vector2.Zero;
        var ballPosition = ball.Transform.Position;
        h.X *= side;
        ballPosition.X *= side;
        bool far = h.X > ballPosition.X + 30f;
        // The pitch is symmetric: the mirrored frame's red goal stands where player 1 scores.
        var target = far ? ballPosition : goal.Transform.Position;
        // A ball behind the car: back up past it first, or the car would drive to the goal without it.
        if (!far && ballPosition.X > h.X + 10f)
            target = ballPosition with { X = ballPosition.X + 40f };
        bool onGround = myCarBehaviour.IsOnGround();
        if (h.X > target.X && rho >= -flippingAngle && onGround)
            return Perched(ball) ? PwmControl(0.04f) : 1f;
        if (h.X <= target.X && rho <= flippingAngle && onGround)
            return -1f;
        if (rho >= flippingAngle + flippingTolerance)
        {
            takeDownTimer += _clock.DeltaTime;
            takeDownDirection = -1f;
            return 1f;
        }
        if (rho < -(flippingAngle + flippingTolerance))
        {
            takeDownTimer += _clock.DeltaTime;
            takeDownDirection = 1f;
            return -1f;
        }
        return 0f;
    }
}
