using Qv.Client.App;
using Qv.Engine.Input;

namespace Qv.Client.Car;

/// <summary>
/// A human player's drive input: the player's horizontal axis, overridden by the shoulder buttons.
/// Keeps no state, so polling it in frames and physics steps alike is harmless.
/// </summary>
public sealed class HumanController : ICarController
{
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
            1 => Read(InputBindings.HorizontalP1, InputBindings.L1L2P1, InputBindings.R1R2P1),
            2 or 3 => Read(InputBindings.HorizontalP2, InputBindings.L1L2P2, InputBindings.R1R2P2),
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
