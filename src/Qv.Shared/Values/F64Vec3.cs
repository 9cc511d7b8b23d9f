/*
 * Applies F64 arithmetic to each of the three components separately, so rounding and range are
 * those of F64 and equality is exact on the raw bits.
 */
namespace Qv.Shared.Values;

/// <summary>Three Q32.32 components, X, Y, Z.</summary>
public readonly record struct F64Vec3(F64 X, F64 Y, F64 Z)
{
    public long RawX => X.Raw;
    public long RawY => Y.Raw;
    public long RawZ => Z.Raw;

    public static F64Vec3 FromRaw(long rawX, long rawY, long rawZ) => new(F64.FromRaw(rawX), F64.FromRaw(rawY), F64.FromRaw(rawZ));

    public static F64Vec3 operator +(F64Vec3 a, F64Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static F64Vec3 operator -(F64Vec3 a, F64Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    /// <summary>
    /// The scale is itself Q32.32, and each product drops its 32 lowest bits, rounding toward minus
    /// infinity.
    /// </summary>
    public static F64Vec3 operator *(F64Vec3 a, F64 s) => new(a.X * s, a.Y * s, a.Z * s);

    public override string ToString() => $"({X}, {Y}, {Z})";
}
