using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// One page of the quest scene: a tab's list of cards, with the seasonal milestone card above it
/// on pages that have one and the refresh-reward offer over it while one is waiting.
/// </summary>
public sealed partial class QuestTab : Component
{
    public const float PageWidth = 1180f;
    public const float PageHeight = 548f;

    QuestDynamicList? _list;
    QuestEntry? _milestoneCard;
    SceneObject? _refreshOverlay;
    LogicQuestTabInfo? _info;

    public string TabName { get; private set; } = "";
    public QuestType QuestType { get; private set; }
    public LogicQuestTabId? TabId { get; private set; }
    public QuestScene? Scene { get; private set; }
    public QuestDynamicList List => _list ?? throw new InvalidOperationException("#QuestTab - The page was never built");
    public QuestEntry? MilestoneCard => _milestoneCard;
    public bool IsRefreshOfferShown => _refreshOverlay?.ActiveSelf == true;

    /// <summary>Raised by <see cref="Refresh"/> with the tab's id and this page.</summary>
    public event Action<LogicQuestTabId?, QuestTab> OnTabRefresh = delegate { };

    /// <summary>A page for one tab row: the milestone layout when the row asks for it, else the plain one.</summary>
    public static QuestTab Create(SceneObject parent, QuestScene scene, LogicQuestTabInfo tabInfo)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(tabInfo);
        SceneObject page = parent.World.CreateObject("Page_" + tabInfo.TabId?.Value, parent.Transform);
        RectLayout rect = page.AddComponent<RectLayout>();
        rect.SizeDelta = new Vector2(PageWidth, PageHeight);
        QuestTab tab = page.AddComponent<QuestTab>();
        tab.Scene = scene;
        float top = 0f;
        if (tabInfo.HasMilestoneQuest)
        {
            tab._milestoneCard = QuestEntry.Create(page, "Milestone", new Vector2(0f, -4f));
            top = QuestEntry.Height + 12f;
        }
        tab._list = QuestDynamicList.Create(page, new Vector2(PageWidth, 540f - top), new Vector2(0f, -top));
        tab._refreshOverlay = TextButton(page, "RefreshOverlay", "quest_refresh_claim", new Vector2(0.5f, 0f), new Vector2(360f, 54f),
            new Vector2(0f, 40f), Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), tab.OnClickRefreshOverlay, 24f);
        tab._refreshOverlay.SetActive(false);
        if (tabInfo.Type is QuestType.GuildQuest or QuestType.GuildMemberQuest)
            tab.BuildCrewParts(page, tabInfo.Type);
        return tab;
    }

    public void Setup(LogicQuestTabInfo tabInfo)
    {
        ArgumentNullException.ThrowIfNull(tabInfo);
        _info = tabInfo;
        TabId = tabInfo.TabId;
        TabName = Text(tabInfo.LocalizationKey ?? "");
        QuestType = tabInfo.Type;
        SetupMilestone();
        List.Setup(QuestType, this);
        List.Initialize();
        List.Refresh();
        SetupRefreshOverlay(tabInfo);
        SetupGuildInfo();
        SetupMemberQuestInfos();
        RefreshCooldownTimer();
        Refresh();
    }

    /// <summary>Only tells the scene to re-mark the tab: a member card set up by the list uses this, since a full refresh rebuilds that list.</summary>
    public void NotifyTabRefresh() => OnTabRefresh(TabId, this);

    public void Refresh()
    {
        OnTabRefresh(TabId, this);
        if (QuestType != QuestType.GuildMemberQuest || _list == null)
            return;
        List.Initialize();
        RefreshMemberQuestRewards();
    }

    /// <summary>
    /// Re-reads the page from the model: the cards on screen are redrawn in place while the page lists
    /// the same items, else the list is rebuilt.
    /// </summary>
    public void RefreshContents(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (List.Shows(QuestScene.ListContents(player, QuestType)))
            List.Refresh();
        else
            List.Initialize();
        SetupMilestone();
        if (_info != null)
            SetupRefreshOverlay(_info);
        SetupGuildInfo();
        SetupMemberQuestInfos();
        RefreshCooldownTimer();
    }

    void SetupMilestone()
    {
        if (_milestoneCard == null)
            return;
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Quests.SeasonalMilestoneQuest is { } milestone && _info?.HasMilestoneQuest == true)
            _milestoneCard.Setup(milestone, Scene, false, false, 0, null, this);
        else
            _milestoneCard.SetClaimed(false);
    }

    /// <summary>Offered only for a row with a refresh reward while the player still has that reward to claim.</summary>
    public void SetupRefreshOverlay(LogicQuestTabInfo tabInfo)
    {
        if (_refreshOverlay == null)
            return;
        bool offered = tabInfo.RefreshReward != null
            && UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Quests.AvailableQuestRefreshRewards?.Contains(tabInfo.Type) == true;
        _refreshOverlay.SetActive(offered);
    }

    /// <summary>Claims the refresh reward; a refused claim changes nothing, the page is refreshed anyway.</summary>
    public void OnClickRefreshOverlay()
    {
        if (TabId is { } tabId && UserStateManager.Instance is { } users)
        {
            var claim = new PlayerClaimQuestRefreshRewardAction(tabId);
            if (users.DryExecuteAction(claim, logFailed: true))
                users.ExecuteAction(claim);
            if (users.PlayerModel is { } player)
                RefreshContents(player);
        }
        Refresh();
    }
}
