using System.Numerics;
using Qv.Backend.Session;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Settings;

/// <summary>
/// The device information of the settings menu: the version and the identifiers support asks for,
/// copied to the clipboard in one tap, the privacy policy and the request to delete the account.
/// The deletion goes to our server as a data-erasure request (the form asks for the mail address the
/// server answers to); the button stays off while a deletion is requested.
/// </summary>
public sealed class DeviceInfoDialog : QVDialog
{
    public const int ConfirmationSortOrder = QVDialogManager.CanvasSortOrder + 60;
    public const string FifthSlotLabel = "ID5: ";
    const string Placeholder = "...";

    public UIText? _infoText;
    public ConfirmationDialog? confirmationDialog;
    public Button? deleteButton;

    readonly string[] _ids = ["...", "", "", "", "..."];
    volatile bool _shouldUpdateInfo;

    /// <summary>The advertising identifier, asked off the main thread; the desktop has none but its device identity.</summary>
    public Func<Task<string?>> RequestAdvertisingId { get; set; } = () => Task.Run<string?>(() => DeviceIdentity.UniqueIdentifier);

    /// <summary>The device credentials of the session's deployment, when stored; only the ids are shown, never the token.</summary>
    public Func<DeviceCredentials?> StoredCredentials { get; set; } = LoadCredentials;

    public string InfoText => _infoText?.Text ?? "";

    public bool DeleteEnabled => deleteButton?.Interactable ?? false;

    protected override void OnCreate() => EnsureBuilt();

    public override void Open()
    {
        base.Open();
        Initialize();
        RefreshInfo();
    }

