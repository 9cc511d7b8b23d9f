/*
 * Takes the rectangle's centre through its canvas into screen pixels, then through the camera into
 * world coordinates.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Particles;

/// <summary>Where a UI rectangle's centre lies in the world that the main camera shows.</summary>
static class UiWorldPoint
{
    public static Vector2 CentreOf(RectLayout rect)
    {
        Vector2 centre = rect.Rect.Min + rect.Rect.Size * 0.5f;
        Canvas? canvas = rect.Object.GetComponentInParent<Canvas>();
        World world = rect.World;
        // All three are needed for the conversion; if one is missing, the centre comes back
        // unconverted, still in the units of the rectangle.
        if (canvas is null
            || world.GetSystem<RenderSystem>()?.Backend is not { } screen
            || world.FindObjectWithTag("MainCamera")?.GetComponent<Camera>() is not { } camera)
            return centre;
        Vector2 pixel = Vector2.Transform(centre, canvas.CanvasToPixels);
        return camera.ScreenToWorldPoint(pixel, screen.ScreenWidth, screen.ScreenHeight);
    }
}
