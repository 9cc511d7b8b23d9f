/*
 * Builds the pass explanation dialog in code and holds two button handlers that report a UI flow
 * event, then ask the dialog manager for an info dialog. OnCreate lays out the nodes; Open fills
 * the two status parts from the running BattlePassScene and subscribes to its season event. A
 * season change, like the close button, goes through Close, which unsubscribes before the base
 * class closes. OnDestroy unsubscribes too, for a dialog destroyed without Close.
 */
using System.Numerics;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>Explains the pass, with the player's pro pass state; a switch of the shown season closes it.</summary>
public sealed class BattlePassInfoDialog : QVDialog
{
    public BattlePassProPassStateUI? _premiumStatus;
    public BattlePassPremiumStatus? _premiumSwitch;
    bool _listening;

    protected override void OnCreate()
    {
        if (_premiumStatus == null)
            Build();
    }

    public override void Open()
    {
        base.Open();
        // Without a pass scene in the world both status parts keep the state they were built with,
        // and the dialog still opens.
        if (World.FindComponent<BattlePassScene>() is { } scene)
        {
            _premiumStatus?.Setup();
            // Owned or missing for the season the screen shows.
            _premiumSwitch?.Refresh(scene.ShownSeason);
        }
        // The event is static and outlives the dialog. The flag keeps a second Open without a
        // Close from subscribing twice.
        if (!_listening)
        {
            BattlePassScene.OnSeasonChanged += OnSeasonChanged;
            _listening = true;
        }
    }

    public void OnSeasonChanged(LogicBattlePassSeason season) => Close();

    public override void Close()
    {
        StopListening();
        AnalyticsController.SendUIFlowEvent("previous");
        base.Close();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    void StopListening()
    {
        // Close and OnDestroy both come here; whichever runs second finds the flag false and does
        // nothing.
        if (_listening)
            BattlePassScene.OnSeasonChanged -= OnSeasonChanged;
        _listening = false;
    }

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("battle_pass_info_title"), 36f, Ink, new Vector2(560f, 56f), new Vector2(0f, 160f));
        Label(root, "Text", Text("battle_pass_info_text"), 23f, Ink, new Vector2(540f, 170f), new Vector2(0f, 40f));
        SceneObject status = Node(root, "Status", new Vector2(0.5f, 0.5f), new Vector2(420f, 44f), new Vector2(0f, -70f));
        Image(status, Panel(Color.Parse("#311B92"), 18f, Gold, 2f), Color.White);
        _premiumStatus = BattlePassProPassStateUI.Build(status, Vector2.Zero);
        _premiumSwitch = BattlePassPremiumStatus.Build(root, new Vector2(420f, 34f), new Vector2(0f, -118f));
        SceneObject close = TextButton(root, "Close", "close_x", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-20f, -20f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, Close);
        // Overwrites the caption TextButton made with the plain symbol.
        close.GetComponentInChildren<UIText>()!.Text = "✕";
    }
}

/// <summary>The pass screen's "?" button.</summary>
public sealed class BattlePassInfoButton : Component
{
    public void OpenInfoDialog()
    {
        AnalyticsController.SendUIFlowEvent("battle_pass_info");
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassInfoDialog, true, null);
    }

    public void OpenProInfoDialog()
    {
        AnalyticsController.SendUIFlowEvent("battle_pass_pro_info");
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassProInfoDialog, true, null);
    }
}
