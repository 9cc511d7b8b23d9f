/*
 * Opens a window with the player's own crew: a member count and a list whose rows lead to the
 * player info window with role editing. OpenCrewMembersView reads the committed crew model, fills
 * the CrewMembersDynamicList and opens the window; OnRefreshMembersList fills the list again while
 * it is open. Build wires the parts together and has to run before either, since both use the list
 * without a null check.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>The own crew's members, with the role buttons in the member's card.</summary>
public sealed class CrewMembersView : CrewPopup
{
    public UIText? _memberCountLabel;
    public WindowController? _windowController;
    public CrewMembersDynamicList? _membersList;

    public CrewMembersDynamicList List => _membersList!;
    public string CountText => _memberCountLabel?.Text ?? "";

    public void OpenCrewMembersView()
    {
        // Without a session or a crew there is nothing to list, so the window stays closed.
        if (CrewUI.Client?.GuildContext?.CommittedModel is not { } crew)
            return;
        SetText(_memberCountLabel, CrewUI.Format("members_count_label", crew.MemberCount, crew.MaxNumMembers));
        Object.SetActive(true);
        _membersList!.Setup(MembersOf(crew), crew, OnRefreshMembersList);
        _membersList.Initialize();
        _membersList.Refresh();
        _windowController?.OpenWindow();
    }

    public void OnRefreshMembersList()
    {
        // If the crew is gone by now, the rows already shown stay as they are.
        if (CrewUI.Client?.GuildContext?.CommittedModel is not { } crew)
            return;
        _membersList!.Setup(MembersOf(crew), crew, OnRefreshMembersList);
        _membersList.Initialize();
        _membersList.Refresh();
    }

    /// <summary>
    /// Makes a new list on each call, so the list's removal of a kicked member leaves the crew
    /// model untouched. OfType drops null entries, and a crew without a member table gives an empty
    /// list.
    /// </summary>
    static List<GuildMember> MembersOf(GuildModel crew) => crew.Members?.Values.OfType<GuildMember>().ToList() ?? [];

    public void CloseCrewMembersView() => CloseWith(_windowController);

    public override void CloseFromBackKey() => CloseCrewMembersView();

    public static CrewMembersView Build(SceneObject parent, PlayerInfoController playerInfo)
    {
        CrewMembersView view = null!;
        SceneObject root = CrewUI.Window(parent, "CrewMembers", new Vector2(860f, 600f), "crew_members_title", () => view.CloseCrewMembersView(), out SceneObject card, out _);
        view = root.AddComponent<CrewMembersView>();
        view._windowController = card.GetComponent<WindowController>();
        view._memberCountLabel = Label(card, "Count", "", 22f, CrewUI.SoftText, new Vector2(400f, 30f), new Vector2(0f, 215f));
        SceneObject area = CrewUI.ScrollArea(card, "List", new Vector2(800f, 460f), new Vector2(0f, -50f), out RectLayout content);
        // Added before the list is enabled, so its kick subscription finds the info window.
        var list = area.AddComponent<CrewMembersDynamicList>();
        list._itemSize = new IntSize(780, 72);
        list.padding = new DynamicScrollListBase.Padding(6, 6, 10, 10);
        list.spacing = new IntSize(0, 6);
        list._viewMode = PlayerInfoViewMode.RoleEdit;
        list._playerInfoController = playerInfo;
        // The rows go into the scroll area's content, not the area itself. At 780 wide they leave
        // 20 of the area's 800 free.
        list.RowFactory = () => CrewMemberEntry.Create(content, list._itemSize);
        view._membersList = list;
        // Built hidden; OpenCrewMembersView turns it on.
        root.SetActive(false);
        return view;
    }
}
