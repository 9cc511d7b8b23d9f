using Qv.Client.App;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;

namespace Qv.Client.Composition.Showcase;

/// <summary>The advert and prompt screens over the menu: the reward ladder with a step cooling down, the game-over offer, the rate-us prompt, the gold rush offer, the survey's popup and dialog.</summary>
public static class AdLadderShowcase
{
    public const string LadderScene = "ProgressiveAdsDemo";
    public const string GameOverOfferScene = "GameOverOfferDemo";
    public const string RateUsScene = "RateUsDemo";
    public const string SurveyPopupScene = "SurveyPopupDemo";
    public const string SurveyScene = "SurveyDemo";
    public const string NotificationActionsScene = "NotificationActionsDemo";
    public const string GoldRushOfferScene = "GoldRushOfferDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(LadderScene, scene => SidebarShowcasePages.Build(scene, OpenCoolingLadder));
        registry.Register(GameOverOfferScene, scene => SidebarShowcasePages.Build(scene, ShowGameOverOffer));
        registry.Register(SurveyPopupScene, scene => SidebarShowcasePages.Build(scene, _ => SidebarSurvey()));
        registry.Register(SurveyScene, scene => SidebarShowcasePages.Build(scene, s => Social.SurveyDialog.Open(s.World)?.Choose(1)));
        registry.Register(NotificationActionsScene, scene => SidebarShowcasePages.Build(scene, _ => ShowNotificationWithActions()));
        registry.Register(RateUsScene, scene => SidebarShowcasePages.Build(scene, _ => Presenters.RateUs?.OpenRateUs(null)));
        // The offer a two-player play makes while the gold rush can be had and its advert is ready.
        registry.Register(GoldRushOfferScene, scene => SidebarShowcasePages.Build(scene,
            _ => Qv.Client.UI.QVDialogManager.Require().OpenDialog(Qv.Client.UI.QVDialogManager.QVDialogType.GoldRush, true, null)));
    }

    // A shop notification comes due while the game runs: its banner carries the shop button.
    static void ShowNotificationWithActions()
    {
        GameManager game = GameManager.Require();
        game.UpdateLocalNotifications();
        if (!LocalNotification.IsInitialized)
        {
            Log.Warning("#AdLadderShowcase - Notifications are not initialized here");
            return;
        }
        LocalNotification.SendNotification(GameManager.FirstShopNotificationId, 0, Qv.Client.UI.UIBuild.Text("notification_shop_free_title"),
            Qv.Client.UI.UIBuild.Text("notification_shop_free_item"), LocalNotification.DEFAULT_CHANNEL, DateTime.UtcNow.AddSeconds(-1));
        LocalNotification.SetActions(GameManager.FirstShopNotificationId, [game.OpenShopNotificationAction]);
        game.ShowDueNotifications();
    }

    static void SidebarSurvey() => Sidebar12Traits.ShowSurveyPopup();

    // The offer as a classic match's end shows it, after a win worth 40 coins.
    static void ShowGameOverOffer(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("OfferCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 400;
        canvas.AddComponent<RectLayout>().Stretch();
        Services.GameOverOffer offer = Match.MatchHud.BuildGameOverOffer(canvas);
        PlayerDataManager.Require().lastClassicReward = 40;
        offer.Show(null);
    }

    // Two steps claimed just now: the third, with its 30-minute cooldown, counts down.
    static void OpenCoolingLadder(Scene scene)
    {
        UserStateManager users = UserStateManager.Require();
        users.ExecuteAction(new LogicResetProgressiveAdsDebugAction());
        while (UserStateManager.RequirePlayer().InApps.NumProgressiveAdsClaimed < 2)
            users.ExecuteAction(new LogicIncrementProgressiveAdsClaimedCountDebugAction());
        if (RewardVisualizer.Instance?.SidebarProgressiveAd is { } ladder)
            ladder.OpenProgressiveAdDialog();
        else
            Log.Warning("#AdLadderShowcase - The menu has no ladder button");
    }
}
