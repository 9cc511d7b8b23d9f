/*
 * Represents an instant as a signed millisecond count from the Unix epoch, so comparing and
 * shifting instants is plain integer arithmetic without time zones. Two instants subtract to a
 * MetaDuration, and adding or subtracting a MetaDuration gives another instant. DateTime appears
 * only at the edges, for conversion and for text.
 */
using System.Globalization;

namespace Qv.Shared.Values;

/// <summary>A point in game time: whole milliseconds since 1970-01-01 00:00 UTC.</summary>
public readonly struct MetaTime : IEquatable<MetaTime>, IComparable<MetaTime>
{
    public readonly long MillisecondsSinceEpoch;

    private MetaTime(long millisecondsSinceEpoch) => MillisecondsSinceEpoch = millisecondsSinceEpoch;

    /// <summary>
    /// The default value is the epoch itself, so an unset MetaTime cannot be told from 1970-01-01
    /// 00:00 UTC.
    /// </summary>
    public static MetaTime Epoch => default;

    public static MetaTime FromMillisecondsSinceEpoch(long milliseconds) => new(milliseconds);

    /// <summary>A calendar date-time as game time; a time that is not UTC is converted to UTC first.</summary>
    public static MetaTime FromDateTime(DateTime dateTime)
    {
        // ToUniversalTime treats an Unspecified kind as local time, so such a value shifts by the
        // machine's UTC offset.
        DateTime utc = dateTime.Kind == DateTimeKind.Utc ? dateTime : dateTime.ToUniversalTime();
        // There are 10,000 ticks in a millisecond: 1.5 seconds after the epoch is 15,000,000
        // ticks, hence 1500. The division truncates toward zero, so a partial millisecond before
        // 1970 moves forward, toward the epoch.
        return new((utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond);
    }

    /// <summary>The calendar date-time (UTC) of this instant.</summary>
    public DateTime ToDateTime() => DateTime.UnixEpoch.AddTicks(MillisecondsSinceEpoch * TimeSpan.TicksPerMillisecond);

    /// <summary>
    /// Negative when a is earlier than b.
    /// </summary>
    public static MetaDuration operator -(MetaTime a, MetaTime b) => MetaDuration.FromMilliseconds(a.MillisecondsSinceEpoch - b.MillisecondsSinceEpoch);
    public static MetaTime operator +(MetaTime a, MetaDuration b) => new(a.MillisecondsSinceEpoch + b.Milliseconds);
    public static MetaTime operator -(MetaTime a, MetaDuration b) => new(a.MillisecondsSinceEpoch - b.Milliseconds);

    public static bool operator ==(MetaTime a, MetaTime b) => a.MillisecondsSinceEpoch == b.MillisecondsSinceEpoch;
    public static bool operator !=(MetaTime a, MetaTime b) => a.MillisecondsSinceEpoch != b.MillisecondsSinceEpoch;
    public static bool operator <(MetaTime a, MetaTime b) => a.MillisecondsSinceEpoch < b.MillisecondsSinceEpoch;
    public static bool operator >(MetaTime a, MetaTime b) => a.MillisecondsSinceEpoch > b.MillisecondsSinceEpoch;
    public static bool operator <=(MetaTime a, MetaTime b) => a.MillisecondsSinceEpoch <= b.MillisecondsSinceEpoch;
    public static bool operator >=(MetaTime a, MetaTime b) => a.MillisecondsSinceEpoch >= b.MillisecondsSinceEpoch;

    public static MetaTime Min(MetaTime a, MetaTime b) => a <= b ? a : b;
    public static MetaTime Max(MetaTime a, MetaTime b) => a >= b ? a : b;

    public bool Equals(MetaTime other) => MillisecondsSinceEpoch == other.MillisecondsSinceEpoch;
    public override bool Equals(object? obj) => obj is MetaTime other && Equals(other);
    public override int GetHashCode() => MillisecondsSinceEpoch.GetHashCode();
    public int CompareTo(MetaTime other) => MillisecondsSinceEpoch.CompareTo(other.MillisecondsSinceEpoch);

    /// <summary>
    /// The quoted Z is literal text, and it holds because ToDateTime counts from a UTC epoch. The
    /// instant must fall in DateTime's years 1 to 9999.
    /// </summary>
    public override string ToString() => ToDateTime().ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
