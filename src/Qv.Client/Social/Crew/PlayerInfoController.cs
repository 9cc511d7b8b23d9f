/*
 * Shows one crew member's details and lets a viewer with enough rank change that member's role or
 * remove them. ShowPlayerInfo stores the member, fills the card through RefreshInfo and opens the
 * window. A tap on a role button opens the confirmation dialog, whose answer comes back to one of
 * the OnPlayerBeing methods. Those look up the player id in the crew's committed model, try the
 * action with a dry run and queue it if it passes. The card is updated straight away, ahead of the
 * crew's confirmation.
 */
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>
/// One member's card: name, emblem, helmet, role and contribution; in the own crew's list, the
/// role buttons the viewer's role allows (promote or demote, kick), each after a confirmation.
/// </summary>
public sealed class PlayerInfoController : CrewPopup
{
    /// <summary>
    /// Supplies the role icons that ShowRole looks up.
    /// </summary>
    public CrewAssetsScriptable _crewAssets = CrewAssetsScriptable.CreateDefault();
    public UIText? _playerName;
    public DynamicSizeText? _playerNameField;
    public EmblemController? _emblem;
    public UIImage? _helmetIcon;
    public HelmetIconController? _helmetView;
    public TooltipCanvasProxy? _tooltip;
    public SceneObject? _promoteButton;
    public UIText? _promoteButtonLabel;
    public SceneObject? _kickButton;
    public WindowController? _playerInfoWindow;
    public UIText? _playerStats;
    public UIText? _crewName;
    public DynamicSizeText? _crewNameField;
    public EmblemController? _crewEmblem;
    public UIText? _crewRole;
    public UIImage? _crewRoleIcon;
    public UIText? _crewTokens;
    /// <summary>
    /// Handed in through Build rather than made here. While it is null, the promote and kick taps
    /// do nothing, since neither action is started without a confirmation.
    /// </summary>
    public ConfirmationDialog? _confirmationDialog;

    /// <summary>
    /// The member that the button handlers act on. It is null until the first ShowPlayerInfo, which
    /// is the one place that sets it, and it keeps its value after the window closes. The handlers
    /// therefore test it for null before using it.
    /// </summary>
    GuildMember? _memberData;
    PlayerInfoViewMode _viewMode;
    Action<GuildMember>? _onPlayerKicked = static _ => { };

    /// <summary>A kick of the shown member was queued; starts with an empty handler.</summary>
    public event Action<GuildMember>? OnPlayerKicked
    {
        add => _onPlayerKicked += value;
        remove => _onPlayerKicked -= value;
    }

    public GuildMember? Member => _memberData;
    public bool PromoteShown => _promoteButton?.ActiveSelf == true;
    public bool KickShown => _kickButton?.ActiveSelf == true;
    public string PromoteLabel => _promoteButtonLabel?.Text ?? "";
    public string RoleText => _crewRole?.Text ?? "";
    public bool RoleIconShown => _crewRoleIcon?.Object.ActiveSelf == true;
    public ConfirmationDialog? Confirmation => _confirmationDialog;

    /// <summary>
    /// Stores the member before anything is drawn, as the taps work from the stored record. The
    /// card is filled before OpenWindow, so the window comes up with this member's details and not
    /// those of the one shown before.
    /// </summary>
    public void ShowPlayerInfo(GuildMember memberData, PlayerInfoViewMode viewMode, GuildModel model)
    {
        _memberData = memberData;
        _viewMode = viewMode;
        Object.SetActive(true);
        RefreshInfo(memberData, viewMode, model);
        _playerInfoWindow?.OpenWindow();
    }

    public void ClosePlayerInfo() => CloseWith(_playerInfoWindow);

    public override void CloseFromBackKey() => ClosePlayerInfo();

