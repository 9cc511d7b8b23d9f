/*
 * Takes a data request from the player, sends it to the server and waits for the answer.
 * SendRequest checks the form, then fetches the advertising identifier off the main thread;
 * OnAdvertisingId picks the result up on the main thread and starts the Upload routine. Upload
 * puts the form in s_waiting, sends, and polls _answer each frame, while the static
 * OnDataProtectionResponse uses that slot to hand the answer to the waiting form. An accepted
 * answer updates the stored removal flag and closes the form; a failure shows an error and leaves
 * it open for another try.
 */
using System.Collections;
using System.Numerics;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The form through which a player asks our server for a copy of their data, for its erasure, or to
/// call an erasure off. The server keeps the request and answers; the form closes on success.
/// </summary>
public sealed class GDPRDataRequest : Component
{
    public const float AnswerTimeoutSeconds = 15f;
    /// <summary>
    /// Here this only fills in the number in the text under the erasure choice; nothing in the form
    /// counts the days.
    /// </summary>
    public const int DaysToCancel = 30;
    public const string EscapeActionId = "data_request";
    public const int SortOrder = 25000;

    /// <summary>
    /// Replaced in OnAdvertisingId before each upload, so this starting value is not what gets
    /// sent.
    /// </summary>
    public string adId = "empty";
    public string gameName = "crashmoor!";
    /// <summary>
    /// Empty means no choice yet, which SendRequest refuses. The two choice handlers set it
    /// together with the checkmarks, and the two must stay in step.
    /// </summary>
    public string requestType = "";

    public SceneObject? checkmarkDataRetrieve;
    public SceneObject? checkmarkDataErasure;
    public SceneObject? checkmarkUnderstood;
    public InputField? emailText;
    public UIText? errorMessage;
    public UIText? erasureText;
    public UIText? erasureSubText;

    /// <summary>
    /// The form whose upload is in progress, or null. The response handler is static and has no
    /// other way to find its form.
    /// </summary>
    static readonly StateSlot<GDPRDataRequest?> s_waiting = new();
    static readonly Color ErrorRed = Color.Parse("#E53935");

    Routine? _upload;
    /// <summary>
    /// Covers the first half of a send, before _upload exists. Both are switched in one main-thread
    /// call in OnAdvertisingId, so IsSending shows no gap to a second click.
    /// </summary>
    bool _fetchingAdId;
    DataProtectionResponse? _answer;

    /// <summary>Sends the form to our server; the session's by default.</summary>
    public Func<MetaMessage, bool> Send { get; set; } = message => UserStateManager.Instance?.SendMessage(message) == true;

    /// <summary>The advertising identifier; on the desktop it is our device identity, fetched off the main thread.</summary>
    public Func<Task<string>> RequestAdvertisingId { get; set; } = () => Task.Run(() => DeviceIdentity.UniqueIdentifier);

