using Qv.Backend.Video;
using System.Globalization;
using System.Numerics;
using Qv.Client.Services.Video;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Replays;

/// <summary>Playback speeds, in percent of normal.</summary>
public enum PlaybackSpeed
{
    slowest = 25,
    slow = 50,
    normal = 100,
    fast = 150,
    fastest = 200,
}

/// <summary>
/// The replay scene: one clip played over the screen with play and pause, a seek bar, the speed and a
/// way back. Closing returns to the scene it was opened from.
/// </summary>
public static class ReplayScene
{
    public const string Name = "ReplayScene";

    /// <summary>Over a match the replay's canvas comes above the match's screens and dialogs.</summary>
    public const int OverlaySortOrder = 26000;

    /// <summary>
    /// Where the clip comes from: a clip file, or our drawn video of an id. With no scene to return to
    /// the replay opens over the scene under way and closing it unloads only the replay.
    /// </summary>
    public sealed record Request(string? ClipPath, string? DrawnVideoId, string? ReturnScene)
    {
        /// <summary>A clip the player recorded here, which the replay offers to share.</summary>
        public bool IsLocalRecording { get; init; }

        /// <summary>A video shared with our server, downloaded to play; the drawn video of <see cref="DrawnVideoId"/> stands in when the server has none.</summary>
        public string? SharedVideoId { get; init; }
    }

    static readonly StateSlot<Request?> s_request = new();

    public static Request? Pending => s_request.Value;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
    }

    /// <summary>Plays <paramref name="request"/> in the replay scene.</summary>
    public static void Open(World world, Request request)
    {
        ArgumentNullException.ThrowIfNull(world);
        s_request.Value = request ?? throw new ArgumentNullException(nameof(request));
        if (request.ReturnScene == null && world.FindScene(Name) is { } open)
            world.UnloadScene(open);
        world.LoadScene(Name, request.ReturnScene == null ? SceneLoadMode.Additive : SceneLoadMode.Single);
    }

    /// <summary>Plays the player's own recording at <paramref name="clipPath"/> over the scene under way.</summary>
    public static void OpenRecording(World world, string clipPath) =>
        Open(world, new Request(clipPath, null, null) { IsLocalRecording = true });

    /// <summary>What the next replay scene plays.</summary>
    public static void SetPending(Request? request) => s_request.Value = request;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Request? request = s_request.Value;
        s_request.Value = null;
        bool overlay = request is { ReturnScene: null };
        SceneObject canvas = scene.CreateObject("Canvas");
        Canvas surface = canvas.AddComponent<Canvas>();
        if (overlay)
        {
            // Over a match: the match's own camera still draws, so the replay covers it and takes every tap.
            surface.SortOrder = OverlaySortOrder;
            Image(Fill(canvas, "Backdrop"), null, Color.Parse("#0B1020"), raycast: true);
        }
        else
        {
            SceneObject cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = "MainCamera";
            Camera camera = cameraObject.AddComponent<Camera>();
            camera.BackgroundColor = Color.Parse("#0B1020");
        }
        // Full-screen content: the menus' overlays (the crew chat's tab) keep off the video while it plays.
        SceneObject context = scene.CreateObject("FullScreenContext");
        context.SetActive(false);
        context.AddComponent<GameContextSetter>()._contextToSet = GameContext.FullScreenContent;
        context.SetActive(true);
        SceneObject root = Fill(canvas, "Replay");
        RecordingPlayer player = root.AddComponent<RecordingPlayer>();
        player.BuildControls();
        player.Load(request);
    }
}

/// <summary>The replay screen's controls over our clip player.</summary>
public sealed class RecordingPlayer : Component
{
    public const string BackKeyId = "ReplayScene";

    static readonly StateSlot<Action?> s_opened = new(() => () => { });
    static readonly StateSlot<Action?> s_closed = new(() => () => { });
    static readonly StateSlot<Action?> s_shareClicked = new();

    public static event Action? ReplayUIOpened { add => s_opened.Value += value; remove => s_opened.Value -= value; }
    public static event Action? ReplayUIClosed { add => s_closed.Value += value; remove => s_closed.Value -= value; }
    public static event Action? ReplayUIShareClicked { add => s_shareClicked.Value += value; remove => s_shareClicked.Value -= value; }

    public ClipPlayback? _videoPlayer;
    public SceneObject? _playButton;
    public SceneObject? _pauseButton;
    public UIText? _speedText;
    public Slider? _slider;
    public UIImage? _screen;
    public UIText? _status;
    public SceneObject? _shareButton;
    public bool _paused = true;
    public bool _isSliderDragged;
    public PlaybackSpeed speed = PlaybackSpeed.normal;

    string? _returnScene = AsyncMenuHandler.MenuSceneName;
    string? _localClip;
    VideoUploader.State _shownShare = VideoUploader.State.Idle;
    Task<VideoClip>? _loading;
    ClipDownload? _download;
    string? _drawnFallback;
    int _shownPercent = -1;
    Sprite? _shown;
    bool _following;

    public string StatusText => _status?.Text ?? "";
    public bool ShowsPauseButton => _pauseButton?.ActiveSelf == true;
    public float PlaybackRate => _videoPlayer?.Speed ?? (int)speed / 100f;