    /// <summary>
    /// Redraws the card from its arguments alone. It doesn't store the member, so the promote and
    /// kick handlers go on using the record last given to ShowPlayerInfo; to move the card to
    /// another member, call that method instead.
    /// </summary>
    public void RefreshInfo(GuildMember memberData, PlayerInfoViewMode viewMode, GuildModel guildModel)
    {
        SetName(_playerNameField, _playerName, memberData.DisplayName ?? "");
        _emblem?.InitialiseEmblem(memberData.EmblemData);
        if (_helmetIcon != null)
        {
            // A member without a helmet id, a missing resource manager and an id with no content
            // all end in null here, which clears the sprite and hides the icon below.
            HelmetContentInfoScriptable? helmet = memberData.HelmetId is { } id ? ResourceManagerMono.Instance?.GetHelmetContentInfo(LegacyId.GetFor(id)) : null;
            if (helmet != null && _helmetView != null)
                _helmetView.SetHelmet(memberData.HelmetId!);
            else
                _helmetIcon.Sprite = helmet?.Thumb;
            // Applies to both branches above: without a thumbnail the icon is hidden, even when
            // the helmet view was the one to set it. Build gives that view this same image to draw
            // on.
            _helmetIcon.Object.SetActive(helmet?.Thumb != null);
        }
        SetName(_crewNameField, _crewName, guildModel.DisplayName ?? "");
        _crewEmblem?.InitialiseEmblem(guildModel.Emblem);
        ShowRole(memberData.Role);
        SetText(_crewTokens, CrewUI.Number(memberData.TotalTokensContributed));
        SetText(_playerStats, StatsText(memberData));
        RefreshRoleButtons(memberData, viewMode);
    }

    /// <summary>
    /// The resizing field takes the name when there is one, and the plain label is the fallback.
    /// Build puts the field on the label's own object, so just one of the two is written.
    /// </summary>
    void SetName(DynamicSizeText? field, UIText? label, string name)
    {
        if (field != null)
            field.SetText(name);
        else
            SetText(label, name);
    }

    /// <summary>
    /// Called from RefreshInfo with the recorded role and from ChangeRole with the newly requested
    /// one, so the role on the card can be ahead of the member record. A role without an icon hides
    /// the image instead of leaving the previous role's icon there.
    /// </summary>
    void ShowRole(GuildMemberRole role)
    {
        SetText(_crewRole, GetLocalizedRoleName(role));
        Sprite? icon = _crewAssets.GetRoleIcon(role);
        if (_crewRoleIcon != null)
        {
            _crewRoleIcon.Sprite = icon;
            _crewRoleIcon.Object.SetActive(icon != null);
        }
    }

    /// <summary>
    /// One line for each figure, in a fixed order. A member without statistics counts as having 0
    /// wins.
    /// </summary>
    static string StatsText(GuildMember member) => string.Join("\n",
        CrewUI.Format("member_trophies_label", member.NumTrophies),
        CrewUI.Format("member_pass_level_label", member.PassLevel),
        CrewUI.Format("member_wins_label", member.Statistics?.BattleArenaWins ?? 0));

    /// <summary>
    /// Looks up the viewer's own record in the committed crew model to learn their role. With no
    /// client, no crew or no such member, the viewer stays null, and outside view mode the buttons
    /// are then left untouched. The viewer's own card is recognised by comparing member instance
    /// ids.
    /// </summary>
    void RefreshRoleButtons(GuildMember member, PlayerInfoViewMode viewMode)
    {
        GuildMember? viewer = null;
        if (CrewUI.Client is { } client && client.GuildContext?.CommittedModel is { } crew)
            crew.TryGetMember(client.PlayerId, out viewer);
        (bool Promote, bool Kick, string? PromoteKey)? buttons = RoleButtons(viewMode, viewer?.Role,
            viewer != null && viewer.MemberInstanceId == member.MemberInstanceId, member.Role);
        if (buttons is not { } shown)
            return;
        // The label is written just when a key comes back, which happens only for a leader, the
        // one role that sees the promote button. In the other cases that button is hidden, so its
        // old text doesn't matter.
        SetButtons(shown.Promote, shown.Kick);
        if (shown.PromoteKey != null)
            SetText(_promoteButtonLabel, Text(shown.PromoteKey));
    }

