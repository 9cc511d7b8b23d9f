/*
 * Joins the client's uploader and fetcher to the server's VideoService without a network. Whatever
 * the client sends is recorded in _sent and answered at once, but the answer waits in _dispatcher
 * until Pump delivers it, so each test decides when the client hears back. RecordedClip writes a
 * clip file and Share uploads it to the end; the fetch tests then pump and step frames until the
 * fetcher raises its event. The remaining tests check the query text and the choice of request for
 * a mission, and the query text is also put through the server's parser.
 */
using System.Diagnostics;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Backend.Video;
using Qv.Client.App;
using Qv.Client.Services.Video;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Server.Videos;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Services;

/// <summary>
/// The game's side of shared replays against the server's own video service: a recording uploaded in
/// pieces, then found again by the fetcher with the replay queries, its thumbnail made a texture.
/// </summary>
public sealed class VideoSharingTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host(drawing: false);
    readonly string _folder = Directory.CreateTempSubdirectory("qv-share-").FullName;
    readonly VideoStore _store;
    readonly VideoService _videos;
    readonly MessageDispatcher _dispatcher = new();
    readonly List<MetaMessage> _sent = [];
    /// <summary>
    /// The server's side of the upload in progress. It is passed by reference with each chunk, so
    /// the service can carry its state from one piece to the next.
    /// </summary>
    VideoService.Upload? _upload;

    public VideoSharingTests()
    {
        _store = new VideoStore(Path.Combine(_folder, "server"));
        _videos = new VideoService(() => _store, _ => { });
        UserStateManager users = _host.World.CreateObject("Users").AddComponent<UserStateManager>();
        // The server's answers come back through the session's dispatcher, as over a connection.
        users.Attach(_dispatcher, message =>
        {
            _sent.Add(message);
            MetaTime now = MetaTime.FromDateTime(DateTime.UtcNow);
            MetaMessage answer = message switch
            {
                VideoUploadChunk chunk => _videos.Receive(ref _upload, EntityId.FromRaw(42), "车手", chunk, now),
                VideoSearchRequest search => _videos.Search(search, now),
                VideoThumbnailRequest thumbnail => _videos.Thumbnail(thumbnail),
                _ => throw new InvalidOperationException("not a video message: " + message.GetType().Name),
            };
            // Queued rather than handed over here, so the client does not get its answer while it
            // is still inside the send call. Returning true reports the message as sent.
            _dispatcher.Enqueue(answer);
            return true;
        });
    }

    public void Dispose()
    {
        // The host goes first because it uses the store through the service, and the store goes
        // before the folder because its files lie inside it.
        _host.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    void Pump() => _dispatcher.Dispatch();

    string RecordedClip(int missionId, int frames, int width = 64, int height = 36)
    {
        var pictures = new List<byte[]>();
        // The seed comes from the arguments, so a clip is the same on each run. Mission 900 with
        // 2, 3 and 4 frames gives seeds 90002, 90003 and 90004, three different clips. The file
        // name uses the same two numbers, so repeating a pair overwrites the earlier file.
        var noise = new Random(missionId * 100 + frames);
        for (int i = 0; i < frames; i++)
        {
            // Noise does not compress, so a large clip goes in several pieces.
            var image = new Image(width, height);
            noise.NextBytes(image.Pixels);
            pictures.Add(Png.Encode(image));
        }
        var metadata = new EveryplayMetadata { missionId = missionId, missionCompleted = true, intGameTime = 1000 + frames }.ToDictionary();
        string path = Path.Combine(_folder, "rec-" + missionId + "-" + frames + VideoClip.Extension);
        new VideoClip(30f, width, height, metadata, pictures).Save(path);
        return path;
    }

    /// <summary>
    /// Uploads one clip and returns only when it is done. The loop stops as soon as the uploader
    /// leaves Sending, and the bound of 100 pumps turns an upload that stalls into a failed
    /// assertion instead of a hang.
    /// </summary>
    void Share(string path)
    {
        VideoUploader uploader = VideoUploader.Current;
        Assert.True(uploader.Start(path, "回放"));
        for (int i = 0; i < 100 && uploader.Status == VideoUploader.State.Sending; i++)
            Pump();
        Assert.Equal(VideoUploader.State.Done, uploader.Status);
    }

    [Fact]
    public void A_shared_recording_is_found_by_its_mission_and_its_thumbnail_loads()
    {
        // Big enough to go in several pieces.
        string path = RecordedClip(1201, 60, 320, 180);
        Assert.True(new FileInfo(path).Length > VideoUploader.ChunkBytes, "the clip is sent in more than one piece");
        Share(path);
        // Read before the next Share, which sends another clip through the same
        // VideoUploader.Current and would leave that clip's id here.
        string shared = VideoUploader.Current.VideoId!;
        Assert.True(_sent.OfType<VideoUploadChunk>().Count() > 1);
        // A second clip from another mission, so a search that ignored the mission filter could
        // return the wrong one.
        Share(RecordedClip(77, 3));

        SceneObject holder = _host.World.CreateObject("VideoQuery");
        EveryplayVideoFetcher fetcher = holder.AddComponent<EveryplayVideoFetcher>();
        EveryplayVideoFetcher? loaded = null;
        // Subscribed before the fetch starts, so an early completion is not missed.
        fetcher.LoadComplete += f => loaded = f;
        ReplayVideoRequest request = ReplayVideoRequest.RequestWithAction(r =>
        {
            r.missionId = 1201;
            r.missionCompletion = ReplayVideoRequest.MissionCompletionType.True;
            r.sortElement = ReplayVideoRequest.SortElement.GameTime;
            r.sortAscending = true;
        });
        fetcher.FetchVideoWithFullQuery(request.QueryString(), isWorldRecord: true);
        var clock = Stopwatch.StartNew();
        while (loaded == null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Each turn first delivers the server's queued answers and then runs a game frame, so
            // the fetcher can move on whichever of the two it waits for.
            Pump();
            _host.StepFrame();
        }
        Assert.Same(fetcher, loaded);
        Assert.Equal(shared, fetcher.VideoId);
        Assert.Equal("车手", fetcher.Username);
        Assert.Equal("回放", fetcher.Topic);
        Assert.Equal((320, 180), (fetcher.Texture!.Width, fetcher.Texture.Height));
        Assert.Equal(EveryplayVideoFetcher.VideoPageAddress + fetcher.VideoId, fetcher.VideoUrl);
    }

    [Fact]
    public void A_damaged_recording_is_not_sent_and_one_upload_runs_at_a_time()
    {
        string path = RecordedClip(5, 3);
        byte[] bytes = File.ReadAllBytes(path);
        // Cutting off the last four bytes is enough for the clip to be refused before anything is
        // sent, as the empty _sent shows.
        File.WriteAllBytes(path, bytes[..^4]);
        Assert.False(VideoUploader.Current.Start(path, ""));
        Assert.Equal((VideoUploader.State.Failed, "damaged"), (VideoUploader.Current.Status, VideoUploader.Current.Error));
        Assert.Empty(_sent);

        string good = RecordedClip(6, 3);
        Assert.True(VideoUploader.Current.Start(good, ""));
        // The second start is refused because no answer to the first has been pumped yet. The
        // refusal sets the error but leaves the running upload alone, which finishes with the next
        // Pump.
        Assert.False(VideoUploader.Current.Start(good, ""));
        Assert.Equal("busy", VideoUploader.Current.Error);
        Pump();
        Assert.Equal(VideoUploader.State.Done, VideoUploader.Current.Status);
    }

    [Fact]
    public void Any_of_several_results_can_be_drawn_the_last_among_them()
    {
        // Three clips of one mission, with 2, 3 and 4 frames, all match the query below.
        for (int i = 0; i < 3; i++)
            Share(RecordedClip(900, 2 + i));
        var drawn = new HashSet<string>();
        var clock = Stopwatch.StartNew();
        // Which result a fetch picks is left to chance, so fetches repeat until all three ids have
        // been seen. A draw that could never reach the last result would leave the set at two and
        // fail after 30 s.
        while (drawn.Count < 3 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            SceneObject holder = _host.World.CreateObject("VideoQuery");
            EveryplayVideoFetcher fetcher = holder.AddComponent<EveryplayVideoFetcher>();
            bool done = false;
            fetcher.LoadComplete += _ => done = true;
            fetcher.FetchVideoWithFullQuery("filter={\"metadata.missionId\":\"900\"}&limit=3", isWorldRecord: false);
            var wait = Stopwatch.StartNew();
            while (!done && wait.Elapsed < TimeSpan.FromSeconds(30))
            {
                Pump();
                _host.StepFrame();
            }
            Assert.True(done);
            drawn.Add(fetcher.VideoId!);
            // Each turn uses a new fetcher, and the old one is removed so that it takes no part in
            // later answers.
            holder.Destroy();
        }
        Assert.Equal(3, drawn.Count);
    }

    [Fact]
    public void A_search_that_finds_nothing_fails_the_fetch()
    {
        SceneObject holder = _host.World.CreateObject("VideoQuery");
        EveryplayVideoFetcher fetcher = holder.AddComponent<EveryplayVideoFetcher>();
        bool failed = false;
        fetcher.LoadFailed += _ => failed = true;
        // Nothing has been uploaded in this test, so the search comes back empty and the fetch
        // must end in LoadFailed rather than wait on.
        fetcher.FetchVideoWithFullQuery(new ReplayVideoRequest { missionId = 4 }.QueryString(), isWorldRecord: false);
        var clock = Stopwatch.StartNew();
        while (!failed && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Pump();
            _host.StepFrame();
        }
        Assert.True(failed);
        Assert.False(fetcher.videoFound);
    }

    /// <summary>
    /// Each row fills a request and gives the exact text expected. Parts come in the order filter,
    /// limit, range, offset, sort, and a part with nothing to say is left out: no content type and
    /// no mission means no filter, and an offset of 0 is not written.
    /// </summary>
    public static TheoryData<Action<ReplayVideoRequest>, string> Queries => new()
    {
        { _ => { }, "filter={\"metadata.contentType\":\"normal\"}&limit=10&sort=created_at:desc" },
        { r => { r.specialContentType = ReplayVideoRequest.SpecialContentType.None; }, "limit=10&sort=created_at:desc" },
        { r => { r.specialContentType = ReplayVideoRequest.SpecialContentType.None; r.sortElement = ReplayVideoRequest.SortElement.None; r.offset = 0; }, "limit=10" },
        { r => { r.missionId = 12; r.missionCompletion = ReplayVideoRequest.MissionCompletionType.True; r.specialContentType = ReplayVideoRequest.SpecialContentType.None;
                 // An offset of 3 is written, unlike the 0 in the row above, and it stands after
                 // the range and before the sort.
                 r.sortElement = ReplayVideoRequest.SortElement.KothScore; r.limit = 20; r.rangeElement = ReplayVideoRequest.RangeElement.Week; r.offset = 3; },
            "filter={\"metadata.missionId\":\"12\",\"metadata.missionCompleted\":\"true\"}&limit=20&range=week&offset=3&sort=metadata.intKothScore:desc" },
        { r => { r.specialContentType = ReplayVideoRequest.SpecialContentType.DeveloperWeekly; r.sinceDateType = ReplayVideoRequest.SinceDateType.Week; r.Today = () => new DateTime(2024, 3, 8); },
            "filter={\"metadata.contentType\":\"developerWeekly\",\"created_at\":{\"gt\":\"2024-3-1T00:00:00.000Z\"}}&limit=10&sort=created_at:desc" },
        { r => { r.specialContentType = ReplayVideoRequest.SpecialContentType.None; r.sortElement = ReplayVideoRequest.SortElement.Custom; r.customSortElement = "metadata.gameTime";
                 // The custom filter text goes in as it stands, after the mission id and a comma,
                 // so it must already be valid inside the braces.
                 r.sortAscending = true; r.limit = 3; r.missionId = 20001; r.filters = "\"metadata.missionCompleted\":\"true\",\"metadata.gameTime\":{\"gt\":\"0\"}"; },
            "filter={\"metadata.missionId\":\"20001\",\"metadata.missionCompleted\":\"true\",\"metadata.gameTime\":{\"gt\":\"0\"}}&limit=3&sort=metadata.gameTime:asc" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Requests_are_written_in_the_query_language_the_server_reads(Action<ReplayVideoRequest> fill, string expected)
    {
        string query = ReplayVideoRequest.RequestWithAction(fill).QueryString();
        Assert.Equal(expected, query);
        // The result is not looked at: the step fails only if the server's parser throws on the
        // text.
        VideoQuery.Parse(query);
    }

    [Fact]
    public void A_mission_asks_for_its_video_by_its_own_rules()
    {
        MissionVideoQuery query = _host.World.CreateObject("Mission").AddComponent<MissionVideoQuery>();
        var draws = new Queue<float>();
        // Each random number has to be queued beforehand. A request that draws more often than
        // expected throws on the empty queue, so the number of draws is checked too.
        query.Random = () => draws.Dequeue();
        query.Now = () => new DateTime(2024, 3, 8, 18, 0, 0);

        // With the queue still empty, this also shows that no mission means no draw.
        Assert.Null(query.RequestFor(null));
        var survival = new Qv.Client.Save.Mission { id = 31, roundSettingsOverride = new Qv.Client.Save.RoundSettings { winByTime = true, playerToWinByTime = 2 } };
        // 0.4 and 0.6 fall on either side of the survival mission's choice: the lower asks for the
        // shortest game times above zero, the higher for the newest video.
        draws.Enqueue(0.4f);
        Assert.Equal("filter={\"metadata.missionId\":\"31\",\"metadata.contentType\":\"normal\",\"metadata.missionCompleted\":\"true\",\"metadata.gameTime\":{\"gt\":\"0\"}}&limit=3&sort=metadata.gameTime:asc",
            query.RequestFor(survival)!.QueryString());
        draws.Enqueue(0.6f);
        Assert.Equal(ReplayVideoRequest.SortElement.CreatedAt, query.RequestFor(survival)!.sortElement);

        // Three quarters of the day gone on the straight curve: a popular video three times in four.
        var calendar = new Qv.Client.Save.Mission { id = 20001 };
        // At 18:00 the share is 18 / 24 = 0.75. A draw of 0.8 is above it, so the newest video is
        // asked for and no second number is drawn.
        draws.Enqueue(0.8f);
        Assert.Equal(ReplayVideoRequest.SortElement.CreatedAt, query.RequestFor(calendar)!.sortElement);
        // 0.5 is below 0.75, so a popular video is wanted, and a second draw picks the kind: 0.9
        // gives likes, 0.1 gives views.
        draws.Enqueue(0.5f);
        draws.Enqueue(0.9f);
        Assert.Equal(ReplayVideoRequest.SortElement.Likes, query.RequestFor(calendar)!.sortElement);
        draws.Enqueue(0.5f);
        draws.Enqueue(0.1f);
        Assert.Equal(ReplayVideoRequest.SortElement.Views, query.RequestFor(calendar)!.sortElement);
    }
}
