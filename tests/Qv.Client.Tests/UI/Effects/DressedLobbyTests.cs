/*
 * Opens the real lobby or the start-up splash in a headless world, steps it frame by frame and
 * reads colours, scales and rotations from the named UI pieces. Effects that move are judged by
 * the lowest and highest value over several seconds, so the tests do not depend on where in its
 * cycle an effect starts. Settings that the lobby shows, such as which side the computer drives,
 * are stored before it is opened.
 */
using System.Numerics;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Effects;

/// <summary>The arcade lobby and the menu's sidebar as a player sees them, dressed with the toolkit's effects.</summary>
public sealed class DressedLobbyTests
{
    /// <summary>
    /// Opening the lobby makes it the current menu of the shared AsyncMenuHandler, which is where
    /// its root object is then taken from.
    /// </summary>
    static SceneObject Lobby(ClassicWorld world)
    {
        GarageLobby.Open(world);
        return AsyncMenuHandler.Instance!.CurrentMenu!.Object;
    }

    /// <summary>
    /// A stored 0 means a person drives the side and 1 means the computer does. With blue 0 and red
    /// 1, for instance, the blue light has alpha 0.55 and the red one 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void A_cards_light_is_lit_while_a_person_drives_its_side(int blueAi, int redAi, bool blueLit, bool redLit)
    {
        using var world = new ClassicWorld();
        world.Store.SetInt(AIButton.Player1Key, blueAi);
        world.Store.SetInt(AIButton.Player2Key, redAi);
        SceneObject lobby = Lobby(world);
        // The lights are read only after two frames, which gives the opened lobby time to apply
        // the stored settings.
        world.Host.StepFrames(2);
        UIImage blue = lobby.Transform.Find("BlueCard/Window/Light")!.Object.GetComponent<UIImage>()!;
        UIImage red = lobby.Transform.Find("RedCard/Window/Light")!.Object.GetComponent<UIImage>()!;
        Assert.NotNull(blue.GetComponent<GradientColorEffect>());
        Assert.Equal(blueLit ? 0.55f : 0f, blue.Color.A, 0.01f);
        Assert.Equal(redLit ? 0.55f : 0f, red.Color.A, 0.01f);
    }

    [Fact]
    public void The_lobby_title_shimmers_and_the_first_time_dot_beats_and_glows()
    {
        using var world = new ClassicWorld();
        SceneObject lobby = Lobby(world);
        UIText title = lobby.Transform.Find("Title/Label")!.Object.GetComponent<UIText>()!;
        Transform dot = lobby.Transform.Find("RedCard/Controls/AIButton/FirstTime")!;
        UIImage dotImage = dot.Object.GetComponent<UIImage>()!;
        // Each low starts at or above the values expected and each high at or below them, so the
        // samples themselves set the range.
        float titleBlueLow = 1f, titleBlueHigh = 0f, smallest = 2f, largest = 0f, dotBlueLow = 1f, dotBlueHigh = 0f;
        // A sweep of the title's colour takes four seconds.
        for (int i = 0; i < 300; i++)
        {
            world.Host.StepFrame();
            titleBlueLow = MathF.Min(titleBlueLow, title.Color.B);
            titleBlueHigh = MathF.Max(titleBlueHigh, title.Color.B);
            smallest = MathF.Min(smallest, dot.LocalScale.X);
            largest = MathF.Max(largest, dot.LocalScale.X);
            dotBlueLow = MathF.Min(dotBlueLow, dotImage.Color.B);
            dotBlueHigh = MathF.Max(dotBlueHigh, dotImage.Color.B);
        }
        Assert.True(titleBlueHigh - titleBlueLow > 0.3f, $"title blue {titleBlueLow}..{titleBlueHigh}");
        Assert.InRange(smallest, 0.84f, 0.9f);
        Assert.InRange(largest, 1.1f, 1.16f);
        Assert.True(dotBlueHigh - dotBlueLow > 0.5f, $"dot blue {dotBlueLow}..{dotBlueHigh}");
    }

    [Fact]
    public void The_prize_machines_ribbon_runs_through_the_colours_in_every_menu()
    {
        using var world = new ClassicWorld();
        Lobby(world);
        // Looked up by name in the whole world and not below the lobby's root.
        UIImage ribbon = world.World.FindObject("Ribbon")!.GetComponent<UIImage>()!;
        var hues = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            world.Host.StepFrame();
            Color c = ribbon.Color;
            Assert.Equal(1f, c.A);
            // Which channel leads says roughly where on the colour wheel it is.
            hues.Add(c.R >= c.G && c.R >= c.B ? 0 : c.G >= c.B ? 1 : 2);
        }
        Assert.Equal(3, hues.Count);
    }

    [Fact]
    public void The_splash_sparkles_stay_upright_on_the_swaying_rays()
    {
        using var game = new Qv.Client.Tests.App.StartupWorld(termsAccepted: false);
        Transform rays = game.Host.World.FindObject("Title Rays")!.Transform;
        Transform sparkle = game.Host.World.FindObject("Sparkle Left")!.Transform;
        game.Host.StepFrame();
        // The resting angle is measured after the first frame instead of being assumed to be zero.
        float upright = sparkle.Rotation;
        float swayLow = float.MaxValue, swayHigh = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            game.Host.StepFrame();
            swayLow = MathF.Min(swayLow, rays.Rotation);
            swayHigh = MathF.Max(swayHigh, rays.Rotation);
            Assert.Equal(upright, sparkle.Rotation, 0.001f);
        }
        // Without real sway in the rays, the check that the sparkle keeps its angle would prove
        // nothing.
        Assert.True(swayHigh - swayLow > 0.5f, $"rays swayed {swayLow}..{swayHigh}");
    }
}
