/*
 * Tests the parts that only a two-player match needs: its own scene controller, a quit button that
 * wants two presses, mirrored backgrounds, and world points placed on a canvas. The quit button is
 * tried twice, once assembled by hand on a paused match and once as found on the HUD of a fully
 * loaded one. The background and canvas tests need no match and call the static helpers directly.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Tests.Modes;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Match;

public sealed class MultiplayerComponentTests
{
    [Fact]
    public void The_quit_button_leaves_only_on_a_second_press_within_two_real_seconds_even_paused()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, true, true);
        // The active scene is set away from the menu, so its later change to Menu can be credited
        // to the confirming press.
        GameManager.Instance!.activeScene = GameManager.Scenes.Main;
        SceneObject obj = world.World.CreateObject("Quit");
        obj.Transform.SetParent(world.Ui.Transform, false);
        Button button = obj.AddComponent<Button>();
        UIText text = obj.AddComponent<UIText>();
        MultiplayerQuitButton quit = obj.AddComponent<MultiplayerQuitButton>();
        quit.quitText = text;
        world.Host.StepFrame();
        world.Ui.OnClickPause();
        // Game time stands still from here on, so the button can only fall back if it counts real
        // time.
        Assert.Equal(0f, world.World.Clock.TimeScale);

        button.Click();
        Assert.True(quit.IsActivated);
        Assert.NotEqual("", text.Text);
        // Past its two seconds the button falls back and the next press only arms it again.
        world.Host.StepFrames(130);
        Assert.False(quit.IsActivated);
        Assert.Equal("", text.Text);
        button.Click();
        // These 60 frames stay inside the window that 130 frames outlasted, so the button is still
        // armed for the next press.
        world.Host.StepFrames(60);
        Assert.NotEqual(GameManager.Scenes.Menu, GameManager.Instance!.activeScene);

        button.Click();
        Assert.Equal(GameManager.Scenes.Menu, GameManager.Instance.activeScene);
    }

    [Theory]
    [InlineData(GameMode.Multiplayer, true)]
    [InlineData(GameMode.Classic, false)]
    public void The_two_player_match_has_its_own_controller_and_a_two_tap_quit_on_its_hud(GameMode mode, bool twoPlayers)
    {
        using var world = new ClassicWorld();
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        MatchSettings settings = world.Settings;
        // Both rows start from the Classic defaults; the row's own mode is written afterwards so
        // that it is the one the match loads with.
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = mode;
        settings.SetP1Cars([19]);
        settings.SetP2Cars([5]);
        settings.level = 1;
        settings.demoMode = false;
        world.World.LoadScene(GameScene.Name);
        // Loading spans a varying number of frames, so the test waits until both the controller
        // and the HUD exist before touching either.
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance != null && world.World.FindComponent<GameUI>() != null));
        Assert.Equal(twoPlayers, BaseScene.instance is MultiplayerScene);
        world.Host.StepFrames(2);
        GameUI ui = world.World.FindComponent<GameUI>()!;
        SceneObject quitObject = ui.multiplayerQuitButton!;
        // The HUD carries the quit object in both modes and only its active state differs, which
        // is why it can be read without a null check in Classic too.
        Assert.Equal(twoPlayers, quitObject.ActiveInHierarchy);
        if (!twoPlayers)
            return;
        MultiplayerQuitButton quit = quitObject.GetComponent<MultiplayerQuitButton>()!;
        UIImage image = quit.targetImage!;
        // The sprite is remembered before the press, because arming must swap it for another.
        Sprite? idle = image.Sprite;
        quitObject.GetComponent<Button>()!.Click();
        Assert.True(quit.IsActivated);
        Assert.NotSame(idle, image.Sprite);
        Assert.Equal(UIBuildText("quit"), quit.quitText!.Text);
        // No frame passes between the two presses, so the second falls within the window and
        // leaves for the menu.
        quitObject.GetComponent<Button>()!.Click();
        Assert.Equal(GameManager.Scenes.Menu, GameManager.Instance!.activeScene);
    }

    static string UIBuildText(string key) => Qv.Client.UI.UIBuild.Text(key);

    [Fact]
    public void Flipping_a_background_mirrors_only_its_stadium_and_crowd()
    {
        using var host = FreshGame.Host();
        SceneObject background = host.World.CreateObject("Background");
        // Makes a named child with a sprite renderer; the names matter, as they are all that sets
        // the three children apart.
        SpriteRenderer Child(string name)
        {
            SceneObject child = host.World.CreateObject(name);
            child.Transform.SetParent(background.Transform, false);
            return child.AddComponent<SpriteRenderer>();
        }
        SpriteRenderer stadium = Child("Stadium"), crowd = Child("Crowd"), sky = Child("Sky");
        Assert.Same(background, MultiplayerUtilities.FlipBackground(background));
        Assert.Equal((true, true, false), (stadium.FlipX, crowd.FlipX, sky.FlipX));
        // A background without them is returned as it is.
        Assert.Same(sky.Object, MultiplayerUtilities.FlipBackground(sky.Object));
    }

    /// <summary>
    /// Each coordinate is the viewport value less the pivot, times the canvas size. For (1, 0) that
    /// is (1 - 0.5) * 1280 = 640 and (0 - 0.5) * 720 = -360; the centre gives zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 0f, 640f, -360f)]
    [InlineData(0.25f, 0.75f, -320f, 180f)]
    public void A_world_point_lands_on_the_canvas_from_its_pivot(float vx, float vy, float x, float y) =>
        Assert.Equal(new Vector2(x, y), UIToWorldAnchor.CanvasPoint(new Vector2(vx, vy), new Vector2(1280f, 720f), new Vector2(0.5f, 0.5f), Vector2.One));
}
