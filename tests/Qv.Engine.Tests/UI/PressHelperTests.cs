/*
 * Checks that a second component on a button's object receives the pointer events without taking
 * the click from the button. The probe records each callback in order, and the test drives one
 * press, one release and one move away, each in its own frame.
 */
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

public sealed partial class UITests
{
    public sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public readonly List<string> Events = [];

        public void OnPointerDown(PointerEventData pointer) => Events.Add("down");

        public void OnPointerUp(PointerEventData pointer) => Events.Add("up");

        public void OnPointerExit(PointerEventData pointer) => Events.Add("exit");
    }

    [Fact]
    public void A_helper_beside_a_button_hears_the_press_release_and_exit_and_the_button_still_clicks()
    {
        var (button, clicks) = AddButton("switch", _canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        PressProbe probe = button.Object.AddComponent<PressProbe>();

        // The button spans x 540 to 740 around the centre, so this point presses it and (20, 20)
        // later lies outside, which produces the exit.
        _pointer.MovePointer(new Vector2(640, 360));
        _pointer.PressPointer();
        _host.StepFrame();
        Assert.Equal(ButtonState.Pressed, button.State);
        _pointer.ReleasePointer();
        _host.StepFrame();
        _pointer.MovePointer(new Vector2(20, 20));
        _host.StepFrame();

        Assert.Equal(["down", "up", "exit"], probe.Events);
        Assert.Equal(1, clicks());
        Assert.Equal(ButtonState.Normal, button.State);
    }
}
