/*
 * Does fixed-point arithmetic on a long with 32 integer bits, sign included, and 32 fraction bits.
 * Multiplication, division, Ratio and the upward roundings go through Int128, so the intermediate
 * value cannot overflow before it is narrowed back to long. Results must stay from -2^31 to just
 * below 2^31. Shifts round toward minus infinity and divisions truncate toward zero, which differs
 * only for negative numbers.
 */
using System.Globalization;

namespace Qv.Shared.Values;

/// <summary>
/// Signed Q32.32 fixed-point number: <see cref="Raw"/> is the value times 2^32.
/// </summary>
public readonly struct F64 : IEquatable<F64>, IComparable<F64>
{
    public const int FractionBits = 32;
    public const long OneRaw = 1L << FractionBits;
    private const long HalfRaw = OneRaw / 2;

    public readonly long Raw;

    private F64(long raw) => Raw = raw;

    public static F64 Zero => default;
    public static F64 One => new(OneRaw);
    public static F64 Half => new(HalfRaw);
    public static F64 MinValue => new(long.MinValue);
    public static F64 MaxValue => new(long.MaxValue);

    public static F64 FromRaw(long raw) => new(raw);

    public static F64 FromInt(int value) => new((long)value << FractionBits);

    /// <summary>
    /// Only values in the int range keep their integer part; the shift pushes higher bits out.
    /// </summary>
    public static F64 FromLong(long value) => new(value << FractionBits);

    /// <summary>The number times 2^32, truncated toward zero.</summary>
    public static F64 FromDouble(double value) => new((long)(value * OneRaw));

    /// <summary>numerator / denominator, truncated toward zero.</summary>
    public static F64 Ratio(long numerator, long denominator) => new((long)(((Int128)numerator << FractionBits) / denominator));

    /// <summary>
    /// A double holds 53 significant bits, so above a magnitude of 2^21 (2,097,152) the lowest
    /// fraction bits may be rounded away.
    /// </summary>
    public double ToDouble() => Raw / (double)OneRaw;

    public float ToFloat() => (float)ToDouble();

    /// <summary>Drops the 16 lowest fraction bits (rounds toward minus infinity).</summary>
    public F32 ToF32() => F32.FromRaw((int)(Raw >> (FractionBits - F32.FractionBits)));

    /// <summary>
    /// The arithmetic shift keeps the sign, so -1.5 gives -2, where TruncateToLong gives -1.
    /// </summary>
    public long FloorToLong() => Raw >> FractionBits;
    public int FloorToInt() => (int)FloorToLong();
    /// <summary>
    /// Adding one raw unit less than 1 before the shift lifts any fraction to the next integer and
    /// leaves whole numbers alone: 2.25 gives 3, 2 stays 2.
    /// </summary>
    public long CeilToLong() => (long)(((Int128)Raw + (OneRaw - 1)) >> FractionBits);
    public int CeilToInt() => (int)CeilToLong();
    /// <summary>Nearest integer, halves rounded up.</summary>
    public long RoundToLong() => (long)(((Int128)Raw + HalfRaw) >> FractionBits);
    public int RoundToInt() => (int)RoundToLong();
    public long TruncateToLong() => Raw / OneRaw;

    public F64 Abs() => new(Raw < 0 ? -Raw : Raw);

    public static F64 Min(F64 a, F64 b) => a.Raw <= b.Raw ? a : b;
    public static F64 Max(F64 a, F64 b) => a.Raw >= b.Raw ? a : b;
    public static F64 Clamp(F64 value, F64 min, F64 max) => value.Raw < min.Raw ? min : value.Raw > max.Raw ? max : value;

    public static F64 operator +(F64 a, F64 b) => new(a.Raw + b.Raw);
    public static F64 operator -(F64 a, F64 b) => new(a.Raw - b.Raw);
    public static F64 operator -(F64 a) => new(-a.Raw);
    /// <summary>
    /// The raw product carries 64 fraction bits; the shift brings it back to 32. Raw -1 times one
    /// half stays raw -1, whereas dividing it by 2 gives 0.
    /// </summary>
    public static F64 operator *(F64 a, F64 b) => new((long)(((Int128)a.Raw * b.Raw) >> FractionBits));
    public static F64 operator *(F64 a, long b) => new(a.Raw * b);
    public static F64 operator *(long a, F64 b) => new(a * b.Raw);
    /// <summary>
    /// Shifting the dividend first keeps 32 fraction bits in the quotient: 1 / 2 becomes 2^64 /
    /// 2^33 = 2^31, the raw value of one half. A zero divisor throws DivideByZeroException.
    /// </summary>
    public static F64 operator /(F64 a, F64 b) => new((long)(((Int128)a.Raw << FractionBits) / b.Raw));
    public static F64 operator /(F64 a, long b) => new(a.Raw / b);

    public static bool operator ==(F64 a, F64 b) => a.Raw == b.Raw;
    public static bool operator !=(F64 a, F64 b) => a.Raw != b.Raw;
    public static bool operator <(F64 a, F64 b) => a.Raw < b.Raw;
    public static bool operator >(F64 a, F64 b) => a.Raw > b.Raw;
    public static bool operator <=(F64 a, F64 b) => a.Raw <= b.Raw;
    public static bool operator >=(F64 a, F64 b) => a.Raw >= b.Raw;

    public static explicit operator F64(int value) => FromInt(value);
    /// <summary>
    /// Needs a cast because it loses the low 16 fraction bits and leaves room for only 16 integer
    /// bits; F32 to F64 is exact and therefore implicit.
    /// </summary>
    public static explicit operator F32(F64 value) => value.ToF32();

    public bool Equals(F64 other) => Raw == other.Raw;
    public override bool Equals(object? obj) => obj is F64 other && Raw == other.Raw;
    public override int GetHashCode() => Raw.GetHashCode();
    public int CompareTo(F64 other) => Raw.CompareTo(other.Raw);

    public override string ToString() => ToDouble().ToString(CultureInfo.InvariantCulture);
}
