using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Input;

/// <summary>
/// The game's input for one frame: named axes and buttons from the binding table, virtual axes and
/// buttons set by on-screen controls, keys, the pointer as a touch, and typed text. It reads its
/// backend once per frame, at frame start; every query in between answers that
/// frame's state, so a button that went down is seen as down by everyone during the frame.
/// Added to the world (<see cref="World.AddSystem"/>), it polls at the start of every frame with the
/// real frame time; components find it with <c>World.GetSystem&lt;InputSystem&gt;()</c>.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    public const int KeyCodeCount = (int)Key.KeyboardMenu + 1;
    public const int MaxGamepads = 4;
    public const int GamepadButtonCount = (int)GamepadButton.RightThumb + 1;
    public const int GamepadAxisCount = (int)GamepadAxis.RightTrigger + 1;

    /// <summary>The finger id the mouse reports as.</summary>
    public const int MouseFingerId = 0;

    /// <summary>A binding with this pad number reads every connected controller.</summary>
    public const int AnyGamepad = -1;

    /// <summary>A binding with this pad number reads no controller.</summary>
    public const int NoGamepad = -2;

    /// <summary>The button name of the back key (the device back button, which desktops report as Escape).</summary>
    public const string BackButton = "Back";

    /// <summary>The button name that confirms the focused control.</summary>
    public const string SubmitButton = "Submit";

    /// <summary>Button names that move the menu focus one step.</summary>
    public const string NavigateUp = "NavigateUp";
    public const string NavigateDown = "NavigateDown";
    public const string NavigateLeft = "NavigateLeft";
    public const string NavigateRight = "NavigateRight";

    /// <summary>Axis names that move the menu focus by a stick (y down, as the pads report it).</summary>
    public const string NavigateHorizontal = "NavigateHorizontal";
    public const string NavigateVertical = "NavigateVertical";

    /// <summary>
    /// How fast a key-driven axis moves toward the pressed direction, in units per second of real
    /// time: from rest to full deflection in 1/3 s. Pressing the opposite key first snaps it to 0.
    /// </summary>
    public const float AxisSensitivity = 3f;

    /// <summary>How fast a key-driven axis returns to 0 once its keys are released, units per second.</summary>
    public const float AxisGravity = 3f;

    /// <summary>Stick deflections below this read as 0.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly IInputBackend _backend;
    private readonly Clock _clock;
    private readonly AxisBinding[] _axes;
    private readonly ButtonBinding[] _buttons;
    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _buttonIndex = new(StringComparer.Ordinal);
    private readonly float[] _axisKeys;
    private readonly float[] _axisEased;
    private readonly float[] _axisRaw;
    private readonly bool[] _buttonHeld;
    private readonly bool[] _buttonWasHeld;
    private readonly Dictionary<string, VirtualAxis> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButtonState> _virtualButtons = new(StringComparer.Ordinal);
    private bool[] _keys = new bool[KeyCodeCount];
    private bool[] _previousKeys = new bool[KeyCodeCount];
    private readonly bool[][] _padButtons = new bool[MaxGamepads][];
    private readonly float[][] _padAxes = new float[MaxGamepads][];
    private readonly bool[] _padConnected = new bool[MaxGamepads];
    private readonly bool[][] _previousPadButtons = new bool[MaxGamepads][];
    private readonly bool[] _padStickPushed = new bool[MaxGamepads];
    private readonly List<int> _typed = new();
    private bool _polledOnce;

    /// <summary>Input over the game's binding table, timed by <paramref name="clock"/>.</summary>
    public InputSystem(IInputBackend backend, Clock clock, IReadOnlyList<AxisBinding> axes, IReadOnlyList<ButtonBinding> buttons)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(clock);
        _backend = backend;
        _clock = clock;
        _axes = axes.ToArray();
        _buttons = buttons.ToArray();
        for (int i = 0; i < _axes.Length; i++)
        {
            if (!_axisIndex.TryAdd(_axes[i].Name, i))
                throw new ArgumentException($"#InputSystem - Axis \"{_axes[i].Name}\" is bound twice", nameof(axes));
        }
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (!_buttonIndex.TryAdd(_buttons[i].Name, i))
                throw new ArgumentException($"#InputSystem - Button \"{_buttons[i].Name}\" is bound twice", nameof(buttons));
        }
        _axisKeys = new float[_axes.Length];
        _axisEased = new float[_axes.Length];
        _axisRaw = new float[_axes.Length];
        _buttonHeld = new bool[_buttons.Length];
        _buttonWasHeld = new bool[_buttons.Length];
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            _padButtons[pad] = new bool[GamepadButtonCount];
            _previousPadButtons[pad] = new bool[GamepadButtonCount];
            _padAxes[pad] = new float[GamepadAxisCount];
        }
    }

    /// <summary>The clock that times the axes' easing; the UI's key repeat uses it too.</summary>
    internal Clock Clock => _clock;

    /// <summary>The pointer (mouse) position in screen pixels, y downward.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool IsPointerHeld { get; private set; }

    /// <summary>True in the one frame the pointer went down.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>True in the one frame the pointer went up.</summary>
    public bool PointerWentUp { get; private set; }

    /// <summary>Touches this frame: 1 while the mouse button is held and in the frame it is released, else 0.</summary>
    public int TouchCount => IsPointerHeld || PointerWentUp ? 1 : 0;

    /// <summary>True in the frame the back key (Escape, a controller's B) went down.</summary>
    public bool BackKeyDown => GetButtonDown(BackButton);

    /// <summary>
    /// What the player used last: a pointer press, move or wheel turn; a key going down; a
    /// controller button going down or a stick pushed. <see cref="InputDevice.None"/> until then.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The characters typed this frame, as Unicode code points, in order.</summary>
    public IReadOnlyList<int> TypedText => _typed;

    /// <summary>The mouse wheel's turn this frame, in notches, positive away from the user.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The system clipboard's text, or null; read when asked (pasting), not every frame.</summary>
    public string? ClipboardText => _backend.GetClipboardText();

    /// <summary>Copies <paramref name="text"/> to the system clipboard.</summary>
    public void CopyToClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _backend.SetClipboardText(text);
    }

    /// <summary>Whether the window had the focus at the start of this frame.</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>Whether the window was minimised at the start of this frame.</summary>
    public bool WindowMinimized { get; private set; }

    /// <summary>The window is out of the player's sight: unfocused or minimised.</summary>
    public bool InBackground => !WindowFocused || WindowMinimized;

    /// <summary>Raised once when the window goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? BackgroundChanged;

    void IEngineSystem.BeginFrame() => Poll(_clock.UnscaledDeltaTime);

    // Reads the backend: once at the start of every frame, with the real (unscaled) frame time.
    private void Poll(float unscaledDeltaTime)
    {
        float dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;

        bool wasInBackground = InBackground;
        WindowFocused = _backend.IsWindowFocused;
        WindowMinimized = _backend.IsWindowMinimized;
        if (InBackground != wasInBackground)
            BackgroundChanged?.Invoke(InBackground);

        (_previousKeys, _keys) = (_keys, _previousKeys);
        Array.Clear(_keys);
        _backend.ReadKeys(_keys);

        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            (_previousPadButtons[pad], _padButtons[pad]) = (_padButtons[pad], _previousPadButtons[pad]);
            Array.Clear(_padButtons[pad]);
            Array.Clear(_padAxes[pad]);
            _padConnected[pad] = _backend.ReadGamepad(pad, _padButtons[pad], _padAxes[pad]);
        }

        PollPointer();

        _typed.Clear();
        _backend.ReadTypedText(_typed);
        float wheel = _backend.ReadWheel();
        WheelDelta = float.IsFinite(wheel) ? wheel : 0f;
        UpdateLastDevice();

        for (int i = 0; i < _axes.Length; i++)
            UpdateAxis(i, dt);

        foreach (VirtualButtonState state in _virtualButtons.Values)
        {
            state.WasHeld = state.Held;
            state.Held = state.Button.TakeHeld();
        }
        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttonWasHeld[i] = _buttonHeld[i];
            bool held = IsBindingHeld(_buttons[i]);
            if (_virtualButtons.TryGetValue(_buttons[i].Name, out VirtualButtonState? virtualButton))
                held |= virtualButton.Held;
            _buttonHeld[i] = held;
        }
        _polledOnce = true;
    }

    /// <summary>
    /// The axis value, −1 .. 1: keys ease toward their target (see <see cref="AxisSensitivity"/>),
    /// sticks read directly, and a registered virtual axis of the same name wins when it is further from 0.
    /// </summary>
    public float GetAxis(string name) => ReadAxis(name, raw: false);

    /// <summary>The axis without easing: −1, 0 or +1 from keys, the stick as it stands, or the virtual value.</summary>
    public float GetAxisRaw(string name) => ReadAxis(name, raw: true);

    public bool GetButton(string name) => ReadButton(name, out bool held, out _) && held;

    /// <summary>True in the one frame the button went down.</summary>
    public bool GetButtonDown(string name) => ReadButton(name, out bool held, out bool was) && held && !was;

    /// <summary>True in the one frame the button went up.</summary>
    public bool GetButtonUp(string name) => ReadButton(name, out bool held, out bool was) && !held && was;

    public bool GetKey(Key key) => IsKey(key) && _keys[(int)key];

    public bool GetKeyDown(Key key) => IsKey(key) && _keys[(int)key] && !_previousKeys[(int)key];

    public bool GetKeyUp(Key key) => IsKey(key) && !_keys[(int)key] && _previousKeys[(int)key];

    public bool IsGamepadConnected(int pad) => pad >= 0 && pad < MaxGamepads && _padConnected[pad];

    /// <summary>The touch at <paramref name="index"/> (0 .. <see cref="TouchCount"/> − 1): the mouse as finger 0.</summary>
    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"#InputSystem - There are {TouchCount} touches this frame");
        TouchPhase phase = PointerWentDown ? TouchPhase.Began
            : PointerWentUp ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(MouseFingerId, PointerPosition, PointerDelta, phase);
    }

    /// <summary>Registers a virtual axis under <paramref name="name"/>; a name can hold one virtual axis at a time.</summary>
    public VirtualAxis RegisterVirtualAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_virtualAxes.ContainsKey(name))
            throw new InvalidOperationException($"#InputSystem - A virtual axis named \"{name}\" is already registered");
        var axis = new VirtualAxis(name);
        _virtualAxes.Add(name, axis);
        return axis;
    }

    /// <summary>Removes the virtual axis; its name reads the bound keys (or nothing) again.</summary>
    public void UnregisterVirtualAxis(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (_virtualAxes.TryGetValue(axis.Name, out VirtualAxis? registered) && ReferenceEquals(registered, axis))
            _virtualAxes.Remove(axis.Name);
        axis.IsRegistered = false;
    }

    /// <summary>Registers a virtual button under <paramref name="name"/>; it is seen from the next poll on.</summary>
    public VirtualButton RegisterVirtualButton(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_virtualButtons.ContainsKey(name))
            throw new InvalidOperationException($"#InputSystem - A virtual button named \"{name}\" is already registered");
        var button = new VirtualButton(name);
        _virtualButtons.Add(name, new VirtualButtonState(button));
        return button;
    }

    public void UnregisterVirtualButton(VirtualButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (_virtualButtons.TryGetValue(button.Name, out VirtualButtonState? state) && ReferenceEquals(state.Button, button))
            _virtualButtons.Remove(button.Name);
        button.IsRegistered = false;
    }

    private void PollPointer()
    {
        _backend.ReadPointer(out Vector2 position, out bool held);
        PointerDelta = _polledOnce ? position - PointerPosition : Vector2.Zero;
        PointerPosition = position;
        bool wasHeld = IsPointerHeld;
        IsPointerHeld = held;
        PointerWentDown = held && !wasHeld;
        PointerWentUp = !held && wasHeld;
    }

    private void UpdateLastDevice()
    {
        if (PointerWentDown || PointerDelta != Vector2.Zero || WheelDelta != 0f)
            LastDevice = InputDevice.Pointer;
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!_padConnected[pad])
                continue;
            bool[] now = _padButtons[pad], before = _previousPadButtons[pad];
            for (int b = 0; b < GamepadButtonCount; b++)
            {
                if (now[b] && !before[b])
                    LastDevice = InputDevice.Gamepad;
            }
            // Only the sticks, and only when pushed out: some pads rest their triggers at -1.
            bool pushed = false;
            for (int a = (int)GamepadAxis.LeftX; a <= (int)GamepadAxis.RightY; a++)
                pushed |= Math.Abs(_padAxes[pad][a]) >= 0.5f;
            if (pushed && !_padStickPushed[pad])
                LastDevice = InputDevice.Gamepad;
            _padStickPushed[pad] = pushed;
        }
        for (int k = 0; k < KeyCodeCount; k++)
        {
            if (_keys[k] && !_previousKeys[k])
            {
                LastDevice = InputDevice.Keyboard;
                break;
            }
        }
    }

    private void UpdateAxis(int i, float dt)
    {
        AxisBinding binding = _axes[i];
        float target = 0f;
        if (AnyKeyHeld(binding.PositiveKeys) || AnyPadButtonHeld(binding.Gamepad, binding.PositiveButtons))
            target += 1f;
        if (AnyKeyHeld(binding.NegativeKeys) || AnyPadButtonHeld(binding.Gamepad, binding.NegativeButtons))
            target -= 1f;

        float value = _axisKeys[i];
        if (target != 0f)
        {
            // Reversing feels immediate: the axis does not first crawl back through 0.
            if (value * target < 0f)
                value = 0f;
            value = MoveTowards(value, target, AxisSensitivity * dt);
        }
        else
        {
            value = MoveTowards(value, 0f, AxisGravity * dt);
        }
        _axisKeys[i] = value;

        // The stick joins after the easing, so letting go of it reads 0 at once.
        float stick = ReadStick(binding);
        _axisRaw[i] = Math.Abs(stick) > Math.Abs(target) ? stick : target;
        _axisEased[i] = Math.Abs(stick) > Math.Abs(value) ? stick : value;
    }

    private float ReadStick(AxisBinding binding)
    {
        if (binding.Stick is not GamepadAxis axis)
            return 0f;
        float best = 0f;
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!ReadsPad(binding.Gamepad, pad))
                continue;
            float v = _padAxes[pad][(int)axis];
            if (Math.Abs(v) > Math.Abs(best))
                best = v;
        }
        return Math.Abs(best) < StickDeadZone ? 0f : Math.Clamp(best, -1f, 1f);
    }

    private float ReadAxis(string name, bool raw)
    {
        ArgumentNullException.ThrowIfNull(name);
        bool bound = _axisIndex.TryGetValue(name, out int i);
        bool isVirtual = _virtualAxes.TryGetValue(name, out VirtualAxis? virtualAxis);
        if (!bound && !isVirtual)
            throw new ArgumentException($"#InputSystem - No input axis named \"{name}\"", nameof(name));
        float value = bound ? (raw ? _axisRaw[i] : _axisEased[i]) : 0f;
        if (virtualAxis != null && Math.Abs(virtualAxis.Value) > Math.Abs(value))
            value = virtualAxis.Value;
        return value;
    }

    private bool ReadButton(string name, out bool held, out bool wasHeld)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_buttonIndex.TryGetValue(name, out int i))
        {
            held = _buttonHeld[i];
            wasHeld = _buttonWasHeld[i];
            return true;
        }
        if (_virtualButtons.TryGetValue(name, out VirtualButtonState? state))
        {
            held = state.Held;
            wasHeld = state.WasHeld;
            return true;
        }
        throw new ArgumentException($"#InputSystem - No input button named \"{name}\"", nameof(name));
    }

    private bool IsBindingHeld(ButtonBinding binding) =>
        AnyKeyHeld(binding.Keys) || AnyPadButtonHeld(binding.Gamepad, binding.Buttons);

    private bool AnyKeyHeld(Key[] keys)
    {
        foreach (Key key in keys)
        {
            if (GetKey(key))
                return true;
        }
        return false;
    }

    private bool AnyPadButtonHeld(int gamepad, GamepadButton[]? buttons)
    {
        if (buttons == null)
            return false;
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!ReadsPad(gamepad, pad))
                continue;
            foreach (GamepadButton button in buttons)
            {
                if (_padButtons[pad][(int)button])
                    return true;
            }
        }
        return false;
    }

    private bool ReadsPad(int bindingPad, int pad) =>
        _padConnected[pad] && (bindingPad == AnyGamepad || bindingPad == pad);

    private static bool IsKey(Key key) => key > Key.None && (int)key < KeyCodeCount;

    private static float MoveTowards(float current, float target, float maxStep) =>
        Math.Abs(target - current) <= maxStep ? target : current + Math.Sign(target - current) * maxStep;

    private sealed class VirtualButtonState(VirtualButton button)
    {
        public VirtualButton Button { get; } = button;
        public bool Held { get; set; }
        public bool WasHeld { get; set; }
    }
}
