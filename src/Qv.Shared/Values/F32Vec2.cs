/*
 * Applies F32 arithmetic to each component separately, so rounding and range are those of F32 and
 * equality is exact on the raw bits.
 */
namespace Qv.Shared.Values;

/// <summary>Two Q16.16 components, X then Y.</summary>
public readonly record struct F32Vec2(F32 X, F32 Y)
{
    public int RawX => X.Raw;
    public int RawY => Y.Raw;

    public static F32Vec2 FromRaw(int rawX, int rawY) => new(F32.FromRaw(rawX), F32.FromRaw(rawY));

    public static F32Vec2 operator +(F32Vec2 a, F32Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static F32Vec2 operator -(F32Vec2 a, F32Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    /// <summary>
    /// Each product rounds toward minus infinity: raw -1 times one half stays raw -1.
    /// </summary>
    public static F32Vec2 operator *(F32Vec2 a, F32 s) => new(a.X * s, a.Y * s);

    public override string ToString() => $"({X}, {Y})";
}
