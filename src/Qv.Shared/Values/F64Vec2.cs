/*
 * Applies F64 arithmetic to each component separately, so rounding and range are those of F64 and
 * equality is exact on the raw bits.
 */
namespace Qv.Shared.Values;

/// <summary>Two Q32.32 components, X then Y.</summary>
public readonly record struct F64Vec2(F64 X, F64 Y)
{
    public long RawX => X.Raw;
    public long RawY => Y.Raw;

    public static F64Vec2 FromRaw(long rawX, long rawY) => new(F64.FromRaw(rawX), F64.FromRaw(rawY));

    public static F64Vec2 operator +(F64Vec2 a, F64Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static F64Vec2 operator -(F64Vec2 a, F64Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    /// <summary>
    /// Each product goes through Int128 and rounds toward minus infinity on its own.
    /// </summary>
    public static F64Vec2 operator *(F64Vec2 a, F64 s) => new(a.X * s, a.Y * s);

    public override string ToString() => $"({X}, {Y})";
}
