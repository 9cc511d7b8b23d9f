using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

/// <summary>The keyboard and controller focus, driven through the named inputs like a player's keys.</summary>
public sealed class FocusTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 60f);
    readonly HeadlessRenderBackend _screen = new(1280, 720);
    readonly HeadlessInputBackend _keys = new();
    readonly UISystem _ui;
    readonly Canvas _canvas;
    readonly List<string> _clicks = [];

    public FocusTests()
    {
        var input = new InputSystem(_keys, _host.World.Clock, Input.TestBindings.Axes, Input.TestBindings.Buttons);
        _host.World.AddSystem(input);
        _ui = new UISystem(input, _screen);
        _host.World.AddSystem(_ui);
        _host.World.AddSystem(new RenderSystem(_screen));
        _canvas = _host.World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    // Offsets from the screen's centre in canvas units (the canvas is the 1280 x 720 screen), y up.
    Button AddButton(string name, Vector2 offset, Vector2? size = null, Transform? parent = null)
    {
        SceneObject obj = _host.World.CreateObject(name, parent ?? _canvas.Transform);
        obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), size ?? new Vector2(120, 60), offset);
        obj.AddComponent<UIImage>();
        var button = obj.AddComponent<Button>();
        button.Clicked += () => _clicks.Add(name);
        return button;
    }

    void Tap(Key key)
    {
        _keys.Press(key);
        _host.StepFrame();
        _keys.Release(key);
        _host.StepFrame();
    }

    string? FocusName => _ui.Focused?.Object.Name;

    bool MarkDrawn() => _screen.Draws.Any(d => d.Source == "FocusMark");

    // A grid of three columns and two rows with one wide button beneath.
    void Grid()
    {
        AddButton("A", new Vector2(-200, 100));
        AddButton("B", new Vector2(0, 100));
        AddButton("C", new Vector2(200, 100));
        AddButton("D", new Vector2(-200, 0));
        AddButton("E", new Vector2(0, 0));
        AddButton("F", new Vector2(200, 0));
        AddButton("Wide", new Vector2(0, -120), new Vector2(520, 60));
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_in_their_direction_and_stop_at_the_edge()
    {
        Grid();
        _host.StepFrame();
        Assert.Null(FocusName);

        var path = new List<string?>();
        foreach (Key key in new[] { Key.Down, Key.Right, Key.Right, Key.Right, Key.Down, Key.Down, Key.Down, Key.Up, Key.Left, Key.Up, Key.Up })
        {
            Tap(key);
            path.Add(FocusName);
        }
        // The first key shows the focus where it starts (top left) without moving it.
        Assert.Equal(["A", "B", "C", "C", "F", "Wide", "Wide", "E", "D", "A", "A"], path);
    }

    // The first Enter once only showed the ring: a player confirming a screen had to press it twice.
    [Fact]
    public void The_first_confirm_presses_where_the_focus_starts()
    {
        Grid();
        _host.StepFrame();
        Tap(Key.Enter);
        Assert.Equal(["A"], _clicks);
        Assert.True(_ui.IsFocusVisible);
    }

    [Fact]
    public void Confirm_presses_the_focused_button_on_release_and_shows_it_pressed_while_held()
    {
        Grid();
        _host.StepFrame();
        Tap(Key.Right); // shows the focus on A
        Tap(Key.Right);
        Assert.Equal("B", FocusName);

        _keys.Press(Key.Enter);
        _host.StepFrame();
        Assert.Equal(ButtonState.Pressed, _ui.Focused!.State);
        Assert.Empty(_clicks);
        _keys.Release(Key.Enter);
        _host.StepFrame();
        Assert.Equal(["B"], _clicks);
        Assert.Equal(ButtonState.Normal, _ui.Focused!.State);

        // A controller: the d-pad moves, A presses.
        _keys.SetGamepadButton(0, GamepadButton.LeftFaceDown, held: true);
        _host.StepFrame();
        _keys.SetGamepadButton(0, GamepadButton.LeftFaceDown, held: false);
        _keys.SetGamepadButton(0, GamepadButton.RightFaceDown, held: true);
        _host.StepFrame();
        _keys.SetGamepadButton(0, GamepadButton.RightFaceDown, held: false);
        _host.StepFrame();
        Assert.Equal(["B", "E"], _clicks);
    }

    [Fact]
    public void A_full_screen_tap_area_takes_the_focus_without_a_ring_around_the_screen()
    {
        Button screen = AddButton("TapToStart", Vector2.Zero, new Vector2(1280, 720));
        _host.StepFrame();
        // One Enter starts: the tap area takes the focus and the press at once.
        Tap(Key.Enter);
        Assert.Equal("TapToStart", FocusName);
        Assert.True(_ui.IsFocusVisible);
        Assert.False(MarkDrawn());
        Assert.Equal(["TapToStart"], _clicks);

        // A button of ordinary size on the same screen gets its ring.
        screen.Object.Destroy();
        AddButton("Small", Vector2.Zero);
        _host.StepFrame();
        Tap(Key.Down);
        Assert.Equal("Small", FocusName);
        Assert.True(MarkDrawn());
    }

    // The ring follows the picture's corners: rounded panels keep their radius, round pictures a full round.
    [Theory]
    [InlineData("rounded", 12f, 12f)]
    [InlineData("rounded-beyond-half", 50f, 30f)]
    [InlineData("square", 0f, 6f)]
    [InlineData("ellipse", 0f, 30f)]
    [InlineData("capsule", 0f, 30f)]
    [InlineData("none", 0f, 6f)]
    public void The_ring_takes_the_corner_radius_of_the_buttons_picture(string picture, float corner, float expected)
    {
        var rect = new Rect(0f, 0f, 200f, 60f);
        Sprite? sprite = picture switch
        {
            "rounded" or "rounded-beyond-half" or "square" => Sprite.Rectangle(200f, 60f, Color.White, corner),
            "ellipse" => Sprite.Ellipse(200f, 60f, Color.White),
            "capsule" => Sprite.Capsule(200f, 60f, Color.White),
            _ => null,
        };
        Assert.Equal(expected, FocusMark.CornerRadiusOf(sprite, rect));
    }

    [Fact]
    public void The_mark_shows_only_after_a_key_and_the_mouse_hides_it_and_hands_over_its_button()
    {
        Grid();
        _keys.MovePointer(new Vector2(10, 10));
        _host.StepFrame();
        _keys.MovePointer(new Vector2(640 + 200, 360)); // over F
        _host.StepFrame();
        Assert.False(_ui.IsFocusVisible);
        Assert.False(MarkDrawn());

        // The first Enter shows the focus and presses it: the button the mouse left it on.
        Tap(Key.Enter);
        Assert.Equal(["F"], _clicks);
        Assert.True(_ui.IsFocusVisible);
        Assert.Equal("F", FocusName);
        Assert.True(MarkDrawn());

        Tap(Key.Left);
        Assert.Equal("E", FocusName);
        _keys.MovePointer(new Vector2(640 - 200, 260)); // over A
        _host.StepFrame();
        Assert.False(_ui.IsFocusVisible);
        Assert.False(MarkDrawn());
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("B", FocusName);
    }

    // A dialog with its dimming over the grid: the focus moves into it and stays inside it; a
    // disabled or non-navigable button is passed over.
    [Fact]
    public void Only_the_buttons_of_the_top_most_screen_take_the_focus()
    {
        Grid();
        _host.StepFrame();
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("B", FocusName);

        Canvas dialogs = _host.World.CreateObject("Dialogs").AddComponent<Canvas>();
        dialogs.SortOrder = 10;
        SceneObject dim = _host.World.CreateObject("Dim", dialogs.Transform);
        dim.AddComponent<RectLayout>().Stretch();
        dim.AddComponent<UIImage>().Color = Color.Black.WithAlpha(0.5f);
        AddButton("No", new Vector2(-150, 0), parent: dialogs.Transform);
        AddButton("Off", new Vector2(0, 0), parent: dialogs.Transform).Interactable = false;
        AddButton("Own", new Vector2(0, 80), parent: dialogs.Transform).Navigable = false;
        AddButton("Yes", new Vector2(150, 0), parent: dialogs.Transform).FirstSelected = true;
        _host.StepFrame();
        Assert.Equal("Yes", FocusName);

        var path = new List<string?>();
        foreach (Key key in new[] { Key.Left, Key.Left, Key.Up, Key.Down, Key.Right })
        {
            Tap(key);
            path.Add(FocusName);
        }
        Assert.Equal(["No", "No", "No", "No", "Yes"], path);

        // Closing the dialog gives the focus back to the button it covered.
        dialogs.Object.Destroy();
        _host.StepFrames(2);
        Assert.Equal("B", FocusName);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause_and_the_stick_moves_the_focus_too()
    {
        for (int i = 0; i < 8; i++)
            AddButton("R" + i, new Vector2(-560 + i * 160, 0));
        _host.StepFrame();
        Tap(Key.Right); // shows R0
        _keys.Press(Key.Right);
        _host.StepFrame(); // R1 at once
        _host.StepSeconds(FocusNavigator.RepeatDelay - 0.05f);
        Assert.Equal("R1", FocusName);
        // The first repeat at the delay, then one every interval.
        _host.StepSeconds(0.05f + 2.5f * FocusNavigator.RepeatInterval);
        Assert.Equal("R4", FocusName);
        _keys.Release(Key.Right);
        _host.StepFrame();

        _keys.SetGamepadAxis(0, GamepadAxis.LeftX, -0.9f);
        _host.StepFrame();
        _keys.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
        _host.StepFrame();
        Assert.Equal("R3", FocusName);
    }

    // The mark is drawn and its button checked every frame; neither may allocate.
    [Fact]
    public void A_shown_focus_allocates_nothing_frame_to_frame()
    {
        Grid();
        _host.StepFrame();
        Tap(Key.Down);
        Assert.True(_ui.IsFocusVisible);
        Assert.Equal(0, SteadyState.AllocatedBytes(() => _host.StepFrames(10), windows: 10));
    }

    [Fact]
    public void A_text_field_with_the_keyboard_keeps_its_arrows_and_enter()
    {
        Grid();
        _host.StepFrame();
        Tap(Key.Down);
        Assert.Equal("A", FocusName);
        SceneObject fieldObject = _host.World.CreateObject("Field", _canvas.Transform);
        fieldObject.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(0, 250));
        fieldObject.AddComponent<UIImage>();
        _ui.Selected = fieldObject.AddComponent<InputField>();
        Tap(Key.Right);
        Assert.Equal("A", FocusName);
        Assert.False(_ui.IsFocusVisible);

        // Enter ends the typing and presses nothing; the next keys move the focus again.
        Tap(Key.Enter);
        Assert.Null(_ui.Selected);
        Assert.Empty(_clicks);
        Tap(Key.Right);
        Assert.Equal("B", FocusName);
    }
}
