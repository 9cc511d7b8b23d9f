namespace Qv.Engine.Rendering;

/// <summary>
/// What a draw is, beside its geometry: who drew it and where it sorts. <see cref="Color"/> is the
/// drawing's main colour after tint and alpha; <see cref="Source"/> names the scene object;
/// <see cref="Material"/> is the sprite's material, whose parameters a backend may read.
/// <see cref="Seen"/>, when the drawer worked it out as it wrote the triangles, is the world rectangle
/// of their vertices that are not fully transparent, so that a backend which records bounds need not
/// read every vertex again.
/// </summary>
public readonly record struct DrawInfo(DrawKind Kind, int SortingLayer, int Order, Color Color, string? Source,
    Material? Material = null, Rect? Seen = null);
