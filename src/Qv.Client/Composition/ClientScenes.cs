using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Client.Screens.Splash;

namespace Qv.Client.Composition;

/// <summary>
/// The client's scenes and component types, registered once by the host that runs the game, each with
/// the managers it runs with: the composition root makes those before the scene's own objects, so a
/// scene opened on its own (a showcase, a demo) is assembled as fully as one reached by playing, and
/// no scene makes a manager or an engine system itself.
/// </summary>
public static class ClientScenes
{
    // A showcase page on its own stage: the content, its texts and the back key.
    const GameManagers Stage = GameManagers.Registry | GameManagers.Localization | GameManagers.BackKeys;

    /// <summary>A scene class's registration and the managers its scenes run with (a named scene of <see cref="Except"/> gets its own set).</summary>
    sealed record Family(Action<SceneRegistry> Register, GameManagers Needs, params (string Scene, GameManagers Needs)[] Except);

    // Each registration with the managers its scenes run with, in the order the scenes are listed.
    static readonly Family[] s_families =
    [
        new(SplashScene.Register, GameManagers.Startup),
        new(Tutorial.TutorialScene.Register, GameManagers.Match | GameManagers.Dialogs),
        new(Composition.Showcase.TutorialShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.MenuTutorialShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.ArenaTutorialShowcase.Register, GameManagers.Menu),
        new(DriveScene.Register, GameManagers.Registry | GameManagers.Localization | GameManagers.Audio),
        new(GameScene.Register, GameManagers.Match),
        new(MatchDemoScene.Register, GameManagers.Match),
        new(Composition.Showcase.MenuShowcaseScene.Register, Stage | GameManagers.Game | GameManagers.Dialogs),
        new(Composition.Showcase.ScrollShowcasePages.Register, GameManagers.Registry | GameManagers.Localization),
        new(Composition.Showcase.CharacterShowcasePage.Register, GameManagers.Registry | GameManagers.Localization),
        new(Composition.Showcase.LegacyShowcasePages.Register, Stage, (Composition.Showcase.LegacyShowcasePages.ArcadeTooltipScene, GameManagers.Menu)),
        new(Composition.Showcase.SidebarShowcasePages.Register, GameManagers.Menu),
        new(Composition.Showcase.HouseAdShowcasePage.Register, Stage),
        new(Composition.Showcase.ResultDialogShowcasePage.Register, Stage | GameManagers.Dialogs),
        new(Composition.Showcase.EffectsShowcasePage.Register, GameManagers.Registry | GameManagers.Localization),
        new(Composition.Showcase.ComplianceShowcasePage.Register, Stage | GameManagers.Dialogs, (Composition.Showcase.ComplianceShowcasePage.SettingsScene, GameManagers.Menu), (Composition.Showcase.ComplianceShowcasePage.ConsentScene, GameManagers.Menu)),
        new(Content.ContentGalleryScene.Register, GameManagers.Registry | GameManagers.Localization),
        new(Screens.MenuScene.Register, GameManagers.Menu),
        new(Shop.KioskShopScene.Register, GameManagers.Menu),
        new(Composition.Showcase.ShopShowcases.Register, GameManagers.Menu),
        new(Composition.Showcase.GarageShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.OfferShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.CommunityHubInboxShowcase.Register, GameManagers.Menu),
        new(Social.Replays.ReplayScene.Register, GameManagers.Menu),
        new(Composition.Showcase.RecordedReplayShowcase.Register, GameManagers.Match),
        new(Composition.Showcase.ReplayCardShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.LeaderboardShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.SettingsShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.StatisticsShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.CollectionShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.MainMenuShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.BobbleheadShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.VideoPlacementShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.TrophyRoadShowcase.Register, GameManagers.Menu | GameManagers.BattleTutorial),
        new(Composition.Showcase.LevelPopupsShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.ZipStreakPopupsShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.CollectionEventShowcase.Register, GameManagers.Menu),
        new(Modes.Classic.ClassicMode.Register, GameManagers.Match, (Modes.Classic.ClassicMode.GameOverDemoSceneName, GameManagers.Menu), (Modes.Classic.ClassicMode.ReplayBarDemoSceneName, GameManagers.Menu), (Modes.Classic.ClassicMode.RematchDemoSceneName, GameManagers.Menu)),
        new(Progression.QuestScene.Register, GameManagers.Startup | GameManagers.StuntProgress | GameManagers.CrewChat),
        new(Progression.BattlePassScene.Register, GameManagers.Startup | GameManagers.StuntProgress | GameManagers.CrewChat),
        new(Modes.Battle.BattleMode.Register, GameManagers.None),
        new(Composition.Showcase.BattleShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.RiftEndScreenShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.RiftShowcase.Register, GameManagers.Menu),
        new(Match.EndScreen.EndScreenManager.Register, GameManagers.None),
        new(Shop.GachaScene.Register, GameManagers.Menu | GameManagers.Rewards | GameManagers.Recharge | GameManagers.Payments),
        new(Composition.Showcase.ArcadeRulesShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.ShowerShowcase.Register, GameManagers.Registry | GameManagers.Localization | GameManagers.Audio),
        new(Composition.Showcase.ServiceNoticeShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.AdLadderShowcase.Register, GameManagers.Menu | GameManagers.Rewards | GameManagers.Recharge),
        new(Composition.Showcase.ArenaSetPieceShowcase.Register, GameManagers.Match),
        new(Screens.Football.FootballScreens.Register, GameManagers.Match),
        new(Composition.Showcase.MissionShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.DailyChallengeShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.CalendarShowcase.Register, GameManagers.Menu),
        new(Screens.Koth.KothScreens.Register, GameManagers.Match, (Screens.Koth.KothScreens.DemoSceneName, GameManagers.Menu), (Screens.Koth.KothScreens.EndDemoSceneName, GameManagers.Menu)),
        new(Screens.ZaveVodeze.TimeAttackScreens.Register, GameManagers.Match, (Screens.ZaveVodeze.RiftDemos.RunScene, GameManagers.Menu), (Screens.ZaveVodeze.RiftDemos.LevelUpScene, GameManagers.Menu), (Screens.ZaveVodeze.RiftDemos.NemesisScene, GameManagers.Menu)),
        new(Screens.Saga.SagaMissionScreens.Register, GameManagers.Match, (Screens.Saga.SagaMissionScreens.DemoSceneName, GameManagers.Menu), (Screens.Saga.SagaMissionScreens.ResultDemoSceneName, GameManagers.Menu), (Screens.Saga.SagaMissionScreens.WavesDemoSceneName, GameManagers.Menu), (Screens.Saga.SagaMissionScreens.CarChangeDemoSceneName, GameManagers.Menu)),
        new(Screens.Saga.SagaBossDemos.Register, GameManagers.Match, [.. Screens.Saga.SagaBossDemos.Demos.Select(d => (d.Scene, GameManagers.Menu)), (Screens.Saga.SagaBossDemos.HazardsDemo, GameManagers.Menu), .. Screens.Saga.SagaBossDemos.MissionDemos.Select(d => (d.Scene, GameManagers.Menu)), .. Screens.Saga.SagaBossDemos.LiquidDemos.Select(d => (d.Scene, GameManagers.Menu))]),
        new(Composition.Showcase.SaveConflictShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.BossKitShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.BossWeaponsShowcase.Register, GameManagers.Match),
        new(Composition.Showcase.RobotBossShowcase.Register, GameManagers.Match | GameManagers.Missions),
        new(Composition.Showcase.MissionBossShowcase.Register, GameManagers.Match | GameManagers.Missions),
        new(Composition.Showcase.RaidShowcase.Register, GameManagers.Menu | GameManagers.Rewards),
        new(Social.Crew.CrewLobbyScene.Register, GameManagers.Menu),
        new(Composition.Showcase.CrewLobbyShowcase.Register, GameManagers.Menu),
        new(Composition.Showcase.CrewChatShowcase.Register, GameManagers.Menu, (Composition.Showcase.CrewChatShowcase.FeedSceneName, GameManagers.Menu)),
        new(Debug.DebugScenes.RegisterEmpty, GameManagers.Match),
        new(Composition.Showcase.DebugToolShowcases.Register, GameManagers.Menu | GameManagers.Payments | GameManagers.Rewards),
        new(Screens.Saga.SagaMapScene.Register, GameManagers.Menu | GameManagers.Rewards | GameManagers.Recharge),
    ];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Templates name the client's components by class name.
        ComponentTypes.RegisterAssembly(typeof(ClientScenes).Assembly);
        foreach (Family family in s_families)
            Add(registry, family);
        MultiplayerScene.Register();
    }

    /// <summary>
    /// Registers every scene once into a registry nobody keeps, on a game state of its own: the scene
    /// classes are loaded and their static fields made, so the host's own registration, before its first
    /// frame, finds them ready. For a worker beside the window's opening; the game's state is not touched.
    /// </summary>
    public static void WarmUp()
    {
        Qv.Engine.GameState.Reset();
        Register(new SceneRegistry());
    }

    /// <summary>
    /// Registers the scenes of one scene class (its <c>Register</c> method), each with the managers it
    /// runs with: for a test world that opens a few of the game's scenes beside stand-ins of its own.
    /// </summary>
    public static void Register(SceneRegistry registry, Action<SceneRegistry> scenes)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(scenes);
        Family family = Array.Find(s_families, f => f.Register.Equals(scenes))
            ?? throw new ArgumentException($"#ClientScenes - {scenes.Method.DeclaringType?.Name}.{scenes.Method.Name} registers none of the game's scenes", nameof(scenes));
        Add(registry, family);
    }

    // The family's managers are made before each scene it adds, by the game's assembly.
    static void Add(SceneRegistry registry, Family family)
    {
        int first = registry.Names.Count;
        family.Register(registry);
        for (int i = first; i < registry.Names.Count; i++)
        {
            string name = registry.Names[i];
            GameManagers own = family.Needs;
            foreach ((string scene, GameManagers set) in family.Except)
            {
                if (string.Equals(scene, name, StringComparison.OrdinalIgnoreCase))
                    own = set;
            }
            if (own != GameManagers.None)
                registry.Wrap(name, build => scene =>
                {
                    GameAssembly.Provide(scene, own);
                    build(scene);
                });
        }
    }
}
