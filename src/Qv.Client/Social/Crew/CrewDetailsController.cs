/*
 * Runs a popup for a given crew, starting from a GuildDiscoveryInfo record and, on request,
 * replacing it with the server's answer. ShowCrewDetails paints the record at once; a routine then
 * shows the loading screen, waits for the window to open and sends the view request. Requests are
 * held as tasks in _view and _join, and Update polls them. A view answer fills the member list and
 * may pass a fresh record back to ShowCrewDetails; a join answer leads to the crew grounds or to a
 * timed error. Build wires the labels, tabs and windows that the other methods use.
 */
using System.Collections;
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>Another crew's details: its general tab, a members tab asked of the server, and the join button for open crews.</summary>
public sealed class CrewDetailsController : CrewPopup
{
    public const float JoinErrorSeconds = 1.25f;

    public CrewAssetsScriptable _crewAssets = CrewAssetsScriptable.CreateDefault();
    public UIText? _crewName;
    public WindowController? _crewDetailsWindowController;
    public SceneObject? _generalTab;
    public SceneObject? _membersTab;
    public EmblemController? _crewEmblem;
    public UIText? _totalTrophyCount;
    public UIText? _totalTokenCount;
    public UIText? _memberCount;
    public UIText? _searchTagsLabel;
    public UIText? _trophyReqLabel;
    public UIText? _typeReqLabel;
    public UIText? _membersMemberCountLabel;
    public CrewMembersDynamicList? _memberList;
    public LoadingScreenController? _loadingScreen;

    GuildDiscoveryInfo? _guildInfo;
    /// <summary>
    /// Set when the next view answer that carries a model should repaint the general tab. A failed
    /// answer leaves it set, so a later successful one, such as from the members button, still does
    /// the repaint.
    /// </summary>
    bool _updateFromView;
    Task<ForeignGuildContext?>? _view;
    /// <summary>
    /// Belongs to the request in _view: both are replaced together by a new request and cleared
    /// together when the answer is handled.
    /// </summary>
    Action? _viewCallback;
    Task<bool>? _join;

    public GuildDiscoveryInfo? Shown => _guildInfo;
    public int SelectedTab { get; private set; }
    public int ViewRequestsSent { get; private set; }
    public string TypeText => _typeReqLabel?.Text ?? "";
    public string TagsText => _searchTagsLabel?.Text ?? "";
    public string TrophyText => _totalTrophyCount?.Text ?? "";
    public CrewMembersDynamicList MemberList => _memberList!;

    public void Initialise() => SelectTab(0);

    /// <summary>
    /// A null record leaves the popup exactly as it was. With updateData the record serves as a
    /// first picture until the server's model arrives; without it no request is sent.
    /// </summary>
    public void ShowCrewDetails(GuildDiscoveryInfo? info, bool updateData)
    {
        if (info == null)
            return;
        SetText(_crewName, info.DisplayName ?? "");
        _crewEmblem?.InitialiseEmblem(info.EmblemData);
        SetText(_totalTrophyCount, CrewUI.Number(info.TotalTrophies));
        SetText(_totalTokenCount, CrewUI.Number(info.TotalTokens));
        SetText(_memberCount, CrewUI.Ratio(info.NumMembers, info.MaxNumMembers));
        SetText(_trophyReqLabel, CrewUI.Number(info.TrophyRequirement));
        SetText(_typeReqLabel, CrewUI.JoinTypeText(info.JoinType));
        CrewUI.SetColor(_typeReqLabel, _crewAssets.CrewTypeColor(info.JoinType));
        SetText(_searchTagsLabel, CrewUI.TagsSpaced(info.SearchTags));
        _guildInfo = info;
        SelectTab(0);
        Object.SetActive(true);
        _crewDetailsWindowController?.OpenWindow();
        if (updateData)
        {
            // The flag may be set after the routine starts, because the routine sends its request
            // after a wait and the answer is read in Update.
            StartRoutine(StartGuildViewRequestAfterDelay());
            _updateFromView = true;
        }
    }

    public IEnumerator StartGuildViewRequestAfterDelay()
    {
        _loadingScreen?.ShowLoadingScreen(Text("loading"), false);
        // Holds the request back for the window's opening time, so the answer is not handled
        // before that time has passed; without a window controller the wait is zero.
        yield return Wait.Seconds(_crewDetailsWindowController?.OpenDuration ?? 0f);
        StartGuildViewRequest(null);
    }

    public void StartGuildViewRequest(Action? callback)
    {
        if (_guildInfo == null || CrewUI.Client is not { } client)
            return;
        // Counts requests that really go out; calls stopped above for want of a crew or a client
        // are not counted.
        ViewRequestsSent++;
        _viewCallback = callback;
        _view = client.ViewCrew(_guildInfo.GuildId);
    }

