/*
 * Selects how ShapeMesh outlines and fills a sprite.
 */
namespace Qv.Engine.Rendering;

public enum ShapeKind
{
    Rectangle,
    Ellipse,
    Capsule,
    Polygon,
    /// <summary>
    /// Has no outline; ShapeMesh returns the shared empty mesh.
    /// </summary>
    Texture,
}
