/*
 * Supplies the axis and button tables that InputSystemTests passes to its InputSystem. The first
 * player has letter keys and gamepad 0; the second has the arrow keys, Delete, PageDown and
 * gamepad 1. Tests look bindings up through the name constants, so a changed key or gamepad index
 * here also has to change in the test data that presses it.
 */
using Qv.Engine.Input;

namespace Qv.Engine.Tests.Input;

/// <summary>A two-player table for the input tests: an axis and two shoulder buttons per player, shared buttons and menu navigation.</summary>
static class TestBindings
{
    public const string HorizontalP1 = "HorizontalP1";
    public const string HorizontalP2 = "HorizontalP2";
    public const string L1L2P1 = "L1L2P1";
    public const string R1R2P1 = "R1R2P1";
    public const string L1L2P2 = "L1L2P2";
    public const string R1R2P2 = "R1R2P2";
    /// <summary>
    /// Takes the engine's own name for the button, so the entry below binds the one InputSystem
    /// knows as submit.
    /// </summary>
    public const string Submit = InputSystem.SubmitButton;
    public const string Pause = "Pause";

    /// <summary>
    /// Keys for the negative direction come before those for the positive one: A gives -1 and D
    /// gives 1. The navigation axes have no keys, since the arrow keys are bound as navigation
    /// buttons below.
    /// </summary>
    public static IReadOnlyList<AxisBinding> Axes { get; } =
    [
        new AxisBinding(HorizontalP1, [Key.A], [Key.D], 0, GamepadAxis.LeftX, [GamepadButton.LeftFaceLeft], [GamepadButton.LeftFaceRight]),
        new AxisBinding(HorizontalP2, [Key.Left], [Key.Right], 1, GamepadAxis.LeftX, [GamepadButton.LeftFaceLeft], [GamepadButton.LeftFaceRight]),
        new AxisBinding(InputSystem.NavigateHorizontal, [], [], InputSystem.AnyGamepad, GamepadAxis.LeftX),
        new AxisBinding(InputSystem.NavigateVertical, [], [], InputSystem.AnyGamepad, GamepadAxis.LeftY),
    ];

    /// <summary>
    /// A key may serve several bindings: Left and Right steer the second player and also navigate
    /// menus.
    /// </summary>
    public static IReadOnlyList<ButtonBinding> Buttons { get; } =
    [
        new ButtonBinding(L1L2P1, [Key.Q], 0, [GamepadButton.LeftTrigger1, GamepadButton.LeftTrigger2]),
        new ButtonBinding(R1R2P1, [Key.E], 0, [GamepadButton.RightTrigger1, GamepadButton.RightTrigger2]),
        new ButtonBinding(L1L2P2, [Key.Delete], 1, [GamepadButton.LeftTrigger1, GamepadButton.LeftTrigger2]),
        new ButtonBinding(R1R2P2, [Key.PageDown], 1, [GamepadButton.RightTrigger1, GamepadButton.RightTrigger2]),
        new ButtonBinding(Submit, [Key.Enter, Key.KpEnter, Key.Space], InputSystem.AnyGamepad, [GamepadButton.RightFaceDown]),
        new ButtonBinding(Pause, [Key.P], InputSystem.AnyGamepad, [GamepadButton.MiddleRight]),
        new ButtonBinding(InputSystem.BackButton, [Key.Escape], InputSystem.AnyGamepad, [GamepadButton.RightFaceRight]),
        new ButtonBinding(InputSystem.NavigateUp, [Key.Up], InputSystem.AnyGamepad, [GamepadButton.LeftFaceUp]),
        new ButtonBinding(InputSystem.NavigateDown, [Key.Down], InputSystem.AnyGamepad, [GamepadButton.LeftFaceDown]),
        new ButtonBinding(InputSystem.NavigateLeft, [Key.Left], InputSystem.AnyGamepad, [GamepadButton.LeftFaceLeft]),
        new ButtonBinding(InputSystem.NavigateRight, [Key.Right], InputSystem.AnyGamepad, [GamepadButton.LeftFaceRight]),
    ];
}
