/*
 * Takes the desktop recorder from play to playback: a match runs in a headless host, its screen is
 * captured, a clip is written to disk and the replay scene shows it. RecordedMatch builds the game
 * for one test and tears it down on Dispose. Game time is simulated while clips are written on a
 * worker, so tests stop the recorder and then call StepUntil, which steps frames until the file or
 * the player turns up. The last two tests need no match: one trims clips to the upload limits, the
 * other checks the fallback recorder, the metadata defaults and the recorder configuration.
 */
using System.Diagnostics;
using Qv.Backend.Video;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Services.Video;
using Qv.Client.Social.Replays;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Services;

/// <summary>Matches recorded by our desktop recorder, written as clips and played in the replay scene.</summary>
public sealed class VideoRecordingTests
{
    /// <summary>A match scene drawn in software on a small screen, with a data folder, recording switched on or off.</summary>
    sealed class RecordedMatch : IDisposable
    {
        /// <summary>
        /// The order matters: the game is assembled first, the recording switch is stored before
        /// the scene loads so that what the scene builds can already read it, and one frame is
        /// stepped at the end so that a test starts from a running scene.
        /// </summary>
        public RecordedMatch(bool recordMatches)
        {
            Folder = Directory.CreateTempSubdirectory("qv-rec-").FullName;
            Host = new HeadlessHost();
            Screen = new HeadlessRenderBackend(320, 180) { Rasterize = true };
            GameAssembly.Assemble(Host.World, new GameOptions
            {
                InputBackend = new HeadlessInputBackend(),
                Screen = Screen,
                Ui = false,
                Audio = false,
                Scenes = false,
                DataFolder = Folder,
                Managers = GameManagers.Match,
            });
            Host.World.GetSystem<SettingsStore>()!.SetInt(VideoRecordingManager.RecordMatchesKey, recordMatches ? 1 : 0);
            Host.World.SceneRegistry.Register("TestMatch", scene => GameScene.Build(scene, manager => manager.AddComponent<MatchDemoScene>()));
            ReplayScene.Register(Host.World.SceneRegistry);
            Host.World.LoadScene("TestMatch");
            // MatchSettings.Instance is used only once the scene is loaded. Level 1 and Classic
            // are the values the clip's metadata is later expected to carry.
            MatchSettings.Instance!.level = 1;
            MatchSettings.Instance.gameMode = GameMode.Classic;
            Host.StepFrame();
        }

        public string Folder { get; }
        public HeadlessHost Host { get; }
        public HeadlessRenderBackend Screen { get; }
        public BaseScene Scene => BaseScene.instance!;
        /// <summary>
        /// The cast throws if the manager chose another recorder, so a test cannot run on against
        /// one that captures nothing.
        /// </summary>
        public DesktopRecorder Recorder => (DesktopRecorder)GameManager.Instance!.VideoRecordingManager.videoRecorder!;

        public void Dispose()
        {
            // The roots are gathered into a list first, so destroying them does not disturb the
            // collection being walked. A frame is stepped before the host goes, so work left over
            // from the destruction can still run.
            var roots = new List<SceneObject>();
            Host.World.KeptScene.GetRootObjects(roots);
            foreach (SceneObject kept in roots)
                kept.Destroy();
            Host.StepFrame();
            Host.Dispose();
        }
    }

