namespace Qv.Engine.Input;

/// <summary>
/// The one table of named axes and buttons and their default keys and controller buttons.
/// The README's "Controls" section lists the same table; change both together.
/// </summary>
/// <remarks>
/// Player 1 drives with A/D (the left keyboard half, first controller), player 2 with the arrow keys
/// (second controller). The shoulder buttons "L1L2Pn" and "R1R2Pn" drive the car left and right at
/// full strength whatever the axis says; on the keyboard they sit beside each player's drive keys.
/// </remarks>
public static class InputBindings
{
    /// <summary>A binding with this pad number reads every connected controller.</summary>
    public const int AnyGamepad = -1;

    /// <summary>A binding with this pad number reads no controller.</summary>
    public const int NoGamepad = -2;

    public const string HorizontalP1 = "HorizontalP1";
    public const string HorizontalP2 = "HorizontalP2";
    public const string L1L2P1 = "L1L2P1";
    public const string R1R2P1 = "R1R2P1";
    public const string L1L2P2 = "L1L2P2";
    public const string R1R2P2 = "R1R2P2";
    public const string Submit = "Submit";
    public const string Pause = "Pause";

    /// <summary>Menu focus moves: the arrow keys and any controller's d-pad.</summary>
    public const string NavigateUp = "NavigateUp";
    public const string NavigateDown = "NavigateDown";
    public const string NavigateLeft = "NavigateLeft";
    public const string NavigateRight = "NavigateRight";

    /// <summary>Menu focus moves by any controller's left stick (y down, as the pads report it).</summary>
    public const string NavigateHorizontal = "NavigateHorizontal";
    public const string NavigateVertical = "NavigateVertical";

    /// <summary>The back key: the device back button, which desktops report as Escape.</summary>
    public const string Back = "Back";

    /// <summary>
    /// How fast a key-driven axis moves toward the pressed direction, in units per second of real
    /// time: from rest to full deflection in 1/3 s. Pressing the opposite key first snaps it to 0.
    /// </summary>
    public const float AxisSensitivity = 3f;

    /// <summary>How fast a key-driven axis returns to 0 once its keys are released, units per second.</summary>
    public const float AxisGravity = 3f;

    /// <summary>Stick deflections below this read as 0.</summary>
    public const float StickDeadZone = 0.2f;

    public static IReadOnlyList<AxisBinding> Axes { get; } = new[]
    {
        new AxisBinding(HorizontalP1, [Key.A], [Key.D], 0, GamepadAxis.LeftX,
            [GamepadButton.LeftFaceLeft], [GamepadButton.LeftFaceRight]),
        new AxisBinding(HorizontalP2, [Key.Left], [Key.Right], 1, GamepadAxis.LeftX,
            [GamepadButton.LeftFaceLeft], [GamepadButton.LeftFaceRight]),
        new AxisBinding(NavigateHorizontal, [], [], AnyGamepad, GamepadAxis.LeftX),
        new AxisBinding(NavigateVertical, [], [], AnyGamepad, GamepadAxis.LeftY),
    };

    public static IReadOnlyList<ButtonBinding> Buttons { get; } = new[]
    {
        new ButtonBinding(L1L2P1, [Key.Q], 0, [GamepadButton.LeftTrigger1, GamepadButton.LeftTrigger2]),
        new ButtonBinding(R1R2P1, [Key.E], 0, [GamepadButton.RightTrigger1, GamepadButton.RightTrigger2]),
        new ButtonBinding(L1L2P2, [Key.Delete], 1, [GamepadButton.LeftTrigger1, GamepadButton.LeftTrigger2]),
        new ButtonBinding(R1R2P2, [Key.PageDown], 1, [GamepadButton.RightTrigger1, GamepadButton.RightTrigger2]),
        new ButtonBinding(Submit, [Key.Enter, Key.KpEnter, Key.Space], AnyGamepad, [GamepadButton.RightFaceDown]),
        new ButtonBinding(Pause, [Key.P], AnyGamepad, [GamepadButton.MiddleRight]),
        new ButtonBinding(Back, [Key.Escape], AnyGamepad, [GamepadButton.RightFaceRight]),
        new ButtonBinding(NavigateUp, [Key.Up], AnyGamepad, [GamepadButton.LeftFaceUp]),
        new ButtonBinding(NavigateDown, [Key.Down], AnyGamepad, [GamepadButton.LeftFaceDown]),
        new ButtonBinding(NavigateLeft, [Key.Left], AnyGamepad, [GamepadButton.LeftFaceLeft]),
        new ButtonBinding(NavigateRight, [Key.Right], AnyGamepad, [GamepadButton.LeftFaceRight]),
    };
}
