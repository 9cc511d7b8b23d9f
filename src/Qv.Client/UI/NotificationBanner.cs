/*
 * Builds and fills a top-of-screen banner with a title, a message and optional action buttons.
 * CreatePrototype makes the inactive template, and on a live banner SetUp writes the texts and
 * AddAction appends buttons. The methods meet through child names: "Title" and "Message" are
 * created in CreatePrototype and looked up again by the other two, so a rename has to happen in
 * all of them. Opening, closing and their timing come from the base class, which the constructor
 * configures.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A local notification that came due while the game runs: its title and text at the top of the screen.</summary>
public sealed class NotificationBanner : QVBanner
{
    const float Width = 640f;
    const float Height = 104f;

    public string Title { get; private set; } = "";
    public string Message { get; private set; } = "";

    public NotificationBanner()
    {
        BannerType = QVDialogManager.QVBannerType.Notification;
        OpenAnimationLength = 0.35f;
        CloseAnimationLength = 0.35f;
        CloseDelay = 4f;
    }

    public void SetUp(string title, string message)
    {
        // Null turns into an empty string, so both properties stay non-null. The properties are
        // set even when a label is not found; only the label's text is then skipped.
        Title = title ?? "";
        Message = message ?? "";
        if (Object.Transform.Find("Title")?.Object.GetComponent<UIText>() is { } titleLabel)
            titleLabel.Text = Title;
        if (Object.Transform.Find("Message")?.Object.GetComponent<UIText>() is { } messageLabel)
            messageLabel.Text = Message;
    }

    /// <summary>The action buttons shown, in order.</summary>
    public List<Button> Actions { get; } = [];

    /// <summary>A button at the banner's right end: a tap runs <paramref name="onClick"/> and closes the banner.</summary>
    public void AddAction(string title, System.Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        const float ButtonWidth = 120f;
        // Centre of the new button, measured from the banner's right edge: a 16 margin, half the
        // button, then 130 for each button already there. The first sits at -76, the second at
        // -206. Actions.Count must still exclude the new button here.
        float x = -16f - ButtonWidth * 0.5f - Actions.Count * (ButtonWidth + 10f);
        SceneObject o = UIBuild.Node(Object, "Action" + Actions.Count, new Vector2(1f, 0.5f), new Vector2(ButtonWidth, 48f), new Vector2(x, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(o, UIBuild.Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), UIBuild.Ink, 24f), Color.White, raycast: true);
        Button button = UIBuild.ClickButton(o, () =>
        {
            // The action runs while the banner is still open; closing comes after it returns.
            onClick();
            Close();
        });
        UIBuild.Label(o, "Label", title ?? "", 22f, UIBuild.Ink, new Vector2(ButtonWidth - 8f, 44f));
        // Added before the texts are resized, so the width below already counts this button.
        Actions.Add(button);
        // The texts make room for the buttons.
        float width = Width - 120f - Actions.Count * (ButtonWidth + 10f);
        // Starts from the full 520 width each time, not from the label's current one, so repeated
        // calls don't pile up. One button leaves 390, two leave 260.
        foreach (string name in new[] { "Title", "Message" })
            if (Object.Transform.Find(name)?.Object.GetComponent<RectLayout>() is { } label)
            {
                label.SizeDelta = new Vector2(width, label.SizeDelta.Y);
                // Moves the centre left by half the width lost, which keeps a centred label's left
                // edge in place: with one button the centre goes from 40 to -25, and -25 - 195
                // equals 40 - 260.
                label.AnchoredPosition = new Vector2(40f - (Width - 120f - width) * 0.5f, label.AnchoredPosition.Y);
            }
    }

    /// <summary>The inactive prototype the dialog manager copies: a rounded panel with a bell, a title and the text.</summary>
    public static NotificationBanner CreatePrototype(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = UIBuild.Node(parent, "NotificationBanner", new Vector2(0.5f, 1f), new Vector2(Width, Height), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        UIBuild.Image(root, UIBuild.Panel(Color.Parse("#0E5AC4"), 18f, Color.White), Color.White);
        SceneObject bell = UIBuild.Node(root, "Bell", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(48f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(bell, UIBuild.Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Color.Parse("#FFB300"), 28f), Color.White);
        // Width - 120 and the x of 40 are the starting values that AddAction computes from; change
        // them together.
        UIBuild.Label(root, "Title", "", 26f, UIBuild.Gold, new Vector2(Width - 120f, 36f), new Vector2(40f, 20f));
        UIBuild.Label(root, "Message", "", 22f, Color.White, new Vector2(Width - 120f, 40f), new Vector2(40f, -18f));
        NotificationBanner banner = root.AddComponent<NotificationBanner>();
        root.SetActive(false);
        return banner;
    }
}
