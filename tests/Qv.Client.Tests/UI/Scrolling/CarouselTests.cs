/*
 * Checks a looping carousel of ten children that stand for six items, in a headless world stepped
 * by hand. The constructor builds the view, the content and the children, hands them to the
 * carousel while the view is still inactive, then activates it and runs one frame, so each test
 * starts from a row already laid out. Tests then ask for an item or move the content, and compare
 * the panel position with ChildX, which reads the same space. Child and item numbers differ: item
 * 0 is child 2.
 */
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Carousel = Qv.Client.UI.Scrolling.ScrollView;

namespace Qv.Client.Tests.UI.Scrolling;

public sealed class CarouselTests : IDisposable
{
    readonly ScrollWorld _world = new();
    readonly Carousel _carousel;
    readonly RectLayout _content;

    public CarouselTests()
    {
        SceneObject view = _world.Node("View", new Vector2(600, 200));
        _world.Image(view);
        SceneObject content = _world.Node("Content", new Vector2(0, 200), view, active: true);
        _content = content.GetComponent<RectLayout>()!;
        LayoutGroup group = content.AddComponent<LayoutGroup>();
        // Children 80 wide with 20 between them stand 100 apart from centre to centre, and the
        // moves in the tests are measured against that.
        group.Axis = LayoutAxis.Horizontal;
        group.Spacing = 20f;
        group.FitContent = true;
        group.CenterChildPivots = true;
        var children = new Transform[10];
        for (int i = 0; i < children.Length; i++)
        {
            SceneObject child = _world.Node("Child" + i, new Vector2(80, 80), content, active: true);
            children[i] = child.Transform;
        }
        _carousel = view.AddComponent<Carousel>();
        _carousel.Content = _content;
        _carousel.children = children;
        _carousel.removeContent = false;
        view.SetActive(true);
        _world.Host.StepFrame();
    }

    public void Dispose() => _world.Dispose();

    float ChildX(int index) => _carousel.ChildPosition(_content.Transform.GetChild(index)).X;

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 5)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(5, 3)]
    public void Looping_children_stand_for_their_items(int child, int item) => Assert.Equal(item, _carousel.GetLoopingIndex(child));

    /// <summary>
    /// Item 3 is child 3 + 2 = 5, while -3 and 7 both end on child 0 instead of failing on an index
    /// outside the children.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 5)]
    [InlineData(7, 0)]
    [InlineData(-1, 1)]
    [InlineData(-3, 0)]
    public void Going_to_an_item_centres_its_child(int item, int child)
    {
        _carousel.GoToItemAtIndex(item);
        Assert.Equal(ChildX(child), _carousel.GetPanelPosition(), 3);
    }

    /// <summary>
    /// The scale falls to 0.5 at 30 units: 10 away gives 0.5 + 20 * 0.7 / 30, about 0.967. Distance
    /// 0 gives about 1.177, the value for 1 unit, not 1.2.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f + 20f * 0.7f / 30f)]
    [InlineData(0f, 0.5f + 29f * 0.7f / 30f)]
    [InlineData(30f, 0.5f)]
    [InlineData(-200f, 0.5f)]
    public void Children_near_the_centre_are_enlarged(float distance, float scale) => Assert.Equal(scale, _carousel.ZoomAt(distance), 4);

    [Fact]
    public void A_carousel_left_between_children_snaps_onto_the_nearest_and_enlarges_it()
    {
        // Item 2 is child 4, and 30 is less than half the 100 between children, so the snap must
        // return to child 4, not go on to child 5.
        _carousel.GoToItemAtIndex(2);
        _content.AnchoredPosition += new Vector2(-30, 0);
        _world.Host.StepFrames(40);

        Assert.Equal(4, _carousel.currentItem);
        Assert.Equal(ChildX(4), _carousel.GetPanelPosition(), 3);
        Assert.False(_carousel.snappingToItem);
        Assert.Equal(_carousel.ZoomAt(0f), _content.Transform.GetChild(4).LocalScale.X, 4);
        Assert.Equal(0.5f, _content.Transform.GetChild(6).LocalScale.X, 4);
        Assert.Equal(2, _carousel.GetCurrentlySelectedItem());
    }

    [Fact]
    public void A_content_moved_a_child_past_its_start_asks_for_new_content_at_the_other_end()
    {
        var asked = new List<int>();
        _carousel.OnRearreange += asked.Add;
        // 180 left of where it was made: it snaps onto the child at 150 and is then more than one child (100) out.
        _content.AnchoredPosition = new Vector2(_carousel.initialPos - 180f, 0f);
        _world.Host.StepFrame();

        Assert.Equal([1], asked);
        // Moved one child width and spacing back, where the listener's new last child keeps the picture.
        Assert.Equal(_carousel.initialPos - 150f + 100f, _content.AnchoredPosition.X, 3);
    }
}
