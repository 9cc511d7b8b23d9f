/*
 * Drives five list helpers in a headless world: a multiple-choice list, a group of recycled rows,
 * a tile repeater, a sprite sorter and a ticker. Choices and Rows build the two lists; both use
 * the ScrollView helper and parse an item template from JSON, whose own component types the
 * constructor registers first. The remaining tests build their object inactive, set its fields and
 * then activate it, so its first frame sees the final values. Time moves only when a test steps
 * the host, so scrolling and layout are checked after a step.
 */
using System.Numerics;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Scrolling;

/// <summary>A leaderboard row: shows the number it was given.</summary>
public sealed class NumberRow : Component, IPooledLayoutItem<int>
{
    /// <summary>
    /// Starts at -1 so that a row never set up can be told from one showing 0, the first valid
    /// number.
    /// </summary>
    public int Shown = -1;

    public void Setup(int data) => Shown = data;
}

/// <summary>
/// Closes the generic group over int and NumberRow, because AddComponent needs a concrete type.
/// </summary>
public sealed class NumberRows : PoolingVerticalLayoutGroup<int, NumberRow>
{
}

public sealed class ListHelperTests : IDisposable
{
    /// <summary>
    /// The item's "_text" names the child object that carries the UIText. Each choice is 10 high,
    /// so the 30 high view made in Choices has room for three.
    /// </summary>
    const string ChoiceJson = """
        { "name": "Choice", "components": [ { "type": "RectLayout", "SizeDelta": [100, 10] }, { "type": "UIImage" }, { "type": "Button" },
          { "type": "MultiSelectionListItem", "_text": "Label" } ],
          "children": [ { "name": "Label", "components": [ { "type": "RectLayout" }, { "type": "UIText" } ] } ] }
        """;

    const string RowJson = """
        { "name": "Row", "components": [ { "type": "RectLayout", "SizeDelta": [300, 50] }, { "type": "NumberRow" } ] }
        """;

    readonly ScrollWorld _world = new();

    public ListHelperTests()
    {
        ComponentTypes.Register<MultiSelectionListItem>();
        ComponentTypes.Register<NumberRow>();
    }

    public void Dispose() => _world.Dispose();

    (Qv.Engine.UI.ScrollView Scroll, RectLayout Content) ScrollView(SceneObject view)
    {
        SceneObject content = _world.World.CreateObject("Content", view.Transform);
        RectLayout rect = content.AddComponent<RectLayout>();
        // The content starts with no height; the row group makes it as tall as its data, 3 * 50 =
        // 150 for three rows.
        rect.SizeDelta = new Vector2(300, 0);
        Qv.Engine.UI.ScrollView scroll = view.AddComponent<Qv.Engine.UI.ScrollView>();
        scroll.Content = rect;
        return (scroll, rect);
    }

    MultiSelectionDynamicList Choices(int count, int max)
    {
        SceneObject view = _world.Node("Choices", new Vector2(200, 30));
        ScrollView(view);
        MultiSelectionDynamicList list = view.AddComponent<MultiSelectionDynamicList>();
        list._template = TemplateLoader.Parse(ChoiceJson, "Choice");
        view.SetActive(true);
        // Indices start at 10 so that an item's Index cannot be mistaken for its row: row 1 has
        // Index 11.
        list.Setup([.. Enumerable.Range(0, count).Select(i => new MultiSelectionItemData { Index = 10 + i, Text = "choice " + i })], max, localize: false);
        list.Initialize();
        _world.Host.StepFrame();
        return list;
    }

    /// <summary>
    /// Looks the view up afresh on each call, since scrolling can change which view a row has. The
    /// row must have an instance at that moment, or the call throws.
    /// </summary>
    static MultiSelectionListItem View(MultiSelectionDynamicList list, int row) =>
        list.Items[row].instance!.GetComponent<MultiSelectionListItem>()!;

    static string Text(MultiSelectionListItem view) => view._text!.Text;

