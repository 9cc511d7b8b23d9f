using System.Numerics;

namespace Qv.Engine.Input;

/// <summary>
/// Where raw input comes from: the Raylib window or a test. <see cref="InputSystem"/> reads it once
/// per frame and derives every edge (went down, went up) itself, so both backends behave alike.
/// </summary>
public interface IInputBackend
{
    /// <summary>Sets <c>down[(int)key]</c> for every key that is held now; the span has
    /// <see cref="InputSystem.KeyCodeCount"/> entries, all false on entry.</summary>
    void ReadKeys(Span<bool> down);

    /// <summary>Fills the held buttons (indexed by <see cref="GamepadButton"/>) and the axes (indexed by
    /// <see cref="GamepadAxis"/>) of pad <paramref name="pad"/>; false when no such pad is connected.</summary>
    bool ReadGamepad(int pad, Span<bool> buttons, Span<float> axes);

    /// <summary>The mouse (or first touch) position in screen pixels, y downward, and whether its
    /// primary button is held.</summary>
    void ReadPointer(out Vector2 position, out bool held);

    /// <summary>Appends the characters typed since the last call, as Unicode code points.</summary>
    void ReadTypedText(List<int> codepoints);

    /// <summary>The mouse wheel's turn since the last call, in notches, positive away from the user.</summary>
    float ReadWheel() => 0f;

    /// <summary>Whether the window has the keyboard focus (the player is looking at the game).</summary>
    bool IsWindowFocused => true;

    /// <summary>Whether the window is minimised (iconified).</summary>
    bool IsWindowMinimized => false;

    /// <summary>The system clipboard's text, or null when it holds none.</summary>
    string? GetClipboardText() => null;

    /// <summary>Puts <paramref name="text"/> on the system clipboard; a backend without one ignores it.</summary>
    void SetClipboardText(string text)
    {
    }
}
