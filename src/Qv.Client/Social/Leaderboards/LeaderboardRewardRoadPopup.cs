/*
 * Lays out one mode's reward cards side by side, with a bar under them that shows how far the
 * score has come. Setup picks the skin, builds the nodes once, loads the rows and opens the
 * first-time tab. Both tab handlers go through ShowRewards, which filters the shared rows, reuses,
 * adds or destroys cards to match, and then calls PlaceProgressBar for the widths, fill and scroll
 * position. The rows and the first claimable index outlive a tab switch, while the score is read
 * again each time.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// The reward road over the leaderboard menu: the mode's score thresholds as a horizontal road of
/// cards with a bar under them, on a first-time tab and an event tab. Rows are built once per popup;
/// cards are kept for reuse across the tabs.
/// </summary>
public sealed class LeaderboardRewardRoadPopup : PopupBase
{
    /// <summary>
    /// Gap between neighbouring cards. Card positions, road length and bar location all use it, so
    /// they stay in step.
    /// </summary>
    public const float Spacing = 24f;

    /// <summary>Above the currency bar, below the dialogs a claim opens.</summary>
    public const int SortOrder = 450;
    /// <summary>
    /// Empty space at both ends of the road. The bar starts at this same offset, which lines it up
    /// with the first card's left edge.
    /// </summary>
    const float Padding = 40f;
    const float RoadHeight = 360f;

    SceneObject? _content;
    RectLayout? _progressBarFill;
    Button? _firstTimeRewardsButton;
    Button? _seasonRewardsButton;
    ScrollView? _scrollRect;
    LeaderboardMenu? _baseMenu;
    UIText? _titleText;
    /// <summary>
    /// Counts shown cards, not rows, so skipped rows do not shift it. -1 means no claimable card
    /// has been seen yet.
    /// </summary>
    int _firstClaimableIndex = -1;
    /// <summary>
    /// Index i is the i-th shown card from the left. ShowRewards relies on this when it reuses
    /// cards and trims the tail.
    /// </summary>
    readonly List<LeaderboardRewardItem> _items = [];
    LogicGameMode _activeGameMode;
    LeaderboardMenuConfig? _config;
    UIImage? _background;
    UIImage? _progressIcon;
    /// <summary>
    /// The cards hold references to these same objects, and a claim writes its new status into
    /// them.
    /// </summary>
    List<LeaderboardRewardInfo> _rewardInfos = [];

    public IReadOnlyList<LeaderboardRewardItem> Items => _items;
    public IReadOnlyList<LeaderboardRewardInfo> RewardInfos => _rewardInfos;
    public int FirstClaimableIndex => _firstClaimableIndex;
    public bool ShowingEventRewards { get; private set; }
    public LeaderboardMenuConfig? Config => _config;

    /// <summary>Where the bar's end sits along the road, and the fill's horizontal position (that minus the road's length).</summary>
    public float BarLocation { get; private set; }
    /// <summary>
    /// 0 when the bar is full and minus the road's length when it is empty.
    /// </summary>
    public float FillPosition => _progressBarFill?.AnchoredPosition.X ?? 0f;

    /// <summary>The road's horizontal scroll target, 0 to 1.</summary>
    public float ScrollTarget { get; private set; }

    /// <summary>
    /// Order matters: the config is needed for the skin, Build creates the buttons and images being
    /// skinned, and the rows must be loaded before the first tab is shown.
    /// </summary>
    public void Setup(LogicGameMode gameMode, LeaderboardMenu? menu)
    {
        _baseMenu = menu;
        _activeGameMode = gameMode;
        // Without a menu (a showcase) the skins of the menu's layout still apply.
        _config = menu?.FindConfig(gameMode) ?? LeaderboardMenuConfig.Find(LeaderboardMenuConfig.CreateDefaults(), gameMode);
        Build();
        LeaderboardTabs.SetSelectedSprite(_config.leaderboardButtonSelectedSpriteUp, _firstTimeRewardsButton, _seasonRewardsButton);
        if (_background != null)
            _background.Sprite = _config.bgSprite with { CornerRadius = 30f, OutlineWidth = 3f, Outline = Gold };
        if (_progressIcon != null)
            _progressIcon.Sprite = _config.iconSprite;
        // Without a player the list is empty, so the popup opens with no cards and a hidden bar.
        _rewardInfos = UserStateManager.TryGetPlayer(out PlayerModel? player) ? LeaderboardRewardRoad.BuildRows(player, gameMode) : [];
        SetText(_titleText, Text(_config.button1LocalizationKey));
        OnClickFirstTimeRewards();
    }

    /// <summary>
    /// Also run by Setup to fill the road for the first time. The cards are updated before the tab
    /// buttons change their look.
    /// </summary>
    public void OnClickFirstTimeRewards()
    {
        ShowRewards(false);
        LeaderboardTabs.Select(_firstTimeRewardsButton, _seasonRewardsButton);
    }

    public void OnClickEventRewards()
    {
        ShowRewards(true);
        LeaderboardTabs.Select(_seasonRewardsButton, _firstTimeRewardsButton);
    }

    public void Close()
    {
        Hide();
        ReportDismissed();
    }

    void ShowRewards(bool isEventReward)
    {
        ShowingEventRewards = isEventReward;
        // Read on each switch because the two tabs can measure different scores. A missing player
        // counts as 0.
        int score = LeaderboardRewardRoad.Score(UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null, _activeGameMode, isEventReward);
        int shown = 0;
        // Starts as a reached status so that a locked first card still counts as next. With
        // Claimed, Unlocked, Locked, Locked the third card is flagged; with Locked, Locked it is
        // the first.
        LeaderboardRewardStatus previous = LeaderboardRewardStatus.Unlocked;
        foreach (LeaderboardRewardInfo row in _rewardInfos)
        {
            // A skipped row advances neither the position nor the previous status, so the cards
            // stand without gaps.
            if (!LeaderboardRewardRoad.IsShown(row, isEventReward))
                continue;
            LeaderboardRewardStatus status = row.StatusFor(isEventReward);
            // Kept for the popup's life: the road scrolls to the first claimable card of the first tab that had one.
            if (status == LeaderboardRewardStatus.Unlocked && _firstClaimableIndex == -1)
                _firstClaimableIndex = shown;
            // Cards are taken over by position and set up anew, so a card may show a different row
            // after a tab switch.
            LeaderboardRewardItem item = shown < _items.Count ? _items[shown] : NewCard();
            item.Object.Name = string.Format(CultureInfo.InvariantCulture, "Reward{0}", shown);
            // The x value is the card's centre: 40 + 105 = 145 for the first card, then 234
            // further for each next one, so 379 for the second.
            item.GetComponent<RectLayout>()!.AnchoredPosition =
                new Vector2(Padding + shown * (LeaderboardRewardItem.Width + Spacing) + LeaderboardRewardItem.Width / 2f, 0f);
            item.Setup(_config!, row, score, isEventReward, status == LeaderboardRewardStatus.Locked && previous != LeaderboardRewardStatus.Locked);
            previous = status;
            shown++;
        }
        // Removes the cards left over from a longer tab, working from the end so that the
        // remaining indices stay valid. With 5 cards and 3 shown rows, indices 4 and 3 go.
        for (int i = _items.Count - 1; i >= shown; i--)
        {
            _items[i].Object.Destroy();
            _items.RemoveAt(i);
        }
        PlaceProgressBar(score, shown);
    }

    /// <summary>
    /// Adds the card at the end of the list. ShowRewards calls this only when the list is used up,
    /// so the new index equals the position being filled.
    /// </summary>
    LeaderboardRewardItem NewCard()
    {
        SceneObject card = Node(_content!, "Reward", new Vector2(0f, 0.5f), new Vector2(LeaderboardRewardItem.Width, LeaderboardRewardItem.Height));
        LeaderboardRewardItem item = card.AddComponent<LeaderboardRewardItem>();
        _items.Add(item);
        return item;
    }

    /// <summary>
    /// Example with three cards at 100, 200 and 300 and a score of 150: the road is 3 × 210 + 2 ×
    /// 24 = 678 long, the bar ends at 105 + 234 × 50 / 100 = 222, and the fill sits at 222 - 678 =
    /// -456.
    /// </summary>
    void PlaceProgressBar(int score, int cards)
    {
        float full = LeaderboardRewardRoad.FullLength(cards, LeaderboardRewardItem.Width, Spacing);
        BarLocation = LeaderboardRewardRoad.BarLocation(_rewardInfos, score, LeaderboardRewardItem.Width, Spacing);
        // A claimable card wins over the score: index 2 of 8 cards gives 0.25. Otherwise the view
        // follows the bar's end as a share of the road, and an empty road gives 0 instead of
        // dividing by zero.
        ScrollTarget = _firstClaimableIndex >= 0 && cards > 0 ? (float)_firstClaimableIndex / cards
            : full > 0f ? BarLocation / full : 0f;
        if (_content?.GetComponent<RectLayout>() is { } content)
            content.SizeDelta = content.SizeDelta with { X = full + 2f * Padding };
        // Found by name, so it must match the node name used in Build.
        if (_content?.Transform.Find("Bar") is { } bar && bar.Object.GetComponent<RectLayout>() is { } track)
        {
            track.SizeDelta = track.SizeDelta with { X = full };
            bar.Object.SetActive(cards > 0);
        }
        // The fill is as long as the track and is pushed left by the missing part; the track's
        // mask cuts off what sticks out. The clamp keeps the fill from leaving a gap at the start
        // of the track.
        if (_progressBarFill != null)
        {
            _progressBarFill.SizeDelta = _progressBarFill.SizeDelta with { X = full };
            _progressBarFill.AnchoredPosition = _progressBarFill.AnchoredPosition with { X = Math.Clamp(BarLocation, 0f, full) - full };
        }
        // Set last, once the content has its new width, because the value is a share of the
        // scrollable range.
        if (_scrollRect != null)
            _scrollRect.HorizontalNormalizedPosition = ScrollTarget;
    }

    // ---- layout ----

    void Build()
    {
        // Setup may run again on the same popup; the existing nodes and cards are then kept.
        if (_content != null)
            return;
        SceneObject root = Object;
        if (root.GetComponent<Canvas>() is null)
        {
            // Opened inside the leaderboards' canvas, it draws and takes touches and the focus at its own
            // order, over the currency bar, rather than as part of the menu beneath it.
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.SortOrder = SortOrder;
            canvas.OverrideSorting = true;
            root.AddComponent<CanvasRaycaster>();
        }
        if (root.GetComponent<RectLayout>() is { } layout)
            layout.Stretch();
        // Dims everything behind the panel and takes raycasts, so taps beside the panel land here.
        Image(root, null, Color.Parse("#000000").WithAlpha(0.7f), raycast: true);

        SceneObject panel = Node(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1160f, 540f), new Vector2(0f, 30f));
        _background = Image(panel, Panel(Color.Parse("#16213A"), 30f, Gold), Color.White, raycast: true);
        SceneObject header = Node(panel, "Header", new Vector2(0.5f, 1f), new Vector2(560f, 64f), new Vector2(0f, -4f));
        Image(header, Panel(Ink, 24f, Gold), Color.White);
        Label(header, "Caption", Text("leaderboard_reward_road_title"), 20f, Color.Parse("#B0BEC5"), new Vector2(540f, 24f), new Vector2(0f, 18f));
        _titleText = Label(header, "Title", "", 30f, Gold, new Vector2(540f, 40f), new Vector2(0f, -10f));

        TextButton(panel, "Close", "leaderboard_reward_close", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-40f, -40f),
            Color.Parse("#EF9A9A"), Color.Parse("#E53935"), Color.White, Close, 28f);

        SceneObject tabs = Node(panel, "Tabs", new Vector2(0.5f, 1f), new Vector2(620f, 52f), new Vector2(0f, -100f));
        _firstTimeRewardsButton = LeaderboardTabs.Build(tabs, "FirstTime", "leaderboard_reward_first_time", new Vector2(0.25f, 0.5f), new Vector2(300f, 48f), OnClickFirstTimeRewards, 24f);
        _seasonRewardsButton = LeaderboardTabs.Build(tabs, "Event", "leaderboard_reward_event", new Vector2(0.75f, 0.5f), new Vector2(300f, 48f), OnClickEventRewards, 24f);

        SceneObject viewport = Node(panel, "Road", new Vector2(0.5f, 0f), new Vector2(1100f, RoadHeight), new Vector2(0f, 24f), new Vector2(0.5f, 0f));
        // Clips the cards that lie outside the visible part of the road.
        viewport.AddComponent<RectMask>();
        // The width is only a start value; PlaceProgressBar replaces it. Fixed at its left edge,
        // the content grows to the right and the card positions stay valid.
        _content = Node(viewport, "Content", new Vector2(0f, 0.5f), new Vector2(1100f, RoadHeight), Vector2.Zero, new Vector2(0f, 0.5f));
        _scrollRect = viewport.AddComponent<ScrollView>();
        _scrollRect.Content = _content.GetComponent<RectLayout>();
        _scrollRect.Viewport = viewport.GetComponent<RectLayout>();
        _scrollRect.Vertical = false;
        _scrollRect.Horizontal = true;

        // The bar runs under the cards, from the first card's left edge to the last one's right edge.
        SceneObject bar = Node(_content, "Bar", new Vector2(0f, 0.5f), new Vector2(10f, 18f), new Vector2(Padding, -160f), new Vector2(0f, 0.5f));
        Image(bar, Panel(Color.Parse("#2A3756"), 9f, Color.Parse("#4A5A80"), 2f), Color.White);
        // Needed for the fill, which is moved rather than shortened and would otherwise show left
        // of the track.
        bar.AddComponent<RectMask>();
        SceneObject fill = Node(bar, "Fill", new Vector2(0f, 0.5f), new Vector2(10f, 18f), Vector2.Zero, new Vector2(0f, 0.5f));
        Image(fill, Pill(Color.Parse("#A5D6A7"), Color.Parse("#43A047"), Color.Parse("#2E7D32"), 9f), Color.White);
        _progressBarFill = fill.GetComponent<RectLayout>();
        // The bar's icon at its start.
        _progressIcon = Image(Node(_content, "ProgressIcon", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(Padding - 20f, -160f)), null, Color.White);
    }
}
