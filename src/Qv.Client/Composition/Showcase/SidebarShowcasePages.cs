using System.Collections;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Social;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Screens;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>The menu with a sidebar screen opened as a player opens it, once the session has started: the profile, the payment window.</summary>
public static class SidebarShowcasePages
{
    public const string ProfileScene = "MenuProfile";
    public const string PaymentScene = "MenuPayment";
    public const string PoolsScene = "MenuPools";
    public const string EmblemScene = "MenuEmblem";
    public const string HelmetScene = "MenuHelmet";
    public const string RiftBoltsOfferScene = "MenuRiftBoltsOffer";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ProfileScene, scene => Build(scene, open: OpenProfile));
        registry.Register(PaymentScene, scene => Build(scene, open: OpenPayment));
        registry.Register(PoolsScene, scene => Build(scene, open: OpenPools));
        registry.Register(EmblemScene, scene => Build(scene, open: OpenEmblemEditor));
        registry.Register(HelmetScene, scene => Build(scene, open: OpenHelmetSelection));
        // The offer a player short of event bolts meets in the collection book.
        registry.Register(RiftBoltsOfferScene, scene => Build(scene, open: _ => PlayerDataManager.ShowBuyHotBoltsPopup()));
    }

    internal static void Build(Scene scene, Action<Scene> open)
    {
        // The first-visit explanation would cover the menu.
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject("Opener").AddComponent<ShowcaseOpener>().open = open;
    }

    static void OpenProfile(Scene scene) => PlayerProfileController.Open(scene);

    static void OpenEmblemEditor(Scene scene) => PlayerProfileController.Open(scene).OpenEmblemEditor();

    static void OpenHelmetSelection(Scene scene) => PlayerProfileController.Open(scene).SelectPlayerHelmet();

    static void OpenPools(Scene scene)
    {
        DrawFromFullPools();
        QVDialogManager.Instance?.OpenDialog(QVDialogManager.QVDialogType.CarPartPoolsDialog, false, null);
    }

    // A fresh player's pools are all full, and a full set offers no refill: one won battle draws its cars'
    // parts from the pools as after a real match, so the dialog shows the refill and its price.
    static void DrawFromFullPools()
    {
        if (UserStateManager.Instance is not { PlayerModel: { } player } users
            || player.Inventory.CarPartPools is { } pools && pools.IsActive(player) && !pools.AllPoolsFull(player))
            return;
        foreach (Qv.Shared.Actions.PlayerAction action in (Qv.Shared.Actions.PlayerAction[])[
            new Qv.Shared.Actions.LogicActivateCarPartPoolsAction(),
            new Qv.Shared.Actions.PlayerStartBattle(),
            new Qv.Shared.Actions.PlayerBattleFinished(new Qv.Shared.Actions.BattleFinishedInfo { IsVictory = true })])
        {
            if (users.DryExecuteAction(action, logFailed: true))
                users.ExecuteAction(action);
        }
    }

    static void OpenPayment(Scene scene) =>
        JadeportPay.Pay(new JadeportPayInfo(new JadeportProductInfo(600, "一小袋宝石", "80颗宝石"), "sku_gems_small"));
}

/// <summary>Opens its screen once the player's session is ready.</summary>
public sealed class ShowcaseOpener : Component
{
    public Action<Scene>? open;

    protected override void Start() => StartRoutine(OpenWhenReady());

    IEnumerator OpenWhenReady()
    {
        while (UserStateManager.Instance?.IsStateInitialized() != true)
            yield return null;
        RestartPoolClocks();
        yield return Wait.RealSeconds(0.5f);
        open?.Invoke(Object.Scene);
    }

    // The demo builds its menu before the session exists, when the game time is not known yet; a session's menu
    // opens after it. The pool widgets take their countdown's clock from the game time when enabled, so they
    // start again now, as a session's lobby would.
    void RestartPoolClocks()
    {
        var pools = new List<CurrencyPoolTimer>();
        World.FindComponents(pools);
        foreach (CurrencyPoolTimer pool in pools)
        {
            pool.Object.SetActive(false);
            pool.Object.SetActive(true);
        }
    }
}
