/*
 * Lets the player choose an invite code's lifetime and number of uses, requests the code and shows
 * it or an error. OpenCrewInviteEditor fills the two selectors and shows the first of three
 * panels; the create button leads through OnCreateInvitationCodeOnClick to BeginCreation, which
 * stores the request's task and starts WaitForCode. From there two things run side by side: Update
 * polls the task and passes its answer to OnShareRequestResponse, while WaitForCode decides when
 * the result panel appears. They meet in _invitationResult. Build must come first, because the
 * selectors it makes are used without null checks.
 */
using System.Collections;
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>
/// The leader's invite code maker: how many days the code lasts and how many may use it, the
/// server's code, and a copy button that puts a ready invitation on the clipboard.
/// </summary>
public sealed class CrewInviteEditorController : CrewPopup
{
    public const int EXPIRATION_DAY_OPTION_COUNT = 7;
    public const float CREATE_CODE_MIN_TIMEOUT = 1f;
    public const float CREATE_CODE_TIMEOUT = 3f;

    public enum InviteView
    {
        CodeCreation = 0,
        CodeRequest = 1,
        CodeResult = 2,
    }

    public SceneObject? _codeCreation;
    public SceneObject? _codeRequest;
    public SceneObject? _codeResult;
    public WindowController? _editorWindow;
    public FormTextSelectionElement? _expirationDD;
    public FormTextSelectionElement? _usagesDD;
    public UIText? _codeResultLabel;
    public UIText? _errorMSGLabel;
    public SceneObject? _copyCodeButton;
    public SceneObject? _retryCodeButton;
    public LoadingScreenController? _loadingScreen;

    /// <summary>
    /// Set only by a successful answer that carries a code and cleared by BeginCreation.
    /// WaitForCode reads null as "no code yet", so a failed answer does not shorten the wait.
    /// </summary>
    CrewCreateInviteResponse? _invitationResult;
    string _invitationCode = "";
    /// <summary>
    /// The request whose answer is still to be read. A newer request replaces it, and the earlier
    /// task's answer is then no longer looked at.
    /// </summary>
    Task<CrewCreateInviteResponse>? _creation;
    /// <summary>
    /// The running wait, kept so that BeginCreation can stop it; null once it has ended by itself.
    /// </summary>
    Routine? _wait;

    public InviteView? ShownView { get; private set; }
    public string InvitationCode => _invitationCode;
    public string CodeLabel => _codeResultLabel is { Object.ActiveSelf: true } label ? label.Text : "";
    /// <summary>
    /// Reads the label's own flag, not its panel's: it is already true during a request, when
    /// BeginCreation has set up the error inside the hidden result panel.
    /// </summary>
    public bool ErrorShown => _errorMSGLabel?.Object.ActiveSelf == true;
    public bool RetryShown => _retryCodeButton?.ActiveSelf == true;
    public bool CopyShown => _copyCodeButton?.ActiveSelf == true;
    public FormTextSelectionElement DayChoice => _expirationDD!;
    public FormTextSelectionElement UseChoice => _usagesDD!;
    /// <summary>
    /// Free places in the crew when the selectors were last filled. Zero blocks creation, although
    /// the selector then still holds one blank option.
    /// </summary>
    public int UseOptionCount { get; private set; }

    public void InitialiseCrewInviteEditor()
    {
    }

    /// <summary>
    /// Refills the selectors from the crew's present size and starts at the creation panel,
    /// whichever panel was showing before.
    /// </summary>
    public void OpenCrewInviteEditor()
    {
        Object.SetActive(true);
        RefreshInviteEditor();
        ShowInviteView(InviteView.CodeCreation);
        _editorWindow?.OpenWindow();
    }

    public void CloseCrewInviteEditor() => CloseWith(_editorWindow);

    public override void CloseFromBackKey() => CloseCrewInviteEditor();

    /// <summary>
    /// In both selectors the option at index i stands for i + 1: the day list runs from 1 to 7, and
    /// a crew with 3 free places offers 1, 2 and 3 uses. OnCreateInvitationCodeOnClick relies on
    /// this when it turns the indexes back into amounts.
    /// </summary>
    public void RefreshInviteEditor()
    {
        var days = new string[EXPIRATION_DAY_OPTION_COUNT];
        for (int i = 0; i < days.Length; i++)
            days[i] = i == 0 ? Text("single_day_label") : CrewUI.Format("many_days_label", i + 1);
        _expirationDD!.Initialize(days, new FormTextSelectionParameters { Localize = false });
        int free = CrewUI.Client?.GuildContext?.CommittedModel is { } crew ? GuildModelConstants.MaxNumMembers - crew.MemberCount : 0;
        // A member count above the limit would make the difference negative, and an array cannot
        // be created with a negative length.
        UseOptionCount = Math.Max(0, free);
        var uses = new string[UseOptionCount];
        for (int i = 0; i < uses.Length; i++)
            uses[i] = i == 0 ? Text("single_use_label") : CrewUI.Format("many_uses_label", i + 1);
        // A selector needs an option: a full crew shows an empty one and makes no code.
        _usagesDD!.Initialize(uses.Length > 0 ? uses : [""], new FormTextSelectionParameters { Localize = false });
    }

