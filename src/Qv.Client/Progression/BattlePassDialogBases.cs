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
using Qv.Client.Services.Payments;

namespace Qv.Client.Progression;

/// <summary>
/// A pass dialog about the current season: it opens only while a season runs, shows up to three
/// highlighted premium rewards, and can follow the one-second tick and the scene's season switch.
/// </summary>
public abstract class BattlePassRewardsDialogBase : QVDialog
{
    public const int MaxHighlightedRewards = 3;

    protected LogicBattlePassSeason? _activeSeason;

    /// <summary>Where the highlighted reward cards go; none means the dialog shows none.</summary>
    protected SceneObject? _highlightParent;

    bool _ticking;
    bool _closesOnSeasonSwitch;

    public LogicBattlePassSeason? Season => _activeSeason;

    // For what the dialogs show; opening and buying require the player's model.
    protected static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>Size of one highlighted reward card; cards stand side by side with a gap of a sixth of it.</summary>
    protected virtual Vector2 HighlightCardSize => new(160f, 130f);

    /// <summary>Takes the current season; only with one the dialog opens.</summary>
    public override void Open()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        _activeSeason = player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) ? season : null;
        if (_activeSeason != null)
            base.Open();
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

    /// <summary>Rebuilds the highlighted reward cards of the shown season.</summary>
    public void RefreshHighlightedRewards()
    {
        if (_highlightParent == null || _activeSeason == null || Player is not { } player)
            return;
        for (int i = _highlightParent.Transform.ChildCount - 1; i >= 0; i--)
            _highlightParent.Transform.GetChild(i).Object.Destroy();
        List<RewardId> highlighted = HighlightedRewards(player.GameConfig, _activeSeason);
        for (int k = 0; k < highlighted.Count; k++)
        {
            if (player.GameConfig.RewardData.TryGetValue(highlighted[k], out RewardData? reward))
                InstantiateHighlightReward(reward, k, highlighted.Count);
        }
    }

    /// <summary>One highlighted reward card at place <paramref name="rewardIndex"/> of <paramref name="count"/>.</summary>
    public void InstantiateHighlightReward(RewardData rewardData, int rewardIndex, int count)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        if (_highlightParent == null)
            return;
        Vector2 size = HighlightCardSize;
        float step = size.X * 7f / 6f;
        SceneObject card = Node(_highlightParent, "Highlight" + rewardIndex, new Vector2(0.5f, 0.5f), size,
            new Vector2((rewardIndex - (count - 1) / 2f) * step, 0f));
        UIImage background = Image(card, Panel(Color.Parse("#FFD54F"), 20f, Color.White, 3f) with { GradientEnd = Color.Parse("#F57C00") }, Color.White);
        Label(card, "Amount", ProgressionStage.RewardText(rewardData), 22f, Color.White, new Vector2(size.X - 10f, 56f), new Vector2(0f, -size.Y * 0.26f));
        float iconSide = size.Y * 0.4f;
        SceneObject icon = Node(card, "Icon", new Vector2(0.5f, 0.5f), new Vector2(iconSide, iconSide), new Vector2(0f, size.Y * 0.15f));
        BattlePassAssets? assets = World.GetSystem<Qv.Engine.Assets.AssetStore>() is { } store ? BattlePassAssets.For(store) : null;
        if (assets?.GetTemplate(rewardData.IconKey, rewardData.GetRewardType()) != null)
        {
            assets.InstantiateReward(rewardData, icon, background);
            return;
        }
        // A reward without a picture of its own: a gem square or a coin disc.
        Image(icon, Panel(rewardData.Gems > 0 ? Color.Parse("#E040FB") : Color.Parse("#FFCA28"), rewardData.Gems > 0 ? 10f : iconSide / 2f, Color.White, 3f), Color.White);
    }

    /// <summary>Called every second while the dialog listens to the tick.</summary>
    protected virtual void OnTick()
    {
    }

    protected void StartListening(bool closeOnSeasonSwitch)
    {
        if (!_ticking)
            RechargeManager.OnTimerRefresh += OnTick;
        _ticking = true;
        if (closeOnSeasonSwitch && !_closesOnSeasonSwitch)
            BattlePassScene.OnSeasonChanged += OnSeasonChanged;
        _closesOnSeasonSwitch |= closeOnSeasonSwitch;
    }

    /// <summary>A switch of the scene's shown season closes the dialog.</summary>
    public virtual void OnSeasonChanged(LogicBattlePassSeason season) => Close();

    public override void Close()
    {
        StopListening();
        base.Close();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    void StopListening()
    {
        if (_ticking)
            RechargeManager.OnTimerRefresh -= OnTick;
        if (_closesOnSeasonSwitch)
            BattlePassScene.OnSeasonChanged -= OnSeasonChanged;
        _ticking = _closesOnSeasonSwitch = false;
    }
}

