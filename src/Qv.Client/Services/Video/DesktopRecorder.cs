using System.Globalization;
using Qv.Backend.Video;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Time;
using Qv.Shared.IO;

namespace Qv.Client.Services.Video;

/// <summary>
/// Our recorder: reads every drawn frame off the screen at the configured frame rate, keeps the last
/// minute, and on stop writes it as a clip file under the recordings folder. The frame thread only
/// copies the screen into a buffer it reuses; scaling, PNG encoding and the file are the worker's.
/// </summary>
public sealed class DesktopRecorder : IVideoRecorder, IFrameListener, IDisposable
{
    public const float KeptSeconds = 60f;

    /// <summary>Screens waiting for the worker may hold this much memory; past it the frame thread waits for one.</summary>
    public const long MaxPendingBytes = 64L * 1024 * 1024;

    /// <summary>Room kept in a clip file for everything but the frames.</summary>
    const long ClipHeaderAllowance = VideoClip.MaxMetadataBytes + 64L * 1024;

    readonly RenderSystem _render;
    readonly Clock _clock;
    readonly Func<IReadOnlyDictionary<string, string>> _metadata;
    readonly object _gate = new();
    Thread? _worker;

    // Frame thread.
    RecorderConfig _config = new();
    bool _recording;
    bool _paused;
    double _elapsed;
    double _nextCapture;
    int _framesTaken;
    Action? _playWhenReady;
    Action? _playFinished;
    Task<string?>? _saving;

    // Shared under _gate: the screens taken and the free ones, jobs in order.
    readonly Stack<Image> _free = new();
    readonly Queue<Job> _jobs = new();
    int _screensMade;
    int _screenWidth, _screenHeight;
    bool _stopping;
    int _framesKept;

    // Worker: the kept frames as encoded PNG in a ring, each slot's array reused once it is big enough.
    byte[][] _slots = [];
    int[] _lengths = [];
    int _head;
    int _count;
    long _bytes;
    readonly FrameEncoder _encoder = new();
    int _keptWidth, _keptHeight;

    readonly record struct Job(Image? Screen, float Scale, bool Clear, SaveJob? Save);

    sealed class SaveJob(string path, float frameRate, IReadOnlyDictionary<string, string> metadata)
    {
        public string Path { get; } = path;
        public float FrameRate { get; } = frameRate;
        public IReadOnlyDictionary<string, string> Metadata { get; } = metadata;
        public TaskCompletionSource<string?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public DesktopRecorder(RenderSystem render, Clock clock, string recordingsFolder, Func<IReadOnlyDictionary<string, string>> metadata)
    {
        _render = render ?? throw new ArgumentNullException(nameof(render));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        ArgumentException.ThrowIfNullOrEmpty(recordingsFolder);
        _metadata = metadata ?? throw new ArgumentNullException(nameof(metadata));
        RecordingsFolder = recordingsFolder;
        _render.AddFrameListener(this);
    }

    public string RecordingsFolder { get; }

    public RecorderConfig Config => _config;

    public bool IsRecording => _recording;

    public bool IsPaused => _paused;

    /// <summary>The clip file the last stop wrote; none before the first.</summary>
    public string? LastClipPath { get; private set; }

    /// <summary>Frames the worker keeps for the next clip (at most a minute's).</summary>
    public int FramesKept
    {
        get
        {
            lock (_gate)
                return _framesKept;
        }
    }

    /// <summary>Opens the replay of a written clip; the composition root points it at the replay scene.</summary>
    public Action<string>? OpenReplay { get; set; }

    /// <summary>Raised on the frame thread when a clip file has been written.</summary>
    public event Action<string>? ClipWritten;

    public bool IsSupported() => _render.Backend.CanCaptureScreen;

    public void Initialize(RecorderConfig recorderConfig) => _config = recorderConfig ?? throw new ArgumentNullException(nameof(recorderConfig));

    public void SetMetaData()
    {
    }

    public void StartRecording()
    {
        if (!IsSupported())
            return;
        _recording = true;
        _paused = false;
        _elapsed = 0;
        _nextCapture = 0;
        _framesTaken = 0;
        Enqueue(new Job(null, 0f, true, null));
    }

    public void PauseRecording()
    {
        if (_recording)
            _paused = true;
    }

    public void ResumeRecording() => _paused = false;

    /// <summary>Ends the recording; the worker writes the minute it kept as a clip once the frames before the stop are encoded.</summary>
    public void StopRecording()
    {
        if (!_recording)
            return;
        _recording = false;
        _paused = false;
        string id = "rec-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        var save = new SaveJob(Path.Combine(RecordingsFolder, id + VideoClip.Extension), _config.TargetFrameRate, _metadata());
        _saving = save.Done.Task;
        Enqueue(new Job(null, 0f, false, save));
    }

