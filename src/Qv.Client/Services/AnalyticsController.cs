using System.Globalization;
using System.Text;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Services;

/// <summary>
/// Analytics of this build: events are written to the log with their payload (debug builds only),
/// so that figures such as the loading time can be read from a run. No event leaves the device.
/// Also keeps the UI flow: which screen the player came from and where "back" leads.
/// </summary>
public static class AnalyticsController
{
    public const string EventIDV2UIFlow = "ui_flow";
    public const string EventIDV2EconomySource = "economy_source";
    public const string EventIDV2EconomySink = "economy_sink";
    public const string MainMenuTarget = "main_menu";

    static readonly StateSlot<Action<string, IReadOnlyList<KeyValuePair<string, string>>>?> s_eventRecorded = new();
    static readonly StateSlot<string?> s_previousUIFlowTarget = new();
    static readonly StateSlot<Stack<string>> s_previousUIFlowSources = new(() => new Stack<string>());

    /// <summary>Raised after an event is recorded (tests and tools read the figures here).</summary>
    public static event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? EventRecorded
    {
        add => s_eventRecorded.Value += value;
        remove => s_eventRecorded.Value -= value;
    }

    /// <summary>The last UI-flow target; null before the first.</summary>
    public static string? PreviousUIFlowTarget => s_previousUIFlowTarget.Value;

    /// <summary>How many screens "back" can still lead to.</summary>
    public static int PreviousUIFlowSourceCount => s_previousUIFlowSources.Value.Count;

    public static void GenericAnalyticsEventV2(string id, IReadOnlyList<KeyValuePair<string, string>>? payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        payload ??= [];
#if DEBUG
        var line = new StringBuilder("#AnalyticsController - Event ").Append(id);
        foreach (var (key, value) in payload)
            line.Append(' ').Append(key ?? "null").Append('=').Append(value ?? "null");
        Log.Info(line.ToString());
#endif
        s_eventRecorded.Value?.Invoke(id, payload);
    }

    /// <summary>
    /// A move between screens. With <paramref name="previous"/> the event names it and, unless it
    /// is where "back" came from, remembers it as a way back; without, the last target plays that role.
    /// </summary>
    public static void SendUIFlowEvent(string target, string? previous = null, bool isPreviousSource = false)
    {
        Stack<string> sources = s_previousUIFlowSources.Value;
        if (target == MainMenuTarget)
            sources.Clear();
        var payload = new List<KeyValuePair<string, string>>(2) { new("target_ui", target) };
        if (!string.IsNullOrEmpty(previous))
        {
            payload.Add(new("previous_ui", previous));
            if (!isPreviousSource)
                sources.Push(previous);
        }
        else if (s_previousUIFlowTarget.Value is { } last)
        {
            payload.Add(new("previous_target", last));
            if (!isPreviousSource)
                sources.Push(last);
        }
        s_previousUIFlowTarget.Value = target;
        GenericAnalyticsEventV2(EventIDV2UIFlow, payload);
    }

    /// <summary>"Back": a UI-flow event to the screen the player last came from, when there is one.</summary>
    public static void SendUIFlowEventPrevious()
    {
        if (s_previousUIFlowSources.Value.TryPop(out string? source))
            SendUIFlowEvent(source, null, isPreviousSource: true);
    }

    public static void PopPreviousUIFlowEventSource() => s_previousUIFlowSources.Value.TryPop(out _);

    public static void SetPreviousUIFlowTarget(string target) => s_previousUIFlowTarget.Value = target;

    public static void SendEconomySourceAnalytics(string sourceId, string currencySource) =>
        GenericAnalyticsEventV2(EventIDV2EconomySource, [new("source_id", sourceId), new("currency_source", currencySource)]);

    public static void SendEconomySinkAnalytics(string sinkId, string currencySink) =>
        GenericAnalyticsEventV2(EventIDV2EconomySink, [new("sink_id", sinkId), new("currency_sink", currencySink)]);

    /// <summary>"car_17" for an item reward, "coins,500" for an amount.</summary>
    public static string GetAnalyticsString(LogicRewardType rewardType, object value)
    {
        string name = rewardType.ToString().ToLowerInvariant();
        string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        return rewardType is LogicRewardType.Car or LogicRewardType.Helmet or LogicRewardType.Arena ? name + "_" + text : name + "," + text;
    }

    /// <summary>The unlocked cars per upgrade level, "1,2&amp;2,0&amp;3,1", up to the highest level the configuration knows.</summary>
    public static string GetTotalCarsPerLevelAnalytics(PlayerModel player, SharedGameConfig config)
    {
        var perLevel = new Dictionary<int, int>();
        foreach (LogicCar car in player.UnlockedCars.Values)
        {
            if (car.Level > 0)
                perLevel[car.Level] = perLevel.GetValueOrDefault(car.Level) + 1;
        }
        int highest = 0;
        foreach (LogicUpgradeLevel level in config.UpgradeData.Keys)
            highest = Math.Max(highest, level.Level);
        var text = new StringBuilder();
        for (int level = 1; level <= highest; level++)
        {
            if (level > 1)
                text.Append('&');
            text.Append(level).Append(',').Append(perLevel.GetValueOrDefault(level));
        }
        return text.ToString();
    }

    /// <summary>An error worth counting; logged when it has a message.</summary>
    public static void AnalyticsErrorEvent(string severity, string message)
    {
        if (!string.IsNullOrEmpty(message))
            Log.Warning("New AnalyticsErrorEvent " + severity + ", msg: " + message);
    }
}
