/*
 * Shows one product's price on a button and sends a tap down one of three routes.
 * InitPurchaseButton stores the product and decides whether to ask first; OnPurchaseButtonOnClick
 * then opens the confirmation popup, starts a real-money purchase or executes the currency action
 * itself. OnEnable and OnDisable attach and detach the click and gem handlers, with two flags
 * recording what is attached so that repeated calls do no harm.
 */
using System.Globalization;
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
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services.Payments;

namespace Qv.Client.Shop;

/// <summary>
/// A stand-alone buy button for one product: shows its price; currency products ask through the
/// confirmation popup first, real-money products open the payment window.
/// </summary>
public sealed class PurchaseButton : Component
{
    public UIRichText? _costLabel;
    public Button? _button;
    public UIText? _buttonLabel;

    InAppProductInfo? _info;
    Sprite? _popupIllustration;
    string _iapName = "";
    /// <summary>
    /// Starts false and is set only by InitPurchaseButton, so a product given through Info alone
    /// does not bring up the popup.
    /// </summary>
    bool _shouldShowConfirmationPopup;
    bool _gemsSubscribed;
    bool _clickBound;
    /// <summary>
    /// Kept in a field so that the delegate removed is the one that was added; a lambda written
    /// afresh at removal would not match it.
    /// </summary>
    PlayerDataManager.ValueChanged? _onGems;

    public LogicGenericOfferInfo? OfferInfo { get; set; }

    /// <summary>The product; setting it redraws the price but keeps whether a confirmation is asked.</summary>
    public InAppProductInfo? Info
    {
        get => _info;
        set
        {
            // The gem subscription is not touched here; InitPurchaseButton or the next OnEnable
            // brings it in line with the product.
            _info = value;
            UpdateCostLabel();
        }
    }

    public string CostText => _costLabel?.Text ?? "";
    public bool AsksConfirmation => _shouldShowConfirmationPopup;

    protected override void OnCreate()
    {
        // References assigned beforehand win; the lookups only fill the ones still null.
        _button ??= GetComponent<Button>();
        _costLabel ??= Object.GetComponentInChildren<UIRichText>();
        _buttonLabel ??= Object.GetComponentInChildren<UIText>();
        _onGems = _ => RefreshPurchaseButton();
    }

    protected override void OnEnable()
    {
        // Without the flag, a second enable would attach the handler twice and one tap would buy
        // twice.
        if (_button != null && !_clickBound)
        {
            _button.Clicked += OnPurchaseButtonOnClick;
            _clickBound = true;
        }
        // With no product the comparison is false, so nothing is subscribed.
        SubscribeToCurrencyEvents(_info?.InAppCurrencyType == InAppCurrencyType.Gems);
    }

    protected override void OnDisable()
    {
        if (_button != null && _clickBound)
        {
            _button.Clicked -= OnPurchaseButtonOnClick;
            _clickBound = false;
        }
        SubscribeToCurrencyEvents(false);
    }

    public void InitPurchaseButton(InAppProductInfo productInfo, string iapName, LogicGenericOfferInfo? genericOfferInfo) =>
        InitPurchaseButton(productInfo, null, iapName, genericOfferInfo);

    public void InitPurchaseButton(InAppProductInfo productInfo, Sprite? confirmIllustration, string iapName, LogicGenericOfferInfo? genericOfferInfo)
    {
        ArgumentNullException.ThrowIfNull(productInfo);
        // Dropped before the product changes, so a button going from gems to another currency does
        // not keep listening.
        SubscribeToCurrencyEvents(false);
        Info = productInfo;
        OfferInfo = genericOfferInfo;
        _iapName = iapName ?? "";
        _popupIllustration = confirmIllustration;
        // Only real money skips the popup; gems, coins and even free products ask first.
        _shouldShowConfirmationPopup = productInfo.InAppCurrencyType != InAppCurrencyType.RealWorldCurrency;
        // An inactive button stays unsubscribed, and OnEnable subscribes it later from the stored
        // product.
        if (IsActiveAndEnabled)
            SubscribeToCurrencyEvents(productInfo.InAppCurrencyType == InAppCurrencyType.Gems);
        RefreshPurchaseButton();
    }

