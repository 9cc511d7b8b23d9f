using Qv.Backend.Protocol;
using Qv.Backend.Video;
using Qv.Engine;

namespace Qv.Client.Services.Video;

/// <summary>
/// Fetches a shared video's clip from our server a piece at a time, each piece asked for once the
/// last arrived, then reads it off the frame thread. Bounded by what the server keeps (bytes and
/// frames); a piece out of place, a clip that cannot be read or a server gone quiet ends it failed,
/// and nothing is written anywhere, so a failure leaves everything as it was.
/// </summary>
public sealed class ClipDownload
{
    public const double DefaultTimeoutSeconds = 20;

    public enum State
    {
        Downloading,
        Reading,
        Done,

        /// <summary>Our server has no video of that id.</summary>
        Missing,
        Failed,
    }

    readonly string _videoId;
    readonly Func<double> _now;
    byte[]? _bytes;
    int _received;
    int _request;
    double _lastHeard;
    Task<VideoClip>? _reading;

    ClipDownload(string videoId, Func<double> now)
    {
        _videoId = videoId;
        _now = now;
        _lastHeard = now();
    }

    public string VideoId => _videoId;
    public State Status { get; private set; }

    /// <summary>Why it failed: "no_session", "too_large", "frames", "damaged" or "timeout"; none otherwise.</summary>
    public string? Error { get; private set; }

    public VideoClip? Clip { get; private set; }

    public float Progress => _bytes is { Length: > 0 } bytes ? _received / (float)bytes.Length : 0f;

    /// <summary>How long the server may stay silent before the download is given up.</summary>
    public double TimeoutSeconds { get; init; } = DefaultTimeoutSeconds;

    public bool IsFinished => Status is State.Done or State.Missing or State.Failed;

    /// <summary>Starts downloading <paramref name="videoId"/>; <paramref name="now"/> is real time in seconds, for the timeout.</summary>
    public static ClipDownload Start(string videoId, Func<double> now)
    {
        ArgumentNullException.ThrowIfNull(videoId);
        ArgumentNullException.ThrowIfNull(now);
        var download = new ClipDownload(videoId, now);
        download.Ask(0);
        return download;
    }

    /// <summary>Moves the download on: a read clip is taken, a silent server times out. Call once a frame.</summary>
    public void Update()
    {
        if (Status == State.Downloading && _now() - _lastHeard > TimeoutSeconds)
        {
            Fail("timeout", "no answer from the server in " + TimeoutSeconds + " s");
            return;
        }
        if (_reading is not { IsCompleted: true } reading)
            return;
        _reading = null;
        if (reading.IsCompletedSuccessfully)
        {
            Clip = reading.Result;
            Status = State.Done;
            return;
        }
        Exception? error = reading.Exception?.InnerException;
        Fail(error is VideoClipFramesException ? "frames" : "damaged", error?.Message ?? "unreadable");
    }

    /// <summary>Stops waiting (the screen went away); a piece still on its way is dropped.</summary>
    public void Cancel()
    {
        VideoServerRequests.Forget(_request);
        if (!IsFinished)
            Fail("cancelled", "cancelled");
    }

    void Ask(int offset)
    {
        _request = VideoServerRequests.ClipPiece(_videoId, offset, Piece);
        if (_request == 0)
            Fail("no_session", "no session to ask in");
    }

    void Piece(VideoClipChunk chunk)
    {
        if (Status != State.Downloading)
            return;
        _lastHeard = _now();
        byte[] data = chunk.Data ?? [];
        if (_bytes == null)
        {
            if (chunk.TotalBytes <= 0 && data.Length == 0)
            {
                Status = State.Missing;
                Log.Warning("#ClipDownload - The server has no video " + _videoId);
                return;
            }
            if (chunk.TotalBytes > SharedVideoLimits.MaxUploadBytes)
            {
                Fail("too_large", chunk.TotalBytes + " bytes");
                return;
            }
            if (chunk.TotalBytes <= 0)
            {
                Fail("damaged", "a clip of " + chunk.TotalBytes + " bytes");
                return;
            }
            _bytes = new byte[chunk.TotalBytes];
        }
        if (chunk.VideoId != _videoId || chunk.TotalBytes != _bytes.Length || chunk.Offset != _received || data.Length == 0
            || (long)chunk.Offset + data.Length > _bytes.Length)
        {
            Fail("damaged", $"a piece of {data.Length} bytes at {chunk.Offset} of {chunk.TotalBytes}, {_received} expected");
            return;
        }
        data.CopyTo(_bytes, chunk.Offset);
        _received += data.Length;
        if (_received < _bytes.Length)
        {
            Ask(_received);
            return;
        }
        byte[] whole = _bytes;
        Status = State.Reading;
        _reading = Task.Run(() =>
        {
            VideoClip clip = VideoClip.Read(whole);
            if (clip.Frames.Count == 0 || clip.Frames.Count > SharedVideoLimits.MaxUploadFrames)
                throw new VideoClipFramesException($"a shared clip of {clip.Frames.Count} frames, 1 to {SharedVideoLimits.MaxUploadFrames} allowed");
            return clip;
        });
    }

    void Fail(string error, string why)
    {
        Status = State.Failed;
        Error = error;
        _bytes = null;
        Log.Warning($"#ClipDownload - Video {_videoId} not downloaded ({error}): {why}");
    }

    sealed class VideoClipFramesException(string message) : Exception(message);
}
