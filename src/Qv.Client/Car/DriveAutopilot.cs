using Qv.Client.App;
using Qv.Engine.Input;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// Drives both cars of the drive scene through the same virtual axes the on-screen buttons use: each
/// car heads for the other over the hill, backs off and charges again, so an unattended run shows cars
/// climbing, jumping and flipping. In the air it levels the car the way a player would, by steering
/// against the tilt.
/// </summary>
public sealed class DriveAutopilot : Component
{
    /// <summary>Seconds of one charge-and-back-off cycle.</summary>
    public float cycleSeconds = 5f;

    /// <summary>Part of each cycle spent charging.</summary>
    public float chargeShare = 0.75f;

    /// <summary>Tilt in degrees beyond which the autopilot steers against it in the air.</summary>
    public float levelTolerance = 12f;

    VirtualAxis? _p1;
    VirtualAxis? _p2;
    InputSystem? _input;
    readonly List<CarBehavior> _cars = new();

    protected override void OnEnable()
    {
        _input = World.GetSystem<InputSystem>();
        _p1 = _input?.RegisterVirtualAxis(InputBindings.HorizontalP1);
        _p2 = _input?.RegisterVirtualAxis(InputBindings.HorizontalP2);
    }

    protected override void OnDisable()
    {
        if (_p1 != null)
            _input?.UnregisterVirtualAxis(_p1);
        if (_p2 != null)
            _input?.UnregisterVirtualAxis(_p2);
        _p1 = _p2 = null;
    }

    protected override void Update()
    {
        if (_p1 == null || _p2 == null)
            return;
        float phase = Clock.Time % cycleSeconds / cycleSeconds;
        bool charge = phase < chargeShare;
        _cars.Clear();
        World.FindComponents(_cars);
        foreach (CarBehavior car in _cars)
        {
            VirtualAxis? axis = car.Player == 1 ? _p1 : car.Player == 2 ? _p2 : null;
            if (axis != null && car.Body != null)
                axis.Value = Steer(car, charge);
        }
    }

    // Pushing right drives player 1 forward; player 2 faces the other way. Forward lifts the nose.
    float Steer(CarBehavior car, bool charge)
    {
        float facing = car.Player == 1 ? 1f : -1f;
        float forward = charge ? 1f : -1f;
        if (car.GroundAirRatio > 0.5f)
        {
            float rotation = (car.Body!.Rotation % 360f + 540f) % 360f - 180f;
            float noseUp = rotation * facing;
            forward = noseUp > levelTolerance ? -1f : noseUp < -levelTolerance ? 1f : 0f;
        }
        return forward * facing;
    }
}
