/*
 * Puts a tab on the sidebar that opens the community hub dialog and signals when something in it
 * wants attention. Create builds the scene objects and hands the button, dot and image swapper to
 * the component, which the later refreshes rely on. Visibility follows the menu: OnMenuLoaded
 * shows or hides the tab, and a configuration switch read in OnCreate can keep it hidden. The lit
 * state is recomputed from the player model by RefreshHighlight, on enabling and then on each
 * player data change while the component stays enabled.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Screens.Sidebar;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>
/// The sidebar's way into the community hub, lit while a published news entry is unseen or mail is
/// waiting; hidden where the configuration turns the hub's button off.
/// </summary>
public sealed class CommunityHubMenuButton : SidebarElement
{
    public SceneObject? _button;
    public SceneObject? _highlight;
    public ButtonImageSwapper? _imageSwapper;

    /// <summary>
    /// The manager whose event this component is subscribed to, null while it is not subscribed.
    /// OnEnable and OnDisable keep the two in step.
    /// </summary>
    GameManager? _game;
    /// <summary>
    /// Cleared only in OnCreate and not set again, so a hub switched off there stays hidden
    /// whatever menu loads later.
    /// </summary>
    bool _enabled = true;

    public bool IsHighlighted => _highlight?.ActiveSelf == true;

    /// <summary>A slim tab on the screen's left edge: a folded newspaper, the hub's name and a red dot when something is new.</summary>
    public static CommunityHubMenuButton Create(SceneObject sidebar, Vector2 anchor, Vector2 offset)
    {
        SceneObject root = Node(sidebar, "CommunityHub", anchor, new Vector2(68f, 104f), offset, new Vector2(0.5f, 0.5f));
        CommunityHubMenuButton hub = root.AddComponent<CommunityHubMenuButton>();
        SceneObject button = Node(root, "Button", new Vector2(0.5f, 0.5f), new Vector2(68f, 104f));
        Sprite normal = Panel(Color.Parse("#26A69A"), 16f, Ink, 3f);
        Sprite lit = Panel(Color.Parse("#FFCA28"), 16f, Ink, 3f);
        Image(button, normal, Color.White, raycast: true);
        Button click = ClickButton(button, hub.OnButtonClick);
        ButtonImageSwapper swapper = button.AddComponent<ButtonImageSwapper>();
        swapper._button = click;
        // The order is the contract with RefreshHighlight: style 0 is the normal face and style 1
        // the lit one. Each style uses one face for all four button states, so hovering or
        // pressing does not change the colour and cannot be mistaken for news.
        foreach (Sprite face in new[] { normal, lit })
            swapper._buttonStyles.Add(new ButtonImageSwapper.ButtonStyle { normalSprite = face, highlightedSprite = face, pressedSprite = face, disabledSprite = face });
        SceneObject paper = Node(button, "Icon", new Vector2(0.5f, 1f), new Vector2(42f, 36f), new Vector2(0f, -30f));
        Image(paper, Panel(Color.White, 5f, Ink, 3f), Color.White);
        Image(Node(paper, "Headline", new Vector2(0.5f, 1f), new Vector2(30f, 7f), new Vector2(0f, -9f)), Panel(Color.Parse("#EF5350"), 2f, Color.Parse("#EF5350"), 0f), Color.White);
        for (int i = 0; i < 2; i++)
            Image(Node(paper, "Line" + i, new Vector2(0.5f, 1f), new Vector2(30f, 4f), new Vector2(0f, -19f - i * 7f)), Panel(Color.Parse("#90A4AE"), 2f, Color.Parse("#90A4AE"), 0f), Color.White);
        Label(button, "Label", Text("sidebar_community_hub"), 17f, Color.White, new Vector2(66f, 24f), new Vector2(0f, -24f));
        SceneObject dot = Node(button, "Highlight", new Vector2(1f, 1f), new Vector2(22f, 22f), new Vector2(-6f, -6f));
        Image(dot, Sprite.Circle(1f, Color.Parse("#F44336")) with { OutlineWidth = 3f, Outline = Color.White }, Color.White);
        // The dot starts hidden and is lit only by RefreshHighlight.
        dot.SetActive(false);
        hub._button = button;
        hub._highlight = dot;
        hub._imageSwapper = swapper;
        return hub;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // With no player loaded the setting cannot be read, and the tab counts as enabled.
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && !player.GameConfig.CommunityHubSettings.EnabledJadeport)
        {
            _enabled = false;
            _button?.SetActive(false);
        }
    }

    protected override void Start()
    {
        // Applies the menu that is already current instead of waiting for the next load. Without a
        // menu handler the visibility is left as it was.
        if (AsyncMenuHandler.Instance is { } menus)
            OnMenuLoaded(menus.CurrentMenuType);
    }

    /// <summary>Shown beside the same lobbies as the collection book's tab.</summary>
    public override void OnMenuLoaded(LogicMenuType menu)
    {
        if (_enabled && SidebarCollection.IsShownFor(menu))
            Show();
        else
            Hide();
    }

    protected override void OnEnable()
    {
        // Refreshes before subscribing, because changes raised while the component was disabled
        // were not heard.
        RefreshHighlight();
        // The null check on _game prevents a second subscription, which would run every refresh
        // twice. If there is no manager yet, the next enabling tries again.
        if (GameManager.Instance is { } game && _game == null)
        {
            _game = game;
            game.OnPlayerDataChange += RefreshHighlight;
        }
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the stored manager, not from GameManager.Instance, which may by now be
        // null or another object.
        if (_game != null)
            _game.OnPlayerDataChange -= RefreshHighlight;
        _game = null;
    }

    /// <summary>
    /// Passes no setup callback, so no starting tab is chosen here and the dialog opens on its own
    /// current one.
    /// </summary>
    public void OnButtonClick() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CommunityHubMenuDialog, false, null);

    public void RefreshHighlight()
    {
        // Without a player the tab is unlit. Mail is looked at only when no unseen news was found.
        bool lit = UserStateManager.TryGetPlayer(out PlayerModel? player) && (HasUnseenNews(player) || CommunityHubMenuDialog.IsMailWaiting(player));
        _imageSwapper?.Swap(lit ? 1 : 0);
        _highlight?.SetActive(lit);
    }

    /// <summary>A published news entry the player has not seen; entries not yet published are logged and skipped.</summary>
    public static bool HasUnseenNews(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (LogicCommunityHubNews news in player.GameConfig.CommunityHubNews.Values)
        {
            // The comparison is strict, so an entry whose publish date equals the player's current
            // time already counts as published.
            if (news.PublishDate > player.CurrentTime)
            {
                Log.Info($"News entry {news.Id} not showing yet! It will be published in: {news.PublishDate - player.CurrentTime}");
                continue;
            }
            // A missing seen list gives null, which becomes false and is then negated: for such a
            // player the first published entry is enough to return true.
            if (!(player.Social.CommunityHubNewsSeen?.Contains(news.Id!.ToString()) ?? false))
                return true;
        }
        return false;
    }
}
