namespace Qv.Engine.Input;

/// <summary>What the player last used: screens show pointer controls or a keyboard focus by it.</summary>
public enum InputDevice
{
    /// <summary>Nothing has been pressed or moved yet.</summary>
    None,
    Pointer,
    Keyboard,
    Gamepad,
}
