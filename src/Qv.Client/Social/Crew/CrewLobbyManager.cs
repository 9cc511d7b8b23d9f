using System.Globalization;
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>
/// The crew lobby: for a player without a crew, recommended crews, a name search with join and the
/// create form; for a member, the crew's header with leave. The screen follows the crew client's
/// phase, so a create or join that succeeds (or a kick) switches it by itself. Every answer of the
/// crew client arrives on the main thread; the lobby looks at its pending requests each frame.
/// </summary>
public sealed class CrewLobbyManager : Component
{
    public const string BackKeyId = "CrewLobby";

    /// <summary>The trophy requirements a founder can pick, lowest first.</summary>
    public static readonly int[] TrophyRequirementOptions = [0, 500, 1000, 2500, 5000, 7500, 10000, 25000];

    /// <summary>A search keeps its waiting note at least this long, and gives up on its answer after the longer time (seconds).</summary>
    public const float MinSearchWait = 1f;
    public const float MaxSearchWait = 10f;

    const int ListRows = 5;
    static readonly Color CardColor = Color.Parse("#1B2A4F");
    static readonly Color Accent = Color.Parse("#4FC3F7");
    static readonly Color ErrorColor = Color.Parse("#FF8A80");
    static readonly Color SoftText = Color.Parse("#B3E5FC");

    readonly List<GuildDiscoveryInfo> _recommended = new();
    readonly List<GuildDiscoveryInfo> _results = new();
    readonly CrewRow[] _recommendedRows = new CrewRow[ListRows];
    readonly CrewRow[] _resultRows = new CrewRow[ListRows];

    SceneObject? _joinScreen;
    SceneObject? _groundsScreen;
    SceneObject? _form;
    SceneObject? _leaveConfirm;
    UIText? _status;
    UIText? _noSession;
    UIText? _searchNote;
    UIText? _recommendedNote;
    InputField? _searchField;
    Button? _searchButton;
    InputField? _nameField;
    UIText? _nameHint;
    Button? _createButton;
    UIText? _joinTypeText;
    UIText? _trophyText;
    UIText? _crewName;
    UIText? _crewMembers;
    UIText? _crewRole;
    UserStateManager? _users;

    Task<GuildSearchResponse>? _discovery;
    Task<GuildSearchResponse>? _search;
    float _searchElapsed;
    Task<bool>? _creation;
    Task<bool>? _join;
    bool _discoveryAsked;
    GuildJoinType _joinType = GuildJoinType.Open;
    int _trophyOption;

    /// <summary>Opens the create form once the join screen shows (smoke scene).</summary>
    public bool OpenFormOnStart { get; set; }

    /// <summary>The crew menu on screen; none until the crew client has a session.</summary>
    public CrewMenuID? ActiveMenu { get; private set; }

    public IReadOnlyList<GuildDiscoveryInfo> Recommended => _recommended;
    public IReadOnlyList<GuildDiscoveryInfo> SearchResults => _results;
    public bool IsSearching => _search != null;
    public string SearchNote => _searchNote is { Object.ActiveSelf: true } note ? note.Text : "";
    public string StatusText => _status?.Text ?? "";
    public bool IsFormOpen => _form?.ActiveSelf == true;
    public bool IsLeaveConfirmOpen => _leaveConfirm?.ActiveSelf == true;
    public bool CanCreate => _createButton?.Interactable == true;
    public GuildJoinType FormJoinType => _joinType;
    public int FormTrophyRequirement => TrophyRequirementOptions[_trophyOption];
    public string CrewNameShown => _crewName?.Text ?? "";
    public string MembersShown => _crewMembers?.Text ?? "";
    public string RoleShown => _crewRole?.Text ?? "";

    static GuildClient? Client => UserStateManager.Instance?.GuildClient;

    protected override void OnCreate() => Build();

