namespace Qv.Client.Car.Gadgets;

/// <summary>The forward and backward tests of a car's control, mirrored for player 2's car.</summary>
public static class CarInput
{
    public const float DeadZone = 0.1f;

    public static bool PressForward(CarBehavior car) => car.Player == 1 ? car.Input < -DeadZone : car.Input > DeadZone;

    public static bool PressBackwards(CarBehavior car) => car.Player == 1 ? car.Input > DeadZone : car.Input < -DeadZone;
}
