/*
 * Shows the player's own crew from the client's committed model and handles leaving it.
 * OpenCrewDetailsView turns the object on, fills it through UpdateView and then opens the window;
 * a finished edit comes back through UpdateView as well. Leaving runs from the confirmation dialog
 * to LeaveCrew, which asks the client, and on to the FinishLeave routine, which watches the
 * client's phase until the player has no crew or time runs out. The dialog, edit form and invite
 * editor are handed to Build by its caller.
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

/// <summary>The player's own crew: its data and id, edit and invite for the leader, tooltips, and leaving after a confirmation.</summary>
public sealed class CrewDetailsView : CrewPopup
{
    /// <summary>How long a confirmed leave waits for the server to let the player go (seconds).</summary>
    public const float LeaveTimeout = 10f;

    public CrewAssetsScriptable _crewAssets = CrewAssetsScriptable.CreateDefault();
    public WindowController? _crewDetailsWindow;
    public TooltipCanvasProxy? _tooltip;
    public EmblemController? _emblem;
    public UIText? _trophyCountLabel;
    public UIText? _tokenCountLabel;
    public UIText? _crewNameLabel;
    public UIText? _crewIDLabel;
    public UIText? _memberCountLabel;
    public UIText? _crewTypeLabel;
    public UIText? _trophyRequirementLabel;
    public UIText? _searchTagsLabel;
    public SceneObject? _editCrewButtonGO;
    public Button? _shareInviteButton;
    public ConfirmationDialog? _confirmationDialog;
    public CreateCrewForm? _crewEditForm;
    public CrewInviteEditorController? _inviteEditor;
    /// <summary>
    /// Remembers the join type last painted, so that a tap on the type label picks a tooltip
    /// matching the text on screen.
    /// </summary>
    GuildJoinType _joinType;

    public bool EditShown => _editCrewButtonGO?.ActiveSelf == true;
    public bool InviteShown => _shareInviteButton?.Object.ActiveSelf == true;
    public bool InviteUsable => _shareInviteButton?.Interactable == true;
    public string TagsText => _searchTagsLabel?.Text ?? "";
    public bool TagsShown => _searchTagsLabel?.Object.ActiveSelf == true;
    public string IdText => _crewIDLabel?.Text ?? "";
    /// <summary>
    /// True while FinishLeave is waiting; LeaveCrew refuses to start a second leave during that
    /// time.
    /// </summary>
    public bool IsLeaving { get; private set; }

    public void Initialise() => _inviteEditor?.InitialiseCrewInviteEditor();

    /// <summary>
    /// Without a committed model the old texts and emblem stay on screen. The emblem is drawn here
    /// because RefreshGeneralInfo handles the labels and buttons alone.
    /// </summary>
    public void UpdateView()
    {
        if (CrewUI.Client?.GuildContext?.CommittedModel is not { } crew)
            return;
        RefreshGeneralInfo(crew);
        _emblem?.InitialiseEmblem(crew.Emblem);
    }

    public void RefreshGeneralInfo(GuildModel model)
    {
        SetText(_crewNameLabel, model.DisplayName ?? "");
        SetText(_crewIDLabel, Text("id") + ": " + model.GuildId);
        SetText(_memberCountLabel, CrewUI.Ratio(model.MemberCount, model.MaxNumMembers));
        SetText(_crewTypeLabel, CrewUI.JoinTypeText(model.JoinType));
        CrewUI.SetColor(_crewTypeLabel, _crewAssets.CrewTypeColor(model.JoinType));
        _joinType = model.JoinType;
        SetText(_trophyRequirementLabel, CrewUI.Number(model.TrophyRequirement));
        SetText(_trophyCountLabel, CrewUI.Number(model.TotalTrophyAmount()));
        SetText(_tokenCountLabel, CrewUI.Number(model.TotalTokenAmount()));
        // Null tags hide the label, while a tag collection that exists but is empty keeps it
        // active. The label must be turned on again here, since an earlier model may have hidden
        // it.
        if (model.SearchTags is { } tags)
        {
            _searchTagsLabel?.Object.SetActive(true);
            SetText(_searchTagsLabel, CrewUI.TagsOnLines(tags));
        }
        else
        {
            _searchTagsLabel?.Object.SetActive(false);
        }
        // Editing and inviting are shown to the leader alone. If there is no client, or the player
        // is not found in the model, both buttons keep the visibility they had.
        if (CrewUI.Client is { } client && model.TryGetMember(client.PlayerId, out GuildMember? me))
        {
            bool leader = me.Role == GuildMemberRole.Leader;
            _editCrewButtonGO?.SetActive(leader);
            _shareInviteButton?.Object.SetActive(leader);
        }
        // Separate from visibility: a leader of a full crew still sees the button but cannot press
        // it. With room for 50, 49 members leave it usable and 50 disable it.
        if (_shareInviteButton != null)
            _shareInviteButton.Interactable = model.MemberCount < model.MaxNumMembers;
    }

    public void OpenCrewDetailsView()
    {
        Object.SetActive(true);
        // Filled before OpenWindow, so the window opens with the current model's figures.
        UpdateView();
        _crewDetailsWindow?.OpenWindow();
    }

    /// <summary>
    /// The invite editor and the confirmation dialog are separate objects given to Build, so they
    /// are turned off here; otherwise they could stay up after this window closes.
    /// </summary>
    public void CloseCrewDetailsWindow()
    {
        _inviteEditor?.Object.SetActive(false);
        _confirmationDialog?.Object.SetActive(false);
        CloseWith(_crewDetailsWindow);
    }

    public override void CloseFromBackKey() => CloseCrewDetailsWindow();

    public void OnShareInviteButtonOnClick() => _inviteEditor?.OpenCrewInviteEditor();

    public void OnEditCrewDetailsButtonOnClick() => _crewEditForm?.OpenCreateCrewForm(CreateCrewForm.CrewFormMode.Edit, OnEditCompleteCallback);

    public void OnEditCompleteCallback() => UpdateView();

    /// <summary>
    /// Open has its own text; every other join type shares the private one.
    /// </summary>
    public void OnCrewTypeOnTap() => ShowTip(_joinType != GuildJoinType.Open ? "crew_type_private_info" : "crew_type_open_info");

    public void OnTrophyLimitOnTap() => ShowTip("trophy_requirement_tooltip");

    void ShowTip(string key) => _tooltip?.ShowTooltip(Text(key), Vector2.Zero, Vector2.Zero, "Default", TooltipPlacement.None, false, "");

    /// <summary>
    /// The dialog reports the player's choice to LeaveCrew as a bool.
    /// </summary>
    public void OnLeaveCrewButtonOnClick() =>
        _confirmationDialog?.ShowConfirmationPopup(Text("leave_crew_confirmation"), Text("leavel_crew_info"), LeaveCrew,
            "leave_crew_label", "cancel", ConfirmationButtonStyle.Red, ConfirmationButtonStyle.Default);

    /// <summary>
    /// A confirmed leave: the left-crew feed line is queued and sent ahead of the leave; the crew
    /// client moves to no crew when the server lets the player go, and then the join screen shows.
    /// </summary>
    public void LeaveCrew(bool leave)
    {
        // False means the player declined. A leave already being waited for makes a second
        // confirmation do nothing.
        if (!leave || IsLeaving)
            return;
        // Taken before the leave is requested, because FinishLeave reports the name and id once
        // the player no longer has a crew to read them from. If no crew can be read they stay
        // empty and the leave is still tried.
        string name = "";
        string id = "";
        if (CrewUI.TryGetCrew(out _, out GuildModel crew))
        {
            name = crew.DisplayName ?? "";
            id = crew.GuildId.ToString();
        }
        // A false from the client ends it here: no routine starts, IsLeaving stays false and the
        // window remains open.
        if (CrewUI.Client is not { } leaving || !leaving.LeaveCrew())
            return;
        StartRoutine(FinishLeave(leaving, name, id));
    }

    IEnumerator FinishLeave(GuildClient client, string name, string id)
    {
        IsLeaving = true;
        float waited = 0f;
        // Checks the phase once a frame, up to LeaveTimeout. Unscaled time keeps the limit in real
        // seconds when game time is slowed or paused; at 0.02 seconds a frame it takes about 500
        // frames.
        while (client.Phase != CrewClientPhase.NoGuild && waited < LeaveTimeout)
        {
            waited += Clock.UnscaledDeltaTime;
            yield return null;
        }
        // Reset before the outcome is examined, so the player can try again after a timeout.
        IsLeaving = false;
        // Judged by the phase and not by the time waited: a confirmation that arrives on the very
        // frame the limit is reached still counts as a leave.
        if (client.Phase != CrewClientPhase.NoGuild)
        {
            Log.Warning("#CrewDetailsView - The server did not confirm the leave");
            yield break;
        }
        // Sent after the phase check, so a timed-out leave reports no action and keeps the window
        // open.
        CrewUI.SendCrewAction("leave", name, id, "");
        MenuEventTrigger trigger = MenuEventTrigger.Of(this);
        CloseWith(_crewDetailsWindow, () => trigger.RequestMenu(CrewMenuID.JoinCrewScreen));
    }

    // Building ------------------------------------------------------------------------------------

    public static CrewDetailsView Build(SceneObject parent, ConfirmationDialog confirmation, CreateCrewForm form, CrewInviteEditorController invite)
    {
        // The close lambda captures this variable before the component exists, and reads it when
        // the player taps.
        CrewDetailsView view = null!;
        SceneObject root = CrewUI.Window(parent, "OwnCrewDetails", new Vector2(900f, 580f), "crew_details_title", () => view.CloseCrewDetailsWindow(), out SceneObject card, out _);
        view = root.AddComponent<CrewDetailsView>();
        view._crewDetailsWindow = card.GetComponent<WindowController>();
        view._tooltip = card.AddComponent<TooltipCanvasProxy>();
        view._confirmationDialog = confirmation;
        view._crewEditForm = form;
        view._inviteEditor = invite;
        view._emblem = CrewUI.Emblem(card, "Emblem", 120f, new Vector2(-330f, 150f));
        view._crewNameLabel = Label(card, "Name", "", 36f, Color.White, new Vector2(440f, 54f), new Vector2(-40f, 180f));
        view._crewIDLabel = Label(card, "Id", "", 19f, CrewUI.SoftText, new Vector2(440f, 30f), new Vector2(-40f, 140f));
        SceneObject type = Node(card, "Type", new Vector2(0.5f, 0.5f), new Vector2(300f, 40f), new Vector2(-40f, 100f), new Vector2(0.5f, 0.5f));
        // A transparent image that takes raycasts turns the whole 300 by 40 area into a tap
        // target, not just the drawn letters.
        Image(type, null, Color.Clear, raycast: true);
        ClickButton(type, () => view.OnCrewTypeOnTap());
        view._crewTypeLabel = Label(type, "Text", "", 22f, Color.White, new Vector2(300f, 36f));

        SceneObject info = Node(card, "Info", new Vector2(0.5f, 0.5f), new Vector2(820f, 200f), new Vector2(0f, -40f), new Vector2(0.5f, 0.5f));
        Image(info, Panel(Color.Parse("#0F1A33").WithAlpha(0.7f), 14f, Color.Clear, 0f), Color.White);
        view._memberCountLabel = CrewDetailsController.Stat(info, "Members", "members_title", new Vector2(-300f, 45f));
        view._trophyCountLabel = CrewDetailsController.Stat(info, "Trophies", "trophies", new Vector2(-300f, -50f));
        view._tokenCountLabel = CrewDetailsController.Stat(info, "Tokens", "tokens", new Vector2(-60f, -50f));
        view._trophyRequirementLabel = CrewDetailsController.Stat(info, "Requirement", "trophy_requirement_title", new Vector2(-60f, 45f));
        // An invisible tap area laid over the requirement figure. Both are centred at y 45: Stat's
        // title and value together span y 13 to 81, and this node spans 5 to 85. Moving one means
        // moving the other.
        SceneObject tip = Node(info, "RequirementTip", new Vector2(0.5f, 0.5f), new Vector2(240f, 80f), new Vector2(-60f, 45f), new Vector2(0.5f, 0.5f));
        Image(tip, null, Color.Clear, raycast: true);
        ClickButton(tip, () => view.OnTrophyLimitOnTap());
        view._searchTagsLabel = Label(info, "Tags", "", 20f, Gold, new Vector2(260f, 180f), new Vector2(260f, 0f));
        view._searchTagsLabel.WordWrap = true;

        view._editCrewButtonGO = CrewUI.Button(card, "Edit", "edit_crew_label", new Vector2(220f, 60f), new Vector2(-260f, -210f), () => view.OnEditCrewDetailsButtonOnClick(), "gold", 24f);
        // Kept as a Button and not as a SceneObject like the edit button, because
        // RefreshGeneralInfo also switches its Interactable state.
        view._shareInviteButton = CrewUI.Button(card, "Invite", "invite_label", new Vector2(220f, 60f), new Vector2(0f, -210f), () => view.OnShareInviteButtonOnClick(), "blue", 24f).GetComponent<Button>();
        CrewUI.Button(card, "Leave", "leave_crew_label", new Vector2(220f, 60f), new Vector2(260f, -210f), () => view.OnLeaveCrewButtonOnClick(), "red", 24f);
        root.SetActive(false);
        return view;
    }
}
