using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>
/// Keeps its interface element over a world object: after every frame the element's anchored
/// position becomes the object's point on the canvas, measured from the canvas pivot (anchor the
/// element at the canvas centre).
/// </summary>
public sealed class UIToWorldAnchor : Component
{
    Camera? _camera;
    Canvas? _canvas;
    Transform? _worldObject;

    /// <summary>The world object the element follows; none before the set-up.</summary>
    public Transform? WorldObject => _worldObject;

    public void Setup(Camera camera, Canvas canvas, Transform worldObject)
    {
        _camera = camera;
        _canvas = canvas;
        _worldObject = worldObject;
    }

    protected override void LateUpdate()
    {
        if (_camera == null || _worldObject == null || _canvas == null || GetComponent<RectLayout>() is not { } rect)
            return;
        if (World.GetSystem<RenderSystem>()?.Backend is not { } screen || screen.ScreenWidth <= 0 || screen.ScreenHeight <= 0)
            return;
        Vector2 pixel = _camera.WorldToScreenPoint(_worldObject.Position, screen.ScreenWidth, screen.ScreenHeight);
        // Pixels run top-down, the viewport bottom-up.
        var viewport = new Vector2(pixel.X / screen.ScreenWidth, 1f - pixel.Y / screen.ScreenHeight);
        rect.AnchoredPosition = CanvasPoint(viewport, _canvas.Rect.Size, CanvasPivot(_canvas), _canvas.Transform.LocalScale);
    }

    /// <summary>A viewport point as a position on a canvas of the given size, pivot and scale.</summary>
    public static Vector2 CanvasPoint(Vector2 viewport, Vector2 size, Vector2 pivot, Vector2 scale) =>
        new((viewport.X * size.X - size.X * pivot.X) * scale.X, (viewport.Y * size.Y - size.Y * pivot.Y) * scale.Y);

    static Vector2 CanvasPivot(Canvas canvas) => canvas.GetComponent<RectLayout>()?.Pivot ?? new Vector2(0.5f, 0.5f);
}
