/*
 * Shows crews on one of two boards, with the player's own crew pinned below the list. Build makes
 * the window hidden; OpenWindow subscribes to the answers, selects the pass-level board and sends
 * a request. The answer arrives through the manager's event in OnLeaderboardUpdated, which passes
 * the scores to the list and the own score to the pinned row. The list makes its rows through
 * RowFactory and marks the player's crew by its id. Clicking a row raises a static event, which
 * the controller hears only while enabled and forwards to the crew details.
 */
using System.Globalization;
using System.Numerics;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Leaderboards;

/// <summary>
/// The crew boards: crews by their members' pass levels this season or by their total trophies, the
/// player's own crew pinned under the list; a row opens that crew's details.
/// </summary>
public sealed class CrewLeaderboardController : CrewPopup
{
    public CrewLeaderboardDynamicList? _dynamicList;
    public CrewLeaderboardEntry? ownEntry;
    public WindowController? _windowController;
    public SceneObject? findCrewButton;
    public UIText? totalTrophiesTitle;
    public SceneObject? seasonInfo;
    public BattlePassSeasonTimer? seasonPassTimer;
    /// <summary>
    /// Decides both which board is requested and how an answer is drawn, so it must be set before a
    /// request goes out.
    /// </summary>
    public LogicLeaderboardType _activeLeaderboard = LogicLeaderboardType.CrewPassLevel;
    public AvailableCrewsViewController? _availableCrews;
    public CrewDetailsController? _crewDetails;

    PlayerCrewLeaderboardResponseEvent? _onUpdated;
    /// <summary>
    /// Assigned in OnCreate; while it is null, adding it to the rows' event subscribes nothing.
    /// </summary>
    Action<GuildDiscoveryInfo>? _onSelected;
    /// <summary>
    /// Remembered so that OnDestroy can unsubscribe without going through GameManager.Instance,
    /// which can be null.
    /// </summary>
    LeaderboardManager? _manager;

    public LogicLeaderboardType ActiveLeaderboard => _activeLeaderboard;
    public CrewLeaderboardDynamicList List => _dynamicList!;
    public CrewLeaderboardEntry Own => ownEntry!;
    public bool IsFindCrewShown => findCrewButton?.ActiveSelf == true;
    public bool IsSeasonShown => seasonInfo?.ActiveSelf == true;

    protected override void OnCreate()
    {
        _onUpdated = OnLeaderboardUpdated;
        _onSelected = OnCrewSelected;
    }

    /// <summary>Listens for board answers and the season's end while the lobby lives.</summary>
    public void Initialise()
    {
        _manager = GameManager.Instance?.LeaderboardManager;
        if (_manager != null)
        {
            // Removed before it is added because OpenWindow calls this on each opening; otherwise
            // a second opening would make every answer redraw twice. The subscription outlasts
            // closing and ends in OnDestroy.
            _manager.OnCrewLeaderboardResponse -= _onUpdated!;
            _manager.OnCrewLeaderboardResponse += _onUpdated!;
        }
        if (seasonPassTimer != null)
        {
            // Delegates to the same method on the same object compare equal, so this removes the
            // handler added by an earlier call.
            seasonPassTimer.OnSeasonEnded -= Close;
            seasonPassTimer.OnSeasonEnded += Close;
        }
    }

