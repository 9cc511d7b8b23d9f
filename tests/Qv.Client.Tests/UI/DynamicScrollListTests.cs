/*
 * Tests a scrolling list that keeps views only for the entries overlapping its viewport and reuses
 * them as it scrolls. NumberList feeds the list from Data and counts the views it makes, and
 * RowView records what each view was last told to show. The fixture builds a 400 by 300 viewport
 * in a headless world; a test sets sizes, spacing and padding first, then calls Build, which fills
 * the list and steps a frame. Results are read from the list's items and rows, the content size,
 * the scroll position and the live views.
 */
using Qv.Client.App;
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI;

/// <summary>The view of one row: remembers what it shows.</summary>
public sealed class RowView : Component
{
    public string Shown = "";
}

/// <summary>A list of numbers with optional headers (strings) between them; counts the views it made.</summary>
public sealed class NumberList : DynamicScrollListBase
{
    public readonly ItemClass<int, RowView> Numbers = new() { Size = new IntSize(100, 40) };
    /// <summary>
    /// As wide as the 400 wide content, so a header leaves no room for anything beside it.
    /// </summary>
    public readonly ItemClass<string, RowView> Headers = new() { Size = new IntSize(400, 60) };
    public List<object> Data = [];
    /// <summary>
    /// Returned by Populate; false tells the list that its data is still on the way.
    /// </summary>
    public bool Loaded = true;
    /// <summary>
    /// Goes up only when a view is created, so a count that stays small during a long scroll proves
    /// reuse.
    /// </summary>
    public int Made;

    protected override void OnCreate()
    {
        Numbers.InstantiateFunc = NewView;
        // Runs again when a view is handed to another entry, so it must replace all that the view
        // showed before. Entry 7 at index 7 reads "7@7".
        Numbers.ConfigureFunc = (view, number, index) => view.Shown = $"{number}@{index}";
        Headers.InstantiateFunc = NewView;
        Headers.ConfigureFunc = (view, header, _) => view.Shown = header;
    }

    RowView NewView()
    {
        Made++;
        SceneObject view = World.CreateObject("Row", Content.Transform);
        view.AddComponent<RectLayout>().SizeDelta = new Vector2(100, 40);
        view.AddComponent<UIImage>();
        return view.AddComponent<RowView>();
    }

    /// <summary>
    /// Entries get their index from the order of the AddItem calls. Anything in Data that is
    /// neither an int nor a string fails at the cast.
    /// </summary>
    protected override bool Populate()
    {
        foreach (object row in Data)
        {
            if (row is int number)
                AddItem(Numbers, number, 0);
            else
                AddItem(Headers, (string)row, 0);
        }
        return Loaded;
    }

    /// <summary>
    /// Leaves out views already destroyed or about to be, but does not ask whether a view is
    /// active, so tests that care check that themselves.
    /// </summary>
    public RowView[] LiveViews()
    {
        var views = new List<RowView>();
        World.FindComponents(views);
        return views.Where(view => !view.IsDestroyed && !view.Object.IsDestroying).ToArray();
    }
}

