namespace Qv.Engine.Rendering;

/// <summary>How a shape's fill runs from its colour to its gradient's end colour.</summary>
public enum GradientDirection
{
    /// <summary>From the top edge down to the bottom edge.</summary>
    Vertical,

    /// <summary>From the left edge to the right edge.</summary>
    Horizontal,

    /// <summary>From the centre out to the outline.</summary>
    Radial,
}
