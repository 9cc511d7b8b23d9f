using System.Numerics;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Scrolling;

/// <summary>A scroller of plain items made on demand, named by their index.</summary>
public sealed class NumberScroller : ScrollViewBehavior
{
    readonly Dictionary<int, SceneObject> _made = [];
    public readonly List<int> Selected = [];

    protected override void CreateList(bool resetPosition) => OnItemSelected += (item, _) => Selected.Add(int.Parse(item!.Name));

    protected override SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache)
    {
        if (_made.TryGetValue(index, out SceneObject? item) || !loadIfNotInCache)
            return item;
        item = World.CreateObject(index.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        item.AddComponent<RectLayout>().SizeDelta = new Vector2(60, 60);
        return _made[index] = item;
    }

    protected override void ObjectHidden(SceneObject item)
    {
    }

    public SceneObject? Item(int index) => _made.GetValueOrDefault(index);
}

public sealed class ItemScrollerTests : IDisposable
{
    // The scroller fills the middle of the screen; its rectangle is 0 high, so its free range starts at item 0.
    static readonly Vector2 Middle = new(640, 360);

    readonly ScrollWorld _world = new();
    readonly NumberScroller _scroller;

    public ItemScrollerTests()
    {
        SceneObject o = _world.Node("Scroller", new Vector2(1000, 0));
        _scroller = o.AddComponent<NumberScroller>();
        _scroller.itemCount = 5;
        _scroller.allowTouchFromAnywhere = true;
        _scroller.distanceItemVisible = 1000f;
        o.SetActive(true);
        _world.Host.StepFrame();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_tap_never_flings_and_settles_on_the_item_under_the_centre()
    {
        _scroller.CurrentItem = 2;
        _world.Press(Middle);
        // The first move past the start distance only starts the drag: one move is still a tap.
        _world.Drag(Middle, new Vector2(-40, 0), 1);
        _world.Release();

        Assert.Equal(0f, _scroller.SwipingDelta);
        Assert.Equal(ScrollViewBehavior.ScrollState.CameraMoving, _scroller.State);
        _world.Host.StepSeconds(0.3);
        Assert.Equal(ScrollViewBehavior.ScrollState.None, _scroller.State);
        Assert.Equal(2, _scroller.CurrentItem);
        Assert.Equal(30f + 140f, _scroller.CurrentPosition);
    }

    [Fact]
    public void A_fast_fling_is_capped_and_slows_down_before_snapping()
    {
        _world.Press(Middle);
        _world.Drag(Middle, new Vector2(-100, 0), 3);
        _world.Release();

        // Released at 100 units a frame: capped to 60, then one frame of decay (3 per second).
        Assert.Equal(ScrollViewBehavior.ScrollState.Sliding, _scroller.State);
        Assert.Equal(60f * (1f - 3f / 60f), _scroller.SwipingDelta, 3);
        _world.Host.StepSeconds(3);
        Assert.Equal(ScrollViewBehavior.ScrollState.None, _scroller.State);
        Assert.Equal(30f + 70f * _scroller.CurrentItem, _scroller.CurrentPosition, 3);
    }

    [Fact]
    public void A_wrapping_list_dragged_past_its_first_item_carries_on_into_the_last_without_a_jump()
    {
        _world.Press(Middle);
        Vector2 at = _world.Drag(Middle, new Vector2(10, 0), 3);
        float beforeWrap = _scroller.Item(0)!.GetComponent<RectLayout>()!.AnchoredPosition.X;
        _world.Drag(at, new Vector2(10, 0), 3);

        Assert.Equal(4, _scroller.CurrentItem);
        // Item 0 keeps moving right with the finger: 30 further on, not a cycle away.
        Assert.Equal(beforeWrap + 30f, _scroller.Item(0)!.GetComponent<RectLayout>()!.AnchoredPosition.X, 3);
        Assert.Contains(4, _scroller.Selected);
        // A finger that rests six frames lets go without a fling.
        _world.Host.StepFrames(6);
        _world.Release();
        _world.Host.StepSeconds(0.5);
        Assert.Equal(4, _scroller.CurrentItem);

        // The next item after the last is the first: the move goes back across the whole list.
        _scroller.OnRightClick();
        _world.Host.StepSeconds(0.1);
        Assert.InRange(_scroller.CurrentPosition, 60f, 300f);
        _world.Host.StepSeconds(0.2);
        Assert.Equal(0, _scroller.CurrentItem);
        Assert.Equal(30f, _scroller.CurrentPosition);
    }

    [Fact]
    public void A_list_that_does_not_wrap_pulls_one_spring_length_past_its_end_and_springs_back()
    {
        _scroller.repeating = false;
        _world.Press(Middle);
        _world.Drag(Middle, new Vector2(50, 0), 6);

        // 300 units of pull, 270 past the start: the band is at full stretch.
        Assert.Equal(30f - 30f, _scroller.CurrentPosition, 3);
        _world.Release();
        _world.Host.StepSeconds(3);
        Assert.Equal(ScrollViewBehavior.ScrollState.None, _scroller.State);
        Assert.Equal(30f, _scroller.CurrentPosition, 3);
        Assert.Equal(0, _scroller.CurrentItem);
    }

    [Fact]
    public void Holding_the_controller_steps_once_and_then_scrolls_steadily()
    {
        _scroller.inputControlEnabled = true;
        _world.Keys.Press(Key.A);
        _world.Host.StepFrame();
        Assert.Equal(ScrollViewBehavior.ScrollState.CameraMoving, _scroller.State);

        float before = _scroller.CurrentPosition;
        _world.Host.StepFrame();
        Assert.Equal(ScrollViewBehavior.ScrollState.None, _scroller.State);
        Assert.Equal(before + 600f / 60f, _scroller.CurrentPosition, 3);

        _world.Keys.Release(Key.A);
        _world.Host.StepSeconds(3);
        Assert.Equal(30f + 70f * _scroller.CurrentItem, _scroller.CurrentPosition, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(49f, 1f)]
    [InlineData(75f, 0.75f)]
    [InlineData(100f, 0.5f)]
    [InlineData(180f, 0.5f)]
    public void Items_shrink_with_their_distance_from_the_centre(float distance, float scale) =>
        Assert.Equal(scale, _scroller.RelativeScale(distance), 4);
}
