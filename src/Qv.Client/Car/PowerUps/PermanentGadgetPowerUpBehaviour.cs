namespace Qv.Client.Car.PowerUps;

/// <summary>A pickup that mounts its gadget for good: collecting gives the power-up as the base does.</summary>
public sealed class PermanentGadgetPowerUpBehaviour : PowerUpCollectableBehaviour
{
}
