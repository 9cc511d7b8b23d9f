namespace Qv.Client.Car.PowerUps;

/// <summary>A spawner that placed a pickup and wants to hear when it is collected.</summary>
public interface IPowerUpSpawner
{
    void PowerUpCollected();
}
