namespace Qv.Engine.Input;

/// <summary>
/// A named axis: keys that push it toward −1 and +1, and optionally a game-controller stick and
/// d-pad buttons. <paramref name="Gamepad"/> is a pad number or <see cref="InputSystem.AnyGamepad"/>.
/// </summary>
public sealed record AxisBinding(
    string Name,
    Key[] NegativeKeys,
    Key[] PositiveKeys,
    int Gamepad = InputSystem.NoGamepad,
    GamepadAxis? Stick = null,
    GamepadButton[]? NegativeButtons = null,
    GamepadButton[]? PositiveButtons = null);
