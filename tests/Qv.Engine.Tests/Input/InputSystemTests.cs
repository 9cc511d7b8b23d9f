/*
 * Checks what game code reads from an InputSystem after the devices change. A typical test alters
 * keys, pointer, gamepads or window state on _backend, steps with Frames, and then reads _input,
 * which sees the change once a poll has run. The constructor adds _input to the host's world, so
 * stepping _host polls it; the allocation test calls BeginFrame itself. Values of virtual axes can
 * be read without a step. Axis and button names come from TestBindings, and two tests compare the
 * engine with raylib itself.
 */
using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so held keys and registered
    /// virtual controls do not carry over from one to the next.
    /// </summary>
    private readonly HeadlessHost _host = new(Frame);
    private readonly HeadlessInputBackend _backend = new();
    private readonly InputSystem _input;

    public InputSystemTests()
    {
        _input = new InputSystem(_backend, _host.World.Clock, TestBindings.Axes, TestBindings.Buttons);
        // Without this, stepping the host would not poll the input.
        _host.World.AddSystem(_input);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps whole frames of 1/60 second. Several backend changes made before one call fall between
    /// the same two polls, which the tap tests rely on.
    /// </summary>
    private void Frames(int count) => _host.StepFrames(count);

    [Fact]
    public void Losing_the_focus_or_minimising_the_window_is_told_once_each_way()
    {
        var told = new List<bool>();
        _input.BackgroundChanged += told.Add;
        Frames(1);
        Assert.False(_input.InBackground);

        _backend.WindowFocused = false;
        // Two frames without focus, yet the list at the end holds one entry for them: the event
        // follows changes, not the state.
        Frames(2);
        Assert.True(_input.InBackground);
        _backend.WindowMinimized = true;
        Frames(1);
        _backend.WindowFocused = true;
        Frames(1);
        // Focus is back but the window is still minimised, and either condition alone keeps the
        // game in the background.
        Assert.True(_input.InBackground);
        _backend.WindowMinimized = false;
        Frames(1);

        Assert.False(_input.InBackground);
        Assert.Equal([true, false], told);
    }

    [Fact]
    public void Components_see_this_frames_input_in_update_and_input_ignores_pause()
    {
        SceneObject car = _host.World.CreateObject("car");
        var reader = car.AddComponent<AxisReader>();
        // Easing an axis needs elapsed time. With game time stopped, the values below can grow
        // only if input runs on unscaled time.
        _host.World.Clock.TimeScale = 0f;

        _backend.Press(Key.D);
        Frames(1);
        // One frame's worth of easing is already visible, so the poll ran before the component's
        // Update in the same step.
        Assert.Equal(InputSystem.AxisSensitivity * Frame, reader.LastValue, 5);
        Assert.False(reader.SawSubmitDown);

        _backend.Press(Key.Enter);
        Frames(1);
        Assert.True(reader.SawSubmitDown);
        // Exactly two steps after two frames: the axis advances once per frame, and the press of
        // Enter does not disturb it.
        Assert.Equal(2 * InputSystem.AxisSensitivity * Frame, reader.LastValue, 5);
    }

    private sealed class AxisReader : Component
    {
        public float LastValue { get; private set; }

        public bool SawSubmitDown { get; private set; }

        /// <summary>
        /// Reads at the moment a game component would, so the test sees the order of polling and
        /// updating and not just the state left after the frame.
        /// </summary>
        protected override void Update()
        {
            InputSystem input = World.GetSystem<InputSystem>()!;
            LastValue = input.GetAxis(TestBindings.HorizontalP1);
            SawSubmitDown = input.GetButtonDown(TestBindings.Submit);
        }
    }

    /// <summary>
    /// Key, the axis it drives, the other player's axis that must stay at rest, and the sign
    /// expected.
    /// </summary>
    public static TheoryData<Key, string, string, float> DriveKeys() => new()
    {
        { Key.D, TestBindings.HorizontalP1, TestBindings.HorizontalP2, 1f },
        { Key.A, TestBindings.HorizontalP1, TestBindings.HorizontalP2, -1f },
        { Key.Right, TestBindings.HorizontalP2, TestBindings.HorizontalP1, 1f },
        { Key.Left, TestBindings.HorizontalP2, TestBindings.HorizontalP1, -1f },
    };

    [Theory]
    [MemberData(nameof(DriveKeys))]
    public void Each_players_keys_ease_their_own_axis_in_a_third_of_a_second(Key key, string axis, string otherAxis, float direction)
    {
        _backend.Press(key);
        Frames(1);
        // The raw value jumps to full deflection in the first frame, while the eased value has
        // moved by a single step.
        Assert.Equal(direction, _input.GetAxisRaw(axis));
        Assert.Equal(direction * InputSystem.AxisSensitivity * Frame, _input.GetAxis(axis), 5);
        Assert.Equal(0f, _input.GetAxis(otherAxis));

        // With the frame above this makes 20 frames, a third of a second, by which the axis is
        // fully over.
        Frames(19);
        Assert.Equal(direction, _input.GetAxis(axis), 5);

        _backend.Release(key);
        Frames(10);
        Assert.Equal(0f, _input.GetAxisRaw(axis));
        // The eased value falls as gradually as it rose: ten frames take it from 1 to 0.5, or 0.05
        // per frame, and ten more bring it to rest.
        Assert.Equal(direction * 0.5f, _input.GetAxis(axis), 4);
        Frames(10);
        Assert.Equal(0f, _input.GetAxis(axis));
    }

    [Fact]
    public void Reversing_snaps_through_zero_and_both_keys_cancel()
    {
        _backend.Press(Key.D);
        Frames(20);
        _backend.Release(Key.D);
        _backend.Press(Key.A);
        Frames(1);
        // Starting from 1, plain easing would give just under 1 here. The expected value is one
        // step below zero, so a reversal first drops the old deflection and then eases.
        Assert.Equal(-InputSystem.AxisSensitivity * Frame, _input.GetAxis(TestBindings.HorizontalP1), 5);

        _backend.Press(Key.D);
        // A is still down, so the two keys cancel to a raw 0. Thirty frames are ample for the
        // eased value to return to exactly zero.
        Frames(30);
        Assert.Equal(0f, _input.GetAxisRaw(TestBindings.HorizontalP1));
        Assert.Equal(0f, _input.GetAxis(TestBindings.HorizontalP1));
    }

    [Fact]
    public void Sticks_read_directly_with_a_dead_zone_and_only_for_their_player()
    {
        _backend.SetGamepadAxis(1, GamepadAxis.LeftX, 0.6f);
        Frames(1);
        // The stick's 0.6 shows in full after one frame, so sticks are not eased as keys are.
        // Gamepad 1 is bound to the second player.
        Assert.Equal(0.6f, _input.GetAxis(TestBindings.HorizontalP2));
        Assert.Equal(0f, _input.GetAxis(TestBindings.HorizontalP1));

        _backend.SetGamepadAxis(1, GamepadAxis.LeftX, 0.1f);
        Frames(1);
        // A deflection of 0.1 lies inside the dead zone and reads as exactly 0, so a slightly
        // off-centre stick does not steer.
        Assert.Equal(0f, _input.GetAxis(TestBindings.HorizontalP2));
    }

    [Fact]
    public void A_virtual_axis_drives_the_named_axis_and_stops_when_unregistered()
    {
        VirtualAxis p1 = _input.RegisterVirtualAxis(TestBindings.HorizontalP1);
        p1.Value = -1f;
        // No frame has been stepped: the value is picked up when the axis is read, for the eased
        // and raw forms alike.
        Assert.Equal(-1f, _input.GetAxis(TestBindings.HorizontalP1));
        Assert.Equal(-1f, _input.GetAxisRaw(TestBindings.HorizontalP1));
        Assert.Equal(0f, _input.GetAxis(TestBindings.HorizontalP2));

        // Whichever is further from rest wins, so the keyboard still works beside the on-screen buttons.
        p1.Value = 0.2f;
        _backend.Press(Key.A);
        Frames(20);
        Assert.Equal(-1f, _input.GetAxis(TestBindings.HorizontalP1), 5);
        _backend.Release(Key.A);
        // Long enough for the released key to ease back to rest, which leaves the virtual axis's
        // 0.2 as the larger deflection.
        Frames(20);
        Assert.Equal(0.2f, _input.GetAxis(TestBindings.HorizontalP1));

        // A name holds one virtual axis at a time. Unregistering frees it, and the same name can
        // then be registered again.
        Assert.Throws<InvalidOperationException>(() => _input.RegisterVirtualAxis(TestBindings.HorizontalP1));
        _input.UnregisterVirtualAxis(p1);
        Assert.False(p1.IsRegistered);
        Assert.Equal(0f, _input.GetAxis(TestBindings.HorizontalP1));

        VirtualAxis again = _input.RegisterVirtualAxis(TestBindings.HorizontalP1);
        // Out-of-range values are limited, so 5 reads as 1.
        again.Value = 5f;
        Assert.Equal(1f, _input.GetAxis(TestBindings.HorizontalP1));
    }

    [Fact]
    public void A_virtual_axis_can_carry_a_name_the_table_does_not_bind()
    {
        // A name that is neither bound nor registered is an error and not a silent zero, which
        // exposes misspelt names.
        Assert.Throws<ArgumentException>(() => _input.GetAxis("Throttle"));
        VirtualAxis throttle = _input.RegisterVirtualAxis("Throttle");
        throttle.Value = 0.5f;
        Assert.Equal(0.5f, _input.GetAxis("Throttle"));
    }

    public static TheoryData<Key, string> ButtonKeys() => new()
    {
        { Key.Q, TestBindings.L1L2P1 },
        { Key.E, TestBindings.R1R2P1 },
        { Key.Delete, TestBindings.L1L2P2 },
        { Key.PageDown, TestBindings.R1R2P2 },
        { Key.Enter, TestBindings.Submit },
        { Key.Space, TestBindings.Submit },
        { Key.P, TestBindings.Pause },
        { Key.Escape, InputSystem.BackButton },
    };

    [Theory]
    [MemberData(nameof(ButtonKeys))]
    public void Button_keys_go_down_for_one_frame_stay_held_and_go_up_for_one_frame(Key key, string button)
    {
        _backend.Press(key);
        Frames(1);
        Assert.True(_input.GetButtonDown(button));
        Assert.True(_input.GetButton(button));
        Frames(1);
        Assert.False(_input.GetButtonDown(button));
        Assert.True(_input.GetButton(button));
        _backend.Release(key);
        Frames(1);
        Assert.True(_input.GetButtonUp(button));
        Assert.False(_input.GetButton(button));
        Frames(1);
        Assert.False(_input.GetButtonUp(button));
        // No other button may react to the key. The message argument names the offender when the
        // check fails.
        foreach (ButtonBinding other in TestBindings.Buttons.Where(b => b.Name != button))
            Assert.False(_input.GetButtonUp(other.Name) || _input.GetButton(other.Name), other.Name);
    }

    [Fact]
    public void The_back_key_is_escape_and_reports_once()
    {
        _backend.Press(Key.Escape);
        Frames(1);
        Assert.True(_input.BackKeyDown);
        Assert.True(_input.GetKeyDown(Key.Escape));
        Frames(1);
        Assert.False(_input.BackKeyDown);
        Assert.True(_input.GetKey(Key.Escape));
    }

    [Fact]
    public void Controller_shoulders_belong_to_their_player_and_submit_to_any_controller()
    {
        // Player two's trigger is on gamepad 1 and the Submit button on gamepad 0, since Submit is
        // bound to any controller.
        _backend.SetGamepadButton(1, GamepadButton.LeftTrigger2, held: true);
        _backend.SetGamepadButton(0, GamepadButton.RightFaceDown, held: true);
        Frames(1);
        Assert.True(_input.GetButton(TestBindings.L1L2P2));
        Assert.False(_input.GetButton(TestBindings.L1L2P1));
        Assert.True(_input.GetButtonDown(TestBindings.Submit));

        _backend.DisconnectGamepad(1);
        Frames(1);
        // Unplugging a controller with a button held counts as letting go, so the button gets its
        // up edge and does not stay stuck down.
        Assert.True(_input.GetButtonUp(TestBindings.L1L2P2));
        Assert.False(_input.IsGamepadConnected(1));
    }

    // Held keys, held sticks and resting triggers do not take the device back from a pointer used since.
    [Fact]
    public void The_last_device_is_the_one_that_last_went_down_or_moved()
    {
        var seen = new List<InputDevice>();
        // Makes one device change, polls once and records the result, so the list compared at the
        // end has one entry per Step call, in order.
        void Step(Action act)
        {
            act();
            Frames(1);
            seen.Add(_input.LastDevice);
        }

        Step(() => { });
        Step(() => _backend.Press(Key.A));
        Step(() => _backend.MovePointer(new Vector2(5, 5)));
        Step(() => { }); // A still held, the pointer still: nothing new
        // An analogue trigger rests at -1, not 0, so this reading must not count as use of the
        // gamepad.
        Step(() => _backend.SetGamepadAxis(0, GamepadAxis.LeftTrigger, -1f));
        Step(() => _backend.SetGamepadButton(0, GamepadButton.LeftFaceDown, held: true));
        Step(() => _backend.PressPointer());
        Step(() => _backend.SetGamepadAxis(1, GamepadAxis.LeftY, 0.8f));
        Step(() => _backend.TurnWheel(1f));
        Assert.Equal(
            [InputDevice.None, InputDevice.Keyboard, InputDevice.Pointer, InputDevice.Pointer, InputDevice.Pointer,
                InputDevice.Gamepad, InputDevice.Pointer, InputDevice.Gamepad, InputDevice.Pointer], seen);
    }

    [Fact]
    public void A_virtual_button_tap_between_two_polls_counts_as_one_frame_held()
    {
        VirtualButton pause = _input.RegisterVirtualButton(TestBindings.Pause);
        Frames(1);
        // Both calls land before the next poll. The press must still show as one frame down, with
        // the release put off to the frame after.
        pause.Press();
        pause.Release();
        Frames(1);
        Assert.True(_input.GetButtonDown(TestBindings.Pause));
        Frames(1);
        Assert.True(_input.GetButtonUp(TestBindings.Pause));
        Assert.False(_input.GetButton(TestBindings.Pause));
    }

    [Fact]
    public void The_mouse_is_one_touch_with_edges_in_the_frame_they_happen()
    {
        _backend.MovePointer(new Vector2(100, 50));
        Frames(1);
        Assert.Equal(0, _input.TouchCount);
        Assert.False(_input.IsPointerHeld);

        _backend.PressPointer();
        Frames(1);
        Assert.True(_input.PointerWentDown);
        // The fields are id, position, movement since the last frame and phase. A touch begins
        // with no movement.
        Assert.Equal(new Touch(0, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began), _input.GetTouch(0));

        Frames(1);
        Assert.False(_input.PointerWentDown);
        Assert.True(_input.IsPointerHeld);
        Assert.Equal(TouchPhase.Stationary, _input.GetTouch(0).Phase);

        _backend.MovePointer(new Vector2(130, 40));
        Frames(1);
        // The movement is the difference from the previous frame: 130 - 100 = 30 and 40 - 50 =
        // -10.
        Assert.Equal(new Touch(0, new Vector2(130, 40), new Vector2(30, -10), TouchPhase.Moved), _input.GetTouch(0));

        _backend.ReleasePointer();
        Frames(1);
        Assert.True(_input.PointerWentUp);
        Assert.False(_input.IsPointerHeld);
        // The ended touch stays listed for this one frame so that readers can see its last phase;
        // in the next frame the list is empty and index 0 is out of range.
        Assert.Equal(1, _input.TouchCount);
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);

        Frames(1);
        Assert.False(_input.PointerWentUp);
        Assert.Equal(0, _input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(0));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_frame_down_and_a_frame_up()
    {
        _backend.MovePointer(new Vector2(40, 60));
        // Polls the move on its own, so the tap that follows has no movement of its own.
        Frames(1);

        // A touchpad tap, and a key tapped faster than a frame: both arrive between two polls.
        _backend.PressPointer();
        _backend.ReleasePointer();
        _backend.Press(Key.Enter);
        _backend.Release(Key.Enter);
        Frames(1);
        Assert.True(_input.PointerWentDown);
        Assert.Equal(TouchPhase.Began, _input.GetTouch(0).Phase);
        Assert.True(_input.GetKeyDown(Key.Enter));
        Assert.True(_input.GetButtonDown(TestBindings.Submit));

        // Nothing changes on the backend here. The release that came with the press is held back
        // until this frame.
        Frames(1);
        Assert.True(_input.PointerWentUp);
        Assert.Equal(new Touch(0, new Vector2(40, 60), Vector2.Zero, TouchPhase.Ended), _input.GetTouch(0));
        Assert.True(_input.GetKeyUp(Key.Enter));
        Assert.True(_input.GetButtonUp(TestBindings.Submit));

        Frames(1);
        Assert.Equal(0, _input.TouchCount);
        Assert.False(_input.GetKey(Key.Enter));
    }

    [Fact]
    public void A_release_and_repress_within_one_frame_is_a_frame_up_then_down_again()
    {
        _backend.Press(Key.Enter);
        // The second frame takes Enter past its down edge, so the later down can only come from
        // the new press.
        Frames(2);
        _backend.Release(Key.Enter);
        _backend.Press(Key.Enter);
        // Enter is held both before and after this poll, so comparing states alone would miss the
        // release. It comes out first as up, then as down a frame later.
        Frames(1);
        Assert.True(_input.GetKeyUp(Key.Enter));
        Frames(1);
        Assert.True(_input.GetKeyDown(Key.Enter));
        Frames(1);
        Assert.True(_input.GetKey(Key.Enter));
        Assert.False(_input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void Two_taps_in_one_frame_are_two_presses()
    {
        Frames(1);
        _backend.PressPointer();
        _backend.ReleasePointer();
        _backend.PressPointer();
        _backend.ReleasePointer();
        int downs = 0;
        // Down, up, down, up take four frames when spread one edge per frame; six leave room to
        // catch a stray extra press.
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            downs += _input.PointerWentDown ? 1 : 0;
        }
        Assert.Equal(2, downs);
        Assert.False(_input.IsPointerHeld);
    }

    [Fact]
    public void The_window_librarys_mouse_callback_is_found_in_raylibs_native_library()
    {
        // The test applies only on Linux with the native library in the output folder. Elsewhere
        // it returns early and counts as passed.
        string? native = Directory.EnumerateFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).FirstOrDefault();
        if (!OperatingSystem.IsLinux() || native == null)
            return;
        var symbols = GlfwMouseHook.ReadElfSymbols(native, "glfwSetMouseButtonCallback", "InitWindow");
        Assert.True(symbols["glfwSetMouseButtonCallback"] > 0);
        Assert.True(symbols["InitWindow"] > 0);
    }

    [Fact]
    public void Typed_text_is_seen_for_one_frame()
    {
        _backend.TypeText("车a😀");
        Frames(1);
        // The emoji is two chars in the string but must arrive as the single code point 0x1F600,
        // so text is reported by code point, not by char.
        Assert.Equal(new[] { '车', 'a', 0x1F600 }, _input.TypedText);
        Frames(1);
        Assert.Empty(_input.TypedText);
    }

    [Fact]
    public void Polling_and_reading_in_steady_state_allocate_nothing()
    {
        VirtualAxis onScreen = _input.RegisterVirtualAxis(TestBindings.HorizontalP2);
        _input.RegisterVirtualButton(TestBindings.Pause);
        _backend.SetGamepadAxis(0, GamepadAxis.LeftX, 0.5f);
        IEngineSystem system = _input;
        float sink = 0f;
        // Inside this test the name hides the Frame constant. It calls BeginFrame on the system
        // directly, so work done by the host stays out of the measurement.
        void Frame(int i)
        {
            if (i % 2 == 0)
                _backend.Press(Key.D);
            else
                _backend.Release(Key.D);
            // Runs through -1, 0 and 1, so the virtual axis keeps changing while D goes down and
            // up on alternate frames.
            onScreen.Value = i % 3 - 1;
            system.BeginFrame();
            sink += _input.GetAxis(TestBindings.HorizontalP1) + _input.GetAxis(TestBindings.HorizontalP2);
            sink += _input.GetButton(TestBindings.L1L2P1) || _input.GetButtonDown(TestBindings.Pause) ? 1 : 0;
        }
        // Ten rounds first, so that one-time allocations are over before counting starts.
        for (int i = 0; i < 10; i++)
            Frame(i);

        long allocated = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 300; i++)
                Frame(i);
        });
        Assert.Equal(0, allocated);
        // Uses the sum of all the reads, so their results are not thrown away.
        Assert.True(float.IsFinite(sink));
    }

    [Fact]
    public void Our_key_and_controller_numbers_are_raylibs()
    {
        // The cast goes by number and the comparison by name, so a wrong number shows as another
        // key's name, or as bare digits if raylib has no such key. None is left out.
        foreach (Key key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.Equal(key.ToString(), ((Raylib_cs.KeyboardKey)key).ToString());
        foreach (GamepadButton button in Enum.GetValues<GamepadButton>())
            Assert.Equal(button.ToString(), ((Raylib_cs.GamepadButton)button).ToString());
        foreach (GamepadAxis axis in Enum.GetValues<GamepadAxis>())
            Assert.Equal(axis.ToString(), ((Raylib_cs.GamepadAxis)axis).ToString());
    }
}
