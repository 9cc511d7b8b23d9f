using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>The news tab: the carousel of featured posts beside the list of news entries.</summary>
public sealed partial class CommunityHubMenuDialog
{
    readonly CommunityHubAssets _assets = CommunityHubAssets.CreateDefault();
    readonly List<CommunityHubNewsEntry> _newsEntries = new();
    SceneObject? _newsContent;
    SceneObject? _newsContainer;
    CommunityHubNewsCarousel? _carousel;
    bool _newsSetUp;

    public IReadOnlyList<CommunityHubNewsEntry> NewsEntries => _newsEntries;
    public CommunityHubNewsCarousel? Carousel => _carousel;
    public CommunityHubAssets Assets => _assets;

    /// <summary>The news and the carousel's posts as the tab shows them, newest library rows first.</summary>
    public readonly record struct NewsPlan(List<LogicCommunityHubNews> List, List<LogicCommunityHubNews> Carousel);

    /// <summary>
    /// Which rows the news tab shows at <paramref name="now"/>: published rows only, walked from the
    /// library's end; a placement shows one post (the later row), ordered by placement; a list row
    /// needs its title's text and stops at the news limit
    /// (<paramref name="max"/>; a negative limit is none).
    /// </summary>
    public static NewsPlan PlanNews(IEnumerable<LogicCommunityHubNews> library, int max, MetaTime now, Func<string, bool> hasText)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(hasText);
        var list = new List<LogicCommunityHubNews>();
        var carousel = new List<LogicCommunityHubNews>();
        foreach (LogicCommunityHubNews news in library.Reverse())
        {
            if (news.PublishDate > now)
            {
                Log.Info(string.Format("News entry {0} not showing yet! It will be published in: {1}", news.Id, news.PublishDate - now));
                continue;
            }
            if (news.CarouselPlacement != CarouselPlacement.None)
            {
                if (carousel.Exists(post => post.CarouselPlacement == news.CarouselPlacement))
                {
                    Log.Warning(string.Format("Carousel already contains an item for placement {0}! The new entry will not be added!", news.CarouselPlacement));
                    continue;
                }
                carousel.Add(news);
                continue;
            }
            if (!string.IsNullOrEmpty(news.Title) && !hasText(news.Title))
            {
                Log.Warning("No localization found for news entry: " + news.Title);
                continue;
            }
            if (list.Count == max)
                continue;
            list.Add(news);
        }
        // One pass of moves can leave 1, 3, 2: the posts are sorted by their placement instead.
        carousel.Sort((a, b) => a.CarouselPlacement.CompareTo(b.CarouselPlacement));
        return new NewsPlan(list, carousel);
    }

    void BuildNewsContent(SceneObject root)
    {
        _newsContent = Node(root, "NewsContent", new Vector2(0.5f, 1f), new Vector2(1080f, 410f), new Vector2(0f, -112f), new Vector2(0.5f, 1f));
        _carousel = CommunityHubNewsCarousel.Create(_newsContent, _assets, new Vector2(-275f, 0f));
        SceneObject view = Node(_newsContent, "NewsList", new Vector2(0.5f, 0.5f), new Vector2(CommunityHubNewsEntry.Width + 20f, 400f), new Vector2(270f, 0f));
        Image(view, null, Color.Clear, raycast: true);
        view.AddComponent<RectMask>();
        SceneObject content = World.CreateObject("Content", view.Transform);
        RectLayout contentRect = content.AddComponent<RectLayout>();
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(CommunityHubNewsEntry.Width + 20f, 0f);
        ScrollView scroll = view.AddComponent<ScrollView>();
        scroll.Content = contentRect;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        _newsContainer = content;
        _newsContent.SetActive(false);
    }

    /// <summary>Builds the news list and the carousel from the configuration, once per dialog.</summary>
    public void PopulateNewsEntries()
    {
        if (_newsSetUp || _newsContainer == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        _newsSetUp = true;
        var texts = Localization.LocalizationManager.Instance;
        SharedGameConfig config = player.GameConfig;
        NewsPlan plan = PlanNews(config.CommunityHubNews.Values, config.CommunityHubSettings.MaxNewsEntries, player.CurrentTime, key => texts == null || texts.TryGetString(key, out _));
        foreach (LogicCommunityHubNews news in plan.List)
        {
            CommunityHubNewsEntry entry = CommunityHubNewsEntry.Create(_newsContainer, _newsEntries.Count, _assets);
            entry.Setup(news);
            _newsEntries.Add(entry);
        }
        if (_newsContainer.GetComponent<RectLayout>() is { } rect)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, 12f + _newsEntries.Count * (CommunityHubNewsEntry.Height + 10f));
        if (plan.List.Count == 0)
            Label(_newsContainer, "Empty", Text("community_hub_empty"), 24f, Ink.WithAlpha(0.6f), new Vector2(480f, 60f), new Vector2(0f, -60f));
        _carousel?.Setup(plan.Carousel);
    }
}
