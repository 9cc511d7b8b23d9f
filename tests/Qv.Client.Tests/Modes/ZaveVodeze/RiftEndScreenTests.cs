using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens.EndScreen;
using Qv.Client.Screens;

namespace Qv.Client.Tests.Modes.ZaveVodeze;

public sealed class RiftEndScreenTests
{
    // The end screens load their mode's screen without a missing asset; the run-over picture shows the
    // run's cars with the helmet seated, ignores a tap during its waits, and a tap after them moves on.
    [Fact]
    public void A_finished_run_shows_its_cars_then_its_figures_then_the_summary()
    {
        using var world = new ClassicWorld();
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }), "no menu");
        MatchSettings settings = world.Settings;
        settings.gameMode = GameMode.TimeAttack;
        settings.SetP1Cars([19, 1, 5]);
        settings.p1Helmet = 2;
        using var log = new LogCapture();
        world.World.LoadSceneAsync(EndScreenManager.SceneName, SceneLoadMode.Additive);
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<RiftEndScreenManager>()?.ActiveState is RiftBattleOverGameState), "no run-over screen");
        Assert.Empty(log.Errors);
        var manager = world.World.FindComponent<RiftEndScreenManager>()!;
        var over = (RiftBattleOverGameState)manager.ActiveState!;
        RiftEndScreenBehaviour picture = over._riftEndScreen!;
        ResourceManagerMono registry = ResourceManagerMono.Instance!;
        Assert.Equal(new[] { 19, 1, 5 }.Select(c => registry.GetCarContentInfo(c)!.Thumb), picture._carSprites.Select(s => s.Sprite));
        Assert.All(picture._helmetSprites, h => Assert.Same(registry.GetHelmetContentInfo(2)!.Thumb, h.Sprite));
        // No boss came with the run: none is shown and no sound is named.
        Assert.False(picture._bossSprite!.Object.ActiveSelf);
        Assert.Equal("", picture._audioHit);

        over.Touched();
        Assert.Same(over, manager.ActiveState);
        Assert.True(world.StepUntil(() => over.Listening, 120), "the run-over screen never listened");
        Assert.True(picture.Object.ActiveSelf);
        // Seated on each driver; it stood at the head's anchor at its picture's own size.
        for (int i = 0; i < 3; i++)
        {
            Rect car = picture._carSprites[i].Object.GetComponent<RectLayout>()!.Rect;
            Rect helmet = picture._helmetSprites[i].Object.GetComponent<RectLayout>()!.Rect;
            SeatedHelmet.AssertOn(car, helmet, registry.GetCarContentInfo(new[] { 19, 1, 5 }[i])!, mirrored: false);
        }
        over.Touched();
        var summary = Assert.IsType<RiftSummaryGameState>(manager.ActiveState);
        Assert.True(summary._statsCanvas!.ActiveSelf);
        Assert.Equal("3", summary._carsLabel!.Text);
        Assert.False(picture.Object.ActiveSelf);
        summary.Touched();
        // The game-over panel comes next; without a run screen it counts nothing and logs that it found none.
        Assert.IsType<RiftEndGameState>(manager.ActiveState);
        Assert.Empty(log.Errors);
    }

    // Left alone, the picture's own end moves on just as a tap would.
    [Fact]
    public void The_run_over_picture_moves_on_by_itself_when_it_ends()
    {
        using var world = new ClassicWorld();
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }), "no menu");
        world.Settings.gameMode = GameMode.TimeAttack;
        world.Settings.SetP1Cars([19]);
        world.World.LoadSceneAsync(EndScreenManager.SceneName, SceneLoadMode.Additive);
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<RiftEndScreenManager>()?.ActiveState is RiftBattleOverGameState), "no run-over screen");
        var manager = world.World.FindComponent<RiftEndScreenManager>()!;
        RiftEndScreenBehaviour picture = ((RiftBattleOverGameState)manager.ActiveState!)._riftEndScreen!;
        Assert.False(picture._carSprites[1].Object.ActiveSelf);
        Assert.True(world.StepUntil(() => manager.ActiveState is RiftSummaryGameState, 60 * 5), "the picture did not end");
        Assert.True(picture.IsFinished);
    }
}
