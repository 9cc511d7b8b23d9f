using Qv.Engine.Input;

namespace Qv.Client.App;

/// <summary>
/// The game's one table of named axes and buttons and their default keys and controller buttons;
/// the engine's input reads whatever table the game hands it.
/// The README's "Controls" section lists the same table; change both together.
/// </summary>
/// <remarks>
/// Player 1 drives with A/D (the left keyboard half, first controller), player 2 with the arrow keys
/// (second controller). The shoulder buttons "L1L2Pn" and "R1R2Pn" drive the car left and right at
/// full strength whatever the axis says; on the keyboard they sit beside each player's drive keys.
/// </remarks>
public static class InputBindings
{
    public const string HorizontalP1 = "HorizontalP1";
    public const string HorizontalP2 = "HorizontalP2";
    public const string L1L2P1 = "L1L2P1";
    public const string R1R2P1 = "R1R2P1";
    public const string L1L2P2 = "L1L2P2";
    public const string R1R2P2 = "R1R2P2";
    public const string Submit = "Submit";
    public const string Pause = "Pause";

    public static IReadOnlyList<AxisBinding> Axes { get; } = new[]
    {
        new AxisBinding(HorizontalP1, [Key.A], [Key.D], 0, GamepadAxis.LeftX,
            [GamepadButton.LeftFaceLeft], [GamepadButton.LeftFaceRight]),
        new AxisBinding(HorizontalP2, [Key.Left], [Key.Right], 1, GamepadAxis.LeftX,
            [GamepadButton.LeftFaceLeft], [GamepadButton.LeftFaceRight]),
    };

    public static IReadOnlyList<ButtonBinding> Buttons { get; } = new[]
    {
        new ButtonBinding(L1L2P1, [Key.Q], 0, [GamepadButton.LeftTrigger1, GamepadButton.LeftTrigger2]),
        new ButtonBinding(R1R2P1, [Key.E], 0, [GamepadButton.RightTrigger1, GamepadButton.RightTrigger2]),
        new ButtonBinding(L1L2P2, [Key.Delete], 1, [GamepadButton.LeftTrigger1, GamepadButton.LeftTrigger2]),
        new ButtonBinding(R1R2P2, [Key.PageDown], 1, [GamepadButton.RightTrigger1, GamepadButton.RightTrigger2]),
        new ButtonBinding(Submit, [Key.Enter, Key.KpEnter, Key.Space], InputSystem.AnyGamepad, [GamepadButton.RightFaceDown]),
        new ButtonBinding(Pause, [Key.P], InputSystem.AnyGamepad, [GamepadButton.MiddleRight]),
        new ButtonBinding(InputSystem.BackButton, [Key.Escape], InputSystem.AnyGamepad, [GamepadButton.RightFaceRight]),
    };

    /// <summary>The engine's input over <paramref name="backend"/> with this table.</summary>
    public static InputSystem CreateInput(IInputBackend backend, Qv.Engine.Time.Clock clock) => new(backend, clock, Axes, Buttons);
}
