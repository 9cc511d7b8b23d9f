namespace Qv.Engine.Rendering.Text;

/// <summary>
/// One character of a rich-text label as laid out: spaces and line breaks are characters too, but
/// not visible, and have no quad. A visible one is the quad of four vertices from
/// <see cref="VertexIndex"/> in mesh <see cref="MaterialIndex"/> (bottom left, top left, top right,
/// bottom right).
/// </summary>
public readonly record struct TextCharacterInfo(
    int Codepoint,
    bool IsVisible,
    int MaterialIndex,
    int VertexIndex,
    int SpriteIndex,
    Color32 Color,
    bool HasColorTag,
    int Line);
