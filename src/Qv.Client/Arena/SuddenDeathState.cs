namespace Qv.Client.Arena;

/// <summary>Movement states of the water and the spikes of sudden death.</summary>
public enum SuddenDeathState
{
    Inactive = 0,
    Descending = 1,
    Ascending = 2,
    FastRetracting = 3,
    Stationary = 4,
}
