using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Client.Services;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.UI;

namespace Qv.Client.Screens;

/// <summary>
/// The menu scene "Menu": a camera for the menus' world pictures, and the menu handler, which reopens
/// the top of the menu stack (the arcade lobby when nothing else was remembered). It runs with the
/// managers the game's assembly makes for the menu side; without a session yet, the session manager
/// starts one, in-process in the offline deployment.
/// </summary>
public static class MenuScene
{
    public const string Name = AsyncMenuHandler.MenuSceneName;

    /// <summary>Half the height the menu camera shows, in world units: 2 pixels a unit on a 720-pixel screen.</summary>
    public const float CameraHalfHeight = 180f;

    /// <summary>Above the menus (0), below the dialogs (500), the menus' fade (999) and the popups (1000).</summary>
    public const int SidebarSortOrder = 100;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        Enter(scene);
        BuildMenus(scene);
    }

    /// <summary>
    /// Puts the game on the menu side, with the managers the game's assembly made for it: the arcade
    /// for a first visit, and a fresh statistics record until the start-up reads the save file.
    /// </summary>
    public static GameManager Enter(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameManager game = GameManager.Require();
        game.EnterMenuSide();
        return game;
    }

    /// <summary>The camera of the menus' world pictures.</summary>
    public static Camera CreateCamera(Scene scene)
    {
        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = Color.Parse("#16213A");
        return camera;
    }

    /// <summary>Where the menu camera looks: far from the background match's arena at the origin.</summary>
    public static readonly System.Numerics.Vector2 WorldPictureOrigin = new(0f, -4000f);

    /// <summary>Under the menus (0): darkens the background match so the menus stay legible.</summary>
    public const int BackgroundDimSortOrder = -100;

    public static readonly Color BackgroundShade = Color.Parse("#0B1020").WithAlpha(0.5f);
    public static readonly Color LobbyShade = Color.Parse("#0B1020").WithAlpha(0.3f);

    static void BuildMenus(Scene scene)
    {
        Camera menuCamera = CreateCamera(scene);
        // A screen that narrows what the menu camera draws has it back at the next menu.
        MainCameraBehaviorMenus cameraBehavior = menuCamera.Object.AddComponent<MainCameraBehaviorMenus>();
        AddBackgroundMatch(scene, menuCamera);
        AddLoadingBackdrop(scene, menuCamera, cameraBehavior);

        MenuHandler.EnsureIn(scene);

        // The sidebar lies beside the current menu, under dialogs and popups.
        // A top canvas always covers the screen, so the part that slides away lies inside one.
        SceneObject sidebarCanvas = scene.CreateObject("SidebarCanvas");
        sidebarCanvas.AddComponent<Canvas>().SortOrder = SidebarSortOrder;
        sidebarCanvas.AddComponent<UICameraCanvas>()._sortOrder = SidebarSortOrder;
        sidebarCanvas.AddComponent<RectLayout>().Stretch();
        SceneObject sidebar = scene.World.CreateObject("Sidebar", sidebarCanvas.Transform);
        sidebar.AddComponent<RectLayout>().Stretch();
        UIBuild.Node(sidebar, "PrizeMachine", new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(240f, 58f),
            new System.Numerics.Vector2(-134f, 42f), new System.Numerics.Vector2(0.5f, 0.5f)).AddComponent<Sidebar.SidebarPrizeMachine>();
        AddProfileButton(sidebar);
        // The free daily box sits above the prize machine, its status badge above it.
        UIBuild.Node(sidebar, "DailyGatcha", new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(240f, 58f),
            new System.Numerics.Vector2(-134f, 108f), new System.Numerics.Vector2(0.5f, 0.5f)).AddComponent<Sidebar.DailyGatchaCard>();
        UIBuild.Node(sidebar, "DailyGatchaTooltip", new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(200f, 36f),
            new System.Numerics.Vector2(-134f, 158f), new System.Numerics.Vector2(0.5f, 0.5f)).AddComponent<Sidebar.DailyGatchaTooltip>();
        // The collection book's tab sits on the screen's left edge, clear of the lobbies' cards.
        Sidebar.SidebarCollection.Create(sidebar, new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(37f, 20f));
        // The community hub's tab sits above it.
        Social.CommunityHub.CommunityHubMenuButton.Create(sidebar, new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(37f, 148f));
        Progression.SideBarEvent.Create(sidebar, new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(-89f, 210f));
        Sidebar.SidebarOffer.Create(sidebar, new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-80f, 40f));
        // The ladder sits by the mode button, clear of the menus' title and panels.
        Sidebar.SidebarProgressiveAd ladder = Sidebar.SidebarProgressiveAd.Create(sidebar, new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(318f, -38f));
        // The survey offer has no face of its own: it queues its popup at the first menu of a run.
        scene.World.CreateObject("Survey", sidebar.Transform).AddComponent<Sidebar.Sidebar12Traits>();
        // The rift lobby's offer stands in the top right corner, above its tickets panel and clear of the chat tab.
        Sidebar.SidebarZaveVodezeOffer.Create(sidebar, new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-68f, 220f));
        // Only saves of earlier releases hold a daily challenge; the button shows for those alone.
        Sidebar.TopbarDailyChallenge.Create(sidebar, new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(-134f, -110f));
        // Under the mode button, the lobbies say how the connection is.
        Sidebar.SidebarConnectionStatus.Create(sidebar, new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(115f, -88f));
        Sidebar.SidebarPlayer player = UIBuild.Node(sidebar, "Player", new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(360f, 58f),
            new System.Numerics.Vector2(0f, 42f), new System.Numerics.Vector2(0.5f, 0.5f)).AddComponent<Sidebar.SidebarPlayer>();
        // The recharging pools, until the battle lobby that hosts them exists.
        UIBuild.Node(sidebar, "CoinPool", new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(200f, 58f),
            new System.Numerics.Vector2(114f, 42f), new System.Numerics.Vector2(0.5f, 0.5f)).AddComponent<CoinPoolTimer>();
        UIBuild.Node(sidebar, "TokenPool", new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(200f, 58f),
            new System.Numerics.Vector2(326f, 42f), new System.Numerics.Vector2(0.5f, 0.5f)).AddComponent<TokenPoolTimer>();

        // The battle themes are decided before any lobby opens.
        scene.CreateObject(nameof(Modes.Battle.BattleEventManager)).AddComponent<Modes.Battle.BattleEventManager>();
        scene.CreateObject("AsyncMenuHandler").AddComponent<AsyncMenuHandler>();
        Progression.QuestLocalNotifications.AddTo(scene);
        Progression.MenuDeepLinkHandler.AddTo(scene);
        scene.CreateObject(nameof(Social.CommunityHub.CommunityHubDeepLinkChecker)).AddComponent<Social.CommunityHub.CommunityHubDeepLinkChecker>();
        Progression.BattlePassMenuNotices.AddTo(scene);
        Progression.ZipStreakMenuNotices.AddTo(scene);
        Social.RateUsMenuNotice.AddTo(scene);
        SingletonBase<Social.Helper12Traits>.Ensure(scene);
        Currency.CurrencyBarHandler currencyBar = Currency.CurrencyBar.Create(scene);
        Sidebar.RewardVisualizer visualizer = sidebar.AddComponent<Sidebar.RewardVisualizer>();
        visualizer.SidebarPlayer = player;
        visualizer.SidebarPrizeMachine = sidebar.GetComponentInChildren<Sidebar.SidebarPrizeMachine>();
        visualizer.CurrencyBarHandler = currencyBar;
        visualizer.SidebarProgressiveAd = ladder;
        sidebar.AddComponent<Sidebar.SidebarMenuHider>();
        // The menu steps dim the screen and lift what the player is to touch, with a hint.
        Tutorial.TutorialDimLayer.Create(scene);
    }

    /// <summary>Over the background match and its dim, under the menus (0).</summary>
    public const int SolidBackgroundSortOrder = -90;

    // While a menu loads, the match behind stands under a plain backdrop instead of showing bare between
    // two menus. The toggler listens after the camera (made later), so the camera's reset of the same
    // change comes first and the backdrop stays up; the camera takes it down once the new menu is in.
    static void AddLoadingBackdrop(Scene scene, Camera menuCamera, MainCameraBehaviorMenus cameraBehavior)
    {
        SceneObject canvas = scene.CreateObject("SolidBackgroundCanvas");
        canvas.AddComponent<Canvas>().SortOrder = SolidBackgroundSortOrder;
        canvas.AddComponent<RectLayout>().Stretch();
        UIImage solid = UIBuild.Image(UIBuild.Fill(canvas, "SolidBackground"), null, menuCamera.BackgroundColor);
        solid.Object.SetActive(false);
        cameraBehavior._solidBackground = solid.Object;
        canvas.AddComponent<UI.Effects.SolidBackgroundToggler>()._solidBackground = solid.Object;
    }

    // The computer match behind the menus has its own camera, drawn first; the menu camera draws its
    // world pictures over it from far away, and a dim layer keeps the menus readable.
    static void AddBackgroundMatch(Scene scene, Camera menuCamera) => AddBackgroundMatch<Match.Background.BackgroundScene>(scene, menuCamera);

    /// <summary>The computer match behind a menu scene, of the scene's own kind (the crew lobby fights with its members' cars).</summary>
    public static T AddBackgroundMatch<T>(Scene scene, Camera menuCamera) where T : Match.Background.BackgroundScene, new()
    {
        menuCamera.Transform.Position = WorldPictureOrigin;
        menuCamera.ClearFlags = CameraClearFlags.Nothing;
        menuCamera.Depth = 1f;
        SceneObject cameraObject = scene.CreateObject("Background Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = Content.GlobalConstants.LevelHeightInPixels * 0.5f;
        camera.BackgroundColor = menuCamera.BackgroundColor;
        cameraObject.AddComponent<CameraResizer>();
        // The mover reads its start state when created: build it inactive so the camera starts over the arena.
        cameraObject.SetActive(false);
        UI.Effects.CameraMover mover = cameraObject.AddComponent<UI.Effects.CameraMover>();
        mover.hiddenAtStart = false;
        cameraObject.SetActive(true);
        SceneObject match = scene.CreateObject(Match.Background.BackgroundScene.ObjectName);
        T background = match.AddComponent<T>();
        background._mainCamera = camera;
        background._cameraMover = mover;

        SceneObject dim = scene.CreateObject("BackgroundDim");
        dim.AddComponent<Canvas>().SortOrder = BackgroundDimSortOrder;
        dim.AddComponent<RectLayout>().Stretch();
        UIImage shade = UIBuild.Image(UIBuild.Fill(dim, "Shade"), null, BackgroundShade);
        // The lobbies let the match behind them show more; every other menu keeps the deeper shade.
        ImageMenuTinter tinter = shade.Object.AddComponent<ImageMenuTinter>();
        tinter._image = shade;
        foreach (LogicMenuType lobby in (ReadOnlySpan<LogicMenuType>)[LogicMenuType.BattleArena, LogicMenuType.Arcade])
            tinter._menuColors.Add(new ImageMenuTinter.MenuColor { menuType = lobby, color = LobbyShade });
        tinter._menuColors.Add(new ImageMenuTinter.MenuColor { menuType = LogicMenuType.Unknown, color = BackgroundShade });
        tinter._fadeLength = 0.4f;
        return background;
    }

    // The player's name on the bottom row, between the player panel and the prize machine, opens the profile. The top left corner
    // belongs to the menus: their back and mode buttons sit there.
    static void AddProfileButton(SceneObject sidebar)
    {
        SceneObject button = UIBuild.Node(sidebar, "ProfileButton", new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(190f, 58f),
            new System.Numerics.Vector2(925f, 42f), new System.Numerics.Vector2(0.5f, 0.5f));
        UIBuild.Image(button, UIBuild.Panel(Color.Parse("#243049"), 18f, UIBuild.Ink, 3f), Color.White, raycast: true);
        SceneObject avatar = UIBuild.Node(button, "Avatar", new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(42f, 42f),
            new System.Numerics.Vector2(30f, 0f), new System.Numerics.Vector2(0.5f, 0.5f));
        UIBuild.Image(avatar, UIBuild.Panel(Color.Parse("#4FC3F7"), 21f, Color.White, 3f), Color.White);
        UIBuild.Label(button, "Name", "", 22f, Color.White, new System.Numerics.Vector2(130f, 44f), new System.Numerics.Vector2(24f, 0f)).Object
            .AddComponent<Social.PlayerNameLabel>();
        UIBuild.ClickButton(button, () =>
        {
            if (!Social.PlayerProfileController.IsActive)
                Social.PlayerProfileController.Open(button.Scene);
        });
    }
}