    [Fact]
    public void Choices_toggle_up_to_the_limit_and_a_selected_one_still_deselects()
    {
        MultiSelectionDynamicList list = Choices(4, 2);
        View(list, 0).OnClickListener();
        View(list, 1).OnClickListener();
        // Both places are taken by now, so this click must leave row 2 plain and out of the
        // selection.
        View(list, 2).OnClickListener();

        Assert.Equal([10, 11], list.SelectedIndices);
        Assert.Equal(["<choice 0>", "<choice 1>", "choice 2"], new[] { Text(View(list, 0)), Text(View(list, 1)), Text(View(list, 2)) });

        View(list, 0).OnClickListener();
        Assert.Equal([11], list.SelectedIndices);
        Assert.Equal("choice 0", Text(View(list, 0)));
    }

    [Fact]
    public void A_selected_choice_scrolled_away_and_back_shows_its_marks_again()
    {
        MultiSelectionDynamicList list = Choices(40, 3);
        View(list, 1).OnClickListener();
        Qv.Engine.UI.ScrollView scroll = list.GetComponent<Qv.Engine.UI.ScrollView>()!;
        // 0 is the bottom of the scroll range and 1 the top, so row 1 of 40 leaves the window
        // here.
        scroll.VerticalNormalizedPosition = 0f;
        _world.Host.StepFrames(2);
        Assert.False(list.Items[1].isVisible);

        scroll.VerticalNormalizedPosition = 1f;
        _world.Host.StepFrames(2);
        Assert.Equal("<choice 1>", Text(View(list, 1)));
        // Row 3 was never selected; a mark left behind on a reused view would show up here.
        Assert.Equal("choice 3", Text(View(list, 3)));

        list.Setup([new MultiSelectionItemData { Index = 1, Text = "new" }], 1, localize: false);
        Assert.Empty(list.SelectedIndices);
    }

    NumberRows Rows(int rows, out Qv.Engine.UI.ScrollView scroll)
    {
        SceneObject view = _world.Node("Board", new Vector2(300, 200), active: true);
        (scroll, RectLayout content) = ScrollView(view);
        NumberRows group = content.Object.AddComponent<NumberRows>();
        // Set ahead of Setup and SetData, so that the number of views made already includes the
        // two spares.
        group.bufferSize = 2;
        group.Setup(scroll, TemplateLoader.Parse(RowJson, "Row"), view.GetComponent<RectLayout>()!);
        group.SetData([.. Enumerable.Range(0, rows)]);
        _world.Host.StepFrame();
        return group;
    }

    /// <summary>
    /// Reads the rows in the order of Views, so a comparison also checks that recycling keeps them
    /// in sequence from top to bottom.
    /// </summary>
    static int[] Shown(NumberRows group) => [.. group.Views.Select(v => v.GetComponent<NumberRow>()!.Shown)];

    [Fact]
    public void Recycled_rows_follow_the_scroll_and_stop_at_both_ends()
    {
        NumberRows group = Rows(100, out Qv.Engine.UI.ScrollView scroll);
        // 200 high at 50 a row, and 2 spare: 6 views for 100 rows, the group as tall as all of them.
        Assert.Equal(6, group.TotalItems);
        Assert.Equal(5000f, group.GetComponent<RectLayout>()!.SizeDelta.Y);
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown(group));

        scroll.Offset = new Vector2(0, 1000);
        _world.Host.StepFrame();
        // Row 20 is at the window's top, with two spare rows above it.
        Assert.Equal(18, group.Head);
        Assert.Equal(Enumerable.Range(18, 6), Shown(group));
        Assert.Equal(-18 * 50f, group.Views.First().AnchoredPosition.Y);
        Assert.Equal(2, group.CountItemsOnTopOutOfView());

        // The scroll range ends at 5000 - 200 = 4800, so this overshoots. The six views must stay
        // on rows 94 to 99 and ask for none past the data.
        scroll.Offset = new Vector2(0, 10_000);
        _world.Host.StepFrame();
        Assert.Equal(99, group.Tail);
        Assert.Equal(Enumerable.Range(94, 6), Shown(group));

