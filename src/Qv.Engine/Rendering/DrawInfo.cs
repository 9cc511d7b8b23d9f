namespace Qv.Engine.Rendering;

/// <summary>
/// What a draw is, beside its geometry: who drew it and where it sorts. <see cref="Color"/> is the
/// drawing's main colour after tint and alpha; <see cref="Source"/> names the scene object;
/// <see cref="Material"/> is the sprite's material, whose parameters a backend may read.
/// <see cref="Seen"/>, when the drawer worked it out as it wrote the triangles, is the world rectangle
/// of their vertices that are not fully transparent, so that a backend which records bounds need not
/// read every vertex again. <see cref="Offset"/> (red, green and blue; its alpha is not read) is added to every
/// pixel's colour after the tint and the texel, before blending, by a backend that
/// <see cref="IRenderBackend.CanOffsetColors"/>: a see-through shade left out over the draw adds its colour so.
/// </summary>
public readonly record struct DrawInfo(DrawKind Kind, int SortingLayer, int Order, Color Color, string? Source,
    Material? Material = null, Rect? Seen = null, Color Offset = default)
{
    /// <summary>Whether <see cref="Offset"/> adds anything a byte of colour can show.</summary>
    public bool Offsets => Offset.R8 != 0 || Offset.G8 != 0 || Offset.B8 != 0;
}
