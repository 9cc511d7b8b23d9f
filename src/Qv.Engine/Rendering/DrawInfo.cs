namespace Qv.Engine.Rendering;

/// <summary>
/// What a draw is, beside its geometry: who drew it and where it sorts. <see cref="Color"/> is the
/// drawing's main colour after tint and alpha; <see cref="Source"/> names the scene object;
/// <see cref="Material"/> is the sprite's material, whose parameters a backend may read.
/// </summary>
public readonly record struct DrawInfo(DrawKind Kind, int SortingLayer, int Order, Color Color, string? Source,
    Material? Material = null);
