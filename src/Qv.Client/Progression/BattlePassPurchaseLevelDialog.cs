using System.Globalization;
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
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// Sells the next level of the shown season for gems, or one more repeating reward at the top level.
/// It closes after the attempt, bought or not; a switch of the shown season closes it too.
/// </summary>
public sealed class BattlePassPurchaseLevelDialog : QVDialog
{
    public const string LevelProductId = "sku_battle_pass_level";
    public const string RepeatedRewardProductId = "sku_battle_pass_repeated_reward";

    public UIRichText? _costText;
    public UIText? _cancelText;
    InAppProductInfo? _productInfo;
    LogicBattlePassSeason? _activeSeason;
    bool _listening;

    public string CostText => _costText?.Text ?? "";
    public InAppProductInfo? Product => _productInfo;
    public LogicBattlePassSeason? Season => _activeSeason;



    protected override void OnCreate()
    {
        if (_costText == null)
            Build();
    }

    public override void Open()
    {
        base.Open();
        if (!_listening)
        {
            BattlePassScene.OnSeasonChanged += OnSeasonChanged;
            _listening = true;
        }
        // The offer is what the player opened to buy from; without a model it would show nothing to buy.
        PlayerModel player = UserStateManager.RequirePlayer();
        LogicBattlePassSeason? shown = World.FindComponent<BattlePassSeasonManager>()?.ActiveSeason;
        _activeSeason = shown ?? (player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? current) ? current : null);
        if (_activeSeason == null)
            return;
        string sku = ProductIdFor(player, _activeSeason);
        if (!player.GameConfig.InAppProductData.TryGetValue(InAppProductId.FromString(sku)!, out _productInfo))
        {
            Log.Warning("Couldn't find IAP product for '" + sku + "'!");
            return;
        }
        _costText!.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}",
            LocalizationManager.GetCurrencySpriteText(_productInfo.InAppCurrencyType), _productInfo.Cost);
        _cancelText!.Text = Text("cancel");
    }

    /// <summary>The repeating reward at the top level, else the next level.</summary>
    public static string ProductIdFor(PlayerModel player, LogicBattlePassSeason season)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(season);
        return player.InApps.IsMaxBattlePassLevel(player, season.SeasonId) ? RepeatedRewardProductId : LevelProductId;
    }

    public void PurchaseLevel()
    {
        if (_activeSeason != null && TryPurchaseLevel(_activeSeason))
            World.FindComponent<BattlePassScene>()?.Refresh();
        Close();
    }

    /// <summary>Buys a level of <paramref name="season"/>; a refusal changes nothing, and a lack of gems is told.</summary>
    public static bool TryPurchaseLevel(LogicBattlePassSeason season)
    {
        ArgumentNullException.ThrowIfNull(season);
        if (UserStateManager.Instance is not { } users)
            return false;
        var action = new PlayerBattlePassPurchaseLevelAction(season);
        if (!users.DryExecuteAction(action, out MetaActionResult result))
        {
            Log.Info("#BattlePass - Level purchase refused: " + result);
            if (result == ActionResult.NotEnoughGems)
                BattlePassPurchaseDialog.ShowNotEnoughGems();
            return false;
        }
        users.ExecuteAction(action);
        return true;
    }

    void OnSeasonChanged(LogicBattlePassSeason season) => Close();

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
        if (!_listening)
            return;
        BattlePassScene.OnSeasonChanged -= OnSeasonChanged;
        _listening = false;
    }

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("battle_pass_buy_level_title"), 34f, Ink, new Vector2(460f, 52f), new Vector2(0f, 110f));
        Label(root, "Text", Text("battle_pass_buy_level_text"), 24f, Color.Parse("#37474F"), new Vector2(440f, 70f), new Vector2(0f, 40f));
        SceneObject buy = TextButton(root, "Buy", "buy", new Vector2(0.5f, 0f), new Vector2(200f, 70f), new Vector2(-110f, 70f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, PurchaseLevel);
        buy.Transform.Find("Label")?.Object.SetActive(false);
        // The price carries the currency's icon, so it needs the label that draws inline icons.
        _costText = Shop.IAPCardInfo.RichLabel(buy, "Cost", 30f, Color.White, new Vector2(200f, 70f), Vector2.Zero);
        SceneObject cancel = TextButton(root, "Cancel", "cancel", new Vector2(0.5f, 0f), new Vector2(200f, 70f), new Vector2(110f, 70f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, Close);
        _cancelText = cancel.Transform.Find("Label")?.Object.GetComponent<UIText>();
    }
}

/// <summary>The road's "+1 level" button: it opens the level offer.</summary>
public sealed class BattlePassPurchaseLevelButton : Component
{
    public void OpenBattlePassPurchaseLevelDialog() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassPurchaseLevelDialog, true, null);
}
