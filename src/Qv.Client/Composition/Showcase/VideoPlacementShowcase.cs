/*
 * Registers two smoke scenes on top of the normal menu: one reaches the arena lobby, the other
 * opens a video promotion popup. The lobby scene uses a driver that polls until menu and player
 * state are ready, acts once and then stays idle. The promotion scene hands OpenPromotion to an
 * opener component, and that method runs the offer checker's own popup routine with a made-up
 * promotion.
 */
using Qv.Client.App;
using Qv.Client.Screens.Battle;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Social.VideoPlacement;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scene: the arena lobby a player lands on after the first battle, its video icon and bubble showing.</summary>
public static class VideoPlacementShowcase
{
    public const string Scene = "VideoIconDemo";
    public const string PromoScene = "VideoPromoPopupDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, scene =>
        {
            // Marked before the menu is built, so the first-visit explanation does not cover the
            // lobby.
            PartyModeInfoSeen.MarkIn(scene);
            Screens.MenuScene.Build(scene);
            scene.CreateObject("VideoIconDriver").AddComponent<VideoPlacementShowcaseDriver>();
        });
        // The video promotion popup as the offer checker shows it, its thumbnail downloaded first.
        registry.Register(PromoScene, scene =>
        {
            PartyModeInfoSeen.MarkIn(scene);
            Screens.MenuScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = OpenPromotion;
        });
    }

    static void OpenPromotion(Scene scene)
    {
        // The checker is looked up in the world the menu was built into; without one the error is
        // logged and no popup opens.
        if (scene.World.FindComponent<Shop.GenericRemoteOfferChecker>() is not { } checker)
        {
            Qv.Engine.Log.Error("#VideoPlacementShowcase - No offer checker in the menu");
            return;
        }
        var promo = new RemoteYoutubePromo { videoId = "dusk_final", daysBetweenPromotion = 7, theme = "racing" };
        // Titles and descriptions are keyed by language name, and both tables are given the same
        // two keys.
        promo.titles["chinesesimplified"] = "本周决赛精彩回放";
        promo.titles["english"] = "This week's final";
        promo.descriptions["chinesesimplified"] = "黄昏竞技场的最后一撞，看冠军怎么翻盘。";
        promo.descriptions["english"] = "The last crash at the dusk arena: see how the champion turned it round.";
        checker.StartRoutine(checker.ShowYoutubePromotionPopup(promo));
    }
}

/// <summary>Ends the tutorial as the first battle does and opens the arena lobby.</summary>
public sealed class VideoPlacementShowcaseDriver : Component
{
    bool _opened;

    protected override void Update()
    {
        // Past this test menus and users are both set, the player model exists and no menu
        // transition is running.
        if (_opened || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null } menus
            || UserStateManager.Instance is not { PlayerModel: { } player } users || !users.IsStateInitialized())
        {
            return;
        }
        // Set before acting, so later updates do not end the tutorial or open the menu again.
        _opened = true;
        // The tutorial is ended before the menu is opened, and the action is skipped when none is
        // running.
        if (player.Tutorial.IsTutorialRunning())
            users.ExecuteAction(new LogicEndTutorialAction());
        // Nothing is opened when the arena lobby is already the current menu.
        if (menus.CurrentMenu is not BattleModeMenu)
            menus.OpenMenu(LogicMenuType.BattleArena, null);
    }
}
