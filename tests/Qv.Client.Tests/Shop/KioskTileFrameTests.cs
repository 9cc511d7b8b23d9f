/*
 * Checks the price button and the stock overlay that KioskTileFrame.Build adds to a plain tile
 * object. The local Build makes a 300 by 400 tile in the headless host's world and returns it with
 * its frame and a list that grows by one per click. xUnit constructs the class anew for each test
 * case, so the host lives for one case and Dispose ends it.
 */
using System.Numerics;
using Qv.Client.Shop;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Shop;

/// <summary>The frame both kiosk tiles stand on, built on a bare object with no tile component.</summary>
public sealed class KioskTileFrameTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    (SceneObject Tile, KioskTileFrame Frame, List<int> Clicks) Build()
    {
        SceneObject tile = _host.World.CreateObject("Tile");
        tile.AddComponent<RectLayout>().SizeDelta = new Vector2(300f, 400f);
        var clicks = new List<int>();
        KioskTileFrame frame = KioskTileFrame.Build(tile, new Vector2(300f, 400f), Color.White, Color.Black, Color.White, () => clicks.Add(1));
        return (tile, frame, clicks);
    }

    [Fact]
    public void The_overlay_goes_back_above_what_the_tile_adds_after_the_frame()
    {
        (SceneObject tile, KioskTileFrame frame, _) = Build();
        // The new child takes the last sibling index, so the overlay is no longer last until
        // KeepOverlayOnTop moves it back.
        _host.World.CreateObject("Title", tile.Transform);
        Assert.NotEqual(tile.Transform.ChildCount - 1, frame.Overlay.Transform.SiblingIndex);
        frame.KeepOverlayOnTop();
        Assert.Equal(tile.Transform.ChildCount - 1, frame.Overlay.Transform.SiblingIndex);
        Assert.Same(tile.Transform, frame.Price.Transform.Parent);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "out_of_stock")]
    [InlineData(false, "claimed")]
    public void Stock_shows_the_price_or_the_overlay_with_its_text(bool priceShown, string? overlayKey)
    {
        (_, KioskTileFrame frame, _) = Build();
        // From the other state, so each case shows a change.
        frame.ShowStock(!priceShown, overlayKey == null ? "out_of_stock" : null);
        // With a null key the overlay must hide and its text must empty, so text left over from
        // the first call would fail.
        frame.ShowStock(priceShown, overlayKey);
        Assert.Equal(priceShown, frame.Price.ActiveSelf);
        Assert.Equal(overlayKey != null, frame.Overlay.ActiveSelf);
        Assert.Equal(overlayKey ?? "", frame.OverlayText.Text);
    }

    [Fact]
    public void The_price_button_is_the_tiles_click()
    {
        (_, KioskTileFrame frame, List<int> clicks) = Build();
        // Assert.Single fails on a callback that runs twice as well as on one that does not run.
        frame.Price.GetComponent<Button>()!.Click();
        Assert.Single(clicks);
    }
}
