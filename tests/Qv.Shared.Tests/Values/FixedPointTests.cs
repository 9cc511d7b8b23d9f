/*
 * Checks the fixed-point number types F32, with 16 fraction bits, and F64, with 32, against
 * results worked out by hand. Expected values are mostly given as raw integers, the number times
 * 65,536 or 2^32, so a difference in the last bit shows. The tests cover arithmetic, rounding, and
 * conversion from double and between the two types.
 */
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Values;

public sealed class FixedPointTests
{
    [Fact]
    public void F32_arithmetic_works_on_the_raw_value()
    {
        F32 a = F32.FromRaw(98_304); // 1.5
        Assert.Equal(F32.FromInt(3), a * F32.FromInt(2));
        Assert.Equal(F32.FromInt(2), a + F32.Half + F32.Half - F32.Half);
        Assert.Equal(F32.FromRaw(32_768), a / F32.FromInt(3)); // 0.5
        Assert.Equal(-a, F32.Zero - a);
        Assert.True(a > F32.One && F32.One >= F32.One && -a < F32.Zero);
        Assert.Equal(1.5, a.ToDouble());
    }

    /// <summary>
    /// Rounding acts like the floor of the value plus one half: -1.5 gives -1, where Math.Round
    /// would give -2.
    /// </summary>
    [Theory]
    [InlineData(0x18000, 2, 1, 2, 1)]   // 1.5: round up, floor 1, ceil 2, truncate 1
    [InlineData(0x14000, 1, 1, 2, 1)]   // 1.25
    [InlineData(-0x18000, -1, -2, -1, -1)] // -1.5: halves go up, toward +infinity
    public void F32_rounds_halves_up(int raw, int round, int floor, int ceil, int truncate)
    {
        F32 value = F32.FromRaw(raw);
        Assert.Equal(round, value.RoundToInt());
        Assert.Equal(floor, value.FloorToInt());
        Assert.Equal(ceil, value.CeilToInt());
        Assert.Equal(truncate, value.TruncateToInt());
    }

    [Fact]
    public void Car_stat_rounding_gives_the_nearest_multiple_of_five()
    {
        // attack = 5 * round(round(Attack * multiplier) / 5) with Attack 103 and multiplier 1.1
        F32 multiplier = F32.FromDouble(1.1);
        // 1.1 is held as raw 72_089, and 103 times that is about 113.3, so the product is 113.
        // Then 113 / 5 is 22.6, which rounds to 23 and gives 115.
        int product = (103 * multiplier).RoundToInt();
        int attack = 5 * (F32.FromInt(product) / F32.FromInt(5)).RoundToInt();
        Assert.Equal(115, attack);
    }

    [Fact]
    public void Doubles_become_fixed_point_by_truncation()
    {
        // 0.1 * 65_536 is 6553.6, cut to 6553. The negative case goes to -6553, toward zero, where
        // a floor would give -6554.
        Assert.Equal(6553, F32.FromDouble(0.1).Raw);
        Assert.Equal(-6553, F32.FromDouble(-0.1).Raw);
        Assert.Equal(429_496_729L, F64.FromDouble(0.1).Raw);
    }

    [Fact]
    public void F64_arithmetic_keeps_32_fraction_bits()
    {
        F64 a = F64.FromRaw(0x1_8000_0000L); // 1.5
        // The product of the two raw values is 2.25 * 2^64, too wide for a long, so a plain 64-bit
        // multiplication could not give this result.
        Assert.Equal(F64.FromRaw(0x2_4000_0000L), a * a); // 2.25
        Assert.Equal(F64.FromInt(3), a * 2);
        Assert.Equal(F64.Ratio(1, 3), F64.One / F64.FromInt(3));
        Assert.Equal(F64.FromRaw(0x1_8000_0000L), (F64)F32.FromRaw(0x18000));
        Assert.Equal(F32.FromRaw(0x18000), F64.FromRaw(0x1_8000_0000L).ToF32());
        Assert.Equal(2, a.RoundToInt());
        Assert.Equal(long.MaxValue / F64.OneRaw, F64.MaxValue.FloorToLong());
    }
}
