using Qv.Engine.Storage;

namespace Qv.Client.Services.Video;

/// <summary>
/// The game's one recording manager: holds the active recorder and the facts of the current match.
/// The platform's recorder (the desktop's, given by the composition root) replaces the null recorder
/// when there is one; the player's "record matches" setting opens the gate.
/// </summary>
public sealed class VideoRecordingManager
{
    /// <summary>The settings key of the "record matches" switch: 1 on; off by default.</summary>
    public const string RecordMatchesKey = "RecordMatches";

    public IVideoRecorder? videoRecorder;

    /// <summary>A second recorder slot that nothing fills.</summary>
    public IVideoRecorder? highlightRecorder;

    public EveryplayMetadata metadata = new();

    /// <summary>The recorder this platform installs in place of the null recorder; none where it cannot record.</summary>
    public Func<IVideoRecorder?>? PlatformRecorder { get; set; }

    /// <summary>Where the "record matches" switch is kept.</summary>
    public SettingsStore? Settings { get; set; }

    public void Initialize()
    {
        IVideoRecorder? platform = PlatformRecorder?.Invoke();
        if (videoRecorder is DesktopRecorder old && !ReferenceEquals(old, platform))
            old.Dispose();
        videoRecorder = platform ?? new DummyRecorder();
        metadata = new EveryplayMetadata();
    }

    /// <summary>A new record for a new round; code holding the old one writes into a record no longer the manager's.</summary>
    public void ResetMetaData() => metadata = new EveryplayMetadata();

    public bool IsSupported() => videoRecorder?.IsSupported() ?? false;

    /// <summary>Whether the player asked for matches to be recorded.</summary>
    public bool RecordMatches
    {
        get => Settings?.GetInt(RecordMatchesKey, 0) == 1;
        set
        {
            if (Settings is not { } store)
                return;
            store.SetInt(RecordMatchesKey, value ? 1 : 0);
            store.Save();
        }
    }

    public void SendShareReplayAnalytics(string? matchId) => SendReplayAnalytics("replay_uploaded", matchId);

    public void SendWatchReplayAnalytics(string? matchId) => SendReplayAnalytics("replay_watched", matchId);

    static void SendReplayAnalytics(string id, string? matchId) =>
        AnalyticsController.GenericAnalyticsEventV2(id, [new KeyValuePair<string, object?>("game_id", matchId ?? "")], 0f, true);
}
