/*
 * Runs replay cards and the recording player against a real video store and service, with no
 * network between them. The constructor gives the user state manager a send function that records
 * each message, asks the service for the answer and queues it on the dispatcher. An answer reaches
 * the game only when the dispatcher is pumped, which Until does before each frame, so a test can
 * look at a card while its request is still open. Tests share clips into the store as another
 * player, then show a mission on a card, tap it, or damage the pieces on their way.
 */
using System.Diagnostics;
using System.Numerics;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Video;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Localization;
using Qv.Client.Services.Video;
using Qv.Client.Social.Replays;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Server.Videos;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Social;

/// <summary>
/// Replay cards against the server's own video service: another player's shared replay of a mission
/// found by the card, shown with its author and thumbnail, downloaded in pieces and played.
/// </summary>
public sealed class ReplayCardTests : IDisposable
{
    const int MissionId = 20123;
    const string Author = "飞天蓝轮子王";

    readonly HeadlessHost _host = FreshGame.Host(drawing: false);
    /// <summary>
    /// A new folder for each test, so the stored videos of one are not found by another.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-cards-").FullName;
    readonly VideoStore _store;
    readonly VideoService _videos;
    readonly MessageDispatcher _dispatcher = new();
    /// <summary>
    /// Each message the game has sent, in order. Tests count searches and clip requests here to
    /// tell a fresh request from a remembered result.
    /// </summary>
    readonly List<MetaMessage> _sent = [];

    /// <summary>Stands between the server's clip pieces and the game: a test may change or withhold a piece.</summary>
    Func<VideoClipChunk, VideoClipChunk?> _pieces = chunk => chunk;

    public ReplayCardTests()
    {
        _store = new VideoStore(Path.Combine(_folder, "server"));
        _videos = new VideoService(() => _store, _ => { });
        _host.World.CreateObject("Texts").AddComponent<LocalizationManager>();
        ReplayScene.Register(_host.World.SceneRegistry);
        UserStateManager users = _host.World.CreateObject("Users").AddComponent<UserStateManager>();
        // The service answers within the send call, but the answer is only queued, so the game
        // never gets it while still sending. Any message that is not about videos throws, which
        // shows up a test that strays.
        users.Attach(_dispatcher, message =>
        {
            _sent.Add(message);
            MetaTime now = MetaTime.FromDateTime(DateTime.UtcNow);
            MetaMessage? answer = message switch
            {
                VideoSearchRequest search => _videos.Search(search, now),
                VideoThumbnailRequest thumbnail => _videos.Thumbnail(thumbnail),
                VideoClipRequest clip => _pieces(_videos.ClipPiece(clip)),
                _ => throw new InvalidOperationException("not a video message: " + message.GetType().Name),
            };
            // A null answer comes from a withheld piece. The send still counts as done, so the
            // game sees a request that is never answered.
            if (answer != null)
                _dispatcher.Enqueue(answer);
            return true;
        });
    }

