using System.Text;
using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>
/// Analytics of this build: events are written to the log with their payload, so that figures such as
/// the loading time can be read from a run. No event leaves the device.
/// </summary>
public static class AnalyticsController
{
    static readonly StateSlot<Action<string, IReadOnlyList<KeyValuePair<string, string>>>?> s_eventRecorded = new();
    /// <summary>Raised after an event is recorded (tests and tools read the figures here).</summary>
    public static event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? EventRecorded
    {
        add => s_eventRecorded.Value += value;
        remove => s_eventRecorded.Value -= value;
    }

    public static void GenericAnalyticsEventV2(string id, IReadOnlyList<KeyValuePair<string, string>> payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(payload);
        var line = new StringBuilder("#AnalyticsController - Event ").Append(id);
        foreach (var (key, value) in payload)
            line.Append(' ').Append(key).Append('=').Append(value);
        Log.Info(line.ToString());
        s_eventRecorded.Value?.Invoke(id, payload);
    }

    /// <summary>A move between screens: the target screen and, when known, the one it came from.</summary>
    public static void SendUIFlowEvent(string target, string previous = "", bool isPreviousSource = false) =>
        GenericAnalyticsEventV2("UIFlow",
            [new("target", target), new("previous", previous), new("previous_is_source", isPreviousSource ? "true" : "false")]);

    /// <summary>An error worth counting; logged when it has a message.</summary>
    public static void AnalyticsErrorEvent(string severity, string message)
    {
        if (!string.IsNullOrEmpty(message))
            Log.Warning("New AnalyticsErrorEvent " + severity + ", msg: " + message);
    }
}
