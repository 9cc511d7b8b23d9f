/*
 * Lists the configured shop offers for developers, lets them force one to start or end, and buys
 * one through the store. DebugOfferText is stateless and turns an offer and a player into order,
 * status and detail texts; DebugOfferDynamicList shows them in rows and a detail view. A purchase
 * takes several frames: BuyCallback runs the prepare action and records it as pending, Update
 * waits until the server has confirmed it and then calls the store, and PurchaseCompleted or
 * PurchaseFailed ends it. The pending record is held statically, not in a panel's own fields.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services.Payments;

namespace Qv.Client.Debug;

/// <summary>What the debug offers panel reads of an offer for the player: its state line, counts, rewards and order.</summary>
public static class DebugOfferText
{
    /// <summary>
    /// An offer without an id counts as inactive, since the player's offer states are looked up by
    /// id.
    /// </summary>
    public static bool IsActive(ShopOfferInfo offer, PlayerModel player) => offer.OfferId != null && player.Offers.IsActive(offer.OfferId, player);

    /// <summary>
    /// Null means that the offer has no id or that the player has no state for it; callers treat
    /// the two alike.
    /// </summary>
    static ShopOfferModel? State(ShopOfferInfo offer, PlayerModel player) =>
        offer.OfferId != null && player.Offers.TryGetState(offer.OfferId, out ShopOfferModel? state) ? state : null;

    /// <summary>When the latest activation's fixed cooldown ends, or null when it has none.</summary>
    public static MetaTime? CooldownEnd(ShopOfferInfo offer, PlayerModel player) =>
        State(offer, player)?.LatestActivation is { EffectiveEnd: { } end } && offer.ActivableParams?.Cooldown is MetaActivableCooldownSpecFixed fixedCooldown
            ? end + fixedCooldown.Duration : null;

    /// <summary>
    /// The end itself is outside the cooldown: an activation that ended at 10:00 with a fixed
    /// cooldown of 2 h is cooling down at 11:59 and no longer at 12:00. Without an activation, an
    /// effective end or a fixed cooldown there is no end to compare, and the answer is false.
    /// </summary>
    public static bool IsInCooldown(ShopOfferInfo offer, PlayerModel player) =>
        CooldownEnd(offer, player) is { } end && player.CurrentTime < end;

    /// <summary>Active −1000, activable −900, in cooldown −500, the rest 0: the list's order, ties kept.</summary>
    public static long Priority(ShopOfferInfo offer, PlayerModel player)
    {
        // The first match wins, so an active offer gets −1000 whatever the later tests would say.
        // Lower numbers come first in the list.
        if (IsActive(offer, player))
            return -1000;
        if (player.Offers.CanStartActivation(offer, player))
            return -900;
        return IsInCooldown(offer, player) ? -500 : 0;
    }

    /// <summary>Every offer of the configuration that is not force-disabled, in the list's order.</summary>
    public static List<ShopOfferInfo> Listed(SharedGameConfig config, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(player);
        // OrderBy is a stable sort, so offers of equal priority keep the order in which the
        // configuration yields them.
        return [.. config.ShopOffers.Values.Where(o => o.EnabledState != OfferEnabledState.ForceDisabled).OrderBy(o => Priority(o, player))];
    }

    public static string Status(ShopOfferInfo offer, PlayerModel player)
    {
        if (IsActive(offer, player))
            return "<color=#66BB6A>ACTIVE</color>";
        // Preview is tested before activable, so it hides that state in the text. Priority has no
        // case for preview, so such an offer is sorted by the remaining tests.
        if (player.Offers.IsInPreview(offer, player))
            return "<color=#FFA726>PREVIEW</color>";
        if (player.Offers.CanStartActivation(offer, player))
            return "<color=#FFA726>ACTIVABLE</color>";
        // IsInCooldown is true only if CooldownEnd gave a value, which is why the value can be
        // taken here without another null test.
        if (IsInCooldown(offer, player))
            return "<color=#EF5350>COOLDOWN " + Duration(CooldownEnd(offer, player)!.Value - player.CurrentTime) + "</color>";
        return "<color=#EF5350>INACTIVE</color>";
    }

    /// <summary>The two largest units: "1d 2h", "3h 4m", "5m 6s", or "7s" below a minute.</summary>
    public static string Duration(MetaDuration duration)
    {
        TimeSpan t = duration.ToTimeSpan();
        // A moment already past would give negative units, so it is shown as "0s".
        if (t < TimeSpan.Zero)
            t = TimeSpan.Zero;
        // Smaller units are cut off, not rounded: 26 h 59 min reads "1d 2h", and exactly 24 h
        // reads "1d 0h".
        if (t.TotalDays >= 1)
            return string.Format(CultureInfo.InvariantCulture, "{0}d {1}h", (int)t.TotalDays, t.Hours);
        if (t.TotalHours >= 1)
            return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", (int)t.TotalHours, t.Minutes);
        if (t.TotalMinutes >= 1)
            return string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", (int)t.TotalMinutes, t.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}s", (int)t.TotalSeconds);
    }

    /// <summary>
    /// A null maximum means no limit, so three purchases without one read "3/inf".
    /// </summary>
    static string Limit(int? max) => max?.ToString(CultureInfo.InvariantCulture) ?? "inf";

    public static string Counts(ShopOfferInfo offer, PlayerModel player, bool details)
    {
        // Without a state there is nothing to count, so even the price and segments are left out
        // and "--" stands alone.
        if (State(offer, player) is not { } state)
            return "--";
        MetaActivableParams? limits = offer.ActivableParams;
        var text = new StringBuilder();
        text.Append("Total purchases: ").Append(state.TotalNumConsumed.ToString(CultureInfo.InvariantCulture)).Append('/').Append(Limit(limits?.MaxTotalConsumes));
        text.Append("\nActivations: ").Append(state.NumActivated.ToString(CultureInfo.InvariantCulture)).Append('/').Append(Limit(limits?.MaxActivations));
        // This line appears once the offer has been activated; it counts purchases within the
        // latest activation, unlike the total above.
        if (state.LatestActivation is { } latest)
            text.Append("\nCurrent purchases: ").Append(latest.NumConsumed.ToString(CultureInfo.InvariantCulture)).Append('/').Append(Limit(limits?.MaxConsumesPerActivation));
        if (details)
        {
            // An offer without an in-app product shows a price of $0.00.
            double price = offer.GetInAppProduct()?.Price.ToDouble() ?? 0;
            text.Append(string.Format(CultureInfo.InvariantCulture, "\nPrice: ${0:0.00}", price));
            if (limits?.Segments is { Count: > 0 } segments)
            {
                text.Append("\nSegments:");
                // Writes the key of the reference and not the segment it points to, so the
                // segment's own data is not needed.
                foreach (MetaRef<PlayerSegmentInfo> segment in segments)
                    text.Append(' ').Append(segment.KeyObject);
            }
        }
        return text.ToString();
    }

    public static string Rewards(ShopOfferInfo offer)
    {
        var text = new StringBuilder("Rewards:");
        bool first = true;
        // A null reward list is treated as empty and leaves the bare heading "Rewards:".
        foreach (PlayerReward reward in offer.Rewards ?? [])
        {
            text.Append(first ? " " : ", ");
            first = false;
            // Each known reward type has its own form, for example "Rewards: Gems/50, Coins/200".
            // A type without a case shows in red with its class name, so a new reward type needs a
            // case here to be readable.
            text.Append(reward switch
            {
                PlayerRewardData data => "RewardId/" + data.RewardId,
                RewardCar car => car.LogicCarId + "/" + car.Amount.ToString(CultureInfo.InvariantCulture),
                RewardGems gems => "Gems/" + gems.Amount.ToString(CultureInfo.InvariantCulture),
                RewardCoins coins => "Coins/" + coins.Amount.ToString(CultureInfo.InvariantCulture),
                RewardGachaBox box => "Gacha/" + box.GachaBoxId,
                RewardGachaBoxes boxes => "Gachas/" + string.Join(",", boxes.GachaBoxIds ?? []),
                _ => "<color=#EF5350>UNKNOWN/" + reward.GetType().Name + "</color>",
            });
        }
        return text.ToString();
    }

    public static string Expiry(ShopOfferInfo offer, PlayerModel player)
    {
        // An inactive offer gives "--" even if an earlier activation is on record; an active one
        // without an end reads "Never expires".
        if (!IsActive(offer, player) || State(offer, player)?.LatestActivation is not { } latest)
            return "--";
        return latest.EndAt is { } end ? "Expires in: " + Duration(end - player.CurrentTime) : "Never expires";
    }
}

/// <summary>
/// The debug offers panel: every shop offer of the configuration with its state for the player, the
/// chosen offer's details, force start and end through the developer actions, and a real purchase
/// through the normal purchase road (the prepare action, the server's confirmation, the store).
/// </summary>
public sealed class DebugOfferDynamicList : Component
{
    public RectLayout? content;
    public UIRichText? _purchasingStatus;
    UIRichText? _name;
    UIRichText? _status;
    UIRichText? _expirationTimer;
    UIRichText? _rewards;
    UIRichText? _availableCount;
    SceneObject? _view;
    Button? _buyButton;
    Button? _activateButton;
    Button? _deactivateButton;
    ShopOfferInfo? _selected;
    /// <summary>
    /// The rows made by the last Populate, kept so that the next one can destroy them.
    /// </summary>
    readonly List<SceneObject> _rows = [];
    /// <summary>
    /// The unscaled clock time from which Update may next rewrite the expiry text.
    /// </summary>
    float _nextTimerRefresh;

    /// <summary>
    /// Held in a static slot, so the one-purchase-at-a-time rule is not tied to a single panel.
    /// </summary>
    static readonly StateSlot<PendingPurchase> s_pending = new(() => new PendingPurchase());

    sealed class PendingPurchase
    {
        public bool IsPending;
        public InAppProductId? ProductId;
        /// <summary>
        /// The index ExecuteAction gave the prepare action; Update compares it with the last
        /// operation the server confirmed.
        /// </summary>
        public int? Operation;
    }

    public static bool PurchaseIsPending => s_pending.Value.IsPending;

    public ShopOfferInfo? Selected => _selected;

    /// <summary>The offers listed now, in their order.</summary>
    public IReadOnlyList<ShopOfferInfo> Listed { get; private set; } = [];

    protected override void OnEnable() => Populate();

    /// <summary>Lists the offers again, in their order for the player's state now.</summary>
    public bool Populate()
    {
        // The old rows go before the checks below, so the list ends up empty when there is no
        // configuration or player.
        foreach (SceneObject row in _rows)
            row.Destroy();
        _rows.Clear();
        if (content == null || SharedGameConfig.Current is not { } config || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return true;
        List<ShopOfferInfo> offers = DebugOfferText.Listed(config, player);
        Listed = offers;
        for (int i = 0; i < offers.Count; i++)
        {
            // A local of the loop body, so each row's click handler selects its own offer.
            ShopOfferInfo offer = offers[i];
            // Rows are 64 high and start every 70, leaving a gap of 6; the third row starts at 6 +
            // 2 × 70 = 146.
            SceneObject row = DebugUI.Box(content.Object, "Offer" + offer.OfferId, new Vector2(520f, 64f), new Vector2(6f, 6f + i * 70f), Color.Parse("#37474F"), DebugUI.ButtonEdge);
            DebugUI.Rich(row, "Name", offer.OfferId + ":\n" + offer.DisplayName, new Vector2(330f, 58f), new Vector2(10f, 6f), 16f);
            DebugUI.Rich(row, "Status", DebugOfferText.Status(offer, player), new Vector2(170f, 30f), new Vector2(350f, 20f), 16f);
            ClickButton(row, () => SelectCallback(offer));
            _rows.Add(row);
        }
        // The height follows the number of rows, so that the scroll view can reach the last one:
        // three offers give 12 + 210 = 222, and the last row ends at 210.
        content.SizeDelta = new Vector2(content.SizeDelta.X, 12f + offers.Count * 70f);
        return true;
    }

    public void SelectCallback(ShopOfferInfo? offer)
    {
        _selected = offer;
        // A null offer hides the detail view. With an offer but no player the view opens and its
        // texts stay as they were.
        _view?.SetActive(offer != null);
        if (offer == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        bool active = DebugOfferText.IsActive(offer, player);
        Set(_name, offer.OfferId + ":\n" + offer.DisplayName);
        Set(_status, DebugOfferText.Status(offer, player));
        Set(_availableCount, DebugOfferText.Counts(offer, player, details: true));
        Set(_rewards, DebugOfferText.Rewards(offer));
        // Buying and force end need an active offer and force start an inactive one. The last two
        // buttons share one position in Build, so they must never be visible together.
        _buyButton?.Object.SetActive(active);
        _deactivateButton?.Object.SetActive(active);
        _activateButton?.Object.SetActive(!active);
        RefreshTimer();
    }

    void RefreshTimer() => Set(_expirationTimer, _selected != null && UserStateManager.TryGetPlayer(out PlayerModel? player)
        ? DebugOfferText.Expiry(_selected, player) : "--");

    static void Set(UIRichText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    void Refresh()
    {
        // The selected offer is shown again after the list is rebuilt, so its texts and buttons
        // match the player's new state. This also reopens the view that BuyCallback hid.
        ShopOfferInfo? selected = _selected;
        Populate();
        SelectCallback(selected);
    }

    public bool ForceStartOffer(ShopOfferId offerId)
    {
        // The list is refreshed whether or not the action ran, and the outcome text tells which it
        // was.
        bool ran = DeveloperTools.Run(new DebugForceStartOfferAction(offerId), out string outcome);
        Set(_purchasingStatus, outcome);
        Refresh();
        return ran;
    }

    public bool ForceEndOffer(ShopOfferId offerId)
    {
        bool ran = DeveloperTools.Run(new DebugForceEndOfferAction(offerId), out string outcome);
        Set(_purchasingStatus, outcome);
        Refresh();
        return ran;
    }

    /// <summary>Prepares the purchase of the offer; the per-frame step buys it once the server confirmed the prepare.</summary>
    public void BuyCallback(ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        Log.Info("Attempting to buy offer " + offer.OfferId);
        PendingPurchase pending = s_pending.Value;
        // A second purchase would overwrite the product and operation that Update is still waiting
        // for.
        if (pending.IsPending)
        {
            Log.Info("Purchase already pending, aborting");
            return;
        }
        if (offer.OfferId == null || UserStateManager.Instance is not { } users)
            return;
        var prepare = new PlayerPreparePurchaseShopOffer(offer.OfferId);
        // The dry run finds a refusal before anything has changed, so the view stays open with the
        // reason and no purchase becomes pending.
        if (!users.DryExecuteAction(prepare, out MetaActionResult result))
        {
            Log.Warning("#DebugOffers - prepare refused: " + result);
            Set(_purchasingStatus, "<color=#EF5350>" + result + "</color>");
            return;
        }
        // Hiding the view takes the buy button away while the purchase is prepared.
        _view?.SetActive(false);
        // Set before the action runs, so PurchaseIsPending is already true while ExecuteAction is
        // at work.
        pending.IsPending = true;
        pending.ProductId = offer.GetInAppProduct()?.ProductId;
        Set(_purchasingStatus, "Preparing purchase...");
        pending.Operation = users.ExecuteAction(prepare);
        // Without an operation index or a product, Update would have nothing to wait for, and a
        // flag left on would block every later purchase.
        if (pending.Operation == null || pending.ProductId == null)
            pending.IsPending = false;
    }

    protected override void Update()
    {
        // The expiry text is rewritten about once a second instead of every frame. Unscaled time
        // keeps it running when the game's time scale changes.
        if (_selected != null && Clock.UnscaledTime >= _nextTimerRefresh)
        {
            _nextTimerRefresh = Clock.UnscaledTime + 1f;
            RefreshTimer();
        }
        PendingPurchase pending = s_pending.Value;
        if (!pending.IsPending || UserStateManager.Instance is not { PlayerModel: { } player } users)
            return;
        // Waits, frame by frame, until the player model holds the prepared contents for this
        // product and the server has confirmed the prepare. With Operation at 42, a confirmed
        // index of 41 still waits and 42 goes on.
        if (pending.ProductId is not { } product || player.PendingDynamicPurchaseContents?.ContainsKey(product) != true
            || users.PlayerContext?.Journal.ConfirmedOperationIndex < pending.Operation)
            return;
        Set(_purchasingStatus, "Purchase in progress...");
        Log.Info("#Debug - Purchase in progress");
        IAPManager.PurchaseEventActive = true;
        // The handlers are attached before BuyItem, so a result raised during that call is not
        // missed.
        IAPManager.onPurchaseCompleteEvent += PurchaseCompleted;
        IAPManager.onPurchaseFailedEvent += PurchaseFailed;
        // Cleared before the store is called, so that the next frame does not buy again. ProductId
        // stays set because the result handlers write it to the log.
        pending.IsPending = false;
        // A false return means that the purchase did not start, so the failure handler is called
        // directly, which also detaches both handlers.
        if (!IAPManager.Current.BuyItem(product.ToString(), "", null, Menus.Main))
            PurchaseFailed();
    }

    public void PurchaseCompleted()
    {
        // Both handlers are removed whichever result came; one left attached would react to the
        // next purchase made anywhere in the game.
        IAPManager.onPurchaseCompleteEvent -= PurchaseCompleted;
        IAPManager.onPurchaseFailedEvent -= PurchaseFailed;
        Log.Info("#Debug - Purchase complete: " + s_pending.Value.ProductId);
        Set(_purchasingStatus, "<color=#66BB6A>Purchase completed!</color>");
        // A purchase changes the offer's counts and may change its state, so the list and details
        // are read again.
        Refresh();
    }

    public void PurchaseFailed()
    {
        IAPManager.onPurchaseCompleteEvent -= PurchaseCompleted;
        IAPManager.onPurchaseFailedEvent -= PurchaseFailed;
        Log.Info("#Debug - Purchase FAILED: " + s_pending.Value.ProductId);
        Set(_purchasingStatus, "<color=#EF5350>Purchase FAILED!</color>");
    }

    protected override void OnDestroy()
    {
        // The events are static and would keep a destroyed panel reachable and called. Removing a
        // handler that was never attached does nothing.
        IAPManager.onPurchaseCompleteEvent -= PurchaseCompleted;
        IAPManager.onPurchaseFailedEvent -= PurchaseFailed;
    }

    public static DebugOfferDynamicList Build(SceneObject page)
    {
        SceneObject box = DebugUI.Area(page, "Offers", new Vector2(1030f, 596f), Vector2.Zero);
        SceneObject list = DebugUI.Box(box, "List", new Vector2(540f, 544f), new Vector2(0f, 40f), Color.Parse("#0A101AE0"), DebugUI.ButtonEdge);
        list.AddComponent<RectMask>();
        SceneObject contentObject = list.World.CreateObject("Content", list.Transform);
        RectLayout contentRect = contentObject.AddComponent<RectLayout>();
        // Both anchors and the pivot share one corner, so that corner stays in place when Populate
        // changes the content's height.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0f, 1f);
        contentRect.SizeDelta = new Vector2(540f, 0f);
        list.AddComponent<ScrollView>().Content = contentRect;
        var panel = box.AddComponent<DebugOfferDynamicList>();
        // Assigned after the component is added; Populate returns early while content is null, so
        // an earlier enabling does no harm.
        panel.content = contentRect;
        DebugUI.Text(box, "Title", "商店优惠 Shop offers", new Vector2(300f, 32f), Vector2.Zero, 20f, DebugUI.Accent);
        panel._purchasingStatus = DebugUI.Rich(box, "PurchaseStatus", "", new Vector2(600f, 32f), new Vector2(330f, 8f), 16f);

        SceneObject view = DebugUI.Box(box, "View", new Vector2(475f, 544f), new Vector2(552f, 40f), DebugUI.Backdrop, DebugUI.Frame);
        panel._view = view;
        panel._name = DebugUI.Rich(view, "Name", "", new Vector2(450f, 48f), new Vector2(12f, 10f), 18f);
        panel._status = DebugUI.Rich(view, "Status", "", new Vector2(450f, 24f), new Vector2(12f, 64f), 17f);
        panel._expirationTimer = DebugUI.Rich(view, "Expiry", "", new Vector2(450f, 24f), new Vector2(12f, 92f), 16f);
        panel._availableCount = DebugUI.Rich(view, "Counts", "", new Vector2(450f, 130f), new Vector2(12f, 124f), 16f);
        panel._rewards = DebugUI.Rich(view, "Rewards", "", new Vector2(450f, 200f), new Vector2(12f, 264f), 16f);
        // The lambda reads the selection at the moment of the click, so one button serves
        // whichever offer is chosen.
        panel._buyButton = DebugUI.Button(view, "Buy", "购买 Buy", new Vector2(130f, 42f), new Vector2(12f, 490f), () => { if (panel._selected != null) panel.BuyCallback(panel._selected); });
        panel._activateButton = DebugUI.Button(view, "Activate", "强制开始 Force start", new Vector2(190f, 42f), new Vector2(152f, 490f), () => { if (panel._selected?.OfferId is { } id) panel.ForceStartOffer(id); });
        panel._deactivateButton = DebugUI.Button(view, "Deactivate", "强制结束 Force end", new Vector2(190f, 42f), new Vector2(152f, 490f), () => { if (panel._selected?.OfferId is { } id) panel.ForceEndOffer(id); });
        // The view starts hidden because no offer is selected; SelectCallback opens it.
        view.SetActive(false);
        return panel;
    }
}
