namespace Qv.Client.Arena.Movers;

public enum ElevatorMovementType
{
    /// <summary>Runs one way and wraps to the far limit.</summary>
    oneDirection = 0,

    /// <summary>Turns round at each limit.</summary>
    twoDirections = 1,
}
