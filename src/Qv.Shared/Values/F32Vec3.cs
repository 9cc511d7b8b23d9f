/*
 * Applies F32 arithmetic to each of the three components separately, so rounding and range are
 * those of F32 and equality is exact on the raw bits.
 */
namespace Qv.Shared.Values;

/// <summary>Three Q16.16 components, X, Y, Z.</summary>
public readonly record struct F32Vec3(F32 X, F32 Y, F32 Z)
{
    public int RawX => X.Raw;
    public int RawY => Y.Raw;
    public int RawZ => Z.Raw;

    public static F32Vec3 FromRaw(int rawX, int rawY, int rawZ) => new(F32.FromRaw(rawX), F32.FromRaw(rawY), F32.FromRaw(rawZ));

    public static F32Vec3 operator +(F32Vec3 a, F32Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static F32Vec3 operator -(F32Vec3 a, F32Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    /// <summary>
    /// The scale is itself Q16.16, and each product drops its 16 lowest bits, rounding toward minus
    /// infinity.
    /// </summary>
    public static F32Vec3 operator *(F32Vec3 a, F32 s) => new(a.X * s, a.Y * s, a.Z * s);

    public override string ToString() => $"({X}, {Y}, {Z})";
}
