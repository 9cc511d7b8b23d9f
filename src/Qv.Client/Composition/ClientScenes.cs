using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Client.Screens.Splash;

namespace Qv.Client.Composition;

/// <summary>The client's scenes and component types, registered once by the host that runs the game.</summary>
public static class ClientScenes
{
    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Templates name the client's components by class name.
        ComponentTypes.RegisterAssembly(typeof(ClientScenes).Assembly);
        SplashScene.Register(registry);
        Tutorial.TutorialScene.Register(registry);
        Tutorial.TutorialShowcase.Register(registry);
        Tutorial.MenuTutorialShowcase.Register(registry);
        DriveScene.Register(registry);
        GameScene.Register(registry);
        MatchDemoScene.Register(registry);
        Composition.Showcase.MenuShowcaseScene.Register(registry);
        Content.ContentGalleryScene.Register(registry);
        Screens.MenuScene.Register(registry);
        Shop.KioskShopScene.Register(registry);
        Garage.GarageShowcase.Register(registry);
        Shop.OfferShowcase.Register(registry);
        Social.Leaderboards.LeaderboardShowcase.Register(registry);
        Progression.TrophyRoadShowcase.Register(registry);
        Progression.LevelPopupsShowcase.Register(registry);
        Progression.CollectionEventShowcase.Register(registry);
        Modes.Classic.ClassicMode.Register(registry);
        Progression.QuestScene.Register(registry);
        Progression.BattlePassScene.Register(registry);
        Modes.Battle.BattleMode.Register(registry);
        Composition.Showcase.BattleShowcase.Register(registry);
        Screens.ZaveVodeze.RiftEndScreenShowcase.Register(registry);
        Match.EndScreen.EndScreenManager.Register(registry);
        Shop.GachaScene.Register(registry);
        Composition.Showcase.ArcadeRulesShowcase.Register(registry);
        MultiplayerScene.Register();
    }
}
