using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>Tints the first graphic of its object (or below) and puts its colour back.</summary>
public sealed class ColorElement : Component
{
    public Color _tint = Qv.Engine.Rendering.Color.White;
    public Color _origColor = Qv.Engine.Rendering.Color.White;

    public void Color() => Apply(_tint);

    public void Reset() => Apply(_origColor);

    void Apply(Color color)
    {
        if (Object.GetComponentInChildren<Graphic>(includeInactive: true) is { } graphic)
            graphic.Color = color;
    }
}

public static class ColorExtensions
{
    /// <summary>A configuration colour of 0 to 255 channels.</summary>
    public static Color ToColor(this LogicColor color) => new(color.Red / 255f, color.Green / 255f, color.Blue / 255f, color.Alpha / 255f);
}
