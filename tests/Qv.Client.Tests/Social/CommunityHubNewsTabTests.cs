/*
 * Checks the hub's news from the choice of rows to the pointer on a picture. The first tests need
 * no game: they call PlanNews on hand-made rows at a fixed time, and the picture downloader on
 * plain addresses. The others create a Hub, which opens the lobby of a ClassicWorld, optionally
 * alters the shared config, and then opens the dialog on its news tab. Page turns and animations
 * are awaited by stepping game frames, while pictures also need real time because other threads
 * draw them. Some tests call the dialog's methods, and others send taps and pointer presses
 * through the game's input.
 */
using System.Diagnostics;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Social.CommunityHub;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Social;

/// <summary>The hub's news tab: which rows it shows, the carousel's pages and actions, and the pictures and their fallback.</summary>
public sealed class CommunityHubNewsTabTests
{
    /// <summary>
    /// A fixed instant, so whether a row counts as published depends on its offset from here and
    /// not on the clock of the machine.
    /// </summary>
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    /// <summary>
    /// By default a row is a minute old, has a title with text and stays out of the carousel, so
    /// each test names just what it varies. An offset of 1 becomes 1000 ms after Now, which is not
    /// yet published.
    /// </summary>
    static LogicCommunityHubNews Row(string id, CarouselPlacement placement = CarouselPlacement.None, long publishedInSeconds = -60, string? title = null) => new()
    {
        Id = LogicCommunityHubId.FromString(id),
        Title = title ?? "news_season_title",
        NewsType = LogicNewsType.News,
        PublishDate = Now + MetaDuration.FromMilliseconds(publishedInSeconds * 1000),
        CarouselPlacement = placement,
    };

    static string Ids(IEnumerable<LogicCommunityHubNews> rows) => string.Join(" ", rows.Select(r => r.Id!.Value));

    [Theory]
    // Walked from the library's end; a row one second ahead is neither listed nor counted.
    [InlineData(10, "c b a", "")]
    [InlineData(2, "c b", "")]
    // No list entries with a limit of 0, and a negative limit is none.
    [InlineData(0, "", "")]
    [InlineData(-1, "c b a", "")]
    public void The_list_takes_published_rows_newest_first_up_to_the_limit(int max, string list, string carousel)
    {
        // Backwards the walk meets c, later, b, a. With a limit of 2 it takes c, skips later
        // without using up a place, and takes b, which gives "c b".
        LogicCommunityHubNews[] library = [Row("a"), Row("b"), Row("later", publishedInSeconds: 1), Row("c")];
        CommunityHubMenuDialog.NewsPlan plan = CommunityHubMenuDialog.PlanNews(library, max, Now, _ => true);
        Assert.Equal(list, Ids(plan.List));
        Assert.Equal(carousel, Ids(plan.Carousel));
        // Published on the tick it is listed.
        Assert.Contains("later", Ids(CommunityHubMenuDialog.PlanNews(library, max < 0 ? -1 : 10, Now + MetaDuration.FromMilliseconds(1000), _ => true).List));
    }

    [Theory]
    // Placements 1, 3, 2 after the reversal: one pass of moves would leave 1, 3, 2.
    [InlineData("p2 p3 p1", "p1 p2 p3")]
    [InlineData("p1 p3 p2", "p1 p2 p3")]
    // Two rows with one placement: the later row of the library wins.
    [InlineData("p1 p2 p2b", "p1 p2b")]
    public void Carousel_posts_end_in_the_order_of_their_placement(string libraryOrder, string expected)
    {
        // The digit after the p is the placement: for "p2b" the character '2' minus '0' is 2, so
        // p2 and p2b compete for the same place.
        LogicCommunityHubNews Post(string id) => Row(id, (CarouselPlacement)(id[1] - '0'));
        LogicCommunityHubNews[] library = libraryOrder.Split(' ').Select(Post).ToArray();
        using var log = new LogCapture();
        // The limit of 0 keeps the list empty, yet the carousel is still filled: the limit governs
        // list rows and not carousel posts.
        CommunityHubMenuDialog.NewsPlan plan = CommunityHubMenuDialog.PlanNews(library, 0, Now, _ => true);
        Assert.Equal(expected, Ids(plan.Carousel));
        // Checks both directions: the warning must appear for the library with p2b and must be
        // absent for the others. The reversed walk meets p2b first, so p2 is the one turned away.
        Assert.Equal(libraryOrder.Contains("p2b"), log.Warnings.Contains("Carousel already contains an item for placement Item2! The new entry will not be added!"));
    }