    // Rows are picked only while the board is open.
    protected override void OnEnable()
    {
        base.OnEnable();
        CrewLeaderboardEntry.OnCrewSelected -= _onSelected!;
        CrewLeaderboardEntry.OnCrewSelected += _onSelected!;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The event is static and shared by all rows, so a handler left on it would keep this
        // controller reachable and reacting after it is disabled.
        CrewLeaderboardEntry.OnCrewSelected -= _onSelected!;
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _onUpdated != null)
            _manager.OnCrewLeaderboardResponse -= _onUpdated;
        if (seasonPassTimer != null)
            seasonPassTimer.OnSeasonEnded -= Close;
    }

    /// <summary>Opens on the pass-level board; in a crew the own row shows, else the way to find one.</summary>
    public void OpenWindow()
    {
        // Comes before the request below, so that a handler is in place when the answer arrives.
        Initialise();
        Object.SetActive(true);
        // A missing client counts as not being in a crew. The own row and the find button occupy
        // the same spot, so exactly one of them is turned on.
        bool inCrew = CrewUI.Client?.IsInActiveCrew == true;
        ownEntry?.Object.SetActive(inCrew);
        findCrewButton?.SetActive(!inCrew);
        // Drops the score from the previous opening: the row shows dashes and ignores clicks until
        // the new answer fills it.
        ownEntry?.Clear();
        OnPassLevelLeaderboardButtonClicked();
        _windowController?.OpenWindow();
    }

    // The chosen board's button is lit, the other plain.
    static readonly Sprite s_selectedTab = Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink);
    /// <summary>
    /// IsTabLit recognises the chosen tab by comparing its sprite with s_selectedTab, so LightTab
    /// assigns these shared sprites instead of drawing new ones.
    /// </summary>
    static readonly Sprite s_plainTab = Pill(Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Ink);
    static readonly Color s_selectedInk = Color.Parse("#3E2000");

    UIImage? _passLevelTab;
    UIImage? _trophiesTab;

    /// <summary>Whether the board's button shows as the chosen one.</summary>
    public bool IsTabLit(LogicLeaderboardType board) =>
        (board == LogicLeaderboardType.CrewPassLevel ? _passLevelTab : _trophiesTab)?.Sprite == s_selectedTab;

    void LightTab(UIImage? tab, bool lit)
    {
        if (tab == null)
            return;
        tab.Sprite = lit ? s_selectedTab : s_plainTab;
        // The label is searched for among the children; a tab without one changes only its sprite.
        if (tab.Object.GetComponentInChildren<UIText>() is { } label)
            label.Color = lit ? s_selectedInk : Color.White;
    }

    /// <summary>
    /// The board is stored before the request because SendLeaderboardRequest reads it. The season
    /// timer and the trophies title share one position, so one is hidden whenever the other is
    /// shown.
    /// </summary>
    public void OnPassLevelLeaderboardButtonClicked()
    {
        _activeLeaderboard = LogicLeaderboardType.CrewPassLevel;
        LightTab(_passLevelTab, true);
        LightTab(_trophiesTab, false);
        seasonInfo?.SetActive(true);
        totalTrophiesTitle?.Object.SetActive(false);
        SendLeaderboardRequest();
    }

    /// <summary>
    /// Mirrors the pass-level handler. The list keeps the previous board's rows until the answer
    /// redraws it.
    /// </summary>
    public void OnTotalTrophiesLeaderboardButtonClicked()
    {
        _activeLeaderboard = LogicLeaderboardType.CrewTotalTrophies;
        LightTab(_passLevelTab, false);
        LightTab(_trophiesTab, true);
        seasonInfo?.SetActive(false);
        totalTrophiesTitle?.Object.SetActive(true);
        SendLeaderboardRequest();
    }

    /// <summary>
    /// False when there is no UserStateManager; otherwise whatever SendMessage reports.
    /// </summary>
    public bool SendLeaderboardRequest() => UserStateManager.Instance?.SendMessage(new GuildLeaderboardsRequest { Type = _activeLeaderboard }) ?? false;

    /// <summary>Every answer redraws the list and the own row for the board active when it comes.</summary>
    public void OnLeaderboardUpdated(GuildLeaderboardsResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        // A player without a crew score gets a blank one, so neither the list nor the own row
        // needs a null case.
        GuildScore own = response.CurrentCrewScore ?? new GuildScore();
        // Setup has to run before Initialize and Refresh, as it stores the scores and the item
        // class that Populate reads.
        _dynamicList!.Setup(response.Scores ?? [], own, _activeLeaderboard);
        _dynamicList.Initialize();
        _dynamicList.Refresh();
        // Passed as the current crew without comparing ids, so the pinned row always has the
        // own-crew colours.
        ownEntry?.Setup(own, true, _activeLeaderboard);
    }

    void OnCrewSelected(GuildDiscoveryInfo info) => _crewDetails?.ShowCrewDetails(info, true);

    /// <summary>
    /// Also the handler for the season's end, so the window closes by itself when the timer runs
    /// out.
    /// </summary>
    public void Close() => CloseWith(_windowController);

    public override void CloseFromBackKey() => Close();

    public void ShowAvailableCrews() => _availableCrews?.OpenAvailableCrewsWindow();

    public static CrewLeaderboardController Build(SceneObject parent, AvailableCrewsViewController? available, CrewDetailsController? details)
    {
        // The close button's lambda captures this variable before the component exists. It reads
        // the variable only when clicked, by which time the next line has assigned it.
        CrewLeaderboardController view = null!;
        SceneObject root = CrewUI.Window(parent, "CrewLeaderboard", new Vector2(900f, 620f), "crew_leaderboard_title", () => view.Close(), out SceneObject card, out _);
        view = root.AddComponent<CrewLeaderboardController>();
        view._windowController = card.GetComponent<WindowController>();
        view._availableCrews = available;
        view._crewDetails = details;
        view._passLevelTab = CrewUI.Button(card, "PassLevel", "crew_board_pass_level", new Vector2(200f, 48f), new Vector2(-320f, 230f), () => view.OnPassLevelLeaderboardButtonClicked(), "gold", 22f).GetComponent<UIImage>();
        view._trophiesTab = CrewUI.Button(card, "TotalTrophies", "crew_board_total_trophies", new Vector2(200f, 48f), new Vector2(-110f, 230f), () => view.OnTotalTrophiesLeaderboardButtonClicked(), "blue", 22f).GetComponent<UIImage>();
        view.seasonInfo = Node(card, "Season", new Vector2(0.5f, 0.5f), new Vector2(380f, 40f), new Vector2(0f, 180f));
        view.seasonPassTimer = view.seasonInfo.AddComponent<BattlePassSeasonTimer>();
        view.seasonPassTimer._timerText = Label(view.seasonInfo, "Timer", "", 20f, CrewUI.SoftText, new Vector2(380f, 36f));
        // Placed exactly where the season timer is; the tab handlers choose which of the two is
        // visible.
        view.totalTrophiesTitle = Label(card, "TrophiesTitle", Text("crew_board_total_trophies"), 22f, CrewUI.SoftText, new Vector2(380f, 36f), new Vector2(0f, 180f));
        SceneObject area = CrewUI.ScrollArea(card, "List", new Vector2(840f, 370f), new Vector2(0f, -20f), out RectLayout content);
        var list = area.AddComponent<CrewLeaderboardDynamicList>();
        list.padding = new DynamicScrollListBase.Padding(4, 4, 0, 0);
        list.spacing = new IntSize(0, 6);
        // Captures the scroll area's content node, so each new row becomes its child. It must be
        // set before the list builds any rows.
        list.RowFactory = () => CrewLeaderboardEntry.Create(content.Object);
        list.emptyListIndicator = Label(area, "Empty", Text("no_crews_found_label"), 26f, CrewUI.SoftText, new Vector2(600f, 40f)).GetComponent<RectLayout>();
        view._dynamicList = list;
        // A child of the card, not of the scroll content, so it stays in place while the list
        // scrolls.
        view.ownEntry = CrewLeaderboardEntry.Create(card);
        view.ownEntry.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0f, -250f);
        view.findCrewButton = CrewUI.Button(card, "FindCrew", "find_crew", new Vector2(300f, 60f), new Vector2(0f, -250f), () => view.ShowAvailableCrews(), "gold", 24f);
        // Hidden last, once everything is wired; OpenWindow activates it.
        root.SetActive(false);
        return view;
    }
}

