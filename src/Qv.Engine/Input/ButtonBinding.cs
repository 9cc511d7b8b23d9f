namespace Qv.Engine.Input;

/// <summary>
/// A named button: held while any of its keys or game-controller buttons is held.
/// <paramref name="Gamepad"/> is a pad number or <see cref="InputSystem.AnyGamepad"/>.
/// </summary>
public sealed record ButtonBinding(
    string Name,
    Key[] Keys,
    int Gamepad = InputSystem.NoGamepad,
    GamepadButton[]? Buttons = null);
