namespace Qv.Engine.Rendering;

/// <summary>
/// One draw as the headless backend saw it. <see cref="Bounds"/> (of what is not fully transparent) is in world space (y up),
/// <see cref="ScreenBounds"/> in the target's pixels (y down). <see cref="Target"/> is null for the screen.
/// <see cref="Material"/> is the drawing's material as it is now (not a copy of its values when drawn).
/// </summary>
public readonly record struct DrawRecord(
    DrawKind Kind,
    int SortingLayer,
    int Order,
    Rect Bounds,
    Rect ScreenBounds,
    Color Color,
    string? Text,
    string? Source,
    RenderTexture? Target,
    int View,
    Material? Material = null);
