/*
 * Explains how parts are collected and offers a shortcut to the premium pass. Open fills in the
 * text, and the player then leaves by one of two paths, each with its own static event.
 * CloseClick, which the back button also uses, raises OnClosed; PurchaseBattlePassDialog closes
 * the dialog, opens the offer and raises OnBattlePassPurchaseDialogOpened instead.
 * CarPartPoolsDialog listens to both, to bring its presenter back at once or after the offer.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Progression;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.UI;

namespace Qv.Client.Screens.CarPartPools;

/// <summary>How car parts are collected in battles, with a way on to the premium pass that enlarges the pools.</summary>
public sealed class CarPartPoolsInfoDialog : QVDialog
{
    /// <summary>
    /// Held statically, not per dialog, so a subscriber stays attached after the dialog has closed
    /// until it removes itself.
    /// </summary>
    static readonly StateSlot<Action?> s_onClosed = new();
    public static event Action? OnClosed
    {
        add => s_onClosed.Value += value;
        remove => s_onClosed.Value -= value;
    }

    static readonly StateSlot<Action?> s_onBattlePassPurchaseDialogOpened = new();
    public static event Action? OnBattlePassPurchaseDialogOpened
    {
        add => s_onBattlePassPurchaseDialogOpened.Value += value;
        remove => s_onBattlePassPurchaseDialogOpened.Value -= value;
    }

    public UIText? _infoText;

    public string InfoText => _infoText?.Text ?? "";

    protected override void OnCreate()
    {
        if (_infoText == null)
            Build();
    }

    public override void Open()
    {
        base.Open();
        if (_infoText != null && LocalizationManager.Instance is { } texts)
            _infoText.Text = texts.GetFormattedString("car_parts_howto_info_text", texts.GetString("battle_arena_title"), false);
    }

    public void PurchaseBattlePassDialog()
    {
        // Read before Close, so finding the parent does not depend on what closing does to this
        // object.
        SceneObject? parent = Object.Transform.Parent?.Object;
        Close();
        if (parent != null)
        {
            PlayerModel player = UserStateManager.RequirePlayer();
            player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season);
            BattlePassPurchaseDialog.Open(parent, season);
        }
        // Comes last, so that listeners set their hooks on the purchase dialog after the opening
        // call has finished.
        s_onBattlePassPurchaseDialogOpened.Value?.Invoke();
    }

    public void CloseClick()
    {
        // Handlers may unsubscribe during this call: delegates are immutable, so the running
        // invocation keeps its own list.
        s_onClosed.Value?.Invoke();
        Close();
    }

    public override void OnBackButtonPress() => CloseClick();

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("car_parts_howto_title"), 36f, Ink, new Vector2(560f, 50f), new Vector2(0f, 150f));
        _infoText = Label(root, "Info", "", 24f, Ink, new Vector2(560f, 190f), new Vector2(0f, 20f));
        _infoText.WordWrap = true;
        TextButton(root, "Premium", "car_parts_premium", new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(-140f, 60f),
            Color.Parse("#FFE082"), Color.Parse("#FFA000"), Ink, PurchaseBattlePassDialog, 24f);
        TextButton(root, "Ok", "ok", new Vector2(0.5f, 0f), new Vector2(200f, 64f), new Vector2(150f, 60f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, CloseClick, 26f);
    }
}
