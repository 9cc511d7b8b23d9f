/*
 * Presents the player's part pools and coordinates the dialogs reached from them. Open fills the
 * timer, the bars and the refill button through Refresh, which RechargeManager's timer event
 * repeats while the dialog is enabled. The premium, collecting and info buttons hide the
 * presenter, open another dialog and hook static events whose handlers bring the presenter back.
 * Buying the pass starts CarPartPoolsAnimator on the same bar objects, and Refresh leaves those
 * alone while it runs. Since the events are static, flags track the hooks, and DropSubscriptions
 * releases those on other dialogs on Close and OnDisable.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.UI.Characters;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;
using Qv.Client.UI;

namespace Qv.Client.Screens.CarPartPools;

/// <summary>
/// The car-part pools: the time to the next recharge, the five bars, a refill for gems, the premium
/// pass that enlarges every pool, and help texts. The presenter gives a tip while it is open.
/// </summary>
public sealed class CarPartPoolsDialog : QVDialog
{
    public const string TipKey = "carpartpool_tip";

    public SceneObject? _rechargeTimerContainer;
    public UIText? _rechargeTimer;
    public CarPartPoolBar? _commonPartPool;
    public CarPartPoolBar? _uncommonPartPool;
    public CarPartPoolBar? _rarePartPool;
    public CarPartPoolBar? _epicPartPool;
    public CarPartPoolBar? _legendaryPartPool;
    public SceneObject? _refillButtonContainer;
    public UIRichText? _refillCost;
    public CarPartPoolsAnimator? _poolAnimator;

    /// <summary>
    /// Stays set when OnPremiumPurchased or OnPurchaseDialogClosed takes its own handler off. The
    /// next ListenToPurchaseDialog call then removes it a second time, which does nothing for a
    /// handler that is no longer there.
    /// </summary>
    bool _listeningToPurchaseDialog;
    bool _listeningToInfoDialog;
    bool _listeningToWideInfo;
    bool _ticking;

    /// <summary>
    /// Empty while the container is hidden, because RefreshTimer leaves the last text in the label
    /// when the pools are full.
    /// </summary>
    public string RechargeTimerText => _rechargeTimerContainer is { ActiveSelf: true } ? _rechargeTimer?.Text ?? "" : "";
    public bool RefillShown => _refillButtonContainer?.ActiveSelf ?? false;
    public string RefillCostText => _refillCost?.Text ?? "";
    public CarPartPoolsAnimator? Animator => _poolAnimator;

    /// <summary>The battle pass offer opened from here, while it is open.</summary>
    public BattlePassPurchaseDialog? PurchaseDialog { get; private set; }

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate()
    {
        if (_poolAnimator == null)
            Build();
    }

    protected override void OnEnable()
    {
        // The flag keeps the handler on the static event just once, and OnDisable uses the same
        // flag to take it off again.
        if (!_ticking)
        {
            RechargeManager.OnTimerRefresh += Refresh;
            _ticking = true;
        }
    }

    protected override void OnDisable()
    {
        if (_ticking)
        {
            RechargeManager.OnTimerRefresh -= Refresh;
            _ticking = false;
        }
        // Covers a dialog that is switched off without Close; after Close the flags are already
        // down and this does nothing.
        DropSubscriptions();
    }

    public override void Open()
    {
        base.Open();
        // Fills the labels at once, so the dialog does not wait for the next timer event to show
        // current values.
        Refresh();
        ShowCharacter();
        AnalyticsController.SendUIFlowEvent("open_car_parts_popup");
    }

    public override void Close()
    {
        AnalyticsController.SendUIFlowEventPrevious();
        base.Close();
        HideCharacter();
        DropSubscriptions();
    }

    public void Refresh()
    {
        // The timer is separate from the bars and goes on during the growth animation. The bars
        // and the refill button wait, as a refresh would draw the final values over the growing
        // ones.
        RefreshTimer();
        if (_poolAnimator is { AnimationRunning: true })
            return;
        _commonPartPool?.Refresh(LogicRarity.Common);
        _uncommonPartPool?.Refresh(LogicRarity.Uncommon);
        _rarePartPool?.Refresh(LogicRarity.Rare);
        _epicPartPool?.Refresh(LogicRarity.Epic);
        _legendaryPartPool?.Refresh(LogicRarity.Legendary);
        RefreshBattlePassButton();
    }

    public void RefreshTimer()
    {
        // Without a player or pools the container simply keeps its last state.
        if (_rechargeTimerContainer == null || Player is not { } player || player.Inventory.CarPartPools is not { } pools)
            return;
        if (pools.AllPoolsFull(player))
        {
            _rechargeTimerContainer.SetActive(false);
            return;
        }
        _rechargeTimerContainer.SetActive(true);
        if (_rechargeTimer != null && LocalizationManager.Instance is { } texts)
        {
            // The countdown runs to the last recharge plus the configured duration: a recharge one
            // hour ago with a duration of four hours leaves three hours to show.
            MetaTime next = pools.PoolsLastRechargedTime + player.GameConfig.CarPartPoolSettings.RechargeDuration;
            _rechargeTimer.Text = texts.GetFormattedString("carpart_recharge_timer", texts.GetLocalizedTimerWithTwoValues(player.CurrentTime, next), false);
        }
    }

    /// <summary>The gem refill: offered while refills are on, priced in gems, and some pool is not full.</summary>
    public void RefreshBattlePassButton()
    {
        if (_refillButtonContainer == null || Player is not { } player)
            return;
        LogicCarPartPools? pools = player.Inventory.CarPartPools;
        int cost = 0;
        // The order of the conditions matters: the null check guards the calls on pools, and cost
        // is written when TryGetRefillCost is reached. If an earlier condition fails, cost stays
        // 0, but shown is then false and that 0 is not printed.
        bool shown = player.GameConfig.CarPartPoolSettings.RefillEnabled && pools != null
            && pools.TryGetRefillCost(player, out cost) && !pools.AllPoolsFull(player);
        _refillButtonContainer.SetActive(shown);
        if (shown && _refillCost != null)
            _refillCost.Text = cost.ToString(CultureInfo.InvariantCulture) + LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Gems);
    }

    public void TryPurchaseRefill()
    {
        UserStateManager users = UserStateManager.Require();
        var refill = new LogicRefillCarPartPoolsAction();
        // The dry run also yields the reason for a refusal. Too few gems brings up a message, any
        // other refusal shows none, and the Refresh below runs in each case.
        if (users.DryExecuteAction(refill, out MetaActionResult result))
            users.ExecuteAction(refill);
        else if (result == ActionResult.NotEnoughGems)
            OpenWideInfo(LocalizationManager.Instance?.GetFormattedString("not_enough_x", "gems", true) ?? "not_enough_x");
        Refresh();
    }

    public void OpenBattlePassPurchaseDialog()
    {
        // The offer is opened beside this dialog, under the same parent; without a parent there is
        // nowhere to put it and the call does nothing.
        if (Object.Transform.Parent?.Object is not { } parent)
            return;
        PlayerModel player = UserStateManager.RequirePlayer();
        player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season);
        PurchaseDialog = BattlePassPurchaseDialog.Open(parent, season);
        HideCharacter();
        ListenToPurchaseDialog(true);
    }

    public void OpenInfoDialog()
    {
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CarPartPoolsInfoDialog, false, null);
        HideCharacter();
        ListenToInfoDialog(true);
    }

    /// <summary>Which rarity each deck slot collects, in the rarity's colour.</summary>
    public void ShowCollectingPartsInfo()
    {
        // A second tap before the text is closed must not add the handler again, or ShowCharacter
        // would run twice on closing.
        if (!_listeningToWideInfo)
        {
            GenericWideInfoDialog.OnClosed += OnWideInfoClosed;
            _listeningToWideInfo = true;
        }
        HideCharacter();
        OpenWideInfo(CollectingPartsText());
    }

    public string CollectingPartsText()
    {
        LocalizationManager? texts = LocalizationManager.Instance;
        var values = new string[3];
        if (Player is { } player)
        {
            // The deck may be shorter than the three slots: two known cars give two coloured names
            // and an empty third value. A car missing from the config leaves its own slot empty,
            // so later cars keep their positions.
            List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = "";
                if (i >= deck.Count || !player.GameConfig.CarData.TryGetValue(deck[i], out LogicCarInfo? car) || car == null)
                    continue;
                // The common bar serves as a colour lookup for whichever rarity the car has; white
                // is used when there is no bar to ask.
                Color colour = _commonPartPool?.GetRarityTextColor(car.Rarity) ?? Color.White;
                string rarity = texts?.GetString(car.Rarity.ToString()) ?? car.Rarity.ToString();
                string name = texts?.GetFormattedString("rarity_car", rarity, false) ?? rarity;
                values[i] = "<color=#" + Hex(colour) + ">" + name + "</color>";
            }
        }
        // Without a player the loop above did not run and the entries are still null; the
        // formatter gets empty strings instead.
        for (int i = 0; i < values.Length; i++)
            values[i] ??= "";
        return texts?.GetFormattedString("collecting_parts_for", values, false) ?? "collecting_parts_for";
    }

    public void ShowCharacter()
    {
        if (CharacterSingleton.Instance is not { } presenter)
            return;
        presenter.SetDialogue(TipKey, null);
        presenter.SayNextLine();
    }

    static void HideCharacter() => CharacterSingleton.Instance?.HideCharacterSingleton(true, null);

    static void OpenWideInfo(string text) =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false, dialog => (dialog as GenericWideInfoDialog)?.InitText(text));

    void OnPremiumPurchased(InAppProductInfo product)
    {
        Log.Info("BattlePassPurchaseDialog_OnPremiumPurchased");
        // Called directly because Refresh skips this button while the animation is running.
        RefreshBattlePassButton();
        _poolAnimator?.RunAnimation();
        // The handler removes itself, so a repeated event does not start the growth over again.
        BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;
    }

    void OnPurchaseDialogClosed()
    {
        PurchaseDialog = null;
        // The callback is a single shared slot. Delegate equality compares target and method, so
        // the slot is cleared if it still holds this dialog's handler, while a callback set by
        // another owner stays.
        if (BattlePassPurchaseDialog.OnCloseCallback == OnPurchaseDialogClosed)
            BattlePassPurchaseDialog.OnCloseCallback = null;
        ShowCharacter();
    }

    void ListenToPurchaseDialog(bool listen)
    {
        // Existing hooks come off before new ones go on, so calling this twice with true leaves
        // one subscription, not two.
        if (_listeningToPurchaseDialog)
        {
            BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;
            if (BattlePassPurchaseDialog.OnCloseCallback == OnPurchaseDialogClosed)
                BattlePassPurchaseDialog.OnCloseCallback = null;
            _listeningToPurchaseDialog = false;
        }
        if (!listen)
            return;
        BattlePassPurchaseDialog.OnPremiumPurchased += OnPremiumPurchased;
        // A plain assignment: a callback stored here before is replaced, not added to.
        BattlePassPurchaseDialog.OnCloseCallback = OnPurchaseDialogClosed;
        _listeningToPurchaseDialog = true;
    }

    void ListenToInfoDialog(bool listen)
    {
        if (_listeningToInfoDialog)
        {
            CarPartPoolsInfoDialog.OnClosed -= OnInfoDialogClosed;
            CarPartPoolsInfoDialog.OnBattlePassPurchaseDialogOpened -= OnInfoOpenedPurchaseDialog;
            _listeningToInfoDialog = false;
        }
        if (!listen)
            return;
        CarPartPoolsInfoDialog.OnClosed += OnInfoDialogClosed;
        CarPartPoolsInfoDialog.OnBattlePassPurchaseDialogOpened += OnInfoOpenedPurchaseDialog;
        _listeningToInfoDialog = true;
    }

    /// <summary>
    /// Raised when the player closes the info dialog, not when it hands over to the purchase offer,
    /// so the presenter can return at once.
    /// </summary>
    void OnInfoDialogClosed()
    {
        ListenToInfoDialog(false);
        ShowCharacter();
    }

    /// <summary>
    /// The info dialog has opened the offer by itself, so the hooks move over to the purchase
    /// dialog, and the presenter stays hidden until that one closes. PurchaseDialog is not set on
    /// this path.
    /// </summary>
    void OnInfoOpenedPurchaseDialog()
    {
        ListenToInfoDialog(false);
        ListenToPurchaseDialog(true);
    }

    void OnWideInfoClosed()
    {
        if (_listeningToWideInfo)
        {
            GenericWideInfoDialog.OnClosed -= OnWideInfoClosed;
            _listeningToWideInfo = false;
        }
        ShowCharacter();
    }

    /// <summary>
    /// Each step checks its own flag, so running this from Close and again from OnDisable is
    /// harmless.
    /// </summary>
    void DropSubscriptions()
    {
        ListenToPurchaseDialog(false);
        ListenToInfoDialog(false);
        if (_listeningToWideInfo)
        {
            GenericWideInfoDialog.OnClosed -= OnWideInfoClosed;
            _listeningToWideInfo = false;
        }
    }

    // Drawn here: the title and recharge timer, the five bars in a column, and the row of buttons.
    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("car_parts_pools_title"), 40f, Ink, new Vector2(640f, 56f), new Vector2(0f, 245f));
        _rechargeTimerContainer = Node(root, "RechargeTimer", new Vector2(0.5f, 0.5f), new Vector2(420f, 40f), new Vector2(0f, 195f));
        Image(_rechargeTimerContainer, Panel(Color.Parse("#243049"), 18f, Ink, 2f), Color.White);
        _rechargeTimer = Label(_rechargeTimerContainer, "Text", "", 22f, Color.White, new Vector2(400f, 36f));

        _poolAnimator = root.AddComponent<CarPartPoolsAnimator>();
        // Bars 50 high at steps of 60 leave gaps of 10, from 140 at the top down to -100. They
        // must exist before the assignments below, which give the animator the same instances that
        // Refresh updates.
        _legendaryPartPool = AddBar(root, LogicRarity.Legendary, 140f);
        _epicPartPool = AddBar(root, LogicRarity.Epic, 80f);
        _rarePartPool = AddBar(root, LogicRarity.Rare, 20f);
        _uncommonPartPool = AddBar(root, LogicRarity.Uncommon, -40f);
        _commonPartPool = AddBar(root, LogicRarity.Common, -100f);
        _poolAnimator._commonPartPool = _commonPartPool;
        _poolAnimator._uncommonPartPool = _uncommonPartPool;
        _poolAnimator._rarePartPool = _rarePartPool;
        _poolAnimator._epicPartPool = _epicPartPool;
        _poolAnimator._legendaryPartPool = _legendaryPartPool;

        TextButton(root, "Collecting", "car_parts_collecting", new Vector2(0.5f, 0.5f), new Vector2(210f, 64f), new Vector2(-235f, -190f),
            Color.Parse("#90CAF9"), Color.Parse("#1E88E5"), Color.White, ShowCollectingPartsInfo, 22f);
        TextButton(root, "Premium", "car_parts_premium", new Vector2(0.5f, 0.5f), new Vector2(210f, 64f), new Vector2(0f, -190f),
            Color.Parse("#FFE082"), Color.Parse("#FFA000"), Ink, OpenBattlePassPurchaseDialog, 22f);
        _refillButtonContainer = TextButton(root, "Refill", "car_parts_refill", new Vector2(0.5f, 0.5f), new Vector2(210f, 64f), new Vector2(235f, -190f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, TryPurchaseRefill, 22f);
        // The button's own label would share the space with the price, so it is switched off and
        // the rich label takes its place.
        _refillButtonContainer.Transform.Find("Label")?.Object.SetActive(false);
        // A rich label, as on every other price, so the gem tag is drawn as its icon.
        _refillCost = Qv.Client.Shop.IAPCardInfo.RichLabel(_refillButtonContainer, "Cost", 26f, Color.White, new Vector2(210f, 64f), Vector2.Zero);

        SceneObject info = TextButton(root, "Info", "info_i", new Vector2(0f, 1f), new Vector2(56f, 56f), new Vector2(40f, -40f),
            Color.Parse("#90CAF9"), Color.Parse("#1E88E5"), Color.White, OpenInfoDialog);
        // Relies on TextButton having put a UIText on or under the button, and replaces the text
        // that came from the key with a plain symbol.
        info.GetComponentInChildren<UIText>()!.Text = "?";
        SceneObject close = TextButton(root, "Close", "close_x", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-40f, -40f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, Close);
        close.GetComponentInChildren<UIText>()!.Text = "✕";
    }

    /// <summary>
    /// The object's name joins the rarity and "Pool", as in "LegendaryPool"; y is the offset from
    /// the dialog's centre, with positive values further up.
    /// </summary>
    static CarPartPoolBar AddBar(SceneObject root, LogicRarity rarity, float y) =>
        Node(root, rarity + "Pool", new Vector2(0.5f, 0.5f), new Vector2(600f, 50f), new Vector2(0f, y)).AddComponent<CarPartPoolBar>();
}
