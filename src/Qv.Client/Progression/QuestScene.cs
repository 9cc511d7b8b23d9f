using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Values;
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
        AddDriftingBands(root);
        return root.AddComponent<QuestScene>();
    }

    public const float BandHeight = 120f;

    // Soft bands step down the board's backdrop one band at a time; the strip repeats its band, so the
    // jump back after each step is not seen.
    static void AddDriftingBands(SceneObject root)
    {
        SceneObject strip = Node(root, "Bands", new Vector2(0.5f, 1f), new Vector2(1280f, BandHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        // Built inactive: the repeater tiles and the roller starts when they become active, set up.
        strip.SetActive(false);
        SceneObject band = Node(strip, "Band", new Vector2(0.5f, 0.5f), new Vector2(1280f, BandHeight));
        Image(band, Sprite.Rectangle(1f, 1f, Color.White, 0f) with { GradientEnd = Color.Clear }, Color.White.WithAlpha(0.05f));
        strip.AddComponent<ContentRepeater>().RepeatCount = 9;
        UIAutoroller roller = strip.AddComponent<UIAutoroller>();
        roller.movementAmount = BandHeight;
        roller.elementAmount = 2;
        roller.transitionTime = 1.2f;
        roller.waitTime = 0.8f;
        strip.SetActive(true);
    }

    public bool OpenDeepLinkOnStart { get; set; }

    /// <summary>A shown page: its row and the quests (null for a locked placeholder) in display order.</summary>
    /// <summary>A crew or member quest's item carries it in <paramref name="CrewQuest"/>, with no battle pass quest.</summary>
    public sealed record QuestItem(LogicBattlePassQuest? Quest, bool IsLocked, bool LockedIsPremium, int Progression = 0, LogicQuest? CrewQuest = null);

    readonly List<LogicQuestTabInfo> _tabs = new();
    readonly List<SceneObject> _tabButtons = new();
    NavigationButtonController? _navigation;

    /// <summary>The tab buttons in tab order.</summary>
    public IEnumerable<QuestNavigationButton> TabButtons => _tabButtons.Select(button => button.GetComponent<QuestNavigationButton>()!);
    readonly List<QuestTab> _tabInstances = new();
    readonly List<QuestEntry> _cards = new();
    UIText? _tabName;
    UIText? _timer;
    QuestInfoButton? _questInfo;
    SnappingScroll? _pages;
    bool _built;
    int _previousTabIndex;
    int _selectedTabIndex;

    public IReadOnlyList<LogicQuestTabInfo> Tabs => _tabs;
    public IReadOnlyList<QuestTab> Pages => _tabInstances;
    public SnappingScroll? PageScroll => _pages;

    /// <summary>The cards now on screen on the active page, in display order.</summary>
    public IReadOnlyList<QuestEntry> Cards
    {
        get
        {
            _cards.Clear();
            ActivePage?.List.CollectCards(_cards);
            return _cards;
        }
    }

    public int ActiveTabIndex { get; private set; } = -1;
    public QuestTab? ActivePage => ActiveTabIndex >= 0 && ActiveTabIndex < _tabInstances.Count ? _tabInstances[ActiveTabIndex] : null;
    public LogicQuestTabInfo? ActiveTab => ActiveTabIndex >= 0 && ActiveTabIndex < _tabs.Count ? _tabs[ActiveTabIndex] : null;
    public string TimerText => _timer?.Text ?? "";
    public bool IsTabHighlighted(int index) => index >= 0 && index < _tabButtons.Count && _tabButtons[index].Transform.Find("Badge")?.Object.ActiveSelf == true;

    // The scene builds once the session has a model and only shows what it reads here.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnEnable()
    {
        RechargeManager.OnTimerRefresh += RefreshTimer;
        if (UserStateManager.Instance is { } users)
        {
            users.OnGuildInfoUpdated += OnCrewUpdated;
            users.OnGuildMemberQuestsUpdated += OnCrewUpdated;
            users.CrewPhaseChanged += OnCrewPhaseChanged;
        }
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { OnBackButtonClicked(); return true; }));
    }

    protected override void OnDisable()
    {
        RechargeManager.OnTimerRefresh -= RefreshTimer;
        if (UserStateManager.Instance is { } users)
        {
            users.OnGuildInfoUpdated -= OnCrewUpdated;
            users.OnGuildMemberQuestsUpdated -= OnCrewUpdated;
            users.CrewPhaseChanged -= OnCrewPhaseChanged;
        }
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
    }

    protected override void Update()
    {
        // A scene opened before the session has a model waits for it.
        if (!_built && Player != null)
            BuildPages();
        if (_built && OpenDeepLinkOnStart)
            OpenFirstDeepLink();
        if (_built && _pages is { Moving: false } && _selectedTabIndex != _previousTabIndex)
            SettleOnTab(_selectedTabIndex, report: true);
    }

    // The page counts as chosen once the pages stand still, so a drag across several sends one event.
    void SettleOnTab(int index, bool report)
    {
        _previousTabIndex = index;
        if (index < 0 || index >= _tabInstances.Count)
            return;
        ActiveTabIndex = index;
        _tabName!.Text = _tabInstances[index].TabName;
        _navigation?.SetSelectedNavigationButton(index);
        RefreshTimer();
        if (report)
            AnalyticsController.SendUIFlowEvent("quest_tab_" + _tabInstances[index].TabName);
    }

    // The crew pages follow the crew as the server commits it.
    void OnCrewUpdated()
    {
        if (_built && Player is { } player)
            RefreshList(player);
    }

    void OnCrewPhaseChanged(Qv.Backend.Crew.CrewClientPhase phase) => OnCrewUpdated();

    void OnCenteredItemUpdated(int item) => _selectedTabIndex = item - 1;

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
        foreach (QuestEntry card in Cards)
        {
            if (!card.IsDeepLinkShown)
                continue;
            OpenDeepLinkOnStart = false;
            card.OpenDeepLink();
            return;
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
            case QuestType.GuildQuest:
                foreach (LogicGuildQuest quest in CrewQuestView.CrewQuestsOf(CrewQuestView.ActiveCrew, player.PlayerId))
                    items.Add(new QuestItem(null, false, false, 0, quest));
                break;
            case QuestType.GuildMemberQuest:
            {
                LogicGuildMemberQuestState? state = CrewQuestView.MemberState(CrewQuestView.ActiveCrew, player.PlayerId);
                foreach (LogicGuildMemberQuest quest in CrewQuestView.ShownMemberQuests(state, player.GameConfig.GuildQuestSettings.GuildMemberQuestMaximumDisplayCount))
                    items.Add(new QuestItem(null, false, false, 0, quest));
                break;
            }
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
    public static bool HasHighlight(PlayerModel player, QuestType type)
    {
        GuildModel? guild = CrewQuestView.ActiveCrew;
        switch (type)
        {
            case QuestType.GuildMemberQuest:
            {
                LogicGuildMemberQuestState? state = CrewQuestView.MemberState(guild, player.PlayerId);
                return guild?.Quests != null && state != null
                    && (guild.Quests.GetVisibleUnopenedQuestCountForGuildMember(player, state) > 0
                        || guild.Quests.GetVisibleClaimableQuestCountForGuildMember(player, state) > 0
                        || state.NumDonatedQuestsCompleted > 0);
            }
            case QuestType.GuildQuest:
                return guild?.Quests != null && guild.Quests.GetClaimableQuestsCount(player.PlayerId, player.InApps.HasActiveBattlePassPremium(player)) > 0;
            default:
                return player.Quests.HasClaimableRewards(player, type) || player.Quests.AvailableQuestRefreshRewards?.Contains(type) == true;
        }
    }

    void BuildPages()
    {
        _built = true;
        PlayerModel player = Player!;
        SceneObject root = Object;
        SceneObject view = Node(root, "Pages", new Vector2(0.5f, 0.5f), new Vector2(1280f, QuestTab.PageHeight), new Vector2(0f, 2f));
        view.AddComponent<UI.Scrolling.Touchable>();
        view.AddComponent<RectMask>();
        SceneObject strip = Node(view, "Content", new Vector2(0.5f, 0.5f), new Vector2(0f, QuestTab.PageHeight));
        Qv.Engine.UI.ScrollView scroll = view.AddComponent<Qv.Engine.UI.ScrollView>();
        scroll.Content = strip.GetComponent<RectLayout>();
        SceneObject paging = World.CreateObject("Paging", root.Transform);
        paging.SetActive(false);
        _pages = paging.AddComponent<SnappingScroll>();
        _pages._scroll = scroll;
        _pages._content = scroll.Content;
        _pages._animationLength = 0.35f;
        paging.SetActive(true);
        _pages.Setup(new IntSize((int)QuestTab.PageWidth, (int)QuestTab.PageHeight), 100f);

        SceneObject header = Node(root, "Header", new Vector2(0.5f, 1f), new Vector2(1280f, 84f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 0f, Gold.WithAlpha(0.6f), 2f), Color.White);
        _tabName = Label(header, "TabName", "", 38f, Gold, new Vector2(420f, 60f), new Vector2(15f, 0f));
        // The countdown takes the free stretch between 返回 and the tab's name, so the video's bubble has
        // the header's right side; below the header it lay over the first quest card.
        _timer = Label(header, "Timer", "", 24f, Color.Parse("#B3E5FC"), new Vector2(250f, 40f), new Vector2(-332f, 0f));
        TextButton(header, "Back", "back", new Vector2(0f, 0.5f), new Vector2(150f, 56f), new Vector2(95f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, OnBackButtonClicked, 26f);
        _questInfo = TextButton(header, "Info", "quests_info_button", new Vector2(1f, 0.5f), new Vector2(64f, 56f), new Vector2(-50f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, OnInfoButtonClicked, 30f).AddComponent<QuestInfoButton>();
        Social.VideoPlacement.GlobalVideoPlayerIcon.Build(header, IconLocation.QuestScene, new Vector2(1f, 0.5f), new Vector2(-340f, 0f), 0.7f,
            Social.VideoPlacement.GlobalVideoPlayerSpeechBubble.Side.Right);

        _tabs.AddRange(ActiveTabs(player.GameConfig.QuestTabInfos.Values));
        float start = -(_tabs.Count - 1) * (FooterButtonWidth + 20f) / 2f;
        // The tab row: each button's place in it is its tab's index, which the controller reports on a tap.
        SceneObject row = Fill(root, "Tabs");
        _navigation = row.AddComponent<NavigationButtonController>();
        _navigation.OnNavigationButtonSelected += SelectTab;
        for (int i = 0; i < _tabs.Count; i++)
        {
            SceneObject button = TextButton(row, "Tab" + i, _tabs[i].LocalizationKey ?? "", new Vector2(0.5f, 0f), new Vector2(FooterButtonWidth, 64f),
                new Vector2(start + i * (FooterButtonWidth + 20f), 46f), Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, static () => { }, 28f);
            var nav = button.AddComponent<QuestNavigationButton>();
            nav.IDName = _tabs[i].TabId?.ToString() ?? "";
            _navigation.AddButton(nav, i);
            SceneObject badge = Node(button, "Badge", new Vector2(1f, 1f), new Vector2(26f, 26f), new Vector2(-8f, -8f));
            Image(badge, Panel(Color.Parse("#E53935"), 13f, Color.White, 2f), Color.White);
            // A mark only where there is something to take; pages that never refresh keep this.
            badge.SetActive(HasHighlight(player, _tabs[i].Type));
            nav.IsHighlighted = badge.ActiveSelf;
            _tabButtons.Add(button);

            QuestTab page = QuestTab.Create(strip, this, _tabs[i]);
            page.OnTabRefresh += OnTabRefreshed;
            page.Setup(_tabs[i]);
            _pages.AddItem(page.Transform);
            _tabInstances.Add(page);
        }
        RuntimeSettings? settings = RuntimeSettings.Instance;
        int first = StartIndex(_tabs, settings?.QuestTabLoadedUponEnteringScene ?? QuestType.BattlePassDaily);
        if (settings != null)
            settings.QuestTabLoadedUponEnteringScene = QuestType.BattlePassDaily;
        if (_tabs.Count == 0)
            return;
        _pages.OnCenteredItemUpdated += OnCenteredItemUpdated;
        _pages.SetCenteredItem(first + 1);
        _selectedTabIndex = first;
        SettleOnTab(first, report: false);
    }

    /// <summary>Pages over to a tab; the tab counts as chosen once the pages come to rest.</summary>
    public void SelectTab(int index)
    {
        if (index < 0 || index >= _tabs.Count || _pages == null)
            return;
        _selectedTabIndex = index;
        _pages.SetCenteredItem(index + 1);
    }

    void OnTabRefreshed(LogicQuestTabId? tabId, QuestTab page)
    {
        int index = _tabInstances.IndexOf(page);
        if (index < 0 || index >= _tabButtons.Count || Player is not { } player)
            return;
        bool highlight = HasHighlight(player, page.QuestType);
        _tabButtons[index].Transform.Find("Badge")!.Object.SetActive(highlight);
        _tabButtons[index].GetComponent<QuestNavigationButton>()!.IsHighlighted = highlight;
    }

    /// <summary>Re-reads every page's quests, the tab marks, the refresh offers and the timer.</summary>
    public void RefreshList(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (QuestTab page in _tabInstances)
        {
            page.RefreshContents(player);
            page.List.UpdateImmediate();
            page.Refresh();
        }
        RefreshTimer();
    }

    /// <summary>The countdown of the active tab: the next daily batch, or the season's end.</summary>
    public void RefreshTimer()
    {
        if (_timer == null || Player is not { } player || ActiveTab is not { } tab)
            return;
        bool hasSeason = player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season);
        _tabName!.Text = ActivePage?.TabName ?? "";
        if (_tabName.GetComponent<RectLayout>() is { } tabNameRect)
            tabNameRect.AnchoredPosition = tabNameRect.AnchoredPosition with { X = tab.Type == QuestType.GuildMemberQuest ? -85f : 15f };
        _timer.Object.SetActive(tab.Type != QuestType.GuildMemberQuest);
        if (tab.Type == QuestType.GuildMemberQuest && CrewQuestView.ActiveCrew is { } crew)
            _tabName.Text = CrewQuestView.MemberTitle(ActivePage?.TabName ?? "", CrewQuestView.MemberState(crew, player.PlayerId),
                player.GameConfig.GuildQuestSettings.GuildMemberQuestMaximumDisplayCount);
        _timer.Text = tab.Type switch
        {
            _ when !hasSeason => "",
            QuestType.GuildQuest => CrewQuestTimer(player),
            QuestType.BattlePassDaily => ProgressionStage.TimeLeft(player.CurrentTime,
                player.Quests.DailyQuestLatestBatchTimestamp + Qv.Shared.Values.MetaDuration.FromHours(player.GameConfig.BattlePassQuestSettings.DailyQuestGenerationIntervalHours)),
            QuestType.BattlePassSeasonal => ProgressionStage.TimeLeft(player.CurrentTime, season!.EndTime),
            _ => "",
        };
        if (ActivePage is { } page)
        {
            page.List.RefreshTimers();
            page.MilestoneCard?.RefreshTimer();
        }
    }

    /// <summary>Until the crew's first quests (its initial cooldown), else until the next generation; empty outside a crew.</summary>
    public static string CrewQuestTimer(PlayerModel player)
    {
        if (CrewQuestView.ActiveCrew is not { Quests: { } quests } guild)
            return "";
        LogicGuildQuestSettings settings = player.GameConfig.GuildQuestSettings;
        MetaTime now = guild.CurrentTime;
        MetaTime initial = guild.CreatedAt + settings.InitialGenerationCooldownDuration;
        return ProgressionStage.TimeLeft(now, now < initial ? initial : quests.GuildQuestGenerationTimestamp + settings.GenerationInterval);
    }

    public void OnQuestClaimed()
    {
        if (Player is { } player)
            RefreshList(player);
    }

    public void OnInfoButtonClicked()
    {
        switch (ActiveTab?.Type)
        {
            case QuestType.GuildQuest:
                AnalyticsController.SendUIFlowEvent("crew_quests_info");
                QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewQuestGenericInfoDialog, false, null);
                break;
            case QuestType.GuildMemberQuest:
                AnalyticsController.SendUIFlowEvent("crew_member_quests_info");
                QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewMemberQuestInfoDialog, false, null);
                break;
            default:
                if (_questInfo != null)
                    _questInfo.OpenInfoDialog();
                else
                    QuestsInfoDialog.OpenInfo();
                break;
        }
    }

    public void OnBackButtonClicked() => AsyncMenuHandler.LoadMenuScene(World);
}
