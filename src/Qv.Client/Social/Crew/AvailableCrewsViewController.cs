/*
 * Drives the crew finder window, where two separate flows send requests to the crew client and
 * Update polls their tasks every frame. A search goes from the button through BeginSearch to
 * StepSearch, which holds the waiting screen for a minimum time and gives up at a maximum one. An
 * invite code goes from the code box through CheckCodeInputFieldValue to an inspection, whose
 * answer unlocks the join button and supplies the ids the join needs. Build wires the controls and
 * leaves the window inactive; Initialise resets the tags and sets up the list, and
 * OpenAvailableCrewsWindow clears the inputs for each visit.
 */
using System.Numerics;
using System.Text;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>
/// Finding a crew: a name search narrowed by tags, and an invite code box that shapes what is typed
/// into three groups of four, asks the server what crew the code leads to and joins with it.
/// </summary>
public sealed class AvailableCrewsViewController : CrewPopup
{
    /// <summary>
    /// Seconds the waiting screen stays up even when the answer is quicker; the timer must pass
    /// this value, not just reach it.
    /// </summary>
    public float _minTimeOut = 1f;
    /// <summary>
    /// Seconds after which a search without an answer ends as one without matches.
    /// </summary>
    public float _maxTimeOut = 10f;

    public WindowController? _windowController;
    public LoadingScreenController? _loadingScreen;
    public CrewDynamicList? _crewList;
    public InputField? _searchInputField;
    public Button? _searchButton;
    public SceneObject? _selectedTagsParent;
    public UIText? _selectedTagsLabel;
    public UIText? _noMatchesLabel;
    public SceneObject? _searchResultList;
    public InputField? _codeInputField;
    public UIText? _codeResultLabel;
    public Color _okCodeColor = CrewUI.OkColor;
    public Color _invalidCodeColor = CrewUI.ErrorColor;
    public Button? _joinWithInviteButton;
    public SearchTagsDialog? _searchTagDialog;

    List<GuildSearchTag> _searchTags = [];
    /// <summary>
    /// True from sending a search until its answer or the time limit; it blocks a second search. It
    /// can turn false before _waiting does, because a quick answer still sits out the minimum time.
    /// </summary>
    bool _isSearching;
    GuildSearchResponse? _searchResponse;
    /// <summary>
    /// The search in flight, polled by StepSearch; null once its answer has been taken or the wait
    /// has ended.
    /// </summary>
    Task<GuildSearchResponse>? _searchRequest;
    bool _waiting;
    float _waitTimer;
    CrewInviteInfo? _inviteInfo;
    Task<CrewInviteInfo?>? _inspection;
    /// <summary>
    /// The code last sent for inspection, in its formatted shape; it keeps the same code from being
    /// sent twice in a row.
    /// </summary>
    string? _inspectedCode;
    Task<bool>? _inviteJoin;
    Action<string>? _onSearchChanged;
    Action<string>? _onCodeChanged;
    /// <summary>
    /// The text passed to the previous change of the code box, compared by length to tell typing
    /// from erasing.
    /// </summary>
    string _previousCode = "";

    public bool IsSearching => _isSearching;
    public bool IsWaiting => _waiting;
    public IReadOnlyList<GuildSearchTag> SearchTags => _searchTags;
    public CrewInviteInfo? InviteInfo => _inviteInfo;
    public string CodeText => _codeInputField?.Text ?? "";
    public string CodeResult => _codeResultLabel?.Text ?? "";
    public Color CodeResultColor => _codeResultLabel?.Color ?? Color.Clear;
    public bool CanJoinWithInvite => _joinWithInviteButton?.Interactable == true;
    public bool NoMatchShown => _noMatchesLabel?.Object.ActiveSelf == true;
    public bool ResultsShown => _searchResultList?.ActiveSelf == true;
    public bool TagsRowShown => _selectedTagsParent?.ActiveSelf == true;
    public string TagsRowText => _selectedTagsLabel?.Text ?? "";
    /// <summary>
    /// Null until Build or other wiring has set the list, despite the non-null type.
    /// </summary>
    public CrewDynamicList ResultList => _crewList!;

    public void Initialise()
    {
        OnClearSearchTagsButtonOnClick();
        _searchTagDialog?.Initialise();
        _crewList?.Setup(false);
    }

