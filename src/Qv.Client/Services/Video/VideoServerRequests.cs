using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Services.Video;

/// <summary>
/// The video questions the game asks our server in its session (searches, thumbnails, clips), each
/// answered to the one that asked by its request id, on the main thread.
/// </summary>
public static class VideoServerRequests
{
    static readonly StateSlot<Dictionary<int, Action<MetaMessage>>> s_waiting = new(() => []);
    static readonly StateSlot<int> s_nextId = new();

    /// <summary>Searches the shared videos; returns the request's id, 0 when there is no session to ask in.</summary>
    public static int Search(string query, Action<VideoSearchAnswer> answered) =>
        Ask(id => new VideoSearchRequest { RequestId = id, Query = query }, answered);

    public static int Thumbnail(string videoId, Action<VideoThumbnailAnswer> answered) =>
        Ask(id => new VideoThumbnailRequest { RequestId = id, VideoId = videoId }, answered);

    public static int ClipPiece(string videoId, int offset, Action<VideoClipChunk> answered) =>
        Ask(id => new VideoClipRequest { RequestId = id, VideoId = videoId, Offset = offset }, answered);

    /// <summary>Forgets what waits for an answer (a screen that went away); the answer is then dropped.</summary>
    public static void Forget(int requestId) => s_waiting.Value.Remove(requestId);

    static int Ask<T>(Func<int, MetaMessage> request, Action<T> answered) where T : MetaMessage
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (UserStateManager.Instance is not { } state)
            return 0;
        int id = ++s_nextId.Value;
        s_waiting.Value[id] = message => answered((T)message);
        if (state.SendMessage(request(id)))
            return id;
        s_waiting.Value.Remove(id);
        return 0;
    }

    public static void OnSearchAnswer(VideoSearchAnswer answer) => Answer(answer.RequestId, answer);

    public static void OnThumbnailAnswer(VideoThumbnailAnswer answer) => Answer(answer.RequestId, answer);

    public static void OnClipChunk(VideoClipChunk answer) => Answer(answer.RequestId, answer);

    static void Answer(int requestId, MetaMessage answer)
    {
        if (s_waiting.Value.Remove(requestId, out Action<MetaMessage>? answered))
            answered(answer);
        else
            Log.Warning("#VideoServerRequests - An answer to no request dropped: " + answer.GetType().Name);
    }
}
