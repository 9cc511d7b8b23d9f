/*
 * Exercises the whole life of a shared replay over the session's messages: a clip goes up in
 * pieces, is searched for, shows a thumbnail and is downloaded again. Upload and Search send the
 * messages and pick the answers out of what the peer was sent, which works because the answers are
 * there as soon as OnMessage returns. Png, Chunk and Clip build small but genuine clips for them.
 * Every test starts with an empty folder; the server can be replaced over the same folder to play
 * a restart, and the shared clock can be moved to age videos.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using Qv.Backend.Protocol;
using Qv.Backend.Video;
using Qv.Server.Videos;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Replays players share through their session: kept in the server's video store, found by searches, shown by thumbnails.</summary>
public sealed class VideoSessionTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    /// <summary>
    /// Owned by the test and not by the server fixture, so the videos outlast a server that is
    /// disposed halfway through a test.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-videos-").FullName;
    ServerFixture _server = null!;

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock, folder: _folder);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server goes first, because it holds the video store's files in the folder deleted
        // next.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    // A real PNG, so a thumbnail served from it opens as a picture.
    static byte[] Png(int width, int height, byte shade)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The IHDR fields: width and height as big-endian words, then 8 bits a channel and colour
        // type 6, which is RGBA. The last three bytes stay 0 for the standard compression and
        // filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);
        using var raw = new MemoryStream();
        // The zlib stream has to be closed before raw is read, or the end of the compressed data
        // would be missing; leaveOpen keeps raw usable after that.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each row begins with a filter byte, 0 for unfiltered, followed by four bytes a
                // pixel. An 8 by 6 picture is therefore 6 * (1 + 32) = 198 bytes before
                // compression.
                zlib.WriteByte(0);
                zlib.Write(Enumerable.Repeat(shade, width * 4).ToArray());
            }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: the length, the type, the data, then the checksum. The length counts
    /// the data alone, while the checksum covers type and data, so the empty IEND chunk has length
    /// 0 but still a checksum of its four letters.
    /// </summary>
    static void Chunk(Stream output, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The standard CRC-32, bit by bit: it starts with all bits set, shifts right with the
        // reflected polynomial and is inverted at the end. For IEND without data it gives
        // AE426082.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in typeBytes.Concat(data))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        output.Write(word);
    }

    /// <summary>
    /// The same arguments give the same bytes, which the download check relies on when it builds
    /// the clip again to compare lengths. The frames differ in shade: 0, 20, 40 and so on up to 160
    /// for the usual nine.
    /// </summary>
    static byte[] Clip(int missionId, int frames = 9, string gameTime = "3000") =>
        new VideoClip(30f, 8, 6, new Dictionary<string, string>
        {
            ["missionId"] = missionId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["missionCompleted"] = "true",
            ["intGameTime"] = gameTime,
        }, [.. Enumerable.Range(0, frames).Select(i => Png(8, 6, (byte)(i * 20)))]).ToBytes();

    // Sends the clip in pieces of at most chunkBytes, as the game does, and returns the answers.
    static List<VideoUploadAnswer> Upload(RawSession raw, byte[] clip, int uploadId = 1, int chunkBytes = 700)
    {
        // The peer keeps all it was ever sent, so earlier uploads' answers are counted here and
        // skipped in the result.
        int before = raw.Peer.Sent.OfType<VideoUploadAnswer>().Count();
        for (int offset = 0; offset < clip.Length; offset += chunkBytes)
        {
            int length = Math.Min(chunkBytes, clip.Length - offset);
            // A clip of 1500 bytes goes out as 700, 700 and 100. Every piece repeats the total,
            // and the title travels with the first piece only.
            raw.Session.OnMessage(new VideoUploadChunk { UploadId = uploadId, TotalBytes = clip.Length, Offset = offset, Data = clip[offset..(offset + length)], Title = offset == 0 ? "最佳一击" : null });
            // Stops at the first refusal, so the last answer returned is the one that explains it.
            if (raw.Peer.Sent.OfType<VideoUploadAnswer>().Last().Error != null)
                break;
        }
        return [.. raw.Peer.Sent.OfType<VideoUploadAnswer>().Skip(before)];
    }

    /// <summary>
    /// Expects the query to be accepted: an answer with an error fails the test here, so refused
    /// queries have to be sent without this helper.
    /// </summary>
    static JsonElement Search(RawSession raw, string query)
    {
        raw.Session.OnMessage(new VideoSearchRequest { RequestId = 5, Query = query });
        VideoSearchAnswer answer = raw.Peer.Sent.OfType<VideoSearchAnswer>().Last();
        Assert.Null(answer.Error);
        return JsonDocument.Parse(answer.Json!).RootElement;
    }

    [Fact]
    public async Task A_shared_replay_is_found_by_its_mission_shows_its_thumbnail_and_is_still_there_after_a_restart()
    {
        RawSession raw = await RawSession.LogIn(_server);
        VideoUploadAnswer done = Upload(raw, Clip(1201)).Last();
        Assert.True(done.Done, done.Error);
        Upload(raw, Clip(1201, gameTime: "1500"), uploadId: 2);
        // A third video of another mission, which the mission filter must leave out and the
        // unfiltered search must count.
        Upload(raw, Clip(77), uploadId: 3);

        // The replay card's world-record query: mission 1201 completed, shortest game time first.
        JsonElement found = Search(raw, "filter={\"metadata.missionId\":\"1201\",\"metadata.missionCompleted\":\"true\"}&limit=20&sort=metadata.intGameTime:asc");
        Assert.Equal(2, found.GetArrayLength());
        // 1500 sorts before 3000, so the second upload comes first and found[1] is the first
        // upload, whose id is in done.
        Assert.Equal("1500", found[0].GetProperty("metadata").GetProperty("intGameTime").GetString());
        Assert.Equal(raw.Session.PlayerId.ToString(), found[1].GetProperty("user").GetProperty("id").GetString());
        Assert.Equal(done.VideoId, found[1].GetProperty("id").GetString());
        Assert.Equal("最佳一击", found[1].GetProperty("title").GetString());
        Assert.Equal(VideoStore.ThumbnailAddress + done.VideoId, found[1].GetProperty("preview_thumbnail").GetString());
        // Only the two clips of 3000 pass "gt 2000". None of the clips names a contentType, yet
        // they are expected to count as normal.
        Assert.Equal(2, Search(raw, "filter={\"metadata.contentType\":\"normal\",\"metadata.intGameTime\":{\"gt\":\"2000\"}}&limit=10&sort=created_at:desc").GetArrayLength());
        Assert.Equal(3, Search(raw, "limit=10").GetArrayLength());
        // Skipping two of three videos leaves one.
        Assert.Equal(1, Search(raw, "limit=1&offset=2").GetArrayLength());

        raw.Session.OnMessage(new VideoThumbnailRequest { RequestId = 6, VideoId = done.VideoId });
        byte[] thumbnail = raw.Peer.Sent.OfType<VideoThumbnailAnswer>().Last().Png!;
        Assert.Equal((8, 6), Qv.Shared.IO.PngHeader.ReadSize(thumbnail));

        // Plays a restart: the new server has nothing but the folder to go by. The field is
        // replaced, so DisposeAsync later closes the new server.
        await _server.DisposeAsync();
        _server = new ServerFixture(_clock, folder: _folder);
        RawSession other = await RawSession.LogIn(_server);
        Assert.Equal(2, Search(other, "filter={\"metadata.missionId\":\"1201\"}&limit=20").GetArrayLength());
        // Someone else watches it: the clip comes back whole, piece by piece.
        other.Session.OnMessage(new VideoClipRequest { RequestId = 7, VideoId = done.VideoId });
        VideoClipChunk piece = other.Peer.Sent.OfType<VideoClipChunk>().Last();
        Assert.Equal(Clip(1201).Length, piece.TotalBytes);
        // Reading the clip from the last piece alone works because one this small fits in a single
        // piece; a larger one would have to be joined first.
        Assert.Equal(9, VideoClip.Read(piece.Data).Frames.Count);
    }

    /// <summary>
    /// Each row has a label, a change made to a good clip, the piece size and the error expected.
    /// The cut clip is announced with its shortened length, so the upload itself completes and the
    /// contents have to give it away. The last row ignores the clip it is given and builds one with
    /// a single frame too many, sent in large pieces.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int, string> Refusals => new()
    {
        { "a damaged clip", bytes => { bytes[^5] ^= 0xFF; bytes[40] = 0; return bytes; }, 700, "damaged" },
        { "a clip cut short", bytes => bytes[..^10], 700, "damaged" },
        { "too many frames", _ => Clip(1, VideoService.MaxUploadFrames + 1), 1024 * 1024, "frames" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_bad_clip_is_refused_and_nothing_is_kept(string what, Func<byte[], byte[]> spoil, int chunkBytes, string error)
    {
        // The label only tells the cases apart in the test's name.
        _ = what;
        RawSession raw = await RawSession.LogIn(_server);
        VideoUploadAnswer last = Upload(raw, spoil(Clip(5)), chunkBytes: chunkBytes).Last();
        Assert.Equal((false, error), (last.Done, last.Error));
        // The refusal alone is not enough: the search shows that no row was left behind.
        Assert.Equal(0, Search(raw, "limit=10").GetArrayLength());
    }

    [Fact]
    public async Task Uploads_are_bounded_in_size_one_at_a_time_and_in_order()
    {
        RawSession raw = await RawSession.LogIn(_server);
        // The announced size is already one byte over the limit, so the refusal comes at the first
        // piece, though it carries a single byte.
        raw.Session.OnMessage(new VideoUploadChunk { UploadId = 1, TotalBytes = VideoService.MaxUploadBytes + 1, Offset = 0, Data = [1] });
        Assert.Equal("too_large", raw.Peer.Sent.OfType<VideoUploadAnswer>().Last().Error);

        byte[] clip = Clip(5);
        // Leaves upload 1 open after 100 bytes, so upload 2 finds the session busy.
        raw.Session.OnMessage(new VideoUploadChunk { UploadId = 1, TotalBytes = clip.Length, Offset = 0, Data = clip[..100] });
        raw.Session.OnMessage(new VideoUploadChunk { UploadId = 2, TotalBytes = clip.Length, Offset = 0, Data = clip[..100] });
        Assert.Equal("busy", raw.Peer.Sent.OfType<VideoUploadAnswer>().Last().Error);
        // A piece that skips ahead ends the upload under way.
        raw.Session.OnMessage(new VideoUploadChunk { UploadId = 1, TotalBytes = clip.Length, Offset = 300, Data = clip[300..400] });
        // After 100 bytes the next piece has to start at offset 100, not 300.
        Assert.Equal("out_of_order", raw.Peer.Sent.OfType<VideoUploadAnswer>().Last().Error);
        // Success under the id that was busy before shows that the broken upload no longer holds
        // the place.
        Assert.True(Upload(raw, clip, uploadId: 2).Last().Done);
    }

    /// <summary>
    /// The cases in turn: a field name with a quote and bracket in it, JSON left unclosed, SQL in
    /// the sort field, a limit that is no number, and a date comparison with a word that is no
    /// date.
    /// </summary>
    [Theory]
    [InlineData("filter={\"metadata.missionId')--\":\"1\"}&limit=5")]
    [InlineData("filter={\"metadata.missionId\":\"1\"")]
    [InlineData("limit=5&sort=metadata.x) DESC; DROP TABLE videos;--:asc")]
    [InlineData("limit=ten")]
    [InlineData("filter={\"created_at\":{\"gt\":\"yesterday\"}}&limit=5")]
    public async Task A_query_outside_the_language_is_refused(string query)
    {
        RawSession raw = await RawSession.LogIn(_server);
        raw.Session.OnMessage(new VideoSearchRequest { RequestId = 9, Query = query });
        Assert.NotNull(raw.Peer.Sent.OfType<VideoSearchAnswer>().Last().Error);
    }

    [Fact]
    public async Task A_since_date_and_a_range_leave_out_older_videos()
    {
        RawSession raw = await RawSession.LogIn(_server);
        Upload(raw, Clip(3), uploadId: 1);
        // Eight days and not seven, because the date filter below starts at midnight. With now at
        // 15:00 on the 9th, the old video is from 15:00 on the 1st and the filter begins at 00:00
        // on the 2nd.
        _clock.Advance((long)TimeSpan.FromDays(8).TotalMilliseconds);
        Upload(raw, Clip(3), uploadId: 2);
        DateTime now = _clock.Now.ToDateTime();
        DateTime weekAgo = now.AddDays(-7);
        // Month and day are written without a leading zero, so the query's dates must be read in
        // that form too.
        Assert.Equal(1, Search(raw, $"filter={{\"created_at\":{{\"gt\":\"{weekAgo.Year}-{weekAgo.Month}-{weekAgo.Day}T00:00:00.000Z\"}}}}&limit=10").GetArrayLength());
        Assert.Equal(1, Search(raw, "limit=10&range=week").GetArrayLength());
        Assert.Equal(2, Search(raw, "limit=10").GetArrayLength());
    }
}