    public void SubscribeToCurrencyEvents(bool subscribe)
    {
        // Does nothing if the state is already as asked, or before OnCreate has made the handler,
        // so callers need not check.
        if (subscribe == _gemsSubscribed || _onGems == null)
            return;
        _gemsSubscribed = subscribe;
        if (subscribe)
            PlayerDataManager.GemsChanged += _onGems;
        else
            PlayerDataManager.GemsChanged -= _onGems;
    }

    public void UpdateCostLabel()
    {
        // PriceText stands in when there is no LocalizationManager or it returns null: a cost of
        // 1500 gems becomes "1,500" and the translated word for gems.
        if (_costLabel != null && _info != null)
            _costLabel.Text = LocalizationManager.Instance?.GetCurrencySpriteAndPriceText(_info) ?? PriceText(_info);
    }

    public void RefreshPurchaseButton()
    {
        if (_button != null)
            _button.Interactable = true;
        if (_buttonLabel != null)
            _buttonLabel.Color = Color.White;
    }

    /// <summary>
    /// The offer's rewards take precedence over the product's own; null when neither has any.
    /// </summary>
    public RewardData? GetRewardData() => OfferInfo?.Rewards?.MaybeRef ?? _info?.Rewards?.MaybeRef;

    public void OnPurchaseButtonOnClick()
    {
        if (_info == null)
            return;
        if (_shouldShowConfirmationPopup)
        {
            // Copied to locals so that the popup gets the product that was tapped, even if the
            // button is given another before the dialog callback runs.
            InAppProductInfo info = _info;
            Sprite? picture = _popupIllustration;
            string name = _iapName;
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.ConfirmPurchase, false,
                dialog => (dialog as ConfirmPurchasePopup)?.InitConfirmationPurchasePopup(info, picture, name));
            return;
        }
        if (_info.InAppCurrencyType == InAppCurrencyType.RealWorldCurrency)
        {
            IAPManager.Current.BuyItem(_info.ProductId!.ToString(), "", null, Menus.Main);
            return;
        }
        // Reached when the product was swapped for a currency one after a real-money set-up.
        var action = new LogicCurrencyInAppPurchaseAction(_info.ProductId!);
        UserStateManager users = UserStateManager.Require();
        // A refused dry run ends here, before any reward is presented or the action executed.
        if (!users.DryExecuteAction(action, out _))
        {
            Log.Info("PurchaseButton: purchase refused for " + _info.ProductId);
            return;
        }
        // Presented on the strength of the dry run, ahead of the execution below. A product
        // without rewards goes straight to that execution.
        if (_info.Rewards?.MaybeRef is { } reward)
        {
            RewardManager rewards = RewardManager.Require();
            rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, Menus.Main);
            rewards.ShowRewards(false);
        }
        users.ExecuteAction(action);
    }

    /// <summary>A product's price in plain text: "¥6.00", an amount and the currency's name, or "free".</summary>
    public static string PriceText(InAppProductInfo product) => product.InAppCurrencyType switch
    {
        InAppCurrencyType.RealWorldCurrency => "¥" + product.Price.ToDouble().ToString("0.00", CultureInfo.InvariantCulture),
        InAppCurrencyType.Gems => product.Cost.ToString("N0", CultureInfo.InvariantCulture) + " " + Text("gems"),
        InAppCurrencyType.Coins => product.Cost.ToString("N0", CultureInfo.InvariantCulture) + " " + Text("coins"),
        InAppCurrencyType.Free => Text("free"),
        _ => product.Cost.ToString(CultureInfo.InvariantCulture),
    };
}
