/*
 * Lets the player choose between refreshing a shop by advert or by currency. Setup builds the
 * widgets once, stores the shop's refresh row, state and callbacks, and fills in the price and
 * adverts left; RefreshTimers then redraws both countdowns from that stored data. While enabled,
 * the dialog redraws on the recharge manager's timer event, or from its own Update where there is
 * no such manager. A click first dry-runs the refresh action against the player's state, then
 * hands over to the matching callback, so the refresh itself is left to whoever called Setup.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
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

/// <summary>The choice between an advert refresh and a currency refresh, with the advert's cooldown and the countdown to the automatic refresh.</summary>
public sealed class RefreshShopDialog : QVDialog
{
    public UIRichText? _currencyCostText;
    public SceneObject? _adButton;
    public SceneObject? _adCooldownOverlay;
    public UIText? _adCooldownTimerText;
    public UIText? _adAvailableCountText;
    public UIText? _refreshTimerText;

    /// <summary>
    /// Null until Setup has found a refresh row; DryRun and RefreshTimers both read that as nothing
    /// to act on.
    /// </summary>
    LogicShopId? _shopId;
    LogicShopRefreshInfo? _refreshInfo;
    LogicShopState? _shopState;
    Action? _shopRefreshAdClickCallback;
    Action? _shopRefreshCurrencyClickCallback;
    Action<MetaActionResult>? _failActionCallback;
    /// <summary>
    /// Keeps Build to a single run, since both Setup and Open call it and a second run would add
    /// every widget again.
    /// </summary>
    bool _built;
    /// <summary>
    /// True while RefreshTimers is subscribed, so that each subscription is paired with one
    /// removal.
    /// </summary>
    bool _ticking;

    public LogicShopId? ShopId => _shopId;
    public string CurrencyCostText => _currencyCostText?.Text ?? "";
    public string AdAvailableCountText => _adAvailableCountText?.Text ?? "";
    public bool AdCooldownShown => _adCooldownOverlay is { ActiveSelf: true };
    /// <summary>
    /// A hidden timer reads as empty, even if its label still holds an older countdown.
    /// </summary>
    public string RefreshTimerText => _refreshTimerText is { Object.ActiveSelf: true } t ? t.Text : "";

    public void Setup(LogicShopId shopId, Action shopRefreshAdClickCallback, Action shopRefreshCurrencyClickCallback, Action<MetaActionResult> failActionCallback)
    {
        // The labels must exist before they are filled below, and Setup may run before Open.
        Build();
        PlayerModel player = UserStateManager.RequirePlayer();
        if (ShopRefreshRules.RowOf(player, shopId) is not { } row)
        {
            // Returning here leaves the fields as they were. On a dialog with no earlier setup,
            // _shopId stays null, so DryRun refuses both choices and RefreshTimers returns early.
            Log.Error("No refresh info found for shop " + shopId);
            return;
        }
        _shopId = shopId;
        _shopRefreshAdClickCallback = shopRefreshAdClickCallback;
        _shopRefreshCurrencyClickCallback = shopRefreshCurrencyClickCallback;
        _failActionCallback = failActionCallback;
        _refreshInfo = row;
        _shopState = ShopRefreshRules.StateOf(player, shopId);
        if (_currencyCostText != null)
            _currencyCostText.Text = ShopRefreshRules.PriceText(row, _shopState, spaced: true);
        // Formatted with the invariant culture and used as the argument of the localized text;
        // without a localization manager the bare number is shown.
        string left = ShopRefreshRules.AdRefreshesLeft(row, _shopState).ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetText(_adAvailableCountText, LocalizationManager.Instance?.GetFormattedString("x_times_left", left, false) ?? left);
        // Draws the countdowns at once rather than leaving them blank until the next tick, which
        // can be a second away.
        RefreshTimers();
    }

    public override void Open()
    {
        Build();
        base.Open();
    }

    protected override void OnEnable()
    {
        if (!_ticking)
        {
            // The event belongs to the type, not to an instance, so it would keep a reference to
            // this dialog and go on calling it if OnDisable did not unsubscribe.
            RechargeManager.OnTimerRefresh += RefreshTimers;
            _ticking = true;
        }
    }

    protected override void OnDisable()
    {
        if (_ticking)
        {
            RechargeManager.OnTimerRefresh -= RefreshTimers;
            _ticking = false;
        }
    }

    /// <summary>
    /// Seconds left until Update's own redraw; unused while a recharge manager exists.
    /// </summary>
    float _untilTick = 1f;

    // Scenes without the recharge manager still get their once-a-second redraw.
    protected override void Update()
    {
        if (RechargeManager.Instance != null)
            return;
        // Unscaled time keeps the countdown running when game time is slowed or paused.
        _untilTick -= Clock.UnscaledDeltaTime;
        if (_untilTick > 0f)
            return;
        // Restarts from a full second without carrying over the overshoot: with frames of 0.4 s
        // the redraw comes after three frames, at 1.2 s.
        _untilTick = 1f;
        RefreshTimers();
    }

    /// <summary>
    /// Recomputes both countdowns from the player's current time rather than counting down a stored
    /// value, so a late or skipped tick cannot make them drift. Does nothing before a successful
    /// Setup or without a player.
    /// </summary>
    public void RefreshTimers()
    {
        if (_refreshInfo == null || _shopState == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // A shop without a state when the dialog opened may have one by now.
        if (_shopId != null && ShopRefreshRules.TryGetState(player, _shopId, out LogicShopState? current))
            _shopState = current;
        MetaTime now = player.CurrentTime;
        // The cooldown ends at its start plus the configured duration, and that exact moment
        // already counts as over: a 10-minute cooldown started at 12:00 still shows at 12:09:59
        // and is gone at 12:10:00.
        MetaTime cooldownEnd = _shopState.AdRefreshCooldownStartTime + _refreshInfo.AdRefreshCooldownDuration;
        LocalizationManager? texts = LocalizationManager.Instance;
        if (now >= cooldownEnd)
        {
            _adCooldownOverlay?.SetActive(false);
            SetText(_adCooldownTimerText, "");
        }
        else
        {
            _adCooldownOverlay?.SetActive(true);
            SetText(_adCooldownTimerText, texts?.GetLocalizedTimerWithTwoValues(now, cooldownEnd) ?? "");
        }
        // A duration below one minute means the shop has no automatic refresh to count down to, so
        // the label is hidden.
        if (_refreshInfo.RefreshDurationMinutes < 1)
        {
            _refreshTimerText?.Object.SetActive(false);
        }
        else
        {
            _refreshTimerText?.Object.SetActive(true);
            SetText(_refreshTimerText, texts?.GetLocalizedTimerWithTwoValues(now, ShopRefreshRules.NextAutomaticRefresh(_refreshInfo, _shopState)) ?? "");
        }
    }

    /// <summary>An advert refresh that would be refused keeps the dialog open under the reason.</summary>
    public void OnClickAd()
    {
        if (!DryRun(ShopRefreshType.Ad, out MetaActionResult result))
        {
            _failActionCallback?.Invoke(result);
            return;
        }
        // The callback runs before Close, while the dialog is still open.
        _shopRefreshAdClickCallback?.Invoke();
        Close();
    }

    /// <summary>
    /// Unlike the advert choice, this closes the dialog whether the refresh is accepted or refused;
    /// the failure callback has received the reason by then.
    /// </summary>
    public void OnClickCurrency()
    {
        if (DryRun(ShopRefreshType.Currency, out MetaActionResult result))
            _shopRefreshCurrencyClickCallback?.Invoke();
        else
            _failActionCallback?.Invoke(result);
        Close();
    }

    /// <summary>
    /// Asks whether the refresh would be accepted without carrying it out. The result starts as
    /// ShopNoInfo because the &amp;&amp; skips the dry run when no shop is set, and the caller
    /// still needs a reason to report.
    /// </summary>
    bool DryRun(ShopRefreshType type, out MetaActionResult result)
    {
        result = ActionResult.ShopNoInfo;
        return _shopId != null && UserStateManager.Require().DryExecuteAction(new PlayerRefreshShopAction(_shopId, type), out result);
    }

    // The template carries only the frame.
    void Build()
    {
        if (_built)
            return;
        // Set before the widgets are created, so a nested call would return at once.
        _built = true;
        SceneObject root = Object;
        Label(root, "Title", Text("shop_refresh_title"), 36f, Ink, new Vector2(600f, 54f), new Vector2(0f, 160f));
        _refreshTimerText = Label(root, "Timer", "", 24f, Color.Parse("#24324F"), new Vector2(600f, 40f), new Vector2(0f, 112f));

        SceneObject ad = Node(root, "AdChoice", new Vector2(0.5f, 0.5f), new Vector2(270f, 200f), new Vector2(-150f, -10f));
        Image(ad, Panel(Color.Parse("#E1F5FE"), 20f, Color.Parse("#0288D1")), Color.White);
        Label(ad, "Caption", Text("shop_refresh_ad"), 28f, Ink, new Vector2(250f, 44f), new Vector2(0f, 60f));
        _adAvailableCountText = Label(ad, "Left", "", 22f, Color.Parse("#24324F"), new Vector2(250f, 36f), new Vector2(0f, 15f));
        _adButton = TextButton(ad, "Button", "watch_ad", new Vector2(0.5f, 0.5f), new Vector2(220f, 64f), new Vector2(0f, -52f),
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Ink, OnClickAd, 26f);
        // Fills the whole advert choice and takes raycasts, so it covers the button while
        // RefreshTimers has it switched on. Its timer label is a child and is hidden along with
        // it.
        _adCooldownOverlay = Fill(ad, "Cooldown");
        Image(_adCooldownOverlay, Panel(Color.Parse("#263238").WithAlpha(0.85f), 20f, Color.Parse("#263238")), Color.White, raycast: true);
        _adCooldownTimerText = Label(_adCooldownOverlay, "Timer", "", 30f, Color.White, new Vector2(250f, 60f));

        SceneObject currency = Node(root, "CurrencyChoice", new Vector2(0.5f, 0.5f), new Vector2(270f, 200f), new Vector2(150f, -10f));
        Image(currency, Panel(Color.Parse("#FFF8E1"), 20f, Color.Parse("#FB8C00")), Color.White);
        Label(currency, "Caption", Text("shop_refresh_currency"), 28f, Ink, new Vector2(250f, 44f), new Vector2(0f, 60f));
        SceneObject buy = Node(currency, "Button", new Vector2(0.5f, 0.5f), new Vector2(220f, 64f), new Vector2(0f, -52f));
        Image(buy, Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink), Color.White, raycast: true);
        ClickButton(buy, OnClickCurrency);
        _currencyCostText = IAPCardInfo.RichLabel(buy, "Cost", 28f, Color.Parse("#3E2000"), new Vector2(210f, 56f), Vector2.Zero);

        TextButton(root, "Close", "shop_cancel", new Vector2(0.5f, 0.5f), new Vector2(200f, 60f), new Vector2(0f, -165f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 26f);
    }
}
