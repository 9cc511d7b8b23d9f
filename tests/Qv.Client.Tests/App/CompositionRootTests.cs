using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Client.Composition;
using Qv.Client.Modes.Battle;
using Qv.Client.Modes.Classic;
using Qv.Client.Screens.Classic;
using Qv.Client.Progression;
using Qv.Client.Screens;
using Qv.Client.Screens.Splash;
using Qv.Client.Services;
using Qv.Client.Tests.Modes;
using Qv.Client.Tests.UI;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.App;

/// <summary>Every manager and engine system comes from the game's assembly, for a scene opened on its own too.</summary>
public sealed class CompositionRootTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-root-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The scenes that once made their own managers or asset store when opened first.
    public static TheoryData<string, Type[]> ScenesOnTheirOwn => new()
    {
        { MenuScene.Name, [typeof(GameManager), typeof(PlayerDataManager), typeof(MissionManager), typeof(AdsHelper), typeof(MatchmakingManager), typeof(StuntProgressRecorder), typeof(QVDialogManager), typeof(AudioManager)] },
        { ContentGalleryScene.Name, [typeof(ResourceManagerMono), typeof(LocalizationManager)] },
        { Qv.Client.Composition.Showcase.MenuShowcaseScene.Name, [typeof(GameManager), typeof(InputManager), typeof(QVDialogManager)] },
        { Qv.Client.Composition.Showcase.LegacyShowcasePages.LegacyPopupScene, [typeof(ResourceManagerMono), typeof(InputManager)] },
        { Qv.Client.Composition.Showcase.ScrollShowcasePages.CarouselName, [typeof(ResourceManagerMono), typeof(LocalizationManager)] },
        { Qv.Client.Car.DriveScene.Name, [typeof(ResourceManagerMono), typeof(AudioManager)] },
        { ClassicMode.DemoSceneName, [typeof(MatchSettings), typeof(GameManager), typeof(InputManager), typeof(AudioManager)] },
        { QuestScene.Name, [typeof(PlayerDataManager), typeof(StuntProgressRecorder), typeof(RewardManager)] },
    };

    [Theory]
    [MemberData(nameof(ScenesOnTheirOwn))]
    public void A_scene_opened_on_its_own_runs_with_the_managers_and_systems_the_assembly_made(string scene, Type[] managers)
    {
        using var host = new HeadlessHost(drawing: false);
        AssembledGame game = GameAssembly.Assemble(host.World, new GameOptions { DataFolder = _folder, Seed = 1, LeaveOut = GameManagers.Online });
        host.World.LoadScene(scene);
        host.StepFrames(2);

        foreach (Type manager in managers)
            Assert.True(Running(manager), $"{scene} runs without its {manager.Name}");
        Assert.Same(game.Assets, host.World.GetSystem<AssetStore>());
        Assert.Same(game.Assets, host.World.GetSystem<ITemplateSource>());
        // Left out of this game, so no scene makes one.
        Assert.Null(OnlineManager.Instance);
        Assert.Null(host.World.FindComponent<OnlineManager>());
    }

    // Each of these scenes once added an asset store when the world had none; the menu, the match and
    // the progression scenes a physics system too (a body, once made, still brings the engine's own).
    [Theory]
    [InlineData(MenuScene.Name, true)]
    [InlineData(ContentGalleryScene.Name, false)]
    [InlineData(Qv.Client.Composition.Showcase.HouseAdShowcasePage.Name, false)]
    [InlineData(Qv.Client.Composition.Showcase.LegacyShowcasePages.TooltipScene, false)]
    [InlineData(Qv.Client.Composition.Showcase.CharacterShowcasePage.Name, false)]
    [InlineData(Qv.Client.Composition.Showcase.EffectsShowcasePage.Name, false)]
    [InlineData(Qv.Client.Composition.Showcase.ScrollShowcasePages.RingName, false)]
    [InlineData(Qv.Client.Composition.Showcase.MenuShowcaseScene.Name, false)]
    [InlineData(Qv.Client.Car.DriveScene.Name, false)]
    [InlineData(GameScene.Name, true)]
    [InlineData(SplashScene.Name, false)]
    [InlineData(QuestScene.Name, true)]
    public void A_scene_adds_no_engine_system_the_assembly_left_out(string scene, bool addedPhysics)
    {
        using var host = new HeadlessHost(drawing: false);
        GameAssembly.Assemble(host.World, new GameOptions { ContentRoot = null, Physics = false, Seed = 1, LeaveOut = GameManagers.Online });
        Exception? failure = null;
        try
        {
            host.World.LoadScene(scene);
            host.StepFrames(2);
        }
        catch (Exception e)
        {
            // Without its content the scene may stop: it says so rather than adding what it lacks.
            failure = e;
        }
        Assert.Null(host.World.GetSystem<ITemplateSource>());
        Assert.Null(host.World.GetSystem<AssetStore>());
        if (addedPhysics)
            Assert.Null(host.World.GetSystem<PhysicsSystem>());
        if (failure is InvalidOperationException { Message: var message } && message.Contains("No AssetStore", StringComparison.Ordinal))
            Assert.Contains("GameAssembly", message);
    }

    // A world that leaves the session out sees no online manager, whatever the menus open, and so no
    // status dialog of a session it did not ask for.
    [Fact]
    public void A_world_without_a_session_opens_the_menus_with_no_online_manager_and_no_dialog_from_one()
    {
        using var world = new ClassicWorld(session: false);
        world.Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        world.World.LoadScene(MenuScene.Name);
        world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { CurrentMenu: ArcadeMenu, IsTransitionInProgress: false }, "the lobby's opening");
        // Real time for threads a session would have started: none may report.
        for (int i = 0; i < 60; i++)
        {
            Thread.Sleep(5);
            world.Host.StepFrame();
        }
        Assert.Null(OnlineManager.Instance);
        Assert.Null(world.World.FindComponent<OnlineManager>());
        Assert.Null(UserStateManager.Instance);
        Assert.True(QVDialogManager.Require().GetCurrentDialog() is null, UiState.Describe());
        Assert.IsType<ArcadeMenu>(AsyncMenuHandler.Require().CurrentMenu);
    }

    static bool Running(Type manager) =>
        typeof(SingletonBase<>).MakeGenericType(manager).GetProperty(nameof(SingletonBase<GameManager>.Instance))!.GetValue(null) is not null;
}
