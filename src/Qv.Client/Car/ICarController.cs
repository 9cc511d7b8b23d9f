namespace Qv.Client.Car;

/// <summary>Who drives a car: polled every frame and every physics step for one control value.</summary>
public interface ICarController
{
    /// <summary>The control value, -1 to 1; positive spins the tyres counter-clockwise and rolls the car toward negative x.</summary>
    float GetControl();

    /// <summary>Releases what the controller holds; the car calls it when it is destroyed.</summary>
    void Destroy();
}
