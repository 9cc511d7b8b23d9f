/*
 * Runs the refresh controls of one shop page and the cover that gives out its refresh reward.
 * Create builds the parts and calls Setup, which binds them to a shop; after that each frame goes
 * through RefreshTimer to UpdateRefreshButton, which reads the player model and shows the one
 * button that applies. Free, currency and advert refreshes meet in OnRefreshShopClick, where a dry
 * run decides whether the action is executed. The overlay knows nothing of claiming: its tap calls
 * back into the page, which claims the reward or hides the overlay, and then the overlay plays its
 * reveal if it is still visible.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.Screens.Currency;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>
/// The refresh strip of a generated kiosk page: the countdown to the automatic refresh, the one refresh
/// button that applies now (free, advert, currency, or the choice between advert and currency), and the
/// overlay that hands out the refresh reward.
/// </summary>
public sealed class BasicKioskShop : KioskShop
{
    public ShopRefreshOverlay? _refreshOverlay;
    public UIText? _refreshTimerText;
    public SceneObject? _refreshButtons;
    public SceneObject? _refreshButtonFree;
    public SceneObject? _refreshButtonAd;
    public SceneObject? _refreshButtonCurrency;
    public UIRichText? _refreshButtonCurrencyText;
    public SceneObject? _refreshButtonGeneric;

    /// <summary>
    /// The seconds count last written to the label. The minimum value stands for none yet, so the
    /// first pass after Setup writes the text.
    /// </summary>
    long _timerShownFor = long.MinValue;
    /// <summary>
    /// With the count below, the key of the price on show: the text is rebuilt when the state
    /// object or its number of bought refreshes differs. Setup clears the state, which alone forces
    /// a rebuild.
    /// </summary>
    LogicShopState? _pricedState;
    int _pricedBought = -1;


    /// <summary>The button the strip shows now (<see cref="RefreshButtonChoice.Hidden"/> with the group hidden).</summary>
    public RefreshButtonChoice ShownButton { get; private set; }

    public string TimerText => _refreshTimerText?.Text ?? "";
    public string CurrencyPriceText => _refreshButtonCurrencyText?.Text ?? "";

    /// <summary>Builds the strip and its overlay under <paramref name="parent"/> (the page), with the overlay covering <paramref name="overlayParent"/>.</summary>
    public static BasicKioskShop Create(SceneObject parent, SceneObject overlayParent, LogicShopId shopId)
    {
        SceneObject strip = Node(parent, "Refresh", new Vector2(0.5f, 0f), new Vector2(900f, 64f), new Vector2(0f, 34f), new Vector2(0.5f, 0f));
        BasicKioskShop page = strip.AddComponent<BasicKioskShop>();
        page._refreshTimerText = Label(strip, "Timer", "", 26f, Color.White, new Vector2(360f, 56f), new Vector2(-250f, 0f));
        page._refreshButtons = Node(strip, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(420f, 64f), new Vector2(200f, 0f));
        Color top = Color.Parse("#FFE082"), bottom = Color.Parse("#FB8C00"), ink = Color.Parse("#3E2000");
        Vector2 size = new(300f, 60f);
        // The four buttons share this size and the same spot, which works because
        // UpdateRefreshButton activates no more than one of them.
        page._refreshButtonFree = TextButton(page._refreshButtons, "Free", "shop_refresh_free", new Vector2(0.5f, 0.5f), size, Vector2.Zero, top, bottom, ink, page.OnRefreshClickFree, 26f);
        page._refreshButtonAd = TextButton(page._refreshButtons, "Ad", "shop_refresh_ad", new Vector2(0.5f, 0.5f), size, Vector2.Zero,
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Ink, page.OnRefreshClickAd, 26f);
        page._refreshButtonCurrency = Node(page._refreshButtons, "Currency", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        Image(page._refreshButtonCurrency, Pill(top, bottom, Ink), Color.White, raycast: true);
        ClickButton(page._refreshButtonCurrency, page.OnRefreshClickCurrency);
        Label(page._refreshButtonCurrency, "Caption", Text("shop_refresh"), 24f, ink, new Vector2(130f, 50f), new Vector2(-70f, 0f));
        // A rich label, so that a currency tag in the price can be drawn as an icon.
        page._refreshButtonCurrencyText = IAPCardInfo.RichLabel(page._refreshButtonCurrency, "Cost", 26f, ink, new Vector2(140f, 50f), new Vector2(70f, 0f));
        page._refreshButtonGeneric = TextButton(page._refreshButtons, "Choice", "shop_refresh", new Vector2(0.5f, 0.5f), size, Vector2.Zero, top, bottom, ink, page.OnRefreshClickGeneric, 26f);
        page._refreshOverlay = ShopRefreshOverlay.Create(overlayParent);
        // Comes last, because it fills the timer, buttons and overlay made above.
        page.Setup(shopId);
        return page;
    }

    /// <summary>
    /// Can be called again to move the page to another shop: both caches are dropped first, so no
    /// text of the earlier shop is taken as current.
    /// </summary>
    public void Setup(LogicShopId shopId)
    {
        _shopId = shopId;
        _timerShownFor = long.MinValue;
        _pricedState = null;
        SetupRefreshOverlay(shopId);
        RefreshTimer();
    }

    protected override void Update() => RefreshTimer();

    /// <summary>The countdown, then the buttons. A page without a countdown label leaves its buttons alone.</summary>
    public void RefreshTimer()
    {
        if (_refreshTimerText == null)
            return;
        // Without a shop, a player, a stored state or a positive refresh duration there is nothing
        // to count down to, and the label is hidden. The buttons are still updated, as a refresh
        // may be offered without a timer.
        if (_shopId != null && UserStateManager.TryGetPlayer(out PlayerModel? player)
            && ShopRefreshRules.RowOf(player, _shopId) is { RefreshDurationMinutes: > 0 } row
            && ShopRefreshRules.TryGetState(player, _shopId, out LogicShopState? state))
        {
            _refreshTimerText.Object.SetActive(true);
            MetaTime now = player.CurrentTime;
            MetaTime end = ShopRefreshRules.NextAutomaticRefresh(row, state);
            // The text changes once a second; it is written only then.
            long secondsLeft = (end - now).Milliseconds / 1000;
            // The division drops the fraction: 90,500 milliseconds left give 90, and so do 90,000,
            // while 89,999 give 89 and cause a new text.
            if (secondsLeft != _timerShownFor)
            {
                _timerShownFor = secondsLeft;
                _refreshTimerText.Text = string.Format(Text("shop_refresh_in"), LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(now, end) ?? "");
            }
        }
        else
        {
            _refreshTimerText.Object.SetActive(false);
        }
        UpdateRefreshButton();
    }

    public void UpdateRefreshButton()
    {
        // Without a player the strip keeps what it last showed.
        if (_refreshButtons == null || _shopId == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        LogicShopRefreshInfo? row = ShopRefreshRules.RowOf(player, _shopId);
        LogicShopState state = ShopRefreshRules.StateOf(player, _shopId);
        RefreshButtonChoice choice = ShopRefreshRules.Choose(row, state, player.CurrentTime);
        ShownButton = choice;
        SetActive(_refreshButtons, choice != RefreshButtonChoice.Hidden);
        // The single buttons keep their flags while the group is hidden; they are set again as
        // soon as a choice applies.
        if (choice == RefreshButtonChoice.Hidden)
            return;
        SetActive(_refreshButtonFree, choice == RefreshButtonChoice.Free);
        SetActive(_refreshButtonAd, choice == RefreshButtonChoice.Ad);
        SetActive(_refreshButtonCurrency, choice == RefreshButtonChoice.Currency);
        SetActive(_refreshButtonGeneric, choice == RefreshButtonChoice.Choice);
        // This runs every frame, so the price is built only when its key has changed. A purchase
        // that raises the count from 2 to 3, for example, gives a new text even if the state
        // object is the same.
        if (choice == RefreshButtonChoice.Currency && _refreshButtonCurrencyText != null
            && (!ReferenceEquals(_pricedState, state) || _pricedBought != state.NumRefreshesBought))
        {
            _pricedState = state;
            _pricedBought = state.NumRefreshesBought;
            // The row is taken as present here, which rests on Choose giving Currency only for a
            // shop that has one. Keep that if its rules change.
            _refreshButtonCurrencyText.Text = ShopRefreshRules.PriceText(row!, state, spaced: false);
        }
    }

    /// <summary>
    /// Writes only on a real change, since the callers run every frame; a part that was not built
    /// is skipped.
    /// </summary>
    static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && o.ActiveSelf != active)
            o.SetActive(active);
    }

    /// <summary>
    /// The forms without a parameter fit the buttons' click handlers and ask for a refusal to be
    /// explained to the player.
    /// </summary>
    public void OnRefreshClickFree() => OnRefreshClickFree(true);

    public void OnRefreshClickFree(bool handleFailFeedback) => OnRefreshShopClick(ShopRefreshType.Free, handleFailFeedback);

    public void OnRefreshClickCurrency() => OnRefreshClickCurrency(true);

    public void OnRefreshClickCurrency(bool handleFailFeedback) => OnRefreshShopClick(ShopRefreshType.Currency, handleFailFeedback);

    public void OnRefreshClickAd() => OnRefreshClickAd(true);

    /// <summary>Shows a rewarded advert and refreshes once it has been watched; no advert ready: "come back later".</summary>
    public void OnRefreshClickAd(bool handleFailFeedback)
    {
        if (_shopId == null)
            return;
        AdsHelper? ads = AdsHelper.Instance;
        if (ads == null || !ads.IsAdReady(ShopRefreshRules.AdPlacement))
        {
            // Shown whatever handleFailFeedback says; that flag covers a refused refresh, not a
            // missing advert.
            ShowInfo(Text("come_back_later"));
            return;
        }
        // Either callback can come after the page is gone, hence the check in both. The first one
        // refreshes, the second only brings the button up to date.
        ads.ShowCustomRewardedAd("ShopRefresh_" + _shopId, () =>
        {
            if (!Object.IsDestroyed)
                OnRefreshShopClick(ShopRefreshType.Ad, handleFailFeedback);
        }, () =>
        {
            if (!Object.IsDestroyed)
                UpdateRefreshButton();
        }, ShopRefreshRules.AdPlacement);
    }

    public void OnRefreshClickGeneric()
    {
        if (_shopId == null)
            return;
        // The dialog gets the shop as it was at the tap, while the callbacks below read _shopId
        // when they run. Both pass false, so this page shows no message of its own and the dialog
        // is handed HandleActionFailed instead.
        LogicShopId shopId = _shopId;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.RefreshShop, true, dialog =>
            (dialog as RefreshShopDialog)?.Setup(shopId, () => OnRefreshClickAd(false), () => OnRefreshShopClick(ShopRefreshType.Currency, false), HandleActionFailed));
    }

    /// <summary>Dry-runs the refresh and runs it only when it would succeed; a refusal is logged and, when asked, explained.</summary>
    public MetaActionResult OnRefreshShopClick(ShopRefreshType type, bool handleFailFeedback)
    {
        // A page not yet bound to a shop returns this result without a log entry or message.
        if (_shopId == null)
            return ActionResult.ShopNoInfo;
        UserStateManager users = UserStateManager.Require();
        var action = new PlayerRefreshShopAction(_shopId, type);
        // The dry run leaves the decision to the action's own rules, so the page needs no copy of
        // them. Its result is also what the caller gets back.
        if (users.DryExecuteAction(action, out MetaActionResult result))
        {
            users.ExecuteAction(action);
            // The new set comes with the next generation; until then the page says it is on its way.
            if (!Object.IsDestroyed)
                Object.World.FindComponent<KioskShopMenu>()?.RefreshShop(_shopId);
            return result;
        }
        Log.Info("Failed to refresh shop! Reason: " + result);
        if (handleFailFeedback)
            HandleActionFailed(result);
        // A refusal can mean that the state has moved on since the button was drawn, so the choice
        // is made again.
        if (!Object.IsDestroyed)
            UpdateRefreshButton();
        return result;
    }

    /// <summary>
    /// Also handed to the choice dialog, which may call it after the page is gone; the message is
    /// then still shown, but the scroll to the shop selling the missing currency is left out.
    /// </summary>
    public void HandleActionFailed(MetaActionResult result)
    {
        (string text, CurrencyType? scrollTo) = ShopRefreshRules.FailureText(result);
        ShowInfo(text);
        if (scrollTo is { } currency && !Object.IsDestroyed)
            Object.World.FindComponent<KioskShopMenu>()?.CenterToShopSelling(currency);
    }

    public void SetupRefreshOverlay(LogicShopId shopId)
    {
        if (_refreshOverlay == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        LogicShopRefreshInfo? row = ShopRefreshRules.RowOf(player, shopId);
        // A shop without a stored state counts as unclaimed, so its reward is offered as long as
        // the row has one.
        bool claimed = ShopRefreshRules.TryGetState(player, shopId, out LogicShopState? state) && state.RefreshRewardClaimed;
        if (row?.RefreshReward?.MaybeRef == null || claimed)
        {
            _refreshOverlay.Object.SetActive(false);
            return;
        }
        _refreshOverlay.Object.SetActive(true);
        _refreshOverlay.Setup(shopId, OnClickRefreshOverlay);
    }

    /// <summary>
    /// Runs before the overlay's animation and steers it: a hidden overlay skips the reveal, so it
    /// is left visible only after a successful claim.
    /// </summary>
    public void OnClickRefreshOverlay(LogicShopId shopId)
    {
        if (_refreshOverlay == null)
            return;
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        // Checked again at the tap, since the claim may have been made after the overlay was set
        // up.
        if (ShopRefreshRules.TryGetState(player, shopId, out LogicShopState? state) && state.RefreshRewardClaimed)
        {
            _refreshOverlay.Object.SetActive(false);
            return;
        }
        var action = new PlayerClaimShopRefreshRewardAction(shopId);
        if (users.DryExecuteAction(action, out _))
            users.ExecuteAction(action);
        else
            _refreshOverlay.Object.SetActive(false);
        // Reached after a claim and after a refused one, but not when the reward had already been
        // claimed.
        NotifyShopRefresh();
    }

    static void ShowInfo(string text)
    {
        Log.Info("#Shop " + text);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false,
            dialog => (dialog as GenericWideInfoDialog)?.InitText(text));
    }
}

/// <summary>The tap-to-collect cover of a refreshed shop: shows the refresh reward, claims it on a tap, then plays its reveal and hides.</summary>
public sealed class ShopRefreshOverlay : Component
{
    public Button? _button;
    public UIRichText? _rewardText;
    public UIImage? _rewardIcon;
    public bool _animated = true;

    /// <summary>
    /// Kept so that the next Setup can detach it; otherwise one tap would also run the callback for
    /// the earlier shop.
    /// </summary>
    Action? _tap;

    public string RewardText => _rewardText?.Text ?? "";
    public bool Revealing { get; private set; }

    public static ShopRefreshOverlay Create(SceneObject parent)
    {
        SceneObject root = Fill(parent, "RefreshOverlay");
        Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#0B1020"), 24f) with { GradientEnd = Color.Parse("#283593") }, Color.White.WithAlpha(0.94f), raycast: true);
        ShopRefreshOverlay overlay = root.AddComponent<ShopRefreshOverlay>();
        // The button does nothing until Setup attaches the real handler.
        overlay._button = ClickButton(root, () => { });
        Label(root, "Title", Text("shop_refresh_reward_title"), 40f, Gold, new Vector2(800f, 60f), new Vector2(0f, 120f));
        SceneObject icon = Node(root, "Icon", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(0f, 10f));
        overlay._rewardIcon = Image(icon, Sprite.Circle(1f, Gold), Color.White);
        // Rich, so the reward's currency tag is drawn as its icon.
        overlay._rewardText = IAPCardInfo.RichLabel(root, "Reward", 44f, Color.White, new Vector2(600f, 60f), new Vector2(0f, -100f));
        Label(root, "Hint", Text("shop_refresh_reward_tap"), 26f, Color.Parse("#B0BEC5"), new Vector2(800f, 44f), new Vector2(0f, -170f));
        return overlay;
    }

    public void Setup(LogicShopId shopId, Action<LogicShopId> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_button != null)
        {
            if (_tap != null)
                _button.Clicked -= _tap;
            // The callback must come first: it may hide the overlay, and TriggerAnimation then
            // does nothing.
            _tap = () =>
            {
                callback(shopId);
                TriggerAnimation();
            };
            _button.Clicked += _tap;
        }
        // Null without a player, a row or a reward; the text is then emptied and the icon hidden.
        RewardData? reward = UserStateManager.TryGetPlayer(out PlayerModel? player) ? ShopRefreshRules.RowOf(player, shopId)?.RefreshReward?.MaybeRef : null;
        if (reward != null)
        {
            LogicRewardType type = reward.GetRewardType();
            if (_rewardText != null)
                _rewardText.Text = "+" + reward.GetValueString() + LocalizationManager.GetCurrencySpriteText(type);
            if (_rewardIcon != null)
            {
                // Without a sprite for this type the icon keeps its picture, which is at first the
                // gold circle from Create.
                if (ResourceManagerMono.Instance?.GetRewardIapSprite(type) is { } sprite)
                    _rewardIcon.Sprite = sprite;
                _rewardIcon.Object.SetActive(true);
            }
        }
        else
        {
            if (_rewardText != null)
                _rewardText.Text = "";
            _rewardIcon?.Object.SetActive(false);
        }
    }

    /// <summary>Plays the reveal, which ends by hiding the overlay; a hidden overlay does not animate.</summary>
    public void TriggerAnimation()
    {
        // A tap during a running reveal must not start a second routine, as both would scale the
        // same icon.
        if (!_animated || !IsActiveAndEnabled || Revealing)
            return;
        Revealing = true;
        StartRoutine(Reveal());
    }

    IEnumerator Reveal()
    {
        // Without an icon the whole overlay pulses instead.
        Transform icon = _rewardIcon?.Object.Transform ?? Object.Transform;
        float t = 0f;
        while (t < 0.6f)
        {
            // Unscaled time lets the reveal finish even when the game's time scale is zero.
            t += Clock.UnscaledDeltaTime;
            // Half a sine wave: the scale starts at 1, reaches 1.35 at 0.3 seconds and is back at
            // 1 at 0.6. The Min holds a last step beyond 0.6 at the end of the wave, so the icon
            // does not shrink below its size.
            float s = 1f + 0.35f * MathF.Sin(MathF.Min(1f, t / 0.6f) * MathF.PI);
            icon.LocalScale = new Vector2(s, s);
            yield return null;
        }
        // Sets the exact scale, as the sine of a rounded pi is not quite zero.
        icon.LocalScale = Vector2.One;
        DisableSelf();
    }

    /// <summary>
    /// Clears the flag as well as hiding, so that the overlay can play again after a later refresh.
    /// </summary>
    public void DisableSelf()
    {
        Revealing = false;
        Object.SetActive(false);
    }
}
