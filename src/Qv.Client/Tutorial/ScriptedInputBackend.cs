using System.Numerics;
using Qv.Engine.Input;

namespace Qv.Client.Tutorial;

/// <summary>
/// Puts a <see cref="BeginnerAutoplay"/>'s presses on top of a real input backend, so the scripted player
/// goes through the same input system, bindings, buttons and focus as a person at the keyboard; the
/// person's own keys still count. The script looks at the screen once per frame, when the keys are read.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    readonly IInputBackend _inner;
    readonly Func<float> _realDeltaTime;

    public ScriptedInputBackend(IInputBackend inner, Func<float> realDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(realDeltaTime);
        _inner = inner;
        _realDeltaTime = realDeltaTime;
    }

    /// <summary>The script; set once the world it looks at exists. Without one the backend only passes through.</summary>
    public BeginnerAutoplay? Script { get; set; }

    public void ReadKeys(Span<bool> down)
    {
        _inner.ReadKeys(down);
        if (Script is not { } script)
            return;
        script.Step(_realDeltaTime());
        if (script.DriveKey is { } key)
            down[(int)key] = true;
    }

    public bool ReadGamepad(int pad, Span<bool> buttons, Span<float> axes) => _inner.ReadGamepad(pad, buttons, axes);

    public void ReadPointer(out Vector2 position, out bool held)
    {
        _inner.ReadPointer(out position, out held);
        if (Script is { PointerHeld: true } script)
        {
            position = script.PointerPosition;
            held = true;
        }
        // Between its taps the script keeps the pointer where it last tapped; once it is done the
        // person's own mouse is the pointer again.
        else if (Script is { Done: false } idle && idle.Taps.Count > 0 && !held)
            position = idle.PointerPosition;
    }

    public void ReadTypedText(List<int> codepoints) => _inner.ReadTypedText(codepoints);

    public float ReadWheel() => _inner.ReadWheel();

    public bool IsWindowFocused => _inner.IsWindowFocused;

    public bool IsWindowMinimized => _inner.IsWindowMinimized;

    public string? GetClipboardText() => _inner.GetClipboardText();

    public void SetClipboardText(string text) => _inner.SetClipboardText(text);
}