    protected override void Update()
    {
        if (_view is { IsCompleted: true } view)
        {
            // Both fields are emptied before the handler and callback run, so a request started
            // from inside them is not wiped out afterwards.
            _view = null;
            Action? callback = _viewCallback;
            _viewCallback = null;
            // Result is read on success alone, since reading it on a failed or cancelled task
            // would throw; those cases are passed on as null.
            OnForeignGuildContextResponse(view.IsCompletedSuccessfully ? view.Result : null);
            // Must follow the response handler: a repaint there selects tab 0, and the members
            // button's callback then selects tab 1. It also runs after a failed answer, so the
            // members tab opens with an empty list.
            callback?.Invoke();
        }
        if (_join is { IsCompleted: true } join)
        {
            _join = null;
            OnJoinAnswered(join);
        }
    }

    public void OnForeignGuildContextResponse(ForeignGuildContext? response)
    {
        if (_guildInfo != null)
            SetText(_membersMemberCountLabel, CrewUI.Ratio(_guildInfo.NumMembers, _guildInfo.MaxNumMembers));
        GuildModel? model = response?.Model;
        // A null response, model or member table gives an empty list, and OfType drops null
        // entries, so the list below is set up in every case.
        List<GuildMember> members = model?.Members?.Values.OfType<GuildMember>().ToList() ?? [];
        if (_memberList != null)
        {
            _memberList.Setup(members, model, null);
            _memberList.Initialize();
            _memberList.Refresh();
        }
        if (_updateFromView && model != null)
        {
            // Cleared before the repaint, which is called with updateData false. Passing true
            // would send another view request and set the flag again, making every answer trigger
            // the next request.
            _updateFromView = false;
            ShowCrewDetails(new GuildDiscoveryInfo
            {
                DisplayName = model.DisplayName,
                EmblemData = model.Emblem,
                GuildId = model.GuildId,
                JoinType = model.JoinType,
                MaxNumMembers = model.MaxNumMembers,
                NumMembers = model.MemberCount,
                SearchTags = model.SearchTags,
                TotalTokens = model.TotalTokenAmount(),
                TotalTrophies = model.TotalTrophyAmount(),
                TrophyRequirement = model.TrophyRequirement,
            }, false);
        }
        // Stands outside the model check so that a failed view also takes down the loading screen.
        if (_loadingScreen is { IsShown: true })
            _loadingScreen.HideLoadingWindow(null);
        // Comes last because the model and members used above are read from the response.
        response?.Dispose();
    }

    public void OnGeneralButtonOnClick() => SelectTab(0);

    /// <summary>
    /// The tab does not change on the tap itself: a new view request goes out, and the switch waits
    /// for its answer, when the list has been refilled.
    /// </summary>
    public void OnMembersButtonOnClick() => StartGuildViewRequest(() => SelectTab(1));

    /// <summary>
    /// Tab 0 shows the general panel and 1 the members panel; any other number would hide both.
    /// </summary>
    void SelectTab(int tab)
    {
        SelectedTab = tab;
        _generalTab?.SetActive(tab == 0);
        _membersTab?.SetActive(tab == 1);
    }

    public void OnCloseButtonOnClick() => CloseWith(_crewDetailsWindowController);

    public override void CloseFromBackKey() => OnCloseButtonOnClick();

    public void OnJoinCrewButtonOnClick()
    {
        // A missing record fails this pattern too, so both "no crew" and "not open" show the join
        // error without asking the server.
        if (_guildInfo is not { JoinType: GuildJoinType.Open })
        {
            OnJoiningCrewError();
            return;
        }
        JoinGuildAsync();
    }

    public void JoinGuildAsync()
    {
        // A join still in flight blocks further taps; Update empties _join when the answer
        // arrives, which allows another try.
        if (_join != null || _guildInfo == null || CrewUI.Client is not { } client)
            return;
        _join = client.JoinCrew(_guildInfo.GuildId);
    }

    void OnJoinAnswered(Task<bool> join)
    {
        // Success needs three things in order: a task that finished, an answer of true, and a crew
        // that can now be read. An answer of true with no readable crew falls through to the first
        // warning and the error screen.
        if (join.IsCompletedSuccessfully && join.Result && CrewUI.TryGetCrew(out _, out GuildModel crew))
        {
            Log.Info("Join crew success!");
            CrewUI.SendCrewAction("join", crew.DisplayName ?? "", crew.GuildId.ToString(), "");
            GoToCrewLobby();
            return;
        }
        // Reached with an answer of false or an unreadable crew. A faulted task wraps its cause in
        // an AggregateException, hence the InnerException in the last branch.
        if (join.IsCompletedSuccessfully)
            Log.Warning("#CreateCrewForm - Failed to join guild");
        else if (join.IsCanceled)
            Log.Warning("#CreateCrewForm - Failed to join guild, task cancelled");
        else
            Log.Warning("#CreateCrewForm - Failed to join guild. Exception: " + (join.Exception?.InnerException?.Message ?? ""));
        OnJoiningCrewError();
    }

    public void OnJoiningCrewError() => _loadingScreen?.ShowLoadingScreenForSeconds(Text("crew_join_error"), JoinErrorSeconds, false);

