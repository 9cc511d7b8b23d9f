/*
 * Holds a time span as a single count of milliseconds, on which arithmetic, comparison and hashing
 * all work directly. The factories convert larger units to that count, and MetaTime yields a
 * duration when two instants are subtracted and accepts one as an offset. Fractions of a
 * millisecond are dropped toward zero, both when converting from TimeSpan and when dividing.
 */
namespace Qv.Shared.Values;

/// <summary>A span of game time in whole milliseconds; may be negative.</summary>
public readonly struct MetaDuration : IEquatable<MetaDuration>, IComparable<MetaDuration>
{
    public readonly long Milliseconds;

    private MetaDuration(long milliseconds) => Milliseconds = milliseconds;

    public static MetaDuration Zero => default;

    public static MetaDuration FromMilliseconds(long milliseconds) => new(milliseconds);
    /// <summary>
    /// This and the factories below take whole units only, so a fraction has to be given in a
    /// smaller unit: one and a half seconds is FromMilliseconds(1500).
    /// </summary>
    public static MetaDuration FromSeconds(long seconds) => new(seconds * 1000);
    public static MetaDuration FromMinutes(long minutes) => new(minutes * 60_000);
    public static MetaDuration FromHours(long hours) => new(hours * 3_600_000);
    public static MetaDuration FromDays(long days) => new(days * 86_400_000);

    /// <summary>The span's whole milliseconds (ticks below a millisecond are dropped).</summary>
    public static MetaDuration FromTimeSpan(TimeSpan span) => new(span.Ticks / TimeSpan.TicksPerMillisecond);

    /// <summary>
    /// TimeSpan counts 100-nanosecond ticks in a long, so its range is 10,000 times narrower than
    /// this type's; a span beyond it throws OverflowException.
    /// </summary>
    public TimeSpan ToTimeSpan() => TimeSpan.FromMilliseconds(Milliseconds);

    /// <summary>
    /// Dividing by a double keeps the fraction: 1500 gives 1.5.
    /// </summary>
    public double ToSecondsDouble() => Milliseconds / 1000.0;

    public static MetaDuration operator +(MetaDuration a, MetaDuration b) => new(a.Milliseconds + b.Milliseconds);
    public static MetaDuration operator -(MetaDuration a, MetaDuration b) => new(a.Milliseconds - b.Milliseconds);
    public static MetaDuration operator -(MetaDuration a) => new(-a.Milliseconds);
    public static MetaDuration operator *(MetaDuration a, long factor) => new(a.Milliseconds * factor);
    public static MetaDuration operator *(long factor, MetaDuration a) => new(a.Milliseconds * factor);
    /// <summary>
    /// Truncates toward zero, so -5 ms / 2 is -2 ms; a zero divisor throws DivideByZeroException.
    /// </summary>
    public static MetaDuration operator /(MetaDuration a, long divisor) => new(a.Milliseconds / divisor);

    public static bool operator ==(MetaDuration a, MetaDuration b) => a.Milliseconds == b.Milliseconds;
    public static bool operator !=(MetaDuration a, MetaDuration b) => a.Milliseconds != b.Milliseconds;
    public static bool operator <(MetaDuration a, MetaDuration b) => a.Milliseconds < b.Milliseconds;
    public static bool operator >(MetaDuration a, MetaDuration b) => a.Milliseconds > b.Milliseconds;
    public static bool operator <=(MetaDuration a, MetaDuration b) => a.Milliseconds <= b.Milliseconds;
    public static bool operator >=(MetaDuration a, MetaDuration b) => a.Milliseconds >= b.Milliseconds;

    public static MetaDuration Min(MetaDuration a, MetaDuration b) => a <= b ? a : b;
    public static MetaDuration Max(MetaDuration a, MetaDuration b) => a >= b ? a : b;

    public bool Equals(MetaDuration other) => Milliseconds == other.Milliseconds;
    public override bool Equals(object? obj) => obj is MetaDuration other && Equals(other);
    public override int GetHashCode() => Milliseconds.GetHashCode();
    public int CompareTo(MetaDuration other) => Milliseconds.CompareTo(other.Milliseconds);

    /// <summary>
    /// Goes through TimeSpan and so shares its range; 90,000 ms prints as 00:01:30.
    /// </summary>
    public override string ToString() => ToTimeSpan().ToString();
}
