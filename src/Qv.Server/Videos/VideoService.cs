/*
 * Turns the players' video messages into calls on the store and answers for the game. The caller
 * holds the upload's state: it passes the same reference to Receive for each piece, which creates
 * it at offset 0, fills it in order and clears it once the last byte is in or a piece does not
 * fit. Searches go through VideoQuery.Parse before the store sees them. Clips go out by the offset
 * the client asks for, so a download keeps no state here.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Video;
using Qv.Shared.Values;

namespace Qv.Server.Videos;

/// <summary>
/// The server's answers on shared videos: uploads taken piece by piece (one at a time per player,
/// bounded in bytes and frames, the whole clip read again with the clip reader before it is kept),
/// searches, thumbnails and the clips themselves for players who watch them.
/// </summary>
public sealed class VideoService(Func<IVideoStore> store, Action<string> log)
{
    public const int MaxUploadBytes = SharedVideoLimits.MaxUploadBytes;
    public const int MaxChunkBytes = 1024 * 1024;

    public const int MaxUploadFrames = SharedVideoLimits.MaxUploadFrames;

    public const int MaxTitleLength = 64;

    /// <summary>An upload under way: its bytes so far.</summary>
    public sealed class Upload(int id, byte[] bytes, string title)
    {
        public int Id { get; } = id;
        public byte[] Bytes { get; } = bytes;

        /// <summary>The title the first piece carried.</summary>
        public string Title { get; } = title;
        /// <summary>
        /// Pieces are taken without gaps, so this count is also the only offset the next piece may
        /// have.
        /// </summary>
        public int Received { get; set; }
    }

    /// <summary>
    /// Asks the delegate anew at each use, so no store is held here.
    /// </summary>
    public IVideoStore Store => store();

    /// <summary>Takes one piece of <paramref name="player"/>'s upload; <paramref name="upload"/> is the session's upload under way, none between uploads.</summary>
    public VideoUploadAnswer Receive(ref Upload? upload, EntityId player, string? playerName, VideoUploadChunk chunk, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        byte[] data = chunk.Data ?? [];
        if (chunk.Offset == 0 && upload == null)
        {
            // Checked before the buffer is made, because the whole announced size is allocated at
            // once.
            if (chunk.TotalBytes <= 0 || chunk.TotalBytes > MaxUploadBytes)
                return Refused(chunk, player, "too_large", $"{chunk.TotalBytes} bytes");
            string title = chunk.Title is { Length: > 0 } t ? (t.Length > MaxTitleLength ? t[..MaxTitleLength] : t) : "";
            upload = new Upload(chunk.UploadId, new byte[chunk.TotalBytes], title);
        }
        else if (upload == null)
        {
            return Refused(chunk, player, "not_started", "a piece of no upload");
        }
        else if (upload.Id != chunk.UploadId)
        {
            // The upload under way is left as it was; only a misfit piece with its own id drops
            // it.
            return Refused(chunk, player, "busy", $"upload {chunk.UploadId} while {upload.Id} is under way");
        }
        // The first piece passes through here too. With 6 of 10 bytes received, only offset 6 and
        // at most 4 bytes fit; the long sum cannot overflow.
        if (chunk.Offset != upload.Received || data.Length > MaxChunkBytes || chunk.TotalBytes != upload.Bytes.Length
            || (long)chunk.Offset + data.Length > upload.Bytes.Length)
        {
            upload = null;
            return Refused(chunk, player, "out_of_order", $"{data.Length} bytes at {chunk.Offset}");
        }
        data.CopyTo(upload.Bytes, chunk.Offset);
        upload.Received += data.Length;
        if (upload.Received < upload.Bytes.Length)
            return new VideoUploadAnswer { UploadId = chunk.UploadId, Received = upload.Received };
        byte[] bytes = upload.Bytes;
        string kept = upload.Title;
        // Cleared before the clip is read and stored, so after any failure below the player can
        // start anew from offset 0.
        upload = null;
        VideoClip clip;
        try
        {
            clip = VideoClip.Read(bytes);
        }
        catch (VideoClipException e)
        {
            return Refused(chunk, player, "damaged", e.Message);
        }
        // An empty clip must stop here: VideoStore.Add throws VideoClipException for it, which the
        // catch around Add does not take.
        if (clip.Frames.Count == 0 || clip.Frames.Count > MaxUploadFrames)
            return Refused(chunk, player, "frames", $"{clip.Frames.Count} frames");
        try
        {
            string id = Store.Add(player, playerName ?? "", kept, clip, bytes, now);
            log($"#VideoService - {player} shared {id}: {VideoClip.Describe(clip)}");
            return new VideoUploadAnswer { UploadId = chunk.UploadId, Received = bytes.Length, Done = true, VideoId = id };
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            log($"#VideoService - The video of {player} was not kept: {e.Message}");
            return new VideoUploadAnswer { UploadId = chunk.UploadId, Error = "store" };
        }
    }

    public VideoSearchAnswer Search(VideoSearchRequest request, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(request);
        try
        {
            // A null query is refused by Parse as well; failures of the store itself pass to the
            // caller.
            return new VideoSearchAnswer { RequestId = request.RequestId, Json = Store.Search(VideoQuery.Parse(request.Query), now) };
        }
        catch (VideoQueryException e)
        {
            log("#VideoService - Search refused: " + e.Message);
            return new VideoSearchAnswer { RequestId = request.RequestId, Error = e.Message };
        }
    }

    public VideoThumbnailAnswer Thumbnail(VideoThumbnailRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Ids from VideoStore.NewId have 17 characters; a missing, empty or overlong one gets no
        // picture, without asking the store.
        byte[]? png = request.VideoId is { Length: > 0 and <= 64 } id ? Store.Thumbnail(id) : null;
        return new VideoThumbnailAnswer { RequestId = request.RequestId, VideoId = request.VideoId, Png = png };
    }

    public VideoClipChunk ClipPiece(VideoClipRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        byte[]? clip = request.VideoId is { Length: > 0 and <= 64 } id ? Store.Clip(id) : null;
        // An offset equal to the length also gets this answer without data, so the client must
        // stop by TotalBytes.
        if (clip == null || request.Offset < 0 || request.Offset >= clip.Length)
            return new VideoClipChunk { RequestId = request.RequestId, VideoId = request.VideoId };
        // A clip of 2,500,000 bytes goes out as 1,048,576 twice, then 402,848 from offset
        // 2,097,152.
        int length = Math.Min(MaxChunkBytes, clip.Length - request.Offset);
        return new VideoClipChunk
        {
            RequestId = request.RequestId,
            VideoId = request.VideoId,
            TotalBytes = clip.Length,
            Offset = request.Offset,
            Data = clip.AsSpan(request.Offset, length).ToArray(),
        };
    }

    /// <summary>
    /// Leaves the upload alone, so callers clear it themselves; the client gets only the short
    /// code, the log also the reason.
    /// </summary>
    VideoUploadAnswer Refused(VideoUploadChunk chunk, EntityId player, string error, string why)
    {
        log($"#VideoService - Upload of {player} refused ({error}): {why}");
        return new VideoUploadAnswer { UploadId = chunk.UploadId, Error = error };
    }
}
