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
    public const string Submit = InputSystem.SubmitButton;
    public const string Pause = "Pause";

    /// <summary>Menu focus moves: the arrow keys and any controller's d-pad (names the engine's focus navigation reads).</summary>
    public const string NavigateUp = InputSystem.NavigateUp;
    public const string NavigateDown = InputSystem.NavigateDown;
    public const string NavigateLeft = InputSystem.NavigateLeft;
    public const string NavigateRight = InputSystem.NavigateRight;

    /// <summary>Menu focus moves by any controller's left stick (y down, as the pads report it).</summary>
    public const string NavigateHorizontal = InputSystem.NavigateHorizontal;
    public const string NavigateVertical = InputSystem.NavigateVertical;

    public static IReadOnlyList<AxisBinding> Axes { get; } = new[]
    {
        new AxisBinding(HorizontalP1, [Key.A], [Key.D], 0, GamepadAxis.LeftX,
            [GamepadButton.LeftFaceLeft], [GamepadButton.LeftFaceRight]),
        new AxisBinding(HorizontalP2, [Key.Left], [Key.Right], 1, GamepadAxis.LeftX,
            [GamepadButton.LeftFaceLeft], [GamepadButton.LeftFaceRight]),
        new AxisBinding(NavigateHorizontal, [], [], InputSystem.AnyGamepad, GamepadAxis.LeftX),
        new AxisBinding(NavigateVertical, [], [], InputSystem.AnyGamepad, GamepadAxis.LeftY),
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
        new ButtonBinding(NavigateUp, [Key.Up], InputSystem.AnyGamepad, [GamepadButton.LeftFaceUp]),
        new ButtonBinding(NavigateDown, [Key.Down], InputSystem.AnyGamepad, [GamepadButton.LeftFaceDown]),
        new ButtonBinding(NavigateLeft, [Key.Left], InputSystem.AnyGamepad, [GamepadButton.LeftFaceLeft]),
        new ButtonBinding(NavigateRight, [Key.Right], InputSystem.AnyGamepad, [GamepadButton.LeftFaceRight]),
    };

    /// <summary>The engine's input over <paramref name="backend"/> with this table.</summary>
    public static InputSystem CreateInput(IInputBackend backend, Qv.Engine.Time.Clock clock) => new(backend, clock, Axes, Buttons);
}
