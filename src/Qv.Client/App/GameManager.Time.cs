namespace Qv.Client.App;

public sealed partial class GameManager
{
    TimeManager? _timeManager;

    /// <summary>The time service, made when first asked for.</summary>
    public TimeManager TimeManager => _timeManager ??= new TimeManager();

    public bool TimeManagerAvailable => _timeManager != null;

    /// <summary>The player model's current time (server-synchronised while online); the smallest date without a model.</summary>
    public DateTime GetServerOrDeviceTime() => TimeManager.GetServerTime();

    public DateTime GetRawServerTime()
    {
        if (_timeManager == null)
        {
            Qv.Engine.Log.Error("ERROR GetRawServerTime timemanager was null");
            return DateTime.MinValue;
        }
        return _timeManager.GetRawServerTime();
    }
}
