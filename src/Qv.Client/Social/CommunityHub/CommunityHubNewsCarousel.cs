/*
 * Shows community hub posts as pages of a snapping scroll and turns to the next page when a timer
 * runs out. Create assembles the objects while they are inactive, Setup then turns the accepted
 * posts into entries and dots, and Update drives the timer and follows the scroll. Pages are
 * counted from 1 in selectedItem and in the scroll's slots, while _entries is indexed from 0. Page
 * changes go through SelectCarouselItemByIndex, which keeps the entries' selected state in step
 * with the page number.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>The news tab's carousel: up to five featured posts that turn their pages by themselves.</summary>
public sealed class CommunityHubNewsCarousel : Component
{
    public CommunityHubAssets? assets;
    public SnappingScroll? snappingScroll;
    public SceneObject? itemContainer;
    public SceneObject? buttonContainer;
    public SceneObject? emptyCarouselText;
    /// <summary>
    /// Counted from 1, so the shown entry is _entries[selectedItem - 1]; 0 until a page has been
    /// selected.
    /// </summary>
    public int selectedItem;
    /// <summary>
    /// OnEnable replaces this with the configured value when there is a player; without one the
    /// present value stays, 5 at first.
    /// </summary>
    public float pageChangeIntervalSeconds = 5f;

    readonly List<CommunityHubCarouselEntry> _entries = new();
    float _timer;
    /// <summary>
    /// Set by the one Setup that goes through. Until then Update returns at once and Restart just
    /// clears the timer.
    /// </summary>
    bool _setUp;

    public IReadOnlyList<CommunityHubCarouselEntry> Entries => _entries;
    public int SelectedItem => selectedItem;
    public int SelectionButtonCount => buttonContainer?.Transform.ChildCount ?? 0;
    public bool ShowsEmptyText => emptyCarouselText?.ActiveSelf == true;

    /// <summary>
    /// Serves both as the pattern's spare width on each side and as the offset given to the
    /// parallax, so the drift is matched by the width that hides it.
    /// </summary>
    const float BackdropDrift = 40f;

    static readonly Color[] BackdropColors = [Color.Parse("#FFE0B2"), Color.Parse("#B3E5FC"), Color.Parse("#C8E6C9")];

    /// <summary>The carousel's view, scroll and button row under <paramref name="parent"/>.</summary>
    public static CommunityHubNewsCarousel Create(SceneObject parent, CommunityHubAssets assets, Vector2 offset)
    {
        var size = new Vector2(assets.CarouselItemSize.X, assets.CarouselItemSize.Y);
        SceneObject root = Node(parent, "Carousel", new Vector2(0.5f, 0.5f), new Vector2(size.X, size.Y + 36f), offset);
        // Built inactive: the scroll must know its parts before it first runs.
        root.SetActive(false);
        // Behind the pages: a backdrop that shifts colour and a pattern that drifts as the pages turn.
        SceneObject backdrop = Node(root, "Backdrop", new Vector2(0.5f, 1f), size, Vector2.Zero, new Vector2(0.5f, 1f));
        UIImage backdropImage = Image(backdrop, Sprite.Rectangle(1f, 1f, Color.White, 12f), Color.White);
        // Cuts off the parts of the wider pattern that reach past the page.
        backdrop.AddComponent<RectMask>();
        SceneObject pattern = Node(backdrop, "Pattern", new Vector2(0.5f, 0.5f), new Vector2(size.X + 2f * BackdropDrift, size.Y));
        for (int i = 0; i < 6; i++)
        {
            // The bubbles stand at 0, 0.2 and so on up to 1 of the width, alternating between a
            // quarter and three quarters of the height. The divisor 5 is the bubble count less one
            // and must follow the loop's limit.
            SceneObject dot = Node(pattern, "Bubble" + i, new Vector2(i / 5f, i % 2 == 0 ? 0.25f : 0.75f), new Vector2(90f, 90f));
            Image(dot, Sprite.Circle(0.5f, Color.White), Color.White.WithAlpha(0.12f));
        }
        SceneObject view = Node(root, "View", new Vector2(0.5f, 1f), size, Vector2.Zero, new Vector2(0.5f, 1f));
        Image(view, null, Color.Clear, raycast: true);
        view.AddComponent<RectMask>();
        SceneObject strip = Node(view, "Content", new Vector2(0.5f, 0.5f), new Vector2(0f, size.Y));
        Qv.Engine.UI.ScrollView scroll = view.AddComponent<Qv.Engine.UI.ScrollView>();
        scroll.Content = strip.GetComponent<RectLayout>();
        var carousel = root.AddComponent<CommunityHubNewsCarousel>();
        carousel.assets = assets;
        carousel.itemContainer = strip;
        carousel.snappingScroll = root.AddComponent<SnappingScroll>();
        carousel.snappingScroll._scroll = scroll;
        carousel.snappingScroll._content = scroll.Content;
        carousel.snappingScroll._animationLength = 0.4f;
        SnappingScrollGradientBackground tint = backdrop.AddComponent<SnappingScrollGradientBackground>();
        tint._snappingScroll = carousel.snappingScroll;
        tint._image = backdropImage;
        tint.SetGradient(BackdropColors);
        SnappingScrollParallaxUIElement drift = pattern.AddComponent<SnappingScrollParallaxUIElement>();
        drift._snappingScroll = carousel.snappingScroll;
        drift._offsetAmount = new Vector2(BackdropDrift, 0f);
        carousel.buttonContainer = Node(root, "Buttons", new Vector2(0.5f, 0f), new Vector2(size.X, 26f), new Vector2(0f, 4f), new Vector2(0.5f, 0f));
        carousel.emptyCarouselText = Label(view, "Empty", Text("community_hub_carousel_empty"), 24f, Ink.WithAlpha(0.6f), new Vector2(size.X, 60f)).Object;
        // The pages do not exist yet, so enabling the carousel here cannot select one; Setup has
        // to be called afterwards.
        root.SetActive(true);
        return carousel;
    }

    /// <summary>Makes one page per post that may be shown, in the given order; done once.</summary>
    public void Setup(IReadOnlyList<LogicCommunityHubNews> posts)
    {
        ArgumentNullException.ThrowIfNull(posts);
        // A call that finds the container or the scroll missing returns before _setUp is set, so a
        // later call can still build the pages. After a successful call, new posts are ignored.
        if (_setUp || itemContainer == null || snappingScroll == null)
            return;
        _setUp = true;
        CommunityHubAssets hubAssets = assets ??= CommunityHubAssets.CreateDefault();
        // The items take the page size as they are added; the scroll is laid out once they are all in.
        snappingScroll._itemSize = new IntSize(hubAssets.CarouselItemSize.X, hubAssets.CarouselItemSize.Y);
        snappingScroll._spacing = hubAssets.CarouselItemSpacing;
        // No upper limit is applied here; the caller's list and the filter decide how many pages
        // there are.
        foreach (LogicCommunityHubNews post in posts)
        {
            if (!CanInstantiateCarouselEntry(post))
                continue;
            // The index counts accepted posts, so a skipped post leaves no gap in the numbering.
            CommunityHubCarouselEntry entry = CommunityHubCarouselEntry.Create(itemContainer, _entries.Count, hubAssets);
            entry.Setup(post);
            _entries.Add(entry);
            snappingScroll.AddItem(entry.Transform);
        }
        // A single page leaves nothing to choose between, so it gets no dots.
        if (_entries.Count > 1 && buttonContainer != null)
        {
            float step = 30f;
            // Centres the row on the container: 3 pages start at -(2 * 30) / 2 = -30 and put dots
            // at -30, 0 and 30.
            float start = -(_entries.Count - 1) * step / 2f;
            for (int i = 0; i < _entries.Count; i++)
            {
                SceneObject dot = Node(buttonContainer, "Select" + i, new Vector2(0.5f, 0.5f), new Vector2(20f, 20f), new Vector2(start + i * step, 0f));
                Image(dot, Sprite.Circle(0.5f, Color.White), Color.Parse("#FB8C00"), raycast: true);
                Button button = dot.AddComponent<Button>();
                button.Normal = new ButtonLook(Color.Parse("#90A4AE"));
                button.Disabled = new ButtonLook(Color.Parse("#FB8C00"));
                // The carousel selects the page the scroll comes to rest on.
                dot.AddComponent<ScrollPositionButton>().Setup(snappingScroll, new Vector2((i + 1.5f) / (_entries.Count + 2), 0f));
                _entries[i].SetupSelectionButton(button);
            }
        }
        emptyCarouselText?.SetActive(_entries.Count == 0);
        snappingScroll.Setup(new IntSize(hubAssets.CarouselItemSize.X, hubAssets.CarouselItemSize.Y), hubAssets.CarouselItemSpacing);
        // An enabling before this point found no pages, so the first page is centred and selected
        // here.
        Restart();
    }

    /// <summary>
    /// A saga promotion only while its event can be chosen, and a rift promotion only while the
    /// rift has an event; every other post is shown.
    /// </summary>
    public bool CanInstantiateCarouselEntry(LogicCommunityHubNews post)
    {
        ArgumentNullException.ThrowIfNull(post);
        if (post.CarouselDeepLinkAction is not (NewsDeepLink.EventPromoSagaMap or NewsDeepLink.EventPromoRift))
            return true;
        // Both promotions depend on the player's state, so without a player they are left out,
        // while other posts have already passed.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return false;
        if (post.CarouselDeepLinkAction == NewsDeepLink.EventPromoSagaMap)
        {
            // The checks run in this order and stop at the first that fails, so the dry run is
            // tried only with an event id and an available saga map.
            return post.CarouselDeepLinkActionEventId is { } eventId
                && player.GameModes.AvailableGameModesContains(LogicGameMode.SagaMap)
                && UserStateManager.Instance is { } users && users.DryExecuteAction(new PlayerSetSagaEvent(eventId));
        }
        return player.GameModes.AvailableGameModesContains(LogicGameMode.ZaveVodeze)
            && player.Events.TryGetCurrentZaveVodezeEvent(player, out _);
    }

    protected override void OnEnable()
    {
        if (SharedGameConfigHolder() is { } settings)
            pageChangeIntervalSeconds = settings.CarouselPageChangeIntervalSeconds;
        Restart();
    }

    void Restart()
    {
        _timer = 0f;
        if (_setUp && snappingScroll != null && _entries.Count > 0)
        {
            // The scroll is centred even if page 1 is already selected, because the select call
            // below then returns without doing anything.
            snappingScroll.SetCenteredItem(1);
            SelectCarouselItemByIndex(1);
        }
    }

    static LogicCommunityHubSettings? SharedGameConfigHolder() =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig.CommunityHubSettings : null;

    protected override void Update()
    {
        if (!_setUp || snappingScroll == null)
            return;
        _timer += Clock.DeltaTime;
        if (_timer >= pageChangeIntervalSeconds)
            MoveToNextCarouselItem();
        // While the scroll eases onto a page it passes others; only where it comes to rest is chosen.
        int centred = snappingScroll.CenteredSlot;
        // Slots outside the pages are ignored: with 3 pages, 0 and 4 select nothing.
        if (!snappingScroll.IsSnapping && centred != selectedItem && _entries.Count > 1 && centred >= 1 && centred <= _entries.Count)
            SelectCarouselItemByIndex(centred);
    }

    public void MoveToNextCarouselItem()
    {
        // Cleared here as well, because selecting the page already shown returns before its own
        // reset. With a single page the timer would otherwise stay expired and bring Update here
        // every frame.
        _timer = 0f;
        if (snappingScroll == null || _entries.Count == 0)
            return;
        // Wraps after the last page: with 3 pages the order is 1, 2, 3, 1. From 0, nothing
        // selected, it goes to 1.
        int next = selectedItem >= _entries.Count ? 1 : selectedItem + 1;
        snappingScroll.SetCenteredItem(next);
        SelectCarouselItemByIndex(next);
    }

    /// <summary>Marks page <paramref name="n"/> (from 1) as the shown one and restarts the page timer.</summary>
    public void SelectCarouselItemByIndex(int n)
    {
        // Selecting the shown page again leaves the timer running.
        if (n == selectedItem)
            return;
        selectedItem = n;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (i + 1 == n)
                _entries[i].Select();
            else
                _entries[i].Deselect();
        }
        _timer = 0f;
    }
}
