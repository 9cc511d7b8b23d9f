using Qv.Backend.Protocol;
using Qv.Backend.Video;
using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Services.Video;

/// <summary>
/// Shares one recorded clip with our server: the clip is read and checked here, then sent a piece at
/// a time, each piece after the server took the last. One upload at a time.
/// </summary>
public sealed class VideoUploader
{
    public const int ChunkBytes = 512 * 1024;

    public enum State
    {
        Idle,
        Sending,
        Done,
        Failed,
    }

    static readonly StateSlot<VideoUploader> s_current = new(() => new VideoUploader());
    static readonly StateSlot<int> s_nextUpload = new();

    byte[]? _bytes;
    int _uploadId;
    string _title = "";

    /// <summary>The game's one uploader.</summary>
    public static VideoUploader Current => s_current.Value;

    public State Status { get; private set; }

    /// <summary>The shared video's id once the server kept it.</summary>
    public string? VideoId { get; private set; }

    /// <summary>Why the last upload failed: the server's word, or ours.</summary>
    public string? Error { get; private set; }

    /// <summary>How much of the clip the server has.</summary>
    public float Progress => _bytes is { Length: > 0 } bytes ? _sent / (float)bytes.Length : 0f;

    int _sent;

    public event Action<VideoUploader>? Finished;

    /// <summary>Starts sharing the clip at <paramref name="clipPath"/>; false (with <see cref="Error"/>) when another is under way, the clip is refused or there is no session.</summary>
    public bool Start(string clipPath, string title)
    {
        ArgumentNullException.ThrowIfNull(clipPath);
        if (Status == State.Sending)
        {
            Error = "busy";
            return false;
        }
        byte[] bytes;
        try
        {
            VideoClip clip = VideoClip.Load(clipPath);
            // A long round's clip is over what the server takes: its end is shared.
            bytes = SharedVideoLimits.Shareable(clip, File.ReadAllBytes(clipPath));
        }
        catch (Exception e) when (e is VideoClipException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("#VideoUploader - Not shared: " + e.Message);
            return Fail("damaged");
        }
        _bytes = bytes;
        _title = title ?? "";
        _uploadId = ++s_nextUpload.Value;
        _sent = 0;
        VideoId = null;
        Error = null;
        Status = State.Sending;
        return SendFrom(0);
    }

    bool SendFrom(int offset)
    {
        byte[] bytes = _bytes!;
        int length = Math.Min(ChunkBytes, bytes.Length - offset);
        var chunk = new VideoUploadChunk
        {
            UploadId = _uploadId,
            TotalBytes = bytes.Length,
            Offset = offset,
            Data = bytes.AsSpan(offset, length).ToArray(),
            Title = offset == 0 ? _title : null,
        };
        if (UserStateManager.Instance?.SendMessage(chunk) == true)
            return true;
        return Fail("no_session");
    }

    bool Fail(string error)
    {
        Status = State.Failed;
        Error = error;
        _bytes = null;
        Finished?.Invoke(this);
        return false;
    }

    /// <summary>The server's answer to a piece; the session's dispatcher calls it on the main thread.</summary>
    public static void OnUploadAnswer(VideoUploadAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Current.Answer(answer);
    }

    void Answer(VideoUploadAnswer answer)
    {
        if (Status != State.Sending || answer.UploadId != _uploadId || _bytes == null)
        {
            Log.Warning("#VideoUploader - An answer to no upload dropped");
            return;
        }
        if (answer.Error != null)
        {
            Log.Warning("#VideoUploader - The server refused the clip: " + answer.Error);
            Fail(answer.Error);
            return;
        }
        _sent = answer.Received;
        if (answer.Done)
        {
            Status = State.Done;
            VideoId = answer.VideoId;
            _bytes = null;
            Log.Info("#VideoUploader - Shared as " + VideoId);
            GameManager.Instance?.VideoRecordingManager.SendShareReplayAnalytics(GameManager.Instance.MatchId);
            Finished?.Invoke(this);
            return;
        }
        if (answer.Received <= 0 || answer.Received >= _bytes.Length)
        {
            Fail("out_of_order");
            return;
        }
        SendFrom(answer.Received);
    }
}
