using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>
/// The stadium screen's camera: a live close-up or the whole arena, and at a round's start the last
/// seconds of the round before. Every other rendered frame the record camera films the screen's picture
/// into the next 120 x 100 tile of a 1800 x 2000 atlas, so the atlas holds a ring of the last 300
/// pictures; playback points the screen camera at a quad far below the arena that shows one tile at a
/// time. No pixel is copied in code. The screen's picture is drawn only on the frames that change it:
/// the filmed ones while live, a new tile or view in playback; the frames between keep the last one.
/// </summary>
public sealed class BgScreen : Component
{
    /// <summary>The layer of the pictures that show the screen's own buffer: the screen camera must never film them.</summary>
    public const int ScreenLayer = 30;

    public Camera? screenCamera;
    public Camera? recordCamera;
    public SceneObject? bgScreenQuad;
    public float closeUpCameraSize = 60f;
    public float farAwayCameraSize = 250f;
    public float replayCameraSize = 50f;
    public RenderTexture? bufferRtx1;
    public RenderTexture? bufferRtx2;
    public RenderTexture? recordTexture;

    /// <summary>The stadium screen's face, which shows <see cref="bufferRtx1"/>.</summary>
    public SpriteRenderer? stadiumScreen;

    Transform? _cameraTransform;
    Transform? _recordCameraTransform;
    Transform? _transformToFollow;
    bool _following;
    bool _playback;
    int _playbackHead;
    int _recordedFramesPlayed;
    bool _recordingAlreadyViewed;
    readonly int _bgScreenWidth = 120;
    readonly int _bgScreenHeight = 100;
    readonly int _recordingWidth = 15;
    readonly int _recordingHeight = 20;
    int _recordingHead;
    bool _recordingFull;
    int _recordedFrameCount;
    bool _previousFrameSkipped;
    // The view changed since the picture was last drawn (a new tile, zoom or target).
    bool _pictureStale = true;
    SceneObject? _recordQuad;
    SpriteRenderer? _recordQuadRenderer;
    Sprite[] _tiles = [];
    Vector2 _recordQuadPos = new(0f, -2000f);
    Vector2 _bgScreenQuadPos = new(0f, -6000f);
    SceneObject? _canvas;
    bool _ownsScreenQuad;
    // The atlas and its tile sprites were made here (not given): the next screen may take them.
    bool _ownsSharedAtlas;

    // Every match's screen has the same atlas and tiles: one screen gone leaves them, released, to the
    // next one on its thread (the game's), so a match load does not make 300 tile sprites again. A
    // screen that finds none free (two at once) makes its own.
    static class ReplayAtlas
    {
        [ThreadStatic]
        static (RenderTexture Texture, Sprite[] Tiles)? _free;

        public static (RenderTexture Texture, Sprite[] Tiles)? Take()
        {
            var spare = _free;
            _free = null;
            return spare;
        }

        public static void Leave(RenderTexture texture, Sprite[] tiles) => _free = (texture, tiles);
    }

    int SlotCount => _recordingWidth * _recordingHeight;

    public bool IsPlayingBack => _playback;

    public int RecordedFrameCount => _recordedFrameCount;

    public int RecordingHead => _recordingHead;

    public int PlaybackHead => _playbackHead;

    /// <summary>The atlas slot the screen shows in playback, or -1 when live.</summary>
    public int ShownSlot { get; private set; } = -1;

