using Qv.Client.UI.Characters;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Screens.Saga;
using Qv.Client.Services;
using Qv.Client.Shop.EndOptions;
using Qv.Client.Tests.Modes;
using Qv.Client.Tests.Services;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;

namespace Qv.Client.Tests.Saga;

/// <summary>The end-of-match flow behind a saga mission's result screen, and what it opens over it.</summary>
public sealed class SagaEndScreenTests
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

    /// <summary>The top-most graphic under the pointer put on the middle of <paramref name="target"/>.</summary>
    static Graphic? PointAt(ClassicWorld world, SceneObject target)
    {
        Canvas canvas = target.GetComponentInParent<Canvas>()!;
        world.Keys.MovePointer(Vector2.Transform(target.GetComponent<RectLayout>()!.Rect.Center, canvas.CanvasToPixels));
        world.Host.StepFrame();
        return world.World.GetSystem<UISystem>()!.Hit;
    }

    // Rows 1 and 2 of the shipped flow offer the wheel, on a win and on a loss.
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 1)]
    public void The_wheel_the_end_flow_offers_opens_over_the_result_screen_and_closing_it_gives_the_result_screen_back(bool won, int lastRowShown)
    {
        using var world = new ClassicWorld(seed: 28);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5));
        // A spinner advert is ready, the wheel is on and the flow's next row is the one asked for.
        AdsHelper.Instance?.Object.Destroy();
        world.Host.StepFrame();
        AdsHelper ads = world.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        ads.NetworkFactory = _ => new AdsHelperTests.ScriptedNetwork();
        world.Host.StepFrames(2);
        world.Player.GameConfig.RewardSpinnerSettings.Enabled = true;
        AdsHelper.SpinnerSkipped = false;
        UserStateManager.Require().ExecuteAction(new EndScreenFlowProgressAction(lastRowShown));
        // The outcome reaches the flow through the match result, which an earlier battle leaves behind.
        if (MatchResultBase.Instance == null)
            world.World.CreateObject("MatchResult").AddComponent<MatchResultBase>();
        try
        {
            var hud = (SagaMissionUI)scene.Hud!;
            hud.ShowRetryScreen(scene, won, 0f);
            world.Host.StepFrames(2);
            RewardSpinnerLogic wheel = world.World.FindComponent<RewardSpinnerLogic>() ?? throw new InvalidOperationException("the flow opened no wheel");
            Assert.True(wheel.Object.ActiveInHierarchy);
            var look = wheel.Object.GetComponent<RewardSpinnerAppearance>()!;
            world.WaitUntil(() => look.Idle, 60 * 3, "the wheel's entrance");

            // The wheel is the player's to use: its close button takes the pointer, not the result screen under it.
            SceneObject close = wheel.Transform.Find("Close")!.Object;
            Graphic? hit = PointAt(world, close);
            Assert.True(Under(hit?.Transform, wheel.Transform), $"the pointer over the wheel's close button hit {hit?.Object.Name ?? "nothing"}");

            wheel.Close();
            world.Host.StepSeconds(RewardSpinnerLogic.CloseSeconds + 0.2);
            Assert.False(wheel.Object.ActiveInHierarchy);
            // The story character hands over to the next one for the tip, and its bubble stands over the
            // retry button until its line is tapped away; meanwhile a tap there reaches nothing.
            CharacterCanvas character = CharacterSingleton.Instance!.Canvas!;
            SpeechBubbleController bubble = character.CharacterSpeechBubble!;
            world.WaitUntil(() => bubble.IsBubbleVisible() && !bubble.HoldsTaps, 60 * 5, "the tip's line");
            for (int line = 0; line < 5 && character.Object.ActiveSelf; line++)
            {
                world.Host.StepSeconds(3.0);
                bubble.Object.GetComponent<Button>()!.Click();
            }
            world.Host.StepSeconds(2.0);
            Assert.False(character.Object.ActiveSelf);
            // Closed, the wheel leaves nothing over the result screen: its buttons take the pointer again.
            SceneObject retry = hud.RetryScreen!.Transform.Find("Card/BottomBar/Retry")!.Object;
            hit = PointAt(world, retry);
            Assert.True(Under(hit?.Transform, retry.Transform), $"the pointer over the retry button hit {hit?.Object.Name ?? "nothing"}");
        }
        finally
        {
            AdsHelper.SpinnerSkipped = false;
        }
    }

    // A won mission once logged player_lost_saga_map_node_...: without an earlier battle there was no match
    // result to carry the win to the end flow.
    [Theory]
    [InlineData(true, "player_won_saga_map_node_")]
    [InlineData(false, "player_lost_saga_map_node_")]
    public void The_end_flow_asks_for_the_offer_of_the_missions_own_outcome(bool won, string prefix)
    {
        using var world = new ClassicWorld(seed: 28);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5));
        MatchResultBase.Instance?.Object.Destroy();
        world.Host.StepFrame();
        ((SagaMissionUI)scene.Hud!).ShowRetryScreen(scene, won, 0f);
        world.Host.StepFrames(2);
        var states = new List<Qv.Client.Screens.EndScreen.SummaryGameState>();
        world.World.FindComponents(states, includeInactive: true);
        Qv.Client.Screens.EndScreen.SummaryGameState summary = Assert.Single(states);
        Assert.StartsWith(prefix, summary.GetRoadTripOfferTriggerId().ToString());
    }
}
