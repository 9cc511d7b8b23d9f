using Qv.Shared.Values;

namespace Qv.Shared.Config;

public abstract partial class MetaScheduleBase
{
    /// <summary>
    /// The occasion that holds <paramref name="now"/>: its start and end. False between occasions,
    /// before the first and after the last. <paramref name="utcOffset"/> is the player's offset,
    /// read only by schedules written in local time.
    /// </summary>
    public abstract bool TryGetCurrentOccasion(MetaTime now, MetaDuration utcOffset, out MetaTime start, out MetaTime end);

    /// <summary>Whether <paramref name="now"/> falls in the preview before an occasion: the occasion has not started yet and is announced.</summary>
    public virtual bool IsInPreview(MetaTime now, MetaDuration utcOffset) => false;
}

public sealed partial class MetaRecurringCalendarSchedule
{
    public override bool TryGetCurrentOccasion(MetaTime now, MetaDuration utcOffset, out MetaTime start, out MetaTime end)
    {
        start = default;
        end = default;
        if (!TryGetFirstStart(utcOffset, out DateTime first, out MetaDuration shift, out MetaTime firstStart) || now < firstStart)
            return false;

        long index = Recurrence is { } period && ApproximateMilliseconds(period) > 0 ? LatestIndex(first, firstStart, period, shift, now) : 0;
        MetaTime occasionStart = Recurrence is { } p ? OccasionStart(first, p, index) - shift : firstStart;
        MetaTime occasionEnd = MetaTime.FromDateTime(Add(occasionStart.ToDateTime(), Duration, 1));
        if (now >= occasionEnd)
            return false;
        start = occasionStart;
        end = occasionEnd;
        return true;
    }

    // The first occasion's start as written and as a time; false for a start no calendar has.
    private bool TryGetFirstStart(MetaDuration utcOffset, out DateTime first, out MetaDuration shift, out MetaTime firstStart)
    {
        shift = TimeMode == MetaScheduleTimeMode.Local ? utcOffset : MetaDuration.Zero;
        firstStart = default;
        try
        {
            first = new DateTime(Start.Year, Start.Month, Start.Day, Start.Hour, Start.Minute, Start.Second, DateTimeKind.Utc);
        }
        catch (ArgumentOutOfRangeException)
        {
            first = default;
            return false;
        }
        firstStart = MetaTime.FromDateTime(first) - shift;
        return true;
    }

    // The last occasion that starts at or before now (now at or after the first start). Jumps close to it and
    // steps from there, so a daily schedule years old costs the same as a new one.
    private long LatestIndex(DateTime first, MetaTime firstStart, MetaCalendarPeriod period, MetaDuration shift, MetaTime now)
    {
        long approx = ApproximateMilliseconds(period);
        long index = Math.Max(0, (now - firstStart).Milliseconds / approx - 1);
        if (NumRepeats is int repeats)
            index = Math.Min(index, Math.Max(0, repeats - 1));
        while (true)
        {
            bool hasNext = NumRepeats is not int limit || index + 1 < limit;
            if (!hasNext || OccasionStart(first, period, index + 1) - shift > now)
                break;
            index++;
        }
        while (index > 0 && OccasionStart(first, period, index) - shift > now)
            index--;
        return index;
    }

    public override bool IsInPreview(MetaTime now, MetaDuration utcOffset)
    {
        if (!TryGetNextOccasionStart(now, utcOffset, out MetaTime next))
            return false;
        MetaTime previewStart = MetaTime.FromDateTime(Add(next.ToDateTime(), Preview, -1));
        return previewStart < next && now >= previewStart;
    }

    // The first occasion that starts after now; false when none is left.
    private bool TryGetNextOccasionStart(MetaTime now, MetaDuration utcOffset, out MetaTime next)
    {
        next = default;
        if (!TryGetFirstStart(utcOffset, out DateTime first, out MetaDuration shift, out MetaTime firstStart))
            return false;
        if (now < firstStart)
        {
            next = firstStart;
            return true;
        }
        if (Recurrence is not { } period || ApproximateMilliseconds(period) <= 0)
            return false;
        long index = LatestIndex(first, firstStart, period, shift, now);
        if (NumRepeats is int limit && index + 1 >= limit)
            return false;
        next = OccasionStart(first, period, index + 1) - shift;
        return true;
    }

    // Each occasion counts its whole offset from the first start, so month ends do not drift.
    private static MetaTime OccasionStart(DateTime first, MetaCalendarPeriod period, long index) =>
        MetaTime.FromDateTime(Add(first, period, index));

    private static DateTime Add(DateTime time, MetaCalendarPeriod period, long times)
    {
        try
        {
            return time.AddYears(checked((int)(period.Years * times)))
                .AddMonths(checked((int)(period.Months * times)))
                .AddDays(period.Days * (double)times)
                .AddHours(period.Hours * (double)times)
                .AddMinutes(period.Minutes * (double)times)
                .AddSeconds(period.Seconds * (double)times);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        }
    }

    private static long ApproximateMilliseconds(MetaCalendarPeriod period) =>
        period.Years * 31_556_952_000L + period.Months * 2_629_746_000L + period.Days * 86_400_000L
        + period.Hours * 3_600_000L + period.Minutes * 60_000L + period.Seconds * 1000L;
}
