using Qv.Client.Tests.App;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.UI;

/// <summary>
/// A window opened over another's black fade brings its own (the emblem editor over the profile), and the crew
/// windows' fade holds the fight behind them: once they stand still, neither the world nor any black fade is
/// drawn, only the kept picture, darkened, and what lies over it. So do the offer dialogs over the lobby and the
/// garage's modal windows (the helmet list, the trait window) and the crew chat.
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
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Under_a_window_held_still_its_black_fades_and_the_world_are_not_drawn(string scene, string[] under)
    {
        using var session = new OfflineSession(scenes: true);
        session.Host.Drawing = true;
        session.Host.World.LoadScene(scene);
        // The window opens at most a few seconds after the scene, its fade fades in, then stands still.
        session.Host.StepFrames(300);
        RenderSystem render = session.Host.World.GetSystem<RenderSystem>()!;
        Assert.True(render.ShowedHeldPicture, $"{scene} showed no kept picture");
        // A picture a camera draws into a texture for the dialog (an offer's car) is made first, off the screen.
        Assert.Equal("held screen darkened", session.Screen.Draws.First(d => d.Target is null).Source);
        Assert.DoesNotContain(session.Screen.Draws, d => under.Contains(d.Source));
    }
}