    public void ShowInviteView(InviteView view)
    {
        // An undefined value would match none of the comparisons below and switch all three panels
        // off, so it leaves the current view alone.
        if (!Enum.IsDefined(view))
            return;
        ShownView = view;
        _codeCreation?.SetActive(view == InviteView.CodeCreation);
        _codeRequest?.SetActive(view == InviteView.CodeRequest);
        _codeResult?.SetActive(view == InviteView.CodeResult);
    }

    /// <summary>
    /// Asks the server for a code. The answer held from an earlier code is forgotten first, so the
    /// wait cannot end after a second on the old code shown as the new one.
    /// </summary>
    public void OnCreateInvitationCodeOnClick()
    {
        if (UseOptionCount == 0 || CrewUI.Client is not { } client)
            return;
        // Indexes start at zero: day index 2 and use index 0 ask for a code that lasts 3 days and
        // works once.
        BeginCreation(client.CreateInviteCode(TimeSpan.FromDays(_expirationDD!.SelectedIndex + 1), _usagesDD!.SelectedIndex + 1));
    }

    /// <summary>Shows the request panel until <paramref name="request"/> answers (at least a second) or three seconds pass.</summary>
    internal void BeginCreation(Task<CrewCreateInviteResponse> request)
    {
        _invitationResult = null;
        _invitationCode = "";
        // Prepares the error state before any answer is in. If the wait runs out first, the result
        // panel opens with the error and the retry button, with no further step needed.
        ShowAnswer(null);
        ShowInviteView(InviteView.CodeRequest);
        _creation = request;
        // Two waits at once would let the older one open the result panel too early for the new
        // request.
        StopRoutine(_wait);
        _wait = StartRoutine(WaitForCode());
    }

    /// <summary>
    /// Ends on whichever comes first: a code once one second has passed, or the three-second limit.
    /// With frames of 0.5 s a code that is already there ends it on the second pass, at 1.0;
    /// without one the sixth pass reaches 3.0 and the seventh leaves at the top of the loop. A
    /// refused request also waits out the full time.
    /// </summary>
    IEnumerator WaitForCode()
    {
        float timer = 0f;
        while (true)
        {
            if (timer >= CREATE_CODE_TIMEOUT)
                break;
            timer += Clock.DeltaTime;
            if (timer >= CREATE_CODE_MIN_TIMEOUT && _invitationResult is { Status: CrewCreateInviteStatus.Success })
                break;
            yield return null;
        }
        _wait = null;
        ShowInviteView(InviteView.CodeResult);
    }

    protected override void Update()
    {
        // Polled here and not in WaitForCode, so an answer that comes after the time limit still
        // replaces the error with the code.
        if (_creation is { IsCompleted: true } creation)
        {
            // Cleared before the answer is handled, so that one task is reported once and not
            // again on the next frame.
            _creation = null;
            // Reading Result of a failed or cancelled task would throw. Such a task becomes an
            // answer with a status other than Success, which is all that OnShareRequestResponse
            // checks for.
            OnShareRequestResponse(creation.IsCompletedSuccessfully ? creation.Result : new CrewCreateInviteResponse { Status = CrewCreateInviteStatus.NotAMember });
        }
    }

    public void OnShareRequestResponse(CrewCreateInviteResponse result)
    {
        // A success without a code counts as a failure too. Nothing is stored in that case, so the
        // fields keep the empty values from BeginCreation and there is nothing to copy.
        if (result.Status != CrewCreateInviteStatus.Success || result.Invite?.InviteCode is not { } code)
        {
            ShowAnswer(null);
            return;
        }
        _invitationCode = CrewInviteCodes.Format(code);
        _invitationResult = result;
        ShowAnswer(_invitationCode);
        Log.Info("invite code: " + _invitationCode);
    }