    public void Dispose()
    {
        // The host goes first, while the store its components ask is still there; the store is
        // closed before its folder is deleted.
        _host.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Builds a completed run of the mission from pictures of random noise. Noise keeps the PNG
    /// files large, and the fixed seed makes the same clip every time; another seed gives other
    /// pictures.
    /// </summary>
    static VideoClip Clip(int missionId, int frames, int width = 64, int height = 36, int seed = 1)
    {
        var noise = new Random(seed);
        var pictures = new List<byte[]>();
        for (int i = 0; i < frames; i++)
        {
            var image = new Image(width, height);
            noise.NextBytes(image.Pixels);
            pictures.Add(Png.Encode(image));
        }
        var metadata = new EveryplayMetadata { missionId = missionId, missionCompleted = true, intGameTime = 900 }.ToDictionary();
        return new VideoClip(30f, width, height, metadata, pictures);
    }

    /// <summary>Another player's replay, as the server keeps it once shared; its stored bytes may be other than the clip's.</summary>
    string SharedByAnother(VideoClip clip, byte[]? stored = null) =>
        _store.Add(EntityId.FromRaw(77), Author, "回放", clip, stored ?? clip.ToBytes(), MetaTime.FromDateTime(DateTime.UtcNow));

    static RuntimeMission Mission(int id = MissionId) => new() { MissionID = id, MissionName = "mission_name_" + id };

    /// <summary>
    /// Builds a card on its own canvas. The random source is fixed so that the choice among replays
    /// does not vary between runs.
    /// </summary>
    ReplayCard Card()
    {
        SceneObject canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        ReplayCard card = ReplayCardLayout.Build(canvas, "Card", worldRecord: false, new Vector2(600, 0), new Vector2(300, 0));
        // The featured pick stays featured.
        card.Random = () => 1f;
        return card;
    }

    /// <summary>
    /// Delivers queued answers and steps frames until the condition holds, for at most 30 seconds
    /// of real time. The condition is asked again after the loop, so it must not change anything
    /// itself.
    /// </summary>
    void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _dispatcher.Dispatch();
            _host.StepFrame();
        }
        Assert.True(condition(), "waited in vain for " + what);
    }

    [Fact]
    public void A_card_shows_another_players_replay_of_its_mission_and_a_mission_shown_again_asks_nothing()
    {
        // A replay of the neighbouring mission, which the card must pass over. The right one is
        // 160 by 90 instead of the default 64 by 36, so the thumbnail's size tells which was
        // found.
        SharedByAnother(Clip(MissionId + 1, 3, seed: 2));
        string shared = SharedByAnother(Clip(MissionId, 5, 160, 90));
        ReplayCard card = Card();
        _host.StepFrame();

        card.ShowMissionReplay(Mission(), MissionReplayType.Featured);
        Assert.Equal(MissionId, card.SelectedReplay);
        // The search has been sent but nothing has been dispatched yet, so the mission is selected
        // while its video is still missing.
        Assert.False(card.CanPlay);
        Until(() => card.CanPlay, "the video on the card");
        Assert.Equal(Author, card.recordHolder!.Text);
        Assert.Equal((160, 90), (card.thumb!.Sprite!.Texture!.Width, card.thumb.Sprite.Texture.Height));
        VideoQueryEntry entry = card.SavedReplays[MissionId];
        Assert.True(entry.isCompleted);
        Assert.Equal(shared, entry.fetcher.VideoId);
        // Lets the fades and the scaling run out, so that the end values can be compared exactly.
        _host.StepFrames(30);
        Assert.Equal(1f, card.thumb.Color.A);
        Assert.Equal(0f, card.LoadingSpinner!.Color.A);
        Assert.Equal(Vector2.One, card.Transform.LocalScale);

        // Shown again (a mission card opened again): the video found the first time, at once.
        int searches = _sent.OfType<VideoSearchRequest>().Count();
        // Dismissing clears the selection at once, to -1, while the card takes some frames to
        // shrink to nothing. The entry in SavedReplays stays, which is why the second showing
        // needs neither a search nor a wait.
        card.DismissReplayCard();
        Assert.Equal(-1, card.SelectedReplay);
        _host.StepFrames(60);
        Assert.Equal(Vector2.Zero, card.Transform.LocalScale);
        card.ShowMissionReplay(Mission(), MissionReplayType.Featured);
        Assert.Equal(searches, _sent.OfType<VideoSearchRequest>().Count());
        Assert.True(card.CanPlay);
        Assert.Equal(Author, card.recordHolder.Text);

        // A late answer for a mission no longer shown leaves the card as it is.
        card.FetcherCallback(MissionId + 1);
        Assert.Equal(Author, card.recordHolder.Text);
    }

    [Fact]
    public void Tapping_the_card_downloads_the_clip_in_pieces_and_plays_it()
    {
        // Noise does not compress: the clip is larger than one piece of the server's.
        VideoClip clip = Clip(MissionId, 20, 320, 180);
        // Makes sure the clip really needs several pieces; otherwise the count of clip requests
        // below could not exceed one.
        Assert.True(clip.ToBytes().Length > VideoService.MaxChunkBytes);
        SharedByAnother(clip);
        ReplayCard card = Card();
        card.ShowMissionReplay(Mission(), MissionReplayType.Featured);
        Until(() => card.CanPlay, "the video on the card");

        card.OnPlayButtonOnClick();
        // The pattern also fails while there is no player, or while the player has no video yet,
        // so the wait covers the whole download.
        Until(() => _host.World.FindComponent<RecordingPlayer>() is { _videoPlayer.IsReady: true }, "the downloaded clip ready to play");
        RecordingPlayer player = _host.World.FindComponent<RecordingPlayer>()!;
        Assert.True(_sent.OfType<VideoClipRequest>().Count() > 1);
        Assert.Equal(20, player._videoPlayer!.FrameCount);
        Assert.Equal((320, 180), (player._videoPlayer.Clip.Width, player._videoPlayer.Clip.Height));
        // A picture from the middle that matches byte for byte shows that the pieces were joined
        // in the right order.
        Assert.Equal(clip.Frames[7], player._videoPlayer.Clip.Frames[7]);
        Assert.Equal("", player.StatusText);
        player.PlayRecording();
        _host.StepFrames(20);
        // Twenty steps of the host move the clip on by about ten pictures; the range allows two
        // either way.
        Assert.InRange(player._videoPlayer.CurrentFrame, 8, 12);

        // Over the screen it was opened from: closing it leaves the card where it was.
        player.Close();
        _host.StepFrames(2);
        Assert.Null(_host.World.FindComponent<RecordingPlayer>());
        Assert.False(card.IsDestroyed);
        Assert.True(card.CanPlay);
    }

    /// <summary>
    /// Each row gives a label, the bytes to store, a change to the pieces and the key of the
    /// expected message. A null for the bytes stores the clip as it is, and a null for the change
    /// leaves the pieces alone. Changes made only where the offset is above 0 let the first piece
    /// through, so the download fails after it has begun. The two limit rows go just one past the
    /// allowed frames or bytes.
    /// </summary>
    public static TheoryData<string, Func<VideoClip, byte[]>?, Func<VideoClipChunk, VideoClipChunk?>?, string> Refusals => new()
    {
        // The server no longer has it.
        { "missing", null, chunk => new VideoClipChunk { RequestId = chunk.RequestId, VideoId = chunk.VideoId }, "replay_missing" },
        // Kept damaged: cut short.
        { "damaged", clip => clip.ToBytes()[..^7], null, "replay_damaged" },
        // More frames than a shared clip has.
        { "frames", clip => Clip(MissionId, SharedVideoLimits.MaxUploadFrames + 1, 2, 2).ToBytes(), null, "replay_damaged" },
        // A piece out of its place.
        { "damaged", null, chunk => chunk.Offset > 0 ? new VideoClipChunk { RequestId = chunk.RequestId, VideoId = chunk.VideoId, TotalBytes = chunk.TotalBytes, Offset = chunk.Offset + 1, Data = chunk.Data } : chunk, "replay_damaged" },
        // Larger than the server keeps.
        { "too_large", null, chunk => new VideoClipChunk { RequestId = chunk.RequestId, VideoId = chunk.VideoId, TotalBytes = SharedVideoLimits.MaxUploadBytes + 1, Offset = 0, Data = chunk.Data }, "replay_damaged" },
        // The server stops answering half way.
        { "timeout", null, chunk => chunk.Offset > 0 ? null : chunk, "replay_download_failed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_missing_or_damaged_clip_is_refused_with_a_message_and_the_card_keeps_its_video(
        string error, Func<VideoClip, byte[]>? stored, Func<VideoClipChunk, VideoClipChunk?>? pieces, string messageKey)
    {
        VideoClip clip = Clip(MissionId, 20, 320, 180, seed: 5);
        SharedByAnother(clip, stored?.Invoke(clip));
        ReplayCard card = Card();
        card.ShowMissionReplay(Mission(), MissionReplayType.Featured);
        Until(() => card.CanPlay, "the video on the card");
        // Put in place only once the card has its video, so that the trouble starts with the
        // download.
        if (pieces != null)
            _pieces = pieces;

        card.OnPlayButtonOnClick();
        // Waits for the download to be over as well as for the message. In the timeout row the
        // player has to give up by itself within the time Until allows.
        Until(() => _host.World.FindComponent<RecordingPlayer>() is { } p && p.Download == null && p.StatusText == Qv.Client.UI.UIBuild.Text(messageKey), "the refusal");
        RecordingPlayer player = _host.World.FindComponent<RecordingPlayer>()!;
        // No video player may have been made from a clip that was refused.
        Assert.Null(player._videoPlayer);
        if (error != "missing")
            Assert.Contains(_sent.OfType<VideoClipRequest>(), r => r.Offset == 0);

        // Nothing lost: back on the card the same video plays once the server answers again.
        player.Close();
        _host.StepFrame();
        _pieces = chunk => chunk;
        Assert.True(card.CanPlay);
        // Only when the store holds the proper bytes can a second try succeed; a clip stored
        // damaged would be refused again.
        if (stored == null)
        {
            card.OnPlayButtonOnClick();
            Until(() => _host.World.FindComponent<RecordingPlayer>() is { _videoPlayer.IsReady: true }, "the clip on a second try");
        }
    }

    [Fact]
    public void A_failed_query_or_a_mission_without_a_record_leaves_the_card_waiting_without_a_spinner_and_asks_again_next_time()
    {
        ReplayCard card = Card();
        _host.StepFrame();
        card.ShowMissionReplay(Mission(4711), MissionReplayType.Featured);
        // No replay was shared in this test, so the search finds nothing, which the card treats as
        // a failure and drops the entry. That missing entry is what makes the next showing ask
        // again.
        Until(() => !card.SavedReplays.ContainsKey(4711), "the failed search");
        Assert.Equal(0f, card.LoadingSpinner!.Color.A);
        Assert.False(card.CanPlay);
        Assert.Equal(Qv.Client.UI.UIBuild.Text("replay_card_none"), card.recordHolder!.Text);
        // Twice over changes nothing more.
        card.FetcherCallbackFailed(4711);
        // The same failure reported a second time must cope with the entry already being gone.
        Assert.Empty(card.SavedReplays);
        Assert.Equal(0f, card.LoadingSpinner.Color.A);

        int searches = _sent.OfType<VideoSearchRequest>().Count();
        card.ShowMissionReplay(Mission(4711), MissionReplayType.Featured);
        // Exactly one more search, in contrast to a mission whose video was found, which is shown
        // again without any.
        Assert.Equal(searches + 1, _sent.OfType<VideoSearchRequest>().Count());

        // A classic mission has no world record to look for: nothing is asked and the card stops waiting.
        searches = _sent.OfType<VideoSearchRequest>().Count();
        card.ShowMissionReplay(Mission(4712), MissionReplayType.WorldRecord);
        // No wait is needed here: as nothing is sent, the card must have stopped waiting by the
        // time the call returns.
        Assert.Equal(searches, _sent.OfType<VideoSearchRequest>().Count());
        Assert.False(card.SavedReplays.ContainsKey(4712));
        Assert.Equal(0f, card.LoadingSpinner.Color.A);
    }

    /// <summary>
    /// Each row gives a label, a change to a plain mission, the kind of replay and the query text
    /// expected, or null where no search is made. World records add the filter for completed runs
    /// and sort by shortest time. The exception is the hill mode won by time for player 1: with
    /// SpawnEnemies at 2 it sorts by highest score, and with 0 there is no query. A plain mission
    /// has no world record query either.
    /// </summary>
    public static TheoryData<string, Action<RuntimeMission>, MissionReplayType, string?> Queries => new()
    {
        { "featured", _ => { }, MissionReplayType.Featured, "filter={\"metadata.missionId\":\"7\",\"metadata.contentType\":\"normal\"}&limit=20&sort=created_at:desc" },
        { "most viewed", _ => { }, MissionReplayType.MostViews, "filter={\"metadata.missionId\":\"7\",\"metadata.contentType\":\"normal\"}&limit=20&sort=views:asc" },
        { "most liked", _ => { }, MissionReplayType.MostLikes, "filter={\"metadata.missionId\":\"7\",\"metadata.contentType\":\"normal\"}&limit=20&sort=likes_count:asc" },
        { "collecting", m => m.WinByCollectingItems = true, MissionReplayType.WorldRecord,
            "filter={\"metadata.missionId\":\"7\",\"metadata.missionCompleted\":\"true\",\"metadata.contentType\":\"normal\"}&limit=20&sort=metadata.intGameTime:asc" },
        { "hill, by time for the opponent", m => { m.GameMode = GameMode.Koth; m.WinByTime = true; m.PlayerToWinByTime = 2; }, MissionReplayType.WorldRecord,
            "filter={\"metadata.missionId\":\"7\",\"metadata.missionCompleted\":\"true\",\"metadata.contentType\":\"normal\"}&limit=20&sort=metadata.intGameTime:asc" },
        { "hill, by time for the player, spawning 2", m => { m.GameMode = GameMode.Koth; m.WinByTime = true; m.PlayerToWinByTime = 1; m.SpawnEnemies = 2; }, MissionReplayType.WorldRecord,
            "filter={\"metadata.missionId\":\"7\",\"metadata.missionCompleted\":\"true\",\"metadata.contentType\":\"normal\"}&limit=20&sort=metadata.intKothScore:desc" },
        { "hill, by time for the player, spawning 0", m => { m.GameMode = GameMode.Koth; m.WinByTime = true; m.PlayerToWinByTime = 1; m.SpawnEnemies = 0; }, MissionReplayType.WorldRecord, null },
        { "classic, not by time", _ => { }, MissionReplayType.WorldRecord, null },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Each_kind_of_replay_asks_for_the_mission_by_its_own_rule(string kind, Action<RuntimeMission> shape, MissionReplayType type, string? expected)
    {
        // The label only tells the rows apart in the test results.
        _ = kind;
        RuntimeMission mission = Mission(7);
        shape(mission);
        EveryplayVideoFetcher fetcher = _host.World.CreateObject("Fetcher").AddComponent<EveryplayVideoFetcher>();
        // The entry is made without a card, so the query rule is tested by itself.
        var entry = new VideoQueryEntry(mission, type, fetcher, null);
        Assert.Equal(type == MissionReplayType.WorldRecord, entry.isWorldRecord);
        Assert.Equal(expected, entry.RequestFor(mission, type)?.QueryString());
        // Nothing in this test sends a search by itself, so the one counted comes from working
        // with the entry. Where there is no query, none may go out.
        Assert.Equal(expected == null ? 0 : 1, _sent.OfType<VideoSearchRequest>().Count());
        // The result is not used: an expected text that Parse throws on fails the test, so the
        // strings above must also be readable queries.
        if (expected != null)
            VideoQuery.Parse(expected);
    }
}