/// <summary>The board's crews in the server's rank order.</summary>
public sealed class CrewLeaderboardDynamicList : DynamicScrollListBase
{
    /// <summary>
    /// Null before Setup and after Clear, in which case Populate adds no rows.
    /// </summary>
    List<GuildScore>? _data;
    ItemClass<GuildScore, CrewLeaderboardEntry>? _itemClass;
    /// <summary>
    /// Only the id decides which row is the player's; the rank beside it is kept for callers to
    /// read.
    /// </summary>
    EntityId _crewId = EntityId.None;
    int _crewRank = -1;

    public Func<CrewLeaderboardEntry>? RowFactory;
    public LogicLeaderboardType ActiveLeaderboardType { get; private set; }
    public int CrewRank => _crewRank;
    public IEnumerable<GuildScore> Shown => Items.Select(i => (GuildScore)i.Source);

    /// <summary>
    /// Keeps the scores and the own crew: a row is the player's crew when it is that crew, not
    /// merely a crew at the same rank.
    /// </summary>
    public void Setup(IReadOnlyList<GuildScore> data, GuildScore own, LogicLeaderboardType activeLeaderboardType)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(own);
        // Copied, so later changes to the caller's list do not reach the rows.
        _data = [.. data];
        _crewRank = own.Rank;
        _crewId = own.GuildId;
        ActiveLeaderboardType = activeLeaderboardType;
        // The lambda reads RowFactory when a row is needed, not now, so the factory may be
        // assigned after Setup but must exist before rows are made.
        _itemClass = new ItemClass<GuildScore, CrewLeaderboardEntry>
        {
            Size = new IntSize((int)CrewLeaderboardEntry.Width, (int)CrewLeaderboardEntry.Height),
            InstantiateFunc = () => RowFactory!(),
            ConfigureFunc = ConfigureFunc,
        };
    }

    /// <summary>
    /// The validity test comes first, so that without a real own crew no row is marked, even one
    /// whose id equals the unset value. A different crew with the same rank is not marked either.
    /// </summary>
    void ConfigureFunc(CrewLeaderboardEntry row, GuildScore score, int index) =>
        row.Setup(score, _crewId.IsValid && score.GuildId == _crewId, ActiveLeaderboardType);

    protected override bool Populate()
    {
        if (_data == null || _itemClass == null)
            return true;
        // Rows are added in the order received; nothing here sorts by rank or score.
        foreach (GuildScore score in _data)
            AddItem(_itemClass, score, 0);
        return true;
    }

    /// <summary>
    /// Only forgets the scores; rows already on screen are not touched here.
    /// </summary>
    public void Clear() => _data = null;
}

