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
        Title = title ?? "";
        Message = message ?? "";
        if (Object.Transform.Find("Title")?.Object.GetComponent<UIText>() is { } titleLabel)
            titleLabel.Text = Title;
        if (Object.Transform.Find("Message")?.Object.GetComponent<UIText>() is { } messageLabel)
            messageLabel.Text = Message;
    }

    /// <summary>The inactive prototype the dialog manager copies: a rounded panel with a bell, a title and the text.</summary>
    public static NotificationBanner CreatePrototype(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = UIBuild.Node(parent, "NotificationBanner", new Vector2(0.5f, 1f), new Vector2(Width, Height), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        UIBuild.Image(root, UIBuild.Panel(Color.Parse("#0E5AC4"), 18f, Color.White), Color.White);
        SceneObject bell = UIBuild.Node(root, "Bell", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(48f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(bell, UIBuild.Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Color.Parse("#FFB300"), 28f), Color.White);
        UIBuild.Label(root, "Title", "", 26f, UIBuild.Gold, new Vector2(Width - 120f, 36f), new Vector2(40f, 20f));
        UIBuild.Label(root, "Message", "", 22f, Color.White, new Vector2(Width - 120f, 40f), new Vector2(40f, -18f));
        NotificationBanner banner = root.AddComponent<NotificationBanner>();
        root.SetActive(false);
        return banner;
    }
}
