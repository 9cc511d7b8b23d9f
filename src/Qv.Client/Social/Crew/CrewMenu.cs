/*
 * Builds the lobby's join screen and runs it, together with the list of recommended crews inside
 * it. Build creates the objects and fills the fields for the list and the way-back button; the
 * form, search, details and leaderboard fields are left for the caller to set, and their uses here
 * skip a null. While the screen is enabled it listens to the static CrewEntry.OnCrewSelected event
 * and passes the chosen crew to the details window. UpdateMenu refreshes the recommendations
 * through CrewView, whose own Build has to run before its Refresh has any effect.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>The join-crew screen: recommended crews, the way to the search and invite codes, and founding a crew.</summary>
public sealed class CrewMenu : MenuBase<CrewMenuID>
{
    public CreateCrewForm? _createCrewForm;
    public AvailableCrewsViewController? _availableCrews;
    public CrewDetailsController? _crewDetailsController;
    public CrewView? _recommended;
    public Leaderboards.CrewLeaderboardController? _leaderboard;
    public RequestMenuButton? _backToCrew;
    /// <summary>
    /// Holds the one delegate that OnEnable adds and OnDisable removes; it stays null until the
    /// screen is first enabled.
    /// </summary>
    Action<GuildDiscoveryInfo>? _onCrewSelected;

    public CrewMenu() => _menuID = CrewMenuID.JoinCrewScreen;

    /// <summary>
    /// The two windows have to be assigned before this runs, since a missing one is skipped here
    /// and not initialised later by this class.
    /// </summary>
    public override void InitialiseMenu()
    {
        _availableCrews?.Initialise();
        _crewDetailsController?.Initialise();
    }

    // Recommendations are asked afresh each time the player comes to this screen; a member sees the way back to their crew.
    public override void UpdateMenu()
    {
        _recommended?.Refresh();
        // Comparing with true turns a missing crew client into "not a member", so the button is
        // then hidden.
        _backToCrew?.Object.SetActive(CrewUI.Client?.IsInActiveCrew == true);
    }

    protected override void OnEnable()
    {
        _onCrewSelected ??= OnCrewSelected;
        // Removing before adding keeps a single subscription even if enabling runs twice, so one
        // tap opens the details once; removing a handler that isn't there does nothing.
        CrewEntry.OnCrewSelected -= _onCrewSelected;
        CrewEntry.OnCrewSelected += _onCrewSelected;
    }

    protected override void OnDisable()
    {
        if (_onCrewSelected != null)
            CrewEntry.OnCrewSelected -= _onCrewSelected;
        // The search window belongs to this screen: a crew joined from its results opens the grounds, not the search with its old counts over them.
        if (_availableCrews is { } crews && crews.Object.ActiveSelf)
            crews.Object.SetActive(false);
    }

    /// <summary>
    /// A selection without crew data is ignored, and the details window stays as it was.
    /// </summary>
    void OnCrewSelected(GuildDiscoveryInfo? info)
    {
        if (info != null)
            _crewDetailsController?.ShowCrewDetails(info, false);
    }

    public void ShowNewCrewEditor() => _createCrewForm?.OpenCreateCrewForm(CreateCrewForm.CrewFormMode.Create, null);

    public void ShowAvailableCrews() => _availableCrews?.OpenAvailableCrewsWindow();

    public void ShowLeaderboards() => _leaderboard?.OpenWindow();

    public static CrewMenu Build(SceneObject parent)
    {
        SceneObject screen = Fill(parent, "JoinCrewScreen");
        var menu = screen.AddComponent<CrewMenu>();
        // The left card is 700 wide around -250 and so spans -600 to 100; the right one, 420
        // around 340, spans 130 to 550, which leaves a gap of 30.
        SceneObject left = CrewUI.Card(screen, "Recommended", new Vector2(700f, 540f), new Vector2(-250f, -20f));
        Label(left, "Title", Text("recommended_crews_label"), 30f, Gold, new Vector2(600f, 50f), new Vector2(0f, 235f));
        SceneObject area = CrewUI.ScrollArea(left, "List", new Vector2(660f, 450f), new Vector2(0f, -25f), out RectLayout content);
        menu._recommended = area.AddComponent<CrewView>();
        menu._recommended.Build(area, content);

        SceneObject right = CrewUI.Card(screen, "Actions", new Vector2(420f, 540f), new Vector2(340f, -20f));
        Label(right, "Title", Text("join_crew_title"), 30f, Gold, new Vector2(380f, 50f), new Vector2(0f, 235f));
        Label(right, "FindText", Text("find_crew_info"), 20f, CrewUI.SoftText, new Vector2(360f, 80f), new Vector2(0f, 140f)).WordWrap = true;
        // The lambda looks up the menu's field at the click, so a window assigned after Build
        // still opens.
        CrewUI.Button(right, "Find", "find_crew_title", new Vector2(300f, 66f), new Vector2(0f, 60f), () => menu.ShowAvailableCrews(), "gold", 26f);
        Label(right, "CreateText", Text("create_crew_info"), 20f, CrewUI.SoftText, new Vector2(360f, 80f), new Vector2(0f, -60f)).WordWrap = true;
        CrewUI.Button(right, "Create", "create_new_crew_label", new Vector2(300f, 66f), new Vector2(0f, -140f), () => menu.ShowNewCrewEditor(), "green", 26f);
        CrewUI.Button(right, "Boards", "crew_board_button", new Vector2(300f, 56f), new Vector2(0f, -220f), () => menu.ShowLeaderboards(), "blue", 24f);
        menu._backToCrew = CrewUI.MenuButton(screen, "BackToCrew", "crew_lobby_title", new Vector2(220f, 56f), new Vector2(-250f, 295f), CrewMenuID.CrewGroundsScreen, "gold", 24f);
        // Starts hidden; UpdateMenu shows it once the client reports an active crew.
        menu._backToCrew.Object.SetActive(false);
        return menu;
    }
}

/// <summary>The join screen's recommended crews.</summary>
public sealed class CrewView : Component
{
    public CrewDynamicList? _crewDynamicList;
    UIText? _empty;

    /// <summary>
    /// Null until Build has run, despite the non-null type.
    /// </summary>
    public CrewDynamicList List => _crewDynamicList!;

    internal void Build(SceneObject area, RectLayout content)
    {
        var list = area.AddComponent<CrewDynamicList>();
        // Rows 640 wide leave 20 of the scroll area's 660.
        list._itemSize = new IntSize(640, 70);
        list.padding = new DynamicScrollListBase.Padding(6, 6, 10, 10);
        list.spacing = new IntSize(0, 8);
        _empty = Label(area, "Empty", Text("no_crews_found_label"), 26f, CrewUI.SoftText, new Vector2(600f, 40f));
        // The label is handed to the list as its empty indicator, so this class never switches it
        // itself.
        list.emptyListIndicator = _empty.GetComponent<RectLayout>();
        _crewDynamicList = list;
    }

    /// <summary>Asks the crew client for recommended crews and shows them when they come.</summary>
    public void Refresh()
    {
        // Before Build there is no list to fill, and the call does nothing.
        if (_crewDynamicList == null)
            return;
        _crewDynamicList.Setup(true);
        _crewDynamicList.Initialize();
    }
}
