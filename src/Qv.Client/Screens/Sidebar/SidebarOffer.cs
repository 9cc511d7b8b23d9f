/*
 * Builds and runs the sidebar's special-offer button, whose look depends on how many offers the
 * player could start now. Refresh turns that count into a face, a caption and a badge; it runs
 * after each menu load, each offer fetch and each opening of the offer dialog. Two switches decide
 * visibility: the menu rule acts on the outer node, while the checker holds the inner button. On
 * creation the class also opens the community hub if a forced news entry or video is due.
 * BuildButton holds the shared look and can serve other containers.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Social.CommunityHub;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.UI;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// The special-offer button: counts the new offer-tool offers and opens the offer dialog, or asks
/// the player to come back later when there is nothing to show.
/// </summary>
public sealed class SidebarOffer : SidebarElement
{
    public ButtonImageSwapper? _buttonImageSwapper;
    public UIText? _unseenOfferCounter;
    public List<SceneObject> _normalObjects = [];
    public List<SceneObject> _newObjects = [];
    GenericRemoteOfferChecker? _checker;
    /// <summary>
    /// One delegate is kept for the component's life, so the one removed in OnDestroy is the one
    /// added in OnCreate.
    /// </summary>
    Action? _onOfferFetched;

    public GenericRemoteOfferChecker? Checker => _checker;

    /// <summary>
    /// Empty while the count is hidden, although the label itself then holds "0".
    /// </summary>
    public string CounterText => _unseenOfferCounter is { Object.ActiveSelf: true } counter ? counter.Text : "";

    /// <summary>
    /// Reads the first new-offer object as a sample, since Refresh switches the whole list
    /// together.
    /// </summary>
    public bool ShowsNew => _newObjects.Count > 0 && _newObjects[0].ActiveSelf;

    /// <summary>Adds the button, with the checker that shows it while offers wait, under <paramref name="sidebar"/>.</summary>
    public static SidebarOffer Create(SceneObject sidebar, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(sidebar);
        SceneObject o = Node(sidebar, "SpecialOffer", anchor, new Vector2(120f, 120f), offset, new Vector2(0.5f, 0.5f));
        SidebarOffer offer = o.AddComponent<SidebarOffer>();
        // The click handler is a method of the component, so the component must exist before the
        // button is built; the call fills its swapper field and its two lists directly.
        SceneObject button = BuildButton(o, Color.Parse("#FFB74D"), Color.Parse("#E65100"), Color.Parse("#F50057"), offer.OpenOfferPopup,
            out offer._buttonImageSwapper, offer._normalObjects, offer._newObjects);
        SceneObject badge = Node(button, "Counter", new Vector2(1f, 1f), new Vector2(44f, 44f), new Vector2(-8f, -8f));
        Image(badge, Sprite.Rectangle(1f, 1f, Color.Parse("#D50000"), 22f) with { OutlineWidth = 3f, Outline = Color.White }, Color.White);
        offer._unseenOfferCounter = Label(badge, "Count", "", 24f, Color.White, new Vector2(44f, 40f));
        offer._checker = o.AddComponent<GenericRemoteOfferChecker>();
        // The checker is given the inner button, not the node it sits on, so it can hide the
        // button without deactivating itself or this component.
        offer._checker._offerButton = button;
        return offer;
    }

    /// <summary>
    /// An offer button inside <paramref name="container"/>: a round face that swaps to a brighter
    /// style, with its plain and its new-offer caption.
    /// </summary>
    internal static SceneObject BuildButton(SceneObject container, Color top, Color bottom, Color freshBottom, Action onClick,
        out ButtonImageSwapper swapper, List<SceneObject> normalObjects, List<SceneObject> newObjects)
    {
        SceneObject button = Node(container, "Button", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
        Sprite normal = Sprite.Rectangle(1f, 1f, top, 60f) with { GradientEnd = bottom, OutlineWidth = 4f, Outline = Ink };
        Sprite fresh = Sprite.Rectangle(1f, 1f, Color.Parse("#FFF176"), 60f) with { GradientEnd = freshBottom, OutlineWidth = 4f, Outline = Gold };
        Image(button, normal, Color.White, raycast: true);
        Button click = ClickButton(button, onClick);
        swapper = button.AddComponent<ButtonImageSwapper>();
        swapper._button = click;
        // The order sets the style indexes Refresh relies on: 0 is the plain face, 1 the new-offer
        // face. Each style uses one sprite for all four button states, so hovering or pressing
        // does not change the face.
        foreach (Sprite face in new[] { normal, fresh })
            swapper._buttonStyles.Add(new ButtonImageSwapper.ButtonStyle { normalSprite = face, highlightedSprite = face, pressedSprite = face, disabledSprite = face });
        // Captions are appended to the caller's lists, which are not cleared first, so a caller
        // should pass empty lists for a new button.
        normalObjects.Add(Label(button, "Label", Text("special_offer"), 26f, Ink, new Vector2(110f, 40f)).Object);
        newObjects.Add(Label(button, "NewLabel", Text("special_offer_new"), 26f, Color.White, new Vector2(110f, 40f)).Object);
        return button;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Runs once per creation, and does nothing if no player is loaded at that moment.
        TryToForceShowNews();
        _onOfferFetched ??= Refresh;
        GenericRemoteOfferChecker.OnOfferFetched += _onOfferFetched;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onOfferFetched != null)
            GenericRemoteOfferChecker.OnOfferFetched -= _onOfferFetched;
    }

    protected override void Start()
    {
        // The panel may be created after its menu has finished loading and so have missed the
        // event; this applies the current menu's rule by hand.
        if (AsyncMenuHandler.Instance is { } menus)
            OnMenuLoaded(menus.CurrentMenuType);
    }

    /// <summary>
    /// An exclusion list: a menu type added later shows the button unless it is named here.
    /// </summary>
    public static bool IsShownIn(LogicMenuType menu) =>
        menu is not (LogicMenuType.ModeSelection or LogicMenuType.TrophyRoad or LogicMenuType.ProgressiveAds or LogicMenuType.Calendar);

    public override void OnMenuLoaded(LogicMenuType menu)
    {
        // Refresh follows even when the node has just been hidden, so the look is already right
        // when it is shown again.
        Object.SetActive(IsShownIn(menu));
        Refresh();
    }

    /// <summary>New offer-tool offers: placed in the tool, not waiting for a trigger, and able to start.</summary>
    public static int UnseenOfferCount(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        int count = 0;
        foreach (ShopOfferInfo offer in player.GameConfig.ShopOffers.Values)
        {
            // An offer without placements is not counted. With three offers in the tool, one of
            // them Triggered and one that cannot start, the result is 1.
            if (offer.Placements?.Contains(OfferPlacement.OfferTool) == true && offer.EnabledState != OfferEnabledState.Triggered
                && player.Offers.CanStartActivation(offer, player))
            {
                count++;
            }
        }
        return count;
    }

    public void Refresh()
    {
        // Without a player the count is 0, which gives the plain look rather than an error.
        int count = UserStateManager.TryGetPlayer(out PlayerModel? player) ? UnseenOfferCount(player) : 0;
        bool fresh = count > 0;
        _buttonImageSwapper?.Swap(fresh ? 1 : 0);
        foreach (SceneObject shown in _newObjects)
            shown.SetActive(fresh);
        foreach (SceneObject shown in _normalObjects)
            shown.SetActive(!fresh);
        if (_unseenOfferCounter != null)
        {
            // The label's parent is the round badge, which has to go too or an empty disc would
            // stay. The label is also switched itself, because CounterText checks its own active
            // flag and not the parent's.
            _unseenOfferCounter.Object.Transform.Parent?.Object.SetActive(fresh);
            _unseenOfferCounter.Object.SetActive(fresh);
            _unseenOfferCounter.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The hub tab to open by itself: the first forced news entry the player may see, else the first forced video; null for none.</summary>
    public static CommunityHubTab? ForcedHubTab(PlayerModel player)
    {
        // News is searched to the end before any video is looked at, so a due news entry wins even
        // when a forced video is due as well.
        ArgumentNullException.ThrowIfNull(player);
        foreach (LogicCommunityHubNews news in player.GameConfig.CommunityHubNews.Values)
        {
            if (news.ForceShow && player.Social.CanForceShowCommunityHubEntry(player, news.Id!.ToString()))
                return CommunityHubTab.News;
        }
        foreach (LogicCommunityHubFeaturedVideo video in player.GameConfig.CommunityHubFeaturedVideos.Values)
        {
            if (video.ForceShow && player.Social.CanForceShowCommunityHubEntry(player, video.ConfigKey.ToString()))
                return CommunityHubTab.Social;
        }
        return null;
    }

    /// <summary>Opens the community hub at once on the tab of a forced entry that is due; at most one opens.</summary>
    public void TryToForceShowNews()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || ForcedHubTab(player) is not { } tab)
            return;
        CommunityHubMenuDialog.OpenMenu(tab);
    }

    /// <summary>The offer dialog when it has something to show, else the come-back-later message.</summary>
    public void OpenOfferPopup()
    {
        bool online = GameManager.Require().HasInternetConnection;
        if (OfferDialog.CanShow(UserStateManager.RequirePlayer(), online))
        {
            OfferDialog.Open(World);
            // The count is taken again once the dialog has been opened, so the badge does not wait
            // for the next menu load or fetch.
            Refresh();
            AnalyticsController.SendUIFlowEvent("special_offer");
            return;
        }
        // The message is set through a callback on the opened dialog; a dialog of another type
        // would simply get no text. No analytics event is sent on this path.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false,
            dialog => (dialog as GenericWideInfoDialog)?.InitLocalizationKey("come_back_later"));
    }
}
