using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Screens.Saga;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Saga;

/// <summary>The saga mission's pause view: its result card covers the match's pause menu, so it offers the resume itself.</summary>
public sealed class SagaPauseTests
{
    static bool Under(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent)
        {
            if (t == root)
                return true;
        }
        return false;
    }

    [Fact]
    public void A_paused_mission_can_be_resumed_from_its_pause_view_and_a_finished_one_offers_no_resume()
    {
        using var world = new ClassicWorld(seed: 28);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5));
        world.Host.StepFrames(2);
        GameUI ui = world.World.FindComponent<GameUI>()!;
        var hud = (SagaMissionUI)scene.Hud!;
        scene.StartScreenTapped();
        world.Host.StepFrames(5);

        ui.OnClickPause();
        world.Host.StepFrames(3);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        SceneObject resume = hud.RetryScreen!.Transform.Find("Card/BottomBar/Resume")!.Object;
        Assert.True(resume.ActiveInHierarchy, "the pause view shows a resume button");
        // The medals pay battle-pass experience, as the start panel says: the pause view's goals show its icon.
        Qv.Engine.Rendering.Sprite? xp = ResourceManagerMono.Instance!.GetRewardSprite(Qv.Shared.Config.LogicRewardType.BattlePassExperience);
        Assert.NotNull(xp);
        SagaMedalGoal win = hud.RetryScreen.Transform.Find("Card/WinGoal")!.Object.GetComponent<SagaMedalGoal>()!;
        Assert.Same(xp, win.TokenIcon!.GetComponent<UIImage>()!.Sprite);
        // The button is the player's to press: nothing lies over it.
        Canvas canvas = resume.GetComponentInParent<Canvas>()!;
        world.Keys.MovePointer(Vector2.Transform(resume.GetComponent<RectLayout>()!.Rect.Center, canvas.CanvasToPixels));
        world.Host.StepFrame();
        Graphic? hit = world.World.GetSystem<UISystem>()!.Hit;
        Assert.True(Under(hit?.Transform, resume.Transform), $"the pointer over the resume button hit {hit?.Object.Name ?? "nothing"}");

        resume.GetComponent<Button>()!.Click();
        world.Host.StepFrames(3);
        Assert.Equal(1f, world.World.Clock.TimeScale);
        Assert.False(hud.RetryScreen.ActiveInHierarchy, "the pause view is gone");
        Assert.False(ui.panelPauseMenu!.ActiveSelf, "the match's pause menu is gone");

        // On the result screen of a finished attempt there is nothing to resume.
        if (MatchResultBase.Instance == null)
            world.World.CreateObject("MatchResult").AddComponent<MatchResultBase>();
        hud.ShowRetryScreen(scene, false, 0f);
        world.Host.StepFrames(2);
        Assert.False(resume.ActiveInHierarchy, "a lost attempt offers a resume");
    }
}