    // Frames stepped while the clip is written on the worker: bounded by real time, not by a frame count.
    static T StepUntil<T>(HeadlessHost host, Func<T?> found) where T : class
    {
        // The check comes after each frame, so at least one frame is stepped even when the value
        // is already there. A null from the callback means not yet.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.StepFrame();
            if (found() is { } value)
                return value;
        }
        throw new TimeoutException("Nothing came within 30 s");
    }

    [Fact]
    public void Three_seconds_of_play_around_a_pause_make_a_clip_of_ninety_frames_that_the_replay_seeks_and_slows()
    {
        using var match = new RecordedMatch(recordMatches: true);
        Assert.True(ResourceManagerMono.IsVideoRecordingEnabled());
        match.Scene.StartGame();
        // One and a half seconds on each side of the pause give 3 s at 30 frames a second, or 90
        // frames. Had the paused second been captured too, the clip would hold 120.
        match.Host.StepSeconds(1.5);
        match.Scene.Pause(BaseScene.PauseReason.PausePressed);
        match.Host.StepSeconds(1.0);
        match.Scene.Unpause();
        match.Host.StepSeconds(1.5);

        match.Scene.PlayLastRecording();
        Assert.True(match.Scene.Paused, "a match still in play pauses while its replay is shown");
        // Finding the player is not enough: its clip must also be ready, or the frame count and
        // the slider below would have nothing to work on.
        RecordingPlayer player = StepUntil(match.Host, () => match.Host.World.FindComponent<RecordingPlayer>() is { _videoPlayer.IsReady: true } p ? p : null);

        string clipPath = Assert.Single(Directory.GetFiles(Path.Combine(match.Folder, "recordings"), "*" + VideoClip.Extension));
        VideoClip clip = VideoClip.Load(clipPath);
        Assert.Equal((90, 30f), (clip.Frames.Count, clip.FrameRate));
        // The screen is 320 by 180, so the clip is half of it in each direction.
        Assert.Equal((160, 90), (clip.Width, clip.Height));
        Assert.Equal("1", clip.Metadata["levelId"]);
        Assert.Equal(((int)GameMode.Classic).ToString(), clip.Metadata["gameMode"]);
        // The match's own screen stays loaded under the replay.
        Assert.NotNull(match.Host.World.FindScene("TestMatch"));

        ClipPlayback playback = player._videoPlayer!;
        Assert.Equal(90, playback.FrameCount);
        player.OnDragBegin();
        // Dragging to the middle seeks to 0.5 × 90 = frame 45. The slider is moved between the
        // begin and end calls, as a finger would move it.
        player._slider!.Value = 0.5f * player._slider.MaxValue;
        player.OnDragEnd();
        Assert.Equal(45, playback.CurrentFrame);

        player.SetSpeed();
        Assert.Equal("0.5x", player._speedText!.Text);
        player.PlayRecording();
        match.Host.StepSeconds(1.0);
        // Half speed: a second of real time moves fifteen frames of a thirty-frame clip.
        Assert.InRange(playback.CurrentFrame, 59, 61);

        player.Close();
        match.Host.StepFrame();
        Assert.Null(match.Host.World.FindScene(ReplayScene.Name));
        Assert.NotNull(match.Host.World.FindScene("TestMatch"));
    }

    [Fact]
    public void With_the_switch_off_nothing_is_recorded_and_the_replay_button_hides()
    {
        using var match = new RecordedMatch(recordMatches: false);
        Assert.False(ResourceManagerMono.IsVideoRecordingEnabled());
        match.Scene.StartGame();
        match.Host.StepSeconds(0.5);
        Assert.False(match.Recorder.IsRecording);
        Assert.False(match.Recorder.HasClip());

        SceneObject button = match.Host.World.CreateObject("Replay");
        button.AddComponent<PlayReplayVideoButton>();
        match.Host.StepFrame();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void A_recording_keeps_only_its_last_minute()
    {
        using var match = new RecordedMatch(recordMatches: true);
        // Two captures a second for 65 s would make 130 frames. Only the last 60 s stay, which is
        // 2 × 60 = 120.
        match.Recorder.Initialize(new RecorderConfig { TargetFrameRate = 2, VideoScale = 0.25f });
        match.Recorder.StartRecording();
        // Four frames a second of game time is enough for two captures a second.
        match.Host.FrameSeconds = 0.25;
        match.Host.StepSeconds(65);
        match.Recorder.StopRecording();
        string path = StepUntil(match.Host, () => match.Recorder.LastClipPath);
        Assert.Equal(120, VideoClip.Load(path).Frames.Count);
    }

    [Fact]
    public void Round_after_round_the_folder_keeps_only_the_latest_recordings()
    {
        using var match = new RecordedMatch(recordMatches: true);
        match.Recorder.Initialize(new RecorderConfig { TargetFrameRate = 4, VideoScale = 0.25f });
        match.Host.FrameSeconds = 0.25;
        var written = new List<string>();
        // Three rounds more than the folder keeps, so the three oldest clips must have been
        // deleted by the end.
        for (int round = 0; round < DesktopRecorder.KeptClips + 3; round++)
        {
            match.Recorder.StartRecording();
            match.Host.StepSeconds(1);
            match.Recorder.StopRecording();
            string? before = written.LastOrDefault();
            // LastClipPath can still name the previous round's clip while the new one is being
            // written, so only a path that differs from the last one counts.
            written.Add(StepUntil(match.Host, () => match.Recorder.LastClipPath is { } last && last != before ? last : null));
        }
        string[] kept = Directory.GetFiles(match.Recorder.RecordingsFolder, "*" + VideoClip.Extension);
        // Both sides are sorted because the order in which a directory lists its files is not
        // guaranteed.
        Assert.Equal(written.TakeLast(DesktopRecorder.KeptClips).Order(StringComparer.Ordinal), kept.Order(StringComparer.Ordinal));
    }

    // A clip over what the server takes is shared by its end: the last frames that fit, in order.
    [Theory]
    [InlineData(10, 1000, 10, 9)]
    [InlineData(3000, 10, SharedVideoLimits.MaxUploadFrames, 2999)]
    [InlineData(40, 600_000, 27, 39)]
    public void A_clip_over_the_servers_limits_is_shared_by_its_last_frames(int frames, int frameBytes, int keptFrames, int lastKept)
    {
        // The rows are a clip that fits whole, one cut by the frame count and one cut by size. In
        // the last, 27 frames of 600,000 bytes come to 16,200,000 and a 28th would make
        // 16,800,000, so frames 13 to 39 remain.
        var pictures = new List<byte[]>();
        for (int i = 0; i < frames; i++)
        {
            byte[] picture = Png.Encode(new Image(2, 2));
            // A frame is never shorter than its PNG, so the row asking for 10 bytes gets the
            // picture's own length. The frame's index goes over the last four bytes, and the test
            // reads back that number, not the picture.
            byte[] padded = new byte[Math.Max(frameBytes, picture.Length)];
            picture.CopyTo(padded, 0);
            BitConverter.GetBytes(i).CopyTo(padded, padded.Length - 4);
            pictures.Add(padded);
        }
        var clip = new VideoClip(30f, 2, 2, null, pictures);
        byte[] shared = SharedVideoLimits.Shareable(clip, clip.ToBytes());
        Assert.True(shared.Length <= SharedVideoLimits.MaxUploadBytes, $"{shared.Length} bytes");
        VideoClip back = VideoClip.Read(shared);
        Assert.Equal(keptFrames, back.Frames.Count);
        Assert.Equal(lastKept, BitConverter.ToInt32(back.Frames[^1], back.Frames[^1].Length - 4));
    }

    [Fact]
    public void The_null_recorder_hides_everything_and_the_settings_keep_their_defaults()
    {
        // Made outside any world, the manager falls back to the recorder that supports nothing.
        var manager = new VideoRecordingManager();
        manager.Initialize();
        Assert.IsType<DummyRecorder>(manager.videoRecorder);
        Assert.False(manager.IsSupported());
        EveryplayMetadata old = manager.metadata;
        // The changed car id shows that a reset puts a new object in place: the old one keeps its
        // 7 while the new one is back at -1.
        old.car1Id = 7;
        manager.ResetMetaData();
        Assert.NotSame(old, manager.metadata);
        Dictionary<string, string> fresh = manager.metadata.ToDictionary();
        foreach (string minusOne in new[] { "car1Id", "car2Id", "levelId", "missionId", "helmet1Id", "helmet2Id", "missionPool", "blueStars", "redStars",
            "kothScore", "minesExploded", "minesOnField", "footballScore1", "footballScore2" })
            Assert.Equal("-1", fresh[minusOne]);
        Assert.Equal("0", fresh["killStreak"]);

        Assert.Equal((0.7f, 30, 1f), (new RecorderConfig().MotionFactor, new RecorderConfig().TargetFrameRate, new RecorderConfig().VideoScale));
        // A motion factor of 1.7 is clamped to 1, and a scale of 0.8 stands on a 1280 by 720
        // screen. At 2560 by 1440 a scale of 1 drops to 0.5, which again gives 1280 by 720.
        var clamped = new RecorderConfig(1.7f, 60, 0.8f, 1280, 720);
        Assert.Equal((1f, 60, 0.8f), (clamped.MotionFactor, clamped.TargetFrameRate, clamped.VideoScale));
        Assert.Equal(0.5f, new RecorderConfig(0.7f, 30, 1f, 2560, 1440).VideoScale);

        RecorderConfigByReplayQualityEntry[] copy = RecorderConfigByReplayQuality.Shipped.RecorderConfigs;
        // Clearing an entry of the returned array must leave the shipped table as it was, so
        // callers get a copy.
        copy[0] = default;
        Assert.NotNull(RecorderConfigByReplayQuality.Shipped.RecorderConfigs[0].Config);
        Assert.Empty(new RecorderConfigByReplayQuality().RecorderConfigs);
    }
}