    [Fact]
    public void A_list_row_whose_title_has_no_text_is_left_out_with_a_warning()
    {
        using var log = new LogCapture();
        // The last argument answers whether a title key has text. The limit of 10 leaves room for
        // both rows, so the missing text is what removes b.
        CommunityHubMenuDialog.NewsPlan plan = CommunityHubMenuDialog.PlanNews([Row("a"), Row("b", title: "no_such_text")], 10, Now, key => key != "no_such_text");
        Assert.Equal("a", Ids(plan.List));
        Assert.Contains("No localization found for news entry: no_such_text", log.Warnings);
    }

    [Theory]
    [InlineData("qv://pictures/boss/week", true, "")]
    [InlineData("qv://pictures/vi/abc/mqdefault.jpg", true, "")]
    [InlineData("qv://pictures/dragon/week", false, "no picture at")]
    [InlineData("qv://pictures/boss", false, "no picture at")]
    [InlineData("https://example.com/picture.png", false, "only our own pictures")]
    public void Our_picture_addresses_are_drawn_and_others_fail(string url, bool drawn, string error)
    {
        PictureRequest request = PictureDownloader.Request(url);
        // The request may finish on another thread, so the test polls it. The limit of thirty
        // seconds turns a request that hangs into a failed check instead of a run that never ends.
        var real = Stopwatch.StartNew();
        while (!request.IsDone && real.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(1);
        Assert.True(request.IsDone);
        Assert.Equal(drawn, request.Succeeded);
        Assert.Contains(error, request.Error ?? "");
    }

    /// <summary>
    /// "a=b=c" holds two equals signs and yields "c", the part after the second. A link without one
    /// is taken whole as the id.
    /// </summary>
    [Theory]
    [InlineData("qv://videos/watch?v=arena_final", "arena_final")]
    [InlineData("a=b=c", "c")]
    [InlineData("plain_id", "plain_id")]
    public void A_video_links_id_follows_its_last_equals_sign(string link, string id)
    {
        Assert.Equal(id, PictureDownloader.VideoId(link));
        Assert.Equal("qv://pictures/vi/" + id + "/mqdefault.jpg", PictureDownloader.ThumbnailAddress(link));
    }

    /// <summary>The menu scene with the shipped news, the hub opened on it.</summary>
    sealed class Hub : IDisposable
    {
        public readonly ClassicWorld Game = new(managers: GameManagers.DeepLinks);
        /// <summary>
        /// Stays null until the constructor's last step, because the dialog exists only after the
        /// menu has been asked for and loaded.
        /// </summary>
        public CommunityHubMenuDialog Dialog = null!;

        /// <summary>
        /// The change runs once the lobby is open, when the player's config exists, and before the
        /// hub opens, so the dialog is built from the altered values. A change made after
        /// construction could come too late for rows already made.
        /// </summary>
        public Hub(Action<SharedGameConfig>? change = null)
        {
            GarageLobby.Open(Game);
            if (Game.Player.Tutorial.IsTutorialRunning())
                UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
            change?.Invoke(Game.Player.GameConfig);
            CommunityHubMenuDialog.OpenMenu(CommunityHubTab.News);
            Game.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is CommunityHubMenuDialog, "the hub");
            Dialog = (CommunityHubMenuDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        }

        /// <summary>Steps frames until <paramref name="condition"/>, for at most thirty real seconds (pictures are drawn on other threads).</summary>
        public void WaitReal(Func<bool> condition, string what)
        {
            var real = Stopwatch.StartNew();
            while (!condition() && real.Elapsed < TimeSpan.FromSeconds(30))
            {
                Game.Host.StepFrame();
                Thread.Sleep(1);
            }
            // The condition is evaluated once more after the loop, so it must be repeatable and
            // free of side effects. This also accepts a condition that came true just as the time
            // ran out.
            Assert.True(condition(), what);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_hub_lists_the_news_with_their_pictures_and_reads_a_post_in_its_dialog()
    {
        using var hub = new Hub();
        CommunityHubMenuDialog dialog = hub.Dialog;
        Assert.Equal(["紫色巨怪来袭", "冬季杯开赛", "开发日志：更稳的车轮"], dialog.NewsEntries.Select(e => e.TitleText));
        Assert.Equal(["活动", "比赛", "开发日志"], dialog.NewsEntries.Select(e => e.CategoryText));
        Assert.All(dialog.NewsEntries, e => Assert.True(e.ShowsPopupLabel && e.ShowsTopRightIcon && !e.ShowsPlayIcon));
        // Drawn pictures come after a wait; the entry without one shows the fallback at once.
        Assert.Equal(CommunityHubBaseNewsEntry.PictureShown.Fallback, dialog.NewsEntries[2].Shown);
        // Only the first two entries have a picture to wait for; including the third, which stays
        // on its fallback, would make the wait run out.
        hub.WaitReal(() => dialog.NewsEntries.Take(2).All(e => e.Shown == CommunityHubBaseNewsEntry.PictureShown.Downloaded), "the news pictures");
        // Either a downloaded picture or the fallback will do here, since the carousel's downloads
        // are not awaited; what must not happen is an entry that shows neither.
        Assert.All(dialog.Carousel!.Entries, e => Assert.NotEqual(CommunityHubBaseNewsEntry.PictureShown.None, e.Shown));

        dialog.NewsEntries[0].popupButton!.Click();
        hub.Game.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is CommunityHubPopupDialog, "the post dialog");
        var post = (CommunityHubPopupDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        Assert.Equal(("活动", "2025-01-04", "紫色巨怪来袭"), (post.CategoryText, post.DateText, post.TitleText));
        Assert.StartsWith("巨怪出现在竞技场边缘", post.ContentText);
    }

    [Fact]
    public void A_failed_picture_falls_back_with_its_warning()
    {
        // Opened before the hub, so that warnings logged while the dialog loads its first pictures
        // are captured as well.
        using var log = new LogCapture();
        using var hub = new Hub(config =>
        {
            foreach (LogicCommunityHubNews news in config.CommunityHubNews.Values)
            {
                // News without an address already uses the fallback and is left alone. The others
                // get an address outside the game's own scheme, which the downloader refuses, so
                // no network is needed for the failure.
                if (news.ImageUrl != null)
                    news.ImageUrl = "https://example.com/" + news.Id!.Value + ".png";
            }
        });
        CommunityHubMenuDialog dialog = hub.Dialog;
        hub.WaitReal(() => dialog.NewsEntries.All(e => e.Shown == CommunityHubBaseNewsEntry.PictureShown.Fallback), "the fallbacks");
        // Only the start of the line is compared, as the rest carries the error's own text.
        Assert.Contains(log.Warnings, line => line.StartsWith("SetThumbnailFromURL error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_carousel_turns_its_pages_every_interval_and_a_swipe_restarts_the_wait()
    {
        using var hub = new Hub();
        CommunityHubNewsCarousel carousel = hub.Dialog.Carousel!;
        Assert.Equal(["新赛季开始", "周末特惠", "加入车队", "黄昏竞技场更新"], carousel.Entries.Select(e => e.TitleText));
        Assert.Equal(4, carousel.SelectionButtonCount);
        Assert.Equal(1, carousel.SelectedItem);
        Assert.Equal(5f, carousel.pageChangeIntervalSeconds);
        var pages = new List<int> { carousel.SelectedItem };
        int frames = 0;
        // Game time: sixty frames a second, so a page lasts three hundred frames.
        while (pages.Count < 6 && frames++ < 2000)
        {
            hub.Game.Host.StepFrame();
            // Only changes are recorded, so the list holds the order of the pages and not one
            // entry for each frame.
            if (carousel.SelectedItem != pages[^1])
                pages.Add(carousel.SelectedItem);
        }
        Assert.Equal([1, 2, 3, 4, 1, 2], pages);
        // Six recorded pages are the starting page and five turns, so about 5 * 300 = 1500 frames.
        // Five frames of slack either way absorb rounding, and the loop's cap of 2000 ends a
        // carousel that has stopped.
        Assert.InRange(frames, 5 * 300 - 5, 5 * 300 + 5);
        // Choosing page 4 starts the five seconds again from there.
        carousel.snappingScroll!.SetCenteredItem(4);
        carousel.SelectCarouselItemByIndex(4);
        // 290 frames are ten short of a page's 300, so page 4 must still be up. The turn is then
        // due within the next 20, and as 4 is the last page it wraps round to 1.
        hub.Game.Host.StepFrames(290);
        Assert.Equal(4, carousel.SelectedItem);
        hub.Game.WaitUntil(() => carousel.SelectedItem == 1, 20, "the turn back to page 1");
    }

    [Fact]
    public void The_offer_post_closes_the_hub_and_opens_the_shop_on_its_offers()
    {
        using var hub = new Hub();
        // Single also checks the shipped news: it throws if no post, or more than one, leads to
        // the offers.
        CommunityHubCarouselEntry offer = hub.Dialog.Carousel!.Entries.Single(e => e.News!.CarouselDeepLinkAction == NewsDeepLink.IAPOffer);
        Assert.True(offer.ShowsActionButton);
        Assert.Equal("去看看", offer.ActionButtonText);
        offer.OnActionButtonPressed();
        // The requested page is set by the press itself, before the shop's scene has loaded, so it
        // can be checked without stepping a frame.
        Assert.Equal(KioskShopPages.OffersShopId, KioskShopMenu.RequestedPage);
        hub.Game.WaitUntilLoaded(() => hub.Game.World.ActiveScene.Name == KioskShopScene.Name, "the shop");
    }

    [Fact]
    public void A_saga_promotion_without_a_running_event_and_a_rift_one_without_the_mode_are_not_shown()
    {
        using var hub = new Hub();
        CommunityHubNewsCarousel carousel = hub.Dialog.Carousel!;
        var saga = new LogicCommunityHubNews { CarouselDeepLinkAction = NewsDeepLink.EventPromoSagaMap, CarouselDeepLinkActionEventId = LogicSagaMapEventId.FromString("no_such_event") };
        var sagaWithoutEvent = new LogicCommunityHubNews { CarouselDeepLinkAction = NewsDeepLink.EventPromoSagaMap };
        var rift = new LogicCommunityHubNews { CarouselDeepLinkAction = NewsDeepLink.EventPromoRift };
        // The counterexample: a post whose target needs no event is accepted, so the three
        // refusals do not come from a carousel that refuses everything.
        var collection = new LogicCommunityHubNews { CarouselDeepLinkAction = NewsDeepLink.CarCollection };
        Assert.False(carousel.CanInstantiateCarouselEntry(saga));
        Assert.False(carousel.CanInstantiateCarouselEntry(sagaWithoutEvent));
        Assert.False(carousel.CanInstantiateCarouselEntry(rift));
        Assert.True(carousel.CanInstantiateCarouselEntry(collection));
    }

    [Theory]
    [InlineData("InboxTab", CommunityHubTab.Inbox)]
    [InlineData("NewsTab", CommunityHubTab.News)]
    public void A_tapped_tab_is_lit_and_widened_and_the_others_dimmed_and_narrow(string tapped, CommunityHubTab shown)
    {
        using var hub = new Hub();
        SceneObject root = hub.Dialog.Object;
        // Leave the news first, so the news tab's own tap is a change too.
        hub.Dialog.ShowTab(shown == CommunityHubTab.News ? CommunityHubTab.Inbox : CommunityHubTab.News);
        // Gives the switch to the other tab a second of game time to play out before the tap lands
        // on the row.
        hub.Game.Host.StepFrames(60);
        Qv.Client.Tests.UI.MenuPiecesInPlayTests.TapOn(hub.Game, root.Transform.Find("Tabs/" + tapped)!.Object);
        Assert.Equal(shown, hub.Dialog.Tab);
        var canvases = new List<Qv.Engine.UI.Canvas>();
        hub.Game.Host.World.FindComponents(canvases);
        // Lays the canvases out at a known size before any rectangle is read, so that the widths
        // and positions below reflect the tap.
        foreach (Qv.Engine.UI.Canvas canvas in canvases)
            canvas.Layout(1280, 720);
        var tabs = new List<Qv.Engine.Rendering.Rect>();
        foreach (string name in new[] { "NewsTab", "InboxTab" })
        {
            SceneObject tab = root.Transform.Find("Tabs/" + name)!.Object;
            Qv.Engine.UI.UIImage image = tab.GetComponent<Qv.Engine.UI.UIImage>()!;
            Assert.Equal(name == tapped ? Qv.Engine.Rendering.Color.White : new Qv.Engine.Rendering.Color(0.45f, 0.45f, 0.45f, 0.45f), image.Color);
            float width = tab.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect.Width;
            // The final 1 is a number of decimal places, not a tolerance of one unit.
            Assert.Equal(name == tapped ? CommunityHubMenuDialog.TabOpenWidth : CommunityHubMenuDialog.TabWidth, width, 1);
            tabs.Add(tab.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect);
        }
        // The row closes up around the wider tab: side by side, never over each other.
        Assert.True(tabs[0].XMax <= tabs[1].X, $"{tabs[0]} runs into {tabs[1]}");
    }

    [Fact]
    public void A_page_dot_turns_the_carousel_there_and_the_backdrop_tints_and_drifts_with_the_page()
    {
        using var hub = new Hub();
        CommunityHubNewsCarousel carousel = hub.Dialog.Carousel!;
        SceneObject root = carousel.Object;
        Qv.Engine.UI.UIImage backdrop = root.Transform.Find("Backdrop")!.Object.GetComponent<Qv.Engine.UI.UIImage>()!;
        Qv.Engine.UI.RectLayout pattern = root.Transform.Find("Backdrop/Pattern")!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!;
        hub.Game.Host.StepFrames(60);
        Assert.Equal(1, carousel.SelectedItem);
        var firstTint = backdrop.Color;
        float firstDrift = pattern.AnchoredPosition.X;
        // The drift maps the scroll's progress onto -40 to 40: progress 0 gives -40, 0.5 gives 0
        // and 1 gives 40. The clamp holds the pattern at either end if the scroll overshoots, and
        // the check allows a difference of 2.
        Assert.Equal(Math.Clamp(2f * carousel.snappingScroll!.Progress - 1f, -1f, 1f) * 40f, firstDrift, 2f);

        // The buttons' names count from 0 while SelectedItem counts from 1, so Select3 leads to
        // page 4.
        Qv.Client.Tests.UI.MenuPiecesInPlayTests.TapOn(hub.Game, root.Transform.Find("Buttons/Select3")!.Object);
        // The page number alone is not enough: while the scroll is still snapping its progress
        // changes, and the drift would be compared with a moving value.
        hub.Game.WaitUntil(() => carousel.SelectedItem == 4 && !carousel.snappingScroll.IsSnapping, 120, "the fourth page");
        hub.Game.Host.StepFrames(2);
        // Further along the strip: the pattern has drifted by the scroll's progress and the tint moved on.
        Assert.True(pattern.AnchoredPosition.X > firstDrift + 10f, $"the pattern stayed at {pattern.AnchoredPosition.X}");
        Assert.Equal(Math.Clamp(2f * carousel.snappingScroll.Progress - 1f, -1f, 1f) * 40f, pattern.AnchoredPosition.X, 2f);
        Assert.NotEqual(firstTint, backdrop.Color);
    }

    [Fact]
    public void A_held_featured_video_sinks_and_darkens_its_picture_and_comes_back_on_release()
    {
        // The videos are switched on in the config before the hub opens, and the social tab is
        // opened only afterwards.
        using var hub = new Hub(config => config.CommunityHubSettings.EnableQVTV = true);
        hub.Dialog.OpenSocial();
        // The pattern also fails while Social is null or its list is empty, so the wait covers
        // both the tab's creation and the filling of its entries.
        hub.Game.WaitUntil(() => hub.Dialog.Social is { Featured.Count: > 0 }, 120, "the featured videos");
        hub.Game.Host.StepFrames(60);
        CommunityHubFeaturedVideoEntry entry = hub.Dialog.Social!.Featured[0];
        Qv.Engine.UI.RectLayout picture = entry.Object.Transform.Find("Thumbnail")!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!;
        // The sink is measured against this resting height, so the test does not depend on where
        // the layout puts the picture.
        float rest = picture.AnchoredPosition.Y;
        Qv.Engine.UI.Canvas canvas = entry.Object.GetComponentInParent<Qv.Engine.UI.Canvas>()!;
        // Climbs to the top and lets each canvas found replace the one before, which leaves the
        // outermost. Its matrix is the one used below to turn the picture's position into pixels.
        for (Transform? t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<Qv.Engine.UI.Canvas>() is { } outer)
                canvas = outer;
        }
        // The video strip eases onto its centred entry first; a player presses a picture that stands still.
        var last = picture.Rect;
        hub.Game.WaitUntil(() =>
        {
            // Each call compares the rectangle with the one stored by the call before and then
            // stores the new one, so the wait ends when nothing has moved between two checks.
            bool still = picture.Rect == last;
            last = picture.Rect;
            return still;
        }, 300, "the video strip to rest");
        // The move gets a frame of its own, so the pointer is already over the picture when the
        // press arrives.
        hub.Game.Keys.MovePointer(System.Numerics.Vector2.Transform(picture.Rect.Center, canvas.CanvasToPixels));
        hub.Game.Host.StepFrame();
        hub.Game.Keys.PressPointer();
        hub.Game.Host.StepFrames(3);
        // Three frames into the press the picture must be the full 4 units down, and its colour
        // darkened to 0.7 with the alpha left at 1.
        Assert.Equal(rest - 4f, picture.AnchoredPosition.Y, 0.01f);
        Assert.Equal(new Qv.Engine.Rendering.Color(0.7f, 0.7f, 0.7f, 1f), entry.rawImage!.Color);
        hub.Game.Keys.ReleasePointer();
        hub.Game.Host.StepFrames(3);
        // Release has to undo both effects within three frames, the shift as well as the tint, or
        // repeated presses would leave the picture lower or darker.
        Assert.Equal(rest, picture.AnchoredPosition.Y, 0.01f);
        Assert.Equal(Qv.Engine.Rendering.Color.White, entry.rawImage.Color);
    }
}
