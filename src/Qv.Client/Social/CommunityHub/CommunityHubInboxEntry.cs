/*
 * Draws one mail as a row in the inbox list and reports taps on it. Create builds the parts and
 * wires the tap, then Setup stores the mail with its callback and calls Refresh for the texts.
 * Refresh goes on to RefreshSeenStatus, which sets the dot, the gift pill and the card colour from
 * the mail's present state. Highlight and Unhighlight switch the frame and run that last step
 * again, so a mail read or emptied meanwhile is redrawn.
 */
using System.Globalization;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>One mail in the hub's inbox list: its date and title, an unread dot, a gift pill while its attachments wait, and a frame while it is open.</summary>
public sealed class CommunityHubInboxEntry : Component
{
    static readonly Color Unread = Color.Parse("#FFF8E1");
    static readonly Color Read = Color.Parse("#EEF1F5");

    UIImage? _card;
    UIText? _date;
    UIText? _title;
    SceneObject? _unseen;
    SceneObject? _collectable;
    SceneObject? _highlight;
    Button? _button;
    Action<PlayerMailItem>? _click;

    public PlayerMailItem? Mail { get; private set; }
    public bool IsHighlighted => _highlight?.ActiveSelf == true;
    public bool ShowsUnread => _unseen?.ActiveSelf == true;
    public bool ShowsCollectable => _collectable?.ActiveSelf == true;
    public string TitleText => _title?.Text ?? "";

    /// <summary>Builds the row's look under its object, once.</summary>
    public static CommunityHubInboxEntry Create(SceneObject parent, int index)
    {
        // Rows are 70 high and start every 78 units, which leaves gaps of 8: row 0 is offset by
        // -6, row 1 by -84 and row 2 by -162.
        SceneObject card = Node(parent, "Mail" + index, new Vector2(0.5f, 1f), new Vector2(660f, 70f), new Vector2(0f, -6f - index * 78f));
        CommunityHubInboxEntry entry = card.AddComponent<CommunityHubInboxEntry>();
        entry._card = Image(card, Panel(Color.White, 16f, Color.Parse("#0B153030"), 2f), Unread, raycast: true);
        // The tap goes through Clicked, which reads the mail and callback at that moment, so the
        // row can be given another mail without wiring the button again.
        entry._button = ClickButton(card, () => entry.Clicked());
        // Eight units larger than the card each way, so the frame reaches 4 beyond it on every
        // side and fills the gap between rows.
        entry._highlight = Node(card, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(668f, 78f));
        Image(entry._highlight, Panel(Color.Parse("#00000000"), 19f, Color.Parse("#2F7FD8"), 4f), Color.White);
        SceneObject envelope = Node(card, "Envelope", new Vector2(0f, 0.5f), new Vector2(50f, 36f), new Vector2(22f, 0f));
        Image(envelope, Panel(Color.Parse("#90CAF9"), 6f, Color.Parse("#1E4E9A"), 2f), Color.White);
        entry._unseen = Node(card, "Unread", new Vector2(0f, 0.5f), new Vector2(18f, 18f), new Vector2(62f, 16f));
        Image(entry._unseen, Panel(Color.Parse("#E53935"), 8f, Color.White, 2f), Color.White);
        entry._title = Label(card, "Title", "", 24f, Color.Parse("#1E4E9A"), new Vector2(360f, 32f), new Vector2(-60f, 10f));
        entry._title.Alignment = TextAlignment.Left;
        entry._date = Label(card, "Date", "", 17f, Ink.WithAlpha(0.6f), new Vector2(360f, 24f), new Vector2(-60f, -18f));
        entry._date.Alignment = TextAlignment.Left;
        entry._collectable = Node(card, "Collectable", new Vector2(1f, 0.5f), new Vector2(120f, 40f), new Vector2(-76f, 0f));
        Image(entry._collectable, Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), 20f), Color.White);
        Label(entry._collectable, "Label", Text("community_hub_mail_gift"), 20f, Color.Parse("#3E2000"), new Vector2(120f, 40f));
        // Only the frame is hidden here. The dot and the gift pill keep their initial state until
        // Setup has a mail to judge them by.
        entry._highlight.SetActive(false);
        return entry;
    }

    /// <summary>Keeps the mail and shows it; a tap on the row opens it.</summary>
    public void Setup(PlayerMailItem mail, Action<PlayerMailItem> click)
    {
        Mail = mail;
        _click = click;
        Refresh();
    }

    /// <summary>
    /// Does nothing until Setup has supplied a mail, and passes that same mail object to the
    /// callback.
    /// </summary>
    void Clicked()
    {
        if (Mail != null)
            _click?.Invoke(Mail);
    }

    public void Refresh()
    {
        // Only contents of type PlayerMail have a title to show. For others, or before Setup, the
        // row is left as it is, marks included.
        if (Mail?.Contents is not PlayerMail contents)
            return;
        SetText(_date, DateText(Mail));
        SetText(_title, Text(contents.TitleKey ?? ""));
        RefreshSeenStatus();
    }

    /// <summary>Unread and waiting rewards show at a glance; a read mail with nothing to take is greyed.</summary>
    public void RefreshSeenStatus()
    {
        if (Mail == null)
            return;
        bool rewardsWaiting = HasRewardsWaiting(Mail);
        _collectable?.SetActive(rewardsWaiting);
        _unseen?.SetActive(!Mail.IsRead);
        // Grey needs both conditions. A read mail with an untaken gift loses its dot but keeps the
        // pill and the cream card; once the gift is taken, the next refresh hides the pill and
        // greys the card.
        if (_card != null)
            _card.Color = Mail.IsRead && !rewardsWaiting ? Read : Unread;
    }

    public void Highlight()
    {
        _highlight?.SetActive(true);
        // The mail may have changed since the row was last drawn, for example by being marked as
        // read, so the marks are brought up to date with the frame.
        RefreshSeenStatus();
    }

    public void Unhighlight()
    {
        _highlight?.SetActive(false);
        RefreshSeenStatus();
    }

    /// <summary>Whether the mail still has attachments to take.</summary>
    public static bool HasRewardsWaiting(PlayerMailItem mail) =>
        !mail.HasBeenConsumed && mail.Contents is PlayerMail { Attachments.Count: > 0 };

    /// <summary>The sent day as day-month-year without leading zeros.</summary>
    public static string DateText(PlayerMailItem mail)
    {
        DateTime sent = mail.SentAt.ToDateTime();
        // The invariant culture keeps the form the same whatever the device's language: the fifth
        // of March begins with "5-3-", not "05-03-".
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", sent.Day, sent.Month, sent.Year);
    }
}
