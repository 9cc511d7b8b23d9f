/*
 * Drives the snapping carousel and its helpers on a headless scroll view, with simulated presses,
 * drags and stepped time. The constructor builds a 400 wide view, its content and a carousel
 * object left inactive; Carousel<T> then wires the component, switches it on, adds the items and
 * waits for the snap to slot 1. With three items the tests expect the content at 280 -
 * SnappedPosition * 560, and check the slot, progress, colour or scale that goes with it.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Scrolling;

public sealed class SnappingScrollTests : IDisposable
{
    readonly ScrollWorld _world = new();
    readonly Qv.Engine.UI.ScrollView _scroll;
    readonly RectLayout _content;
    readonly SceneObject _carouselObject;

    public SnappingScrollTests()
    {
        SceneObject view = _world.Node("View", new Vector2(400, 200), active: true);
        _world.Image(view);
        SceneObject content = _world.Node("Content", new Vector2(0, 200), view, active: true);
        _content = content.GetComponent<RectLayout>()!;
        _scroll = view.AddComponent<Qv.Engine.UI.ScrollView>();
        _scroll.Content = _content;
        _carouselObject = _world.Node("Carousel", Vector2.One);
    }

    public void Dispose() => _world.Dispose();

    T Carousel<T>(int items) where T : SnappingScroll, new()
    {
        // The scroll view and content are set while the object is still inactive, so activation
        // finds them. Setup comes before the items because it gives the slot size and spacing.
        T carousel = _carouselObject.AddComponent<T>();
        carousel._scroll = _scroll;
        carousel._content = _content;
        _carouselObject.SetActive(true);
        carousel.Setup(new IntSize(100, 150), 10f);
        for (int i = 0; i < items; i++)
            carousel.AddItem(_world.World.CreateObject("Item" + i).Transform);
        carousel.SetCenteredItem(1);
        _world.Host.StepSeconds(1.1);
        return carousel;
    }

    [Fact]
    public void Three_items_make_a_row_of_five_slots_and_centre_the_first()
    {
        SnappingScroll carousel = Carousel<SnappingScroll>(3);

        Assert.Equal(3, carousel.ItemCount);
        // An empty slot stands on either side of the three items: 5 slots of 100 and 6 gaps of 10
        // give 5 * 100 + 6 * 10 = 560.
        Assert.Equal(560f, _content.SizeDelta.X);
        // Slot 1's middle as a share of the content is (1 + 0.5) / 5 = 0.3, so the content is
        // shifted by 280 - 0.3 * 560 = 112.
        Assert.Equal(0.3f, carousel.SnappedPosition, 5);
        Assert.Equal(112f, _content.AnchoredPosition.X, 3);
        Assert.Equal(1, carousel.CenteredSlot);
        // The first item's middle stands (almost) at the viewport's middle.
        Assert.InRange(_content.Transform.GetChild(0).Object.GetComponent<RectLayout>()!.Rect.Center.X, 636f, 644f);
    }

    public static TheoryData<int, float, int> Releases => new()
    {
        // From slot 2: a drag to the left pages forward, to the right back, and one that did not move stays.
        { 2, -50f, 3 },
        { 2, 50f, 1 },
        { 2, 0f, 2 },
        // Never past the first or the last item.
        { 1, 50f, 1 },
        { 3, -50f, 3 },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_released_drag_pages_by_the_way_it_moved(int from, float drag, int to)
    {
        SnappingScroll carousel = Carousel<SnappingScroll>(3);
        carousel.SetCenteredItem(from);
        _world.Host.StepSeconds(1.1);

        int ended = 0;
        _scroll.DragEnded += () => ended++;
        Vector2 start = new(640, 360);
        _world.Press(start);
        Vector2 at = _world.Drag(start, new Vector2(-20, 0), 1);
        // Back to the start, then the drag itself, so that a zero drag still begins and ends one.
        at = _world.Drag(at, new Vector2(20, 0), 1);
        // The drag is made in five equal steps, so -50 moves the pointer by -10 a step; zero
        // leaves the release with no net travel.
        if (drag != 0f)
            _world.Drag(at, new Vector2(drag / 5f, 0), 5);
        _world.Release();
        _world.Host.StepSeconds(1.1);

        Assert.Equal(1, ended);
        Assert.Equal(to, carousel.CenteredSlot);
        // Half the content's width less the slot's middle: slot 3 gives 280 - 0.7 * 560 = -112,
        // slot 2 gives 0.
        Assert.Equal(280f - (to + 0.5f) / 5f * 560f, _content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void One_item_reports_a_progress_of_zero_instead_of_dividing_by_zero()
    {
        SnappingScroll carousel = Carousel<SnappingScroll>(1);
        var seen = new List<float>();
        carousel.OnProgressUpdated += seen.Add;
        // With one item the first and last item share a slot, so the distance that progress is
        // measured over is zero. Moving the content by hand makes the carousel report on the next
        // frame.
        _content.AnchoredPosition += new Vector2(30, 0);
        _world.Host.StepFrame();

        // Assert.All passes on an empty list, so this proves that a report came.
        Assert.NotEmpty(seen);
        Assert.All(seen, progress => Assert.Equal(0f, progress));
        Assert.Equal(1, carousel.CenteredSlot);
    }

    [Fact]
    public void A_gradient_background_and_a_parallax_layer_follow_the_progress()
    {
        SnappingScroll carousel = Carousel<SnappingScroll>(3);
        SceneObject background = _world.Node("Background", new Vector2(10, 10), active: true);
        UIImage image = _world.Image(background);
        // Layers and Far stay inactive until their fields are set, so both components have their
        // carousel when switched on.
        SceneObject layers = _world.Node("Layers", Vector2.One);
        SnappingScrollGradientBackground tint = layers.AddComponent<SnappingScrollGradientBackground>();
        tint._snappingScroll = carousel;
        tint._image = image;
        tint.SetGradient([Color.Parse("#FF0000"), Color.Parse("#0000FF")]);
        SceneObject far = _world.Node("Far", new Vector2(10, 10));
        SnappingScrollParallaxUIElement parallax = far.AddComponent<SnappingScrollParallaxUIElement>();
        parallax._snappingScroll = carousel;
        parallax._offsetAmount = new Vector2(80, 20);
        layers.SetActive(true);
        far.SetActive(true);

        Assert.Equal(Color.Parse("#FF0000"), tint.Gradient.Evaluate(0f));
        Assert.Equal(Color.Parse("#0000FF"), tint.Gradient.Evaluate(1f));

        // The first item stands near the start of the progress, the last near its end.
        foreach ((int slot, float low, float high) in new[] { (1, 0f, 0.05f), (3, 0.95f, 1f) })
        {
            carousel.SetCenteredItem(slot);
            _world.Host.StepSeconds(1.1);
            float progress = carousel.Progress;
            Assert.InRange(progress, low, high);
            Assert.Equal(tint.Gradient.Evaluate(progress), image.Color);
            // Progress 0..1 is mapped to -1..1 and scaled by the offset: 0 gives -80, 0.5 gives 0
            // and 1 gives 80.
            Assert.Equal(new Vector2((2f * progress - 1f) * 80f, 0f), far.GetComponent<RectLayout>()!.AnchoredPosition);
        }

        // Switched off and on again, each listens once: the layer is still placed once per progress.
        layers.SetActive(false);
        layers.SetActive(true);
        far.SetActive(false);
        far.SetActive(true);
        // Each axis is limited to -1..1 before scaling: 2 counts as 1 and gives 80, -3 counts as
        // -1 and gives -20.
        parallax.SetOffset(new Vector2(2, -3));
        Assert.Equal(new Vector2(80, -20), far.GetComponent<RectLayout>()!.AnchoredPosition);
    }

    [Fact]
    public void The_looping_carousel_enlarges_only_the_centred_item()
    {
        SnappingScrollLooping carousel = Carousel<SnappingScrollLooping>(3);
        carousel.SetCenteredItem(2);
        _world.Host.StepSeconds(1.1);

        // Child i stands in slot i + 1, so slot 2 is the middle entry.
        float[] scales = Enumerable.Range(0, 3).Select(i => _content.Transform.GetChild(i).LocalScale.X).ToArray();
        Assert.Equal([1f, 1.2f, 1f], scales);
    }

    [Fact]
    public void A_position_button_shown_several_times_still_jumps_once_per_click()
    {
        SnappingScroll carousel = Carousel<SnappingScroll>(3);
        SceneObject buttonObject = _world.Node("Jump", new Vector2(50, 50));
        Button button = buttonObject.AddComponent<Button>();
        ScrollPositionButton jump = buttonObject.AddComponent<ScrollPositionButton>();
        // 0.7 is the middle of slot 3, (3 + 0.5) / 5, away from the 0.3 the carousel starts at.
        jump.Setup(carousel, new Vector2(0.7f, 0f));
        int snaps = 0;
        // Counts the button's clicks through the test's own handler; the jump itself is read from
        // SnappedPosition below.
        button.Clicked += () => snaps++;
        for (int i = 0; i < 3; i++)
        {
            buttonObject.SetActive(true);
            buttonObject.SetActive(false);
        }
        buttonObject.SetActive(true);

        int before = snaps;
        button.Click();
        _world.Host.StepSeconds(1.1);
        Assert.Equal(before + 1, snaps);
        Assert.Equal(0.7f, carousel.SnappedPosition, 5);
        Assert.Equal(280f - 0.7f * 560f, _content.AnchoredPosition.X, 2);
    }
}
