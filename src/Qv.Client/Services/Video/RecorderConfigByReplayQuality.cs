namespace Qv.Client.Services.Video;

/// <summary>One recorder setting and the quality it stands for.</summary>
public readonly record struct RecorderConfigByReplayQualityEntry(RecorderConfig Config, ReplayQuality Quality);

/// <summary>The recorder settings per replay quality, as authored.</summary>
public sealed class RecorderConfigByReplayQuality
{
    readonly RecorderConfigByReplayQualityEntry[] _entries;

    public RecorderConfigByReplayQuality() => _entries = [];

    public RecorderConfigByReplayQuality(IEnumerable<RecorderConfigByReplayQualityEntry> entries) =>
        _entries = [.. entries ?? throw new ArgumentNullException(nameof(entries))];

    /// <summary>A copy, so callers cannot change the authored table through it.</summary>
    public RecorderConfigByReplayQualityEntry[] RecorderConfigs => (RecorderConfigByReplayQualityEntry[])_entries.Clone();

    /// <summary>The settings of <paramref name="quality"/>; none when the table has no row for it.</summary>
    public RecorderConfig? For(ReplayQuality quality)
    {
        foreach (RecorderConfigByReplayQualityEntry entry in _entries)
            if (entry.Quality == quality)
                return entry.Config;
        return null;
    }

    /// <summary>The game's table: the desktop records at 30 frames a second, at a quarter, half or the whole of the screen's size.</summary>
    public static RecorderConfigByReplayQuality Shipped { get; } = new(
    [
        new(new RecorderConfig { TargetFrameRate = 30, VideoScale = 0.25f }, ReplayQuality.Low),
        new(new RecorderConfig { TargetFrameRate = 30, VideoScale = 0.5f }, ReplayQuality.Medium),
        new(new RecorderConfig { TargetFrameRate = 30, VideoScale = 0.75f }, ReplayQuality.High),
        new(new RecorderConfig { TargetFrameRate = 30, VideoScale = 1f }, ReplayQuality.Ultra),
    ]);
}