    /// <summary>
    /// The role buttons a viewer sees on a member's card: none in view mode, on one's own card, or
    /// for a member; a deputy may kick members only; the leader promotes a member, demotes a deputy
    /// and kicks either. Null leaves the buttons as they were (a viewer outside the crew).
    /// </summary>
    public static (bool Promote, bool Kick, string? PromoteKey)? RoleButtons(PlayerInfoViewMode mode, GuildMemberRole? viewer, bool isSelf, GuildMemberRole shown)
    {
        // Tested before the viewer's role, so that view mode hides both buttons even for someone
        // outside the crew. Were the null test first, such a viewer would keep the buttons that
        // the previous card left.
        if (mode == PlayerInfoViewMode.View)
            return (false, false, null);
        if (viewer is not { } role)
            return null;
        // Has to come before the switch: the leader's case there doesn't look at who is shown and
        // would offer promote and kick on the leader's own card.
        if (isSelf)
            return (false, false, null);
        // For example, a leader viewing a MiddleTier member gets (true, true, "demote_label"),
        // while a MiddleTier viewer gets (false, true, null) for a LowTier member and (false,
        // false, null) for another MiddleTier one.
        return role switch
        {
            GuildMemberRole.Leader => (true, true, shown == GuildMemberRole.MiddleTier ? "demote_label" : "promote_label"),
            GuildMemberRole.MiddleTier => (false, shown == GuildMemberRole.LowTier, null),
            GuildMemberRole.LowTier => (false, false, null),
            _ => null,
        };
    }

    void SetButtons(bool promote, bool kick)
    {
        _promoteButton?.SetActive(promote);
        _kickButton?.SetActive(kick);
    }

    public static string GetLocalizedRoleName(GuildMemberRole role) => CrewUI.RoleName(role);

    /// <summary>
    /// Only the two upper roles have an explanation; for any other role the key is null and the tap
    /// shows nothing.
    /// </summary>
    public void OnRoleTap()
    {
        if (_memberData == null)
            return;
        string? key = _memberData.Role switch
        {
            GuildMemberRole.Leader => "about_leader_role",
            GuildMemberRole.MiddleTier => "about_deputy_role",
            _ => null,
        };
        if (key != null)
            _tooltip?.ShowTooltip(Text(key), Vector2.Zero, Vector2.Zero, "Default", TooltipPlacement.None, false, "");
    }

    /// <summary>
    /// The stored record is matched by its member instance id, while the crew actions need the
    /// player's entity id, so the committed model translates one into the other. A false result
    /// means there is no stored member, no crew or no match in it, and the callers then stop
    /// without doing anything.
    /// </summary>
    bool TryGetShownPlayerId(out EntityId playerId)
    {
        playerId = EntityId.None;
        return _memberData != null && CrewUI.Client?.GuildContext?.CommittedModel is { } crew && crew.TryGetMemberId(_memberData.MemberInstanceId, out playerId);
    }

    /// <summary>
    /// The direction follows the role in the stored record, not the text on the button: MiddleTier
    /// asks about a demotion and LowTier about a promotion. A leader's card opens no dialog. The id
    /// lookup here only avoids asking a question that couldn't be carried out; ChangeRole repeats
    /// it, as the crew can change while the dialog is open.
    /// </summary>
    public void OnPromoteButtonOnClick()
    {
        if (_memberData == null || !TryGetShownPlayerId(out _) || _confirmationDialog == null)
            return;
        string name = _memberData.DisplayName ?? "";
        switch (_memberData.Role)
        {
            case GuildMemberRole.MiddleTier:
                _confirmationDialog.ShowConfirmationPopup(Text("demote_label"), CrewUI.Format("demote_player_info", name), OnPlayerBeingDemoted,
                    "demote_label", "cancel", ConfirmationButtonStyle.Red, ConfirmationButtonStyle.Default);
                break;
            case GuildMemberRole.LowTier:
                _confirmationDialog.ShowConfirmationPopup(Text("promote_label"), CrewUI.Format("promote_player_info", name), OnPlayerBeingPromoted,
                    "promote_label", "cancel", ConfirmationButtonStyle.Default, ConfirmationButtonStyle.Default);
                break;
        }
    }