    public void GoToCrewLobby()
    {
        MenuEventTrigger trigger = MenuEventTrigger.Of(this);
        // The menu request is handed to CloseWith as a follow-up action instead of being made
        // here.
        CloseWith(_crewDetailsWindowController, () => trigger.RequestMenu(CrewMenuID.CrewGroundsScreen));
    }

    // Building ------------------------------------------------------------------------------------

    public static CrewDetailsController Build(SceneObject parent, LoadingScreenController loading, PlayerInfoController playerInfo)
    {
        // Declared before the window because the close lambda captures the variable; it is read
        // when tapped, by which time the component below has been assigned.
        CrewDetailsController details = null!;
        SceneObject root = CrewUI.Window(parent, "CrewDetails", new Vector2(900f, 600f), "crew_details_title", () => details.OnCloseButtonOnClick(), out SceneObject card, out _);
        details = root.AddComponent<CrewDetailsController>();
        details._crewDetailsWindowController = card.GetComponent<WindowController>();
        details._loadingScreen = loading;
        details._crewEmblem = CrewUI.Emblem(card, "Emblem", 110f, new Vector2(-340f, 165f));
        details._crewName = Label(card, "Name", "", 36f, Color.White, new Vector2(420f, 54f), new Vector2(-60f, 190f));
        details._typeReqLabel = Label(card, "Type", "", 22f, Color.White, new Vector2(420f, 34f), new Vector2(-60f, 145f));
        CrewUI.Button(card, "GeneralTab", "general_tab_label", new Vector2(170f, 48f), new Vector2(-100f, 85f), () => details.OnGeneralButtonOnClick(), "blue", 22f);
        CrewUI.Button(card, "MembersTab", "members_tab_label", new Vector2(170f, 48f), new Vector2(90f, 85f), () => details.OnMembersButtonOnClick(), "blue", 22f);

        SceneObject general = details._generalTab = Node(card, "General", new Vector2(0.5f, 0.5f), new Vector2(820f, 330f), new Vector2(0f, -110f), new Vector2(0.5f, 0.5f));
        Image(general, Panel(Color.Parse("#0F1A33").WithAlpha(0.7f), 14f, Color.Clear, 0f), Color.White);
        details._memberCount = Stat(general, "Members", "members_title", new Vector2(-270f, 110f));
        details._totalTrophyCount = Stat(general, "Trophies", "trophies", new Vector2(0f, 110f));
        details._totalTokenCount = Stat(general, "Tokens", "tokens", new Vector2(270f, 110f));
        details._trophyReqLabel = Stat(general, "Requirement", "trophy_requirement_title", new Vector2(-270f, 10f));
        details._searchTagsLabel = Label(general, "Tags", "", 21f, Gold, new Vector2(500f, 90f), new Vector2(130f, 10f));
        details._searchTagsLabel.WordWrap = true;
        CrewUI.Button(general, "Join", "join", new Vector2(240f, 62f), new Vector2(0f, -110f), () => details.OnJoinCrewButtonOnClick(), "green", 26f);

        // Same size and offset as the general panel, so the two tabs swap in place.
        SceneObject members = details._membersTab = Node(card, "MembersPanel", new Vector2(0.5f, 0.5f), new Vector2(820f, 330f), new Vector2(0f, -110f), new Vector2(0.5f, 0.5f));
        details._membersMemberCountLabel = Label(members, "Count", "", 22f, CrewUI.SoftText, new Vector2(300f, 30f), new Vector2(0f, 150f));
        SceneObject area = CrewUI.ScrollArea(members, "List", new Vector2(800f, 290f), new Vector2(0f, -20f), out RectLayout content);
        var list = area.AddComponent<CrewMembersDynamicList>();
        list._itemSize = new IntSize(780, 70);
        list.padding = new DynamicScrollListBase.Padding(6, 6, 10, 10);
        list.spacing = new IntSize(0, 6);
        list._viewMode = PlayerInfoViewMode.View;
        list._playerInfoController = playerInfo;
        // Rows are made on demand, with the item size read at that moment, so a later change of
        // _itemSize reaches rows created after it.
        list.RowFactory = () => CrewMemberEntry.Create(content, list._itemSize);
        details._memberList = list;
        members.SetActive(false);
        // The popup starts hidden; ShowCrewDetails turns its object on.
        root.SetActive(false);
        return details;
    }

    /// <summary>
    /// Places a title above a value around one offset and returns the value label, as the title
    /// never changes. For "Trophies" at (0, 110) the title "TrophiesTitle" sits at y 132 and the
    /// value at y 98. CrewDetailsView builds its figures with it too.
    /// </summary>
    internal static UIText Stat(SceneObject parent, string name, string titleKey, Vector2 offset)
    {
        Label(parent, name + "Title", Text(titleKey), 18f, CrewUI.SoftText, new Vector2(240f, 28f), offset + new Vector2(0f, 22f));
        return Label(parent, name, "", 28f, Color.White, new Vector2(240f, 40f), offset - new Vector2(0f, 12f));
    }
}