    protected override void OnCreate()
    {
        _canvas = FindCanvas();
        screenCamera ??= GetComponent<Camera>();
        _cameraTransform = screenCamera?.Transform ?? Transform;
        bufferRtx1 ??= new RenderTexture(_bgScreenWidth, _bgScreenHeight, "stadium screen");
        bufferRtx2 ??= new RenderTexture(_bgScreenWidth, _bgScreenHeight, "stadium screen scratch");
        if (recordTexture == null && ReplayAtlas.Take() is { } spare)
        {
            (recordTexture, _tiles) = spare;
            _ownsSharedAtlas = true;
        }
        else
        {
            bool own = recordTexture == null;
            recordTexture ??= new RenderTexture(_bgScreenWidth * _recordingWidth, _bgScreenHeight * _recordingHeight, "stadium replay");
            // One sprite per tile, made once: playback swaps sprites and allocates nothing.
            _tiles = new Sprite[SlotCount];
            for (int slot = 0; slot < SlotCount; slot++)
                _tiles[slot] = Sprite.FromTexture(recordTexture, TileRect(slot));
            _ownsSharedAtlas = own;
        }
        _recordQuad = World.CreateObject("BgScreenRecordQuad");
        _recordQuad.Transform.Position = _recordQuadPos;
        _recordQuadRenderer = _recordQuad.AddComponent<SpriteRenderer>();
        _recordQuadRenderer.Sprite = _tiles[0];

        Sprite picture = Sprite.FromTexture(bufferRtx1, 1f);
        if (bgScreenQuad == null)
        {
            bgScreenQuad = World.CreateObject("BgScreenQuad");
            bgScreenQuad.Transform.Position = _bgScreenQuadPos;
            _ownsScreenQuad = true;
        }
        bgScreenQuad.Layer = ScreenLayer;
        (bgScreenQuad.GetComponent<SpriteRenderer>() ?? bgScreenQuad.AddComponent<SpriteRenderer>()).Sprite = picture;
        if (stadiumScreen != null)
        {
            stadiumScreen.Object.Layer = ScreenLayer;
            Vector2 size = stadiumScreen.Sprite?.Size ?? new Vector2(_bgScreenWidth, _bgScreenHeight) * 0.5f;
            stadiumScreen.Sprite = Sprite.FromTexture(bufferRtx1, size);
        }

        if (screenCamera != null)
        {
            screenCamera.CullingMask = screenCamera.CullingMask.Without(ScreenLayer);
            screenCamera.TargetTexture = bufferRtx1;
            screenCamera.PreRender += OnScreenPreRender;
        }
        if (recordCamera != null)
        {
            _recordCameraTransform = recordCamera.Transform;
            recordCamera.TargetTexture = recordTexture;
            // Older tiles must survive each new one.
            recordCamera.ClearFlags = CameraClearFlags.Nothing;
            recordCamera.OrthographicSize = _bgScreenHeight * 0.5f;
            recordCamera.CullingMask = LayerMask.None;
            recordCamera.Depth = (screenCamera?.Depth ?? 0f) + 0.5f;
        }
    }

    protected override void Start() => ViewWholeScene();

    protected override void OnDestroy()
    {
        if (screenCamera != null)
            screenCamera.PreRender -= OnScreenPreRender;
        _recordQuad?.Destroy();
        if (_ownsScreenQuad)
            bgScreenQuad?.Destroy();
        if (World.GetSystem<RenderSystem>() is { } render)
        {
            foreach (RenderTexture? texture in (ReadOnlySpan<RenderTexture?>)[bufferRtx1, bufferRtx2, recordTexture])
            {
                if (texture != null)
                    render.Release(texture);
            }
        }
        // Left only blank: released, or never drawn without a renderer.
        if (_ownsSharedAtlas && recordTexture is { } atlas && (atlas.IsReleased || World.GetSystem<RenderSystem>() == null)
            && _tiles.Length == SlotCount)
        {
            // A record camera that outlives the screen must not film into the next screen's atlas.
            if (recordCamera != null && recordCamera.TargetTexture == atlas)
                recordCamera.TargetTexture = null;
            ReplayAtlas.Leave(atlas, _tiles);
        }
    }

