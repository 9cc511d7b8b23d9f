using System.Numerics;

namespace Qv.Engine.Rendering.Text;

/// <summary>
/// The last measurement of a text, kept until the text, font, size or spacing changes, so a label
/// that stays the same is measured once instead of every frame.
/// </summary>
internal struct MeasuredText
{
    string? _text;
    Font? _font;
    float _size;
    float _spacing;
    Vector2 _box;

    public Vector2 Of(Font font, string text, float size, float spacing)
    {
        if (!ReferenceEquals(_text, text) || !ReferenceEquals(_font, font) || _size != size || _spacing != spacing)
        {
            _box = TextLayout.Measure(font, text, size, spacing);
            _text = text;
            _font = font;
            _size = size;
            _spacing = spacing;
        }
        return _box;
    }
}
