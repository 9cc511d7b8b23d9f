using Qv.Client.UI.Scrolling;

namespace Qv.Client.Tests.UI.Scrolling;

/// <summary>The fling step and item lookup both touch scrollers share, driven alone.</summary>
public sealed class ScrollPhysicsFlingTests
{
    // position, speed, repeating; step, position and speed after one 1/60 s step (list 0..100, cycle 120).
    [Theory]
    [InlineData(50f, 6f, false, "Slid", 56f, 5.7f)]
    [InlineData(-5f, -6f, true, "Wrapped", 115f, -6f)]
    [InlineData(105f, 6f, true, "Wrapped", -15f, 6f)]
    [InlineData(-5f, -6f, false, "PastEnd", -5f, -6f)]
    // Moving back towards the range from past an end is a plain slide.
    [InlineData(-5f, 6f, false, "Slid", 1f, 5.7f)]
    public void A_fling_slides_and_slows_wraps_or_hands_over_to_the_spring(float position, float speed, bool repeating,
        string expected, float positionAfter, float speedAfter)
    {
        Assert.Equal(expected, ScrollPhysics.Fling(ref position, ref speed, 0f, 100f, repeating, 120f, 1f / 60f).ToString());
        Assert.Equal(positionAfter, position, 3);
        Assert.Equal(speedAfter, speed, 3);
    }

    [Theory]
    [InlineData(30f, true, 0)]
    [InlineData(64f, true, 0)]
    [InlineData(66f, true, 1)]
    // Before the first item a repeating list is on its last, one that does not repeat stays on the first.
    [InlineData(-10f, true, 4)]
    [InlineData(-10f, false, 0)]
    [InlineData(30f + 5 * 70f, true, 0)]
    [InlineData(30f + 5 * 70f, false, 5)]
    public void The_item_at_a_position_wraps_only_in_a_repeating_list(float position, bool repeating, int item)
    {
        Assert.Equal(item, ScrollPhysics.ItemAt(position, 30f, 70f, repeating, 5));
    }
}
