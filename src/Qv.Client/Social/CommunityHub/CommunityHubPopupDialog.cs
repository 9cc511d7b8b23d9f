/*
 * Shows a single news post in a dialog opened through the dialog manager. The static Open passes a
 * callback that hands the post to Setup, which fills the labels. Build creates those labels once
 * and is called by both Setup and the Open override, so either may come first.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>One news post read inside the game: its category, date, title and the whole text.</summary>
public sealed class CommunityHubPopupDialog : QVDialog
{
    public UIText? categoryText;
    public UIText? dateText;
    public UIText? titleText;
    public UIText? contentText;

    public LogicCommunityHubNews? News { get; private set; }
    public string CategoryText => categoryText?.Text ?? "";
    public string DateText => dateText?.Text ?? "";
    public string TitleText => titleText?.Text ?? "";
    public string ContentText => contentText?.Text ?? "";

    /// <summary>Opens the post dialog over the hub and fills it with <paramref name="news"/>.</summary>
    public static void Open(LogicCommunityHubNews news)
    {
        ArgumentNullException.ThrowIfNull(news);
        // Setup is reached through the callback, once the manager supplies the dialog; a dialog of
        // another type is left unfilled.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CommunityHubPost, false,
            dialog => (dialog as CommunityHubPopupDialog)?.Setup(news));
    }

    public void Setup(LogicCommunityHubNews news)
    {
        ArgumentNullException.ThrowIfNull(news);
        // The labels must exist before they are filled, and Setup may run before the dialog's own
        // Open.
        Build();
        News = news;
        // Callers pass just the post, so the dialog gets its category keys and colours from a
        // default set of assets.
        var assets = CommunityHubAssets.CreateDefault();
        SetText(categoryText, Text(assets.GetNewsLocalizationKey(news.NewsType)));
        if (categoryText != null)
            categoryText.Color = assets.GetNewsColour(news.NewsType);
        // The invariant culture keeps the Gregorian calendar and the same digits whatever the
        // device's language.
        SetText(dateText, news.PublishDate.ToDateTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        SetText(titleText, Text(news.Title ?? ""));
        // Line breaks are fixed after the lookup, on the text that will be displayed.
        SetText(contentText, LocalizationManager.FixLinebreaks(Text(news.Content ?? "")));
    }

    public override void Open()
    {
        // Ensures the labels exist before the base class opens the dialog, even if no post has
        // been set.
        Build();
        base.Open();
    }

    void Build()
    {
        // The title label doubles as the built mark; without this test a second call would add
        // another set of labels and another close button.
        if (titleText != null)
            return;
        SceneObject root = Object;
        categoryText = Label(root, "Category", "", 22f, Color.White, new Vector2(300f, 30f), new Vector2(-150f, 200f));
        categoryText.Alignment = TextAlignment.Left;
        dateText = Label(root, "Date", "", 20f, Ink.WithAlpha(0.6f), new Vector2(260f, 30f), new Vector2(170f, 200f));
        dateText.Alignment = TextAlignment.Right;
        titleText = Label(root, "Title", "", 32f, Color.Parse("#1E4E9A"), new Vector2(600f, 48f), new Vector2(0f, 160f));
        SceneObject body = Node(root, "Body", new Vector2(0.5f, 0.5f), new Vector2(600f, 270f), new Vector2(0f, -10f));
        Image(body, Panel(Color.Parse("#F5F8FC"), 14f, Color.Parse("#0B153020"), 2f), Color.White);
        contentText = Label(body, "Content", "", 22f, Ink, new Vector2(570f, 250f));
        contentText.Alignment = TextAlignment.Left;
        contentText.VerticalAlignment = VerticalAlignment.Top;
        contentText.WordWrap = true;
        TextButton(root, "Close", "close", new Vector2(0.5f, 0f), new Vector2(200f, 58f), new Vector2(0f, 44f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 26f);
    }
}