    protected override void OnEnable()
    {
        GameContextTrigger trigger = Object.GetComponent<GameContextTrigger>() ?? Object.AddComponent<GameContextTrigger>();
        trigger.SetGameContext(GameContext.CrewLobby);
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { OnBackKey(); return true; }));
        _users = UserStateManager.Instance;
        if (_users != null)
            _users.OnGuildInfoUpdated += RefreshGrounds;
    }

    protected override void OnDisable()
    {
        Object.GetComponent<GameContextTrigger>()?.UnsetGameContext(GameContext.CrewLobby);
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        if (_users != null)
            _users.OnGuildInfoUpdated -= RefreshGrounds;
        _users = null;
    }

    protected override void Update()
    {
        GuildClient? client = Client;
        CrewMenuID? wanted = client switch
        {
            null or { Phase: GuildClientPhase.NoSession } => null,
            { IsInActiveGuild: true } => CrewMenuID.CrewGroundsScreen,
            // A create or join on its way keeps the join screen until the crew's state arrives.
            _ => CrewMenuID.JoinCrewScreen,
        };
        if (wanted != ActiveMenu)
            ShowMenu(wanted);
        if (ActiveMenu == CrewMenuID.JoinCrewScreen && client != null)
            UpdateJoinScreen(client);
    }

    void ShowMenu(CrewMenuID? menu)
    {
        ActiveMenu = menu;
        _joinScreen!.SetActive(menu == CrewMenuID.JoinCrewScreen);
        _groundsScreen!.SetActive(menu == CrewMenuID.CrewGroundsScreen);
        _noSession!.Object.SetActive(menu == null);
        _leaveConfirm!.SetActive(false);
        SetStatus("");
        if (menu == CrewMenuID.JoinCrewScreen)
        {
            // Recommendations are asked afresh each time the player comes back without a crew.
            _discoveryAsked = false;
            _form!.SetActive(OpenFormOnStart);
            OpenFormOnStart = false;
            RefreshList(_recommendedRows, _recommended);
        }
        else
        {
            _form!.SetActive(false);
        }
        if (menu == CrewMenuID.CrewGroundsScreen)
            RefreshGrounds();
    }

    void UpdateJoinScreen(GuildClient client)
    {
        if (!_discoveryAsked && client.Phase == GuildClientPhase.NoGuild)
        {
            _discoveryAsked = true;
            _discovery = client.DiscoverGuilds();
        }
        if (_discovery is { IsCompleted: true } discovery)
        {
            _discovery = null;
            _recommended.Clear();
            if (discovery.IsCompletedSuccessfully && !discovery.Result.IsError)
                _recommended.AddRange((discovery.Result.Results ?? []).OfType<GuildDiscoveryInfo>());
            RefreshList(_recommendedRows, _recommended);
            _recommendedNote!.Object.SetActive(_recommended.Count == 0);
        }
        if (_search != null)
            UpdateSearch();
        if (_creation is { IsCompleted: true } creation)
        {
            _creation = null;
            // Success shows as the crew's state arriving, which switches the screen; a refusal keeps the form for another try.
            if (!(creation.IsCompletedSuccessfully && creation.Result) && !client.IsInActiveGuild)
            {
                Log.Warning("#CrewLobby - Failed to create the crew");
                SetStatus(Text("crew_name_invalid_msg"));
                RefreshCreateButton();
            }
        }
        if (_join is { IsCompleted: true } join)
        {
            _join = null;
            if (!(join.IsCompletedSuccessfully && join.Result) && !client.IsInActiveGuild)
            {
                Log.Warning("#CrewLobby - Failed to join the crew");
                SetStatus(Text("crew_join_error"));
            }
        }
    }

    // The waiting note stays up at least the shorter time, and no longer than the longer one.
    void UpdateSearch()
    {
        _searchElapsed += Clock.DeltaTime;
        bool answered = _search!.IsCompleted;
        if (_searchElapsed <= MinSearchWait || (!answered && _searchElapsed < MaxSearchWait))
            return;
        _results.Clear();
        if (answered && _search.IsCompletedSuccessfully && !_search.Result.IsError)
            _results.AddRange((_search.Result.Results ?? []).OfType<GuildDiscoveryInfo>());
        // A late answer is dropped with the task: the next search asks again.
        _search = null;
        RefreshList(_resultRows, _results);
        SetSearchNote(_results.Count == 0 ? Text("no_crews_found_label") : "");
        _searchButton!.Interactable = !string.IsNullOrWhiteSpace(_searchField!.Text);
    }

    /// <summary>Sends a name search; false for a blank text, while another search waits, or without a crew client.</summary>
    public bool Search(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || _search != null || Client is not { } client)
            return false;
        _search = client.SearchGuilds(new GuildSearchParams(text.Trim()));
        _searchElapsed = 0f;
        _searchButton!.Interactable = false;
        SetSearchNote(Text("searching_label"));
        return true;
    }

    /// <summary>Asks to join a crew of a list; an invite-only crew is refused here, as only an invite lets one in.</summary>
    public bool Join(GuildDiscoveryInfo? crew)
    {
        if (crew == null || _join != null || _creation != null || Client is not { Phase: GuildClientPhase.NoGuild } client)
            return false;
        SetStatus("");
        if (crew.JoinType != GuildJoinType.Open)
        {
            SetStatus(Text("crew_join_error"));
            return false;
        }
        _join = client.JoinGuild(crew.GuildId);
        return true;
    }

    public void OpenCreateForm()
    {
        if (ActiveMenu != CrewMenuID.JoinCrewScreen)
            return;
        SetStatus("");
        _form!.SetActive(true);
        RefreshCreateButton();
    }

    public void CloseCreateForm() => _form!.SetActive(false);

    /// <summary>Types the crew's name into the form (as the keyboard does).</summary>
    public void SetFormName(string name) => _nameField!.Text = name;

    public void NextJoinType()
    {
        _joinType = _joinType == GuildJoinType.Open ? GuildJoinType.InviteOnly : GuildJoinType.Open;
        _joinTypeText!.Text = JoinTypeText(_joinType);
    }

    public void NextTrophyRequirement()
    {
        _trophyOption = (_trophyOption + 1) % TrophyRequirementOptions.Length;
        _trophyText!.Text = TrophyText(FormTrophyRequirement);
    }

    /// <summary>Sends the form as a new crew; false when the name is outside its bounds or a request is on its way.</summary>
    public bool CreateCrew()
    {
        string name = (_nameField!.Text ?? "").Trim();
        if (!GuildPublicData.IsValidDisplayName(name) || _creation != null || _join != null || Client is not { Phase: GuildClientPhase.NoGuild } client)
            return false;
        var parameters = new GuildCreationRequestParams
        {
            DisplayName = name,
            Description = "",
            JoinType = _joinType,
            TrophyRequirement = FormTrophyRequirement,
            SearchTags = [],
        };
        Log.Info($"#CrewLobby - Creating crew \"{name}\", join type {_joinType}, trophies {parameters.TrophyRequirement}");
        SetStatus("");
        _creation = client.CreateGuild(parameters);
        _createButton!.Interactable = false;
        return true;
    }

    public void AskToLeave() => _leaveConfirm!.SetActive(true);

    /// <summary>Leaves the crew; the join screen comes back when the server confirms.</summary>
    public bool LeaveCrew()
    {
        _leaveConfirm!.SetActive(false);
        if (Client?.LeaveGuild() == true)
            return true;
        SetStatus(Text("crew_leave_error"));
        return false;
    }

    public void GoBack() => AsyncMenuHandler.LoadMenuScene(World);

    void OnBackKey()
    {
        if (IsLeaveConfirmOpen)
            _leaveConfirm!.SetActive(false);
        else if (IsFormOpen)
            CloseCreateForm();
        else
            GoBack();
    }

    /// <summary>The role's name as the crew screens show it.</summary>
    public static string RoleKey(GuildMemberRole role) => role switch
    {
        GuildMemberRole.Leader => "leader_role",
        GuildMemberRole.MiddleTier => "deputy_role",
        _ => "member_role",
    };

    static string JoinTypeText(GuildJoinType type) => Text(type.ToString().ToLowerInvariant() + "_crew_label");

    static string TrophyText(int trophies) =>
        string.Format(CultureInfo.InvariantCulture, Text("trophy_requirement_label"), trophies.ToString(CultureInfo.InvariantCulture));

    static string MembersText(int count, int max) =>
        string.Format(CultureInfo.InvariantCulture, Text("members_count_label"), count, max);

    void RefreshGrounds()
    {
        if (ActiveMenu != CrewMenuID.CrewGroundsScreen || Client?.GuildContext?.CommittedModel is not { } crew)
            return;
        _crewName!.Text = crew.DisplayName ?? "";
        _crewMembers!.Text = MembersText(crew.MemberCount, crew.MaxNumMembers);
        _crewRole!.Text = crew.TryGetMember(Client.PlayerId, out GuildMember? me) ? Text(RoleKey(me.Role)) : "";
    }

    void RefreshCreateButton()
    {
        string name = (_nameField!.Text ?? "").Trim();
        bool valid = GuildPublicData.IsValidDisplayName(name);
        _createButton!.Interactable = valid && _creation == null;
        _nameHint!.Text = name.Length == 0 ? "" : name.Length < GuildModelConstants.MinDisplayNameLength ? Text("crew_name_min_limit_msg")
            : name.Length > GuildModelConstants.MaxDisplayNameLength ? Text("crew_name_max_limit_msg") : "";
    }

    void RefreshList(CrewRow[] rows, List<GuildDiscoveryInfo> crews)
    {
        for (int i = 0; i < rows.Length; i++)
            rows[i].Show(i < crews.Count ? crews[i] : null);
    }

    void SetStatus(string text) => _status!.Text = text;

    void SetSearchNote(string text)
    {
        _searchNote!.Text = text;
        _searchNote.Object.SetActive(text.Length > 0);
    }

    // Building ------------------------------------------------------------------------------------

    void Build()
    {
        SceneObject root = Object;
        SceneObject header = Node(root, "Header", new Vector2(0.5f, 1f), new Vector2(1280f, 84f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 0f, Gold.WithAlpha(0.6f), 2f), Color.White);
        Label(header, "Title", Text("crew_lobby_title"), 40f, Gold, new Vector2(420f, 60f));
        TextButton(header, "Back", "back", new Vector2(0f, 0.5f), new Vector2(150f, 56f), new Vector2(95f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, GoBack, 26f);

        _noSession = Label(root, "NoSession", Text("crew_no_session_label"), 30f, SoftText, new Vector2(800f, 60f));
        _joinScreen = BuildJoinScreen(root);
        _groundsScreen = BuildGroundsScreen(root);
        _form = BuildForm(root);
        _status = Label(root, "Status", "", 26f, ErrorColor, new Vector2(900f, 40f), new Vector2(0f, -318f));
        _joinScreen.SetActive(false);
        _groundsScreen.SetActive(false);
        _form.SetActive(false);
    }

    SceneObject BuildJoinScreen(SceneObject root)
    {
        SceneObject screen = Fill(root, "JoinCrewScreen");
        SceneObject left = Card(screen, "Recommended", new Vector2(600f, 470f), new Vector2(-315f, 10f));
        Label(left, "Title", Text("recommended_crews_label"), 30f, Gold, new Vector2(560f, 50f), new Vector2(0f, 200f));
        _recommendedNote = Label(left, "Note", Text("no_crews_found_label"), 26f, SoftText, new Vector2(560f, 40f), new Vector2(0f, 20f));
        _recommendedNote.Object.SetActive(false);
        for (int i = 0; i < ListRows; i++)
        {
            int index = i;
            _recommendedRows[i] = new CrewRow(left, "Row" + i, new Vector2(0f, 130f - i * 78f), () => Join(index < _recommended.Count ? _recommended[index] : null));
        }

        SceneObject right = Card(screen, "Search", new Vector2(600f, 470f), new Vector2(315f, 10f));
        SceneObject box = Node(right, "Field", new Vector2(0.5f, 0.5f), new Vector2(400f, 56f), new Vector2(-80f, 196f), new Vector2(0.5f, 0.5f));
        Image(box, Panel(Color.Parse("#F5F7FB"), 14f, Ink, 2f), Color.White, raycast: true);
        _searchField = box.AddComponent<InputField>();
        _searchField.TextComponent = Label(box, "Text", "", 24f, Ink, new Vector2(380f, 50f));
        _searchField.Placeholder = Label(box, "Placeholder", Text("search_crews_hint"), 22f, Color.Parse("#90A4AE"), new Vector2(380f, 50f));
        _searchField.CharacterLimit = GuildModelConstants.MaxDisplayNameLength;
        _searchField.ValueChanged += text =>
        {
            _searchButton!.Interactable = !string.IsNullOrWhiteSpace(text) && _search == null;
            if (_search == null)
                SetSearchNote("");
        };
        _searchField.Submitted += text => Search(text);
        SceneObject search = TextButton(right, "SearchButton", "search_label", new Vector2(0.5f, 0.5f), new Vector2(150f, 56f), new Vector2(205f, 196f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), () => Search(_searchField!.Text), 26f);
        _searchButton = search.GetComponent<Button>();
        _searchButton!.Interactable = false;
        _searchNote = Label(right, "Note", "", 26f, SoftText, new Vector2(560f, 40f), new Vector2(0f, 20f));
        _searchNote.Object.SetActive(false);
        for (int i = 0; i < ListRows; i++)
        {
            int index = i;
            _resultRows[i] = new CrewRow(right, "Row" + i, new Vector2(0f, 130f - i * 78f), () => Join(index < _results.Count ? _results[index] : null));
        }

        TextButton(screen, "Create", "create_new_crew_label", new Vector2(0.5f, 0f), new Vector2(320f, 66f), new Vector2(0f, 78f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, OpenCreateForm, 28f);
        return screen;
    }

    SceneObject BuildGroundsScreen(SceneObject root)
    {
        SceneObject screen = Fill(root, "CrewGroundsScreen");
        SceneObject card = Card(screen, "Header", new Vector2(760f, 300f), new Vector2(0f, 40f));
        SceneObject emblem = Node(card, "Emblem", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Vector2(-270f, 40f), new Vector2(0.5f, 0.5f));
        Image(emblem, Panel(Accent, 54f, Color.White, 4f), Color.White);
        Label(emblem, "Mark", "★", 64f, Ink, new Vector2(120f, 120f));
        _crewName = Label(card, "Name", "", 44f, Gold, new Vector2(480f, 64f), new Vector2(70f, 80f));
        _crewMembers = Label(card, "Members", "", 28f, Color.White, new Vector2(480f, 44f), new Vector2(70f, 20f));
        _crewRole = Label(card, "Role", "", 28f, SoftText, new Vector2(480f, 44f), new Vector2(70f, -30f));
        TextButton(card, "Leave", "leave_crew_label", new Vector2(0.5f, 0.5f), new Vector2(260f, 62f), new Vector2(0f, -100f),
            Color.Parse("#EF9A9A"), Color.Parse("#C62828"), Color.White, AskToLeave, 26f);

        // The crew's feed box: its latest message, the whole feed and the chat.
        Feed.CrewFeedController.Create(screen, new Vector2(0f, -205f));

        _leaveConfirm = Card(screen, "LeaveConfirm", new Vector2(560f, 220f), new Vector2(0f, 0f));
        Label(_leaveConfirm, "Question", Text("leave_crew_confirmation"), 30f, Color.White, new Vector2(520f, 60f), new Vector2(0f, 40f));
        TextButton(_leaveConfirm, "Yes", "yes", new Vector2(0.5f, 0.5f), new Vector2(180f, 60f), new Vector2(-110f, -50f),
            Color.Parse("#EF9A9A"), Color.Parse("#C62828"), Color.White, () => LeaveCrew(), 26f);
        TextButton(_leaveConfirm, "No", "no", new Vector2(0.5f, 0.5f), new Vector2(180f, 60f), new Vector2(110f, -50f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, () => _leaveConfirm!.SetActive(false), 26f);
        _leaveConfirm.SetActive(false);
        return screen;
    }

    SceneObject BuildForm(SceneObject root)
    {
        SceneObject dim = Fill(root, "CreateCrewForm");
        Image(dim, Sprite.Rectangle(1f, 1f, Color.Black.WithAlpha(0.6f), 0f), Color.White, raycast: true);
        SceneObject card = Card(dim, "Window", new Vector2(640f, 470f), new Vector2(0f, 10f));
        Label(card, "Title", Text("create_new_crew_label"), 36f, Gold, new Vector2(560f, 56f), new Vector2(0f, 190f));
        TextButton(card, "Close", "close", new Vector2(1f, 1f), new Vector2(110f, 48f), new Vector2(-70f, -36f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, CloseCreateForm, 22f);

        Label(card, "NameLabel", Text("crew_name_label"), 24f, SoftText, new Vector2(160f, 40f), new Vector2(-220f, 110f));
        SceneObject box = Node(card, "Name", new Vector2(0.5f, 0.5f), new Vector2(400f, 56f), new Vector2(70f, 110f), new Vector2(0.5f, 0.5f));
        Image(box, Panel(Color.Parse("#F5F7FB"), 14f, Ink, 2f), Color.White, raycast: true);
        _nameField = box.AddComponent<InputField>();
        _nameField.TextComponent = Label(box, "Text", "", 24f, Ink, new Vector2(380f, 50f));
        _nameField.Placeholder = Label(box, "Placeholder", Text("enter_new_name"), 22f, Color.Parse("#90A4AE"), new Vector2(380f, 50f));
        _nameField.CharacterLimit = GuildModelConstants.MaxDisplayNameLength + 1;
        _nameField.ValueChanged += _ => RefreshCreateButton();
        _nameHint = Label(card, "NameHint", "", 20f, ErrorColor, new Vector2(400f, 30f), new Vector2(70f, 68f));

        Label(card, "TypeLabel", Text("crew_type_label"), 24f, SoftText, new Vector2(160f, 40f), new Vector2(-220f, 20f));
        SceneObject type = TextButton(card, "JoinType", "open_crew_label", new Vector2(0.5f, 0.5f), new Vector2(400f, 56f), new Vector2(70f, 20f),
            Color.Parse("#B3E5FC"), Color.Parse("#0277BD"), Color.White, NextJoinType, 24f);
        _joinTypeText = type.GetComponentInChildren<UIText>();

        Label(card, "TrophyLabel", Text("trophy_requirement_title"), 24f, SoftText, new Vector2(160f, 40f), new Vector2(-220f, -60f));
        SceneObject trophies = TextButton(card, "Trophies", "", new Vector2(0.5f, 0.5f), new Vector2(400f, 56f), new Vector2(70f, -60f),
            Color.Parse("#FFE082"), Color.Parse("#F9A825"), Color.Parse("#3E2000"), NextTrophyRequirement, 24f);
        _trophyText = trophies.GetComponentInChildren<UIText>();
        _trophyText!.Text = TrophyText(FormTrophyRequirement);

        SceneObject create = TextButton(card, "Create", "create_label", new Vector2(0.5f, 0.5f), new Vector2(260f, 64f), new Vector2(0f, -170f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, () => CreateCrew(), 28f);
        _createButton = create.GetComponent<Button>();
        _createButton!.Interactable = false;
        return dim;
    }

    static SceneObject Card(SceneObject parent, string name, Vector2 size, Vector2 offset)
    {
        SceneObject card = Node(parent, name, new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        Image(card, Panel(CardColor.WithAlpha(0.95f), 22f, Accent.WithAlpha(0.7f), 3f), Color.White, raycast: true);
        return card;
    }

    /// <summary>One crew of a list: name, members, the trophies it asks for, how it is joined, and a join button.</summary>
    sealed class CrewRow
    {
        readonly SceneObject _root;
        readonly UIText _name;
        readonly UIText _members;
        readonly UIText _details;
        readonly SceneObject _join;

        public CrewRow(SceneObject parent, string name, Vector2 offset, Action onJoin)
        {
            _root = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(560f, 68f), offset, new Vector2(0.5f, 0.5f));
            Image(_root, Panel(Color.Parse("#2B3F6E"), 14f, Ink, 2f), Color.White);
            SceneObject badge = Node(_root, "Emblem", new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(36f, 0f), new Vector2(0.5f, 0.5f));
            Image(badge, Panel(Accent, 21f, Color.White, 2f), Color.White);
            _name = Label(_root, "Name", "", 24f, Color.White, new Vector2(260f, 34f), new Vector2(-80f, 12f));
            _members = Label(_root, "Members", "", 18f, SoftText, new Vector2(260f, 26f), new Vector2(-80f, -16f));
            _details = Label(_root, "Details", "", 18f, Gold, new Vector2(150f, 50f), new Vector2(120f, 0f));
            _join = TextButton(_root, "Join", "join", new Vector2(1f, 0.5f), new Vector2(90f, 48f), new Vector2(-56f, 0f),
                Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, onJoin, 22f);
            _root.SetActive(false);
        }

        public void Show(GuildDiscoveryInfo? crew)
        {
            _root.SetActive(crew != null);
            if (crew == null)
                return;
            _name.Text = crew.DisplayName ?? "";
            _members.Text = MembersText(crew.NumMembers, crew.MaxNumMembers);
            _details.Text = JoinTypeText(crew.JoinType) + "\n" + TrophyText(crew.TrophyRequirement);
            _join.SetActive(crew.JoinType == GuildJoinType.Open);
        }
    }
}
