/*
 * Holds one draft of a crew (name, join type, trophy requirement, tags, emblem) and sends it as a
 * new crew or as an edit of the current one. OpenCreateCrewForm stores the mode and refills the
 * draft; the editors write their results back through callbacks, and ValidateCrewInfo sets the
 * accept button from the name. A creation leaves a task that Update polls, while an edit queues an
 * action and runs a routine that waits for the guild info event to clear _isUpdating. Build must
 * have wired the two selectors before the form is opened, since RefreshCrewForm uses them without
 * a null check.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Social.Emblems;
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
/// The crew form: founds a crew (create mode) or edits the player's own (edit mode). The name comes
/// from the text input dialog, the tags from the tag picker and the emblem from the emblem editor.
/// </summary>
public sealed class CreateCrewForm : CrewPopup
{
    public enum CrewFormMode
    {
        Create = 0,
        Edit = 1,
    }

    /// <summary>How long a save waits for the crew's confirmation before it gives up (seconds).</summary>
    public const float SaveTimeout = 10f;

    /// <summary>A save keeps its overlay at least this long (seconds).</summary>
    public const float MinSaveTime = 1f;

    /// <summary>
    /// The selector works with positions in this table, not with trophy counts: position 3 stands
    /// for 2500. Sending looks the count up by position and RefreshCrewForm searches the position
    /// by count, so this order is also the order of the options.
    /// </summary>
    public static readonly int[] TrophyRequirements = [0, 500, 1000, 2500, 5000, 7500, 10000, 25000];

    public CrewFormMode _mode;
    public CrewAssetsScriptable _crewAssets = CrewAssetsScriptable.CreateDefault();
    public UIText? _windowTitle;
    public UIText? _crewNameLabel;
    public UIText? _tagsLabel;
    public FormColoredTextSelectionElement? _joinTypeSelection;
    public FormTextSelectionElement? _trophyRequirementSelection;
    public TooltipCanvasProxy? _tooltip;
    public SearchTagsDialog? _searchTagsDialog;
    public EmblemController? _emblem;
    public UIText? _createButtonLabel;
    public Button? _createButton;
    public WindowController? _windowController;
    public LoadingScreenController? _loadingScreen;
    public UIText? _nameTipLabel;
    public UIText? _errorLabel;
    public EditCrewEmblemForm? _editEmblemForm;

    List<GuildSearchTag> _guildTags = [];
    /// <summary>
    /// True from the start of an edit's routine until the guild info event or the routine's timeout
    /// clears it.
    /// </summary>
    bool _isUpdating;
    Action? _onFormCloseCallback;
    LogicEmblemData _emblemData = new();
    /// <summary>
    /// The creation request in flight, null when there is none; it keeps a second one from starting
    /// until Update has taken it away.
    /// </summary>
    Task<bool>? _creation;
    Action? _infoUpdated;

    public CrewFormMode Mode => _mode;
    public bool IsUpdating => _isUpdating;
    public bool IsCreating => _creation != null;
    public bool CanAccept => _createButton?.Interactable == true;
    public string CrewName => _crewNameLabel?.Text ?? "";
    public IReadOnlyList<GuildSearchTag> Tags => _guildTags;
    public LogicEmblemData Emblem => _emblemData;
    public string TagsText => _tagsLabel?.Text ?? "";
    public FormColoredTextSelectionElement JoinTypeSelection => _joinTypeSelection!;
    public FormTextSelectionElement TrophySelection => _trophyRequirementSelection!;

    /// <summary>
    /// Fills the form before it is activated and its window opened, so the previous draft is not
    /// what comes up. The callback replaces the one of the last opening and is passed on when the
    /// form closes.
    /// </summary>
    public void OpenCreateCrewForm(CrewFormMode mode, Action? onFormClosedCallback)
    {
        _mode = mode;
        _onFormCloseCallback = onFormClosedCallback;
        RefreshCrewForm(mode);
        if (!Object.ActiveSelf)
            Object.SetActive(true);
        _windowController?.OpenWindow();
    }

    /// <summary>
    /// Resets the selectors, tags, emblem and texts for the mode. The crew's own values are loaded
    /// only if a committed crew model is there; otherwise the fields start blank.
    /// </summary>
    public void RefreshCrewForm(CrewFormMode mode)
    {
        // The order of these options must match the numbers of GuildJoinType: the selected index
        // is cast to that type when sending, and the stored type is cast back to an index below.
        _joinTypeSelection!.Initialize(
        [
            new ColoredText("open_crew_label", _crewAssets.OpenCrewTypeColor),
            new ColoredText("inviteonly_crew_label", _crewAssets.PrivateCrewTypeColor),
        ], new FormTextSelectionParameters { Localize = true, OnSelectionChangedCallback = _ => ValidateCrewInfo() });
        // These options are finished number texts, so they must not be looked up as localization
        // keys.
        _trophyRequirementSelection!.Initialize([.. TrophyRequirements.Select(CrewUI.Number)], new FormTextSelectionParameters { Localize = false });
        _searchTagsDialog?.Initialise();
        SetText(_errorLabel, "");
        if (mode == CrewFormMode.Edit && CrewUI.Client?.GuildContext?.CommittedModel is { } crew)
        {
            SetText(_windowTitle, Text("edit_crew_label"));
            _emblemData = crew.Emblem ?? new LogicEmblemData();
            // Copied into a new list, so edits to the draft's tags do not reach the list in the
            // committed model.
            _guildTags = [.. crew.SearchTags ?? []];
            SetText(_crewNameLabel, crew.DisplayName ?? "");
            _nameTipLabel?.Object.SetActive(false);
            SetText(_createButtonLabel, Text("save_changes_label"));
            // IndexOf gives -1 for a requirement that is not in the table, and step 0 is then
            // shown: a stored 2500 selects step 3, a stored 600 selects step 0.
            int step = Array.IndexOf(TrophyRequirements, crew.TrophyRequirement);
            _trophyRequirementSelection.Set(step < 0 ? 0 : step);
            _joinTypeSelection.Set((int)crew.JoinType);
        }
        else
        {
            SetText(_windowTitle, Text("create_new_crew_label"));
            _emblemData = new LogicEmblemData();
            _guildTags = [];
            SetText(_crewNameLabel, "");
            _nameTipLabel?.Object.SetActive(true);
            SetText(_createButtonLabel, Text("create_label"));
        }
        _emblem?.InitialiseEmblem(_emblemData);
        UpdateSearchTags(_guildTags);
        // Comes after both branches because it judges the name label they set; the empty name of a
        // new crew leaves accept off.
        ValidateCrewInfo();
    }

    /// <summary>Accept is usable exactly for a name of 5 to 20 characters.</summary>
    public void ValidateCrewInfo()
    {
        // The label's text is the one place the name is kept, so callers must set the label before
        // validating. Length counts UTF-16 units; 4 or 21 turns accept off, 5 and 20 still pass.
        int length = CrewName.Length;
        if (_createButton != null)
            _createButton.Interactable = length >= GuildModelConstants.MinDisplayNameLength && length <= GuildModelConstants.MaxDisplayNameLength;
    }

    /// <summary>
    /// Takes the given list over as the draft without copying it, null counting as no tags, and
    /// redraws the label from it. Changing the list elsewhere afterwards would alter the draft but
    /// not the label.
    /// </summary>
    public void UpdateSearchTags(List<GuildSearchTag> updatedTags)
    {
        SetText(_tagsLabel, "");
        _guildTags = updatedTags ?? [];
        SetText(_tagsLabel, CrewUI.TagsOnLines(_guildTags));
    }

    /// <summary>
    /// Does nothing without a dialog manager. The dialog gets the same length limits that
    /// ValidateCrewInfo checks, and its answer comes back through OnChangeCrewName.
    /// </summary>
    public void OpenNameEditor()
    {
        if (QVDialogManager.Instance is not { } dialogs)
            return;
        dialogs.OpenDialog(QVDialogManager.QVDialogType.TextInput, false, dialog =>
        {
            if (dialog is not TextInputDialog input)
                return;
            string min = CrewUI.Number(GuildModelConstants.MinDisplayNameLength);
            string max = CrewUI.Number(GuildModelConstants.MaxDisplayNameLength);
            // Without a localization manager the two limit messages shrink to the bare numbers.
            LocalizationManager? texts = LocalizationManager.Instance;
            string invalid = Text("crew_name_invalid_msg");
            input.Setup(Text("change_crew_name"), Text("enter_new_name"), Text("confirm_new_name"),
                texts?.GetFormattedString("crew_name_min_limit_msg", min, false) ?? min, texts?.GetFormattedString("crew_name_max_limit_msg", max, false) ?? max,
                invalid, invalid, invalid, CrewName, GuildModelConstants.MinDisplayNameLength, GuildModelConstants.MaxDisplayNameLength,
                enablePaste: false, allowSpecialCharacters: false, OnChangeCrewNameCancelCallback, OnChangeCrewName, null);
        });
    }

    /// <summary>
    /// Sets the label first, as the validation at the end reads it. An empty or null name brings
    /// the hint back, and an error from an earlier refusal is cleared because it concerned the old
    /// name.
    /// </summary>
    public void OnChangeCrewName(string newName)
    {
        SetText(_crewNameLabel, newName ?? "");
        _nameTipLabel?.Object.SetActive(string.IsNullOrEmpty(newName));
        SetText(_errorLabel, "");
        ValidateCrewInfo();
    }

    public void OnChangeCrewNameCancelCallback() => ValidateCrewInfo();

    /// <summary>
    /// Index 0 is the open type; the other option shows the private text.
    /// </summary>
    public void OnCrewTypeOnTap() => ShowTip(_joinTypeSelection!.SelectedIndex != 0 ? "crew_type_private_info" : "crew_type_open_info");

    public void OnTrophyLimitOnTap() => ShowTip("trophy_requirement_tooltip");

    void ShowTip(string key) => _tooltip?.ShowTooltip(Text(key), Vector2.Zero, Vector2.Zero, "Default", TooltipPlacement.None, false, "");

    public void OpenEmblemEditor()
    {
        // The callback puts the result into the draft and the preview only; it is sent when the
        // player accepts.
        PlayerEmblemEditor.Open(Object, _emblemData, edited =>
        {
            _emblemData = edited.GetEmblemData();
            _emblem?.InitialiseEmblem(_emblemData);
            ValidateCrewInfo();
        }, EmblemType.Crew);
    }

    /// <summary>The quick form: a picture selector per layer, starting from the emblem shown here.</summary>
    public void OpenEditEmblemForm()
    {
        if (_editEmblemForm is not { } form)
            return;
        // The callback and the current draft are handed over before opening, so the form comes up
        // ready to confirm.
        form.Initialize(OnEmblemFormConfirmed);
        form.Refresh(_emblemData);
        form.Open();
    }

    public void OnEmblemFormConfirmed(LogicEmblemData emblem)
    {
        _emblemData = emblem;
        _emblem?.InitialiseEmblem(_emblemData);
        ValidateCrewInfo();
    }

    /// <summary>
    /// Hands over the draft's own list, not a copy; the list that comes back replaces it in
    /// UpdateSearchTags.
    /// </summary>
    public void OpenSearchTagEditor() => _searchTagsDialog?.OpenSearchTagsDialog(_guildTags, OnCloseSearchTagEditor);

    public void OnCloseSearchTagEditor(List<GuildSearchTag> updatedTags)
    {
        UpdateSearchTags(updatedTags);
        ValidateCrewInfo();
    }

    public void OnAcceptButtonOnClick()
    {
        if (_mode == CrewFormMode.Edit)
            UpdateCrewInfo();
        else
            CreateCrewAsync();
    }

    public bool TryCreateGuildCreationParams(out GuildCreationRequestParams guildParams)
    {
        // Turns selector positions into values: trophy position 2 gives 1000. The tags are copied,
        // so later changes to the draft's list leave the request as it was.
        guildParams = new GuildCreationRequestParams
        {
            DisplayName = CrewName,
            Description = "",
            JoinType = (GuildJoinType)_joinTypeSelection!.SelectedIndex,
            TrophyRequirement = TrophyRequirements[_trophyRequirementSelection!.SelectedIndex],
            SearchTags = [.. _guildTags],
            Emblem = _emblemData,
        };
        string tags = _guildTags.Count == 0 ? "none" : string.Join(", ", _guildTags);
        LogicEmblemData e = _emblemData;
        // The invariant culture keeps this log text the same whatever the player's locale.
        string emblem = string.Create(CultureInfo.InvariantCulture, $"{e.BackgroundColor},{e.Pattern},{e.PatternColor},{e.Illustration},{e.Frame}");
        Log.Info($"#GuildCreationParams - JoinType {guildParams.JoinType}, Trophy: {guildParams.TrophyRequirement}, Tags: {tags}, Emblem: {emblem}");
        return true;
    }

    /// <summary>Sends the form as a new crew; the answer is looked at once the request has finished.</summary>
    public void CreateCrewAsync()
    {
        // Returns without a message when a request is still running, when there is no client, or
        // when the client is in any phase but NoGuild.
        if (_creation != null || CrewUI.Client is not { Phase: CrewClientPhase.NoGuild } client)
            return;
        if (!TryCreateGuildCreationParams(out GuildCreationRequestParams parameters))
        {
            Log.Info("#CreateCrewForm - Failed to create guild creation params");
            return;
        }
        SetText(_errorLabel, "");
        // Not awaited here: the task is kept for Update, and accept goes off while the answer is
        // pending.
        _creation = client.CreateCrew(parameters);
        if (_createButton != null)
            _createButton.Interactable = false;
    }

    protected override void Update()
    {
        if (_creation is not { IsCompleted: true } creation)
            return;
        // Cleared before the result is looked at, so each result is handled once and a failed
        // attempt can be repeated.
        _creation = null;
        // A finished task is not enough: if TryGetCrew has no crew to give, the failure path below
        // runs, with an empty exception text.
        if (creation.IsCompletedSuccessfully && CrewUI.TryGetCrew(out _, out GuildModel crew))
        {
            Log.Info("Create crew success!");
            CrewUI.SendCrewAction("create", crew.DisplayName ?? "", crew.GuildId.ToString(), "");
            GoToCrewLobby();
            return;
        }
        // A failed task wraps its error in an AggregateException, so the useful message is that of
        // the inner exception.
        if (creation.IsCanceled)
            Log.Warning("#CreateCrewForm - Failed to create guild, task cancelled");
        else
            Log.Warning("#CreateCrewForm - Failed to create guild. Exception: " + (creation.Exception?.InnerException?.Message ?? ""));
        // The server refuses names its filter does not allow: say so beside the name.
        SetText(_errorLabel, Text("crew_name_invalid_msg"));
        // Turns accept back on after CreateCrewAsync switched it off, provided the name's length
        // is valid.
        ValidateCrewInfo();
    }

    /// <summary>
    /// Leaves by a menu request and switches the form off directly; unlike CloseCreateCrewForm, it
    /// does not pass on the closing callback.
    /// </summary>
    public void GoToCrewLobby()
    {
        MenuEventTrigger.Of(this).RequestMenu(CrewMenuID.CrewGroundsScreen);
        Object.SetActive(false);
    }

    public void UpdateCrewInfo()
    {
        // A second press during a save is ignored; otherwise two routines would share _isUpdating
        // and one event would end both waits.
        if (_isUpdating)
            return;
        StartRoutine(UpdateCrewInfoRoutine());
    }

    /// <summary>
    /// Queues the edit and waits for the crew's confirmation, at least a second; a confirmation that
    /// has not come after <see cref="SaveTimeout"/> seconds (an edit the crew refused, a lost link)
    /// ends the wait with a failure note and leaves the form open.
    /// </summary>
    public IEnumerator UpdateCrewInfoRoutine()
    {
        _isUpdating = true;
        float elapsed = 0f;
        // The preview's emblem goes first, and the draft's is used when there is no preview or it
        // gives null. Selector positions become values here too: trophy position 4 is sent as
        // 5000.
        var update = new GuildDataUpdate(CrewName, _emblem?.GetEmblemData() ?? _emblemData, TrophyRequirements[_trophyRequirementSelection!.SelectedIndex],
            [.. _guildTags], (GuildJoinType)_joinTypeSelection!.SelectedIndex);
        CrewUI.Client?.GuildContext?.EnqueueAction(update);
        _loadingScreen?.ShowLoadingScreen(Text("saving_crew_changes"), true);
        SubscribeToGuildInfoUpdateEvents(true);
        // Goes on while the edit is unconfirmed or the minimum time is not over, but no longer
        // than the timeout. A confirmation after 0.2 seconds ends the wait at about 1, one after 3
        // seconds ends it at the next check, and none at all ends it at about 10.
        while ((_isUpdating || elapsed < MinSaveTime) && elapsed < SaveTimeout)
        {
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        SubscribeToGuildInfoUpdateEvents(false);
        // Still set here means the timeout ended the wait. Clearing it lets the player save again,
        // with the draft still in the open form.
        if (_isUpdating)
        {
            _isUpdating = false;
            Log.Warning("#CreateCrewForm - The crew did not confirm the changes in time");
            _loadingScreen?.ShowLoadingScreenForSeconds(Text("crew_save_failed"), 1.25f, false);
            yield break;
        }
        // With a loading screen, closing is handed to it as the callback of hiding the overlay;
        // without one the form closes at once.
        if (_loadingScreen != null)
            _loadingScreen.HideLoadingWindow(CloseCreateCrewForm);
        else
            CloseCreateCrewForm();
        // Reached only after a confirmed save; the name reported comes from the crew model, not
        // from the draft.
        if (CrewUI.TryGetCrew(out _, out GuildModel crew))
            CrewUI.SendCrewAction("update", crew.DisplayName ?? "", crew.GuildId.ToString(), "");
    }

    /// <summary>
    /// May be called repeatedly in either direction: the listener is removed before it is added, so
    /// it is on the event at most once. Without a user state manager nothing happens.
    /// </summary>
    public void SubscribeToGuildInfoUpdateEvents(bool subscribe)
    {
        if (UserStateManager.Instance is not { } users)
            return;
        // One delegate is created on first use and kept for both adding and removing.
        _infoUpdated ??= OnActiveGuildUpdatedEventListener;
        users.OnGuildInfoUpdated -= _infoUpdated;
        if (subscribe)
            users.OnGuildInfoUpdated += _infoUpdated;
    }

    /// <summary>
    /// The event carries no data, so any guild info update that arrives during the wait counts as
    /// the confirmation.
    /// </summary>
    public void OnActiveGuildUpdatedEventListener() => _isUpdating = false;

    /// <summary>
    /// The window's close action, the back key and a confirmed save all come through here, so each
    /// passes on the callback given at opening.
    /// </summary>
    public void CloseCreateCrewForm() => CloseWith(_windowController, _onFormCloseCallback);

    public override void CloseFromBackKey() => CloseCreateCrewForm();

    protected override void OnDisable()
    {
        base.OnDisable();
        // A form switched off in the middle of a save would otherwise stay on the user state
        // manager's event.
        SubscribeToGuildInfoUpdateEvents(false);
    }

    // Building ------------------------------------------------------------------------------------

    public static CreateCrewForm Build(SceneObject parent, SearchTagsDialog tags, LoadingScreenController loading, EditCrewEmblemForm? emblemForm = null)
    {
        // The window needs its close action before the component exists, so the lambda captures
        // this variable and reads it only when run. It must not run before AddComponent has filled
        // the variable.
        CreateCrewForm form = null!;
        SceneObject root = CrewUI.Window(parent, "CreateCrewForm", new Vector2(900f, 580f), "create_new_crew_label", () => form.CloseCreateCrewForm(), out SceneObject card, out UIText title);
        form = root.AddComponent<CreateCrewForm>();
        form._windowTitle = title;
        form._windowController = card.GetComponent<WindowController>();
        form._tooltip = card.AddComponent<TooltipCanvasProxy>();
        form._searchTagsDialog = tags;
        form._loadingScreen = loading;
        form._editEmblemForm = emblemForm;

        // Left: the emblem and its two editors, the full editor and the quick one with a selector per layer.
        form._emblem = CrewUI.Emblem(card, "Emblem", 170f, new Vector2(-300f, 90f));
        CrewUI.Button(card, "EditEmblem", "edit_emblem_label", new Vector2(200f, 54f), new Vector2(-300f, -40f), () => form.OpenEmblemEditor(), "gold", 22f);
        if (emblemForm != null)
            CrewUI.Button(card, "QuickEmblem", "edit_emblem_layers_label", new Vector2(200f, 54f), new Vector2(-300f, -106f), () => form.OpenEditEmblemForm(), "blue", 22f);

        // Right: name, type, trophies, tags.
        Label(card, "NameTitle", Text("crew_name_label"), 22f, CrewUI.SoftText, new Vector2(160f, 36f), new Vector2(-90f, 170f));
        SceneObject name = Node(card, "Name", new Vector2(0.5f, 0.5f), new Vector2(380f, 54f), new Vector2(200f, 170f), new Vector2(0.5f, 0.5f));
        Image(name, Panel(Color.Parse("#F5F7FB"), 14f, Ink, 2f), Color.White, raycast: true);
        // The name box is a button, not an input field: a tap opens the text dialog.
        ClickButton(name, () => form.OpenNameEditor());
        form._crewNameLabel = Label(name, "Text", "", 24f, Ink, new Vector2(360f, 48f));
        // Lies on the same spot as the name label, so it has to be hidden whenever a name is
        // shown; RefreshCrewForm and OnChangeCrewName see to that.
        form._nameTipLabel = Label(name, "Hint", Text("enter_new_name"), 22f, Color.Parse("#90A4AE"), new Vector2(360f, 48f));
        form._errorLabel = Label(card, "Error", "", 18f, CrewUI.ErrorColor, new Vector2(380f, 26f), new Vector2(200f, 130f));

        Label(card, "TypeTitle", Text("crew_type_label"), 22f, CrewUI.SoftText, new Vector2(160f, 36f), new Vector2(-90f, 85f));
        form._joinTypeSelection = Selector<FormColoredTextSelectionElement>(card, "JoinType", new Vector2(200f, 85f), out UIText typeText, () => form.OnCrewTypeOnTap());
        form._joinTypeSelection._optionText = typeText;

        Label(card, "TrophyTitle", Text("trophy_requirement_title"), 22f, CrewUI.SoftText, new Vector2(160f, 36f), new Vector2(-90f, 10f));
        form._trophyRequirementSelection = Selector<FormTextSelectionElement>(card, "Trophies", new Vector2(200f, 10f), out UIText trophyText, () => form.OnTrophyLimitOnTap());
        form._trophyRequirementSelection._optionText = trophyText;

        Label(card, "TagsTitle", Text("search_tags_title"), 22f, CrewUI.SoftText, new Vector2(160f, 36f), new Vector2(-90f, -65f));
        CrewUI.Button(card, "EditTags", "edit_tags_label", new Vector2(170f, 48f), new Vector2(95f, -65f), () => form.OpenSearchTagEditor(), "blue", 20f);
        form._tagsLabel = Label(card, "Tags", "", 19f, Gold, new Vector2(200f, 130f), new Vector2(300f, -100f));
        form._tagsLabel.WordWrap = true;

        SceneObject accept = CrewUI.Button(card, "Accept", "create_label", new Vector2(260f, 62f), new Vector2(0f, -230f), () => form.OnAcceptButtonOnClick(), "green", 28f);
        form._createButton = accept.GetComponent<Button>();
        // Kept so that RefreshCrewForm can change the wording between creating and saving.
        form._createButtonLabel = accept.GetComponentInChildren<UIText>();
        // The form is returned switched off, with its parts wired; OpenCreateCrewForm fills it and
        // then turns it on.
        root.SetActive(false);
        return form;
    }

    // A value between two arrows; the info button beside it shows the field's tooltip.
    static T Selector<T>(SceneObject card, string name, Vector2 offset, out UIText text, Action onInfo) where T : Component, new()
    {
        T selector = CrewUI.Selector<T>(card, name, offset, out text);
        // Sits 180 units to the right of the selector: one at (200, 85) gets its info button at
        // (380, 85). The question mark is written onto the finished label, not passed as the
        // caption.
        TextButton(card, name + "Info", "", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), offset + new Vector2(180f, 0f), Color.Parse("#B3E5FC"), Color.Parse("#0277BD"), Color.White, onInfo, 22f)
            .GetComponentInChildren<UIText>()!.Text = "?";
        return selector;
    }
}