/// <summary>One crew's row: medal or rank, name and emblem, score with its board's icon, members.</summary>
public sealed class CrewLeaderboardEntry : Component
{
    /// <summary>
    /// Sizes both the row node and the list's item class, and the offsets measured from the left
    /// edge in Create are derived from it.
    /// </summary>
    public const float Width = 820f;
    public const float Height = 70f;
    /// <summary>
    /// Used for the members text and the placeholder details; it is fixed here and not read from
    /// the score.
    /// </summary>
    public const int MaxMembers = 15;

    static readonly Color[] s_medals = [Color.Parse("#FFD54F"), Color.Parse("#CFD8DC"), Color.Parse("#FFAB91")];
    /// <summary>
    /// Indexes 0 to 2 are ranks 1 to 3 and index 3 is everything else. The own-crew set below must
    /// keep the same four slots, because one BackgroundIndex is used for either.
    /// </summary>
    static readonly Color[] s_backgrounds = [Color.Parse("#5D4A1A"), Color.Parse("#3B4652"), Color.Parse("#4E342E"), CrewUI.RowColor];
    static readonly Color[] s_ownBackgrounds = [Color.Parse("#7A5F10"), Color.Parse("#2E6B4F"), Color.Parse("#6B3E20"), Color.Parse("#2E7D5B")];

