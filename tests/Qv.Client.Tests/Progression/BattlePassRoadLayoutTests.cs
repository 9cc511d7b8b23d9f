using Qv.Client.Progression;

namespace Qv.Client.Tests.Progression;

public sealed class BattlePassRoadLayoutTests
{
    [Fact]
    public void Columns_are_as_wide_as_their_longer_row_and_markers_sit_at_d_over_2_4_then_2_8()
    {
        var columns = new List<BattlePassRewardList.Column>();
        // w = 100, s = 10, left padding 20: the first column has no spacing in its unit.
        BattlePassRewardList.Layout([(1, 1), (1, 2), (0, 1)], 100f, 10f, 20f, columns);

        // first: 1 × 115 + 10 → x = 145, d = 145, marker 145 / 2.4
        // second: 2 × (115 + 10) + 10 = 260 → x = 405, d = 260, marker 145 + 260 / 2.8
        // third: 1 × 125 + 10 = 135 → x = 540, d = 135, marker 405 + 135 / 2.8
        Assert.Equal(3, columns.Count);
        Assert.Equal([20f, 145f, 405f], columns.Select(c => c.X));
        Assert.Equal([145f, 260f, 135f], columns.Select(c => c.Width));
        Assert.Equal(145f / 2.4f, columns[0].Marker, 3);
        Assert.Equal(145f + 260f / 2.8f, columns[1].Marker, 3);
        Assert.Equal(405f + 135f / 2.8f, columns[2].Marker, 3);
        Assert.Equal(2f * (1.15f * 100f + 10f), BattlePassRewardList.ColumnWidth(2, 1, 100f, 10f, 1), 3);
        Assert.Equal(1.15f * 100f, BattlePassRewardList.ColumnWidth(1, 0, 100f, 10f, 0), 3);
    }

    [Theory]
    // level, start, target, elapsed → position
    [InlineData(1, 0f, -300f, 0f, -300f)]      // below level 6 the road lands at once
    [InlineData(5, -900f, -300f, 0f, -300f)]   // at once, whichever way
    [InlineData(6, 0f, -1000f, 0f, 0f)]        // from level 6 it slides...
    [InlineData(6, 0f, -1000f, 0.175f, -500f)] // ...half way after half of 0.35 s
    [InlineData(9, 0f, -1000f, 0.7f, -1000f)]  // and stops at the target
    [InlineData(7, -1200f, -1000f, 0.1f, -1200f)] // only leftwards: a content past the target stays
    public void The_scroll_to_the_next_reward_jumps_below_level_6_and_slides_leftwards_for_0_35_s(int level, float start, float target, float elapsed, float expected) =>
        Assert.Equal(expected, BattlePassRewardList.ScrollPosition(start, target, level, elapsed), 2);

    [Fact]
    public void The_scroll_target_puts_the_level_marker_at_the_left_edge_and_clamps_the_level()
    {
        var columns = new List<BattlePassRewardList.Column>();
        BattlePassRewardList.Layout([(1, 1), (1, 1), (1, 1)], 100f, 10f, 0f, columns);
        Assert.Equal(-columns[1].Marker, BattlePassRewardList.ScrollTarget(columns, 2));
        Assert.Equal(-columns[0].Marker, BattlePassRewardList.ScrollTarget(columns, 0));
        Assert.Equal(-columns[2].Marker, BattlePassRewardList.ScrollTarget(columns, 40));
        Assert.Equal(0f, BattlePassRewardList.ScrollTarget([], 3));
    }
}