    SceneObject? FindCanvas()
    {
        if (Transform.Parent is not { } parent)
            return null;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).Object.GetComponent<Canvas>() != null)
                return parent.GetChild(i).Object;
        }
        return null;
    }

    // ---- views ----

    public void FollowTransform(Transform t)
    {
        if (_playback)
            StopPlayback();
        _transformToFollow = t;
        _following = true;
        if (screenCamera != null)
            screenCamera.OrthographicSize = closeUpCameraSize;
        _pictureStale = true;
    }

    public void ViewWholeScene()
    {
        if (_playback)
            StopPlayback();
        if (screenCamera != null)
            screenCamera.OrthographicSize = farAwayCameraSize;
        if (_cameraTransform != null)
            _cameraTransform.Position = Vector2.Zero;
        _following = false;
        _transformToFollow = null;
        _pictureStale = true;
    }

    public bool CanShowRecording() => !_recordingAlreadyViewed;

    /// <summary>Whole seconds of footage: frames over the recording rate, half the target frame rate (30 without one).</summary>
    public float GetRecordingDuration()
    {
        int target = World.Clock.TargetFrameRate;
        int rate = target > 0 ? Math.Max(1, target / 2) : 30;
        return _recordedFrameCount / rate;
    }

    public void StartPlayback()
    {
        if (_canvas is { ActiveSelf: false })
            _canvas.SetActive(true);
        _recordingAlreadyViewed = true;
        _recordedFramesPlayed = 0;
        _following = false;
        _transformToFollow = null;
        _playback = true;
        if (_cameraTransform != null)
            _cameraTransform.Position = _recordQuadPos;
        if (screenCamera != null)
        {
            screenCamera.TargetTexture = bufferRtx1;
            screenCamera.OrthographicSize = replayCameraSize;
        }
        if (recordCamera != null)
            recordCamera.CullingMask = LayerMask.None;
        _playbackHead = !_recordingFull ? 0 : (_recordingHead + 1) % SlotCount;
        // Until the first step the screen shows the first tile, not what the quad held before.
        if (_recordQuadRenderer != null)
            _recordQuadRenderer.Sprite = _tiles[_playbackHead];
        ShownSlot = _playbackHead;
        _pictureStale = true;
    }

    void StopPlayback()
    {
        if (!_playback)
            return;
        Log.Info("Stopping playback");
        _playback = false;
        _recordedFrameCount = 0;
        _recordingHead = 0;
        _recordingFull = false;
        _recordingAlreadyViewed = false;
        ShownSlot = -1;
    }

    // ---- per rendered frame ----

    void OnScreenPreRender(Camera camera)
    {
        if (World.Clock.TimeScale == 0f)
        {
            // Paused: the ring keeps what it has, and the frozen arena keeps its picture unless the view changed.
            if (recordCamera != null)
                recordCamera.CullingMask = LayerMask.None;
            if (_pictureStale)
                _pictureStale = false;
            else
                camera.SkipFrame();
            return;
        }
        if (_following)
        {
            if (_transformToFollow == null || _transformToFollow.Object.IsDestroyed)
                ViewWholeScene();
            else if (_cameraTransform != null)
                _cameraTransform.Position = _transformToFollow.Position;
        }

        bool record = false;
        bool draw = true;
        if (_playback)
        {
            if (_previousFrameSkipped)
            {
                PlayRecordedFrame();
                _previousFrameSkipped = false;
            }
            else
                _previousFrameSkipped = true;
            // Between tiles the quad, the camera and the atlas are as they were: so is the picture.
            draw = _pictureStale;
        }
        else if (_previousFrameSkipped)
        {
            camera.TargetTexture = bufferRtx1;
            RecordFrame();
            record = true;
            _previousFrameSkipped = false;
        }
        else
        {
            // The frames between filmed ones went to a scratch buffer nothing shows: they are not drawn.
            _previousFrameSkipped = true;
            draw = false;
        }
        if (draw)
            _pictureStale = false;
        else
            camera.SkipFrame();
        if (recordCamera != null)
            recordCamera.CullingMask = record ? LayerMask.Of(ScreenLayer) : LayerMask.None;
    }

    void RecordFrame()
    {
        SetRecordCameraPosition(_recordingHead % _recordingWidth, _recordingHead / _recordingWidth);
        _recordingHead++;
        if (_recordingHead >= SlotCount)
        {
            _recordingHead = 0;
            _recordingFull = true;
        }
        if (_recordedFrameCount < SlotCount)
            _recordedFrameCount++;
    }

    void PlayRecordedFrame()
    {
        if (_recordQuadRenderer != null)
            _recordQuadRenderer.Sprite = _tiles[_playbackHead];
        _pictureStale |= ShownSlot != _playbackHead;
        ShownSlot = _playbackHead;
        _playbackHead = (_playbackHead + 1) % SlotCount;
        _recordedFramesPlayed++;
        if (_recordedFramesPlayed >= _recordedFrameCount)
            ViewWholeScene();
    }

    /// <summary>Points the record camera's output at tile (<paramref name="frameX"/>, <paramref name="frameY"/>), counted from the atlas's left and bottom edges.</summary>
    void SetRecordCameraPosition(int frameX, int frameY)
    {
        if (recordCamera == null || _recordCameraTransform == null || bgScreenQuad == null)
            return;
        _recordCameraTransform.Position = bgScreenQuad.Transform.Position;
        recordCamera.PixelRect = PixelRectOf(frameX, frameY);
    }

    Rect PixelRectOf(int frameX, int frameY) =>
        new(frameX * _bgScreenWidth, (_recordingHeight - 1 - frameY) * _bgScreenHeight, _bgScreenWidth, _bgScreenHeight);

    /// <summary>Slot <paramref name="slot"/>'s tile in texels from the atlas's top-left.</summary>
    public Rect TileRect(int slot) => PixelRectOf(slot % _recordingWidth, slot / _recordingWidth);
}
