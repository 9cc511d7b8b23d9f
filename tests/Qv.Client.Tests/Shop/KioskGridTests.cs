using System.Numerics;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Shop;

/// <summary>The kiosk's card grid: a page of more items than a screen holds scrolls to all of them.</summary>
public sealed class KioskGridTests : IDisposable
{
    const int Items = 12;
    readonly OfflineSession _game = new();
    readonly KioskShopMenu _menu;

    public KioskGridTests()
    {
        // The coin page grown to twelve items (its own, repeated), before the kiosk reads its pages.
        SharedGameConfig config = _game.Users.PlayerModel!.GameConfig;
        LogicShopInfo shop = config.ShopInfos[LogicShopId.FromString(KioskShopPages.ResourcesShopId)!];
        int shipped = shop.ShopItemIds!.Count;
        for (int n = shipped; n < Items; n++)
            shop.ShopItemIds.Add(shop.ShopItemIds[n % shipped]);
        _menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.ResourcesShopId);
        Layout();
    }

    // The host draws nothing, so the layout is brought up to date for a 720-line screen by hand.
    void Layout() => _menu.GetComponent<Canvas>()!.Layout(1280, 720);

    public void Dispose() => _game.Dispose();

    static Rect RectOf(Qv.Engine.Scenes.Component c) => c.Object.GetComponent<RectLayout>()!.Rect;

    static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Fact]
    public void Twelve_items_fill_three_rows_from_the_top_and_scrolling_reaches_the_last_row()
    {
        Assert.Equal(Items, _menu.Tiles.Count);
        ScrollView scroll = _menu.CardScroll!;
        Rect view = RectOf(scroll);
        Assert.True(view.Height > 0f, "laid out");
        // Opens on the top row: the first eight cards show whole, the last four lie below the window.
        Assert.Equal(0f, scroll.Offset.Y);
        Assert.All(_menu.Tiles.Take(8), t => Assert.True(Inside(RectOf(t), view), t.Object.Name + " shows on opening"));
        Assert.All(_menu.Tiles.Skip(8), t => Assert.True(RectOf(t).YMax <= view.Y + 0.5f, t.Object.Name + " waits below"));
        Assert.Equal(Enumerable.Range(0, Items).Select(i => KioskShopMenu.GridPosition(i, 3)),
            _menu.Tiles.Select(t => t.Object.GetComponent<RectLayout>()!.AnchoredPosition));

        scroll.VerticalNormalizedPosition = 0f;
        Layout();
        Assert.True(scroll.Offset.Y > 0f);
        Assert.All(_menu.Tiles.Skip(4), t => Assert.True(Inside(RectOf(t), RectOf(scroll)), t.Object.Name + " shows at the bottom end"));
    }

    [Fact]
    public void Every_item_of_every_shipped_page_has_a_card_and_the_pages_sit_below_the_tabs_on_screen()
    {
        // The grown coin page and the shipped ones alike: nothing on sale is left without a card.
        for (int page = 0; page < _menu.Pages.Count; page++)
        {
            _menu.SelectPage(page);
            Layout();
            if (_menu.Pages[page].IsOfferPage)
                continue;
            int listed = _game.Users.PlayerModel!.InApps.TryGetShopItems(_game.Users.PlayerModel, _menu.Pages[page].ShopId, out List<IShopItem> items) ? items.Count : 0;
            Assert.Equal(listed, _menu.Tiles.Count + _menu.OfferTiles.Count);
            if (listed == 0)
                continue;
            Rect view = RectOf(_menu.CardScroll!);
            Rect tabs = _menu.Object.Transform.Find("Tabs")!.Object.GetComponent<RectLayout>()!.Rect;
            Rect screen = _menu.Object.GetComponent<RectLayout>()!.Rect;
            Assert.True(view.Height > 0f && tabs.Height > 0f, "laid out");
            Assert.True(view.YMax <= tabs.Y, $"page {page}: the cards start below the tabs");
            Assert.True(Inside(view, screen), $"page {page}: the cards' window lies on the screen");
        }
    }

    // The offer tool's button in the top right corner once covered the end of the last page tab.
    [Fact]
    public void The_offer_tools_button_stands_clear_of_the_page_tabs()
    {
        Qv.Engine.Scenes.Transform? tool = _menu.Object.Transform.Find("OfferTool");
        Assert.True(tool != null, "the offer tool shows in the kiosk");
        Rect button = tool!.Object.GetComponent<RectLayout>()!.Rect;
        var tabs = new List<RectLayout>();
        _menu.Object.Transform.Find("Tabs")!.Object.GetComponentsInChildren(tabs);
        tabs.RemoveAll(t => !t.Object.Name.StartsWith("Tab_", StringComparison.Ordinal));
        Assert.NotEmpty(tabs);
        foreach (RectLayout tab in tabs)
        {
            Rect r = tab.Rect;
            bool apart = r.XMax <= button.X + 0.5f || button.XMax <= r.X + 0.5f || r.YMax <= button.Y + 0.5f || button.YMax <= r.Y + 0.5f;
            Assert.True(apart, $"the offer tool {button} covers {tab.Object.Name} {r}");
        }
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(12, 3)]
    [InlineData(13, 4)]
    public void Rows_grow_one_per_started_row_past_a_screen(int count, int rows) =>
        Assert.Equal(rows, KioskShopMenu.RowsFor(count));
}
