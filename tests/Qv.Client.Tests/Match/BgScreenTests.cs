using System.Numerics;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match;

/// <summary>The stadium screen's recording ring and its playback, rendered headless.</summary>
public sealed class BgScreenTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly HeadlessRenderBackend _backend = new(320, 180);
    readonly BgScreen _screen;
    readonly SpriteRenderer _scenery;
    int _renderedFrames;

    public BgScreenTests()
    {
        _host.World.AddSystem(new RenderSystem(_backend));
        _screen = MakeScreen();
        Camera camera = _screen.screenCamera!;

        // A backdrop whose colour tells which rendered frame a picture comes from.
        SceneObject backdrop = _host.World.CreateObject("backdrop");
        _scenery = backdrop.AddComponent<SpriteRenderer>();
        _scenery.Sprite = Sprite.Rectangle(2000f, 2000f, Color.White);
        camera.PreRender += _ =>
        {
            _renderedFrames++;
            _scenery.Color = FrameColour(_renderedFrames);
        };
    }

    public void Dispose() => _host.Dispose();

    // A screen as the arena has it: its camera and a record camera under one object.
    BgScreen MakeScreen()
    {
        SceneObject root = _host.World.CreateObject("BgScreen");
        SceneObject screenCamera = _host.World.CreateObject("BgScreenCamera", root.Transform);
        screenCamera.SetActive(false);
        screenCamera.AddComponent<Camera>();
        Camera recorder = _host.World.CreateObject("RecordCamera", root.Transform).AddComponent<Camera>();
        BgScreen screen = screenCamera.AddComponent<BgScreen>();
        screen.recordCamera = recorder;
        screenCamera.SetActive(true);
        return screen;
    }

    Sprite? FirstTile() => _host.World.FindObject("BgScreenRecordQuad")?.GetComponent<SpriteRenderer>()?.Sprite;

    // The next match's screen takes the last one's atlas and tile sprites, blank; one made while another lives has its own.
    [Fact]
    public void A_new_screen_takes_the_gone_screens_atlas_blank_and_records_into_it()
    {
        _backend.Rasterize = true;
        _host.StepFrames(8);
        RenderTexture atlas = _screen.recordTexture!;
        Sprite tile = FirstTile()!;
        BgScreen alongside = MakeScreen();
        Assert.NotSame(atlas, alongside.recordTexture);
        alongside.Transform.Parent!.Object.Destroy();
        _screen.Transform.Parent!.Object.Destroy();
        _host.StepFrame();
        Assert.True(atlas.IsReleased);

        BgScreen next = MakeScreen();
        _host.StepFrame();
        Assert.Same(atlas, next.recordTexture);
        Assert.Same(tile, FirstTile());
        Assert.Equal(0, next.RecordedFrameCount);
        Image pixels = _host.World.GetSystem<RenderSystem>()!.ReadPixels(atlas);
        Rect unused = next.TileRect(3);
        Assert.Equal(0f, pixels.GetPixel((int)unused.Center.X, (int)unused.Center.Y).A);
        _host.StepFrames(8);
        Assert.Equal(4, next.RecordedFrameCount);
        pixels = _host.World.GetSystem<RenderSystem>()!.ReadPixels(atlas);
        Rect filmed = next.TileRect(0);
        Assert.Equal(1f, pixels.GetPixel((int)filmed.Center.X, (int)filmed.Center.Y).A);
    }

    static Color FrameColour(int frame) => new((frame % 256) / 255f, (frame / 256) / 255f, 0.5f, 1f);

    /// <summary>The slots shown frame by frame until playback ends, each once.</summary>
    List<int> PlayBack()
    {
        var shown = new List<int>();
        _screen.StartPlayback();
        for (int frame = 0; frame < 1000 && _screen.IsPlayingBack; frame++)
        {
            if (shown.Count == 0 || shown[^1] != _screen.ShownSlot)
                shown.Add(_screen.ShownSlot);
            _host.StepFrame();
        }
        Assert.False(_screen.IsPlayingBack);
        return shown;
    }

    [Theory]
    [InlineData(100, 0, 3f, 0, 98)]
    [InlineData(450, 0, 10f, 151, 149)]
    [InlineData(100, 60, 3f, 0, 98)]
    [InlineData(0, 0, 0f, 0, 0)]
    public void Playback_runs_from_the_oldest_kept_but_one_frame_to_the_newest(int recorded, int targetRate, float seconds, int first, int last)
    {
        _host.World.Clock.TargetFrameRate = targetRate;
        _host.StepFrames(recorded * 2);
        Assert.Equal(Math.Min(recorded, 300), _screen.RecordedFrameCount);
        Assert.Equal(recorded % 300, _screen.RecordingHead);
        Assert.Equal(seconds, _screen.GetRecordingDuration());
        Assert.True(_screen.CanShowRecording());

        List<int> shown = PlayBack();

        if (recorded == 0)
        {
            // Nothing was kept: the first step ends the playback, showing no tile but the first.
            Assert.Equal([0], shown);
            return;
        }
        int expected = Math.Min(recorded, 300) - 1;
        Assert.Equal(expected, shown.Count);
        Assert.Equal(first, shown[0]);
        Assert.Equal(last, shown[^1]);
        for (int i = 1; i < shown.Count; i++)
            Assert.Equal((shown[i - 1] + 1) % 300, shown[i]);
        // Played once, the ring starts empty again.
        Assert.Equal(0, _screen.RecordedFrameCount);
        Assert.True(_screen.CanShowRecording());
    }

    [Fact]
    public void Each_recorded_tile_holds_the_picture_of_its_own_frame_and_a_pause_records_nothing()
    {
        _backend.Rasterize = true;
        _host.StepFrames(8);
        Assert.Equal(4, _screen.RecordedFrameCount);

        _host.World.Clock.TimeScale = 0f;
        _host.StepFrames(10);
        Assert.Equal(4, _screen.RecordedFrameCount);
        _host.World.Clock.TimeScale = 1f;

        Image atlas = _host.World.GetSystem<RenderSystem>()!.ReadPixels(_screen.recordTexture!);
        Assert.Equal((1800, 2000), (atlas.Width, atlas.Height));
        for (int slot = 0; slot < 4; slot++)
        {
            Rect tile = _screen.TileRect(slot);
            // Slot k is filmed on rendered frame 2k + 2: the first frame goes to the scratch buffer.
            Color seen = atlas.GetPixel((int)tile.Center.X, (int)tile.Center.Y);
            Assert.Equal(FrameColour(2 * slot + 2).R8, seen.R8);
        }
        // Tile 0 sits in the atlas's bottom-left corner; the slot after the last is still empty.
        Assert.Equal(new Rect(0, 1900, 120, 100), _screen.TileRect(0));
        Rect unused = _screen.TileRect(4);
        Assert.Equal(0f, atlas.GetPixel((int)unused.Center.X, (int)unused.Center.Y).A);
    }

    // The screen shows one buffer: live, it changes on filmed frames only; in playback, with each new tile.
    [Fact]
    public void The_screen_picture_is_drawn_only_on_frames_that_change_it_and_never_into_the_scratch_buffer()
    {
        int Pictures() => _backend.Draws.Count(d => d.Target == _screen.bufferRtx1);
        var live = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            _host.StepFrame();
            live.Add(Pictures());
            Assert.DoesNotContain(_backend.Draws, d => d.Target == _screen.bufferRtx2);
            // The record camera opens its atlas only on the frames it films.
            Assert.Equal(live[^1] > 0, _backend.Draws.Any(d => d.Target == _screen.recordTexture));
        }
        Assert.Equal([0, 1, 0, 1, 0, 1, 0, 1], live);

        _screen.StartPlayback();
        var played = new List<(int Slot, int Pictures)>();
        for (int frame = 0; frame < 7; frame++)
        {
            _host.StepFrame();
            played.Add((_screen.ShownSlot, Pictures()));
        }
        // The first tile at once, then each tile when it comes up, the frames between left as they were.
        Assert.Equal([(0, 1), (0, 0), (0, 0), (1, 1), (1, 0), (2, 1), (2, 0)], played);

        // Paused, the picture stays; a new view while paused is drawn once.
        _host.World.Clock.TimeScale = 0f;
        _host.StepFrame();
        Assert.Equal(0, Pictures());
        _screen.ViewWholeScene();
        _host.StepFrame();
        Assert.Equal(1, Pictures());
        _host.StepFrame();
        Assert.Equal(0, Pictures());
    }

    [Fact]
    public void A_new_view_stops_a_playback_and_discards_the_ring_and_a_lost_target_returns_to_the_whole_arena()
    {
        _host.StepFrames(40);
        SceneObject head = _host.World.CreateObject("head");
        head.Transform.Position = new Vector2(30f, 170f);
        _screen.StartPlayback();
        _host.StepFrames(3);
        Assert.True(_screen.IsPlayingBack);

        _screen.FollowTransform(head.Transform);
        _host.StepFrame();
        Assert.False(_screen.IsPlayingBack);
        Assert.InRange(_screen.RecordedFrameCount, 0, 1);
        Assert.Equal(new Vector2(30f, 170f), _screen.Transform.Position);
        Assert.Equal(_screen.closeUpCameraSize, _screen.screenCamera!.OrthographicSize);

        head.Destroy();
        _host.StepFrames(2);
        Assert.Equal(Vector2.Zero, _screen.Transform.Position);
        Assert.Equal(_screen.farAwayCameraSize, _screen.screenCamera.OrthographicSize);
    }
}