    /// <summary>Stops a running recording, then opens its clip once written; with nothing recorded, the last clip file.</summary>
    public void PlayLastRecording(Action? videoEncodingStarted, Action? videoEncodingFinished)
    {
        videoEncodingStarted?.Invoke();
        StopRecording();
        _playFinished = videoEncodingFinished;
        _playWhenReady = () =>
        {
            if (LastClipPath is { } path && File.Exists(path))
                OpenReplay?.Invoke(path);
            else
                Log.Warning("#DesktopRecorder - No recording to play");
        };
        if (_saving == null)
            FinishPlay();
    }

    public void StartBroadcasting()
    {
    }

    public void StopBroadcasting()
    {
    }

    public Sprite? GetThumbnail() => null;

    /// <summary>The clip files of the recordings folder whose names hold <paramref name="searchQuery"/>, newest first.</summary>
    public void GetClips(string searchQuery, Action<IReadOnlyList<string>>? callback)
    {
        if (callback == null)
            return;
        string[] files = Directory.Exists(RecordingsFolder) ? Directory.GetFiles(RecordingsFolder, "*" + VideoClip.Extension) : [];
        callback([.. files.Where(path => Path.GetFileName(path).Contains(searchQuery ?? "", StringComparison.OrdinalIgnoreCase))
            .OrderByDescending(File.GetLastWriteTimeUtc)]);
    }

    /// <summary>Sharing goes through the replay screen, which sends the clip to our server.</summary>
    public void Share()
    {
    }

    public string GetVideoURL() => LastClipPath ?? "";

    public bool HasClip() => _framesTaken > 0 || (LastClipPath != null && File.Exists(LastClipPath)) || LatestClipFile() != null;

    /// <summary>The newest clip file in the recordings folder; none when there is none.</summary>
    public string? LatestClipFile()
    {
        if (!Directory.Exists(RecordingsFolder))
            return null;
        return new DirectoryInfo(RecordingsFolder).GetFiles("*" + VideoClip.Extension)
            .OrderByDescending(file => file.LastWriteTimeUtc).FirstOrDefault()?.FullName;
    }

    /// <summary>Waits for the clip under way to be written; none when the write failed or nothing was recorded.</summary>
    public Task<string?> WhenSaved() => _saving ?? Task.FromResult(LastClipPath);

    void IFrameListener.OnFrameDrawn(IRenderBackend backend)
    {
        if (_saving is { IsCompleted: true } saved)
        {
            _saving = null;
            string? path = saved.Result;
            if (path != null)
            {
                LastClipPath = path;
                ClipWritten?.Invoke(path);
            }
            FinishPlay();
        }
        if (!_recording || _paused || _config.TargetFrameRate <= 0)
            return;
        // A frame shows the time from its start to the next; it is taken when a capture time falls in it.
        double start = _elapsed;
        _elapsed += _clock.UnscaledDeltaTime;
        if (start + 1e-6 < _nextCapture)
            return;
        double period = 1.0 / _config.TargetFrameRate;
        _nextCapture += period;
        // A slow frame does not make the clip catch up with a burst of the same picture.
        if (_nextCapture <= start)
            _nextCapture = start + period;
        Image? screen = TakeScreenBuffer(backend.ScreenWidth, backend.ScreenHeight);
        if (screen == null)
            return;
        backend.CaptureScreen(screen);
        _framesTaken++;
        Enqueue(new Job(screen, _config.VideoScale, false, null));
    }

    void FinishPlay()
    {
        Action? play = _playWhenReady, finished = _playFinished;
        _playWhenReady = null;
        _playFinished = null;
        finished?.Invoke();
        play?.Invoke();
    }

    Image? TakeScreenBuffer(int width, int height)
    {
        lock (_gate)
        {
            if (width != _screenWidth || height != _screenHeight)
            {
                // A new window size: the old buffers no longer fit.
                _free.Clear();
                _screensMade = 0;
                _screenWidth = width;
                _screenHeight = height;
            }
            long screenBytes = (long)width * height * 4;
            int most = (int)Math.Max(2, MaxPendingBytes / Math.Max(1, screenBytes));
            while (_free.Count == 0 && _screensMade >= most)
            {
                if (!Monitor.Wait(_gate, TimeSpan.FromSeconds(2)))
                {
                    Log.Warning("#DesktopRecorder - The encoder is behind; a frame is left out");
                    return null;
                }
            }
            if (_free.Count > 0)
                return _free.Pop();
            _screensMade++;
        }
        return new Image(width, height);
    }

