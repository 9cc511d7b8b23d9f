using Qv.Client.App;
using Qv.Client.Match.Background;
using Qv.Client.Screens;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Shared.Actions;

namespace Qv.Client.Tests.Match.Background;

/// <summary>The menus' background match slides its camera out of the arena and back through the camera mover on that camera.</summary>
public sealed class BackgroundCameraTests
{
    [Fact]
    public void The_lobby_background_camera_starts_over_the_arena_and_glides_up_and_back_in_three_tenths_of_a_second()
    {
        using var world = new ClassicWorld();
        UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false }), "no menus");
        world.Host.StepFrames(10);
        BackgroundScene background = world.World.FindComponent<BackgroundScene>()!;
        CameraMover mover = background._cameraMover!;
        Assert.Same(background._mainCamera!.Object, mover.Object);
        float rest = mover.OriginalCameraHeight, away = mover.CameraOffMenuHeight;
        Assert.True(away > rest + 100f, $"the hidden height {away} lies well above the resting one {rest}");
        // Not hidden at start: the menus open on the arena, watched from the resting height.
        float start = mover.Transform.Position.Y;
        Assert.Equal(rest, start, 2);

        background.MoveCamera(up: true);
        world.Host.StepSeconds(0.15);
        float midway = mover.Transform.Position.Y;
        Assert.InRange(midway, start + (away - start) * 0.3f, start + (away - start) * 0.7f);
        world.Host.StepSeconds(0.25);
        Assert.Equal(away, mover.Transform.Position.Y, 2);

        background.MoveCamera(up: false);
        world.Host.StepSeconds(0.4);
        Assert.Equal(rest, mover.Transform.Position.Y, 2);
    }
}
