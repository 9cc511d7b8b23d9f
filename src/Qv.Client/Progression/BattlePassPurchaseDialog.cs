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
/// left, the prices and the subscriptions. It lays itself over the screen that opens it.
/// </summary>
public sealed class BattlePassPurchaseDialog : BattlePassPurchaseDialogBase
{
    public const string BackKeyId = "BattlePassPurchaseDialog";

    LogicBattlePassSeason? _requestedSeason;
    UIText? _timerText;
    bool _closed;

    public bool IsOpen => !_closed && !Object.IsDestroyed && Object.ActiveSelf;
    public string PremiumCostText { get; private set; } = "";
    public string BundleCostText { get; private set; } = "";
    public int BundleLevels { get; private set; }

    /// <summary>The season's look applied to the offer.</summary>
    public BattlePassOfferAssets.SeasonAssets? Look { get; private set; }

    /// <summary>The season's look on the subscription buttons.</summary>
    public BattlePassSubscriptionOfferAssets.SeasonAssets? SubscriptionLook { get; private set; }

    protected override Vector2 HighlightCardSize => new(170f, 150f);

    /// <summary>Opens over <paramref name="parent"/> for <paramref name="season"/>; without a running season it logs and opens nothing.</summary>
    public static BattlePassPurchaseDialog? Open(SceneObject parent, LogicBattlePassSeason? season)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (season == null)
        {
            Log.Warning("Couldn't open BattlePassPurchaseDialog because there is no active season!");
            return null;
        }
        SceneObject o = Fill(parent, "BattlePassPurchaseDialog");
        BattlePassPurchaseDialog dialog = o.AddComponent<BattlePassPurchaseDialog>();
        dialog._requestedSeason = season;
        dialog.Open();
        return dialog.IsOpen ? dialog : null;
    }

    public override void Open()
    {
        base.Open();
        // The screen's shown season replaces the current one.
        if (_activeSeason != null && _requestedSeason != null)
            _activeSeason = _requestedSeason;
        if (_activeSeason == null || Player is not { } player)
        {
            Log.Warning("Couldn't open BattlePassPurchaseDialog because there is no active season!");
            Close();
            return;
        }
        Build(player);
        AnalyticsController.SendUIFlowEvent("battle_pass_purchase");
        StartListening(closeOnSeasonSwitch: true);
        // The back key closes the offer before it leaves the screen.
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { Close(); return true; }));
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
        if (Product(productId) is not { } product)
            return;
        BattlePassSubscriptionOfferAssets.SeasonAssets look = SubscriptionLook ?? BattlePassSubscriptionOfferAssets.DefaultRecord;
        TextButton(panel, "Subscribe" + type, key, new Vector2(0.5f, 0f), new Vector2(300f, 56f), new Vector2(x, 40f),
            look.BackgroundSpinLightColor, look.BgImageBack, look.BackgroundOvalColor, () => Purchase(product), 22f);
        // The box sits on its own button, under the subscription pitch, apart from the one-season prices above.
        _subscriptionBoxes.Add(BattlePassSubscriptionPurchaseBox.Build(panel, type, new Vector2(300f, 56f), new Vector2(x, -330f + 40f + 56f)));
    }

    public override void Close()
    {
        // Closed once: the store's answer, a season switch and the back key may all ask.
        if (_closed || Object.IsDestroyed)
            return;
        _closed = true;
        AnalyticsController.SendUIFlowEvent("previous");
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        // An overlay leaves at once, without a closing animation.
        Object.SetActive(false);
        base.Close();
    }

    protected override void OnDestroy()
    {
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        base.OnDestroy();
    }

    protected override void OnTick() => RefreshTimer();

    public void RefreshTimer()
    {
        if (_timerText != null && _activeSeason != null && Player is { } player)
            _timerText.Text = UIBuild.Text("battle_pass_ends_in") + " " + ProgressionStage.TimeLeft(player.CurrentTime, _activeSeason.EndTime);
    }

    void Build(PlayerModel player)
    {
        LogicBattlePassSeason season = _activeSeason!;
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

        _highlightParent = Node(panel, "Highlights", new Vector2(0.5f, 0.5f), new Vector2(720f, 160f), new Vector2(0f, 30f));
        RefreshHighlightedRewards();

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
            Color.Parse("#D1C4E9"), new Vector2(720f, 20f), new Vector2(0f, -200f));
        AddSubscriptionButton(panel, SubscriptionType.OneMonth, BattlePassSubscriptionPurchaseBox.OneMonthProductId, "pro_pass_subscribe_one_month", -170f);
        AddSubscriptionButton(panel, SubscriptionType.SixMonth, BattlePassSubscriptionPurchaseBox.SixMonthsProductId, "pro_pass_subscribe_six_months", 170f);
        TextButton(panel, "Close", "cancel", new Vector2(1f, 1f), new Vector2(120f, 56f), new Vector2(-80f, -60f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, Close, 24f);
        RefreshTimer();
    }
}
