using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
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
/// The quest scene "Quests": one page per active quest tab in configuration order, a footer button
/// per tab, the current tab's name and countdown, and the tab's quest cards with their claims.
/// </summary>
public sealed class QuestScene : Component
{
    public const string Name = "Quests";
    public const int CardsPerPage = 8;
    public const string BackKeyId = "QuestScene";
    const float FooterButtonWidth = 220f;

    /// <summary>The scene opened with the first card's mode list showing (smoke runs).</summary>
    public const string DeepLinkSceneName = "QuestsDeepLink";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene => Build(scene));
        registry.Register(DeepLinkSceneName, scene => Build(scene).OpenDeepLinkOnStart = true);
    }

    public static QuestScene Build(Scene scene)
    {
        SceneObject canvas = ProgressionStage.Build(scene, Color.Parse("#101A33"));
        SceneObject root = Fill(canvas, "QuestScene");
        Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#1E3A6E"), 0f) with { GradientEnd = Color.Parse("#0B1226") }, Color.White, raycast: true);
        return root.AddComponent<QuestScene>();
    }

    public bool OpenDeepLinkOnStart { get; set; }

    /// <summary>A shown page: its row and the quests (null for a locked placeholder) in display order.</summary>
    public sealed record QuestItem(LogicBattlePassQuest? Quest, bool IsLocked, bool LockedIsPremium, int Progression = 0);

    readonly List<LogicQuestTabInfo> _tabs = new();
    readonly List<SceneObject> _tabButtons = new();
    readonly List<QuestEntry> _cards = new();
    readonly List<QuestItem> _items = new();
    UIText? _tabName;
    UIText? _timer;
    UIText? _empty;
    UIText? _pageText;
    SceneObject? _refreshButton;
    SceneObject? _cardArea;
    bool _built;
    int _page;

    public IReadOnlyList<LogicQuestTabInfo> Tabs => _tabs;
    public IReadOnlyList<QuestEntry> Cards => _cards;
    public int ActiveTabIndex { get; private set; } = -1;
    public LogicQuestTabInfo? ActiveTab => ActiveTabIndex >= 0 && ActiveTabIndex < _tabs.Count ? _tabs[ActiveTabIndex] : null;
    public string TimerText => _timer?.Text ?? "";
    public bool IsTabHighlighted(int index) => index >= 0 && index < _tabButtons.Count && _tabButtons[index].Transform.Find("Badge")?.Object.ActiveSelf == true;

    static PlayerModel? Player => UserStateManager.Instance?.PlayerModel;

    protected override void OnEnable()
    {
        RechargeManager.OnTimerRefresh += RefreshTimer;
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { OnBackButtonClicked(); return true; }));
    }

    protected override void OnDisable()
    {
        RechargeManager.OnTimerRefresh -= RefreshTimer;
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
    }

    protected override void Update()
    {
        // A scene opened before the session has a model waits for it.
        if (!_built && Player != null)
            BuildPages();
        if (_built && OpenDeepLinkOnStart)
            OpenFirstDeepLink();
    }

    // The smoke run's fresh player is still in the tutorial, which holds the quests back: it ends it once.
    void OpenFirstDeepLink()
    {
        if (Player is not { } player || UserStateManager.Instance is not { } users)
            return;
        if (player.Tutorial.IsTutorialRunning())
        {
            users.ExecuteAction(new LogicEndTutorialAction());
            return;
        }
        if (player.Quests.DailyQuests is not { Count: > 0 })
            return;
        RefreshList(player);
        if (_cards.Find(card => card.IsDeepLinkShown) is { } card)
        {
            OpenDeepLinkOnStart = false;
            card.OpenDeepLink();
        }
    }

    /// <summary>The active tab rows in configuration order.</summary>
    public static List<LogicQuestTabInfo> ActiveTabs(IEnumerable<LogicQuestTabInfo> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var tabs = new List<LogicQuestTabInfo>();
        foreach (LogicQuestTabInfo tab in rows)
            if (tab.IsActive)
                tabs.Add(tab);
        return tabs;
    }

    /// <summary>The index of the first tab of <paramref name="type"/>, else 0.</summary>
    public static int StartIndex(IReadOnlyList<LogicQuestTabInfo> tabs, QuestType type)
    {
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i].Type == type)
                return i;
        return 0;
    }

    /// <summary>What a tab of <paramref name="type"/> lists, in display order.</summary>
    public static List<QuestItem> ListContents(PlayerModel player, QuestType type)
    {
        ArgumentNullException.ThrowIfNull(player);
        var items = new List<QuestItem>();
        PlayerQuestModel quests = player.Quests;
        switch (type)
        {
            case QuestType.BattlePassDaily:
                foreach (LogicBattlePassQuest quest in quests.DailyQuests?.Values ?? Enumerable.Empty<LogicBattlePassQuest>())
                    items.Add(new QuestItem(quest, false, false));
                break;
            case QuestType.BattlePassSeasonal:
            {
                SharedGameConfig config = player.GameConfig;
                LogicBattlePassQuestSettings settings = config.BattlePassQuestSettings;
                List<LogicBattlePassQuest> all = quests.GetAllQuestsOfType(player, QuestType.BattlePassSeasonal) ?? [];
                // Stable: ties keep the model's order.
                IEnumerable<LogicBattlePassQuest> ordered = all
                    .OrderByDescending(q => q.IsClaimable(config))
                    .ThenByDescending(q => q.CurrentCompletions)
                    .ThenByDescending(q => q.CanBeProgressed(player));
                var horizon = player.CurrentTime + Qv.Shared.Values.MetaDuration.FromDays(settings.SeasonQuestsUnlockIntervalDays);
                foreach (LogicBattlePassQuest quest in ordered)
                    if (!quest.HasBeenClaimed && quest.UnlockDate < horizon)
                        items.Add(new QuestItem(quest, false, false));
                for (int i = 0; i < settings.NormalSeasonalQuestsPerBatch; i++)
                    items.Add(new QuestItem(null, true, false));
                for (int i = 0; i < settings.PremiumSeasonalQuestsPerBatch; i++)
                    items.Add(new QuestItem(null, true, true));
                break;
            }
            case QuestType.BattlePassAchievement:
                foreach (LogicBattlePassQuest quest in quests.AchievementQuests?.Values ?? Enumerable.Empty<LogicBattlePassQuest>())
                    items.Add(new QuestItem(quest, false, false));
                break;
        }
        return items;
    }

    /// <summary>
    /// The end of a match's list: the recorded quests of one kind (pro pass or not), claimable ones
    /// first, then by completions; ties keep the recorder's order.
    /// </summary>
    public static List<QuestItem> EndScreenContents(StuntProgressRecorder? recorder, SharedGameConfig config, bool proPassQuestsOnly)
    {
        ArgumentNullException.ThrowIfNull(config);
        var items = new List<QuestItem>();
        if (recorder == null)
        {
            Qv.Engine.Log.Error("No StuntProgressRecorder in the scene");
            return items;
        }
        IEnumerable<StuntRecord> ordered = recorder.GetReportedStunts()
            .Where(r => r.Quest.GetIsPremium == proPassQuestsOnly && r.Quest is LogicBattlePassQuest)
            .OrderByDescending(r => r.Quest.IsClaimable(config))
            .ThenByDescending(r => r.Quest.CurrentCompletions);
        foreach (StuntRecord record in ordered)
        {
            Qv.Engine.Log.Info("STUNT PROGRESS " + record.Quest.Id + ": " + record.Progression);
            items.Add(new QuestItem((LogicBattlePassQuest)record.Quest, false, false, record.Progression));
        }
        return items;
    }

    /// <summary>A tab is marked when it has a reward to claim or an unclaimed refresh reward.</summary>
    public static bool HasHighlight(PlayerModel player, QuestType type) =>
        player.Quests.HasClaimableRewards(player, type) || player.Quests.AvailableQuestRefreshRewards?.Contains(type) == true;

    void BuildPages()
    {
        _built = true;
        PlayerModel player = Player!;
        SceneObject root = Object;
        SceneObject header = Node(root, "Header", new Vector2(0.5f, 1f), new Vector2(1280f, 84f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 0f, Gold.WithAlpha(0.6f), 2f), Color.White);
        _tabName = Label(header, "TabName", "", 38f, Gold, new Vector2(420f, 60f), new Vector2(15f, 0f));
        _timer = Label(header, "Timer", "", 24f, Color.Parse("#B3E5FC"), new Vector2(300f, 40f), new Vector2(440f, 0f));
        TextButton(header, "Back", "back", new Vector2(0f, 0.5f), new Vector2(150f, 56f), new Vector2(95f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, OnBackButtonClicked, 26f);
        TextButton(header, "Info", "quests_info_button", new Vector2(1f, 0.5f), new Vector2(64f, 56f), new Vector2(-50f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, OnInfoButtonClicked, 30f);

        _cardArea = Node(root, "Cards", new Vector2(0.5f, 0.5f), new Vector2(1180f, 540f), new Vector2(0f, 4f));
        for (int i = 0; i < CardsPerPage; i++)
        {
            float x = i % 2 == 0 ? -295f : 295f;
            float y = -(i / 2) * 134f;
            _cards.Add(QuestEntry.Create(_cardArea, "Card" + i, new Vector2(x, y)));
        }
        _empty = Label(_cardArea, "Empty", Text("quest_list_empty"), 28f, Color.Parse("#B0BEC5"), new Vector2(800f, 60f));
        _refreshButton = TextButton(root, "Refresh", "quest_refresh_claim", new Vector2(0.5f, 0f), new Vector2(360f, 54f), new Vector2(0f, 140f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), OnClickRefreshOverlay, 24f);
        TextButton(root, "PrevPage", "page_previous", new Vector2(0f, 0.5f), new Vector2(56f, 90f), new Vector2(34f, 0f),
            Gold, Color.Parse("#FB8C00"), Ink, () => ShowPage(_page - 1), 30f);
        TextButton(root, "NextPage", "page_next", new Vector2(1f, 0.5f), new Vector2(56f, 90f), new Vector2(-34f, 0f),
            Gold, Color.Parse("#FB8C00"), Ink, () => ShowPage(_page + 1), 30f);
        _pageText = Label(root, "PageText", "", 20f, Color.Parse("#B3E5FC"), new Vector2(200f, 30f), new Vector2(0f, -300f));

        _tabs.AddRange(ActiveTabs(player.GameConfig.QuestTabInfos.Values));
        float start = -(_tabs.Count - 1) * (FooterButtonWidth + 20f) / 2f;
        for (int i = 0; i < _tabs.Count; i++)
        {
            int index = i;
            SceneObject button = TextButton(root, "Tab" + i, _tabs[i].LocalizationKey ?? "", new Vector2(0.5f, 0f), new Vector2(FooterButtonWidth, 64f),
                new Vector2(start + i * (FooterButtonWidth + 20f), 46f), Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, () => SelectTab(index), 28f);
            SceneObject badge = Node(button, "Badge", new Vector2(1f, 1f), new Vector2(26f, 26f), new Vector2(-8f, -8f));
            Image(badge, Panel(Color.Parse("#E53935"), 13f, Color.White, 2f), Color.White);
            _tabButtons.Add(button);
        }
        RuntimeSettings? settings = RuntimeSettings.Instance;
        int first = StartIndex(_tabs, settings?.QuestTabLoadedUponEnteringScene ?? QuestType.BattlePassDaily);
        if (settings != null)
            settings.QuestTabLoadedUponEnteringScene = QuestType.BattlePassDaily;
        SelectTab(first);
    }

    public void SelectTab(int index)
    {
        if (index < 0 || index >= _tabs.Count || Player is not { } player)
            return;
        bool changed = index != ActiveTabIndex;
        ActiveTabIndex = index;
        for (int i = 0; i < _tabButtons.Count; i++)
            _tabButtons[i].GetComponent<UIImage>()!.Color = i == index ? Color.White : Color.White.WithAlpha(0.6f);
        _tabName!.Text = Text(_tabs[index].LocalizationKey ?? "");
        if (changed)
            AnalyticsController.SendUIFlowEvent("quest_tab_" + _tabName.Text);
        _page = 0;
        RefreshList(player);
    }

    /// <summary>Re-reads the active tab's quests, the tab marks, the refresh offer and the timer.</summary>
    public void RefreshList(PlayerModel player)
    {
        LogicQuestTabInfo? tab = ActiveTab;
        if (tab == null)
            return;
        _items.Clear();
        _items.AddRange(ListContents(player, tab.Type));
        for (int i = 0; i < _tabs.Count; i++)
            _tabButtons[i].Transform.Find("Badge")!.Object.SetActive(HasHighlight(player, _tabs[i].Type));
        _refreshButton!.SetActive(tab.RefreshReward != null && player.Quests.AvailableQuestRefreshRewards?.Contains(tab.Type) == true);
        ShowPage(_page);
        RefreshTimer();
    }

    void ShowPage(int page)
    {
        int pages = Math.Max(1, (_items.Count + CardsPerPage - 1) / CardsPerPage);
        _page = Math.Clamp(page, 0, pages - 1);
        for (int i = 0; i < _cards.Count; i++)
        {
            int at = _page * CardsPerPage + i;
            bool shown = at < _items.Count;
            _cards[i].Object.SetActive(shown);
            if (shown)
                _cards[i].Setup(_items[at].Quest, this, _items[at].IsLocked, _items[at].LockedIsPremium, _items[at].Progression);
        }
        _empty!.Object.SetActive(_items.Count == 0);
        _pageText!.Text = pages > 1 ? $"{_page + 1}/{pages}" : "";
    }

    /// <summary>The countdown of the active tab: the next daily batch, or the season's end.</summary>
    public void RefreshTimer()
    {
        if (_timer == null || Player is not { } player || ActiveTab is not { } tab)
            return;
        bool hasSeason = player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season);
        _timer.Text = tab.Type switch
        {
            _ when !hasSeason => "",
            QuestType.BattlePassDaily => ProgressionStage.TimeLeft(player.CurrentTime,
                player.Quests.DailyQuestLatestBatchTimestamp + Qv.Shared.Values.MetaDuration.FromHours(player.GameConfig.BattlePassQuestSettings.DailyQuestGenerationIntervalHours)),
            QuestType.BattlePassSeasonal => ProgressionStage.TimeLeft(player.CurrentTime, season!.EndTime),
            _ => "",
        };
        foreach (QuestEntry card in _cards)
            if (card.Object.ActiveSelf)
                card.RefreshTimer();
    }

    public void OnQuestClaimed()
    {
        if (Player is { } player)
            RefreshList(player);
    }

    /// <summary>Claims the active tab's refresh reward; a refused claim changes nothing, the page is re-read anyway.</summary>
    public void OnClickRefreshOverlay()
    {
        if (ActiveTab?.TabId is not { } tabId || UserStateManager.Instance is not { } users || Player is not { } player)
            return;
        var claim = new PlayerClaimQuestRefreshRewardAction(tabId);
        if (users.DryExecuteAction(claim, logFailed: true))
            users.ExecuteAction(claim);
        RefreshList(player);
    }

    public void OnInfoButtonClicked() => QuestsInfoDialog.OpenInfo();

    public void OnBackButtonClicked() => AsyncMenuHandler.LoadMenuScene(World);
}
