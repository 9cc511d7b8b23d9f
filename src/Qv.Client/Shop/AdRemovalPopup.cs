/*
 * Sells one product with a single helmet for real money and reports the outcome through a callback
 * from its host. Create lays out the panel and wires the buttons; Setup must follow, as it stores
 * the callback and product and fills in picture, name, rarity and price. A tap on buy attaches to
 * IAPManager's shared purchase events and starts the payment: success reports true, while a
 * failure reports nothing and leaves the popup open. The close cross reports false. The popup does
 * not remove itself; its host does that in the callback, as the demo scene at the end shows.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.Screens;
using Qv.Client.Services.Payments;

namespace Qv.Client.Shop;

/// <summary>
/// Offers the real-money product that removes ads and comes with a helmet: the helmet on a podium,
/// its name, rarity and the price; tells its host whether the offer was bought.
/// </summary>
public sealed class AdRemovalPopup : Component
{
    public const string DefaultSku = "sku_remove_ads";

    public ItemPodium? _podium;
    public UIText? _helmetName;
    public UIText? _helmetRarity;
    public UIText? _priceText;
    public UIImage? _thumb;
    public UIImage? _reflectionThumb;

    /// <summary>
    /// Never null, because Setup turns a missing SKU into an empty string.
    /// </summary>
    string _removeAdsSKU = "";
    Action<bool>? _didBuyOfferCallBack;
    /// <summary>
    /// Follows the two event handlers: set when they are attached, cleared by Unsubscribe when they
    /// are removed.
    /// </summary>
    bool _subscribed;

    public string HelmetNameText => _helmetName?.Text ?? "";
    public string RarityText => _helmetRarity?.Text ?? "";
    public string PriceText => _priceText?.Text ?? "";
    public bool IsWaitingForPurchase => _subscribed;

    /// <summary>
    /// The callback and SKU are stored before the reward is checked, so the buy and close buttons
    /// have them even when the reward is rejected below.
    /// </summary>
    public void Setup(Action<bool>? didBuyOffer, string removeAdsSKU, RewardData? rewardData)
    {
        _didBuyOfferCallBack = didBuyOffer;
        _removeAdsSKU = removeAdsSKU ?? "";
        // A null reward, a null list, an empty list and a list of two all fail this pattern. The
        // labels then keep their text, which is empty after Create.
        if (rewardData?.Helmets is not { Count: 1 } helmets)
        {
            Log.Error("AdRemovalPopup supports only single helmets for now!");
            return;
        }
        LogicHelmetId helmetId = helmets[0];
        // Null without a resource manager or a content record; the thumbnails are then cleared, so
        // no earlier helmet stays on show.
        HelmetContentInfoScriptable? content = ResourceManagerMono.Instance?.GetHelmetContentInfo(LegacyId.GetFor(helmetId));
        if (_thumb != null)
            _thumb.Sprite = content?.Thumb;
        if (_reflectionThumb != null)
            _reflectionThumb.Sprite = content?.Thumb;
        UIBuild.SetText(_helmetName, content?.LocalizedName ?? "");
        // A loaded player's configuration wins over the shared one. If neither has the helmet,
        // podium and rarity stay as they are, but the price is still written.
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;
        if (config is not null && config.HelmetData.TryGetValue(helmetId, out LogicHelmetInfo? row))
        {
            // Without a content record the configuration's name still tells what the offer gives.
            if (content is null)
                UIBuild.SetText(_helmetName, UIBuild.Text(row.Name ?? ""));
            _podium?.Set(row, 1f);
            UIBuild.SetText(_helmetRarity, HelperMethods.GetRarityString(row.Rarity, row.RewardSource));
            if (_helmetRarity != null)
                _helmetRarity.Color = HelperMethods.GetRarityColor(row.Rarity);
        }
        UIBuild.SetText(_priceText, IAPManager.Current.GetPriceAndCurrency(_removeAdsSKU) ?? IAPManager.priceError);
    }

    public void OnClickBuy()
    {
        // Once per tap, never twice: a second tap before the first answered must not report twice.
        Unsubscribe();
        // The handlers go on before BuyItem, so a result raised during that call is heard too. The
        // events carry no product, so the handlers should be attached only while this popup's
        // payment runs.
        IAPManager.onPurchaseCompleteEvent += PurchaseCompleted;
        IAPManager.onPurchaseFailedEvent += PurchaseFailed;
        _subscribed = true;
        if (!IAPManager.Current.BuyItem(_removeAdsSKU, "", null, Menus.Main))
        {
            // No payment started, so no result will come.
            Unsubscribe();
        }
    }

    /// <summary>
    /// Detaches before the callback, because the host may destroy the popup there.
    /// </summary>
    public void PurchaseCompleted()
    {
        Unsubscribe();
        Log.Info("Purchase complete: Remove ads");
        _didBuyOfferCallBack?.Invoke(true);
    }

    /// <summary>
    /// The host is not told, so the popup stays and the player can tap buy again, which attaches
    /// the handlers anew.
    /// </summary>
    public void PurchaseFailed()
    {
        Unsubscribe();
        Log.Info("Purchase FAILED: Remove ads");
    }

    /// <summary>
    /// Only reports; a host that ignores the callback leaves the popup on screen.
    /// </summary>
    public void Close() => _didBuyOfferCallBack?.Invoke(false);

    /// <summary>
    /// The events are static and would keep a destroyed popup reachable and called, so the handlers
    /// must come off here.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// May be called at any time and repeatedly, since removing a handler that is not attached does
    /// nothing.
    /// </summary>
    void Unsubscribe()
    {
        IAPManager.onPurchaseCompleteEvent -= PurchaseCompleted;
        IAPManager.onPurchaseFailedEvent -= PurchaseFailed;
        _subscribed = false;
    }

    /// <summary>The popup's panel: a title, the helmet on its podium with its name and rarity, the price on the buy button and a close cross.</summary>
    public static AdRemovalPopup Create(SceneObject parent)
    {
        SceneObject root = UIBuild.Node(parent, "AdRemovalPopup", new Vector2(0.5f, 0.5f), new Vector2(560f, 520f), default, new Vector2(0.5f, 0.5f));
        UIBuild.Image(root, UIBuild.Panel(Color.White, 26f, UIBuild.Ink, 3f) with { GradientEnd = Color.Parse("#E4DDF5") }, Color.White, raycast: true);
        var popup = root.AddComponent<AdRemovalPopup>();
        UIBuild.Label(root, "Title", UIBuild.Text("remove_ads_title"), 34f, UIBuild.Ink, new Vector2(500f, 50f), new Vector2(0f, 215f));
        UIBuild.Label(root, "Subtitle", UIBuild.Text("remove_ads_subtitle"), 22f, Color.Parse("#455A64"), new Vector2(500f, 34f), new Vector2(0f, 172f));
        popup._podium = ItemPodium.Build(root, new Vector2(240f, 190f), new Vector2(0f, 62f), withParts: false);
        // The thumbnail belongs to the podium, so Setup's sprite appears on the podium itself and
        // not in a second picture.
        popup._thumb = popup._podium._helmetThumb;
        SceneObject reflection = UIBuild.Node(root, "Reflection", new Vector2(0.5f, 0.5f), new Vector2(120f, 30f), new Vector2(0f, -52f), new Vector2(0.5f, 0.5f));
        popup._reflectionThumb = UIBuild.Image(reflection, null, Color.White.WithAlpha(0.2f));
        reflection.SetActive(false);
        popup._helmetName = UIBuild.Label(root, "Name", "", 28f, UIBuild.Ink, new Vector2(500f, 40f), new Vector2(0f, -62f));
        // The rarity colours are light: they sit on a dark ribbon to stay legible.
        SceneObject ribbon = UIBuild.Node(root, "RarityRibbon", new Vector2(0.5f, 0.5f), new Vector2(220f, 36f), new Vector2(0f, -118f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(ribbon, UIBuild.Panel(UIBuild.Ink, 18f, UIBuild.Ink, 0f), Color.White);
        popup._helmetRarity = UIBuild.Label(ribbon, "Rarity", "", 22f, Color.White, new Vector2(210f, 32f));
        SceneObject buy = UIBuild.TextButton(root, "Buy", "buy", new Vector2(0.5f, 0f), new Vector2(260f, 72f), new Vector2(0f, 70f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, popup.OnClickBuy);
        // The button's own caption is hidden because the price label, of the same size as the
        // button, takes its place.
        buy.Transform.Find("Label")?.Object.SetActive(false);
        popup._priceText = UIBuild.Label(buy, "Price", "", 32f, Color.White, new Vector2(260f, 72f));
        SceneObject close = UIBuild.TextButton(root, "Close", "close_x", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-20f, -20f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, popup.Close);
        // Replaces the text made from the key with a plain cross. The lookup must find a text in
        // the button, or this line throws.
        close.GetComponentInChildren<UIText>()!.Text = "✕";
        return popup;
    }
}

/// <summary>"AdRemovalPopupDemo": the popup over a dark screen for the shipped ad removal product; a result closes it.</summary>
public static class AdRemovalPopupDemo
{
    public const string Name = "AdRemovalPopupDemo";

    public static void Build(Scene scene)
    {
        MenuScene.Enter(scene);
        // Opened on its own, the demo has had no start-up: the billing bridge's catalogue comes up here.
        IAPManager.Current.Initialize();
        // The shipped configuration is tried only when no player is loaded, so a running session
        // keeps its own model.
        if (!UserStateManager.TryGetPlayer(out _) && OnlineManager.Instance is { } online && online.TryUseShippedConfig())
        {
            UserStateManager users = UserStateManager.Instance ?? scene.CreateObject("UserStateManager").AddComponent<UserStateManager>();
            users.SetLocalState(online.CreateOfflineModel());
        }
        scene.CreateObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Parse("#1A1446");
        SceneObject root = scene.CreateObject("AdRemoval");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        AdRemovalPopup popup = AdRemovalPopup.Create(root);
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;
        // Null when the configuration, the product or its reward is missing; Setup then logs an
        // error and the popup opens without helmet or price.
        RewardData? reward = config is not null && config.InAppProductData.TryGetValue(InAppProductId.Parse(AdRemovalPopup.DefaultSku), out InAppProductInfo? product)
            ? product.Rewards?.MaybeRef : null;
        // The flag is ignored: a purchase and a tap on the cross both destroy the popup, whose
        // OnDestroy detaches the handlers.
        popup.Setup(_ => popup.Object.Destroy(), AdRemovalPopup.DefaultSku, reward);
    }
}
