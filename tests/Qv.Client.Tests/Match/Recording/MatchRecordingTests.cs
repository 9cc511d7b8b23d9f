/*
 * Tests how a match talks to the video recorder, with no real recording made. The constructor
 * assembles the match managers, swaps a NotingRecorder into the VideoRecordingManager and turns
 * recording on. The static MatchRecording hooks then reach that recorder and the manager's
 * metadata, while the instance handles replays and rewarded grants. The tests call the hooks in a
 * match's order and compare the noted calls and labels.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Match.Recording;
using Qv.Client.Services.Video;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match.Recording;

/// <summary>The match's recording hooks and replay driven on their own, over a recorder that notes what it is told.</summary>
public sealed class MatchRecordingTests : IDisposable
{
    /// <summary>
    /// Notes only the calls the tests compare, in the order they arrive; the other members do
    /// nothing or return a neutral value.
    /// </summary>
    sealed class NotingRecorder : IVideoRecorder
    {
        public List<string> Calls { get; } = new();
        public bool Clip { get; set; }
        public Action? EncodingStarted { get; private set; }

        public bool IsSupported() => true;
        public void Initialize(RecorderConfig recorderConfig) { }
        public void SetMetaData() { }
        public void PlayLastRecording(Action? videoEncodingStarted, Action? videoEncodingFinished)
        {
            Calls.Add("play");
            // Held so that a test can play the part of the encoder by invoking it, or see that no
            // callback was passed.
            EncodingStarted = videoEncodingStarted;
        }
        public void StartRecording() => Calls.Add("start");
        public void StopRecording() => Calls.Add("stop");
        public void PauseRecording() => Calls.Add("pause");
        public void ResumeRecording() => Calls.Add("resume");
        public void StartBroadcasting() { }
        public void StopBroadcasting() { }
        public Sprite? GetThumbnail() => null;
        public void GetClips(string searchQuery, Action<IReadOnlyList<string>>? callback) { }
        public void Share() { }
        public string GetVideoURL() => "";
        public bool HasClip() => Clip;
    }

    readonly string _folder = Directory.CreateTempSubdirectory("qv-rec-part-").FullName;
    readonly HeadlessHost _host = new();
    readonly NotingRecorder _recorder = new();
    readonly VideoRecordingManager _manager;
    readonly MatchSettings _settings;
    bool _matchOver;
    int _pauses;
    readonly MatchRecording _recording;

    public MatchRecordingTests()
    {
        // Has to run first, since GameManager.Instance and MatchSettings.Instance are read just
        // below. The data folder is a temporary one, which keeps the test away from a player's
        // saved data.
        GameAssembly.Assemble(_host.World, new GameOptions
        {
            InputBackend = new HeadlessInputBackend(),
            Ui = false,
            Render = false,
            Audio = false,
            Scenes = false,
            DataFolder = _folder,
            Managers = GameManagers.Match,
        });
        _manager = GameManager.Instance!.VideoRecordingManager;
        _manager.videoRecorder = _recorder;
        _manager.RecordMatches = true;
        _settings = MatchSettings.Instance!;
        // Both callbacks look at fields, so a test can end the match by setting _matchOver after
        // construction and can count the pauses asked for.
        _recording = new MatchRecording(_host.World, () => _matchOver, () => _pauses++);
    }

    /// <summary>
    /// The order matters: kept objects are destroyed, one frame lets that take effect, the host is
    /// disposed, and only then is the folder deleted that the managers were given.
    /// </summary>
    public void Dispose()
    {
        var roots = new List<SceneObject>();
        _host.World.KeptScene.GetRootObjects(roots);
        foreach (SceneObject kept in roots)
            kept.Destroy();
        _host.StepFrame();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // What a match of each mode tells the recorder from its start to its first round's end.
    public static TheoryData<GameMode, bool, string[], bool> Modes => new()
    {
        { GameMode.Classic, false, ["start", "start", "pause", "resume", "stop"], true },
        { GameMode.Koth, false, ["start", "start", "pause", "resume", "stop"], true },
        // A battle keeps one recording for all its rounds and no round end stops it.
        { GameMode.Battle, false, ["start", "pause", "resume", "stop"], false },
        { GameMode.Multiplayer, false, ["pause", "resume", "stop"], true },
        // The match behind the menus records nothing, yet a round's end is noted like any other.
        { GameMode.Classic, true, ["stop"], true },
    };

    /// <summary>
    /// Every row goes through the same hooks, so the differences come from mode and demo alone.
    /// Classic starts twice, once for the game and once for the round, while Battle starts once. In
    /// the demo row only Stop gets through, as it takes no demo flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_records_its_game_and_rounds_as_it_should(GameMode mode, bool demo, string[] calls, bool stopsAfterRound)
    {
        MatchRecording.StartGame(mode, demo, _settings, null);
        MatchRecording.StartRound(mode, demo, _settings, null);
        MatchRecording.Pause(demo);
        MatchRecording.Resume(demo);
        MatchRecording.Stop();
        Assert.Equal(calls, _recorder.Calls);
        // Asked after the calls are compared, so this checks only whether the mode wants its
        // recording stopped at a round's end.
        Assert.Equal(stopsAfterRound, MatchRecording.RoundEnded("win", mode, 1f, 0, null));
    }

    [Fact]
    public void A_round_is_labelled_with_its_cars_helmets_arena_and_players_and_its_end_with_time_result_and_streaks()
    {
        // A leftover from an earlier round, which StartRound must wipe.
        _manager.metadata.killStreak = 9;
        _settings.SetP1Cars([7, 9]);
        _settings.P1CarIndex = 1;
        _settings.SetP2Cars([4]);
        // P2's list holds one car, so index 3 is outside it and the label becomes -1; P1's index 1
        // picks car 9 from [7, 9].
        _settings.P2CarIndex = 3;
        (_settings.p1Helmet, _settings.p2Helmet, _settings.level) = (5, 6, 12);
        (_settings.p1AIOn, _settings.p2AIOn) = (false, true);

        MatchRecording.StartRound(GameMode.Koth, false, _settings, null);
        EveryplayMetadata metadata = _manager.metadata;
        // A new round's labels start afresh, and a car index out of its list names no car.
        Assert.Equal(0, metadata.killStreak);
        // One human player is expected because only p2AIOn is set.
        Assert.Equal((9, -1, 5, 6, 12, 1, GameMode.Koth),
            (metadata.car1Id, metadata.car2Id, metadata.helmet1Id, metadata.helmet2Id, metadata.levelId, metadata.humanPlayers, metadata.gameMode));

        MatchRecording.HeadHit(killStreak: 2, massKill: 1);
        MatchRecording.HeadHit(killStreak: 1, massKill: 3);
        // Streaks keep their highest value while head shots add up: streaks of 2 then 1 leave 2,
        // mass kills of 1 then 3 leave 3, and two hits count 2.
        Assert.Equal((2, 3, 2), (metadata.killStreak, metadata.massKill, metadata.headShots));

        foreach (var (result, winner) in new[] { ("win", 1), ("lose", 2), ("draw", 0) })
        {
            Assert.True(MatchRecording.RoundEnded(result, GameMode.Koth, 12.5f, 3, null));
            // The time is stored in thousandths, so 12.5 seconds become 12500, and a draw is
            // written as winner 0.
            Assert.Equal((12500, 12500, winner, 3), (metadata.gameTime, metadata.intGameTime, metadata.winner, metadata.blueStars));
        }
    }

    [Fact]
    public void With_matches_not_recorded_every_hook_is_idle_and_no_replay_is_offered()
    {
        // A clip is present on purpose, so that only the switched-off recording can explain why no
        // replay is offered.
        _recorder.Clip = true;
        _manager.RecordMatches = false;
        MatchRecording.StartGame(GameMode.Classic, false, _settings, null);
        MatchRecording.StartRound(GameMode.Classic, false, _settings, null);
        MatchRecording.Pause(false);
        MatchRecording.Stop();
        MatchRecording.HeadHit(3, 3);
        Assert.False(MatchRecording.RoundEnded("win", GameMode.Classic, 5f, 1, null));
        Assert.Empty(_recorder.Calls);
        Assert.Equal(0, _manager.metadata.headShots);
        Assert.False(MatchRecording.ReplayOffered);
    }

    [Fact]
    public void The_last_recording_plays_only_with_a_clip_and_pauses_a_match_still_in_play()
    {
        _recording.PlayLastRecording();
        Assert.Empty(_recorder.Calls);
        Assert.False(MatchRecording.ReplayOffered);

        _recorder.Clip = true;
        Assert.True(MatchRecording.ReplayOffered);
        _recording.PlayLastRecording();
        Assert.Equal(["play"], _recorder.Calls);
        // The pause is asked for when encoding starts, not when the replay is requested.
        _recorder.EncodingStarted!.Invoke();
        Assert.Equal(1, _pauses);

        _matchOver = true;
        _recording.PlayLastRecording();
        // With the match over there is nothing to pause, so the second play passes no callback and
        // replaces the one noted before.
        Assert.Null(_recorder.EncodingStarted);
    }

    [Fact]
    public void A_grant_waits_for_the_next_replay_which_spends_it_and_plays_the_clip()
    {
        _recorder.Clip = true;
        // Reads true as long as no grant is waiting, turns false once one is given and true again
        // when a replay spends it.
        Assert.True(_recording.RewardedReplayWatched);
        // A grant needs a non-empty id, and a refused one must leave the state as it was.
        Assert.Throws<ArgumentException>(() => _recording.GrantRewardedReplay(""));
        Assert.True(_recording.RewardedReplayWatched);

        _recording.GrantRewardedReplay("view-1");
        Assert.False(_recording.RewardedReplayWatched);
        _recording.PlayReplay();
        Assert.True(_recording.RewardedReplayWatched);
        Assert.Equal(["play"], _recorder.Calls);
        // No advert is ready in this world: the bar's tap is the replay itself.
        _recording.WatchReplay();
        Assert.Equal(["play", "play"], _recorder.Calls);
        Assert.False(_recording.RewardedReplayOffered);
    }
}
