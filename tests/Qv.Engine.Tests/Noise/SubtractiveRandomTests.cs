/*
 * Holds SubtractiveRandom to the number sequence of .NET's seeded Random, and fixes how many
 * samples a draw uses up, since either one shifts all later results.
 */
using Qv.Engine;
using Xunit;

namespace Qv.Engine.Tests.Noise;

public sealed class SubtractiveRandomTests
{
    [Fact]
    public void Seed_zero_starts_with_the_published_sample()
    {
        Assert.Equal(0.7262432699679598, new SubtractiveRandom(0).Sample());
    }

    /// <summary>
    /// int.MinValue is the awkward seed, as its absolute value does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(18724)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_seed_draws_what_the_runtimes_seeded_generator_draws(int seed)
    {
        // The runtime's seeded generator follows the same published routine; ours must never drift from it.
        var ours = new SubtractiveRandom(seed);
        var theirs = new Random(seed);
        for (int i = 0; i < 200; i++)
            Assert.Equal(theirs.Next(-3, 1000), ours.Next(-3, 1000));
    }

    [Fact]
    public void An_empty_range_still_takes_a_sample()
    {
        var a = new SubtractiveRandom(7);
        var b = new SubtractiveRandom(7);
        Assert.Equal(4, a.Next(4, 4));
        Assert.Equal(4, a.Next(4, 5));
        // Two samples match the two draws above, so a range with one possible result still
        // advances the sequence.
        b.Sample();
        b.Sample();
        Assert.Equal(b.Next(0, 100), a.Next(0, 100));
    }
}
