/*
 * Measures frames of a moving carousel in a headless world whose state carries over from one frame
 * to the next. Setup builds the canvas, view and cards, then runs 600 frames through the same
 * Frame method the benchmark calls, so measuring starts on a carousel already in motion. Frame
 * flings when the speed is low, then steps the host; the carousel's OnRearreange event calls back
 * into Recycle, which hands it an end card to reuse.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qv.Client.Composition;
using Qv.Client.App;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Carousel = Qv.Client.UI.Scrolling.ScrollView;

namespace Qv.Bench.UI;

/// <summary>
/// One frame (layout, input, updates and the headless draw) of a 60-card looping carousel kept
/// flinging: whenever the glide slows down it is flung again, and the cards that leave one end come
/// round to the other, as the showcase's car carousel does.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CarouselFlingBenchmark
{
    const int Cards = 60;

    HeadlessHost _host = null!;
    Carousel _carousel = null!;
    Canvas _canvas = null!;
    int _direction = 1;
    int _recycled;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        World world = _host.World;
        var backend = new HeadlessInputBackend();
        GameAssembly.Assemble(world, HeadlessGame.Bare with { Input = true, Ui = true, Render = true, InputBackend = backend });
        SceneObject canvasObject = world.CreateObject("Canvas");
        _canvas = canvasObject.AddComponent<Canvas>();

        SceneObject view = world.CreateObject("Carousel", canvasObject.Transform);
        // Kept inactive while it is built, so the carousel has its content, settings and handler
        // before the view goes active.
        view.SetActive(false);
        view.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(1280, 400), pivot: new Vector2(0.5f, 0.5f));
        view.AddComponent<UIImage>().Color = Color.Parse("#FFFFFF10");
        SceneObject strip = world.CreateObject("Content", view.Transform);
        RectLayout stripRect = strip.AddComponent<RectLayout>();
        stripRect.SizeDelta = new Vector2(0, 360);
        // Cards and gaps span 60 × 250 + 59 × 24 = 16416 units, nearly 13 times the view's 1280.
        LayoutGroup group = strip.AddComponent<LayoutGroup>();
        group.Axis = LayoutAxis.Horizontal;
        group.Spacing = 24f;
        group.FitContent = true;
        group.CenterChildPivots = true;
        for (int i = 0; i < Cards; i++)
        {
            SceneObject card = world.CreateObject("Card" + i, strip.Transform);
            card.AddComponent<RectLayout>().SizeDelta = new Vector2(250, 330);
            card.AddComponent<UIImage>().Sprite = Sprite.Rectangle(1f, 1f, Color.Parse("#FF7A59"), 24f);
            SceneObject label = world.CreateObject("Name", card.Transform);
            label.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0f), new Vector2(220, 50), new Vector2(0, 70));
            label.AddComponent<UIText>().Text = "战车 " + i;
        }
        _carousel = view.AddComponent<Carousel>();
        _carousel.Content = stripRect;
        _carousel.removeContent = false;
        _carousel.snapTresholdSpeed = 60f;
        _carousel.OnRearreange += Recycle;
        view.SetActive(true);
        // Settle, then glide for a while so that every card has been laid out and every path warmed.
        for (int i = 0; i < 600; i++)
            Frame();
        // Without a single recycled card the benchmark would time a still carousel, so setup fails
        // instead.
        if (_recycled == 0)
            throw new InvalidOperationException("The carousel did not move while warming up");
        Console.WriteLine($"// Cards recycled while warming up: {_recycled}");
    }

    /// <summary>
    /// A negative dir passes the last child to the top; any other value passes the first child to
    /// the end.
    /// </summary>
    void Recycle(int dir)
    {
        Transform content = _carousel.Content!.Transform;
        _recycled++;
        if (dir < 0)
            _carousel.AddNewContentAtTop(content.GetChild(content.ChildCount - 1));
        else
            _carousel.AddNewContentAtLast(content.GetChild(0));
    }

    /// <summary>
    /// Calls the drag handlers directly, bypassing the input backend. Both positions are equal, so
    /// CanvasDelta alone carries the movement: -60 first, then +60, as the direction flips after
    /// each fling.
    /// </summary>
    void Fling()
    {
        var pointer = new PointerEventData(new Vector2(640, 360), new Vector2(640, 360), _canvas) { CanvasDelta = new Vector2(-60f * _direction, 0f) };
        _carousel.OnBeginDrag(pointer);
        _carousel.OnDrag(pointer);
        _carousel.OnEndDrag(pointer);
        _direction = -_direction;
    }

    /// <summary>
    /// The limit of 300 lies well above the snap threshold of 60, and flinging before the step lets
    /// that same frame run with the new drag.
    /// </summary>
    void Frame()
    {
        if (MathF.Abs(_carousel.Velocity.X) < 300f)
            Fling();
        _host.StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame of a 60-card carousel while flinging")]
    public void FlingFrame() => Frame();
}
