namespace Qv.Client.UI;

/// <summary>Which way a tooltip's bubble opens from the point it belongs to.</summary>
public enum TooltipPlacement
{
    None = -1,
    TopCenter = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomLeft = 3,
    BottomRight = 4,
}
