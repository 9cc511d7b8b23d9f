/*
 * Sets how a line's slack within the text box is split.
 */
namespace Qv.Engine.Rendering.Text;

public enum TextAlignment
{
    Left,
    /// <summary>
    /// Width 60 in a box of 100 starts at 20.
    /// </summary>
    Center,
    Right,
}
