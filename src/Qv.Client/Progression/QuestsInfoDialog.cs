/*
 * Builds the quest help dialog in code and chains it to the pro pass purchase. The buy button
 * closes this dialog, opens the offer on the parent object and attaches a static handler to the
 * offer's purchase event. That handler detaches itself on the first purchase and opens the unlock
 * dialog. A static flag carries the subscription state from one dialog instance to the next.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// Explains the quests; its buy button leads to the pro pass offer, and a pass bought there is
/// acknowledged with the unlocked message.
/// </summary>
public sealed class QuestsInfoDialog : QVDialog
{
    static readonly StateSlot<bool> s_listening = new();

    Button? _buyButton;
    Button? _closeButton;

    protected override void OnCreate()
    {
        // Build sets _buyButton, so the field doubles as the "already built" mark and a repeated
        // OnCreate adds no second set of controls.
        if (_buyButton == null)
            Build();
    }

    /// <summary>Opens the dialog at once, not queued.</summary>
    public static void OpenInfo()
    {
        AnalyticsController.SendUIFlowEvent("quests_info");
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.QuestsInfoDialog, false, null);
    }

    public void OpenPurchaseProPassDialog()
    {
        AnalyticsController.PopPreviousUIFlowEventSource();
        AnalyticsController.SetPreviousUIFlowTarget("quests");
        // Read before Close, so finding the offer's parent does not depend on what closing does to
        // this object.
        SceneObject? host = Object.Transform.Parent?.Object;
        Close();
        PlayerModel player = UserStateManager.RequirePlayer();
        LogicBattlePassSeason? season = player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? active) ? active : null;
        if (host != null)
            BattlePassPurchaseDialog.Open(host, season);
        // An offer left without buying keeps the handler attached. Removing it before adding it
        // again leaves one subscription, so one purchase opens one unlock dialog.
        if (s_listening.Value)
            BattlePassPurchaseDialog.OnPremiumPurchased -= OnBuyBattlePassPremiumOffer;
        BattlePassPurchaseDialog.OnPremiumPurchased += OnBuyBattlePassPremiumOffer;
        s_listening.Value = true;
    }

    // Static: the dialog is gone by the time the store answers.
    public static void OnBuyBattlePassPremiumOffer(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        // Detached before the unlock dialog opens, which makes the handler one-shot; the next buy
        // tap attaches it again.
        BattlePassPurchaseDialog.OnPremiumPurchased -= OnBuyBattlePassPremiumOffer;
        s_listening.Value = false;
        BattlePassProUnlockDialog.OpenAfterPurchase(product);
    }

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("quests_info_title"), 36f, Ink, new Vector2(560f, 56f), new Vector2(0f, 150f));
        Label(root, "Text", Text("quests_info_text"), 24f, Ink, new Vector2(540f, 170f), new Vector2(0f, 30f));
        SceneObject buy = TextButton(root, "Buy", "battle_pass_buy_premium", new Vector2(0.5f, 0f), new Vector2(300f, 70f), new Vector2(0f, 64f),
            Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OpenPurchaseProPassDialog, 28f);
        _buyButton = buy.GetComponent<Button>();
        SceneObject close = TextButton(root, "Close", "close_x", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-20f, -20f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, Close);
        // Overwrites whatever caption TextButton made from "close_x" with the cross glyph.
        close.GetComponentInChildren<UIText>()!.Text = "✕";
        _closeButton = close.GetComponent<Button>();
    }
}

/// <summary>An info button that opens the quest help.</summary>
public sealed class QuestInfoButton : Component
{
    public void OpenInfoDialog() => QuestsInfoDialog.OpenInfo();
}