    /// <summary>Raised with placeholder details built from the row; the details window fetches the real crew.</summary>
    public static event Action<GuildDiscoveryInfo> OnCrewSelected = delegate { };

    public UIText? _crewName;
    public EmblemController? _crewEmblem;
    /// <summary>
    /// Three medals, while rankTexts has four labels: one inside each medal and a plain one at
    /// index 3. Setup and Clear index them directly, so Create must have filled both arrays.
    /// </summary>
    public SceneObject[] rankIcons = [];
    public UIText[] rankTexts = [];
    public UIImage? bgImage;
    public UIText? scoreIcon;
    public UIText? scoreText;
    public UIText? membersText;
    /// <summary>
    /// The score this row shows, whichever crew it belongs to; while null, clicks do nothing.
    /// </summary>
    GuildScore? _ownData;

    public GuildScore? Score => _ownData;
    public bool IsCurrentCrew { get; private set; }
    public string ScoreText => scoreText?.Text ?? "";
    public string MembersText => membersText?.Text ?? "";
    /// <summary>
    /// Zero-based, so rank 2 gives 1; -1 when no medal is visible.
    /// </summary>
    public int MedalShown => Array.FindIndex(rankIcons, i => i.ActiveSelf);
    /// <summary>
    /// Reads only the plain label, so it is empty for ranks 1 to 3, whose number sits in the medal,
    /// and "-" after Clear.
    /// </summary>
    public string RankText => rankTexts.Length > 3 && rankTexts[3].Object.ActiveSelf ? rankTexts[3].Text : "";
    public int BackgroundIndex { get; private set; } = 3;

    /// <summary>Digit groups of three separated by one space, no decimals: 1 234 567.</summary>
    public static string FormatScore(int score)
    {
        // The invariant culture's format is read-only and changing it would throw, so a copy is
        // edited.
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberGroupSeparator = " ";
        // The final 0 in the pattern keeps a zero score visible as "0"; 1234567 becomes "1 234
        // 567".
        return score.ToString("#,0", format);
    }

    /// <summary>
    /// A board without an icon throws instead of showing a misleading one, so a new board type
    /// needs a case here.
    /// </summary>
    static string ScoreIconOf(LogicLeaderboardType type) => type switch
    {
        LogicLeaderboardType.CrewPassLevel => "Lv",
        LogicLeaderboardType.CrewTotalTrophies => "★",
        _ => throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Invalid leaderboardType {0}", type)),
    };

    public void Setup(GuildScore data, bool isCurrentCrew, LogicLeaderboardType leaderboardType)
    {
        ArgumentNullException.ThrowIfNull(data);
        _ownData = data;
        IsCurrentCrew = isCurrentCrew;
        _crewName!.Text = data.CrewName ?? "";
        // A missing emblem is replaced by a fresh one, so a reused row does not keep the emblem of
        // the crew it showed before.
        _crewEmblem?.InitialiseEmblem(data.CrewEmblem ?? new LogicEmblemData());
        // A reused row may have had any rank, so every label and medal is turned off before the
        // right ones are turned on.
        foreach (UIText text in rankTexts)
            text.Object.SetActive(false);
        foreach (SceneObject icon in rankIcons)
            icon.SetActive(false);
        scoreIcon!.Text = ScoreIconOf(leaderboardType);
        Color[] set = isCurrentCrew ? s_ownBackgrounds : s_backgrounds;
        // Rank 1 uses index 0 and rank 3 index 2. Their numbers were written in Create, so only
        // visibility changes here.
        if (data.Rank is >= 1 and <= 3)
        {
            rankIcons[data.Rank - 1].SetActive(true);
            rankTexts[data.Rank - 1].Object.SetActive(true);
            BackgroundIndex = data.Rank - 1;
        }
        else
        {
            BackgroundIndex = 3;
            rankTexts[3].Text = data.Rank.ToString(CultureInfo.InvariantCulture);
            // Rank 12 shows "12"; zero or a negative rank, meaning no place on the board, leaves
            // the label hidden.
            rankTexts[3].Object.SetActive(data.Rank > 0);
        }
        bgImage!.Sprite = Panel(set[BackgroundIndex], 14f, isCurrentCrew ? CrewUI.OkColor : CrewUI.Accent.WithAlpha(0.5f), 2f);
        scoreText!.Text = FormatScore(data.Score);
        membersText!.Text = CrewUI.Format("members_count_label", data.MemberCount, MaxMembers);
    }

