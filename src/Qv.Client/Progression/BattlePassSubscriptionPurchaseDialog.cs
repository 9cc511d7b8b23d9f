/*
 * Builds its widgets once in OnCreate; each Open then settles which season is on offer, fills
 * texts and colours through Refresh and starts listening for a season switch. After that OnTick
 * rewrites only the countdown, so prices and colours stay as the last Refresh left them. The
 * inherited _activeSeason drives the title, timer, single-season price and look, and the refresh
 * methods do nothing without it. The subscription prices belong to the boxes made in Build, while
 * the presses on all three offers are handled here.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// The pro pass subscription offer: this season's pass on its own, or a one- or six-month
/// subscription that gives the pro pass in every season while it runs.
/// </summary>
public sealed class BattlePassSubscriptionPurchaseDialog : BattlePassPurchaseDialogBase
{
    /// <summary>
    /// Doubles as the "already built" mark, since OnCreate checks this field alone. Whoever assigns
    /// it beforehand must also assign the cost text, the bubble and the three images, which the
    /// refresh methods use without a null check. The timer and the two store groups may stay null.
    /// </summary>
    public UIText? _name;
    public UIText? _timerText;
    public UIText? _singleSeasonCostText;
    public UIText? _bubbleText;
    public UIImage? _bundleBgImageBack;
    public UIImage? _bundleBgOval;
    public UIImage? _bundleBgSpinLight;
    public SceneObject? _googleObjects;
    public SceneObject? _appleObjects;
    /// <summary>
    /// Filled by Build alone, one month first and six months second; stays empty when Build is
    /// skipped.
    /// </summary>
    readonly List<BattlePassSubscriptionPurchaseBox> _boxes = new();

    public string NameText => _name?.Text ?? "";
    public string TimerText => _timerText?.Text ?? "";
    public string SingleSeasonCostText => _singleSeasonCostText?.Text ?? "";
    public IReadOnlyList<BattlePassSubscriptionPurchaseBox> Boxes => _boxes;

    /// <summary>The season's look applied to the offer.</summary>
    public BattlePassSubscriptionOfferAssets.SeasonAssets? Look { get; private set; }

    protected override void OnCreate()
    {
        if (_name == null)
            Build();
    }

    public override void Open()
    {
        base.Open();
        // The pass screen's shown season replaces the current one.
        if (_activeSeason != null && World.FindComponent<BattlePassSeasonManager>()?.ActiveSeason is { } shown)
            _activeSeason = shown;
        // A shown season can't stand in for a missing one, because the swap above needs
        // _activeSeason to be set already. Returning here skips the analytics event, the refresh
        // and the listening, so a dialog that closes at once reports no purchase flow.
        if (_activeSeason == null)
        {
            Log.Warning("Couldn't open BattlePassSubscriptionPurchaseDialog because there is no active season!");
            Close();
            return;
        }
        AnalyticsController.SendUIFlowEvent("battle_pass_purchase");
        Refresh();
        // Both store groups are built at the same position with the same label, so only one may be
        // active at a time; the Google one is chosen here.
        _googleObjects?.SetActive(true);
        _appleObjects?.SetActive(false);
        StartListening(closeOnSeasonSwitch: true);
    }

    public void Refresh()
    {
        if (_activeSeason == null)
            return;
        // A plain text replacement instead of string.Format: a translation without {0}, or with
        // other braces in it, is shown as it is and doesn't throw. The invariant culture keeps the
        // digits the same for every player.
        _name!.Text = Text("Season_x_ends_in").Replace("{0}", _activeSeason.SeasonNumber.ToString(CultureInfo.InvariantCulture));
        RefreshTimer();
        SetPriceTexts(Product(_activeSeason.PremiumProduct), _singleSeasonCostText!);
        RefreshVisuals();
    }

    /// <summary>
    /// A null product is accepted: the log line then ends without an id, and PriceText decides what
    /// the label says. A null label throws before anything is logged.
    /// </summary>
    public void SetPriceTexts(InAppProductInfo? productInfo, UIText costText)
    {
        ArgumentNullException.ThrowIfNull(costText);
        Log.Info("Set price text: " + productInfo?.ProductId);
        costText.Text = PriceText(productInfo);
    }

    /// <summary>
    /// Counts from the player's CurrentTime to the season's end. Without a player or a season the
    /// label keeps its last text.
    /// </summary>
    public void RefreshTimer()
    {
        if (_timerText != null && _activeSeason != null && Player is { } player)
            _timerText.Text = ProgressionStage.TimeLeft(player.CurrentTime, _activeSeason.EndTime);
    }

    protected override void OnTick() => RefreshTimer();

    public void RefreshVisuals()
    {
        if (_activeSeason == null)
            return;
        BattlePassSubscriptionOfferAssets? table = World.GetSystem<Qv.Engine.Assets.AssetStore>() is { } assets ? BattlePassSubscriptionOfferAssets.Load(assets) : null;
        // Falls back to DefaultRecord when there is no asset store, no table or no result for the
        // season, so the lines below can use the look unchecked. A season without SeasonIdGraphics
        // is looked up with null. The result is also kept in Look for readers outside.
        BattlePassSubscriptionOfferAssets.SeasonAssets look = Look = table?.GetSeasonAssets(_activeSeason.SeasonIdGraphics?.ToString()) ?? BattlePassSubscriptionOfferAssets.DefaultRecord;
        _bundleBgImageBack!.Color = look.BgImageBack;
        _bundleBgOval!.Color = look.BackgroundOvalColor;
        _bundleBgSpinLight!.Color = look.BackgroundSpinLightColor;
        _bubbleText!.Text = Text(look.BubbleLocalizationKey);
    }

    public void OnSingleSeasonPurchaseButtonPressed() => PurchasePremium();

    public void OnOneMonthSubscriptionBuyButtonPressed()
    {
        // The id is looked up on each press, and when nothing is found the press does nothing, so
        // Purchase gets a product that exists. The six-month button works the same way.
        if (Product(BattlePassSubscriptionPurchaseBox.OneMonthProductId) is { } product)
            Purchase(product);
    }

    public void OnSixMonthSubscriptionBuyButtonPressed()
    {
        if (Product(BattlePassSubscriptionPurchaseBox.SixMonthsProductId) is { } product)
            Purchase(product);
    }

    public void OnTermsOfServiceButtonPressed() => HelperMethods.OpenUrl(BattlePassProInfoDialog.TermsUrl);

    public void OnGoogleCancellationInfoButtonPressed() => HelperMethods.OpenUrl(BattlePassProInfoDialog.CancellationUrl);

    public void OnAppleCancellationInfoButtonPressed() => HelperMethods.OpenUrl(BattlePassSubscriptionExpiryDialog.AppleCancellationUrl);

    /// <summary>
    /// The back button comes through here too, so both ways out report the "previous" step. The
    /// early Close in Open doesn't, as no purchase step was reported there.
    /// </summary>
    public void OnCloseClicked()
    {
        AnalyticsController.SendUIFlowEvent("previous");
        Close();
    }

    public override void OnBackButtonPress() => OnCloseClicked();

    /// <summary>
    /// Assigns every widget field the refresh methods rely on. Name, timer, bubble and price start
    /// as empty text and get their words from Refresh, so Build needs no season.
    /// </summary>
    void Build()
    {
        SceneObject root = Object;
        SceneObject band = Node(root, "Background", new Vector2(0.5f, 0.5f), new Vector2(700f, 170f), new Vector2(0f, 170f));
        _bundleBgImageBack = Image(band, Panel(Color.White, 24f, Gold, 3f) with { GradientEnd = Color.Parse("#C0C0C0") }, Color.Parse("#0288D1"));
        SceneObject spin = Node(band, "SpinLight", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(-250f, 0f));
        // The 75 is half the node's width of 150, scaled to 75 × 0.92 = 69; the oval below does
        // the same with 48 × 0.92 = 44.16 for its width of 96. Resize a node and this number has
        // to follow.
        _bundleBgSpinLight = Image(spin, Panel(Color.White, 75f * 0.92f, Color.White.WithAlpha(0f), 0f), Color.Parse("#B3E5FC"));
        SceneObject oval = Node(spin, "Oval", new Vector2(0.5f, 0.5f), new Vector2(96f, 96f));
        _bundleBgOval = Image(oval, Panel(Color.White, 48f * 0.92f, Gold, 3f), Color.Parse("#01223A"));
        Label(oval, "Star", "★", 54f, Gold, new Vector2(90f, 90f));
        _name = Label(band, "Name", "", 32f, Color.White, new Vector2(480f, 48f), new Vector2(60f, 40f));
        _timerText = Label(band, "Timer", "", 24f, Gold, new Vector2(480f, 34f), new Vector2(60f, 0f));
        _bubbleText = Label(band, "Bubble", "", 20f, Color.White, new Vector2(480f, 56f), new Vector2(60f, -48f));
        _bubbleText.WordWrap = true;

        // Column centres for single season, one month and six months. Buttons and plates are 210
        // wide, so a step of 230 leaves gaps of 20, and the row spans -335 to 335, inside the 700
        // wide band.
        float[] columns = [-230f, 0f, 230f];
        // The price boxes write light text: each price stands on a dark plate.
        foreach (float x in columns)
        {
            SceneObject plate = Node(root, "PricePlate", new Vector2(0.5f, 0.5f), new Vector2(210f, 64f), new Vector2(x, -45f));
            Image(plate, Panel(Color.Parse("#1A1033"), 16f, Gold, 2f), Color.White);
        }
        SceneObject single = TextButton(root, "SingleSeason", "battle_pass_buy_premium", new Vector2(0.5f, 0.5f), new Vector2(210f, 60f), new Vector2(columns[0], 25f),
            Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OnSingleSeasonPurchaseButtonPressed, 20f);
        // A child of the button, so its offset adds to the button's: 25 - 70 = -45, the height of
        // the plates and of the two subscription boxes. Moving the button alone would carry the
        // price off its plate.
        _singleSeasonCostText = Label(single, "Price", "", 24f, Color.White, new Vector2(210f, 30f), new Vector2(0f, -70f));
        TextButton(root, "OneMonth", "pro_pass_subscribe_one_month", new Vector2(0.5f, 0.5f), new Vector2(210f, 60f), new Vector2(columns[1], 25f),
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Color.Parse("#01223A"), OnOneMonthSubscriptionBuyButtonPressed, 20f);
        _boxes.Add(BattlePassSubscriptionPurchaseBox.Build(root, SubscriptionType.OneMonth, new Vector2(210f, 60f), new Vector2(columns[1], -45f)));
        TextButton(root, "SixMonths", "pro_pass_subscribe_six_months", new Vector2(0.5f, 0.5f), new Vector2(210f, 60f), new Vector2(columns[2], 25f),
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Color.Parse("#01223A"), OnSixMonthSubscriptionBuyButtonPressed, 20f);
        _boxes.Add(BattlePassSubscriptionPurchaseBox.Build(root, SubscriptionType.SixMonth, new Vector2(210f, 60f), new Vector2(columns[2], -45f)));

        _googleObjects = Node(root, "Google", new Vector2(0.5f, 0.5f), new Vector2(300f, 44f), new Vector2(-160f, -135f));
        TextButton(_googleObjects, "Cancellation", "pro_pass_cancel_button", new Vector2(0.5f, 0.5f), new Vector2(280f, 44f), Vector2.Zero,
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, OnGoogleCancellationInfoButtonPressed, 18f);
        _appleObjects = Node(root, "Apple", new Vector2(0.5f, 0.5f), new Vector2(300f, 44f), new Vector2(-160f, -135f));
        TextButton(_appleObjects, "Cancellation", "pro_pass_cancel_button", new Vector2(0.5f, 0.5f), new Vector2(280f, 44f), Vector2.Zero,
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, OnAppleCancellationInfoButtonPressed, 18f);
        TextButton(root, "Terms", "terms_of_service", new Vector2(0.5f, 0.5f), new Vector2(280f, 44f), new Vector2(160f, -135f),
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, OnTermsOfServiceButtonPressed, 18f);
        TextButton(root, "Close", "close", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), new Vector2(0f, -222f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, OnCloseClicked, 22f);
    }
}