    public void Initialize()
    {
        EnsureBuilt();
        _ids[0] = "...";
        Task<string?> fetch;
        try
        {
            fetch = RequestAdvertisingId();
        }
        catch (Exception e)
        {
            fetch = Task.FromException<string?>(e);
        }
        // The answer may come on any thread; it is shown from the next frame.
        fetch.ContinueWith(done => World.MainThread.Post(_ => OnAdvertisingId(done), null), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        _ids[1] = DeviceIdentity.UniqueIdentifier;
        DeviceCredentials? stored = null;
        try
        {
            stored = StoredCredentials();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("#DeviceInfoDialog - The device credentials could not be read: " + e.Message);
        }
        if (stored is not null)
        {
            _ids[2] = stored.DeviceId;
            _ids[3] = stored.PlayerId.ToString();
        }
        else
        {
            _ids[2] = "";
            _ids[3] = UserStateManager.TryGetPlayer(out var player) ? player.PlayerId.ToString() : "";
        }
        _ids[4] = "...";
        if (deleteButton is not null)
            deleteButton.Interactable = !DataCollectionSettings.IsDataRemovalRequested;
    }

    /// <summary>The version line as a player in <paramref name="china"/> or elsewhere sees it.</summary>
    public static string VersionLine(string version, string build, bool china) =>
        china ? version + build : "v." + version + (build.Length > 0 ? ".b" + build : "");

    public void RefreshInfo()
    {
        EnsureBuilt();
        bool china = (World.GetSystem<SettingsStore>()?.GetString(PlayerDataManager.CountryCodeKey) ?? "") == "CN";
        string text = VersionLine(CurrentBundleVersion.Version, CurrentBundleVersion.Build, china) + "\n"
            + "ID1: " + _ids[0] + "\n"
            + "ID2: " + _ids[1] + "\n"
            + "ID3: " + _ids[2] + "\n"
            + "ID4: " + _ids[3]
            // The fifth slot only ever holds its placeholder: a line of dots would read as an id that never arrives.
            + (_ids[4] == Placeholder ? "" : "\n" + FifthSlotLabel + _ids[4]);
        SetText(_infoText, text);
    }

    public void CopyInfoToClipboard() => World.GetSystem<InputSystem>()?.CopyToClipboard(InfoText);

    public void OnClickPrivacyPolicy() => GameManager.OpenPrivacyPolicy();

    public void OnRequestAccountDeletionClicked()
    {
        confirmationDialog ??= ConfirmationDialog.Build(World, "AccountDeletionConfirmation", ConfirmationSortOrder);
        confirmationDialog.ShowConfirmationPopup(Text("account_deletion_title"), Text("account_deletion_desc"), DeletionConfirmationResult,
            "account_deletion_button", "cancel", ConfirmationButtonStyle.Red, ConfirmationButtonStyle.Default);
    }

    public void DeletionConfirmationResult(bool result)
    {
        if (!result)
            return;
        if (deleteButton is not null)
            deleteButton.Interactable = false;
        // Our server takes an erasure through the data request form; the form is opened at erasure, awaiting the address.
        Dialogs.GDPRDataRequest form = Dialogs.GDPRDataRequest.Open(World);
        form.OnClickDataErasure();
        Log.Info("Account deletion request has been sent");
    }

    protected override void Update()
    {
        if (!_shouldUpdateInfo)
            return;
        _shouldUpdateInfo = false;
        RefreshInfo();
    }

    protected override void OnDestroy()
    {
        if (confirmationDialog is { Object.IsDestroyed: false })
            confirmationDialog.Object.Destroy();
        base.OnDestroy();
    }

    void OnAdvertisingId(Task<string?> fetch)
    {
        if (Object.IsDestroyed || !fetch.IsCompletedSuccessfully || string.IsNullOrEmpty(fetch.Result))
            return;
        Log.Info("Got AdvertisingId");
        _ids[0] = fetch.Result;
        _shouldUpdateInfo = true;
    }

    static DeviceCredentials? LoadCredentials()
    {
        if (OnlineManager.Instance is not { DataFolder.Length: > 0 } online)
            return null;
        string path = Path.Combine(online.DataFolder, OnlineManager.CredentialsFileName(DeploymentConfig.Instance.Selected));
        return new CredentialStore(path).Load();
    }

    void EnsureBuilt()
    {
        if (_infoText is not null)
            return;
        Image(Object, Panel(Color.White, 26f, Ink), Color.White, raycast: true);
        Label(Object, "Title", Text("device_info_title"), 34f, Ink, new Vector2(620f, 56f), new Vector2(0f, 200f));
        SceneObject box = Node(Object, "Info", new Vector2(0.5f, 0.5f), new Vector2(620f, 220f), new Vector2(0f, 50f));
        Image(box, Panel(Color.Parse("#ECEFF1"), 14f, Color.Parse("#B0BEC5"), 2f), Color.White);
        _infoText = Label(box, "Text", "", 20f, Ink, new Vector2(590f, 206f));
        _infoText.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        _infoText.WordWrap = true;
        TextButton(Object, "Copy", "device_info_copy", new Vector2(0.5f, 0f), new Vector2(190f, 56f), new Vector2(-205f, 120f),
            Color.Parse("#B3E5FC"), Color.Parse("#4FC3F7"), Ink, CopyInfoToClipboard, 22f);
        TextButton(Object, "Privacy", "privacy_policy", new Vector2(0.5f, 0f), new Vector2(190f, 56f), new Vector2(0f, 120f),
            Color.Parse("#FFE082"), Color.Parse("#FFB300"), Ink, OnClickPrivacyPolicy, 22f);
        SceneObject delete = TextButton(Object, "Delete", "account_deletion_button", new Vector2(0.5f, 0f), new Vector2(190f, 56f), new Vector2(205f, 120f),
            Color.Parse("#EF9A9A"), Color.Parse("#E53935"), Color.White, OnRequestAccountDeletionClicked, 22f);
        deleteButton = delete.GetComponent<Button>();
        TextButton(Object, "Close", "close", new Vector2(0.5f, 0f), new Vector2(220f, 58f), new Vector2(0f, 46f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, Close, 24f);
    }
}
