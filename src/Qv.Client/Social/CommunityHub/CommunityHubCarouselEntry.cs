/*
 * Shows a featured post as a carousel page and carries out the action behind its button. Create
 * builds the objects and wires the button, Setup fills them from a post and keeps it in News, and
 * OnActionButtonPressed reads News to choose what to do. Actions that leave for a scene, lobby or
 * the shop close the current dialog first, while a web page or an article does not. Lobbies are
 * reached through GoToMenu and other scenes through LoadScene, which checks that the name is
 * registered.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>One page of the hub's carousel: a featured post with its picture and the button that runs its action.</summary>
public sealed class CommunityHubCarouselEntry : CommunityHubBaseNewsEntry
{
    public UIText? eventText;
    public UIText? titleText;
    public SceneObject? actionButton;
    public UIText? actionButtonLabel;
    public Button? selectionButton;

    public LogicCommunityHubNews? News { get; private set; }
    /// <summary>
    /// Reads as empty while the text object is hidden, so it reports what the player can see and
    /// not what was last written.
    /// </summary>
    public string TitleText => titleText?.Object.ActiveSelf == true ? titleText.Text : "";
    public string EventText => eventText?.Object.ActiveSelf == true ? eventText.Text : "";
    public bool ShowsActionButton => actionButton?.ActiveSelf == true;
    public string ActionButtonText => actionButtonLabel?.Text ?? "";

    public static CommunityHubCarouselEntry Create(SceneObject parent, int index, CommunityHubAssets assets)
    {
        var size = new Vector2(assets.CarouselItemSize.X, assets.CarouselItemSize.Y);
        SceneObject root = Node(parent, "CarouselEntry" + index, new Vector2(0.5f, 0.5f), size);
        Image(root, Panel(Color.Parse("#1B2333"), 18f, Color.Parse("#0B153060"), 3f), Color.White, raycast: true);
        var entry = root.AddComponent<CommunityHubCarouselEntry>();
        entry.assets = assets;
        // Twelve units smaller than the card in both directions leaves a border of 6 on each side:
        // with the default 500 by 300 page the picture is 488 by 288.
        entry.BuildPicture(root, new Vector2(size.X - 12f, size.Y - 12f), Vector2.Zero);
        // Anchored at the card's bottom and raised by 6, so the band's foot meets the lower edge
        // of the inset picture.
        SceneObject band = Node(root, "Band", new Vector2(0.5f, 0f), new Vector2(size.X - 12f, 96f), new Vector2(0f, 6f), new Vector2(0.5f, 0f));
        Image(band, Panel(Color.Parse("#000000").WithAlpha(0.55f), 12f, Color.Clear, 0f), Color.White);
        entry.eventText = Label(band, "Event", "", 20f, Color.White, new Vector2(300f, 28f), new Vector2(-86f, 28f));
        entry.eventText.Alignment = TextAlignment.Left;
        entry.titleText = Label(band, "Title", "", 26f, Color.White, new Vector2(300f, 40f), new Vector2(-86f, -12f));
        entry.titleText.Alignment = TextAlignment.Left;
        entry.actionButton = Node(band, "Action", new Vector2(1f, 0.5f), new Vector2(140f, 54f), new Vector2(-82f, 0f));
        Image(entry.actionButton, Pill(Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Ink, 27f), Color.White, raycast: true);
        // The handler looks up News when pressed, so it can be wired here before Setup has
        // supplied a post.
        ClickButton(entry.actionButton, entry.OnActionButtonPressed);
        entry.actionButtonLabel = Label(entry.actionButton, "Label", "", 24f, Color.White, new Vector2(130f, 48f));
        return entry;
    }

    /// <summary>
    /// Call after Create. Parts that are missing are skipped, so the entry also works with only
    /// some of its texts assigned.
    /// </summary>
    public void Setup(LogicCommunityHubNews news)
    {
        ArgumentNullException.ThrowIfNull(news);
        News = news;
        if (eventText != null)
        {
            // A post of type Empty hides its category line, and EventText then reads as empty.
            eventText.Object.SetActive(news.NewsType != LogicNewsType.Empty);
            eventText.Text = Text(Assets.GetNewsLocalizationKey(news.NewsType));
            // The post's own colour wins when it parses; a missing or malformed one gives the
            // colour of the news type.
            eventText.Color = TryParseHtmlColour(news.NewsTypeHTMLColor, out Color typeColour) ? typeColour : Assets.GetNewsColour(news.NewsType);
        }
        if (titleText != null)
        {
            // The title is a localization key. One with no text hides the title, so the player
            // does not see a raw key.
            bool hasTitle = !string.IsNullOrEmpty(news.Title) && LocalizationManagerHas(news.Title);
            titleText.Object.SetActive(hasTitle);
            titleText.Text = hasTitle ? Text(news.Title!) : "";
            titleText.Color = TryParseHtmlColour(news.TitleHTMLColor, out Color titleColour) ? titleColour : Color.White;
        }
        // A post without a label key of its own uses the key "go".
        SetText(actionButtonLabel, Text(string.IsNullOrEmpty(news.CarouselActionButtonLocalizationKey) ? "go" : news.CarouselActionButtonLocalizationKey));
        // With no action there is nothing for a press to run, so the button is hidden and the log
        // says why.
        if (news.CarouselDeepLinkAction == NewsDeepLink.None)
        {
            Log.Warning("Carousel item doesn't have a deeplink action. Action button will be disabled.");
            actionButton?.SetActive(false);
        }
        // The active check is off because a page may be set up while hidden: its address is then
        // kept and asked for when the page is enabled. A video post shows its thumbnail without
        // the play icon.
        SetPicture(news, activeCheck: false, withPlayIcon: false);
    }

    public void SetupSelectionButton(Button button) => selectionButton = button;

    /// <summary>
    /// The selection button of the page being shown cannot be pressed again until Deselect. Both
    /// methods do nothing before SetupSelectionButton has supplied a button.
    /// </summary>
    public void Select()
    {
        if (selectionButton != null)
            selectionButton.Interactable = false;
    }

    public void Deselect()
    {
        if (selectionButton != null)
            selectionButton.Interactable = true;
    }

    /// <summary>Runs the post's action: a web page, a mode, the shop's offers, a scene or the article.</summary>
    public void OnActionButtonPressed()
    {
        // A press before Setup has no post to act on and is ignored.
        if (News is not { } news)
            return;
        switch (news.CarouselDeepLinkAction)
        {
            case NewsDeepLink.OpenWebpage:
                HelperMethods.OpenUrl(news.Url ?? "");
                break;
            case NewsDeepLink.EventPromoRift:
                OpenRift();
                break;
            case NewsDeepLink.EventPromoSagaMap:
                OpenSagaMap(news);
                break;
            case NewsDeepLink.IAPOffer:
                // The dialog is closed before the shop is opened, so the hub does not stay over
                // the menu that the link leads to.
                QVDialogManager.Require().CloseCurrentDialog();
                ProcessDeepLinkManager.Require().HandleMenu("shop", "offers");
                break;
            case NewsDeepLink.BattlePass:
                QVDialogManager.Require().CloseCurrentDialog();
                LoadScene(Progression.BattlePassScene.Name);
                break;
            case NewsDeepLink.Crews:
                QVDialogManager.Require().CloseCurrentDialog();
                LoadScene(Crew.CrewLobbyScene.Name);
                break;
            case NewsDeepLink.OpenArticleInsideGame:
                CommunityHubPopupDialog.Open(news);
                break;
            // The car collection's page is not settled: the button shows and does nothing.
            default:
                break;
        }
    }

    /// <summary>
    /// Both checks come before the dialog is closed, so a locked mode or an inactive event leaves
    /// the player in the hub with only a log line.
    /// </summary>
    void OpenRift()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (!player.GameModes.AvailableGameModesContains(LogicGameMode.ZaveVodeze))
        {
            Log.Info("Zave Vodeze not unlocked.");
            return;
        }
        if (!player.Events.TryGetCurrentZaveVodezeEvent(player, out _))
        {
            Log.Info("Rift event not active.");
            return;
        }
        QVDialogManager.Require().CloseCurrentDialog();
        GoToMenu(LogicGameMode.ZaveVodeze);
    }

    void OpenSagaMap(LogicCommunityHubNews news)
    {
        // This action needs the event's id as well as the mode; without one there is no saga event
        // to select, and the hub stays open.
        if (news.CarouselDeepLinkActionEventId is not { } eventId)
        {
            Log.Error("CarouselDeepLinkActionEventId is null! It needs to be set in CommunityHubData in order to deeplink SagaMap events.");
            return;
        }
        PlayerModel player = UserStateManager.RequirePlayer();
        if (!player.GameModes.AvailableGameModesContains(LogicGameMode.SagaMap))
            return;
        var action = new PlayerSetSagaEvent(eventId);
        UserStateManager users = UserStateManager.Require();
        // The action is tried without being applied first. An id that is refused leaves both the
        // hub and the player's state unchanged.
        if (!users.DryExecuteAction(action))
        {
            Log.Error("Invalid saga event id: " + eventId + ". Event is probably inactive.");
            return;
        }
        QVDialogManager.Require().CloseCurrentDialog();
        // The event is set before the lobby is opened, so the saga map comes up on the event that
        // the post promotes.
        users.ExecuteAction(action);
        AnalyticsController.SendUIFlowEvent("select_game_mode_" + nameof(LogicGameMode.SagaMap));
        GoToMenu(LogicGameMode.SagaMap);
    }

    /// <summary>
    /// Opens a mode's lobby as the mode select does. Outside the menu scene the lobby has no menus to
    /// open in, so the request goes to the menu scene, which opens it once it is up.
    /// </summary>
    public void GoToMenu(LogicGameMode mode)
    {
        if (World.ActiveScene.Name == AsyncMenuHandler.MenuSceneName && AsyncMenuHandler.Instance != null)
        {
            GameModeContainer.OpenModeLobby(mode);
            return;
        }
        // Stored before the load, because this entry's own scene is being left and the menu scene
        // has to find the wanted mode in the settings.
        RuntimeSettings.Require().QuestGameModeDeepLink = mode;
        LoadScene(AsyncMenuHandler.MenuSceneName);
    }

    void LoadScene(string name)
    {
        // A name that is not registered is logged and the player stays in the current scene.
        // Callers have closed the dialog by then.
        if (World.SceneRegistry.Contains(name))
            World.LoadScene(name);
        else
            Log.Warning("#CommunityHubCarouselEntry - No scene named " + name);
    }

    /// <summary>
    /// Without a localization manager there is nothing to check against, so the key counts as
    /// present and the title is shown.
    /// </summary>
    static bool LocalizationManagerHas(string key) =>
        Localization.LocalizationManager.Instance is not { } texts || texts.TryGetString(key, out _);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; anything else is not a colour.</summary>
    public static bool TryParseHtmlColour(string? html, out Color colour)
    {
        // White is also what the caller receives on failure, so the returned bool must be tested
        // before the colour is used.
        colour = Color.White;
        if (string.IsNullOrEmpty(html))
            return false;
        // Turns the parser's FormatException into false, so a mistyped colour in a post costs only
        // its colour and not the whole entry. Other exceptions still reach the caller.
        try
        {
            colour = Color.Parse(html);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
