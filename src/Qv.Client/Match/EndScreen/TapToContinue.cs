using Qv.Engine.Input;

namespace Qv.Client.Match.EndScreen;

/// <summary>
/// An end screen's wait for the tap that moves it on. The tap that brought the screen up is not also a
/// tap on it: the wait arms on the screen's first frame (<see cref="Arming.FirstFrame"/>) or on its first
/// frame with no finger down (<see cref="Arming.OnRelease"/>), and takes taps from the frame after.
/// </summary>
public sealed class TapToContinue(TapToContinue.Arming arming)
{
    public enum Arming
    {
        FirstFrame,
        OnRelease,
    }

    bool _armed;

    /// <summary>From <see cref="Open"/> until <see cref="Close"/>: a tap after arming counts.</summary>
    public bool Listening { get; private set; }

    public bool Armed => _armed;

    /// <summary>The screen came up: listen, and arm again from its next frame.</summary>
    public void Open()
    {
        Listening = true;
        _armed = false;
    }

    public void Close() => Listening = false;

    /// <summary>One frame of the screen; true when this frame's tap moves it on.</summary>
    public bool Step(InputSystem? input) => Step(input?.IsPointerHeld == true, input?.PointerWentDown == true);

    /// <summary>One frame with the pointer's state; true when this frame's tap moves the screen on.</summary>
    public bool Step(bool pointerHeld, bool pointerWentDown)
    {
        if (!_armed)
        {
            _armed = arming == Arming.FirstFrame || !pointerHeld;
            return false;
        }
        return Listening && pointerWentDown;
    }
}