    /// <summary>
    /// Receives the dialog's answer, where false changes nothing. Once the promotion is queued, the
    /// button offers the opposite step; if ChangeRole refuses, the label stays as it was.
    /// </summary>
    public void OnPlayerBeingPromoted(bool promote)
    {
        if (promote && ChangeRole(GuildMemberRole.MiddleTier))
            SetText(_promoteButtonLabel, Text("demote_label"));
    }

    public void OnPlayerBeingDemoted(bool demote)
    {
        if (demote && ChangeRole(GuildMemberRole.LowTier))
            SetText(_promoteButtonLabel, Text("promote_label"));
    }

    // The window shows the new role at once; the member record changes when the crew confirms.
    bool ChangeRole(GuildMemberRole role)
    {
        if (_memberData == null || !TryGetShownPlayerId(out EntityId playerId) || CrewUI.Client is not { GuildContext: { } context } client)
            return false;
        GuildModel crew = context.CommittedModel;
        // The action carries the target's new role together with the role changes the crew model
        // computes for this edit. Both come from the same committed model that supplied the player
        // id.
        var action = new GuildMemberEditRole(playerId, role, crew.ComputeRoleChangesForRoleEvent(CrewMemberRoleEvent.MemberEdit, playerId, role));
        // A refused dry run returns before anything is queued or drawn, so the card goes on
        // showing the old role.
        if (!context.DryExecuteAction(action, out _))
            return false;
        // The role change writes its own feed line.
        context.EnqueueAction(action);
        ShowRole(role);
        return true;
    }

    public void OnKickButtonOnClick()
    {
        if (_memberData == null || _confirmationDialog == null)
            return;
        _confirmationDialog.ShowConfirmationPopup(Text("confirm"), CrewUI.Format("kick_player_info", _memberData.DisplayName ?? ""), OnPlayerBeingKicked,
            "kick_label", "cancel", ConfirmationButtonStyle.Red, ConfirmationButtonStyle.Default);
    }

    /// <summary>
    /// A confirmed kick: queued through the crew client (its feed line goes first), then the member
    /// list is told at once, so the row leaves before the server's update arrives.
    /// </summary>
    public void OnPlayerBeingKicked(bool kick)
    {
        if (!kick || _memberData is not { } member || !TryGetShownPlayerId(out EntityId playerId) || CrewUI.Client is not { GuildContext: { } context } client)
            return;
        // Runs before the feed line is sent, so a kick that the model refuses leaves no message in
        // the crew's feed.
        if (!context.DryExecuteAction(new GuildMemberKick(playerId, null), out _))
            return;
        GuildModel crew = context.CommittedModel;
        CrewUI.SendCrewAction("kick", crew.DisplayName ?? "", crew.GuildId.ToString(), playerId.ToString());
        if (!client.KickMember(playerId, null))
            return;
        // Raised only once KickMember has accepted the kick. Listeners get the record captured at
        // the top of the method, and the card closes after they have run.
        _onPlayerKicked?.Invoke(member);
        ClosePlayerInfo();
    }

    // Building ------------------------------------------------------------------------------------

