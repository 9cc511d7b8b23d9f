using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Qv.Backend.Protocol;
using Qv.Backend.Video;
using Qv.Client.Services.Video;
using Qv.Engine.Rendering;
using Qv.Server.Videos;
using Qv.Shared.Values;

namespace Qv.Bench.Server;

/// <summary>
/// The server's video searches over 10,000 shared videos, as the game asks them: a mission's videos
/// (a mission with 99 videos, and one whose only video is the oldest of all), the newest videos, and one
/// thumbnail. Each video is two frames of 80×45 (the size a thumbnail is shown at), shared one a minute; 100 missions take
/// turns. <see cref="MissionIndex"/> false drops the mission index after seeding, to show what it buys.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*VideoSearchBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VideoSearchBenchmark
{
    public const int Videos = 10_000;
    public const int Missions = 100;
    public const int CommonMission = 1042;
    public const int RareMission = 2000;

    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000 + (Videos + 1) * 60_000L);

    [Params(false, true)]
    public bool MissionIndex { get; set; }

    string _folder = null!;
    VideoService _service = null!;
    VideoSearchRequest _missionSearch = null!, _rareMissionSearch = null!, _newestSearch = null!;
    VideoThumbnailRequest _thumbnail = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("qv-bench-videos-").FullName;
        File.Copy(Path.Combine(Template(), VideoStore.FileName), Path.Combine(_folder, VideoStore.FileName));
        var store = MissionIndex ? new VideoStore(_folder) : OpenWithoutIndex(_folder);
        _service = new VideoService(() => store, _ => { });
        _missionSearch = new VideoSearchRequest { RequestId = 1, Query = new ReplayVideoRequest { limit = 20, missionId = CommonMission }.QueryString() };
        _rareMissionSearch = new VideoSearchRequest { RequestId = 2, Query = new ReplayVideoRequest { limit = 20, missionId = RareMission }.QueryString() };
        _newestSearch = new VideoSearchRequest { RequestId = 3, Query = new ReplayVideoRequest { limit = 10 }.QueryString() };
        using var ids = System.Text.Json.JsonDocument.Parse(_service.Search(_missionSearch, Now).Json!);
        _thumbnail = new VideoThumbnailRequest { RequestId = 4, VideoId = ids.RootElement[10].GetProperty("id").GetString() };
        Console.WriteLine($"// {store.Count} videos, {new FileInfo(Path.Combine(_folder, VideoStore.FileName)).Length / 1024 / 1024} MB; a thumbnail {_service.Thumbnail(_thumbnail).Png!.Length} B");
        Console.WriteLine($"// mission search: {_missionSearch.Query}; plan: {string.Join(" / ", store.SearchPlan(VideoQuery.Parse(_missionSearch.Query), Now))}");
        Console.WriteLine($"// newest search: {_newestSearch.Query}; plan: {string.Join(" / ", store.SearchPlan(VideoQuery.Parse(_newestSearch.Query), Now))}");
    }

    // The figures without the mission index: the store's set-up makes it, so it is dropped after opening.
    static VideoStore OpenWithoutIndex(string folder)
    {
        var store = new VideoStore(folder);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, VideoStore.FileName), Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand drop = connection.CreateCommand();
        drop.CommandText = "DROP INDEX videos_mission";
        drop.ExecuteNonQuery();
        return store;
    }

    // Each measured process copies one seeded store instead of sharing 10,000 videos again.
    static string Template()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"qv-bench-videos-{Videos}-v3");
        string done = Path.Combine(folder, "seeded");
        if (File.Exists(done))
            return folder;
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Seed(folder).Dispose();
        File.WriteAllText(done, "");
        return folder;
    }

    /// <summary>A store of <see cref="Videos"/> videos, shared one a minute through the store's own door.</summary>
    public static VideoStore Seed(string folder, int videos = Videos)
    {
        var store = new VideoStore(folder);
        var image = new Image(80, 45);
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int at = (y * image.Width + x) * 4;
                image.Pixels[at] = (byte)(x * 255 / image.Width);
                image.Pixels[at + 1] = (byte)(y * 255 / image.Height);
                image.Pixels[at + 2] = (byte)(x / 10 % 2 * 120 + y / 9 % 2 * 60);
                image.Pixels[at + 3] = 255;
            }
        }
        byte[] frame = Png.Encode(image);
        for (int i = 0; i < videos; i++)
        {
            // The oldest video is the rare mission's only one: a newest-first walk meets it last.
            int mission = i == 0 ? RareMission : 1000 + i % Missions;
            var clip = new VideoClip(30f, image.Width, image.Height, new Dictionary<string, string>
            {
                ["missionId"] = mission.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["missionCompleted"] = i % 3 == 0 ? "false" : "true",
                ["intGameTime"] = (20_000 + i * 37 % 90_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            }, [frame, frame]);
            store.Add(EntityId.FromRaw((ulong)(1000 + i % 500)), "玩家" + i % 500, "比赛 " + i, clip, clip.ToBytes(),
                MetaTime.FromMillisecondsSinceEpoch(Start.MillisecondsSinceEpoch + i * 60_000L));
        }
        return store;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int SearchByMission() => _service.Search(_missionSearch, Now).Json!.Length;

    [Benchmark]
    public int SearchByRareMission() => _service.Search(_rareMissionSearch, Now).Json!.Length;

    [Benchmark]
    public int SearchNewest() => _service.Search(_newestSearch, Now).Json!.Length;

    [Benchmark]
    public int FetchThumbnail() => _service.Thumbnail(_thumbnail).Png!.Length;
}
