using System.Net;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social;

/// <summary>
/// Asks the player whether they enjoy the game; a yes leads to the store page, a no to written
/// feedback by e-mail. The simplified layout goes to the rating at once, with a feedback button.
/// Closing it, or rating, records that the prompt was shown.
/// </summary>
public sealed class RateUsDialog : QVDialog
{
    public const string FeedbackSubject = "Feedback";

    public Action? closeAction;
    public InputField? _reviewContent;
    public SceneObject? doYouEnjoyThisGamePanel;
    public SceneObject? rateUsPanel;
    public SceneObject? feedbackPanel;
    public SceneObject? closeButton;
    public UIText? rateTitleText;
    public UIText? feedbackButtonText;
    /// <summary>Built with the feedback step as its only listener.</summary>
    public Button? feedbackButton;
    public bool _useSimplifiedDialog;
    public CharacterUIPotrait? characterUIPotrait;

    /// <summary>The character shown beside the question.</summary>
    public const CharacterType PortraitCharacter = CharacterType.HappyDriver;

    CharacterManager? _characters;

    /// <summary>The last address the feedback button handed to the mail program; a test reads it.</summary>
    public string? LastMailTo { get; private set; }

    protected override void OnCreate()
    {
        if (rateUsPanel == null)
            Build();
    }

    /// <summary>Sets the portrait's character up for showing.</summary>
    public void Setup() => characterUIPotrait?.Setup();

    public override void Open()
    {
        base.Open();
        if (UserStateManager.TryGetPlayer(out var player) && player.GameConfig.GeneralSettings.UseSimplifiedRateUsPlatforms is { } platforms
            && platforms.Contains(LogicSettingsPlatform.Android))
            _useSimplifiedDialog = true;
        if (_useSimplifiedDialog)
        {
            rateUsPanel?.SetActive(true);
            doYouEnjoyThisGamePanel?.SetActive(false);
            closeButton?.SetActive(true);
            if (rateTitleText != null)
                rateTitleText.Text = Text("rate_us");
            if (feedbackButtonText != null)
                feedbackButtonText.Text = Text("rateus_givefeedback");
            // Whatever the template bound to it, here the button only leads to the feedback box.
            if (feedbackButton != null)
            {
                feedbackButton.RemoveAllListeners();
                feedbackButton.Clicked += OnClickFeedback;
            }
        }
        if (GameManager.Instance is { } game)
            game.showRateUsPopup = false;
    }

    public void OnClickFeedback()
    {
        feedbackPanel?.SetActive(true);
        rateUsPanel?.SetActive(false);
        doYouEnjoyThisGamePanel?.SetActive(false);
    }

    /// <summary>From the question: a player who enjoys the game is asked to rate it.</summary>
    public void OnClickEnjoy()
    {
        rateUsPanel?.SetActive(true);
        doYouEnjoyThisGamePanel?.SetActive(false);
    }

    public void GiveRating()
    {
        MarkShown();
        HelperMethods.OpenAppStore();
    }

    public void SendEmail()
    {
        LastMailTo = MailTo(ExternalLinks.FeedbackEmail, _reviewContent?.Text ?? "");
        HelperMethods.OpenMailTo(LastMailTo);
    }

    public static string MailTo(string address, string body) =>
        "mailto:" + address + "?subject=" + EscapeUrl(FeedbackSubject) + "&body=" + EscapeUrl(body);

    /// <summary>Form-escaped, with every space as %20: a plus typed by the player stays %2B.</summary>
    public static string EscapeUrl(string text) => WebUtility.UrlEncode(text ?? "").Replace("+", "%20", StringComparison.Ordinal);

    public override void Close()
    {
        MarkShown();
        // The renderer and its manager stand at the scene root: they go with the dialog.
        if (characterUIPotrait?.ActiveCharacterRenderer is { } renderer)
            renderer.Object.Destroy();
        _characters?.Object.Destroy();
        _characters = null;
        Action? after = closeAction;
        closeAction = null;
        after?.Invoke();
        base.Close();
    }

    static void MarkShown()
    {
        if (UserStateManager.Instance is { PlayerModel: not null } users)
            users.ExecuteAction(new MarkRateUsPopupShownAction());
    }

