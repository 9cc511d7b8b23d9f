/*
 * Builds and runs the profile window as one component: creating it builds the widgets, enabling it
 * fills them from the player model and registers the back key. A new name or emblem is held in the
 * window and marks it dirty; leaving by the close button or back key while online turns the held
 * edits into player actions, each dry-run first. Rename, emblem and helmet all refuse offline and
 * show a short notice instead. While the rename dialog is open the window is only made
 * transparent, and both of the dialog's callbacks bring it back.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Social;

/// <summary>
/// The player's profile window: name (with rename), id (with copy), crew with role, and statistics. A new name is
/// held in the window and committed when the window is left by its close button or the back key.
/// </summary>
public sealed class PlayerProfileController : Component
{
    /// <summary>
    /// Registering and unregistering must use the same id, or the back key would keep calling into
    /// a window that is gone.
    /// </summary>
    public const string BackKeyId = "PlayerProfile";
    public const int MinNameLength = 1;
    /// <summary>
    /// Both limits are handed to the rename dialog, which does the checking; OnChangePlayerName
    /// takes the name it gets as already valid.
    /// </summary>
    public const int MaxNameLength = 12;
    const float NoticeSeconds = 1.25f;

    /// <summary>Over the currency bar (400), under the dialogs (500), so the rename dialog opens above the window.</summary>
    public const int SortOrder = 450;

    static readonly StateSlot<bool> s_isActive = new();

    UIText? _playerNameLabel;
    UIText? _playerIDLabel;
    MessageWindowController? _notice;
    CanvasGroup? _group;
    Action? _onEditPlayerProfileCallback;
    /// <summary>
    /// Guards held edits in two places: OnEnable does not refill the widgets while it is set, and
    /// closing commits only when it is set.
    /// </summary>
    bool _isDirty;
    /// <summary>
    /// Null means no emblem edit is waiting. Otherwise it takes precedence over the stored emblem
    /// when the editor opens, and ConfirmChanges submits it.
    /// </summary>
    LogicEmblemData? _editedEmblem;
    Emblems.EmblemController? _emblem;
    Garage.HelmetSelectionController? _helmetSelectionController;
    /// <summary>
    /// Lets the close callback and the destroy run once, however many ways out are taken.
    /// </summary>
    bool _closed;
    /// <summary>
    /// FillCrew shows this or _crewInfoParent, or neither when offline, but not both.
    /// </summary>
    SceneObject? _joinCrewParent;
    SceneObject? _crewInfoParent;
    Emblems.EmblemController? _crewEmblem;
    UIText? _crewName;
    UIText? _crewRoleLabel;
    UIImage? _crewRoleIcon;
    TooltipCanvasProxy? _tooltip;
    public Crew.CrewAssetsScriptable _crewAssets = Crew.CrewAssetsScriptable.CreateDefault();

    public static bool IsActive => s_isActive.Value;

    /// <summary>
    /// The label is the only place a held name lives: ConfirmChanges submits this text, so anything
    /// that writes the label changes what gets committed.
    /// </summary>
    public string ShownName => _playerNameLabel?.Text ?? "";
    public string ShownId => _playerIDLabel?.Text ?? "";
    /// <summary>
    /// The label keeps its last message after the notice hides, so the object's active state
    /// decides whether there is a notice to report.
    /// </summary>
    public string ShownNotice => _notice is { Object.ActiveSelf: true } ? _notice.Message : "";
    public bool IsShown => _group is { Alpha: > 0f };
    public bool IsDirty => _isDirty;
    public bool IsJoinCrewShown => _joinCrewParent?.ActiveSelf == true;
    public bool IsCrewInfoShown => _crewInfoParent?.ActiveSelf == true;
    public string ShownCrewName => _crewName?.Text ?? "";
    /// <summary>The role label, empty while it is hidden.</summary>
    public string ShownCrewRole => _crewRoleLabel is { Object.ActiveSelf: true } label ? label.Text : "";
    public bool IsCrewRoleIconShown => _crewRoleIcon?.Object.ActiveSelf == true;

    /// <summary>Opens the window over the current scene; <paramref name="onClosed"/> runs when it is left.</summary>
    public static PlayerProfileController Open(Scene scene, Action? onClosed = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject root = scene.CreateObject("PlayerProfile");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        PlayerProfileController profile = root.AddComponent<PlayerProfileController>();
        profile.InitialisePlayerProfile(onClosed);
        // Comes after the component is added because SetShown needs the canvas group that Build
        // creates, and does nothing without it.
        profile.OpenPlayerProfileWindow();
        return profile;
    }

    public void InitialisePlayerProfile(Action? onEditPlayerProfileCallback) => _onEditPlayerProfileCallback = onEditPlayerProfileCallback;

    public void OpenPlayerProfileWindow()
    {
        Services.AnalyticsController.SendUIFlowEvent("player_profile");
        SetShown(true);
    }

    // A session restart disposes the user state while this window may still wait for an answer: then it is offline.
    static bool Online => UserStateManager.Instance?.PlayerContext != null;

    public void OnChangePlayerNameOnClick()
    {
        if (!Online)
        {
            ShowNotice("no_internet_short");
            return;
        }
        Services.AnalyticsController.SendUIFlowEvent("player_profile_change_name");
        if (QVDialogManager.Instance is not { } dialogs)
            return;
        // Hidden only once a dialog manager is known to exist, since the dialog's cancel and
        // confirm callbacks are what show the window again.
        SetShown(false);
        // Taken from the label, so a second rename starts from the name held in the window and not
        // from the stored one.
        string current = ShownName;
        dialogs.OpenDialog(QVDialogManager.QVDialogType.TextInput, false, dialog =>
        {
            if (dialog is not TextInputDialog input)
                return;
            LocalizationManager? texts = LocalizationManager.Instance;
            // Puts the limit into the localised message, for example 12 into
            // player_name_max_limit_msg; without a localisation manager the bare key is shown.
            string Format(string key, int value) => texts?.GetFormattedString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), false) ?? key;
            input.Setup(UIBuild.Text("change_name_title"), UIBuild.Text("enter_new_name"), UIBuild.Text("confirm_new_name"),
                Format("player_name_min_limit_msg", MinNameLength), Format("player_name_max_limit_msg", MaxNameLength),
                UIBuild.Text("update_player_name_invalid_input_error_msg"), UIBuild.Text("player_name_invalid_msg"),
                UIBuild.Text("player_name_special_characters_msg"), current, MinNameLength, MaxNameLength,
                enablePaste: false, allowSpecialCharacters: false, OnCancelChangeName, OnChangePlayerName, null);
        });
    }

    void OnCancelChangeName()
    {
        SetShown(true);
        Services.AnalyticsController.SendUIFlowEvent("previous_screen");
    }

    /// <summary>The rename dialog's validated name: held until the window is left.</summary>
    public void OnChangePlayerName(string newName)
    {
        // Offline the name cannot be committed; the window comes back and says why instead of staying hidden.
        SetShown(true);
        if (!Online)
        {
            ShowNotice("no_internet_short");
            return;
        }
        if (_playerNameLabel != null)
            _playerNameLabel.Text = newName;
        _isDirty = true;
        Services.AnalyticsController.SendUIFlowEvent("previous_screen");
    }

    /// <summary>The emblem edited in this window and not yet saved, if any.</summary>
    public LogicEmblemData? EditedEmblem => _editedEmblem;

    public Emblems.EmblemController? Emblem => _emblem;

    public Garage.HelmetSelectionController? HelmetSelection => _helmetSelectionController;

    /// <summary>Opens the helmet window; offline the choice could not be stored, so the notice says why.</summary>
    public void SelectPlayerHelmet()
    {
        if (!Online)
        {
            ShowNotice("no_internet_short");
            return;
        }
        _helmetSelectionController?.OpenHelmetSelection();
    }

    public void OpenEmblemEditor()
    {
        // A held edit is opened first, so editing twice continues from the first result. The
        // stored emblem is looked up only when nothing is held.
        Emblems.PlayerEmblemEditor.Open(Object, _editedEmblem ?? UserStateManager.RequirePlayer().Social.PlayerEmblem, OnEmblemEdited);
    }

    void OnEmblemEdited(Emblems.EmblemController edited)
    {
        // An editor closed without changes leaves the window as it was, so closing the profile
        // does not submit an emblem for it.
        if (!edited.IsDiry)
            return;
        // Offline the emblem could not be stored: the window keeps the stored one and says why
        // rather than showing an edit that closing the window would drop.
        if (!Online)
        {
            // Falls back in order: an earlier held edit, then the stored emblem, then null when
            // there is no player to read.
            _emblem?.InitialiseEmblem(_editedEmblem ?? (UserStateManager.TryGetPlayer(out var player) ? player.Social.PlayerEmblem : null));
            ShowNotice("no_internet_short");
            return;
        }
        _editedEmblem = edited.GetEmblemData();
        _emblem?.InitialiseEmblem(_editedEmblem);
        _isDirty = true;
    }

    /// <summary>
    /// Submits the held emblem first and the name second, each as its own action, so a rejected
    /// emblem does not stop the rename. Both the close path and the crew button come through here.
    /// </summary>
    public void ConfirmChanges()
    {
        UserStateManager? users = UserStateManager.Instance;
        if (users == null)
            return;
        if (_editedEmblem != null)
        {
            var emblem = new PlayerUpdateEmblem(_editedEmblem);
            // The dry run asks whether the action would be accepted without applying it; only an
            // accepted one is executed, and a refusal is logged.
            if (users.DryExecuteAction(emblem, logFailed: true))
                users.ExecuteAction(emblem);
            // Cleared whatever the dry run said, so a second call does not submit the same emblem
            // again.
            _editedEmblem = null;
        }
        // Built from the label, so after an emblem-only edit this carries the unchanged name and
        // the dry run decides whether it goes through.
        var rename = new UpdatePlayerName(ShownName);
        if (users.DryExecuteAction(rename, logFailed: true))
        {
            users.ExecuteAction(rename);
            // Runs after the rename has been executed, so whatever reacts to it finds the new name
            // in the player model.
            new PlayerNameUpdatedCommand().Execute();
        }
        _isDirty = false;
    }

    public void OnClosePlayerProfileOnClick()
    {
        // The connection is checked again here because it may have dropped since the edit was
        // made; offline the window closes and the held edits go with it.
        if (_isDirty && Online)
            ConfirmChanges();
        ClosePlayerProfile();
    }

    /// <summary>
    /// Goes straight to ClosePlayerProfile, which does not commit; committing belongs to the close
    /// button's handler.
    /// </summary>
    public void DiscardChanges()
    {
        _isDirty = false;
        ClosePlayerProfile();
    }

    /// <summary>Copies the player's id with its entity kind, as support asks for it.</summary>
    public void CopyPlayerId()
    {
        // The copied text is the id's full string form, while the label on screen shows only its
        // ValueText after "ID: ".
        PlayerModel player = UserStateManager.RequirePlayer();
        World.GetSystem<InputSystem>()?.CopyToClipboard(player.PlayerId.ToString());
        ShowNotice("player_id_copied");
    }

    /// <summary>The data request form over the profile.</summary>
    public void OpenDataRequest() => Screens.Dialogs.GDPRDataRequest.Open(World);

    /// <summary>Leaves the profile for the full list of lifetime statistics and its share image.</summary>
    public void OpenStatistics()
    {
        // Closing first means the onClosed callback has already run by the time the next menu is
        // asked to open.
        ClosePlayerProfile();
        AsyncMenuHandler.Require().OpenMenu(Qv.Shared.Config.LogicMenuType.Statistics, null);
    }

    /// <summary>Leaves the profile for the settings menu; the house-ad and account settings are one tap further in.</summary>
    public void OpenSettings()
    {
        ClosePlayerProfile();
        AsyncMenuHandler.Require().OpenMenu(Qv.Shared.Config.LogicMenuType.Settings, null);
    }

    void ClosePlayerProfile()
    {
        if (_closed)
            return;
        // Set before the callback runs, so a callback that tries to close the window again returns
        // at the guard above.
        _closed = true;
        Services.AnalyticsController.SendUIFlowEvent("previous_screen");
        // Invoked before the destroy, while the window's object still exists.
        _onEditPlayerProfileCallback?.Invoke();
        Object.Destroy();
    }

    void ShowNotice(string key)
    {
        if (_notice == null)
            return;
        SceneObject window = _notice.Object;
        // The object rests inactive between notices, so it is woken before its clip is played.
        window.SetActive(true);
        // The completion callback puts the object back to sleep, which also empties ShownNotice.
        // It captures the object in a local and does not go through the field again.
        _notice.ShowMessage(UIBuild.Text(key), () => window.SetActive(false));
    }

    /// <summary>
    /// Works through transparency and raycasts and leaves the object active, so the back key stays
    /// registered and IsActive stays true while the rename dialog covers the window.
    /// </summary>
    void SetShown(bool shown)
    {
        if (_group == null)
            return;
        _group.Alpha = shown ? 1f : 0f;
        _group.BlocksRaycasts = shown;
    }

    /// <summary>
    /// Building has to come before OnEnable, whose Fill writes into the labels and emblems made
    /// here.
    /// </summary>
    protected override void OnCreate() => Build();

    protected override void OnEnable()
    {
        // Refilling a dirty window would overwrite the held name and emblem with the stored ones.
        if (!_isDirty)
            Fill();
        if (InputManager.Instance is { } input)
        {
            // Removing any earlier registration first leaves a single action under this id when
            // the window is enabled again.
            input.UnregisterEscapeAction(BackKeyId);
            // The back key leaves the window like its close button, edits included.
            input.RegisterEscapeAction(new InputAction(BackKeyId, () =>
            {
                OnClosePlayerProfileOnClick();
                return true;
            }));
        }
        s_isActive.Value = true;
    }

    protected override void OnDisable()
    {
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        s_isActive.Value = false;
    }

    /// <summary>
    /// Reads the player model once per enable; the window does not follow later changes by itself.
    /// Without a player the widgets keep what they show.
    /// </summary>
    void Fill()
    {
        if (!UserStateManager.TryGetPlayer(out var player))
            return;
        if (_playerNameLabel != null)
            _playerNameLabel.Text = player.PlayerName ?? "";
        if (_playerIDLabel != null)
            _playerIDLabel.Text = "ID: " + player.PlayerId.ValueText;
        _emblem?.InitialiseEmblem(player.Social.PlayerEmblem);
        FillCrew(player);
    }

    /// <summary>
    /// Gives a client only when it is in a crew and its context is present. Callers rely on this
    /// when they use GuildContext with a null-forgiving operator, so both conditions must stay.
    /// </summary>
    static Qv.Backend.Crew.GuildClient? ActiveCrewClient =>
        UserStateManager.Instance?.GuildClient is { Phase: not Qv.Backend.Crew.CrewClientPhase.NoGuild, GuildContext: not null } client ? client : null;

    /// <summary>The crew row: the crew with the player's role while in one, the way to the lobby otherwise; nothing offline.</summary>
    void FillCrew(PlayerModel player)
    {
        if (!Online)
        {
            _joinCrewParent?.SetActive(false);
            _crewInfoParent?.SetActive(false);
            return;
        }
        if (ActiveCrewClient is not { } client)
        {
            _joinCrewParent?.SetActive(true);
            _crewInfoParent?.SetActive(false);
            return;
        }
        Qv.Shared.Crew.GuildModel crew = client.GuildContext!.CommittedModel;
        _joinCrewParent?.SetActive(false);
        _crewInfoParent?.SetActive(true);
        if (_crewName != null)
            _crewName.Text = crew.DisplayName ?? "";
        _crewEmblem?.InitialiseEmblem(crew.Emblem);
        // Null when the crew's member list does not contain this player; the crew name and emblem
        // still show, but icon and label are both hidden.
        Qv.Shared.Crew.GuildMemberRole? role = crew.TryGetMember(player.PlayerId, out Qv.Shared.Crew.GuildMember? member) ? member.Role : null;
        // Only two roles ask for an icon. A Leader gets an icon and the leader_role text, a
        // LowTier member gets member_role with no icon.
        Sprite? icon = role is Qv.Shared.Crew.GuildMemberRole.Leader or Qv.Shared.Crew.GuildMemberRole.MiddleTier ? _crewAssets.GetRoleIcon(role.Value) : null;
        if (_crewRoleIcon != null)
        {
            _crewRoleIcon.Sprite = icon;
            _crewRoleIcon.Object.SetActive(icon != null);
        }
        if (_crewRoleLabel != null)
        {
            _crewRoleLabel.Object.SetActive(role != null);
            _crewRoleLabel.Text = role switch
            {
                Qv.Shared.Crew.GuildMemberRole.Leader => UIBuild.Text("leader_role"),
                Qv.Shared.Crew.GuildMemberRole.MiddleTier => UIBuild.Text("deputy_role"),
                Qv.Shared.Crew.GuildMemberRole.LowTier => UIBuild.Text("member_role"),
                _ => "",
            };
        }
    }

    /// <summary>Keeps the name and emblem edits, then leaves for the crew lobby.</summary>
    public void OnMyCrewButtonOnClick()
    {
        // Edits live only in this window and loading another scene leaves it behind, so they are
        // committed before the load.
        ConfirmChanges();
        Services.AnalyticsController.SendUIFlowEvent("crews");
        World.LoadScene(Crew.CrewLobbyScene.Name);
    }

    /// <summary>What a deputy or the leader may do, under the role; a plain member's role needs no words.</summary>
    public void OnRoleOnTap()
    {
        // Checks membership afresh at the tap, since the row was filled earlier and the crew may
        // have changed since.
        if (ActiveCrewClient is not { } client || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || !client.GuildContext!.CommittedModel.TryGetMember(player.PlayerId, out Qv.Shared.Crew.GuildMember? member))
            return;
        string? key = member.Role switch
        {
            Qv.Shared.Crew.GuildMemberRole.MiddleTier => "about_deputy_role",
            Qv.Shared.Crew.GuildMemberRole.Leader => "about_leader_role",
            _ => null,
        };
        if (key != null)
            _tooltip?.ShowTooltip(UIBuild.Text(key), Vector2.Zero, Vector2.Zero, "Default", TooltipPlacement.None, false, "");
    }

    /// <summary>
    /// Creates both versions of the crew row in the same place, the join button and the crew
    /// details; FillCrew later picks one.
    /// </summary>
    void BuildCrewRow(SceneObject panel)
    {
        SceneObject row = UIBuild.Node(panel, "CrewRow", new Vector2(0.5f, 1f), new Vector2(580f, 40f), new Vector2(0f, -196f), new Vector2(0.5f, 0.5f));
        _tooltip = row.AddComponent<TooltipCanvasProxy>();
        _joinCrewParent = UIBuild.TextButton(row, "JoinCrew", "find_crew", new Vector2(0.5f, 0.5f), new Vector2(240f, 38f), default,
            UIBuild.Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OnMyCrewButtonOnClick, 20f);
        _crewInfoParent = UIBuild.Node(row, "CrewInfo", new Vector2(0f, 0.5f), new Vector2(580f, 40f), new Vector2(290f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(_crewInfoParent, UIBuild.Panel(Color.White, 12f, Color.Parse("#00000000"), 0f), Color.Parse("#FFFFFF12"), raycast: true);
        // The whole row leads to the crew; the role on its right explains itself instead.
        UIBuild.ClickButton(_crewInfoParent, OnMyCrewButtonOnClick);
        _crewEmblem = Crew.CrewUI.Emblem(_crewInfoParent, "Emblem", 36f, new Vector2(24f, 0f), new Vector2(0f, 0.5f));
        _crewName = UIBuild.Label(_crewInfoParent, "Name", "", 22f, UIBuild.Gold, new Vector2(330f, 36f), new Vector2(-50f, 0f));
        SceneObject role = UIBuild.Node(_crewInfoParent, "Role", new Vector2(1f, 0.5f), new Vector2(150f, 36f), new Vector2(-80f, 0f), new Vector2(0.5f, 0.5f));
        // A transparent raycast target across the box makes all of it tappable, including the gaps
        // around the icon and label.
        UIBuild.Image(UIBuild.Fill(role, "Hit"), null, Color.Clear, raycast: true);
        UIBuild.ClickButton(role, OnRoleOnTap);
        _crewRoleIcon = UIBuild.Image(UIBuild.Node(role, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 30f), new Vector2(18f, 0f), new Vector2(0.5f, 0.5f)), null, Color.White);
        _crewRoleLabel = UIBuild.Label(role, "Label", "", 20f, Color.Parse("#B3E5FC"), new Vector2(110f, 34f), new Vector2(16f, 0f));
        // Both start hidden, so neither shows before FillCrew knows the crew state.
        _crewInfoParent.SetActive(false);
        _joinCrewParent.SetActive(false);
    }

    /// <summary>
    /// Rows are placed by offset from the window's top edge, so changing one height means moving
    /// what is below. The crew row is centred at 196 and 40 high, so it ends at 216, and the
    /// statistics start at 224.
    /// </summary>
    void Build()
    {
        SceneObject root = Object;
        root.AddComponent<RectLayout>().Stretch();
        // SetShown fades and blocks the whole window through this one group.
        _group = root.AddComponent<CanvasGroup>();
        // The world under the open profile stands still: drawn once, not every frame.
        UIBuild.Image(UIBuild.Fill(root, "Shade"), null, Color.Parse("#000000A0"), raycast: true).HoldsWhatIsBelow = true;
        SceneObject panel = UIBuild.Node(root, "Window", new Vector2(0.5f, 0.5f), new Vector2(640f, 690f), default, new Vector2(0.5f, 0.5f));
        UIBuild.Image(panel, UIBuild.Panel(Color.Parse("#1E2A47"), 24f, Color.Parse("#4FC3F7"), 3f), Color.White, raycast: true);
        // Between the top row's left and right buttons.
        UIBuild.Label(panel, "Title", UIBuild.Text("player_profile_title"), 28f, UIBuild.Gold, new Vector2(130f, 50f), new Vector2(0f, 310f));

        SceneObject nameRow = UIBuild.Node(panel, "NameRow", new Vector2(0.5f, 1f), new Vector2(580f, 56f), new Vector2(0f, -100f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(nameRow, UIBuild.Panel(Color.White, 14f, Color.Parse("#00000000"), 0f), Color.Parse("#FFFFFF1A"));
        _playerNameLabel = UIBuild.Label(nameRow, "Name", "", 32f, Color.White, new Vector2(360f, 50f), new Vector2(-40f, 0f));
        // The player's emblem; a tap opens its editor.
        SceneObject emblem = UIBuild.Node(nameRow, "Emblem", new Vector2(0f, 0.5f), new Vector2(52f, 52f), new Vector2(32f, 0f), new Vector2(0.5f, 0.5f));
        _emblem = emblem.AddComponent<Emblems.EmblemController>();
        UIBuild.Image(UIBuild.Fill(emblem, "Hit"), null, Color.Clear, raycast: true);
        UIBuild.ClickButton(emblem, OpenEmblemEditor);
        UIBuild.TextButton(nameRow, "Rename", "change_name_title", new Vector2(1f, 0.5f), new Vector2(120f, 44f), new Vector2(-68f, 0f),
            Color.Parse("#FFD54F"), Color.Parse("#F9A825"), UIBuild.Ink, OnChangePlayerNameOnClick, 20f);

        SceneObject idRow = UIBuild.Node(panel, "IdRow", new Vector2(0.5f, 1f), new Vector2(580f, 40f), new Vector2(0f, -150f), new Vector2(0.5f, 0.5f));
        _playerIDLabel = UIBuild.Label(idRow, "Id", "", 22f, Color.Parse("#B0BEC5"), new Vector2(420f, 36f), new Vector2(-60f, 0f));
        // The selected helmet, on the left of the id row.
        SceneObject helmet = UIBuild.Node(idRow, "Helmet", new Vector2(0f, 0.5f), new Vector2(150f, 40f), new Vector2(75f, 0f), new Vector2(0.5f, 0.5f));
        PlayerHelmetIconController helmetIcon = helmet.AddComponent<PlayerHelmetIconController>();
        // Set explicitly because Refresh, finding the array empty, collects the images below the
        // helmet. That search could pick up the transparent Hit image and give it the helmet's
        // sprite.
        helmetIcon._images = [UIBuild.Image(UIBuild.Node(helmet, "Thumb", new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(20f, 0f), new Vector2(0.5f, 0.5f)), null, Color.White)];
        helmetIcon._helmetName = UIBuild.Label(helmet, "Name", "", 16f, Color.Parse("#B0BEC5"), new Vector2(104f, 36f), new Vector2(20f, 0f));
        // Hidden until Refresh finds the helmet's content, so no blank square shows while it
        // loads.
        helmetIcon._images[0].Object.SetActive(false);
        // Draws with the image and label just assigned, whatever an earlier refresh on enabling
        // had to work with.
        helmetIcon.Refresh();
        // A tap on the helmet opens the helmet window.
        UIBuild.ClickButton(helmet, SelectPlayerHelmet);
        UIBuild.Image(UIBuild.Fill(helmet, "Hit"), null, Color.Clear, raycast: true);
        UIBuild.TextButton(idRow, "Copy", "copy_id", new Vector2(1f, 0.5f), new Vector2(120f, 36f), new Vector2(-68f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#42A5F5"), UIBuild.Ink, CopyPlayerId, 20f);
        // Declared before the button because the click handler needs a component that can only be
        // added once the button exists. The lambda captures the variable, so it sees the value
        // assigned below.
        Screens.Dialogs.TopbarAchievements? achievements = null;
        SceneObject achievementsButton = UIBuild.TextButton(idRow, "Achievements", "achievements_button", new Vector2(1f, 0.5f), new Vector2(120f, 36f),
            new Vector2(-196f, 0f), Color.Parse("#FFE082"), Color.Parse("#FFB300"), UIBuild.Ink, () => achievements?.OnClick(), 20f);
        achievements = achievementsButton.AddComponent<Screens.Dialogs.TopbarAchievements>();

        BuildCrewRow(panel);

        SceneObject stats = UIBuild.Node(panel, "Stats", new Vector2(0.5f, 1f), new Vector2(580f, 436f), new Vector2(0f, -224f), new Vector2(0.5f, 1f));
        // Sixteen rows fill the space under the crew row.
        stats.AddComponent<PlayerStatsView>()._itemSize = new Vector2(580f, 27f);

        // The top row stays inside the window, clear of the currency counters beside it.
        SceneObject close = UIBuild.TextButton(panel, "Close", "close", new Vector2(1f, 1f), new Vector2(52f, 52f), new Vector2(-36f, -36f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, OnClosePlayerProfileOnClick);
        // Replaces the localised word with a symbol that fits the 52-wide button; it relies on
        // TextButton having made a text child.
        close.GetComponentInChildren<UIText>()!.Text = "✕";

        // Same late assignment as the achievements button: the handler reads the variable at the
        // click, not when it is created.
        Screens.Sidebar.SidebarRedeem? redeem = null;
        SceneObject redeemButton = UIBuild.TextButton(panel, "Redeem", "promo_code_button", new Vector2(0f, 1f), new Vector2(120f, 52f), new Vector2(74f, -36f),
            Color.Parse("#A5D6A7"), Color.Parse("#43A047"), UIBuild.Ink, () => redeem?.OnClickRedeem(), 22f);
        redeem = redeemButton.AddComponent<Screens.Sidebar.SidebarRedeem>();

        UIBuild.TextButton(panel, "DataRequest", "data_request_button", new Vector2(0f, 1f), new Vector2(110f, 52f), new Vector2(196f, -36f),
            Color.Parse("#B0BEC5"), Color.Parse("#78909C"), UIBuild.Ink, OpenDataRequest, 20f);
        // Measured from the right edge, Close covers 10 to 62, Settings 67 to 157 and Statistics
        // 162 to 252. In the 640-wide window that puts Statistics at 388, just past the title's
        // end at 385.
        UIBuild.TextButton(panel, "Statistics", "statistics_button", new Vector2(1f, 1f), new Vector2(90f, 52f), new Vector2(-207f, -36f),
            Color.Parse("#80DEEA"), Color.Parse("#26A69A"), UIBuild.Ink, OpenStatistics, 20f);
        UIBuild.TextButton(panel, "Settings", "settings_button", new Vector2(1f, 1f), new Vector2(90f, 52f), new Vector2(-112f, -36f),
            Color.Parse("#B39DDB"), Color.Parse("#7E57C2"), UIBuild.Ink, OpenSettings, 20f);

        // The notice fades in, stays and fades out within its time, then hides.
        SceneObject notice = UIBuild.Node(panel, "Notice", new Vector2(0.5f, 0.5f), new Vector2(440f, 56f), new Vector2(0f, -300f));
        UIBuild.Image(notice, UIBuild.Panel(UIBuild.Ink.WithAlpha(0.9f), 18f, UIBuild.Gold.WithAlpha(0.8f), 2f), Color.White);
        // Starts transparent, so waking the notice does not flash it at full strength before the
        // fade begins.
        notice.AddComponent<CanvasGroup>().Alpha = 0f;
        notice.AddComponent<CanvasGroupFadeQvAnimationClip>();
        // Drives the fade clip added above; without a clip it would call its completion at once
        // and the notice would vanish as soon as it was shown.
        _notice = notice.AddComponent<MessageWindowController>();
        _notice._msgLabel = UIBuild.Label(notice, "Label", "", 26f, Color.White, new Vector2(420f, 50f));
        // Curve times are fractions of the duration: over 1.25 seconds it fades in until 0.15,
        // holds until about 1.06 and fades out over the rest.
        _notice._animationProfile = new AnimationProfileScriptable
        {
            Easing = Curve.FromPoints([(0f, 0f), (0.12f, 1f), (0.85f, 1f), (1f, 0f)]),
            AnimationDuration = NoticeSeconds,
        };
        // Hidden only after its parts are attached; ShowNotice wakes it when there is something to
        // say.
        notice.SetActive(false);

        // Last, so it covers the whole profile when shown.
        _helmetSelectionController = Garage.HelmetSelectionController.Build(root);
    }
}