    // A code shows with its copy button; none shows the error with retry.
    void ShowAnswer(string? code)
    {
        if (_codeResultLabel != null)
        {
            _codeResultLabel.Text = code ?? "";
            _codeResultLabel.Object.SetActive(code != null);
        }
        _errorMSGLabel?.Object.SetActive(code == null);
        _copyCodeButton?.SetActive(code != null);
        _retryCodeButton?.SetActive(code == null);
    }

    public void OnCopyCodeButtonOnClick()
    {
        if (_invitationCode.Length == 0)
            return;
        // The code is passed twice because the text takes two arguments; both are the formatted
        // code, as shown on the label.
        World.GetSystem<InputSystem>()?.CopyToClipboard(CrewUI.Format("invitation_code_instruction", _invitationCode, _invitationCode));
        _loadingScreen?.ShowLoadingScreenForSeconds(Text("code_copied_label"), 1f, false);
    }

    /// <summary>
    /// Only the panel changes. The selectors are not refilled, so the earlier choices stay for the
    /// next try.
    /// </summary>
    public void OnRetryCodeButtonOnClick() => ShowInviteView(InviteView.CodeCreation);

    // Building ------------------------------------------------------------------------------------

    public static CrewInviteEditorController Build(SceneObject parent, LoadingScreenController loading)
    {
        // Declared before the window so that the close callback can capture it. The callback reads
        // the variable when it runs, by which time the component has been assigned.
        CrewInviteEditorController editor = null!;
        SceneObject root = CrewUI.Window(parent, "InviteEditor", new Vector2(680f, 460f), "invite_editor_title", () => editor.CloseCrewInviteEditor(), out SceneObject card, out _);
        editor = root.AddComponent<CrewInviteEditorController>();
        editor._editorWindow = card.GetComponent<WindowController>();
        editor._loadingScreen = loading;

        SceneObject creation = editor._codeCreation = Fill(card, "CodeCreation");
        Label(creation, "DaysTitle", Text("invite_days_title"), 22f, CrewUI.SoftText, new Vector2(200f, 36f), new Vector2(-180f, 80f));
        editor._expirationDD = Choice(creation, "Days", new Vector2(110f, 80f));
        Label(creation, "UsesTitle", Text("invite_uses_title"), 22f, CrewUI.SoftText, new Vector2(200f, 36f), new Vector2(-180f, 0f));
        editor._usagesDD = Choice(creation, "Uses", new Vector2(110f, 0f));
        CrewUI.Button(creation, "Create", "create_invite_code_label", new Vector2(280f, 62f), new Vector2(0f, -130f), () => editor.OnCreateInvitationCodeOnClick(), "green", 24f);

        SceneObject request = editor._codeRequest = Fill(card, "CodeRequest");
        Label(request, "Label", Text("creating_invite_code_label"), 28f, Color.White, new Vector2(560f, 50f), new Vector2(0f, 0f));

        SceneObject result = editor._codeResult = Fill(card, "CodeResult");
        Label(result, "Title", Text("invite_code_title"), 24f, CrewUI.SoftText, new Vector2(400f, 36f), new Vector2(0f, 100f));
        SceneObject codeBox = Node(result, "CodeBox", new Vector2(0.5f, 0.5f), new Vector2(420f, 80f), new Vector2(0f, 30f), new Vector2(0.5f, 0.5f));
        Image(codeBox, Panel(Color.Parse("#F5F7FB"), 16f, Gold, 3f), Color.White);
        editor._codeResultLabel = Label(codeBox, "Code", "", 40f, Ink, new Vector2(400f, 70f));
        editor._errorMSGLabel = Label(result, "Error", Text("invite_code_error"), 24f, CrewUI.ErrorColor, new Vector2(560f, 60f), new Vector2(0f, 30f));
        editor._errorMSGLabel.WordWrap = true;
        editor._copyCodeButton = CrewUI.Button(result, "Copy", "copy_code_label", new Vector2(240f, 60f), new Vector2(0f, -110f), () => editor.OnCopyCodeButtonOnClick(), "gold", 24f);
        // Has the same place and size as the copy button, which works because ShowAnswer turns on
        // one of the two and turns the other off.
        editor._retryCodeButton = CrewUI.Button(result, "Retry", "retry", new Vector2(240f, 60f), new Vector2(0f, -110f), () => editor.OnRetryCodeButtonOnClick(), "blue", 24f);
        root.SetActive(false);
        return editor;
    }

    static FormTextSelectionElement Choice(SceneObject parent, string name, Vector2 offset)
    {
        FormTextSelectionElement choice = CrewUI.Selector<FormTextSelectionElement>(parent, name, offset, out UIText text);
        choice._optionText = text;
        return choice;
    }
}
