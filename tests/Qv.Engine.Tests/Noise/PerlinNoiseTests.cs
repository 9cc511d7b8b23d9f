/*
 * Checks the general character of PerlinNoise.Sample, its range, repeatability, smoothness and
 * value at whole coordinates, without fixing particular outputs.
 */
namespace Qv.Engine.Tests.Noise;

public sealed class PerlinNoiseTests
{
    [Fact]
    public void Noise_stays_in_range_is_repeatable_and_varies_smoothly()
    {
        float min = 1f, max = 0f, largestStep = 0f;
        float previous = PerlinNoise.Sample(0f, 0.37f);
        // Walks x from 0.01 to 39.99 with y fixed off the grid.
        for (int i = 1; i < 4000; i++)
        {
            float x = i * 0.01f;
            float value = PerlinNoise.Sample(x, 0.37f);
            Assert.Equal(value, PerlinNoise.Sample(x, 0.37f));
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
            largestStep = MathF.Max(largestStep, MathF.Abs(value - previous));
            previous = value;
        }
        // The inner limits demand real variation: a constant 0.5 would fail both.
        Assert.InRange(min, 0f, 0.35f);
        Assert.InRange(max, 0.65f, 1f);
        // Steps of 0.01 move the value by a few hundredths at most: smooth, not white noise.
        Assert.True(largestStep < 0.05f, $"largest step {largestStep}");
    }

    /// <summary>
    /// Gradient noise vanishes at grid points, which leaves the midpoint 0.5, for negative
    /// coordinates too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 7f)]
    [InlineData(-12f, 250f)]
    public void Whole_coordinates_sit_at_the_middle(float x, float y) => Assert.Equal(0.5f, PerlinNoise.Sample(x, y), 5);
}