    /// <summary>
    /// Puts the row in its waiting state: no medal, and dashes for rank and score. The plain label
    /// is switched back on because the loop above it has just hidden it.
    /// </summary>
    public void Clear()
    {
        _ownData = null;
        foreach (SceneObject icon in rankIcons)
            icon.SetActive(false);
        foreach (UIText text in rankTexts)
            text.Object.SetActive(false);
        scoreText!.Text = "-";
        rankTexts[3].Text = "-";
        rankTexts[3].Object.SetActive(true);
    }

    public void OnClick()
    {
        if (_ownData is not { } score)
            return;
        // The id, name, emblem and member count come from the score; the join type and the member
        // limit are fixed values, so a listener should not treat them as the crew's real settings.
        OnCrewSelected(new GuildDiscoveryInfo
        {
            GuildId = score.GuildId,
            DisplayName = score.CrewName,
            EmblemData = score.CrewEmblem,
            NumMembers = score.MemberCount,
            JoinType = GuildJoinType.InviteOnly,
            MaxNumMembers = MaxMembers,
        });
    }

    public static CrewLeaderboardEntry Create(SceneObject parent)
    {
        SceneObject row = Node(parent, "CrewRow", new Vector2(0.5f, 0.5f), new Vector2(Width, Height), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var entry = row.AddComponent<CrewLeaderboardEntry>();
        entry.bgImage = Image(row, Panel(CrewUI.RowColor, 14f, CrewUI.Accent.WithAlpha(0.5f), 2f), Color.White, raycast: true);
        // OnClick reads the row's current score at the time of the click, so a reused row opens
        // the crew it shows now.
        ClickButton(row, entry.OnClick);
        entry.rankIcons = new SceneObject[3];
        entry.rankTexts = new UIText[4];
        for (int i = 0; i < 3; i++)
        {
            entry.rankIcons[i] = Node(row, "Medal" + (i + 1), new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(44f, 0f));
            Image(entry.rankIcons[i], Panel(s_medals[i], 24f, Ink, 3f), Color.White);
            // The label is a child of its medal, so both must be active for the number to appear,
            // which is why Setup turns on each of them.
            entry.rankTexts[i] = Label(entry.rankIcons[i], "Rank", (i + 1).ToString(CultureInfo.InvariantCulture), 24f, Ink, new Vector2(44f, 44f));
        }
        // With a width of 820 the x offset is -410 + 44 = -366, which is 44 from the left edge and
        // matches the medals, whose 44 is measured from a left anchor.
        entry.rankTexts[3] = Label(row, "Rank", "-", 24f, Color.White, new Vector2(70f, 44f), new Vector2(-Width / 2f + 44f, 0f));
        entry._crewEmblem = CrewUI.Emblem(row, "Emblem", 54f, new Vector2(-Width / 2f + 120f, 0f));
        entry._crewName = Label(row, "Name", "", 26f, Color.White, new Vector2(330f, 44f), new Vector2(-110f, 0f));
        entry.membersText = Label(row, "Members", "", 20f, CrewUI.SoftText, new Vector2(160f, 36f), new Vector2(150f, 0f));
        entry.scoreIcon = Label(row, "ScoreIcon", "", 22f, Gold, new Vector2(40f, 36f), new Vector2(260f, 0f));
        entry.scoreText = Label(row, "Score", "-", 26f, Gold, new Vector2(140f, 40f), new Vector2(340f, 0f));
        return entry;
    }
}
