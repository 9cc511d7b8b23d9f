/*
 * Names the states Button.State picks from, Disabled taking precedence over Pressed, then
 * Highlighted.
 */
namespace Qv.Engine.UI;

public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
