/*
 * Fills a video store on disk with thirty known rows, then asks it both for SQLite's query plan
 * and for real answers. The plan tests compare plan lines with the index each search should use,
 * so a changed query or index that falls back to walking the table fails here even though its
 * answers stay right. Another test takes an index out of the file behind the store's back and
 * expects opening the store to bring it back.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Qv.Backend.Video;
using Qv.Server.Videos;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>The video store's searches read the rows they answer from an index instead of walking the table.</summary>
public sealed class VideoSearchPlanTests : IDisposable
{
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
    /// <summary>
    /// One hour after Start, while the last seeded video is made at minute 29, so all thirty lie in
    /// the past for a search.
    /// </summary>
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000 + 3_600_000);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each has a folder and a database of its
    /// own.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-video-plan-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Thirty videos a minute apart over three missions; the even ones lost.
    static VideoStore Seed(string folder)
    {
        var store = new VideoStore(folder);
        for (int i = 0; i < 30; i++)
        {
            // Video 5, for example, gets mission 1200 + 5 % 3 = 1202, counts as won because 5 is
            // odd, and is dated five minutes after Start.
            var clip = new VideoClip(30f, 8, 6, new Dictionary<string, string>
            {
                ["missionId"] = (1200 + i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["missionCompleted"] = i % 2 == 0 ? "false" : "true",
            }, [[(byte)i]]);
            store.Add(EntityId.FromRaw((ulong)(100 + i)), "玩家" + i, "比赛 " + i, clip, [(byte)i], MetaTime.FromMillisecondsSinceEpoch(Start.MillisecondsSinceEpoch + i * 60_000L));
        }
        // The store is handed over open, and the caller has to dispose it before the folder is
        // deleted.
        return store;
    }

    // The game's own queries: a mission's newest, a mission's fastest wins, the newest of all.
    public static TheoryData<string, string> Searches => new()
    {
        { "filter={\"metadata.missionId\":\"1201\",\"metadata.contentType\":\"normal\"}&limit=20&sort=created_at:desc", "SEARCH videos USING INDEX videos_mission" },
        { "filter={\"metadata.missionId\":\"1201\",\"metadata.contentType\":\"normal\",\"metadata.missionCompleted\":\"true\",\"metadata.gameTime\":{\"gt\":\"0\"}}&limit=3&sort=metadata.gameTime:asc", "SEARCH videos USING INDEX videos_mission" },
        { "filter={\"metadata.contentType\":\"normal\"}&limit=10&sort=created_at:desc", "SCAN videos USING INDEX videos_created" },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void EachSearchReadsItsIndex(string query, string step)
    {
        using VideoStore store = Seed(_folder);
        List<string> plan = store.SearchPlan(VideoQuery.Parse(query), Now);
        // Only the start is compared, because SQLite adds the matched terms after the index name.
        Assert.Contains(plan, line => line.StartsWith(step, StringComparison.Ordinal));
        // Compared as a whole line: "SCAN videos" alone walks the table, while "SCAN videos USING
        // INDEX ..." follows an index in its order and is what the newest-of-all search should do.
        Assert.DoesNotContain(plan, line => line == "SCAN videos");
    }

    [Fact]
    public void AMissionsSearchAnswersItsVideosNewestFirst()
    {
        using VideoStore store = Seed(_folder);
        using var found = JsonDocument.Parse(store.Search(VideoQuery.Parse("filter={\"metadata.missionId\":\"1202\",\"metadata.missionCompleted\":\"true\"}&limit=20&sort=created_at:desc"), Now));
        // Mission 1202 holds videos 2, 5, 8 ... 29, of which the odd ones were won.
        string[] expected = ["比赛 29", "比赛 23", "比赛 17", "比赛 11", "比赛 5"];
        Assert.Equal(expected, found.RootElement.EnumerateArray().Select(video => video.GetProperty("title").GetString()));
    }

    [Fact]
    public void AStoreMadeBeforeTheMissionIndexGainsItWhenOpened()
    {
        Seed(_folder).Dispose();
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left on it when the store opens it again or the folder is deleted.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, VideoStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand drop = connection.CreateCommand();
            drop.CommandText = "DROP INDEX videos_mission";
            drop.ExecuteNonQuery();
        }
        using var store = new VideoStore(_folder);
        Assert.Contains("SEARCH videos USING INDEX videos_mission (<expr>=?)", store.SearchPlan(VideoQuery.Parse("filter={\"metadata.missionId\":\"1200\"}&limit=20"), Now));
        // The index has to come back without the table being emptied or rebuilt short of rows.
        Assert.Equal(30, store.Count);
    }
}
