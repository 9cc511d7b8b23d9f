namespace Qv.Engine.Input;

/// <summary>Game-controller analogue axes (Raylib's numbering); sticks read −1 .. 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
