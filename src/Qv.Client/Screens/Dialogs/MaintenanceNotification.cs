/*
 * Shows a banner for a maintenance notice and opens a dialog with its start time when tapped.
 * CreatePrototype builds an inactive template, and a copy finds its status and time labels by
 * child name. SetUp chooses between two forms, each of which stores the notice and mode before
 * filling the labels. OnClick reads that stored notice, so a tap before set-up does nothing.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The banner that warns of a maintenance the server announced: "upcoming" with its start, or
/// "ongoing" with its expected end when known. A tap opens the maintenance dialog with the start.
/// </summary>
public sealed class MaintenanceNotification : QVBanner
{
    public const string UpcomingKey = "upcoming_maintenance";
    public const string OngoingKey = "ongoing_maintenance";

    const float Width = 620f;
    const float Height = 96f;

    public LocalizedLabel? statusText;
    public UIText? timeText;

    /// <summary>The announcement shown; null before set-up.</summary>
    public MaintenanceNotice? Notice { get; private set; }

    /// <summary>
    /// Holds the enum's default until a set-up method runs, so check Notice first to know whether
    /// it means anything.
    /// </summary>
    public MaintenanceMode Mode { get; private set; }

    public MaintenanceNotification()
    {
        BannerType = QVDialogManager.QVBannerType.Maintenance;
        OpenAnimationLength = 0.35f;
        CloseAnimationLength = 0.35f;
        CloseDelay = 8f;
    }

    public void SetUp(MaintenanceNotice notice, MaintenanceMode mode)
    {
        ArgumentNullException.ThrowIfNull(notice);
        // Any mode other than Ongoing takes the upcoming form.
        if (mode == MaintenanceMode.Ongoing)
            SetOnGoingMaintenanceMode(notice);
        else
            SetUpcomingMaintenanceMode(notice);
    }

    public void SetUpcomingMaintenanceMode(MaintenanceNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        Notice = notice;
        Mode = MaintenanceMode.Upcoming;
        // Must run before the texts are set, as the label fields may still be null on a fresh
        // copy.
        Labels();
        statusText?.SetKey(UpcomingKey);
        ShowTime(MaintenanceNotice.TimeText(notice.StartUtc));
    }

    public void SetOnGoingMaintenanceMode(MaintenanceNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        Notice = notice;
        Mode = MaintenanceMode.Ongoing;
        Labels();
        statusText?.SetKey(OngoingKey);
        // An unknown end passes null, which hides the time label.
        ShowTime(notice.EndUtc is { } end ? MaintenanceNotice.TimeText(end) : null);
    }

    /// <summary>The time the banner shows; null while it is hidden.</summary>
    public string? TimeShown => timeText is { Object.ActiveSelf: true } ? timeText.Text : null;

    /// <summary>
    /// Sets the active state both ways, so a label hidden by a notice without an end comes back
    /// when a later one has a time.
    /// </summary>
    void ShowTime(string? text)
    {
        if (timeText == null)
            return;
        timeText.Text = text ?? "";
        timeText.Object.SetActive(text != null);
    }

    /// <summary>
    /// Passes the start in both modes, even when the banner itself shows the end. OfflineDialog
    /// drops the request if one of its dialogs is already open or on its way.
    /// </summary>
    public void OnClick()
    {
        if (Notice != null)
            OfflineDialog.ShowUpcomingMaintenanceDialog(MaintenanceNotice.TimeText(Notice.StartUtc));
    }

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button)
            button.Clicked += OnClick;
    }

    // A copy of the prototype finds its labels by name.
    void Labels()
    {
        // The names must match those given in CreatePrototype. A label already set is kept; one
        // not found stays null and its text is skipped.
        statusText ??= Object.Transform.Find("Status")?.Object.GetComponent<LocalizedLabel>();
        timeText ??= Object.Transform.Find("Time")?.Object.GetComponent<UIText>();
    }

    /// <summary>The inactive prototype the dialog manager copies: an amber panel with a spanner mark, the status and the time.</summary>
    public static MaintenanceNotification CreatePrototype(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = UIBuild.Node(parent, "MaintenanceNotification", new Vector2(0.5f, 1f), new Vector2(Width, Height), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        UIBuild.Image(root, UIBuild.Pill(Color.Parse("#FFB74D"), Color.Parse("#E65100"), Color.Parse("#5D2600"), 20f), Color.White, raycast: true);
        // The empty handler is there only to give the root a button; Start adds the real one,
        // bound to the instance whose Notice it reads.
        UIBuild.ClickButton(root, () => { });
        SceneObject mark = UIBuild.Node(root, "Mark", new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(50f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(mark, Sprite.Circle(0.5f, Color.Parse("#263238")) with { OutlineWidth = 3f, Outline = Color.White }, Color.White);
        UIBuild.Label(mark, "Glyph", "!", 40f, Color.Parse("#FFD54F"), new Vector2(60f, 60f));
        // The text is 490 wide and centred 40 right of the middle, so it starts 105 from the left
        // edge, clear of the mark, which ends at 80.
        UIText status = UIBuild.Label(root, "Status", "", 28f, Color.White, new Vector2(Width - 130f, 38f), new Vector2(40f, 18f));
        status.Object.AddComponent<LocalizedLabel>();
        UIBuild.Label(root, "Time", "", 24f, Color.Parse("#FFF8E1"), new Vector2(Width - 130f, 34f), new Vector2(40f, -20f));
        MaintenanceNotification banner = root.AddComponent<MaintenanceNotification>();
        root.SetActive(false);
        return banner;
    }
}
