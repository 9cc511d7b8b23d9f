using Qv.Engine;
using System.Diagnostics;
using Qv.Client.Services;

namespace Qv.Client.App;

/// <summary>The client's time queries: the player model's game time, the system uptime and the loading-time figure.</summary>
public sealed class TimeManager
{
    static readonly StateSlot<System.Runtime.CompilerServices.StrongBox<int>> s_loadingTimeMeasured = new(() => new(0));

    /// <summary>The player model's current time (server-synchronised while online); the smallest date without a model.</summary>
    public DateTime GetRawServerTime() => GetServerTime();

    public DateTime GetServerTime() =>
        UserStateManager.TryGetPlayer(out var model) ? model.CurrentTime.ToDateTime() : DateTime.MinValue;

    /// <summary>The server time, or the device's local time (of unspecified kind) while there is none.</summary>
    public DateTime GetServerOrDeviceTime()
    {
        DateTime server = GetServerTime();
        return server == DateTime.MinValue ? DateTime.SpecifyKind(DateTime.Now, DateTimeKind.Unspecified) : server;
    }

    /// <summary>Pacific standard time of a local time, as an offer's countdown shows it; the smallest date stays.</summary>
    public static DateTime networkTimeToPst(DateTime time) => networkTimeToPst(time, TimeZoneInfo.Local);

    public static DateTime networkTimeToPst(DateTime time, TimeZoneInfo deviceZone)
    {
        if (time == DateTime.MinValue)
            return time;
        TimeSpan offset = deviceZone.GetUtcOffset(time);
        return time - offset - TimeSpan.FromHours(8);
    }

    /// <summary>The system tick count with its sign bit cleared.</summary>
    public static long GetUptimeInMillis() => Environment.TickCount64 & long.MaxValue;

    /// <summary>Once per run, records "loading_finished" with the real seconds since the process started.</summary>
    public static void MeasureLoadingTime()
    {
        if (Interlocked.Exchange(ref s_loadingTimeMeasured.Value.Value, 1) == 1)
            return;
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        LoadingSeconds = seconds;
        string shown = seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
        AnalyticsController.GenericAnalyticsEventV2("loading_finished", [new("loading_time", shown)]);
        // In every build, not only where analytics events are logged: the start-up's own measure.
        Log.Info($"#TimeManager - loading_finished after {shown} s");
    }

    static readonly StateSlot<double?> s_loadingSeconds = new();
    /// <summary>The figure that <see cref="MeasureLoadingTime"/> recorded; null before.</summary>
    public static double? LoadingSeconds
    {
        get => s_loadingSeconds.Value;
        private set => s_loadingSeconds.Value = value;
    }
}
