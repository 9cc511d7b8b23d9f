using System.Numerics;

namespace Qv.Engine.Input;

/// <summary>
/// Input for tests and headless runs: the test presses and releases keys, moves the pointer and
/// types text; the next frame sees the change, exactly as it would see the keyboard. Presses and
/// releases queue as the window's do (<see cref="PressLatch"/>): a press and release between two
/// frames read as held in the next frame and released in the one after.
/// </summary>
public sealed class HeadlessInputBackend : IInputBackend
{
    private readonly PressLatch _keys = new(InputSystem.KeyCodeCount);
    private readonly PressLatch _pointerLatch = new(1);
    private readonly Dictionary<int, (bool[] Buttons, float[] Axes)> _pads = new();
    private readonly List<int> _typed = new();
    private Vector2 _pointer;
    private float _wheel;

    /// <summary>What the clipboard holds for a paste; null for nothing.</summary>
    public string? Clipboard { get; set; }

    public void Press(Key key) => _keys.Record((int)key, true);

    public void Release(Key key) => _keys.Record((int)key, false);

    public void ReleaseAll()
    {
        for (int k = 0; k < _keys.Count; k++)
            _keys.Record(k, false);
        _pointerLatch.Record(0, false);
        foreach (var pad in _pads.Values)
        {
            Array.Clear(pad.Buttons);
            Array.Clear(pad.Axes);
        }
    }

    /// <summary>Connects pad <paramref name="pad"/> (if not yet) and holds or releases one of its buttons.</summary>
    public void SetGamepadButton(int pad, GamepadButton button, bool held) => Pad(pad).Buttons[(int)button] = held;

    public void SetGamepadAxis(int pad, GamepadAxis axis, float value) => Pad(pad).Axes[(int)axis] = value;

    public void DisconnectGamepad(int pad) => _pads.Remove(pad);

    public void MovePointer(Vector2 screenPosition) => _pointer = screenPosition;

    public void PressPointer() => _pointerLatch.Record(0, true);

    public void ReleasePointer() => _pointerLatch.Record(0, false);

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the user) before the next frame.</summary>
    public void TurnWheel(float notches) => _wheel += notches;

    public void TypeText(string text)
    {
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            _typed.Add(char.ConvertToUtf32(text, i));
    }

    void IInputBackend.ReadKeys(Span<bool> down)
    {
        for (int k = 0; k < _keys.Count; k++)
            down[k] = _keys.Read(k);
    }

    bool IInputBackend.ReadGamepad(int pad, Span<bool> buttons, Span<float> axes)
    {
        if (!_pads.TryGetValue(pad, out var state))
            return false;
        state.Buttons.CopyTo(buttons);
        state.Axes.CopyTo(axes);
        return true;
    }

    void IInputBackend.ReadPointer(out Vector2 position, out bool held)
    {
        position = _pointer;
        held = _pointerLatch.Read(0);
    }

    void IInputBackend.ReadTypedText(List<int> codepoints)
    {
        codepoints.AddRange(_typed);
        _typed.Clear();
    }

    /// <summary>What the window's focus reads as; tests switch it to act as a player leaving the game.</summary>
    public bool WindowFocused { get; set; } = true;

    public bool WindowMinimized { get; set; }

    bool IInputBackend.IsWindowFocused => WindowFocused;

    bool IInputBackend.IsWindowMinimized => WindowMinimized;

    float IInputBackend.ReadWheel()
    {
        float wheel = _wheel;
        _wheel = 0f;
        return wheel;
    }

    string? IInputBackend.GetClipboardText() => Clipboard;

    void IInputBackend.SetClipboardText(string text) => Clipboard = text;

    private (bool[] Buttons, float[] Axes) Pad(int pad)
    {
        if (pad < 0 || pad >= InputSystem.MaxGamepads)
            throw new ArgumentOutOfRangeException(nameof(pad), pad, $"Gamepads are numbered 0 to {InputSystem.MaxGamepads - 1}");
        if (!_pads.TryGetValue(pad, out var state))
        {
            state = (new bool[InputSystem.GamepadButtonCount], new float[InputSystem.GamepadAxisCount]);
            _pads[pad] = state;
        }
        return state;
    }
}
