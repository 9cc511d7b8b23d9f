/*
 * Checks that a Touchable on top of a button swallows presses aimed at it while leaving nothing in
 * the screen's draw list, by clicking the same point with the cover on and then off.
 */
using System.Numerics;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Scrolling;

public sealed class TouchableTests : IDisposable
{
    readonly ScrollWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_invisible_hit_area_takes_the_press_from_the_button_under_it_and_draws_nothing()
    {
        SceneObject buttonObject = _world.Node("Button", new Vector2(200, 200), active: true);
        _world.Image(buttonObject);
        int clicks = 0;
        buttonObject.AddComponent<Button>().Clicked += () => clicks++;
        // Made after the button and with the same size, so it lies over it at the pressed point.
        SceneObject cover = _world.Node("Cover", new Vector2(200, 200));
        cover.AddComponent<Touchable>();
        cover.SetActive(true);

        _world.Press(new Vector2(640, 360));
        _world.Release();
        Assert.Equal(0, clicks);
        _world.Host.StepFrame();
        Assert.Contains(_world.Screen.Draws, draw => draw.Source == "Button");
        Assert.DoesNotContain(_world.Screen.Draws, draw => draw.Source == "Cover");

        // The same press now clicks, so the zero above was the cover's doing.
        cover.SetActive(false);
        _world.Press(new Vector2(640, 360));
        _world.Release();
        Assert.Equal(1, clicks);
    }
}
