using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.UI;

/// <summary>
/// A window opened over another's black fade brings its own (the emblem editor over the profile), and the crew
/// windows' fade holds the fight behind them: once they stand still, neither the world nor any black fade is
/// drawn, only the kept picture, darkened, and what lies over it. So do the offer dialogs over the lobby and the
/// garage's modal windows (the helmet list, the trait window) and the crew chat, the tutorial's dim over the lobby,
/// the mission menus' backdrop, the rift's power-up choice over the stopped run, and the shades of the screens that
/// follow a match (the saga result, the coin offer, the battle's result and its reward wheel).
/// </summary>
public sealed class HeldWindowDrawTests
{
    public static TheoryData<string, string[]> Scenes => new()
    {
        { "MenuEmblem", ["Sky", "StandBack", "Shade", "held screen"] },
        { "CrewSearchDemo", ["Sky", "StandBack", "Shade", "AvailableCrews", "held screen"] },
        { "SidebarOfferDemo", ["Sky", "StandBack", "held screen"] },
        { "ContextualOfferDemo", ["Sky", "StandBack", "held screen"] },
        { "HelmetSlotDemo", ["Sky", "StandBack", "ItemListOverlay", "held screen"] },
        { "TraitInfoDemo", ["Sky", "StandBack", "TraitInfoWindow", "held screen"] },
        { "CrewChatDemo", ["Sky", "StandBack", "Backdrop", "held screen"] },
        { "MenuTutorialDemo", ["Sky", "StandBack", "Dim", "held screen"] },
        { "MissionCardsDemo", ["Sky", "StandBack", "Backdrop", "held screen"] },
        { "MissionStadiumsDemo", ["Sky", "StandBack", "Backdrop", "held screen"] },
        { "RiftLevelUpDemo", ["Veil", "Boss", "PowerUpSelection", "held screen"] },
        { "SagaResultDemo", ["Sky", "StandBack", "Result", "held screen"] },
        { "GameOverOfferDemo", ["Sky", "StandBack", "GameOverOffer", "held screen"] },
        { "BattleResultsDemo", ["Sky", "StandBack", "GameOver", "held screen"] },
        { "BattleSpinnerDemo", ["Sky", "StandBack", "RewardSpinner", "held screen"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Under_a_window_held_still_its_black_fades_and_the_world_are_not_drawn(string scene, string[] under)
    {
        using var session = new OfflineSession(scenes: true);
        session.Host.Drawing = true;
        session.Host.World.LoadScene(scene);
        // The window opens at most a few seconds after the scene (the rift's choice after its level-up show, some
        // nine), its fade fades in, then stands still.
        session.Host.StepFrames(700);
        RenderSystem render = session.Host.World.GetSystem<RenderSystem>()!;
        Assert.True(render.ShowedHeldPicture, $"{scene} showed no kept picture");
        // A picture a camera draws into a texture for the dialog (an offer's car) is made first, off the screen.
        Assert.Equal("held screen darkened", session.Screen.Draws.First(d => d.Target is null).Source);
        // Only the screen is held: a camera filming into a texture (the stadium's big screen, a podium) goes on.
        Assert.DoesNotContain(session.Screen.Draws, d => d.Target is null && under.Contains(d.Source));
    }

    [Fact]
    public void The_tutorial_dim_holds_the_lobby_again_after_it_comes_back_and_the_lifted_button_stays_live()
    {
        using var session = new OfflineSession(scenes: true);
        session.Host.Drawing = true;
        session.Host.World.LoadScene("MenuTutorialDemo");
        session.Host.StepFrames(300);
        RenderSystem render = session.Host.World.GetSystem<RenderSystem>()!;
        Assert.True(render.ShowedHeldPicture, "the dim showed no kept picture");
        HighlightDimmer dimmer = HighlightDimmer.Find() ?? throw new InvalidOperationException("no tutorial dim");

        dimmer.Toggle(false);
        session.Host.StepFrames(2);
        Assert.False(render.ShowedHeldPicture, "the lobby stayed held with the dim off");
        Assert.Contains(session.Screen.Draws, d => d.Source == "Sky");

        dimmer.Toggle(true);
        session.Host.StepFrames(RenderSystemHoldFrames + 5);
        int made = render.HeldPicturesMade;
        for (int frame = 0; frame < 10; frame++)
        {
            session.Host.StepFrames(1);
            Assert.True(render.ShowedHeldPicture, $"frame {frame} after the dim came back showed no kept picture");
            Assert.DoesNotContain(session.Screen.Draws, d => d.Source is "Sky" or "StandBack" or "Dim");
            // The lifted object and the hint sit on canvases over the dim: drawn every frame over the kept picture.
            Assert.Contains(session.Screen.Draws, d => d.SortingLayer is >= HighlightableTutorialObject.LiftedOrderOffset and < TutorialDimLayer.HintSortOrder);
            Assert.Contains(session.Screen.Draws, d => d.SortingLayer == TutorialDimLayer.HintSortOrder);
        }
        Assert.Equal(made, render.HeldPicturesMade);
    }

    // Comfortably past the frames a shade must stand still before the world under it is kept.
    const int RenderSystemHoldFrames = 40;
}