    public void BuildControls()
    {
        SceneObject screen = Node(Object, "Screen", new Vector2(0.5f, 0.5f), new Vector2(960f, 540f), new Vector2(0f, 40f));
        _screen = Image(screen, Panel(Color.Parse("#000000"), 6f, Color.Parse("#37474F"), 3f), Color.White);
        _status = Label(screen, "Status", Text("replay_loading"), 28f, Color.White, new Vector2(900f, 60f));
        SceneObject bar = Node(Object, "Controls", new Vector2(0.5f, 0f), new Vector2(1000f, 80f), new Vector2(0f, 50f));
        Image(bar, Panel(Ink.WithAlpha(0.85f), 16f, Gold.WithAlpha(0.5f), 2f), Color.White);
        _playButton = TextButton(bar, "Play", "replay_play", new Vector2(0f, 0.5f), new Vector2(120f, 56f), new Vector2(72f, 0f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.White, PlayRecording, 24f);
        _pauseButton = TextButton(bar, "Pause", "replay_pause", new Vector2(0f, 0.5f), new Vector2(120f, 56f), new Vector2(72f, 0f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, PlayRecording, 24f);
        _pauseButton.SetActive(false);
        SceneObject seek = Node(bar, "Seek", new Vector2(0.5f, 0.5f), new Vector2(520f, 24f), new Vector2(-40f, 0f));
        Image(seek, Panel(Color.Parse("#455A64"), 12f, Color.Clear, 0f), Color.White, raycast: true);
        SceneObject fill = Fill(seek, "Fill");
        UIImage fillImage = Image(fill, Panel(Gold, 12f, Color.Clear, 0f), Color.White);
        fillImage.FillAmount = 0f;
        _slider = seek.AddComponent<Slider>();
        _slider.Fill = fillImage;
        _slider.MaxValue = 1f;
        _slider.DragBegan += OnDragBegin;
        _slider.DragEnded += OnDragEnd;
        _slider.ValueChanged += _ => OnDrag();
        SceneObject speedButton = TextButton(bar, "Speed", "replay_speed", new Vector2(1f, 0.5f), new Vector2(110f, 56f), new Vector2(-200f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, SetSpeed, 24f);
        _speedText = speedButton.Transform.Find("Label")?.Object.GetComponent<UIText>();
        SetText(_speedText, SpeedText((int)speed / 100f));
        TextButton(bar, "Close", "back", new Vector2(1f, 0.5f), new Vector2(110f, 56f), new Vector2(-75f, 0f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 24f);
        // In the margin over the picture, so the seek bar keeps its width; only the player's own recordings are shared.
        _shareButton = TextButton(Object, "Share", "replay_share", new Vector2(1f, 1f), new Vector2(140f, 44f), new Vector2(-240f, -25f),
            Color.Parse("#F8BBD0"), Color.Parse("#D81B60"), Color.White, Share, 24f);
        _shareButton.SetActive(false);
    }

    /// <summary>Starts reading the requested clip off the frame thread; a clip that cannot be read is shown as refused.</summary>
    public void Load(ReplayScene.Request? request)
    {
        if (request == null)
        {
            SetText(_status, Text("replay_missing"));
            return;
        }
        _returnScene = request.ReturnScene;
        if (request.IsLocalRecording && request.ClipPath != null)
        {
            _localClip = request.ClipPath;
            _shareButton?.SetActive(true);
        }
        if (request.ClipPath == null && request.SharedVideoId is { } shared)
        {
            _drawnFallback = request.DrawnVideoId;
            _download = ClipDownload.Start(shared, () => Clock.RealTimeSinceStartup);
            return;
        }
        _loading = Task.Run(() => request.ClipPath != null ? VideoClip.Load(request.ClipPath) : DrawnVideos.Make(request.DrawnVideoId ?? ""));
    }

    /// <summary>The shared clip being downloaded, if any.</summary>
    public ClipDownload? Download => _download;

    // Pieces arrive between frames; the screen says how far it got, and why it stopped if it did.
    void FollowDownload(ClipDownload download)
    {
        download.Update();
        switch (download.Status)
        {
            case ClipDownload.State.Done:
                _download = null;
                SetClip(download.Clip!);
                return;
            case ClipDownload.State.Missing or ClipDownload.State.Failed:
                _download = null;
                if (_drawnFallback is { } drawn)
                {
                    // Our own videos of the content are drawn here when the server holds no such clip.
                    _loading = Task.Run(() => DrawnVideos.Make(drawn));
                    return;
                }
                SetText(_status, Text(download.Status == ClipDownload.State.Missing ? "replay_missing"
                    : download.Error is "damaged" or "frames" or "too_large" ? "replay_damaged" : "replay_download_failed"));
                return;
            default:
                int percent = (int)(download.Progress * 100f);
                if (percent != _shownPercent)
                {
                    _shownPercent = percent;
                    SetText(_status, Text("replay_loading") + " " + percent.ToString(CultureInfo.InvariantCulture) + "%");
                }
                return;
        }
    }

    /// <summary>Plays a clip already in memory.</summary>
    public void SetClip(VideoClip clip)
    {
        _videoPlayer?.Dispose();
        RenderSystem? render = World.GetSystem<RenderSystem>();
        _videoPlayer = new ClipPlayback(clip, render != null ? render.Release : null) { Speed = (int)speed / 100f };
        SetText(_status, "");
    }

    protected override void Start()
    {
        s_opened.Value?.Invoke();
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { Close(); return true; }));
    }

    protected override void OnDestroy()
    {
        _videoPlayer?.Dispose();
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        _download?.Cancel();
    }

    protected override void Update()
    {
        if (_download is { } download)
            FollowDownload(download);
        if (_loading is { IsCompleted: true } loading)
        {
            _loading = null;
            if (loading.IsCompletedSuccessfully)
            {
                SetClip(loading.Result);
            }
            else
            {
                Exception? error = loading.Exception?.InnerException;
                Log.Warning("#RecordingPlayer - Can't play the clip: " + error?.Message);
                SetText(_status, Text("replay_damaged"));
            }
        }
        if (_localClip != null && VideoUploader.Current.Status != _shownShare && _shownShare != VideoUploader.State.Idle)
            ShowShare(VideoUploader.Current.Status);
        if (_videoPlayer is not { } player)
            return;
        if (player.Error != null)
        {
            Log.Warning("#RecordingPlayer - Can't play the clip: " + player.Error);
            SetText(_status, Text("replay_damaged"));
            player.Dispose();
            _videoPlayer = null;
            return;
        }
        player.Advance(Clock.UnscaledDeltaTime);
        if (player.CurrentSprite is { } frame && !ReferenceEquals(frame, _shown) && _screen != null)
        {
            _shown = frame;
            _screen.Sprite = frame;
        }
        if (!player.IsPlaying && !_paused)
        {
            // At the end the play button comes back.
            _paused = true;
            _pauseButton?.SetActive(false);
            _playButton?.SetActive(true);
        }
        if (!_isSliderDragged && _slider != null && player.FrameCount > 0)
        {
            _following = true;
            _slider.Value = player.CurrentFrame / (float)player.FrameCount * _slider.MaxValue;
            _following = false;
        }
    }

    public void PlayRecording()
    {
        if (_paused)
        {
            if (_videoPlayer is { } player && player.CurrentFrame >= player.FrameCount - 1)
                player.Seek(0);
            _videoPlayer?.Play();
            _pauseButton?.SetActive(true);
            _playButton?.SetActive(false);
            _paused = false;
        }
        else
        {
            _videoPlayer?.Pause();
            _pauseButton?.SetActive(false);
            _playButton?.SetActive(true);
            _paused = true;
        }
    }

    public void PauseRecording() => _videoPlayer?.Pause();

    public void Close()
    {
        s_closed.Value?.Invoke();
        if (_returnScene == null)
        {
            World.UnloadScene(Object.Scene);
            return;
        }
        if (World.SceneRegistry.Contains(_returnScene))
            World.LoadScene(_returnScene);
        else
            Log.Warning("#RecordingPlayer - No scene named " + _returnScene + " to return to");
    }

    /// <summary>Tells who listens, and sends the player's own recording to our server.</summary>
    public void Share()
    {
        s_shareClicked.Value?.Invoke();
        if (_localClip == null)
            return;
        VideoUploader uploader = VideoUploader.Current;
        if (uploader.Status == VideoUploader.State.Sending)
        {
            SetText(_status, Text("replay_share_busy"));
            return;
        }
        uploader.Start(_localClip, Text("watch_replay"));
        ShowShare(uploader.Status);
    }

    void ShowShare(VideoUploader.State state)
    {
        _shownShare = state;
        SetText(_status, state switch
        {
            VideoUploader.State.Sending => Text("replay_share_sending"),
            VideoUploader.State.Done => Text("replay_share_done"),
            VideoUploader.State.Failed => Text("replay_share_failed"),
            _ => "",
        });
        _shareButton?.SetActive(_localClip != null && state is VideoUploader.State.Idle or VideoUploader.State.Failed);
    }

    /// <summary>Normal and slow take turns; another authored speed stays as it is.</summary>
    public void SetSpeed()
    {
        speed = speed switch
        {
            PlaybackSpeed.normal => PlaybackSpeed.slow,
            PlaybackSpeed.slow => PlaybackSpeed.normal,
            _ => speed,
        };
        float rate = (int)speed / 100f;
        if (_videoPlayer != null)
            _videoPlayer.Speed = rate;
        SetText(_speedText, SpeedText(rate));
    }

    public static string SpeedText(float rate) => rate.ToString("0.0", CultureInfo.InvariantCulture) + "x";

    public void OnDragBegin() => _isSliderDragged = true;

    public void OnDragEnd() => _isSliderDragged = false;

    /// <summary>Moves the clip to the frame under the seek bar's knob.</summary>
    public void OnDrag()
    {
        if (_following || _slider == null || _videoPlayer is not { } player || _slider.MaxValue <= 0f)
            return;
        player.Seek((int)(_slider.Value / _slider.MaxValue * player.FrameCount));
    }
}
