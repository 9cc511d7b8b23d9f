using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Who may see an activable offer, when, how long and how often.</summary>
[MetaSerializable]
public sealed partial class MetaActivableParams
{
    [MetaMember(1)] public bool IsEnabled;
    [MetaMember(2)] public List<MetaRef<PlayerSegmentInfo>>? Segments;
    [MetaMember(3)] public List<PlayerCondition>? AdditionalConditions;
    [MetaMember(4)] public MetaActivableLifetimeSpec? Lifetime;
    [MetaMember(5)] public bool IsTransient;
    [MetaMember(6)] public MetaScheduleBase? Schedule;
    [MetaMember(7)] public int? MaxActivations;
    [MetaMember(8)] public int? MaxTotalConsumes;
    [MetaMember(9)] public int? MaxConsumesPerActivation;
    [MetaMember(10)] public MetaActivableCooldownSpec? Cooldown;
    [MetaMember(11)] public bool AllowActivationAdjustment;
}

/// <summary>How long an activation lasts.</summary>
[MetaSerializable]
public abstract partial class MetaActivableLifetimeSpec
{
}

[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class MetaActivableLifetimeSpecFixed : MetaActivableLifetimeSpec
{
    [MetaMember(1)] public MetaDuration Duration;
}

/// <summary>The activation lasts as long as the schedule's occasion.</summary>
[MetaSerializable]
[MetaSerializableDerived(2)]
public sealed partial class MetaActivableLifetimeSpecScheduleBased : MetaActivableLifetimeSpec
{
}

[MetaSerializable]
[MetaSerializableDerived(3)]
public sealed partial class MetaActivableLifetimeSpecForever : MetaActivableLifetimeSpec
{
}

/// <summary>How long after an activation the next may start.</summary>
[MetaSerializable]
public abstract partial class MetaActivableCooldownSpec
{
}

[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class MetaActivableCooldownSpecFixed : MetaActivableCooldownSpec
{
    [MetaMember(1)] public MetaDuration Duration;
}

[MetaSerializable]
[MetaSerializableDerived(2)]
public sealed partial class MetaActivableCooldownSpecScheduleBased : MetaActivableCooldownSpec
{
}

/// <summary>When an activable thing may be active.</summary>
[MetaSerializable]
public abstract partial class MetaScheduleBase
{
}

public enum MetaScheduleTimeMode
{
    Utc = 0,
    Local = 1,
}

/// <summary>A calendar date and time, field by field.</summary>
[MetaSerializable]
public partial struct MetaCalendarDateTime
{
    [MetaMember(1)] public int Year;
    [MetaMember(2)] public int Month;
    [MetaMember(3)] public int Day;
    [MetaMember(4)] public int Hour;
    [MetaMember(5)] public int Minute;
    [MetaMember(6)] public int Second;
}

/// <summary>A calendar period, field by field.</summary>
[MetaSerializable]
public partial struct MetaCalendarPeriod
{
    [MetaMember(1)] public int Years;
    [MetaMember(2)] public int Months;
    [MetaMember(3)] public int Days;
    [MetaMember(4)] public int Hours;
    [MetaMember(5)] public int Minutes;
    [MetaMember(6)] public int Seconds;
}

/// <summary>Occasions from a start, each lasting a duration, repeating by a period a number of times.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class MetaRecurringCalendarSchedule : MetaScheduleBase
{
    [MetaMember(1)] public MetaCalendarDateTime Start;
    [MetaMember(2)] public MetaCalendarPeriod Duration;
    [MetaMember(3)] public MetaCalendarPeriod Preview;
    [MetaMember(4)] public MetaCalendarPeriod Review;
    [MetaMember(5)] public MetaCalendarPeriod? Recurrence;
    [MetaMember(6)] public int? NumRepeats;
    [MetaMember(7)] public MetaCalendarPeriod EndingSoon;
    [MetaMember(100)] public MetaScheduleTimeMode TimeMode;
}