/// <summary>
/// A pass dialog that sells: a store purchase waits for the store's answer with the dialog open, one
/// in game currency is taken at once. <see cref="OnPremiumPurchased"/> follows every purchase, after
/// the dialog has closed; <see cref="OnCloseCallback"/> runs after any of these dialogs closes.
/// </summary>
public abstract class BattlePassPurchaseDialogBase : BattlePassRewardsDialogBase
{
    public delegate void PremiumPurchased(InAppProductInfo product);

    static readonly StateSlot<PremiumPurchased?> s_onPremiumPurchased = new();
    public static event PremiumPurchased? OnPremiumPurchased
    {
        add => s_onPremiumPurchased.Value += value;
        remove => s_onPremiumPurchased.Value -= value;
    }

    internal static void RaisePremiumPurchased(InAppProductInfo product) => s_onPremiumPurchased.Value?.Invoke(product);

    static readonly StateSlot<Action?> s_onCloseCallback = new();
    /// <summary>Run after any purchase dialog closes, when set.</summary>
    public static Action? OnCloseCallback
    {
        get => s_onCloseCallback.Value;
        set => s_onCloseCallback.Value = value;
    }

    protected InAppProductInfo? _productInfo;
    bool _storeListening;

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
        ArgumentNullException.ThrowIfNull(player);
        if (reference?.KeyObject is not InAppProductId id || !player.GameConfig.InAppProductData.TryGetValue(id, out InAppProductInfo? product))
            return false;
        return product.InAppCurrencyType != InAppCurrencyType.RealWorldCurrency || store?.IsProductValid(id.ToString()) == true;
    }

    internal static InAppProductInfo? Product(MetaRef<InAppProductInfo>? reference) =>
        reference?.KeyObject is InAppProductId id && Player?.GameConfig.InAppProductData.TryGetValue(id, out InAppProductInfo? product) == true ? product : null;

    internal static InAppProductInfo? Product(string productId) =>
        Player?.GameConfig.InAppProductData.TryGetValue(InAppProductId.Parse(productId), out InAppProductInfo? product) == true ? product : null;

    /// <summary>The store's price for money, "free", or the cost in its currency.</summary>
    internal static string PriceText(InAppProductInfo? product)
    {
        if (product == null)
            return "";
        return product.InAppCurrencyType switch
        {
            InAppCurrencyType.RealWorldCurrency => IAPManager.Current.GetPriceAndCurrency(product.ProductId!.ToString()) ?? IAPManager.priceError,
            InAppCurrencyType.Free => UIBuild.Text("free"),
            _ => UIBuild.Text(product.InAppCurrencyType == InAppCurrencyType.Gems ? "gems" : "coins") + " " + product.Cost.ToString(CultureInfo.InvariantCulture),
        };
    }

    internal static void ShowNotEnoughGems()
    {
        string text = Qv.Client.Localization.LocalizationManager.Instance?.GetFormattedString("not_enough_x", ["gems"], true) ?? "not_enough_x";
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false, dialog => (dialog as GenericWideInfoDialog)?.InitText(text));
    }

    public void PurchasePremium() => Purchase(Product(_activeSeason?.PremiumProduct));

    public void PurchaseBundle() => Purchase(Product(_activeSeason?.BundleProduct));

    /// <summary>Buys <paramref name="product"/>: through the store for money, else with the player's currency.</summary>
    public bool Purchase(InAppProductInfo? product)
    {
        UserStateManager users = UserStateManager.Require();
        if (product?.ProductId is not { } id)
            return false;
        _productInfo = product;
        if (product.InAppCurrencyType == InAppCurrencyType.RealWorldCurrency)
        {
            IAPManager.PurchaseEventActive = true;
            ListenToStore(true);
            if (IAPManager.Current.BuyItem(id.ToString(), "", null, Menus.Main))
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

    protected void ShowRewardPopups(InAppProductId productId, RewardId? rewardId)
    {
        Close();
        IAPManager.PurchaseEventActive = true;
        IAPManager.Current.ProvideContent(productId, rewardId, null, null, null);
        IAPManager.PurchaseEventActive = false;
        Log.Info("ShowRewardPopups");
        if (_productInfo != null)
            RaisePremiumPurchased(_productInfo);
    }

    protected void PurchaseCompleted()
    {
        ListenToStore(false);
        Log.Info("Purchase complete! BattlePassPurchaseDialogBase");
        Close();
        if (_productInfo != null)
            RaisePremiumPurchased(_productInfo);
    }

    protected void PurchaseFailed()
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

    public override void Close()
    {
        base.Close();
        OnCloseCallback?.Invoke();
    }

    protected override void OnDestroy()
    {
        ListenToStore(false);
        base.OnDestroy();
    }
}