    public static PlayerInfoController Build(SceneObject parent, ConfirmationDialog confirmation)
    {
        // The close button's lambda captures this variable, not its present value. It has to be
        // declared before the window exists and is filled on the line after the window is made,
        // well before a tap can run the lambda.
        PlayerInfoController info = null!;
        SceneObject root = CrewUI.Window(parent, "PlayerInfo", new Vector2(760f, 520f), "player_info_title", () => info.ClosePlayerInfo(), out SceneObject card, out _);
        info = root.AddComponent<PlayerInfoController>();
        info._playerInfoWindow = card.GetComponent<WindowController>();
        info._tooltip = card.AddComponent<TooltipCanvasProxy>();
        info._confirmationDialog = confirmation;

        info._emblem = CrewUI.Emblem(card, "Emblem", 116f, new Vector2(-250f, 112f));
        info._emblem._emblemType = EmblemType.Player;
        info._playerName = Label(card, "Name", "", 34f, Color.White, new Vector2(380f, 50f), new Vector2(60f, 150f));
        // The name field grows with the name, to its full width at ten characters.
        info._playerNameField = info._playerName.Object.AddComponent<DynamicSizeText>();
        info._playerNameField._maxCharacters = 10;
        info._playerNameField._maxSize = 380;
        SceneObject role = Node(card, "Role", new Vector2(0.5f, 0.5f), new Vector2(260f, 44f), new Vector2(0f, 95f), new Vector2(0.5f, 0.5f));
        ClickButton(role, () => info.OnRoleTap());
        Image(role, Panel(CrewUI.RowColor, 14f, Color.Clear, 0f), Color.White, raycast: true);
        SceneObject roleIcon = Node(role, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 26f), new Vector2(24f, 0f), new Vector2(0.5f, 0.5f));
        info._crewRoleIcon = Image(roleIcon, null, Color.White);
        info._crewRole = Label(role, "Text", "", 24f, Gold, new Vector2(200f, 40f), new Vector2(14f, 0f));
        SceneObject helmet = Node(card, "Helmet", new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(250f, 100f), new Vector2(0.5f, 0.5f));
        info._helmetIcon = Image(helmet, null, Color.White);
        info._helmetView = helmet.AddComponent<HelmetIconController>();
        // The helmet view draws on the same image that RefreshInfo shows, hides or sets directly.
        info._helmetView._images = [info._helmetIcon];

        SceneObject crewRow = Node(card, "Crew", new Vector2(0.5f, 0.5f), new Vector2(660f, 70f), new Vector2(0f, 10f), new Vector2(0.5f, 0.5f));
        Image(crewRow, Panel(Color.Parse("#0F1A33").WithAlpha(0.7f), 14f, Color.Clear, 0f), Color.White);
        info._crewEmblem = CrewUI.Emblem(crewRow, "Emblem", 52f, new Vector2(-290f, 0f));
        info._crewName = Label(crewRow, "Name", "", 24f, Color.White, new Vector2(300f, 40f), new Vector2(-90f, 0f));
        info._crewNameField = info._crewName.Object.AddComponent<DynamicSizeText>();
        // Works as for the player's name above, here reaching the full 300 at twelve characters.
        info._crewNameField._maxCharacters = 12;
        info._crewNameField._maxSize = 300;
        Label(crewRow, "TokensTitle", Text("tokens"), 18f, CrewUI.SoftText, new Vector2(120f, 30f), new Vector2(160f, 0f));
        info._crewTokens = Label(crewRow, "Tokens", "", 24f, Gold, new Vector2(100f, 40f), new Vector2(270f, 0f));

        info._playerStats = Label(card, "Stats", "", 20f, CrewUI.SoftText, new Vector2(600f, 100f), new Vector2(0f, -85f));
        info._playerStats.WordWrap = true;

        // Both buttons are 220 wide and their positions are 260 apart, which leaves a gap of 40
        // between them. A wider button needs new positions as well.
        info._promoteButton = CrewUI.Button(card, "Promote", "promote_label", new Vector2(220f, 60f), new Vector2(-130f, -200f), () => info.OnPromoteButtonOnClick(), "gold", 24f);
        // Takes the text found inside the button, so that the label can switch between promote and
        // demote.
        info._promoteButtonLabel = info._promoteButton.GetComponentInChildren<UIText>();
        info._kickButton = CrewUI.Button(card, "Kick", "kick_label", new Vector2(220f, 60f), new Vector2(130f, -200f), () => info.OnKickButtonOnClick(), "red", 24f);
        // Built hidden; ShowPlayerInfo activates it.
        root.SetActive(false);
        return info;
    }
}
