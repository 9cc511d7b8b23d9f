/*
 * Announces a new season, promotes unclaimed premium rewards, and picks which pass notice the menu
 * shows. BattlePassMenuNotices waits in Update for a quiet menu; TryShow then dry-runs a player
 * action, and only if that passes opens the dialog and executes the action. Both dialogs read the
 * active season after base.Open(), close at once when they cannot show it, and refresh their timer
 * on each tick. A purchase after the promotion comes back through a static event that opens the
 * unlock dialog. A date-bound info button for the legacy menu stands apart from this flow.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Shop;
using Qv.Client.Services.Payments;

namespace Qv.Client.Progression;

/// <summary>Announces a new season once: opening it stores the season under "activeSeasonId" and counts as a promotion when one is due.</summary>
public sealed class BattlePassNewSeasonDialog : BattlePassRewardsDialogBase
{
    /// <summary>
    /// Settings key written by Open once a season and a player are there; an opening that closes
    /// itself early leaves the stored value as it was.
    /// </summary>
    public const string ActiveSeasonKey = "activeSeasonId";

    public UIText? _seasonNumberText;
    public UIText? _seasonNameText;
    public UIText? _seasonTimerText;
    public string SeasonNumberText => _seasonNumberText?.Text ?? "";
    public string SeasonNameText => _seasonNameText?.Text ?? "";
    public string TimerText => _seasonTimerText?.Text ?? "";

    protected override void OnCreate()
    {
        // The first label doubles as the "already built" mark: if it is set before creation, no
        // nodes are added, so the other labels must be set as well.
        if (_seasonNumberText == null)
            Build();
    }

    public override void Open()
    {
        base.Open();
        // The season is read only after base.Open(). Without a season or a loaded player the
        // dialog closes before anything is stored, counted or listened to.
        if (_activeSeason is not { } season || UserStateManager.Instance is not { PlayerModel: not null } users)
        {
            Close();
            return;
        }
        SetupTexts();
        RefreshHighlightedRewards();
        // Fills the timer now, so the label is not blank until the first tick.
        OnRefreshTimer();
        // The announcement passes false here, while the unclaimed rewards promotion passes true
        // and so asks to be closed when the season switches.
        StartListening(closeOnSeasonSwitch: false);
        if (World.GetSystem<SettingsStore>() is { } store)
        {
            store.SetString(ActiveSeasonKey, season.SeasonId!.ToString());
            // Saved right after the write, so the stored season does not depend on a later save.
            store.Save();
        }
        var promo = new PlayerBattlePassIncrementPromoTriggeredCountAction();
        // The dry run decides whether a promotion is due. A refusal is an ordinary outcome here,
        // so it is not logged, and the dialog stays open either way.
        if (users.DryExecuteAction(promo, logFailed: false))
            users.ExecuteAction(promo);
    }

    public void SetupTexts()
    {
        if (_activeSeason == null)
            return;
        _seasonNumberText!.Text = BattlePassSeasonTimer.SeasonName(_activeSeason);
        _seasonNameText!.Text = BattlePassSeasonTimer.SeasonTitle(_activeSeason);
    }

    public void OnRefreshTimer()
    {
        // Time left is measured from the player's CurrentTime, not the device clock. Without a
        // season or a player the last text stays.
        if (_activeSeason != null && UserStateManager.TryGetPlayer(out PlayerModel? player))
            _seasonTimerText!.Text = ProgressionStage.TimeLeft(player.CurrentTime, _activeSeason.EndTime);
    }

    public void OnPlayNowButtonPressed()
    {
        // Pressed on the pass screen itself, the button only closes the dialog, since loading the
        // scene again would restart the screen the player is on.
        if (World.ActiveScene.Name != BattlePassScene.Name)
            World.LoadScene(BattlePassScene.Name);
        Close();
    }

    protected override void OnTick() => OnRefreshTimer();

    void Build()
    {
        SceneObject root = Object;
        SceneObject ribbon = Node(root, "Ribbon", new Vector2(0.5f, 1f), new Vector2(440f, 66f), new Vector2(0f, -10f));
        Image(ribbon, Pill(Gold, Color.Parse("#F09A1A"), Ink, 32f), Color.White);
        Label(ribbon, "Title", Text("battle_pass_new_season_title"), 30f, Color.Parse("#3E2000"), new Vector2(420f, 60f));
        _seasonNumberText = Label(root, "SeasonNumber", "", 34f, Ink, new Vector2(560f, 48f), new Vector2(0f, 130f));
        _seasonNameText = Label(root, "SeasonName", "", 24f, Color.Parse("#5E35B1"), new Vector2(560f, 34f), new Vector2(0f, 92f));
        _seasonTimerText = Label(root, "Timer", "", 22f, Color.Parse("#6A5A8C"), new Vector2(560f, 30f), new Vector2(0f, 60f));
        _highlightParent = Node(root, "Highlights", new Vector2(0.5f, 0.5f), new Vector2(600f, 150f), new Vector2(0f, -30f));
        TextButton(root, "PlayNow", "battle_pass_play_now", new Vector2(0.5f, 0f), new Vector2(240f, 60f), new Vector2(-130f, 50f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, OnPlayNowButtonPressed, 24f);
        TextButton(root, "Close", "close", new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(130f, 50f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, Close, 22f);
    }
}

/// <summary>Points a player without the pro pass at the premium rewards they have reached but cannot claim yet.</summary>
public sealed class BattlePassUnclaimedPromotionDialog : BattlePassPurchaseDialogBase
{
    public UIText? _seasonNumberText;
    public UIText? _seasonNameText;
    public UIText? _seasonTimerText;
    public UIText? _unclaimedRewardsText;
    public UIText? _premiumPassCostText;
    public UIImage? _background;
    public string UnclaimedRewardsText => _unclaimedRewardsText?.Text ?? "";
    public string PremiumPassCostText => _premiumPassCostText?.Text ?? "";

    /// <summary>The season's look applied to the dialog.</summary>
    public BattlePassPromoAssets.SeasonAssets? Look { get; private set; }

    protected override void OnCreate()
    {
        if (_seasonNumberText == null)
            Build();
    }

    public override void Open()
    {
        base.Open();
        // TryShow makes its own CanOpen check before it asks for the dialog. This one runs when
        // the dialog really opens, as the player or the shop may have changed while it was queued.
        if (_activeSeason == null || Player is not { } player || !CanOpen(player, IAPManager.Current))
        {
            Close();
            return;
        }
        // Texts, rewards and colours are filled before the dialog starts listening and reports
        // itself as seen; an opening refused above reports no event.
        Refresh();
        StartListening(closeOnSeasonSwitch: true);
        AnalyticsController.SendUIFlowEvent("battle_pass_unclaimed_promo");
    }

    public void Refresh()
    {
        SetupTexts();
        RefreshHighlightedRewards();
        RefreshVisuals();
    }

    public void SetupTexts()
    {
        if (_activeSeason == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        _seasonNumberText!.Text = BattlePassSeasonTimer.SeasonName(_activeSeason);
        _seasonNameText!.Text = BattlePassSeasonTimer.SeasonTitle(_activeSeason);
        // The returned flag is ignored because the out count carries the answer. A count of 3 puts
        // "3" in place of "{0}" in the localized text, and a count of 0 leaves the label empty
        // instead of announcing zero rewards.
        player.InApps.TryGetClaimableBattlePassRewardCount(player, _activeSeason.SeasonId, enforcePremium: false, out int count);
        _unclaimedRewardsText!.Text = count > 0 ? Text("pro_pass_unclaimed_rewards").Replace("{0}", count.ToString(CultureInfo.InvariantCulture)) : "";
        _premiumPassCostText!.Text = PriceText(Product(_activeSeason.PremiumProduct));
        OnRefreshTimer();
    }

    public void RefreshVisuals()
    {
        if (_activeSeason == null || _background == null)
            return;
        BattlePassPromoAssets? table = World.GetSystem<Qv.Engine.Assets.AssetStore>() is { } assets ? BattlePassPromoAssets.Load(assets) : null;
        // Falls back in two steps. A loaded table gives the record of the season's graphics id, or
        // its first record when the id is unknown or null. Without an asset store, or when the
        // table fails to load, the built-in default record is used, so look is not null.
        BattlePassPromoAssets.SeasonAssets look = table?.GetSeasonAssets(_activeSeason.SeasonIdGraphics?.ToString()) ?? BattlePassPromoAssets.DefaultRecord;
        Look = look;
        _background.Sprite = Panel(look.Background, 22f, Gold, 3f) with { GradientEnd = look.BackgroundEnd };
        // Build tints a plain white panel purple. The season's sprite has its own gradient, so the
        // tint goes back to white to show those colours unchanged.
        _background.Color = Color.White;
    }

    public void OnRefreshTimer()
    {
        if (_activeSeason != null && UserStateManager.TryGetPlayer(out PlayerModel? player))
            _seasonTimerText!.Text = ProgressionStage.TimeLeft(player.CurrentTime, _activeSeason.EndTime);
    }

    protected override void OnTick() => OnRefreshTimer();

    /// <summary>The buy button: the pro pass offer of the season takes over.</summary>
    public void OnBuyButtonPressed()
    {
        // Season and parent are taken before Close, so the offer does not depend on what closing
        // does to this dialog's state or its place in the tree.
        LogicBattlePassSeason? season = _activeSeason;
        SceneObject? parent = Object.Transform.Parent?.Object;
        Close();
        if (season != null && parent != null)
            BattlePassPurchaseDialog.Open(parent, season);
    }

    void Build()
    {
        SceneObject root = Object;
        SceneObject band = Node(root, "Background", new Vector2(0.5f, 1f), new Vector2(600f, 150f), new Vector2(0f, -80f));
        _background = Image(band, Panel(Color.White, 22f, Gold, 3f), Color.Parse("#5E35B1"));
        _seasonNumberText = Label(band, "SeasonNumber", "", 34f, Gold, new Vector2(560f, 48f), new Vector2(0f, 36f));
        _seasonNameText = Label(band, "SeasonName", "", 22f, Color.White, new Vector2(560f, 30f), new Vector2(0f, 0f));
        _seasonTimerText = Label(band, "Timer", "", 20f, Color.Parse("#D1C4E9"), new Vector2(560f, 28f), new Vector2(0f, -34f));
        _unclaimedRewardsText = Label(root, "Unclaimed", "", 26f, Ink, new Vector2(580f, 40f), new Vector2(0f, 40f));
        _highlightParent = Node(root, "Highlights", new Vector2(0.5f, 0.5f), new Vector2(600f, 150f), new Vector2(0f, -60f));
        SceneObject buy = TextButton(root, "Buy", "battle_pass_buy_premium", new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(-130f, 56f),
            Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OnBuyButtonPressed, 24f);
        // A child of the buy button, so the price moves and hides with it.
        _premiumPassCostText = Label(buy, "Price", "", 20f, Ink, new Vector2(260f, 28f), new Vector2(0f, 48f));
        TextButton(root, "Close", "close", new Vector2(0.5f, 0f), new Vector2(200f, 64f), new Vector2(140f, 56f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, Close, 22f);
    }
}

/// <summary>Hides the battle pass element it sits on: this market's build does not offer it.</summary>
public sealed class BattlePassChinaDisable : Component
{
    protected override void OnCreate() => Object.SetActive(false);
}

/// <summary>
/// The menu's own pass notices, once per menu entry when the player is loaded: the reminder of an
/// expiring subscription first, else the promotion of unclaimed premium rewards.
/// </summary>
public sealed class BattlePassMenuNotices : Component
{
    bool _done;

    public static BattlePassMenuNotices AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateObject(nameof(BattlePassMenuNotices)).AddComponent<BattlePassMenuNotices>();
    }

    protected override void Update()
    {
        // Checked on each update until start-up has completed and a player is loaded; a failed
        // check leaves _done false, so the next update tries again.
        if (_done || GameManager.Instance is not { InitCompleted: true } || UserStateManager.Instance is not { PlayerModel: { } player } users)
            return;
        // Dialogs queued at start-up (tutorial, rewards) go first; the notices wait for a quiet menu.
        if (QVDialogManager.Instance is not { } dialogs || dialogs.ShownDialogCount > 0 || dialogs.GetQueueLenght() > 0 || player.Tutorial.IsTutorialRunning())
            return;
        // Set before TryShow, so the one attempt is spent even when no notice is due. Later
        // updates return at the first check.
        _done = true;
        if (TryShow(users, player, dialogs) == QVDialogManager.QVDialogType.BattlePassUnclaimedPromotionDialog)
            ListenForPurchase();
    }

    /// <summary>A pass bought from the promotion is announced here, since the menu has no pass screen to do it.</summary>
    internal void ListenForPurchase()
    {
        // Removing first keeps the handler subscribed once however often this is called; removing
        // a handler that is not there does nothing.
        BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;
        BattlePassPurchaseDialog.OnPremiumPurchased += OnPremiumPurchased;
    }

    void OnPremiumPurchased(InAppProductInfo product)
    {
        // Unsubscribes before opening, so one call to ListenForPurchase announces one purchase at
        // most.
        BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;
        BattlePassProUnlockDialog.OpenAfterPurchase(product);
    }

    /// <summary>
    /// The event is static and would keep a destroyed component reachable, and still announcing
    /// purchases, after the menu is left.
    /// </summary>
    protected override void OnDestroy() => BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;

    /// <summary>Which notice opens now, if any; the chosen one runs its action.</summary>
    public static QVDialogManager.QVDialogType? TryShow(UserStateManager users, PlayerModel player, QVDialogManager dialogs)
    {
        ArgumentNullException.ThrowIfNull(users);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(dialogs);
        // The pattern "is not > 0" also accepts null. With no MenuHandler the length is null and
        // the reminder may show; a length of 0 passes too, while 2 skips the reminder and goes on
        // to the promotion.
        if (MenuHandler.Instance?.GetPopupQueueLength() is not > 0 && player.InApps.CanShowSubscriptionRenewalPopup(player))
        {
            var renewal = new PlayerBattlePassTriggerRenewalPopup();
            // When the dry run refuses, control falls through to the promotion below, so a refused
            // reminder does not use up the notice.
            if (users.DryExecuteAction(renewal, logFailed: false))
            {
                users.ExecuteAction(renewal);
                dialogs.OpenDialog(QVDialogManager.QVDialogType.BattlePassSubscriptionExpiryDialog, false, null);
                return QVDialogManager.QVDialogType.BattlePassSubscriptionExpiryDialog;
            }
        }
        var promo = new PlayerBattlePassIncrementPromoTriggeredCountAction();
        // Both conditions come before any change: if either fails, no dialog is requested and the
        // promotion is not counted.
        if (!users.DryExecuteAction(promo, logFailed: false) || !BattlePassPurchaseDialog.CanOpen(player, IAPManager.Current))
            return null;
        dialogs.OpenDialog(QVDialogManager.QVDialogType.BattlePassUnclaimedPromotionDialog, false, null);
        users.ExecuteAction(promo);
        return QVDialogManager.QVDialogType.BattlePassUnclaimedPromotionDialog;
    }
}

/// <summary>
/// The dated season's info button of the legacy menu: shown only while the game's date is in March
/// 2018, and it queues the empty season info popup on the menu canvas's handler.
/// </summary>
public sealed class SeasonInfoButton : Component
{
    public MenuHandler? menuHandler;

    public static bool IsSeasonDate(MetaTime time)
    {
        DateTime date = time.ToDateTime();
        // Year and month must both match: 31 March 2018 passes, while 1 April 2018 and 15 March
        // 2019 do not.
        return date.Year == 2018 && date.Month == 3;
    }

    protected override void Start()
    {
        // A handler assigned beforehand is kept; otherwise it is looked up on the object named
        // "Canvas" and stays null when there is none.
        menuHandler ??= World.FindObject("Canvas")?.GetComponent<MenuHandler>();
        // Uses the player's time when one is loaded, else the device's UTC clock. The date is
        // tested only here, so a button already on screen does not change when the month turns.
        MetaTime now = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.CurrentTime : MetaTime.FromDateTime(DateTime.UtcNow);
        Object.SetActive(IsSeasonDate(now));
    }

    public void ShowInfoPopup()
    {
        // Covers both a missing handler and a handler without this popup; in either case the press
        // does nothing.
        if (menuHandler?.GetPopup(Popups.SerpentInfoPopup) is not { } popup)
            return;
        popup.Init("", "", "", "", "", null, Vector2.One, null, null, -1f);
        menuHandler.ShowPopup(popup, bypassQueue: false, addNextInQueue: false);
    }
}
