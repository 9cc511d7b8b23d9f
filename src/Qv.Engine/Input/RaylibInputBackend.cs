using System.Numerics;
using Raylib_cs;

namespace Qv.Engine.Input;

/// <summary>
/// Input from the Raylib window: keyboard, up to <see cref="InputSystem.MaxGamepads"/> game
/// controllers, the mouse as the pointer, and typed characters. Create it after the window is open.
/// Key and left-button presses are latched (<see cref="PressLatch"/>): a tap whose press and release
/// both arrive in one event poll still reads as held for one frame.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly PressLatch _keys = new(InputSystem.KeyCodeCount);
    private readonly bool[] _pressedThisPoll = new bool[InputSystem.KeyCodeCount];
    private readonly PressLatch _pointer = new(1);
    private readonly bool _pointerHooked;

    /// <summary>
    /// Finds the mouse hook's way into Raylib's window library on a worker, beside the window's opening, so
    /// making the backend after it only installs the hook. Call once Raylib's library is loaded.
    /// </summary>
    public static void PrepareBeforeWindow() => GlfwMouseHook.LocateEarly();

    public RaylibInputBackend()
    {
        // Raylib closes the window on Escape by default; here Escape is the back key.
        Raylib.SetExitKey(KeyboardKey.Null);
        _pointerHooked = GlfwMouseHook.TryInstall(_pointer, out string? failure);
        if (!_pointerHooked)
            Log.Warning("#RaylibInputBackend - Mouse button events not hooked (" + failure + "); a click within one frame may be lost");
    }

    public void ReadKeys(Span<bool> down)
    {
        // Raylib's queue of pressed keys keeps every press of the last poll, also of a key that was
        // released again in the same poll (its down state then never shows).
        Array.Clear(_pressedThisPoll);
        for (int k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed())
        {
            if (k > 0 && k < _pressedThisPoll.Length)
                _pressedThisPoll[k] = true;
        }
        foreach (Key key in AllKeys)
        {
            if (key == Key.None)
                continue;
            int i = (int)key;
            bool held = Raylib.IsKeyDown((KeyboardKey)key);
            if (_pressedThisPoll[i])
                _keys.RecordPress(i, held);
            else
                _keys.Record(i, held);
            down[i] = _keys.Read(i);
        }
    }

    public bool ReadGamepad(int pad, Span<bool> buttons, Span<float> axes)
    {
        if (!Raylib.IsGamepadAvailable(pad))
            return false;
        for (int b = 1; b < buttons.Length; b++)
            buttons[b] = Raylib.IsGamepadButtonDown(pad, (Raylib_cs.GamepadButton)b);
        int axisCount = Math.Min(axes.Length, Raylib.GetGamepadAxisCount(pad));
        for (int a = 0; a < axisCount; a++)
            axes[a] = Raylib.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)a);
        return true;
    }

    public void ReadPointer(out Vector2 position, out bool held)
    {
        position = Raylib.GetMousePosition();
        // With the hook the latch already holds every event of the poll; the state check then only
        // repeats the last of them.
        _pointer.Record(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        held = _pointer.Read(0);
    }

    public void ReadTypedText(List<int> codepoints)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            codepoints.Add(c);
    }

    public float ReadWheel() => Raylib.GetMouseWheelMove();

    public bool IsWindowFocused => Raylib.IsWindowFocused();

    public bool IsWindowMinimized => Raylib.IsWindowMinimized();

    public string? GetClipboardText()
    {
        string? text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);
}
