/*
 * Picks the direction in which a LayoutGroup stacks its children.
 */
namespace Qv.Engine.UI;

public enum LayoutAxis
{
    Vertical,
    Horizontal,
}
