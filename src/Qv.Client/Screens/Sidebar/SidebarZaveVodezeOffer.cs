/*
 * Puts a button in one menu that reopens the remote offer running at that menu's location. Create
 * builds the button with two sets of scene objects, one for an offer already looked at and one for
 * a new offer. Refresh switches between the sets by what OfferSeen returns; it runs when a menu
 * has loaded, when TimedOfferChecker announces a fetch and at the end of a successful click.
 * OpenOfferPopup handles the click and, on the first look, claims the reward, flags the offer and
 * saves. "Seen" is remembered twice: as a flag on the offer and as a guide item in the player
 * model.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Save;
using Qv.Client.Shop;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.UI;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// The rift-riders menu's offer button: reopens the remote offer that runs there, and the first look
/// at each offer gives a small reward.
/// </summary>
public sealed class SidebarZaveVodezeOffer : SidebarElement
{
    static readonly string s_location = Menus.VavaviZaVevivozev.ToString();

    public ButtonImageSwapper? _buttonImageSwapper;
    public List<SceneObject> _normalObjects = [];
    public List<SceneObject> _newObjects = [];
    Action? _onOfferFetched;

    /// <summary>
    /// The first object speaks for the whole list, because Refresh gives them all the same state;
    /// an empty list reads as false.
    /// </summary>
    public bool ShowsNew => _newObjects.Count > 0 && _newObjects[0].ActiveSelf;

    /// <summary>Whether a device is online; the game manager's connection unless a test replaces it.</summary>
    internal Func<bool> HasConnection { get; set; } = () => GameManager.Instance?.HasInternetConnection ?? false;

    public static SidebarZaveVodezeOffer Create(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = Node(parent, "ZaveVodezeOffer", anchor, new Vector2(120f, 120f), offset, new Vector2(0.5f, 0.5f));
        SidebarZaveVodezeOffer offer = o.AddComponent<SidebarZaveVodezeOffer>();
        // The component exists before its button, because the button needs its click handler and
        // its two lists.
        SceneObject button = SidebarOffer.BuildButton(o, Color.Parse("#80DEEA"), Color.Parse("#00838F"), Color.Parse("#00BFA5"), offer.OpenOfferPopup,
            out offer._buttonImageSwapper, offer._normalObjects, offer._newObjects);
        TimedOfferChecker checker = o.AddComponent<TimedOfferChecker>();
        checker._offerButton = button;
        return offer;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onOfferFetched ??= Refresh;
        TimedOfferChecker.OnOfferFetched += _onOfferFetched;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The event is static, so without this removal it would keep the destroyed button
        // reachable and go on calling Refresh on it.
        if (_onOfferFetched != null)
            TimedOfferChecker.OnOfferFetched -= _onOfferFetched;
    }

    public override void OnMenuLoaded(LogicMenuType menu)
    {
        Object.SetActive(menu == LogicMenuType.ZaveVodeze);
        Refresh();
    }

    static RemotePopupOffer? ActiveOffer() => PlayerDataManager.Instance?.PlayerData?.GetActiveOfferFromLocation(s_location);

    public static string ViewedGuideItem(RemotePopupOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        // The reward is tied to the offer's name, so two offers with the same name share one
        // reward per account.
        return PlayerClaimOfferViewRewardAction.GuideItemPrefix + offer.Name;
    }

    /// <summary>True without a running offer, or once it has been looked at on this device or on the account.</summary>
    public bool OfferSeen()
    {
        if (ActiveOffer() is not { } offer)
            return true;
        // The flag answers first; the guide item covers an account that had the reward while this
        // copy of the offer is still unflagged. Without a player only the flag counts.
        return offer.hasBeenViewed || UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Tutorial.HasSeenGuideItem(ViewedGuideItem(offer));
    }

    public void MarkOfferSeen()
    {
        if (ActiveOffer() is { } offer)
            offer.hasBeenViewed = true;
    }

    public void Refresh()
    {
        bool seen = OfferSeen();
        _buttonImageSwapper?.Swap(seen ? 0 : 1);
        foreach (SceneObject shown in _normalObjects)
            shown.SetActive(seen);
        foreach (SceneObject shown in _newObjects)
            shown.SetActive(!seen);
    }

    public void OpenOfferPopup()
    {
        if (!HasConnection())
        {
            Log.Info("Error: Can't show generic remote IAP offer since there is no internet connection");
            return;
        }
        if (ActiveOffer() is not { } offer)
            return;
        OpenPopup.Show(MenuHandler.Instance, offer);
        if (!offer.hasBeenViewed)
        {
            Vector2 at = new(Transform.Position.X, Transform.Position.Y);
            // Both positions are set before the claim, so that effects the reward sets off can
            // start at this button.
            SidebarPrizeMachine.NextCurrencyShowerPosition = at;
            SidebarPlayer.NextBattlePassExperiencePosition = at;
            GiveViewReward(offer);
            // Set even when the account refused the reward, so the next click skips the claim; the
            // save comes last to include the flag.
            offer.hasBeenViewed = true;
            PlayerDataManager.Require().SaveGame();
        }
        Refresh();
    }

    /// <summary>The viewing reward, once per offer on the account; false when the account has had it already.</summary>
    public static bool GiveViewReward(RemotePopupOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        UserStateManager users = UserStateManager.Require();
        var claim = new PlayerClaimOfferViewRewardAction(ViewedGuideItem(offer));
        // The dry run decides the return value: a refused claim is never executed.
        if (!users.DryExecuteAction(claim, out _))
            return false;
        users.ExecuteAction(claim);
        return true;
    }
}
