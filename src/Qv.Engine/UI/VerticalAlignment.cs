/*
 * Picks where text sits vertically in its label's rectangle; labels lay out unlisted values as
 * Bottom.
 */
namespace Qv.Engine.UI;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
