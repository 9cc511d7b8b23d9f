/*
 * Tests that videos kept in PostgreSQL behave the same whichever silo serves them, and the same as
 * videos kept in a single server's folder. One test writes through the first silo's store and
 * reads everything back through the second's. The other feeds identical shares to a folder store
 * and a database store, then runs one query on both and compares the answers as text. Clips and
 * times are fixed, so any difference comes from the stores.
 */
using System.Text.Json;
using Qv.Backend.Video;
using Qv.Server.Cluster;
using Qv.Server.Tests.Stores;
using Qv.Server.Videos;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>Shared videos on the cluster: in its PostgreSQL database, found the same way as on the single server.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class ClusterVideoTests(PostgresFixture postgres)
{
    static readonly MetaTime Now = MetaTime.FromDateTime(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// A null game time leaves out missionCompleted as well as intGameTime, so such a clip lacks
    /// both keys a filter or sort may name. The time is a string so that a share can carry one that
    /// is no number, such as "fast".
    /// </summary>
    static VideoClip Clip(string mission, string? gameTime) =>
        new(30f, 8, 6, gameTime == null
            ? new Dictionary<string, string> { ["missionId"] = mission }
            : new Dictionary<string, string> { ["missionId"] = mission, ["missionCompleted"] = "true", ["intGameTime"] = gameTime },
            [[1, 2, 3], [4, 5, 6], [7, 8, 9]]);

    // Titles of a search's answer in its order, with the game time each carries.
    static string Found(IVideoStore store, string query) =>
        string.Join(" ", JsonDocument.Parse(store.Search(VideoQuery.Parse(query), Now)).RootElement.EnumerateArray().Select(video =>
            video.GetProperty("title").GetString() + "=" + (video.GetProperty("metadata").TryGetProperty("intGameTime", out JsonElement time) ? time.GetString() : "-")));

    [SkippableFact]
    public async Task A_video_shared_on_one_silo_is_found_shown_and_played_on_another()
    {
        // Skipping throws, so it has to come before the cluster is started on a database that is
        // not there.
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        VideoClip clip = Clip("1201", "1500");
        string id = cluster.Silos[0].Server.Videos.Store.Add(EntityId.FromRaw(77), "飞天蓝轮子王", "最佳一击", clip, clip.ToBytes(), Now);

        IVideoStore other = cluster.Silos[1].Server.Videos.Store;
        JsonElement found = JsonDocument.Parse(other.Search(VideoQuery.Parse("filter={\"metadata.missionId\":\"1201\"}&limit=20"), Now)).RootElement;
        Assert.Equal([id], found.EnumerateArray().Select(v => v.GetProperty("id").GetString()));
        Assert.Equal("飞天蓝轮子王", found[0].GetProperty("user").GetProperty("username").GetString());
        Assert.Equal("normal", found[0].GetProperty("metadata").GetProperty("contentType").GetString());
        Assert.Equal(clip.ToBytes(), other.Clip(id));
        // The clip's three byte arrays differ, so this pins the thumbnail to the second of them.
        Assert.Equal([4, 5, 6], other.Thumbnail(id));
        // An id that was not shared gives null, not an exception.
        Assert.Null(other.Thumbnail("v0000000000000000"));
    }

    // The same shares and searches on both stores: the same videos in the same order.
    [SkippableTheory]
    [InlineData("filter={\"metadata.missionId\":\"1201\",\"metadata.missionCompleted\":\"true\"}&limit=20&sort=metadata.intGameTime:asc")]
    [InlineData("filter={\"metadata.intGameTime\":{\"gt\":\"2000\"}}&limit=10&sort=created_at:desc")]
    [InlineData("sort=metadata.intGameTime:desc&limit=10")]
    [InlineData("sort=metadata.intGameTime:asc&limit=10")]
    [InlineData("limit=2&offset=1")]
    [InlineData("filter={\"metadata.missionId\":\"'; DROP TABLE videos; --\"}&limit=5")]
    public void A_search_answers_on_the_cluster_as_on_the_single_server(string query)
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        string folder = Directory.CreateTempSubdirectory("qv-videos-").FullName;
        try
        {
            // Both stores are disposed on leaving the try block, before the finally deletes the
            // folder.
            using var single = new VideoStore(folder);
            using var cluster = new PostgresVideoStore(postgres.NewDatabase());
            (string Mission, string? Time)[] shares = [("1201", "3000"), ("1201", "1500"), ("77", "2500"), ("1201", null), ("1201", "fast")];
            // Share i is stamped i seconds after Now, so created_at differs for each and sorting
            // by it has no ties.
            for (int i = 0; i < shares.Length; i++)
            {
                VideoClip clip = Clip(shares[i].Mission, shares[i].Time);
                foreach (IVideoStore store in new IVideoStore[] { single, cluster })
                    store.Add(EntityId.FromRaw(5), "p", $"video{i}", clip, clip.ToBytes(), Now + MetaDuration.FromSeconds(i));
            }

            // The folder store's answer is the expectation, matched by title and game time; ids
            // are not compared.
            string expected = Found(single, query);
            Assert.Equal(expected, Found(cluster, query));
            // The count covers shares the query filtered out, and shows the table survived the
            // query holding SQL text.
            Assert.Equal(shares.Length, cluster.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
