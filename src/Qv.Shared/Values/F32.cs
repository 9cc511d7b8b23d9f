using System.Globalization;

namespace Qv.Shared.Values;

/// <summary>
/// Signed Q16.16 fixed-point number: <see cref="Raw"/> is the value times 65,536. Shared rules use it
/// instead of <c>float</c> so that client and server compute the same bits.
/// </summary>
public readonly struct F32 : IEquatable<F32>, IComparable<F32>
{
    public const int FractionBits = 16;
    public const int OneRaw = 1 << FractionBits;
    private const int HalfRaw = OneRaw / 2;

    public readonly int Raw;

    private F32(int raw) => Raw = raw;

    public static F32 Zero => default;
    public static F32 One => new(OneRaw);
    public static F32 Half => new(HalfRaw);
    public static F32 MinValue => new(int.MinValue);
    public static F32 MaxValue => new(int.MaxValue);

    public static F32 FromRaw(int raw) => new(raw);

    public static F32 FromInt(int value) => new(value << FractionBits);

    /// <summary>The number times 65,536, truncated toward zero (how chances become weights).</summary>
    public static F32 FromDouble(double value) => new((int)(value * OneRaw));

    public static F32 FromFloat(float value) => FromDouble(value);

    /// <summary>numerator / denominator, truncated toward zero.</summary>
    public static F32 Ratio(int numerator, int denominator) => new((int)(((long)numerator << FractionBits) / denominator));

    public double ToDouble() => Raw / (double)OneRaw;

    public float ToFloat() => (float)ToDouble();

    /// <summary>Largest integer not above the value.</summary>
    public int FloorToInt() => Raw >> FractionBits;

    public int CeilToInt() => (int)(((long)Raw + (OneRaw - 1)) >> FractionBits);

    /// <summary>Nearest integer, halves rounded up: adds one half and shifts.</summary>
    public int RoundToInt() => (int)(((long)Raw + HalfRaw) >> FractionBits);

    /// <summary>Integer part, truncated toward zero.</summary>
    public int TruncateToInt() => Raw / OneRaw;

    public F32 Abs() => new(Raw < 0 ? -Raw : Raw);

    public static F32 Min(F32 a, F32 b) => a.Raw <= b.Raw ? a : b;
    public static F32 Max(F32 a, F32 b) => a.Raw >= b.Raw ? a : b;
    public static F32 Clamp(F32 value, F32 min, F32 max) => value.Raw < min.Raw ? min : value.Raw > max.Raw ? max : value;

    public static F32 operator +(F32 a, F32 b) => new(a.Raw + b.Raw);
    public static F32 operator -(F32 a, F32 b) => new(a.Raw - b.Raw);
    public static F32 operator -(F32 a) => new(-a.Raw);
    public static F32 operator *(F32 a, F32 b) => new((int)(((long)a.Raw * b.Raw) >> FractionBits));
    public static F32 operator *(F32 a, int b) => new(a.Raw * b);
    public static F32 operator *(int a, F32 b) => new(a * b.Raw);
    /// <summary>Divides the raw value shifted left by 16 by the divisor's raw value, truncating.</summary>
    public static F32 operator /(F32 a, F32 b) => new((int)(((long)a.Raw << FractionBits) / b.Raw));
    public static F32 operator /(F32 a, int b) => new(a.Raw / b);

    public static bool operator ==(F32 a, F32 b) => a.Raw == b.Raw;
    public static bool operator !=(F32 a, F32 b) => a.Raw != b.Raw;
    public static bool operator <(F32 a, F32 b) => a.Raw < b.Raw;
    public static bool operator >(F32 a, F32 b) => a.Raw > b.Raw;
    public static bool operator <=(F32 a, F32 b) => a.Raw <= b.Raw;
    public static bool operator >=(F32 a, F32 b) => a.Raw >= b.Raw;

    public static explicit operator F32(int value) => FromInt(value);

    public static implicit operator F64(F32 value) => F64.FromRaw((long)value.Raw << (F64.FractionBits - FractionBits));

    public bool Equals(F32 other) => Raw == other.Raw;
    public override bool Equals(object? obj) => obj is F32 other && Raw == other.Raw;
    public override int GetHashCode() => Raw;
    public int CompareTo(F32 other) => Raw.CompareTo(other.Raw);

    public override string ToString() => ToDouble().ToString(CultureInfo.InvariantCulture);
}
