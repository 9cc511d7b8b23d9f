using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// Sells a season's pro pass and its bundle: the season's highlighted premium rewards, the time
/// left and the prices. A store purchase keeps the dialog open until the store answers; one in
/// game currency is taken at once. <see cref="OnPremiumPurchased"/> follows every purchase.
/// </summary>
public sealed class BattlePassPurchaseDialog : Component
{
    public const int MaxHighlightedRewards = 3;
    public const string BackKeyId = "BattlePassPurchaseDialog";

    public delegate void PremiumPurchased(InAppProductInfo product);

    static readonly StateSlot<PremiumPurchased?> s_onPremiumPurchased = new();
    public static event PremiumPurchased? OnPremiumPurchased
    {
        add => s_onPremiumPurchased.Value += value;
        remove => s_onPremiumPurchased.Value -= value;
    }

    internal static void RaisePremiumPurchased(InAppProductInfo product) => s_onPremiumPurchased.Value?.Invoke(product);

    static readonly StateSlot<Action?> s_onCloseCallback = new();
    /// <summary>Run after the dialog closes, when set.</summary>
    public static Action? OnCloseCallback
    {
        get => s_onCloseCallback.Value;
        set => s_onCloseCallback.Value = value;
    }

    LogicBattlePassSeason? _season;
    InAppProductInfo? _productInfo;
    UIText? _timerText;
    bool _storeListening;

    public LogicBattlePassSeason? Season => _season;
    public bool IsOpen => !Object.IsDestroyed && Object.ActiveSelf;
    public string PremiumCostText { get; private set; } = "";
    public string BundleCostText { get; private set; } = "";
    public int BundleLevels { get; private set; }

    /// <summary>The season's look applied to the offer.</summary>
    public BattlePassOfferAssets.SeasonAssets? Look { get; private set; }

    /// <summary>The season's look on the subscription buttons.</summary>
    public BattlePassSubscriptionOfferAssets.SeasonAssets? SubscriptionLook { get; private set; }

    static PlayerModel? Player => UserStateManager.Instance?.PlayerModel;

