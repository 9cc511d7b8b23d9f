using Qv.Engine.Input;

namespace Qv.Client.Car;

/// <summary>
/// A human player's drive input: the player's horizontal axis, overridden by the shoulder buttons.
/// Keeps no state, so polling it in frames and physics steps alike is harmless.
/// </summary>
public sealed class HumanController : ICarController
{
    public const string HorizontalP1 = "HorizontalP1";
    public const string HorizontalP2 = "HorizontalP2";
    public const string L1L2P1 = "L1L2P1";
    public const string R1R2P1 = "R1R2P1";
    public const string L1L2P2 = "L1L2P2";
    public const string R1R2P2 = "R1R2P2";

    readonly InputSystem? _input;

    public HumanController(int player, InputSystem? input)
    {
        this.player = player;
        _input = input;
    }

    public readonly int player;

    public float GetControl()
    {
        if (_input == null)
            return 0f;
        // Player 3 shares the second player's inputs.
        return player switch
        {
            1 => Read(HorizontalP1, L1L2P1, R1R2P1),
            2 or 3 => Read(HorizontalP2, L1L2P2, R1R2P2),
            _ => 0f,
        };
    }

    float Read(string axis, string backButton, string forwardButton)
    {
        float value = _input!.GetAxis(axis);
        if (_input.GetButton(backButton))
            return 1f;
        if (_input.GetButton(forwardButton))
            return -1f;
        // Pushing right rolls the car toward +x, which is negative control.
        return -value;
    }

    public void Destroy()
    {
    }
}