    /// <summary>
    /// Resets both inputs, their buttons and the earlier results before showing the window. The
    /// chosen search tags are left alone, so they carry over from one opening to the next.
    /// </summary>
    public void OpenAvailableCrewsWindow()
    {
        if (!Object.ActiveSelf)
            Object.SetActive(true);
        if (_searchButton != null)
            _searchButton.Interactable = false;
        if (_searchInputField != null)
            _searchInputField.Text = "";
        _noMatchesLabel?.Object.SetActive(false);
        _searchResultList?.SetActive(false);
        if (_codeInputField != null)
            _codeInputField.Text = "";
        if (_joinWithInviteButton != null)
            _joinWithInviteButton.Interactable = false;
        SetText(_codeResultLabel, "");
        _windowController?.OpenWindow();
    }

    public void CloseAvailableCrewsWindow(Action? onComplete) => CloseWith(_windowController, onComplete);

    public void OnCloseButtonOnClick() => CloseAvailableCrewsWindow(null);

    public override void CloseFromBackKey() => CloseAvailableCrewsWindow(null);

    /// <summary>
    /// Subscribes here and unsubscribes in OnDisable, so an inactive window does not react to its
    /// fields. The delegates are created once and kept, so the one removed is the one that was
    /// added.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        _onSearchChanged ??= OnSearchInputValueChanged;
        _onCodeChanged ??= CheckCodeInputFieldValue;
        if (_searchInputField != null)
            _searchInputField.ValueChanged += _onSearchChanged;
        if (_codeInputField != null)
            _codeInputField.ValueChanged += _onCodeChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The null checks cover a disable that comes before any enable with these fields in place.
        if (_searchInputField != null && _onSearchChanged != null)
            _searchInputField.ValueChanged -= _onSearchChanged;
        if (_codeInputField != null && _onCodeChanged != null)
            _codeInputField.ValueChanged -= _onCodeChanged;
    }

    // Search ----------------------------------------------------------------------------------------

    public void OnSearchInputValueChanged(string text)
    {
        // Blank or whitespace-only text cannot be searched, and any edit withdraws the "no
        // matches" message, which spoke of the previous text.
        if (_searchButton != null)
            _searchButton.Interactable = !string.IsNullOrWhiteSpace(text);
        if (_noMatchesLabel is { Object.ActiveSelf: true })
            _noMatchesLabel.Object.SetActive(false);
    }

    /// <summary>Sends the search; nothing while one waits, for a blank text, or without a crew client.</summary>
    public void OnSearchButtonOnClick()
    {
        // The text is checked again because submitting the field calls this method directly,
        // whatever the state of the search button.
        string text = _searchInputField?.Text ?? "";
        if (_isSearching || string.IsNullOrWhiteSpace(text) || CrewUI.Client is not { } client)
            return;
        // The tags are copied into a new list, so choosing other tags while the request runs does
        // not alter it.
        BeginSearch(client.SearchCrews(new GuildSearchParams { SearchString = text.Trim(), SearchTags = [.. _searchTags] }));
    }

    /// <summary>Waits for <paramref name="request"/>'s answer behind the waiting screen.</summary>
    internal void BeginSearch(Task<GuildSearchResponse> request)
    {
        // Starting over is allowed while an earlier wait is still on screen: StopWait hides that
        // screen first, then SearchRoutine shows a new one and restarts the timer. The new request
        // replaces the old one, whose answer is then never read.
        _searchRequest = request;
        StopWait();
        _isSearching = true;
        _searchResponse = null;
        SearchRoutine();
    }

    public void OnSearchResponse(GuildSearchResponse response)
    {
        // An answer is ignored when no search is open, for instance after StopSearchRoutine, which
        // leaves the request in place.
        if (!_isSearching)
            return;
        _searchResponse = response;
        _isSearching = false;
    }

    /// <summary>
    /// Only starts the wait; StepSearch, called from Update, advances and ends it.
    /// </summary>
    void SearchRoutine()
    {
        _loadingScreen?.ShowLoadingScreen(Text("searching_label"), true);
        _waitTimer = 0f;
        _waiting = true;
    }

    void StepSearch()
    {
        // Takes a finished request once by clearing the field first. A failed or cancelled task
        // becomes an error response with no results, so it ends in the "no matches" message
        // instead of throwing here.
        if (_searchRequest is { IsCompleted: true } request)
        {
            _searchRequest = null;
            OnSearchResponse(request.IsCompletedSuccessfully ? request.Result : new GuildSearchResponse { IsError = true, Results = [] });
        }
        if (!_waiting)
            return;
        _waitTimer += Clock.DeltaTime;
        // Keeps waiting up to the minimum time in every case, and after that only while there is
        // no answer and the maximum is not reached. With 1 and 10 seconds, an answer after 0.3 s
        // shows on the first frame past 1 s, one after 4 s shows at once, and none at all ends the
        // wait at 10 s.
        if (_waitTimer <= _minTimeOut || (_waitTimer < _maxTimeOut && _searchResponse == null))
            return;
        // No answer in time, an error response and an empty result list all take the else branch
        // and look the same to the player.
        if (_searchResponse is { Results.Count: > 0 } answer)
        {
            _searchResultList?.SetActive(true);
            _noMatchesLabel?.Object.SetActive(false);
            _crewList?.RefreshGuildDiscoveryResponse(answer);
        }
        else
        {
            _searchResultList?.SetActive(false);
            _noMatchesLabel?.Object.SetActive(true);
        }
        _searchResponse = null;
        _isSearching = false;
        // An answer that comes later than the wait is dropped with its request.
        _searchRequest = null;
        _waiting = false;
        _loadingScreen?.HideLoadingWindow(null);
    }

    /// <summary>
    /// Abandons the wait without touching the results on screen; clearing _isSearching makes
    /// OnSearchResponse discard the answer if it still arrives.
    /// </summary>
    public void StopSearchRoutine()
    {
        StopWait();
        _isSearching = false;
    }

    void StopWait()
    {
        // Hides the loading screen only if this search put it up, since the controller was handed
        // that screen from outside.
        if (_waiting)
            _loadingScreen?.HideLoadingWindow(null);
        _waiting = false;
    }

    // Tags ------------------------------------------------------------------------------------------

    public void OnAddSearchTagsButtonOnClick() => _searchTagDialog?.OpenSearchTagsDialog(_searchTags, OnSearchTagsUpdated);

    public void OnSearchTagsUpdated(List<GuildSearchTag>? tags)
    {
        // Keeps the given list itself, not a copy, and treats null as no tags. The label is built
        // only here, so changing the list afterwards would affect the next search but not the text
        // shown.
        _searchTags = tags ?? [];
        if (_searchTags.Count == 0)
        {
            _selectedTagsParent?.SetActive(false);
            return;
        }
        var text = new StringBuilder();
        foreach (GuildSearchTag tag in _searchTags)
            text.Append(CrewUI.TagText(tag)).Append(' ');
        SetText(_selectedTagsLabel, text.ToString());
        _selectedTagsParent?.SetActive(true);
    }

    public void OnClearSearchTagsButtonOnClick()
    {
        // Assigns a fresh list instead of emptying the old one, because the tag dialog is handed
        // that same list when it opens.
        _searchTags = [];
        SetText(_selectedTagsLabel, "");
        _selectedTagsParent?.SetActive(false);
    }

    // Invite codes ----------------------------------------------------------------------------------

    public void OnPasteInviteButtonOnClick()
    {
        // Pasted text replaces the whole box; a missing input system or null clipboard text leaves
        // it unchanged.
        if (_codeInputField != null && World.GetSystem<InputSystem>()?.ClipboardText is { } clip)
            _codeInputField.Text = clip;
    }

    /// <summary>
    /// Every change of the code box: a full-length text is parsed (and inspected when it is a code);
    /// a shorter one keeps its letters and digits only, with a dash after the fourth and eighth.
    /// </summary>
    public void CheckCodeInputFieldValue(string text)
    {
        text ??= "";
        // The raw text is remembered, not the rebuilt one, and this happens before the early
        // return so that the next comparison has the latest text.
        string previous = _previousCode;
        _previousCode = text;
        if (_codeInputField == null)
            return;
        // 14 is the length of a formatted code: three groups of four characters and two dashes.
        if (text.Length >= 14)
        {
            // Takes the focus off the box once enough has been entered.
            if (World.GetSystem<UISystem>() is { } ui && ui.Selected == _codeInputField)
                ui.Selected = null;
            string? code = CrewInviteCodes.Normalize(text);
            if (code != null)
            {
                // The box shows the formatted code and the same string is sent, so different
                // spellings of one code compare equal in InspectInviteCode.
                string canonical = CrewInviteCodes.Format(code);
                _codeInputField.Text = canonical;
                InspectInviteCode(canonical);
            }
            else
            {
                // The box is emptied before the message is set, because the path for shorter text
                // blanks the result label and would wipe the message if it ran afterwards.
                _codeInputField.Text = "";
                ShowCodeResult("invite_code_invalid", _invalidCodeColor);
                if (_joinWithInviteButton != null)
                    _joinWithInviteButton.Interactable = false;
            }
            return;
        }
        string rebuilt = Rebuild(text, grew: text.Length > previous.Length);
        SetText(_codeResultLabel, "");
        // An edited code makes everything known about the earlier one void. Dropping the task
        // keeps a late answer from unlocking the join button for a code no longer in the box, and
        // forgetting the inspected code lets the player retype it and have it checked again.
        _inviteInfo = null;
        _inspection = null;
        _inspectedCode = null;
        if (_joinWithInviteButton != null)
            _joinWithInviteButton.Interactable = false;
        _codeInputField.Text = rebuilt;
    }

    /// <summary>
    /// The typed text's letters and digits in groups of four. A dash closes a full group of the first
    /// two only while the text grows, so erasing the character after a dash takes the dash too.
    /// </summary>
    public static string Rebuild(string text, bool grew = true)
    {
        // Typing "ABCD" gives "ABCD-", and "ABCD-E" stays as it is. Erasing the E leaves "ABCD-",
        // which is shorter than before, so the result is "ABCD"; with the dash put back each time,
        // the player could never erase past it.
        var kept = new StringBuilder(14);
        int count = 0;
        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c))
                continue;
            // The dash goes in front of the fifth and ninth kept character; dashes in the input
            // were skipped above, so they are never doubled.
            if (count is 4 or 8)
                kept.Append('-');
            kept.Append(c);
            count++;
        }
        if (grew && count is 4 or 8)
            kept.Append('-');
        return kept.ToString();
    }

    public void InspectInviteCode(string code)
    {
        // Without a client nothing is remembered, so the same code can still be sent later. A
        // different code replaces the task, and only the latest inspection is read.
        if (code == _inspectedCode || CrewUI.Client is not { } client)
            return;
        _inspectedCode = code;
        _inspection = client.InspectInviteCode(code);
    }

    public void OnInspectInviteCodeResponse(CrewInviteInfo? info)
    {
        // Null stands for a code that leads to no crew as well as for a failed request; both show
        // the expired message and keep the join button locked.
        _inviteInfo = info;
        if (info != null)
            ShowCodeResult("invite_code_ok", _okCodeColor);
        else
            ShowCodeResult("invite_code_expired", _invalidCodeColor);
        if (_joinWithInviteButton != null)
            _joinWithInviteButton.Interactable = info != null;
    }

    public void OnJoinWithInviteButtonOnClick()
    {
        // Needs a successful inspection and allows one join at a time; _inviteJoin stays set until
        // Update has read the outcome.
        if (_inviteInfo is not { } invite || _inviteJoin != null || CrewUI.Client is not { } client)
            return;
        // Uses the code the server returned, or the inspected one when the answer carries none.
        _inviteJoin = client.JoinCrewWithInviteCode(invite.GuildId, invite.InviteId, invite.InviteCode ?? _inspectedCode ?? "");
    }

    public void OnJoinWithInviteResponse(bool success)
    {
        if (success)
        {
            // The trigger is looked up before closing starts, and the crew screen is requested
            // only from the closing callback.
            MenuEventTrigger trigger = MenuEventTrigger.Of(this);
            CloseAvailableCrewsWindow(() => trigger.RequestMenu(CrewMenuID.CrewGroundsScreen));
            return;
        }
        ShowCodeResult("failed_to_join_crew_error", _invalidCodeColor);
        if (_codeInputField != null)
            _codeInputField.Text = "";
        if (_joinWithInviteButton != null)
            _joinWithInviteButton.Interactable = false;
    }

    void ShowCodeResult(string key, Color color)
    {
        SetText(_codeResultLabel, Text(key));
        CrewUI.SetColor(_codeResultLabel, color);
    }

    protected override void Update()
    {
        // Tasks are polled here, so their answers change the UI within the frame update. Each
        // field is cleared before its handler runs, so one answer is handled once and the handler
        // may start a new request.
        StepSearch();
        if (_inspection is { IsCompleted: true } inspection)
        {
            _inspection = null;
            OnInspectInviteCodeResponse(inspection.IsCompletedSuccessfully ? inspection.Result : null);
        }
        if (_inviteJoin is { IsCompleted: true } join)
        {
            _inviteJoin = null;
            // A join counts only if the task succeeded, the server said yes and the client now
            // reports an active crew; anything else is shown as a failure.
            OnJoinWithInviteResponse(join.IsCompletedSuccessfully && join.Result && CrewUI.Client?.IsInActiveCrew == true);
        }
    }

    // Building ------------------------------------------------------------------------------------

    public static AvailableCrewsViewController Build(SceneObject parent, SearchTagsDialog tags, LoadingScreenController loading)
    {
        // The window's close action is needed before the component exists. The lambda captures the
        // variable, not its value, so it works once the next statement has assigned the component,
        // but must not run earlier.
        AvailableCrewsViewController view = null!;
        SceneObject root = CrewUI.Window(parent, "AvailableCrews", new Vector2(1180f, 600f), "find_crew_title", () => view.OnCloseButtonOnClick(), out SceneObject card, out _);
        view = root.AddComponent<AvailableCrewsViewController>();
        view._windowController = card.GetComponent<WindowController>();
        view._loadingScreen = loading;
        view._searchTagDialog = tags;

        // Left: the search.
        SceneObject search = Node(card, "Search", new Vector2(0.5f, 0.5f), new Vector2(680f, 500f), new Vector2(-230f, -30f), new Vector2(0.5f, 0.5f));
        Label(search, "Title", Text("search_crews_title"), 26f, Gold, new Vector2(400f, 40f), new Vector2(0f, 230f));
        view._searchInputField = CrewUI.Field(search, "Field", "search_crews_hint", new Vector2(330f, 54f), new Vector2(-165f, 180f));
        // A search text need not be longer than a crew's display name may be.
        view._searchInputField.CharacterLimit = GuildModelConstants.MaxDisplayNameLength;
        view._searchInputField.Submitted += _ => view.OnSearchButtonOnClick();
        CrewUI.Button(search, "AddTags", "add_tags_label", new Vector2(140f, 54f), new Vector2(85f, 180f), () => view.OnAddSearchTagsButtonOnClick(), "blue", 20f);
        view._searchButton = CrewUI.Button(search, "SearchButton", "search_label", new Vector2(160f, 54f), new Vector2(250f, 180f), () => view.OnSearchButtonOnClick(), "gold", 24f).GetComponent<Button>();
        view._selectedTagsParent = Node(search, "SelectedTags", new Vector2(0.5f, 0.5f), new Vector2(660f, 40f), new Vector2(0f, 132f), new Vector2(0.5f, 0.5f));
        view._selectedTagsLabel = Label(view._selectedTagsParent, "Label", "", 19f, Gold, new Vector2(560f, 36f), new Vector2(-50f, 0f));
        CrewUI.Button(view._selectedTagsParent, "Clear", "clear_label", new Vector2(90f, 36f), new Vector2(285f, 0f), () => view.OnClearSearchTagsButtonOnClick(), "red", 18f);
        view._noMatchesLabel = Label(search, "NoMatches", Text("no_crews_found_label"), 26f, CrewUI.SoftText, new Vector2(600f, 40f), new Vector2(0f, 0f));
        view._searchResultList = CrewUI.ScrollArea(search, "Results", new Vector2(660f, 340f), new Vector2(0f, -60f), out RectLayout content);
        var list = view._searchResultList.AddComponent<CrewDynamicList>();
        list._itemSize = new IntSize(640, 70);
        list.padding = new DynamicScrollListBase.Padding(6, 6, 10, 10);
        list.spacing = new IntSize(0, 8);
        view._crewList = list;

        // Right: the invite code.
        SceneObject invite = Node(card, "Invite", new Vector2(0.5f, 0.5f), new Vector2(420f, 500f), new Vector2(360f, -30f), new Vector2(0.5f, 0.5f));
        Image(invite, Panel(Color.Parse("#0F1A33").WithAlpha(0.7f), 16f, CrewUI.Accent.WithAlpha(0.4f), 2f), Color.White);
        Label(invite, "Title", Text("invite_code_title"), 26f, Gold, new Vector2(380f, 40f), new Vector2(0f, 200f));
        Label(invite, "Help", Text("invite_code_help"), 19f, CrewUI.SoftText, new Vector2(380f, 60f), new Vector2(0f, 145f)).WordWrap = true;
        view._codeInputField = CrewUI.Field(invite, "Code", "invite_code_hint", new Vector2(300f, 56f), new Vector2(0f, 70f));
        view._codeInputField.CharacterLimit = 36;
        CrewUI.Button(invite, "Paste", "paste_label", new Vector2(160f, 50f), new Vector2(0f, 0f), () => view.OnPasteInviteButtonOnClick(), "blue", 22f);
        view._codeResultLabel = Label(invite, "Result", "", 22f, CrewUI.SoftText, new Vector2(380f, 40f), new Vector2(0f, -60f));
        view._joinWithInviteButton = CrewUI.Button(invite, "JoinWithInvite", "join_with_invite_label", new Vector2(240f, 60f), new Vector2(0f, -150f), () => view.OnJoinWithInviteButtonOnClick(), "green", 24f).GetComponent<Button>();
        // The window starts hidden. Opening it activates the root, and by then the fields that
        // OnEnable subscribes to are assigned.
        root.SetActive(false);
        return view;
    }
}
