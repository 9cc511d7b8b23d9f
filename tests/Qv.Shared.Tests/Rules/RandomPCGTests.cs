/*
 * Pins the random generator bit for bit, because results computed from a seed change if a formula
 * or the number of draws changes. The tests start from fixed seeds and compare outputs, the state
 * after drawing, or both. Several run a second generator from the same seed as a shadow, drawing
 * by hand what the tested method should draw, so equal states prove equal draw counts.
 */
using Qv.Shared.Rules;

namespace Qv.Shared.Tests.Rules;

public sealed class RandomPCGTests
{
    // Reference values computed independently from the output and advance formulas.
    [Theory]
    [InlineData(0x0123456789ABCDEFUL, new uint[] { 1221675990u, 4242744859u, 2398997793u })]
    [InlineData(0xDEADBEEFCAFEBABEUL, new uint[] { 3055882906u, 1395903486u, 562559100u, 2912114732u })]
    public void Outputs_follow_the_fixed_step_from_a_seed(ulong seed, uint[] expected)
    {
        var random = RandomPCG.CreateFromSeed(seed);
        foreach (uint value in expected)
            Assert.Equal(value, random.NextUInt());
    }

    /// <summary>
    /// Joining the two shifted halves with OR would give x back, so this case catches that change.
    /// The result, 1221675990, is also the first value expected for this seed above.
    /// </summary>
    [Fact]
    public void A_zero_rotation_doubles_the_output_instead_of_passing_it_through()
    {
        // The top five bits are 0, so the rotation is 0: x is 610837995 and the output 2x.
        var random = RandomPCG.CreateFromSeed(0x0123456789ABCDEFUL);
        Assert.Equal(2u * 610837995u, random.NextUInt());
    }

    /// <summary>
    /// The seed is itself the starting state, so four draws amount to four steps from it.
    /// </summary>
    [Fact]
    public void State_advances_by_the_lcg_step_once_per_draw()
    {
        var random = RandomPCG.CreateFromSeed(0xDEADBEEFCAFEBABEUL);
        for (int i = 0; i < 4; i++)
            random.NextUInt();
        Assert.Equal(0x17D80FE88D400452UL, random.State);
    }

    /// <summary>
    /// The first output for this seed is 3055882906. Half of that is 1527941453, which leaves 53
    /// modulo 100; the second, 1395903486, halves to 697951743 and leaves 43.
    /// </summary>
    [Fact]
    public void NextInt_is_the_output_halved_modulo_the_bound()
    {
        var random = RandomPCG.CreateFromSeed(0xDEADBEEFCAFEBABEUL);
        int[] draws = Enumerable.Range(0, 5).Select(_ => random.NextInt(100)).ToArray();
        Assert.Equal(new[] { 53, 43, 50, 66, 26 }, draws);
    }

    /// <summary>
    /// The bound is checked before anything is drawn, so a refused call leaves the state at the
    /// seed, 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NextInt_refuses_a_bound_that_is_not_positive(int bound)
    {
        var random = RandomPCG.CreateFromSeed(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.NextInt(bound));
        Assert.Equal(1UL, random.State);
    }

    /// <summary>
    /// Each weight is added to a running total, a number below that total is drawn, and the index
    /// is a candidate if the draw is below its own weight. No draw is below 0, so a zero weight
    /// cannot win, yet it still uses up a draw.
    /// </summary>
    [Fact]
    public void Weighted_index_draws_once_per_weight_and_never_picks_a_zero_weight()
    {
        var random = RandomPCG.CreateFromSeed(42);
        var shadow = RandomPCG.CreateFromSeed(42);

        int chosen = random.NextWeightedIndex([5, 0, 5]);

        // Draws against the running totals 5, 5 and 10 gave 0, 1 and 7: only the first is below its weight.
        Assert.Equal(0, chosen);
        Assert.Equal(0, shadow.NextInt(5));
        Assert.Equal(1, shadow.NextInt(5));
        Assert.Equal(7, shadow.NextInt(10));
        Assert.Equal(shadow.State, random.State);
    }

    [Fact]
    public void Weighted_index_over_many_seeds_never_returns_a_zero_weight_and_always_draws_three_times()
    {
        for (ulong seed = 0; seed < 200; seed++)
        {
            var random = RandomPCG.CreateFromSeed(seed);
            var counter = RandomPCG.CreateFromSeed(seed);
            // The weights are 327680, 0 and 327680, which tries the same rule with totals far
            // larger than in the small example.
            int chosen = random.NextWeightedIndex([5 << 16, 0, 5 << 16]);
            counter.NextUInt();
            counter.NextUInt();
            counter.NextUInt();
            Assert.NotEqual(1, chosen);
            Assert.Equal(counter.State, random.State);
        }
    }

    /// <summary>
    /// The running total is still 0 at the first weight, so the draw is asked for a bound of 0 and
    /// refuses it. A zero weight is accepted only after a positive one.
    /// </summary>
    [Fact]
    public void Weighted_index_with_a_leading_zero_weight_fails_in_the_draw()
    {
        var random = RandomPCG.CreateFromSeed(7);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.NextWeightedIndex([0, 4]));
    }

    [Fact]
    public void Percent_test_passes_when_the_draw_plus_one_is_within_the_chance_and_always_draws()
    {
        // The first NextInt(100) of this seed is 53, so the draw counts as 54.
        Assert.True(RandomPCG.CreateFromSeed(0xDEADBEEFCAFEBABEUL).NextPercentTest(54));
        Assert.False(RandomPCG.CreateFromSeed(0xDEADBEEFCAFEBABEUL).NextPercentTest(53));

        // Draws count as 1 to 100, so a chance of 0 can't pass and 100 can't fail. Neither skips
        // its draw, which keeps later results independent of the chance.
        var never = RandomPCG.CreateFromSeed(9);
        var always = RandomPCG.CreateFromSeed(9);
        Assert.False(never.NextPercentTest(0));
        Assert.True(always.NextPercentTest(100));
        Assert.Equal(never.State, always.State);
        Assert.NotEqual(9UL, never.State);
    }

    /// <summary>
    /// The bound is upper minus lower plus one, here 11. The halved first output leaves 5 modulo
    /// 11, so the result is 15.
    /// </summary>
    [Fact]
    public void Range_draw_includes_both_limits()
    {
        var random = RandomPCG.CreateFromSeed(0xDEADBEEFCAFEBABEUL);
        var shadow = RandomPCG.CreateFromSeed(0xDEADBEEFCAFEBABEUL);
        Assert.Equal(10 + shadow.NextInt(11), random.NextInRange(10, 20));

        var seen = new HashSet<int>();
        var many = RandomPCG.CreateFromSeed(3);
        // A range of three values is drawn often enough to meet both ends, which an off-by-one
        // bound would miss.
        for (int i = 0; i < 500; i++)
            seen.Add(many.NextInRange(2, 4));
        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
    }
}
