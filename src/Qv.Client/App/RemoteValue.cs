namespace Qv.Client.App;

/// <summary>Which event-calendar price a <see cref="RemoteSettingValueInserter"/> shows.</summary>
public enum RemoteValue
{
    EventCurrentDayCost = 0,
    EventPreviousDayCost = 1,
    EventFutureCostIncrease = 2,
}