        // At the top there are no rows to keep spare above the window, so Head stops at 0 and does
        // not become -2.
        scroll.Offset = Vector2.Zero;
        _world.Host.StepFrame();
        Assert.Equal(0, group.Head);
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown(group));
    }

    [Fact]
    public void Fewer_rows_than_views_show_the_rows_there_are()
    {
        NumberRows group = Rows(3, out Qv.Engine.UI.ScrollView scroll);
        Assert.Equal([0, 1, 2], Shown(group));
        Assert.Equal(150f, group.GetComponent<RectLayout>()!.SizeDelta.Y);
        // Three rows are 150 high in a 200 high window, so there is nothing to scroll to and the
        // same rows must stay.
        scroll.Offset = new Vector2(0, 100);
        _world.Host.StepFrame();
        Assert.Equal([0, 1, 2], Shown(group));
    }

    /// <summary>
    /// Container height, centring, and the expected tile heights inside the container. At 250 the
    /// tiles go back by two whole tiles, so the first is at 100 - 200 = -100 and only 50 of the
    /// move is left over. Centring lifts each tile by 100.
    /// </summary>
    public static TheoryData<float, bool, float[]> Tiles => new()
    {
        { 250f, false, [-100f, -200f, -300f] },
        { 0f, false, [100f, 0f, -100f] },
        { 0f, true, [200f, 100f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Repeated_tiles_keep_covering_the_window_as_the_container_moves(float containerY, bool center, float[] expected)
    {
        // One tile goes in, and the repeater adds copies until 3 * 100 cover the strip's height of
        // 300.
        SceneObject strip = _world.Node("Strip", new Vector2(100, 300));
        _world.Node("Tile", new Vector2(100, 100), strip, active: true);
        ContentRepeater repeater = strip.AddComponent<ContentRepeater>();
        repeater.Center = center;
        strip.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0, containerY);
        strip.SetActive(true);
        _world.Host.StepFrame();

        Assert.Equal(3, strip.Transform.ChildCount);
        Assert.Equal(expected, Enumerable.Range(0, 3).Select(i => strip.Transform.GetChild(i).Object.GetComponent<RectLayout>()!.AnchoredPosition.Y));
    }

    /// <summary>
    /// A limit of 10 cuts 100 down to 10, while a limit of 0 does not cut at all: 7.9 still gives
    /// 3. With negativeOrder the sign flips, so a higher sprite gets a lower order.
    /// </summary>
    [Theory]
    [InlineData(7.9f, true, 0, -3)]
    [InlineData(100f, true, 10, -10)]
    [InlineData(-100f, true, 10, 10)]
    [InlineData(7.9f, false, 0, 3)]
    public void Sprites_draw_in_order_of_their_height(float y, bool negative, int clamp, int offset)
    {
        SceneObject o = _world.World.CreateObject("Sprite");
        o.SetActive(false);
        SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
        // A base order other than 0 shows that the offset is added to it and does not replace it.
        sprite.SortingOrder = 5;
        OrderByHeight order = o.AddComponent<OrderByHeight>();
        order.negativeOrder = negative;
        order.clampLimit = clamp;
        o.Transform.Position = new Vector2(0, y);
        o.SetActive(true);
        _world.Host.StepFrame();

        Assert.Equal(5 + offset, sprite.SortingOrder);
    }

    /// <summary>
    /// Five elements give four stops 64 apart, and the next step returns to 0 instead of reaching
    /// -256. A single element has nowhere to go and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0f, -64f, -128f, -192f, 0f, -64f })]
    [InlineData(1, new[] { 0f, 0f, 0f })]
    public void The_ticker_steps_its_strip_and_jumps_back_at_the_end(int elements, float[] atEachStep)
    {
        SceneObject strip = _world.Node("Ticker", new Vector2(100, 64));
        UIAutoroller roller = strip.AddComponent<UIAutoroller>();
        roller.elementAmount = elements;
        strip.SetActive(true);
        RectLayout rect = strip.GetComponent<RectLayout>()!;
        var seen = new List<float>();
        // Looked at 1 s into each 2 s cycle: in the pause after each step.
        _world.Host.StepSeconds(1.0);
        for (int i = 0; i < atEachStep.Length; i++)
        {
            seen.Add(rect.AnchoredPosition.Y);
            // Moves on by one whole cycle, so the samples fall at 1, 3, 5 s and so on, at the same
            // point of each cycle.
            _world.Host.StepSeconds(2.0);
        }
        Assert.Equal(atEachStep, seen);
    }
}
