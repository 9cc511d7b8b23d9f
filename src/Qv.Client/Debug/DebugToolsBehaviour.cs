/*
 * Builds the developer menu in code at awake; where developer tools are off, it destroys its own
 * object before anything is made. The menu hangs under the behaviour's object, so reloading and
 * applying work by searching the children for lists and panels. Tabs are switched through the tab
 * controller, while the General page keeps its own column of named sections. Grant and progress
 * buttons create an action per press and hand it to their section's balance component, which runs
 * it, prints the outcome and reads the player again. The match switches write straight to shared
 * settings instead.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Debug;

/// <summary>
/// The debug tools menu of a developer build: a small debug button in the bottom-left corner (and the
/// F10 key) shows and hides a view of five tabs. General holds the currency, date, language, region,
/// league, offer, log, real-name, story-character and build tools; Cars, Helmets and Levels list the
/// content; Missions holds the mission pools, the stadium missions and the game modes. Every change a
/// tool makes to the player is a player action the server runs as well.
/// </summary>
public sealed class DebugToolsBehaviour : SingletonBase<DebugToolsBehaviour>
{
    public const int CanvasSortOrder = 5500;
    /// <summary>
    /// The size of every tab page; at offset (20, 70) it ends at (1220, 654), inside the 1240 by
    /// 666 view.
    /// </summary>
    public static readonly Vector2 PageSize = new(1200f, 584f);

    /// <summary>
    /// Read once, while the menu is built; to change the button later, call SetActive on
    /// debugButton.
    /// </summary>
    public bool _isDebugButtonVisible = true;
    public SceneObject? tabView;
    public SceneObject? debugButton;
    /// <summary>
    /// This and the next two fields stay null when awake ends early, which is why the public
    /// methods reach them through null checks.
    /// </summary>
    DebugToolsTabViewController? _tabs;
    DebugToolsSections? _sections;
    DebugActivation? _activation;

    /// <summary>Raised to make the content rows read the model again.</summary>
    public event Action OnDebugToolsRefreshed = delegate { };

    /// <summary>
    /// False both when the view is hidden and when it was never built, because the pattern does not
    /// match null.
    /// </summary>
    public bool IsShown => tabView is { ActiveSelf: true };

    public DebugToolsTabViewController? Tabs => _tabs;

    public DebugToolsSections? Sections => _sections;

    protected override void OnAwake()
    {
        // Must come before Build: after the return no canvas, button or key component exists, and
        // the other members fall back to doing nothing.
        if (!DevelopmentBuild.Enabled)
        {
            Object.Destroy();
            return;
        }
        _activation = Object.AddComponent<DebugActivation>();
        Build();
    }

    protected override void Update()
    {
        // The key is read from the activation component at each check, so a changed binding takes
        // effect without rebuilding the menu.
        if (_activation != null && World.GetSystem<InputSystem>()?.GetKeyDown(_activation.key) == true)
            ToggleActive();
    }

    public void ToggleActive() => tabView?.SetActive(!IsShown);

    /// <summary>Shows the menu on a tab (and, for General, on one of its sections).</summary>
    public void Show(DebugToolsTabID tab, string? section = null)
    {
        // The view is activated before the tab is chosen. A section name does not select the
        // General tab by itself, so the caller has to pass GENERAL too, or the section changes on
        // a page that is not the chosen one.
        tabView?.SetActive(true);
        _tabs?.ChangeTab(tab);
        if (section != null)
            _sections?.Show(section);
    }

    /// <summary>Fills every content list, the mission pool list and the mission list again (after a language change).</summary>
    public void ReloadContentTabs()
    {
        var lists = new List<DebugToolsScrollView>();
        // Inactive children are included because the menu can be closed during a reload, and a
        // search of active objects alone would then miss the lists.
        Object.GetComponentsInChildren(lists, includeInactive: true);
        foreach (DebugToolsScrollView list in lists)
            list.Reload();
        Object.GetComponentInChildren<DebugToolsMissionPoolList>(includeInactive: true)?.Reload();
        Object.GetComponentInChildren<DebugToolsMissionList>(includeInactive: true)?.Reload();
    }

    /// <summary>The apply button: every tool reads the player's state again.</summary>
    public void Apply()
    {
        // Lists are reloaded first, then subscribers of the event are told, then the league panels
        // and the offer list read their state. The event can be raised without a null check
        // because it starts with an empty delegate.
        ReloadContentTabs();
        OnDebugToolsRefreshed();
        var leagues = new List<DebugLeagues>();
        Object.GetComponentsInChildren(leagues, includeInactive: true);
        foreach (DebugLeagues panel in leagues)
            panel.Refresh();
        Object.GetComponentInChildren<DebugOfferDynamicList>(includeInactive: true)?.Populate();
    }

    void Build()
    {
        // Parented to this behaviour's transform: ReloadContentTabs and Apply search from this
        // object and would find nothing under a canvas placed elsewhere.
        SceneObject root = Object.World.CreateObject("DebugToolsCanvas", Transform);
        DebugUI.Overlay(root, CanvasSortOrder);

        // A child of the canvas and not of the tab view, so it stays on screen to reopen the menu
        // after the view is hidden.
        debugButton = Node(root, "DebugButton", new Vector2(0f, 0f), new Vector2(92f, 30f), new Vector2(6f, 6f), new Vector2(0f, 0f));
        Image(debugButton, Panel(Color.Parse("#263238C0"), 6f, Color.Parse("#FFD54FC0"), 1.5f), Color.White, raycast: true);
        ClickButton(debugButton, ToggleActive);
        Label(debugButton, "Label", "调试 DEBUG", 14f, DebugUI.Accent, new Vector2(88f, 28f));
        debugButton.SetActive(_isDebugButtonVisible);

        tabView = DebugUI.Box(root, "TabView", new Vector2(1240f, 666f), new Vector2(20f, 8f), DebugUI.Backdrop, DebugUI.Frame);
        _tabs = tabView.AddComponent<DebugToolsTabViewController>();
        (DebugToolsTabID Id, string Text, string Colour)[] tabs =
        [
            (DebugToolsTabID.GENERAL, "通用 General", "#4FC3F7"),
            (DebugToolsTabID.CARS, "车辆 Cars", "#81C784"),
            (DebugToolsTabID.HELMETS, "头盔 Helmets", "#FFB74D"),
            (DebugToolsTabID.LEVELS, "竞技场 Levels", "#BA68C8"),
            (DebugToolsTabID.MISSIONS, "任务 Missions", "#E57373"),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Tabs are 176 wide at a step of 186, which leaves gaps of 10: the first starts at 20,
            // the fifth at 764 and ends at 940, short of the apply button at 1034.
            SceneObject button = DebugUI.Area(tabView, "Tab" + tabs[i].Id, new Vector2(176f, 42f), new Vector2(20f + i * 186f, 14f));
            Image(button, Panel(Color.White, 8f, Color.Parse("#0E1522"), 2f), Color.Parse(tabs[i].Colour), raycast: true);
            button.AddComponent<Button>();
            // The button carries the same id that Page puts on the matching page, so a new tab
            // needs both an entry in the table above and a Page call with that id.
            button.AddComponent<DebugToolsTabButton>().id = tabs[i].Id;
            Label(button, "Label", tabs[i].Text, 19f, Ink, new Vector2(170f, 40f));
        }
        Button apply = DebugUI.Button(tabView, "Apply", "应用 Apply", new Vector2(120f, 42f), new Vector2(1034f, 14f), Apply, 17f);
        apply.Object.AddComponent<DebugToolsApplyButton>();
        DebugUI.Button(tabView, "Close", "✕", new Vector2(54f, 42f), new Vector2(1166f, 14f), ToggleActive, 22f);

        SceneObject general = Page(DebugToolsTabID.GENERAL);
        // Kept in a field so that Show can pass a section name on to it.
        _sections = DebugToolsSections.Build(general);

        DebugToolsScrollView.Build(Page(DebugToolsTabID.CARS), DebugToolsContentItemType.CAR, PageSize);
        DebugToolsScrollView.Build(Page(DebugToolsTabID.HELMETS), DebugToolsContentItemType.HELMET, PageSize);
        DebugToolsScrollView.Build(Page(DebugToolsTabID.LEVELS), DebugToolsContentItemType.LEVEL, PageSize);

        SceneObject missions = Page(DebugToolsTabID.MISSIONS);
        DebugUI.Text(missions, "PoolsTitle", "任务池 Mission pools (+ 完成下一个 complete next, − 锁定最后一个 lock last)", new Vector2(700f, 28f), Vector2.Zero, 16f, DebugUI.Accent);
        // The pools fill the left 700 units; the game modes and stadium missions share a
        // right-hand column starting at 720.
        DebugToolsMissionPoolList.Build(missions, new Vector2(700f, 550f), new Vector2(0f, 34f));
        DebugToolsToggleGameMode.BuildAll(missions, new Vector2(720f, 0f));
        DebugUI.Text(missions, "MissionsTitle", "关卡任务 Stadium missions", new Vector2(470f, 28f), new Vector2(720f, 300f), 16f, DebugUI.Accent);
        SceneObject names = DebugUI.Box(missions, "MissionNames", new Vector2(470f, 250f), new Vector2(720f, 334f), Color.Parse("#0A101AE0"), DebugUI.ButtonEdge);
        // The names label is 1200 high in a box 250 high, so the mask has to clip what runs past
        // the box.
        names.AddComponent<RectMask>();
        var missionList = names.AddComponent<DebugToolsMissionList>();
        missionList.missionNameLabel = DebugUI.Text(names, "Names", "", new Vector2(450f, 1200f), new Vector2(10f, 6f), 14f);
        missionList.missionNameLabel.VerticalAlignment = VerticalAlignment.Top;
        missionList.missionNameLabel.WordWrap = true;

        // The menu starts closed, so the first press of the button or key opens it.
        tabView.SetActive(false);
    }

    /// <summary>
    /// Needs tabView to be assigned already. Pages share one position, 70 down, which clears the
    /// tab buttons ending at 14 + 42 = 56.
    /// </summary>
    SceneObject Page(DebugToolsTabID id)
    {
        SceneObject page = DebugUI.Area(tabView!, "Page" + id, PageSize, new Vector2(20f, 70f));
        page.AddComponent<DebugToolsTab>().tabID = id;
        return page;
    }
}

/// <summary>The General tab's sections: a column of buttons, each showing its tool beside them.</summary>
public sealed class DebugToolsSections : Component
{
    /// <summary>
    /// Holds the same keys as _buttons: Add writes both, and Show looks up a button for each page
    /// key without checking. Names are compared ordinally, so case matters.
    /// </summary>
    readonly Dictionary<string, SceneObject> _sections = new(StringComparer.Ordinal);
    readonly Dictionary<string, UIImage> _buttons = new(StringComparer.Ordinal);
    /// <summary>
    /// The last section shown successfully; empty until the first Show.
    /// </summary>
    public string Current { get; private set; } = "";

    public IReadOnlyCollection<string> Names => _sections.Keys;

    public void Show(string name)
    {
        // An unknown name is logged and leaves the current section and the button colours as they
        // were.
        if (!_sections.ContainsKey(name))
        {
            Log.Error("ERROR! tab or tab button not found!");
            return;
        }
        Current = name;
        // Walks all sections instead of hiding just the previous one, so exactly one page ends up
        // active whatever their state was before.
        foreach ((string key, SceneObject page) in _sections)
        {
            page.SetActive(key == name);
            _buttons[key].Color = key == name ? Color.Parse("#4FC3F7") : Color.White;
        }
    }

    /// <summary>
    /// Makes the button and the page under one name and leaves the page as created; hiding is left
    /// to Show. Names must be unique, since a repeated one would replace the dictionary entries
    /// while the first button and page stayed in the scene.
    /// </summary>
    SceneObject Add(string name, string text, int index)
    {
        // Rows are 46 apart, so the twelfth (index 11) starts at 506 and ends at 546, within the
        // page height of 584.
        Button button = DebugUI.Button(Object, "Section" + name, text, new Vector2(150f, 40f), new Vector2(0f, index * 46f), () => Show(name), 16f);
        _buttons[name] = button.Object.GetComponent<UIImage>()!;
        SceneObject page = DebugUI.Area(Object, "Section" + name + "Page", new Vector2(1030f, 584f), new Vector2(170f, 0f));
        _sections[name] = page;
        return page;
    }

    public static DebugToolsSections Build(SceneObject general)
    {
        var sections = general.AddComponent<DebugToolsSections>();
        // Counts up in call order, so the order of the lines below is the order of the buttons.
        int i = 0;
        BuildCurrency(sections.Add("Currency", "货币 Currency", i++));
        BuildProgress(sections.Add("Progress", "进度 Progress", i++));
        DebugToolsDatePicker.Build(sections.Add("Date", "日期 Date", i++));
        DebugToolsLanguageSelector.Build(sections.Add("Language", "语言 Language", i++));
        DebugToolsPlayerRegionButton.BuildAll(sections.Add("Region", "地区 Region", i++), Vector2.Zero);
        DebugLeagues.Build(sections.Add("Leagues", "联赛 Leagues", i++), Vector2.Zero);
        DebugOfferDynamicList.Build(sections.Add("Offers", "优惠 Offers", i++));
        DebugToolsLogOutput.Build(sections.Add("Log", "日志 Log", i++));
        DebugToolsRidRestrictions.Build(sections.Add("Rid", "实名 Real name", i++));
        DebugToolsCharacterDialogue.Build(sections.Add("Characters", "角色 Characters", i++));
        BuildMatch(sections.Add("Match", "比赛 Match", i++));
        BuildInfo(sections.Add("Info", "信息 Build", i++));
        // Add leaves the pages overlapping in one place; this first Show hides the others and must
        // come after the last Add.
        sections.Show("Currency");
        return sections;
    }

    // Currency grants through the developer actions, with the balances they leave.
    static void BuildCurrency(SceneObject page)
    {
        DebugUI.Text(page, "Title", "货币 Currency (开发者操作 developer actions)", new Vector2(700f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        // Added before its label exists; Refresh returns early while the label is null, and a
        // later refresh fills it.
        var balances = page.AddComponent<DebugBalances>();
        balances.label = DebugUI.Text(page, "Balances", "", new Vector2(1000f, 30f), new Vector2(0f, 40f), 17f);
        balances.outcome = DebugUI.Text(page, "Outcome", "", new Vector2(1000f, 28f), new Vector2(0f, 236f), 15f, DebugUI.Dim);
        (string Text, Func<PlayerAction> Action)[] grants =
        [
            ("+1000 金币 coins", () => new LogicGiveCoinsDebugAction(1000, "debug")),
            ("+10000 金币 coins", () => new LogicGiveCoinsDebugAction(10000, "debug")),
            ("+100 宝石 gems", () => new LogicGiveGemsDebugAction(100, "debug")),
            ("+1000 宝石 gems", () => new LogicGiveGemsDebugAction(1000, "debug")),
            ("+100 扳手 wrenches", () => new LogicGiveWrenchesDebugAction(100, "debug")),
        ];
        for (int i = 0; i < grants.Length; i++)
        {
            // Copied to a local of the loop body: a click handler that used grants[i] would see
            // the shared i after the loop, which is 5 and out of range.
            Func<PlayerAction> make = grants[i].Action;
            DebugUI.Button(page, "Grant" + i, grants[i].Text, new Vector2(190f, 40f), new Vector2(i * 200f, 80f), () => balances.Run(make()), 16f);
        }
        var menu = page.AddComponent<InGameDebugMenu>();
        DebugUI.Text(page, "InGameTitle", "游戏内调试 In-game debug", new Vector2(600f, 28f), new Vector2(0f, 140f), 17f, DebugUI.Accent);
        // This grant does not go through balances.Run, so the balances are refreshed by hand to
        // show it at once.
        DebugUI.Button(page, "GiveCoins", "奖励金币 Give coins (60)", new Vector2(240f, 40f), new Vector2(0f, 176f), () => { menu.OnClickGiveCoins(); balances.Refresh(); }, 16f);
        // The bool from the menu picks the outcome text; balances are not read again here.
        DebugUI.Button(page, "CompleteMission", "完成当前任务 Complete mission", new Vector2(260f, 40f), new Vector2(250f, 176f),
            () => balances.Show(menu.OnClickCompleteCurrentMission() ? "mission goals reached: the match ends it won" : "no current mission to complete"), 16f);
        // Modes open at player levels (the rift at 3): a developer reaches them without playing the levels up.
        DebugUI.Button(page, "GiveExperience", "+300 经验 experience", new Vector2(220f, 40f), new Vector2(520f, 176f),
            () => balances.Run(new LogicAddExperienceDebugAction(300)), 16f);
    }

    // The player's level and the boss hunt's phase, moved through the developer actions.
    static void BuildProgress(SceneObject page)
    {
        DebugUI.Text(page, "Title", "进度 Progress (开发者操作 developer actions)", new Vector2(700f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        var balances = page.AddComponent<DebugBalances>();
        balances.label = DebugUI.Text(page, "State", "", new Vector2(1000f, 30f), new Vector2(0f, 40f), 17f);
        // Replaces the currency text, so the same component shows level, tickets and hunt phase
        // here.
        balances.describe = DescribeProgress;
        balances.outcome = DebugUI.Text(page, "Outcome", "", new Vector2(1000f, 28f), new Vector2(0f, 236f), 15f, DebugUI.Dim);
        (string Text, Func<PlayerModel, PlayerAction> Action)[] steps =
        [
            ("等级 +1 Level", player => new LogicSetLevelDebugAction(player.Avatar.Level + 1)),
            ("+10 门票 tickets", _ => new LogicGiveBasicTicketsDebugAction(10, "debug")),
            ("首领狩猎 上一阶段 Hunt phase -1", player => new LogicBossHuntSetStageDebugAction { Stage = Math.Max(0, player.Events.BossHuntCurrentStage - 1) }),
            ("首领狩猎 下一阶段 Hunt phase +1", player => new LogicBossHuntSetStageDebugAction { Stage = player.Events.BossHuntCurrentStage + 1 }),
        ];
        for (int i = 0; i < steps.Length; i++)
        {
            Func<PlayerModel, PlayerAction> make = steps[i].Action;
            DebugUI.Button(page, "Step" + i, steps[i].Text, new Vector2(240f, 40f), new Vector2(i * 250f, 80f), () =>
            {
                // With no player in session a press does nothing, and the previous outcome text
                // stays.
                if (UserStateManager.TryGetPlayer(out PlayerModel? player))
                    balances.Run(make(player));
            }, 16f);
        }
    }

    /// <summary>
    /// The stored hunt stage counts from 0 and is shown counting from 1, so stage 0 reads as phase
    /// 1. The invariant culture keeps numbers the same under any system language.
    /// </summary>
    static string DescribeProgress(PlayerModel player) => string.Format(CultureInfo.InvariantCulture,
        "等级 level {0} · 门票 tickets {1} · 首领狩猎阶段 hunt phase {2} ({3} hp)",
        player.Avatar.Level, player.Inventory.NumBasicTickets, player.Events.BossHuntCurrentStage + 1, player.Events.BossHuntCurrentHealth);

    // The match overrides a developer turns on for the next matches.
    static void BuildMatch(SceneObject page)
    {
        DebugUI.Text(page, "Title", "比赛调试 Match overrides", new Vector2(700f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        (string Text, Func<bool> Get, Action<bool> Set)[] switches =
        [
            ("玩家1无敌 God mode P1", () => MatchDebugSettings.DebugGodMode, v => MatchDebugSettings.DebugGodMode = v),
            ("玩家2无敌 God mode P2", () => MatchDebugSettings.DebugGodModeP2, v => MatchDebugSettings.DebugGodModeP2 = v),
            ("处处道具 Power-ups everywhere", () => MatchDebugSettings.PowerUpsEverywhere, v => MatchDebugSettings.PowerUpsEverywhere = v),
            ("超级分数 Super score", () => MatchDebugSettings.SuperScoreMode, v => MatchDebugSettings.SuperScoreMode = v),
            ("团战十倍伤害 Team battle 10x", () => MatchDebugSettings.TeamBattle10xDamage, v => MatchDebugSettings.TeamBattle10xDamage = v),
        ];
        for (int i = 0; i < switches.Length; i++)
        {
            // Declared inside the loop, so each button's handlers keep their own row.
            var entry = switches[i];
            // Created with an empty handler because the real one needs the button's label, which
            // can be fetched only once the button exists.
            Button button = DebugUI.Button(page, "Switch" + i, "", new Vector2(360f, 40f), new Vector2(0f, 44f + i * 48f), () => { }, 16f);
            UIText label = button.Object.GetComponentInChildren<UIText>()!;
            // Reads the setting back instead of assuming the value just written, so the label
            // follows what the setter really stored.
            void Show() => label.Text = entry.Text + (entry.Get() ? "：开 on" : "：关 off");
            button.Clicked += () =>
            {
                entry.Set(!entry.Get());
                Show();
            };
            // Gives the label its first text, since the button was created with none.
            Show();
        }
        var mode = page.AddComponent<DebugBattleMode>();
        mode._opponentDifficultyIndicator = DebugUI.Text(page, "BattleSkill", "", new Vector2(400f, 30f), new Vector2(400f, 44f), 17f);
    }

    static void BuildInfo(SceneObject page)
    {
        DebugUI.Text(page, "Title", "版本与服务器 Build and server", new Vector2(700f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        SceneObject block = DebugUI.Area(page, "Block", new Vector2(520f, 120f), new Vector2(0f, 40f));
        DebugSplashInfo info = DebugSplashInfo.Build(block);
        // Places the block again after Build, giving it a fixed 520 by 110 size inside the area;
        // the info object must have a RectLayout.
        info.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Place(new Vector2(0f, 1f), new Vector2(520f, 110f), Vector2.Zero, new Vector2(0f, 1f));
        DebugUI.Button(page, "ResetFps", "重置帧率 Reset FPS", new Vector2(200f, 40f), new Vector2(0f, 180f), () => FpsCounter.Instance?.ResetFPSCounter(), 16f);
        DebugUI.Text(page, "Keys", "按键 Keys: Page Down 控制台 console · F10 调试菜单 debug tools", new Vector2(900f, 28f), new Vector2(0f, 236f), 16f, DebugUI.Dim);
        DebugUI.Text(page, "ThemesTitle", "菜单主题 Menu themes", new Vector2(600f, 28f), new Vector2(0f, 284f), 17f, DebugUI.Accent);
        // The offset can be set after adding because the buttons are made in Start, not when the
        // component is added.
        page.AddComponent<DebugThemeButtons>().offset = new Vector2(0f, 318f);
    }
}

/// <summary>The player's balances on the currency section, read again after each grant.</summary>
public sealed class DebugBalances : Component
{
    public UIText? label;
    public UIText? outcome;
    /// <summary>What the label shows of the player; the balances when unset.</summary>
    public Func<PlayerModel, string>? describe;

    /// <summary>
    /// The unscaled time from which Update may refresh again; Run and OnEnable refresh without
    /// moving it.
    /// </summary>
    float _next;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        // Polls twice a second, so changes made outside this section show up too: a refresh at
        // 10.0 is followed by one no earlier than 10.5. Unscaled time keeps this independent of
        // the game's time scale.
        if (Clock.UnscaledTime < _next)
            return;
        _next = Clock.UnscaledTime + 0.5f;
        Refresh();
    }

    /// <summary>
    /// Shows the text the tool reports, then refreshes at once so the new values do not wait for
    /// the next poll.
    /// </summary>
    public void Run(PlayerAction action)
    {
        DeveloperTools.Run(action, out string text);
        Show(text);
        Refresh();
    }

    public void Show(string text)
    {
        if (outcome != null)
            outcome.Text = text;
    }

    public void Refresh()
    {
        if (label == null)
            return;
        // Without a player the label says there is no session; otherwise describe wins if set, and
        // the balances are the fallback.
        label.Text = UserStateManager.TryGetPlayer(out PlayerModel? player)
            ? describe != null ? describe(player) : string.Format(CultureInfo.InvariantCulture, "金币 coins {0}   宝石 gems {1}   扳手 wrenches {2}   开发者 developer: {3}",
                player.Inventory.NumCoins, player.Inventory.NumGems, player.Inventory.NumWrenches, player.IsDeveloper ? "是 yes" : "否 no (服务器拒绝 the server refuses)")
            : "没有会话 no session";
    }
}

/// <summary>One button per theme template the content holds; a press makes it the menu's theme and reloads the menu.</summary>
public sealed class DebugThemeButtons : Component
{
    public Vector2 offset;
    bool _built;

    /// <summary>The theme templates' names, from the content's theme folder.</summary>
    public static List<string> ThemeNames(Qv.Engine.Assets.AssetStore? assets)
    {
        // A missing store or a missing folder gives an empty list, so the page simply shows no
        // theme buttons.
        if (assets == null)
            return [];
        string folder = Path.Combine(assets.ContentRoot, Qv.Engine.Assets.AssetStore.ResourcesFolder, "ThemeTemplates");
        // Sorted ordinally because the file system promises no order, and the buttons' places
        // depend on it.
        return Directory.Exists(folder)
            ? [.. Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)]
            : [];
    }

    // At the start, not when added: the offset is set after the component is.
    protected override void Start()
    {
        // Keeps a second call from laying another set of buttons over the first.
        if (_built)
            return;
        _built = true;
        List<string> names = ThemeNames(World.GetSystem<Qv.Engine.Assets.AssetStore>());
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            // Four to a row: index 5 gives column 1 and row 1, so (210, 44) is added to the
            // offset. The integer division is what makes the rows.
            DebugUI.Button(Object, "Theme" + name, name, new Vector2(200f, 36f), offset + new Vector2(i % 4 * 210f, i / 4 * 44f), () => OnThemeButton(name), 15f);
        }
    }

    public void OnThemeButton(string theme)
    {
        // The theme is set before the scene loads so that the rebuilt menu can pick it up; where
        // no Menu scene is registered, nothing is reloaded.
        GameManager.Instance?.ThemeManager.SetTheme(theme);
        if (World.SceneRegistry.Contains("Menu"))
            World.LoadScene("Menu");
    }
}
