using System.Numerics;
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
        // The standing before the run's gain comes next, on a panel of its own; two taps move on past it.
        var trophies = Assert.IsType<RiftTrophiesGameState>(manager.ActiveState);
        Assert.True(trophies._gameOverContainer!.ActiveInHierarchy);
        trophies.Touched();
        trophies.Touched();
        Assert.False(trophies._gameOverContainer.ActiveInHierarchy);
        // The game-over panel comes next; without a run screen it counts nothing and logs that it found none.
        Assert.IsType<RiftEndGameState>(manager.ActiveState);
        // This world runs no rift event: the standing says so, the one error of the flow.
        Assert.Equal([RiftTrophiesGameState.NoEventError], log.Errors);
    }

    // Left alone, the picture's own end moves on just as a tap would.
    [Fact]
    public void The_run_over_picture_moves_on_by_itself_when_it_ends()
    {
        using var world = new ClassicWorld();
        RiftEndScreenManager manager = OneCarEndScreens(world);
        RiftEndScreenBehaviour picture = ((RiftBattleOverGameState)manager.ActiveState!)._riftEndScreen!;
        Assert.False(picture._carSprites[1].Object.ActiveSelf);
        Assert.True(world.StepUntil(() => manager.ActiveState is RiftSummaryGameState, 60 * 5), "the picture did not end");
        Assert.True(picture.IsFinished);
    }

    // The menu, then the end screens of a one-car run over it, on their run-over picture.
    static RiftEndScreenManager OneCarEndScreens(ClassicWorld world)
    {
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }), "no menu");
        world.Settings.gameMode = GameMode.TimeAttack;
        world.Settings.SetP1Cars([19]);
        world.World.LoadSceneAsync(EndScreenManager.SceneName, SceneLoadMode.Additive);
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<RiftEndScreenManager>()?.ActiveState is RiftBattleOverGameState), "no run-over screen");
        return world.World.FindComponent<RiftEndScreenManager>()!;
    }

    // A label's drawn text, centred in its box as the buttons draw it.
    static Rect TextRect(UIText label)
    {
        Rect box = label.Object.GetComponent<RectLayout>()!.Rect;
        Vector2 size = label.PreferredSize;
        return new Rect(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - size.Y) / 2f, size.X, size.Y);
    }

    static bool Apart(Rect a, Rect b, float gap) =>
        a.X + a.Width + gap <= b.X || b.X + b.Width + gap <= a.X || a.Y + a.Height + gap <= b.Y || b.Y + b.Height + gap <= a.Y;

    static bool Inside(Rect inner, Rect outer, float margin) =>
        inner.X >= outer.X + margin && inner.X + inner.Width <= outer.X + outer.Width - margin;

    // The retry button's ticket chip once touched "再来一局", and its count sat against the ticket and the chip's edge.
    [Fact]
    public void The_retry_buttons_caption_ticket_and_count_stand_apart()
    {
        using var world = new ClassicWorld();
        RiftEndScreenManager manager = OneCarEndScreens(world);
        manager.SetGameState(RiftEndGameState.Id, true);
        Transform retry = manager.Transform.Find("RiftEnd/RiftNavigation/Buttons/Retry")!;
        Assert.True(world.StepUntil(() => retry.Object.ActiveInHierarchy && retry.Object.GetComponent<RectLayout>()!.Rect.Width > 0f, 120), "the retry button is not shown");
        world.Host.StepFrames(2);

        Rect button = retry.Object.GetComponent<RectLayout>()!.Rect;
        Rect chip = retry.Find("Cost")!.Object.GetComponent<RectLayout>()!.Rect;
        Rect ticket = retry.Find("Cost/Ticket")!.Object.GetComponent<RectLayout>()!.Rect;
        Rect caption = TextRect(retry.Find("Label")!.Object.GetComponent<UIText>()!);
        Rect count = TextRect(retry.Find("Cost/Count")!.Object.GetComponent<UIText>()!);
        Assert.True(Inside(caption, button, 20f) && Inside(chip, button, 10f), $"the caption {caption} or the chip {chip} reaches the button's ends {button}");
        Assert.True(Apart(caption, chip, 16f), $"the caption {caption} touches the ticket chip {chip}");
        Assert.True(Apart(count, ticket, 4f) && Inside(count, chip, 8f), $"the count {count} touches the ticket {ticket} or the chip's edge {chip}");
    }
}
