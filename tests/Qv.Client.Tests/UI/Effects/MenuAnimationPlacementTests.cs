/*
 * Checks that the kiosk shop and the saga map carry their state animations and that these play as
 * the screens need. Each test runs on its own OfflineSession, builds the real menu or map marker,
 * steps the session's host and reads the scales, sprites and animator states that result. The
 * kiosk tests get their menu from ShopRefreshTests.OpenKiosk; the saga tests hang markers under a
 * stretched canvas made by the local helper.
 */
using System.Numerics;
using Qv.Client.Screens.Saga;
using Qv.Client.Shop;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Shop;
using Qv.Client.UI.Effects;

namespace Qv.Client.Tests.UI.Effects;

/// <summary>The toolkit's state animations where the screens put them.</summary>
public sealed class MenuAnimationPlacementTests : IDisposable
{
    readonly OfflineSession _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_kiosk_tab_of_the_open_page_stands_larger_and_goes_back_when_another_opens()
    {
        KioskShopMenu menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.ResourcesShopId);
        var tabs = new List<KioskShopNavigationButton>();
        menu.Object.GetComponentsInChildren(tabs);
        Assert.True(tabs.Count >= 2, "the kiosk has several pages");
        int first = menu.SelectedPage;
        // Wraps to tab 0 when the last page is the open one. With fewer than two tabs this would
        // be the same page again, which is why the count is asserted first.
        int other = (first + 1) % tabs.Count;

        // Round 0 checks the page the menu opened on, without any selection. Round 1 selects the
        // other page, which also proves that the first tab returns to exactly 1.
        for (int round = 0; round < 2; round++)
        {
            int open = round == 0 ? first : other;
            if (round > 0)
                menu.SelectPage(other);
            _game.Host.StepFrame();
            for (int i = 0; i < tabs.Count; i++)
            {
                Assert.NotNull(tabs[i].GetComponent<ScaleElement>());
                Vector2 scale = tabs[i].Transform.LocalScale;
                // Tab positions are compared with page numbers, so the tabs must be found in page
                // order.
                if (i == open)
                    Assert.True(scale.X > 1.01f && scale.Y > 1.01f, $"the open tab {i} is at {scale}");
                else
                    Assert.Equal(Vector2.One, scale);
            }
        }
    }

    [Fact]
    public void The_kiosk_band_spans_the_screen_and_a_free_badge_glints_now_and_then()
    {
        KioskShopMenu menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.ResourcesShopId);
        _game.Host.StepFrame();
        var scalers = new List<UIScaler>();
        menu.Object.GetComponentsInChildren(scalers);
        UIScaler band = Assert.Single(scalers);
        // Built before the canvas had a size, the band takes it once the canvas is laid out.
        Canvas canvas = menu.Object.GetComponentInParent<Canvas>()!;
        canvas.Layout(1600, 720);
        _game.Host.StepFrame();
        // Guards the next comparison, which would also hold if the canvas and the band were both
        // still at zero width.
        Assert.True(canvas.Rect.Width > 1000f);
        Assert.Equal(MathF.Abs(canvas.Rect.Width), band.GetComponent<RectLayout>()!.SizeDelta.X);

        var tabs = new List<KioskShopNavigationButton>();
        menu.Object.GetComponentsInChildren(tabs);
        // The badge's glint is looked up after the highlight is switched on, and exactly one may
        // be found under the tab.
        tabs[0].SetHighlighted(true);
        var glints = new List<ImageTimedFrameAnimation>();
        tabs[0].Object.GetComponentsInChildren(glints);
        ImageTimedFrameAnimation glint = Assert.Single(glints);
        UIImage badge = glint.GetComponent<UIImage>()!;
        var seen = new HashSet<int>();
        // 200 frames must cover a full cycle, since every entry of the glint table has to be seen
        // at least once. A longer table or longer holds may need more frames.
        for (int frame = 0; frame < 200; frame++)
        {
            _game.Host.StepFrame();
            seen.Add(glint.CurrentFrame);
            Assert.Same(KioskShopNavigationButton.BadgeGlint[glint.CurrentFrame].Frame, badge.Sprite);
        }
        Assert.Equal(KioskShopNavigationButton.BadgeGlint.Length, seen.Count);
    }

    static SceneObject Canvas(OfflineSession game)
    {
        SceneObject canvas = game.Host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        return canvas;
    }

    [Fact]
    public void Each_saga_play_button_idles_on_a_move_picked_off_the_match_s_generator()
    {
        SceneObject canvas = Canvas(_game);
        // Seeding, reading one value and seeding again gives the value the generator must still
        // return at the end. A single draw made while the markers are built or animated would
        // shift it and fail the last assertion.
        GameRandom.InitState(41);
        float expected = GameRandom.Value;
        GameRandom.InitState(41);
        var markers = new List<SagaMapNode>();
        for (int i = 0; i < 12; i++)
            markers.Add(SagaMapElements.Marker(canvas.Transform));
        _game.Host.StepFrame();
        Transform play = markers[0]._playButton!.Transform;
        (Vector2 Scale, float Rotation) before = (play.LocalScale, play.LocalRotation);
        _game.Host.StepSeconds(0.4);

        var states = new HashSet<string>();
        foreach (SagaMapNode marker in markers)
            states.Add(Assert.IsType<string>(marker._playButton!.GetComponent<Animator>()!.CurrentState));
        // Assert.Subset takes the allowed set first: each state found must be one of the idle
        // states, but not every idle state has to turn up.
        Assert.Subset(SagaMapElements.PlayIdleStates.ToHashSet(), states);
        Assert.True(states.Count > 1, "the buttons do not all move alike");
        Assert.NotEqual(before, (play.LocalScale, play.LocalRotation));
        Assert.Equal(expected, GameRandom.Value);
    }

    [Fact]
    public void A_saga_node_that_opens_bursts_through_its_pictures_once_and_the_burst_is_gone_at_rest_each_time()
    {
        SagaMapNode marker = SagaMapElements.Marker(Canvas(_game).Transform);
        _game.Host.StepFrame();
        SceneObject burst = marker._unlockBurst!;
        UIImage image = burst.GetComponent<UIImage>()!;
        SimpleImageAnimation flash = burst.GetComponent<SimpleImageAnimation>()!;
        Assert.False(burst.ActiveSelf);

        // The second round shows that an unlock can be replayed: the first one must leave the
        // burst ready to start from its first picture.
        for (int unlock = 0; unlock < 2; unlock++)
        {
            marker.StartRoutine(marker.UnlockAnimation());
            _game.Host.StepFrame();
            Assert.True(burst.ActiveInHierarchy && image.Enabled);
            var shown = new List<Sprite?>();
            Assert.True(_game.Host.StepUntil(() =>
            {
                // A picture held over several steps is listed once, because a sprite is added just
                // when it differs from the last one. The list can then be compared with the
                // burst's frames in order; two equal neighbours in that table would merge into
                // one.
                if (image.Enabled && (shown.Count == 0 || !ReferenceEquals(shown[^1], image.Sprite)))
                    shown.Add(image.Sprite);
                return !image.Enabled;
            }, 300), "the burst ends");
            Assert.Equal(SagaMapElements.UnlockBurstFrames, shown);
            // A further second at rest catches a burst that loops or a marker left scaled.
            _game.Host.StepSeconds(1.0);
            Assert.False(image.Enabled);
            Assert.Equal(Vector2.One, marker.Transform.LocalScale);
        }
    }
}
