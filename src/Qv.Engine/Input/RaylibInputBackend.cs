using System.Numerics;
using Raylib_cs;

namespace Qv.Engine.Input;

/// <summary>
/// Input from the Raylib window: keyboard, up to <see cref="InputSystem.MaxGamepads"/> game
/// controllers, the mouse as the pointer, and typed characters. Create it after the window is open.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public RaylibInputBackend()
    {
        // Raylib closes the window on Escape by default; here Escape is the back key.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public void ReadKeys(Span<bool> down)
    {
        foreach (Key key in AllKeys)
        {
            if (key != Key.None && Raylib.IsKeyDown((KeyboardKey)key))
                down[(int)key] = true;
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
        held = Raylib.IsMouseButtonDown(MouseButton.Left);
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
