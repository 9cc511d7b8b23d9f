using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// A stadium behind a match: the sky, the stand and its posts stand still, a car drives to and fro in front of
/// them and under a rail. Once the still parts have stood long enough they come from one kept picture and are
/// not drawn again; whatever changes in them, or in the view, has them drawn again that very frame. Every
/// frame is compared pixel for pixel with a twin world that draws every part every frame.
/// </summary>
public sealed class StillPartsTests : IDisposable
{
    const int Width = OverlayCoverTests.Width, Height = OverlayCoverTests.Height;
    // Long enough for the parts to count as still, for their set to settle, and a few frames over.
    const int Settle = RenderSystem.StillAfterFrames + RenderSystem.HoldAfterFrames + 5;
    static readonly string[] Kept = ["Sky", "Stand", "Post0", "Post1", "Post2"];

    sealed class Stadium : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly HeadlessRenderBackend Backend = new(Width, Height) { Rasterize = true };
        public readonly RenderSystem Render;
        public readonly Camera Camera;
        public readonly Dictionary<string, SpriteRenderer> Parts = [];

        public Stadium(bool hold)
        {
            Render = new RenderSystem(Backend) { HoldStillParts = hold };
            Host.World.AddSystem(Render);
            Camera = Host.World.CreateObject("camera").AddComponent<Camera>();
            Camera.OrthographicSize = 90f;
            Add("Sky", 0, Vector2.Zero, Sprite.Rectangle(400f, 200f, Color.Parse("#8FD3F7"), 0f) with { GradientEnd = Color.Parse("#3D7CC4") });
            Add("Stand", 1, new Vector2(0f, 30f), Sprite.Rectangle(300f, 60f, Color.Parse("#5D4037CC")));
            for (int i = 0; i < 3; i++)
                Add("Post" + i, 2, new Vector2(-100f + 100f * i, 10f), Sprite.Rectangle(8f, 50f, Color.Parse("#ECEFF1")));
            Add("Car", 5, new Vector2(-120f, -40f), Sprite.Rectangle(40f, 20f, Color.Parse("#E53935")));
            // In front of the car: a part it keeps passing under is drawn every frame, over it.
            Add("Rail", 8, new Vector2(90f, -40f), Sprite.Rectangle(30f, 6f, Color.Parse("#FFD54FB0")));
        }

        void Add(string name, int order, Vector2 at, Sprite sprite)
        {
            SpriteRenderer part = Host.World.CreateObject(name).AddComponent<SpriteRenderer>();
            part.Sprite = sprite;
            part.SortingOrder = order;
            part.Transform.Position = at;
            Parts[name] = part;
        }

        public bool Drew(string name) => Backend.Draws.Any(d => d.Source == name);

        public void Dispose() => Host.Dispose();
    }

    readonly Stadium _held = new(hold: true);
    readonly Stadium _whole = new(hold: false);
    int _frame;

    public void Dispose()
    {
        _held.Dispose();
        _whole.Dispose();
    }

    void Both(Action<Stadium> change)
    {
        change(_held);
        change(_whole);
    }

    // One frame in both worlds, the car a step further along its road; the two screens must be the same.
    void Step()
    {
        _frame++;
        float x = -120f + 240f * MathF.Abs((_frame % 120) / 60f - 1f);
        Both(s => s.Parts["Car"].Transform.Position = new Vector2(x, -40f));
        _held.Host.StepFrame();
        _whole.Host.StepFrame();
        Assert.Equal(_whole.Backend.CaptureScreen().Pixels, _held.Backend.CaptureScreen().Pixels);
    }

    void SettleHeld()
    {
        for (int i = 0; i < Settle; i++)
            Step();
        Assert.Equal(1, _held.Render.StillPicturesMade);
        Assert.Equal(Kept.Length, _held.Render.StillPartsShown);
    }

    [Fact]
    public void Still_parts_come_from_the_kept_picture_and_are_not_drawn_again_while_the_car_drives_past()
    {
        for (int i = 0; i < RenderSystem.StillAfterFrames; i++)
        {
            Step();
            Assert.True(_held.Drew("Sky"), $"frame {_frame} drew no sky before the parts had stood still");
        }
        SettleHeld();

        for (int i = 0; i < 240; i++)
        {
            Step();
            Assert.Equal(Kept.Length, _held.Render.StillPartsShown);
            foreach (string name in Kept)
                Assert.False(_held.Drew(name), $"frame {_frame} drew the kept {name} again");
            Assert.True(_held.Drew("Car"));
            Assert.True(_held.Drew("Rail"));
        }
        Assert.Equal(1, _held.Render.StillPicturesMade);
    }

    public static TheoryData<string> Changes => new() { "a post moves", "the stand's colour changes", "a post is swapped", "the camera moves", "a post is turned off" };

    static void Change(Stadium s, string change)
    {
        switch (change)
        {
            case "a post moves":
                s.Parts["Post1"].Transform.Position += new Vector2(0.5f, 0f);
                break;
            case "the stand's colour changes":
                s.Parts["Stand"].Color = new Color(1f, 0.9f, 0.9f);
                break;
            case "a post is swapped":
                s.Parts["Post1"].Sprite = Sprite.Rectangle(8f, 50f, Color.Parse("#90A4AE"));
                break;
            case "the camera moves":
                s.Camera.Transform.Position += new Vector2(0f, 2f);
                break;
            case "a post is turned off":
                s.Parts["Post1"].Enabled = false;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_changes_under_the_kept_picture_is_drawn_again_at_once_and_a_new_picture_follows(string change)
    {
        SettleHeld();
        Both(s => Change(s, change));
        Step();
        Assert.Equal(0, _held.Render.StillPartsShown);
        Assert.True(_held.Drew("Sky"), $"after {change} the sky was not drawn again");

        // What stays still is kept again once it has settled (parts that lay over a changed one wait longer);
        // the screens stay the same meanwhile.
        for (int i = 0; i < Settle + RenderSystem.ClearFramesToKeep + RenderSystem.StillAfterFrames && _held.Render.StillPicturesMade < 2; i++)
            Step();
        Assert.Equal(2, _held.Render.StillPicturesMade);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.True(_held.Render.StillPartsShown >= 4, $"frame {_frame} after {change} kept {_held.Render.StillPartsShown} parts");
            Assert.False(_held.Drew("Sky"));
        }
    }

    [Fact]
    public void A_camera_that_keeps_moving_has_no_picture_made_for_it_until_it_stops()
    {
        SettleHeld();
        for (int i = 0; i < 100; i++)
        {
            Both(s => s.Camera.Transform.Position += new Vector2(0.25f, 0f));
            Step();
            Assert.Equal(0, _held.Render.StillPartsShown);
        }
        Assert.Equal(1, _held.Render.StillPicturesMade);
        for (int i = 0; i <= RenderSystem.HoldAfterFrames; i++)
            Step();
        Assert.Equal(2, _held.Render.StillPicturesMade);
        Assert.Equal(Kept.Length, _held.Render.StillPartsShown);
    }
}
