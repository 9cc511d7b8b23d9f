namespace Qv.Client.Progression;

/// <summary>
/// Where the road's columns and level markers go: each column is as wide as its longer reward row,
/// and a level's marker sits a little into its column, further in for the first one.
/// </summary>
public static class BattlePassRewardList
{
    /// <summary>Seconds the road slides to the next reward once that reward is at level 6 or later.</summary>
    public const float ContentAnimationTime = 0.35f;

    /// <summary>Below this level the road jumps to the next reward instead of sliding.</summary>
    public const int FirstAnimatedLevel = 6;

    public readonly record struct Column(float X, float Width, float Marker);

    /// <summary>One column's width: (rewards) × (1.15·w + s), s being 0 for the first column.</summary>
    public static float ColumnWidth(int freeRewards, int premiumRewards, float slotWidth, float spacing, int index)
    {
        float s = index >= 1 ? spacing : 0f;
        float unit = 1.15f * slotWidth + s;
        return Math.Max(freeRewards * unit, premiumRewards * unit);
    }

    /// <summary>Lays the columns out from the left padding; the markers go at d/2.4 into the first column, d/2.8 into the others.</summary>
    public static void Layout(IReadOnlyList<(int Free, int Premium)> rows, float slotWidth, float spacing, float leftPadding, List<Column> columns)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(columns);
        columns.Clear();
        float x = leftPadding;
        float previous = 0f;
        for (int i = 0; i < rows.Count; i++)
        {
            float left = x;
            x += ColumnWidth(rows[i].Free, rows[i].Premium, slotWidth, spacing, i) + spacing;
            float d = x - previous;
            float marker = previous + d / (i == 0 ? 2.4f : 2.8f);
            columns.Add(new Column(left, d, marker));
            previous = x;
        }
    }

    /// <summary>Where the road's content moves to show the target level: its marker at the left edge.</summary>
    public static float ScrollTarget(IReadOnlyList<Column> columns, int level) =>
        columns.Count == 0 ? 0f : -columns[Math.Clamp(level, 1, columns.Count) - 1].Marker;

    /// <summary>
    /// The content's position after <paramref name="elapsed"/> seconds of the slide; levels below 6
    /// land at once, and a content already at or left of the target stays.
    /// </summary>
    public static float ScrollPosition(float start, float target, int level, float elapsed)
    {
        if (level < FirstAnimatedLevel)
            return target;
        if (start <= target)
            return start;
        return start + (target - start) * Math.Clamp(elapsed / ContentAnimationTime, 0f, 1f);
    }
}