    void Enqueue(Job job)
    {
        lock (_gate)
        {
            // The worker starts with the first recording, so a game that never records runs no thread.
            if (_worker == null && !_stopping)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "DesktopRecorder" };
                _worker.Start();
            }
            _jobs.Enqueue(job);
            Monitor.PulseAll(_gate);
        }
    }

    void Work()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_jobs.Count == 0 && !_stopping)
                    Monitor.Wait(_gate);
                if (_stopping)
                    return;
                job = _jobs.Dequeue();
            }
            try
            {
                if (job.Clear)
                    ClearFrames();
                else if (job.Screen is { } screen)
                    Keep(screen, job.Scale);
                else if (job.Save is { } save)
                    save.Done.SetResult(Save(save));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or VideoClipException or ArgumentException)
            {
                Log.Error("#DesktopRecorder - " + e.Message);
                job.Save?.Done.TrySetResult(null);
            }
            finally
            {
                if (job.Screen is { } used)
                {
                    lock (_gate)
                    {
                        if (used.Width == _screenWidth && used.Height == _screenHeight)
                            _free.Push(used);
                        Monitor.PulseAll(_gate);
                    }
                }
            }
        }
    }

    void ClearFrames()
    {
        _head = 0;
        _count = 0;
        _bytes = 0;
        lock (_gate)
            _framesKept = 0;
    }

    /// <summary>Scales one screen, encodes it and keeps it, dropping the oldest past a minute or past what a clip file may hold.</summary>
    void Keep(Image screen, float scale)
    {
        ReadOnlySpan<byte> encoded = _encoder.Encode(screen, scale);
        // A clip has one size: a window resized mid-match starts the kept minute again.
        if (_encoder.Width != _keptWidth || _encoder.Height != _keptHeight)
        {
            ClearFrames();
            _keptWidth = _encoder.Width;
            _keptHeight = _encoder.Height;
        }
        int length = encoded.Length;
        int capacity = Math.Max(1, (int)MathF.Ceiling(KeptSeconds * Math.Max(1, _config.TargetFrameRate)));
        if (_slots.Length != capacity)
        {
            _slots = new byte[capacity][];
            _lengths = new int[capacity];
            _head = 0;
            _count = 0;
            _bytes = 0;
        }
        long bound = VideoClip.MaxFileBytes - ClipHeaderAllowance;
        while (_count > 0 && (_count == capacity || _bytes + length + 4 > bound))
            DropOldest(capacity);
        int slot = (_head + _count) % capacity;
        byte[]? array = _slots[slot];
        if (array == null || array.Length < length)
            _slots[slot] = array = new byte[Math.Max(length, length + length / 4)];
        encoded.CopyTo(array);
        _lengths[slot] = length;
        _count++;
        _bytes += length + 4;
        lock (_gate)
            _framesKept = _count;
    }

    void DropOldest(int capacity)
    {
        _bytes -= _lengths[_head] + 4;
        _head = (_head + 1) % capacity;
        _count--;
    }

    string? Save(SaveJob save)
    {
        if (_count == 0)
        {
            Log.Warning("#DesktopRecorder - Nothing was recorded");
            return null;
        }
        int capacity = _slots.Length;
        var frames = new byte[_count][];
        for (int i = 0; i < _count; i++)
        {
            int slot = (_head + i) % capacity;
            frames[i] = _slots[slot].AsSpan(0, _lengths[slot]).ToArray();
        }
        (int width, int height) = PngHeader.ReadSize(frames[0]);
        var clip = new VideoClip(save.FrameRate, width, height, save.Metadata, frames);
        Directory.CreateDirectory(RecordingsFolder);
        clip.Save(save.Path);
        Log.Info("#DesktopRecorder - Wrote " + VideoClip.Describe(clip) + " to " + save.Path);
        PruneOldClips(save.Path);
        return save.Path;
    }

    /// <summary>Recordings kept in the folder: every round writes one, and only the latest are replayed or shared.</summary>
    public const int KeptClips = 5;

    // Without this the folder grows by every round played (tens of megabytes each).
    void PruneOldClips(string newest)
    {
        FileInfo[] clips = new DirectoryInfo(RecordingsFolder).GetFiles("*" + VideoClip.Extension);
        if (clips.Length <= KeptClips)
            return;
        foreach (FileInfo old in clips.Where(f => f.FullName != Path.GetFullPath(newest))
                     .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).Skip(KeptClips - 1))
        {
            try
            {
                old.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("#DesktopRecorder - Could not remove the old recording " + old.Name + ": " + e.Message);
            }
        }
    }

    public void Dispose()
    {
        _render.RemoveFrameListener(this);
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
    }
}
