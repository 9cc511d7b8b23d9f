using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>The area of a screen in which tooltips are placed; touching it hides every tooltip.</summary>
public sealed class TooltipCanvasProxy : Component, IPointerDownHandler
{
    /// <summary>Where shown tooltips are put; this object when not set.</summary>
    public RectLayout? tipParent;

    public RectLayout TipParent => tipParent ??= GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    /// <summary>Shows <paramref name="tipText"/> as it stands at a canvas point.</summary>
    public void ShowTooltip(string tipText, Vector2 position, Vector2 offset, string templateKey, TooltipPlacement overridePlacement,
        bool showTitle, string titleText) =>
        TooltipManager.EnsureIn(Object.Scene).ShowTooltip(tipText, this, position, offset, templateKey, overridePlacement, showTitle, titleText);

    public void OnPointerDown(PointerEventData pointer) => TooltipManager.HideTooltipsImmediate();
}