public sealed class DynamicScrollListTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly NumberList _list;
    readonly ScrollView _scroll;
    readonly RectLayout _loading;
    readonly RectLayout _empty;

    public DynamicScrollListTests()
    {
        World world = _host.World;
        var input = InputBindings.CreateInput(new HeadlessInputBackend(), world.Clock);
        var screen = new HeadlessRenderBackend();
        world.AddSystem(input);
        world.AddSystem(new UISystem(input, screen));
        SceneObject canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject listObject = world.CreateObject("List", canvas.Transform);
        listObject.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        SceneObject content = world.CreateObject("Content", listObject.Transform);
        RectLayout contentRect = content.AddComponent<RectLayout>();
        // Anchored at the top left corner, so entry positions grow to the right in x and go
        // negative downwards in y.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0, 1);
        // The height starts at zero because the list works it out from its rows when it is built.
        contentRect.SizeDelta = new Vector2(400, 0);
        _scroll = listObject.AddComponent<ScrollView>();
        _scroll.Content = contentRect;
        _loading = world.CreateObject("Loading", listObject.Transform).AddComponent<RectLayout>();
        _empty = world.CreateObject("Empty", listObject.Transform).AddComponent<RectLayout>();
        _list = listObject.AddComponent<NumberList>();
        _list.loadingIndicator = _loading;
        _list.emptyListIndicator = _empty;
        _host.StepFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Can be called again in the same test: the list is then filled anew from the new data.
    /// </summary>
    void Build(params object[] data)
    {
        _list.Data = [.. data];
        _list.Initialize();
        _host.StepFrame();
    }

    [Fact]
    public void Ten_thousand_entries_keep_only_the_visible_views_alive_while_scrolling()
    {
        Build([.. Enumerable.Range(0, 10_000).Cast<object>()]);
        Assert.Equal(10_000 * 40, _list.Content.SizeDelta.Y);

        // 300 high at 40 a row: 8 rows overlap the viewport (the eighth partly).
        Assert.Equal(8, _list.Items.Count(item => item.isVisible));
        Assert.Equal(["0@0", "1@1", "2@2", "3@3", "4@4", "5@5", "6@6", "7@7"],
            _list.LiveViews().Select(view => view.Shown).Order().ToArray());

        for (int step = 0; step < 200; step++)
        {
            // 997 is no multiple of 40, so the viewport's edge cuts the rows at changing places.
            // At offset 997 it starts 37 into a row, and 37 + 300 touches nine rows; starting 20
            // or less into a row, it touches eight.
            _scroll.Offset += new Vector2(0, 997);
            _host.StepFrame();
            int visible = _list.Items.Count(item => item.isVisible);
            Assert.InRange(visible, 8, 9);
            // Each visible entry must have a live view in the very frame it comes into sight.
            Assert.Equal(visible, _list.Items.Count(item => item.isVisible && item.HasLiveInstance));
        }
        // Views are reused, not made per row: at most one viewport's worth exists.
        Assert.InRange(_list.Made, 8, 9);
        Assert.InRange(_list.LiveViews().Length, 8, 9);

        // Zero is the bottom end. This jumps over about half the list at once, so no view can stay
        // with its neighbours.
        _scroll.VerticalNormalizedPosition = 0f;
        _host.StepFrame();
        string[] shown = _list.Items.Where(item => item.isVisible).Select(item => item.instance!.GetComponent<RowView>()!.Shown).ToArray();
        Assert.Equal("9999@9999", shown[^1]);
        // A shown view sits at its entry's place in the content.
        DynamicItem last = _list.Items[^1];
        // Half a width in from the left, and half a row up from the content's bottom at -400,000.
        Assert.Equal(new Vector2(50, -10_000 * 40 + 20), last.instance!.AnchoredPosition);
    }

    [Fact]
    public void A_taller_viewport_shows_the_entries_it_uncovers_without_a_scroll()
    {
        Build([.. Enumerable.Range(0, 100).Cast<object>()]);
        Assert.Equal(8, _list.Items.Count(item => item.isVisible));

        // 600 high at 40 a row: 15 rows, once the new size is laid out.
        _list.GetComponent<RectLayout>()!.SizeDelta = new Vector2(400, 600);
        _host.StepFrame();
        // The first frame lays out the new size; the list may only see it in the second.
        _host.StepFrame();
        Assert.Equal(15, _list.Items.Count(item => item.isVisible && item.HasLiveInstance));
        Assert.Contains("14@14", _list.LiveViews().Select(view => view.Shown));
    }

    [Fact]
    public void Rows_fill_up_to_the_class_limit_and_a_header_takes_a_row_of_its_own()
    {
        _list.Numbers.MaxItemsPerRow = 3;
        _list.spacing = new IntSize(10, 5);
        // The order is top, bottom, left, right, as the sums in the tests show.
        _list.padding = new DynamicScrollListBase.Padding(7, 3, 0, 0);
        Build(1, 2, 3, 4, "header", 5, 6, 7, 8, 9, 10, 11);

        // The header ends the row begun by 4 and takes one alone, and 5 starts afresh: 1 2 3, 4,
        // header, 5 6 7, 8 9 10, 11.
        Assert.Equal([3, 1, 1, 3, 3, 1], _list.Rows.Select(row => row.Items.Count).ToArray());
        // Five rows of numbers, one header row and the five gaps between the six rows, with 7
        // above and 3 below: 295.
        Assert.Equal(7 + 3 + 40 * 5 + 60 + 5 * 5, _list.Content.SizeDelta.Y);
        DynamicItem second = _list.Items[1];
        Assert.Equal(new Vector2(100 + 10 + 50, -7 - 20), second.Position);
        DynamicItem header = _list.Items[4];
        // Two rows of 40, each with a gap of 5, lie above the header; half its height of 60 leads
        // to its centre at -127.
        Assert.Equal(new Vector2(200, -7 - 45 - 45 - 30), header.Position);
    }

    // Content 400 wide, a row of three numbers 100 wide with 10 between them: 320 in all.
    [Theory]
    [InlineData(DynamicScrollListBase.Alignment.Left, 7 + 50)]
    [InlineData(DynamicScrollListBase.Alignment.Right, 400 - 320 - 5 + 50)]
    [InlineData(DynamicScrollListBase.Alignment.Middle, 40 + 50)]
    public void A_row_keeps_the_side_padding_of_its_alignment(DynamicScrollListBase.Alignment alignment, float firstCentre)
    {
        _list.Numbers.MaxItemsPerRow = 3;
        _list.spacing = new IntSize(10, 0);
        _list.padding = new DynamicScrollListBase.Padding(0, 0, 7, 5);
        _list.alignment = alignment;
        Build(1, 2, 3);

        // Left keeps only the left padding (57) and right only the right one (125). Middle halves
        // the free 80 and ignores both, giving 90.
        Assert.Equal(firstCentre, _list.Items[0].Position.X);
        // The third entry is two steps of 100 + 10 further right, whatever the alignment.
        Assert.Equal(firstCentre + 220, _list.Items[2].Position.X);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Indicators_stand_in_for_an_empty_or_loading_list(bool loaded, bool loadingShown, bool contentShown)
    {
        _list.Loaded = loaded;
        // Built without entries: the empty indicator shows in both cases, but the content is
        // hidden only while the data is still loading.
        Build();
        Assert.Equal(loadingShown, _loading.Object.ActiveSelf);
        Assert.Equal(contentShown, _list.Content.Object.ActiveSelf);
        Assert.True(_empty.Object.ActiveSelf);
        Assert.Equal(0, _list.Content.SizeDelta.Y);

        // The second build must undo each indicator set by the first, not merely add to them.
        _list.Loaded = true;
        Build(1);
        Assert.False(_loading.Object.ActiveSelf);
        Assert.True(_list.Content.Object.ActiveSelf);
        Assert.False(_empty.Object.ActiveSelf);
    }

    [Fact]
    public void Centring_asked_before_the_first_build_happens_after_it_and_animates_in_real_time()
    {
        // There are no entries yet, so the request has to be kept until the build has given entry
        // 50 a place.
        _list.CenterToItem(50, immediate: true);
        Build([.. Enumerable.Range(0, 100).Cast<object>()]);
        // The entry's bottom edge (its centre at 50 × 40 + 20 down) over the content less the first and last rows.
        float expected = 1f - (50 * 40f + 20 - 40) / (100 * 40 - 80);
        Assert.Equal(expected, _scroll.VerticalNormalizedPosition, 0.001f);
        Assert.Contains(_list.Items.Where(item => item.isVisible), item => (int)item.Source == 50);

        _list.AutoScrollTime = 0.5f;
        _list.CenterToPosition(1f, immediate: false);
        // With the world's time stopped, only an animation running on real time can still move.
        _host.World.Clock.TimeScale = 0f;
        _host.StepSeconds(0.25);
        // A quarter of a second is half of the 0.5 set above, so the position should be near the
        // middle of its way; the range leaves a tenth on either side.
        Assert.InRange(_scroll.VerticalNormalizedPosition, expected + 0.4f * (1 - expected), expected + 0.6f * (1 - expected));
        _host.StepSeconds(0.3);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);
    }
    /// <summary>
    /// Has to run before Build. The roles of the axes swap: the height is now fixed at 300 and the
    /// list works out the width from its columns.
    /// </summary>
    void MakeHorizontal()
    {
        _list._isVerticalList = false;
        _scroll.Vertical = false;
        _scroll.Horizontal = true;
        _list.Content.SizeDelta = new Vector2(0, 300);
    }

    // A viewport of 400 × 300. Columns of up to perColumn entries, left to right; an entry's position is its centre.
    [Theory]
    // One a column, 100 wide with 10 between and 5 of padding: column i spans 5 + 110 i to 105 + 110 i.
    [InlineData(100, 40, 1, 10, 0, 5, 5, 20, 0f, 0, 3, 5 + 20 * 100 + 19 * 10 + 5, 55f, -25f)]
    [InlineData(100, 40, 1, 10, 0, 5, 5, 20, 500f, 4, 8, 2200, 495f, -25f)]
    // A column that ends exactly at the viewport's left edge is out; at the far end the last column ends at the right edge.
    [InlineData(100, 40, 1, 10, 0, 5, 5, 20, 105f, 1, 4, 2200, 165f, -25f)]
    [InlineData(100, 40, 1, 10, 0, 5, 5, 20, 1800f, 16, 19, 2200, 1815f, -25f)]
    // Three a column, 150 × 80, gaps of 10 across and 5 down, 10 from the top: four columns, 630 wide.
    [InlineData(150, 80, 3, 10, 5, 10, 0, 10, 0f, 0, 8, 630, 75f, -50f)]
    [InlineData(150, 80, 3, 10, 5, 10, 0, 10, 200f, 3, 9, 630, 235f, -50f)]
    public void A_horizontal_list_places_columns_left_to_right_and_shows_the_entries_the_viewport_overlaps(
        int width, int height, int perColumn, int spacingX, int spacingY, int padTop, int padLeft, int count,
        float scroll, int firstVisible, int lastVisible, float contentWidth, float firstVisibleX, float firstVisibleY)
    {
        // With one entry a column and a scroll of 500, the viewport covers 500 to 900: column 3
        // ends at 435 and is out, column 4 spans 445 to 545, and column 8 starts at 885. With
        // three a column and a scroll of 200, column 0 ends at 150 and is out, and column 3, from
        // 480, holds only entry 9.
        MakeHorizontal();
        _list.Numbers.Size = new IntSize(width, height);
        _list.Numbers.MaxItemsPerRow = perColumn;
        _list.spacing = new IntSize(spacingX, spacingY);
        _list.padding = new DynamicScrollListBase.Padding(padTop, 0, padLeft, padLeft);
        Build([.. Enumerable.Range(0, count).Cast<object>()]);
        Assert.Equal(contentWidth, _list.Content.SizeDelta.X);
        // Rows holds the columns here, and the sum rounds up: 10 entries at three a column give 12
        // / 3 = 4.
        Assert.Equal((count + perColumn - 1) / perColumn, _list.Rows.Count);
        // Within a column the entries stack down from the top, a gap apart.
        if (perColumn > 1)
            Assert.Equal(_list.Items[0].Position with { Y = _list.Items[0].Position.Y - height - spacingY }, _list.Items[1].Position);

        // Scrolled there step by step, so views leave the viewport on the way and are handed on.
        for (int at = 1; at <= 4; at++)
        {
            _scroll.Offset = new Vector2(scroll * at / 4f, 0);
            _host.StepFrame();
        }
        // Shows that the offset was within reach and not cut back. The largest used, 1800, is
        // exactly the content's 2200 less the viewport's 400.
        Assert.Equal(scroll, _scroll.Offset.X);
        int[] visible = [.. _list.Items.Where(item => item.isVisible).Select(item => (int)item.Source)];
        Assert.Equal(Enumerable.Range(firstVisible, lastVisible - firstVisible + 1), visible);
        DynamicItem first = _list.Items[firstVisible];
        Assert.Equal(new Vector2(firstVisibleX, firstVisibleY), first.Position);
        // Each shown view stands at its entry's place, shows its entry, and views are reused rather than made per column.
        Assert.All(_list.Items.Where(item => item.isVisible), item =>
        {
            Assert.Equal(item.Position, item.instance!.AnchoredPosition);
            Assert.Equal($"{item.Source}@{item.Source}", item.instance.GetComponent<RowView>()!.Shown);
        });
        // As many active views as visible entries, so no view is shared by two entries.
        Assert.Equal(visible.Length, _list.LiveViews().Count(view => view.Object.ActiveSelf && _list.Items.Any(item => item.isVisible && item.instance == view.GetComponent<RectLayout>())));
        // One more column may overlap the viewport on the way than at the final stop, which allows
        // for up to perColumn extra views.
        Assert.InRange(_list.Made, visible.Length, visible.Length + perColumn);
    }

    [Fact]
    public void A_horizontal_list_centres_an_entry_under_the_viewport_as_far_as_the_content_reaches()
    {
        MakeHorizontal();
        _list.spacing = new IntSize(10, 0);
        Build([.. Enumerable.Range(0, 20).Cast<object>()]);
        // Entry 10's centre is at 10 × 110 + 50; the viewport's centre 200 in; 20 × 100 + 19 × 10 − 400 to scroll.
        _list.CenterToItem(10, immediate: true);
        // The content is 2190 wide, so 1790 can be scrolled and 950 is reached without hitting an
        // end.
        Assert.Equal(1150f - 200f, _scroll.Offset.X, 0.01f);
        _host.StepFrame();
        Assert.Contains(_list.Items.Where(item => item.isVisible), item => (int)item.Source == 10);
        _list.CenterToItem(19, immediate: true);
        // Centring entry 19 would need 2140 - 200 = 1940, past the 1790 available, so the list
        // stops at its end.
        Assert.Equal(1f, _scroll.HorizontalNormalizedPosition);
        _list.CenterToItem(0, immediate: true);
        // Entry 0 would need 50 - 200 = -150, so the offset stops at zero.
        Assert.Equal(0f, _scroll.Offset.X);
    }
}