    /// <summary>Opens the form over the current screen.</summary>
    public static GDPRDataRequest Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject root = world.CreateObject("Data Request");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        GDPRDataRequest form = root.AddComponent<GDPRDataRequest>();
        form.Build();
        // The back key closes the form rather than asking to quit beneath it.
        InputManager.Require().RegisterEscapeAction(new InputAction(EscapeActionId, () => { form.Close(); return true; }));
        return form;
    }

    protected override void Start()
    {
        // The stored flag decides what the erasure row offers: with a removal pending it reads as
        // cancelling, otherwise as erasing. If there is no localization manager, the bare text key
        // is shown.
        bool removal = DataCollectionSettings.IsDataRemovalRequested;
        SetText(erasureText, Text(removal ? "cancel_erasure" : "erase_all_data"));
        string days = DaysToCancel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string sub = removal ? "you_have_x_days_to_cancel_this_request" : "you_can_cancel_this_process_within_x_days";
        SetText(erasureSubText, LocalizationManager.Instance?.GetFormattedString(sub, days, false) ?? sub);
    }

    public void OnClickDataRetrieve()
    {
        checkmarkDataRetrieve?.SetActive(true);
        checkmarkDataErasure?.SetActive(false);
        requestType = DataProtectionForm.Retrieve;
    }

    public void OnClickDataErasure()
    {
        checkmarkDataRetrieve?.SetActive(false);
        checkmarkDataErasure?.SetActive(true);
        // The same row sends two different requests, chosen by the flag at the moment of the
        // click: with a removal already requested it becomes CancelErasure, otherwise Erasure.
        requestType = DataCollectionSettings.IsDataRemovalRequested ? DataProtectionForm.CancelErasure : DataProtectionForm.Erasure;
    }

    public void OnClickIUnderstood() => checkmarkUnderstood?.SetActive(!checkmarkUnderstood.ActiveSelf);

    public bool IsEmail() => DataProtectionForm.IsEmail(emailText?.Text);

    /// <summary>Whether the form is waiting for the server.</summary>
    public bool IsSending => _upload != null || _fetchingAdId;

    public void SendRequest()
    {
        // The checks run in a fixed order and stop at the first failure, so the player sees one
        // error at a time: email, then request type, then the acknowledgement.
        if (!IsEmail())
        {
            ShowError("invalid_email");
            return;
        }
        HideError();
        if (requestType.Length == 0)
        {
            ShowError("select_request_type");
            return;
        }
        // A missing checkmark counts as not accepted, since the pattern fails on null as well as
        // on an inactive mark.
        if (checkmarkUnderstood is not { ActiveSelf: true })
        {
            ShowError("accept_the_terms_first");
            return;
        }
        if (IsSending)
            return;
        _fetchingAdId = true;
        Task<string> fetch;
        try
        {
            fetch = RequestAdvertisingId();
        }
        catch (Exception e)
        {
            // A throw from the delegate itself becomes a failed task, so it takes the same route
            // as a failed fetch. Otherwise _fetchingAdId would stay true and block every later
            // send.
            fetch = Task.FromException<string>(e);
        }
        // The identifier may arrive on any thread; the form is touched only in a frame.
        fetch.ContinueWith(done => World.MainThread.Post(_ => OnAdvertisingId(done), null), TaskScheduler.Default);
    }

    public void Close()
    {
        if (!Object.IsDestroyed)
            Object.Destroy();
    }

    protected override void OnDestroy() => InputManager.Instance?.UnregisterEscapeAction(EscapeActionId);

    void OnAdvertisingId(Task<string> fetch)
    {
        _fetchingAdId = false;
        // The player may have closed the form while the fetch was running.
        if (Object.IsDestroyed)
            return;
        // GetBaseException unwraps the task's AggregateException to the real cause. A cancelled
        // task has no exception, so its error reads "cancelled".
        string error = fetch.IsCompletedSuccessfully ? "" : fetch.Exception?.GetBaseException().Message ?? "cancelled";
        // A failed fetch does not stop the request; it goes out with an empty identifier.
        adId = fetch.IsCompletedSuccessfully ? fetch.Result : "";
        Log.Info("advertisingId " + adId + " " + (adId.Length > 0 ? "True" : "False") + " " + error);
        _upload = StartRoutine(Upload());
    }

    IEnumerator Upload()
    {
        // Never finish inside StartRoutine: the routine's end clears the field that start sets.
        yield return null;
        // The old answer is cleared and the slot filled before Send, so a retry cannot read the
        // previous reply and a reply that arrives during Send still finds the form.
        _answer = null;
        s_waiting.Value = this;
        var form = new DataProtectionRequest
        {
            RequestType = requestType,
            Email = emailText?.Text ?? "",
            AdvertisingId = adId,
            IpAddress = "",
            GameName = gameName,
            Platform = Environment.OSVersion.Platform.ToString(),
            DeviceUniqueId = DeviceIdentity.UniqueIdentifier,
        };
        try
        {
            if (!Send(form))
            {
                Failed("no session");
                yield break;
            }
            float waited = 0f;
            // Ends on an answer or after 15 seconds of unscaled time, so a changed time scale does
            // not stretch the wait.
            while (_answer == null && waited < AnswerTimeoutSeconds)
            {
                yield return null;
                waited += Clock.UnscaledDeltaTime;
            }
            // Covers both no answer and a refusal. On a timeout _answer is null, Failed gets "no
            // answer" and the player sees connection_error; a refusal with the error "email" shows
            // invalid_email instead.
            if (_answer is not { Accepted: true })
            {
                Failed(_answer?.Error ?? "no answer");
                yield break;
            }
            Log.Info("GDPR form upload complete!");
            // The flag changes only after the server has accepted, so a failed request leaves the
            // erasure row's meaning as it was. A retrieve request does not touch it.
            if (requestType == DataProtectionForm.Erasure)
                DataCollectionSettings.IsDataRemovalRequested = true;
            else if (requestType == DataProtectionForm.CancelErasure)
                DataCollectionSettings.IsDataRemovalRequested = false;
            Close();
        }
        finally
        {
            // Clears the slot only if it still points to this form, so another form that has since
            // started its own wait keeps its place.
            if (s_waiting.Value == this)
                s_waiting.Value = null;
            _upload = null;
        }
    }

    void Failed(string error)
    {
        // Only "email" has a text of its own; every other error is shown as a connection error,
        // and the log keeps the actual reason.
        ShowError(error == "email" ? "invalid_email" : "connection_error");
        Log.Warning("GDPR form upload error: " + error);
    }

    /// <summary>The server's answer; the session's dispatcher calls it on the main thread.</summary>
    public static void OnDataProtectionResponse(DataProtectionResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (s_waiting.Value is { } form)
            form._answer = response;
        else
            Log.Warning("#GDPRDataRequest - An answer to no request dropped");
    }

    void ShowError(string key)
    {
        if (errorMessage == null)
            return;
        errorMessage.Text = Text(key);
        errorMessage.Color = ErrorRed;
    }

    void HideError()
    {
        // Hides by transparency, leaving the old text in place; ShowError sets both text and
        // colour again.
        if (errorMessage != null)
            errorMessage.Color = ErrorRed.WithAlpha(0f);
    }

    void Build()
    {
        SceneObject backdrop = Fill(Object, "Backdrop");
        Image(backdrop, null, Color.Black.WithAlpha(0.6f), raycast: true);
        SceneObject frame = Node(backdrop, "Frame", new Vector2(0.5f, 0.5f), new Vector2(720f, 560f));
        Image(frame, Panel(Color.White, 26f, Ink), Color.White, raycast: true);
        Label(frame, "Title", Text("data_request_title"), 34f, Ink, new Vector2(660f, 50f), new Vector2(0f, 240f));
        SceneObject field = Node(frame, "Email", new Vector2(0.5f, 0.5f), new Vector2(560f, 60f), new Vector2(0f, 170f));
        Image(field, Panel(Color.Parse("#F5F7FB"), 14f, Ink, 2f), Color.White, raycast: true);
        emailText = field.AddComponent<InputField>();
        emailText.TextComponent = Label(field, "Text", "", 24f, Ink, new Vector2(540f, 54f));
        emailText.Placeholder = Label(field, "Placeholder", Text("data_request_email_hint"), 22f, Color.Parse("#90A4AE"), new Vector2(540f, 54f));
        emailText.CharacterLimit = DataProtectionForm.MaxEmailLength;

        checkmarkDataRetrieve = Choice(frame, "Retrieve", Text("data_request_retrieve"), new Vector2(0f, 90f), OnClickDataRetrieve).Mark;
        (checkmarkDataErasure, erasureText) = Choice(frame, "Erasure", "", new Vector2(0f, 10f), OnClickDataErasure);
        // This text and the erasure label start empty because Start fills them in from the removal
        // flag.
        erasureSubText = Label(frame, "ErasureSub", "", 18f, Color.Parse("#546E7A"), new Vector2(560f, 28f), new Vector2(20f, -34f));
        checkmarkUnderstood = Choice(frame, "Understood", Text("data_request_understood"), new Vector2(0f, -84f), OnClickIUnderstood).Mark;
        errorMessage = Label(frame, "Error", "", 22f, ErrorRed.WithAlpha(0f), new Vector2(640f, 34f), new Vector2(0f, -144f));
        TextButton(frame, "Send", "data_request_send", new Vector2(0.5f, 0f), new Vector2(240f, 62f), new Vector2(130f, 52f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), SendRequest, 26f);
        TextButton(frame, "Close", "close", new Vector2(0.5f, 0f), new Vector2(240f, 62f), new Vector2(-130f, 52f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, Close, 26f);
    }

    /// <summary>
    /// Builds one clickable row and returns its checkmark and label. The mark starts inactive,
    /// which matches the empty requestType; the row does not toggle it, so onClick must.
    /// </summary>
    static (SceneObject Mark, UIText Label) Choice(SceneObject parent, string name, string text, Vector2 at, Action onClick)
    {
        SceneObject row = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(600f, 56f), at);
        Image(row, Panel(Color.Parse("#ECEFF1"), 16f, Color.Parse("#B0BEC5"), 2f), Color.White, raycast: true);
        ClickButton(row, onClick);
        SceneObject box = Node(row, "Box", new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(36f, 0f));
        Image(box, Panel(Color.White, 8f, Ink, 2f), Color.White);
        SceneObject mark = Fill(box, "Check");
        Label(mark, "Tick", "✓", 30f, Color.Parse("#43A047"), new Vector2(40f, 40f));
        mark.SetActive(false);
        UIText label = Label(row, "Label", text, 22f, Ink, new Vector2(500f, 50f), new Vector2(60f, 0f));
        label.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        return (mark, label);
    }
}
