/*
 * Builds and fills one row of the news list, whose behaviour depends on whether the post has a
 * Url. Create lays out the row with empty texts, and Setup then stores the post and sets its
 * texts, icon and picture. A press, on the small button or on the row itself, ends in
 * OnPopupButton, which opens the post dialog or the link.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>One row of the news list: picture, category, title and the button that reads the post or opens its link.</summary>
public sealed class CommunityHubNewsEntry : CommunityHubBaseNewsEntry
{
    public const float Width = 500f;
    public const float Height = 132f;

    public UIText? categoryText;
    public UIText? titleText;
    public Sprite? externalLinkIcon;
    public Sprite? readMoreIcon;
    public Button? popupButton;
    public UIText? popupButtonLabel;

    /// <summary>
    /// Null until Setup; the press handler and IsExternal read the post from here.
    /// </summary>
    public LogicCommunityHubNews? News { get; private set; }

    public static CommunityHubNewsEntry Create(SceneObject parent, int index, CommunityHubAssets assets)
    {
        // Rows hang from the parent's top edge with a gap of 10 between them, a step of 142: index
        // 0 lies at -6, 1 at -148 and 2 at -290.
        SceneObject root = Node(parent, "NewsEntry" + index, new Vector2(0.5f, 1f), new Vector2(Width, Height), new Vector2(0f, -6f - index * (Height + 10f)), new Vector2(0.5f, 1f));
        Image(root, Panel(Color.Parse("#EEF3FB"), 16f, Color.Parse("#0B153030"), 2f), Color.White, raycast: true);
        var entry = root.AddComponent<CommunityHubNewsEntry>();
        entry.assets = assets;
        entry.BuildPicture(root, new Vector2(192f, 108f), new Vector2(-142f, 0f));
        entry.categoryText = Label(root, "Category", "", 18f, Color.White, new Vector2(270f, 26f), new Vector2(100f, 44f));
        entry.categoryText.Alignment = TextAlignment.Left;
        entry.titleText = Label(root, "Title", "", 23f, Color.Parse("#1E4E9A"), new Vector2(270f, 56f), new Vector2(100f, 8f));
        entry.titleText.Alignment = TextAlignment.Left;
        entry.titleText.WordWrap = true;
        SceneObject popup = Node(root, "PopupButton", new Vector2(0.5f, 0.5f), new Vector2(150f, 38f), new Vector2(160f, -40f));
        Image(popup, Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, 19f), Color.White, raycast: true);
        entry.popupButton = ClickButton(popup, entry.OnPopupButton);
        entry.popupButtonLabel = Label(popup, "Label", "", 20f, Color.Parse("#3E2000"), new Vector2(140f, 34f));
        entry.button = root.AddComponent<Button>();
        // The whole row shares the small button's handler, so both lead to the same place.
        entry.button.Clicked += entry.OnPopupButton;
        entry.readMoreIcon = Sprite.Circle(0.5f, Color.Parse("#FB8C00")) with { OutlineWidth = 0.12f, Outline = Color.White };
        entry.externalLinkIcon = Sprite.Rectangle(1f, 1f, Color.Parse("#1E88E5"), 0.25f) with { OutlineWidth = 0.12f, Outline = Color.White };
        return entry;
    }

    public bool IsExternal => !string.IsNullOrEmpty(News?.Url);
    public bool ShowsPopupLabel => popupButtonLabel?.Object.ActiveSelf == true;
    public bool ShowsTopRightIcon => topRightIcon?.Object.ActiveSelf == true;
    public bool ShowsPlayIcon => playIcon?.ActiveSelf == true;
    public string TitleText => titleText?.Text ?? "";
    public string CategoryText => categoryText?.Text ?? "";

    public void Setup(LogicCommunityHubNews news)
    {
        ArgumentNullException.ThrowIfNull(news);
        News = news;
        // The title goes through the same Text call as keys such as read_more, with an empty
        // string standing in for null.
        SetText(titleText, Text(news.Title ?? ""));
        SetText(categoryText, Text(Assets.GetNewsLocalizationKey(news.NewsType)));
        if (categoryText != null)
            categoryText.Color = Assets.GetNewsColour(news.NewsType);
        // Both branches set the label's and the icon's visibility, so a second Setup with another
        // kind of post leaves nothing behind from the first.
        if (string.IsNullOrEmpty(news.Url))
        {
            popupButtonLabel?.Object.SetActive(true);
            SetText(popupButtonLabel, Text("read_more"));
            if (topRightIcon != null)
            {
                topRightIcon.Sprite = readMoreIcon;
                topRightIcon.Object.SetActive(true);
            }
        }
        else
        {
            popupButtonLabel?.Object.SetActive(false);
            if (topRightIcon != null)
            {
                topRightIcon.Sprite = externalLinkIcon;
                // For a video link the corner icon is hidden, though its sprite is still set;
                // SetPicture below is asked for a play icon.
                topRightIcon.Object.SetActive(!PictureDownloader.IsVideoLink(news.Url));
            }
        }
        SetPicture(news, activeCheck: true, withPlayIcon: true);
    }

    void OnPopupButton()
    {
        // A press before Setup has no post to open and does nothing.
        if (News is not { } news)
            return;
        // The same test as in Setup, so the action matches the label and icon shown.
        if (string.IsNullOrEmpty(news.Url))
        {
            CommunityHubPopupDialog.Open(news);
            return;
        }
        HelperMethods.OpenUrl(news.Url);
    }
}
