/*
 * Prices and sells one refill of rift tickets. OnCreate builds the widgets when none are assigned
 * and hooks up the two buttons; Setup then writes the price and ticket count into the labels and
 * keeps the close callback. A press on the buy button looks the product up again and takes one of
 * three ways: it closes on a full pool, hands a real-money product to the store, or runs the
 * refill action for in-game currency. Each of these ends in Close, which runs the callback at most
 * once.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Shop;
using Qv.Client.Services.Payments;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// Sells a refill of rift tickets when the player lacks them. The price grows with each refill
/// bought, and the title shows the tickets the refill gives, or what still fits in the pool.
/// </summary>
public sealed class RiftTicketsRefillDialog : QVDialog
{
    public const string ProductId = "sku_rift_rider_ticket_refill";
    public const string CumulativeProductId = "sku_rift_rider_ticket_refill_cumulative";
    const string Placement = "buy_rift_tickets_popup";

    public UIText? _titleText;
    public UIRichText? _priceText;
    public Button? _buyButton;
    public Button? _closeButton;
    bool _showRewardsInGachaScene;
    Action? _onClose;
    bool _closed;

    public string TitleText => _titleText?.Text ?? "";
    public string PriceText => _priceText?.Text ?? "";

    /// <summary>
    /// Without a player or the refill product it returns early, and the dialog stays as it was with
    /// no event sent. The labels must exist by now, because SetText skips a null label.
    /// </summary>
    public void Setup(bool showRewardsInGachaScene, Action? onCloseAction)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !TryGetProduct(player, out InAppProductInfo? product))
            return;
        _showRewardsInGachaScene = showRewardsInGachaScene;
        _onClose = onCloseAction;
        SharedGameConfig config = player.GameConfig;
        // The price step is the Cost of a second product. When the config has no such product the
        // step is 0 and the price stays flat.
        int cumulative = config.InAppProductData.TryGetValue(InAppProductId.Parse(CumulativeProductId), out InAppProductInfo? more) ? more.Cost : 0;
        // With a base cost of 50, a step of 10 and 3 refills bought, the price is 50 + 10 * 3 =
        // 80. The cast to long keeps the product from overflowing an int, and the shown figure is
        // capped at int.MaxValue.
        long price = product.Cost + (long)cumulative * player.Inventory.NumberOfRiftTicketRefillsBought;
        SetText(_priceText, Math.Min(price, int.MaxValue).ToString(CultureInfo.InvariantCulture)
            + LocalizationManager.GetCurrencySpriteText(product.InAppCurrencyType));
        int tickets = product.Rewards?.MaybeRef?.RiftTickets ?? 0;
        int held = player.Inventory.NumRiftTickets;
        int max = config.CurrencyPoolInfo.RiftTicketPoolMax;
        // Tickets over the pool's maximum would be lost: the title promises only what fits.
        if ((long)tickets + held > max)
            tickets = Math.Max(0, max - held);
        // With a pool maximum of 10, 8 held and a refill of 5, 13 is over 10, so the title shows
        // 2. A player already over the maximum sees 0, not a negative number.
        SetText(_titleText, tickets.ToString(CultureInfo.InvariantCulture));
        var offer = new KeyValuePair<string, string>[] { new("placement", Placement), new("offer", ProductId) };
        AnalyticsController.GenericAnalyticsEventV2("PopupHotTicketShown", offer);
        AnalyticsController.GenericAnalyticsEventV2("offer_shown", offer);
    }

    /// <summary>
    /// The price from Setup is for display; the purchase passes on just the product id. The product
    /// is read again here, so a missing one ends the press without closing the dialog.
    /// </summary>
    public void OnBuyButtonPressed()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (!TryGetProduct(player, out InAppProductInfo? product))
            return;
        // A refill would not fit in a full pool, so nothing is bought. A null pool counts as not
        // full, because the test compares with true.
        if (player.Inventory.RiftTicketPool?.IsFull(player) == true)
        {
            Close();
            return;
        }
        InAppProductId productId = InAppProductId.Parse(ProductId);
        if (product.InAppCurrencyType == InAppCurrencyType.RealWorldCurrency)
        {
            // The store takes over from here: the dialog closes right after the call, and neither
            // the refill action nor the offer_accepted event below is used on this path.
            IAPManager.Current.BuyItem(ProductId, "", null, Menus.Main);
            Close();
            return;
        }
        UserStateManager users = UserStateManager.Require();
        var refill = new LogicRiftTicketRefillAction(productId);
        // The dry run picks the branch. Only when it passes does the real action run; when it
        // fails the player gets a lack-of-currency message, whose form depends on
        // _showRewardsInGachaScene.
        if (users.DryExecuteAction(refill, logFailed: true))
        {
            users.ExecuteAction(refill);
            RewardData? rewards = product.Rewards?.MaybeRef;
            if (_showRewardsInGachaScene && RewardManager.Instance is { } manager)
            {
                manager.AddLootBox(null, LogicGachaResult.FromRewardData(rewards, LogicGachaBoxType.None), null, true, true, Menus.Main);
                manager.ShowRewards(false);
            }
            // The refill action reports the sale to analytics itself.
            AnalyticsController.GenericAnalyticsEventV2("offer_accepted", [new("placement", Placement), new("offer", ProductId)]);
        }
        else if (_showRewardsInGachaScene)
        {
            MenuHandler.Require().ShowNoCurrencyPopup(product.InAppCurrencyType);
        }
        else
        {
            string text = LocalizationManager.Instance?.GetFormattedString("not_enough_x", "gems", true) ?? "not_enough_x";
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false,
                dialog => (dialog as GenericWideInfoDialog)?.InitText(text));
        }
        Close();
    }

    public override void Close()
    {
        if (_closed)
            return;
        // Set before the base call and the callback, so that a Close made from inside either one
        // returns at the guard instead of running the callback again.
        _closed = true;
        base.Close();
        _onClose?.Invoke();
    }

    static bool TryGetProduct(PlayerModel player, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out InAppProductInfo? product)
    {
        if (player.GameConfig.InAppProductData.TryGetValue(InAppProductId.Parse(ProductId), out product))
            return true;
        Log.Warning($"Couldn't find IAP product for '{ProductId}!");
        return false;
    }

    protected override void OnCreate()
    {
        // The title label serves as the test for widgets that are already assigned. Build has to
        // come before Listen, which skips null buttons.
        if (_titleText == null)
            Build();
        Listen(_buyButton, OnBuyButtonPressed);
        Listen(_closeButton, Close);
    }

    static void Listen(Button? button, Action action)
    {
        if (button != null)
            button.Clicked += action;
    }

    static void SetText(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    static void SetText(UIRichText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    // The window is drawn here: a ticket, how many, the price on the buy button, and a close cross.
    void Build()
    {
        SceneObject root = Object;
        UIBuild.Label(root, "Header", UIBuild.Text("rift_refill_title"), 32f, UIBuild.Ink, new Vector2(460f, 50f), new Vector2(0f, 120f));
        SceneObject ticket = UIBuild.Node(root, "Ticket", new Vector2(0.5f, 0.5f), new Vector2(150f, 80f), new Vector2(-40f, 30f), new Vector2(0.5f, 0.5f));
        // The lobby's ticket, so the dialog sells the thing the play button spends.
        UIBuild.Image(ticket, TimeAttackMenu.TicketSprite(), Color.White);
        _titleText = UIBuild.Label(root, "Amount", "", 48f, UIBuild.Ink, new Vector2(120f, 70f), new Vector2(90f, 30f));
        _titleText.Text = "";
        // The click handler is left empty because OnCreate attaches the real one, the same way for
        // built and for assigned buttons.
        SceneObject buy = UIBuild.TextButton(root, "Buy", "buy", new Vector2(0.5f, 0f), new Vector2(240f, 72f), new Vector2(0f, 70f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, () => { });
        _buyButton = buy.GetComponent<Button>();
        // The button's own label is hidden to make room for the price label, which covers the same
        // 240 by 72 area.
        buy.Transform.Find("Label")?.Object.SetActive(false);
        // A rich label, as on every other price, so the currency tag is drawn as its icon.
        _priceText = IAPCardInfo.RichLabel(buy, "Price", 32f, Color.White, new Vector2(240f, 72f), Vector2.Zero);
        SceneObject close = UIBuild.TextButton(root, "Close", "close_x", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-20f, -20f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, () => { });
        close.GetComponentInChildren<UIText>()!.Text = "✕";
        _closeButton = close.GetComponent<Button>();
    }
}