    /// <summary>Opens over <paramref name="parent"/>; without a season it logs and opens nothing.</summary>
    public static BattlePassPurchaseDialog? Open(SceneObject parent, LogicBattlePassSeason? season)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (season == null || Player is not { } player)
        {
            Log.Warning("Couldn't open BattlePassPurchaseDialog because there is no active season!");
            return null;
        }
        SceneObject o = Fill(parent, "BattlePassPurchaseDialog");
        BattlePassPurchaseDialog dialog = o.AddComponent<BattlePassPurchaseDialog>();
        dialog._season = season;
        dialog.Build(player);
        AnalyticsController.SendUIFlowEvent("battle_pass_purchase");
        RechargeManager.OnTimerRefresh += dialog.RefreshTimer;
        BattlePassScene.OnSeasonChanged += dialog.OnSeasonChanged;
        // The back key closes the offer before it leaves the screen.
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { dialog.Close(); return true; }));
        return dialog;
    }

    /// <summary>Whether the premium offer may be shown: a current season, no premium yet, and products that can be sold.</summary>
    public static bool CanOpen(PlayerModel player, IAPManager? store)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) || player.InApps.HasActiveBattlePassPremium(player))
            return false;
        return IsProductValid(player, season.PremiumProduct, store) && IsProductValid(player, season.BundleProduct, store);
    }

    /// <summary>A product is valid when it exists and is not sold for money, or the store knows it.</summary>
    public static bool IsProductValid(PlayerModel player, MetaRef<InAppProductInfo>? reference, IAPManager? store)
    {
        if (reference?.KeyObject is not InAppProductId id || !player.GameConfig.InAppProductData.TryGetValue(id, out InAppProductInfo? product))
            return false;
        return product.InAppCurrencyType != InAppCurrencyType.RealWorldCurrency || store?.IsProductValid(id.ToString()) == true;
    }

    /// <summary>The season's highlighted premium rewards, at most three: each id's row is searched from the last row back.</summary>
    public static List<RewardId> HighlightedRewards(SharedGameConfig config, LogicBattlePassSeason season)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(season);
        var collected = new List<RewardId>(MaxHighlightedRewards);
        List<LogicBattlePassReward> rows = config.GetBattlePassRewards(season.SeasonId);
        if (rows.Count == 0 || season.HighlightedRewards == null)
            return collected;
        foreach (LogicBattlePassRewardId id in season.HighlightedRewards)
        {
            if (collected.Count >= MaxHighlightedRewards)
                break;
            for (int i = rows.Count - 1; i >= 0; i--)
            {
                if (rows[i].PremiumRewardIds?.Contains(id) != true)
                    continue;
                foreach (RewardId reward in rows[i].PremiumRewards ?? [])
                {
                    if (collected.Count >= MaxHighlightedRewards)
                        break;
                    collected.Add(reward);
                }
                break;
            }
        }
        return collected;
    }

    /// <summary>Levels the bundle's experience would add in the shown season.</summary>
    public static int BundleLevelsGained(PlayerModel player, LogicBattlePassSeason season, InAppProductInfo? bundle)
    {
        ArgumentNullException.ThrowIfNull(player);
        int experience = bundle?.Rewards?.MaybeRef?.BattlePassExperience ?? 0;
        PlayerInAppModel inApps = player.InApps;
        int level = inApps.GetBattlePassLevel(player, season.SeasonId);
        // Read from the rows even before the season has a state: buying the bundle makes one.
        int after = inApps.GetBattlePassLevel(player, season.SeasonId, inApps.GetBattlePassExperience(player) + experience);
        return Math.Max(0, after - level);
    }

    /// <summary>The subscription boxes shown, one per subscription product the configuration has.</summary>
    public IReadOnlyList<BattlePassSubscriptionPurchaseBox> SubscriptionBoxes => _subscriptionBoxes;

    readonly List<BattlePassSubscriptionPurchaseBox> _subscriptionBoxes = new();

    // A subscription gives the pro pass in every season while it runs; its box shows the price and the monthly share.
    void AddSubscriptionButton(SceneObject panel, SubscriptionType type, string productId, string key, float x)
    {
        if (Player?.GameConfig.InAppProductData.TryGetValue(InAppProductId.Parse(productId), out InAppProductInfo? product) != true)
            return;
        BattlePassSubscriptionOfferAssets.SeasonAssets look = SubscriptionLook ?? BattlePassSubscriptionOfferAssets.DefaultRecord;
        TextButton(panel, "Subscribe" + type, key, new Vector2(0.5f, 0f), new Vector2(300f, 56f), new Vector2(x, 50f),
            look.BackgroundSpinLightColor, look.BgImageBack, look.BackgroundOvalColor, () => Purchase(product), 22f);
        _subscriptionBoxes.Add(BattlePassSubscriptionPurchaseBox.Build(panel, type, new Vector2(300f, 60f), new Vector2(x, -330f + 50f + 62f)));
    }

    public void PurchasePremium() => Purchase(Product(_season?.PremiumProduct));

    public void PurchaseBundle() => Purchase(Product(_season?.BundleProduct));

    /// <summary>Buys <paramref name="product"/>: through the store for money, else with the player's currency.</summary>
    public bool Purchase(InAppProductInfo? product)
    {
        if (product?.ProductId is not { } id || UserStateManager.Instance is not { } users)
            return false;
        _productInfo = product;
        if (product.InAppCurrencyType == InAppCurrencyType.RealWorldCurrency)
        {
            IAPManager.PurchaseEventActive = true;
            ListenToStore(true);
            if (GameManager.Instance?.IAPManager.BuyItem(id.ToString(), "", null, Menus.Main) == true)
                return true;
            ListenToStore(false);
            IAPManager.PurchaseEventActive = false;
            return false;
        }
        var action = new LogicCurrencyInAppPurchaseAction(id);
        if (!users.DryExecuteAction(action, out MetaActionResult result))
        {
            if (result == ActionResult.NotEnoughGems)
                ShowNotEnoughGems();
            return false;
        }
        users.ExecuteAction(action);
        ShowRewardPopups(id, product.Rewards?.KeyObject as RewardId);
        return true;
    }

    void ShowRewardPopups(InAppProductId productId, RewardId? rewardId)
    {
        Close();
        IAPManager.PurchaseEventActive = true;
        GameManager.Instance?.IAPManager.ProvideContent(productId, rewardId, null, null, null);
        IAPManager.PurchaseEventActive = false;
        Log.Info("ShowRewardPopups");
        if (_productInfo != null)
            RaisePremiumPurchased(_productInfo);
    }

    void PurchaseCompleted()
    {
        ListenToStore(false);
        Log.Info("Purchase complete! BattlePassPurchaseDialogBase");
        Close();
        if (_productInfo != null)
            RaisePremiumPurchased(_productInfo);
    }

    void PurchaseFailed()
    {
        ListenToStore(false);
        Log.Warning("Purchase FAILED!");
    }

    void ListenToStore(bool listen)
    {
        if (listen == _storeListening)
            return;
        _storeListening = listen;
        if (listen)
        {
            IAPManager.onPurchaseCompleteEvent += PurchaseCompleted;
            IAPManager.onPurchaseFailedEvent += PurchaseFailed;
        }
        else
        {
            IAPManager.onPurchaseCompleteEvent -= PurchaseCompleted;
            IAPManager.onPurchaseFailedEvent -= PurchaseFailed;
        }
    }

    /// <summary>A season switch on the scene closes the offer.</summary>
    void OnSeasonChanged(LogicBattlePassSeason season) => Close();

    public void Close()
    {
        if (Object.IsDestroyed)
            return;
        AnalyticsController.SendUIFlowEvent("previous");
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        RechargeManager.OnTimerRefresh -= RefreshTimer;
        BattlePassScene.OnSeasonChanged -= OnSeasonChanged;
        Object.SetActive(false);
        Object.Destroy();
        OnCloseCallback?.Invoke();
    }

    protected override void OnDestroy()
    {
        ListenToStore(false);
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        RechargeManager.OnTimerRefresh -= RefreshTimer;
        BattlePassScene.OnSeasonChanged -= OnSeasonChanged;
    }

    public void RefreshTimer()
    {
        if (_timerText != null && _season != null && Player is { } player)
            _timerText.Text = UIBuild.Text("battle_pass_ends_in") + " " + ProgressionStage.TimeLeft(player.CurrentTime, _season.EndTime);
    }

    internal static InAppProductInfo? Product(MetaRef<InAppProductInfo>? reference) =>
        reference?.KeyObject is InAppProductId id && Player?.GameConfig.InAppProductData.TryGetValue(id, out InAppProductInfo? product) == true ? product : null;

    internal static string PriceText(InAppProductInfo? product)
    {
        if (product == null)
            return "";
        return product.InAppCurrencyType switch
        {
            InAppCurrencyType.RealWorldCurrency => GameManager.Instance?.IAPManager.GetPriceAndCurrency(product.ProductId!.ToString()) ?? IAPManager.priceError,
            InAppCurrencyType.Free => UIBuild.Text("free"),
            _ => UIBuild.Text(product.InAppCurrencyType == InAppCurrencyType.Gems ? "gems" : "coins") + " " + product.Cost.ToString(CultureInfo.InvariantCulture),
        };
    }

    internal static void ShowNotEnoughGems()
    {
        string text = Qv.Client.Localization.LocalizationManager.Instance?.GetFormattedString("not_enough_x", ["gems"], true) ?? "not_enough_x";
        QVDialogManager.Instance?.OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false, dialog => (dialog as GenericWideInfoDialog)?.InitText(text));
    }

    void Build(PlayerModel player)
    {
        LogicBattlePassSeason season = _season!;
        SceneObject root = Object;
        // The dimmer catches every touch behind the dialog.
        Image(root, Sprite.Rectangle(1f, 1f, Color.Black, 0f), Color.Black.WithAlpha(0.6f), raycast: true);
        Qv.Engine.Assets.AssetStore? assets = World.GetSystem<Qv.Engine.Assets.AssetStore>();
        BattlePassOfferAssets? table = assets != null ? BattlePassOfferAssets.Load(assets) : null;
        BattlePassOfferAssets.SeasonAssets look = Look = table?.GetSeasonAssets(season.SeasonIdGraphics?.ToString()) ?? BattlePassOfferAssets.DefaultRecord;
        BattlePassSubscriptionOfferAssets? subscriptionTable = assets != null ? BattlePassSubscriptionOfferAssets.Load(assets) : null;
        SubscriptionLook = subscriptionTable?.GetSeasonAssets(season.SeasonIdGraphics?.ToString()) ?? BattlePassSubscriptionOfferAssets.DefaultRecord;
        SceneObject panel = Node(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(820f, 660f));
        Image(panel, Panel(look.BgImageBack, 28f, Gold, 4f) with { GradientEnd = look.BgImageFront }, Color.White, raycast: true);
        SceneObject ribbon = Node(panel, "Ribbon", new Vector2(0.5f, 1f), new Vector2(460f, 66f), new Vector2(0f, 0f));
        Image(ribbon, Pill(look.BackgroundOvalColor, Color.Parse("#F09A1A"), Ink, 32f), Color.White);
        Label(ribbon, "Name", BattlePassSeasonTimer.SeasonName(season) + " · " + UIBuild.Text("battle_pass_premium"), 30f, Color.Parse("#3E2000"), new Vector2(440f, 60f));
        _timerText = Label(panel, "Timer", "", 22f, Color.Parse("#D1C4E9"), new Vector2(500f, 30f), new Vector2(0f, 186f));
        Label(panel, "Pitch", UIBuild.Text(look.BubbleLocalizationKey), 24f, Color.White, new Vector2(720f, 34f), new Vector2(0f, 146f));

        List<RewardId> highlighted = HighlightedRewards(player.GameConfig, season);
        for (int k = 0; k < highlighted.Count; k++)
        {
            if (!player.GameConfig.RewardData.TryGetValue(highlighted[k], out RewardData? reward))
                continue;
            SceneObject card = Node(panel, "Highlight" + k, new Vector2(0.5f, 0.5f), new Vector2(170f, 150f), new Vector2((k - (highlighted.Count - 1) / 2f) * 200f, 30f));
            Image(card, Panel(Color.Parse("#FFD54F"), 20f, look.BigRewardBgHighlightColor, 3f) with { GradientEnd = Color.Parse("#F57C00") }, Color.White);
            Label(card, "Amount", ProgressionStage.RewardText(reward), 24f, Color.White, new Vector2(160f, 60f), new Vector2(0f, -40f));
            SceneObject gem = Node(card, "Icon", new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, 22f));
            Image(gem, Panel(reward.Gems > 0 ? Color.Parse("#E040FB") : Color.Parse("#FFCA28"), reward.Gems > 0 ? 10f : 28f, Color.White, 3f), Color.White);
        }

        InAppProductInfo? premium = Product(season.PremiumProduct);
        InAppProductInfo? bundle = Product(season.BundleProduct);
        PremiumCostText = PriceText(premium);
        BundleCostText = PriceText(bundle);
        BundleLevels = BundleLevelsGained(player, season, bundle);
        SceneObject buyPremium = TextButton(panel, "BuyPremium", "battle_pass_buy_premium", new Vector2(0.5f, 0f), new Vector2(300f, 70f),
            new Vector2(bundle != null ? -170f : 0f, 215f), Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), PurchasePremium, 26f);
        Label(buyPremium, "Price", PremiumCostText, 22f, Color.White, new Vector2(300f, 30f), new Vector2(0f, -54f));
        buyPremium.SetActive(premium != null);
        if (bundle != null)
        {
            SceneObject buyBundle = TextButton(panel, "BuyBundle", "battle_pass_buy_bundle", new Vector2(0.5f, 0f), new Vector2(300f, 70f), new Vector2(170f, 215f),
                Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), PurchaseBundle, 26f);
            Label(buyBundle, "Price", BundleCostText, 22f, Color.White, new Vector2(300f, 30f), new Vector2(0f, -54f));
            Label(buyBundle, "Levels", UIBuild.Text("pro_pass_bundle_info").Replace("{0}", BundleLevels.ToString(CultureInfo.InvariantCulture)), 20f, Gold,
                new Vector2(300f, 28f), new Vector2(0f, 52f));
        }
        Label(panel, "SubscriptionPitch", UIBuild.Text((SubscriptionLook ?? BattlePassSubscriptionOfferAssets.DefaultRecord).BubbleLocalizationKey), 16f,
            Color.Parse("#D1C4E9"), new Vector2(720f, 20f), new Vector2(0f, -318f));
        AddSubscriptionButton(panel, SubscriptionType.OneMonth, BattlePassSubscriptionPurchaseBox.OneMonthProductId, "pro_pass_subscribe_one_month", -170f);
        AddSubscriptionButton(panel, SubscriptionType.SixMonth, BattlePassSubscriptionPurchaseBox.SixMonthsProductId, "pro_pass_subscribe_six_months", 170f);
        TextButton(panel, "Close", "cancel", new Vector2(1f, 1f), new Vector2(120f, 56f), new Vector2(-80f, -60f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, Close, 24f);
        RefreshTimer();
    }
}