    void Build()
    {
        SceneObject root = Object;
        SceneObject ribbon = Node(root, "Ribbon", new Vector2(0.5f, 1f), new Vector2(400f, 66f), new Vector2(0f, -10f));
        Image(ribbon, Pill(Gold, Color.Parse("#F09A1A"), Ink, 32f), Color.White);
        rateTitleText = Label(ribbon, "Title", Text("rate_us"), 30f, Color.Parse("#3E2000"), new Vector2(380f, 60f));
        closeButton = TextButton(root, "Close", "close", new Vector2(1f, 1f), new Vector2(120f, 52f), new Vector2(-80f, -46f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, Close, 22f);

        doYouEnjoyThisGamePanel = Panel(root, "Enjoy");
        Label(doYouEnjoyThisGamePanel, "Question", Text("rateus_enjoy_question"), 30f, Ink, new Vector2(560f, 90f), new Vector2(0f, 50f));
        TextButton(doYouEnjoyThisGamePanel, "Yes", "rateus_enjoy_yes", new Vector2(0.5f, 0.5f), new Vector2(220f, 70f), new Vector2(-130f, -70f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, OnClickEnjoy, 26f);
        TextButton(doYouEnjoyThisGamePanel, "No", "rateus_enjoy_no", new Vector2(0.5f, 0.5f), new Vector2(220f, 70f), new Vector2(130f, -70f),
            Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"), Color.White, OnClickFeedback, 26f);

        rateUsPanel = Panel(root, "Rate");
        SceneObject stars = Node(rateUsPanel, "Stars", new Vector2(0.5f, 0.5f), new Vector2(360f, 70f), new Vector2(0f, 70f));
        for (int i = 0; i < 5; i++)
            Image(Node(stars, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2((i - 2) * 70f, 0f)), UIShapes.Star(30f, Gold), Color.White);
        Label(rateUsPanel, "Ask", Text("rateus_ask"), 24f, Ink, new Vector2(560f, 60f), new Vector2(0f, 0f));
        TextButton(rateUsPanel, "RateButton", "rateus_rate", new Vector2(0.5f, 0.5f), new Vector2(240f, 70f), new Vector2(-130f, -90f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), GiveRating, 26f);
        SceneObject feedback = TextButton(rateUsPanel, "Feedback", "rateus_givefeedback", new Vector2(0.5f, 0.5f), new Vector2(240f, 70f), new Vector2(130f, -90f),
            Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"), Color.White, OnClickFeedback, 22f);
        feedbackButton = feedback.GetComponent<Button>();
        feedbackButtonText = feedback.GetComponentInChildren<UIText>();
        rateUsPanel.SetActive(false);

        feedbackPanel = Panel(root, "FeedbackPanel");
        Label(feedbackPanel, "Ask", Text("rateus_feedback_ask"), 24f, Ink, new Vector2(560f, 50f), new Vector2(0f, 90f));
        SceneObject box = Node(feedbackPanel, "Review", new Vector2(0.5f, 0.5f), new Vector2(540f, 110f), new Vector2(0f, 10f));
        Image(box, UIBuild.Panel(Color.Parse("#F5F7FB"), 14f, Ink, 2f), Color.White, raycast: true);
        _reviewContent = box.AddComponent<InputField>();
        _reviewContent.TextComponent = Label(box, "Text", "", 22f, Ink, new Vector2(520f, 100f));
        _reviewContent.Placeholder = Label(box, "Placeholder", Text("rateus_feedback_hint"), 22f, Color.Parse("#90A4AE"), new Vector2(520f, 100f));
        _reviewContent.CharacterLimit = 500;
        TextButton(feedbackPanel, "Send", "rateus_send", new Vector2(0.5f, 0.5f), new Vector2(240f, 70f), new Vector2(0f, -100f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, SendEmail, 26f);
        feedbackPanel.SetActive(false);
        BuildPortrait(root);
    }

    // The portrait's character draws into its own texture from a renderer made for this dialog, taken
    // out to the scene root so the dialog's scaling does not touch it.
    void BuildPortrait(SceneObject root)
    {
        characterUIPotrait = CharacterUIPotrait.Create(root, "Portrait", PortraitCharacter, new Vector2(0f, 0f), new Vector2(-20f, 120f), out CharacterManager characters);
        _characters = characters;
    }

    static SceneObject Panel(SceneObject root, string name) =>
        Node(root, name, new Vector2(0.5f, 0.5f), new Vector2(620f, 330f), new Vector2(0f, -30f));
}

/// <summary>Opens the rate-us dialog through the dialog queue for the game manager's delayed opener.</summary>
public sealed class RateUsPresenter : IRateUsPresenter
{
    public void OpenRateUs(Action? closeAction) =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.RateUs, true, dialog =>
        {
            if (dialog is RateUsDialog rateUs)
            {
                rateUs.Setup();
                rateUs.closeAction = closeAction;
            }
        });
}

/// <summary>On a quiet menu, a due rate-us prompt (the win-streak check sets it after a match) opens after its short delay.</summary>
public sealed class RateUsMenuNotice : Component
{
    bool _done;

    public static RateUsMenuNotice AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateObject(nameof(RateUsMenuNotice)).AddComponent<RateUsMenuNotice>();
    }

    protected override void Update()
    {
        if (_done || GameManager.Instance is not { InitCompleted: true } game || UserStateManager.Instance is not { PlayerModel: { } player })
            return;
        if (QVDialogManager.Instance is not { } dialogs || dialogs.ShownDialogCount > 0 || dialogs.GetQueueLenght() > 0 || player.Tutorial.IsTutorialRunning())
            return;
        _done = true;
        if (game.showRateUsPopup && !player.Tutorial.RateUsPopupShown)
            game.ShowRateUsWDelay(null);
    }
}
